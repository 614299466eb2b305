/*
 * Copies a live or template object tree into the current scene and queues objects or components
 * for removal. A copy is made in passes: CloneTree builds a detached tree and records each
 * source-to-copy pair in a map, Remap uses the finished map to redirect references, and the scene
 * then adopts the tree and applies the root's active state. Destroy only marks or queues; Runtime
 * does the removal in its end-of-frame pass.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Coachline.Engine;

/// <summary>Creating copies of templates and destroying objects.</summary>
public static class Object
{
    public static GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.transform.position, template.transform.rotation);

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : class
    {
        switch (template)
        {
            case GameObject go:
                return (T)(object)CloneAt(go, position, rotation);
            case Component c:
            {
                // The component's whole object is cloned, children included, and the caller gets
                // the matching component on the copy.
                var copy = CloneAt(c.gameObject, position, rotation);
                int idx = c.gameObject._components.IndexOf(c);
                return (T)(object)copy._components[idx];
            }
            default:
                throw new ArgumentException("only objects and components can be instantiated", nameof(template));
        }
    }

    static GameObject CloneAt(GameObject template, Vector3 position, Quaternion rotation)
    {
        var rt = Runtime.Current;
        // While a scene is being built the copy goes into that scene, otherwise into the active
        // one.
        var scene = rt.SceneForNewObjects ?? throw new InvalidOperationException("no scene to instantiate into");
        // Keys compare by identity, so a type that overrides Equals cannot make two sources share
        // one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Build the object tree inactive so that nothing goes live half-made.
        var root = CloneTree(template, null, scene, map, isRoot: true);
        root.transform.position = position;
        root.transform.rotation = rotation;
        // This waits for the whole tree because a component may refer to a child that is copied
        // after it.
        foreach (var (from, to) in map)
            if (from is Component src && to is Component dst) Remap(src, dst, map);
        // Attach and go live once everything is wired.
        scene.GoLiveAfterClone(root, template.activeSelf);
        return root;
    }

    static GameObject CloneTree(GameObject src, GameObject? parent, Scene scene, Dictionary<object, object> map, bool isRoot)
    {
        var copy = scene.CreateDetached(isRoot ? src.name + "(Clone)" : src.name, parent);
        copy.tag = src.tag;
        copy.layer = src.layer;
        // The root's inactive state is left out here; GoLiveAfterClone sets it from the template
        // once the tree is adopted.
        if (!isRoot && !src.activeSelf) copy.SetActive(false);
        copy.transform.localPosition = src.transform.localPosition;
        copy.transform.localRotation = src.transform.localRotation;
        copy.transform.localScale = src.transform.localScale;
        map[src] = copy;
        map[src.transform] = copy.transform;
        foreach (var c in src._components)
        {
            if (c._removed) continue;
            var cc = (Component)MemberwiseCloneOf(c);
            // The shallow copy still names the template's object as its owner, so that is cleared
            // before AddComponent attaches it.
            cc._gameObject = null;
            cc._removed = false;
            cc.OnClonedInternal();
            copy.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var ch in src.transform._children)
            CloneTree(ch.gameObject, copy, scene, map, isRoot: false);
        return copy;
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It runs no constructor and copies
    /// references as they are, so arrays and lists are shared with the template until Remap
    /// replaces them.
    /// </summary>
    static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static object MemberwiseCloneOf(object o) => CloneMethod.Invoke(o, null)!;

    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsCache = new();

    /// <summary>References that pointed into the template's tree point into the copy's tree.</summary>
    static void Remap(Component src, Component dst, Dictionary<object, object> map)
    {
        var fields = FieldsCache.GetOrAdd(src.GetType(), t =>
        {
            var list = new List<FieldInfo>();
            // GetFields omits private fields of base types, so each level is read separately;
            // stopping at Component leaves its own bookkeeping, such as the owner, untouched.
            for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && IsReferenceCandidate(f.FieldType)) list.Add(f);
            return list.ToArray();
        });
        foreach (var f in fields)
        {
            var v = f.GetValue(src);
            if (v == null) continue;
            // A field pointing at the template's child now points at the copied child; a target
            // outside the tree is not in the map and stays shared.
            if (map.TryGetValue(v, out var mapped)) { f.SetValue(dst, mapped); continue; }
            if (v is Array arr && arr.GetType().GetElementType() is { } et && IsSceneRef(et))
            {
                // Writing into a clone keeps the template's own array unchanged.
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                f.SetValue(dst, copy);
            }
            else if (v is IList list && v.GetType().IsGenericType && IsSceneRef(v.GetType().GetGenericArguments()[0]))
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                // Nulls and outside references are kept, so order and count match the template's
                // list.
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(dst, copy);
            }
        }
    }

    static bool IsSceneRef(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);
    /// <summary>
    /// This tests the declared type, so a field declared as object or IList&lt;T&gt; is not
    /// remapped.
    /// </summary>
    static bool IsReferenceCandidate(Type t) => IsSceneRef(t) || t.IsArray || (t.IsGenericType && typeof(IList).IsAssignableFrom(t));

    /// <summary>Removes the object (and its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj._destroyQueued) return;
        // The flag keeps a repeated call from queueing the object twice.
        obj._destroyQueued = true;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c._removed) return;
        // A component can be queued twice in a frame; Runtime skips the second entry because
        // _removed is set by then.
        Runtime.Current.QueueDestroy(c);
    }
}
