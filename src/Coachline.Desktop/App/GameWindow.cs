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

    readonly Options _o;
    readonly PadRumble _rumble = new();
    readonly TextWriter _out, _err;
    GameSession _session = null!;
    Runtime _rt = null!;
    UiRenderer _ui = null!;
    HouseAds _ads = null!;
    WindowMode _window = null!;
    WindowInput _input = null!;
    readonly WindowNotice _notices = new();
    readonly FramePacer _pacer = new(() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, FramePacer.PreciseSleep);
    MouseCursor _cursor = MouseCursor.Default;
    bool? _vsyncOn;
    IPreferenceStore _prefs = null!;
    /// <summary>How long a message about the player's progress (not saved, a file set aside) stays up.</summary>
    const double NoticeSeconds = 10;

    GameWindow(Options o, TextWriter stdout, TextWriter stderr) { _o = o; _out = stdout; _err = stderr; }

    public static int Run(Options o, TextWriter stdout, TextWriter stderr) => new GameWindow(o, stdout, stderr).Run();

    /// <summary>The display probe found a software rasteriser: the window is not multisampled.</summary>
    bool _softwareGl;

    int Run()
    {
        if (Startup.DisplayProblem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()) is { } noDisplay)
        {
            _err.WriteLine(noDisplay);
            return 2;
        }

        // The title screen's content is made meanwhile: the probe below waits on another process.
        _ = Task.Run(Coachline.Scenes.Shell.StartUpContent.Prepare);
        // Before anything is opened or locked: raylib cannot recover from a window that fails to open.
        var display = DisplayProbe.WindowCanOpen(TimeSpan.FromSeconds(20));
        if (display == DisplayProbe.Result.CannotOpen)
        {
            _err.WriteLine(Startup.NoDisplayMessage);
            return 2;
        }
        _softwareGl = display == DisplayProbe.Result.OpensInSoftware;

        var prefs = PlatformBridge.OpenPreferences(_o.PrefsPath, out var prefsNotice);
        try { return Run(prefs, prefsNotice); }
        finally { PlatformBridge.Close(prefs); }
    }

    /// <summary>Every option is checked before the progress file is touched: a mistyped option must not set aside or lock anything.</summary>
    public static void CheckOptions(Options o) => Startup.ResolveScene(o.Scene, Startup.BuildList());

    int Run(IPreferenceStore prefs, string? prefsNotice)
    {
        _prefs = prefs;
        _session = new GameSession(prefs);
        PlatformBridge.OverrideMemoryMb(_o.MemoryMb);
        _rt = _session.Runtime;
        _rt.Log.AddSink(line => _err.WriteLine(line));
        using var logFile = PlatformBridge.OpenLogFile(_rt.Log);
        PlatformBridge.AttachPreferenceLog(prefs, _rt.Log);
        if (prefsNotice != null) _rt.Log.Warning(prefsNotice);
        bool savesProgress = PlatformBridge.SavesProgress(prefs);
        Startup.AddWindowScenes(_session.BuildList);
        var start = Startup.ResolveScene(_o.Scene, _session.BuildList);

        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (!_o.Bench && _o.FrameLimit == null) flags |= ConfigFlags.VSyncHint;
        if (!_softwareGl && SceneRenderer.WantsMsaa(_o.Quality ?? LaunchQuality(prefs))) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_o.Size?.Width ?? DefaultWidth, _o.Size?.Height ?? DefaultHeight, savesProgress ? Title : Title + " (progress is not saved)");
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
            _window = new WindowMode(_o.Fullscreen);
            PlatformBridge.ConnectOpener();

            fonts = new FontCache();
            if (fonts.RegularFile == null) _rt.Log.Info("ui: no TrueType font found; using the built-in font");
            _ui = new UiRenderer(fonts);
            _ads = new HouseAds(fonts);
            _input = new WindowInput(_ads.Pointer);
            if (MouseButtonEvents.Install() is { } why) _rt.Log.Info($"input: clicks are read once a frame ({why}); a click shorter than a frame may be missed");
            if (prefsNotice != null) _notices.Show(prefsNotice, null, NoticeSeconds, 0);
            audio = new AudioOut(_rt.Log);
            renderer = new SceneRenderer { MeasureRedraws = _o.Bench };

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
            MouseButtonEvents.Uninstall();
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
        var summary = new BenchSummary();
        Span<double> parts = stackalloc double[Enum.GetValues<FramePart>().Length];
        double last = 0;
        int frame = 0;
        using var taps = _o.Input != null ? X11Taps.Open() : null;
        int displayHz = 0;
        while (!Raylib.WindowShouldClose() && !PlatformBridge.QuitRequested)
        {
            double t0 = clock.Elapsed.TotalSeconds;
            double delta = fixedStep || frame == 0 ? FixedFrame : t0 - last;
            last = t0;
            bool lastFrame = limit is { } n && frame + 1 >= n;
            string? shot = lastFrame ? _o.Screenshot : null;

            int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
            _rt.ScreenWidth = w; _rt.ScreenHeight = h;
            _rt.HasFocus = Raylib.IsWindowFocused();
            ReadInput(w, h, frame);
            _o.Input?.BeforeFrame(frame, _rt);
            bool userShot = false;
            if (_rt.Input.WasPressed(Key.F11)) _window.Switch();
            else _window.Follow();
            if (_rt.Input.WasPressed(Key.F12) && shot == null)
            {
                shot = Path.Combine(PlatformBridge.ScreenshotFolder, $"coachline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                userShot = true;
            }
            if (frame % 60 == 0) displayHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            ApplyPacing(fixedStep || _o.Bench ? PacingPlan.Unpaced : _pacer.Plan(_rt.Clock.targetFrameRate, displayHz, Raylib.IsWindowMinimized()));

            double t1 = clock.Elapsed.TotalSeconds;
            // The engine guards every script call; this catches a fault of the engine itself (a scene that fails to build, say) and plays on.
            try { _session.Frame(delta); } catch (Exception e) { Report("frame", e); }
            double t2 = clock.Elapsed.TotalSeconds;
            // The scene's own start-up ran in that frame and may have set its quality: the command line wins.
            if (frame == 0) ApplyQualityOptions();
            // A split bench frame waits for the GPU after each pass, so each part holds its pass's whole cost.
            bool split = _o.Bench && frame >= _o.BenchWarmup && bench.NextIsSplit;

            // A load at the end of the frame can change the screen size the scripts saw; draw at the real one.
            w = Math.Max(1, Raylib.GetScreenWidth()); h = Math.Max(1, Raylib.GetScreenHeight());
            _rt.ScreenWidth = w; _rt.ScreenHeight = h;
            Raylib.BeginDrawing();
            Rlgl.ClearColor(0, 0, 0, 255);
            GlProcs.ClearBuffers();
            double t3d = clock.Elapsed.TotalSeconds;
            // A scene's first frame sends its geometry to the GPU: the garbage its load left goes first, and
            // what sending it left (the scenery's engine arrays among it) goes after, so the two never add up.
            bool firstFrame = renderer.IsNewScene(_rt);
            if (firstFrame) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            try { renderer.Draw(_rt, w, h); } catch (Exception e) { Report("scene", e); }
            // A new scene's geometry is on the GPU now; what building it left behind is handed back to the system at once.
            if (firstFrame) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            if (split) GlProcs.WaitForGpu();
            double tUi = clock.Elapsed.TotalSeconds;
            try { _ui.Draw(_rt); } catch (Exception e) { Report("ui", e); }
            if (split) GlProcs.WaitForGpu();
            double tAds = clock.Elapsed.TotalSeconds;
            var mouse = Raylib.GetMousePosition();
            try { _ads.Draw(AdService.Instance, _rt.Clock.realTime, mouse, w, h); } catch (Exception e) { Report("adverts", e); }
            if (split) GlProcs.WaitForGpu();
            double tUiEnd = clock.Elapsed.TotalSeconds;
            if (PlatformBridge.TakePreferenceNotice(_prefs) is { } told) _notices.Show(told, null, NoticeSeconds, _rt.Clock.realTime);
            try { _notices.Draw(_ui.Fonts, _rt.Clock.realTime, w, h); } catch (Exception e) { Report("notice", e); }
            UpdateCursor(mouse, w, h);
            // The saved picture is the game's; the notice that it was saved comes after.
            if (shot != null && SaveScreenshot(shot) is { } saved && userShot) _notices.Show("Screenshot saved", saved, WindowNotice.ScreenshotSeconds, _rt.Clock.realTime);
            // Scripted taps of the next frame go to the window system now, so the read at the end of this frame brings them in.
            _o.Input?.BeforeWindowEvents(frame, _rt, taps == null ? null : p => taps.Tap(Raylib.GetWindowPosition() + p));
            double tSwap = clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            if (frame == 0) LaunchTime.FirstFrameShown(_rt.Log);
            double t3 = clock.Elapsed.TotalSeconds;

            try { audio.Update(_rt); } catch (Exception e) { Report("audio", e); }
            try { _rumble.Update(); } catch (Exception e) { Report("rumble", e); }
            double t4 = clock.Elapsed.TotalSeconds;
            _o.Input?.AfterFrame(frame, _rt);
            if (!fixedStep && !_o.Bench) _pacer.EndFrame();

            frame++;
            if (_o.Bench && frame == _o.BenchWarmup) summary.Start();
            if (_o.Bench && frame > _o.BenchWarmup)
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
        if (_o.Bench && bench.PlainFrames > 0) summary.Print(_out, bench, sceneName, _o.BenchWarmup, _rt.ScreenWidth, _rt.ScreenHeight, renderer);
        if (_o.Input is { Failures: > 0 } script)
        {
            _rt.Log.Error($"input: {script.Failures} step(s) of the script did not reach their element");
            return 1;
        }
        return 0;
    }

    // Each part of a frame runs in its own try, so one that fails is logged and the frame goes on.
    // (Written out at each part rather than passed as lambdas: those closures were garbage every frame.)
    void Report(string what, Exception e) => _rt.Log.Error($"{what}: {e.GetType().Name}: {e.Message}");

    // ---- input ------------------------------------------------------------------------------

    void ReadInput(int w, int h, int frame)
    {
        var script = _o.Input;
        _input.Read(key => script?.KeyHeld(key, frame) == true);
        script?.AddTaps(frame, _input.Report.pointer);
        _input.Apply(_rt.Input, AdService.Instance, w, h);
        WindowInput.ReadGamepad(_rt.Input, enabled: !DesktopPrefs.GamepadOff);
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

    /// <summary>Our own clock paces the frames (raylib's cap is left off); the display's sync is switched as the plan says.</summary>
    void ApplyPacing(PacingPlan plan)
    {
        if (_vsyncOn == null) Raylib.SetTargetFPS(0);
        if (_vsyncOn == plan.vsync) return;
        _vsyncOn = plan.vsync;
        if (plan.vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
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

    /// <summary>Saves the screen as PNG; the full path when it was written, else null (the log says why).</summary>
    string? SaveScreenshot(string path)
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
            return ok ? full : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _rt.Log.Error($"screenshot: could not write {path}: {e.Message}");
            return null;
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
