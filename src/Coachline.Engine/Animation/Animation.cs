using System.Numerics;

namespace Coachline.Engine;

public enum WrapMode { Once, Loop, PingPong, Clamp }

/// <summary>A curve through keyframes, evaluated with smooth (Hermite) interpolation.</summary>
public sealed class Curve
{
    public readonly record struct Point(float time, float value, float inTangent = 0, float outTangent = 0);
    public readonly List<Point> keys = new();
    public WrapMode preWrapMode = WrapMode.Clamp, postWrapMode = WrapMode.Clamp;

    public Curve(params Point[] k) { keys.AddRange(k.OrderBy(x => x.time)); }

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float s = t1 > t0 ? (v1 - v0) / (t1 - t0) : 0;
        return new Curve(new Point(t0, v0, s, s), new Point(t1, v1, s, s));
    }

    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new Point(t0, v0), new Point(t1, v1));
    public static Curve Constant(float v) => new(new Point(0, v));

    public float length => keys.Count == 0 ? 0 : keys[^1].time - keys[0].time;

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0;
        if (keys.Count == 1) return keys[0].value;
        float t0 = keys[0].time, t1 = keys[^1].time, len = t1 - t0;
        if (len > 0 && (t > t1 || t < t0))
        {
            var mode = t > t1 ? postWrapMode : preWrapMode;
            if (mode == WrapMode.Loop) t = t0 + Mod(t - t0, len);
            else if (mode == WrapMode.PingPong) { float m = Mod(t - t0, 2 * len); t = t0 + (m <= len ? m : 2 * len - m); }
        }
        if (t <= t0) return keys[0].value;
        if (t >= t1) return keys[^1].value;
        int i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1]; var b = keys[i];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        float s = (t - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    static float Mod(float x, float m) { float r = x % m; return r < 0 ? r + m : r; }
}

/// <summary>What a clip animates: a property of a child (by path, "" for the object itself).</summary>
public enum AnimatedProperty { PositionX, PositionY, PositionZ, RotationX, RotationY, RotationZ, ScaleX, ScaleY, ScaleZ, Active }

public sealed class AnimationClip
{
    public readonly record struct Track(string path, AnimatedProperty property, Curve curve);
    public string name;
    public WrapMode wrapMode = WrapMode.Once;
    public readonly List<Track> tracks = new();
    public AnimationClip(string name) { this.name = name; }
    public float length
    {
        get
        {
            float end = 0;
            foreach (var t in tracks) if (t.curve.keys.Count > 0) end = MathF.Max(end, t.curve.keys[^1].time);
            return end;
        }
    }
    public AnimationClip Add(string path, AnimatedProperty p, Curve c) { tracks.Add(new Track(path, p, c)); return this; }

    /// <summary>A call the clip makes as it plays past <c>time</c>: the operation of that name on a script of the playing object.</summary>
    public readonly record struct Call(float time, string operation);
    public readonly List<Call> calls = new();
    /// <summary>At <paramref name="time"/> into the clip, call <paramref name="operation"/> (no arguments) on the object that plays it.</summary>
    public AnimationClip CallAt(float time, string operation) { calls.Add(new Call(time, operation)); return this; }

    /// <summary>Applies the clip at time t to the tree under <paramref name="root"/>.</summary>
    public void Sample(Transform root, float t)
    {
        foreach (var tr in tracks)
        {
            var target = tr.path.Length == 0 ? root : root.Find(tr.path);
            if (target == null) continue;
            float v = tr.curve.Evaluate(t);
            switch (tr.property)
            {
                case AnimatedProperty.PositionX: target.localPosition = target.localPosition with { X = v }; break;
                case AnimatedProperty.PositionY: target.localPosition = target.localPosition with { Y = v }; break;
                case AnimatedProperty.PositionZ: target.localPosition = target.localPosition with { Z = v }; break;
                case AnimatedProperty.RotationX or AnimatedProperty.RotationY or AnimatedProperty.RotationZ:
                {
                    var e = target.localAngles;
                    e = tr.property switch
                    {
                        AnimatedProperty.RotationX => e with { X = v },
                        AnimatedProperty.RotationY => e with { Y = v },
                        _ => e with { Z = v },
                    };
                    target.localAngles = e;
                    break;
                }
                case AnimatedProperty.ScaleX: target.localScale = target.localScale with { X = v }; break;
                case AnimatedProperty.ScaleY: target.localScale = target.localScale with { Y = v }; break;
                case AnimatedProperty.ScaleZ: target.localScale = target.localScale with { Z = v }; break;
                case AnimatedProperty.Active: target.sceneObject.active = v >= 0.5f; break;
            }
        }
    }
}

