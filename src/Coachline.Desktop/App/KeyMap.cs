using Coachline.Engine;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;
using EnginePad = Coachline.Engine.GamepadButton;

namespace Coachline.Desktop.App;

/// <summary>Which window keys and pad buttons feed which engine keys and buttons.</summary>
public static class KeyMap
{
    /// <summary>Every engine key with the window keys that hold it (the keypad's Enter also counts as Return).</summary>
    public static readonly IReadOnlyList<(KeyCode key, RlKey[] from)> Keys = Build();

    static (KeyCode, RlKey[])[] Build()
    {
        var list = new List<(KeyCode, RlKey[])>();
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) list.Add((k, [RlKey.A + (k - KeyCode.A)]));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) list.Add((k, [RlKey.Zero + (k - KeyCode.Alpha0), RlKey.Kp0 + (k - KeyCode.Alpha0)]));
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) list.Add((k, [RlKey.F1 + (k - KeyCode.F1)]));
        list.AddRange(new (KeyCode, RlKey[])[]
        {
            (KeyCode.UpArrow, [RlKey.Up]), (KeyCode.DownArrow, [RlKey.Down]),
            (KeyCode.LeftArrow, [RlKey.Left]), (KeyCode.RightArrow, [RlKey.Right]),
            (KeyCode.Space, [RlKey.Space]), (KeyCode.Return, [RlKey.Enter, RlKey.KpEnter]),
            (KeyCode.Escape, [RlKey.Escape]), (KeyCode.Backspace, [RlKey.Backspace]),
            (KeyCode.Tab, [RlKey.Tab]), (KeyCode.Delete, [RlKey.Delete]),
            (KeyCode.Home, [RlKey.Home]), (KeyCode.End, [RlKey.End]),
            (KeyCode.LeftShift, [RlKey.LeftShift]), (KeyCode.RightShift, [RlKey.RightShift]),
            (KeyCode.LeftControl, [RlKey.LeftControl]), (KeyCode.RightControl, [RlKey.RightControl]),
            (KeyCode.LeftAlt, [RlKey.LeftAlt]), (KeyCode.RightAlt, [RlKey.RightAlt]),
        });
        return list.ToArray();
    }

    /// <summary>Engine pad buttons from the window's layout (face buttons by position: south is A on most pads).</summary>
    public static readonly IReadOnlyList<(EnginePad button, RlPad from)> PadButtons =
    [
        (EnginePad.South, RlPad.RightFaceDown), (EnginePad.East, RlPad.RightFaceRight),
        (EnginePad.West, RlPad.RightFaceLeft), (EnginePad.North, RlPad.RightFaceUp),
        (EnginePad.LeftShoulder, RlPad.LeftTrigger1), (EnginePad.RightShoulder, RlPad.RightTrigger1),
        (EnginePad.Start, RlPad.MiddleRight), (EnginePad.Select, RlPad.MiddleLeft),
        (EnginePad.DpadUp, RlPad.LeftFaceUp), (EnginePad.DpadDown, RlPad.LeftFaceDown),
        (EnginePad.DpadLeft, RlPad.LeftFaceLeft), (EnginePad.DpadRight, RlPad.LeftFaceRight),
    ];

    /// <summary>Sticks below this are treated as centred, so a worn pad doesn't creep the bus.</summary>
    public const float StickDeadZone = 0.12f;

    /// <summary>A stick value with the dead zone taken out and the rest rescaled to reach 1 again.</summary>
    public static float Stick(float v)
    {
        float a = MathF.Abs(v);
        if (float.IsNaN(v) || a < StickDeadZone) return 0;
        return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>The window reports triggers from -1 (released) to 1; the engine wants 0..1.</summary>
    public static float Trigger(float v) => float.IsNaN(v) ? 0 : Math.Clamp((v + 1f) * 0.5f, 0f, 1f);
}
