/*
 * Scans the process's status file for its peak resident size, giving null where the file or entry
 * is missing or unreadable.
 */
using System.Globalization;

namespace Coachline.Desktop.App;

/// <summary>The most memory the process has held resident since it started (Linux's VmHWM).</summary>
public static class PeakMemory
{
    public static double? Megabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                // "VmHWM:  20480 kB" leaves "20480" here, which is returned as 20.0.
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return null;
    }
}
