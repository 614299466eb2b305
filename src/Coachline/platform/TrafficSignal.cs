using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The traffic lights of one junction. Its approaches get green one at a time, so nothing that is let
/// through crosses anything else let through; each green is followed by amber and a moment of red all
/// round. The lights answer demand: an approach nobody waits at is passed over, a green lasts at least
/// <see cref="MinGreen"/> and ends once someone waits elsewhere, at the latest after <see cref="MaxGreen"/>
/// (a little later for a car already let go). With nobody waiting anywhere the lights still go round.
/// Red and amber close an approach's stop line, which every vehicle (the traffic, the autopilot)
/// obeys, and its lamps show the state. Walkers cross the legs whose approach has red, minding the
/// cars that turn in, as anyone would.
/// </summary>
public sealed class TrafficSignal : Behaviour
{
    public enum Stage { Green, Amber, AllRed }

    public const float MinGreen = 3f, MaxGreen = 5.5f, AmberSeconds = 2f, AllRedSeconds = 0.8f;
    /// <summary>A green stays on this much longer at most for a car that has been let go and not yet crossed its line.</summary>
    public const float GoingExtension = 1.5f;
    /// <summary>The player's bus asks for green when it stands or drives this far before a stop line, towards it.</summary>
    public const float BusDemandReach = 40f;

    /// <summary>The junction of the traffic network these lights stand at.</summary>
    public int junction = -1;
    /// <summary>The stop line of each approach, in the order the approaches get green.</summary>
    public StopLine[] approaches = [];
    /// <summary>The lamps of each approach's head, by approach: shown when lit.</summary>
    public SceneObject[] red = [], amber = [], green = [];
    /// <summary>Seconds into its first green the junction starts, so neighbours do not change together.</summary>
    public float offset;
    /// <summary>Holds the lights green for one approach (tests, and anyone who needs the junction held).</summary>
    public int? held;

    int _phase;
    Stage _stage;
    float _elapsed;
    (int phase, Stage stage, int? held)? _shown;
    bool[] _want = [], _going = [];

    /// <summary>The approach whose turn it is, and where in its turn the lights are.</summary>
    public int Phase => held ?? _phase;
    public Stage CurrentStage => held != null ? Stage.Green : _stage;
    public float Elapsed => _elapsed;

    /// <summary>Whether traffic of the approach may enter: green only.</summary>
    public bool Green(int approach) => approach == Phase && CurrentStage == Stage.Green;

    /// <summary>A vehicle waits at, or comes up to, the approach's stop line.</summary>
    public void Want(int approach) { if (approach >= 0 && approach < _want.Length) _want[approach] = true; }

    /// <summary>A car of the approach has been let through and is about to cross its line: the green waits a moment for it.</summary>
    public void Going(int approach) { if (approach >= 0 && approach < _going.Length) _going[approach] = true; }

    /// <summary>The approach whose line faces most nearly along <paramref name="dir"/> (the way its traffic travels), or -1.</summary>
    public int ApproachFor(Vector2 dir)
    {
        int best = -1;
        float bestDot = 0.7f;
        for (int i = 0; i < approaches.Length; i++)
        {
            var f = approaches[i].transform.forward;
            var d = Vector2.Normalize(new Vector2(f.X, f.Z));
            float dot = Vector2.Dot(d, dir);
            if (dot > bestDot) { bestDot = dot; best = i; }
        }
        return best;
    }

    public override void OnStarted()
    {
        _want = new bool[approaches.Length];
        _going = new bool[approaches.Length];
        if (approaches.Length > 0)
        {
            float turn = MaxGreen + AmberSeconds + AllRedSeconds;
            _phase = (int)(offset / turn) % approaches.Length;
            _elapsed = MathF.Min(offset % turn, MaxGreen - 1f);
        }
        Apply();
    }

    public override void OnFrame()
    {
        BusDemand();
        if (approaches.Length > 0) Step(Clock.FrameTime);
        Apply();
        Array.Clear(_want);
        Array.Clear(_going);
    }

    void Step(float dt)
    {
        if (dt <= 0f) return;
        _elapsed += dt;
        switch (_stage)
        {
            case Stage.Green:
                if (GreenOver()) { _stage = Stage.Amber; _elapsed = 0f; }
                break;
            case Stage.Amber:
                if (_elapsed >= AmberSeconds) { _stage = Stage.AllRed; _elapsed = 0f; }
                break;
            case Stage.AllRed:
                if (_elapsed >= AllRedSeconds) { _phase = NextPhase(); _stage = Stage.Green; _elapsed = 0f; }
                break;
        }
    }

    bool GreenOver()
    {
        if (_elapsed < MinGreen) return false;
        if (_going[_phase] && _elapsed < MaxGreen + GoingExtension) return false;
        bool others = false;
        for (int i = 0; i < _want.Length; i++) if (i != _phase && _want[i]) others = true;
        if (others) return !_want[_phase] || _elapsed >= MaxGreen;
        return !_want[_phase] && _elapsed >= MaxGreen;
    }

    /// <summary>The next approach round that someone waits at; with nobody waiting, simply the next.</summary>
    int NextPhase()
    {
        int n = approaches.Length;
        for (int k = 1; k <= n; k++)
        {
            int i = (_phase + k) % n;
            if (_want[i]) return i;
        }
        return (_phase + 1) % n;
    }

    /// <summary>The player's bus asks for green at a line it comes up to, as a waiting car does.</summary>
    void BusDemand()
    {
        var bus = SceneObject.FindByTag("Player");
        if (bus == null) return;
        var p = bus.transform.position;
        var f = bus.transform.forward;
        var heading = new Vector2(f.X, f.Z);
        if (heading.LengthSquared() < 1e-6f) return;
        heading = Vector2.Normalize(heading);
        for (int i = 0; i < approaches.Length; i++)
            if (Approaching(approaches[i], p, heading)) _want[i] = true;
    }

    static bool Approaching(StopLine line, Vector3 at, Vector2 heading)
    {
        var t = line.transform;
        var fwd = Vector2.Normalize(new Vector2(t.forward.X, t.forward.Z));
        if (Vector2.Dot(fwd, heading) < 0.7f) return false;
        var rel = new Vector2(t.position.X - at.X, t.position.Z - at.Z);
        float along = Vector2.Dot(rel, fwd);
        float side = MathF.Abs(fwd.X * rel.Y - fwd.Y * rel.X);
        return along > -2f && along < BusDemandReach && side < line.halfWidth + 2f;
    }

    void Apply()
    {
        var now = (Phase, CurrentStage, held);
        if (_shown == now) return;
        _shown = now;
        for (int i = 0; i < approaches.Length; i++)
        {
            bool mine = i == Phase;
            bool g = mine && CurrentStage == Stage.Green, a = mine && CurrentStage == Stage.Amber;
            approaches[i].closed = !g;
            Lamp(red, i, !g && !a);
            Lamp(amber, i, a);
            Lamp(green, i, g);
        }
    }

    static void Lamp(SceneObject[] lamps, int i, bool lit)
    {
        if (i < lamps.Length && lamps[i].active != lit) lamps[i].active = lit;
    }
}
