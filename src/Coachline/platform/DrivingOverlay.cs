using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>What a held on-screen control does while the pointer holds it.</summary>
public enum PedalRole { Throttle, Brake, Left, Right, Horn }

/// <summary>
/// The on-screen driving controls on their own canvas (the scene's <c>KovCanvas</c>): throttle and
/// brake pedals bottom right, a horn, camera and top-down view buttons, and either left/right arrows
/// or a steering wheel bottom left, following <see cref="VehicleController.mobileInputMode"/> every
/// frame, and the speed with the gear. The player's buses read it through <see cref="Active"/> (or
/// their own <see cref="VehicleController.overlay"/>). The pedals, arrows and wheel are for touch:
/// while the keyboard or a pad drives they fade almost away, and the pointer touching them brings
/// them back; they stay shown (and pressable) throughout.
/// </summary>
public sealed class DrivingOverlay : Behaviour
{
    /// <summary>The overlay the player's buses read when they have none of their own.</summary>
    public static DrivingOverlay? Active;

    public SceneObject? leftArrow, rightArrow, wheel;
    public DrivingWheel? steeringWheel;
    public List<DrivingPedal> pedals = new();
    public Text? speedText;
    /// <summary>Shown round the horn while it sounds.</summary>
    public SceneObject? hornCue;

    /// <summary>How far the touch controls have faded while another device drives: 1 shown, <see cref="FadedAlpha"/> faded.</summary>
    public float TouchAlpha { get; private set; } = 1f;
    public const float FadedAlpha = 0.08f;
    /// <summary>Seconds of driving by keyboard or pad before the touch controls fade, and how fast they fade.</summary>
    public const float FadeAfter = 0.4f, FadeRate = 4f;
    /// <summary>When keys or a pad began to drive since the pointer last touched the controls (NaN: not since).</summary>
    double _keysSince = double.NaN;
    Vector2 _lastPointer;
    /// <summary>The camera the camera button cycles; when null, the scene's main vehicle camera.</summary>
    public VehicleCamera? vehicleCamera;

    public float Throttle => Held(PedalRole.Throttle) ? 1f : 0f;
    public float Brake => Held(PedalRole.Brake) ? 1f : 0f;
    public bool Horn => Held(PedalRole.Horn);

    /// <summary>Steering from the arrows (full lock while held) plus the dragged wheel.</summary>
    public float Steer
    {
        get
        {
            float s = 0f;
            if (Held(PedalRole.Left)) s -= 1f;
            if (Held(PedalRole.Right)) s += 1f;
            if (steeringWheel is { IsEnabledAndShown: true } w) s += w.value;
            return Math.Clamp(s, -1f, 1f);
        }
    }

    bool Held(PedalRole role)
    {
        foreach (var p in pedals)
            if (p.role == role && p.held && p.IsEnabledAndShown) return true;
        return false;
    }

    public override void OnEnabled()
    {
        Active = this;
        ApplyLayout();
    }

    public override void OnDisabled()
    {
        if (Active == this) Active = null;
    }

    public override void OnFrame()
    {
        ApplyLayout();
        var bus = SceneObject.FindByTag("Player")?.Get<VehicleController>();
        if (speedText != null) speedText.text = bus != null ? SpeedReading(bus.speedKmh, bus.command.throttle) : "";
        if (hornCue != null)
        {
            bool sounding = bus != null && (bus.command.horn || Horn);
            if (hornCue.active != sounding) hornCue.active = sounding;
        }
        Fade();
    }

    /// <summary>The speed with its gear: "D 32 km/h" forwards, "R -4 km/h" in reverse (and standing with reverse chosen).</summary>
    public static string SpeedReading(float kmh, float throttle)
    {
        int shown = (int)MathF.Round(kmh);
        bool reverse = shown < 0 || (shown == 0 && throttle < 0);
        return $"{(reverse ? "R" : "D")}  {shown} km/h";
    }

    void Fade()
    {
        double now = Clock.RealSinceStartPrecise;
        var p = Input.PointerPosition;
        bool moved = Vector2.DistanceSquared(p, _lastPointer) > 4f || Input.PointerPressed;
        _lastPointer = p;
        // The pointer on a touch control brings them all back; keys or a pad driving since then fade them.
        if (TouchHeld() || (moved && Runtime.Current.UI.HitTest(p) is { } hit && IsTouchControl(hit))) _keysSince = double.NaN;
        else if (double.IsNaN(_keysSince) && DrivenByKeysOrPad()) _keysSince = now;
        bool faded = !double.IsNaN(_keysSince) && now - _keysSince >= FadeAfter;
        TouchAlpha = MathUtil.MoveTowards(TouchAlpha, faded ? FadedAlpha : 1f, FadeRate * Clock.RealFrameTime);
        bool caps = TouchAlpha > 0.5f;
        foreach (var pedal in pedals)
        {
            if (pedal.role == PedalRole.Horn) continue;
            pedal.visibility = TouchAlpha;
            if (pedal.Get<KeyCap>() is { } cap) cap.enabled = caps;
        }
        if (wheel?.Get<Image>() is { } img && img.color.a != TouchAlpha) img.color = img.color.WithAlpha(TouchAlpha);
        if (wheel?.Get<KeyCap>() is { } wheelCap) wheelCap.enabled = caps;
    }

