using EMaterial = Coachline.Engine.Material;
using Lit = Coachline.Desktop.Render.Shaders.Lit;

namespace Coachline.Desktop.Render;

/// <summary>Transition materials on 3D objects: which variant of the lighting shader blends their two textures, and its settings.</summary>
public sealed partial class SceneRenderer
{
    readonly Dictionary<LitProgram, (int flipB, int aspect)> _transitionUniforms = new(ReferenceEqualityComparer.Instance);

    /// <summary>The lighting shader's flag for a material's transition (none for a cross-fade).</summary>
    static Lit TransitionFlag(EMaterial m) => TransitionShader.ModeOf(m.shader) switch
    {
        TransitionShader.HalftoneDots => Lit.Halftone,
        TransitionShader.SlideAcross => Lit.Slide,
        _ => Lit.None,
    };

    /// <summary>For a material that shows its second texture: "_FlipY" and the shape of the surface its dots cover.</summary>
    void BindTransition(LitProgram p, EMaterial m)
    {
        if (!_transitionUniforms.TryGetValue(p, out var at))
            _transitionUniforms[p] = at = (Raylib_cs.Raylib.GetShaderLocation(p.shader, "uFlipB"), Raylib_cs.Raylib.GetShaderLocation(p.shader, "uTransAspect"));
        Gl.Float1(at.flipB, m.IsKeywordEnabled(Coachline.AnimationEffectHelper.FlipY) ? 1f : 0f);
        Gl.Float1(at.aspect, m.HasProperty(AspectProperty) ? m.GetFloat(AspectProperty) : 1f);
    }

    /// <summary>Width over height of the surface a transition material covers, so its dots stay round.</summary>
    public const string AspectProperty = "_Aspect";
}
