namespace Coachline;

/// <summary>The three folders the game keeps files in, resolved the XDG way.</summary>
public sealed record GameFolderSet(string Config, string State, string Data)
{
    /// <summary>The saved progress.</summary>
    public string PrefsFile => Path.Combine(Config, "prefs.json");
    /// <summary>The log of the last runs.</summary>
    public string LogFile => Path.Combine(State, "coachline.log");
    /// <summary>Where F12 and --screenshot put pictures when no path is given.</summary>
    public string Screenshots => Path.Combine(Data, "screenshots");
}

/// <summary>
/// Config (progress), State (log) and Data (screenshots) under $XDG_CONFIG_HOME, $XDG_STATE_HOME and
/// $XDG_DATA_HOME, each followed by "coachline". A variable that is unset, empty or not an absolute
/// path falls back to ~/.config, ~/.local/state or ~/.local/share.
/// </summary>
public static class GameFolders
{
    public const string AppFolder = "coachline";

    public static string Config => Current.Config;
    public static string State => Current.State;
    public static string Data => Current.Data;
    public static string PrefsFile => Current.PrefsFile;
    public static string LogFile => Current.LogFile;

    /// <summary>The folders for this process's environment, looked up afresh each time (cheap; read a handful of times per run).</summary>
    public static GameFolderSet Current => From(Environment.GetEnvironmentVariable, Home());

    /// <summary>The folders for a given environment and home folder.</summary>
    public static GameFolderSet From(Func<string, string?> getenv, string home) => new(
        Resolve(getenv, "XDG_CONFIG_HOME", home, ".config"),
        Resolve(getenv, "XDG_STATE_HOME", home, Path.Combine(".local", "state")),
        Resolve(getenv, "XDG_DATA_HOME", home, Path.Combine(".local", "share")));

    static string Resolve(Func<string, string?> getenv, string variable, string home, string fallback)
    {
        var v = getenv(variable);
        // Relative values are ignored: they would make the save file depend on the working folder.
        var root = !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        return Path.Combine(root, AppFolder);
    }

    static string Home()
    {
        var h = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(h)) h = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // No home at all (a bare service account): keep files somewhere that exists rather than in the working folder.
        if (string.IsNullOrEmpty(h)) h = Path.GetTempPath();
        return h;
    }
}
