using Coachline.Engine;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;
using EnginePad = Coachline.Engine.GamepadButton;

namespace Coachline.Desktop.App;

/// <summary>Which window keys and pad buttons feed which engine keys and buttons.</summary>
public static class KeyMap
{
    /// <summary>Every engine key with the window keys that hold it (the keypad's Enter also counts as Enter).</summary>
    public static readonly IReadOnlyList<(Key key, RlKey[] from)> Keys = Build();

    static (Key, RlKey[])[] Build()
    {
        var list = new List<(Key, RlKey[])>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, [RlKey.A + (k - Key.A)]));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, [RlKey.Zero + (k - Key.Digit0), RlKey.Kp0 + (k - Key.Digit0)]));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, [RlKey.F1 + (k - Key.F1)]));
        list.AddRange(new (Key, RlKey[])[]
        {
            (Key.Up, [RlKey.Up]), (Key.Down, [RlKey.Down]),
            (Key.Left, [RlKey.Left]), (Key.Right, [RlKey.Right]),
            (Key.Space, [RlKey.Space]), (Key.Enter, [RlKey.Enter, RlKey.KpEnter]),
            (Key.Escape, [RlKey.Escape]), (Key.Backspace, [RlKey.Backspace]),
            (Key.Tab, [RlKey.Tab]), (Key.Delete, [RlKey.Delete]),
            (Key.Home, [RlKey.Home]), (Key.End, [RlKey.End]),
            (Key.LeftShift, [RlKey.LeftShift]), (Key.RightShift, [RlKey.RightShift]),
            (Key.LeftControl, [RlKey.LeftControl]), (Key.RightControl, [RlKey.RightControl]),
            (Key.LeftAlt, [RlKey.LeftAlt]), (Key.RightAlt, [RlKey.RightAlt]),
        });
        return list.ToArray();
    }

    static readonly Dictionary<RlKey, Key> Reverse = Keys.SelectMany(k => k.from.Select(f => (f, k.key))).ToDictionary(p => p.f, p => p.key);

    /// <summary>The engine key a window key feeds, or null for a key the game does not use.</summary>
    public static Key? EngineKey(RlKey k) => Reverse.TryGetValue(k, out var key) ? key : null;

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
