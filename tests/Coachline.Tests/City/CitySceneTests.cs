using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes;
using Coachline.Scenes.City;
using Xunit;

namespace Coachline.Tests.City;

/// <summary>The city scene as built: its wiring, the bus chosen in the menu, and the stop bays.</summary>
public class CitySceneTests
{
    static List<string> Problems(TestHost h) => SceneValidator.Validate(h.Scene, Gameplay.CityLevels);

    [Fact]
    public void The_validator_finds_nothing_wrong_with_the_city()
    {
        var d = CityDriver.Open();
        var problems = Problems(d.Host);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Ways to break the scene a builder could slip into, and what the validator says about each.</summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "glow", "Gameplay (Gameplay): Glow has 14 entries, 15 expected (one per level)" },
        { "bus", "Gameplay (Gameplay): Bus has 4 entries, 5 expected (one per bus)" },
        { "note", "Bus1 (PlayerScript): note[2] is empty" },
        { "walker", "Level5: level 5 picks up 4 passengers but only 3 walkers wait there" },
        { "dropchars", "Bus1 (PlayerScript): level 4 drops off 2 passengers but DropChar[3] has 1 characters" },
        { "binding", "Canvas/JobPanel/Select: the button calls Gameplay.Selects(), which does not exist" },
        { "argument", "Canvas/JobPanel/Level2: the button calls Gameplay.SelectLevel(String), which does not exist" },
        { "door", "no object is tagged \"Door\", which the scripts look for" },
        { "zone", "Level7: level 7 has no \"p2\" stop zone" },
        { "counter", "Level3/Coins/Coin1 (CheckpointsNew): Coins is not set" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_copy_of_the_city_fails_with_a_clear_message(string breakage, string expected)
    {
        var d = CityDriver.Open();
        var h = d.Host;
        var gp = d.Controller;
        var ps = h.Get<PlayerScript>("/Bus1");
        Assert.Empty(Problems(h));
        switch (breakage)
        {
            case "glow": gp.Glow = gp.Glow[..14]; break;
            case "bus": gp.Bus = gp.Bus[..4]; break;
            case "note": ps.note = (SceneObject[])ps.note.Clone(); ps.note[2] = null!; break;
            case "walker": h.Find("/Level5/Stop/Walker4").tag = "Untagged"; break;
            case "dropchars": ps.DropChar[3].LevelCharacters = ps.DropChar[3].LevelCharacters[..1]; break;
            case "binding": h.Get<Button>("JobPanel/Select").onPress.Add(gp, "Selects"); break;
            case "argument": h.Get<Button>("JobPanel/Level2").onPress.bindings[0].argument = "1"; break;
            case "door":
                foreach (var b in gp.Bus) b.transform.Find("DoorOpen")!.sceneObject.tag = "Untagged";
                break;
            case "zone": h.Find("/Level7/Stop/P2").tag = "Untagged"; break;
            case "counter": h.Get<CheckpointsNew>("/Level3/Coins/Coin1").Coins = null!; break;
        }
        var problems = Problems(h);
        Assert.Contains(expected, problems);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_bus_chosen_in_the_menu_is_the_one_that_drives_and_films(int chosen)
    {
        var d = CityDriver.Open(chosen);
        d.Host.Seconds(0.2);
        for (int b = 1; b <= 5; b++)
            Assert.Equal(b == chosen, d.Host.Find($"/Bus{b}").IsShown);
        Assert.Same(d.Host.Find($"/Bus{chosen}"), d.Controller.PlayerVehicle);
        // The camera the player sees through is the chosen bus's own, and it is the one the controller trims.
        var seen = Camera.Viewer!;
        Assert.Same(d.Host.Find($"/Bus{chosen}/Camera"), seen.sceneObject);
        Assert.Same(seen, d.Controller.mycamera);
        Assert.Equal(LevelController.FarClip, seen.farClip);
        // Only the level being played is shown; none is before a job starts.
        Assert.All(d.Controller.Level, l => Assert.False(l.active));
    }

    /// <summary>
    /// Where a bus stands against level 1's bay (metres to the kerb side, metres forward of the bay's
    /// middle) and which stop zones it is in. Only a bus pulled in to the kerb and within a couple of
    /// metres of the bay's middle stands in both.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true, true)]
    [InlineData(0f, 2f, true, true)]
    [InlineData(0f, -2f, true, true)]
    [InlineData(-0.8f, 0f, true, true)]
    [InlineData(-1.3f, 0f, false, false)] // driving past in the middle of the lane
    [InlineData(0f, 3f, true, false)]     // too far forward: only the front zone
    [InlineData(0f, -3f, false, true)]    // not far enough: only the back zone
    [InlineData(0f, 14f, false, false)]
    public void The_bus_stands_in_both_stop_zones_only_when_it_is_properly_in_the_bay(float right, float forward, bool inP1, bool inP2)
    {
        var d = CityDriver.Open();
        var lv = CityLevels.All[0];
        d.StartJob(0);
        d.Body.kinematic = true;
        d.Body.rotation = MathUtil.Euler(0, lv.Bay.Heading, 0);
        d.Body.position = lv.Bay.Local(right, 0, forward);
        d.Host.Frames(3);
        Assert.Equal((inP1, inP2), (PlayerScript.stay1, PlayerScript.stay2));
    }
}
