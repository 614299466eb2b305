/*
 * Builds one grid block at a time: BuildBlock lays the raised slab, then fills it as the park, the
 * main square or an ordinary plan of four building rows round a courtyard. Visible geometry
 * gathers in one Batch per block and is emitted once at the end, while solid boxes go straight
 * onto the block's node, so moving one usually means moving the other. Every block has its own
 * seeded Random, which makes the city repeatable. The order and number of draws decide the result,
 * so an added draw changes what follows in that block but leaves the other blocks alone.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.City.CityGrid;

namespace Coachline.Scenes.City;

/// <summary>The city's blocks: the raised pavement of each, its district's buildings and shops, the park and the square.</summary>
public sealed partial class CityLayout
{
    /// <summary>
    /// Corner points of a rectangle with its corners cut by c, running counter-clockwise with x to
    /// the right and z up, which gives a positive signed area. Needs xa &lt; xb and za &lt; zb, and
    /// sides of at least 2c.
    /// </summary>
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
        // The two boxes form a cross that leaves the four corner squares free. For a 148 m slab
        // with a 10 m chamfer they measure 128 × 148 and 148 × 128.
        SceneKit.Solid(parent, "Kerb", new Vector3(cx, cy, cz), new Vector3(w - 2 * chamfer, h, d));
        SceneKit.Solid(parent, "Kerb", new Vector3(cx, cy, cz), new Vector3(w, h, d - 2 * chamfer));
        // Each corner is closed by a square turned 45° and centred one chamfer in from both sides.
        // The cut line is chamfer / √2 from that centre and chamfer × √2 long, so a side of
        // chamfer × √2 (14.14 m for 10) puts one face exactly on the visible cut.
        float side = chamfer * MathF.Sqrt(2);
        foreach (var (x, z, sx, sz) in new[] { (xa, za, 1, 1), (xb, za, -1, 1), (xb, zb, -1, -1), (xa, zb, 1, -1) })
            SceneKit.Solid(parent, "Kerb", new Vector3(x + sx * chamfer, cy, z + sz * chamfer), new Vector3(side, h, side), 45);
    }

    enum District { Downtown, Midtown, Outer }

    /// <summary>
    /// Block centres lie at ±80, ±240 and ±400, so the larger of the two distances sorts blocks
    /// into square rings: the central four are Downtown, the ring at 240 Midtown and the ring at
    /// 400 Outer.
    /// </summary>
    static District DistrictOf(float cx, float cz)
    {
        float d = MathF.Max(MathF.Abs(cx), MathF.Abs(cz));
        return d < 100 ? District.Downtown : d < 300 ? District.Midtown : District.Outer;
    }

    /// <summary>
    /// Builds block (bx, bz), whose south-west corner is junction (bx, bz). The slab comes first
    /// and is common to all blocks; the branch then adds to the same batch.
    /// </summary>
    void BuildBlock(SceneObject blocks, int bx, int bz)
    {
        float x0 = Line(bx), x1 = Line(bx + 1), z0 = Line(bz), z1 = Line(bz + 1);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        var go = SceneKit.Node($"Block{bx}{bz}", blocks);
        var batch = new Batch($"city/{go.name}");
        Slab(batch, go, x0 + RoadHalf, z0 + RoadHalf, x1 - RoadHalf, z1 - RoadHalf, Chamfer);
        // The factors 31 and 7 give a different seed for each pair of indices from 0 to 5, so no
        // two blocks share a sequence.
        var rng = new Random(1000 + bx * 31 + bz * 7);
        if (bx == 2 && bz == 2) BuildPark(batch, go, cx, cz, rng);
        else if (bx == 3 && bz == 3) BuildSquare(batch, go, cx, cz, rng);
        else
        {
            var district = DistrictOf(cx, cz);
            float half = Pitch / 2 - BuildingLine; // 70: building line from the block centre
            // The rows end 59.5 m from the centre while the building line is at 70, which leaves a
            // 10.5 m square free at each corner.
            const float run = 59.5f;              // half the length of a row of buildings
            // North, east, south and west rows; each faces its street.
            // Rows facing the two main streets (x = 0 and z = 0) are shopping streets; others now and then.
            BuildRow(batch, new Vector3(cx, KerbHeight, cz + half), 0, run, district, rng, shops: bz == 2 || rng.NextDouble() < 0.3);
            // When the railway crosses the block, the side rows, the solid masses and the
            // courtyard trees must all leave its corridor free.
            bool rail = OnRailway(x0, x1, z0, z1);
            // Rows along the north–south streets, split where the railway passes through the block.
            void SideRow(float x, float yaw, bool shops)
            {
                if (!rail) { BuildRow(batch, new Vector3(x, KerbHeight, cz), yaw, run, district, rng, shops); return; }
                float g = RailHalfWidth;
                // Row centre and half-lengths of the pieces on either side of the corridor: each
                // runs from the row's end to the corridor's edge. A piece with no room gets a
                // negative half-length, for which BuildRow places nothing.
                float north = (RailZ + g + cz + run) / 2, southRun = (RailZ - g - (cz - run)) / 2, northRun = (cz + run - (RailZ + g)) / 2;
                BuildRow(batch, new Vector3(x, KerbHeight, north), yaw, northRun, district, rng, shops);
                BuildRow(batch, new Vector3(x, KerbHeight, (cz - run + RailZ - g) / 2), yaw, southRun, district, rng, shops);
            }
            // The || skips the draw on a main-street row, so those blocks use fewer random numbers
            // than others before their next row.
            SideRow(cx + half, 90, bx == 2 || rng.NextDouble() < 0.3);
            BuildRow(batch, new Vector3(cx, KerbHeight, cz - half), 180, run, district, rng, shops: bz == 3 || rng.NextDouble() < 0.3);
            SideRow(cx - half, 270, bx == 3 || rng.NextDouble() < 0.3);
            // The building mass: one solid cross per block, leaving the corner plots open (and the railway's corridor).
            if (!rail)
            {
                // The boxes are 119 × 140 and 140 × 119 m and stand from the ground to 40 m.
                // Together they reach the building line on all four sides.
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
                // Position, size and colour are all drawn before the corridor test, so a skipped
                // tree uses up as many random numbers as a planted one and the corner plots are
                // not affected.
                var leaves = Pick(rng, Leaves);
                if (rail && MathF.Abs(at.Z - RailZ) < RailHalfWidth + 3) continue;
                Props.Tree(plain, at, size, leaves, pit: false);
            }
            // Corner plots: a tree, a bench, sometimes a kiosk.
            foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            {
                // The spot is 65.5 m out in both directions, inside the open corner square that
                // runs from 59.5 to 70.
                var c = new Vector3(cx + sx * (half - 4.5f), KerbHeight, cz + sz * (half - 4.5f));
                if (rng.NextDouble() < 0.35)
                    Props.Kiosk(plain, c, CityGrid.Heading(new Vector3(sx, 0, sz)), Pick(rng, KioskColours));
                else
                {
                    float scale = 1.1f + (float)rng.NextDouble() * 0.3f;
                    Props.Tree(plain, c, scale, Pick(rng, Leaves));
                    var (crown, crownSize) = Props.TreeCrown(c, scale);
                    // The corner tree's crown is recorded in _sight with the centre and size that
                    // TreeCrown derives from the same position and scale, so both calls must be
                    // given equal values. The courtyard trees are not recorded.
                    _sight.Add(crown, crownSize);
                    Props.Bench(plain, c + new Vector3(-sx * 3f, 0, 0), sz > 0 ? 180 : 0);
                }
            }
        }
        // Must stay last, since the slab, rows, props, park and square all write into this batch
        // first.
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

    /// <summary>
    /// Uses exactly one draw. The array must not be empty, or the index 0 that Next(0) returns is
    /// out of range.
    /// </summary>
    static T Pick<T>(Random r, T[] a) => a[r.Next(a.Length)];

    /// <summary>
    /// One draw picks the facade against cumulative thresholds: in Midtown 0.6 is past 0.55 but
    /// below 0.75 and gives Brick. The tint then depends on the facade.
    /// </summary>
    static (Textures.Facade facade, Color tint) PickFacade(District d, Random r)
    {
        double x = r.NextDouble();
        Textures.Facade f = d switch
        {
            District.Downtown => x < 0.35 ? Textures.Facade.Glass : x < 0.55 ? Textures.Facade.Modern : x < 0.75 ? Textures.Facade.Stone : Textures.Facade.Concrete,
            District.Midtown => x < 0.3 ? Textures.Facade.Stone : x < 0.55 ? Textures.Facade.Plaster : x < 0.75 ? Textures.Facade.Brick : x < 0.88 ? Textures.Facade.Modern : Textures.Facade.Concrete,
            _ => x < 0.45 ? Textures.Facade.Plaster : x < 0.85 ? Textures.Facade.Brick : Textures.Facade.Stone,
        };
        // A brightness between 0.9 and 1 that keeps neighbours of one material from looking
        // identical. It is drawn even for Plaster and Glass, which take their tint from a palette
        // instead.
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
        // With yaw 0 the fronts face +z and the row runs along x; the rotation carries both round,
        // so all positions below are worked out in the row's own frame.
        var along = Vector3.Transform(Vector3.UnitX, q);
        // The row is filled in whole facade tiles, so its length is rounded to the nearest tile.
        // Buildings are laid from the −run end, which leaves the rounding difference at the other
        // end.
        int bays = (int)MathF.Round(2 * run / Textures.FacadeTile);
        int used = 0;
        while (used < bays)
        {
            // Next excludes its upper bound, so a building is 3 to 7 bays wide. If that would
            // leave 1 or 2 bays, the building takes them too: with 9 bays left, a draw of 7
            // becomes 9.
            int w = Math.Min(bays - used, rng.Next(3, 8));
            if (bays - used - w is > 0 and < 3) w = bays - used; // no slivers at the end of a row
            float width = w * Textures.FacadeTile;
            // Centre of this building measured from the row's centre. It needs the count of bays
            // before this building, so it is computed before used moves on.
            float mid = -run + (used + w / 2f) * Textures.FacadeTile;
            used += w;
            var (facade, tint) = PickFacade(district, rng);
            // Upper bounds are again excluded: 5 to 14 floors Downtown, 2 to 6 in Midtown and 1 to
            // 3 in the Outer district. Glass occurs only Downtown, so its extra three make 8 to
            // 17.
            int floors = district switch
            {
                District.Downtown => rng.Next(5, 15),
                District.Midtown => rng.Next(2, 7),
                _ => rng.Next(1, 4),
            };
            if (facade == Textures.Facade.Glass) floors += 3;
            bool gable = district == District.Outer ? rng.NextDouble() < 0.7 : district == District.Midtown && floors <= 3 && rng.NextDouble() < 0.4;
            bool shop = shops ? rng.NextDouble() < 0.85 : rng.NextDouble() < 0.25;
            // The arguments draw from rng from left to right, so reordering them changes the
            // buildings even though the types still fit.
            var spec = new Props.BuildingSpec(width, 12 + (float)rng.NextDouble() * 10, floors, facade, tint,
                shop, Pick(rng, ShopTints), Pick(rng, Awnings), gable, rng.Next());
            // A few buildings step back a little so the row does not read as one wall.
            float setback = rng.NextDouble() < 0.2 ? 0.8f : 0f;
            var front = centre + along * mid - Vector3.Transform(Vector3.UnitZ, q) * setback;
            Props.Building(batch, _look, front, yaw, spec);
            // The awning is worked out from the same front, yaw and spec as the building, setback
            // included, so the recorded box matches what is drawn.
            if (shop) { var (c, size) = Props.Awning(front, yaw, spec); _sight.Add(c, size, yaw); }
        }
    }

    void BuildPark(Batch batch, SceneObject go, float cx, float cz, Random rng)
    {
        float half = Pitch / 2 - BuildingLine;
        var grass = batch[_look.Grass];
        var plain = batch[_look.Plain];
        var paving = batch[_look.Paving];
        // Lawn, paths and ring are stacked 1 cm apart so that overlapping surfaces do not flicker.
        float y = KerbHeight + 0.01f;
        grass.Flat(cx, cz, y, 2 * half, 2 * half, 0, new Color(1.05f, 1.05f, 1f), 1 / 6f);
        // Paths: a cross and a ring round the pond.
        paving.Flat(cx, cz, y + 0.01f, 2 * half, 5, 0, new Color(0.95f, 0.9f, 0.8f), 0.5f);
        paving.Flat(cx, cz, y + 0.01f, 5, 2 * half, 0, new Color(0.95f, 0.9f, 0.8f), 0.5f);
        // The ring is 24 straight pieces of 15° each at radius 26, with a 4 m wide strip.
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
            // Up to 70 trees, placed at most 64 m from the centre lines; those that fall within 6
            // m of a path's middle or in the band round the ring path are dropped, not drawn
            // again.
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
                // Each half-hedge is 65 m long and centred 37.5 m from the middle, so it runs from
                // 5 to 70 m and leaves a 10 m opening for the 5 m path. The 0.6 inset is half its
                // thickness, which sets its outer face on the building line.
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
                // Benches stand 28, 42 and 56 m from the centre, on the north side of one path and
                // the west side of the other, turned to face it.
                float d = 14 + m * 14;
                Props.Bench(plain, new Vector3(cx + k * d, y, cz + 3.4f), 180);
                Props.Bench(plain, new Vector3(cx - 3.4f, y, cz + k * d), 90);
            }
        Props.Statue(plain, new Vector3(cx + half - 12, y, cz + half - 12), 225);
        // A square box round the pond's 14 m radius, 1 m high from the ground.
        SceneKit.Solid(go, "Pond", new Vector3(cx, 0.5f, cz), new Vector3(28, 1, 28));
    }

    /// <summary>
    /// Fills the block north-east of the central junction. Buildings stand only on the north and
    /// east sides, so the solids form an L and the south and west stay open.
    /// </summary>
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
        // Each box spans from the inner fronts at 46 m to the outer fronts at 70 m, so one solid
        // serves both rows of a side.
        SceneKit.Solid(go, "Buildings", new Vector3(cx, 20, cz + half - 12), new Vector3(2 * run, 40, 24));
        SceneKit.Solid(go, "Buildings", new Vector3(cx + half - 12, 20, cz), new Vector3(24, 40, 2 * run));
        SceneKit.Solid(go, "Fountain", new Vector3(cx - 10, 0.5f, cz - 10), new Vector3(14, 1, 14));
    }
}
