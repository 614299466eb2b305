using System.Numerics;
using System.Runtime.CompilerServices;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// Collects geometry by material for one area (a block, a street) and turns it into one static
/// object per material, so a whole block of buildings costs a handful of objects and draw calls.
/// A batch made with a key keeps its meshes for the rest of the process: the next build of the same
/// area gets them back instead of making them again. Its kits then ignore what is added to them, so
/// the area's code must add the same materials in the same order every time (it does: its randomness
/// is seeded), and nothing may change the meshes after they are made (nothing does; the renderer only
/// reads them). Meshes are not game state: a scene change keeps them, as it keeps the textures.
/// The meshes are <see cref="Mesh.releasable"/>: once the renderer has them on the GPU it lets their
/// arrays go, and a later build of the area then makes them afresh (on the loader's workers, as the
/// first build did); without a renderer (tests) they stay kept.
/// </summary>
public sealed class Batch
{
    static readonly Dictionary<string, (string[] materials, Mesh?[] meshes)> Made = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    readonly Dictionary<Material, MeshKit> _kits = new();
    readonly List<Material> _order = new();
    readonly string? _key;
    readonly (string[] materials, Mesh?[] meshes)? _made;

    public Batch() { }

    /// <summary>A batch whose meshes are kept under <paramref name="key"/> (unique per area) and reused by later builds.</summary>
    public Batch(string key)
    {
        _key = key;
        lock (Gate) if (Kept(key) is { } m) _made = m;
    }

    /// <summary>Whether the meshes of the batch under <paramref name="key"/> are kept from an earlier build.</summary>
    public static bool IsKept(string key) { lock (Gate) return Kept(key) != null; }

    /// <summary>The kept meshes under a key, unless the renderer has let any of them go (then they are forgotten).</summary>
    static (string[] materials, Mesh?[] meshes)? Kept(string key)
    {
        if (!Made.TryGetValue(key, out var m)) return null;
        foreach (var mesh in m.meshes)
            if (mesh is { IsReleased: true }) { Made.Remove(key); return null; }
        return m;
    }

    /// <summary>Forgets every kept mesh (tests compare a fresh build with a reused one).</summary>
    public static void ForgetMade() { lock (Gate) Made.Clear(); }

    public MeshKit this[Material m]
    {
        get
        {
            if (!_kits.TryGetValue(m, out var k)) { _kits[m] = k = _made != null ? MeshKit.Inert() : new MeshKit(); _order.Add(m); }
            return k;
        }
    }

    /// <summary>Makes the objects under <paramref name="parent"/>; static unless told otherwise.</summary>
    public List<SceneObject> Emit(SceneObject parent, string name, bool isStatic = true)
    {
        if (_made is { } made && (made.materials.Length != _order.Count || !made.materials.AsSpan().SequenceEqual(_order.ConvertAll(m => m.name).ToArray())))
            throw new InvalidOperationException($"batch {_key}: materials differ from the first build ({string.Join(", ", made.materials)})");
        var made2 = new List<SceneObject>();
        var meshes = _made?.meshes ?? new Mesh?[_order.Count];
        for (int i = 0; i < _order.Count; i++)
        {
            var m = _order[i];
            var goName = _order.Count == 1 ? name : name + "-" + m.name;
            var mesh = _made != null ? meshes[i] : (_kits[m].IsEmpty ? null : _kits[m].Build(goName));
            if (mesh != null && _made == null) mesh.releasable = true;
            meshes[i] = mesh;
            if (mesh == null) continue;
            var go = new SceneObject(goName, parent);
            var r = go.Add<MeshDrawer>();
            r.mesh = mesh;
            r.material = m;
            r.isStatic = isStatic;
            made2.Add(go);
        }
        if (_key != null && _made == null)
            lock (Gate) Made.TryAdd(_key, (_order.ConvertAll(m => m.name).ToArray(), meshes));
        foreach (var k in _kits.Values) k.Recycle();
        _kits.Clear(); _order.Clear();
        return made2;
    }
}

/// <summary>Street furniture, trees, people and buildings, as mesh pieces added to a batch.</summary>
public static class Props
{
    public static readonly Color Bark = new(0.36f, 0.26f, 0.18f);
    public static readonly Color PoleGrey = new(0.28f, 0.3f, 0.32f);

