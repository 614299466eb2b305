using System.Numerics;
using System.Runtime.CompilerServices;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Boxes that only stand in the way of the view, not of the bus: tree crowns, awnings, lamp arms.
/// A scene builder puts one on its world's root; <see cref="CameraSight"/> reads it.
/// </summary>
public sealed class SightBlockers : Component
{
    public readonly List<(Vector3 center, Vector3 size, float yaw)> boxes = new();
    public void Add(Vector3 center, Vector3 size, float yawDeg = 0) => boxes.Add((center, size, yawDeg));
}

/// <summary>
/// What stands between the bus's camera and the bus: every solid box of the scene that does not
/// move (buildings, walls, posts, trunks: a box without a body) and every <see cref="SightBlockers"/>
/// box, gathered once per scene into a grid. The camera asks how far a line is clear and whether a
/// point is inside anything. Moving bodies (traffic, trains) are left out, so a passing car does not
/// snap the view in.
/// </summary>
public sealed class CameraSight
{
    const float Cell = 24f;
    /// <summary>Boxes lower than this stand under every camera line (kerbs, the ground).</summary>
    const float LowestTop = 0.6f;
    const float LargestSide = 600f;

    readonly struct Box(Vector3 centre, Vector3 half, Quaternion rotation)
    {
        public readonly Vector3 Centre = centre, Half = half;
        public readonly Quaternion Inverse = Quaternion.Inverse(rotation);
    }

    readonly List<Box> _boxes = new();
    readonly Dictionary<(int, int), List<int>> _grid = new();
    readonly HashSet<int> _seen = new();

    static readonly ConditionalWeakTable<Scene, CameraSight> PerScene = new();

    public int Count => _boxes.Count;

    /// <summary>The scene's sight, gathered on first use.</summary>
    public static CameraSight For(Scene scene) => PerScene.GetValue(scene, GatherOnce);

    static readonly ConditionalWeakTable<Scene, CameraSight>.CreateValueCallback GatherOnce = Gather;

    static CameraSight Gather(Scene scene)
    {
        var s = new CameraSight();
        foreach (var go in scene.allObjects)
        {
            if (go.IsDestroyed || !go.IsShown) continue;
            foreach (var c in go.components)
            {
                if (c is BoxCollider { isTrigger: false, enabled: true } box && box.body == null)
                {
                    var t = box.transform;
                    var size = box.size * t.worldScale;
                    s.Add(t.ToWorldPoint(box.center), Vector3.Abs(size), t.rotation);
                }
                else if (c is SightBlockers blockers)
                    foreach (var (centre, size, yaw) in blockers.boxes) s.Add(centre, size, MathUtil.Euler(0, yaw, 0));
            }
        }
        return s;
    }

    /// <summary>Adds a box (centre, full size, rotation); boxes too low or too large to matter are left out.</summary>
    public void Add(Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var half = size / 2;
        if (centre.Y + half.Y < LowestTop || size.X > LargestSide || size.Z > LargestSide) return;
        int index = _boxes.Count;
        _boxes.Add(new Box(centre, half, rotation));
        // The box's extent on the ground, whatever its turn.
        var ax = Vector3.Transform(new Vector3(half.X, 0, 0), rotation);
        var az = Vector3.Transform(new Vector3(0, 0, half.Z), rotation);
        var ay = Vector3.Transform(new Vector3(0, half.Y, 0), rotation);
        float ex = MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X), ez = MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z);
        for (int i = CellOf(centre.X - ex); i <= CellOf(centre.X + ex); i++)
            for (int j = CellOf(centre.Z - ez); j <= CellOf(centre.Z + ez); j++)
            {
                if (!_grid.TryGetValue((i, j), out var list)) _grid[(i, j)] = list = new List<int>();
                list.Add(index);
            }
    }

    static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    /// <summary>
    /// How far along the line from <paramref name="from"/> to <paramref name="to"/> is clear of every
    /// box grown by <paramref name="radius"/>: the whole length when nothing is in the way.
    /// </summary>
    public float Clear(Vector3 from, Vector3 to, float radius)
    {
        var d = to - from;
        float length = d.Length();
        if (!(length > 1e-4f)) return 0;
        var dir = d / length;
        float best = length;
        _seen.Clear();
        float pad = radius + 0.01f;
        for (int i = CellOf(MathF.Min(from.X, to.X) - pad); i <= CellOf(MathF.Max(from.X, to.X) + pad); i++)
            for (int j = CellOf(MathF.Min(from.Z, to.Z) - pad); j <= CellOf(MathF.Max(from.Z, to.Z) + pad); j++)
            {
                if (!_grid.TryGetValue((i, j), out var list)) continue;
                foreach (int b in list)
                {
                    if (!_seen.Add(b)) continue;
                    if (Enter(_boxes[b], from, dir, best, radius) is { } at && at < best) best = at;
                }
            }
        return MathF.Max(0, best);
    }

    /// <summary>True when the point lies within <paramref name="radius"/> of a box (or inside one).</summary>
    public bool Inside(Vector3 p, float radius)
    {
        if (!_grid.TryGetValue((CellOf(p.X), CellOf(p.Z)), out var list)) return false;
        foreach (int b in list)
        {
            var box = _boxes[b];
            var local = Vector3.Transform(p - box.Centre, box.Inverse);
            var h = box.Half + new Vector3(radius);
            if (MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z) return true;
        }
        return false;
    }

    /// <summary>Where a ray enters the grown box (0 when it starts inside), or null when it misses within <paramref name="max"/>.</summary>
    static float? Enter(in Box box, Vector3 origin, Vector3 dir, float max, float radius)
    {
        var o = Vector3.Transform(origin - box.Centre, box.Inverse);
        var d = Vector3.Transform(dir, box.Inverse);
        var h = box.Half + new Vector3(radius);
        float t0 = 0, t1 = max;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (MathF.Abs(oa) > ha) return null;
                continue;
            }
            float a = (-ha - oa) / da, b = (ha - oa) / da;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return null;
        }
        return t0;
    }
}
