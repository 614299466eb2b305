/*
 * Paints a bus on a transparent 64-pixel image and gives it to raylib as the window icon, so the
 * window must already be open. Later shapes cover earlier ones: the wheels must follow the body.
 */
using Raylib_cs;

namespace Coachline.Desktop.App;

/// <summary>The window's icon: the game's bus badge, drawn at start (no picture files to ship).</summary>
static class WindowIcon
{
    public static void Set()
    {
        const int s = 64;
        var img = Raylib.GenImageColor(s, s, new Color(0, 0, 0, 0));
        var teal = new Color(22, 120, 130, 255);
        var amber = new Color(255, 176, 32, 255);
        var dark = new Color(20, 20, 24, 255);
        Raylib.ImageDrawRectangle(ref img, 2, 2, s - 4, s - 4, teal);
        Raylib.ImageDrawRectangle(ref img, 8, 16, 48, 28, amber);
        // Panes start at 11, 20, 29 and 38; the last ends at 45, clear of the taller one at 47.
        for (int i = 0; i < 4; i++) Raylib.ImageDrawRectangle(ref img, 11 + i * 9, 20, 7, 9, teal);
        Raylib.ImageDrawRectangle(ref img, 47, 20, 7, 13, teal);
        Raylib.ImageDrawCircle(ref img, 18, 45, 6, dark);
        Raylib.ImageDrawCircle(ref img, 46, 45, 6, dark);
        Raylib.ImageDrawCircle(ref img, 18, 45, 2, new Color(180, 184, 190, 255));
        Raylib.ImageDrawCircle(ref img, 46, 45, 2, new Color(180, 184, 190, 255));
        Raylib.SetWindowIcon(img);
        // Raylib's image memory is not garbage collected.
        Raylib.UnloadImage(img);
    }
}
