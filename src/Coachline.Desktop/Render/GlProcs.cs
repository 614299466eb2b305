using System.Runtime.InteropServices;

namespace Coachline.Desktop.Render;

/// <summary>
/// The few OpenGL entry points rlgl does not wrap (flush, finish, timer queries, texture swizzles, a clear of every buffer), looked up in the
/// system's GL library once the window's context exists. A missing one leaves its pointer null and
/// the caller does without.
/// </summary>
static unsafe class GlProcs
{
    public const uint TimeElapsed = 0x88BF, QueryResult = 0x8866, QueryResultAvailable = 0x8867;

    public static delegate* unmanaged<void> Flush;
    public static delegate* unmanaged<void> Finish;
    public static delegate* unmanaged<int, uint*, void> GenQueries;
    public static delegate* unmanaged<int, uint*, void> DeleteQueries;
    public static delegate* unmanaged<uint, uint, void> BeginQuery;
    public static delegate* unmanaged<uint, void> EndQuery;
    public static delegate* unmanaged<uint, uint, int*, void> GetQueryObjectiv;
    public static delegate* unmanaged<uint, uint, ulong*, void> GetQueryObjectui64v;
    public static delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public static delegate* unmanaged<uint, void> Clear;
    static bool _loaded;

    public static bool HasTimers => GenQueries != null && DeleteQueries != null && BeginQuery != null && EndQuery != null && GetQueryObjectiv != null && GetQueryObjectui64v != null;

    static string[] LibraryNames => OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>An entry point of the GL library: exported, or through the platform's lookup for newer ones.</summary>
    public static IntPtr Find(string name)
    {
        foreach (var libName in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(libName, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, name, out var fn) && fn != IntPtr.Zero) return fn;
            var lookup = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
            if (!NativeLibrary.TryGetExport(lib, lookup, out var get)) continue;
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                var f = ((delegate* unmanaged<byte*, IntPtr>)get)(p);
                // wglGetProcAddress answers 1, 2, 3 or -1 for "not here".
                if (f != IntPtr.Zero && f != 1 && f != 2 && f != 3 && f != -1) return f;
            }
        }
        return IntPtr.Zero;
    }

    /// <summary>Sends what rlgl has batched and waits until the GPU has drawn everything asked of it.</summary>
    public static void WaitForGpu()
    {
        Load();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (Finish != null) Finish();
    }

    /// <summary>Sends what is queued to the GPU without waiting for it.</summary>
    public static void Submit()
    {
        Load();
        if (Flush != null) Flush();
    }

    const uint ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;

    /// <summary>
    /// Clears colour, depth and stencil together. The game draws no stencil, but a window's depth buffer
    /// usually shares its words with the stencil bits: clearing depth alone makes a software rasteriser
    /// keep those bits pixel by pixel, while clearing both is a plain fill (about a tenth of the city's
    /// frame on llvmpipe at 1080p).
    /// </summary>
    public static void ClearBuffers()
    {
        Load();
        if (Clear != null) Clear(ColorBit | DepthBit | StencilBit);
        else Raylib_cs.Rlgl.ClearScreenBuffers();
    }

    public static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        try
        {
            Flush = (delegate* unmanaged<void>)Find("glFlush");
            Finish = (delegate* unmanaged<void>)Find("glFinish");
            GenQueries = (delegate* unmanaged<int, uint*, void>)Find("glGenQueries");
            DeleteQueries = (delegate* unmanaged<int, uint*, void>)Find("glDeleteQueries");
            BeginQuery = (delegate* unmanaged<uint, uint, void>)Find("glBeginQuery");
            EndQuery = (delegate* unmanaged<uint, void>)Find("glEndQuery");
            GetQueryObjectiv = (delegate* unmanaged<uint, uint, int*, void>)Find("glGetQueryObjectiv");
            GetQueryObjectui64v = (delegate* unmanaged<uint, uint, ulong*, void>)Find("glGetQueryObjectui64v");
            TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Find("glTexParameteri");
            Clear = (delegate* unmanaged<uint, void>)Find("glClear");
        }
        catch (Exception) { /* no GL library to ask: every pointer stays null */ }
    }
}
