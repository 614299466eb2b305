/*
 * Blends two pictures of a material on the GPU, with one shader program per transition mode.
 * `Draw` finds the program through `ProgramFor`, takes the textures from the caller's
 * `UiTextures`, sets the uniforms and paints one rectangle; `AspectOf` lets the caller fit that
 * rectangle beforehand. Programs and failed builds are remembered by mode until `Dispose`.
 */
using System.Numerics;
using Coachline.Desktop.Render;
using Raylib_cs;
using EngineMaterial = Coachline.Engine.Material;
using Rect = Coachline.Engine.Rect;
using RlColor = Raylib_cs.Color;

namespace Coachline.Desktop.Ui;

/// <summary>
/// On-screen images drawn through a transition material: "_MainTex" and "_MainTexB" blended by the
/// material's float, as halftone dots, a slide or a cross-fade, with the image's tint.
/// </summary>
public sealed class UiTransitions : IDisposable
{
    /// <summary>
    /// The input names and `mvp` are those Raylib binds by default, so renaming them would cut the
    /// shader off from its data. The vertex colour carries the image's tint.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 vUV;
        out vec4 vColor;
        void main() {
            vUV = vertexTexCoord;
            vColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With two dollar signs only double braces are filled in, so GLSL's single braces stay as they
    /// are. The inserted functions supply `transitionSample`.
    /// </summary>
    const string Fragment = $$"""
        #version 330
        in vec2 vUV;
        in vec4 vColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform float uAmount;
        out vec4 finalColor;
        {{TransitionShader.Functions}}
        void main() { finalColor = transitionSample(texture0, texture1, vUV, uAmount, vec4(1.0)) * vColor; }
        """;

    /// <summary>The program for one transition (compiled when first needed) and where its settings go.</summary>
    sealed class Program
    {
        public Shader shader;
        /// <summary>
        /// Uniform locations, looked up once when the program is built.
        /// </summary>
        public int amount, tex1, flip, aspect;
    }

    readonly Program?[] _programs = new Program?[TransitionShader.Modes];
    /// <summary>
    /// Marks modes whose shader didn't build, so they aren't compiled again on every draw.
    /// </summary>
    readonly bool[] _failed = new bool[TransitionShader.Modes];

    /// <summary>Draws the material's pictures into <paramref name="dst"/>; false when it has none (the image is then drawn as usual).</summary>
    public bool Draw(EngineMaterial m, Rect dst, RlColor tint, UiTextures textures)
    {
        var a = m.GetTexture(Coachline.TransitionMaterial.TextureA);
        if (a == null || a.width <= 0 || a.height <= 0 || ProgramFor(TransitionShader.ModeOf(m.shader)) is not { } p) return false;
        // Without a second picture the first is blended with itself.
        var b = m.GetTexture(Coachline.TransitionMaterial.TextureB) ?? a;
        var ta = textures.Get(a);
        var tb = textures.Get(b);
        // The first property the material has supplies the amount, in this order; `_Blend` is read
        // without a check.
        float t = m.HasProperty("_Progress") ? m.GetFloat("_Progress") : m.HasProperty("_Position") ? m.GetFloat("_Position") : m.GetFloat("_Blend");
        Raylib.BeginShaderMode(p.shader);
        Raylib.SetShaderValue(p.shader, p.amount, t, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(p.shader, p.flip, m.IsKeywordEnabled(Coachline.AnimationEffectHelper.FlipY) ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(p.shader, p.aspect, dst.height > 0 ? dst.width / dst.height : 1f, ShaderUniformDataType.Float);
        // Has to come after `BeginShaderMode`: Raylib forgets extra textures whenever it flushes
        // its batch, and switching shaders flushes it.
        Raylib.SetShaderValueTexture(p.shader, p.tex1, tb);
        Raylib.DrawTexturePro(ta, new Rectangle(0, 0, ta.Width, ta.Height), new Rectangle(dst.x, dst.y, dst.width, dst.height), Vector2.Zero, 0, tint);
        // Flushes the rectangle with this shader, so that later images use the default one again.
        Raylib.EndShaderMode();
        return true;
    }

    /// <summary>Width over height of the material's first picture.</summary>
    public static float AspectOf(EngineMaterial m) =>
        m.GetTexture(Coachline.TransitionMaterial.TextureA) is { width: > 0, height: > 0 } a ? a.width / (float)a.height : 1f;

    Program? ProgramFor(int mode)
    {
        if (_programs[mode] is { } made) return made;
        if (_failed[mode]) return null;
        var shader = Raylib.LoadShaderFromMemory(Vertex, TransitionShader.ForMode(Fragment, mode));
        // Raylib can hand back its default shader when compiling fails, so that id counts as
        // failure too.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) { _failed[mode] = true; return null; }
        return _programs[mode] = new Program
        {
            shader = shader,
            amount = Raylib.GetShaderLocation(shader, "uAmount"),
            tex1 = Raylib.GetShaderLocation(shader, "texture1"),
            flip = Raylib.GetShaderLocation(shader, "uFlipB"),
            aspect = Raylib.GetShaderLocation(shader, "uTransAspect"),
        };
    }

    public void Dispose()
    {
        for (int i = 0; i < _programs.Length; i++)
        {
            if (_programs[i] is { } p) Raylib.UnloadShader(p.shader);
            _programs[i] = null;
            // Clearing the mark lets a later `Draw` try this mode again.
            _failed[i] = false;
        }
    }
}
