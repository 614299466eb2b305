using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A scene object: name, exact-string tag, activation, a transform and components.
/// Objects built by a scene builder belong to that scene; templates belong to none and never run.
/// </summary>
public sealed partial class SceneObject
{
    public string name;
    string _tag = "Untagged";
    bool _active = true;
    internal bool _shown;
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal bool _awake; // the object has been brought live at least once
    internal Scene? _scene;
    internal int _serial;
    internal readonly List<Component> _components = new(4);

    public readonly Transform transform;

    /// <summary>Creates an object in the scene being built (or the active scene), under <paramref name="parent"/> if given.
    /// A child of a template belongs to the template, outside every scene.</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(name, parent, parent != null ? parent._scene : Runtime.CurrentOrNull?.SceneForNewObjects)
    {
    }

    SceneObject(string name, SceneObject? parent, Scene? scene)
    {
        this.name = name;
        transform = new Transform(this);
        _scene = scene;
        _serial = Runtime.NextSerial();
        if (parent != null) transform.SetParentInternal(parent.transform, keepWorld: false);
        _scene?.Register(this);
        _shown = ComputeShown();
        if (_shown && _scene is { IsLive: true }) Runtime.Current.ObjectBecameActive(this);
    }

    /// <summary>An object outside every scene, used as a template for <see cref="SceneObject.Copy"/>. It never receives callbacks.</summary>
    public static SceneObject Template(string name) => new(name, null, null);

    /// <summary>An object outside every scene under <paramref name="parent"/>; used while copying a template.</summary>
    internal static SceneObject Detached(string name, SceneObject? parent) => new(name, parent, null);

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

    public bool HasTag(string t) => string.Equals(_tag, t, StringComparison.Ordinal);

    /// <summary>The object's own flag: shown in the scene when it and all its parents are active.</summary>
    public bool active
    {
        get => _active;
        set
        {
            if (_active == value) return;
            _active = value;
            RefreshShown();
        }
    }
    /// <summary>Active, and every parent active too.</summary>
    public bool IsShown => _shown;
    public bool IsDestroyed => _destroyed;
    public bool IsTemplate => _scene == null;
    public Scene? scene => _scene;
    public int layer;

    public void Show() => active = true;
    public void Hide() => active = false;

    internal bool ComputeShown()
    {
        if (!_active || _destroyed) return false;
        var p = transform.parent;
        return p == null || p.sceneObject._shown;
    }

    internal void RefreshShown()
    {
        bool now = ComputeShown();
        if (now == _shown) return;
        _shown = now;
        bool live = _scene is { IsLive: true };
        if (live && now) Runtime.Current.ObjectBecameActive(this);
        if (live && !now) Runtime.Current.ObjectBecameInactive(this);
        var children = transform._children;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.RefreshShown();
    }

    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component Add(Component c)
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
        if (_shown && _scene is { IsLive: true }) Runtime.Current.ComponentAddedToActive(c);
    }

    public T? Get<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._removed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        var c = Get<T>();
        component = c!;
        return c != null;
    }

    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _shown)
        {
            var c = Get<T>();
            if (c != null) return c;
        }
        foreach (var ch in transform._children)
        {
            var c = ch.sceneObject.GetInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_shown) return;
        foreach (var c in _components) if (c is T t && !c._removed) into.Add(t);
        foreach (var ch in transform._children) ch.sceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    public ComponentList components => new(_components);

    /// <summary>The first active object with this exact tag in the running scene, or null.</summary>
    public static SceneObject? FindByTag(string tag) => Runtime.Current.ActiveScene?.FindByTag(tag);

    public static SceneObject[] FindAllByTag(string tag) => Runtime.Current.ActiveScene?.FindAllByTag(tag) ?? [];

    /// <summary>Finds an object by a slash-separated path. A leading '/' anchors at the scene roots; otherwise the path may end anywhere (the first match in creation order wins).</summary>
    public static SceneObject? Find(string path) => Runtime.Current.ActiveScene?.Find(path);

    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = transform; t != null; t = t.parent) parts.Add(t.sceneObject.name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public override string ToString() => name;
}
