/*
 * Checks how adverts share the pointer and the window with the game. The click tests load a screen
 * with one window-wide button and run frames in which AdPointerGate handles the pointer before the
 * game steps; the button's click list then shows which presses got through. The remaining tests
 * cover the full-screen advert's timing and the rectangles that AdLayout returns for several
 * window sizes.
 */
using System.Numerics;
using Coachline.Desktop.Ads;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Desktop;

public class AdvertTests
{
    /// <summary>A screen whose one button covers the whole window, so any press that gets through clicks it.</summary>
    static (TestHost host, List<int> clicks) ScreenWithButton()
    {
        var host = new TestHost();
        var clicks = new List<int>();
        host.Session.BuildList.AddExtra("ad-test", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.Add<Canvas>();
            var b = new SceneObject("Under", canvas);
            b.Add<UiRect>().Set(Anchor.Stretch, default, default);
            b.Add<Image>();
            b.Add<Button>().onPress.Listen(() => clicks.Add(1));
        });
        host.Load("ad-test");
        return (host, clicks);
    }

    /// <summary>One frame as the window runs it: the adverts see the pointer first, then the game.</summary>
    static void Frame(TestHost host, AdPointerGate gate, Vector2 mouse, bool held, ref bool wasHeld)
    {
        // An edge is sent only when the button changes state. Holding for a second frame sends
        // none, so wasHeld must be carried from one frame to the next by the caller.
        PointerEdge[] edges = held == wasHeld ? [] : [new PointerEdge(held, mouse)];
        gate.Feed(host.Input, AdService.Instance, edges, mouse, held, host.Runtime.ScreenWidth, host.Runtime.ScreenHeight);
        wasHeld = held;
        host.Step();
    }

    /// <summary>
    /// Press, hold for a frame, release: two edges over three frames.
    /// </summary>
    static void Click(TestHost host, AdPointerGate gate, Vector2 at, ref bool wasHeld)
    {
        Frame(host, gate, at, true, ref wasHeld);
        Frame(host, gate, at, true, ref wasHeld);
        Frame(host, gate, at, false, ref wasHeld);
    }

    [Fact]
    public void While_the_full_screen_advert_shows_no_click_reaches_the_game()
    {
        var (host, clicks) = ScreenWithButton();
        var gate = new AdPointerGate();
        bool held = false;
        var middle = new Vector2(640, 360);

        Click(host, gate, middle, ref held);
        Assert.Single(clicks); // the button works on its own

        AdService.Instance.ShowInterstitial();
        Assert.True(AdService.Instance.InterstitialVisible);
        Click(host, gate, middle, ref held);
        // A second spot, near the window's edge, shows that the whole window is blocked. The
        // advert must also stay open, since neither click is on its close control.
        Click(host, gate, new Vector2(5, 700), ref held);
        Assert.Single(clicks);
        Assert.True(AdService.Instance.InterstitialVisible);
    }

    [Fact]
    public void Pressing_the_close_control_closes_the_advert_without_pressing_what_lies_under_it()
    {
        var (host, clicks) = ScreenWithButton();
        var gate = new AdPointerGate();
        bool held = false;
        AdService.Instance.ShowInterstitial();
        var x = AdLayout.Close(host.Runtime.ScreenWidth, host.Runtime.ScreenHeight).center;

        // The advert closes on the press itself, so the release arrives when nothing covers the
        // button any more. The gate has to keep swallowing that press until it ends.
        Frame(host, gate, x, true, ref held);
        Assert.False(AdService.Instance.InterstitialVisible);
        // Still held after the advert went away, then let go over the button: no click.
        Frame(host, gate, x, true, ref held);
        Frame(host, gate, x + new Vector2(-300, 200), true, ref held);
        Frame(host, gate, x + new Vector2(-300, 200), false, ref held);
        Assert.Empty(clicks);

        // Same spot as the close control, which is gone by now, so the press belongs to the
        // button.
        Click(host, gate, x, ref held);
        Assert.Single(clicks); // the next press is the game's again
    }

    [Fact]
    public void Banners_take_presses_on_themselves_only()
    {
        var (host, clicks) = ScreenWithButton();
        var gate = new AdPointerGate();
        bool held = false;
        AdService.Instance.ShowTopBanner();
        AdService.Instance.ShowBottomLeftRectangle();
        var w = host.Runtime.ScreenWidth; var h = host.Runtime.ScreenHeight;

        Click(host, gate, AdLayout.Banner(BannerSlot.Top, w, h).center, ref held);
        // The rectangle is asked for with false here because no bottom-left banner is showing for
        // it to stand on.
        Click(host, gate, AdLayout.Rectangle(w, h, false).center, ref held);
        Assert.Empty(clicks);
        // Twenty pixels in from the right edge at half height, which is clear of both adverts.
        Click(host, gate, new Vector2(w - 20, h / 2f), ref held);
        Assert.Single(clicks);
    }

    [Fact]
    public void The_full_screen_advert_closes_after_five_seconds_and_waits_thirty_before_the_next()
    {
        var (host, _) = ScreenWithButton();
        var ads = AdService.Instance;
        ads.ShowInterstitial();
        host.Seconds(4.9);
        Assert.True(ads.InterstitialVisible);
        host.Seconds(0.2);
        Assert.False(ads.InterstitialVisible);

        host.Seconds(20);
        // About 25.1 s after the first showing (4.9 + 0.2 + 20), so this request is refused. Five
        // seconds later it is 30.1 s and the advert shows, though it closed only about 25 s
        // before: the wait runs from the showing, not from the closing.
        ads.ShowInterstitial();
        Assert.False(ads.InterstitialVisible);
        host.Seconds(5);
        ads.ShowInterstitial();
        Assert.True(ads.InterstitialVisible);
        Assert.Equal(2, ads.InterstitialsShown);
        // The refused request still counts as a call, hence three calls but two showings.
        Assert.Equal(3, ads.CountOf("ShowInterstitial"));
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void Adverts_fit_the_window_and_do_not_overlap(int w, int h)
    {
        var screen = new Rect(0, 0, w, h);
        var rects = Enum.GetValues<BannerSlot>().Select(s => AdLayout.Banner(s, w, h)).Append(AdLayout.Rectangle(w, h, true)).ToList();
        rects.Add(AdLayout.Close(w, h));
        foreach (var r in rects)
        {
            // The 0.01 allows for float rounding where a rectangle ends exactly at the window's
            // edge.
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= w + 0.01f && r.yMax <= h + 0.01f, $"{r} leaves {screen}");
            Assert.True(r.width > 0 && r.height > 0);
        }
        // The corner banners and the rectangle standing on the bottom-left banner (the top banner may meet the corners on a narrow window).
        var bottom = new[] { AdLayout.Banner(BannerSlot.BottomLeft, w, h), AdLayout.Banner(BannerSlot.BottomRight, w, h), AdLayout.Rectangle(w, h, true) };
        for (int i = 0; i < bottom.Length; i++)
            for (int j = i + 1; j < bottom.Length; j++)
                Assert.False(Overlap(bottom[i], bottom[j]), $"{bottom[i]} overlaps {bottom[j]}");
        Assert.True(AdLayout.Close(w, h).width >= 36, "the close control is big enough to hit");
    }

    /// <summary>
    /// True when the rectangles share more than 0.01 on both axes. Touching edges do not count: if
    /// a ends at 300 and b starts at 300, then 300 &lt; 299.99 is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.01f && b.x < a.xMax - 0.01f && a.y < b.yMax - 0.01f && b.y < a.yMax - 0.01f;
}
