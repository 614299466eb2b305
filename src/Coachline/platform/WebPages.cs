namespace Coachline;

/// <summary>
/// The game's own web pages, opened through <see cref="Device.OpenURL"/> (http and https only, no shell).
/// </summary>
public static class WebPages
{
    public const string Site = "https://coachline.game";
    public const string PrivacyPolicy = Site + "/privacy";
    /// <summary>The maker's other games.</summary>
    public const string MoreGames = Site + "/games";
    /// <summary>Where a player rates the game: the app's page, found by its package identifier.</summary>
    public const string RatePage = Site + "/rate";

    /// <summary>The rating page of an app: its identifier under the query key "id", percent-encoded.</summary>
    public static string RateUs(string packageIdentifier) => RatePage + "?id=" + Uri.EscapeDataString(packageIdentifier ?? "");
}
