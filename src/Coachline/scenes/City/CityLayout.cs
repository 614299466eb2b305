using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.City.CityGrid;

namespace Coachline.Scenes.City;

/// <summary>
/// Builds the city's fixed world under the <c>Environment</c> root: ground, streets and their
/// markings, raised pavements with kerbs, blocks of buildings, the park and the square, street
/// furniture, the outskirts with the two spur roads (the west one has room for a toll plaza, the
/// east one passes the fuel station's plot), and a corridor kept clear through the blocks for the
/// railway. Everything here is static.
/// </summary>
public sealed class CityLayout
{
    readonly SceneObject _env;
    /// <summary>Crowns, awnings and lamp heads: what the bus's camera must see past.</summary>
    readonly SightBlockers _sight;
    readonly Looks _look;
    readonly Material _lampGlass;
    readonly Dictionary<(Seg street, int side), List<(float s0, float s1)>> _keepOut = new();
    readonly List<Light> _lamps = new();

    /// <summary>Street lamps: off by day; a night version of the city switches them on.</summary>
    public IReadOnlyList<Light> Lamps => _lamps;
    /// <summary>The lamp heads' glass, so night can make it glow.</summary>
    public Material LampGlass => _lampGlass;

    /// <summary>Where the road features go: a toll plaza on the west spur, a fuel station on the east one.</summary>
    public static readonly Vector3 TollPlazaSite = new(-665, 0, 0);
    public static readonly Vector3 FuelStationSite = new(625, 0, 26);
    /// <summary>
    /// The railway's corridor: it runs east–west along this line, through the middle of the blocks
    /// north of z = 320, from the east country to its terminus west of the main street.
    /// </summary>
    public const float RailZ = 400f, RailHalfWidth = 9f, RailWestEnd = -160f;
    /// <summary>Where the buses stand when the scene opens, and so where free driving begins: the main street, heading north.</summary>
    public static Pose Depot => new(new Seg(3, 2, 3, 3).At(0.35f, Lane), 0);

    const bool LampColliders = true;

    /// <summary>
    /// The east spur's turning place is left open at its far end, for a scene that carries the road on
    /// beyond the city (the night's ferry). Its outskirts are then kept under a key of their own.
    /// </summary>
    readonly bool _openEastEnd;

    public CityLayout(SceneObject env, Looks look, bool openEastEnd = false)
    {
        _env = env;
        _openEastEnd = openEastEnd;
        _sight = env.Add<SightBlockers>();
        _look = look;
        _lampGlass = new Material("LampGlass", new Color(0.95f, 0.93f, 0.85f));
    }

    /// <summary>Keeps a stretch of pavement on the right of <paramref name="street"/> clear of trees, lamps and benches.</summary>
    public void KeepClear(Seg street, float t, float halfLength)
    {
        var key = (street.Undirected, street.Side);
        if (!_keepOut.TryGetValue(key, out var list)) _keepOut[key] = list = new();
        float s = street.S(t);
        list.Add((s - halfLength, s + halfLength));
    }

    bool IsClear(Seg undirected, int side, float s, float margin)
    {
        if (!_keepOut.TryGetValue((undirected, side), out var list)) return true;
        foreach (var (a, b) in list) if (s > a - margin && s < b + margin) return false;
        return true;
    }

    static bool OnRailway(float x0, float x1, float z0, float z1) =>
        x1 > RailWestEnd && z0 < RailZ + RailHalfWidth && z1 > RailZ - RailHalfWidth;

    /// <summary>Keeps the pavements clear of furniture where the levels' stops and drop-offs are.</summary>
    public void KeepLevelsClear(IReadOnlyList<CityLevel> levels)
    {
        foreach (var lv in levels)
        {
            KeepClear(lv.Street(lv.StopSeg), lv.StopT, 13f);
            KeepClear(lv.Street(lv.Streets - 1), lv.DropT, 9f);
        }
    }

    /// <summary>No lamps or trees where the railway crosses the north–south streets.</summary>
    void KeepRailwayClear()
    {
        for (int i = 0; i < Lines; i++)
        {
            if (Line(i) < RailWestEnd) continue;
            int j = (int)MathF.Floor((RailZ - Origin) / Pitch);
            float t = (RailZ - Line(j)) / Pitch;
            KeepClear(new Seg(i, j, i, j + 1), t, RailHalfWidth + 3);
            KeepClear(new Seg(i, j + 1, i, j), 1 - t, RailHalfWidth + 3);
        }
    }

    /// <summary>Every street segment, both ways along each line, in the order they are built.</summary>
    static readonly Seg[] StreetSegs = MakeStreetSegs();

    static Seg[] MakeStreetSegs()
    {
        var list = new List<Seg>();
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
            {
                if (i + 1 < Lines) list.Add(new Seg(i, j, i + 1, j));
                if (j + 1 < Lines) list.Add(new Seg(i, j, i, j + 1));
            }
        return list.ToArray();
    }

    public const string GroundKey = "city/ground";
    public static int StreetCount => StreetSegs.Length;

    /// <summary>
    /// One area (numbered as in <see cref="CityMeshes"/>) as <see cref="Build"/> makes it, under
    /// <paramref name="parent"/>: for making its meshes apart.
    /// </summary>
    public void BuildArea(int area, SceneObject parent)
    {
        KeepRailwayClear();
        if (area == CityMeshes.Ground) BuildGround();
        else if (area < CityMeshes.Outskirts) BuildBlock(parent, (area - CityMeshes.FirstBlock) / Blocks, (area - CityMeshes.FirstBlock) % Blocks);
        else if (area == CityMeshes.Outskirts) BuildOutskirts();
        else BuildStreet(parent, StreetSegs[area - CityMeshes.FirstStreet]);
    }

