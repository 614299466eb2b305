using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

/// <summary>What the clock makes of frame times and time scales it should never see.</summary>
public sealed class ClockTests
{
    readonly TestHost _h = new();

    TestHost Empty()
    {
        _h.Session.BuildList.AddExtra("t", _ => new GameObject("Ground"));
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
        double time = clock.time, real = clock.realtime;
        _h.Step(realDelta);
        Assert.Equal(time, clock.time);
        Assert.Equal(real, clock.realtime);
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(float.IsFinite(Time.smoothDeltaTime) && Time.smoothDeltaTime > 0, $"smoothDeltaTime {Time.smoothDeltaTime}");
        _h.Step();
        Assert.Equal(time + TestHost.Frame60, clock.time, 6);
    }

    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 3f)]
    public void A_time_scale_below_zero_stops_the_game_clock_rather_than_running_it_backwards(float asked, float kept)
    {
        Empty();
        Time.timeScale = asked;
        Assert.Equal(kept, Time.timeScale);
        double time = _h.Runtime.Clock.time;
        _h.Seconds(1);
        Assert.Equal(kept, _h.Runtime.Clock.time - time, 3);
    }
}
