using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>How the on-screen driving controls are laid out; one setting for every bus.</summary>
public enum MobileInputMode { TouchButtons, SteeringWheel }

/// <summary>What a driver asks of the bus this step: throttle and steering in -1..1, brake 0..1.</summary>
public struct DriveCommand
{
    public float throttle, steer, brake;
    public bool handbrake, horn;

    public override readonly string ToString() => $"throttle {throttle:0.00} steer {steer:0.00} brake {brake:0.00}{(handbrake ? " handbrake" : "")}{(horn ? " horn" : "")}";
}

/// <summary>Who drives: the player's keyboard, pad and overlay, or an autopilot.</summary>
public interface IDriveInput
{
    DriveCommand Read(VehicleController vehicle);
}

/// <summary>
/// The bus's driving model on its dynamic body: raycast wheels with spring and damper
/// suspension, a power-limited engine with a governor, brakes, a handbrake, speed-dependent steering
/// and tyre grip. Forces are applied a little above the contact points (towards the centre of mass),
/// anti-roll bars tie the wheels of an axle together and a roll damper keeps the body level, so a
/// 12 m bus stays on its wheels over kerbs and ramps.
/// </summary>
public sealed class VehicleController : Behaviour
{
    /// <summary>The overlay layout for every bus in the game.</summary>
    public static MobileInputMode mobileInputMode;

    /// <summary>The engine sound's lowest pitch and loudest volume: 0 silences the engine, 0.15 is audible.</summary>
    public float minEngineSoundPitch = 0.15f;
    public float maxEngineSoundVolume = 0.15f;
    /// <summary>Pitch at the top of the rev range.</summary>
    public float maxEngineSoundPitch = 1.2f;

    /// <summary>Null: the player drives (keyboard, pad, overlay).</summary>
    public IDriveInput? driver;

    /// <summary>Forward speed in km/h (negative when reversing).</summary>
    public float speedKmh { get; internal set; }

    // ---- wiring (the bus factory fills these) -------------------------------------------------

    /// <summary>Suspension top points in the bus's local space: front left, front right, rear left, rear right.</summary>
    public Vector3[] wheelMounts = [];
    /// <summary>Steered wheels (the front axle).</summary>
    public bool[] wheelSteers = [];
    /// <summary>Wheels the engine drives (the rear axle).</summary>
    public bool[] wheelDriven = [];
    /// <summary>Per wheel: the object that steers and follows the suspension, and the tyre inside it that spins.</summary>
    public Transform[] wheelPivots = [];
    public Transform[] wheelTyres = [];
    public AudioSource? engineSound;
    public AudioSource? hornSound;
    /// <summary>The steering wheel in the cab; turns with the front wheels.</summary>
    public Transform? steeringWheel;
    /// <summary>Where the driver's eyes are, for the first-person view.</summary>
    public Transform? driverEye;
    /// <summary>The on-screen controls this bus reads; when null the scene's active overlay is used.</summary>
    public DrivingOverlay? overlay;

    // ---- tuning -------------------------------------------------------------------------------

    public float wheelRadius = 0.5f;
    public float suspensionRest = 0.4f;
    public float springRate = 300000f;
    public float damperRate = 32000f;
    public float antiRollRate = 150000f;
    /// <summary>Fraction of the height between contact and centre of mass at which tyre forces act: 1 gives no roll at all.</summary>
    public float forceHeightFactor = 0.75f;
    public float maxSteerAngle = 36f;
    public float highSpeedSteerAngle = 9f;
    /// <summary>How fast the road wheels follow the steering input, degrees per second.</summary>
    public float steerRate = 90f;
    public float maxDriveForce = 27000f;
    public float enginePower = 170000f;
    public float topSpeedKmh = 70f;
    public float reverseTopSpeedKmh = 15f;
    public float reverseForce = 18000f;
    public float brakeForce = 85000f;
    public float handbrakeForce = 70000f;
    public float tyreGrip = 1.0f;
    /// <summary>Share of the sideways slip removed per step (below 1 so the solver stays calm).</summary>
    public float lateralStiffness = 0.8f;
    public float rollingResistance = 0.012f;
    public float dragArea = 3.2f;
    public float rollStabilizer = 250000f;
    public float rollDamping = 60000f;

    // ---- state --------------------------------------------------------------------------------