    static Matrix4x4 At(Vector3 p, float yawDeg = 0, Vector3? scale = null) =>
        MeshFactory.At(p, MathUtil.Euler(0, yawDeg, 0), scale);

    static readonly Lazy<Mesh> Canopy = new(() => MeshFactory.Sphere(1f, 7));
    static readonly Lazy<Mesh> Trunk = new(() => MeshFactory.Cylinder(1f, 1f, 6));
    static readonly Lazy<Mesh> Disc = new(() => MeshFactory.Cylinder(1f, 1f, 16));

    /// <summary>A street tree: trunk and a two-ball crown, sized by <paramref name="scale"/>, in a dark tree pit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tree(MeshKit kit, Vector3 p, float scale, Color leaves, bool pit = true)
    {
        float h = 3.2f * scale;
        kit.Add(Trunk.Value, At(p + new Vector3(0, h / 2, 0), 0, new Vector3(0.16f * scale, h, 0.16f * scale)), Bark);
        kit.Add(Canopy.Value, At(p + new Vector3(0, h + 1.1f * scale, 0), 0, new Vector3(2.0f, 1.8f, 2.0f) * scale), leaves);
        kit.Add(Canopy.Value, At(p + new Vector3(0.5f * scale, h + 2.3f * scale, -0.3f * scale), 0, new Vector3(1.4f, 1.3f, 1.4f) * scale), leaves * 1.12f);
        if (pit) kit.Flat(p.X, p.Z, p.Y + 0.01f, 1.6f, 1.6f, 0, new Color(0.3f, 0.24f, 0.18f));
    }

    /// <summary>The box a <see cref="Tree"/>'s crown fills (centre, size), for what must see past it.</summary>
    public static (Vector3 centre, Vector3 size) TreeCrown(Vector3 p, float scale) =>
        (p + new Vector3(0, 4.7f * scale, 0), new Vector3(3.2f, 3.8f, 3.2f) * scale);

    /// <summary>A conifer: trunk and stacked cones made of squashed balls.</summary>
    public static void Conifer(MeshKit kit, Vector3 p, float scale, Color leaves)
    {
        kit.Add(Trunk.Value, At(p + new Vector3(0, 1f * scale, 0), 0, new Vector3(0.2f * scale, 2f * scale, 0.2f * scale)), Bark);
        for (int i = 0; i < 3; i++)
            kit.Add(Canopy.Value, At(p + new Vector3(0, (2.2f + 1.5f * i) * scale, 0), 0, new Vector3(1.8f - 0.5f * i, 1.3f, 1.8f - 0.5f * i) * scale), leaves * (0.9f + 0.08f * i));
    }

