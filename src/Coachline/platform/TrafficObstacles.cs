using System.Numerics;

namespace Coachline;

/// <summary>What a road user can be stopped by: a car, the player's bus or a walker.</summary>
public enum ObstacleKind : byte { Car, Bus, Walker }

/// <summary>Part of a road user's body on the ground: a disc, how it moves, and whose it is.</summary>
public struct ObstacleDisc
{
    public Vector2 centre;
    public float radius;
    public Vector2 velocity;
    public ObstacleKind kind;
    /// <summary>The car it belongs to (its index in the traffic), or -1.</summary>
    public int owner;
}

/// <summary>The nearest thing in the way along a path: how far ahead its near edge is, how fast it moves along the path, what it is, and how far to the left of the path it stands.</summary>
public readonly record struct ObstacleHit(float along, float speedAlong, ObstacleKind kind, int owner, float left);

/// <summary>
/// A strip of road ahead of a vehicle, along a path of points, and the first body that lies in it.
/// Reused from frame to frame: fill it with <see cref="Start"/> and <see cref="Add"/>.
/// </summary>
public sealed class Corridor
{
    Vector2[] _p = new Vector2[64];
    float[] _cum = new float[64];
    int _n;

    /// <summary>No body is wider than this disc radius (the bus's half width, with room).</summary>
    public const float MaxRadius = 1.6f;

    public int Count => _n;
    public float Length => _n > 0 ? _cum[_n - 1] : 0f;

    public void Start(Vector2 from) { _n = 0; Add(from); }

    public void Add(Vector2 p)
    {
        if (_n > 0 && Vector2.DistanceSquared(p, _p[_n - 1]) < 0.01f) return;
        if (_n == _p.Length) { Array.Resize(ref _p, _n * 2); Array.Resize(ref _cum, _n * 2); }
        _cum[_n] = _n == 0 ? 0f : _cum[_n - 1] + Vector2.Distance(_p[_n - 1], p);
        _p[_n++] = p;
    }

    /// <summary>
    /// The first disc (skipping <paramref name="self"/>'s own) that reaches within <paramref name="halfWidth"/>
    /// of the path shifted <paramref name="offset"/> to its left, ahead of the path's first point.
    /// </summary>
    public ObstacleHit? First(ReadOnlySpan<ObstacleDisc> discs, float halfWidth, float offset, int self, ObstacleKind? skipKind = null)
    {
        if (_n < 2) return null;
        // The strip's bounds, widened by the widest body there is: most bodies are outside it.
        var lo = _p[0]; var hi = _p[0];
        for (int i = 1; i < _n; i++) { lo = Vector2.Min(lo, _p[i]); hi = Vector2.Max(hi, _p[i]); }
        var pad = new Vector2(halfWidth + MathF.Abs(offset) + MaxRadius);
        lo -= pad; hi += pad;
        ObstacleHit? best = null;
        for (int k = 0; k < discs.Length; k++)
        {
            ref readonly var d = ref discs[k];
            var c = d.centre;
            if (c.X < lo.X || c.X > hi.X || c.Y < lo.Y || c.Y > hi.Y) continue;
            if (d.owner == self && self >= 0) continue;
            if (skipKind == d.kind) continue;
            float limit = halfWidth + d.radius;
            for (int i = 0; i + 1 < _n; i++)
            {
                var a = _p[i];
                var seg = _p[i + 1] - a;
                float len = _cum[i + 1] - _cum[i];
                if (len < 1e-4f) continue;
                var dir = seg / len;
                var rel = d.centre - a;
                float t = Vector2.Dot(rel, dir);
                if (t < -d.radius || t > len + d.radius) continue;
                float left = dir.X * rel.Y - dir.Y * rel.X;
                if (MathF.Abs(left - offset) >= limit) continue;
                float along = _cum[i] + t;
                if (along <= 0f) break;
                along -= d.radius;
                if (best == null || along < best.Value.along)
                    best = new ObstacleHit(along, Vector2.Dot(d.velocity, dir), d.kind, d.owner, left);
                break;
            }
        }
        return best;
    }
}
