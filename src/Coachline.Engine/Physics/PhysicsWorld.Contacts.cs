/*
 * Finds trigger overlaps, records solver impacts and hands both to scripts. OverlapPass runs last
 * in a step: Touch stamps each overlapping pair in _pairs and queues an enter for a new one, and
 * pairs left with an old stamp get an exit. OnBeginCollide, hooked up in CreateBody, queues
 * impacts while the solver runs. No script is called while a step is in progress; events wait in
 * _events until DispatchEvents swaps the two lists and passes them through Deliver and Send.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Coachline.Engine;

/// <summary>Zones entered and left (the engine's own overlap pass), collisions from the solver, and their delivery to scripts.</summary>
public sealed partial class PhysicsWorld
{
    void OverlapPass()
    {
        int stamp = ++_pairStamp;
        var moving = _moving;
        for (int i = 0; i < moving.Count; i++)
        {
            var cs = moving[i];
            var c = cs.Collider;
            var t = c.transform;
            // A solid collider's Size and Center are left alone on purpose: ScanColliders compares
            // them to notice a resize, and RebuildShapes records them once the solver shape
            // matches. Updating them here would hide the change from the solver.
            if (t.version != cs.BoxVersion || c.size != cs.Size || c.center != cs.Center)
            {
                if (cs.IsTrigger) { cs.Size = c.size; cs.Center = c.center; }
                cs.Box = Obb.From(t.localToWorld, c.center, c.size);
                cs.BoxVersion = t.version;
            }
        }
        for (int i = 0; i < moving.Count; i++)
        {
            var a = moving[i];
            _candidates.Clear();
            int q = ++_queryStamp;
            _zones.Query(a.Box, q, _candidates);
            // Solids that stand still matter only to a moving zone; solid against solid is the
            // solver's work.
            if (a.IsTrigger) _solids.Query(a.Box, q, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
                if (Obb.Overlap(a.Box, _candidates[k].Box)) Touch(a, _candidates[k], stamp);
            // Starting at i + 1 tests each moving pair once. Colliders of one body never trigger
            // each other, and at least one side must be a zone.
            for (int j = i + 1; j < moving.Count; j++)
            {
                var b = moving[j];
                if (b.Owner == a.Owner || (!a.IsTrigger && !b.IsTrigger)) continue;
                if (Obb.Overlap(a.Box, b.Box)) Touch(a, b, stamp);
            }
        }
        if (_pairs.Count == 0) return;
        foreach (var kv in _pairs)
        {
            if (kv.Value.Stamp == stamp) continue;
            var p = kv.Value;
            // Removing during the loop is allowed for a Dictionary in modern .NET; adding an entry
            // here would break the enumeration.
            _pairs.Remove(kv.Key);
            p.A.PairCount--; p.B.PairCount--;
            QueueTrigger(PhysicsEventKind.TriggerExit, p.A, p.B);
        }
    }

    /// <summary>Marks the pair as overlapping in this step. <paramref name="a"/> is the moving side, told first.</summary>
    void Touch(ColliderState a, ColliderState b, int stamp)
    {
        // The smaller id goes in the upper 32 bits, so both orders give one key: ids 3 and 7, or 7
        // and 3, make (3 << 32) | 7.
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        // The reference points into the dictionary's storage, so nothing may add to or remove from
        // _pairs while p is in use. A new entry starts as default and is filled in below.
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        p.Stamp = stamp;
        if (exists) return;
        p.A = a; p.B = b;
        a.PairCount++; b.PairCount++;
        QueueTrigger(PhysicsEventKind.TriggerEnter, a, b);
    }

    /// <summary>A collider that stops taking part ends its trigger contacts: both sides are told it left.</summary>
    void EndPairsOf(ColliderState cs)
    {
        // PairCount saves walking every pair for a collider that touches nothing, and ends the
        // walk below once its last pair is gone.
        if (cs.PairCount == 0) return;
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            if (p.A != cs && p.B != cs) continue;
            _pairs.Remove(kv.Key);
            p.A.PairCount--; p.B.PairCount--;
            QueueTrigger(PhysicsEventKind.TriggerExit, p.A, p.B);
            if (cs.PairCount == 0) break;
        }
    }

    /// <summary>
    /// The bodies are read now, not at delivery: Detach may clear Owner in between. For the same
    /// reason EndPairsOf has to run before Detach.
    /// </summary>
    void QueueTrigger(PhysicsEventKind kind, ColliderState a, ColliderState b) => _events.Add(new PhysicsEvent
    {
        Kind = kind, A = a.Collider, B = b.Collider, RbA = a.Owner?.Rb, RbB = b.Owner?.Rb,
    });

    // ---- collisions ---------------------------------------------------------------------------

    void OnBeginCollide(Arbiter a)
    {
        ref var cd = ref a.Handle.Data;
        if (!_byShape.TryGetValue(cd.Key.Key1, out var s1) || !_byShape.TryGetValue(cd.Key.Key2, out var s2)) return;
        // The key's shape order need not match the body order, so the sides are swapped until s1
        // belongs to Body1. Position and velocities below are taken by body and would otherwise go
        // to the wrong collider.
        if (BodyOf(s1) != a.Body1) (s1, s2) = (s2, s1);
        uint mask = cd.UsageMask;
        // Takes the first contact slot in use according to the mask. The offset is relative to
        // Body1, so adding that body's position gives the world point.
        JVector rel = (mask & ContactData.MaskContact0) != 0 ? cd.Contact0.RelativePosition1
            : (mask & ContactData.MaskContact1) != 0 ? cd.Contact1.RelativePosition1
            : (mask & ContactData.MaskContact2) != 0 ? cd.Contact2.RelativePosition1
            : cd.Contact3.RelativePosition1;
        _events.Add(new PhysicsEvent
        {
            Kind = PhysicsEventKind.Impact,
            A = s1.Collider, B = s2.Collider, RbA = s1.Owner?.Rb, RbB = s2.Owner?.Rb,
            Point = a.Body1.Position.N() + rel.N(),
            VelocityA = a.Body1.Velocity.N(), VelocityB = a.Body2.Velocity.N(),
        });
    }

    static JBody? BodyOf(ColliderState cs) => cs.Owner?.Body ?? cs.StaticBody;

    // ---- events ------------------------------------------------------------------------------

    internal void DispatchEvents()
    {
        // Callbacks can queue new events, such as the exits from removing a touching collider.
        // They land in the other list and are handled in the next round; after 16 rounds the rest
        // waits for the next call, so scripts that keep answering each other can't hang the frame.
        for (int round = 0; round < 16 && _events.Count > 0; round++)
        {
            (_events, _dispatching) = (_dispatching, _events);
            for (int i = 0; i < _dispatching.Count; i++)
            {
                var e = _dispatching[i];
                switch (e.Kind)
                {
                    case PhysicsEventKind.TriggerEnter:
                    case PhysicsEventKind.TriggerExit:
                        Deliver(e.Kind, e.A, e.RbA, e.B, null);
                        Deliver(e.Kind, e.B, e.RbB, e.A, null);
                        break;
                    case PhysicsEventKind.Impact:
                        // Each side gets the other's velocity minus its own: with A at (3,0,0) and
                        // B at rest, A is told (-3,0,0) and B (3,0,0).
                        Deliver(e.Kind, e.A, e.RbA, e.B, MakeCollision(e.B, e.RbB, e.VelocityB - e.VelocityA, e.Point));
                        Deliver(e.Kind, e.B, e.RbB, e.A, MakeCollision(e.A, e.RbA, e.VelocityA - e.VelocityB, e.Point));
                        break;
                }
            }
            _dispatching.Clear();
        }
    }

    /// <summary>
    /// Names the body's object when the other collider has a body, otherwise the collider's own
    /// object.
    /// </summary>
    static Impact MakeCollision(Collider other, PhysicsBody? otherRb, Vector3 relativeVelocity, Vector3 point) => new()
    {
        sceneObject = otherRb?._gameObject ?? other.sceneObject,
        collider = other,
        body = otherRb,
        relativeVelocity = relativeVelocity,
        point = point,
    };

    /// <summary>Tells the collider's object and, when it differs, its body's object (as the body's root script expects).</summary>
    static void Deliver(PhysicsEventKind kind, Collider self, PhysicsBody? selfRb, Collider other, Impact? collision)
    {
        var go = self._gameObject;
        if (go != null && go.IsShown && !go.IsDestroyed) Send(go, kind, other, collision);
        var rgo = selfRb?._gameObject;
        // Checked after the first Send, since a callback there may have hidden or destroyed the
        // body's object. The rgo != go test keeps a collider on the body's own object from being
        // told twice.
        if (rgo != null && rgo != go && rgo.IsShown && !rgo.IsDestroyed) Send(rgo, kind, other, collision);
    }

    /// <summary>
    /// Every created behaviour of the object hears it, enabled or not: a disabled script may enable itself
    /// in answer to a contact.
    /// </summary>
    static void Send(SceneObject go, PhysicsEventKind kind, Collider other, Impact? collision)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._removed || !b._awoken) continue;
            var cb = b._callbacks;
            // The guard's catch, inline: a lambda per call would allocate in every step with contacts.
            try
            {
                // The _callbacks flags skip behaviours without that handler. Deliver receives a
                // collision only for Impact, so the null-forgiving use below holds.
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter when cb.OnZoneEntered: b.OnZoneEntered(other); break;
                    case PhysicsEventKind.TriggerExit when cb.OnZoneLeft: b.OnZoneLeft(other); break;
                    case PhysicsEventKind.Impact when cb.OnHit: b.OnHit(collision!); break;
                }
            }
            catch (Exception e)
            {
                // Caught per behaviour, so one failing script doesn't keep the others on the
                // object from hearing the event.
                Guard.Report(b, kind switch
                {
                    PhysicsEventKind.TriggerEnter => "OnZoneEntered",
                    PhysicsEventKind.TriggerExit => "OnZoneLeft",
                    _ => "OnHit",
                }, e);
            }
            if (!go.IsShown) return; // the callback switched the object off
        }
    }
}
