namespace Coachline.Engine;

/// <summary>
/// The material properties of windows that light up at dusk: a picture of where a texture's windows
/// are (<see cref="Mask"/>, grey by how bright a lit room shows), and the share of them lit
/// (<see cref="Share"/>, 0 by day). Each texture tile of a surface is one window bay, lit or not on its own.
/// </summary>
public static class LitWindows
{
    public const string Mask = "_WindowMask", Share = "_WindowLight";

    /// <summary>The share of <paramref name="m"/>'s windows lit: 0 without a mask.</summary>
    public static float ShareOf(Material m) => m.GetTexture(Mask) == null ? 0 : MathUtil.Clamp01(m.GetFloat(Share));
}