    /// <summary>Lays the city out; with <paramref name="meshes"/>, whose workers make the areas' meshes meanwhile.</summary>
    public void Build(CityMeshes? meshes = null)
    {
        KeepRailwayClear();
        meshes?.Before(CityMeshes.Ground);
        BuildGround();
        var blocks = SceneKit.Node("Blocks", _env);
        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
            {
                meshes?.Before(CityMeshes.FirstBlock + bx * Blocks + bz);
                BuildBlock(blocks, bx, bz);
            }
        meshes?.Before(CityMeshes.Outskirts);
        BuildOutskirts();
        var streets = SceneKit.Node("Streets", _env);
        for (int i = 0; i < StreetSegs.Length; i++)
        {
            meshes?.Before(CityMeshes.FirstStreet + i);
            BuildStreet(streets, StreetSegs[i]);
        }
        var reserved = SceneKit.Node("Reserved", _env);
        SceneKit.Node("TollPlaza", reserved, TollPlazaSite, 90);
        SceneKit.Node("FuelStation", reserved, FuelStationSite, 180);
    }

    // ---- ground ------------------------------------------------------------------------------

    void BuildGround()
    {
        var g = SceneKit.Node("Ground", _env);
        var b = new Batch(GroundKey);
        b[_look.Grass].Flat(0, 0, 0, 2400, 2400, 0, Color.white, 1 / 12f);
        b[_look.Asphalt].Flat(0, 0, 0.01f, 2 * Edge, 2 * Edge, 0, Color.white, 1 / 8f);
        b.Emit(g, "Surface");
        // The ground everything stands on; tagged apart so that rolling on it is never a crash.
        SceneKit.Solid(g, "GroundCollider", new Vector3(0, -0.5f, 0), new Vector3(2400, 1, 2400), 0, "Road");
    }

    // ---- blocks ------------------------------------------------------------------------------

    static List<Vector2> Octagon(float xa, float za, float xb, float zb, float c) =>
    [
        new(xa + c, za), new(xb - c, za), new(xb, za + c), new(xb, zb - c),
        new(xb - c, zb), new(xa + c, zb), new(xa, zb - c), new(xa, za + c),
    ];

    /// <summary>The raised pavement of a block: paving on top, kerb stones round the edge, and its solid kerb boxes.</summary>
    void Slab(Batch batch, SceneObject parent, float xa, float za, float xb, float zb, float chamfer)
    {
        var kerb = new Color(0.72f, 0.72f, 0.7f);
        batch[_look.Paving].Prism(Octagon(xa, za, xb, zb, chamfer), -0.05f, KerbHeight, Color.white, kerb * 1.25f, 0.5f);
        float h = KerbHeight, cy = KerbHeight / 2;
        float cx = (xa + xb) / 2, cz = (za + zb) / 2, w = xb - xa, d = zb - za;
        SceneKit.Solid(parent, "Kerb", new Vector3(cx, cy, cz), new Vector3(w - 2 * chamfer, h, d));
        SceneKit.Solid(parent, "Kerb", new Vector3(cx, cy, cz), new Vector3(w, h, d - 2 * chamfer));
        float side = chamfer * MathF.Sqrt(2);
        foreach (var (x, z, sx, sz) in new[] { (xa, za, 1, 1), (xb, za, -1, 1), (xb, zb, -1, -1), (xa, zb, 1, -1) })
            SceneKit.Solid(parent, "Kerb", new Vector3(x + sx * chamfer, cy, z + sz * chamfer), new Vector3(side, h, side), 45);
    }

    enum District { Downtown, Midtown, Outer }

    static District DistrictOf(float cx, float cz)
    {
        float d = MathF.Max(MathF.Abs(cx), MathF.Abs(cz));
        return d < 100 ? District.Downtown : d < 300 ? District.Midtown : District.Outer;
    }

