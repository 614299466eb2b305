using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using ECamera = Coachline.Engine.Camera;
using EColor = Coachline.Engine.Color;

namespace Coachline.Desktop.Render;

/// <summary>
/// The sky (its look from "_Exposure", the sky colour, fog and the sun), the full-screen passes a
/// camera lists (drawn only when they change the picture) and the after-render callbacks.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>The sky over the pixels nothing solid covered (depth still at the far plane).</summary>
    void DrawSky(Quaternion rotation)
    {
        ref var v = ref _view;
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(_sky.Id);
        ForgetProgram();
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) * v.proj, out var inv);
        Gl.Matrix(_sInvViewProj, inv);
        Gl.Vec3(_sZenith, v.sky.zenith); Gl.Vec3(_sHorizon, v.sky.horizon); Gl.Vec3(_sGround, v.sky.ground);
        Gl.Vec3(_sSunDir, v.sky.sunDir); Gl.Vec3(_sSunColor, v.sky.sunColor);
        DrawFullscreen();
    }

    SkyLook SkyFor(ECamera cam, Profile profile)
    {
        var sk = SceneLighting.sky;
        float exposure = sk != null && sk.HasProperty("_Exposure") ? sk.GetFloat("_Exposure") : 1f;
        if (!float.IsFinite(exposure)) exposure = 1f;
        // Linear up to 1; brighter exposures only lift the sky a little (it starts at 8 before dusk).
        float b = exposure <= 1f ? MathF.Max(0, exposure) : 1f + 0.25f * (1f - MathF.Exp(-(exposure - 1f)));
        float dim = MathF.Min(1f, b);
        EColor baseCol = sk != null && sk.HasProperty("_SkyColor") ? sk.GetColor("_SkyColor")
            : sk != null && sk.HasProperty("_Tint") ? sk.GetColor("_Tint") : cam.backgroundColor;
        var zen = new Vector3(baseCol.r, baseCol.g, baseCol.b);
        var fogCol = new Vector3(SceneLighting.fogColor.r, SceneLighting.fogColor.g, SceneLighting.fogColor.b);
        var look = new SkyLook
        {
            brightness = b,
            zenith = zen * b,
            horizon = Vector3.Lerp(zen, Vector3.One, 0.45f) * b,
            // Fog follows the sky down at dusk, so the horizon stays seamless and distant boxes don't glow.
            fog = fogCol * dim,
            ambient = ToV3(SceneLighting.ambientLight) * (0.35f + 0.65f * dim),
        };
        if (SceneLighting.fog && profile.horizonHaze) look.horizon = Vector3.Lerp(look.horizon, look.fog, 0.75f);
        // Below the horizon the sky shows what distant ground fades to.
        look.ground = SceneLighting.fog ? look.fog : look.horizon * 0.55f;

        Light? sun = SceneLighting.sun;
        if (sun == null)
            foreach (var l in _lights)
                if (l.type == LightType.Directional && !l._removed && l.IsEnabledAndShown) { sun = l; break; }
        if (sun != null)
        {
            bool on = !sun._removed && sun._gameObject != null && sun.IsEnabledAndShown;
            look.sunDir = on ? SafeNormal(sun.transform.forward, new Vector3(0.3f, -0.8f, 0.5f)) : new Vector3(0, -1, 0);
            look.sunColor = on ? ToV3(sun.color) * MathF.Max(0, sun.intensity) : Vector3.Zero;
        }
        else
        {
            // No sun in the scene: a default one that fades with the sky.
            look.sunDir = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
            look.sunColor = new Vector3(1f, 0.96f, 0.88f) * 0.8f * dim;
        }
        return look;
    }


    void ImageEffects(ECamera cam, int w, int h)
    {
        var fx = cam.screenPasses;
        if (fx.Count == 0) return;
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        bool shaderOn = false;
        for (int i = 0; i < fx.Count; i++)
        {
            var m = fx[i];
            if (m == null) continue;
            int mode;
            float amount;
            switch (m.shader)
            {
                case "Fade":
                    mode = 0;
                    amount = m.GetFloat("_Progress");
                    if (amount <= 0.001f) continue;
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    break;
                case "Tint":
                    mode = 1; amount = 1;
                    // Multiplying by white changes nothing.
                    if (m.color.a <= 0.001f || (m.color.r >= 0.999f && m.color.g >= 0.999f && m.color.b >= 0.999f)) continue;
                    Rlgl.SetBlendFactors(Rlgl.DST_COLOR, Rlgl.ZERO, Rlgl.FUNC_ADD);
                    Rlgl.SetBlendMode(BlendMode.Custom);
                    break;
                case "Vignette":
                    mode = 2;
                    amount = m.HasProperty("_Intensity") ? m.GetFloat("_Intensity") : 0.6f;
                    if (amount <= 0.001f) continue;
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    break;
                default:
                    // Unknown passes leave the picture as it is.
                    if (_unknownPasses.Add(m.shader ?? "")) _runtime?.Log.Warning($"renderer: no full-screen pass named \"{m.shader}\" (material {m.name}); drawn unchanged");
                    continue;
            }
            if (!shaderOn) { Rlgl.EnableShader(_overlay.Id); ForgetProgram(); shaderOn = true; }
            var col = mode == 2 && !m.HasProperty("_Color") ? new Vector4(0, 0, 0, 1) : m.color.ToVector4();
            Gl.Int1(_oMode, mode);
            Gl.Vec4(_oColor, col);
            Gl.Float1(_oAmount, amount);
            Gl.Float1(_oAspect, (float)w / h);
            DrawFullscreen();
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    void PostRender(ECamera cam)
    {
        var rt = _runtime;
        if (rt == null || rt.PostRender.Count == 0) return;
        int n = 0;
        var list = rt.PostRender;
        if (_postRender.Length < list.Count) _postRender = new Behaviour[list.Count * 2];
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i]._gameObject, cam._gameObject)) _postRender[n++] = list[i];
        for (int i = 0; i < n; i++)
        {
            var b = _postRender[i];
            _postRender[i] = null!;
            if (b.IsEnabledAndShown) Guard.Run(b, "OnAfterRender", b.OnAfterRender);
        }
    }
}
