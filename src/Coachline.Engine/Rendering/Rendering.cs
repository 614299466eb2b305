using System.Numerics;

namespace Coachline.Engine;

/// <summary>A picture made in code. The renderer uploads it once and again whenever <see cref="version"/> changes.</summary>
public sealed class Texture
{
    public readonly string name;
    public readonly int width, height;
    public readonly Rgba32[] pixels;
    public bool repeat = true;
    public bool pointFilter;
    public int version { get; private set; }
    public Texture(string name, int width, int height)
    {
        this.name = name; this.width = width; this.height = height;
        pixels = new Rgba32[width * height];
    }
    public void SetPixel(int x, int y, Rgba32 c) => pixels[y * width + x] = c;
    public Rgba32 GetPixel(int x, int y) => pixels[y * width + x];
    /// <summary>Tells the renderer the pixels changed.</summary>
    public void MarkChanged() => version++;

    /// <summary>Fills the texture from a function of (u, v) in 0..1.</summary>
    public Texture Fill(Func<float, float, Color> f)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = Rgba32.From(f((x + 0.5f) / width, (y + 0.5f) / height));
        MarkChanged();
        return this;
    }
}

public readonly record struct Rgba32(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Rgba32 White = new(255, 255, 255);
    public static Rgba32 From(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>How a surface looks: a shader name, a colour, and named properties the effects animate.</summary>
public sealed class Material
{
    public string name;
    public string shader;
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    public int drawOrder = 2000;
    public bool transparent;
    /// <summary>Light it gives off itself (lamps, screens, signals), added after lighting. A change counts in <see cref="version"/>.</summary>
    public Color emission
    {
        get => _emission;
        set { if (_emission == value) return; _emission = value; version++; }
    }
    Color _emission = Color.black;
    /// <summary>Bumped on any change, so the renderer can re-upload uniforms only when needed.</summary>
    public int version { get; private set; }

    public Material(string name, Color color, string shader = "Lit")
    {
        this.name = name; this.shader = shader;
        _colors["_Color"] = color;
    }

    public Material(Material other)
    {
        name = other.name; shader = other.shader;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in other._offsets) _offsets[kv.Key] = kv.Value;
        foreach (var k in other._keywords) _keywords.Add(k);
        drawOrder = other.drawOrder; transparent = other.transparent; emission = other.emission;
    }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? texture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 textureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }

    public bool HasProperty(string n) => _floats.ContainsKey(n) || _colors.ContainsKey(n) || _textures.ContainsKey(n);
    public float GetFloat(string n) => _floats.GetValueOrDefault(n);
    public void SetFloat(string n, float v) { _floats[n] = v; version++; }
    public int GetInt(string n) => (int)GetFloat(n);
    public void SetInt(string n, int v) => SetFloat(n, v);
    public Color GetColor(string n) => _colors.GetValueOrDefault(n, Color.white);
    public void SetColor(string n, Color c) { _colors[n] = c; version++; }
    public Texture? GetTexture(string n) => _textures.GetValueOrDefault(n);
    public void SetTexture(string n, Texture? t) { _textures[n] = t; version++; }
    public Vector2 GetTextureOffset(string n) => _offsets.GetValueOrDefault(n);
    public void SetTextureOffset(string n, Vector2 o) { _offsets[n] = o; version++; }
    public void EnableKeyword(string k) { _keywords.Add(k); version++; }
    public void DisableKeyword(string k) { _keywords.Remove(k); version++; }
    public bool IsKeywordEnabled(string k) => _keywords.Contains(k);
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;
}

