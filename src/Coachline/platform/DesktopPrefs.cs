namespace Coachline;

/// <summary>
/// The desktop settings of the settings panel, kept in the preference store: the window reads
/// "fullscreen" and "gamepadOff", the driving scenes "keepRunningUnfocused". Unwritten keys read 0:
/// windowed, gamepad on, pause when the window loses focus.
/// </summary>
public static class DesktopPrefs
{
    public const string FullscreenKey = "fullscreen", GamepadOffKey = "gamepadOff";
    /// <summary>The key the levels' pause on focus loss reads.</summary>
    public const string KeepRunningUnfocusedKey = FocusPause.KeepRunningKey;

    public static bool Fullscreen
    {
        get => Prefs.ReadInt(FullscreenKey) == 1;
        set => Prefs.WriteInt(FullscreenKey, value ? 1 : 0);
    }

    public static bool GamepadOff
    {
        get => Prefs.ReadInt(GamepadOffKey) == 1;
        set => Prefs.WriteInt(GamepadOffKey, value ? 1 : 0);
    }

    /// <summary>True (the default) when driving pauses while the window is in the background.</summary>
    public static bool PauseWhenUnfocused
    {
        get => Prefs.ReadInt(KeepRunningUnfocusedKey) != 1;
        set => Prefs.WriteInt(KeepRunningUnfocusedKey, value ? 0 : 1);
    }
}
