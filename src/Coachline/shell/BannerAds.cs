using Coachline.Engine;

namespace Coachline;

/// <summary>Marks where a screen leaves room for a banner; the advertising service draws the banner itself.</summary>
public sealed class BannerAds : Behaviour
{
}
