namespace Coachline.Desktop.Render;

/// <summary>
/// GLSL shared by every shader that draws a transition material: the 3D lighting shader, UI images
/// and the camera-image pass. A transition shows "_MainTex" (texture a) at 0 and "_MainTexB"
/// (texture b) at 1 of its float; how it gets there is the material's shader, compiled in by a
/// define (HALFTONE, SLIDE; neither: a cross-fade), since a software rasteriser would run every side
/// of an "if" on a uniform for every pixel.
/// </summary>
static class TransitionShader
{
    public const int CrossFade = 0, HalftoneDots = 1, SlideAcross = 2;
    public const int Modes = 3;

    /// <summary>Which transition a material's shader name asks for.</summary>
    public static int ModeOf(string? shader) => shader switch
    {
        Coachline.TransitionMaterial.Halftone => HalftoneDots,
        Coachline.TransitionMaterial.Slide => SlideAcross,
        _ => CrossFade,
    };

    /// <summary><paramref name="source"/> with the define of <paramref name="mode"/> after its version line.</summary>
    public static string ForMode(string source, int mode)
    {
        string define = mode switch { HalftoneDots => "#define HALFTONE\n", SlideAcross => "#define SLIDE\n", _ => "" };
        return source.Replace("#version 330\n", "#version 330\n" + define, StringComparison.Ordinal);
    }

    /// <summary>Dot cells across the shorter side of a picture.</summary>
    public const float Cells = 26f;

    /// <summary>Dot cells across a picture of this width over height, as the shaders' halftone counts them.</summary>
    public static System.Numerics.Vector2 CellsFor(float aspect)
    {
        aspect = MathF.Max(aspect, 0.01f);
        return aspect >= 1 ? new(Cells * aspect, Cells) : new(Cells, Cells / aspect);
    }

    // uFlipB: texture b is read upside down ("_FlipY"). uTransAspect: width over height of what is
    // drawn, so the dots stay round; 26 dot cells across its shorter side. Dots grow in a sweep from
    // the top left, so the change travels across the picture.
    public const string Functions = """
        uniform float uFlipB;
        uniform float uTransAspect;
        vec2 transitionB(vec2 uv) { return uFlipB > 0.5 ? vec2(uv.x, 1.0 - uv.y) : uv; }
        // How much of the second picture shows at uv; cells: dot cells across the picture, and their inverse.
        float halftoneCoverIn(vec2 uv, float t, vec2 cells, vec2 invCells) {
            vec2 g = uv * cells;
            vec2 f = fract(g) - 0.5;
            float sweep = 0.5 * dot(floor(g), invCells);
            float r = clamp(t * 1.7 - sweep * 0.7, 0.0, 1.0) * 0.8;
            return (1.0 - smoothstep(r - 0.04, r + 0.04, length(f))) * step(0.0001, r);
        }
        float halftoneCover(vec2 uv, float t) {
            float aspect = max(uTransAspect, 0.01);
            vec2 cells = aspect >= 1.0 ? vec2(26.0 * aspect, 26.0) : vec2(26.0, 26.0 / aspect);
            return halftoneCoverIn(uv, t, cells, 1.0 / cells);
        }
        vec4 transitionSample(sampler2D a, sampler2D b, vec2 uv, float t, vec4 tintB) {
            t = clamp(t, 0.0, 1.0);
        #if defined(SLIDE)
            float x = fract(uv.x);
            vec4 fromB = texture(b, transitionB(vec2(x - t + 1.0, uv.y))) * tintB;
            vec4 fromA = texture(a, vec2(x - t, uv.y));
            return x < t ? fromB : fromA;
        #elif defined(HALFTONE)
            return mix(texture(a, uv), texture(b, transitionB(uv)) * tintB, halftoneCover(uv, t));
        #else
            return mix(texture(a, uv), texture(b, transitionB(uv)) * tintB, t);
        #endif
        }
        """;
}
