namespace Coachline;

/// <summary>The web pages the game opens (always through <see cref="Device.OpenURL"/>).</summary>
public static class WebPages
{
    public const string PrivacyPolicy = "https://coachline.example/privacy";
}
