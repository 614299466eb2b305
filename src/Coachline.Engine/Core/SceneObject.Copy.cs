/*
 * Makes live copies of object trees, and queues objects or components for removal at the end of
 * the frame. Copy hands either kind of template to CloneAt, which works in a fixed order:
 * CloneTree duplicates objects and components, the root gets its pose, Remap redirects references,
 * and last the scene brings the tree live. One map from template items to their copies is filled
 * by CloneTree and read by Remap. Remap has to wait for the whole tree, because a component may
 * refer to a child that is cloned after it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Coachline.Engine;

/// <summary>Copying templates and destroying objects.</summary>
public sealed partial class SceneObject
{
    public static SceneObject Copy(SceneObject template) =>
        Copy(template, template.transform.position, template.transform.rotation);

    public static T Copy<T>(T template, Vector3 position, Quaternion rotation) where T : class
    {
        switch (template)
        {
            case SceneObject go:
                return (T)(object)CloneAt(go, position, rotation);
            case Component c:
            {
                // The whole owning object is copied, children included, though the caller gets
                // back just the component's counterpart.
                var copy = CloneAt(c.sceneObject, position, rotation);
                int idx = c.sceneObject._components.IndexOf(c);
                return (T)(object)copy._components[idx];
            }
            default:
                throw new ArgumentException("only objects and components can be copied", nameof(template));
        }
    }

    static SceneObject CloneAt(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var rt = Runtime.Current;
        var scene = rt.SceneForNewObjects ?? throw new InvalidOperationException("no scene to instantiate into");
        // Keyed by reference, so a type that overrides Equals can't make two distinct instances
        // share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Build the object tree inactive so that nothing goes live half-made.
        var root = CloneTree(template, null, scene, map, isRoot: true);
        // The root has no parent, so its world pose is its local pose. It keeps the template's
        // local scale, without the scale of the template's parents.
        root.transform.position = position;
        root.transform.rotation = rotation;
        // Remap may read the map but must not add to it, since a dictionary can't grow while it is
        // enumerated. Objects and transforms are in the map too and fail the type test.
        foreach (var (from, to) in map)
            if (from is Component src && to is Component dst) Remap(src, dst, map);
        // Attach and go live once everything is wired.
        scene.GoLiveAfterClone(root, template.active);
        return root;
    }

    static SceneObject CloneTree(SceneObject src, SceneObject? parent, Scene scene, Dictionary<object, object> map, bool isRoot)
    {
        // Children keep their names, so lookups by child path such as Transform.Find still work on
        // the copy.
        var copy = scene.CreateDetached(isRoot ? src.name + " (copy)" : src.name, parent);
        copy.tag = src.tag;
        copy.layer = src.layer;
        // A child's own hidden flag is copied here; the root's is left to GoLiveAfterClone, which
        // receives template.active after the wiring.
        if (!isRoot && !src.active) copy.Hide();
        copy.transform.localPosition = src.transform.localPosition;
        copy.transform.localRotation = src.transform.localRotation;
        copy.transform.localScale = src.transform.localScale;
        // Object and transform get separate entries because a component field may hold either one.
        map[src] = copy;
        map[src.transform] = copy.transform;
        foreach (var c in src._components)
        {
            if (c._removed) continue;
            // A shallow clone: no constructor runs, and reference fields still point at the
            // template's data until Remap replaces them.
            var cc = (Component)MemberwiseCloneOf(c);
            // The clone carries its source's owner, and AttachComponent throws for a component
            // that has one, so this must be cleared before Add.
            cc._gameObject = null;
            cc._removed = false;
            cc.OnClonedInternal();
            copy.Add(cc);
            map[c] = cc;
        }
        foreach (var ch in src.transform._children)
            CloneTree(ch.sceneObject, copy, scene, map, isRoot: false);
        return copy;
    }

    /// <summary>
    /// MemberwiseClone is protected, so calling it on another object takes reflection.
    /// </summary>
    static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static object MemberwiseCloneOf(object o) => CloneMethod.Invoke(o, null)!;

    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsCache = new();

    /// <summary>
    /// References that pointed into the template's tree point into the copy's tree, and the copy gets
    /// its own collections (lists, arrays, dictionaries, sets, queues, button bindings), so that
    /// changing one copy (an animator's parameters, a list of stops) never changes the template or
    /// another copy. Other objects (meshes, materials, clips) stay shared, as assets are.
    /// </summary>
    static void Remap(Component src, Component dst, Dictionary<object, object> map)
    {
        var fields = FieldsCache.GetOrAdd(src.GetType(), t =>
        {
            var list = new List<FieldInfo>();
            // GetFields on a derived type leaves out the private fields of its bases, hence the
            // walk level by level with DeclaredOnly. It stops before Component, so fields declared
            // there are not touched.
            for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
            return list.ToArray();
        });
        foreach (var f in fields)
        {
            var v = f.GetValue(src);
            if (v == null) continue;
            var copy = CopyValue(v, map);
            // An unchanged reference is already in dst from the shallow clone.
            if (!ReferenceEquals(copy, v)) f.SetValue(dst, copy);
        }
    }

    static object? MapRef(object? v, Dictionary<object, object> map) => v != null && map.TryGetValue(v, out var m) ? m : v;

    /// <summary>
    /// Tries the map first, then the known collection types; anything else comes back as is and
    /// stays shared. Copying goes one level deep: a List of int arrays becomes a new list holding
    /// the same arrays.
    /// </summary>
    static object CopyValue(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        switch (v)
        {
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                // Value-type elements came across with Clone, so an int array is finished here.
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(MapRef(copy.GetValue(i), map), i);
                return copy;
            }
            case UiAction ev:
            {
                // Bindings are copied with their targets remapped; listeners added by code are not part of a template.
                var copy = new UiAction();
                foreach (var b in ev.bindings)
                    copy.bindings.Add(new Binding { target = (Behaviour)MapRef(b.target, map)!, method = b.method, argument = MapRef(b.argument, map), hasArgument = b.hasArgument });
                return copy;
            }
        }
        var t = v.GetType();
        if (!t.IsGenericType) return v;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t, ((ICollection)v).Count)!;
            foreach (var e in (IList)v) copy.Add(MapRef(e, map));
            return copy;
        }
        if (def == typeof(Dictionary<,>))
        {
            // The comparer is carried over, or a case-insensitive dictionary would turn
            // case-sensitive. Keys are mapped as well as values, so an entry keyed by a template
            // child is found under the copied child.
            var copy = (IDictionary)Activator.CreateInstance(t, t.GetProperty("Comparer")!.GetValue(v))!;
            foreach (DictionaryEntry kv in (IDictionary)v) copy[MapRef(kv.Key, map)!] = MapRef(kv.Value, map);
            return copy;
        }
        if (def == typeof(HashSet<>)) return Activator.CreateInstance(t, v, t.GetProperty("Comparer")!.GetValue(v))!;
        if (def == typeof(Queue<>)) return Activator.CreateInstance(t, v)!;
        return v;
    }

    /// <summary>Removes the object (and its children) at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj._destroyQueued) return;
        // Set before queueing, so a second Destroy in the same frame returns early.
        obj._destroyQueued = true;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c._removed) return;
        Runtime.Current.QueueDestroy(c);
    }
}
