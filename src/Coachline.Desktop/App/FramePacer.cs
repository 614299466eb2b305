namespace Coachline.Desktop.App;

/// <summary>How one frame is paced: by the display's vertical sync, by our own clock, or both off.</summary>
public readonly record struct PacingPlan(bool vsync, double period)
{
    public static readonly PacingPlan Unpaced = new(false, 0);
}

/// <summary>
/// Holds the frame rate the game asks for on any screen. The driving scenes ask for 60 frames a
/// second and count fuel per frame, so on a 120 or 144 Hz display vsync alone would burn it twice
/// as fast: there the sync is turned off and our own clock holds the rate. Screens that leave the
/// rate to the display draw at its refresh, and where the sync does not hold the frame (a software
/// renderer, a virtual display) they are capped at 60 so a still screen does not spin the cores.
/// Time and sleep come from outside, so the pacing is tested on a manual clock.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The cap where the display gives no rate of its own, or its sync does not hold.</summary>
    public const int FallbackRate = 60;
    public const int MinimisedRate = 15;
    /// <summary>Frames measured before deciding that the sync does not hold them.</summary>
    public const int ProbeFrames = 30;

    readonly Func<double> _now;
    readonly Action<double> _sleep;
    readonly List<double> _samples = new(ProbeFrames);
    double _next = double.NaN;
    double _lastEnd = double.NaN;
    int _displayHz;

    public FramePacer(Func<double> now, Action<double> sleep) { _now = now; _sleep = sleep; }

    /// <summary>False once frames were seen coming faster than the display refreshes while its sync was on.</summary>
    public bool VsyncHolds { get; private set; } = true;

    public PacingPlan Current { get; private set; }

    /// <summary>
    /// The plan for the coming frame: <paramref name="target"/> is the game's wish (0 or less: the
    /// display's rate), <paramref name="displayHz"/> the display's refresh (0 when unknown).
    /// </summary>
    public PacingPlan Plan(int target, int displayHz, bool minimised)
    {
        _displayHz = displayHz > 0 ? displayHz : FallbackRate;
        Current = Decide(target, displayHz, minimised, VsyncHolds);
        return Current;
    }

    public static PacingPlan Decide(int target, int displayHz, bool minimised, bool vsyncHolds)
    {
        if (minimised) return new PacingPlan(false, 1.0 / MinimisedRate);
        if (target > 0)
        {
            // The display keeps the rate itself only when it refreshes at that rate.
            bool same = displayHz > 0 && Math.Abs(displayHz - target) <= 1;
            return same && vsyncHolds ? new PacingPlan(true, 0) : new PacingPlan(false, 1.0 / target);
        }
        return vsyncHolds ? new PacingPlan(true, 0) : new PacingPlan(true, 1.0 / FallbackRate);
    }

    /// <summary>After the frame is on the screen: learns whether the sync holds, then waits out the frame's period.</summary>
    public void EndFrame()
    {
        double now = _now();
        if (Current is { vsync: true, period: 0 } && !double.IsNaN(_lastEnd)) Probe(now - _lastEnd);
        else _samples.Clear();

        double period = Current.period;
        if (period > 0)
        {
            // A frame that ran over by more than a whole period carries no debt into the next ones.
            if (double.IsNaN(_next) || now > _next + period) _next = now;
            for (double left = _next - now; left > 0; left = _next - now)
            {
                _sleep(left);
                now = _now();
            }
            _next += period;
        }
        else _next = double.NaN;
        _lastEnd = _now();
    }

    void Probe(double frameSeconds)
    {
        _samples.Add(frameSeconds);
        if (_samples.Count < ProbeFrames) return;
        var sorted = _samples.Order().ToList();
        double median = sorted[sorted.Count / 2];
        // Synced frames last a refresh; these come in well under one, so nothing is holding them.
        if (median < 0.6 / _displayHz) VsyncHolds = false;
        _samples.Clear();
    }

    /// <summary>Sleeps most of the time left and spins the last moment, where a sleep would overshoot.</summary>
    public static void PreciseSleep(double seconds)
    {
        const double spinBelow = 0.0015;
        if (seconds > spinBelow) Thread.Sleep(TimeSpan.FromSeconds(seconds - spinBelow));
        else Thread.Yield();
    }
}
