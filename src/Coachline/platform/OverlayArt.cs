/*
 * Paints the pictures of the on-screen controls pixel by pixel, with no image files behind them.
 * Each property creates its texture on first read and keeps it in a static field, so later reads
 * return the same instance. The painting functions take u and v as 0 to 1 and shift them so that
 * the centre is 0 and the edges are -1 and 1, with negative y towards the top. They then test
 * shapes in order and return the first match, so a shape tested earlier covers later ones.
 */
using Coachline.Engine;

namespace Coachline;

/// <summary>Pictures of the overlay's controls, drawn once in code.</summary>
public static class OverlayArt
{
    static Texture? _left, _right, _wheel, _throttle, _brake, _horn, _camera, _topView, _hornCue;
    public static Texture ArrowLeft => _left ??= Arrow("arrow left", -1);
    public static Texture ArrowRight => _right ??= Arrow("arrow right", 1);
    public static Texture Wheel => _wheel ??= new Texture("steering wheel", 128, 128).Fill(WheelPixel);
    public static Texture ThrottlePedal => _throttle ??= Pedal("throttle", new Color(0.2f, 0.7f, 0.3f));
    public static Texture BrakePedal => _brake ??= Pedal("brake", new Color(0.8f, 0.2f, 0.15f));
    public static Texture Horn => _horn ??= new Texture("horn", 64, 64).Fill(HornPixel);
    public static Texture CameraIcon => _camera ??= new Texture("camera", 64, 64).Fill(CameraPixel);
    public static Texture TopViewIcon => _topView ??= new Texture("top view", 64, 64).Fill(TopViewPixel);
    public static Texture HornCue => _hornCue ??= new Texture("horn cue", 64, 64).Fill(HornCuePixel);

    static readonly Color Clear = new(0, 0, 0, 0), Plate = new(0.1f, 0.1f, 0.12f, 0.75f), White = new(1, 1, 1, 0.95f);

    static Texture Arrow(string name, int dir) => new Texture(name, 64, 64).Fill((u, v) =>
    {
        // Multiplying by dir mirrors x, so one triangle test serves both arrows. Its half-height
        // shrinks from 0.6 at x = -0.45 to 0 at the tip, x = 0.55.
        float x = (u - 0.5f) * 2 * dir, y = (v - 0.5f) * 2;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.98f) return Clear;
        // A triangle pointing along +x.
        bool tri = x < 0.55f && x > -0.45f && MathF.Abs(y) < (0.55f - x) * 0.6f;
        return tri ? White : Plate;
    });

    static Color WheelPixel(float u, float v)
    {
        float x = (u - 0.5f) * 2, y = (v - 0.5f) * 2;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.98f) return Clear;
        if (r > 0.78f) return new Color(0.12f, 0.12f, 0.14f, 0.95f);
        if (r < 0.22f) return new Color(0.25f, 0.25f, 0.28f, 0.95f);
        // One bar runs right across and another only downwards, which leaves the upper half open
        // for the marker.
        bool spoke = (MathF.Abs(y) < 0.09f) || (y > 0 && MathF.Abs(x) < 0.09f);
        if (spoke) return new Color(0.2f, 0.2f, 0.22f, 0.95f);
        // A marker at the top, so the turn is visible.
        return r > 0.7f && y < -0.7f && MathF.Abs(x) < 0.1f ? new Color(0.9f, 0.2f, 0.1f) : Clear;
    }

    static Texture Pedal(string name, Color accent) => new Texture(name, 64, 96).Fill((u, v) =>
    {
        float x = MathF.Abs(u - 0.5f) * 2, y = MathF.Abs(v - 0.5f) * 2;
        if (x > 0.95f || y > 0.96f) return Clear;
        // Splits the height into 12 bands and raises the even ones: v = 0.2 gives band 2, a ridge,
        // and v = 0.3 gives band 3, plain. The x and y limits keep ridges off the accent border,
        // which is tested after them.
        bool ridge = ((int)(v * 12)) % 2 == 0 && x < 0.75f && y < 0.85f;
        return ridge ? new Color(0.35f, 0.35f, 0.38f, 0.95f) : x > 0.85f || y > 0.88f ? accent : new Color(0.18f, 0.18f, 0.2f, 0.9f);
    });

    static Color HornPixel(float u, float v)
    {
        float x = (u - 0.5f) * 2, y = (v - 0.5f) * 2;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.98f) return Clear;
        // A trumpet: narrow at the left, flared at the right.
        bool bell = x > -0.6f && x < 0.55f && MathF.Abs(y) < 0.12f + MathF.Max(0, x + 0.1f) * 0.6f;
        return bell ? new Color(1f, 0.85f, 0.2f) : Plate;
    }

    /// <summary>A bus seen from above inside the bay's outline.</summary>
    static Color TopViewPixel(float u, float v)
    {
        float x = (u - 0.5f) * 2, y = (v - 0.5f) * 2;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.98f) return Clear;
        bool bus = MathF.Abs(x) < 0.2f && MathF.Abs(y) < 0.55f;
        bool screen = bus && y < -0.38f;
        // Taking the absolute value twice folds four lines into two tests. The end lines reach
        // 0.41, the outer edge of the sides (0.36 + 0.05), so the corners close.
        bool bay = (MathF.Abs(MathF.Abs(x) - 0.36f) < 0.05f && MathF.Abs(y) < 0.68f) || (MathF.Abs(MathF.Abs(y) - 0.68f) < 0.05f && MathF.Abs(x) < 0.41f);
        return screen ? new Color(0.35f, 0.6f, 0.9f) : bus ? White : bay ? new Color(1f, 0.8f, 0.1f) : Plate;
    }

    /// <summary>Sound rings: drawn round the horn while it sounds.</summary>
    static Color HornCuePixel(float u, float v)
    {
        float x = (u - 0.5f) * 2, y = (v - 0.5f) * 2;
        float r = MathF.Sqrt(x * x + y * y);
        // Distance to the nearer of two circles, so a single threshold draws both rings and leaves
        // the middle transparent.
        float ring = MathF.Min(MathF.Abs(r - 0.92f), MathF.Abs(r - 0.8f));
        return ring < 0.035f ? new Color(1f, 0.85f, 0.2f, 0.95f) : Clear;
    }

    static Color CameraPixel(float u, float v)
    {
        float x = (u - 0.5f) * 2, y = (v - 0.5f) * 2;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.98f) return Clear;
        bool bodyPart = MathF.Abs(x) < 0.55f && y > -0.3f && y < 0.4f;
        float lr = MathF.Sqrt(x * x + (y - 0.05f) * (y - 0.05f));
        // The lens is a hole in the plate's colour, centred on the body's mid-height (0.05), and
        // must be tested before the body turns white.
        if (bodyPart && lr < 0.22f) return Plate;
        // Ends exactly where the body begins, at y = -0.3, so no gap shows between them.
        bool top = MathF.Abs(x + 0.15f) < 0.18f && y > -0.45f && y <= -0.3f;
        return bodyPart || top ? White : Plate;
    }
}
