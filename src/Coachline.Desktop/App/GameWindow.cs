using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Coachline.Desktop.Ads;
using Coachline.Desktop.Audio;
using Coachline.Desktop.Render;
using Coachline.Desktop.Ui;
using Coachline.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Coachline.Desktop.App;

/// <summary>
/// The game in a window: reads input into the engine, runs the frame, draws the scene, the UI and
/// the adverts, and plays the audio. One thread, one loop.
/// </summary>
public sealed class GameWindow
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    const string Title = "Coachline";
    const double FixedFrame = 1.0 / 60.0;
    const int MinimisedFps = 15;

    readonly Options _o;
    readonly TextWriter _out, _err;
    GameSession _session = null!;
    Runtime _rt = null!;
    UiRenderer _ui = null!;
    HouseAds _ads = null!;
    MouseCursor _cursor = MouseCursor.Default;
    int _appliedFps = int.MinValue;
    /// <summary>A message for the player shown over the game for its first seconds (progress that will not be saved).</summary>
    string? _notice;
    const double NoticeSeconds = 10;

    GameWindow(Options o, TextWriter stdout, TextWriter stderr) { _o = o; _out = stdout; _err = stderr; }

    public static int Run(Options o, TextWriter stdout, TextWriter stderr) => new GameWindow(o, stdout, stderr).Run();

    int Run()
    {
        if (Startup.DisplayProblem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()) is { } noDisplay)
        {
            _err.WriteLine(noDisplay);
            return 2;
        }

        // Before anything is opened or locked: raylib cannot recover from a window that fails to open.
        if (!DisplayProbe.WindowCanOpen(TimeSpan.FromSeconds(20)))
        {
            _err.WriteLine(Startup.NoDisplayMessage);
            return 2;
        }

        var prefs = PlatformBridge.OpenPreferences(_o.PrefsPath, out var prefsNotice);
        try { return Run(prefs, prefsNotice); }
        finally { PlatformBridge.Close(prefs); }
    }

    int Run(IPreferenceStore prefs, string? prefsNotice)
    {
        _session = new GameSession(prefs);
        PlatformBridge.OverrideMemoryMb(_o.MemoryMb);
        _rt = _session.Runtime;
        _rt.Log.AddSink(line => _err.WriteLine(line));
        using var logFile = PlatformBridge.OpenLogFile(_rt.Log);
        PlatformBridge.AttachPreferenceLog(prefs, _rt.Log);
        if (prefsNotice != null) { _rt.Log.Warning(prefsNotice); _notice = prefsNotice; }
        UiGallery.Register(_session.BuildList);
        RenderCheck.Register(_session.BuildList);
        var start = Startup.ResolveScene(_o.Scene, _session.BuildList);

        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (!_o.Bench && _o.FrameLimit == null) flags |= ConfigFlags.VSyncHint;
        if (SceneRenderer.WantsMsaa(_o.Quality ?? LaunchQuality(prefs))) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_o.Size?.Width ?? DefaultWidth, _o.Size?.Height ?? DefaultHeight, _notice != null ? Title + " (progress is not saved)" : Title);
        if (!Raylib.IsWindowReady())
        {
            RaylibLog.Flush(_rt.Log, toSinks: false);
            _err.WriteLine(Startup.NoDisplayMessage);
            return 2;
        }
        RaylibLog.Attach(_rt.Log);

        SceneRenderer? renderer = null;
        FontCache? fonts = null;
        AudioOut? audio = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            Raylib.SetWindowMinSize(480, 270);
            WindowIcon.Set();
            if (_o.Fullscreen == true) Raylib.ToggleBorderlessWindowed();
            PlatformBridge.ConnectOpener();

            fonts = new FontCache();
            if (fonts.RegularFile == null) _rt.Log.Info("ui: no TrueType font found; using the built-in font");
            _ui = new UiRenderer(fonts);
            _ads = new HouseAds(fonts);
            audio = new AudioOut(_rt.Log);
            renderer = new SceneRenderer();

            _rt.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            _rt.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            Startup.PrepareDirectStart(start);
            if (start.Index >= 0) _session.Load(start.Index); else _session.Load(start.Name);
            ApplyQualityOptions();
            if (_o.DemoAds) DemoAds();
            return Loop(renderer, audio, start.Name);
        }
        catch (Exception e) when (e is not OptionsException)
        {
            // Into the log file as well as the terminal: one line, the game closes cleanly.
            _rt.Log.Error($"Coachline stopped: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        finally
        {
            audio?.Dispose();
            renderer?.Dispose();
            _ui?.Dispose();
            fonts?.Dispose();
            Raylib.CloseWindow();
        }
    }

    int Loop(SceneRenderer renderer, AudioOut audio, string sceneName)
    {
        var clock = Stopwatch.StartNew();
        bool fixedStep = _o.Frames != null || (_o.Screenshot != null && !_o.Bench);
        int? limit = _o.FrameLimit;
        var bench = new FrameBreakdown();
        TimeSpan cpuAtStart = default;
        Span<double> parts = stackalloc double[Enum.GetValues<FramePart>().Length];
        double last = 0;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !PlatformBridge.QuitRequested)
        {
            double t0 = clock.Elapsed.TotalSeconds;
            double delta = fixedStep || frame == 0 ? FixedFrame : t0 - last;
            last = t0;
            bool lastFrame = limit is { } n && frame + 1 >= n;
            string? shot = lastFrame ? _o.Screenshot : null;

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) shot ??= Path.Combine(PlatformBridge.ScreenshotFolder, $"coachline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

            int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
            _rt.ScreenWidth = w; _rt.ScreenHeight = h;
            ReadInput(w, h, frame);
            _o.Input?.BeforeFrame(frame, _rt);
            // Minimised, the swap no longer waits for the display: a low cap keeps the game from spinning a core.
            ApplyFrameRate(fixedStep || _o.Bench ? 0 : Raylib.IsWindowMinimized() ? MinimisedFps : _rt.Clock.targetFrameRate);

            double t1 = clock.Elapsed.TotalSeconds;
            // The engine guards every script call; this catches a fault of the engine itself (a scene that fails to build, say) and plays on.
            Safely("frame", () => _session.Frame(delta));
            double t2 = clock.Elapsed.TotalSeconds;
            // The scene's own start-up ran in that frame and may have set its quality: the command line wins.
            if (frame == 0) ApplyQualityOptions();
            // A split bench frame waits for the GPU after each pass, so each part holds its pass's whole cost.
            bool split = _o.Bench && frame >= Options.BenchWarmup && bench.NextIsSplit;

            // A load at the end of the frame can change the screen size the scripts saw; draw at the real one.
            w = Math.Max(1, Raylib.GetScreenWidth()); h = Math.Max(1, Raylib.GetScreenHeight());
            _rt.ScreenWidth = w; _rt.ScreenHeight = h;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            double t3d = clock.Elapsed.TotalSeconds;
            Safely("scene", () => renderer.Draw(_rt, w, h));
            if (split) GlProcs.WaitForGpu();
            double tUi = clock.Elapsed.TotalSeconds;
            Safely("ui", () => _ui.Draw(_rt));
            if (split) GlProcs.WaitForGpu();
            double tAds = clock.Elapsed.TotalSeconds;
            var mouse = Raylib.GetMousePosition();
            Safely("adverts", () => _ads.Draw(AdService.Instance, _rt.Clock.realTime, mouse, w, h));
            if (split) GlProcs.WaitForGpu();
            double tUiEnd = clock.Elapsed.TotalSeconds;
            if (_notice != null && _rt.Clock.realTime < NoticeSeconds) Safely("notice", () => DrawNotice(_notice, w, h));
            UpdateCursor(mouse, w, h);
            if (shot != null) SaveScreenshot(shot);
            double tSwap = clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            double t3 = clock.Elapsed.TotalSeconds;

            Safely("audio", () => audio.Update(_rt));
            double t4 = clock.Elapsed.TotalSeconds;

            frame++;
            if (_o.Bench && frame == Options.BenchWarmup) cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (_o.Bench && frame > Options.BenchWarmup)
            {
                parts[(int)FramePart.Simulation] = (t2 - t1) * 1000;
                parts[(int)FramePart.Scene3D] = (tUi - t3d) * 1000;
                parts[(int)FramePart.Ui] = (tAds - tUi) * 1000;
                parts[(int)FramePart.Adverts] = (tUiEnd - tAds) * 1000;
                parts[(int)FramePart.Swap] = (t3 - tSwap) * 1000;
                parts[(int)FramePart.Audio] = (t4 - t3) * 1000;
                bench.Add(parts, (t4 - t0) * 1000, renderer.DrawCalls, renderer.TrianglesDrawn);
            }
            if (lastFrame) break;
        }
        if (_o.Bench && bench.PlainFrames > 0)
        {
            _out.WriteLine($"bench: scene {sceneName}, {bench.PlainFrames + bench.SplitFrames} frames after {Options.BenchWarmup} warm-up, {_rt.ScreenWidth}x{_rt.ScreenHeight}, quality {QualityPresets.Current}, render scale {QualityPresets.renderScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}, no frame cap");
            _out.Write(bench.Report());
            _out.WriteLine(FormattableString.Invariant($"bench: {1000 / FrameStats.Median(bench.FrameMs):0} frames per second at the median"));
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / (bench.PlainFrames + bench.SplitFrames);
            _out.WriteLine(FormattableString.Invariant($"bench: CPU time of all threads {cpuMs:0.0} ms a frame (a software rasteriser's work included; steadier than the frame time on a busy machine)"));
            if (PeakMemory.Megabytes() is { } peak) _out.WriteLine(FormattableString.Invariant($"bench: peak resident memory {peak:0} MB"));
            _out.WriteLine($"bench: renderer ({renderer.GpuName}): {renderer.Describe()}");
        }
        if (_o.Input is { Failures: > 0 } script)
        {
            _rt.Log.Error($"input: {script.Failures} step(s) of the script did not reach their element");
            return 1;
        }
        return 0;
    }

    void Safely(string what, Action a)
    {
        try { a(); }
        catch (Exception e) { _rt.Log.Error($"{what}: {e.GetType().Name}: {e.Message}"); }
    }

    void DrawNotice(string text, int w, int h)
    {
        float k = Ads.AdLayout.Scale(w, h), px = 20 * k;
        var fonts = _ui.Fonts;
        float tw = MathF.Min(fonts.Measure(text, px, false), w - 40 * k);
        var box = new Engine.Rect((w - tw) / 2 - 16 * k, h - 90 * k, tw + 32 * k, px * 2.2f);
        Draw2D.Rounded(box, 10 * k, new RlColor(24, 28, 36, 230));
        fonts.Draw(text, new Vector2(box.x + 16 * k, box.y + px * 0.6f), px, false, new RlColor(255, 214, 120, 255));
    }

    // ---- input ------------------------------------------------------------------------------

    void ReadInput(int w, int h, int frame)
    {
        var input = _rt.Input;
        foreach (var (key, from) in KeyMap.Keys)
        {
            bool held = _o.Input?.KeyHeld(key, frame) == true;
            foreach (var k in from) held |= Raylib.IsKeyDown(k);
            input.SetKey(key, held);
        }

        var mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        _ads.Pointer.Feed(input, AdService.Instance, mouse, pressed, down, w, h);
        input.Scroll += Raylib.GetMouseWheelMove();

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is < 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF)) continue;
            foreach (var ch in char.ConvertFromUtf32(c)) input.TypedText.Add(ch);
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            input.SetAxis(Engine.GamepadAxis.LeftX, KeyMap.Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX)));
            input.SetAxis(Engine.GamepadAxis.LeftY, KeyMap.Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY)));
            input.SetAxis(Engine.GamepadAxis.RightX, KeyMap.Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX)));
            input.SetAxis(Engine.GamepadAxis.RightY, KeyMap.Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY)));
            input.SetAxis(Engine.GamepadAxis.LeftTrigger, KeyMap.Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger)));
            input.SetAxis(Engine.GamepadAxis.RightTrigger, KeyMap.Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger)));
            foreach (var (button, from) in KeyMap.PadButtons) input.SetButton(button, Raylib.IsGamepadButtonDown(0, from));
        }
        else
        {
            foreach (Engine.GamepadAxis a in Enum.GetValues<Engine.GamepadAxis>()) input.SetAxis(a, 0);
            foreach (var (button, _) in KeyMap.PadButtons) input.SetButton(button, false);
        }
    }

    void UpdateCursor(Vector2 mouse, int w, int h)
    {
        var ads = AdService.Instance;
        bool hand = ads.InterstitialVisible ? AdLayout.Close(w, h).Contains(mouse) : _ui.PointerOverControl;
        var want = hand ? MouseCursor.PointingHand : MouseCursor.Default;
        if (want == _cursor) return;
        _cursor = want;
        Raylib.SetMouseCursor(want);
    }

    // ---- frame rate, quality, screenshots ---------------------------------------------------

    /// <summary>The game's target frame rate: -1 (or 0) follows the display's refresh; otherwise a cap.</summary>
    void ApplyFrameRate(int target)
    {
        int fps = target > 0 ? target : 0;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    /// <summary>The quality preset the game will apply at start: the stored one once chosen, else the engine's default.</summary>
    static int LaunchQuality(IPreferenceStore prefs) =>
        prefs.ReadInt("firstTime") == 1 ? Math.Clamp(prefs.ReadInt("QualityLevel"), 0, 3) : QualityPresets.Current;

    /// <summary>--quality and --render-scale, over whatever the game chose.</summary>
    void ApplyQualityOptions()
    {
        if (_o.Quality is { } q) QualityPresets.Set(q);
        if (_o.RenderScale is { } scale) QualityPresets.renderScale = scale;
    }

    void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive(); // what is batched must be on the screen before it is read back
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) _rt.Log.Info($"screenshot saved to {full}");
            else _rt.Log.Error($"screenshot: could not write {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _rt.Log.Error($"screenshot: could not write {path}: {e.Message}");
        }
    }

    /// <summary>--demo-ads: every advert the service can show, the full-screen one first.</summary>
    static void DemoAds()
    {
        var ads = AdService.Instance;
        ads.ShowTopBanner();
        ads.ShowBottomLeftBanner();
        ads.ShowBottomLeftRectangle();
        ads.ShowInterstitial();
    }
}

/// <summary>raylib's own messages: warnings and errors go to the game's log (info is noise).</summary>
static unsafe class RaylibLog
{
    static readonly List<string> Pending = new();
    static Logger? _log;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static void Attach(Logger log)
    {
        _log = log;
        Flush(log, toSinks: true);
    }

    /// <summary>Messages from before the window opened go to the log; when it failed to open they are kept out of the terminal.</summary>
    public static void Flush(Logger log, bool toSinks)
    {
        lock (Pending)
        {
            if (toSinks) foreach (var p in Pending) log.Warning(p);
            Pending.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            var body = Logging.GetLogMessage((nint)text, (nint)args);
            // The audio backend says this in its own words.
            if (body.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)) return;
            // A tall accented capital overhanging its atlas cell: drawn fine, not worth a line per font size.
            if (body.StartsWith("FONT: Character [", StringComparison.Ordinal)) return;
            var msg = "raylib: " + body;
            if (_log != null) _log.Warning(msg);
            else lock (Pending) Pending.Add(msg);
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }
}
