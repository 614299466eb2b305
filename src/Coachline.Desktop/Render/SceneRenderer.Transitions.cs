using EMaterial = Coachline.Engine.Material;

namespace Coachline.Desktop.Render;

/// <summary>Transition materials on 3D objects: which blend the lighting shader draws between their two textures.</summary>
public sealed partial class SceneRenderer
{
    int _lTransition, _lFlipB, _lTransAspect;

    void InitTransitions()
    {
        _lTransition = Raylib_cs.Raylib.GetShaderLocation(_lit, "uTransition");
        _lFlipB = Raylib_cs.Raylib.GetShaderLocation(_lit, "uFlipB");
        _lTransAspect = Raylib_cs.Raylib.GetShaderLocation(_lit, "uTransAspect");
    }

    /// <summary>For a material that shows its second texture: halftone dots, a slide or a cross-fade, "_FlipY", and the shape of the surface.</summary>
    void BindTransition(EMaterial m)
    {
        Gl.Int1(_lTransition, TransitionShader.ModeOf(m.shader));
        Gl.Float1(_lFlipB, m.IsKeywordEnabled(Coachline.AnimationEffectHelper.FlipY) ? 1f : 0f);
        Gl.Float1(_lTransAspect, m.HasProperty(AspectProperty) ? m.GetFloat(AspectProperty) : 1f);
    }

    /// <summary>Width over height of the surface a transition material covers, so its dots stay round.</summary>
    public const string AspectProperty = "_Aspect";
}
