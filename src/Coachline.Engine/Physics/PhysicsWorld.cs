using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Coachline.Engine;

/// <summary>
/// The physics world: solid bodies in Jitter2, trigger zones in the engine's own overlap pass.
/// Every body is a solver body whose shapes are the solid box colliders moving with it; every other
/// solid box collider is a static solver body. Zones never reach the solver: after each step the engine
/// tests the boxes of body colliders against the zones near them (a grid) and against each other,
/// and reports the differences from the previous step as trigger enter and exit.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly Runtime _rt;
    public Vector3 Gravity = new(0, -9.81f, 0);
    /// <summary>Solver substeps for every step; a body can ask for more (<see cref="PhysicsBody.solverSubsteps"/>), the largest wins.</summary>
    public int SolverSubsteps = 1;
    /// <summary>A kinematic body moved by code further than this in one step is teleported, not swept through its velocity.</summary>
    public float KinematicTeleportDistance = 5f;

    /// <summary>
    /// Created on first need by EnsureWorld and null again after Clear, so code that can run before
    /// the first Sync must check it.
    /// </summary>
    World? _world;
    readonly List<BodyState> _bodies = new();
    /// <summary>
    /// Bodies registered since the last Sync. An entry may be dead, or listed twice after a quick
    /// remove and add; Sync skips it when it is not live or already has a solver body.
    /// </summary>
    readonly List<BodyState> _newBodies = new();
    readonly List<ColliderState> _live = new();
    /// <summary>
    /// Colliders that have an owning body, zones and solids alike. They are never in a grid;
    /// OverlapPass walks this list and uses it for the box of each one.
    /// </summary>
    readonly List<ColliderState> _moving = new();
    readonly List<ColliderState> _toClassify = new();
    /// <summary>
    /// Colliders without a body: zones in the first grid, solids in the second. The solids are kept
    /// here, besides their static solver bodies, so that a zone carried by a body can find them.
    /// </summary>
    readonly ColliderGrid _zones = new(), _solids = new();
    /// <summary>
    /// From solver shape id to collider, used to translate contacts. Whoever drops or replaces a
    /// shape must remove its id here as well.
    /// </summary>
    readonly Dictionary<ulong, ColliderState> _byShape = new();
    /// <summary>
    /// Trigger contacts that currently hold, keyed by both collider ids. An entry whose stamp is
    /// older than the current pass has ended.
    /// </summary>
    readonly Dictionary<long, TriggerPair> _pairs = new();
    readonly List<ColliderState> _candidates = new(64);
    /// <summary>
    /// Two lists that trade places in DispatchEvents, so callbacks can queue events while the
    /// earlier batch is being delivered.
    /// </summary>
    List<PhysicsEvent> _events = new(), _dispatching = new();
    bool _structureDirty;
    int _nextId, _pairStamp, _queryStamp;
    float _stepDt = Clock.FixedStep;
    /// <summary>
    /// Set only for the duration of one CastRay. The filter reads it from this field, so a single
    /// delegate made in the constructor serves each cast without a new closure.
    /// </summary>
    RigidBody? _rayIgnore;
    readonly DynamicTree.RayCastFilterPre _rayFilter;

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _rayFilter = proxy => proxy is RigidBodyShape s && s is IColliderShape && s.RigidBody != _rayIgnore;
    }

    /// <summary>Bodies, colliders and current trigger contacts, for tests and benchmarks.</summary>
    public (int bodies, int colliders, int triggerContacts) Counts => (_bodies.Count, _live.Count, _pairs.Count);

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>A value the solver must never see (it would spread through every body it touches): refused and logged.</summary>
    bool Refuse(Component c, string what)
    {
        _rt.Log.Error($"{c.sceneObject.name}/{c.GetType().Name}: physics ignored a non-finite {what}");
        return false;
    }

    World EnsureWorld()
    {
        if (_world != null) return _world;
        _world = new World { Gravity = Gravity.J() };
        return _world;
    }

    // ---- registration (called from the components' live hooks) -------------------------------

    internal void AddCollider(Collider c)
    {
        // The state object stays on the component after removal and is reused, so a collider
        // switched off and on again keeps its id. Colliders other than boxes are marked live but
        // take no part in the simulation.
        c._live = true;
        if (c is not BoxCollider box) return;
        var cs = c._physicsState as ColliderState;
        if (cs == null) c._physicsState = cs = new ColliderState(box, ++_nextId);
        if (cs.Live) return;
        cs.Live = true;
        cs.LiveIndex = _live.Count;
        _live.Add(cs);
        MarkClassify(cs);
    }

    internal void RemoveCollider(Collider c)
    {
        c._live = false;
        if (c._physicsState is not ColliderState cs || !cs.Live) return;
        // Must come before Detach: the exit events record the owning body, and Detach clears the
        // owner.
        EndPairsOf(cs);
        Detach(cs);
        cs.Live = false;
        cs.NeedsClassify = false;
        // Removal by swapping: the last entry moves into the freed slot and its index is updated,
        // so removal costs the same at any list size. With 5 entries and slot 1 freed, entry 4
        // moves to slot 1. When the freed slot is the last one, the entry is copied onto itself,
        // so the index is reset to -1 only afterwards.
        int i = cs.LiveIndex, last = _live.Count - 1;
        _live[i] = _live[last];
        _live[i].LiveIndex = i;
        _live.RemoveAt(last);
        cs.LiveIndex = -1;
    }

    internal void AddBody(PhysicsBody rb)
    {
        // Only registers the body. The solver body is made by the next Sync, and until then
        // velocity reads and writes use the values stored on the component.
        rb._live = true;
        var bs = rb._physicsState as BodyState;
        if (bs == null) rb._physicsState = bs = new BodyState(rb);
        if (bs.Live) return;
        bs.Live = true;
        bs.Index = _bodies.Count;
        _bodies.Add(bs);
        _newBodies.Add(bs);
        _structureDirty = true;
        // Colliders below it now move with it.
        MarkSubtree(rb.sceneObject);
    }

    internal void RemoveBody(PhysicsBody rb)
    {
        rb._live = false;
        if (rb._physicsState is not BodyState bs || !bs.Live) return;
        // Left where it truly is, not a fraction of a step behind.
        if (bs.ShowingBlend) ShowTruePose(bs);
        bs.Interpolate = false;
        bs.Live = false;
        int i = bs.Index, last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].Index = i;
        _bodies.RemoveAt(last);
        // The loop below runs backwards because Detach takes each collider out of the list being
        // walked.
        bs.Index = -1;
        // Its colliders that stay live belong to a parent's body or stand still from now on.
        for (int k = bs.Colliders.Count - 1; k >= 0; k--)
        {
            var cs = bs.Colliders[k];
            Detach(cs);
            if (cs.Live) MarkClassify(cs);
        }
        bs.Colliders.Clear();
        if (bs.Body != null)
        {
            foreach (var s in bs.Body.Shapes) _byShape.Remove(s.ShapeId);
            if (_world != null && !_world.IsDisposed) _world.Remove(bs.Body);
            bs.Body = null;
        }
        bs.Version = int.MinValue;
        bs.ClearForces();
        bs.HasMovePos = bs.HasMoveRot = bs.KinematicMoving = false;
    }

    void MarkClassify(ColliderState cs)
    {
        // The flag keeps a collider from being queued twice. RemoveCollider clears it but leaves
        // the list entry, and Sync passes over entries whose flag is down.
        if (!cs.NeedsClassify) { cs.NeedsClassify = true; _toClassify.Add(cs); }
        _structureDirty = true;
    }

    void MarkSubtree(SceneObject go)
    {
        // Goes through the whole subtree, also below nested bodies. Colliders there still have
        // their nearer body as owner, so Classify finds nothing changed and returns early.
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { _physicsState: ColliderState { Live: true } cs }) MarkClassify(cs);
        var ch = go.transform._children;
        for (int i = 0; i < ch.Count; i++) MarkSubtree(ch[i].sceneObject);
    }

    /// <summary>Takes a collider out of wherever it was classified (body shape, static body, grid, moving list).</summary>
    void Detach(ColliderState cs)
    {
        // Undoes each thing Classify may have set up. A shape on a body is only forgotten here and
        // stays on the solver body until RebuildShapes clears them all, which is why the owner is
        // marked dirty. A static body belongs to this collider alone and is removed at once.
        if (!cs.Classified) return;
        cs.Classified = false;
        if (cs.Owner is { } owner)
        {
            owner.Colliders.Remove(cs);
            if (cs.Shape != null) owner.ShapesDirty = true;
            cs.Owner = null;
        }
        if (cs.Shape != null) { _byShape.Remove(cs.Shape.ShapeId); cs.Shape = null; }
        if (cs.StaticBody != null)
        {
            if (_world != null && !_world.IsDisposed) _world.Remove(cs.StaticBody);
            cs.StaticBody = null;
        }
        cs.InGrid?.Remove(cs);
        if (cs.MovingIndex >= 0)
        {
            int i = cs.MovingIndex, last = _moving.Count - 1;
            _moving[i] = _moving[last];
            _moving[i].MovingIndex = i;
            _moving.RemoveAt(last);
            cs.MovingIndex = -1;
        }
        // No transform version is expected to equal this value, so the box counts as outdated
        // until Classify computes it again.
        cs.BoxVersion = int.MinValue;
    }
}
