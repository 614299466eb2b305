using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Coachline.Engine;
using Raylib_cs;

namespace Coachline.Desktop.App;

/// <summary>
/// Every press and release of the left mouse button as the window system reports it, in order.
/// raylib keeps only whether the button is down when a frame begins, so a click that goes down and
/// up between two frames (a fast click, a touchpad tap, an automated click) would never be seen. Its
/// window layer has a per-event callback; raylib does not export it, but its library carries the
/// full symbol table, so the callback is found there and wrapped: raylib's own handler still runs
/// first, and this class queues the event. When that is not possible (another platform, a stripped
/// library) the game falls back to the state once a frame and says so in the log.
/// </summary>
public static unsafe class MouseButtonEvents
{
    const int LeftButton = 0, Release = 0, Press = 1;

    static readonly List<PointerEdge> Pending = new();
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibHandler;
    static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint> _setCallback;
    static nint _window;

    /// <summary>True once the callback is in place: every edge then arrives through <see cref="Take"/>.</summary>
    public static bool Installed { get; private set; }

    static readonly string[] Names = ["glfwSetMouseButtonCallback", "glfwGetCurrentContext", "InitWindow", "EndDrawing", "GetMousePosition"];

    /// <summary>Puts the callback in place for the open window; returns why not, or null.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        try
        {
            if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return "only on 64-bit Linux";
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib)) return "raylib's library was not found";
            nint init = NativeLibrary.GetExport(lib, "InitWindow");
            var path = MappedFile(init);
            if (path == null) return "raylib's library file was not found in the process map";
            var offsets = ElfSymbols.Find(File.ReadAllBytes(path), Names);
            if (!offsets.TryGetValue("glfwSetMouseButtonCallback", out var setOff) || !offsets.TryGetValue("glfwGetCurrentContext", out var ctxOff))
                return "raylib's library does not list its window layer's functions";
            // The load address must agree for every exported function, or the table is not this library's.
            nint? load = null;
            foreach (var anchor in new[] { "InitWindow", "EndDrawing", "GetMousePosition" })
            {
                if (!offsets.TryGetValue(anchor, out var off)) return $"raylib's library does not list {anchor}";
                nint b = NativeLibrary.GetExport(lib, anchor) - (nint)off;
                if (load != null && load != b) return "raylib's symbol table does not match the loaded library";
                load = b;
            }
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(load!.Value + (nint)ctxOff);
            _window = getContext();
            if (_window == 0) return "no window is open";
            _setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)(load.Value + (nint)setOff);
            _raylibHandler = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_setCallback(_window, &OnButton);
            Installed = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or BadImageFormatException)
        {
            return e.Message;
        }
    }

    /// <summary>Gives raylib its own handler back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        _setCallback(_window, _raylibHandler);
        Installed = false;
        lock (Pending) Pending.Clear();
    }

    /// <summary>Moves the edges reported since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Take(List<PointerEdge> into)
    {
        lock (Pending)
        {
            into.AddRange(Pending);
            Pending.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (_raylibHandler != null) _raylibHandler(window, button, action, mods);
            if (button != LeftButton || action is not (Press or Release)) return;
            // raylib has read every pointer move that came before this event.
            var at = Raylib.GetMousePosition();
            lock (Pending)
            {
                // A stalled game must not grow the queue without end.
                if (Pending.Count < 256) Pending.Add(new PointerEdge(action == Press, at));
            }
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    /// <summary>The file mapped at <paramref name="address"/>, from the process's own map.</summary>
    static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var lo)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var hi)) continue;
            if (a < lo || a >= hi) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..].Trim() : null;
        }
        return null;
    }
}
