using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The game's sounds, made in code. Each clip is built once on first use and shared; scene builders
/// hand them to audio sources. Loopable clips either complete every partial's cycles or blend their
/// ends, so that the loop seam does not click.
/// </summary>
public static class Sounds
{
    public const int Rate = 22050;

    static AudioClip? _engineHum, _horn, _click, _door, _coin, _error, _music, _rain, _trainHorn;

    /// <summary>A diesel rumble, one seamless second on a 110 Hz base, so the vehicle's pitch range 0.15..1.2 spans idle to a loaded whine.</summary>
    public static AudioClip EngineHum => _engineHum ??= MakeEngineHum();
    /// <summary>A two-tone bus horn (a major third), half a second that loops seamlessly while the horn is held.</summary>
    public static AudioClip Horn => _horn ??= MakeHorn();
    /// <summary>A short UI tick.</summary>
    public static AudioClip Click => _click ??= MakeClick();
    /// <summary>Pneumatic door: a hiss and a soft thump.</summary>
    public static AudioClip Door => _door ??= MakeDoor();
    /// <summary>Two bright notes for coins earned.</summary>
    public static AudioClip Coin => _coin ??= MakeCoin();
    /// <summary>A low buzz for "not enough coins".</summary>
    public static AudioClip Error => _error ??= MakeError();
    /// <summary>An eight-second music loop (four bars at 120 bpm).</summary>
    public static AudioClip Music => _music ??= MakeMusic();
    /// <summary>Rain, two seconds of filtered noise, loops.</summary>
    public static AudioClip Rain => _rain ??= MakeRain();
    /// <summary>A long train horn chord, about 1.5 s.</summary>
    public static AudioClip TrainHorn => _trainHorn ??= MakeTrainHorn();

    const float TwoPi = MathF.PI * 2f;

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Attack/release envelope in seconds over a clip of <paramref name="length"/> seconds.</summary>
    static float Env(float t, float length, float attack, float release)
    {
        float a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float r = release > 0 ? MathF.Min(1f, (length - t) / release) : 1f;
        return MathF.Max(0f, MathF.Min(a, r));
    }

