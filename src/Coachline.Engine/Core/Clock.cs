namespace Coachline.Engine;

/// <summary>
/// The engine's clock state. The host feeds it the real time each frame took (a measured value in the
/// window, a chosen value in tests), so the same code runs on a wall clock and a manual one.
/// </summary>
public sealed class FrameClock
{
    public const float FixedStep = 0.02f;
    /// <summary>A frame never counts for more than this much game time, so a stall doesn't launch the bus.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    public double gameTime;       // game time since start (scaled)
    public double realTime;       // real time since start
    public float frameTime;       // scaled time of this frame
    public float realFrameTime;
    public float smoothedFrameTime = 1f / 60f;
    public float timeScale = 1f;
    public long frameCount;
    public int targetFrameRate = -1;
    internal bool inFixedStep;
    internal double fixedTime;

    internal void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        realTime += realDelta;
        realFrameTime = (float)realDelta;
        float clamped = MathF.Min((float)realDelta, MaxFrameDelta);
        frameTime = clamped * timeScale;
        gameTime += frameTime;
        // A slow exponential average, so the frame-rate text reads steadily instead of flickering.
        smoothedFrameTime = frameCount == 0 ? (clamped > 0 ? clamped : smoothedFrameTime) : smoothedFrameTime + (clamped - smoothedFrameTime) * 0.2f;
        frameCount++;
    }
}

/// <summary>What scripts read of the clock: frame time, smoothed frame time, time since start, real time, time scale.</summary>
public static class Clock
{
    static FrameClock C => Runtime.Current.Clock;
    /// <summary>Game time of this frame (one fixed step inside a physics step).</summary>
    public static float FrameTime => C.inFixedStep ? FrameClock.FixedStep * (C.timeScale > 0 ? 1 : 0) : C.frameTime;
    public const float FixedStep = FrameClock.FixedStep;
    public static float RealFrameTime => C.realFrameTime;
    public static float SmoothedFrameTime => C.smoothedFrameTime;
    public static float SinceStart => (float)C.gameTime;
    public static double SinceStartPrecise => C.gameTime;
    public static float RealSinceStart => (float)C.realTime;
    public static double RealSinceStartPrecise => C.realTime;
    public static long FrameCount => C.frameCount;
    public static float TimeScale
    {
        get => C.timeScale;
        set => C.timeScale = value < 0 ? 0 : value;
    }
    /// <summary>The frame rate the host should hold; -1 leaves it to the display.</summary>
    public static int TargetFrameRate
    {
        get => C.targetFrameRate;
        set => C.targetFrameRate = value;
    }
}

/// <summary>The window size as the UI and cameras see it.</summary>
public static class Display
{
    public static int Width => Runtime.Current.ScreenWidth;
    public static int Height => Runtime.Current.ScreenHeight;
    /// <summary>Whether the window has the keyboard focus (the player is looking at the game, not another window).</summary>
    public static bool HasFocus => Runtime.Current.HasFocus;
    /// <summary>How long the screen may sit idle before it sleeps; -1 never. The desktop host honours it with its screensaver inhibit.</summary>
    public static int SleepTimeout { get; set; } = -2;
    public const int NeverSleep = -1;
}
