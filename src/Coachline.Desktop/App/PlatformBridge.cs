using Coachline.Engine;

namespace Coachline.Desktop.App;

/// <summary>
/// The window's one link to the game's platform services (preference file, device facts, folders,
/// log file). Everything the executable needs of them goes through here.
/// </summary>
static class PlatformBridge
{
    // SWITCH: until the file preference store, Device, GameFolders and LogFile are in this branch,
    // progress is kept in memory only and these are stand-ins. Replace the bodies below with the real services.

    public static IPreferenceStore OpenPreferences(string? path, out string? notice)
    {
        notice = path != null ? $"preferences: --prefs {path} is not used yet; progress is kept in memory this run" : null;
        return new MemoryPreferenceStore();
    }

    public static void AttachPreferenceLog(IPreferenceStore prefs, Logger log) { }

    public static void OverrideMemoryMb(int? mb) { }

    public static bool QuitRequested => false;

    public static void ConnectOpener() { }

    /// <summary>Where F12 puts screenshots.</summary>
    public static string ScreenshotFolder
    {
        get
        {
            var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
                data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(data, "coachline", "screenshots");
        }
    }

    public static IDisposable? OpenLogFile(Logger log) => null;

    public static void Close(IPreferenceStore prefs) { if (prefs is IDisposable d) d.Dispose(); }
}
