namespace Coachline.Engine;

/// <summary>
/// The engine: one instance runs the frame loop over the active scene. There is one thread and one
/// current runtime; scripts reach it through the static facades (Time, Debug, SceneManager, Input…).
/// </summary>
public sealed class Runtime
{
    static Runtime? _current;
    static int _serial;
    public static Runtime Current => _current ?? throw new InvalidOperationException("no engine runtime is running");
    public static Runtime? CurrentOrNull => _current;
    internal static int NextSerial() => Interlocked.Increment(ref _serial);

    public readonly FrameClock Clock = new();
    public readonly Logger Log = new();
    public readonly SequenceRunner Sequences;
    public readonly DelayedCalls Calls;
    public readonly InputState Input = new();
    public readonly SceneLoader Scenes;
    public readonly PhysicsWorld Physics;
    public readonly UISystem UI;
    public int ScreenWidth = 1280, ScreenHeight = 720;
    /// <summary>Whether the window has the keyboard focus; the host sets it every frame (headless: always).</summary>
    public bool HasFocus = true;

    /// <summary>Called at the end of every frame, after destruction and scene loads (the preference store saves here).</summary>
    public event Action? EndOfFrame;
    /// <summary>Called when a scene has been brought live.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene? ActiveScene { get; private set; }
    internal Scene? BuildingScene;
    internal Scene? SceneForNewObjects => BuildingScene ?? ActiveScene;

    readonly BehaviourList _fixed = new(SlotKind.Fixed), _frame = new(SlotKind.Frame), _afterFrame = new(SlotKind.AfterFrame);
    readonly List<Behaviour> _startQueue = new();
    readonly List<SceneObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    /// <summary>Behaviours with an after-render callback, for the renderer to call.</summary>
    internal readonly List<Behaviour> PostRender = new();

    public Runtime(SceneRegistry buildList)
    {
        Sequences = new SequenceRunner(this);
        Calls = new DelayedCalls(this);
        Scenes = new SceneLoader(this, buildList);
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
    }

    /// <summary>Makes this runtime the current one (the executable and each test do this once).</summary>
    public void MakeCurrent() => _current = this;
    public static void ClearCurrent() => _current = null;

