/*
 * Checks that a clip whose samples come from a worker function knows its length beforehand, using
 * a gate to hold the worker back until the test opens it.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

public class AudioClipTests
{
    [Fact]
    public void A_clip_made_on_a_worker_knows_its_length_at_once_and_gives_its_samples_when_made()
    {
        using var gate = new ManualResetEventSlim();
        var clip = new AudioClip("song", 44100, 22050, () => { gate.Wait(); return Enumerable.Range(0, 44100).Select(i => i / 44100f).ToArray(); });
        // 44100 samples at 22050 per second last 2 s.
        Assert.Equal(2f, clip.length);
        Assert.False(clip.IsReady);
        gate.Set();
        Assert.Equal(44100, clip.samples.Length); // waits for the worker
        Assert.True(clip.IsReady);
        Assert.Equal(0.5f, clip.samples[22050]);
    }
}
