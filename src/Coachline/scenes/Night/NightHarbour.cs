using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.City.CityGrid;

namespace Coachline.Scenes.Night;

/// <summary>
/// The harbour east of the city: the east spur runs on from its turning place along a pier to the
/// ferry's berth, a river 80 m wide runs north–south past it, and on the far bank a quay road leads to
/// the ferry terminal's drop-off and a turning place. The water is walled off everywhere but along the
/// ferry's channel, the far bank is fenced in, and the gap the city's railway leaves in the country
/// fence is closed (there are no trains by night). Everything here is static; the ferry is
/// <see cref="NightFerry"/>.
/// </summary>
public static class NightHarbour
{
    /// <summary>The near quay's edge, where the pier ends and the ferry berths; the far quay's edge.</summary>
    public const float NearQuay = 800f, FarQuay = 880f;
    /// <summary>Where the spur's turning place ends (the city's layout stops there) and the far bank's road ends.</summary>
    public const float PierStart = 740f, FarRoadEnd = 1030f;
    /// <summary>Half the width of the ferry's channel (its deck between the rails) and of the pier.</summary>
    public const float ChannelHalf = 5.8f, PierHalf = 7f;
    const float WaterHalfLength = 1200f, WorldEdge = 1200f;

    static readonly Color Stone = new(0.5f, 0.49f, 0.47f), Steel = new(0.32f, 0.34f, 0.37f), Rail = new(0.75f, 0.72f, 0.2f);

    /// <summary>Coins are kept off the pier, the ferry and the far quay's first stretch.</summary>
    public static bool NearCrossing(Vector3 p) => p.X > PierStart - 10 && p.X < FarQuay + 12;

    public static void Build(SceneObject env, Looks looks, Material water, List<Light> lamps, Material lampGlass)
    {
        var root = SceneKit.Node("Harbour", env);
        var batch = new Batch("night/harbour");
        var asphalt = batch[looks.Asphalt];
        var plain = batch[looks.Plain];
        var paint = batch[looks.Markings];

        // The river, with a darker band of deep water down the middle.
        batch[water].Flat((NearQuay + FarQuay) / 2, 0, 0.025f, FarQuay - NearQuay, 2 * WaterHalfLength, 0, Color.white, 1 / 16f);
        batch[water].Flat((NearQuay + FarQuay) / 2, 0, 0.027f, (FarQuay - NearQuay) * 0.45f, 2 * WaterHalfLength, 0, new Color(0.8f, 0.82f, 0.88f), 1 / 16f);

        // The pier: the spur's road on to the berth, railed both sides, a steel ramp at its end.
        asphalt.Flat((PierStart + NearQuay) / 2, 0, 0.012f, NearQuay - PierStart, 2 * PierHalf, 0, Color.white, 1 / 8f);
        plain.Flat(NearQuay - 1.5f, 0, 0.03f, 3f, 2 * ChannelHalf, 0, Steel);
        for (float x = PierStart + 4; x + 3 <= NearQuay - 6; x += 8)
            paint.Flat(x + 1.5f, 0, 0.02f, 3, 0.15f, 0, new Color(1f, 0.85f, 0.2f));
        Fence(batch, looks, root, new Vector3(PierStart, 0, PierHalf + 0.5f), new Vector3(NearQuay - 0.5f, 0, PierHalf + 0.5f));
        Fence(batch, looks, root, new Vector3(PierStart, 0, -PierHalf - 0.5f), new Vector3(NearQuay - 0.5f, 0, -PierHalf - 0.5f));
        // The turning place's open end is closed either side of the pier.
        Fence(batch, looks, root, new Vector3(PierStart, 0, PierHalf + 0.5f), new Vector3(PierStart, 0, 20));
        Fence(batch, looks, root, new Vector3(PierStart, 0, -PierHalf - 0.5f), new Vector3(PierStart, 0, -20));

        // Quay edges: stone copings with bollards, and walls at the water's edge where no ferry berths.
        foreach (var (x, side) in new[] { (NearQuay, -1f), (FarQuay, 1f) })
        {
            foreach (int s in new[] { 1, -1 })
            {
                float z0 = s * ChannelHalf, z1 = s * WaterHalfLength, mid = (z0 + z1) / 2, len = MathF.Abs(z1 - z0);
                plain.Box(new Vector3(x + side * 0.75f, 0.1f, mid), new Vector3(1.5f, 0.2f, len), Stone);
                SceneKit.Solid(root, "QuayWall", new Vector3(x + side * 0.25f, 1.5f, mid), new Vector3(0.5f, 3f, len));
                for (float z = z0 + s * 6; MathF.Abs(z) < 300; z += s * 12)
                    Props.Bollard(plain, new Vector3(x + side * 0.9f, 0.2f, z));
            }
        }
        // The channel: the ferry's rails keep a bus on its deck; beyond them lies open water.
        foreach (int s in new[] { 1, -1 })
            SceneKit.Solid(root, "ChannelWall", new Vector3((NearQuay + FarQuay) / 2, 1.5f, s * (ChannelHalf + 0.25f)), new Vector3(FarQuay - NearQuay, 3f, 0.5f));

        FarBank(root, batch, looks, lamps, lampGlass);
        NearLamps(root, batch, looks, lamps, lampGlass);

        // The country fence's gap where the city's railway would run, and the edges of the world out east.
        Fence(batch, looks, root, new Vector3(Edge + Pavement + 0.5f, 0, CityLayout.RailZ - CityLayout.RailHalfWidth), new Vector3(Edge + Pavement + 0.5f, 0, CityLayout.RailZ + CityLayout.RailHalfWidth));
        foreach (int s in new[] { 1, -1 })
            SceneKit.Solid(root, "Boundary", new Vector3((770 + WorldEdge) / 2, 5, s * 572), new Vector3(WorldEdge - 770, 10, 2));
        SceneKit.Solid(root, "Boundary", new Vector3(WorldEdge - 1, 5, 0), new Vector3(2, 10, 2 * 572));
        batch.Emit(root, "Mesh");
    }