    /// <summary>
    /// One frame. <paramref name="realDelta"/> is the real time since the previous frame.
    /// Input must already be in <see cref="Input"/>.
    /// </summary>
    public void Frame(double realDelta)
    {
        _current = this;
        Clock.Advance(realDelta);
        Log.FrameProvider = Clock.frameCount;

        // 1. Pointer and keyboard events reach the UI (button presses run their operations here).
        UI.ProcessInput(Input);

        // Behaviours that came live since the last frame start before their first fixed step, so a
        // body never takes a physics step without the script that drives it.
        RunStarts();

        // 2. Fixed steps of game time: vehicles, the solver, then trigger and collision events.
        // Interpolated bodies are back on their true poses first: OnFixedStep reads and moves those.
        Physics.ShowTruePoses();
        Clock.fixedTime += Clock.frameTime;
        int steps = 0;
        while (Clock.fixedTime >= FrameClock.FixedStep && steps < 4)
        {
            Clock.fixedTime -= FrameClock.FixedStep;
            steps++;
            Clock.inFixedStep = true;
            try
            {
                _fixed.ForEach(static b => b.OnFixedStep(), "OnFixedStep");
                Physics.Step(FrameClock.FixedStep);
            }
            finally { Clock.inFixedStep = false; }
            Physics.DispatchEvents();
        }
        // After a slow frame the game slows down rather than spiralling.
        if (steps == 4 && Clock.fixedTime > FrameClock.FixedStep) Clock.fixedTime = 0;
        // Interpolated bodies show the pose between the last two steps by the leftover time.
        Physics.Interpolate((float)(Clock.fixedTime / FrameClock.FixedStep));

        // 3. Started (for behaviours that came live during the fixed steps or UI input), then the frame updates.
        RunStarts();
        _frame.ForEach(static b => b.OnFrame(), "OnFrame");

        // 4. Delayed calls, then timed sequences.
        Calls.RunDue();
        Sequences.Resume();

        // 5. Late update (cameras follow).
        _afterFrame.ForEach(static b => b.OnAfterFrame(), "OnAfterFrame");

        // 6. End of frame.
        EndFrame();
        Input.EndFrame();
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        var batch = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var b in batch)
        {
            if (b._started) continue;
            if (!b.IsEnabledAndShown || b._removed) { b._startSlot = -1; continue; }
            b._started = true;
            b._startSlot = -1;
            if (b._callbacks.OnStarted) Guard.Run(b, "OnStarted", b.OnStarted);
        }
    }

    internal void EndFrame()
    {
        ProcessDestroys();
        Scenes.ProcessPending();
        _fixed.Compact(); _frame.Compact(); _afterFrame.Compact();
        ActiveScene?.Compact();
        var eof = EndOfFrame;
        if (eof != null)
        {
            try { eof(); }
            catch (Exception e) { Log.Error($"end of frame: {e.GetType().Name}: {e.Message}"); }
        }
    }

    void ProcessDestroys()
    {
        // Destroying can queue more destruction (OnDestroyed of a script); loop until settled.
        for (int guard = 0; guard < 8 && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); guard++)
        {
            var objs = _destroyObjects.ToArray(); _destroyObjects.Clear();
            foreach (var go in objs) DestroyNow(go);
            var comps = _destroyComponents.ToArray(); _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
    }

    internal void QueueDestroy(SceneObject go) => _destroyObjects.Add(go);
    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    void DestroyNow(SceneObject go)
    {
        if (go._destroyed) return;
        if (go.transform.parent is { } p)
        {
            // Detach first so the rest of the parent's tree is untouched.
            p._children.Remove(go.transform);
            go.transform._parent = null;
        }
        DestroyTree(go);
    }

    void DestroyTree(SceneObject go)
    {
        foreach (var ch in go.transform._children.ToArray()) DestroyTree(ch.sceneObject);
        bool wasActive = go._shown;
        bool live = go._scene is { IsLive: true };
        if (wasActive && live) ObjectBecameInactive(go);
        go._shown = false;
        go._destroyed = true;
        if (live)
            foreach (var c in go._components)
                if (c is Behaviour b && b._awoken && b._callbacks.OnDestroyed) Guard.Run(b, "OnDestroyed", b.OnDestroyed);
        foreach (var c in go._components) { c._removed = true; if (c is Behaviour b) Calls.Cancel(b, null); }
        go._scene?.Unregister(go);
    }

    void DestroyComponentNow(Component c)
    {
        if (c._removed || c._gameObject is not { } go) return;
        if (go._shown && go._scene is { IsLive: true })
        {
            if (c is Behaviour b) { if (b.enabled) BehaviourDisabled(b); Sequences.StopAll(b); }
            else c.OnNotLiveInternal();
        }
        if (c is Behaviour bb && bb._awoken && bb._callbacks.OnDestroyed) Guard.Run(bb, "OnDestroyed", bb.OnDestroyed);
        c._removed = true;
        if (c is Behaviour b2) Calls.Cancel(b2, null);
        go._components.Remove(c);
    }

    // ---- activation -------------------------------------------------------------------------

    internal void ObjectBecameActive(SceneObject go)
    {
        go._awake = true;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._removed) continue;
            if (!go._shown) return; // a callback deactivated the object again
            ComponentAddedToActive(c);
        }
    }

    internal void ComponentAddedToActive(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b._awoken)
            {
                b._awoken = true;
                if (b._callbacks.OnCreated) Guard.Run(b, "OnCreated", b.OnCreated);
            }
            if (b.enabled && b._gameObject!._shown) BehaviourEnabled(b);
        }
        else c.OnLiveInternal();
    }

    internal void ObjectBecameInactive(SceneObject go)
    {
        foreach (var c in go._components)
        {
            if (c._removed) continue;
            if (c is Behaviour b) { if (b.enabled && b._onEnabledCalled) BehaviourDisabled(b); }
            else c.OnNotLiveInternal();
        }
        Sequences.StopAllOn(go);
    }

    internal void BehaviourEnabled(Behaviour b)
    {
        if (b._onEnabledCalled) return;
        b._onEnabledCalled = true;
        var cb = b._callbacks;
        if (cb.OnFixedStep) _fixed.Add(b, ref b._fixedSlot);
        if (cb.OnFrame) _frame.Add(b, ref b._frameSlot);
        if (cb.OnAfterFrame) _afterFrame.Add(b, ref b._afterFrameSlot);
        if (cb.OnAfterRender) PostRender.Add(b);
        if (!b._started && b._startSlot < 0) { b._startSlot = 1; _startQueue.Add(b); }
        if (cb.OnEnabled) Guard.Run(b, "OnEnabled", b.OnEnabled);
    }

    internal void BehaviourDisabled(Behaviour b)
    {
        if (!b._onEnabledCalled) return;
        b._onEnabledCalled = false;
        _fixed.Remove(ref b._fixedSlot);
        _frame.Remove(ref b._frameSlot);
        _afterFrame.Remove(ref b._afterFrameSlot);
        if (b._callbacks.OnAfterRender) PostRender.Remove(b);
        if (b._callbacks.OnDisabled) Guard.Run(b, "OnDisabled", b.OnDisabled);
    }

    // ---- scenes -----------------------------------------------------------------------------

    /// <summary>Tears down the running scene: disable and destroy callbacks, then everything is dropped.</summary>
    internal void UnloadActive()
    {
        var s = ActiveScene;
        if (s == null) return;
        foreach (var go in s.allObjects.ToArray())
        {
            if (go._destroyed) continue;
            if (go._shown) ObjectBecameInactive(go);
        }
        foreach (var go in s.allObjects.ToArray())
        {
            if (go._destroyed) continue;
            foreach (var c in go._components)
                if (c is Behaviour b && b._awoken && b._callbacks.OnDestroyed) Guard.Run(b, "OnDestroyed", b.OnDestroyed);
            go._destroyed = true;
            go._shown = false;
            foreach (var c in go._components) c._removed = true;
        }
        s.IsLive = false;
        s.IsUnloaded = true;
        Sequences.Clear();
        Calls.Clear();
        _fixed.Clear(); _frame.Clear(); _afterFrame.Clear(); _startQueue.Clear(); PostRender.Clear();
        _destroyObjects.Clear(); _destroyComponents.Clear();
        Physics.Clear();
        UI.Clear();
        ActiveScene = null;
    }

    /// <summary>Makes a built scene the running one and brings its active objects live, in creation order.</summary>
    internal void Activate(Scene s)
    {
        ActiveScene = s;
        s.IsLive = true;
        foreach (var go in s.allObjects.ToArray())
        {
            if (go._destroyed) continue;
            go._shown = go.ComputeShown();
        }
        foreach (var go in s.allObjects.ToArray())
            if (!go._destroyed && go._shown && !go._awake) ObjectBecameActive(go);
        SceneLoaded?.Invoke(s);
    }

    /// <summary>Builds objects into <paramref name="s"/> without bringing them live.</summary>
    internal void BuildInto(Scene s, Action<Scene> builder)
    {
        var prev = BuildingScene;
        BuildingScene = s;
        try { builder(s); }
        finally { BuildingScene = prev; }
    }

    /// <summary>Counts for benchmarks and tests.</summary>
    public (int update, int late, int fixedCount, int sequences, int delayed) Counts =>
        (_frame.LiveCount, _afterFrame.LiveCount, _fixed.LiveCount, Sequences.Count, Calls.Count);
}

