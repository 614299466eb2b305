using System.Numerics;
using Coachline.Engine;

namespace Coachline.Desktop.Ads;

/// <summary>
/// Decides, before the game's frame, whether the pointer belongs to the adverts or to the game. A
/// press on an advert (or its close control) is the advert's until the button is let go, so that
/// closing the full-screen advert never also presses whatever lies under the close control.
/// </summary>
public sealed class AdPointerGate
{
    /// <summary>Where the game is told the pointer is while an advert has it: nowhere near the window.</summary>
    public static readonly Vector2 Away = new(-100_000, -100_000);

    bool _swallowing;

    static bool OverAdvert(AdService ads, Vector2 p, int w, int h)
    {
        foreach (var r in HouseAds.Surfaces(ads, w, h)) if (r.Contains(p)) return true;
        return false;
    }

    /// <summary>
    /// Gives the game this frame's presses and releases, in order, except those that belong to an
    /// advert; a press on the close control closes the full-screen advert. Then the pointer's place:
    /// over an advert the game sees it nowhere (and a press of its own that wanders there ends).
    /// </summary>
    public void Feed(InputState input, AdService ads, IReadOnlyList<PointerEdge> edges, Vector2 mouse, bool held, int w, int h)
    {
        foreach (var e in edges)
        {
            if (e.down)
            {
                if (_swallowing) continue;
                if (!input.PointerHeld && OverAdvert(ads, e.position, w, h))
                {
                    _swallowing = true;
                    if (ads.InterstitialVisible && AdLayout.Close(w, h).Contains(e.position)) ads.CloseInterstitial();
                    continue;
                }
                input.SetPointer(e.position, true);
            }
            else if (_swallowing) _swallowing = false;
            else input.SetPointer(e.position, false);
        }
        // A release the window never reported still ends the advert's hold.
        if (_swallowing && !held) _swallowing = false;
        if (_swallowing || OverAdvert(ads, mouse, w, h)) input.SetPointer(Away, false);
        else input.SetPointer(mouse, input.PointerHeld);
    }
}
