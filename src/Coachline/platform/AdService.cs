using Coachline.Engine;

namespace Coachline;

public enum BannerSlot { Top, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// The advertising service the game calls. Adverts are the game's own promotions ("house adverts"):
/// this class keeps which banners and which full-screen advert are showing, and records every call;
/// the window draws them.
/// </summary>
public sealed class AdService
{
    /// <summary>The one instance the scripts call.</summary>
    public static AdService Instance { get; private set; } = new();
    public static void Reset() => Instance = new AdService();

    /// <summary>A full-screen advert closes itself after this long.</summary>
    public const double InterstitialSeconds = 5.0;
    /// <summary>At most one full-screen advert in this much real time; a request inside it shows nothing, like an advert that isn't ready.</summary>
    public const double InterstitialInterval = 30.0;

    readonly List<string> _calls = new();
    readonly HashSet<BannerSlot> _banners = new();
    double _lastInterstitial = double.NegativeInfinity;

    /// <summary>Every call, by operation name, in order.</summary>
    public IReadOnlyList<string> Calls => _calls;
    public IReadOnlyCollection<BannerSlot> VisibleBanners => _banners;
    /// <summary>The medium rectangle shown in the bottom-left slot.</summary>
    public bool RectangleVisible { get; private set; }
    public bool InterstitialVisible { get; private set; }
    public double InterstitialOpenedAt { get; private set; }
    public int InterstitialsShown { get; private set; }

    static double Now => Runtime.CurrentOrNull?.Clock.realTime ?? 0;

    void Record(string op) => _calls.Add(op);

    public void ShowTopBanner() { Record(nameof(ShowTopBanner)); _banners.Add(BannerSlot.Top); }
    public void ShowBottomLeftBanner() { Record(nameof(ShowBottomLeftBanner)); _banners.Add(BannerSlot.BottomLeft); }
    public void ShowBottomLeftRectangle() { Record(nameof(ShowBottomLeftRectangle)); RectangleVisible = true; }
    public void HideAllBanners() { Record(nameof(HideAllBanners)); _banners.Clear(); RectangleVisible = false; }
    public void HideTopBanner() { Record(nameof(HideTopBanner)); _banners.Remove(BannerSlot.Top); }
    public void HideTopLeftBanner() { Record(nameof(HideTopLeftBanner)); _banners.Remove(BannerSlot.TopLeft); }
    public void HideTopRightBanner() { Record(nameof(HideTopRightBanner)); _banners.Remove(BannerSlot.TopRight); }
    public void HideBottomLeftBanner() { Record(nameof(HideBottomLeftBanner)); _banners.Remove(BannerSlot.BottomLeft); RectangleVisible = false; }
    public void HideBottomRightBanner() { Record(nameof(HideBottomRightBanner)); _banners.Remove(BannerSlot.BottomRight); }

    public void ShowInterstitial()
    {
        Record(nameof(ShowInterstitial));
        var now = Now;
        if (InterstitialVisible || now - _lastInterstitial < InterstitialInterval) return;
        _lastInterstitial = now;
        InterstitialVisible = true;
        InterstitialOpenedAt = now;
        InterstitialsShown++;
    }

    /// <summary>The close control of the full-screen advert.</summary>
    public void CloseInterstitial() => InterstitialVisible = false;

    /// <summary>Once a frame: the full-screen advert closes itself when its time is up.</summary>
    public void Tick()
    {
        if (InterstitialVisible && Now - InterstitialOpenedAt >= InterstitialSeconds) InterstitialVisible = false;
    }

    public int CountOf(string op) => _calls.Count(c => c == op);
}
