using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A scene object: name, exact-string tag, activation, a transform and components.
/// Objects built by a scene builder belong to that scene; templates belong to none and never run.
/// </summary>
public sealed class GameObject
{
    public string name;
    string _tag = "Untagged";
    bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal bool _awake; // the object has been brought live at least once
    internal Scene? _scene;
    internal int _serial;
    internal readonly List<Component> _components = new(4);

    public readonly Transform transform;

    /// <summary>Creates an object in the scene being built (or the active scene), under <paramref name="parent"/> if given.
    /// A child of a template belongs to the template, outside every scene.</summary>
    public GameObject(string name, GameObject? parent = null)
        : this(name, parent, parent != null ? parent._scene : Runtime.CurrentOrNull?.SceneForNewObjects)
    {
    }

    GameObject(string name, GameObject? parent, Scene? scene)
    {
        this.name = name;
        transform = new Transform(this);
        _scene = scene;
        _serial = Runtime.NextSerial();
        if (parent != null) transform.SetParentInternal(parent.transform, keepWorld: false);
        _scene?.Register(this);
        _activeInHierarchy = ComputeActiveInHierarchy();
        if (_activeInHierarchy && _scene is { IsLive: true }) Runtime.Current.ObjectBecameActive(this);
    }

    /// <summary>An object outside every scene, used as a template for <see cref="Object.Instantiate"/>. It never receives callbacks.</summary>
    public static GameObject Template(string name) => new(name, null, null);

    /// <summary>An object outside every scene under <paramref name="parent"/>; used while copying a template.</summary>
    internal static GameObject Detached(string name, GameObject? parent) => new(name, parent, null);

    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _scene?.RetagInternal(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string t) => string.Equals(_tag, t, StringComparison.Ordinal);

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => _destroyed;
    public bool IsTemplate => _scene == null;
    public Scene? scene => _scene;
    public int layer;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _destroyed) return false;
        var p = transform.parent;
        return p == null || p.gameObject._activeInHierarchy;
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        bool live = _scene is { IsLive: true };
        if (live && now) Runtime.Current.ObjectBecameActive(this);
        if (live && !now) Runtime.Current.ObjectBecameInactive(this);
        var children = transform._children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        AttachComponent(c);
        return c;
    }

    void AttachComponent(Component c)
    {
        if (c._gameObject != null) throw new InvalidOperationException("component already attached");
        c._gameObject = this;
        _components.Add(c);
        c.OnAttachedInternal();
        if (_activeInHierarchy && _scene is { IsLive: true }) Runtime.Current.ComponentAddedToActive(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._removed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var c = GetComponent<T>();
            if (c != null) return c;
        }
        foreach (var ch in transform._children)
        {
            var c = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c._removed) into.Add(t);
        foreach (var ch in transform._children) ch.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IReadOnlyList<Component> components => _components;

    /// <summary>The first active object with this exact tag in the running scene, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.ActiveScene?.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.ActiveScene?.FindAllWithTag(tag) ?? [];

    /// <summary>Finds an object by a slash-separated path. A leading '/' anchors at the scene roots; otherwise the path may end anywhere (the first match in creation order wins).</summary>
    public static GameObject? Find(string path) => Runtime.Current.ActiveScene?.Find(path);

    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public override string ToString() => name;
}
