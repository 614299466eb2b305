/*
 * Checks the sounds that Sounds makes in code, and their conversion to WAV bytes by Wav.Encode.
 * The clips are tested sample by sample for level, length and clean looping, and the encoder on a
 * tiny clip with awkward values.
 */
using System.Buffers.Binary;
using Coachline.Desktop.Audio;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Desktop;

public class SoundTests
{
    public static TheoryData<string> Clips => new() { "EngineHum", "Horn", "Click", "Door", "Coin", "Error", "Music", "Rain", "TrainHorn" };

    /// <summary>
    /// Clips are found by property name through reflection, so renaming one in Sounds breaks these
    /// tests at run time and not at compile time.
    /// </summary>
    static AudioClip Clip(string name) => (AudioClip)typeof(Sounds).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_is_audible_and_never_clips(string name)
    {
        var c = Clip(name);
        Assert.Same(c, Clip(name)); // made once
        Assert.True(c.length is > 0.02f and < 10f, $"{name} lasts {c.length} s");
        float peak = c.samples.Max(MathF.Abs);
        Assert.True(peak <= 1f && peak > 0.05f, $"{name} peaks at {peak}");
        Assert.DoesNotContain(c.samples, float.IsNaN);
    }

    [Theory]
    [InlineData("EngineHum")]
    [InlineData("Music")]
    [InlineData("Rain")]
    public void Looping_sounds_join_without_a_jump(string name)
    {
        // A loop plays the first sample straight after the last, and a large step there would be
        // heard as a click.
        var s = Clip(name).samples;
        // The step across the seam is no bigger than the biggest step inside the clip.
        float seam = MathF.Abs(s[0] - s[^1]);
        float maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= maxStep, $"{name}: seam {seam}, largest step {maxStep}");
    }

    [Fact]
    public void Clips_become_16_bit_wav_with_a_correct_header()
    {
        // Samples scale by 32767: 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767. The
        // value 2 is held at full scale and NaN becomes silence.
        var clip = new AudioClip("t", [0f, 0.5f, -1f, 2f, float.NaN], 22050);
        var wav = Wav.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The size at offset 4 leaves out the first eight bytes. Offset 24 holds the sample rate,
        // and offset 40 the data size, five samples of two bytes.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var pcm = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0 }, pcm);
    }
}
