namespace Coachline.Engine;

/// <summary>The build list: which builder makes the scene of each build index and name.</summary>
public sealed class SceneRegistry
{
    public sealed record Entry(int Index, string Name, Action<Scene> Build);
    readonly Dictionary<int, Entry> _byIndex = new();
    readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Entry> _extra = new(StringComparer.Ordinal);

    public void Add(int index, string name, Action<Scene> build)
    {
        var e = new Entry(index, name, build);
        _byIndex[index] = e;
        _byName[name] = e;
    }

    /// <summary>A scene outside the build list (a proving ground, a test fixture), loadable by name only.</summary>
    public void AddExtra(string name, Action<Scene> build) => _extra[name] = new Entry(-1, name, build);

    public Entry? Get(int index) => _byIndex.GetValueOrDefault(index);
    public Entry? Get(string name) => _byName.GetValueOrDefault(name) ?? _extra.GetValueOrDefault(name);
    public IEnumerable<Entry> BuildList => _byIndex.Values.OrderBy(e => e.Index);
}

/// <summary>
/// A scene loading in the background. It is built at the end of the frame that asked for it and
/// switches at the end of a frame once activation is allowed; a direct load of the same scene takes
/// the built one instead of building it again. Leaving the screen for another one drops it.
/// </summary>
public sealed class BackgroundLoad
{
    internal readonly SceneRegistry.Entry Entry;
    internal Scene? Built;
    public bool activateWhenReady = true;
    /// <summary>0 while waiting to be built, 0.9 built and held, 1 switched to.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>Dropped unused: the screen changed to another scene first, or the build failed.</summary>
    public bool cancelled { get; internal set; }
    public string sceneName => Entry.Name;
    internal BackgroundLoad(SceneRegistry.Entry e) { Entry = e; }
}

/// <summary>Loads scenes at the end of the frame; only one scene runs at a time.</summary>
public sealed class SceneLoader
{
    readonly Runtime _rt;
    public readonly SceneRegistry Registry;
    SceneRegistry.Entry? _pending;
    readonly List<BackgroundLoad> _async = new();

    /// <summary>How long the last scene took to build and bring live, in milliseconds.</summary>
    public double LastLoadMilliseconds { get; private set; }

    internal SceneLoader(Runtime rt, SceneRegistry reg) { _rt = rt; Registry = reg; }

    public void Load(int index) => _pending = Registry.Get(index) ?? throw new ArgumentOutOfRangeException(nameof(index), $"no scene with build index {index}");
    public void Load(string name) => _pending = Registry.Get(name) ?? throw new ArgumentException($"no scene named {name}", nameof(name));

    public BackgroundLoad LoadInBackground(int index)
    {
        var e = Registry.Get(index) ?? throw new ArgumentOutOfRangeException(nameof(index), $"no scene with build index {index}");
        var op = new BackgroundLoad(e);
        _async.Add(op);
        return op;
    }

    public BackgroundLoad LoadInBackground(string name)
    {
        var e = Registry.Get(name) ?? throw new ArgumentException($"no scene named {name}", nameof(name));
        var op = new BackgroundLoad(e);
        _async.Add(op);
        return op;
    }

    /// <summary>Loads a scene right now, outside the frame loop (start-up and tests).</summary>
    public void LoadImmediately(string name) { _pending = Registry.Get(name) ?? throw new ArgumentException($"no scene named {name}"); ProcessPending(); }
    public void LoadImmediately(int index) { Load(index); ProcessPending(); }

    /// <summary>Background loads not yet switched to, oldest first.</summary>
    public IReadOnlyList<BackgroundLoad> Waiting => _async;

    internal void ProcessPending()
    {
        if (_pending is { } entry)
        {
            _pending = null;
            // A direct load wins over background loads still waiting; one of the same scene hands over what it built.
            Scene? built = null;
            foreach (var op in _async)
            {
                if (built == null && op.Built != null && op.Entry == entry) { built = op.Built; op.progress = 1f; op.isDone = true; }
                else op.cancelled = true;
                op.Built = null;
            }
            _async.Clear();
            Switch(built, entry);
            return;
        }
        // Background loads: build once, then wait for activation.
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (op.Built == null)
            {
                try { op.Built = Build(op.Entry); }
                catch (Exception e)
                {
                    // A builder that throws would otherwise be retried every frame.
                    _rt.Log.Error($"background load of {op.Entry.Name} failed: {e.GetType().Name}: {e.Message}");
                    op.cancelled = true;
                    _async.RemoveAt(i--);
                    continue;
                }
                op.progress = 0.9f;
            }
            if (op.activateWhenReady)
            {
                _async.RemoveAt(i);
                foreach (var other in _async) { other.cancelled = true; other.Built = null; }
                _async.Clear();
                Switch(op.Built, op.Entry);
                op.progress = 1f;
                op.isDone = true;
                return;
            }
        }
    }

    Scene Build(SceneRegistry.Entry e)
    {
        var s = new Scene(e.Name, e.Index);
        _rt.BuildInto(s, e.Build);
        return s;
    }

    void Switch(Scene? built, SceneRegistry.Entry e)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        _rt.UnloadActive();
        built ??= Build(e);
        _rt.Activate(built);
        LastLoadMilliseconds = sw.Elapsed.TotalMilliseconds;
    }
}
