using System.Numerics;
using Raylib_cs;
using Rect = Coachline.Engine.Rect;

namespace Coachline.Desktop.Ui;

/// <summary>A small key with its name on it, as the game draws key caps on its controls and adverts.</summary>
public static class KeyCapArt
{
    static readonly Color Face = new(250, 250, 246, 240), Ink = new(24, 28, 36, 255), Edge = new(24, 28, 36, 200);

    /// <summary>The cap's size for a label at scale <paramref name="k"/> (canvas units to pixels).</summary>
    public static Vector2 Size(FontCache fonts, string label, float k)
    {
        float h = MathF.Round(26 * k), pad = 7 * k;
        return new Vector2(MathF.Max(h, fonts.Measure(label, 15 * k, true) + 2 * pad), h);
    }

    /// <summary>Draws the cap with its top left at <paramref name="at"/>; a key that does nothing now is drawn faint.</summary>
    public static void Draw(FontCache fonts, string label, Vector2 at, float k, bool live = true)
    {
        var size = Size(fonts, label, k);
        var cap = new Rect(MathF.Round(at.X), MathF.Round(at.Y), size.X, size.Y);
        byte a = live ? (byte)255 : (byte)130;
        Color Faded(Color c) => new(c.R, c.G, c.B, (byte)(c.A * a / 255));
        // A key has a darker base under its face.
        Draw2D.Rounded(cap with { y = cap.y + 2 * k }, 6 * k, Faded(Edge));
        Draw2D.Rounded(cap, 6 * k, Faded(Face));
        Draw2D.RoundedOutline(cap, 6 * k, MathF.Max(1, 1.2f * k), Faded(Edge));
        float px = 15 * k, tw = fonts.Measure(label, px, true), ds = FontCache.DrawSize(px);
        fonts.Draw(label, new Vector2(MathF.Round(cap.x + (cap.width - tw) / 2), MathF.Round(cap.y + (cap.height - ds) / 2)), px, true, Faded(Ink));
    }
}
