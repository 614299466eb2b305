/*
 * Draws whatever adverts AdService reports as showing, and tells AdPointerGate which parts of the
 * window they cover. Draw and Surfaces branch alike: a visible interstitial stands alone,
 * otherwise the banners and the rectangle are handled one by one. Both take their rectangles from
 * AdLayout with the same arguments, so the area that swallows a press is the area drawn; change
 * one and the other must follow. Nothing is remembered between frames here: the promotion shown
 * comes from the clock or from the service's count of interstitials.
 */
using System.Numerics;
using Coachline.Desktop.Ui;
using Coachline.Engine;
using Raylib_cs;
using Rect = Coachline.Engine.Rect;
using RlColor = Raylib_cs.Color;

namespace Coachline.Desktop.Ads;

/// <summary>
/// The adverts the advertising service shows, drawn as the game's own promotions over everything
/// else: small banner panels in their slots and a full-screen card with a close control and a
/// countdown. A press on an advert is the advert's: it never reaches the game underneath.
/// </summary>
public sealed class HouseAds
{
    public readonly record struct Promotion(string Title, string Line);

    /// <summary>What the adverts promote: other corners of this game.</summary>
    public static readonly Promotion[] Promotions =
    [
        new("Coachline Garage: new liveries", "Paint every bus your own way"),
        new("Try night mode", "The city after dark, headlights on"),
        new("Highway runs", "Long roads, toll plazas, bigger fares"),
        new("Tune your engine", "Ten upgrade steps for every bus"),
        new("Collect all five coaches", "Save up and fill your depot"),
    ];

    /// <summary>A banner shows the next promotion after this many seconds.</summary>
    public const double RotateSeconds = 10;

    readonly FontCache _fonts;

    public HouseAds(FontCache fonts) { _fonts = fonts; }

    /// <summary>Who the pointer belongs to, checked before each frame.</summary>
    public AdPointerGate Pointer { get; } = new();

    static RlColor Ink => new(24, 28, 36, 255);
    /// <summary>
    /// Alpha 245 of 255 lets a trace of the game show through the panels.
    /// </summary>
    static RlColor Paper => new(250, 247, 240, 245);
    static RlColor Amber => new(255, 176, 32, 255);
    static RlColor Teal => new(22, 120, 130, 255);

    /// <summary>Every advert rectangle showing now, in window pixels.</summary>
    public static List<Rect> Surfaces(AdService ads, int w, int h)
    {
        var list = new List<Rect>();
        // The full-screen advert claims the whole window, not just its card, so a press beside the
        // card is kept from the game too.
        if (ads.InterstitialVisible) { list.Add(new Rect(0, 0, w, h)); return list; }
        foreach (var slot in ads.VisibleBanners) list.Add(AdLayout.Banner(slot, w, h));
        // The rectangle's place depends on whether the bottom-left banner is up, so Draw has to
        // pass the same flag.
        if (ads.RectangleVisible) list.Add(AdLayout.Rectangle(w, h, ads.VisibleBanners.Contains(BannerSlot.BottomLeft)));
        return list;
    }

    /// <summary>
    /// Draw walks the slots in the order of their enum values, whatever order VisibleBanners holds
    /// them in.
    /// </summary>
    static readonly BannerSlot[] SlotsInOrder = Enum.GetValues<BannerSlot>();