    void BuildBlock(SceneObject blocks, int bx, int bz)
    {
        float x0 = Line(bx), x1 = Line(bx + 1), z0 = Line(bz), z1 = Line(bz + 1);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        var go = SceneKit.Node($"Block{bx}{bz}", blocks);
        var batch = new Batch($"city/{go.name}");
        Slab(batch, go, x0 + RoadHalf, z0 + RoadHalf, x1 - RoadHalf, z1 - RoadHalf, Chamfer);
        var rng = new Random(1000 + bx * 31 + bz * 7);
        if (bx == 2 && bz == 2) BuildPark(batch, go, cx, cz, rng);
        else if (bx == 3 && bz == 3) BuildSquare(batch, go, cx, cz, rng);
        else
        {
            var district = DistrictOf(cx, cz);
            float half = Pitch / 2 - BuildingLine; // 70: building line from the block centre
            const float run = 59.5f;              // half the length of a row of buildings
            // North, east, south and west rows; each faces its street.
            // Rows facing the two main streets (x = 0 and z = 0) are shopping streets; others now and then.
            BuildRow(batch, new Vector3(cx, KerbHeight, cz + half), 0, run, district, rng, shops: bz == 2 || rng.NextDouble() < 0.3);
            bool rail = OnRailway(x0, x1, z0, z1);
            // Rows along the north–south streets, split where the railway passes through the block.
            void SideRow(float x, float yaw, bool shops)
            {
                if (!rail) { BuildRow(batch, new Vector3(x, KerbHeight, cz), yaw, run, district, rng, shops); return; }
                float g = RailHalfWidth;
                float north = (RailZ + g + cz + run) / 2, southRun = (RailZ - g - (cz - run)) / 2, northRun = (cz + run - (RailZ + g)) / 2;
                BuildRow(batch, new Vector3(x, KerbHeight, north), yaw, northRun, district, rng, shops);
                BuildRow(batch, new Vector3(x, KerbHeight, (cz - run + RailZ - g) / 2), yaw, southRun, district, rng, shops);
            }
            SideRow(cx + half, 90, bx == 2 || rng.NextDouble() < 0.3);
            BuildRow(batch, new Vector3(cx, KerbHeight, cz - half), 180, run, district, rng, shops: bz == 3 || rng.NextDouble() < 0.3);
            SideRow(cx - half, 270, bx == 3 || rng.NextDouble() < 0.3);
            // The building mass: one solid cross per block, leaving the corner plots open (and the railway's corridor).
            if (!rail)
            {
                SceneKit.Solid(go, "Buildings", new Vector3(cx, 20, cz), new Vector3(2 * run, 40, 2 * half));
                SceneKit.Solid(go, "Buildings", new Vector3(cx, 20, cz), new Vector3(2 * half, 40, 2 * run));
            }
            else
                foreach (var (za, zb, w) in new[] { (cz - half, RailZ - RailHalfWidth, 2 * run), (RailZ + RailHalfWidth, cz + half, 2 * run), (cz - run, RailZ - RailHalfWidth, 2 * half), (RailZ + RailHalfWidth, cz + run, 2 * half) })
                    SceneKit.Solid(go, "Buildings", new Vector3(cx, 20, (za + zb) / 2), new Vector3(w, 40, zb - za));
            // The courtyard behind the rows: a lawn and a few trees, seen from the high camera.
            var plain = batch[_look.Plain];
            batch[_look.Grass].Flat(cx, cz, KerbHeight + 0.01f, 84, 84, 0, Color.white, 1 / 6f);
            for (int i = 0; i < 6; i++)
            {
                var at = new Vector3(cx + (float)(rng.NextDouble() * 2 - 1) * 34, KerbHeight, cz + (float)(rng.NextDouble() * 2 - 1) * 34);
                float size = 1.2f + (float)rng.NextDouble() * 0.6f;
                var leaves = Pick(rng, Leaves);
                if (rail && MathF.Abs(at.Z - RailZ) < RailHalfWidth + 3) continue;
                Props.Tree(plain, at, size, leaves, pit: false);
            }
            // Corner plots: a tree, a bench, sometimes a kiosk.
            foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            {
                var c = new Vector3(cx + sx * (half - 4.5f), KerbHeight, cz + sz * (half - 4.5f));
                if (rng.NextDouble() < 0.35)
                    Props.Kiosk(plain, c, CityGrid.Heading(new Vector3(sx, 0, sz)), Pick(rng, KioskColours));
                else
                {
                    float scale = 1.1f + (float)rng.NextDouble() * 0.3f;
                    Props.Tree(plain, c, scale, Pick(rng, Leaves));
                    var (crown, crownSize) = Props.TreeCrown(c, scale);
                    _sight.Add(crown, crownSize);
                    Props.Bench(plain, c + new Vector3(-sx * 3f, 0, 0), sz > 0 ? 180 : 0);
                }
            }
        }
        batch.Emit(go, "Mesh");
    }

    static readonly Color[] Leaves = [new(0.3f, 0.55f, 0.22f), new(0.25f, 0.48f, 0.2f), new(0.38f, 0.6f, 0.25f), new(0.45f, 0.58f, 0.22f)];
    static readonly Color[] KioskColours = [new(0.2f, 0.45f, 0.3f), new(0.6f, 0.2f, 0.2f), new(0.2f, 0.3f, 0.55f)];
    static readonly Color[] Pastels =
    [
        new(0.98f, 0.92f, 0.8f), new(0.96f, 0.82f, 0.7f), new(0.8f, 0.88f, 0.96f), new(0.82f, 0.94f, 0.86f),
        new(0.98f, 0.85f, 0.85f), new(1f, 0.95f, 0.7f), new(0.9f, 0.9f, 0.88f), new(0.88f, 0.8f, 0.92f),
    ];
    static readonly Color[] ShopTints = [new(1f, 1f, 1f), new(1f, 0.92f, 0.85f), new(0.88f, 0.95f, 1f), new(0.95f, 1f, 0.9f), new(1f, 0.88f, 0.92f)];
    static readonly Color[] Awnings =
    [
        new(0.75f, 0.15f, 0.15f), new(0.15f, 0.45f, 0.25f), new(0.15f, 0.3f, 0.6f), new(0.9f, 0.6f, 0.1f),
        new(0.5f, 0.2f, 0.45f), new(0.2f, 0.55f, 0.6f), new(0.3f, 0.3f, 0.32f),
    ];

    static T Pick<T>(Random r, T[] a) => a[r.Next(a.Length)];

