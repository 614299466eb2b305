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
public sealed partial class CityLayout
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
}
