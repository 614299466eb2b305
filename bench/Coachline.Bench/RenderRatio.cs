using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Coachline.Bench;

/// <summary>
/// `render-ratio [--size WxH] [--runs N]`: the city frame against the limit program, interleaved in
/// one sitting. Each run is a fresh game with --bench, driving the city (free drive, throttle held),
/// then a fresh <see cref="RenderLimit"/> window with the triangles and draws the game's 3D pass sent;
/// both in the same display, at the same size. Prints each run with the load average, then the
/// medians and their ratio. Needs a display (under a headless server: xvfb-run).
/// </summary>
public static partial class RenderRatio
{
    /// <summary>What the game is given: the free-drive button pressed, then the throttle held to the end.</summary>
    public const string CityInput = "hold=JobPanel/FreeDrive@10-11,W@40-719";

    public static int Run(string[] args)
    {
        string size = "1280x720";
        int runs = 5;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--size") size = args[i + 1];
            else if (args[i] == "--runs") runs = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
            else { Console.Error.WriteLine($"render-ratio: unknown option {args[i]}"); return 2; }
        }
        var game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Coachline.Desktop.exe" : "Coachline.Desktop");
        var self = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Coachline.Bench.exe" : "Coachline.Bench");
        var gameMs = new List<double>(); var gameP95 = new List<double>(); var limitMs = new List<double>(); var limitP95 = new List<double>();
        Console.WriteLine($"render-ratio: city against the limit program at {size}, {runs} interleaved runs");
        for (int r = 1; r <= runs; r++)
        {
            var home = Directory.CreateTempSubdirectory("coachline-bench-");
            try
            {
                // A player who has seen the key help: the frame is the street, not the help over it.
                File.WriteAllText(Path.Combine(home.FullName, "prefs.json"), "{\"version\":1,\"ints\":{\"keyHelpSeen\":1}}");
                string load0 = Load();
                var g = Launch(game, home.FullName, "--scene", "3", "--bench", "--size", size, "--windowed", "--prefs", Path.Combine(home.FullName, "prefs.json"), "--input", CityInput);
                var frame = FrameLine().Match(g);
                var pass = PassLine().Match(g);
                if (!frame.Success || !pass.Success) { Console.Error.WriteLine($"render-ratio: the game printed no bench figures:\n{g}"); return 1; }
                string load1 = Load();
                var l = Launch(self, home.FullName, "limit-window", "--size", size, "--triangles", pass.Groups[2].Value, "--draws", pass.Groups[1].Value);
                var lim = LimitLine().Match(l);
                if (!lim.Success) { Console.Error.WriteLine($"render-ratio: the limit program printed no figures:\n{l}"); return 1; }
                double gm = D(frame.Groups[1]), gp = D(frame.Groups[2]), lm = D(lim.Groups[1]), lp = D(lim.Groups[2]);
                gameMs.Add(gm); gameP95.Add(gp); limitMs.Add(lm); limitP95.Add(lp);
                Console.WriteLine(FormattableString.Invariant(
                    $"run {r}: city {gm:0.00} / {gp:0.00} ms (load {load0}), limit {lm:0.00} / {lp:0.00} ms (load {load1}), {pass.Groups[2].Value} triangles in {pass.Groups[1].Value} draws, ratio {gm / lm:0.00}"));
            }
            finally { home.Delete(recursive: true); }
        }
        double Med(List<double> v) { var s = v.Order().ToArray(); return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2; }
        Console.WriteLine(FormattableString.Invariant(
            $"medians of {runs}: city {Med(gameMs):0.00} ms (p95 {Med(gameP95):0.00}), limit {Med(limitMs):0.00} ms (p95 {Med(limitP95):0.00}), city / limit {Med(gameMs) / Med(limitMs):0.00}x"));
        return 0;
    }

    static double D(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    /// <summary>Runs a child with its own settings, log and screenshot folders; returns what it printed.</summary>
    static string Launch(string exe, string home, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = psi.Environment["XDG_STATE_HOME"] = psi.Environment["XDG_DATA_HOME"] = home;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{exe} did not start");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + err.Result;
    }

    [GeneratedRegex(@"^frame\s+median\s+([\d.]+) ms\s+p95\s+([\d.]+) ms", RegexOptions.Multiline)]
    private static partial Regex FrameLine();
    [GeneratedRegex(@"^3D pass: (\d+) draws, (\d+) triangles", RegexOptions.Multiline)]
    private static partial Regex PassLine();
    [GeneratedRegex(@"frame median ([\d.]+) ms p95 ([\d.]+) ms")]
    private static partial Regex LimitLine();
}