    /// <summary>The far bank: the quay road with its pavements, the terminal's sheds, lamps and a fenced turning place.</summary>
    static void FarBank(SceneObject root, Batch batch, Looks looks, List<Light> lamps, Material lampGlass)
    {
        var asphalt = batch[looks.Asphalt];
        var plain = batch[looks.Plain];
        var paint = batch[looks.Markings];
        float x0 = FarQuay, x1 = FarRoadEnd;
        asphalt.Flat((x0 + x1) / 2, 0, 0.012f, x1 - x0, 2 * RoadHalf, 0, Color.white, 1 / 8f);
        plain.Flat(x0 + 1.5f, 0, 0.03f, 3f, 2 * ChannelHalf, 0, Steel);
        asphalt.Flat(x1 + 20, 0, 0.012f, 40, 40, 0, Color.white, 1 / 8f);
        for (float x = x0 + 6; x + 3 <= x1 - 4; x += 8)
            paint.Flat(x + 1.5f, 0, 0.02f, 3, 0.15f, 0, new Color(1f, 0.85f, 0.2f));
        paint.Flat((x0 + 4 + x1) / 2, RoadHalf - 0.4f, 0.02f, x1 - x0 - 4, 0.15f, 0, Color.white);
        paint.Flat((x0 + 4 + x1) / 2, -RoadHalf + 0.4f, 0.02f, x1 - x0 - 4, 0.15f, 0, Color.white);
        foreach (int s in new[] { 1, -1 })
        {
            // Pavements along the quay road, raised by a kerb like the city's.
            float za = s > 0 ? RoadHalf : -RoadHalf - Pavement, zb = za + Pavement;
            var kerb = new Color(0.72f, 0.72f, 0.7f) * 1.25f;
            batch[looks.Paving].Prism([new(x0 + 3, za), new(x1, za), new(x1, zb), new(x0 + 3, zb)], -0.05f, KerbHeight, Color.white, kerb, 0.5f);
            SceneKit.Solid(root, "Kerb", new Vector3((x0 + 3 + x1) / 2, KerbHeight / 2, (za + zb) / 2), new Vector3(x1 - x0 - 3, KerbHeight, Pavement));
            // The terminal's sheds behind the pavements, their windows lit.
            float zFront = s * (RoadHalf + Pavement + 2);
            int seed = s > 0 ? 301 : 517;
            for (float x = x0 + 18, i = 0; x < x1 - 14; x += 34, i++)
            {
                var spec = new Props.BuildingSpec(28, 16, 1 + (int)i % 2, i % 2 == 0 ? Textures.Facade.Brick : Textures.Facade.Concrete,
                    new Color(0.72f, 0.66f, 0.6f), false, Color.white, Color.white, true, seed + (int)i * 7);
                Props.Building(batch, looks, new Vector3(x, 0, zFront), s > 0 ? 180 : 0, spec);
                SceneKit.Solid(root, "Shed", new Vector3(x, 4, zFront + s * 8), new Vector3(28, 8, 16));
            }
            // Lamps along the road, on the pavement's edge.
            for (float x = x0 + 10; x <= x1; x += 30)
            {
                var p = new Vector3(x, KerbHeight, s * (RoadHalf + 0.7f));
                var at = Props.LampPost(plain, batch[lampGlass], p, s > 0 ? 180 : 0);
                lamps.Add(Props.LampLight(root, at, lit: false));
                SceneKit.Solid(root, "Post", p + new Vector3(0, 2, 0), new Vector3(0.35f, 4, 0.35f));
            }
        }
        // The turning place at the road's end, fenced round.
        Fence(batch, looks, root, new Vector3(x1, 0, 20), new Vector3(x1 + 40, 0, 20));
        Fence(batch, looks, root, new Vector3(x1, 0, -20), new Vector3(x1 + 40, 0, -20));
        Fence(batch, looks, root, new Vector3(x1 + 40, 0, -20), new Vector3(x1 + 40, 0, 20));
        Fence(batch, looks, root, new Vector3(x1, 0, RoadHalf + Pavement), new Vector3(x1, 0, 20));
        Fence(batch, looks, root, new Vector3(x1, 0, -RoadHalf - Pavement), new Vector3(x1, 0, -20));
    }

