using Coachline.Desktop.App;
using Xunit;

namespace Coachline.Tests.Desktop;

/// <summary>The frame rate held on displays of every refresh, on a manual clock.</summary>
public class FramePacerTests
{
    /// <summary>
    /// Ten seconds of frames that each take <paramref name="workMs"/>; a display whose sync works
    /// holds the swap until its next refresh. Returns frames per second.
    /// </summary>
    static double Run(int target, int displayHz, bool syncWorks, double workMs, bool minimised = false)
    {
        double t = 0;
        var pacer = new FramePacer(() => t, s => t += s);
        int frames = 0;
        double start = -1;
        while (t < 12)
        {
            var plan = pacer.Plan(target, displayHz, minimised);
            t += workMs / 1000;
            if (plan.vsync && syncWorks && displayHz > 0) t = (Math.Floor(t * displayHz + 1e-9) + 1) / displayHz;
            pacer.EndFrame();
            // The first two seconds let the pacer find out what the display does.
            if (t >= 2) { if (start < 0) start = t; else frames++; }
        }
        return frames / (t - start);
    }

    [Theory]
    [InlineData(60, 144, true, 60)]   // a fast display: the driving scenes still get 60 frames
    [InlineData(60, 120, true, 60)]
    [InlineData(60, 75, true, 60)]
    [InlineData(60, 60, true, 60)]    // the display's own sync holds it
    [InlineData(60, 60, false, 60)]
    [InlineData(30, 144, true, 30)]
    [InlineData(-1, 144, true, 144)]  // menus follow the display
    [InlineData(-1, 60, true, 60)]
    [InlineData(-1, 60, false, 60)]   // no working sync (a software renderer): capped, not spinning
    [InlineData(-1, 0, false, 60)]    // a display that gives no rate
    public void The_frame_rate_holds_the_game_s_wish_or_the_display_s(int target, int displayHz, bool syncWorks, double expected)
    {
        double fps = Run(target, displayHz, syncWorks, workMs: 2);
        Assert.InRange(fps, expected * 0.99, expected * 1.01);
    }

    [Fact]
    public void A_minimised_window_draws_slowly_whatever_the_scene_asks()
    {
        Assert.InRange(Run(60, 144, true, 2, minimised: true), 14.8, 15.2);
        Assert.InRange(Run(-1, 60, false, 2, minimised: true), 14.8, 15.2);
    }

    [Fact]
    public void A_slow_frame_is_not_paid_back_with_a_burst_of_fast_ones()
    {
        double t = 0;
        var pacer = new FramePacer(() => t, s => t += s);
        var ends = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            pacer.Plan(60, 144, false);
            t += i == 5 ? 0.2 : 0.002; // one frame stalls for a fifth of a second
            pacer.EndFrame();
            ends.Add(t);
        }
        var gaps = ends.Zip(ends.Skip(1), (a, b) => b - a).Skip(6).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 1 / 60.0 - 1e-6, 1 / 60.0 + 1e-6));
    }
}
