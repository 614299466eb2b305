using System.Numerics;
using Coachline.Engine;

namespace Coachline.Desktop.Ads;

/// <summary>Where the house adverts sit on a window of a given size (pixels, origin top left).</summary>
public static class AdLayout
{
    /// <summary>Adverts are sized for a 1280x720 window and scale like the game's canvases (half by width, half by height).</summary>
    public static float Scale(int width, int height) => MathF.Sqrt(Math.Max(1, width) / 1280f * (Math.Max(1, height) / 720f));

    public static readonly Vector2 TopBannerSize = new(468, 60), CornerBannerSize = new(320, 50), RectangleSize = new(300, 250);
    public const float CloseSize = 48, CloseInset = 16;

    public static Rect Banner(BannerSlot slot, int width, int height)
    {
        float k = Scale(width, height);
        var size = (slot == BannerSlot.Top ? TopBannerSize : CornerBannerSize) * k;
        size = Vector2.Min(size, new Vector2(width, height));
        return slot switch
        {
            BannerSlot.Top => new Rect((width - size.X) / 2, 0, size.X, size.Y),
            BannerSlot.TopLeft => new Rect(0, 0, size.X, size.Y),
            BannerSlot.TopRight => new Rect(width - size.X, 0, size.X, size.Y),
            BannerSlot.BottomLeft => new Rect(0, height - size.Y, size.X, size.Y),
            _ => new Rect(width - size.X, height - size.Y, size.X, size.Y),
        };
    }

    /// <summary>The medium rectangle in the bottom-left corner, standing on the bottom-left banner when both show.</summary>
    public static Rect Rectangle(int width, int height, bool bannerBelow)
    {
        float k = Scale(width, height);
        var size = Vector2.Min(RectangleSize * k, new Vector2(width, height));
        float bottom = bannerBelow ? Banner(BannerSlot.BottomLeft, width, height).y : height;
        return new Rect(0, MathF.Max(0, bottom - size.Y), size.X, size.Y);
    }

    /// <summary>The close control of the full-screen advert: top right, big enough to hit.</summary>
    public static Rect Close(int width, int height)
    {
        float k = MathF.Max(0.75f, Scale(width, height));
        float s = CloseSize * k, inset = CloseInset * k;
        return new Rect(width - inset - s, inset, s, s);
    }

    /// <summary>The promotion card of the full-screen advert.</summary>
    public static Rect Card(int width, int height)
    {
        float w = width * 0.72f, h = height * 0.7f;
        return new Rect((width - w) / 2, (height - h) / 2, w, h);
    }
}
