using Coachline.Desktop.Render;
using Xunit;

namespace Coachline.Tests.Rendering;

public class UploadScratchTests
{
    [Fact]
    public void A_trim_gives_back_what_the_load_needed_and_keeps_what_the_frames_since_used()
    {
        var s = new UploadScratch();
        s.Vertices(200_000);
        s.Indices(600_000);
        long loaded = s.Bytes;
        s.Trim();
        // The load's sizes were asked for since the last trim, so the first trim keeps them...
        Assert.Equal(loaded, s.Bytes);

        // ...and the next one, after frames that only merged a few thousand vertices, does not.
        var frame = s.Vertices(5_000);
        Assert.True(frame.Length >= 200_000);
        s.Trim();
        Assert.True(s.Bytes < loaded / 10, $"{s.Bytes} bytes kept of {loaded}");
        Assert.True(s.Vertices(5_000).Length >= 5_000);

        // A buffer in steady use keeps its size from trim to trim.
        int before = s.Vertices(5_000).Length;
        s.Trim();
        Assert.Same(s.Vertices(10), s.Vertices(5_000));
        Assert.Equal(before, s.Vertices(5_000).Length);

        // Released, nothing big is kept, and the buffers still serve.
        s.Vertices(200_000);
        s.Release();
        Assert.True(s.Bytes < loaded / 10);
        Assert.True(s.Vertices(3).Length >= 3);
    }
}
