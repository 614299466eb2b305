using System.Numerics;
using Coachline.Desktop.Ads;
using Coachline.Engine;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Coachline.Desktop.App;

/// <summary>What the window reported since the last frame.</summary>
public sealed class WindowReport
{
    /// <summary>Engine keys down now.</summary>
    public readonly HashSet<Key> held = new();
    /// <summary>Engine keys that went down since the last frame, whether or not they are still down.</summary>
    public readonly HashSet<Key> pressed = new();
    /// <summary>Presses and releases of the left button, in order.</summary>
    public readonly List<PointerEdge> pointer = new();
    public Vector2 mouse;
    public bool mouseHeld;
    public float wheel;
    public readonly List<char> text = new();

    public void Clear()
    {
        held.Clear(); pressed.Clear(); pointer.Clear(); text.Clear();
        wheel = 0;
    }
}

/// <summary>
/// Turns what the window reported into the engine's input for one frame. Keys and clicks that went
/// down and up again between two frames keep both edges, so they act exactly once; the adverts get
/// the pointer first, and Esc closes the full-screen advert without reaching the game.
/// </summary>
public sealed class WindowInput
{
    readonly AdPointerGate _gate;
    readonly WindowReport _report = new();
    bool _wasHeld;
    bool _escapeForAdvert;

    public WindowInput(AdPointerGate gate) { _gate = gate; }

    /// <summary>The report the next <see cref="Read"/> fills; scripted input adds to it before it is applied.</summary>
    public WindowReport Report => _report;

    /// <summary>Fills the report from the window (keys, the pointer's edges, wheel, typed text).</summary>
    public void Read(Func<Key, bool> scriptHolds)
    {
        var r = _report;
        r.Clear();
        foreach (var (key, from) in KeyMap.Keys)
        {
            bool down = scriptHolds(key);
            foreach (var k in from) down |= Raylib.IsKeyDown(k);
            if (down) r.held.Add(key);
        }
        // The window's queue of key presses: a key tapped between two frames is up again by now.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyMap.EngineKey((RlKey)code) is { } k) r.pressed.Add(k);

        r.mouse = Raylib.GetMousePosition();
        r.mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (MouseButtonEvents.Installed) MouseButtonEvents.Take(r.pointer);
        r.wheel = Raylib.GetMouseWheelMove();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is < 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF)) continue;
            foreach (var ch in char.ConvertFromUtf32(c)) r.text.Add(ch);
        }
    }

    /// <summary>Puts the report into the engine's input, through the adverts' pointer gate.</summary>
    public void Apply(InputState input, AdService ads, int w, int h)
    {
        var r = _report;
        Keys(input, ads, r);
        input.screenCovered = ads.InterstitialVisible;

        // Edges in order; when the window gave none for a change it shows (the state only), one is made.
        var edges = r.pointer;
        bool after = _wasHeld;
        foreach (var e in edges) after = e.down;
        if (after != r.mouseHeld) edges.Add(new PointerEdge(r.mouseHeld, r.mouse));
        _wasHeld = r.mouseHeld;
        _gate.Feed(input, ads, edges, r.mouse, r.mouseHeld, w, h);

        input.Scroll += r.wheel;
        input.TypedText.AddRange(r.text);
    }

    /// <summary>The first gamepad's sticks, triggers and buttons; nothing held when none is connected.</summary>
    public static void ReadGamepad(InputState input, bool enabled = true)
    {
        // Switched off in the settings: the pad reads as released, as if none were plugged in.
        if (enabled && Raylib.IsGamepadAvailable(0))
        {
            foreach (var (axis, from) in PadAxes)
            {
                float v = Raylib.GetGamepadAxisMovement(0, from);
                input.SetAxis(axis, axis is Engine.GamepadAxis.LeftTrigger or Engine.GamepadAxis.RightTrigger ? KeyMap.Trigger(v) : KeyMap.Stick(v));
            }
            foreach (var (button, from) in KeyMap.PadButtons) input.SetButton(button, Raylib.IsGamepadButtonDown(0, from));
        }
        else
        {
            foreach (var a in AllAxes) input.SetAxis(a, 0);
            foreach (var (button, _) in KeyMap.PadButtons) input.SetButton(button, false);
        }
    }

    static readonly Engine.GamepadAxis[] AllAxes = Enum.GetValues<Engine.GamepadAxis>();

    static readonly (Engine.GamepadAxis axis, Raylib_cs.GamepadAxis from)[] PadAxes =
    [
        (Engine.GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX), (Engine.GamepadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY),
        (Engine.GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightX), (Engine.GamepadAxis.RightY, Raylib_cs.GamepadAxis.RightY),
        (Engine.GamepadAxis.LeftTrigger, Raylib_cs.GamepadAxis.LeftTrigger), (Engine.GamepadAxis.RightTrigger, Raylib_cs.GamepadAxis.RightTrigger),
    ];

    void Keys(InputState input, AdService ads, WindowReport r)
    {
        // Esc belongs to the full-screen advert while it shows: it closes it, and the game never sees that press.
        if (ads.InterstitialVisible && (r.pressed.Contains(Key.Escape) || (r.held.Contains(Key.Escape) && !input.IsHeld(Key.Escape))))
        {
            ads.CloseInterstitial();
            _escapeForAdvert = true;
        }
        if (_escapeForAdvert)
        {
            if (r.held.Contains(Key.Escape)) r.held.Remove(Key.Escape);
            else _escapeForAdvert = false;
            r.pressed.Remove(Key.Escape);
        }

        foreach (var (key, _) in KeyMap.Keys)
        {
            bool held = r.held.Contains(key);
            if (r.pressed.Contains(key) && input.IsHeld(key) == held)
            {
                // Went down and up between two frames, or up and down again while held: both edges count.
                if (held) { input.SetKey(key, false); input.SetKey(key, true); }
                else input.TapKey(key);
            }
            else input.SetKey(key, held);
        }
    }
}
