using System.Numerics;

namespace Coachline.Engine;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight }

/// <summary>A press (<see cref="down"/>) or a release of the pointer, where it happened.</summary>
public readonly record struct PointerEdge(bool down, Vector2 position);

/// <summary>
/// Everything the player is pressing this frame. The window fills it before each frame; tests set it
/// directly. "Down" and "Up" are edges of this frame and are cleared at its end. A key or the pointer
/// pressed and let go again within one frame keeps both edges (a fast click, a touchpad tap), so
/// the press is never lost; the pointer's edges are kept in order.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _held = new(), _down = new(), _up = new();
    readonly List<PointerEdge> _pointerEdges = new();
    readonly Dictionary<GamepadAxis, float> _axes = new();
    readonly HashSet<GamepadButton> _pad = new(), _padDown = new();
    public Vector2 PointerPosition;       // window pixels, origin top left
    public bool PointerHeld;
    public bool PointerPressed;           // went down this frame
    public bool PointerReleased;          // went up this frame
    public float Scroll;
    public readonly List<char> TypedText = new();

    public bool IsHeld(Key k) => _held.Contains(k);
    public bool WasPressed(Key k) => _down.Contains(k);
    public bool WasReleased(Key k) => _up.Contains(k);
    public float Axis(GamepadAxis a) => _axes.GetValueOrDefault(a);
    public bool IsHeld(GamepadButton b) => _pad.Contains(b);
    public bool WasPressed(GamepadButton b) => _padDown.Contains(b);

    public void SetKey(Key k, bool held)
    {
        if (held) { if (_held.Add(k)) _down.Add(k); }
        else if (_held.Remove(k)) _up.Add(k);
    }

    public void SetAxis(GamepadAxis a, float v) => _axes[a] = Math.Clamp(v, -1f, 1f);

    public void SetButton(GamepadButton b, bool held)
    {
        if (held) { if (_pad.Add(b)) _padDown.Add(b); }
        else _pad.Remove(b);
    }

    /// <summary>This frame's presses and releases of the pointer, in the order they happened.</summary>
    public IReadOnlyList<PointerEdge> PointerEdges => _pointerEdges;

    /// <summary>Keys that went down this frame.</summary>
    public IReadOnlyCollection<Key> KeysPressed => _down;
    /// <summary>True when a pad button went down this frame.</summary>
    public bool AnyPadButtonPressed => _padDown.Count > 0;
    /// <summary>Something outside the engine's UI covers the whole screen this frame (a full-screen advert): no control can be reached by its key.</summary>
    public bool screenCovered;

    public void SetPointer(Vector2 pos, bool held)
    {
        PointerPosition = pos;
        if (held && !PointerHeld) { PointerPressed = true; _pointerEdges.Add(new PointerEdge(true, pos)); }
        if (!held && PointerHeld) { PointerReleased = true; _pointerEdges.Add(new PointerEdge(false, pos)); }
        PointerHeld = held;
    }

    /// <summary>A key pressed and let go since the last frame: both edges count, and it is not held.</summary>
    public void TapKey(Key k)
    {
        if (_held.Contains(k)) SetKey(k, false);
        SetKey(k, true);
        SetKey(k, false);
    }

    public void ReleaseAll()
    {
        foreach (var k in _held.ToArray()) SetKey(k, false);
        _axes.Clear();
        _pad.Clear();
    }

    internal void EndFrame()
    {
        _down.Clear(); _up.Clear(); _padDown.Clear();
        _pointerEdges.Clear();
        PointerPressed = PointerReleased = false;
        Scroll = 0;
        TypedText.Clear();
    }
}

/// <summary>What scripts read of the input.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static bool IsHeld(Key k) => S.IsHeld(k);
    public static bool WasPressed(Key k) => S.WasPressed(k);
    public static bool WasReleased(Key k) => S.WasReleased(k);
    public static float Axis(GamepadAxis a) => S.Axis(a);
    public static bool IsHeld(GamepadButton b) => S.IsHeld(b);
    public static bool WasPressed(GamepadButton b) => S.WasPressed(b);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    /// <summary>Wheel turns this frame (positive away from the player).</summary>
    public static float Scroll => S.Scroll;
}
