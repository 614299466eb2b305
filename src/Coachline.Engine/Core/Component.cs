using System.Collections;
using System.Numerics;

namespace Coachline.Engine;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component
{
    internal GameObject? _gameObject;
    internal bool _removed;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;
    public string tag => gameObject.tag;
    public string name => gameObject.name;
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called when the component is attached to its object (before the object is live).</summary>
    internal virtual void OnAttachedInternal() { }
    /// <summary>Engine hook: the object went live (active in a running scene).</summary>
    internal virtual void OnLiveInternal() { }
    /// <summary>Engine hook: the object stopped being live (deactivated or destroyed).</summary>
    internal virtual void OnNotLiveInternal() { }
    /// <summary>Engine hook after <see cref="Object.Instantiate"/> made this copy: private engine state must start fresh.</summary>
    internal virtual void OnClonedInternal() { }

    public override string ToString() => $"{(_gameObject?.name ?? "?")} ({GetType().Name})";
}

/// <summary>
/// A component with an enabled flag and the script lifecycle. Override only the callbacks you need:
/// the engine finds the overridden ones once per type and calls nothing else.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _awoken, _started, _onEnabledCalled;
    internal CallbackSet _callbacks = null!;
    internal int _updateSlot = -1, _lateSlot = -1, _fixedSlot = -1, _startSlot = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var go = _gameObject;
            if (go == null || !go.activeInHierarchy || go._scene is not { IsLive: true }) return;
            if (value) Runtime.Current.BehaviourEnabled(this);
            else Runtime.Current.BehaviourDisabled(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject is { activeInHierarchy: true };

    internal override void OnAttachedInternal() => _callbacks = CallbackSet.For(GetType());
    internal override void OnClonedInternal()
    {
        _awoken = _started = _onEnabledCalled = false;
        _updateSlot = _lateSlot = _fixedSlot = _startSlot = -1;
    }

    // Lifecycle callbacks. Public so that a scene builder or test can see what a script does; the engine decides when to call them.
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnPostRender() { }

    // Timed sequences.
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine, Coroutines.NameOf(routine));
    public Coroutine? StartCoroutine(string methodName) => Runtime.Current.Coroutines.StartByName(this, methodName);
    public void StopCoroutine(string methodName) => Runtime.Current.Coroutines.Stop(this, methodName);
    public void StopCoroutine(Coroutine c) => Runtime.Current.Coroutines.Stop(c);
    public void StopAllCoroutines() => Runtime.Current.Coroutines.StopAll(this);

    // Delayed calls by operation name, in game time.
    public void Invoke(string methodName, float delay) => Runtime.Current.Invokes.Schedule(this, methodName, delay, repeat: -1);
    public void InvokeRepeating(string methodName, float delay, float interval) => Runtime.Current.Invokes.Schedule(this, methodName, delay, interval);
    public void CancelInvoke(string methodName) => Runtime.Current.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => Runtime.Current.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => Runtime.Current.Invokes.IsPending(this, methodName);

    // Convenience for scripts.
    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : class => Object.Instantiate(template, position, rotation);
    public static GameObject Instantiate(GameObject template) => Object.Instantiate(template);
    public static void Destroy(GameObject obj) => Object.Destroy(obj);
    public static void Destroy(Component c) => Object.Destroy(c);
}

/// <summary>The scripts' base class. Named for what it is in the game: a behaviour written in the game's own code.</summary>
public abstract class MonoBehaviour : Behaviour { }
