using System.Numerics;

namespace Coachline.Engine;

public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Return, Escape, Backspace, Tab, Delete, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight }

/// <summary>
/// Everything the player is pressing this frame. The window fills it before each frame; tests set it
/// directly. "Down" and "Up" are edges of this frame and are cleared at its end.
/// </summary>
public sealed class InputState
{
    readonly HashSet<KeyCode> _held = new(), _down = new(), _up = new();
    readonly Dictionary<GamepadAxis, float> _axes = new();
    readonly HashSet<GamepadButton> _pad = new(), _padDown = new();
    public Vector2 PointerPosition;       // window pixels, origin top left
    public bool PointerHeld;
    public bool PointerPressed;           // went down this frame
    public bool PointerReleased;          // went up this frame
    public float Scroll;
    public readonly List<char> TypedText = new();

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public float GetAxis(GamepadAxis a) => _axes.GetValueOrDefault(a);
    public bool GetButton(GamepadButton b) => _pad.Contains(b);
    public bool GetButtonDown(GamepadButton b) => _padDown.Contains(b);

    public void SetKey(KeyCode k, bool held)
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

    public void SetPointer(Vector2 pos, bool held)
    {
        PointerPosition = pos;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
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
        PointerPressed = PointerReleased = false;
        Scroll = 0;
        TypedText.Clear();
    }
}

/// <summary>What scripts read of the input.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static float GetAxis(GamepadAxis a) => S.GetAxis(a);
    public static bool GetButton(GamepadButton b) => S.GetButton(b);
    public static bool GetButtonDown(GamepadButton b) => S.GetButtonDown(b);
    public static Vector2 mousePosition => S.PointerPosition;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleased;
}