    static (Textures.Facade facade, Color tint) PickFacade(District d, Random r)
    {
        double x = r.NextDouble();
        Textures.Facade f = d switch
        {
            District.Downtown => x < 0.35 ? Textures.Facade.Glass : x < 0.55 ? Textures.Facade.Modern : x < 0.75 ? Textures.Facade.Stone : Textures.Facade.Concrete,
            District.Midtown => x < 0.3 ? Textures.Facade.Stone : x < 0.55 ? Textures.Facade.Plaster : x < 0.75 ? Textures.Facade.Brick : x < 0.88 ? Textures.Facade.Modern : Textures.Facade.Concrete,
            _ => x < 0.45 ? Textures.Facade.Plaster : x < 0.85 ? Textures.Facade.Brick : Textures.Facade.Stone,
        };
        float v = 0.9f + 0.1f * (float)r.NextDouble();
        Color tint = f switch
        {
            Textures.Facade.Plaster => Pick(r, Pastels),
            Textures.Facade.Glass => Pick(r, new Color[] { new(0.85f, 0.95f, 1f), new(0.9f, 1f, 0.95f), new(1f, 1f, 1f), new(0.8f, 0.85f, 0.9f) }),
            Textures.Facade.Brick => new Color(v, v * (0.92f + 0.08f * (float)r.NextDouble()), v * 0.95f),
            Textures.Facade.Concrete => new Color(v, v, v * 0.98f),
            _ => new Color(v, v * 0.97f, v * 0.93f),
        };
        return (f, tint);
    }

    /// <summary>A row of buildings along a block side, fronts on the building line, facing <paramref name="yaw"/>.</summary>
    void BuildRow(Batch batch, Vector3 centre, float yaw, float run, District district, Random rng, bool shops)
    {
        var q = MathUtil.Euler(0, yaw, 0);
        var along = Vector3.Transform(Vector3.UnitX, q);
        int bays = (int)MathF.Round(2 * run / Textures.FacadeTile);
        int used = 0;
        while (used < bays)
        {
            int w = Math.Min(bays - used, rng.Next(3, 8));
            if (bays - used - w is > 0 and < 3) w = bays - used; // no slivers at the end of a row
            float width = w * Textures.FacadeTile;
            float mid = -run + (used + w / 2f) * Textures.FacadeTile;
            used += w;
            var (facade, tint) = PickFacade(district, rng);
            int floors = district switch
            {
                District.Downtown => rng.Next(5, 15),
                District.Midtown => rng.Next(2, 7),
                _ => rng.Next(1, 4),
            };
            if (facade == Textures.Facade.Glass) floors += 3;
            bool gable = district == District.Outer ? rng.NextDouble() < 0.7 : district == District.Midtown && floors <= 3 && rng.NextDouble() < 0.4;
            bool shop = shops ? rng.NextDouble() < 0.85 : rng.NextDouble() < 0.25;
            var spec = new Props.BuildingSpec(width, 12 + (float)rng.NextDouble() * 10, floors, facade, tint,
                shop, Pick(rng, ShopTints), Pick(rng, Awnings), gable, rng.Next());
            // A few buildings step back a little so the row does not read as one wall.
            float setback = rng.NextDouble() < 0.2 ? 0.8f : 0f;
            var front = centre + along * mid - Vector3.Transform(Vector3.UnitZ, q) * setback;
            Props.Building(batch, _look, front, yaw, spec);
            if (shop) { var (c, size) = Props.Awning(front, yaw, spec); _sight.Add(c, size, yaw); }
        }
    }

    void BuildPark(Batch batch, SceneObject go, float cx, float cz, Random rng)
    {
        float half = Pitch / 2 - BuildingLine;
        var grass = batch[_look.Grass];
        var plain = batch[_look.Plain];
        var paving = batch[_look.Paving];
        float y = KerbHeight + 0.01f;
        grass.Flat(cx, cz, y, 2 * half, 2 * half, 0, new Color(1.05f, 1.05f, 1f), 1 / 6f);
        // Paths: a cross and a ring round the pond.
        paving.Flat(cx, cz, y + 0.01f, 2 * half, 5, 0, new Color(0.95f, 0.9f, 0.8f), 0.5f);
        paving.Flat(cx, cz, y + 0.01f, 5, 2 * half, 0, new Color(0.95f, 0.9f, 0.8f), 0.5f);
        for (int i = 0; i < 24; i++)
        {
            float a0 = MathF.Tau * i / 24, a1 = MathF.Tau * (i + 1) / 24;
            var p0 = new Vector3(cx + 26 * MathF.Cos(a0), y + 0.02f, cz + 26 * MathF.Sin(a0));
            var p1 = new Vector3(cx + 26 * MathF.Cos(a1), y + 0.02f, cz + 26 * MathF.Sin(a1));
            paving.Strip([p0, p1], 4, new Color(0.95f, 0.9f, 0.8f));
        }
        // Pond with a fountain in the middle.
        var water = batch[_look.Water];
        Props.Fountain(plain, water, new Vector3(cx, y, cz), 14f);
        // Trees: clumps in the four quarters, a hedge round the edge.
        for (int i = 0; i < 70; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * (half - 6), z = (float)(rng.NextDouble() * 2 - 1) * (half - 6);
            if (MathF.Abs(x) < 6 || MathF.Abs(z) < 6) continue;
            float r = MathF.Sqrt(x * x + z * z);
            if (r > 20 && r < 32) continue;
            var p = new Vector3(cx + x, y, cz + z);
            if (rng.NextDouble() < 0.3) Props.Conifer(plain, p, 1.2f + (float)rng.NextDouble() * 0.6f, new Color(0.18f, 0.4f, 0.22f));
            else Props.Tree(plain, p, 1.2f + (float)rng.NextDouble() * 0.7f, Pick(rng, Leaves), pit: false);
        }
        var hedge = new Color(0.22f, 0.42f, 0.2f);
        foreach (var (sx, sz, len, vertical) in new[] { (0f, 1f, 2 * half, false), (0f, -1f, 2 * half, false), (1f, 0f, 2 * half, true), (-1f, 0f, 2 * half, true) })
        {
            // Each side has a gap where the path comes in.
            for (int k = -1; k <= 1; k += 2)
            {
                float seg = len / 2 - 5;
                var mid = new Vector3(cx + sx * (half - 0.6f), y + 0.5f, cz + sz * (half - 0.6f));
                var off = vertical ? new Vector3(0, 0, k * (seg / 2 + 5)) : new Vector3(k * (seg / 2 + 5), 0, 0);
                plain.Box(mid + off, vertical ? new Vector3(1.2f, 1f, seg) : new Vector3(seg, 1f, 1.2f), hedge);
            }
        }
        // Benches along the paths, lamps at the crossing.
        for (int k = -1; k <= 1; k += 2)
            for (int m = 1; m <= 3; m++)
            {
                float d = 14 + m * 14;
                Props.Bench(plain, new Vector3(cx + k * d, y, cz + 3.4f), 180);
                Props.Bench(plain, new Vector3(cx - 3.4f, y, cz + k * d), 90);
            }
        Props.Statue(plain, new Vector3(cx + half - 12, y, cz + half - 12), 225);
        SceneKit.Solid(go, "Pond", new Vector3(cx, 0.5f, cz), new Vector3(28, 1, 28));
    }

