using System.Runtime.InteropServices;

namespace Coachline.Desktop.Render;

/// <summary>
/// The OpenGL renderer's name, read from the driver once the window exists. Used to spot a software
/// rasteriser (Mesa's llvmpipe, as under Xvfb), on which multisampling costs more than it is worth.
/// </summary>
static class GpuInfo
{
    const uint GlRenderer = 0x1F01;

    public static unsafe string RendererName()
    {
        try
        {
            string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
            foreach (var name in candidates)
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
                var p = ((delegate* unmanaged<uint, IntPtr>)fn)(GlRenderer);
                if (p != IntPtr.Zero) return Marshal.PtrToStringAnsi(p) ?? "";
            }
        }
        catch (Exception) { /* no name: treat it as a hardware renderer */ }
        return "";
    }

    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
}
