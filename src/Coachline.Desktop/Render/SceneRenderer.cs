using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using ECamera = Coachline.Engine.Camera;
using EColor = Coachline.Engine.Color;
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
/// The work is split by file: this one runs the frame and each camera; <c>.Contents</c> keeps track of
/// what the scene holds and picks what a camera draws; <c>.Programs</c> the variants of the lighting
/// shader; <c>.Drawing</c> binds materials and issues draws; <c>.Passes</c> the sky, the full-screen
/// passes and after-render callbacks; <c>.Dynamic</c> merges small moving meshes. A new feature goes in
/// a file of its own, called from here with one line; <see cref="_view"/> holds the camera being drawn.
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
    /// <summary>The last <see cref="Draw"/> was the first of a newly loaded scene (its geometry was just uploaded).</summary>
    public bool FirstFrameOfScene { get; private set; }
    /// <summary>The next <see cref="Draw"/> is the first of the runtime's scene (it will send the scene's geometry).</summary>
    public bool IsNewScene(Runtime runtime) => runtime.ActiveScene is { } s && !ReferenceEquals(s, _scene);
    /// <summary>Size of the 3D image of the last frame (smaller than the window when the scaler is on).</summary>
    public (int width, int height) RenderSize { get; private set; }
    /// <summary>
    /// The GPU is handed what is queued after this many triangles of solid geometry, so it draws the
    /// nearest (largest) things while the rest is still being sent. A software rasteriser starts only
    /// when handed work, and on one thread sending and on the others drawing would otherwise take turns.
    /// </summary>
    public int SubmitTriangles = 4000;
    int _sinceSubmit;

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
        int programs = 0;
        foreach (var p in _programs) if (p != null) programs++;
        return FormattableString.Invariant(
            $"{_entries.Count} renderers ({StaticMembers} static in {StaticBatches} batches, {dynamicEntries} drawn one by one or merged per frame), {activeLights} of {lights} lights on, {_order.Count} of {_cameras.Count} cameras drawing, {_meshes.Count} meshes and {_textures.Count} textures on the GPU, {programs} lighting variants, last frame {DrawCalls} draws of {ObjectsDrawn} objects, {TrianglesDrawn} triangles, {Uploads} uploads");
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
        /// <summary>How much the placement stretches the mesh's edges at most.</summary>
        public float scale = 1f;
        public Vector3 min, max;
        public GpuMesh? gpu;
    }

    sealed class MeshEntry { public GpuMesh? gpu; public int version; public long lastUsed; }

    struct SkyLook { public Vector3 zenith, horizon, ground, fog, sunDir, sunColor, ambient; public float brightness; }

    /// <summary>The camera being drawn: what its pixels are and how the world maps onto them.</summary>
    struct CameraView
    {
        public ECamera camera;
        /// <summary>Viewport in pixels of the render target, origin bottom left as OpenGL counts.</summary>
        public int x, y, width, height;
        public Matrix4x4 view, proj, viewProj;
        public Frustum frustum;
        public Vector3 position;
        public float near, far, maxDistance, fogDensity;
        public SkyLook sky;
        /// <summary>Lamps picked for this camera (their uniforms are in _lightPos/_lightColor/_lightDir).</summary>
        public int lamps;
        public uint tileTexture;
    }

    // GPU state.
    bool _initialised, _failed;
    Shader _sky, _overlay;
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
    /// <summary>Lamp tiles, two per camera slot of the frame (alternate frames), so none is rewritten while still read.</summary>
    readonly List<LightTiles> _tiles = new();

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
    CameraView _view;
    float[] _opaqueKeys = new float[256];
    double[] _transKeys = new double[256];
    int[] _opaque = new int[256], _trans = new int[256];
    int _nOpaque, _nTrans;
    readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights], _lightColor = new Vector4[Shaders.MaxLights], _lightDir = new Vector4[Shaders.MaxLights];
    /// <summary>The sphere round what each picked lamp can light: where its tiles and its draws are found.</summary>
    readonly Vector4[] _lightReach = new Vector4[Shaders.MaxLights];
    readonly Light?[] _pick = new Light?[Shaders.MaxLights];
    readonly float[] _pickScore = new float[Shaders.MaxLights];
    Behaviour[] _postRender = new Behaviour[8];
    readonly List<(Matrix4x4 world, float alpha)> _blobs = new();
    readonly HashSet<string> _unknownPasses = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    Runtime? _runtime;

    uint _boundTex0 = uint.MaxValue, _boundTex1 = uint.MaxValue;
    int _cullFace = Gl.CullBack;

    // ---------------------------------------------------------------------------------------------

    void Init()
    {
        _initialised = true;
        GpuName = GpuInfo.RendererName();
        SoftwareRenderer = GpuInfo.IsSoftware(GpuName);
        _sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _overlay = RL.LoadShaderFromMemory(Shaders.OverlayVertex, Shaders.OverlayFragment);
        uint def = Rlgl.GetShaderIdDefault();
        if (!InitPrograms() || _sky.Id == 0 || _sky.Id == def || _overlay.Id == 0 || _overlay.Id == def)
        {
            _failed = true;
            Report("renderer: the lighting shaders did not compile (OpenGL 3.3 needed); the 3D view stays black");
            return;
        }
        int L(Shader s, string n) => RL.GetShaderLocation(s, n);
        _sInvViewProj = L(_sky, "uInvViewProj"); _sZenith = L(_sky, "uZenith"); _sHorizon = L(_sky, "uHorizon"); _sGround = L(_sky, "uGround");
        _sSunDir = L(_sky, "uSunDir"); _sSunColor = L(_sky, "uSunColor");
        _oMode = L(_overlay, "uMode"); _oColor = L(_overlay, "uColor"); _oAmount = L(_overlay, "uAmount"); _oAspect = L(_overlay, "uAspect");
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
                GlProcs.ClearBuffers();
                return;
            }
            Prepare(scene);
            CollectCameras();
            var profile = Profile.For(QualityPresets.Current);
            float scale = Math.Clamp(QualityPresets.renderScale, 0.25f, 1f);
            if (float.IsNaN(scale)) scale = 1f;
            scale = MathF.Min(scale, profile.maxScale);
            if (!_failed) DrawRoundTargets(width, height, profile);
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
                GlProcs.ClearBuffers();
            }
            if (!_failed)
                for (int i = 0; i < _order.Count; i++) if (!_order[i].round) DrawCamera(_order[i], i, tw, th, profile);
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
            if (!_failed) LayRoundCameras(width, height);
            // The 3D image is drawn while the UI is being sent.
            GlProcs.Submit();
            _sinceSubmit = 0;
            if (_frame % 300 == 0) SweepCaches();
            // The scene's batches went up this frame; the buffers they were made in go with the collection after it.
            else if (FirstFrameOfScene) _scratch.Release();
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
        Rlgl.ActiveTextureSlot(WindowMaskSlot); Rlgl.DisableTexture();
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
        ForgetProgram();
        _boundTex0 = _boundTex1 = uint.MaxValue; _cullFace = Gl.CullBack;
    }

    // ---- one camera ---------------------------------------------------------------------------

    internal static Matrix4x4 Projection(float fovDeg, float aspect, float near, float far)
    {
        // Left-handed view space (z forward) into OpenGL clip space (-w..w depth).
        float f = 1f / MathF.Tan(fovDeg * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <param name="slot">The camera's place in this frame's drawing order.</param>
    void DrawCamera(ECamera cam, int slot, int tw, int th, Profile profile)
    {
        var vp = cam.viewport;
        int x0 = Math.Clamp((int)MathF.Round(vp.x * tw), 0, tw), x1 = Math.Clamp((int)MathF.Round(vp.xMax * tw), 0, tw);
        int y0 = Math.Clamp((int)MathF.Round(vp.y * th), 0, th), y1 = Math.Clamp((int)MathF.Round(vp.yMax * th), 0, th);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        int glY = th - y1;
        cam.aspect = (float)w / h;

        var t = cam.transform;
        ref var v = ref _view;
        v.camera = cam;
        v.x = x0; v.y = glY; v.width = w; v.height = h;
        v.position = t.position;
        v.view = Matrix4x4.CreateTranslation(-v.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        v.near = MathF.Max(0.01f, cam.nearClip);
        v.far = MathF.Max(v.near + 0.1f, cam.farClip);
        v.proj = cam.orthographic ? Orthographic(cam.orthographicSize, cam.aspect, v.near, v.far) : Projection(Math.Clamp(cam.fieldOfView, 1f, 179f), cam.aspect, v.near, v.far);
        v.viewProj = v.view * v.proj;
        v.frustum = Frustum.From(v.viewProj);
        v.maxDistance = MathF.Min(v.far, profile.drawDistance);
        v.sky = SkyFor(cam, profile);
        v.fogDensity = 0;
        if (SceneLighting.fog)
        {
            v.fogDensity = MathF.Max(0, SceneLighting.fogDensity);
            // A short draw distance hides in thicker haze.
            if (float.IsFinite(profile.drawDistance) && profile.drawDistance < v.far) v.fogDensity = MathF.Max(v.fogDensity, 1.6f / profile.drawDistance);
        }

        Rlgl.Viewport(x0, glY, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, glY, w, h);
        Rlgl.EnableDepthMask();
        var clear = cam.clearWithSky ? v.sky.horizon : new Vector3(cam.backgroundColor.r, cam.backgroundColor.g, cam.backgroundColor.b);
        bool depthOnly = !cam.clearWithSky && cam.backgroundColor.a <= 0f;
        // A see-through background keeps what earlier cameras drew (an overlay camera); only depth is cleared.
        if (depthOnly) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearColor(B(clear.X), B(clear.Y), B(clear.Z), 255);
        GlProcs.ClearBuffers();
        if (depthOnly) Rlgl.ColorMask(true, true, true, true);

        // Lamps: the nearest few, and which screen tiles each can reach. Without any, no tile is built.
        v.lamps = PickLights(v.position, v.frustum, v.maxDistance, profile.lights);
        v.tileTexture = 0;
        if (v.lamps > 0)
        {
            while (_tiles.Count < 2 * (slot + 1)) _tiles.Add(new LightTiles());
            var tiles = _tiles[2 * slot + (int)(_frame & 1)];
            tiles.Build(v.view, v.proj, v.near, w, h, _lightReach.AsSpan(0, v.lamps));
            v.tileTexture = tiles.Texture;
            Rlgl.ActiveTextureSlot(2); Rlgl.EnableTexture(v.tileTexture); Rlgl.ActiveTextureSlot(0);
        }
        BeginCameraPrograms();

        Collect(v.position, v.frustum, v.maxDistance);

        // Opaque, nearest first so hidden pixels are rejected by depth before they are shaded.
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Array.Sort(_opaqueKeys, _opaque, 0, _nOpaque);
        for (int i = 0; i < _nOpaque; i++)
        {
            _sinceSubmit += DrawItem(_opaque[i]);
            if (_sinceSubmit >= SubmitTriangles) { GlProcs.Submit(); _sinceSubmit = 0; }
        }

        // Sky behind everything: only the pixels nothing covered.
        if (cam.clearWithSky) DrawSky(t.rotation);

        // Transparent, furthest first, over the sky, without writing depth.
        if (_nTrans > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Array.Sort(_transKeys, _trans, 0, _nTrans);
            for (int i = _nTrans - 1; i >= 0; i--) DrawItem(_trans[i]);
        }
        DrawRain(_view.position, _view.sky.brightness);
        SetCull(Gl.CullBack);

        ImageEffects(cam, w, h);
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
        PostRender(cam);
        RedrawImages(cam, x0, glY, w, h);
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static Vector3 ToV3(EColor c) => new(c.r, c.g, c.b);
    static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Normalize(fallback);

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.gpu?.Dispose();
        _meshes.Clear();
        _batcher.Dispose();
        _textures.Dispose();
        foreach (var t in _tiles) t.Dispose();
        _tiles.Clear();
        _blobQuad?.Dispose();
        DisposeDynamic();
        DisposeRain();
        DisposeRedraws();
        DisposeRoundCameras();
        if (_rt.Id != 0) RL.UnloadRenderTexture(_rt);
        _rt = default;
        if (_fsVao != 0) { Rlgl.UnloadVertexArray(_fsVao); Rlgl.UnloadVertexBuffer(_fsVbo); _fsVao = 0; }
        if (_initialised && !_failed)
        {
            RL.UnloadShader(_sky); RL.UnloadShader(_overlay);
        }
        DisposePrograms();
        _initialised = false;
    }
}
