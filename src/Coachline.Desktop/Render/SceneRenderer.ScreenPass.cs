using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using ECamera = Coachline.Engine.Camera;
using EMaterial = Coachline.Engine.Material;

namespace Coachline.Desktop.Render;

/// <summary>
/// Redraws of a camera's finished image through a material (asked for by its after-render scripts):
/// the camera's part of the frame is copied into a texture, then drawn back over itself through the
/// material's transition, the copy as "_MainTex" and the material's own "_MainTexB" (or its colour)
/// as the second picture. Unlike the overlay passes, these read the picture they change.
/// </summary>
public sealed partial class SceneRenderer
{
    // rlgl's blit, which the binding declares without its arguments; they go straight to
    // glBlitFramebuffer: corners, not sizes.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;

    /// <summary>The redraw's program for one transition (compiled when first needed) and where its settings go.</summary>
    sealed class RedrawProgram
    {
        public Shader shader;
        public int amount, color, flipB, origin, screen, cells, invCells, sizeB, invSizeB;
    }

    readonly RedrawProgram?[] _redraws = new RedrawProgram?[TransitionShader.Modes];
    readonly bool[] _redrawFailed = new bool[TransitionShader.Modes];
    RenderTexture2D _copy;
    readonly Coachline.Engine.Texture _white = new Coachline.Engine.Texture("white", 1, 1).Fill((_, _) => Coachline.Engine.Color.white);

