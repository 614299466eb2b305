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

    Shader _shader;
    bool _tried, _failed;
    int _amount, _tex1, _mode, _flip, _aspect;

    /// <summary>Draws the material's pictures into <paramref name="dst"/>; false when it has none (the image is then drawn as usual).</summary>
    public bool Draw(EngineMaterial m, Rect dst, RlColor tint, UiTextures textures)
    {
        var a = m.GetTexture(Coachline.TransitionMaterial.TextureA);
        if (a == null || a.width <= 0 || a.height <= 0 || !Ready()) return false;
        var b = m.GetTexture(Coachline.TransitionMaterial.TextureB) ?? a;
        var ta = textures.Get(a);
        var tb = textures.Get(b);
        float t = m.HasProperty("_Progress") ? m.GetFloat("_Progress") : m.HasProperty("_Position") ? m.GetFloat("_Position") : m.GetFloat("_Blend");
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _amount, t, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _mode, TransitionShader.ModeOf(m.shader), ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _flip, m.IsKeywordEnabled(Coachline.AnimationEffectHelper.FlipY) ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _aspect, dst.height > 0 ? dst.width / dst.height : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(_shader, _tex1, tb);
        Raylib.DrawTexturePro(ta, new Rectangle(0, 0, ta.Width, ta.Height), new Rectangle(dst.x, dst.y, dst.width, dst.height), Vector2.Zero, 0, tint);
        Raylib.EndShaderMode();
        return true;
    }

    /// <summary>Width over height of the material's first picture.</summary>
    public static float AspectOf(EngineMaterial m) =>
        m.GetTexture(Coachline.TransitionMaterial.TextureA) is { width: > 0, height: > 0 } a ? a.width / (float)a.height : 1f;

    bool Ready()
    {
        if (_tried) return !_failed;
        _tried = true;
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _failed = _shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault();
        if (_failed) return false;
        _amount = Raylib.GetShaderLocation(_shader, "uAmount");
        _tex1 = Raylib.GetShaderLocation(_shader, "texture1");
        _mode = Raylib.GetShaderLocation(_shader, "uTransition");
        _flip = Raylib.GetShaderLocation(_shader, "uFlipB");
        _aspect = Raylib.GetShaderLocation(_shader, "uTransAspect");
        return true;
    }

    public void Dispose()
    {
        if (_tried && !_failed) Raylib.UnloadShader(_shader);
        _tried = false;
    }
}
