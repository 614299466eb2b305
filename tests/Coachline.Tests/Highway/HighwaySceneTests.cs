using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes;
using Coachline.Scenes.Highway;
using Xunit;
using static Coachline.Scenes.Highway.HighwayPlan;

namespace Coachline.Tests.Highway;

/// <summary>The highway scene as built: its wiring, the bus chosen in the menu, the bays, the plaza, the station and the rain.</summary>
public class HighwaySceneTests
{
    static HighwayLine L => HighwayLine.Loop;

    [Fact]
    public void The_validator_finds_nothing_wrong_with_the_highway()
    {
        var d = HighwayDriver.Open();
        var problems = SceneValidator.Validate(d.Host.Scene, GameplayHigyway.HighwayLevels);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The controller's own fields of the highway.
        Assert.Same(d.Host.Find("/Environment/Rain"), d.Controller.rain);
        Assert.Same(d.Host.Find("Canvas/Fuelpanel"), d.Controller.Fuelpanel);
        Assert.Same(d.Host.Find("ui/FuelBtn"), d.Controller.FuelBtn);
        Assert.False(d.Controller.Map.active);
        Assert.Equal(GameplayHigyway.HighwayLevels, d.Controller.Level.Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_bus_chosen_in_the_menu_is_the_one_that_drives_and_films(int chosen)
    {
        var d = HighwayDriver.Open(chosen);
        d.Host.Seconds(0.2);
        for (int b = 1; b <= 5; b++)
            Assert.Equal(b == chosen, d.Host.Find($"/Bus{b}").IsShown);
        Assert.Same(Camera.Viewer, d.Controller.mycamera);
        Assert.Same(d.Host.Find($"/Bus{chosen}/Camera"), Camera.Viewer!.sceneObject);
        Assert.All(d.Controller.Level, l => Assert.False(l.active));
    }

    [Theory]
    [InlineData(4096, true)]
    [InlineData(2049, true)]
    [InlineData(2048, false)]
    public void It_rains_only_on_a_machine_with_more_than_2048_MB(int mb, bool rain)
    {
        var d = HighwayDriver.Open(memoryMb: mb);
        d.Host.Seconds(3.5);
        Assert.Equal(rain, d.Shown("/Environment/Rain"));
        // Built up to the downpour in the three seconds, or nothing falling at all.
        Assert.Equal(rain, RainStreaks.Current is { intensity: 1f });
        Assert.Equal(rain, d.Host.Find("/Environment/Rain").Get<RainWeather>()!.Wetness > 0);
    }

    /// <summary>Where a bus stands against each job's bay (metres to the kerb side, metres forward of the bay's middle) and which stop zones it is in.</summary>
    public static TheoryData<int, float, float, bool, bool> BayPlaces()
    {
        var t = new TheoryData<int, float, float, bool, bool>();
        foreach (var lv in HighwayLevels.All)
        {
            t.Add(lv.Index, 0f, 0f, true, true);
            t.Add(lv.Index, 0f, 2f, true, true);
            t.Add(lv.Index, -3.5f, 0f, false, false); // passing on the shoulder
            t.Add(lv.Index, 0f, 3f, true, false);     // too far forward: only the front zone
        }
        return t;
    }

    [Theory]
    [MemberData(nameof(BayPlaces))]
    public void Every_bay_holds_the_bus_only_when_it_stands_in_it(int index, float right, float forward, bool inP1, bool inP2)
    {
        var d = HighwayDriver.Open();
        var lv = HighwayLevels.All[index];
        d.StartJob(index);
        d.Body.kinematic = true;
        d.Body.rotation = MathUtil.Euler(0, lv.Bay.Heading, 0);
        d.Body.position = lv.Bay.Local(right, 0, forward);
        d.Host.Frames(3);
        Assert.Equal((inP1, inP2), (PlayerScriptHiway.stay1, PlayerScriptHiway.stay2));
        // The stop's zones are the job's own, in its lay-by beside the highway's shoulder.
        var p1 = d.Host.Find($"/Level{index + 1}/Stop/P1");
        Assert.Equal(PassengerService.StopZone1, p1.tag);
        var (s, off) = L.Locate(p1.transform.position);
        Assert.InRange(off * lv.Dir, Edge, BayKerb);
        Assert.InRange(MathF.Abs(Diff(s, lv.Stop.S)), 0f, 8f);
    }

    [Fact]
    public void The_toll_plaza_stands_across_both_carriageways_on_the_booth_lanes()
    {
        var d = HighwayDriver.Open();
        var zones = d.Host.Scene.allObjects.Where(o => o.HasTag(ToolPlazaController.TollStop)).ToList();
        Assert.Equal(2, zones.Count);
        var sides = new List<int>();
        foreach (var z in zones)
        {
            var (s, off) = L.Locate(z.transform.position);
            Assert.InRange(MathF.Abs(Diff(s, TollS)), 0f, 8f);
            Assert.Equal(FastLane, MathF.Abs(off), 1);
            sides.Add(MathF.Sign(off));
            // Its first child is the barrier, its animator still until the toll is paid.
            Assert.False(z.transform.GetChild(0).sceneObject.Get<Animator>()!.enabled);
        }
        Assert.Equal([-1, 1], sides.Order());
        // Every job leg past the plaza runs through its carriageway's booth zone.
        foreach (var lv in HighwayLevels.All)
            foreach (var (route, through) in new[] { (lv.ToStop, lv.TollToStop), (lv.ToDrop, lv.TollToDrop) })
            {
                if (!through) continue;
                var zone = zones.Single(z => MathF.Sign(L.Locate(z.transform.position).right) == lv.Dir).Get<BoxCollider>()!;
                Assert.Contains(route, p =>
                {
                    var local = zone.transform.ToLocalPoint(p + new Vector3(0, 1.5f, 0)) - zone.center;
                    return MathF.Abs(local.X) < zone.size.X / 2 && MathF.Abs(local.Z) < zone.size.Z / 2;
                });
            }
    }

    [Fact]
    public void The_fuel_station_is_reached_from_the_highway_and_offers_fuel()
    {
        var d = HighwayDriver.Open();
        d.Host.Press("JobPanel/FreeDrive");
        d.Host.Seconds(0.5);
        if (d.Shown("KeyHelpPanel")) d.Host.Press("KeyHelpPanel/Close");
        // From the slow lane before the service area, along the service road and back onto the highway.
        var path = ThroughService();
        var start = path[0];
        var (s0, _) = L.Locate(start);
        d.Body.position = start + new Vector3(0, 0.05f, 0);
        d.Body.rotation = MathUtil.Euler(0, L.Heading(s0), 0);
        d.Host.Frames(2);
        bool offered = false;
        d.Drive(path, () => Vector3.Distance(d.Bus.transform.position, path[^1]) < 3f, 60, "through the service area", () => offered |= d.Shown("ui/FuelBtn"));
        Assert.True(offered, "the fuel button showed by the pumps");
        Assert.False(d.Shown("ui/FuelBtn"), "and went once the bus left the forecourt");
        Assert.Empty(d.Host.Log.Errors);
    }
}
