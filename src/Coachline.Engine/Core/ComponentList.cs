using System.Collections;

namespace Coachline.Engine;

/// <summary>
/// An object's components, read-only. A struct with a struct enumerator, so the many loops over
/// components every frame (the UI, the animator, the sound) allocate nothing; it is still a list for
/// queries that want one.
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    readonly List<Component> _list;

    internal ComponentList(List<Component> list) { _list = list; }

    public int Count => _list.Count;
    public Component this[int index] => _list[index];
    public List<Component>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
