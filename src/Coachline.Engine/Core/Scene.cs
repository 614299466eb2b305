namespace Coachline.Engine;

/// <summary>The objects of one screen. Built by a scene builder, then brought live as a whole.</summary>
public sealed class Scene
{
    public string name { get; }
    public int buildIndex { get; }
    internal bool IsLive;
    internal bool IsUnloaded;
    readonly List<GameObject> _objects = new();
    readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    int _deadCount;

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public IReadOnlyList<GameObject> allObjects => _objects;
    public IEnumerable<GameObject> rootObjects => _objects.Where(o => !o.IsDestroyed && o.transform.parent == null);

    internal void Register(GameObject go)
    {
        _objects.Add(go);
        AddTag(go, go.tag);
    }

    void AddTag(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        list.Add(go);
    }

    internal void RetagInternal(GameObject go, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(go);
        AddTag(go, newTag);
    }

    internal void Unregister(GameObject go)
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

    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeInHierarchy) return list[i];
        return null;
    }

    public GameObject[] FindAllWithTag(string tag) =>
        _byTag.TryGetValue(tag, out var list) ? list.Where(o => o.activeInHierarchy).ToArray() : [];

    /// <summary>Finds by path; see <see cref="GameObject.Find"/>. Inactive objects are found too, as a scene editor would.</summary>
    public GameObject? Find(string path)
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
                if (t == null || t.gameObject.name != parts[i]) { ok = false; break; }
                t = t.parent!;
            }
            if (ok && (!anchored || t == null)) return o;
        }
        return null;
    }

    internal GameObject CreateDetached(string name, GameObject? parent) => GameObject.Detached(name, parent);

    /// <summary>Adopts a freshly copied tree into this scene and brings it live.</summary>
    internal void GoLiveAfterClone(GameObject root, bool activeSelf)
    {
        root.SetActive(false);
        Adopt(root);
        root.SetActive(activeSelf);
        if (!activeSelf) return;
    }

    void Adopt(GameObject go)
    {
        go._scene = this;
        Register(go);
        foreach (var ch in go.transform._children) Adopt(ch.gameObject);
    }

    public override string ToString() => $"{name} ({buildIndex})";
}
