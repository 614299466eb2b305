/*
 * Checks the generated music by measuring its samples. Tracks feeds the index of each song to the
 * theories, so a song added to the list is tested without further work. One theory checks length,
 * level and the loop seam, the other looks for a beat, a bass and a melody.
 */
using Xunit;

namespace Coachline.Tests.Effects;

public class MusicTrackTests
{
    public static TheoryData<int> Tracks()
    {
        var t = new TheoryData<int>();
        for (int i = 0; i < MusicTracks.Songs.Count; i++) t.Add(i);
        return t;
    }

    [Fact]
    public void There_are_at_least_three_songs_each_in_its_own_key_and_tempo()
    {
        var songs = MusicTracks.Songs;
        Assert.True(songs.Count >= 3);
        Assert.Equal(songs.Count, songs.Select(s => s.Bpm).Distinct().Count());
        // A key is the tonic within its octave, plus 12 for minor: tonic 57 in minor gives 9 + 12
        // = 21, and 60 in major gives 0.
        Assert.Equal(songs.Count, songs.Select(s => s.Tonic % 12 + (s.Minor ? 12 : 0)).Distinct().Count());
        Assert.Same(MusicTracks.Track(0), MusicTracks.Tracks[0]);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_is_whole_bars_long_stays_in_range_and_loops_without_a_click(int i)
    {
        var song = MusicTracks.Songs[i];
        var s = MusicTracks.Track(i).samples;
        // Samples over rate give seconds, and tempo over 60 gives beats a second. At 120 beats a
        // minute, 32 beats last 16 s.
        float beats = s.Length / (float)MusicTracks.Rate * song.Bpm / 60f;
        Assert.Equal(32f, beats, 1);
        Assert.DoesNotContain(s, float.IsNaN);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 1f);
        // Playback jumps from the last sample to the first, and a large step there would be heard
        // as a click.
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.05f, $"seam {s[0]} -> {s[^1]}");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_has_a_beat_at_its_tempo_a_bass_and_a_melody_above_it(int i)
    {
        var song = MusicTracks.Songs[i];
        var s = MusicTracks.Track(i).samples;
        int rate = MusicTracks.Rate;

        // Loudness every 10 ms; it repeats every beat far more than at a lag off the beat.
        int hop = rate / 100;
        var env = Enumerable.Range(0, s.Length / hop).Select(k => MathF.Sqrt(Enumerable.Range(k * hop, hop).Average(j => s[j] * s[j]))).ToArray();
        float mean = env.Average();
        // The mean is taken off first, since a steady level would otherwise correlate at any lag.
        float Corr(int lag) => Enumerable.Range(0, env.Length - lag).Average(k => (env[k] - mean) * (env[k + lag] - mean));
        // The lag counts steps of 10 ms: at 120 beats a minute a beat is 0.5 s, so 50, and the
        // off-beat lag is 18.
        int beatLag = (int)MathF.Round(60f / song.Bpm * 100f);
        Assert.True(Corr(beatLag) > 2f * Corr((int)(beatLag * 0.37f)), $"beat {Corr(beatLag)} vs off-beat {Corr((int)(beatLag * 0.37f))}");

        // A low band (below about 150 Hz) and a band where the melody sings (about 0.5 to 2 kHz) both carry energy.
        float Band(float lo, float hi)
        {
            float aLo = 1 - MathF.Exp(-2 * MathF.PI * lo / rate), aHi = 1 - MathF.Exp(-2 * MathF.PI * hi / rate);
            float l = 0, h = 0, e = 0;
            // Two one-pole low-pass filters run side by side. Their difference keeps roughly what
            // lies between lo and hi, and its mean square is the band's energy.
            foreach (var x in s) { l += (x - l) * aLo; h += (x - h) * aHi; float band = h - l; e += band * band; }
            return e / s.Length;
        }
        float total = s.Average(x => x * x);
        // The threshold is a share of the track's own energy, so its overall loudness does not
        // matter.
        Assert.True(Band(30, 150) > 0.05f * total, "a bass line");
        Assert.True(Band(500, 2000) > 0.05f * total, "a melody");
    }
}