/// <summary>An ordered list of behaviours with O(1) removal by slot; holes are compacted at the end of the frame.</summary>
internal enum SlotKind { Frame, AfterFrame, Fixed }

internal sealed class BehaviourList(SlotKind kind)
{
    Behaviour?[] _items = new Behaviour?[64];
    int _count, _holes;
    public int LiveCount => _count - _holes;

    public void Add(Behaviour b, ref int slot)
    {
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        _items[slot] = null;
        _holes++;
        slot = -1;
    }

    public void ForEach(Action<Behaviour> call, string callback)
    {
        int n = _count; // behaviours added during this pass run from the next frame on
        for (int i = 0; i < n; i++)
        {
            var b = _items[i];
            if (b == null || !b._started) continue;
            try { call(b); }
            catch (Exception e) { Guard.Report(b, callback, e); }
        }
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            if (r != w) { _items[w] = b; Reslot(b, r, w); }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    void Reslot(Behaviour b, int from, int to)
    {
        switch (kind)
        {
            case SlotKind.Frame: b._frameSlot = to; break;
            case SlotKind.AfterFrame: b._afterFrameSlot = to; break;
            default: b._fixedSlot = to; break;
        }
    }

    public void Clear() { Array.Clear(_items, 0, _count); _count = 0; _holes = 0; }
}
