using System.Diagnostics;
using Raylib_cs;

namespace Coachline.Desktop.App;

/// <summary>
/// Finds out whether a window with OpenGL 3.3 can be opened, in a child process. raylib does not
/// survive a failed window (it goes on to set up OpenGL without a context and the process dies), so
/// the game asks a throwaway copy of itself first and only opens its own window when that worked.
/// </summary>
public static class DisplayProbe
{
    /// <summary>The argument that makes the executable only try a hidden window and exit (0 when it opened).</summary>
    public const string Argument = "--probe-display";

    /// <summary>In the child: open a hidden window, close it, say whether it worked.</summary>
    public static int RunChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Coachline");
        bool ok = Raylib.IsWindowReady();
        if (ok) Raylib.CloseWindow();
        return ok ? 0 : 3;
    }

    /// <summary>In the game: true when the child opened its window; also true when no child could be started (the game then just tries).</summary>
    public static bool WindowCanOpen(TimeSpan timeout)
    {
        var psi = ChildStartInfo();
        if (psi == null) return true;
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return true;
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return false;
            }
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return true;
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
