namespace Coachline.Engine;

/// <summary>A sound made in code: mono samples in -1..1.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int frequency;
    float[]? _samples;
    readonly Task<float[]>? _making;
    readonly int _count;

    public AudioClip(string name, float[] samples, int frequency = 22050) { this.name = name; _samples = samples; _count = samples.Length; this.frequency = frequency; }

    /// <summary>
    /// A clip whose <paramref name="count"/> samples are made by <paramref name="make"/> on a worker
    /// thread, so a long one (a music track) does not hold up the scene that uses it. <paramref name="make"/>
    /// must touch nothing but its own data.
    /// </summary>
    public AudioClip(string name, int count, int frequency, Func<float[]> make)
    {
        this.name = name; this.frequency = frequency; _count = count;
        _making = Task.Run(make);
    }

    /// <summary>The samples; for a clip still being made, waits until it is.</summary>
    public float[] samples => _samples ??= _making!.GetAwaiter().GetResult();
    /// <summary>False while a clip's samples are still being made (a player can start it later instead of waiting).</summary>
    public bool IsReady => _samples != null || _making!.IsCompleted;
    public float length => _count / (float)frequency;
}

/// <summary>
/// A sound player on an object. The window's audio backend reads these every frame; headless, the
/// state is all there is (tests read it).
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playWhenShown;
    /// <summary>0 is flat (UI, music), 1 fades with distance from the listener.</summary>
    public float spatial;
    public bool mute;
    internal bool _playing;
    internal double _startedAt;
    /// <summary>Bumped by every Play, so the backend restarts the sound from the beginning.</summary>
    public int playVersion { get; private set; }
    /// <summary>One-shots waiting for the backend: each plays once over whatever else sounds.</summary>
    public readonly Queue<(AudioClip clip, float volume)> pendingOnce = new();

    public bool isPlaying
    {
        get
        {
            if (!_playing || clip == null) return false;
            if (loop) return true;
            double elapsed = (Runtime.Current.Clock.realTime - _startedAt) * Math.Max(0.01f, pitch);
            return elapsed < clip.length;
        }
    }

    public void Play() { _playing = true; _startedAt = Runtime.Current.Clock.realTime; playVersion++; }
    public void Stop() => _playing = false;
    public void Pause() => _playing = false;
    public void PlayOnce(AudioClip c, float volumeScale = 1f) { if (pendingOnce.Count < 16) pendingOnce.Enqueue((c, volumeScale)); }

    public override void OnEnabled() { if (playWhenShown) Play(); }
    public override void OnDisabled() => _playing = false;
}

/// <summary>The one listener: its volume scales every sound in the game.</summary>
public static class Listener
{
    public static float volume { get; set; } = 1f;
}
