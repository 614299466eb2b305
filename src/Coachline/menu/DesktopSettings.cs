using Coachline.Engine;

namespace Coachline;

/// <summary>The settings panel's desktop switches: full screen, the gamepad, and pausing while the window is in the background.</summary>
public class DesktopSettings : Behaviour
{
    public Text fullscreenLabel = null!, gamepadLabel = null!, pauseLabel = null!;

    public void ToggleFullscreen() => DesktopPrefs.Fullscreen = !DesktopPrefs.Fullscreen;
    public void ToggleGamepad() => DesktopPrefs.GamepadOff = !DesktopPrefs.GamepadOff;
    public void TogglePauseUnfocused() => DesktopPrefs.PauseWhenUnfocused = !DesktopPrefs.PauseWhenUnfocused;

    public override void OnFrame()
    {
        fullscreenLabel.text = DesktopPrefs.Fullscreen ? "FULL SCREEN" : "WINDOW";
        gamepadLabel.text = DesktopPrefs.GamepadOff ? "OFF" : "ON";
        pauseLabel.text = DesktopPrefs.PauseWhenUnfocused ? "ON" : "OFF";
    }
}
