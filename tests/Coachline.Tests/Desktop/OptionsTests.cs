/*
 * Checks how Options.Parse turns a command line into settings, and that a bad one ends in an
 * OptionsException whose message names the problem. Options left out stay null or false, and
 * FrameLimit is worked out from the others: from --frames, --screenshot or --bench.
 */
using Coachline.Desktop.App;
using Xunit;

namespace Coachline.Tests.Desktop;

public class OptionsTests
{
    [Fact]
    public void No_arguments_start_windowed_on_the_splash_without_a_frame_limit()
    {
        var o = Options.Parse([]);
        Assert.Null(o.Scene);
        // Null means neither window option was given, which differs from the false that --windowed
        // sets.
        Assert.Null(o.Fullscreen);
        Assert.Null(o.FrameLimit);
        Assert.False(o.Bench);
    }

    [Fact]
    public void Every_option_is_read_in_either_spelling()
    {
        // Values come either as the next argument or after an equals sign, and both forms are
        // mixed in one line.
        var o = Options.Parse(["--scene", "proving-ground", "--frames=300", "--screenshot", "out/smoke.png", "--memory-mb", "2000", "--prefs=/tmp/p.json", "--windowed"]);
        Assert.Equal("proving-ground", o.Scene);
        Assert.Equal(300, o.Frames);
        Assert.Equal(300, o.FrameLimit);
        Assert.Equal("out/smoke.png", o.Screenshot);
        Assert.Equal(2000, o.MemoryMb);
        Assert.Equal("/tmp/p.json", o.PrefsPath);
        Assert.False(o.Fullscreen);
    }

    [Fact]
    public void A_screenshot_without_frames_and_a_bench_both_end_on_their_own()
    {
        Assert.Equal(Options.DefaultScreenshotFrames, Options.Parse(["--screenshot", "a.png"]).FrameLimit);
        // A bench runs its warmup and then the measured frames, so the limit is their sum.
        // --bench-warmup replaces only the first part, which is why --frames is refused beside
        // --bench.
        Assert.Equal(Options.DefaultBenchWarmup + Options.BenchFrames, Options.Parse(["--bench"]).FrameLimit);
        Assert.Equal(600 + Options.BenchFrames, Options.Parse(["--bench", "--bench-warmup", "600"]).FrameLimit);
    }

    /// <summary>
    /// An argument that starts with two dashes is never taken as a value, so "--frames --bench"
    /// lacks one. A single dash is taken, and "-512" then fails on its range. The window options
    /// are tried in both orders because the clash must not depend on which comes first. A number
    /// too large for the type is reported as not whole, without an overflow error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--bench" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "\"ten\" is not a whole number")]
    [InlineData(new[] { "--frames", "0" }, "must be 1 or more")]
    [InlineData(new[] { "--memory-mb", "-512" }, "must be 1 or more")]
    [InlineData(new[] { "--memory-mb", "99999999999" }, "is not a whole number")]
    [InlineData(new[] { "--scene", "-1" }, "is not a build index")]
    [InlineData(new[] { "--scene", " " }, "needs a build index or a scene name")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "must end in .png")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "cannot both be given")]
    [InlineData(new[] { "--fullscreen", "--windowed" }, "cannot both be given")]
    [InlineData(new[] { "--bench", "--frames", "5" }, "leave out --frames")]
    [InlineData(new[] { "--bench=yes" }, "--bench takes no value")]
    [InlineData(new[] { "--bench-warmup", "600" }, "goes with --bench")]
    [InlineData(new[] { "--bench", "--bench-warmup", "0" }, "must be 1 or more")]
    [InlineData(new[] { "--fps", "60" }, "unknown option --fps")]
    [InlineData(new[] { "scene" }, "unknown option scene")]
    public void Bad_command_lines_say_what_is_wrong(string[] args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_usage_lists_every_option()
    {
        foreach (var opt in new[] { "--scene", "--frames", "--screenshot", "--memory-mb", "--prefs", "--windowed", "--fullscreen", "--bench", "--bench-warmup", "--help" })
            Assert.Contains(opt, Options.Usage);
    }
}
