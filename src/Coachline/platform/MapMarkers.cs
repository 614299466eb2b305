using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>Turns a map marker to the heading of what it marks (the marker's own object is never turned by what carries it).</summary>
public sealed class MapHeading : Behaviour
{
    public Transform follow = null!;

    public override void OnAfterFrame()
    {
        var f = follow.forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}

/// <summary>
/// A map pin that stays on the map: at its place when that is within <see cref="radius"/> of the
/// map's centre, else on the rim towards it, so a far stop still shows the way.
/// </summary>
public sealed class MapPin : Behaviour
{
    public Transform centre = null!;
    public Vector3 place;
    public float radius = 100f;

    public override void OnAfterFrame()
    {
        var c = centre.position;
        var to = new Vector2(place.X - c.X, place.Z - c.Z);
        float d = to.Length();
        if (d > radius) to *= radius / d;
        transform.position = new Vector3(c.X + to.X, place.Y, c.Z + to.Y);
    }
}

/// <summary>
/// The HUD's map frame: while it is on screen its camera draws into it, wherever the frame lands in
/// a window of any size; hidden, the camera draws nothing.
/// </summary>
public sealed class MapView : Behaviour
{
    public Camera camera = null!;

    public override void OnEnabled() => camera.enabled = true;
    public override void OnDisabled() => camera.enabled = false;

    public override void OnAfterFrame()
    {
        var r = sceneObject.Get<UiRect>();
        if (r == null) return;
        var px = Runtime.Current.UI.ScreenRect(r);
        float w = MathF.Max(1, Display.Width), h = MathF.Max(1, Display.Height);
        camera.viewport = new Rect(px.x / w, px.y / h, px.width / w, px.height / h);
    }
}
