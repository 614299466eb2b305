using Raylib_cs;

namespace Coachline.Desktop.App;

/// <summary>
/// Windowed or full screen, as the settings panel's "fullscreen" preference says. --fullscreen and
/// --windowed choose how the game opens; after that the window follows the preference whenever it
/// changes, and F11 switches the window and stores the new choice.
/// </summary>
sealed class WindowMode
{
    bool _fullscreen;
    bool _seen;

    public WindowMode(bool? option)
    {
        _seen = DesktopPrefs.Fullscreen;
        if (option ?? _seen) Toggle();
    }

    /// <summary>F11: the other mode, kept for the next start.</summary>
    public void Switch()
    {
        Toggle();
        DesktopPrefs.Fullscreen = _seen = _fullscreen;
    }

    /// <summary>Once a frame: a changed preference (the settings panel) switches the window.</summary>
    public void Follow()
    {
        bool wanted = DesktopPrefs.Fullscreen;
        if (wanted == _seen) return;
        _seen = wanted;
        if (wanted != _fullscreen) Toggle();
    }

    void Toggle()
    {
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }
}
