using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The bus's camera. Mode 0 follows behind and above, 1 is the driver's view from the cab, 2 a high
/// view from far behind; the camera key (C unless rebound) or the overlay's camera button cycles them. Mode 3 looks straight down
/// on the bus for the last metres into a bay; T (or the overlay's button) turns it on and off. Game
/// scripts read <see cref="cameraMode"/>.
///
/// The following views never lose the bus: when a building, tree, awning or lamp stands between
/// them and the bus they pull in in front of it at once and ease back out once it has passed, and
/// they never stand inside anything (<see cref="CameraSight"/>). A mouse drag on the open view
/// swings the chase and far views round the bus, the wheel zooms them, and once let go they ease
/// back behind the bus.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public const int Chase = 0, FirstPerson = 1, Far = 2, TopDown = 3;
    /// <summary>The views C cycles through; the top-down view has its own key.</summary>
    public const int ModeCount = 3;
    public int cameraMode;
    public Transform? target;

    /// <summary>Chase view: distance behind, height above, and how far ahead of the bus it looks.</summary>
    public float chaseDistance = 13f, chaseHeight = 5f, lookAhead = 5f;
    public float farDistance = 28f, farHeight = 18f;
    public float topDownHeight = 26f;
    /// <summary>How quickly the chase view catches up (per second); the far view follows faster, so it keeps up through turns.</summary>
    public float followSharpness = 4f;
    /// <summary>The driver's eye in the bus's local space when the bus has no eye object.</summary>
    public Vector3 eyeOffset = new(-0.7f, 2.2f, 4.95f);

    /// <summary>The point on the bus the following views look at and pull in towards: above the roof's middle.</summary>
    public const float PivotHeight = 2.4f;
    /// <summary>How far the camera keeps from anything in its way, and how close to the pivot it may come.</summary>
    public const float Clearance = 0.6f, NearestDistance = 1.5f;
    /// <summary>Closer than this to the pivot the view climbs instead, up to <see cref="MaxLift"/> degrees in steps.</summary>
    public const float ComfortDistance = 7f, LiftStep = 12f, MaxLift = 72f;
    /// <summary>Degrees of turn per pixel of drag, the zoom limits, and how long after a drag the view starts back.</summary>
    public const float OrbitPerPixel = 0.3f, TiltPerPixel = 0.2f, MinZoom = 0.5f, MaxZoom = 2.2f, ReturnDelay = 0.6f;

    Vector3 _pos;
    Vector3 _heading;
    bool _placed;
    int _beforeTopDown;
    float _orbit, _tilt, _zoom = 1f;
    bool _dragging;
    Vector2 _dragLast;
    double _releasedAt = double.NegativeInfinity;
    float _pulled = float.PositiveInfinity;
    float _lift;
    float _baseNear = -1;

    /// <summary>Degrees the view has been swung round the bus by the mouse (0 behind it).</summary>
    public float OrbitDegrees => _orbit;
    public float Zoom => _zoom;
    /// <summary>True while something stands between the view and the bus and the view has come in.</summary>
    public bool PulledIn { get; private set; }

    public void CycleMode()
    {
        cameraMode = cameraMode >= ModeCount ? _beforeTopDown : (cameraMode + 1) % ModeCount;
        _placed = false;
        _pulled = float.PositiveInfinity;
        _lift = 0;
    }

    /// <summary>The top-down parking view on, or back to the view before it.</summary>
    public void ToggleTopDown()
    {
        if (cameraMode == TopDown) cameraMode = _beforeTopDown;
        else { _beforeTopDown = cameraMode; cameraMode = TopDown; }
        _placed = false;
    }

    public override void OnEnabled() => _placed = false;

    public override void OnFrame()
    {
        if (KeyBindings.WasPressed(DriveAction.Camera) || Input.WasPressed(GamepadButton.North)) CycleMode();
        if (Input.WasPressed(Key.T) || Input.WasPressed(GamepadButton.Select)) ToggleTopDown();
        MouseLook();
    }

    void MouseLook()
    {
        var ui = Runtime.Current.UI;
        var p = Input.PointerPosition;
        bool following = cameraMode is Chase or Far;
        // A press on the open view (not on a control) takes the view round.
        if (Input.PointerPressed && following && ui.HitTest(p) == null) { _dragging = true; _dragLast = p; }
        if (_dragging)
        {
            if (!Input.PointerHeld || !following) { _dragging = false; _releasedAt = Clock.RealSinceStartPrecise; }
            else
            {
                var d = p - _dragLast;
                _dragLast = p;
                _orbit = Wrap(_orbit + d.X * OrbitPerPixel);
                _tilt = Math.Clamp(_tilt + d.Y * TiltPerPixel, -20f, 40f);
            }
        }
        float scroll = Input.Scroll;
        if (scroll != 0 && following && ui.HitTest(p) == null)
            _zoom = Math.Clamp(_zoom * MathF.Pow(0.88f, scroll), MinZoom, MaxZoom);
        if (!_dragging && Clock.RealSinceStartPrecise - _releasedAt > ReturnDelay)
        {
            // Back behind the bus, like a camera on a spring.
            float k = 1f - MathF.Exp(-2.5f * Clock.RealFrameTime);
            _orbit -= _orbit * k;
            _tilt -= _tilt * k;
            if (MathF.Abs(_orbit) < 0.05f) _orbit = 0;
            if (MathF.Abs(_tilt) < 0.05f) _tilt = 0;
        }
    }

    static float Wrap(float deg) => deg > 180 ? deg - 360 : deg < -180 ? deg + 360 : deg;

    public override void OnAfterFrame()
    {
        var t = target;
        if (t == null) return;
        var cam = Get<Camera>();
        if (cam != null && _baseNear < 0) _baseNear = cam.nearClip;
        PulledIn = false;
        if (cameraMode == FirstPerson) { FirstPersonView(t); SetNear(cam, false); return; }

        // Follow the bus's heading on the ground plane, so a pitch on a ramp does not swing the view.
        var f = t.forward;
        var flat = new Vector3(f.X, 0, f.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float dt = Clock.FrameTime;
        float sharp = cameraMode == Far ? followSharpness * 1.8f : followSharpness;
        float k = _placed ? 1f - MathF.Exp(-sharp * dt) : 1f;
        _heading = _placed ? Vector3.Normalize(Vector3.Lerp(_heading, flat, k)) : flat;
        if (!float.IsFinite(_heading.X)) _heading = flat;

        if (cameraMode == TopDown) { TopDownView(t); SetNear(cam, false); return; }

        var pivot = t.position + Vector3.UnitY * PivotHeight;
        var desired = pivot + Offset();
        _pos = _placed ? Vector3.Lerp(_pos, desired, MathF.Min(1f, k * 2f)) : desired;
        _placed = true;

        // Never behind anything: along the line from the bus to the wanted place, as far as it is clear.
        var place = _pos;
        float want = Vector3.Distance(_pos, pivot);
        if (Sight() is { } sight && want > 1e-3f) place = ClearPlace(sight, pivot, (_pos - pivot) / want, want);
        else { _pulled = float.PositiveInfinity; _lift = 0; }
        transform.position = place;
        // Ahead of the bus when behind it; swung round or pulled in close, at the bus itself, so it stays in the middle.
        float ahead = (cameraMode == Far ? lookAhead * 0.6f : lookAhead) * MathF.Max(0, MathF.Cos(_orbit * MathUtil.Deg2Rad))
            * Math.Clamp(Vector3.Distance(place, pivot) / MathF.Max(1f, want), 0f, 1f) * MathF.Cos(_lift * MathUtil.Deg2Rad);
        transform.LookAt(t.position + _heading * ahead + Vector3.UnitY * 1.5f);
        SetNear(cam, PulledIn);
    }

    /// <summary>
    /// Where the view can stand on the line from the pivot towards <paramref name="dir"/>: when
    /// something close stands in the way it first climbs (so it looks down past a crown or an awning
    /// rather than pressing against the bus's side), then comes in as far as it must. Climbing and
    /// coming in happen at once; going back out and down is eased.
    /// </summary>
    Vector3 ClearPlace(CameraSight sight, Vector3 pivot, Vector3 dir, float want)
    {
        float comfort = MathF.Min(want, ComfortDistance);
        float needLift = 0;
        if (sight.Clear(pivot, pivot + dir * want, Clearance) < comfort - 0.01f)
        {
            needLift = MaxLift;
            for (float lift = LiftStep; lift < MaxLift; lift += LiftStep)
                if (sight.Clear(pivot, pivot + Raise(dir, lift) * want, Clearance) >= comfort - 0.01f) { needLift = lift; break; }
        }
        float k = 1f - MathF.Exp(-2.5f * Clock.RealFrameTime);
        _lift = needLift >= _lift ? needLift : _lift + (needLift - _lift) * k;
        if (_lift < 0.5f) _lift = 0;
        var d = Raise(dir, _lift);
        float free = sight.Clear(pivot, pivot + d * want, Clearance);
        // In at once, out gently once the way is clear again: a post flicking past does not pump the view.
        float allowed = free < want - 0.01f ? free : float.PositiveInfinity;
        if (allowed <= _pulled) _pulled = allowed;
        else
        {
            _pulled += (MathF.Min(allowed, want + 1f) - _pulled) * (1f - MathF.Exp(-3f * Clock.RealFrameTime));
            if (_pulled >= want) _pulled = float.PositiveInfinity;
        }
        float dist = MathF.Min(want, _pulled);
        PulledIn = _lift > 0 || dist < want - 0.05f;
        if (dist >= want - 0.05f) return pivot + d * want;
        var place = pivot + d * MathF.Max(NearestDistance, dist - 0.05f);
        // Where even that is not clear (a bus scraping a wall), come right in rather than stand in the wall.
        return sight.Inside(place, 0.3f) ? pivot + d * MathF.Max(0, free - 0.05f) : place;
    }

    /// <summary>The direction tilted up by <paramref name="degrees"/> towards straight above, keeping its bearing.</summary>
    static Vector3 Raise(Vector3 dir, float degrees)
    {
        if (degrees <= 0) return dir;
        float elevation = MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        float e = MathF.Min(elevation + degrees * MathUtil.Deg2Rad, 85f * MathUtil.Deg2Rad);
        var flat = new Vector3(dir.X, 0, dir.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        return flat * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e);
    }

    /// <summary>The wanted place relative to the pivot: behind the bus by the view's distance and height, swung and zoomed by the mouse.</summary>
    Vector3 Offset()
    {
        float dist = (cameraMode == Far ? farDistance : chaseDistance) * _zoom;
        float height = (cameraMode == Far ? farHeight : chaseHeight) * _zoom - PivotHeight;
        float r = MathF.Sqrt(dist * dist + height * height);
        float elevation = Math.Clamp(MathF.Atan2(height, dist) * MathUtil.Rad2Deg + _tilt, -5f, 80f) * MathUtil.Deg2Rad;
        var back = Vector3.Transform(-_heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _orbit * MathUtil.Deg2Rad));
        return back * (r * MathF.Cos(elevation)) + Vector3.UnitY * (r * MathF.Sin(elevation));
    }

    CameraSight? Sight() => sceneObject.scene is { } s ? CameraSight.For(s) : null;

    /// <summary>Close to a wall the near plane comes in, so the wall is not cut open in front of the view.</summary>
    void SetNear(Camera? cam, bool close)
    {
        if (cam == null || _baseNear < 0) return;
        float near = close ? MathF.Min(_baseNear, 0.3f) : _baseNear;
        if (cam.nearClip != near) cam.nearClip = near;
    }

    void TopDownView(Transform t)
    {
        // Straight above, the bus's front up the screen, so steering reads as it does on the road.
        transform.position = t.position + Vector3.UnitY * topDownHeight;
        transform.LookAt(t.position, _heading);
        _placed = true;
        _pos = transform.position;
    }

    void FirstPersonView(Transform t)
    {
        var eye = t.sceneObject.Get<VehicleController>()?.driverEye;
        transform.position = eye != null ? eye.position : t.ToWorldPoint(eyeOffset);
        // Look straight ahead and slightly down over the dashboard.
        transform.rotation = t.rotation * MathUtil.Euler(6f, 0, 0);
        _placed = false;
    }
}
