using System.Diagnostics;
using System.Globalization;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Facts about the machine and the application that scripts ask for: memory, vibration, opening a
/// web page, quitting, the package identifier and the screen sleep setting.
/// </summary>
public static class Device
{
    /// <summary>The app's package identifier (the store page's "id").</summary>
    public const string PackageIdentifier = "com.coachline.game";

    const int MaxUrlLength = 4096;

    static int? _memoryOverride;
    static int? _detectedMemory;
    static readonly List<string> _opened = new();

    // ---- memory ------------------------------------------------------------------------------

    /// <summary>System memory in MB: the override if one is set (--memory-mb), else MemTotal of /proc/meminfo, else what the runtime reports.</summary>
    public static int SystemMemorySize => _memoryOverride ?? (_detectedMemory ??= DetectMemoryMb());

    /// <summary>Pretends the machine has this much memory (null: the real amount), so that the low-memory paths can be played.</summary>
    public static void OverrideMemoryMb(int? mb)
    {
        if (mb is < 0) throw new ArgumentOutOfRangeException(nameof(mb), "memory cannot be negative");
        _memoryOverride = mb;
    }

    static int DetectMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo") && ParseMemInfoMb(File.ReadAllText("/proc/meminfo")) is { } mb) return mb;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return (int)Math.Clamp(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024), 0, int.MaxValue);
    }

    /// <summary>The MemTotal line of /proc/meminfo ("MemTotal:  16318504 kB") in MB, or null.</summary>
    internal static int? ParseMemInfoMb(string meminfo)
    {
        foreach (var raw in meminfo.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) return null;
            return (int)Math.Clamp(kb / 1024, 0, int.MaxValue);
        }
        return null;
    }

    // ---- vibration ---------------------------------------------------------------------------

    /// <summary>How many times the game asked to vibrate; a desktop has no motor, so that is all that happens.</summary>
    public static int VibrateCount { get; private set; }
    public static void Vibrate() => VibrateCount++;

    // ---- web pages ---------------------------------------------------------------------------

    /// <summary>
    /// Opens an address. Null (the default) only records it: tests and headless runs never start a
    /// program. The window sets <see cref="SystemOpener"/>.
    /// </summary>
    public static Func<string, bool>? Launcher { get; set; }

    /// <summary>Every address handed to the launcher, in order.</summary>
    public static IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>
    /// Opens an absolute http or https address in the user's browser. Anything else is refused and
    /// logged. The address goes to the opener as one argument, never through a shell.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsOpenable(url, out var uri, out var why))
        {
            Warn($"refused to open \"{Shorten(url)}\": {why}");
            return false;
        }
        var address = uri.AbsoluteUri; // normalised: spaces and other unsafe characters percent-encoded
        _opened.Add(address);
        var launcher = Launcher;
        if (launcher == null) return true;
        bool ok;
        try { ok = launcher(address); }
        catch (Exception e) { Warn($"could not open {address}: {e.Message}"); return false; }
        if (!ok) Warn($"could not open {address}");
        return ok;
    }

    internal static bool IsOpenable(string? url, out Uri uri, out string why)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) { why = "no address"; return false; }
        if (url.Length > MaxUrlLength) { why = "address too long"; return false; }
        if (url.Any(char.IsControl)) { why = "control characters in the address"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.IsFile || u.IsUnc) { why = "not an absolute web address"; return false; }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) { why = $"scheme \"{u.Scheme}\" is not http or https"; return false; }
        if (string.IsNullOrEmpty(u.Host)) { why = "no host"; return false; }
        uri = u;
        why = "";
        return true;
    }

    /// <summary>How the system opener is started for an address: no shell, the address as a single argument.</summary>
    public static ProcessStartInfo OpenerStartInfo(string address)
    {
        var psi = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(address);
        return psi;
    }

    /// <summary>The real launcher: starts xdg-open (open on macOS) for a checked address.</summary>
    public static bool SystemOpener(string address)
    {
        if (!IsOpenable(address, out _, out _)) return false;
        try
        {
            using var p = Process.Start(OpenerStartInfo(address));
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Warn($"no program to open web pages ({e.Message})");
            return false;
        }
    }

    // ---- application -------------------------------------------------------------------------

    /// <summary>True once a script asked to quit; the window closes at the end of that frame.</summary>
    public static bool QuitRequested { get; private set; }
    /// <summary>Raised when a script asks to quit.</summary>
    public static event Action? Quitting;

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Warn($"while quitting: {e.Message}"); }
    }

    /// <summary>How long the screen may idle before it sleeps (the engine's screen setting; -1 = never).</summary>
    public static int sleepTimeout
    {
        get => Display.SleepTimeout;
        set => Display.SleepTimeout = value;
    }

    /// <summary>Back to app start: no override, no calls recorded, no quit asked. The launcher and event wiring of the host stay.</summary>
    public static void Reset()
    {
        _memoryOverride = null;
        VibrateCount = 0;
        _opened.Clear();
        QuitRequested = false;
    }

    static void Warn(string text) => Runtime.CurrentOrNull?.Log.Warning("device: " + text);

    /// <summary>A refused address as it may appear in the log: short, and on one line.</summary>
    static string Shorten(string? s)
    {
        if (s == null) return "";
        var t = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return t.Length <= 120 ? t : t[..120] + "…";
    }
}