    /// <summary>
    /// The clock behind now must be the one behind InterstitialOpenedAt, because the countdown
    /// subtracts the two.
    /// </summary>
    public void Draw(AdService ads, double now, Vector2 mouse, int w, int h)
    {
        float k = AdLayout.Scale(w, h);
        if (ads.InterstitialVisible) { DrawInterstitial(ads, now, mouse, w, h, k); return; }
        // Clamping at zero keeps the index into Promotions from going negative. At 25 seconds the
        // turn is 2, and a slot with value 1 shows entry (1 + 2) % 5 = 3.
        int turn = (int)Math.Floor(Math.Max(0, now) / RotateSeconds);
        // Adding the slot's value gives banners on screen together different promotions, as long
        // as their values don't differ by a multiple of the list's length.
        foreach (var slot in SlotsInOrder)
            if (ads.VisibleBanners.Contains(slot)) DrawBanner(AdLayout.Banner(slot, w, h), Promotions[((int)slot + turn) % Promotions.Length], k);
        if (ads.RectangleVisible)
            DrawRectangle(AdLayout.Rectangle(w, h, ads.VisibleBanners.Contains(BannerSlot.BottomLeft)), Promotions[(turn + 1) % Promotions.Length], k);
    }

    void DrawBanner(Rect r, Promotion p, float k)
    {
        var inner = Inset(r, 3 * k);
        Draw2D.Rounded(inner, 8 * k, Paper);
        Draw2D.RoundedOutline(inner, 8 * k, MathF.Max(1, 1.5f * k), Amber);
        // A small bus badge on the left, then the two lines.
        float badge = inner.height - 10 * k;
        var b = new Rect(inner.x + 6 * k, inner.y + 5 * k, badge, badge);
        Draw2D.Rounded(b, 6 * k, Teal);
        DrawBus(Inset(b, badge * 0.18f), RlColor.White, Teal);
        // The text gets what is left between the badge and the right padding, and Fit shrinks each
        // line to that width on its own.
        float tx = b.xMax + 8 * k, tw = inner.xMax - tx - 6 * k;
        float title = Fit(p.Title, inner.height * 0.34f, true, tw);
        float line = Fit(p.Line, inner.height * 0.26f, false, tw);
        // Centres the two lines as one block, using their fitted sizes. With an inner height of
        // 100 and nothing shrunk, they are 34 and 26, the block is 63.9 and the top margin about
        // 18.
        float top = inner.y + (inner.height - (title + line * 1.15f)) / 2;
        _fonts.Draw(p.Title, new Vector2(tx, top), title, true, Ink);
        _fonts.Draw(p.Line, new Vector2(tx, top + title * 1.1f), line, false, new RlColor(70, 76, 88, 255));
        DrawAdTag(inner, k);
    }

    void DrawRectangle(Rect r, Promotion p, float k)
    {
        var inner = Inset(r, 4 * k);
        Draw2D.Rounded(inner, 12 * k, Paper);
        Draw2D.RoundedOutline(inner, 12 * k, MathF.Max(1, 2 * k), Amber);
        var art = new Rect(inner.x + 12 * k, inner.y + 12 * k, inner.width - 24 * k, inner.height * 0.5f);
        Draw2D.Rounded(art, 10 * k, Teal);
        DrawBus(Draw2D.Fit(Inset(art, 10 * k), 2.6f), RlColor.White, Teal);
        float tw = inner.width - 24 * k;
        float title = Fit(p.Title, 20 * k, true, tw), line = Fit(p.Line, 15 * k, false, tw);
        _fonts.Draw(p.Title, new Vector2(inner.x + 12 * k, art.yMax + 12 * k), title, true, Ink);
        // Offset by the fitted title size, so the second line moves up when a long title had to
        // shrink.
        _fonts.Draw(p.Line, new Vector2(inner.x + 12 * k, art.yMax + 16 * k + title), line, false, new RlColor(70, 76, 88, 255));
        const string cta = "See more  \u203A";
        // The 28 * k is 14 * k of padding at each end, matching the text's offset inside the pill
        // below.
        float cs = 16 * k, cw = _fonts.Measure(cta, cs, true) + 28 * k;
        var pill = new Rect(inner.x + 12 * k, inner.yMax - 12 * k - cs * 2, cw, cs * 2);
        Draw2D.Rounded(pill, cs, Amber);
        _fonts.Draw(cta, new Vector2(pill.x + 14 * k, pill.y + cs * 0.5f), cs, true, Ink);
        DrawAdTag(inner, k);
    }

