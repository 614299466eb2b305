/*
 * Inspects the night scene as it stands after loading, with no job played. The validator checks
 * the wiring, rays cast through the physics check that stops and routes are free, and plain
 * geometry separates the ferry jobs from the rest. The remaining tests cover the buses, the
 * ferry's resting state, the features the night must not have, and the lighting. Tests that cast
 * rays must first call ClearTheWay, or traffic and the ferry's barrier would count as obstacles.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes;
using Coachline.Scenes.City;
using Coachline.Scenes.Night;
using Xunit;

namespace Coachline.Tests.Night;

/// <summary>The night scene as built: its wiring, its jobs on the streets and over the water, its lights.</summary>
public class NightSceneTests
{
    /// <summary>
    /// Tells the validator what is particular to this scene: the number of levels, that ticks needs
    /// one entry for each of them, and the tag anitrue, which the ferry's boarding zone carries.
    /// </summary>
    static ValidationRules Rules()
    {
        var rules = new ValidationRules { Levels = GameplaynIGHT.NightLevels };
        rules.PerLevel.Add(nameof(GameplaynIGHT.ticks));
        rules.Tags.Add("anitrue");
        return rules;
    }

    [Fact]
    public void The_validator_finds_nothing_wrong_with_the_night_scene()
    {
        var d = NightDriver.Open();
        var problems = SceneValidator.Validate(d.Host.Scene, Rules());
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_passengers_aboard_panel_missing_for_one_job_is_caught()
    {
        var d = NightDriver.Open();
        // Keeps the first five of six panels, so the validator has to report the mismatch. The
        // expected text is compared whole, so rewording the validator's message breaks this test.
        d.Controller.ticks = d.Controller.ticks[..5];
        Assert.Contains("Gameplay (GameplaynIGHT): ticks has 5 entries, 6 expected (one per level)", SceneValidator.Validate(d.Host.Scene, Rules()));
    }

    public static TheoryData<int> EveryJob()
    {
        var t = new TheoryData<int>();
        foreach (var lv in NightLevels.All) t.Add(lv.Index);
        return t;
    }

    /// <summary>What a ray from above first meets at <paramref name="at"/>, with the bus, the traffic and the ferry's barrier out of the way.</summary>
    static string FirstSolidBelow(NightDriver d, Vector3 at)
    {
        // Only X and Z of the point are used: the ray starts at height 3.5 and runs 10 down, so
        // anything higher up goes unnoticed.
        if (!Physics.CastRay(new Vector3(at.X, 3.5f, at.Z), -Vector3.UnitY, out var hit, 10f, d.Body)) return "nothing";
        return hit.collider.sceneObject.name;
    }

    /// <summary>
    /// Hides what would block a ray only for the time being; the step comes last so that the rays
    /// meet the scene without it.
    /// </summary>
    static void ClearTheWay(NightDriver d)
    {
        d.Host.Find("/Traffic").Hide();
        d.Service.cube.Hide();
        d.Host.Step();
    }

    [Theory]
    [MemberData(nameof(EveryJob))]
    public void Every_stop_and_drop_off_stands_on_open_road_and_every_route_is_clear_the_width_of_a_bus(int index)
    {
        var d = NightDriver.Open();
        ClearTheWay(d);
        var lv = NightLevels.All[index];
        var blocked = new List<string>();
        void Check(string what, Vector3 p)
        {
            // Only the ground itself counts as open road, so a ray that hits nothing is reported
            // as well.
            string first = FirstSolidBelow(d, p);
            if (first != "GroundCollider") blocked.Add($"{what} at {p}: {first}");
        }
        // The centre and four corners of a footprint 2.4 wide and 10 long, laid out in the bay's
        // own frame so that it turns with the heading.
        foreach (var (r, f) in new[] { (0f, 0f), (1.2f, 5f), (-1.2f, 5f), (1.2f, -5f), (-1.2f, -5f) })
        {
            Check("bay", lv.Bay.Local(r, 0, f));
            Check("drop-off", lv.Drop.Local(r, 0, f));
        }
        // Along every stretch of both legs: rays low (a kerb), at bumper height and at the roof, down the
        // middle and down both sides of a bus, meet nothing solid.
        foreach (var (leg, route) in new[] { ("to the stop", lv.ToStop), ("to the drop-off", lv.ToDrop) })
            for (int i = 1; i < route.Count; i++)
            {
                // Both ends are brought down to Y 0, so the three ray heights below are measured
                // from the same level.
                var a = route[i - 1] with { Y = 0 };
                var b = route[i] with { Y = 0 };
                float len = Vector3.Distance(a, b);
                // Two route points in the same place have no direction, and dividing by their
                // distance would give no usable vector.
                if (len < 0.01f) continue;
                var dir = (b - a) / len;
                // The level direction at right angles to the stretch: a stretch along +Z, (0, 0,
                // 1), gives (1, 0, 0). With 1.4 to either side, the nine rays cover a strip 2.8
                // wide.
                var side = new Vector3(dir.Z, 0, -dir.X);
                foreach (float across in new[] { -1.4f, 0f, 1.4f })
                    foreach (float up in new[] { 0.08f, 0.9f, 2.2f })
                        if (Physics.CastRay(a + side * across + Vector3.UnitY * up, dir, out var hit, len, d.Body))
                            blocked.Add($"{leg}: {hit.collider.sceneObject.name} at {hit.point}");
            }
        // Every obstacle counts towards the failure; only the message is cut to the first twelve.
        Assert.True(blocked.Count == 0, string.Join("\n", blocked.Take(12)));
    }

    [Theory]
    [MemberData(nameof(EveryJob))]
    public void Only_the_ferry_jobs_go_to_the_harbour_and_theirs_pass_through_the_boarding_zone(int index)
    {
        var d = NightDriver.Open();
        var lv = NightLevels.All[index];
        var zone = d.Host.Find("/Environment/Ferry/BoardingZone");
        Assert.Equal("anitrue", zone.tag);
        var box = zone.Get<BoxCollider>()!;
        var c = zone.transform.position;
        // Measures in X and Z around the zone's position and ignores height, using the box's size
        // as it is, which fits a zone that is neither turned nor scaled.
        bool Inside(Vector3 p) => MathF.Abs(p.X - c.X) < box.size.X / 2 && MathF.Abs(p.Z - c.Z) < box.size.Z / 2;
        bool crosses = NightLevels.CrossesWater(lv);
        // Looks at the route's points and not the lines between them, so a ferry route needs at
        // least one point within the zone.
        Assert.Equal(crosses, lv.ToDrop.Any(Inside));
        Assert.DoesNotContain(lv.ToStop, Inside);
        if (crosses) Assert.True(lv.Drop.Position.X > NightHarbour.FarQuay + 20, "the drop-off is on the far bank, clear of the ferry's ramp");
        else Assert.All(lv.ToDrop, p => Assert.True(p.X < NightHarbour.PierStart, $"{p} is out at the harbour"));
        // None goes near the toll plaza on the west spur.
        Assert.All(lv.ToStop.Concat(lv.ToDrop), p => Assert.True(p.X > -CityGrid.Edge, $"{p} is on the west spur"));
        Assert.False(lv.ThroughTollPlaza);
    }

    [Fact]
    public void Two_jobs_cross_the_water_and_no_coin_floats_over_it()
    {
        Assert.Equal(2, NightLevels.All.Count(NightLevels.CrossesWater));
        var d = NightDriver.Open();
        for (int k = 0; k < NightLevels.Count; k++)
        {
            // Inactive objects are included because a job's group stays hidden until that job is
            // started, and none is started here.
            var coins = d.LevelGroup(k).GetAllInChildren<CheckpointsNew>(includeInactive: true);
            // Without this an empty list would satisfy the check below, and a level that had lost
            // its coins would pass.
            Assert.NotEmpty(coins);
            Assert.All(coins, c => Assert.False(NightHarbour.NearCrossing(c.transform.position), $"level {k + 1}: a coin at {c.transform.position}"));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Every_bus_carries_the_night_service_with_its_music_and_the_ferry_barrier_and_drives_with_its_lights_on(int chosen)
    {
        var d = NightDriver.Open(chosen);
        var gp = d.Controller;
        var barrier = d.Host.Find("/Environment/Ferry/BowBarrier");
        var music = d.Host.Get<AudioSource>("/Gameplay/Music");
        // All the buses are checked, not just the chosen one, because each carries its own service
        // and references; only the chosen one may be shown.
        for (int b = 1; b <= LevelController.BusCount; b++)
        {
            var bus = d.Host.Find($"/Bus{b}");
            Assert.Same(bus, gp.Bus[b - 1]);
            var ps = bus.Get<PlayerScriptNight>()!;
            Assert.Same(barrier, ps.cube);
            Assert.Same(music, ps.musicplay);
            Assert.Null(bus.Get<PlayerScript>());
            // The dipped beam is on, the full beam off: there is no headlight panel at night.
            var rig = bus.transform.Find("Lights")!;
            // The lamps are told apart by their order under Lights: child 0 is the dipped beam and
            // child 1 the full beam, so reordering them breaks this check.
            Assert.True(rig.GetChild(0).sceneObject.active);
            Assert.False(rig.GetChild(1).sceneObject.active);
            Assert.Equal(b == chosen, bus.IsShown);
        }
        Assert.Same(d.Host.Get<Animator>("/Environment/Ferry"), gp.Boatani);
        // The ferry's animator and camera must be off at the start; the crossing is what turns
        // them on.
        Assert.False(gp.Boatani.enabled);
        Assert.Same(d.Host.Find("/Environment/Ferry/CamAni"), gp.camani);
        Assert.False(gp.camani.active);
        Assert.Equal(GameplaynIGHT.NightLevels, gp.ticks.Length);
        Assert.All(gp.ticks, t => Assert.False(t.active));
    }

    [Fact]
    public void The_night_has_no_fuel_no_headlight_panel_and_no_map()
    {
        var d = NightDriver.Open();
        foreach (var path in new[] { "Fuelpanel", "ui/FuelBtn", "FuelGauge", "ui/LightSlot", "lightPanal", "ui/Map", "ui/MiniMap", "Toolpanel", "UnlockMode" })
            Assert.Null(d.Host.TryFind(path));
        // Searches by component too, so a fuel bar or toll plaza under another name is still
        // found.
        Assert.Null(d.Host.Scene.allObjects.FirstOrDefault(o => o.Get<fuelbar>() != null || o.Get<ToolPlazaController>() != null));
    }

    [Fact]
    public void The_streets_are_lit_by_night_from_the_first_frame()
    {
        var d = NightDriver.Open();
        d.Host.Frames(2);
        var lights = d.Host.Get<DuskLights>("/Environment/NightLights");
        Assert.True(lights.On);
        // Also keeps the next check meaningful, since an empty lamp list would pass it.
        Assert.True(lights.lamps.Length > 100, $"{lights.lamps.Length} lamps");
        Assert.All(lights.lamps, l => Assert.True(l.enabled));
        Assert.True(SceneLighting.windowsLit > 0.7f, $"windows lit {SceneLighting.windowsLit}");
        Assert.NotEqual(Color.black, lights.glow[0].emission);
        // The moon is the key light: far dimmer than the city's sun, and bluish.
        var moon = SceneLighting.sun!;
        Assert.True(moon.intensity < 0.5f && moon.color.b > moon.color.r);
    }
}