    /// <summary>Lamps on the pier and a lit sign over its end.</summary>
    static void NearLamps(SceneObject root, Batch batch, Looks looks, List<Light> lamps, Material lampGlass)
    {
        var plain = batch[looks.Plain];
        foreach (int s in new[] { 1, -1 })
            for (float x = PierStart + 12; x < NearQuay; x += 24)
            {
                var p = new Vector3(x, 0, s * (PierHalf - 0.4f));
                var at = Props.LampPost(plain, batch[lampGlass], p, s > 0 ? 180 : 0);
                lamps.Add(Props.LampLight(root, at, lit: false));
                SceneKit.Solid(root, "Post", p + new Vector3(0, 2, 0), new Vector3(0.35f, 4, 0.35f));
            }
        // A gantry over the berth with the ferry's sign.
        foreach (int s in new[] { 1, -1 })
            plain.Box(new Vector3(NearQuay - 4, 3.2f, s * (PierHalf + 0.2f)), new Vector3(0.35f, 6.4f, 0.35f), Steel);
        plain.Box(new Vector3(NearQuay - 4, 6.2f, 0), new Vector3(0.5f, 0.5f, 2 * PierHalf + 0.8f), Steel);
        plain.Box(new Vector3(NearQuay - 4, 5.2f, 0), new Vector3(0.2f, 1.4f, 7f), new Color(0.1f, 0.24f, 0.5f));
        Letters(batch[looks.Glow], "FERRY", new Vector3(NearQuay - 4.15f, 5.2f, 0), 0.13f);
    }

    /// <summary>Five-by-seven dot letters, for the few words the harbour shows.</summary>
    static readonly Dictionary<char, string[]> Font = new()
    {
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
    };

    /// <summary>A word in lit dots on a sign facing west (towards the city), centred on <paramref name="centre"/>.</summary>
    static void Letters(MeshKit kit, string word, Vector3 centre, float dot)
    {
        float width = (word.Length * 6 - 1) * dot;
        for (int c = 0; c < word.Length; c++)
        {
            var rows = Font[word[c]];
            for (int r = 0; r < 7; r++)
                for (int k = 0; k < 5; k++)
                {
                    if (rows[r][k] != '#') continue;
                    // Seen from the west, +z runs to the left: the word starts at the +z end.
                    float z = width / 2 - (c * 6 + k + 0.5f) * dot;
                    float y = (3 - r) * dot;
                    kit.Box(centre + new Vector3(0, y, z), new Vector3(0.04f, dot * 0.85f, dot * 0.85f), Color.white);
                }
        }
    }

    static void Fence(Batch batch, Looks looks, SceneObject parent, Vector3 a, Vector3 b)
    {
        var plain = batch[looks.Plain];
        var d = b - a;
        float len = d.Length();
        if (len < 0.1f) return;
        var dir = d / len;
        float yaw = Heading(dir);
        int posts = Math.Max(1, (int)(len / 2.5f));
        for (int i = 0; i <= posts; i++)
            plain.Box(a + dir * (len * i / posts) + new Vector3(0, 0.55f, 0), new Vector3(0.12f, 1.1f, 0.12f), Steel, 0, yaw);
        var mid = (a + b) / 2;
        plain.Box(mid + new Vector3(0, 1.05f, 0), new Vector3(0.08f, 0.1f, len), Rail, 0, yaw);
        plain.Box(mid + new Vector3(0, 0.55f, 0), new Vector3(0.06f, 0.08f, len), Steel, 0, yaw);
        SceneKit.Solid(parent, "Fence", mid + new Vector3(0, 0.75f, 0), new Vector3(0.3f, 1.5f, len), yaw);
    }
}
