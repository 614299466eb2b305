using System.Diagnostics;
using Raylib_cs;

namespace Coachline.Desktop.App;

/// <summary>
/// Finds out whether a window with OpenGL 3.3 can be opened, in a child process. raylib does not
/// survive a failed window (it goes on to set up OpenGL without a context and the process dies), so
/// the game asks a throwaway copy of itself first and only opens its own window when that worked.
/// The copy also says whether the OpenGL it got is a software rasteriser, before the game's window
/// exists: such a window is not asked for multisampling (the scene is drawn single-sampled there anyway,
/// and a multisampled window holds four samples a pixel, 30 MB at 1280x720, and resolves them every frame).
/// </summary>
public static class DisplayProbe
{
    /// <summary>The argument that makes the executable only try a hidden window and exit (0 or 4 when it opened).</summary>
    public const string Argument = "--probe-display";

    public enum Result { CannotOpen, Opens, OpensInSoftware }

    const int Opened = 0, Failed = 3, OpenedInSoftware = 4;

    /// <summary>In the child: open a hidden window, close it, say whether it worked and on what.</summary>
    public static int RunChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Coachline");
        if (!Raylib.IsWindowReady()) return Failed;
        bool software = Render.GpuInfo.IsSoftware(Render.GpuInfo.RendererName());
        Raylib.CloseWindow();
        return software ? OpenedInSoftware : Opened;
    }

    /// <summary>What the child's exit code says.</summary>
    public static Result FromExitCode(int code) => code switch
    {
        Opened => Result.Opens,
        OpenedInSoftware => Result.OpensInSoftware,
        _ => Result.CannotOpen,
    };

    /// <summary>In the game: what the child found; <see cref="Result.Opens"/> when no child could be started (the game then just tries).</summary>
    public static Result WindowCanOpen(TimeSpan timeout)
    {
        var psi = ChildStartInfo();
        if (psi == null) return Result.Opens;
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return Result.Opens;
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return Result.CannotOpen;
            }
            return FromExitCode(p.ExitCode);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return Result.Opens;
        }
    }

    /// <summary>This same program with the probe argument: the app host directly, or dotnet with this assembly.</summary>
    static ProcessStartInfo? ChildStartInfo()
    {
        var exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe)) return null;
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        var name = Path.GetFileNameWithoutExtension(exe);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var dll = typeof(DisplayProbe).Assembly.Location;
            if (string.IsNullOrEmpty(dll)) return null;
            psi.ArgumentList.Add(dll);
        }
        psi.ArgumentList.Add(Argument);
        return psi;
    }
}