    void DrawInterstitial(AdService ads, double now, Vector2 mouse, int w, int h, float k)
    {
        Raylib.DrawRectangle(0, 0, w, h, new RlColor(10, 14, 22, 250));
        var card = AdLayout.Card(w, h);
        // Picked by count rather than by clock, so the ten-second rotation of the banners doesn't
        // swap the text of an open card.
        var p = Promotions[ads.InterstitialsShown % Promotions.Length];
        Draw2D.Rounded(card, 18 * k, Paper);
        var art = new Rect(card.x, card.y, card.width, card.height * 0.55f);
        Draw2D.Rounded(art, 18 * k, Teal);
        // Rounding also cut the art's lower corners; this strip, slightly taller than the 18 * k
        // radius, squares them off against the paper below.
        Raylib.DrawRectangleRec(new Rectangle(art.x, art.yMax - 20 * k, art.width, 20 * k), Teal);
        // Road and bus.
        Raylib.DrawRectangleRec(new Rectangle(art.x, art.yMax - art.height * 0.22f, art.width, art.height * 0.22f), new RlColor(40, 46, 56, 255));
        // Stops before a dash would cross the right edge: with k = 1 and art 400 wide, dashes
        // start at 20, 100, 180, 260 and 340. The step is 80 * k, so the loop needs k above zero
        // to end.
        for (float x = art.x + 20 * k; x + 40 * k <= art.xMax; x += 80 * k)
            Raylib.DrawRectangleRec(new Rectangle(x, art.yMax - art.height * 0.12f, 40 * k, 4 * k), Amber);
        // The area ends at 0.82 of the art's height while the road starts at 0.78, so the two
        // overlap.
        var busArea = new Rect(art.x + art.width * 0.2f, art.y + art.height * 0.16f, art.width * 0.6f, art.height * 0.66f);
        DrawBus(Draw2D.Fit(busArea, 2.6f), Amber, Teal);

        float tw = card.width - 60 * k;
        float title = Fit(p.Title, 44 * k, true, tw), line = Fit(p.Line, 26 * k, false, tw);
        float ty = art.yMax + 24 * k;
        Centred(p.Title, card, ty, title, true, Ink);
        Centred(p.Line, card, ty + title * 1.25f, line, false, new RlColor(70, 76, 88, 255));

        // Rounds up and stops at 1, so 3.2 seconds left reads 4 and the text never says 0. This
        // only shows the time; it doesn't close the advert.
        int left = Math.Max(1, (int)Math.Ceiling(AdService.InterstitialSeconds - (now - ads.InterstitialOpenedAt)));
        var count = $"Closes in {left} s";
        Centred(count, card, card.yMax - 44 * k, 20 * k, false, new RlColor(110, 116, 128, 255));
        _fonts.Draw("Coachline promotion", new Vector2(card.x + 16 * k, card.y + 12 * k), 16 * k, true, new RlColor(255, 255, 255, 220));

        // The same rectangle AdPointerGate tests for a closing press. The highlight tests it too,
        // so its corners outside the drawn circle also count.
        var close = AdLayout.Close(w, h);
        bool hot = close.Contains(mouse);
        var centre = close.center;
        float radius = close.width / 2;
        Raylib.DrawCircleV(centre, radius, hot ? Amber : new RlColor(250, 247, 240, 255));
        Raylib.DrawCircleLinesV(centre, radius, Ink);
        // The arm is measured along each axis, so a diagonal stroke reaches about 0.59 of the
        // radius and stays inside the circle.
        float arm = radius * 0.42f, thick = MathF.Max(2, radius * 0.16f);
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, Ink);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Ink);
        // Esc closes it too (the window's input does that).
        var cap = KeyCapArt.Size(_fonts, "Esc", k);
        KeyCapArt.Draw(_fonts, "Esc", new Vector2(centre.X - cap.X / 2, close.yMax + 6 * k), k);
    }

    /// <summary>A side view of a coach in a rectangle about 2.6 times as wide as high.</summary>
    static void DrawBus(Rect r, RlColor body, RlColor window)
    {
        // The wheels are centred on the shell's lower edge, so they reach 0.82 + 0.17 = 0.99 of
        // the height and stay within the rectangle.
        float h = r.height, wheel = h * 0.17f;
        var shell = new Rect(r.x, r.y, r.width, h * 0.82f);
        Draw2D.Rounded(shell, h * 0.14f, body);
        int panes = 5;
        float gap = shell.width * 0.025f, top = shell.y + shell.height * 0.14f, paneH = shell.height * 0.38f;
        // Five panes and six gaps share 78% of the length. At width 260 the gap is 6.5 and a pane
        // 32.76, so the last pane ends at 196.3, clear of the windscreen at 213.2.
        float paneW = (shell.width * 0.78f - gap * (panes + 1)) / panes;
        for (int i = 0; i < panes; i++)
            Draw2D.Rounded(new Rect(shell.x + gap + i * (paneW + gap), top, paneW, paneH), paneH * 0.15f, window);
        // Windscreen at the front (right).
        Draw2D.Rounded(new Rect(shell.x + shell.width * 0.82f, top, shell.width * 0.15f, paneH * 1.25f), paneH * 0.15f, window);
        Raylib.DrawCircleV(new Vector2(shell.x + shell.width * 0.2f, shell.yMax), wheel, new RlColor(20, 20, 24, 255));
        Raylib.DrawCircleV(new Vector2(shell.x + shell.width * 0.78f, shell.yMax), wheel, new RlColor(20, 20, 24, 255));
        // Hubs go on after the tyres, which would otherwise cover them.
        Raylib.DrawCircleV(new Vector2(shell.x + shell.width * 0.2f, shell.yMax), wheel * 0.45f, new RlColor(180, 184, 190, 255));
        Raylib.DrawCircleV(new Vector2(shell.x + shell.width * 0.78f, shell.yMax), wheel * 0.45f, new RlColor(180, 184, 190, 255));
    }

    void DrawAdTag(Rect r, float k)
    {
        float s = 11 * k;
        float tw = _fonts.Measure("AD", s, true);
        // Sized from the measured text, with the right edge always 4 * k inside the panel.
        var tag = new Rect(r.xMax - tw - 10 * k, r.y + 3 * k, tw + 6 * k, s + 2 * k);
        Draw2D.Rounded(tag, 3 * k, Amber);
        _fonts.Draw("AD", new Vector2(tag.x + 3 * k, tag.y + 1 * k), s, true, Ink);
    }

    void Centred(string text, Rect r, float y, float px, bool bold, RlColor c)
    {
        // Text wider than the rectangle would spill equally on both sides, so long strings go
        // through Fit first.
        float w = _fonts.Measure(text, px, bold);
        _fonts.Draw(text, new Vector2(r.x + (r.width - w) / 2, y), px, bold, c);
    }

    /// <summary>The size, at most <paramref name="px"/>, at which the text fits the width.</summary>
    float Fit(string text, float px, bool bold, float width)
    {
        float w = _fonts.Measure(text, px, bold);
        // Assumes width grows in proportion to size: 200 measured at size 20 for a width of 150
        // gives 15. The floor of 6 wins over the width, so text in a very narrow space can still
        // overrun. A measured width of zero returns early, before the division.
        return w <= width || w <= 0 ? px : MathF.Max(6, px * width / w);
    }

    /// <summary>
    /// Sizes stop at zero instead of going negative: a width of 10 inset by 6 becomes 0.
    /// </summary>
    static Rect Inset(Rect r, float d) => new(r.x + d, r.y + d, MathF.Max(0, r.width - 2 * d), MathF.Max(0, r.height - 2 * d));
}
