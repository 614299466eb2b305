/*
 * Feeds the clock bad frame times and time scales through a one-object scene and compares its
 * readings before and after. Time must never run backwards, and one bad frame must not disturb the
 * next.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

/// <summary>What the clock makes of frame times and time scales it should never see.</summary>
public sealed class ClockTests
{
    readonly TestHost _h = new();

    TestHost Empty()
    {
        _h.Session.BuildList.AddExtra("t", _ => new SceneObject("Ground"));
        _h.Load("t");
        return _h;
    }

    [Theory]
    [InlineData(-1.0)]   // a clock that jumped back
    [InlineData(-1e-3)]
    [InlineData(double.NaN)]
    public void A_frame_time_below_zero_or_not_a_number_counts_as_no_time(double realDelta)
    {
        var clock = Empty().Runtime.Clock;
        // Read after loading, because the load itself plays a frame and moves the clock.
        double time = clock.gameTime, real = clock.realTime;
        _h.Step(realDelta);
        Assert.Equal(time, clock.gameTime);
        Assert.Equal(real, clock.realTime);
        Assert.Equal(0f, Clock.FrameTime);
        Assert.True(float.IsFinite(Clock.SmoothedFrameTime) && Clock.SmoothedFrameTime > 0, $"smoothedFrameTime {Clock.SmoothedFrameTime}");
        _h.Step();
        // The good frame adds just its own length, so nothing of the bad one is carried over.
        Assert.Equal(time + TestHost.Frame60, clock.gameTime, 6);
    }

    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 3f)]
    public void A_time_scale_below_zero_stops_the_game_clock_rather_than_running_it_backwards(float asked, float kept)
    {
        Empty();
        Clock.TimeScale = asked;
        Assert.Equal(kept, Clock.TimeScale);
        // The scale is already set here, so the second that follows runs wholly under it: at 0.5
        // the game clock gains 0.5 s.
        double time = _h.Runtime.Clock.gameTime;
        _h.Seconds(1);
        Assert.Equal(kept, _h.Runtime.Clock.gameTime - time, 3);
    }
}
