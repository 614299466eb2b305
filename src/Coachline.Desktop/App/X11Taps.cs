using System.Numerics;
using System.Runtime.InteropServices;

namespace Coachline.Desktop.App;

/// <summary>
/// Real pointer taps for scripted runs: a move, a press and a release sent to the X server in one go
/// (its test extension), as a touchpad tap arrives. The window then reads them like any other
/// events, so a scripted run tests the window layer as well. Used only by --input; on a machine
/// without X or its test extension nothing is sent and the caller puts the tap in itself.
/// </summary>
public sealed partial class X11Taps : IDisposable
{
    nint _display;

    X11Taps(nint display) { _display = display; }

    /// <summary>A connection to the window's X server, or null where there is none.</summary>
    public static X11Taps? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(0);
            if (d == 0) return null;
            if (XTestQueryExtension(d, out _, out _, out _, out _) == 0) { XCloseDisplay(d); return null; }
            return new X11Taps(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Taps the left button at a point of the screen; true once the server has taken it.</summary>
    public bool Tap(Vector2 screen)
    {
        if (_display == 0) return false;
        int x = (int)MathF.Round(screen.X), y = (int)MathF.Round(screen.Y);
        if (XTestFakeMotionEvent(_display, -1, x, y, 0) == 0) return false;
        if (XTestFakeButtonEvent(_display, 1, 1, 0) == 0) return false;
        if (XTestFakeButtonEvent(_display, 1, 0, 0) == 0) return false;
        // Once the server has handled all three, their events wait in the window's queue for its next read.
        XSync(_display, 0);
        return true;
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(nint display, int discard);
    [LibraryImport("libXtst.so.6")] private static partial int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