    static AudioClip MakeEngineHum()
    {
        var s = new float[Rate];
        var rng = new Random(7);
        float noise = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            // 110 Hz base: at the pitch range 0.15..1.2 this spans idle rumble to a loaded whine.
            double ph = 2 * Math.PI * 110 * t;
            double v = 0.5 * Math.Sin(ph) + 0.25 * Math.Sin(3 * ph) + 0.12 * Math.Sin(5 * ph) + 0.2 * Math.Sin(0.5 * ph);
            double pulse = Math.Pow(Math.Max(0, Math.Sin(ph * 0.5)), 8);
            noise += ((float)rng.NextDouble() * 2 - 1 - noise) * 0.15f;
            s[i] = (float)(0.55 * v + 0.3 * pulse - 0.15) + noise * 0.12f;
        }
        // Smooth the seam of the loop.
        for (int i = 0; i < 200; i++) { float k = i / 200f; s[i] = s[i] * k + s[s.Length - 200 + i] * (1 - k); }
        return new AudioClip("bus engine", s, Rate);
    }

    static AudioClip MakeHorn()
    {
        var s = new float[Rate / 2];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double a = Math.Sin(2 * Math.PI * 350 * t), b = Math.Sin(2 * Math.PI * 440 * t);
            // Soft-clipped for a brassy edge.
            s[i] = (float)Math.Tanh(1.8 * (a + b)) * 0.5f;
        }
        return new AudioClip("bus horn", s, Rate);
    }

    static AudioClip MakeClick()
    {
        const float len = 0.05f;
        var s = Buffer(len);
        var rng = new Random(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float decay = MathF.Exp(-t * 120f);
            s[i] = decay * (0.6f * MathF.Sin(TwoPi * 1800 * t) + 0.25f * (float)(rng.NextDouble() * 2 - 1));
        }
        return new AudioClip("click", s, Rate);
    }

    static AudioClip MakeDoor()
    {
        const float len = 0.9f;
        var s = Buffer(len);
        var rng = new Random(11);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += (noise - lp) * 0.35f;
            float hiss = (noise - lp) * 0.5f * Env(t, 0.7f, 0.03f, 0.4f);
            float thumpT = t - 0.7f;
            float thump = thumpT > 0 ? 0.7f * MathF.Sin(TwoPi * 70 * thumpT) * MathF.Exp(-thumpT * 25f) : 0;
            s[i] = hiss + thump;
        }
        return new AudioClip("door", s, Rate);
    }

    static AudioClip MakeCoin()
    {
        const float len = 0.45f;
        var s = Buffer(len);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.08f ? 988f : 1319f;
            float local = t < 0.08f ? t : t - 0.08f;
            float decay = MathF.Exp(-local * (t < 0.08f ? 20f : 9f));
            s[i] = 0.45f * decay * (MathF.Sin(TwoPi * f * t) + 0.3f * MathF.Sin(TwoPi * 2 * f * t)) * Env(t, len, 0.002f, 0.05f);
        }
        return new AudioClip("coin", s, Rate);
    }

    static AudioClip MakeError()
    {
        const float len = 0.35f;
        var s = Buffer(len);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Square-ish buzz at 140 Hz, two pulses.
            float sq = MathF.Sign(MathF.Sin(TwoPi * 140 * t)) * 0.6f + 0.4f * MathF.Sin(TwoPi * 70 * t);
            float gate = t < 0.15f || t > 0.2f ? 1f : 0f;
            s[i] = 0.22f * sq * gate * Env(t, len, 0.005f, 0.04f);
        }
        return new AudioClip("error", s, Rate);
    }

    static AudioClip MakeMusic()
    {
        // 120 bpm, 4 bars of 4 beats = 8 s; chords I-vi-IV-V in C, bass on each beat, a simple melody in eighths.
        const float beat = 0.5f, len = 8f;
        var s = Buffer(len);
        float[][] chords = [[261.63f, 329.63f, 392.00f], [220.00f, 261.63f, 329.63f], [174.61f, 220.00f, 261.63f], [196.00f, 246.94f, 293.66f]];
        float[] bass = [130.81f, 110.00f, 87.31f, 98.00f];
        float[] melody = [523.25f, 587.33f, 659.25f, 587.33f, 523.25f, 440.00f, 392.00f, 440.00f,
                          440.00f, 523.25f, 659.25f, 523.25f, 440.00f, 392.00f, 329.63f, 392.00f,
                          349.23f, 440.00f, 523.25f, 440.00f, 349.23f, 392.00f, 440.00f, 523.25f,
                          587.33f, 493.88f, 392.00f, 493.88f, 587.33f, 659.25f, 587.33f, 493.88f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            int bar = Math.Min(3, (int)(t / (4 * beat)));
            float inBeat = t % beat;
            float inEighth = t % (beat / 2);
            int eighth = Math.Min(melody.Length - 1, (int)(t / (beat / 2)));
            float pad = 0;
            foreach (var f in chords[bar]) pad += MathF.Sin(TwoPi * f * t);
            pad *= 0.06f;
            float b = 0.22f * MathF.Sin(TwoPi * bass[bar] * t) * MathF.Exp(-inBeat * 5f);
            float m = 0.12f * (MathF.Sin(TwoPi * melody[eighth] * t) + 0.3f * MathF.Sin(TwoPi * 2 * melody[eighth] * t)) * MathF.Exp(-inEighth * 6f);
            // Hi-hat tick on the off-beats.
            float hat = (inBeat > beat / 2 && inBeat < beat / 2 + 0.01f) ? 0.05f * MathF.Sin(TwoPi * 6000 * t) : 0;
            s[i] = (pad + b + m + hat) * Env(t, len, 0.01f, 0.01f);
        }
        return new AudioClip("music", s, Rate);
    }

    static AudioClip MakeRain()
    {
        const float len = 2f;
        var s = Buffer(len);
        var rng = new Random(23);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += (noise - lp) * 0.25f;
            s[i] = 0.35f * lp;
        }
        // Cross-fade the last 0.1 s into the first so the loop seam is smooth.
        int fade = Rate / 10;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            int j = s.Length - fade + i;
            s[i] = s[i] * k + s[j] * (1 - k);
        }
        Array.Resize(ref s, s.Length - fade);
        return new AudioClip("rain", s, Rate);
    }

    static AudioClip MakeTrainHorn()
    {
        const float len = 1.5f;
        var s = Buffer(len);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            foreach (var f in (ReadOnlySpan<float>)[277.18f, 329.63f, 415.30f])
                v += MathF.Sin(TwoPi * f * t) + 0.5f * MathF.Sin(TwoPi * 2 * f * t);
            s[i] = 0.2f * Saturate(v * 0.8f) * Env(t, len, 0.08f, 0.3f);
        }
        return new AudioClip("train horn", s, Rate);
    }

    /// <summary>Soft clipping, so summed partials never exceed -1..1.</summary>
    static float Saturate(float x) => MathF.Tanh(x);
}
