using Coachline.Engine;

namespace Coachline.Desktop.App;

/// <summary>
/// The window's one link to the game's platform services (preference file, device facts, folders,
/// log file). Everything the executable needs of them goes through here.
/// </summary>
static class PlatformBridge
{
    /// <summary>
    /// The preference file (--prefs, else the config folder). A file that cannot be used at all
    /// leaves the game playable on an in-memory store, with a notice saying that progress is not kept.
    /// </summary>
    public static IPreferenceStore OpenPreferences(string? path, out string? notice)
    {
        notice = null;
        try
        {
            // The store's own notices (read-only, a file set aside) reach the player through TakePreferenceNotice.
            return path != null ? new FilePreferenceStore(path) : new FilePreferenceStore();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            notice = $"Progress cannot be saved: {e.Message}";
            return new MemoryPreferenceStore();
        }
    }

    /// <summary>From now on the store reports to the game's log, including what it found when it opened.</summary>
    public static void AttachPreferenceLog(IPreferenceStore prefs, Logger log)
    {
        if (prefs is not FilePreferenceStore f) return;
        f.Log = line => log.Warning("preferences: " + line);
        if (f.Warning != null) log.Warning("preferences: " + f.Warning);
        if (f.ReadOnlyMessage != null) log.Warning("preferences: " + f.ReadOnlyMessage);
    }

    /// <summary>False when progress of this run will not be kept (another copy runs, an unusable path).</summary>
    public static bool SavesProgress(IPreferenceStore prefs) => prefs is FilePreferenceStore { IsReadOnly: false };

    /// <summary>The next message for the player from the progress file (each is given once), or null.</summary>
    public static string? TakePreferenceNotice(IPreferenceStore prefs) => (prefs as FilePreferenceStore)?.TakeNotice();

    /// <summary>Call after the game session exists: starting a session puts the device facts back to their defaults.</summary>
    public static void OverrideMemoryMb(int? mb) { if (mb != null) Device.OverrideMemoryMb(mb); }

    public static bool QuitRequested => Device.QuitRequested;

    /// <summary>Web pages the game opens go to the system's browser (http and https only, no shell).</summary>
    public static void ConnectOpener() => Device.Launcher = Device.SystemOpener;

    /// <summary>Where F12 puts screenshots.</summary>
    public static string ScreenshotFolder => GameFolders.Current.Screenshots;

    public static IDisposable? OpenLogFile(Logger log)
    {
        var file = new LogFile();
        if (file.Problem != null) log.Warning(file.Problem);
        return file.Attach(log);
    }

    /// <summary>Saves what is left and lets go of the file (and its lock).</summary>
    public static void Close(IPreferenceStore prefs)
    {
        try
        {
            if (prefs.IsDirty) prefs.Flush();
            if (prefs is IDisposable d) d.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Coachline: progress could not be saved at exit: {e.Message}");
        }
    }
}