/// <summary>Triangles with positions, normals, texture coordinates and vertex colours.</summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector2[] uv = [];
    /// <summary>Vertex colours, a byte a channel (what the GPU is given; a quarter of four floats).</summary>
    public Rgba32[]? colors;
    public int[] triangles = [];
    public int version { get; private set; }

    /// <summary>New arrays were given (a released mesh counts as whole again).</summary>
    public void MarkChanged() { version++; IsReleased = false; }

    /// <summary>
    /// Nothing but the renderer reads this mesh once it is made: when it is on the GPU for good (static
    /// scenery, batched) the renderer may <see cref="Release"/> its arrays, so the scenery is not held twice.
    /// </summary>
    public bool releasable;

    /// <summary>The arrays were let go; only the bounds are left. Giving new arrays and calling <see cref="MarkChanged"/> ends it.</summary>
    public bool IsReleased { get; private set; }
    (Vector3 min, Vector3 max) _releasedBounds;

    /// <summary>Lets the arrays go, keeping the bounds. Only for a <see cref="releasable"/> mesh.</summary>
    public void Release()
    {
        if (IsReleased || !releasable) return;
        _releasedBounds = Bounds();
        vertices = []; normals = []; uv = []; colors = null; triangles = [];
        IsReleased = true;
    }

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (IsReleased) return _releasedBounds;
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var mn = vertices[0]; var mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        return (mn, mx);
    }
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshDrawer : Component
{
    public Mesh? mesh;
    public Material? material;
    public bool enabled = true;
    /// <summary>Never moves after the scene starts: the renderer may merge it with its neighbours.</summary>
    public bool isStatic;
    public bool castShadows = true;
    /// <summary>Beyond this distance from the camera it is not drawn (0: the camera's far plane decides).</summary>
    public float drawDistance;
    public Material sharedMaterial { get => material!; set => material = value; }
}

public enum LightType { Directional, Point, Spot }

public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 60f;
}

/// <summary>A view into the world. The renderer draws every active, enabled camera, lowest draw order first.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    /// <summary>Cameras draw lowest first, so a higher one lies over the others.</summary>
    public float drawOrder;
    /// <summary>Width over height; set by the renderer from the window unless a script fixes it.</summary>
    public float aspect = 16f / 9f;
    public Color backgroundColor = new(0.45f, 0.62f, 0.85f);
    public bool clearWithSky = true;
    /// <summary>Asks the renderer to keep this camera's depth as a texture (for passes that read depth).</summary>
    public bool depthTexture;
    /// <summary>Full-screen passes drawn over this camera's image, in order.</summary>
    public readonly List<Material> screenPasses = new();
    /// <summary>Redraws of this camera's finished image through a material, asked for after it rendered; the renderer carries them out and empties the list.</summary>
    public readonly List<Material> imageRedraws = new();

    /// <summary>From an after-render callback: draw the image this camera just rendered through <paramref name="m"/>, in place.</summary>
    public void DrawImageThrough(Material m) => imageRedraws.Add(m);
    /// <summary>Where on the window it draws, in 0..1 of the window (a picture-in-picture camera uses less).</summary>
    public Rect viewport = new(0, 0, 1, 1);
    /// <summary>Straight lines stay parallel: no perspective, the view <see cref="orthographicSize"/> half as high as it shows (a map).</summary>
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Drawn as a disc filling the square in the middle of its viewport, over the other cameras (a round mini-map).</summary>
    public bool round;

    /// <summary>The camera tagged "ViewCamera" in the running scene: the one the player looks through and listens from.</summary>
    public static Camera? Viewer => Runtime.Current.ActiveScene?.FindByTag("ViewCamera")?.Get<Camera>();
}

/// <summary>Scene-wide look: ambient light, fog, the sky material and the sun.</summary>
public static class SceneLighting
{
    public static Color ambientLight = new(0.45f, 0.48f, 0.55f);
    public static bool fog = true;
    public static Color fogColor = new(0.72f, 0.78f, 0.86f);
    public static float fogDensity = 0.004f;
    /// <summary>The sky's material; its "_Exposure" sets how bright the sky is.</summary>
    public static Material? sky;
    public static Light? sun;
    /// <summary>The share of the windows of materials with a window mask that are lit (0 by day, up to 1); see <see cref="LitWindows"/>.</summary>
    public static float windowsLit;

    public static void Reset()
    {
        ambientLight = new(0.45f, 0.48f, 0.55f);
        fog = true; fogColor = new(0.72f, 0.78f, 0.86f); fogDensity = 0.004f;
        sky = null; sun = null;
        windowsLit = 0;
    }
}

/// <summary>Graphics quality presets 0 (fastest) to 3 (best) and the render-resolution scale.</summary>
public static class QualityPresets
{
    public static readonly string[] names = ["Low", "Medium", "High", "Ultra"];
    static int _level = 2;
    public static int Current => _level;
    public static void Set(int level) => _level = Math.Clamp(level, 0, names.Length - 1);
    /// <summary>Fraction of the window's resolution the 3D image is drawn at (0.25..1).</summary>
    public static float renderScale { get; set; } = 1f;
    public static void Reset() { _level = 2; renderScale = 1f; }
}