    static bool DrivenByKeysOrPad() =>
        KeyBindings.IsHeld(DriveAction.Accelerate) || KeyBindings.IsHeld(DriveAction.Brake)
        || KeyBindings.IsHeld(DriveAction.SteerLeft) || KeyBindings.IsHeld(DriveAction.SteerRight)
        || MathF.Abs(Input.Axis(GamepadAxis.LeftX)) > 0.2f || Input.Axis(GamepadAxis.RightTrigger) > 0.1f || Input.Axis(GamepadAxis.LeftTrigger) > 0.1f;

    bool TouchHeld()
    {
        foreach (var pd in pedals) if (pd.held && pd.role != PedalRole.Horn) return true;
        return steeringWheel is { held: true };
    }

    bool IsTouchControl(Component hit) =>
        (hit is DrivingPedal pd && pd.role != PedalRole.Horn && pedals.Contains(pd)) || (hit is DrivingWheel w && w == steeringWheel);

    void ApplyLayout()
    {
        bool buttons = VehicleController.mobileInputMode == MobileInputMode.TouchButtons;
        if (leftArrow != null && leftArrow.active != buttons) leftArrow.active = buttons;
        if (rightArrow != null && rightArrow.active != buttons) rightArrow.active = buttons;
        if (wheel != null && wheel.active == buttons) wheel.active = !buttons;
    }

    /// <summary>The camera button: next view of the bus camera.</summary>
    public void CycleCamera()
    {
        var cam = vehicleCamera;
        if (cam == null || !cam.IsEnabledAndShown)
            cam = SceneObject.FindByTag("ViewCamera")?.Get<VehicleCamera>();
        if (cam == null)
        {
            var bus = SceneObject.FindByTag("Player");
            cam = bus?.GetInChildren<VehicleCamera>();
        }
        cam?.CycleMode();
    }

    /// <summary>The top-down view button: straight down on the bus, or back.</summary>
    public void ToggleTopView()
    {
        var cam = vehicleCamera;
        if (cam == null || !cam.IsEnabledAndShown)
            cam = SceneObject.FindByTag("ViewCamera")?.Get<VehicleCamera>() ?? SceneObject.FindByTag("Player")?.GetInChildren<VehicleCamera>();
        cam?.ToggleTopDown();
    }

    // ---- building -------------------------------------------------------------------------------

    /// <summary>
    /// Builds the overlay: a canvas "KovCanvas" with children "Left", "Right" (button layout),
    /// "Wheel" (steering-wheel layout), "Throttle", "Brake", "Horn", "Camera" and "Speed".
    /// </summary>
    public static SceneObject Create(Transform? parent = null)
    {
        var go = new SceneObject("KovCanvas", parent?.sceneObject);
        var canvas = go.Add<Canvas>();
        canvas.order = 5;
        canvas.arrowKeysDrive = true;
        var o = go.Add<DrivingOverlay>();

        o.leftArrow = o.AddPedal(go, "Left", PedalRole.Left, Anchor.BottomLeft, new Vector2(40, -40), new Vector2(140, 140), OverlayArt.ArrowLeft);
        o.rightArrow = o.AddPedal(go, "Right", PedalRole.Right, Anchor.BottomLeft, new Vector2(200, -40), new Vector2(140, 140), OverlayArt.ArrowRight);

        o.wheel = new SceneObject("Wheel", go);
        o.wheel.Add<UiRect>().Set(Anchor.BottomLeft, new Vector2(40, -30), new Vector2(260, 260));
        o.wheel.Add<Image>().picture = OverlayArt.Wheel;
        o.steeringWheel = o.wheel.Add<DrivingWheel>();

        o.AddPedal(go, "Brake", PedalRole.Brake, Anchor.BottomRight, new Vector2(-200, -40), new Vector2(130, 150), OverlayArt.BrakePedal);
        o.AddPedal(go, "Throttle", PedalRole.Throttle, Anchor.BottomRight, new Vector2(-40, -40), new Vector2(120, 200), OverlayArt.ThrottlePedal);
        var horn = o.AddPedal(go, "Horn", PedalRole.Horn, Anchor.BottomRight, new Vector2(-120, -270), new Vector2(90, 90), OverlayArt.Horn);
        o.hornCue = new SceneObject("Cue", horn);
        o.hornCue.Add<UiRect>().Set(Anchor.Stretch, Vector2.Zero, new Vector2(44, 44));
        var cue = o.hornCue.Add<Image>();
        cue.picture = OverlayArt.HornCue;
        cue.catchesPointer = false;
        o.hornCue.Hide();
        // The keys that do the same, as the player has set them, for the key caps (the driver reads them itself).
        foreach (var (name, key) in new[]
        {
            ("Left", CapOf(DriveAction.SteerLeft)), ("Right", CapOf(DriveAction.SteerRight)), ("Brake", CapOf(DriveAction.Brake)),
            ("Throttle", CapOf(DriveAction.Accelerate)), ("Horn", CapOf(DriveAction.Horn)), ("Wheel", CapOf(DriveAction.SteerLeft) + "  " + CapOf(DriveAction.SteerRight)),
        })
            go.transform.Find(name)!.sceneObject.Add<KeyCap>().label = key;

        ViewButton(go, o, "Camera", new Vector2(-30, 0), OverlayArt.CameraIcon, nameof(CycleCamera), CapOf(DriveAction.Camera));
        ViewButton(go, o, "TopView", new Vector2(-30, 105), OverlayArt.TopViewIcon, nameof(ToggleTopView), "T");

        var speed = new SceneObject("Speed", go);
        speed.Add<UiRect>().Set(Anchor.Bottom, new Vector2(0, -20), new Vector2(220, 50));
        o.speedText = speed.Add<Text>();
        o.speedText.fontSize = 30;
        o.speedText.bold = true;
        o.speedText.outline = new Color(0, 0, 0, 0.7f);

        o.ApplyLayout();
        return go;
    }

