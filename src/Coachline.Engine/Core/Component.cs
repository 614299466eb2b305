using System.Collections;
using System.Numerics;

namespace Coachline.Engine;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component
{
    internal SceneObject? _gameObject;
    internal bool _removed;

    public SceneObject sceneObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => sceneObject.transform;
    public string tag => sceneObject.tag;
    public string name => sceneObject.name;
    public bool HasTag(string t) => sceneObject.HasTag(t);

    public T? Get<T>() where T : class => sceneObject.Get<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetInChildren<T>(includeInactive);
    public T? GetInParent<T>() where T : class => sceneObject.GetInParent<T>();

    /// <summary>Called when the component is attached to its object (before the object is live).</summary>
    internal virtual void OnAttachedInternal() { }
    /// <summary>Engine hook: the object went live (active in a running scene).</summary>
    internal virtual void OnLiveInternal() { }
    /// <summary>Engine hook: the object stopped being live (deactivated or destroyed).</summary>
    internal virtual void OnNotLiveInternal() { }
    /// <summary>Engine hook after <see cref="SceneObject.Copy"/> made this copy: private engine state must start fresh.</summary>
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
    internal int _frameSlot = -1, _afterFrameSlot = -1, _fixedSlot = -1, _startSlot = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var go = _gameObject;
            if (go == null || !go.IsShown || go._scene is not { IsLive: true }) return;
            if (value) Runtime.Current.BehaviourEnabled(this);
            else Runtime.Current.BehaviourDisabled(this);
        }
    }

    public bool IsEnabledAndShown => _enabled && _gameObject is { IsShown: true };

    internal override void OnAttachedInternal() => _callbacks = CallbackSet.For(GetType());
    internal override void OnClonedInternal()
    {
        _awoken = _started = _onEnabledCalled = false;
        _frameSlot = _afterFrameSlot = _fixedSlot = _startSlot = -1;
    }

    // Lifecycle callbacks. Public so that a scene builder or test can see what a script does; the engine decides when to call them.
    public virtual void OnCreated() { }
    public virtual void OnEnabled() { }
    public virtual void OnDisabled() { }
    public virtual void OnStarted() { }
    public virtual void OnFixedStep() { }
    public virtual void OnFrame() { }
    public virtual void OnAfterFrame() { }
    public virtual void OnDestroyed() { }
    public virtual void OnZoneEntered(Collider other) { }
    public virtual void OnZoneLeft(Collider other) { }
    public virtual void OnHit(Impact impact) { }
    public virtual void OnAfterRender() { }

    // Timed sequences.
    public Sequence StartSequence(IEnumerator routine) => Runtime.Current.Sequences.Start(this, routine, SequenceRunner.NameOf(routine));
    public Sequence? StartSequence(string methodName) => Runtime.Current.Sequences.StartByName(this, methodName);
    public void StopSequence(string methodName) => Runtime.Current.Sequences.Stop(this, methodName);
    public void StopSequence(Sequence c) => Runtime.Current.Sequences.Stop(c);
    public void StopAllSequences() => Runtime.Current.Sequences.StopAll(this);

    // Delayed calls by operation name, in game time.
    public void CallLater(string methodName, float delay) => Runtime.Current.Calls.Schedule(this, methodName, delay, repeat: -1);
    public void CallRepeating(string methodName, float delay, float interval) => Runtime.Current.Calls.Schedule(this, methodName, delay, interval);
    public void CancelCall(string methodName) => Runtime.Current.Calls.Cancel(this, methodName);
    public void CancelAllCalls() => Runtime.Current.Calls.Cancel(this, null);
    public bool IsCallPending(string methodName) => Runtime.Current.Calls.IsPending(this, methodName);

    // Convenience for scripts.
    public static T Copy<T>(T template, Vector3 position, Quaternion rotation) where T : class => SceneObject.Copy(template, position, rotation);
    public static SceneObject Copy(SceneObject template) => SceneObject.Copy(template);
    public static void Destroy(SceneObject obj) => SceneObject.Destroy(obj);
    public static void Destroy(Component c) => SceneObject.Destroy(c);
}

