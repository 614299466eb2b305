using Coachline.Engine;
using Raylib_cs;
using EMaterial = Coachline.Engine.Material;
using Lit = Coachline.Desktop.Render.Shaders.Lit;

namespace Coachline.Desktop.Render;

/// <summary>
/// Lit windows at dusk: while the scene has windows lit, a material with a window mask is drawn with
/// the lighting variant that adds the glow of its lit bays. By day the share is 0, so the day frame
/// draws with the variants it always had and never samples a mask.
/// </summary>
public sealed partial class SceneRenderer
{
    const int WindowMaskSlot = 3;
    /// <summary>How bright a lit room shows through its window.</summary>
    const float WindowBrightness = 0.95f;

    static Lit WindowsFlag(EMaterial m, Lit flags) =>
        !flags.HasFlag(Lit.Unlit) && SceneLighting.windowsLit > 0 && LitWindows.Has(m) ? Lit.Windows : Lit.None;

    /// <summary>The GPU texture of the material's window mask while any of its windows are lit; 0 otherwise.</summary>
    uint WindowMaskId(EMaterial m) =>
        SceneLighting.windowsLit > 0 && m.GetTexture(LitWindows.Mask) is { } mask ? _textures.Get(mask, _frame) : 0;

    // Few draws use it, and only at dusk: bound each time rather than tracked.
    static void BindWindowMask(uint id)
    {
        Rlgl.ActiveTextureSlot(WindowMaskSlot);
        Rlgl.EnableTexture(id);
        Rlgl.ActiveTextureSlot(0);
    }
}
