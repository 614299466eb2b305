using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes.Night;

/// <summary>
/// Carries the player's bus across with the ferry. The crossing starts when the ferry's animator is
/// switched on (the controller holds the bus and shows the boat's camera at that moment); the bus is
/// then set square on the deck, between its ramps, so that a bus which backed out of the boarding zone
/// rather than driving through it is not left behind on the pier, and from then on moves with the boat
/// for as long as it is held.
/// </summary>
public sealed class FerryCarry : Behaviour
{
    public Animator ferry = null!;
    public Transform boat = null!;
    public LevelController controller = null!;
    /// <summary>The deck, along the boat from its centre: where a bus may stand (its ends clear of the ramps), and across.</summary>
    public float deckFrom = -13f, deckTo = 13f, deckHalfWidth = 3.5f;
    /// <summary>Half a bus's length: the bus's origin stands this far from its ends.</summary>
    public float busHalfLength = 6f;
    /// <summary>Which way the boat sails (degrees, 0 = north); the bus is set facing it.</summary>
    public float heading = 90f;

    Vector3 _last, _target;
    bool _sailing;

    public bool Sailing => _sailing;

    public override void OnStarted() => _last = boat.position;

    public override void OnFrame()
    {
        if (!ferry.enabled) { _last = boat.position; return; }
        var body = controller.PlayerBody;
        if (!_sailing)
        {
            _sailing = true;
            if (body.kinematic) Board(body);
            _target = body.position;
        }
        var delta = boat.position - _last;
        _last = boat.position;
        if (delta == Vector3.Zero || !body.kinematic) return;
        // Towards where the boat has taken it, not from where the last physics step has got to:
        // a frame without a step would otherwise lose the boat's way in that frame.
        _target += delta;
        body.MoveTo(_target);
    }

    void Board(PhysicsBody body)
    {
        var fwd = new Vector3(MathF.Sin(heading * MathF.PI / 180f), 0, MathF.Cos(heading * MathF.PI / 180f));
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var rel = body.position - boat.position;
        float along = Math.Clamp(Vector3.Dot(rel, fwd), deckFrom + busHalfLength, deckTo - busHalfLength);
        float across = Math.Clamp(Vector3.Dot(rel, right), -deckHalfWidth, deckHalfWidth);
        var at = boat.position + fwd * along + right * across;
        body.position = new Vector3(at.X, body.position.Y, at.Z);
        body.rotation = MathUtil.Euler(0, heading, 0);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }
}
