/*
 * Checks how the config, state and data folders, and the preference and log files in them, follow
 * from the XDG variables and a home folder. The variables come from a lookup passed to
 * GameFolders.From, so the process environment stays untouched.
 */
using Xunit;

namespace Coachline.Tests.Platform;

public sealed class GameFoldersTests
{
    /// <summary>
    /// An unset, empty or relative value falls back to the folder under home, each variable on its
    /// own: in the last row only the state folder leaves home.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/u/.config/coachline", "/home/u/.local/state/coachline", "/home/u/.local/share/coachline")]
    [InlineData("/x/cfg", "/x/state", "/x/data", "/x/cfg/coachline", "/x/state/coachline", "/x/data/coachline")]
    [InlineData("", "", "", "/home/u/.config/coachline", "/home/u/.local/state/coachline", "/home/u/.local/share/coachline")]
    [InlineData("relative/cfg", "/x/state", "", "/home/u/.config/coachline", "/x/state/coachline", "/home/u/.local/share/coachline")]
    public void FoldersFollowTheXdgVariables(string? config, string? state, string? data, string wantConfig, string wantState, string wantData)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state, ["XDG_DATA_HOME"] = data };
        var f = GameFolders.From(k => env.GetValueOrDefault(k), "/home/u");
        Assert.Equal(wantConfig, f.Config);
        Assert.Equal(wantState, f.State);
        Assert.Equal(wantData, f.Data);
        Assert.Equal(wantConfig + "/prefs.json", f.PrefsFile);
        Assert.Equal(wantState + "/coachline.log", f.LogFile);
    }
}
