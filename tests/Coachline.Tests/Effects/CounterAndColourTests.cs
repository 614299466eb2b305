/*
 * Checks the animated sum shown by AddText and the colour cycle of rgba. Counter builds an object
 * with the text and sound that AddText drives, and the tests step the host and read both back. The
 * rounding is also tested directly through the static AddText.Shown, without a scene.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Effects;

public class CounterAndColourTests
{
    /// <summary>
    /// The count ends at v1 + v2. The text and sound are captured while the scene is built, so the
    /// returned references are the loaded ones.
    /// </summary>
    static (TestHost h, Text text, AudioSource sound) Counter(int v1, int v2, float duration)
    {
        Text text = null!;
        AudioSource sound = null!;
        var h = Fixture.One(go =>
        {
            var add = go.Add<AddText>();
            text = go.Add<Text>();
            sound = go.Add<AudioSource>();
            sound.playWhenShown = true;
            (add.resultText, add.Audio, add.value1, add.value2, add.animationDuration) = (text, sound, v1, v2, duration);
        });
        return (h, text, sound);
    }

    [Fact]
    public void The_count_runs_from_0_through_35_at_one_second_to_70_and_then_goes_quiet()
    {
        var (h, text, sound) = Counter(20, 50, 2f);
        var seen = new List<string>();
        // The text is read after each frame. The third frame shows 0.5 s of 2 s: 70 x 0.25 = 17.5,
        // which rounds to the even 18, while 52.5 later rounds to 52.
        for (int i = 0; i < 10; i++) { h.Step(0.25); seen.Add(text.text); }
        // Frames of a quarter second: the count shows the elapsed time before each frame.
        Assert.Equal(["0", "9", "18", "26", "35", "44", "52", "61", "70", "70"], seen);
        Assert.False(sound.enabled);
        Assert.Equal(70, Fixture.Component<AddText>(h).result);
    }

    [Fact]
    public void Exactly_half_of_5_shows_2()
    {
        var (h, text, sound) = Counter(2, 3, 2f);
        h.Step(0.5);
        h.Step(0.5);
        // Two frames have run but only 0.5 s is counted: 5 x 0.25 = 1.25 shows 1. The third frame
        // counts 1 s, and 2.5 goes to 2.
        Assert.Equal("1", text.text);
        h.Step(0.5);
        Assert.Equal("2", text.text);
        Assert.True(sound.enabled);
    }

    [Theory]
    [InlineData(1f, 2f, 5, 2)]    // 2.5 goes to the even neighbour
    [InlineData(1f, 2f, 7, 4)]    // 3.5 as well
    [InlineData(1f, 2f, -5, -2)]
    [InlineData(3f, 2f, 70, 70)]  // past the end: all of it
    [InlineData(-1f, 2f, 70, 0)]
    [InlineData(0.1f, 3f, 1000, 33)]
    public void The_shown_number_is_the_share_rounded_halves_to_even(float elapsed, float duration, int result, int expected) =>
        Assert.Equal(expected, AddText.Shown(elapsed, duration, result));

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_duration_shows_the_result_at_once_and_switches_the_sound_off(float duration)
    {
        var (h, text, sound) = Counter(20, 50, duration);
        h.Step();
        Assert.Equal("70", text.text);
        Assert.False(sound.enabled);
    }

    [Fact]
    public void Hidden_mid_count_it_stops_and_shown_again_it_does_not_count_again()
    {
        var (h, text, _) = Counter(20, 50, 2f);
        h.Step(0.25); h.Step(0.25);
        var go = h.Find("/Thing");
        go.Hide();
        h.Seconds(3);
        go.Show();
        h.Seconds(3);
        // The 9 is what the second frame showed before hiding. A resumed count would have reached
        // 70 in three seconds, and a restarted one as well.
        Assert.Equal("9", text.text);
    }

    [Fact]
    public void The_hue_cycle_at_time_0_is_half_red_mostly_green_and_little_blue()
    {
        var mat = new Material("m", Color.white);
        var h = Fixture.One(go => go.Add<rgba>().material = mat);
        // A frame of zero length runs the update while the time is still 0.
        h.Step(0);
        Assert.Equal(0.5f, mat.color.r, 4);
        Assert.Equal(0.933f, mat.color.g, 3);
        Assert.Equal(0.067f, mat.color.b, 3);
        Assert.Equal(1f, mat.color.a);
        // A third of a turn later red has reached the value green started with.
        var later = rgba.Hue(2.0943952f);
        // The three channels fit one sine wave, 0.5 + 0.5 sin, read a third of a turn apart: 0.5,
        // 0.933 and 0.067.
        Assert.Equal(mat.color.g, later.r, 3);
    }
}