    void BuildSquare(Batch batch, SceneObject go, float cx, float cz, Random rng)
    {
        // The main square: open towards the central junction, buildings on its north and east sides.
        float half = Pitch / 2 - BuildingLine;
        var plain = batch[_look.Plain];
        float y = KerbHeight + 0.01f;
        batch[_look.Paving].Flat(cx, cz, y, 2 * half, 2 * half, 0, new Color(0.95f, 0.88f, 0.78f), 0.25f);
        var water = batch[_look.Water];
        Props.Fountain(plain, water, new Vector3(cx - 10, y, cz - 10), 9f);
        Props.Statue(plain, new Vector3(cx - 40, y, cz - 40), 225);
        for (int i = -2; i <= 2; i++)
        {
            Props.Planter(plain, new Vector3(cx - 30 + i * 14, y, cz - 55), Pick(rng, new Color[] { new(0.9f, 0.3f, 0.4f), new(0.95f, 0.8f, 0.2f), new(0.6f, 0.3f, 0.8f) }));
            Props.Planter(plain, new Vector3(cx - 55, y, cz - 30 + i * 14), Pick(rng, new Color[] { new(0.9f, 0.3f, 0.4f), new(0.95f, 0.8f, 0.2f), new(0.6f, 0.3f, 0.8f) }));
        }
        for (int i = 0; i < 6; i++)
        {
            Props.Tree(plain, new Vector3(cx - 60 + i * 15, y, cz + 22), 1.3f, Pick(rng, Leaves));
            Props.Tree(plain, new Vector3(cx + 22, y, cz - 60 + i * 15), 1.3f, Pick(rng, Leaves));
            Props.Bench(plain, new Vector3(cx - 60 + i * 15 + 7, y, cz + 20), 180);
        }
        Props.Kiosk(plain, new Vector3(cx + 5, y, cz - 45), 200, KioskColours[1]);
        Props.Kiosk(plain, new Vector3(cx - 45, y, cz + 5), 250, KioskColours[0]);
        const float run = 59.5f;
        BuildRow(batch, new Vector3(cx, KerbHeight, cz + half), 0, run, District.Downtown, rng, true);
        BuildRow(batch, new Vector3(cx + half, KerbHeight, cz), 90, run, District.Downtown, rng, true);
        // The square's far sides are lined by a colonnade of tall buildings facing into it.
        BuildRow(batch, new Vector3(cx, KerbHeight, cz + half - 24), 180, 40, District.Midtown, rng, true);
        BuildRow(batch, new Vector3(cx + half - 24, KerbHeight, cz), 270, 40, District.Midtown, rng, true);
        SceneKit.Solid(go, "Buildings", new Vector3(cx, 20, cz + half - 12), new Vector3(2 * run, 40, 24));
        SceneKit.Solid(go, "Buildings", new Vector3(cx + half - 12, 20, cz), new Vector3(24, 40, 2 * run));
        SceneKit.Solid(go, "Fountain", new Vector3(cx - 10, 0.5f, cz - 10), new Vector3(14, 1, 14));
    }

    // ---- outskirts ---------------------------------------------------------------------------