    /// <summary>The first key set for an action, as a cap reads it ("" when the player cleared both).</summary>
    static string CapOf(DriveAction a)
    {
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
            if (KeyBindings.Get(a, slot) is var k && k != Key.None) return KeyBindings.KeyName(k);
        return "";
    }

    static void ViewButton(SceneObject canvas, DrivingOverlay o, string name, Vector2 at, Texture picture, string operation, string key)
    {
        var go = new SceneObject(name, canvas);
        go.Add<UiRect>().Set(Anchor.Right, at, new Vector2(90, 90));
        var image = go.Add<Image>();
        image.picture = picture;
        var btn = go.Add<Button>();
        btn.tintTarget = image;
        btn.onPress.Add(o, operation);
        go.Add<KeyCap>().label = key;
    }

    /// <summary>Adds a held control to this overlay under <paramref name="parent"/> (scenes use it for their own horn buttons).</summary>
    public SceneObject AddPedal(SceneObject parent, string name, PedalRole role, Anchor anchor, Vector2 position, Vector2 size, Texture? picture = null)
    {
        var go = new SceneObject(name, parent);
        go.Add<UiRect>().Set(anchor, position, size);
        var img = go.Add<Image>();
        img.picture = picture;
        img.color = new Color(1, 1, 1, 0.85f);
        var pedal = go.Add<DrivingPedal>();
        pedal.role = role;
        pedal.image = img;
        pedals.Add(pedal);
        return go;
    }
}

/// <summary>A held control: pedal, arrow or horn. Held while the pointer that pressed it is down.</summary>
public sealed class DrivingPedal : Behaviour, IPointerTarget
{
    public PedalRole role;
    public Image? image;
    public bool held { get; private set; }
    float _visibility = 1f;
    /// <summary>How much of the pedal shows (the overlay fades it while other devices drive).</summary>
    public float visibility { get => _visibility; set { if (value == _visibility) return; _visibility = value; Tint(); } }

    public void OnPointerDown(PointerEvent e) { held = true; Tint(); }
    public void OnPointerUp(PointerEvent e) { held = false; Tint(); }
    public void OnDrag(PointerEvent e) { }
    public override void OnDisabled() { held = false; Tint(); }

    void Tint()
    {
        if (image != null) image.color = held ? new Color(0.7f, 0.7f, 0.7f, _visibility) : new Color(1, 1, 1, 0.85f * _visibility);
    }
}

/// <summary>
/// The steering wheel of the wheel layout: press and drag sideways to steer; half the wheel's width
/// is full lock. Let go and it returns to the centre.
/// </summary>
public sealed class DrivingWheel : Behaviour, IPointerTarget
{
    /// <summary>Steering in -1..1 (positive right).</summary>
    public float value { get; private set; }
    /// <summary>How many degrees the picture turns at full lock.</summary>
    public float maxRotation = 135f;
    /// <summary>How fast it returns to the centre when let go (full lock per second).</summary>
    public float returnRate = 3f;
    public bool held { get; private set; }
    float _start;

    public void OnPointerDown(PointerEvent e) { held = true; _start = e.position.X - value * HalfWidth(e); }
    public void OnDrag(PointerEvent e) => value = Math.Clamp((e.position.X - _start) / HalfWidth(e), -1f, 1f);
    public void OnPointerUp(PointerEvent e) => held = false;
    public override void OnDisabled() { held = false; value = 0; Show(); }

    static float HalfWidth(PointerEvent e) => MathF.Max(10f, e.targetRect.width * 0.5f);

    public override void OnFrame()
    {
        if (!held) value = MathUtil.MoveTowards(value, 0f, returnRate * Clock.RealFrameTime);
        Show();
    }

    void Show() => transform.localAngles = new Vector3(0, 0, value * maxRotation);
}
