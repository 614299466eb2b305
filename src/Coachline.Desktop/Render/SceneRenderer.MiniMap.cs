using System.Numerics;
using Raylib_cs;
using ECamera = Coachline.Engine.Camera;
using RL = Raylib_cs.Raylib;

namespace Coachline.Desktop.Render;

/// <summary>
/// Cameras drawn as a disc (the round mini-map): each into a square target of its own at the window's
/// resolution before the main view, then laid over the finished 3D image through a shader that keeps
/// the disc and softens its rim. And the orthographic projection such a map camera looks through.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>One target per round camera, in the order they are drawn, with its side in pixels.</summary>
    readonly List<(RenderTexture2D target, int size)> _roundTargets = [];
    Shader _disc;
    bool _discLoaded;

    const string DiscFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            float r = length(fragTexCoord - vec2(0.5)) * 2.0;
            if (r > 1.0) discard;
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(c.rgb, smoothstep(1.0, 0.96, r)) * colDiffuse * fragColor;
        }
        """;

    /// <summary>Left-handed view space into OpenGL clip space, without perspective: the view is 2 × <paramref name="halfHeight"/> high.</summary>
    internal static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float h = MathF.Max(0.01f, halfHeight), w = h * aspect;
        return new Matrix4x4(
            1f / w, 0, 0, 0,
            0, 1f / h, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>
    /// Draws each round camera into its target. This comes before the main view: a software rasteriser
    /// works through the frame's drawing in order, and laying over a picture it has not finished makes
    /// the CPU wait for it, so a map drawn after the main view would keep the CPU waiting for the main
    /// view as well.
    /// </summary>
    void DrawRoundTargets(int width, int height, Profile profile)
    {
        int n = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            var cam = _order[i];
            if (!cam.round) continue;
            int size = RoundSize(cam, width, height);
            if (size < 8) continue;
            var target = EnsureRoundTarget(n++, size);
            RL.BeginTextureMode(target);
            var full = cam.viewport;
            cam.viewport = new Engine.Rect(0, 0, 1, 1);
            try { DrawCamera(cam, _order.Count + i, size, size, profile); }
            finally { cam.viewport = full; }
            RestoreState(size, size);
            RL.EndTextureMode();
        }
        RestoreState(width, height);
    }

    /// <summary>Lays each round camera's picture over the finished 3D image as a disc.</summary>
    void LayRoundCameras(int width, int height)
    {
        int n = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            var cam = _order[i];
            if (!cam.round) continue;
            var vp = cam.viewport;
            float px = vp.x * width, py = vp.y * height, pw = vp.width * width, ph = vp.height * height;
            int size = RoundSize(cam, width, height);
            if (size < 8 || n >= _roundTargets.Count) continue;
            var target = _roundTargets[n++].target;

            if (!_discLoaded) { _disc = RL.LoadShaderFromMemory(null, DiscFragment); _discLoaded = true; }
            var dst = new Rectangle(px + (pw - size) / 2, py + (ph - size) / 2, size, size);
            // Raylib's 2D coordinates are screen units; the rectangle above is in pixels of the same window.
            float k = RL.GetScreenWidth() / (float)Math.Max(1, width);
            dst = new Rectangle(dst.X * k, dst.Y * k, dst.Width * k, dst.Height * k);
            RL.BeginShaderMode(_disc);
            RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, size, -size), dst, Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            RL.EndShaderMode();
            ForgetProgram();
            DrawCalls++;
        }
    }

    static int RoundSize(ECamera cam, int width, int height) =>
        (int)MathF.Round(MathF.Min(cam.viewport.width * width, cam.viewport.height * height));

    RenderTexture2D EnsureRoundTarget(int n, int size)
    {
        while (_roundTargets.Count <= n) _roundTargets.Add((default, 0));
        var (target, had) = _roundTargets[n];
        if (target.Id != 0 && had == size) return target;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(size, size);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _roundTargets[n] = (target, size);
        return target;
    }

    void DisposeRoundCameras()
    {
        foreach (var (target, _) in _roundTargets) if (target.Id != 0) RL.UnloadRenderTexture(target);
        _roundTargets.Clear();
        if (_discLoaded) RL.UnloadShader(_disc);
        _discLoaded = false;
    }
}
