using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// A line across the road where vehicles wait while it is closed: a red traffic light, a lowered
/// level-crossing barrier, a toll booth that has not been paid. It applies to vehicles travelling
/// along its object's forward direction; its owner opens and closes it. Traffic and the autopilot
/// ask <see cref="ClosedAhead"/> before they drive on.
/// </summary>
public sealed class StopLine : Behaviour
{
    static readonly List<StopLine> Live = new();

    /// <summary>Half the width of road the line spans, either side of its object.</summary>
    public float halfWidth = 4f;
    /// <summary>Vehicles wait before the line while this is set.</summary>
    public bool closed;

    public override void OnEnabled() { if (!Live.Contains(this)) Live.Add(this); }
    public override void OnDisabled() => Live.Remove(this);

    /// <summary>Every line of the running scene that is shown and enabled.</summary>
    public static IReadOnlyList<StopLine> All { get { Prune(); return Live; } }

    /// <summary>Drops lines left behind by a scene (or a whole run) that is gone.</summary>
    static void Prune()
    {
        var scene = Runtime.CurrentOrNull?.ActiveScene;
        // Asked by every vehicle every frame: a plain loop, nothing allocated.
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            var l = Live[i];
            if (!l.IsEnabledAndShown || l.sceneObject.IsDestroyed || l.sceneObject.scene != scene) Live.RemoveAt(i);
        }
    }

    /// <summary>
    /// The distance along <paramref name="heading"/> from <paramref name="from"/> to the nearest closed
    /// line ahead within <paramref name="range"/> that applies to that direction of travel (its forward
    /// within 60° of the heading) and spans the point where the vehicle would cross it; null when the way is clear.
    /// </summary>
    public static float? ClosedAhead(Vector3 from, Vector3 heading, float range)
    {
        var h = new Vector3(heading.X, 0, heading.Z);
        if (h.LengthSquared() < 1e-6f) return null;
        h = Vector3.Normalize(h);
        Prune();
        float? best = null;
        foreach (var line in Live)
        {
            if (!line.closed) continue;
            var t = line.transform;
            var f = t.forward; f.Y = 0;
            if (f.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(f), h) < 0.5f) continue;
            var rel = t.position - from; rel.Y = 0;
            float along = Vector3.Dot(rel, h);
            if (along < 0 || along > range) continue;
            var side = Vector3.Cross(Vector3.UnitY, f);
            if (MathF.Abs(Vector3.Dot(rel, Vector3.Normalize(side))) > line.halfWidth) continue;
            if (best == null || along < best) best = along;
        }
        return best;
    }
}
