using System.Numerics;
using Coachline.Engine;

[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Coachline.Tests;

/// <summary>
/// The game without a window: the real build list and scenes, a manual clock, an in-memory
/// preference store. Every test makes its own host, which resets the class-level state first.
/// </summary>
public sealed class TestHost
{
    public const double Frame60 = 1.0 / 60.0;
    public GameSession Session { get; }
    /// <summary>The store the game keeps its preferences in: in memory, unless a test gave it another.</summary>
    public IPreferenceStore Store { get; }
    readonly MemoryPreferenceStore? _memory;
    public MemoryPreferenceStore Prefs => _memory ?? throw new InvalidOperationException("this host keeps its preferences in a file; read them through Store");
    public Runtime Runtime => Session.Runtime;
    public Logger Log => Runtime.Log;
    public InputState Input => Runtime.Input;

    public TestHost(MemoryPreferenceStore? prefs = null) : this((IPreferenceStore)(prefs ?? new MemoryPreferenceStore())) { }

    /// <summary>The game keeping its preferences in <paramref name="store"/> (a file, for a test of whole runs).</summary>
    public TestHost(IPreferenceStore store)
    {
        Store = store;
        _memory = store as MemoryPreferenceStore;
        Session = new GameSession(store);
    }

    /// <summary>Loads a build index (or an extra scene by name) now and runs its first frame.</summary>
    public TestHost Load(int buildIndex) { Session.Load(buildIndex); Step(); return this; }
    public TestHost Load(string name) { Session.Load(name); Step(); return this; }

    public Scene Scene => Runtime.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>One frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(double realDelta = Frame60) => Session.Frame(realDelta);

    public void Frames(int n, double realDelta = Frame60) { for (int i = 0; i < n; i++) Step(realDelta); }

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(double seconds, double realDelta = Frame60)
    {
        int n = (int)Math.Ceiling(seconds / realDelta - 1e-9);
        Frames(n, realDelta);
    }

    /// <summary>Steps until the condition holds; fails the test after <paramref name="maxSeconds"/> of real time.</summary>
    public void Until(Func<bool> condition, double maxSeconds, string what, double realDelta = Frame60)
    {
        int n = (int)Math.Ceiling(maxSeconds / realDelta);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return;
            Step(realDelta);
        }
        if (!condition())
            throw new Xunit.Sdk.XunitException($"not reached within {maxSeconds} s: {what}\nlog:\n{Log.Dump()}");
    }

    public SceneObject Find(string path) => Scene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object at \"{path}\" in {Scene}");
    public SceneObject? TryFind(string path) => Scene.Find(path);
    public T Get<T>(string path) where T : Component => Find(path).Get<T>() ?? throw new Xunit.Sdk.XunitException($"\"{path}\" has no {typeof(T).Name}");

    /// <summary>
    /// Presses and releases the pointer on the object as the mouse would, then runs the frame that
    /// handles it. A locked button fails the test unless <paramref name="evenIfLocked"/>: a press that
    /// silently does nothing would only show up later as a wait that runs out.
    /// </summary>
    public void Press(string path, bool evenIfLocked = false)
    {
        var go = Find(path);
        if (!go.IsShown) throw new Xunit.Sdk.XunitException($"\"{path}\" is not shown, so it cannot be pressed");
        var r = go.Get<UiRect>() ?? throw new Xunit.Sdk.XunitException($"\"{path}\" is not a UI element");
        if (!evenIfLocked && go.Get<Button>() is { interactable: false })
            throw new Xunit.Sdk.XunitException($"\"{path}\" is locked, so pressing it would do nothing");
        var p = Runtime.UI.ScreenRect(r).center;
        Input.SetPointer(p, true);
        Step();
        Input.SetPointer(p, false);
        Step();
    }

    /// <summary>Waits (in frames) until the button at <paramref name="path"/> can be pressed, then presses it.</summary>
    public void PressWhenUsable(string path, double maxSeconds = 5)
    {
        Until(() => Find(path).Get<Button>() is { interactable: true }, maxSeconds, $"\"{path}\" usable");
        Press(path);
    }

    /// <summary>Holds a key for <paramref name="seconds"/> of real time, then releases it.</summary>
    public void HoldKey(Key key, double seconds)
    {
        Input.SetKey(key, true);
        Seconds(seconds);
        Input.SetKey(key, false);
        Step();
    }

    public IReadOnlyList<string> AdCalls => AdService.Instance.Calls;
    public int ErrorCount => Log.Errors.Count();

    /// <summary>The log as text, for assertion messages.</summary>
    public string LogText => Log.Dump();

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
