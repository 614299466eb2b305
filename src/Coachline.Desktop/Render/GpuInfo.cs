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
            var fn = GlProcs.Find("glGetString");
            if (fn != IntPtr.Zero)
            {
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
