using System.Diagnostics;
using System.Runtime.CompilerServices;
using Coachline.Desktop.App;
using Xunit;

namespace Coachline.Tests.Rendering;

/// <summary>
/// The real executable draws a fixed frame (every frame 1/60 s, the same inputs) and its screenshot is
/// held against the saved one in Reference/: the city while the bus drives off in free drive, by day
/// and at dusk with its lamps and windows lit, and the renderer's own check street at dusk. Work on the renderer's speed must not change the picture
/// beyond rounding. When a picture changes on purpose (new content in the city, a new look), run
/// <c>COACHLINE_REFRESH_PICTURES=1 dotnet test --filter RenderedImageTests</c>, look at the new files
/// and commit them.
/// </summary>
public class RenderedImageTests
{
    /// <summary>A channel may move this much before its pixel counts as changed (rounding, filtering order).</summary>
    const int ChannelTolerance = 8;
    /// <summary>Share of the pixels that may change by more than the tolerance (an edge shifted by a rounding).</summary>
    const double MaxChangedShare = 0.0005;
    const double MaxMeanChannel = 0.25;

    static readonly (string name, string arguments)[] Frames =
    [
        ("city-drive", "--scene 3 --frames 180 --input hold=JobPanel/FreeDrive@1-2,W@10-179"),
        ("render-check", "--scene render-check --frames 60"),
        ("city-dusk", "--scene city-dusk --frames 180 --input hold=JobPanel/FreeDrive@1-2,W@10-179"),
    ];

    [Fact]
    public async Task Frames_match_the_saved_pictures()
    {
        // The runs go side by side: most of each is starting up and loading.
        var faults = (await Task.WhenAll(Frames.Select(f => Task.Run(() => Check(f.name, f.arguments))))).Where(r => r != null).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Scenery whose engine arrays went once it was on the GPU, then hidden, shown again and joined by a
    /// late block in its closed batch's cell, draws exactly as the same scenery kept whole.
    /// </summary>
    [Fact]
    public async Task Released_scenery_draws_as_the_same_scenery_kept_whole()
    {
        var shots = await Task.WhenAll(new[] { "render-check", "render-check-kept" }.Select(n => Task.Run(() => Shoot(n, $"--scene {n} --frames 60"))));
        foreach (var (shot, fault) in shots) Assert.True(shot != null, fault);
        var diff = ImageDiff.ComparePngs(shots[1].shot!, shots[0].shot!, ChannelTolerance);
        Assert.True(diff.DifferingShare <= MaxChangedShare && diff.MeanChannel <= MaxMeanChannel, $"released against kept: {diff}; the frames are at {shots[0].shot} and {shots[1].shot}");
    }

    /// <summary>Null when the frame matches; else what is wrong.</summary>
    static string? Check(string name, string arguments)
    {
        var reference = Path.Combine(SourceFolder(), "Reference", name + ".png");
        if (!File.Exists(reference)) return $"{name}: no saved picture at {reference}";
        var (shot, fault) = Shoot(name, arguments);
        if (shot == null) return fault;

        if (Environment.GetEnvironmentVariable("COACHLINE_REFRESH_PICTURES") == "1")
        {
            File.Copy(shot, reference, overwrite: true);
            return null;
        }
        var diff = ImageDiff.ComparePngs(reference, shot, ChannelTolerance);
        if (diff.DifferingShare > MaxChangedShare || diff.MeanChannel > MaxMeanChannel)
            return $"{name}: {diff}; the new frame is kept at {shot} (see the class comment to refresh the saved one)";
        Directory.Delete(Path.GetDirectoryName(shot)!, recursive: true);
        return null;
    }

    /// <summary>Runs the game for a frame in a folder of its own; the screenshot's path, or what went wrong.</summary>
    static (string? shot, string? fault) Shoot(string name, string arguments)
    {
        var work = Directory.CreateTempSubdirectory("coachline-picture-");
        var shot = Path.Combine(work.FullName, name + ".png");
        // A player who has seen the key help: the picture is of the street, not of the help over it.
        File.WriteAllText(Path.Combine(work.FullName, "prefs.json"), "{\"version\":1,\"ints\":{\"keyHelpSeen\":1}}");
        var output = RunGame(work.FullName, $"{arguments} --size 1280x720 --windowed --screenshot {shot} --prefs {Path.Combine(work.FullName, "prefs.json")}");
        return File.Exists(shot) ? (shot, null) : (null, $"{name}: the game saved no screenshot:\n{output}");
    }

    static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    /// <summary>Runs the desktop build next to the tests, under a virtual display when there is no display.</summary>
    static string RunGame(string home, string arguments)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Coachline.Desktop.exe" : "Coachline.Desktop");
        if (!File.Exists(exe)) return $"no game executable at {exe}";
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) || OperatingSystem.IsWindows();
        var psi = hasDisplay
            ? new ProcessStartInfo(exe)
            : new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", exe]);
        foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        // Log, screenshots and settings of the run stay in its own folder.
        psi.Environment["XDG_CONFIG_HOME"] = psi.Environment["XDG_STATE_HOME"] = psi.Environment["XDG_DATA_HOME"] = home;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            return "the game did not finish its frames within three minutes";
        }
        return stdout.Result + stderr.Result;
    }
}
