using Coachline.Engine;
using Raylib_cs;

namespace Coachline.Desktop.App;

/// <summary>
/// The desktop's vibration: each time the game asks the device to vibrate (the bus touched something),
/// the first gamepad rumbles briefly, unless the player switched the gamepad off in the settings.
/// </summary>
sealed class PadRumble
{
    public const float Strength = 0.6f, Seconds = 0.25f;
    int _seen = Device.VibrateCount;

    public void Update()
    {
        int now = Device.VibrateCount;
        if (now == _seen) return;
        _seen = now;
        if (DesktopPrefs.GamepadOff || !Raylib.IsGamepadAvailable(0)) return;
        Raylib.SetGamepadVibration(0, Strength, Strength, Seconds);
    }
}