    /// <summary>The command applied in the last physics step.</summary>
    public DriveCommand command { get; private set; }
    /// <summary>Road-wheel steering angle in degrees (positive turns right).</summary>
    public float steerAngle { get; private set; }
    public float rpm { get; private set; } = IdleRpm;
    public int gear { get; private set; } = 1;
    /// <summary>Engine-sound updates run so far (each physics step while the engine-sound gate is open).</summary>
    public int EngineSoundUpdates { get; private set; }
    public int GroundedWheels { get; private set; }
    /// <summary>Forward speed in m/s (negative when reversing).</summary>
    public float forwardSpeed { get; private set; }

    public const float IdleRpm = 650f, MaxRpm = 2300f;
    static readonly float[] GearTopKmh = [12f, 24f, 38f, 54f, 72f];

    PhysicsBody? _rb;
    KeyboardDriver? _player;
    float[] _length = [], _prevLength = [], _compression = [], _spin = [];
    bool[] _grounded = [];
    Vector3[] _contact = [], _normal = [];

    public PhysicsBody? body => _rb ??= Get<PhysicsBody>();

    public override void OnCreated()
    {
        _rb = Get<PhysicsBody>();
        _player = new KeyboardDriver();
        int n = wheelMounts.Length;
        _length = new float[n]; _prevLength = new float[n]; _compression = new float[n]; _spin = new float[n];
        _grounded = new bool[n]; _contact = new Vector3[n]; _normal = new Vector3[n];
        for (int i = 0; i < n; i++) { _length[i] = _prevLength[i] = suspensionRest; }
    }

    public override void OnDisabled()
    {
        if (hornSound != null && hornSound.isPlaying) hornSound.Stop();
    }

