using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The crowd: walkers stroll the pavements, choose a way at each corner (never straight back unless
/// the way ends), wait at a crossing's kerb until nothing is coming, and wait behind a closed level
/// crossing until it opens.
/// </summary>
public sealed partial class TrafficManager
{
    /// <summary>Walkers on a crossing step out only when no vehicle is this close and heading their way.</summary>
    public const float CrossingLook = 32f, CrossingNear = 8f;
    public const float KerbHeight = 0.15f;
    /// <summary>Walkers hurry over a crossing: this many times their strolling pace.</summary>
    public const float CrossingPace = 1.5f;

    void WalkAll(float dt)
    {
        foreach (var w in walkers)
        {
            if (!w.sceneObject.active || w.edge < 0) continue;
            var e = walks.edges[w.edge];
            if (w.waiting)
            {
                if (SafeToCross(e)) w.waiting = false;
                else { w.velocity = Vector2.Zero; PlaceWalker(w, e, dt, moving: false); continue; }
            }
            float pace = e.crossing ? w.pace * CrossingPace : w.pace;
            float was = w.t;
            w.t += (w.forward ? 1 : -1) * pace * dt;
            if (w.t > 0f && w.t < e.length && Barred(walks.PointOn(e, was), walks.PointOn(e, w.t)))
            {
                // A closed level crossing ahead: wait on this side until it opens.
                w.t = was;
                w.velocity = Vector2.Zero;
                PlaceWalker(w, e, dt, moving: false);
                continue;
            }
            if (w.forward ? w.t >= e.length : w.t <= 0f)
            {
                int at = w.forward ? e.b : e.a;
                float over = w.forward ? w.t - e.length : -w.t;
                ChooseWay(w, at, w.edge);
                e = walks.edges[w.edge];
                w.t = w.forward ? MathF.Min(over, e.length) : MathF.Max(0f, e.length - over);
                if (e.crossing) { w.waiting = true; w.t = w.forward ? 0f : e.length; }
            }
            var p = walks.PointOn(e, w.t);
            w.velocity = (p - w.position) / dt;
            PlaceWalker(w, e, dt, moving: true);
        }
    }

    /// <summary>How far to either side of a closed stop line's lane a walker keeps behind it (the pavements too).</summary>
    public const float WalkerBarrierReach = 12f;

    /// <summary>Whether a step from <paramref name="a"/> to <paramref name="b"/> goes over a closed stop line (not the lights') into what it guards.</summary>
    bool Barred(Vector2 a, Vector2 b)
    {
        foreach (var (at, fwd, _) in _closedLines)
        {
            float d0 = Vector2.Dot(a - at, fwd), d1 = Vector2.Dot(b - at, fwd);
            if (d0 >= 0f || d1 < 0f) continue;
            var rel = b - at;
            if (MathF.Abs(fwd.X * rel.Y - fwd.Y * rel.X) < WalkerBarrierReach) return true;
        }
        return false;
    }

    void ChooseWay(Pedestrian w, int node, int came)
    {
        var ways = walks.byNode[node];
        int pick = came;
        if (ways.Count > 1)
        {
            int n = 0;
            foreach (int k in ways) if (k != came) n++;
            int r = _rng.Next(n);
            foreach (int k in ways) if (k != came && r-- == 0) { pick = k; break; }
        }
        w.edge = pick;
        w.forward = walks.edges[pick].a == node;
    }

    bool SafeToCross(WalkEdge e)
    {
        var mid = (walks.nodes[e.a] + walks.nodes[e.b]) * 0.5f;
        foreach (ref readonly var d in Discs)
        {
            if (d.kind == ObstacleKind.Walker) continue;
            var to = mid - d.centre;
            float dist = to.Length();
            if (dist < CrossingNear) return false;
            if (dist < CrossingLook && Vector2.Dot(d.velocity, to) > 0.5f * dist) return false;
        }
        return true;
    }

    void PlaceWalker(Pedestrian w, WalkEdge e, float dt, bool moving)
    {
        var p = walks.PointOn(e, w.t);
        w.position = p;
        float y = KerbHeight;
        if (e.crossing)
        {
            float f = e.length > 0 ? w.t / e.length : 0f;
            if (f > e.kerb && f < 1f - e.kerb) y = 0.01f;
        }
        var dir = walks.nodes[e.b] - walks.nodes[e.a];
        if (!w.forward) dir = -dir;
        float yaw = MathF.Atan2(dir.X, dir.Y);
        if (moving) w.stride += dt * w.pace * 2.4f;
        // A step's rise and fall: the walkers have no legs to swing, so the whole figure bobs.
        float bob = moving ? 0.035f * MathF.Abs(MathF.Sin(w.stride * MathF.PI)) : 0f;
        w.transform.SetPose(new Vector3(p.X, y + bob, p.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    /// <summary>Puts a walker of the pool on a stretch of pavement; false when the pool is used up.</summary>
    public bool TrySpawnWalker(int edge, float t, float pace)
    {
        foreach (var w in walkers)
        {
            if (w.sceneObject.active) continue;
            var e = walks.edges[edge];
            w.edge = edge;
            w.t = Math.Clamp(t, 0, e.length);
            w.forward = _rng.Next(2) == 0;
            w.pace = pace;
            w.waiting = false;
            w.position = walks.PointOn(e, w.t);
            w.velocity = Vector2.Zero;
            w.sceneObject.Show();
            PlaceWalker(w, e, 0f, moving: false);
            return true;
        }
        return false;
    }

    public void DespawnWalker(Pedestrian w)
    {
        w.edge = -1;
        w.sceneObject.Hide();
    }
}
