using System.Numerics;
using Raylib_cs;
using ECamera = Coachline.Engine.Camera;
using RL = Raylib_cs.Raylib;

namespace Coachline.Desktop.Render;

/// <summary>
/// Cameras drawn as a disc (the round mini-map): each into a square target of its own at the window's
/// resolution, then laid over the finished 3D image through a shader that keeps the disc and softens
/// its rim. And the orthographic projection such a map camera looks through.
/// </summary>
public sealed partial class SceneRenderer
{
    RenderTexture2D _roundTarget;
    int _roundSize;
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
    static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float h = MathF.Max(0.01f, halfHeight), w = h * aspect;
        return new Matrix4x4(
            1f / w, 0, 0, 0,
            0, 1f / h, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    void DrawRoundCameras(int width, int height, Profile profile)
    {
        for (int i = 0; i < _order.Count; i++)
        {
            var cam = _order[i];
            if (!cam.round) continue;
            var vp = cam.viewport;
            float px = vp.x * width, py = vp.y * height, pw = vp.width * width, ph = vp.height * height;
            int size = (int)MathF.Round(MathF.Min(pw, ph));
            if (size < 8) continue;
            EnsureRoundTarget(size);
            RL.BeginTextureMode(_roundTarget);
            var full = cam.viewport;
            cam.viewport = new Engine.Rect(0, 0, 1, 1);
            try { DrawCamera(cam, _order.Count + i, size, size, profile); }
            finally { cam.viewport = full; }
            RestoreState(size, size);
            RL.EndTextureMode();
            RestoreState(width, height);

            if (!_discLoaded) { _disc = RL.LoadShaderFromMemory(null, DiscFragment); _discLoaded = true; }
            var dst = new Rectangle(px + (pw - size) / 2, py + (ph - size) / 2, size, size);
            // Raylib's 2D coordinates are screen units; the rectangle above is in pixels of the same window.
            float k = RL.GetScreenWidth() / (float)Math.Max(1, width);
            dst = new Rectangle(dst.X * k, dst.Y * k, dst.Width * k, dst.Height * k);
            RL.BeginShaderMode(_disc);
            RL.DrawTexturePro(_roundTarget.Texture, new Rectangle(0, 0, size, -size), dst, Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            RL.EndShaderMode();
            ForgetProgram();
            DrawCalls++;
        }
    }

    void EnsureRoundTarget(int size)
    {
        if (_roundTarget.Id != 0 && _roundSize == size) return;
        if (_roundTarget.Id != 0) RL.UnloadRenderTexture(_roundTarget);
        _roundTarget = RL.LoadRenderTexture(size, size);
        RL.SetTextureFilter(_roundTarget.Texture, TextureFilter.Bilinear);
        _roundSize = size;
    }

    void DisposeRoundCameras()
    {
        if (_roundTarget.Id != 0) RL.UnloadRenderTexture(_roundTarget);
        _roundTarget = default;
        if (_discLoaded) RL.UnloadShader(_disc);
        _discLoaded = false;
    }
}