    const string RedrawFragment = $$"""
        #version 330
        in vec2 vUV;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform float uAmount;
        uniform vec4 uColor;
        uniform ivec2 uOrigin;
        uniform vec2 uScreen;
        uniform vec2 uCells, uInvCells, uSizeB, uInvSizeB;
        out vec4 finalColor;
        {{TransitionShader.Functions}}
        void main() {
            float t = clamp(uAmount, 0.0, 1.0);
        #if defined(SLIDE)
            // The second picture pushes the camera's aside, from the left.
            float x = vUV.x;
            if (x < t) {
                vec2 bp = transitionB(vec2(x - t + 1.0, vUV.y)) * uScreen;
                finalColor = vec4(texelFetch(texture1, ivec2(fract(bp * uInvSizeB) * uSizeB), 0).rgb * uColor.rgb, 1.0);
            } else {
                finalColor = vec4(texelFetch(texture0, ivec2(vec2(x - t, vUV.y) * uScreen), 0).rgb, 1.0);
            }
        #else
            // Halftone dots or a cross-fade: each picture is read only where it shows. No read in this
            // shader is filtered (on a software rasteriser one filtered read anywhere makes every pixel
            // pay for it): the copy is pixel for pixel, and the second picture, carrying the material's
            // colour, is repeated across the screen at its own size.
        #if defined(HALFTONE)
            float cover = halftoneCoverIn(vUV, t, uCells, uInvCells);
        #else
            float cover = t;
        #endif
            vec3 c = vec3(0.0);
            if (cover < 1.0) c = texelFetch(texture0, ivec2(gl_FragCoord.xy) - uOrigin, 0).rgb;
            if (cover > 0.0) {
                vec2 bp = transitionB(vUV) * uScreen;
                vec3 second = texelFetch(texture1, ivec2(fract(bp * uInvSizeB) * uSizeB), 0).rgb * uColor.rgb;
                c = mix(c, second, cover);
            }
            finalColor = vec4(c, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// Times every redraw, for <see cref="RedrawReport"/>: the GPU finishes what came before, then the
    /// redraw is timed until the GPU has finished it too (on a software rasteriser that is the pass's
    /// whole cost; the waits make the frame a little slower, so only benchmarks ask for this).
    /// </summary>
    public bool MeasureRedraws { get; set; }
    readonly List<double> _redrawMs = new();

    /// <summary>Median and 95th percentile of the camera-image redraws timed so far; null when none were.</summary>
    public string? RedrawReport()
    {
        if (_redrawMs.Count == 0) return null;
        var sorted = _redrawMs.Order().ToList();
        double Pick(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
        return FormattableString.Invariant($"bench: camera-image redraw, waited for: median {Pick(0.5):0.000} ms, p95 {Pick(0.95):0.000} ms over the {sorted.Count} frames it changed the picture");
    }

    void RedrawImages(ECamera cam, int x0, int glY, int w, int h)
    {
        var list = cam.imageRedraws;
        if (list.Count == 0) return;
        try
        {
            long start = 0;
            if (MeasureRedraws) { GlProcs.WaitForGpu(); start = System.Diagnostics.Stopwatch.GetTimestamp(); }
            bool drew = false;
            for (int i = 0; i < list.Count; i++) drew |= Redraw(list[i], x0, glY, w, h);
            if (MeasureRedraws && drew)
            {
                GlProcs.WaitForGpu();
                _redrawMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        finally { list.Clear(); }
    }

    /// <summary>The redraw program for <paramref name="mode"/>; null when the driver cannot compile it.</summary>
    RedrawProgram? RedrawProgramFor(int mode)
    {
        if (_redraws[mode] is { } made) return made;
        if (_redrawFailed[mode]) return null;
        var shader = RL.LoadShaderFromMemory(Shaders.OverlayVertex, TransitionShader.ForMode(RedrawFragment, mode));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _redrawFailed[mode] = true;
            Report("renderer: the camera-image shader did not compile; camera effects are left out");
            return null;
        }
        int L(string n) => RL.GetShaderLocation(shader, n);
        var p = new RedrawProgram
        {
            shader = shader, amount = L("uAmount"), color = L("uColor"), flipB = L("uFlipB"), origin = L("uOrigin"), screen = L("uScreen"),
            cells = L("uCells"), invCells = L("uInvCells"), sizeB = L("uSizeB"), invSizeB = L("uInvSizeB"),
        };
        Rlgl.EnableShader(shader.Id);
        Gl.Int1(L("texture0"), 0);
        Gl.Int1(L("texture1"), 1);
        Rlgl.DisableShader();
        return _redraws[mode] = p;
    }

    /// <summary>Draws the camera's picture again through <paramref name="m"/>; false when that would leave it as it is.</summary>
    bool Redraw(EMaterial m, int x0, int glY, int w, int h)
    {
        if (m == null || w <= 0 || h <= 0) return false;
        float t = TransitionValue(m);
        // At 0 every transition shows the first picture, the camera's own: nothing to do.
        if (t <= 0) return false;
        if (RedrawProgramFor(TransitionShader.ModeOf(m.shader)) is not { } p) return false;
        // At 1 it shows only the second: the camera's picture need not be read.
        bool needsPicture = t < 1;
        if (_copy.Id == 0 || _copy.Texture.Width != w || _copy.Texture.Height != h)
        {
            if (_copy.Id != 0) RL.UnloadRenderTexture(_copy);
            _copy = RL.LoadRenderTexture(w, h);
            // Read back pixel for pixel at the same size: no filtering needed.
            RL.SetTextureFilter(_copy.Texture, TextureFilter.Point);
            RL.SetTextureWrap(_copy.Texture, TextureWrap.Clamp);
        }

        // Copy what the camera drew (the window, or the scaled target) into the copy's texture.
        if (needsPicture)
        {
            uint target = Rlgl.GetActiveFramebuffer();
            Rlgl.BindFramebuffer(GlReadFramebuffer, target);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, _copy.Id);
            BlitFramebuffer(x0, glY, x0 + w, glY + h, 0, 0, w, h, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, target);
        }

        Rlgl.Viewport(x0, glY, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, glY, w, h);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(p.shader.Id);
        ForgetProgram();
        Gl.Float1(p.amount, t);
        Gl.Vec4(p.color, m.color.ToVector4());
        Gl.Float1(p.flipB, m.IsKeywordEnabled(Coachline.AnimationEffectHelper.FlipY) ? 1f : 0f);
        Int2(p.origin, x0, glY);
        Gl.Vec2(p.screen, new Vector2(w, h));
        var cells = TransitionShader.CellsFor((float)w / h);
        Gl.Vec2(p.cells, cells);
        Gl.Vec2(p.invCells, Vector2.One / cells);
        Rlgl.ActiveTextureSlot(0); Rlgl.EnableTexture(_copy.Texture.Id);
        var b = m.GetTexture(Coachline.TransitionMaterial.TextureB) ?? _white;
        var sizeB = new Vector2(Math.Max(1, b.width), Math.Max(1, b.height));
        Gl.Vec2(p.sizeB, sizeB);
        Gl.Vec2(p.invSizeB, Vector2.One / sizeB);
        Rlgl.ActiveTextureSlot(1); Rlgl.EnableTexture(_textures.Get(b, _frame));
        DrawFullscreen();
        Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableScissorTest();
        _boundTex0 = _boundTex1 = uint.MaxValue;
        return true;
    }

    static unsafe void Int2(int loc, int x, int y)
    {
        if (loc < 0) return;
        int* v = stackalloc int[] { x, y };
        Rlgl.SetUniform(loc, v, (int)ShaderUniformDataType.IVec2, 1);
    }

    /// <summary>The float a transition runs on: "_Progress" (slides) or "_Position" (halftone dots).</summary>
    static float TransitionValue(EMaterial m) =>
        m.HasProperty("_Progress") ? m.GetFloat("_Progress") : m.HasProperty("_Position") ? m.GetFloat("_Position") : m.GetFloat("_Blend");

    void DisposeRedraws()
    {
        if (_copy.Id != 0) RL.UnloadRenderTexture(_copy);
        _copy = default;
        for (int i = 0; i < _redraws.Length; i++)
        {
            if (_redraws[i] is { } p) RL.UnloadShader(p.shader);
            _redraws[i] = null;
            _redrawFailed[i] = false;
        }
    }
}
