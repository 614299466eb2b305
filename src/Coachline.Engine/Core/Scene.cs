namespace Coachline.Engine;

/// <summary>The objects of one screen. Built by a scene builder, then brought live as a whole.</summary>
public sealed class Scene
{
    // What scripts call to change scenes.
    /// <summary>Replaces the scene at the end of this frame.</summary>
    public static void Load(int buildIndex) => Runtime.Current.Scenes.Load(buildIndex);
    public static void Load(string name) => Runtime.Current.Scenes.Load(name);
    /// <summary>Builds the scene without switching to it; it replaces the current one once allowed to.</summary>
    public static BackgroundLoad LoadInBackground(int buildIndex) => Runtime.Current.Scenes.LoadInBackground(buildIndex);
    public static BackgroundLoad LoadInBackground(string name) => Runtime.Current.Scenes.LoadInBackground(name);
    public static Scene? Current => Runtime.Current.ActiveScene;

    public string name { get; }
    public int buildIndex { get; }
    internal bool IsLive;
    internal bool IsUnloaded;
    readonly List<SceneObject> _objects = new();
    readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    int _deadCount;

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public IReadOnlyList<SceneObject> allObjects => _objects;
    public IEnumerable<SceneObject> rootObjects => _objects.Where(o => !o.IsDestroyed && o.transform.parent == null);

    internal void Register(SceneObject go)
    {
        _objects.Add(go);
        AddTag(go, go.tag);
    }

    void AddTag(SceneObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        list.Add(go);
    }

    internal void RetagInternal(SceneObject go, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(go);
        AddTag(go, newTag);
    }

    internal void Unregister(SceneObject go)
    {
        if (_byTag.TryGetValue(go.tag, out var list)) list.Remove(go);
        _deadCount++;
    }

    /// <summary>Drops destroyed objects from the creation-order list once enough have piled up.</summary>
    internal void Compact()
    {
        if (_deadCount < 64) return;
        _objects.RemoveAll(o => o.IsDestroyed);
        _deadCount = 0;
    }

    public bool HasTag(string tag) => _byTag.TryGetValue(tag, out var l) && l.Count > 0;
    public IEnumerable<string> Tags => _byTag.Where(kv => kv.Value.Count > 0).Select(kv => kv.Key);

    public SceneObject? FindByTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsShown) return list[i];
        return null;
    }

    public SceneObject[] FindAllByTag(string tag) =>
        _byTag.TryGetValue(tag, out var list) ? list.Where(o => o.IsShown).ToArray() : [];

    /// <summary>Finds by path; see <see cref="SceneObject.Find"/>. Inactive objects are found too, as a scene editor would.</summary>
    public SceneObject? Find(string path)
    {
        bool anchored = path.StartsWith('/');
        var parts = path.Trim('/').Split('/');
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.name != parts[^1]) continue;
            var t = o.transform;
            bool ok = true;
            for (int i = parts.Length - 1; i >= 0; i--)
            {
                if (t == null || t.sceneObject.name != parts[i]) { ok = false; break; }
                t = t.parent!;
            }
            if (ok && (!anchored || t == null)) return o;
        }
        return null;
    }

    internal SceneObject CreateDetached(string name, SceneObject? parent) => SceneObject.Detached(name, parent);

    /// <summary>Adopts a freshly copied tree into this scene and brings it live.</summary>
    internal void GoLiveAfterClone(SceneObject root, bool active)
    {
        root.Hide();
        Adopt(root);
        root.active = active;
        if (!active) return;
    }

    void Adopt(SceneObject go)
    {
        go._scene = this;
        Register(go);
        foreach (var ch in go.transform._children) Adopt(ch.sceneObject);
    }

    public override string ToString() => $"{name} ({buildIndex})";
}
