using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The game's music, made in code: short songs of eight bars that loop, each in its own key and
/// tempo, with a chord pad, a bass line, a drum kit and a melody built on the chords. Whatever rings
/// on past the last bar is mixed into the first, so the loop has no seam. Each track is made once, on
/// first use, on a worker thread, and shared.
/// </summary>
public static class MusicTracks
{
    public const int Rate = Sounds.Rate;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>A song: tempo, key (the tonic's MIDI note), minor or major, the chords (scale degrees from 0), the feel.</summary>
    public sealed record Song(string Name, float Bpm, int Tonic, bool Minor, int[] Chords, int Seed, float Swing, float LeadBrightness, bool BusyBass);

    public static readonly IReadOnlyList<Song> Songs =
    [
        // Bright and open: I V vi IV twice, in C, a sunny morning route.
        new("Morning Route", 118, 60, false, [0, 4, 5, 3, 0, 4, 5, 3], 11, 0f, 0.55f, false),
        // Driving minor: i VI III VII in E, eighth-note bass for the rush hour.
        new("Rush Hour", 132, 64, true, [0, 5, 2, 6, 0, 5, 2, 4], 23, 0f, 0.8f, true),
        // Laid back, swung: ii V I vi in F, for a slow Sunday loop.
        new("Sunday Loop", 94, 65, false, [1, 4, 0, 5, 1, 4, 0, 0], 37, 0.16f, 0.3f, false),
    ];

    // Made on worker threads once asked for: a track takes longer to make than the rest of a scene load.
    static readonly Lazy<AudioClip>[] _clips = Songs.Select(s => new Lazy<AudioClip>(() => new AudioClip(s.Name, Samples(s), Rate, () => Render(s)))).ToArray();

    /// <summary>Every track, in the order the music player steps through them.</summary>
    public static AudioClip[] Tracks => _clips.Select(c => c.Value).ToArray();

    public static AudioClip Track(int i) => _clips[i].Value;

    static readonly int[] MajorSteps = [0, 2, 4, 5, 7, 9, 11], MinorSteps = [0, 2, 3, 5, 7, 8, 10];

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The MIDI note of scale degree <paramref name="degree"/> (any integer) above the tonic.</summary>
    static int Degree(Song s, int degree)
    {
        var steps = s.Minor ? MinorSteps : MajorSteps;
        int octave = (int)MathF.Floor(degree / 7f);
        int d = degree - octave * 7;
        return s.Tonic + 12 * octave + steps[d];
    }

    const int Bars = 8, BeatsPerBar = 4;

    static int Samples(Song s) => (int)(Bars * BeatsPerBar * (60f / s.Bpm) * Rate);

    static float[] Render(Song s)
    {
        const int bars = Bars, beatsPerBar = BeatsPerBar;
        float beat = 60f / s.Bpm;
        var mix = new float[Samples(s)];
        var rng = new Random(s.Seed);

        // Where an eighth note falls, with the off-beats pushed late for a swung feel.
        float Eighth(int bar, int k) => (bar * beatsPerBar + k / 2) * beat + (k % 2 == 1 ? beat * (0.5f + s.Swing) : 0f);

        var melody = Melody(s, rng, bars);
        for (int bar = 0; bar < bars; bar++)
        {
            int root = s.Chords[bar % s.Chords.Length];
            float barStart = bar * beatsPerBar * beat;
            // Pad: the triad, held for the bar, soft attack and release.
            foreach (int deg in new[] { root, root + 2, root + 4 })
                Tone(mix, Hz(Degree(s, deg)), barStart, beatsPerBar * beat, 0.045f, attack: 0.12f, release: 0.3f, wave: Wave.SoftSaw);
            // Bass: the root (and the fifth) an octave and more down, plucked.
            for (int k = 0; k < 8; k++)
            {
                bool play = s.BusyBass || k % 2 == 0 || k == 7;
                if (!play) continue;
                int deg = root - 14 + (k == 3 || k == 7 ? 4 : 0);
                Tone(mix, Hz(Degree(s, deg)), Eighth(bar, k), beat * (s.BusyBass ? 0.45f : 0.9f), 0.2f, attack: 0.005f, release: 0.08f, wave: Wave.Triangle, decay: 3f);
            }
            // Drums: kick on 1 and 3, snare on 2 and 4, hats on the eighths.
            for (int k = 0; k < 8; k++)
            {
                float at = Eighth(bar, k);
                if (k == 0 || k == 4 || (s.BusyBass && k == 5)) Kick(mix, at);
                if (k == 2 || k == 6) Snare(mix, at, rng);
                Hat(mix, at, k % 2 == 0 ? 0.05f : 0.035f, rng);
            }
            // Melody: eight eighth-note slots per bar; a held note fills the slots after it.
            for (int k = 0; k < 8; k++)
            {
                var (deg, len) = melody[bar * 8 + k];
                if (len == 0) continue;
                float dur = len * beat * 0.5f * 0.92f;
                Tone(mix, Hz(Degree(s, deg) + 12), Eighth(bar, k), dur, 0.11f, attack: 0.01f, release: 0.06f, wave: Wave.Pulse, brightness: s.LeadBrightness, vibrato: len >= 3);
            }
        }
        Normalise(mix, 0.8f);
        return mix;
    }

    /// <summary>
    /// A melody in eighth-note slots: (scale degree, length in slots; 0 for a slot a longer note holds).
    /// Bars come in phrases A A' B A: a motif on the chord tones, answered, contrasted, then repeated.
    /// </summary>
    static (int deg, int len)[] Melody(Song s, Random rng, int bars)
    {
        var slots = new (int, int)[bars * 8];
        (int, int)[] Phrase(int chord, bool high)
        {
            var p = new List<(int, int)>();
            int at = 0;
            int[] tones = [chord, chord + 2, chord + 4, chord + 7];
            int last = tones[rng.Next(3)] + (high ? 2 : 0);
            while (at < 8)
            {
                int len = at == 6 ? 2 : rng.Next(4) switch { 0 => 2, 1 => 1, 2 => 1, _ => at <= 4 ? 3 : 1 };
                len = Math.Min(len, 8 - at);
                // Step to a chord tone on strong slots, to a neighbour on weak ones.
                int target = at % 2 == 0 ? tones[rng.Next(tones.Length)] + (high ? 2 : 0) : last + (rng.Next(2) == 0 ? 1 : -1);
                if (Math.Abs(target - last) > 4) target = last + Math.Sign(target - last) * 2;
                last = target;
                bool rest = at > 0 && rng.Next(9) == 0;
                p.Add(rest ? (0, -len) : (target, len));
                for (int k = 1; k < len; k++) p.Add((0, 0));
                at += len;
            }
            return p.Take(8).ToArray();
        }
        var a = Phrase(s.Chords[0], false);
        for (int bar = 0; bar < bars; bar++)
        {
            int chord = s.Chords[bar % s.Chords.Length];
            (int, int)[] phrase = (bar % 4) switch
            {
                0 => a,
                1 => Phrase(chord, false),
                2 => Phrase(chord, true),
                _ => bar == bars - 1 ? Cadence(chord) : Phrase(chord, false),
            };
            // A rest is stored as a negative length: it keeps the slot silent.
            for (int k = 0; k < 8; k++) slots[bar * 8 + k] = phrase[k].Item2 < 0 ? (0, 0) : phrase[k];
        }
        return slots;
    }

    /// <summary>The last bar comes home: a few steps down to the tonic, held.</summary>
    static (int, int)[] Cadence(int chord) => [(chord + 4, 1), (chord + 2, 1), (chord + 1, 2), (0, 0), (0, 4), (0, 0), (0, 0), (0, 0)];

    enum Wave { Triangle, SoftSaw, Pulse }

    static void Tone(float[] mix, float hz, float start, float dur, float amp, float attack, float release, Wave wave, float decay = 0f, float brightness = 0.5f, bool vibrato = false)
    {
        int i0 = (int)(start * Rate), i1 = (int)((start + dur) * Rate);
        double phase = 0;
        for (int i = i0; i < i1; i++)
        {
            float t = (i - i0) / (float)Rate;
            float f = hz * (vibrato && t > 0.15f ? 1f + 0.006f * MathF.Sin(TwoPi * 5.5f * t) : 1f);
            phase += f / Rate;
            float x = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Triangle => 4f * MathF.Abs(x - 0.5f) - 1f,
                // A saw rounded off by its first harmonics only.
                Wave.SoftSaw => MathF.Sin(TwoPi * x) + 0.35f * MathF.Sin(2 * TwoPi * x) + 0.12f * MathF.Sin(3 * TwoPi * x),
                _ => MathF.Tanh((x < 0.5f ? 1f : -1f) * (1f + 6f * brightness) * MathF.Sin(MathF.PI * x * 2f)) * 0.7f + 0.3f * MathF.Sin(TwoPi * x),
            };
            float env = MathF.Min(1f, t / attack) * MathF.Min(1f, (dur - t) / release);
            if (decay > 0) env *= MathF.Exp(-decay * t);
            mix[i % mix.Length] += amp * v * MathF.Max(0f, env);
        }
    }

