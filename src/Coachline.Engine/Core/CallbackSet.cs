using System.Collections.Concurrent;
using System.Reflection;

namespace Coachline.Engine;

/// <summary>Which lifecycle callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class CallbackSet
{
    public bool Awake, OnEnable, OnDisable, Start, FixedUpdate, Update, LateUpdate, OnDestroy,
        OnTriggerEnter, OnTriggerExit, OnCollisionEnter, OnPostRender;

    static readonly ConcurrentDictionary<Type, CallbackSet> Cache = new();

    public static CallbackSet For(Type t) => Cache.GetOrAdd(t, Build);

    static CallbackSet Build(Type t)
    {
        bool O(string name, params Type[] args)
        {
            var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, null, args, null);
            return m != null && m.DeclaringType != typeof(Behaviour) && m.DeclaringType != typeof(MonoBehaviour);
        }
        return new CallbackSet
        {
            Awake = O("Awake"), OnEnable = O("OnEnable"), OnDisable = O("OnDisable"), Start = O("Start"),
            FixedUpdate = O("FixedUpdate"), Update = O("Update"), LateUpdate = O("LateUpdate"), OnDestroy = O("OnDestroy"),
            OnTriggerEnter = O("OnTriggerEnter", typeof(Collider)), OnTriggerExit = O("OnTriggerExit", typeof(Collider)),
            OnCollisionEnter = O("OnCollisionEnter", typeof(Collision)), OnPostRender = O("OnPostRender"),
        };
    }
}