    void BuildOutskirts()
    {
        var o = SceneKit.Node("Outskirts", _env);
        var batch = new Batch(_openEastEnd ? "city/outskirts-open-east" : "city/outskirts");
        var rng = new Random(77);
        const float far = 570f;
        // North and south: a pavement and a row of low buildings facing the outer street.
        foreach (int sz in new[] { 1, -1 })
        {
            float zk = sz * Edge;
            var slab = sz > 0 ? (za: zk, zb: far) : (za: -far, zb: zk);
            const float east = Edge + Pavement;
            PavementRect(batch, o, -far, slab.za, east, slab.zb);
            BuildRow(batch, new Vector3((-540 + east) / 2, KerbHeight, sz * (Edge + Pavement)), sz > 0 ? 180 : 0, (540 + east) / 2, District.Outer, rng, false);
            SceneKit.Solid(o, "Buildings", new Vector3((-far + east) / 2, 20, sz * (Edge + Pavement + 40)), new Vector3(far + east, 40, 80));
        }
        // West: the same, split by the west spur road, whose corners are cut like every junction's.
        foreach (int sz in new[] { 1, -1 })
        {
            float zc = RoadHalf + Chamfer, zOut = Edge;
            PavementRect(batch, o, -far, sz > 0 ? zc : -zOut, -Edge, sz > 0 ? zOut : -zc);
            PavementRect(batch, o, -far, sz > 0 ? RoadHalf : -zc, -Edge - Chamfer, sz > 0 ? zc : -RoadHalf);
            CornerPiece(batch, -Edge, sz * RoadHalf, -1, sz, Chamfer);
            const float rowFrom = RoadHalf + Pavement + 10, rowTo = Edge;
            float rowMid = sz * (rowFrom + rowTo) / 2, rowRun = (rowTo - rowFrom) / 2;
            BuildRow(batch, new Vector3(-Edge - Pavement, KerbHeight, rowMid), 90, rowRun, District.Outer, rng, false);
            SceneKit.Solid(o, "Buildings", new Vector3(-Edge - Pavement - 40, 20, rowMid), new Vector3(80, 40, 2 * rowRun));
            // Buildings along the spur itself, facing it.
            BuildRow(batch, new Vector3(-533, KerbHeight, sz * (RoadHalf + Pavement)), sz > 0 ? 0 + 180 : 0, 33, District.Outer, rng, true);
            SceneKit.Solid(o, "Buildings", new Vector3((-far - Edge - Chamfer) / 2, 20, sz * (RoadHalf + Pavement + 5)), new Vector3(far - Edge - Chamfer, 40, 10));
        }
        // Beyond the west buildings the spur widens into the plaza site, fenced both sides.
        float wx0 = -760, wx1 = -far;
        batch[_look.Asphalt].Flat((wx0 + wx1) / 2, 0, 0.012f, wx1 - wx0, 32, 0, Color.white, 1 / 8f);
        batch[_look.Asphalt].Flat((wx1 - Edge) / 2, 0, 0.012f, wx1 + Edge, 2 * RoadHalf, 0, Color.white, 1 / 8f);
        Fence(batch, o, new Vector3(wx0, 0, 18), new Vector3(wx1, 0, 18));
        Fence(batch, o, new Vector3(wx0, 0, -18), new Vector3(wx1, 0, -18));
        Fence(batch, o, new Vector3(wx0, 0, -18), new Vector3(wx0, 0, 18));
        SpurMarkings(batch, wx0 + 10, -Edge);

        // East: a pavement and a fence along the outer street, then open country with the railway,
        // the spur road across it to the fuel station's plot and a turning place.
        PavementRect(batch, o, Edge, RoadHalf + Chamfer, Edge + Pavement, far);
        PavementRect(batch, o, Edge, -far, Edge + Pavement, -RoadHalf - Chamfer);
        CornerPiece(batch, Edge, RoadHalf, 1, 1, Pavement);
        CornerPiece(batch, Edge, -RoadHalf, 1, -1, Pavement);
        Fence(batch, o, new Vector3(Edge + Pavement + 0.5f, 0, RoadHalf + Chamfer), new Vector3(Edge + Pavement + 0.5f, 0, RailZ - RailHalfWidth));
        Fence(batch, o, new Vector3(Edge + Pavement + 0.5f, 0, RailZ + RailHalfWidth), new Vector3(Edge + Pavement + 0.5f, 0, far));
        Fence(batch, o, new Vector3(Edge + Pavement + 0.5f, 0, -far), new Vector3(Edge + Pavement + 0.5f, 0, -RoadHalf - Chamfer));
        SceneKit.Solid(o, "Boundary", new Vector3(0, 5, far + 2), new Vector3(2 * far + 400, 10, 2));
        SceneKit.Solid(o, "Boundary", new Vector3(0, 5, -far - 2), new Vector3(2 * far + 400, 10, 2));
        float ex0 = Edge, ex1 = 740;
        batch[_look.Asphalt].Flat((ex0 + ex1) / 2, 0, 0.012f, ex1 - ex0, 2 * RoadHalf, 0, Color.white, 1 / 8f);
        batch[_look.Asphalt].Flat(FuelStationSite.X, FuelStationSite.Z, 0.013f, 50, 40, 0, new Color(0.9f, 0.9f, 0.92f), 1 / 8f);
        batch[_look.Asphalt].Flat(ex1 - 20, 0, 0.013f, 40, 40, 0, Color.white, 1 / 8f);
        Fence(batch, o, new Vector3(Edge + Pavement + 0.5f, 0, 14), new Vector3(FuelStationSite.X - 25, 0, 14));
        Fence(batch, o, new Vector3(FuelStationSite.X + 25, 0, 14), new Vector3(ex1 - 40, 0, 14));
        Fence(batch, o, new Vector3(FuelStationSite.X - 25, 0, 14), new Vector3(FuelStationSite.X - 25, 0, 48));
        Fence(batch, o, new Vector3(FuelStationSite.X + 25, 0, 14), new Vector3(FuelStationSite.X + 25, 0, 48));
        Fence(batch, o, new Vector3(FuelStationSite.X - 25, 0, 48), new Vector3(FuelStationSite.X + 25, 0, 48));
        Fence(batch, o, new Vector3(Edge + Pavement + 0.5f, 0, -14), new Vector3(ex1 - 40, 0, -14));
        Fence(batch, o, new Vector3(ex1 - 40, 0, 20), new Vector3(ex1, 0, 20));
        Fence(batch, o, new Vector3(ex1 - 40, 0, -20), new Vector3(ex1, 0, -20));
        Fence(batch, o, new Vector3(ex1 - 40, 0, 14), new Vector3(ex1 - 40, 0, 20));
        Fence(batch, o, new Vector3(ex1 - 40, 0, -14), new Vector3(ex1 - 40, 0, -20));
        if (!_openEastEnd) Fence(batch, o, new Vector3(ex1, 0, -20), new Vector3(ex1, 0, 20));
        SpurMarkings(batch, Edge + 8, ex1 - 44);
        // Country round the railway: trees and hedgerows, hills far off.
        var plain = batch[_look.Plain];
        for (int i = 0; i < 120; i++)
        {
            float x = 500 + (float)rng.NextDouble() * 300, z = -560 + (float)rng.NextDouble() * 1120;
            if (MathF.Abs(z) < 30 || MathF.Abs(z - RailZ) < RailHalfWidth + 4) continue;
            if (MathF.Abs(x - FuelStationSite.X) < 32 && z > 0 && z < 55) continue;
            Props.Tree(plain, new Vector3(x, 0, z), 1.2f + (float)rng.NextDouble() * 0.8f, Pick(rng, Leaves), pit: false);
        }
        for (int i = 0; i < 60; i++)
        {
            float x = -760 + (float)rng.NextDouble() * 180, z = -300 + (float)rng.NextDouble() * 600;
            if (MathF.Abs(z) < 24) continue;
            Props.Tree(plain, new Vector3(x, 0, z), 1.2f + (float)rng.NextDouble() * 0.8f, Pick(rng, Leaves), pit: false);
        }
        batch.Emit(o, "Mesh");
    }

