using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The ways a bus says hello, made in code: two short toots, three quick ones, and a rising
/// three-note chime. The title screen's bus plays one of them at random.
/// </summary>
public static class GreetingHorns
{
    static readonly Lazy<AudioClip[]> _all = new(() =>
    [
        Toots("two toots", [0.0f, 0.22f], 0.16f, 350, 440),
        Toots("three toots", [0.0f, 0.14f, 0.28f], 0.1f, 392, 494),
        Chime(),
    ]);

    public static IReadOnlyList<AudioClip> All => _all.Value;

    /// <summary>Short blasts of a two-note horn starting at the given times.</summary>
    static AudioClip Toots(string name, float[] starts, float length, double low, double high)
    {
        const int rate = Sounds.Rate;
        var s = new float[(int)((starts[^1] + length + 0.05f) * rate)];
        foreach (float start in starts)
        {
            int from = (int)(start * rate), n = (int)(length * rate);
            for (int i = 0; i < n && from + i < s.Length; i++)
            {
                double t = i / (double)rate;
                // 10 ms in and out, so no blast clicks.
                double env = Math.Min(1, Math.Min(t / 0.01, (length - t) / 0.01));
                double v = Math.Sin(2 * Math.PI * low * t) + Math.Sin(2 * Math.PI * high * t);
                s[from + i] += (float)(Math.Tanh(1.6 * v) * 0.45 * env);
            }
        }
        return new AudioClip(name, s, rate);
    }

    static AudioClip Chime()
    {
        const int rate = Sounds.Rate;
        double[] notes = [523.25, 659.25, 783.99];
        var s = new float[(int)(1.0 * rate)];
        for (int k = 0; k < notes.Length; k++)
        {
            int from = (int)(k * 0.15 * rate);
            for (int i = from; i < s.Length; i++)
            {
                double t = (i - from) / (double)rate;
                s[i] += (float)(Math.Sin(2 * Math.PI * notes[k] * t) * Math.Exp(-t * 5) * 0.3 * Math.Min(1, t / 0.005));
            }
        }
        return new AudioClip("chime", s, rate);
    }
}