    /// <summary>
    /// A street lamp facing <paramref name="yawDeg"/> (its arm reaches that way). Returns where the
    /// light sits, for the light object the caller adds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 LampPost(MeshKit poles, MeshKit heads, Vector3 p, float yawDeg)
    {
        const float h = 7.5f;
        poles.Add(Trunk.Value, At(p + new Vector3(0, h / 2, 0), 0, new Vector3(0.11f, h, 0.11f)), PoleGrey);
        poles.Add(Trunk.Value, At(p + new Vector3(0, 0.4f, 0), 0, new Vector3(0.2f, 0.8f, 0.2f)), PoleGrey * 0.8f);
        var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, yawDeg, 0));
        poles.Box(p + new Vector3(0, h - 0.1f, 0) + dir * 0.9f, new Vector3(0.12f, 0.12f, 1.9f), PoleGrey, 0, yawDeg);
        var head = p + new Vector3(0, h - 0.25f, 0) + dir * 1.75f;
        poles.Box(head + new Vector3(0, 0.12f, 0), new Vector3(0.5f, 0.16f, 0.9f), PoleGrey * 0.9f, 0, yawDeg);
        heads.Box(head - new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.08f, 0.8f), Color.white, 0, yawDeg);
        return head - new Vector3(0, 0.3f, 0);
    }

    /// <summary>The box round a <see cref="LampPost"/>'s arm and head (centre, size; turned by the lamp's yaw).</summary>
    public static (Vector3 centre, Vector3 size) LampTop(Vector3 p, float yawDeg) =>
        (p + new Vector3(0, 7.35f, 0) + Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, yawDeg, 0)) * 1.1f, new Vector3(0.6f, 0.5f, 2.4f));

    /// <summary>The awning over a shop front centred at <paramref name="front"/> (centre, size; turned by the building's yaw).</summary>
    public static (Vector3 centre, Vector3 size) Awning(Vector3 front, float yawDeg, BuildingSpec b) =>
        (front + Vector3.Transform(new Vector3(0, AwningHeight, 0.7f), MathUtil.Euler(0, yawDeg, 0)), new Vector3(b.Width - 0.6f, 0.4f, 1.5f));

    const float AwningHeight = 4.2f - 0.9f;

    /// <summary>Adds the light of a lamp: off by day; the night scene switches them on.</summary>
    public static Light LampLight(SceneObject parent, Vector3 at, bool lit)
    {
        var go = new SceneObject("LampLight", parent);
        go.transform.position = at;
        var l = go.Add<Light>();
        l.type = LightType.Point;
        l.color = new Color(1f, 0.85f, 0.62f);
        l.range = 18f;
        l.intensity = 1.3f;
        l.enabled = lit;
        return l;
    }

    public static void Bench(MeshKit kit, Vector3 p, float yawDeg)
    {
        var q = MathUtil.Euler(0, yawDeg, 0);
        Vector3 L(float x, float y, float z) => p + Vector3.Transform(new Vector3(x, y, z), q);
        var wood = new Color(0.55f, 0.36f, 0.2f);
        var iron = new Color(0.2f, 0.22f, 0.24f);
        kit.Box(L(0, 0.45f, 0), new Vector3(1.8f, 0.06f, 0.45f), wood, 0, yawDeg);
        kit.Box(L(0, 0.75f, -0.22f), new Vector3(1.8f, 0.35f, 0.05f), wood, 0, yawDeg);
        kit.Box(L(-0.8f, 0.22f, 0), new Vector3(0.06f, 0.45f, 0.45f), iron, 0, yawDeg);
        kit.Box(L(0.8f, 0.22f, 0), new Vector3(0.06f, 0.45f, 0.45f), iron, 0, yawDeg);
    }

    public static void Bin(MeshKit kit, Vector3 p)
    {
        kit.Add(Trunk.Value, At(p + new Vector3(0, 0.45f, 0), 0, new Vector3(0.28f, 0.9f, 0.28f)), new Color(0.2f, 0.38f, 0.25f));
        kit.Add(Trunk.Value, At(p + new Vector3(0, 0.92f, 0), 0, new Vector3(0.31f, 0.06f, 0.31f)), new Color(0.15f, 0.15f, 0.15f));
    }

    public static void Bollard(MeshKit kit, Vector3 p) =>
        kit.Add(Trunk.Value, At(p + new Vector3(0, 0.45f, 0), 0, new Vector3(0.1f, 0.9f, 0.1f)), new Color(0.25f, 0.25f, 0.27f));

    public static void Planter(MeshKit kit, Vector3 p, Color flowers)
    {
        kit.Box(p + new Vector3(0, 0.3f, 0), new Vector3(1.6f, 0.6f, 1.6f), new Color(0.6f, 0.58f, 0.55f));
        kit.Add(Canopy.Value, At(p + new Vector3(0, 0.75f, 0), 0, new Vector3(0.75f, 0.35f, 0.75f)), flowers);
    }

    public static void Kiosk(MeshKit kit, Vector3 p, float yawDeg, Color col)
    {
        var q = MathUtil.Euler(0, yawDeg, 0);
        Vector3 L(float x, float y, float z) => p + Vector3.Transform(new Vector3(x, y, z), q);
        kit.Box(L(0, 1.2f, 0), new Vector3(2.6f, 2.4f, 2.0f), col, 0, yawDeg);
        kit.Box(L(0, 2.55f, 0), new Vector3(3.2f, 0.25f, 2.6f), col * 0.7f, 0, yawDeg);
        kit.Box(L(0, 1.4f, 1.01f), new Vector3(1.8f, 0.9f, 0.04f), new Color(0.25f, 0.35f, 0.45f), 0, yawDeg);
        kit.Box(L(0, 2.05f, 1.33f), new Vector3(3.0f, 0.1f, 0.6f), new Color(0.9f, 0.9f, 0.9f), 0, yawDeg);
    }

    /// <summary>A round fountain with a basin, water and a column, <paramref name="r"/> metres across the basin.</summary>
    public static void Fountain(MeshKit stone, MeshKit water, Vector3 p, float r)
    {
        var s = new Color(0.8f, 0.78f, 0.74f);
        stone.Add(Disc.Value, At(p + new Vector3(0, 0.35f, 0), 0, new Vector3(r, 0.7f, r)), s);
        water.Add(Disc.Value, At(p + new Vector3(0, 0.72f, 0), 0, new Vector3(r - 0.35f, 0.02f, r - 0.35f)), Color.white);
        stone.Add(Disc.Value, At(p + new Vector3(0, 1.4f, 0), 0, new Vector3(0.45f, 2.8f, 0.45f)), s);
        stone.Add(Disc.Value, At(p + new Vector3(0, 2.2f, 0), 0, new Vector3(1.6f, 0.25f, 1.6f)), s);
        water.Add(Canopy.Value, At(p + new Vector3(0, 3.0f, 0), 0, new Vector3(0.5f, 0.9f, 0.5f)), Color.white);
    }

    /// <summary>A statue on a plinth.</summary>
    public static void Statue(MeshKit kit, Vector3 p, float yawDeg)
    {
        var bronze = new Color(0.35f, 0.45f, 0.38f);
        kit.Box(p + new Vector3(0, 1f, 0), new Vector3(2.2f, 2f, 2.2f), new Color(0.75f, 0.73f, 0.7f), 0, yawDeg);
        Person(kit, p + new Vector3(0, 2f, 0), yawDeg, bronze, bronze, bronze, bronze, 1.5f);
    }

    /// <summary>A standing person, feet at <paramref name="p"/>, facing <paramref name="yawDeg"/>.</summary>
    public static void Person(MeshKit kit, Vector3 p, float yawDeg, Color shirt, Color trousers, Color skin, Color hair, float scale = 1f)
    {
        var q = MathUtil.Euler(0, yawDeg, 0);
        Vector3 L(float x, float y, float z) => p + Vector3.Transform(new Vector3(x, y, z) * scale, q);
        kit.Box(L(-0.11f, 0.45f, 0), new Vector3(0.16f, 0.9f, 0.2f) * scale, trousers, 0, yawDeg);
        kit.Box(L(0.11f, 0.45f, 0), new Vector3(0.16f, 0.9f, 0.2f) * scale, trousers, 0, yawDeg);
        kit.Box(L(0, 1.2f, 0), new Vector3(0.46f, 0.62f, 0.26f) * scale, shirt, 0, yawDeg);
        kit.Box(L(-0.29f, 1.18f, 0), new Vector3(0.1f, 0.58f, 0.12f) * scale, shirt * 0.9f, 0, yawDeg);
        kit.Box(L(0.29f, 1.18f, 0), new Vector3(0.1f, 0.58f, 0.12f) * scale, shirt * 0.9f, 0, yawDeg);
        kit.Add(Canopy.Value, At(L(0, 1.65f, 0), yawDeg, new Vector3(0.14f, 0.16f, 0.15f) * scale), skin);
        kit.Add(Canopy.Value, At(L(0, 1.72f, -0.02f), yawDeg, new Vector3(0.15f, 0.1f, 0.15f) * scale), hair);
    }

    static readonly Color[] Shirts =
    [
        new(0.8f, 0.2f, 0.2f), new(0.2f, 0.4f, 0.8f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.65f, 0.35f),
        new(0.9f, 0.9f, 0.9f), new(0.55f, 0.3f, 0.65f), new(0.95f, 0.5f, 0.2f), new(0.2f, 0.6f, 0.7f),
    ];
    static readonly Color[] Trousers = [new(0.15f, 0.18f, 0.3f), new(0.25f, 0.25f, 0.25f), new(0.45f, 0.35f, 0.25f), new(0.1f, 0.1f, 0.12f)];
    static readonly Color[] Skins = [new(0.95f, 0.8f, 0.68f), new(0.8f, 0.6f, 0.45f), new(0.55f, 0.38f, 0.26f), new(0.9f, 0.72f, 0.58f)];
    static readonly Color[] Hairs = [new(0.15f, 0.1f, 0.06f), new(0.4f, 0.28f, 0.15f), new(0.85f, 0.7f, 0.4f), new(0.1f, 0.1f, 0.1f), new(0.6f, 0.6f, 0.6f)];

    /// <summary>A person mesh of its own, dressed by <paramref name="look"/> (any number; the same number gives the same clothes).</summary>
    /// <remarks>Made once per look and shared: nothing changes a person's mesh once made.</remarks>
    public static Mesh PersonMesh(int look)
    {
        int l = Math.Abs(look);
        lock (People)
        {
            if (People.TryGetValue(l, out var made)) return made;
            var kit = new MeshKit();
            Person(kit, Vector3.Zero, 0, Shirts[l % Shirts.Length], Trousers[(l / 3) % Trousers.Length], Skins[(l / 2) % Skins.Length], Hairs[(l / 5) % Hairs.Length]);
            return People[l] = kit.Build("person");
        }
    }

    static readonly Dictionary<int, Mesh> People = new();

    // ---- buildings ---------------------------------------------------------------------------

    /// <summary>How one building looks; its front faces local +Z.</summary>
    public sealed record BuildingSpec(
        float Width, float Depth, int Floors, Textures.Facade Facade, Color Tint,
        bool Shop, Color ShopTint, Color AwningColor, bool Gable, int Seed);

    /// <summary>
    /// Adds a building whose front is centred at <paramref name="front"/> (at ground level) and faces
    /// <paramref name="yawDeg"/>: shop floor, storeys with windows, cornice, roof and rooftop plant.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Building(Batch batch, Looks looks, Vector3 front, float yawDeg, BuildingSpec b)
    {
        var q = MathUtil.Euler(0, yawDeg, 0);
        Vector3 L(float x, float y, float z) => front + Vector3.Transform(new Vector3(x, y, z), q);
        var facade = batch[looks.Facade(b.Facade)];
        var plain = batch[looks.Plain];
        const float groundH = 4.2f;
        float storey = Textures.FacadeTile;
        float top = groundH + b.Floors * storey;
        var rng = new Random(b.Seed);
        var trim = Color.Lerp(b.Tint, Color.white, 0.55f);
        // Whole tiles apart, so each building's windows light up in a pattern of their own at dusk.
        var windowBays = new Vector2(1 + (b.Seed & 63), 1 + ((b.Seed >> 6) & 63));

        if (b.Shop)
        {
            var shop = batch[looks.Shop];
            shop.Box(L(0, groundH / 2, -b.Depth / 2 + 0.15f), new Vector3(b.Width, groundH, b.Depth - 0.3f), b.ShopTint, 1f / 4.2f, yawDeg, top: false, uvOrigin: windowBays);
            // Awning over the windows and a fascia above the sign band.
            plain.Box(L(0, AwningHeight, 0.7f), new Vector3(b.Width - 0.6f, 0.12f, 1.4f), b.AwningColor, 0, yawDeg);
            plain.Box(L(0, groundH - 0.95f, 1.38f), new Vector3(b.Width - 0.6f, 0.35f, 0.05f), b.AwningColor * 0.85f, 0, yawDeg);
            plain.Box(L(0, groundH + 0.1f, 0.12f), new Vector3(b.Width, 0.25f, 0.3f), trim, 0, yawDeg);
        }
        else
        {
            facade.Box(L(0, groundH / 2, -b.Depth / 2), new Vector3(b.Width, groundH, b.Depth), b.Tint, 1f / 4.2f, yawDeg, top: false, uvOrigin: windowBays);
            plain.Box(L(0, 0.35f, 0.05f), new Vector3(b.Width + 0.1f, 0.7f, 0.2f), b.Tint * 0.6f, 0, yawDeg);
            // A front door with a little canopy.
            plain.Box(L(0, 1.2f, 0.03f), new Vector3(1.6f, 2.4f, 0.1f), new Color(0.3f, 0.2f, 0.14f), 0, yawDeg);
            plain.Box(L(0, 2.65f, 0.5f), new Vector3(2.2f, 0.12f, 1.0f), trim, 0, yawDeg);
        }

        if (b.Floors > 0)
            facade.Box(L(0, groundH + b.Floors * storey / 2, -b.Depth / 2), new Vector3(b.Width, b.Floors * storey, b.Depth), b.Tint, 1f / storey, yawDeg, top: false, uvOrigin: windowBays);

        if (b.Gable && b.Floors <= 4)
        {
            // A pitched roof: two ramps meeting at a ridge that runs along the street.
            float rh = MathF.Min(4f, b.Depth * 0.35f);
            var wedge = MeshFactory.Wedge(new Vector3(b.Width + 0.4f, rh, b.Depth / 2 + 0.2f));
            var roof = batch[looks.RoofTiles];
            roof.Add(wedge, MeshFactory.At(L(0, top, -b.Depth / 4 + 0.1f), q), Color.Lerp(Color.white, b.Tint, 0.1f));
            roof.Add(wedge, MeshFactory.At(L(0, top, -3 * b.Depth / 4 - 0.1f), q * MathUtil.Euler(0, 180, 0)), Color.Lerp(Color.white, b.Tint, 0.1f));
            plain.Box(L(0, top + 0.1f, -b.Depth / 2), new Vector3(b.Width + 0.5f, 0.2f, b.Depth + 0.5f), trim, 0, yawDeg);
            if (rng.NextDouble() < 0.6)
                plain.Box(L(b.Width * 0.25f, top + rh * 0.7f, -b.Depth * 0.4f), new Vector3(0.8f, rh * 1.2f, 0.8f), new Color(0.55f, 0.3f, 0.25f), 0, yawDeg);
        }
        else
        {
            // Flat roof: cornice, parapet, gravel, plant.
            batch[looks.RoofFlat].Flat(L(0, 0, -b.Depth / 2).X, L(0, 0, -b.Depth / 2).Z, top + 0.02f, b.Width, b.Depth, yawDeg, Color.white, 0.25f);
            plain.Box(L(0, top + 0.15f, 0.15f), new Vector3(b.Width + 0.3f, 0.5f, 0.3f), trim, 0, yawDeg);
            plain.Box(L(0, top + 0.4f, -b.Depth + 0.1f), new Vector3(b.Width, 0.8f, 0.2f), trim * 0.9f, 0, yawDeg);
            plain.Box(L(-b.Width / 2 + 0.1f, top + 0.4f, -b.Depth / 2), new Vector3(0.2f, 0.8f, b.Depth), trim * 0.9f, 0, yawDeg);
            plain.Box(L(b.Width / 2 - 0.1f, top + 0.4f, -b.Depth / 2), new Vector3(0.2f, 0.8f, b.Depth), trim * 0.9f, 0, yawDeg);
            int units = rng.Next(0, 3);
            for (int i = 0; i < units; i++)
            {
                float ux = ((float)rng.NextDouble() - 0.5f) * (b.Width - 4), uz = -2 - (float)rng.NextDouble() * (b.Depth - 4);
                plain.Box(L(ux, top + 0.8f, uz), new Vector3(2.2f, 1.6f, 1.6f), new Color(0.62f, 0.63f, 0.65f), 0, yawDeg);
            }
            if (b.Floors >= 6 && rng.NextDouble() < 0.35)
            {
                plain.Add(Trunk.Value, MeshFactory.At(L(b.Width * 0.2f, top + 3.2f, -b.Depth * 0.6f), null, new Vector3(1.3f, 2.2f, 1.3f)), new Color(0.45f, 0.33f, 0.25f));
                plain.Add(Trunk.Value, MeshFactory.At(L(b.Width * 0.2f, top + 1.05f, -b.Depth * 0.6f), null, new Vector3(0.15f, 2.1f, 0.15f)), new Color(0.3f, 0.3f, 0.3f));
            }
        }

        // Balconies on some residential fronts.
        if (!b.Shop && b.Floors >= 2 && b.Facade is Textures.Facade.Plaster or Textures.Facade.Brick && rng.NextDouble() < 0.5)
        {
            int bays = Math.Max(1, (int)(b.Width / storey));
            for (int f = 1; f < b.Floors; f += 1)
                for (int i = 0; i < bays; i += 2)
                {
                    float x = -b.Width / 2 + storey * (i + 0.5f);
                    plain.Box(L(x, groundH + f * storey + 0.05f, 0.45f), new Vector3(2.6f, 0.12f, 0.9f), trim, 0, yawDeg);
                    plain.Box(L(x, groundH + f * storey + 0.55f, 0.88f), new Vector3(2.6f, 0.9f, 0.05f), new Color(0.25f, 0.25f, 0.28f), 0, yawDeg);
                }
        }
    }
}
