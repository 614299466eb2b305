using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Xunit;

namespace Coachline.Tests.City;

/// <summary>The parking guide on the real first stop: what it says for each way of standing wrong, and which half of the bay it lights.</summary>
public class ParkingGuideTests
{
    /// <summary>Puts the held bus at a pose in the bay (metres right of the bay's middle line, metres along it, degrees of turn) and lets the zones see it.</summary>
    static void Stand(CityDriver d, Pose bay, float right, float along, float turn)
    {
        d.Body.kinematic = true;
        // Out of both zones first, so each pose starts from nothing.
        d.Body.position = bay.Local(0, 0, -60);
        d.Host.Frames(3);
        d.Body.position = bay.Local(right, 0, along);
        d.Body.rotation = MathUtil.Euler(0, bay.Heading + turn, 0);
        d.Host.Frames(3);
    }

    public static TheoryData<string, float, float, float, string, bool, bool> Poses => new()
    {
        // name, right, along, turn, words, front half lit, back half lit
        { "short of the front zone", 0.3f, -3f, 0f, "Pull forward 3 m", false, true },
        { "past the back zone", 0.3f, 3.5f, 0f, "Back up 4 m", true, false },
        { "out from the kerb", -1.5f, 0f, 0f, "Closer to the kerb", false, false },
        { "short and out from the kerb", -1.5f, -3f, 0f, "Pull forward 3 m, closer to the kerb", false, false },
        { "front in, back end swung out", -0.8f, 0f, 6f, "Back end closer to the kerb", true, false },
        { "back in, front swung out", -0.8f, 0f, -6f, "Front closer to the kerb", false, true },
        { "in both halves", 0.3f, 0f, 0f, ParkingGuide.ParkedWords, true, true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_guide_says_what_is_missing_and_lights_the_halves_that_hold_the_bus(string pose, float right, float along, float turn, string words, bool front, bool back)
    {
        var d = CityDriver.Open();
        d.StartJob(0);
        Stand(d, CityLevels.All[0].Bay, right, along, turn);

        Assert.True(d.Shown("ui/parkingGuide"), $"{pose}: the guide is not shown");
        Assert.Equal(words, d.Host.Get<Text>("ui/parkingGuide/Text").text);
        Assert.Equal((front, back), (d.Shown("/Level1/Stop/FrontHalf"), d.Shown("/Level1/Stop/BackHalf")));
        Assert.Equal((front, back), (PlayerScript.stay1, PlayerScript.stay2));
    }

    [Fact]
    public void The_refused_door_says_the_same_as_the_guide()
    {
        var d = CityDriver.Open();
        d.StartJob(0);
        Stand(d, CityLevels.All[0].Bay, 0.3f, -3f, 0f);
        Assert.True(d.Shown("ui/DoorOpenBtn"));

        d.Host.Input.TapKey(Key.Enter); // the door's key
        d.Host.Step();

        Assert.True(d.Shown("ui/notice"));
        Assert.Equal("Pull forward 3 m", d.Host.Get<Text>("ui/notice/Text").text);
    }

    [Fact]
    public void The_guide_keeps_quiet_away_from_the_stop_and_once_the_door_opens()
    {
        var d = CityDriver.Open();
        d.StartJob(0);
        d.Host.Frames(3);
        Assert.False(d.Shown("ui/parkingGuide"), "the bus starts far from the stop");

        Stand(d, CityLevels.All[0].Bay, 0.3f, 0f, 0f);
        Assert.True(d.Shown("ui/parkingGuide"));
        d.Host.Press("ui/DoorOpenBtn");
        Assert.False(d.Shown("ui/parkingGuide"), "the door is open: nothing more to say");
        Assert.False(d.Shown("/Level1/Stop/FrontHalf"));
    }
}
