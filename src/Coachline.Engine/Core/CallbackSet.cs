/*
 * Reflects over a behaviour's runtime type when it is attached and caches one set of flags per
 * type, shared by its instances, so reflection isn't repeated for each one.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Coachline.Engine;

/// <summary>Which lifecycle callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class CallbackSet
{
    public bool OnCreated, OnEnabled, OnDisabled, OnStarted, OnFixedStep, OnFrame, OnAfterFrame, OnDestroyed,
        OnZoneEntered, OnZoneLeft, OnHit, OnAfterRender;

    static readonly ConcurrentDictionary<Type, CallbackSet> Cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Build, but one result is kept and returned to them
    /// all.
    /// </summary>
    public static CallbackSet For(Type t) => Cache.GetOrAdd(t, Build);

    static CallbackSet Build(Type t)
    {
        bool O(string name, params Type[] args)
        {
            // The most derived match wins, so an override inherited from an intermediate base
            // class counts too; a misspelt name or wrong parameter type gives null, and the flag
            // silently stays false.
            var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, null, args, null);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
        return new CallbackSet
        {
            OnCreated = O("OnCreated"), OnEnabled = O("OnEnabled"), OnDisabled = O("OnDisabled"), OnStarted = O("OnStarted"),
            OnFixedStep = O("OnFixedStep"), OnFrame = O("OnFrame"), OnAfterFrame = O("OnAfterFrame"), OnDestroyed = O("OnDestroyed"),
            OnZoneEntered = O("OnZoneEntered", typeof(Collider)), OnZoneLeft = O("OnZoneLeft", typeof(Collider)),
            OnHit = O("OnHit", typeof(Impact)), OnAfterRender = O("OnAfterRender"),
        };
    }
}