    static void Kick(float[] mix, float start)
    {
        int i0 = (int)(start * Rate), len = (int)(0.28f * Rate);
        double phase = 0;
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)Rate;
            float f = 45f + 110f * MathF.Exp(-t * 30f);
            phase += f / Rate;
            mix[(i0 + j) % mix.Length] += 0.5f * MathF.Sin(TwoPi * (float)phase) * MathF.Exp(-t * 11f);
        }
    }

    static void Snare(float[] mix, float start, Random rng)
    {
        int i0 = (int)(start * Rate), len = (int)(0.18f * Rate);
        float lp = 0;
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += (noise - lp) * 0.5f;
            mix[(i0 + j) % mix.Length] += (0.22f * lp + 0.12f * MathF.Sin(TwoPi * 185f * t)) * MathF.Exp(-t * 22f) * MathF.Min(1f, t / 0.001f);
        }
    }

    static void Hat(float[] mix, float start, float amp, Random rng)
    {
        int i0 = (int)(start * Rate), len = (int)(0.05f * Rate);
        float prev = 0;
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            // The difference of neighbours keeps only the hiss.
            mix[(i0 + j) % mix.Length] += amp * (noise - prev) * MathF.Exp(-t * 70f) * MathF.Min(1f, t / 0.001f);
            prev = noise;
        }
    }

    static void Normalise(float[] s, float peak)
    {
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * k * 1.1f) / MathF.Tanh(1.1f);
    }
}
