namespace Coachline.Engine;

/// <summary>
/// The engine clock. The host feeds it the real time each frame took (a measured value in the
/// window, a chosen value in tests), so the same code runs on a wall clock and a manual one.
/// </summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    /// <summary>A frame never counts for more than this much game time, so a stall doesn't launch the bus.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    public double time;           // game time since start (scaled)
    public double realtime;       // real time since start
    public float deltaTime;       // scaled time of this frame
    public float unscaledDeltaTime;
    public float smoothDeltaTime = 1f / 60f;
    public float timeScale = 1f;
    public long frameCount;
    public int targetFrameRate = -1;
    internal bool inFixedStep;
    internal double fixedTime;

    internal void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        realtime += realDelta;
        unscaledDeltaTime = (float)realDelta;
        float clamped = MathF.Min((float)realDelta, MaxFrameDelta);
        deltaTime = clamped * timeScale;
        time += deltaTime;
        // Same weighting as a typical engine's smoothed delta: a slow exponential average.
        smoothDeltaTime = frameCount == 0 ? (clamped > 0 ? clamped : smoothDeltaTime) : smoothDeltaTime + (clamped - smoothDeltaTime) * 0.2f;
        frameCount++;
    }
}

/// <summary>What scripts read of the clock.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;
    public static float deltaTime => C.inFixedStep ? Clock.FixedStep * (C.timeScale > 0 ? 1 : 0) : C.deltaTime;
    public static float fixedDeltaTime => Clock.FixedStep;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float smoothDeltaTime => C.smoothDeltaTime;
    public static float time => (float)C.time;
    public static double timeAsDouble => C.time;
    public static float realtimeSinceStartup => (float)C.realtime;
    public static double realtimeAsDouble => C.realtime;
    public static long frameCount => C.frameCount;
    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = value < 0 ? 0 : value;
    }
}

/// <summary>Application-wide settings scripts set.</summary>
public static class Application
{
    public static int targetFrameRate
    {
        get => Runtime.Current.Clock.targetFrameRate;
        set => Runtime.Current.Clock.targetFrameRate = value;
    }
}

/// <summary>The window size as the UI and cameras see it.</summary>
public static class Screen
{
    public static int width => Runtime.Current.ScreenWidth;
    public static int height => Runtime.Current.ScreenHeight;
    /// <summary>How long the screen may sit idle before it sleeps; -1 never. The desktop host honours it with its screensaver inhibit.</summary>
    public static int sleepTimeout { get; set; } = -2;
    public const int NeverSleep = -1;
}
