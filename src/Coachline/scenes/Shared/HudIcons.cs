using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// The pictures of the in-level buttons and gauges, white on clear so a button's colour tints them:
/// each is a shape described by distances (discs, boxes, triangles) and drawn with a soft edge, so it
/// stays clean at any button size.
/// </summary>
public static class HudIcons
{
    const int Size = 64;

    static readonly Lazy<Texture> _pause = Icon("pause", p => Min(Box(p, new(-0.2f, 0), new(0.1f, 0.32f)), Box(p, new(0.2f, 0), new(0.1f, 0.32f))));
    static readonly Lazy<Texture> _play = Icon("play", p => Triangle(p, new(-0.24f, -0.34f), new(-0.24f, 0.34f), new(0.34f, 0)));
    static readonly Lazy<Texture> _next = Icon("next", p => Min(Min(Triangle(p, new(-0.36f, -0.3f), new(-0.36f, 0.3f), new(0.02f, 0)), Triangle(p, new(0.0f, -0.3f), new(0.0f, 0.3f), new(0.3f, 0))), Box(p, new(0.34f, 0), new(0.05f, 0.3f))));
    static readonly Lazy<Texture> _previous = Icon("previous", p => Min(Min(Triangle(p, new(0.36f, -0.3f), new(0.36f, 0.3f), new(-0.02f, 0)), Triangle(p, new(0.0f, -0.3f), new(0.0f, 0.3f), new(-0.3f, 0))), Box(p, new(-0.34f, 0), new(0.05f, 0.3f))));
    static readonly Lazy<Texture> _music = Icon("music", p =>
        Min(Min(Disc(p, new(-0.18f, 0.24f), 0.13f), Disc(p, new(0.2f, 0.16f), 0.13f)),
            Min(Min(Box(p, new(-0.07f, -0.06f), new(0.035f, 0.3f)), Box(p, new(0.31f, -0.14f), new(0.035f, 0.3f))),
                Segment(p, new(-0.07f, -0.34f), new(0.31f, -0.42f), 0.06f))));
    static readonly Lazy<Texture> _engine = Icon("engine", p =>
        // A power symbol: a ring open at the top and a bar through the gap.
        Min(MathF.Max(MathF.Abs(Length(p) - 0.28f) - 0.06f, -Box(p, new(0, -0.3f), new(0.14f, 0.2f))), Box(p, new(0, -0.2f), new(0.055f, 0.2f))));
    static readonly Lazy<Texture> _headlightOff = Icon("headlight", p => Lamp(p, beams: false));
    static readonly Lazy<Texture> _headlightOn = Icon("headlight on", p => Lamp(p, beams: true));
    static readonly Lazy<Texture> _fuel = Icon("fuel", p =>
    {
        // A pump: body with a window cut out, a hose and a nozzle to the right.
        float body = Box(p, new(-0.1f, 0.04f), new(0.22f, 0.34f));
        float window = Box(p, new(-0.1f, -0.14f), new(0.13f, 0.09f));
        float pump = MathF.Max(body, -window);
        float hose = Min(Segment(p, new(0.12f, -0.22f), new(0.3f, -0.1f), 0.04f), Segment(p, new(0.3f, -0.1f), new(0.3f, 0.22f), 0.04f));
        float foot = Box(p, new(-0.1f, 0.4f), new(0.28f, 0.04f));
        return Min(Min(pump, hose), foot);
    });
    static readonly Lazy<Texture> _ring = Icon("ring", p => MathF.Abs(Length(p) - 0.47f) - 0.03f);
    // A person: head over rounded shoulders.
    static readonly Lazy<Texture> _passenger = Icon("passenger", p => Min(Disc(p, new(0, -0.22f), 0.15f), Box(p, new(0, 0.2f), new(0.2f, 0.16f)) - 0.08f));
    static readonly Lazy<Texture> _arrow = Icon("arrow", p => Triangle(p, new(0, -0.44f), new(0.3f, 0.36f), new(-0.3f, 0.36f)));

    public static Texture Pause => _pause.Value;
    public static Texture Play => _play.Value;
    public static Texture Next => _next.Value;
    public static Texture Previous => _previous.Value;
    public static Texture Music => _music.Value;
    public static Texture Engine => _engine.Value;
    /// <summary>The headlight button while its panel is closed, and while it is open.</summary>
    public static Texture HeadlightOff => _headlightOff.Value;
    public static Texture HeadlightOn => _headlightOn.Value;
    public static Texture Fuel => _fuel.Value;
    /// <summary>A thin ring: the frame round the mini-map.</summary>
    public static Texture Ring => _ring.Value;
    /// <summary>A passenger, for a row of those aboard.</summary>
    public static Texture Passenger => _passenger.Value;
    /// <summary>An arrow pointing up the picture.</summary>
    public static Texture Arrow => _arrow.Value;

    /// <summary>A picture from a distance function of the point (x right, y down, -0.5..0.5): negative inside.</summary>
    static Lazy<Texture> Icon(string name, Func<Vector2, float> distance) => new(() =>
    {
        var t = new Texture(name, Size, Size) { repeat = false };
        float edge = 1.2f / Size;
        t.Fill((u, v) =>
        {
            float d = distance(new Vector2(u - 0.5f, v - 0.5f));
            float a = Math.Clamp(0.5f - d / edge, 0f, 1f);
            return new Color(1, 1, 1, a);
        });
        return t;
    });

    static float Lamp(Vector2 p, bool beams)
    {
        // A headlamp seen from the side: a half disc facing right, with beams when it is on.
        float lamp = MathF.Max(Disc(p, new(-0.08f, 0), 0.26f), -(p.X + 0.08f));
        float back = Box(p, new(-0.12f, 0), new(0.05f, 0.26f));
        float d = Min(lamp, back);
        if (beams)
            for (int i = -1; i <= 1; i++)
                d = Min(d, Segment(p, new(0.26f, 0.15f * i), new(0.44f, 0.2f * i), 0.035f));
        return d;
    }

    static float Min(float a, float b) => MathF.Min(a, b);
    static float Length(Vector2 p) => p.Length();
    static float Disc(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Inside when on the same side of all three edges; outside, the distance to the nearest edge.
        float e0 = Edge(p, a, b), e1 = Edge(p, b, c), e2 = Edge(p, c, a);
        bool inside = (e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0);
        float d = MathF.Min(Segment(p, a, b, 0), MathF.Min(Segment(p, b, c, 0), Segment(p, c, a, 0)));
        return inside ? -d : d;
    }

    static float Edge(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