    void PavementRect(Batch batch, SceneObject parent, float xa, float za, float xb, float zb)
    {
        var kerb = new Color(0.72f, 0.72f, 0.7f) * 1.25f;
        batch[_look.Paving].Prism([new(xa, za), new(xb, za), new(xb, zb), new(xa, zb)], -0.05f, KerbHeight, Color.white, kerb, 0.5f);
        SceneKit.Solid(parent, "Kerb", new Vector3((xa + xb) / 2, KerbHeight / 2, (za + zb) / 2), new Vector3(xb - xa, KerbHeight, zb - za));
    }

    /// <summary>
    /// The cut corner where a spur road meets an outer street: the triangle of pavement between the
    /// chamfer and the square corner that the neighbouring pavement pieces leave. (<paramref name="kx"/>,
    /// <paramref name="kz"/>) is the kerb corner; <paramref name="dx"/> points along the spur away from
    /// the city and <paramref name="dz"/> away from the spur road.
    /// </summary>
    void CornerPiece(Batch batch, float kx, float kz, int dx, int dz, float size)
    {
        var pts = new List<Vector2>
        {
            new(kx, kz + dz * Chamfer),
            new(kx + dx * size, kz + dz * (Chamfer - size)),
            new(kx + dx * size, kz + dz * Chamfer),
        };
        float area = 0;
        for (int i = 0; i < pts.Count; i++) { var p = pts[i]; var q = pts[(i + 1) % pts.Count]; area += p.X * q.Y - q.X * p.Y; }
        if (area < 0) pts.Reverse();
        batch[_look.Paving].Prism(pts, -0.05f, KerbHeight, Color.white, new Color(0.9f, 0.9f, 0.88f), 0.5f);
    }

    void Fence(Batch batch, SceneObject parent, Vector3 a, Vector3 b)
    {
        var plain = batch[_look.Plain];
        var d = b - a;
        float len = d.Length();
        if (len < 0.1f) return;
        var dir = d / len;
        float yaw = CityGrid.Heading(dir);
        var wood = new Color(0.5f, 0.42f, 0.32f);
        int posts = Math.Max(1, (int)(len / 2.5f));
        for (int i = 0; i <= posts; i++)
            plain.Box(a + dir * (len * i / posts) + new Vector3(0, 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f), wood, 0, yaw);
        var mid = (a + b) / 2;
        plain.Box(mid + new Vector3(0, 0.95f, 0), new Vector3(0.06f, 0.12f, len), wood * 1.1f, 0, yaw);
        plain.Box(mid + new Vector3(0, 0.5f, 0), new Vector3(0.06f, 0.12f, len), wood * 1.1f, 0, yaw);
        SceneKit.Solid(parent, "Fence", mid + new Vector3(0, 0.75f, 0), new Vector3(0.3f, 1.5f, len), yaw);
    }

