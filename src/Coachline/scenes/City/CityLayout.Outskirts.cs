/*
 * Builds the land outside the street grid in one pass: pavements and low buildings to the north,
 * south and west, fenced spur roads along z = 0 to the west and east, then scattered trees.
 * BuildOutskirts does the placing, and the helpers turn plain coordinates into paving, fences and
 * road markings in one shared batch, emitted at the end. Most helpers also add solid boxes to the
 * Outskirts node as they go. The rows and trees share one seeded Random, so the order of those
 * steps fixes the result.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.City.CityGrid;

namespace Coachline.Scenes.City;

/// <summary>The outskirts: the country beyond the grid, and the two spur roads with their pavements, fences and markings.</summary>
public sealed partial class CityLayout
{
    void BuildOutskirts()
    {
        var o = SceneKit.Node("Outskirts", _env);
        // The two variants carry different names because their meshes differ: the fence across the
        // far east end is built only when _openEastEnd is false. Fences draw no random numbers, so
        // rows and trees are the same in both.
        var batch = new Batch(_openEastEnd ? "city/outskirts-open-east" : "city/outskirts");
        var rng = new Random(77);
        const float far = 570f;
        // North and south: a pavement and a row of low buildings facing the outer street.
        foreach (int sz in new[] { 1, -1 })
        {
            float zk = sz * Edge;
            // The bounds are swapped for the south so that za stays below zb, as PavementRect
            // requires.
            var slab = sz > 0 ? (za: zk, zb: far) : (za: -far, zb: zk);
            const float east = Edge + Pavement;
            PavementRect(batch, o, -far, slab.za, east, slab.zb);
            // The row runs from x = −540 to 490, giving a centre of −25 and a half-length of 515,
            // and faces back towards the city.
            BuildRow(batch, new Vector3((-540 + east) / 2, KerbHeight, sz * (Edge + Pavement)), sz > 0 ? 180 : 0, (540 + east) / 2, District.Outer, rng, false);
            SceneKit.Solid(o, "Buildings", new Vector3((-far + east) / 2, 20, sz * (Edge + Pavement + 40)), new Vector3(far + east, 40, 80));
        }
        // West: the same, split by the west spur road, whose corners are cut like every junction's.
        foreach (int sz in new[] { 1, -1 })
        {
            float zc = RoadHalf + Chamfer, zOut = Edge;
            // Three pieces make the pavement on each side of the spur: the long strip from 16 m
            // outwards, a short one from 6 to 16 m that starts 10 m further west, and the triangle
            // between them. On the north side the cut runs from (−486, 16) to (−496, 6).
            PavementRect(batch, o, -far, sz > 0 ? zc : -zOut, -Edge, sz > 0 ? zOut : -zc);
            PavementRect(batch, o, -far, sz > 0 ? RoadHalf : -zc, -Edge - Chamfer, sz > 0 ? zc : -RoadHalf);
            CornerPiece(batch, -Edge, sz * RoadHalf, -1, sz, Chamfer);
            // The row starts 20 m from the spur's centre line, just where the 10 m deep solid of
            // the spur's own buildings ends, and goes on to 486.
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
        // Closes the west end of the site; the side towards the city stays open for the road.
        Fence(batch, o, new Vector3(wx0, 0, -18), new Vector3(wx0, 0, 18));
        SpurMarkings(batch, wx0 + 10, -Edge);

        // East: a pavement and a fence along the outer street, then open country with the railway,
        // the spur road across it to the fuel station's plot and a turning place.
        PavementRect(batch, o, Edge, RoadHalf + Chamfer, Edge + Pavement, far);
        PavementRect(batch, o, Edge, -far, Edge + Pavement, -RoadHalf - Chamfer);
        // The east pavement is only 4 m wide, so the triangle is cut down to that size, yet its
        // slanted edge still lies on the same 45° line as a full chamfer.
        CornerPiece(batch, Edge, RoadHalf, 1, 1, Pavement);
        CornerPiece(batch, Edge, -RoadHalf, 1, -1, Pavement);
        // The fence is built in two lengths to leave the railway corridor open, and stops 16 m
        // from the spur's centre line to let the road through.
        Fence(batch, o, new Vector3(Edge + Pavement + 0.5f, 0, RoadHalf + Chamfer), new Vector3(Edge + Pavement + 0.5f, 0, RailZ - RailHalfWidth));
        Fence(batch, o, new Vector3(Edge + Pavement + 0.5f, 0, RailZ + RailHalfWidth), new Vector3(Edge + Pavement + 0.5f, 0, far));
        Fence(batch, o, new Vector3(Edge + Pavement + 0.5f, 0, -far), new Vector3(Edge + Pavement + 0.5f, 0, -RoadHalf - Chamfer));
        // Walls 10 m high just past the last buildings. They are 1540 m long, from x = −770 to
        // 770, and so reach beyond the ends of both spur roads.
        SceneKit.Solid(o, "Boundary", new Vector3(0, 5, far + 2), new Vector3(2 * far + 400, 10, 2));
        SceneKit.Solid(o, "Boundary", new Vector3(0, 5, -far - 2), new Vector3(2 * far + 400, 10, 2));
        float ex0 = Edge, ex1 = 740;
        batch[_look.Asphalt].Flat((ex0 + ex1) / 2, 0, 0.012f, ex1 - ex0, 2 * RoadHalf, 0, Color.white, 1 / 8f);
        // The plot and the turning place lie a millimetre above the road they overlap, so the
        // surfaces do not share a height.
        batch[_look.Asphalt].Flat(FuelStationSite.X, FuelStationSite.Z, 0.013f, 50, 40, 0, new Color(0.9f, 0.9f, 0.92f), 1 / 8f);
        batch[_look.Asphalt].Flat(ex1 - 20, 0, 0.013f, 40, 40, 0, Color.white, 1 / 8f);
        // The north fence breaks off for the 50 m wide fuel station plot, which the next fences
        // enclose on three sides up to z = 48. The south fence runs through unbroken.
        Fence(batch, o, new Vector3(Edge + Pavement + 0.5f, 0, 14), new Vector3(FuelStationSite.X - 25, 0, 14));
        Fence(batch, o, new Vector3(FuelStationSite.X + 25, 0, 14), new Vector3(ex1 - 40, 0, 14));
        Fence(batch, o, new Vector3(FuelStationSite.X - 25, 0, 14), new Vector3(FuelStationSite.X - 25, 0, 48));
        Fence(batch, o, new Vector3(FuelStationSite.X + 25, 0, 14), new Vector3(FuelStationSite.X + 25, 0, 48));
        Fence(batch, o, new Vector3(FuelStationSite.X - 25, 0, 48), new Vector3(FuelStationSite.X + 25, 0, 48));
        Fence(batch, o, new Vector3(Edge + Pavement + 0.5f, 0, -14), new Vector3(ex1 - 40, 0, -14));
        Fence(batch, o, new Vector3(ex1 - 40, 0, 20), new Vector3(ex1, 0, 20));
        Fence(batch, o, new Vector3(ex1 - 40, 0, -20), new Vector3(ex1, 0, -20));
        // Short pieces join the road fences at ±14 to those of the wider turning place at ±20.
        Fence(batch, o, new Vector3(ex1 - 40, 0, 14), new Vector3(ex1 - 40, 0, 20));
        Fence(batch, o, new Vector3(ex1 - 40, 0, -14), new Vector3(ex1 - 40, 0, -20));
        if (!_openEastEnd) Fence(batch, o, new Vector3(ex1, 0, -20), new Vector3(ex1, 0, 20));
        SpurMarkings(batch, Edge + 8, ex1 - 44);
        // Country round the railway: trees and hedgerows, hills far off.
        var plain = batch[_look.Plain];
        for (int i = 0; i < 120; i++)
        {
            // Both coordinates are drawn before any test, so a rejected spot is lost and fewer
            // than 120 trees may stand.
            float x = 500 + (float)rng.NextDouble() * 300, z = -560 + (float)rng.NextDouble() * 1120;
            if (MathF.Abs(z) < 30 || MathF.Abs(z - RailZ) < RailHalfWidth + 4) continue;
            // Keeps trees 7 m clear of the plot's side and back fences, at 25 m from its centre
            // and z = 48.
            if (MathF.Abs(x - FuelStationSite.X) < 32 && z > 0 && z < 55) continue;
            Props.Tree(plain, new Vector3(x, 0, z), 1.2f + (float)rng.NextDouble() * 0.8f, Pick(rng, Leaves), pit: false);
        }
        for (int i = 0; i < 60; i++)
        {
            float x = -760 + (float)rng.NextDouble() * 180, z = -300 + (float)rng.NextDouble() * 600;
            // Leaves 6 m between the trees and the site's fences at ±18.
            if (MathF.Abs(z) < 24) continue;
            Props.Tree(plain, new Vector3(x, 0, z), 1.2f + (float)rng.NextDouble() * 0.8f, Pick(rng, Leaves), pit: false);
        }
        batch.Emit(o, "Mesh");
    }

    /// <summary>
    /// Paves a rectangle and makes all of it solid, with the top flush with the paving. Needs xa
    /// &lt; xb and za &lt; zb: swapped bounds would reverse the outline and give the box a negative
    /// size.
    /// </summary>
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
        // Twice the signed area of the triangle. Mirroring by dx and dz flips the direction of the
        // points, so a negative sum is reversed to match the other outlines given to Prism: the
        // north-west corner gives −100 and is turned, the north-east one gives 16 and is kept.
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
        // Also guards the division below against a zero length.
        if (len < 0.1f) return;
        var dir = d / len;
        float yaw = CityGrid.Heading(dir);
        var wood = new Color(0.5f, 0.42f, 0.32f);
        // This counts the gaps, so there is one post more. A 36 m fence has 14 gaps and 15 posts,
        // about 2.57 m apart; a very short one still gets a post at each end.
        int posts = Math.Max(1, (int)(len / 2.5f));
        for (int i = 0; i <= posts; i++)
            plain.Box(a + dir * (len * i / posts) + new Vector3(0, 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f), wood, 0, yaw);
        var mid = (a + b) / 2;
        plain.Box(mid + new Vector3(0, 0.95f, 0), new Vector3(0.06f, 0.12f, len), wood * 1.1f, 0, yaw);
        plain.Box(mid + new Vector3(0, 0.5f, 0), new Vector3(0.06f, 0.12f, len), wood * 1.1f, 0, yaw);
        // The rails and this box have their length along local z, which the heading turns onto the
        // line from a to b. At 1.5 m the solid stands higher than the 1.2 m posts.
        SceneKit.Solid(parent, "Fence", mid + new Vector3(0, 0.75f, 0), new Vector3(0.3f, 1.5f, len), yaw);
    }

    /// <summary>
    /// Marks a spur along z = 0 between two x values, given in either order.
    /// </summary>
    void SpurMarkings(Batch batch, float xa, float xb)
    {
        var m = batch[_look.Markings];
        float x0 = MathF.Min(xa, xb), x1 = MathF.Max(xa, xb);
        // Dashes of 3 m start every 8 m, and one that would pass the end is left out. From 494 to
        // 696 that makes 25, the last from 686 to 689.
        for (float x = x0; x + 3 <= x1; x += 8)
            m.Flat(x + 1.5f, 0, 0.02f, 3, 0.15f, 0, new Color(1f, 0.85f, 0.2f));
        // Edge lines run 0.4 m inside each kerb line, at z = ±5.6.
        m.Flat((x0 + x1) / 2, RoadHalf - 0.4f, 0.02f, x1 - x0, 0.15f, 0, Color.white);
        m.Flat((x0 + x1) / 2, -RoadHalf + 0.4f, 0.02f, x1 - x0, 0.15f, 0, Color.white);
    }
}