/// <summary>Plays named clips on its object (a door swinging, a panel sliding in).</summary>
public sealed class Animation : Behaviour
{
    public readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    public AnimationClip? clip;           // the default clip
    public bool playWhenShown = true;
    AnimationClip? _playing;
    float _t;

    public Animation AddClip(AnimationClip c) { clips[c.name] = c; clip ??= c; return this; }
    public bool isPlaying => _playing != null;
    public string? playingClip => _playing?.name;
    public bool IsPlaying(string name) => _playing?.name == name;

    public bool Play() => clip != null && Play(clip.name);
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var c)) return false;
        _playing = c; _t = 0;
        c.Sample(transform, 0);
        return true;
    }

    public void Stop() => _playing = null;

    public override void OnEnabled() { if (playWhenShown && clip != null) Play(clip.name); }

    public override void OnFrame()
    {
        var c = _playing;
        if (c == null) return;
        float from = _t;
        _t += Clock.FrameTime;
        float len = c.length;
        if (c.calls.Count > 0) MakeCalls(c, from, _t, len);
        if (c.wrapMode == WrapMode.Loop && len > 0) { c.Sample(transform, _t % len); return; }
        c.Sample(transform, Math.Min(_t, len));
        if (_t >= len && c.wrapMode != WrapMode.Clamp) _playing = null;
    }

    /// <summary>The clip's calls whose time lies in (from, to] of play (each lap of a looping clip).</summary>
    void MakeCalls(AnimationClip c, float from, float to, float len)
    {
        bool loops = c.wrapMode == WrapMode.Loop && len > 0;
        foreach (var call in c.calls)
        {
            if (loops)
            {
                // Every lap whose copy of the time falls inside this frame.
                for (float at = MathF.Floor(from / len) * len + call.time; at <= to; at += len)
                    if (at > from) Run(call.operation);
            }
            else if (call.time > from && call.time <= to) Run(call.operation);
        }
    }

    void Run(string operation)
    {
        foreach (var comp in sceneObject.components)
        {
            if (comp is not Behaviour b || b is Animation) continue;
            if (DelayedCalls.Resolve(b.GetType(), operation) is not { } call) continue;
            Guard.Run(b, operation, () => call(b));
            return;
        }
        Log.Error($"{sceneObject.name}/Animation: no script here has the operation {operation}");
    }
}

/// <summary>
/// One state of an animator: entered while its condition on a bool parameter holds. While in it, the
/// object moves at <see cref="velocity"/> (local space, per second) and turns at <see cref="angularVelocity"/>
/// (degrees per second), and its clip plays.
/// </summary>
public sealed class AnimatorState
{
    public required string name;
    public string? whenBool;
    public bool whenValue = true;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public AnimationClip? clip;
    /// <summary>Where the motion is applied: "" for the animator's object.</summary>
    public string motionPath = "";
}

/// <summary>
/// Bool parameters that choose a state; the first state whose condition holds is current. Disabling
/// an animator freezes its object where it stands; enabling it again starts the current state afresh
/// (a train's run begins again, a barrier's raising clip plays from its start).
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    public readonly List<AnimatorState> states = new();
    public float speed = 1f;
    AnimatorState? _current;
    float _stateTime;

    public void SetParameter(string name, bool value) => _bools[name] = value;
    public bool GetParameter(string name) => _bools.GetValueOrDefault(name);
    public IReadOnlyDictionary<string, bool> Parameters => _bools;
    /// <summary>Parameters the state machine knows, for the scene validator.</summary>
    public IEnumerable<string> DeclaredParameters => states.Where(s => s.whenBool != null).Select(s => s.whenBool!).Distinct();
    public string? currentState => _current?.name;

    public Animator AddState(AnimatorState s) { states.Add(s); return this; }

    public override void OnEnabled() { _current = null; _stateTime = 0; }

    AnimatorState? Choose()
    {
        AnimatorState? fallback = null;
        foreach (var s in states)
        {
            if (s.whenBool == null) { fallback ??= s; continue; }
            if (GetParameter(s.whenBool) == s.whenValue) return s;
        }
        return fallback;
    }

    public override void OnFrame()
    {
        var next = Choose();
        if (next != _current) { _current = next; _stateTime = 0; }
        if (_current == null) return;
        float dt = Clock.FrameTime * speed;
        _stateTime += dt;
        var target = _current.motionPath.Length == 0 ? transform : transform.Find(_current.motionPath) ?? transform;
        if (_current.velocity != Vector3.Zero) target.position += target.ToWorldDirection(_current.velocity * dt);
        if (_current.angularVelocity != Vector3.Zero) target.Rotate(_current.angularVelocity * dt);
        if (_current.clip is { } c)
        {
            float len = c.length;
            c.Sample(transform, c.wrapMode == WrapMode.Loop && len > 0 ? _stateTime % len : Math.Min(_stateTime, len));
        }
    }
}
