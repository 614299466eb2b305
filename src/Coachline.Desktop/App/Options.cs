/*
 * Turns the command line into an immutable set of run settings, or throws OptionsException with a
 * message meant for the user. Parse walks the arguments from left to right, and an option that
 * passes its checks replaces the record with a changed copy. Scale, WindowSize and Positive turn
 * text into numbers within their limits, while other checks sit in the option's own case. Rules
 * that depend on a second option being absent or present are mostly left until the loop is over.
 * FrameLimit then combines several settings into the length of the run.
 */
using System.Globalization;

namespace Coachline.Desktop.App;

/// <summary>A command line that cannot be run; the message says what to change.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    /// <summary>A build index ("3") or a scene name ("proving-ground"); null starts on the splash.</summary>
    public string? Scene { get; init; }
    /// <summary>Run this many frames, then exit.</summary>
    public int? Frames { get; init; }
    /// <summary>Save the last frame as PNG here.</summary>
    public string? Screenshot { get; init; }
    /// <summary>
    /// Megabytes of system memory to report to the game. Parse stores 1 or more; null makes
    /// PlatformBridge.OverrideMemoryMb do nothing.
    /// </summary>
    public int? MemoryMb { get; init; }
    /// <summary>
    /// With null, PlatformBridge.OpenPreferences lets the store choose its own file.
    /// </summary>
    public string? PrefsPath { get; init; }
    /// <summary>True fullscreen, false windowed, null the default (windowed).</summary>
    public bool? Fullscreen { get; init; }
    /// <summary>
    /// Parse refuses this together with Frames, because a benchmark takes its length from
    /// BenchWarmup and BenchFrames.
    /// </summary>
    public bool Bench { get; init; }
    /// <summary>
    /// Only a flag: Parse goes on reading, so a bad option after --help still throws.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>Shows every banner and opens the full-screen advert at once (to look at them).</summary>
    public bool DemoAds { get; init; }
    /// <summary>Checks that a saved screenshot is not blank instead of running the game.</summary>
    public string? CheckImage { get; init; }
    /// <summary>Fraction of the window's resolution the 3D image is drawn at, set once the scene has loaded.</summary>
    public float? RenderScale { get; init; }
    /// <summary>Quality preset 0 (Low) .. 3 (Ultra), set once the scene has loaded.</summary>
    public int? Quality { get; init; }
    /// <summary>Timed key presses, layout changes and UI holds to play.</summary>
    public InputScript? Input { get; init; }
    /// <summary>Window size in pixels; null the default 1280 x 720.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>
    /// Both ends are allowed. Usage repeats these numbers as plain text, so change them together.
    /// </summary>
    public const float MinRenderScale = 0.25f, MaxRenderScale = 1f;
    /// <summary>
    /// Inclusive limits that WindowSize applies to width and height separately: 480x4320 passes,
    /// 479x270 does not.
    /// </summary>
    public const int MinWidth = 480, MinHeight = 270, MaxWidth = 7680, MaxHeight = 4320;

    /// <summary>Frames run before --bench starts measuring (by default), and frames it measures.</summary>
    public const int DefaultBenchWarmup = 120, BenchFrames = 600;
    /// <summary>
    /// Frames --bench runs before it measures: longer for what takes a while to build up, such as rain,
    /// whose stages come a second apart while a fast frame is a few milliseconds.
    /// </summary>
    public int BenchWarmup { get; init; } = DefaultBenchWarmup;
    /// <summary>Frames run when --screenshot is given without --frames.</summary>
    public const int DefaultScreenshotFrames = 120;

    /// <summary>
    /// Number of frames to run, or null for no limit. An explicit Frames wins, then Bench, then
    /// Screenshot. For example, --bench alone gives 120 + 600 = 720, --bench with --bench-warmup
    /// 300 gives 900, and --screenshot alone gives 120; --bench with --screenshot stays at 720.
    /// </summary>
    public int? FrameLimit => Frames ?? (Bench ? BenchWarmup + BenchFrames : Screenshot != null ? DefaultScreenshotFrames : null);

    /// <summary>
    /// Nothing is interpolated here, so limits and defaults such as 0.25, 480x270 and 120 must be
    /// edited by hand when their constants change. The closing quotes set how much indentation is
    /// stripped from the lines.
    /// </summary>
    public const string Usage = """
        Usage: Coachline [options]
          --scene N|NAME       start in build index N (0 splash .. 5) or a named scene:
                               proving-ground (a test track), ui-gallery (every kind of UI element),
                       city-dusk (the city eight minutes on: lamps and windows lit)
          --frames N           run N frames, then exit
          --screenshot PATH    save the last frame as PNG (with --frames; 120 frames if not given)
          --memory-mb N        report N MB of system memory to the game
          --prefs PATH         keep the preferences in this file
          --windowed           start in a window (default)
          --fullscreen         start fullscreen (F11 toggles)
          --bench              measure frame, simulation and render times, print them, exit
          --bench-warmup N     frames --bench runs before it measures (default 120)
          --demo-ads           show every banner and the full-screen advert
          --size WxH           window size in pixels (480x270 .. 7680x4320; default 1280x720)
          --render-scale F     draw the 3D image at F (0.25 .. 1) of the window's resolution
          --quality N          quality preset 0 Low, 1 Medium, 2 High, 3 Ultra
          --input SCRIPT       play timed inputs; comma-separated steps, frames counted from 0:
                                 W@30-200                key W held from frame 30 to 200
                                 C@220                   key C tapped at frame 220
                                 mode=SteeringWheel@0    on-screen driving layout (or TouchButtons)
                                 hold=KovCanvas/Throttle@10-100   press and hold a UI element by path
                                 tap=JobPanel/Level1@40  a click shorter than a frame on an element
                                 shown=JobPanel/Level1/Glow@45    fail unless the element shows then
                                 drag=640:300>340:300@100-130     drag the mouse between window points
                               keys by name, any case: A..Z, Digit0..9, Space, Enter, Up, F1..
                               (use --frames for the same frame lengths on every machine)
          --check-image PATH   exit 0 if the PNG at PATH is a real picture, 1 if blank or missing
          --help               show this text
        Coachline --preview [...] opens the renderer alone on demo scenes (see Render/RenderPreview.cs).
        Keys: F1 every key on one page (driving scenes), F11 fullscreen, F12 screenshot to the data folder;
        every on-screen button has a key, and Tab, the arrows and Enter work the buttons of any screen.
        """;

    /// <summary>
    /// Reads the arguments in order and stops with OptionsException at the first one it cannot
    /// accept. An empty list gives the defaults. When an option that takes a value is repeated, the
    /// later value replaces the earlier one, except for --input, which is refused the second time.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first equals sign splits, so a value may contain more of them:
            // "--input=mode=SteeringWheel@0" becomes the name "--input" and the value
            // "mode=SteeringWheel@0". Requiring a position above 2 leaves "--=x" whole, and it
            // ends up as an unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // Gives the current option's value, from after the equals sign or from the next
            // argument. The second way moves the loop's own index, so call it once per option;
            // another call would swallow the argument after that.
            string Value()
            {
                // This may be an empty string, as in "--scene=", which is why the cases check for
                // empty text themselves.
                if (inline != null) return inline;
                // A following "--" means the value was forgotten. One dash is let through, so
                // "--frames -5" reaches Positive and gets the message about its range. A value
                // that does begin with two dashes can still be given with an equals sign.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{name} needs a value");
                return args[++i];
            }
            // Refuses "--bench=1". Written as "--bench 1", the 1 is read as the next argument and
            // fails as an unknown option.
            void NoValue() { if (inline != null) throw new OptionsException($"{name} takes no value"); }

            switch (name)
            {
                case "--scene":
                    var scene = Value().Trim();
                    if (scene.Length == 0) throw new OptionsException("--scene needs a build index or a scene name");
                    // A negative number would otherwise pass as a scene name and fail later with a
                    // less helpful message. Whether an index or name exists is not checked here.
                    if (scene.StartsWith('-') && int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                        throw new OptionsException($"--scene: {scene} is not a build index (0 or more)");
                    o = o with { Scene = scene };
                    break;
                case "--frames": o = o with { Frames = Positive(name, Value()) }; break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot)) throw new OptionsException("--screenshot needs a file path");
                    // Only the ending is checked, in any letter case; the path itself is not
                    // touched during parsing.
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new OptionsException($"--screenshot: {shot} must end in .png");
                    o = o with { Screenshot = shot };
                    break;
                case "--memory-mb": o = o with { MemoryMb = Positive(name, Value()) }; break;
                case "--prefs":
                    var prefs = Value();
                    if (string.IsNullOrWhiteSpace(prefs)) throw new OptionsException("--prefs needs a file path");
                    o = o with { PrefsPath = prefs };
                    break;
                case "--windowed":
                    NoValue();
                    // Fullscreen stays null until one of the two switches is seen, so a clash is
                    // found whichever comes first, and repeating the same switch does no harm.
                    if (o.Fullscreen == true) throw new OptionsException("--windowed and --fullscreen cannot both be given");
                    o = o with { Fullscreen = false };
                    break;
                case "--fullscreen":
                    NoValue();
                    if (o.Fullscreen == false) throw new OptionsException("--windowed and --fullscreen cannot both be given");
                    o = o with { Fullscreen = true };
                    break;
                case "--bench": NoValue(); o = o with { Bench = true }; break;
                case "--bench-warmup": o = o with { BenchWarmup = Positive(name, Value()) }; break;
                case "--demo-ads": NoValue(); o = o with { DemoAds = true }; break;
                case "--help" or "-h" or "-?": o = o with { Help = true }; break;
                case "--check-image":
                    var img = Value();
                    if (string.IsNullOrWhiteSpace(img)) throw new OptionsException("--check-image needs a file path");
                    o = o with { CheckImage = img };
                    break;
                case "--size": o = o with { Size = WindowSize(Value()) }; break;
                case "--render-scale": o = o with { RenderScale = Scale(Value()) }; break;
                case "--quality":
                    var q = Value();
                    // Text that is no number and a number outside 0 to 3 share one message, since
                    // the list of presets answers both.
                    if (!int.TryParse(q, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level is < 0 or > 3)
                        throw new OptionsException($"--quality: \"{q}\" is not a preset (0 Low, 1 Medium, 2 High, 3 Ultra)");
                    o = o with { Quality = level };
                    break;
                case "--input":
                    // Scripts are not merged, so a second one would silently drop the steps of the
                    // first.
                    if (o.Input != null) throw new OptionsException("--input is given twice; put every step in one script");
                    o = o with { Input = InputScript.Parse(Value()) };
                    break;
                default:
                    // Shows the argument as typed, including any "=value" part. Stray words land
                    // here too, such as a scene name given without --scene.
                    throw new OptionsException($"unknown option {arg} (see --help)");
            }
        }
        // Checked after the loop because --bench may come after --bench-warmup on the command
        // line.
        if (o.BenchWarmup != DefaultBenchWarmup && !o.Bench) throw new OptionsException("--bench-warmup goes with --bench");
        // FrameLimit prefers Frames, so without this check --frames 100 would end the run before
        // the 120 warm-up frames are over.
        if (o.Bench && o.Frames != null) throw new OptionsException("--bench runs its own number of frames; leave out --frames");
        // A step that would start after the run has ended is a mistake in the script or in --frames.
        if (o.Input != null && o.FrameLimit is { } limit && o.Input.LastStart >= limit)
            throw new OptionsException($"--input: a step starts at frame {o.Input.LastStart}, but the run ends after frame {limit - 1}");
        return o;
    }

    /// <summary>
    /// Reads a number with a decimal point whatever the system's language, and throws unless it
    /// lies within the render scale limits.
    /// </summary>
    static float Scale(string text)
    {
        // The finite check matters for "NaN", which parses as a float and would slip through the
        // range test below, because comparisons with NaN are false.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new OptionsException($"--render-scale: \"{text}\" is not a number (e.g. 0.5)");
        // The message is formatted invariantly so that it shows 0.25 with a point, the way the
        // option must be typed.
        if (v < MinRenderScale || v > MaxRenderScale)
            throw new OptionsException(FormattableString.Invariant($"--render-scale: must be {MinRenderScale} .. {MaxRenderScale}, not {v}"));
        return v;
    }

    /// <summary>
    /// Reads "800x450" as (800, 450), with a small or capital x between the numbers.
    /// </summary>
    static (int, int) WindowSize(string text)
    {
        var parts = text.Trim().Split('x', 'X');
        // Exactly two parts are needed, so "800x450x2" fails. NumberStyles.None takes digits only:
        // a sign or a space around the x, as in "800 x 450", is refused, as is a number too large
        // for an int.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            throw new OptionsException($"--size: \"{text}\" is not a size; write WIDTHxHEIGHT, e.g. 800x450");
        // Reached only with two valid numbers, so the message can repeat the size as it was
        // understood.
        if (w < MinWidth || h < MinHeight || w > MaxWidth || h > MaxHeight)
            throw new OptionsException($"--size: {w}x{h} is outside {MinWidth}x{MinHeight} .. {MaxWidth}x{MaxHeight}");
        return (w, h);
    }

    /// <summary>
    /// Shared by the options that count something; the name is passed in only to begin the error
    /// message.
    /// </summary>
    static int Positive(string name, string text)
    {
        // A sign is accepted here so that "-5" gets the clearer message about the range below.
        // "1.5" and numbers beyond the int range, such as 3000000000, are reported as not whole.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new OptionsException($"{name}: \"{text}\" is not a whole number");
        if (v <= 0) throw new OptionsException($"{name}: must be 1 or more, not {v}");
        return v;
    }
}
