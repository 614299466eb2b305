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

    /// <summary>True when the adverts take the pointer this frame. A press on the close control closes the full-screen advert.</summary>
    public bool Take(AdService ads, Vector2 mouse, bool pressedNow, bool held, int w, int h)
    {
        if (_swallowing)
        {
            if (!held) _swallowing = false;
            return true;
        }
        bool over = false;
        foreach (var r in HouseAds.Surfaces(ads, w, h)) if (r.Contains(mouse)) { over = true; break; }
        if (!over) return false;
        if (pressedNow)
        {
            _swallowing = held;
            if (ads.InterstitialVisible && AdLayout.Close(w, h).Contains(mouse)) ads.CloseInterstitial();
        }
        return true;
    }

    /// <summary>Gives the game this frame's pointer, or none at all when the adverts have it.</summary>
    public void Feed(InputState input, AdService ads, Vector2 mouse, bool pressedNow, bool held, int w, int h)
    {
        if (Take(ads, mouse, pressedNow, held, w, h)) input.SetPointer(Away, false);
        else input.SetPointer(mouse, held);
    }
}
