namespace Coachline.Engine;

/// <summary>
/// Windows that light up at dusk: a material's picture of where its texture's windows are
/// (<see cref="Mask"/>, grey by how bright a lit room shows). How many of them are lit is the scene's
/// <see cref="SceneLighting.windowsLit"/>. Each texture tile of a surface is one window bay, lit or not on its own.
/// </summary>
public static class LitWindows
{
    public const string Mask = "_WindowMask";

    /// <summary>Whether <paramref name="m"/> has windows that light up.</summary>
    public static bool Has(Material m) => m.GetTexture(Mask) != null;
}
