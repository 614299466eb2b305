using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using ECamera = Coachline.Engine.Camera;
using EColor = Coachline.Engine.Color;
using EMaterial = Coachline.Engine.Material;
using EMesh = Coachline.Engine.Mesh;
using ETexture = Coachline.Engine.Texture;

namespace Coachline.Desktop.Render;

/// <summary>
/// Draws the engine's 3D scene into the window: every active camera of the running scene by depth,
/// each into its viewport (0..1 of the window, origin top left like every <see cref="Rect"/>), with the
/// lighting shader (sun, up to eight nearby lamps and headlights, ambient, fog, emission), a gradient sky,
/// static geometry merged per material and cell, the render-resolution scaler and full-screen passes.
/// Create it after the window exists; call <see cref="Draw"/> between BeginDrawing and the UI;
/// dispose it before the window closes.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    /// <summary>Draw calls issued by the last <see cref="Draw"/> (meshes, batches, sky, passes, upscale).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Meshes and textures uploaded by the frame before the last (a steady scene uploads none).</summary>
    public int Uploads { get; private set; }
    int _meshUploads;
    /// <summary>Triangles sent by the last frame, culled ones included.</summary>
    public int TrianglesDrawn { get; private set; }
    /// <summary>Objects drawn by the last frame (batched objects count once each).</summary>
    public int ObjectsDrawn { get; private set; }
    public int StaticBatches => _batcher.batches.Count;
    /// <summary>Side of the ground cells static geometry is merged in (metres); applies to batches made afterwards.</summary>
    public float StaticCellSize { get => _batcher.CellSize; set => _batcher.CellSize = Math.Max(1f, value); }
    public int StaticMembers => _batcher.MemberCount;
    public int BatchRebuilds => _batcher.Rebuilds;
    /// <summary>Size of the 3D image of the last frame (smaller than the window when the scaler is on).</summary>
    public (int width, int height) RenderSize { get; private set; }

    /// <summary>The OpenGL renderer's name (read when the renderer first draws).</summary>
    public string GpuName { get; private set; } = "";
    /// <summary>A software rasteriser: multisampling is bypassed (the scene is drawn single-sampled and scaled in).</summary>
    public bool SoftwareRenderer { get; private set; }

    /// <summary>A one-line account of what the renderer holds, for benches and diagnostics.</summary>
    public string Describe()
    {
        int dynamicEntries = 0, lights = 0, activeLights = 0;
        foreach (var e in _entries) if (e.member is not { included: true } && e.renderer._gameObject is { IsShown: true } && e.renderer.enabled) dynamicEntries++;
        foreach (var l in _lights) { lights++; if (l.IsEnabledAndShown && l.type != LightType.Directional) activeLights++; }
        return FormattableString.Invariant(
            $"{_entries.Count} renderers ({StaticMembers} static in {StaticBatches} batches, {dynamicEntries} drawn one by one or merged per frame), {activeLights} of {lights} lights on, {_order.Count} of {_cameras.Count} cameras drawing, {_meshes.Count} meshes and {_textures.Count} textures on the GPU, last frame {DrawCalls} draws of {ObjectsDrawn} objects, {TrianglesDrawn} triangles, {Uploads} uploads");
    }

    /// <summary>The window owner sets the MSAA flag before creating the window when this says so.</summary>
    public static bool WantsMsaa(int quality) => Profile.For(quality).msaa;

    /// <summary>What a quality preset changes in the picture.</summary>
    readonly record struct Profile(float maxScale, float drawDistance, int lights, bool msaa, bool horizonHaze)
    {
        public static Profile For(int q) => q switch
        {
            <= 0 => new(0.6f, 250f, 2, false, false),
            1 => new(1f, 400f, 4, false, true),
            2 => new(1f, 700f, 8, false, true),
            _ => new(1f, float.PositiveInfinity, 8, true, true),
        };
    }

    sealed class RenderEntry
    {
        public required MeshDrawer renderer;
        public StaticBatcher.Member? member;
        public EMesh? mesh;
        public int meshVersion = int.MinValue, transformVersion = int.MinValue;
        public Matrix4x4 world, normal;
        public bool mirrored;
        public Vector3 min, max;
        public GpuMesh? gpu;
    }

    sealed class MeshEntry { public GpuMesh? gpu; public int version; public long lastUsed; }

    struct SkyLook { public Vector3 zenith, horizon, ground, fog, sunDir, sunColor, ambient; public float brightness; }

    // GPU state.
    bool _initialised, _failed;
    Shader _lit, _sky, _overlay;
    int _lViewProj, _lModel, _lNormal, _lTexOffset, _lColor, _lEmission, _lUnlit, _lTexBlend, _lAmbient, _lSunDir, _lSunColor,
        _lCamPos, _lFog, _lLightTiles, _lTileOrigin, _lTileSize, _lLightPos, _lLightColor, _lLightDir, _lTex0, _lTex1;
    int _sInvViewProj, _sZenith, _sHorizon, _sGround, _sSunDir, _sSunColor;
    int _oMode, _oColor, _oAmount, _oAspect;
    uint _fsVao, _fsVbo;
    RenderTexture2D _rt;
    int _rtW, _rtH;
    GpuMesh? _blobQuad;
    readonly ETexture _blobTexture = new ETexture("blob-shadow", 32, 32).Fill((u, v) =>
    {
        // A rounded rectangle, dark to near its edges: the footprint of a box-shaped vehicle.
        float x = MathF.Max(0, MathF.Abs(u - 0.5f) * 2f - 0.7f), y = MathF.Max(0, MathF.Abs(v - 0.5f) * 2f - 0.7f);
        float d = MathUtil.Clamp01(MathF.Sqrt(x * x + y * y) / 0.3f);
        return new EColor(1, 1, 1, 1f - d * d * (3f - 2f * d));
    });

    readonly TextureCache _textures = new();
    readonly Dictionary<EMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<EMesh> _meshSweep = new();
    readonly StaticBatcher _batcher = new();
    readonly UploadScratch _scratch = new();
    readonly LightTiles _tiles = new();

    // What the scene holds, rescanned when its object list changes and every so often.
    Scene? _scene;
    int _scannedCount = -1;
    long _frame, _lastScan;
    readonly List<RenderEntry> _entries = new();
    readonly Dictionary<MeshDrawer, RenderEntry> _entryOf = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<MeshDrawer> _seen = new(ReferenceEqualityComparer.Instance);
    readonly List<Light> _lights = new();
    readonly List<ECamera> _cameras = new();
    readonly List<PhysicsBody> _bodies = new();

    // Per-frame scratch, kept to avoid garbage.
    readonly List<ECamera> _order = new();
    float[] _opaqueKeys = new float[256];
    double[] _transKeys = new double[256];
    int[] _opaque = new int[256], _trans = new int[256];
    int _nOpaque, _nTrans;
    readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights], _lightColor = new Vector4[Shaders.MaxLights], _lightDir = new Vector4[Shaders.MaxLights];
    readonly Light?[] _pick = new Light?[Shaders.MaxLights];
    readonly float[] _pickScore = new float[Shaders.MaxLights];
    Behaviour[] _postRender = new Behaviour[8];
    readonly List<(Matrix4x4 world, float alpha)> _blobs = new();
    readonly HashSet<string> _unknownPasses = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    Runtime? _runtime;

    // Uniform state already on the GPU for the lit shader, so unchanged values are not sent again.
    EMaterial? _boundMaterial;
    int _boundMaterialVersion;
    bool _boundIdentity, _boundBaked;
    uint _boundTex0 = uint.MaxValue, _boundTex1 = uint.MaxValue;
    int _cullFace = Gl.CullBack;

    const int KindRenderer = 0, KindBatch = 1, KindBlob = 2;

    // ---------------------------------------------------------------------------------------------

    void Init()
    {
        _initialised = true;
        GpuName = GpuInfo.RendererName();
        SoftwareRenderer = GpuInfo.IsSoftware(GpuName);
        _lit = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _overlay = RL.LoadShaderFromMemory(Shaders.OverlayVertex, Shaders.OverlayFragment);
        uint def = Rlgl.GetShaderIdDefault();
        if (_lit.Id == 0 || _lit.Id == def || _sky.Id == 0 || _sky.Id == def || _overlay.Id == 0 || _overlay.Id == def)
        {
            _failed = true;
            Report("renderer: the lighting shaders did not compile (OpenGL 3.3 needed); the 3D view stays black");
            return;
        }
        int L(Shader s, string n) => RL.GetShaderLocation(s, n);
        _lViewProj = L(_lit, "uViewProj"); _lModel = L(_lit, "uModel"); _lNormal = L(_lit, "uNormalMat"); _lTexOffset = L(_lit, "uTexOffset");
        _lColor = L(_lit, "uColor"); _lEmission = L(_lit, "uEmission"); _lUnlit = L(_lit, "uUnlit"); _lTexBlend = L(_lit, "uTexBlend");
        _lAmbient = L(_lit, "uAmbient"); _lSunDir = L(_lit, "uSunDir"); _lSunColor = L(_lit, "uSunColor"); _lCamPos = L(_lit, "uCamPos");
        _lFog = L(_lit, "uFog"); _lLightTiles = L(_lit, "uLightTiles"); _lTileOrigin = L(_lit, "uTileOrigin"); _lTileSize = L(_lit, "uTileSize"); _lLightPos = L(_lit, "uLightPos"); _lLightColor = L(_lit, "uLightColor");
        _lLightDir = L(_lit, "uLightDir"); _lTex0 = L(_lit, "texture0"); _lTex1 = L(_lit, "texture1");
        _sInvViewProj = L(_sky, "uInvViewProj"); _sZenith = L(_sky, "uZenith"); _sHorizon = L(_sky, "uHorizon"); _sGround = L(_sky, "uGround");
        _sSunDir = L(_sky, "uSunDir"); _sSunColor = L(_sky, "uSunColor");
        _oMode = L(_overlay, "uMode"); _oColor = L(_overlay, "uColor"); _oAmount = L(_overlay, "uAmount"); _oAspect = L(_overlay, "uAspect");
        Rlgl.EnableShader(_lit.Id);
        Gl.Int1(_lTex0, 0); Gl.Int1(_lTex1, 1); Gl.Int1(_lLightTiles, 2);
        Gl.Float1(_lTileSize, LightTiles.TileSize);
        Rlgl.DisableShader();
        MakeFullscreenTriangle();
        _blobQuad = GpuMesh.FromEngine(MeshFactory.Plane(1, 1), _scratch);
    }

    unsafe void MakeFullscreenTriangle()
    {
        float* v = stackalloc float[] { -1, -1, 0, 3, -1, 0, -1, 3, 0 };
        _fsVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_fsVao);
        _fsVbo = Rlgl.LoadVertexBuffer(v, 9 * sizeof(float), false);
        Rlgl.SetVertexAttribute(Gl.AttribPosition, 3, Gl.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(Gl.AttribPosition);
        Rlgl.DisableVertexArray();
    }

    void Report(string text)
    {
        if (!_reported.Add(text)) return;
        if (_runtime != null) _runtime.Log.Error(text);
        else Console.Error.WriteLine(text);
    }

    // ---------------------------------------------------------------------------------------------

    /// <summary>Draws every active camera of the runtime's scene. Call between BeginDrawing and the UI.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        _runtime = runtime;
        DrawCalls = 0; ObjectsDrawn = 0; TrianglesDrawn = 0;
        Uploads = _textures.Uploads + _meshUploads;
        _textures.Uploads = 0; _meshUploads = 0;
        if (width <= 0 || height <= 0) return;
        _frame++;
        Rlgl.DrawRenderBatchActive();
        bool textureMode = false;
        try
        {
            if (!_initialised) Init();
            var scene = runtime.ActiveScene;
            if (scene == null)
            {
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
                return;
            }
            Prepare(scene);
            CollectCameras();
            var profile = Profile.For(QualityPresets.Current);
            float scale = Math.Clamp(QualityPresets.renderScale, 0.25f, 1f);
            if (float.IsNaN(scale)) scale = 1f;
            scale = MathF.Min(scale, profile.maxScale);
            int tw = width, th = height;
            // On a software rasteriser a multisampled window costs several times a plain one: draw the
            // scene into a single-sampled target and only copy it in.
            bool viaTarget = scale < 0.999f || (SoftwareRenderer && RL.IsWindowState(ConfigFlags.Msaa4xHint));
            if (viaTarget)
            {
                tw = Math.Max(1, (int)MathF.Round(width * scale));
                th = Math.Max(1, (int)MathF.Round(height * scale));
                EnsureTarget(tw, th);
                RL.BeginTextureMode(_rt);
                textureMode = true;
            }
            RenderSize = (tw, th);
            if (_order.Count == 0 || !CoversAll(_order[0]))
            {
                Rlgl.Viewport(0, 0, tw, th);
                Rlgl.DisableScissorTest();
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
            }
            if (!_failed)
                foreach (var cam in _order) DrawCamera(cam, tw, th, profile);
            RestoreState(tw, th);
            if (textureMode)
            {
                RL.EndTextureMode();
                textureMode = false;
                // The render texture is upside down in window terms: flip it while scaling up.
                // Raylib's 2D coordinates are in screen units (smaller than pixels on a high-density display).
                RL.DrawTexturePro(_rt.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0, Raylib_cs.Color.White);
                Rlgl.DrawRenderBatchActive();
                DrawCalls++;
            }
            if (_frame % 300 == 0) SweepCaches();
        }
        catch (Exception e)
        {
            Report($"renderer: {e.GetType().Name}: {e.Message}");
            RestoreState(width, height);
            if (textureMode) RL.EndTextureMode();
        }
    }

    static bool CoversAll(ECamera c) => c.viewport.x <= 0 && c.viewport.y <= 0 && c.viewport.xMax >= 1 && c.viewport.yMax >= 1;

    void EnsureTarget(int w, int h)
    {
        if (_rt.Id != 0 && _rtW == w && _rtH == h) return;
        if (_rt.Id != 0) RL.UnloadRenderTexture(_rt);
        _rt = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(_rt.Texture, TextureFilter.Bilinear);
        _rtW = w; _rtH = h;
    }

    void RestoreState(int w, int h)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(2); Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(Gl.CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, w, h);
        _boundMaterial = null; _boundTex0 = _boundTex1 = uint.MaxValue; _boundIdentity = false; _cullFace = Gl.CullBack;
    }

    // ---- the scene's contents ---------------------------------------------------------------

    void Prepare(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _entries.Clear(); _entryOf.Clear(); _batcher.Clear();
            _scannedCount = -1;
        }
        var objs = scene.allObjects;
        if (objs.Count != _scannedCount || _frame - _lastScan >= 30) Scan(scene);
        _batcher.Update(_scratch);
    }

    void Scan(Scene scene)
    {
        _lastScan = _frame;
        var objs = scene.allObjects;
        _scannedCount = objs.Count;
        _lights.Clear(); _cameras.Clear(); _bodies.Clear(); _seen.Clear();
        for (int i = 0; i < objs.Count; i++)
        {
            var go = objs[i];
            if (go.IsDestroyed) continue;
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
            {
                switch (comps[k])
                {
                    case { _removed: true }: break;
                    case MeshDrawer mr:
                        _seen.Add(mr);
                        if (!_entryOf.TryGetValue(mr, out var e))
                        {
                            e = new RenderEntry { renderer = mr };
                            _entryOf[mr] = e;
                            _entries.Add(e);
                        }
                        if (mr.isStatic && e.member == null) e.member = _batcher.Track(mr);
                        break;
                    case Light l: _lights.Add(l); break;
                    case ECamera c: _cameras.Add(c); break;
                    case PhysicsBody rb: _bodies.Add(rb); break;
                }
            }
        }
        // Forget renderers that left the scene.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_seen.Contains(_entries[i].renderer)) continue;
            _entryOf.Remove(_entries[i].renderer);
            _entries[i] = _entries[^1];
            _entries.RemoveAt(_entries.Count - 1);
        }
        _batcher.Prune();
    }

    void CollectCameras()
    {
        _order.Clear();
        foreach (var c in _cameras)
        {
            if (c._removed || !c.IsEnabledAndShown || c.sceneObject.IsDestroyed) continue;
            // Insertion by depth keeps equal depths in scene order.
            int at = _order.Count;
            while (at > 0 && _order[at - 1].drawOrder > c.drawOrder) at--;
            _order.Insert(at, c);
        }
    }

    GpuMesh? GpuFor(EMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var m)) { m = new MeshEntry { version = int.MinValue }; _meshes[mesh] = m; }
        m.lastUsed = _frame;
        if (m.gpu == null || m.version != mesh.version)
        {
            m.gpu?.Dispose();
            m.gpu = GpuMesh.FromEngine(mesh, _scratch);
            _meshUploads++;
            m.version = mesh.version;
        }
        return m.gpu;
    }

    void SweepCaches()
    {
        _textures.Sweep(_frame, 600);
        _meshSweep.Clear();
        foreach (var (mesh, m) in _meshes) if (_frame - m.lastUsed > 600) _meshSweep.Add(mesh);
        foreach (var mesh in _meshSweep) { _meshes[mesh].gpu?.Dispose(); _meshes.Remove(mesh); }
    }

    // ---- one camera ---------------------------------------------------------------------------

    static Matrix4x4 Projection(float fovDeg, float aspect, float near, float far)
    {
        // Left-handed view space (z forward) into OpenGL clip space (-w..w depth).
        float f = 1f / MathF.Tan(fovDeg * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    void DrawCamera(ECamera cam, int tw, int th, Profile profile)
    {
        var vp = cam.viewport;
        int x0 = Math.Clamp((int)MathF.Round(vp.x * tw), 0, tw), x1 = Math.Clamp((int)MathF.Round(vp.xMax * tw), 0, tw);
        int y0 = Math.Clamp((int)MathF.Round(vp.y * th), 0, th), y1 = Math.Clamp((int)MathF.Round(vp.yMax * th), 0, th);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        int glY = th - y1;
        cam.aspect = (float)w / h;

        var t = cam.transform;
        var pos = t.position;
        var rot = t.rotation;
        var view = Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        float near = MathF.Max(0.01f, cam.nearClip);
        float far = MathF.Max(near + 0.1f, cam.farClip);
        var proj = Projection(Math.Clamp(cam.fieldOfView, 1f, 179f), cam.aspect, near, far);
        var viewProj = view * proj;
        var frustum = Frustum.From(viewProj);
        float maxDist = MathF.Min(far, profile.drawDistance);
        var sky = SkyFor(cam, profile);

        Rlgl.Viewport(x0, glY, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, glY, w, h);
        Rlgl.EnableDepthMask();
        var clear = cam.clearWithSky ? sky.horizon : new Vector3(cam.backgroundColor.r, cam.backgroundColor.g, cam.backgroundColor.b);
        bool depthOnly = !cam.clearWithSky && cam.backgroundColor.a <= 0f;
        // A see-through background keeps what earlier cameras drew (an overlay camera); only depth is cleared.
        if (depthOnly) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearColor(B(clear.X), B(clear.Y), B(clear.Z), 255);
        Rlgl.ClearScreenBuffers();
        if (depthOnly) Rlgl.ColorMask(true, true, true, true);

        // Per-camera lighting.
        Rlgl.EnableShader(_lit.Id);
        Gl.Matrix(_lViewProj, viewProj);
        Gl.Vec3(_lAmbient, sky.ambient);
        Gl.Vec3(_lSunDir, sky.sunDir);
        Gl.Vec3(_lSunColor, sky.sunColor);
        Gl.Vec3(_lCamPos, pos);
        float fogDensity = 0;
        if (SceneLighting.fog)
        {
            fogDensity = MathF.Max(0, SceneLighting.fogDensity);
            // A short draw distance hides in thicker haze.
            if (float.IsFinite(profile.drawDistance) && profile.drawDistance < far) fogDensity = MathF.Max(fogDensity, 1.6f / profile.drawDistance);
        }
        Gl.Vec4(_lFog, new Vector4(sky.fog, fogDensity));
        int nLights = PickLights(pos, frustum, maxDist, profile.lights);
        _tiles.Build(viewProj, near, w, h, _lightPos.AsSpan(0, nLights));
        Rlgl.ActiveTextureSlot(2); Rlgl.EnableTexture(_tiles.Texture); Rlgl.ActiveTextureSlot(0);
        Gl.Vec2(_lTileOrigin, new Vector2(x0, glY));
        Gl.Vec4Array(_lLightPos, _lightPos, nLights);
        Gl.Vec4Array(_lLightColor, _lightColor, nLights);
        Gl.Vec4Array(_lLightDir, _lightDir, nLights);
        _boundMaterial = null; _boundIdentity = false; _boundTex0 = _boundTex1 = uint.MaxValue;

        Collect(pos, frustum, maxDist);

        // Opaque, nearest first so hidden pixels are rejected by depth before they are shaded.
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Array.Sort(_opaqueKeys, _opaque, 0, _nOpaque);
        for (int i = 0; i < _nOpaque; i++) DrawItem(_opaque[i]);

        // Sky behind everything: only the pixels nothing covered.
        if (cam.clearWithSky)
        {
            Rlgl.DisableDepthMask();
            Rlgl.EnableShader(_sky.Id);
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot)) * proj, out var inv);
            Gl.Matrix(_sInvViewProj, inv);
            Gl.Vec3(_sZenith, sky.zenith); Gl.Vec3(_sHorizon, sky.horizon); Gl.Vec3(_sGround, sky.ground);
            Gl.Vec3(_sSunDir, sky.sunDir); Gl.Vec3(_sSunColor, sky.sunColor);
            DrawFullscreen();
            Rlgl.EnableShader(_lit.Id);
        }

        // Transparent, furthest first, over the sky, without writing depth.
        if (_nTrans > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Array.Sort(_transKeys, _trans, 0, _nTrans);
            for (int i = _nTrans - 1; i >= 0; i--) DrawItem(_trans[i]);
        }
        DrawRain(pos, sky.brightness);
        SetCull(Gl.CullBack);

        ImageEffects(cam, w, h);
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
        PostRender(cam);
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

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

    static Vector3 ToV3(EColor c) => new(c.r, c.g, c.b);
    static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Normalize(fallback);

    int PickLights(Vector3 camPos, in Frustum frustum, float maxDist, int max)
    {
        max = Math.Min(max, Shaders.MaxLights);
        int n = 0;
        foreach (var l in _lights)
        {
            if (l.type == LightType.Directional || l._removed || !l.IsEnabledAndShown) continue;
            if (l.range <= 0 || l.intensity <= 0 || (l.color.r <= 0 && l.color.g <= 0 && l.color.b <= 0)) continue;
            var p = l.transform.position;
            var ext = new Vector3(l.range);
            if (!frustum.Intersects(p - ext, p + ext)) continue;
            float score = Vector3.Distance(camPos, p) - l.range;
            if (score > maxDist) continue;
            // Keep the nearest few, in order.
            int at = n;
            while (at > 0 && _pickScore[at - 1] > score) at--;
            if (at >= max) continue;
            for (int k = Math.Min(n, max - 1); k > at; k--) { _pick[k] = _pick[k - 1]; _pickScore[k] = _pickScore[k - 1]; }
            _pick[at] = l; _pickScore[at] = score;
            if (n < max) n++;
        }
        for (int i = 0; i < n; i++)
        {
            var l = _pick[i]!;
            var p = l.transform.position;
            _lightPos[i] = new Vector4(p, l.range);
            float inner = 0, outer = -2;
            if (l.type == LightType.Spot)
            {
                float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
                outer = MathF.Cos(half);
                inner = MathF.Cos(half * 0.7f);
            }
            _lightColor[i] = new Vector4(ToV3(l.color) * l.intensity, inner);
            _lightDir[i] = new Vector4(SafeNormal(l.transform.forward, Vector3.UnitZ), outer);
            _pick[i] = null;
        }
        return n;
    }

    static bool IsTransparent(EMaterial? m) => m != null && (m.transparent || m.color.a < 0.999f || m.drawOrder >= 3000);

    void Collect(Vector3 camPos, in Frustum frustum, float maxDist)
    {
        _nOpaque = _nTrans = 0;
        BeginDynamic();
        var batches = _batcher.batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.gpu == null || b.gpu.chunks.Count == 0) continue;
            float d = Bounds.Distance(camPos, b.min, b.max);
            if (d > maxDist || !frustum.Intersects(b.min, b.max)) continue;
            Add(KindBatch, i, b.material, camPos, (b.min + b.max) * 0.5f);
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var r = e.renderer;
            if (e.member is { included: true }) continue;
            var go = r._gameObject;
            if (go == null || go.IsDestroyed || r._removed || !r.enabled || !go.IsShown || r.mesh == null) continue;
            var mesh = r.mesh;
            if (!ReferenceEquals(mesh, e.mesh) || mesh.version != e.meshVersion || r.transform.version != e.transformVersion)
            {
                e.gpu = GpuFor(mesh);
                e.mesh = mesh; e.meshVersion = mesh.version; e.transformVersion = r.transform.version;
                e.world = r.transform.localToWorld;
                e.normal = MeshFactory.NormalMatrix(e.world);
                e.mirrored = MeshFactory.Mirrors(e.world);
                Bounds.Transform(e.gpu!.boundsMin, e.gpu.boundsMax, e.world, out e.min, out e.max);
            }
            else e.gpu = GpuFor(mesh);
            if (e.gpu == null || e.gpu.chunks.Count == 0) continue;
            float d = Bounds.Distance(camPos, e.min, e.max);
            float limit = r.drawDistance > 0 ? MathF.Min(maxDist, r.drawDistance) : maxDist;
            if (d > limit || !frustum.Intersects(e.min, e.max)) continue;
            if (OfferDynamic(i, e, Vector3.Distance(camPos, (e.min + e.max) * 0.5f))) continue;
            Add(KindRenderer, i, r.material, camPos, (e.min + e.max) * 0.5f);
        }
        FinishDynamic(camPos);
        CollectBlobs(camPos, frustum, maxDist);
    }

    void Add(int kind, int index, EMaterial? material, Vector3 camPos, Vector3 centre)
    {
        int code = (index << 2) | kind;
        if (IsTransparent(material))
        {
            if (_nTrans == _trans.Length) { Array.Resize(ref _trans, _nTrans * 2); Array.Resize(ref _transKeys, _nTrans * 2); }
            // Lower render queues first, then furthest first within a queue (the list is walked from the top).
            int queue = Math.Clamp(material!.drawOrder, 0, 5000);
            _transKeys[_nTrans] = (5000 - queue) * 1e9 + Math.Min(Vector3.DistanceSquared(camPos, centre), 9.9e8);
            _trans[_nTrans++] = code;
        }
        else
        {
            if (_nOpaque == _opaque.Length) { Array.Resize(ref _opaque, _nOpaque * 2); Array.Resize(ref _opaqueKeys, _nOpaque * 2); }
            _opaqueKeys[_nOpaque] = Vector3.Distance(camPos, centre);
            _opaque[_nOpaque++] = code;
        }
    }

    void CollectBlobs(Vector3 camPos, in Frustum frustum, float maxDist)
    {
        _blobs.Clear();
        foreach (var rb in _bodies)
        {
            if (rb._removed || rb.kinematic || rb._gameObject is not { IsShown: true } go || go.IsDestroyed) continue;
            var box = go.Get<BoxCollider>();
            if (box == null) continue;
            var t = rb.transform;
            var size = box.size * t.worldScale;
            var centre = t.ToWorldPoint(box.center);
            if (Vector3.Distance(camPos, centre) > MathF.Min(maxDist, 120f)) continue;
            if (!Physics.CastRay(centre, -Vector3.UnitY, out var hit, MathF.Abs(size.Y) * 0.5f + 6f, rb)) continue;
            float height = centre.Y - MathF.Abs(size.Y) * 0.5f - hit.point.Y;
            float alpha = 0.65f * MathUtil.Clamp01(1f - height / 4f);
            if (alpha <= 0.02f) continue;
            var fwd = t.forward; fwd.Y = 0;
            float yaw = fwd.LengthSquared() > 1e-6f ? MathF.Atan2(fwd.X, fwd.Z) : 0;
            var world = Matrix4x4.CreateScale(MathF.Abs(size.X) + 1.4f, 1, MathF.Abs(size.Z) + 1.4f)
                * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(hit.point + new Vector3(0, 0.04f, 0));
            Bounds.Transform(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), world, out var mn, out var mx);
            if (!frustum.Intersects(mn, mx)) continue;
            _blobs.Add((world, alpha));
            if (_nTrans == _trans.Length) { Array.Resize(ref _trans, _nTrans * 2); Array.Resize(ref _transKeys, _nTrans * 2); }
            // Shadows go under everything else that is see-through.
            _transKeys[_nTrans] = double.MaxValue;
            _trans[_nTrans++] = ((_blobs.Count - 1) << 2) | KindBlob;
        }
    }

    // ---- drawing ------------------------------------------------------------------------------

    void SetCull(int face)
    {
        if (face == _cullFace) return;
        _cullFace = face;
        Rlgl.SetCullFace(face);
    }

    void BindTexture(int slot, uint id)
    {
        if (slot == 0 ? _boundTex0 == id : _boundTex1 == id) return;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
        if (slot == 0) _boundTex0 = id; else _boundTex1 = id;
        if (slot != 0) Rlgl.ActiveTextureSlot(0);
    }

    void BindMaterial(EMaterial? m, bool baked = false)
    {
        if (m != null && ReferenceEquals(m, _boundMaterial) && m.version == _boundMaterialVersion && baked == _boundBaked)
        {
            // Same uniforms; textures may still need binding after another material changed them.
            BindMaterialTextures(m);
            return;
        }
        _boundMaterial = m; _boundMaterialVersion = m?.version ?? 0; _boundBaked = baked;
        if (m == null)
        {
            Gl.Vec4(_lColor, new Vector4(1, 0, 1, 1)); // missing material shows up loudly
            Gl.Vec3(_lEmission, Vector3.Zero);
            Gl.Float1(_lUnlit, 0); Gl.Float1(_lTexBlend, 0); Gl.Vec2(_lTexOffset, Vector2.Zero);
            BindTexture(0, Rlgl.GetTextureIdDefault());
            return;
        }
        // A merged batch carries its members' colours in the vertices.
        Gl.Vec4(_lColor, baked ? Vector4.One : m.color.ToVector4());
        Gl.Vec3(_lEmission, ToV3(m.emission));
        Gl.Float1(_lUnlit, m.shader == "Unlit" ? 1f : 0f);
        Gl.Vec2(_lTexOffset, m.textureOffset);
        Gl.Float1(_lTexBlend, MaterialLook.BlendOf(m));
        BindMaterialTextures(m);
    }

    void BindMaterialTextures(EMaterial m)
    {
        // Both before binding: an upload leaves the active unit with no texture.
        var t0 = m.texture;
        var t1 = m.GetTexture("_MainTexB");
        int uploads = _textures.Uploads;
        uint id0 = t0 != null ? _textures.Get(t0, _frame) : Rlgl.GetTextureIdDefault();
        uint id1 = t1 != null ? _textures.Get(t1, _frame) : 0;
        if (_textures.Uploads != uploads) _boundTex0 = _boundTex1 = uint.MaxValue;
        BindTexture(0, id0);
        if (t1 != null) BindTexture(1, id1);
    }

    void DrawItem(int code)
    {
        int kind = code & 3, index = code >> 2;
        switch (kind)
        {
            case KindBatch:
            {
                var b = _batcher.batches[index];
                BindMaterial(b.material, b.baked);
                if (!_boundIdentity)
                {
                    Gl.Matrix(_lModel, Matrix4x4.Identity);
                    Gl.Matrix(_lNormal, Matrix4x4.Identity);
                    _boundIdentity = true;
                }
                SetCull(Gl.CullBack);
                DrawGpu(b.gpu!);
                ObjectsDrawn += b.drawn;
                break;
            }
            case KindRenderer:
            {
                var e = _entries[index];
                BindMaterial(e.renderer.material);
                Gl.Matrix(_lModel, e.world);
                Gl.Matrix(_lNormal, e.normal);
                _boundIdentity = false;
                // A mirrored object's triangles turn the other way on screen.
                SetCull(e.mirrored ? Gl.CullFront : Gl.CullBack);
                DrawGpu(e.gpu!);
                ObjectsDrawn++;
                break;
            }
            case KindDynamic:
                DrawDynamic(index);
                break;
            case KindBlob:
            {
                var (world, alpha) = _blobs[index];
                _boundMaterial = null;
                Gl.Vec4(_lColor, new Vector4(0, 0, 0, alpha));
                Gl.Vec3(_lEmission, Vector3.Zero);
                Gl.Float1(_lUnlit, 1); Gl.Float1(_lTexBlend, 0); Gl.Vec2(_lTexOffset, Vector2.Zero);
                BindTexture(0, _textures.Get(_blobTexture, _frame));
                Gl.Matrix(_lModel, world);
                Gl.Matrix(_lNormal, Matrix4x4.Identity);
                _boundIdentity = false;
                SetCull(Gl.CullBack);
                DrawGpu(_blobQuad!);
                break;
            }
        }
    }

    unsafe void DrawGpu(GpuMesh g)
    {
        var chunks = g.chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            Rlgl.EnableVertexArray(c.vao);
            Rlgl.DrawVertexArrayElements(0, c.indexCount, null);
            DrawCalls++;
            TrianglesDrawn += c.indexCount / 3;
        }
        Rlgl.DisableVertexArray();
    }

    void DrawFullscreen()
    {
        Rlgl.EnableVertexArray(_fsVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        DrawCalls++;
    }

    // ---- full-screen passes and after-render callbacks -----------------------------------------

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
                    Rlgl.SetBlendFactors(Rlgl.DST_COLOR, Rlgl.ZERO, Rlgl.FUNC_ADD);
                    Rlgl.SetBlendMode(BlendMode.Custom);
                    break;
                case "Vignette":
                    mode = 2;
                    amount = m.HasProperty("_Intensity") ? m.GetFloat("_Intensity") : 0.6f;
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    break;
                default:
                    // Unknown passes leave the picture as it is.
                    if (_unknownPasses.Add(m.shader ?? "")) _runtime?.Log.Warning($"renderer: no full-screen pass named \"{m.shader}\" (material {m.name}); drawn unchanged");
                    continue;
            }
            if (!shaderOn) { Rlgl.EnableShader(_overlay.Id); shaderOn = true; }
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

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.gpu?.Dispose();
        _meshes.Clear();
        _batcher.Dispose();
        _textures.Dispose();
        _tiles.Dispose();
        _blobQuad?.Dispose();
        DisposeDynamic();
        DisposeRain();
        if (_rt.Id != 0) RL.UnloadRenderTexture(_rt);
        _rt = default;
        if (_fsVao != 0) { Rlgl.UnloadVertexArray(_fsVao); Rlgl.UnloadVertexBuffer(_fsVbo); _fsVao = 0; }
        if (_initialised && !_failed)
        {
            RL.UnloadShader(_lit); RL.UnloadShader(_sky); RL.UnloadShader(_overlay);
        }
        _initialised = false;
    }
}
