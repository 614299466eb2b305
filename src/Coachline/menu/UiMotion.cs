using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Lets a UI element be moved and stretched through its transform, so animation clips can slide
/// panels in and out and scripts can set a bar's length by its scale: the local position is added to
/// the element's offset, and the local scale multiplies its size.
/// </summary>
public class UiMotion : Behaviour
{
    UiRect? _rect;
    Vector2 _offset, _size;

    public override void OnCreated()
    {
        _rect = Get<UiRect>();
        if (_rect == null) return;
        _offset = _rect.offset;
        _size = _rect.size;
    }

    public override void OnAfterFrame() => Apply();

    /// <summary>Puts the transform's pose on the rectangle now.</summary>
    public void Apply()
    {
        if (_rect == null) return;
        var p = transform.localPosition;
        var s = transform.localScale;
        _rect.offset = _offset + new Vector2(p.X, p.Y);
        _rect.size = new Vector2(_size.X * s.X, _size.Y * s.Y);
    }
}