    /// <summary>Puts the bus at a pose at rest (tests and level starts).</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        var rb = body;
        if (rb == null) { transform.SetPose(position, rotation); return; }
        rb.position = position;
        rb.rotation = rotation;
        if (!rb.kinematic) { rb.velocity = Vector3.Zero; rb.angularVelocity = Vector3.Zero; }
        for (int i = 0; i < _length.Length; i++) _prevLength[i] = _length[i];
        speedKmh = 0; forwardSpeed = 0;
    }

    public override void OnFixedStep()
    {
        var rb = body;
        if (rb == null) return;
        var cmd = Sanitize(driver != null ? driver.Read(this) : (_player ??= new KeyboardDriver()).Read(this));
        command = cmd;
        EngineStep(rb, cmd, Clock.FixedStep);
        // The gate is the game's: evaluated once per step, right after the engine step.
        if (EngineSoundGate.IsOpen) EngineSoundUpdate(cmd);
        HornUpdate(cmd.horn);
    }

    static DriveCommand Sanitize(DriveCommand c)
    {
        static float F(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;
        c.throttle = F(c.throttle, -1, 1);
        c.steer = F(c.steer, -1, 1);
        c.brake = F(c.brake, 0, 1);
        return c;
    }

    /// <summary>Largest steering angle at a speed: full lock when slow, narrow at top speed.</summary>
    public float SteerLimit(float speedMs)
    {
        // Full lock while manoeuvring; from 10 km/h it narrows towards top speed.
        const float full = 10f / 3.6f;
        float t = MathUtil.Clamp01((MathF.Abs(speedMs) - full) / (topSpeedKmh / 3.6f - full));
        return maxSteerAngle + (highSpeedSteerAngle - maxSteerAngle) * MathF.Pow(t, 0.7f);
    }

    /// <summary>Wheelbase (front to rear axle) in metres, from the wheel mounts.</summary>
    public float wheelbase
    {
        get
        {
            if (wheelMounts.Length == 0) return 6f;
            float mx = float.MinValue, mn = float.MaxValue;
            foreach (var m in wheelMounts) { mx = MathF.Max(mx, m.Z); mn = MathF.Min(mn, m.Z); }
            return MathF.Max(0.5f, mx - mn);
        }
    }

    void EngineStep(PhysicsBody rb, DriveCommand cmd, float dt)
    {
        var rot = transform.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        bool kinematic = rb.kinematic;
        var vel = kinematic ? Vector3.Zero : rb.velocity;
        float vFwd = Vector3.Dot(vel, fwd);
        forwardSpeed = vFwd;
        speedKmh = vFwd * 3.6f;

        float limit = SteerLimit(vFwd);
        steerAngle = MathUtil.MoveTowards(steerAngle, cmd.steer * limit, steerRate * dt);
        steerAngle = Math.Clamp(steerAngle, -limit, limit);

        // Engine: power-limited pull with a governor at top speed; reverse has its own small limit.
        float drive = 0f;
        if (cmd.throttle > 0f)
        {
            float top = topSpeedKmh / 3.6f;
            float pull = MathF.Min(maxDriveForce, enginePower / MathF.Max(MathF.Abs(vFwd), 0.5f));
            drive = cmd.throttle * pull * MathUtil.Clamp01((top - vFwd) / 1.2f);
        }
        else if (cmd.throttle < 0f)
        {
            float top = reverseTopSpeedKmh / 3.6f;
            drive = cmd.throttle * reverseForce * MathUtil.Clamp01((top + vFwd) / 0.8f);
        }
        UpdateRpm(cmd, vFwd, dt);

        int n = wheelMounts.Length;
        if (n == 0 || _length.Length != n) return;

        // Suspension rays first, so that the anti-roll bars see both wheels of an axle.
        int grounded = 0, drivenGrounded = 0;
        float ray = suspensionRest + wheelRadius;
        for (int i = 0; i < n; i++)
        {
            var mount = transform.ToWorldPoint(wheelMounts[i]);
            _prevLength[i] = _length[i];
            if (Physics.CastRay(mount, -up, out var hit, ray, rb))
            {
                _grounded[i] = true;
                _length[i] = MathF.Max(0f, hit.distance - wheelRadius);
                _contact[i] = hit.point;
                _normal[i] = hit.normal.LengthSquared() > 0.5f ? hit.normal : up;
                grounded++;
                if (i < wheelDriven.Length && wheelDriven[i]) drivenGrounded++;
            }
            else
            {
                _grounded[i] = false;
                _length[i] = suspensionRest;
            }
            _compression[i] = suspensionRest - _length[i];
        }
        GroundedWheels = grounded;
        if (kinematic || grounded == 0) return;

        float mass = MathF.Max(1f, rb.mass);
        float share = mass / grounded;
        var g = Physics.gravity;
        var com = rb.worldCenterOfMass;
        bool hold = MathF.Abs(cmd.throttle) < 0.05f && MathF.Abs(vFwd) < 0.5f;
        int steeredCount = 0;
        for (int i = 0; i < n && i < wheelSteers.Length; i++) if (wheelSteers[i]) steeredCount++;
        float brakePerWheel = cmd.brake * brakeForce / n;

        for (int i = 0; i < n; i++)
        {
            if (!_grounded[i]) continue;
            // Spring, damper and the anti-roll bar of this wheel's axle (wheels come in left/right pairs).
            // Clamped: a teleport or a wheel landing would otherwise kick the damper for one step.
            float compVel = Math.Clamp((_prevLength[i] - _length[i]) / dt, -4f, 4f);
            float susp = springRate * _compression[i] + damperRate * compVel;
            int mate = i ^ 1;
            if (mate < n) susp += antiRollRate * (_compression[i] - _compression[mate]);
            susp = MathF.Max(0f, susp);
            rb.AddForceAt(up * susp, _contact[i]);

            // Tyre directions on the ground plane.
            var nrm = _normal[i];
            var q = i < wheelSteers.Length && wheelSteers[i] ? Quaternion.CreateFromAxisAngle(up, steerAngle * MathUtil.Deg2Rad) : Quaternion.Identity;
            var wf = Vector3.Transform(fwd, q);
            wf -= nrm * Vector3.Dot(wf, nrm);
            if (wf.LengthSquared() < 1e-6f) continue;
            wf = Vector3.Normalize(wf);
            var wr = Vector3.Normalize(Vector3.Cross(nrm, wf));
            var pv = rb.VelocityAt(_contact[i]);
            float vLong = Vector3.Dot(pv, wf), vLat = Vector3.Dot(pv, wr);

            float fLong = 0f;
            if (i < wheelDriven.Length && wheelDriven[i] && drivenGrounded > 0) fLong += drive / drivenGrounded;
            // Brakes, handbrake and the hold at a standstill remove this wheel's share of the rolling speed, never more.
            float stopNeed = vLong * share / dt;
            float brakeCap = brakePerWheel;
            // The handbrake works on the axle that does not steer.
            bool steered = i < wheelSteers.Length && wheelSteers[i];
            if (cmd.handbrake && !steered) brakeCap += handbrakeForce / MathF.Max(1, n - steeredCount);
            if (hold) brakeCap = MathF.Max(brakeCap, brakeForce / n);
            if (brakeCap > 0f)
            {
                float need = stopNeed;
                // Standing still: also carry this wheel's share of the slope.
                if (hold || cmd.handbrake) need += share * Vector3.Dot(g, wf);
                fLong -= Math.Clamp(need, -brakeCap, brakeCap);
            }
            float rr = rollingResistance * susp;
            fLong -= Math.Clamp(stopNeed, -rr, rr);

            float fLat = -(vLat * share / dt) * lateralStiffness - share * Vector3.Dot(g, wr);

            // Friction circle.
            float cap = tyreGrip * susp;
            float mag = MathF.Sqrt(fLong * fLong + fLat * fLat);
            if (mag > cap && mag > 0f) { float k = cap / mag; fLong *= k; fLat *= k; }

            float h = Vector3.Dot(com - _contact[i], up) * forceHeightFactor;
            var at = _contact[i] + up * h;
            rb.AddForceAt(wf * fLong + wr * fLat, at);
        }

        // Air drag.
        float speed = vel.Length();
        if (speed > 0.1f) rb.AddForce(-vel * (0.5f * 1.2f * dragArea * speed));

        // Keep the body level in roll: a bus leans a little in a bend, never over.
        var av = rb.angularVelocity;
        float rollRate = Vector3.Dot(av, fwd);
        float lean = Vector3.Dot(Vector3.Cross(up, Vector3.UnitY), fwd);
        rb.AddTorque(fwd * (lean * rollStabilizer - rollRate * rollDamping));
    }

    void UpdateRpm(DriveCommand cmd, float vFwd, float dt)
    {
        float kmh = MathF.Abs(vFwd) * 3.6f;
        int gi = 0;
        while (gi < GearTopKmh.Length - 1 && kmh > GearTopKmh[gi]) gi++;
        gear = vFwd < -0.3f ? -1 : gi + 1;
        float lo = gi == 0 ? 0f : GearTopKmh[gi - 1] * 0.55f;
        float frac = MathUtil.InverseLerp(lo, GearTopKmh[gi], kmh);
        float load = MathF.Abs(cmd.throttle);
        float target = IdleRpm + (MaxRpm - IdleRpm) * MathF.Max(frac * (0.6f + 0.4f * load), load * 0.35f);
        rpm = MathUtil.MoveTowards(rpm, target, 3000f * dt);
    }

    /// <summary>Engine revs as 0 (idle) to 1 (governed).</summary>
    public float rpmFraction => MathUtil.InverseLerp(IdleRpm, MaxRpm, rpm);

    void EngineSoundUpdate(DriveCommand cmd)
    {
        EngineSoundUpdates++;
        var src = engineSound;
        if (src == null) return;
        float r = rpmFraction;
        src.pitch = minEngineSoundPitch + (maxEngineSoundPitch - minEngineSoundPitch) * r;
        src.volume = maxEngineSoundVolume * (0.6f + 0.4f * MathF.Max(MathF.Abs(cmd.throttle), r));
        if (src.volume > 0f && !src.isPlaying && src.IsEnabledAndShown) { src.loop = true; src.Play(); }
    }

    void HornUpdate(bool horn)
    {
        var src = hornSound;
        if (src == null) return;
        if (horn && !src.isPlaying && src.IsEnabledAndShown) { src.loop = true; src.Play(); }
        else if (!horn && src.isPlaying) src.Stop();
    }

    /// <summary>Wheels follow the suspension, steer and spin once a frame.</summary>
    public override void OnFrame()
    {
        int n = Math.Min(wheelMounts.Length, _length.Length);
        float dt = Clock.FrameTime;
        for (int i = 0; i < n; i++)
        {
            if (i < wheelPivots.Length && wheelPivots[i] is { } pivot)
            {
                pivot.localPosition = wheelMounts[i] - new Vector3(0, _length[i], 0);
                float yaw = i < wheelSteers.Length && wheelSteers[i] ? steerAngle : 0f;
                pivot.localRotation = MathUtil.Euler(0, yaw, 0);
            }
            if (i < wheelTyres.Length && wheelTyres[i] is { } tyre)
            {
                _spin[i] = (_spin[i] + forwardSpeed / wheelRadius * dt * MathUtil.Rad2Deg) % 360f;
                tyre.localRotation = MathUtil.Euler(_spin[i], 0, 0);
            }
        }
        if (steeringWheel != null)
        {
            float turn = maxSteerAngle > 0 ? steerAngle / maxSteerAngle : 0f;
            steeringWheel.localRotation = MathUtil.Euler(-28f, 0, 0) * MathUtil.Euler(0, turn * 240f, 0);
        }
    }
}
