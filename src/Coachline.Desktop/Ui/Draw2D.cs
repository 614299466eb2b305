using System.Numerics;
using Raylib_cs;
using EngineColor = Coachline.Engine.Color;
using EngineRect = Coachline.Engine.Rect;

namespace Coachline.Desktop.Ui;

/// <summary>Small drawing helpers shared by the UI and the advert overlay.</summary>
public static class Draw2D
{
    public static Raylib_cs.Color ToRl(EngineColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Rectangle ToRl(EngineRect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels (square when 0).</summary>
    public static void Rounded(EngineRect r, float radius, Raylib_cs.Color c)
    {
        if (r.width <= 0 || r.height <= 0 || c.A == 0) return;
        float shorter = MathF.Min(r.width, r.height);
        if (radius <= 0.5f || shorter < 2) { Raylib.DrawRectangleRec(ToRl(r), c); return; }
        Raylib.DrawRectangleRounded(ToRl(r), MathF.Min(1f, 2f * radius / shorter), 0, c);
    }

    public static void RoundedOutline(EngineRect r, float radius, float thickness, Raylib_cs.Color c)
    {
        if (r.width <= 0 || r.height <= 0 || c.A == 0) return;
        float shorter = MathF.Min(r.width, r.height);
        float roundness = radius <= 0.5f || shorter < 2 ? 0 : MathF.Min(1f, 2f * radius / shorter);
        Raylib.DrawRectangleRoundedLinesEx(ToRl(r), roundness, 0, thickness, c);
    }

    /// <summary>
    /// The points of a radial fill of a rectangle: the centre, then the rim from straight up,
    /// clockwise, through <paramref name="fill"/> of a full turn, including the corners passed.
    /// </summary>
    public static List<Vector2> RadialRim(EngineRect r, float fill)
    {
        var rim = new List<Vector2>();
        fill = float.IsNaN(fill) ? 0 : Math.Clamp(fill, 0f, 1f);
        if (fill <= 0 || r.width <= 0 || r.height <= 0) return rim;
        float end = fill * MathF.Tau;
        float hw = r.width / 2, hh = r.height / 2;
        // Corner directions, clockwise from up: top right, bottom right, bottom left, top left.
        float a0 = MathF.Atan2(hw, hh);
        ReadOnlySpan<float> corners = [a0, MathF.PI - a0, MathF.PI + a0, MathF.Tau - a0];
        rim.Add(RimPoint(r, 0));
        foreach (var a in corners) if (a < end) rim.Add(RimPoint(r, a));
        rim.Add(RimPoint(r, end));
        return rim;
    }

    /// <summary>Where a ray from the centre at angle <paramref name="a"/> (clockwise from up) leaves the rectangle.</summary>
    public static Vector2 RimPoint(EngineRect r, float a)
    {
        var c = r.center;
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float hw = r.width / 2, hh = r.height / 2;
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    /// <summary>A fan of triangles from the centre of <paramref name="r"/> through the rim, optionally textured over the rectangle.</summary>
    public static void Fan(EngineRect r, List<Vector2> rim, Raylib_cs.Color c, Texture2D? tex = null, Rectangle? source = null)
    {
        if (rim.Count < 2 || c.A == 0) return;
        var centre = r.center;
        Rlgl.CheckRenderBatchLimit(3 * (rim.Count - 1));
        Rlgl.Begin(4); // triangles
        // After Begin: a change of primitive resets the batch's texture.
        Rlgl.SetTexture(tex is { } t ? t.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < rim.Count; i++)
        {
            Vector2 a = centre, b = rim[i], d = rim[i + 1];
            // raylib culls triangles that are clockwise on screen.
            if (Cross(b - a, d - a) > 0) (b, d) = (d, b);
            Vertex(a, r, tex, source);
            Vertex(b, r, tex, source);
            Vertex(d, r, tex, source);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    static void Vertex(Vector2 p, EngineRect r, Texture2D? tex, Rectangle? source)
    {
        if (tex is { } t)
        {
            var s = source ?? new Rectangle(0, 0, t.Width, t.Height);
            float u = (p.X - r.x) / r.width, v = (p.Y - r.y) / r.height;
            Rlgl.TexCoord2f((s.X + u * s.Width) / t.Width, (s.Y + v * s.Height) / t.Height);
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The largest rectangle of the given aspect (width over height) centred in <paramref name="r"/>.</summary>
    public static EngineRect Fit(EngineRect r, float aspect)
    {
        if (aspect <= 0 || r.height <= 0) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new EngineRect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new EngineRect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }
}
