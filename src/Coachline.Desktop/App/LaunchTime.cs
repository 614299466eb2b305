using System.Diagnostics;
using Coachline.Engine;

namespace Coachline.Desktop.App;

/// <summary>How long the game took from the start of its process to its first picture on screen, written to the log once.</summary>
static class LaunchTime
{
    public static void FirstFrameShown(Logger log)
    {
        double ms;
        using (var me = Process.GetCurrentProcess()) ms = (DateTime.Now - me.StartTime).TotalMilliseconds;
        log.Info(FormattableString.Invariant($"first frame on screen {ms:0} ms after launch"));
    }
}
