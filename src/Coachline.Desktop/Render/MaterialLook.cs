using System.Numerics;
using Coachline.Engine;

namespace Coachline.Desktop.Render;

/// <summary>
/// Everything about a material that a merged mesh cannot vary per vertex. Opaque materials with the
/// same look can be drawn together, each one's colour baked into its vertices.
/// </summary>
sealed record MaterialLook(string shader, Texture? texture, Texture? textureB, Color emission, Vector2 offset, float blend, Texture? windows)
{
    public static bool Opaque(Material m) => !m.transparent && m.color.a >= 0.999f && m.drawOrder < 3000;

    /// <summary>The blend between "_MainTex" and "_MainTexB", from whichever property drives it.</summary>
    public static float BlendOf(Material m) => m.GetTexture("_MainTexB") == null ? 0
        : MathUtil.Clamp01(m.HasProperty("_Progress") ? m.GetFloat("_Progress") : m.HasProperty("_Position") ? m.GetFloat("_Position") : m.GetFloat("_Blend"));

    public static MaterialLook Of(Material m) => new(m.shader ?? "", m.texture, m.GetTexture("_MainTexB"), m.emission, m.textureOffset, BlendOf(m),
        m.GetTexture(LitWindows.Mask));
}