    void SpurMarkings(Batch batch, float xa, float xb)
    {
        var m = batch[_look.Markings];
        float x0 = MathF.Min(xa, xb), x1 = MathF.Max(xa, xb);
        for (float x = x0; x + 3 <= x1; x += 8)
            m.Flat(x + 1.5f, 0, 0.02f, 3, 0.15f, 0, new Color(1f, 0.85f, 0.2f));
        m.Flat((x0 + x1) / 2, RoadHalf - 0.4f, 0.02f, x1 - x0, 0.15f, 0, Color.white);
        m.Flat((x0 + x1) / 2, -RoadHalf + 0.4f, 0.02f, x1 - x0, 0.15f, 0, Color.white);
    }

    // ---- streets -----------------------------------------------------------------------------

    /// <summary>Markings and pavement furniture of one street between two junctions (undirected).</summary>
    void BuildStreet(SceneObject streets, Seg s)
    {
        var go = SceneKit.Node($"Street{s.I0}{s.J0}-{s.I1}{s.J1}", streets);
        var batch = new Batch($"city/{go.name}");
        var m = batch[_look.Markings];
        var white = Color.white;
        var yellow = new Color(1f, 0.82f, 0.15f);
        float yaw = s.Heading;
        Vector3 P(float d, float off, float y = 0.02f) => s.A + s.Dir * d + s.Right * off + new Vector3(0, y, 0);

        // Centre line: dashes, solid near the junctions.
        float c0 = RoadHalf + Chamfer + 8, c1 = Pitch - c0;
        for (float d = c0 + 6; d + 3 <= c1 - 6; d += 8)
            m.Flat(P(d + 1.5f, 0).X, P(d + 1.5f, 0).Z, 0.02f, 0.15f, 3, yaw, white);
        foreach (var (a, b) in new[] { (c0, c0 + 6), (c1 - 6, c1) })
            m.Flat(P((a + b) / 2, 0).X, P((a + b) / 2, 0).Z, 0.02f, 0.15f, b - a, yaw, white);
        // Zebra crossings and stop lines at both ends.
        foreach (var (zc, stopD, stopSide) in new[] { (RoadHalf + Chamfer + 3f, RoadHalf + Chamfer + 6.5f, -1), (Pitch - RoadHalf - Chamfer - 3f, Pitch - RoadHalf - Chamfer - 6.5f, 1) })
        {
            for (float off = -RoadHalf + 0.8f; off <= RoadHalf - 0.8f; off += 1.2f)
                m.Flat(P(zc, off).X, P(zc, off).Z, 0.02f, 0.55f, 3.2f, yaw, white);
            var sp = P(stopD, stopSide * RoadHalf / 2);
            m.Flat(sp.X, sp.Z, 0.02f, RoadHalf - 0.2f, 0.35f, yaw, white);
        }
        // Edge lines keep clear of the crossings.
        foreach (int side in new[] { -1, 1 })
        {
            var e = P(Pitch / 2, side * (RoadHalf - 0.35f));
            m.Flat(e.X, e.Z, 0.02f, 0.12f, Pitch - 2 * (RoadHalf + Chamfer + 6), yaw, white * 0.9f);
        }

        // Pavement furniture on both sides: lamps, trees between them, benches and bins now and then.
        var plain = batch[_look.Plain];
        var heads = batch[_lampGlass];
        var rng = new Random(s.I0 * 97 + s.J0 * 13 + s.I1 * 5 + s.J1);
        foreach (int side in new[] { 1, -1 })
        {
            float lampOff = side * (RoadHalf + 0.7f), treeOff = side * (RoadHalf + 1.6f), benchOff = side * (RoadHalf + 3.2f);
            float lampYaw = CityGrid.Heading(-s.Right * side);
            float d0 = RoadHalf + Chamfer + 9, d1 = Pitch - d0;
            float firstLamp = side > 0 ? d0 + 2 : d0 + 26;
            for (float d = firstLamp; d <= d1; d += 48)
            {
                if (!IsClear(s, side, d, 3)) continue;
                var p = P(d, lampOff, KerbHeight);
                var lightAt = Props.LampPost(plain, heads, p, lampYaw);
                _lamps.Add(Props.LampLight(go, lightAt, lit: false));
                var (top, topSize) = Props.LampTop(p, lampYaw);
                _sight.Add(top, topSize, lampYaw);
                if (LampColliders) SceneKit.Solid(go, "Post", p + new Vector3(0, 2, 0), new Vector3(0.35f, 4, 0.35f));
            }
            for (float d = d0 + 8; d <= d1; d += 16)
            {
                if (!IsClear(s, side, d, 4)) continue;
                float nearestLamp = MathF.Abs(((d - firstLamp) % 48 + 48) % 48);
                if (nearestLamp < 6 || nearestLamp > 42) continue;
                var p = P(d, treeOff, KerbHeight);
                if (rng.NextDouble() < 0.75)
                {
                    float scale = 0.95f + (float)rng.NextDouble() * 0.4f;
                    Props.Tree(plain, p, scale, Pick(rng, Leaves));
                    var (crown, crownSize) = Props.TreeCrown(p, scale);
                    _sight.Add(crown, crownSize);
                    if (LampColliders) SceneKit.Solid(go, "Trunk", p + new Vector3(0, 2, 0), new Vector3(0.45f, 4, 0.45f));
                }
                else if (rng.NextDouble() < 0.5)
                {
                    Props.Bench(plain, P(d, benchOff, KerbHeight), CityGrid.Heading(-s.Right * side));
                    Props.Bin(plain, P(d + 1.6f, benchOff, KerbHeight));
                }
                else Props.Bollard(plain, P(d, lampOff, KerbHeight));
            }
        }
        batch.Emit(go, "Mesh");
    }
}
