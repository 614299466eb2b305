using Coachline.Engine;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EMaterial = Coachline.Engine.Material;
using Lit = Coachline.Desktop.Render.Shaders.Lit;

namespace Coachline.Desktop.Render;

/// <summary>
/// The lighting shader in variants: each draw uses the one with only what its picture needs (a texture
/// or not, a blend, lamps only where a lamp reaches it, fog only when there is fog, no lighting for
/// unlit materials). Each variant is its own GL program with its own uniforms, so the camera's values
/// are sent to a variant the first time it is used for that camera, and each remembers the material
/// it last had.
/// </summary>
public sealed partial class SceneRenderer
{
    sealed class LitProgram
    {
        public Shader shader;
        public int viewProj, model, normal, texOffset, color, emission, texBlend, ambient, sunDir, sunColor,
            camPos, fog, tileOrigin, lightPos, lightColor, lightDir, windows;
        /// <summary>The camera whose values the program holds.</summary>
        public long cameraStamp = -1;
        public EMaterial? material;
        public int materialVersion;
        public bool baked, identity;
        public void Forget() { material = null; identity = false; }
    }

    readonly LitProgram?[] _programs = new LitProgram?[Shaders.LitVariants];
    LitProgram? _lp;
    long _cameraStamp;
    const Lit AllLit = Lit.Textured | Lit.Blend | Lit.Lamps | Lit.Fog;

    /// <summary>Compiles the variant with every lit feature; false when the driver cannot.</summary>
    bool InitPrograms() => Compile(AllLit) != null && Compile(Lit.Unlit | Lit.Textured | Lit.Blend | Lit.Fog) != null;

    LitProgram? Compile(Lit flags)
    {
        var s = RL.LoadShaderFromMemory(Shaders.LitVertexFor(flags), Shaders.LitFragmentFor(flags));
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) return null;
        int L(string n) => RL.GetShaderLocation(s, n);
        var p = new LitProgram
        {
            shader = s,
            viewProj = L("uViewProj"), model = L("uModel"), normal = L("uNormalMat"), texOffset = L("uTexOffset"),
            color = L("uColor"), emission = L("uEmission"), texBlend = L("uTexBlend"), ambient = L("uAmbient"),
            sunDir = L("uSunDir"), sunColor = L("uSunColor"), camPos = L("uCamPos"), fog = L("uFog"),
            tileOrigin = L("uTileOrigin"), lightPos = L("uLightPos"), lightColor = L("uLightColor"), lightDir = L("uLightDir"),
            windows = L("uWindows"),
        };
        Rlgl.EnableShader(s.Id);
        Gl.Int1(L("texture0"), 0); Gl.Int1(L("texture1"), 1); Gl.Int1(L("uLightTiles"), 2); Gl.Int1(L("uWindowMask"), WindowMaskSlot);
        Gl.Float1(L("uTileSize"), LightTiles.TileSize);
        Rlgl.DisableShader();
        _lp = null;
        _programs[(int)flags] = p;
        return p;
    }

    /// <summary>The cheapest variant that draws <paramref name="m"/> over the box as the full shader would.</summary>
    Lit FlagsFor(EMaterial? m, Vector3 min, Vector3 max)
    {
        var f = _view.fogDensity > 0 ? Lit.Fog : Lit.None;
        if (m == null) return f; // drawn plain magenta
        if (m.shader == "Unlit") f |= Lit.Unlit;
        else if (_view.lamps > 0 && LampsReach(min, max)) f |= Lit.Lamps;
        if (m.texture != null) f |= Lit.Textured;
        f |= WindowsFlag(m, f);
        if (MaterialLook.BlendOf(m) > 0) f |= Lit.Blend | TransitionFlag(m);
        return f;
    }

    /// <summary>Whether any picked lamp's reach touches the box: elsewhere the lamp loop adds nothing.</summary>
    bool LampsReach(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < _view.lamps; i++)
        {
            var l = _lightReach[i];
            var c = new Vector3(l.X, l.Y, l.Z);
            if (Vector3.DistanceSquared(c, Vector3.Clamp(c, min, max)) < l.W * l.W) return true;
        }
        return false;
    }

    /// <summary>A new camera: every variant gets its values again when next used.</summary>
    void BeginCameraPrograms()
    {
        _cameraStamp++;
        _lp = null;
    }

    /// <summary>Makes the variant current, sending it this camera's values if it has not had them.</summary>
    LitProgram UseLit(Lit flags)
    {
        var p = _programs[(int)flags] ?? Compile(flags) ?? _programs[(int)(flags.HasFlag(Lit.Unlit) ? Lit.Unlit | Lit.Textured | Lit.Blend | Lit.Fog : AllLit)]!;
        if (!ReferenceEquals(p, _lp))
        {
            Rlgl.EnableShader(p.shader.Id);
            _lp = p;
        }
        if (p.cameraStamp != _cameraStamp)
        {
            p.cameraStamp = _cameraStamp;
            ref var v = ref _view;
            Gl.Matrix(p.viewProj, v.viewProj);
            Gl.Vec3(p.ambient, v.sky.ambient);
            Gl.Vec3(p.sunDir, v.sky.sunDir);
            Gl.Vec3(p.sunColor, v.sky.sunColor);
            Gl.Vec3(p.camPos, v.position);
            Gl.Vec4(p.fog, new Vector4(v.sky.fog, v.fogDensity));
            if (p.windows >= 0) Gl.Vec2(p.windows, new Vector2(SceneLighting.windowsLit, WindowBrightness));
            if (v.lamps > 0 && p.lightPos >= 0)
            {
                Gl.Vec2(p.tileOrigin, new Vector2(v.x, v.y));
                Gl.Vec4Array(p.lightPos, _lightPos, v.lamps);
                Gl.Vec4Array(p.lightColor, _lightColor, v.lamps);
                Gl.Vec4Array(p.lightDir, _lightDir, v.lamps);
            }
        }
        return p;
    }

    /// <summary>Another shader was made current (sky, passes, a feature's own): the next draw binds its variant again.</summary>
    void ForgetProgram() => _lp = null;

    void DisposePrograms()
    {
        for (int i = 0; i < _programs.Length; i++)
        {
            if (_programs[i] is { } p) RL.UnloadShader(p.shader);
            _programs[i] = null;
        }
        _lp = null;
    }
}
