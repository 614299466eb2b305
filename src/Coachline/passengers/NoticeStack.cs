using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Keeps notices that share one place on screen from covering each other: those shown stand one
/// under the other, the earliest at the top, and close up when one goes. Which notices show, and
/// when they hide, stays with the scripts that show them.
/// </summary>
public sealed class NoticeStack : Behaviour
{
    public SceneObject[] notices = [];
    /// <summary>Where the first one stands (its rectangle's offset) and how far down each next one goes.</summary>
    public Vector2 first;
    public float spacing = 62f;

    readonly List<SceneObject> _order = new();

    public override void OnAfterFrame()
    {
        _order.RemoveAll(n => !n.IsShown);
        foreach (var n in notices)
            if (n != null && n.IsShown && !_order.Contains(n)) _order.Add(n);
        for (int i = 0; i < _order.Count; i++)
            if (_order[i].Get<UiRect>() is { } r) r.offset = first + new Vector2(0, spacing * i);
    }
}
