using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// A stop's bay as the parking guide sees it: its two stop zones (the front one "p1", the back one
/// "p2") and the light painted over each half of the bay, shown while that zone holds the bus.
/// </summary>
public sealed class ParkingBay : Behaviour
{
    public BoxCollider front = null!, back = null!;
    public SceneObject frontLit = null!, backLit = null!;
}

/// <summary>
/// The words that teach parking: while the bus is near the stop of its level and the door has not
/// opened yet, lights the half of the bay each stop zone holds the bus in and says, in plain words,
/// what is still missing ("Pull forward 2 m", "Closer to the kerb"). The refused-door notice says the
/// same (<see cref="Words"/>). The zones and the held-bus rule are the passenger service's; this only
/// looks at them.
/// </summary>
public sealed class ParkingGuide : Behaviour
{
    /// <summary>The strip that shows the words, and its text.</summary>
    public SceneObject panel = null!;
    public Text label = null!;

    /// <summary>Beyond this from the bay's middle (metres) the guide keeps quiet: the beacon leads the way there.</summary>
    public const float Range = 40f;
    public const string ParkedWords = "Parked: open the door";

    /// <summary>What the guide says now (null while it is quiet); the door's notice reads it.</summary>
    public static string? Words { get; private set; }

    public override void OnStarted() => Words = null;

    public override void OnDisabled() => Words = null;

    public override void OnFrame()
    {
        Words = null;
        var bay = SceneObject.FindByTag(PassengerService.StopZone1)?.GetInParent<ParkingBay>();
        var bus = SceneObject.FindByTag("Player");
        var service = bus?.Get<PassengerService>();
        if (bay == null || bus == null || service == null)
        {
            panel.active = false;
            return;
        }
        bool inFront = service.InStopZone1, inBack = service.InStopZone2;
        bay.frontLit.active = inFront;
        bay.backLit.active = inBack;
        bool waiting = !service.Boarding && !service.DoorIsOpen && service.PickupPending;
        Words = waiting && bus.Get<BoxCollider>() is { } hull ? Advise(hull, bay.front, bay.back, inFront, inBack) : null;
        panel.active = Words != null;
        if (Words != null && label.text != Words) label.text = Words;
    }

    /// <summary>
    /// What to do to stand in both zones, from where the bus's hull stands against the two zone boxes
    /// and which zones hold it now; null when the bus is not near the bay.
    /// </summary>
    public static string? Advise(BoxCollider hull, BoxCollider front, BoxCollider back, bool inFront, bool inBack)
    {
        if (inFront && inBack) return ParkedWords;
        var f1 = front.transform.ToWorldPoint(front.center);
        var f2 = back.transform.ToWorldPoint(back.center);
        var along = f1 - f2;
        along.Y = 0;
        if (along.LengthSquared() < 1e-4f) return null;
        var fwd = Vector3.Normalize(along);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var mid = (f1 + f2) / 2;
        float halfZone = front.size.Z / 2, halfWidth = front.size.X / 2;
        // Bay coordinates: f along the bay from its middle, r towards the kerb from the zones' middle line.
        float F(Vector3 p) => Vector3.Dot(p - mid, fwd);
        float R(Vector3 p) => Vector3.Dot(p - mid, right);
        float zoneLine = R(f1);

        var t = hull.transform;
        var c = hull.center;
        var h = hull.size / 2;
        var centre = t.ToWorldPoint(c);
        if (Vector3.Distance(new Vector3(centre.X, 0, centre.Z), new Vector3(mid.X, 0, mid.Z)) > Range) return null;
        var busFwd = t.forward;
        busFwd.Y = 0;
        if (busFwd.LengthSquared() < 1e-4f || Vector3.Dot(Vector3.Normalize(busFwd), fwd) < 0.5f) return "Line up with the kerb, facing the way of the road";

        // The four corners of the hull on the ground; the kerb side is the one further right.
        var fr = t.ToWorldPoint(c + new Vector3(h.X, 0, h.Z));
        var fl = t.ToWorldPoint(c + new Vector3(-h.X, 0, h.Z));
        var rr = t.ToWorldPoint(c + new Vector3(h.X, 0, -h.Z));
        var rl = t.ToWorldPoint(c + new Vector3(-h.X, 0, -h.Z));
        float frontF = MathF.Max(F(fr), F(fl)), rearF = MathF.Min(F(rr), F(rl));
        float frontR = MathF.Max(R(fr), R(fl)), rearR = MathF.Max(R(rr), R(rl));
        float inner = zoneLine - halfWidth;

        // Along the bay: aim the bus's middle at the bay's middle, which leaves room both ways.
        float toMiddle = -F(centre);
        string? move = null;
        int metres = 0;
        if (!inFront && frontF < F(f1) - halfZone) (move, metres) = ("pull forward", Metres(toMiddle));
        else if (!inBack && rearF > F(f2) + halfZone) (move, metres) = ("back up", Metres(-toMiddle));

        bool frontOut = !inFront && frontR < inner, rearOut = !inBack && rearR < inner;
        string? across = frontOut && rearOut ? "closer to the kerb" : frontOut ? "front closer to the kerb" : rearOut ? "back end closer to the kerb" : null;

        if (move == null && across == null)
        {
            if (inFront) (move, metres) = ("back up", 1);
            else if (inBack) (move, metres) = ("pull forward", 1);
            else across = "almost there: ease in";
        }
        return Phrase(move, metres, across);
    }

    static int Metres(float m) => Math.Max(1, (int)MathF.Round(MathF.Abs(m)));

    // The guide speaks every frame near a stop; each phrase is put together once.
    static readonly Dictionary<(string?, int, string?), string> Phrases = new();

    static string Phrase(string? move, int metres, string? across)
    {
        if (Phrases.TryGetValue((move, metres, across), out var known)) return known;
        var text = move != null ? $"{move} {metres} m" + (across != null ? ", " + across : "") : across!;
        text = char.ToUpperInvariant(text[0]) + text[1..];
        if (Phrases.Count < 512) Phrases[(move, metres, across)] = text;
        return text;
    }
}
