using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Highway.HighwayPlan;

namespace Coachline.Scenes.Highway;

/// <summary>
/// The country the highway runs through: a patchwork of fields with hedgerows, woods and single
/// trees along the verges, a few farms, a village inside the loop with its church, and low hills
/// beyond the fields. Only what lies within sight of the road (the camera sees 200 m) is built. The
/// meshes go into one static batch per 150 m square of land, so the renderer can leave out the
/// squares behind the camera.
/// </summary>
public sealed class HighwayLandscape
{
    const float Cell = 150f, FieldW = 64f, FieldD = 84f, Sight = 230f;

    readonly SceneObject _root;
    readonly Looks _look;
    readonly SightBlockers _sight;
    readonly Dictionary<(int, int), Batch> _cells = new();
    readonly List<(Vector3 centre, float radius)> _taken = new();

    static readonly Color[] Crops =
    [
        new(0.92f, 0.78f, 0.42f), new(0.62f, 0.48f, 0.32f), new(0.55f, 0.72f, 0.36f), new(0.98f, 0.88f, 0.3f),
        new(0.7f, 0.82f, 0.45f), new(0.5f, 0.4f, 0.28f), new(0.45f, 0.62f, 0.3f),
    ];
    static readonly Color[] Leaves = [new(0.26f, 0.45f, 0.2f), new(0.3f, 0.5f, 0.22f), new(0.22f, 0.4f, 0.18f), new(0.36f, 0.52f, 0.22f)];
    static readonly Color Hedge = new(0.2f, 0.36f, 0.16f);

    public HighwayLandscape(SceneObject env, Looks look, SightBlockers sight)
    {
        _root = SceneKit.Node("Landscape", env);
        _look = look;
        _sight = sight;
    }

    static HighwayLine Line => HighwayLine.Loop;

    Batch At(Vector3 p)
    {
        var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
        if (!_cells.TryGetValue(key, out var b)) _cells[key] = b = new Batch($"highway/land/{key.Item1},{key.Item2}");
        return b;
    }

    /// <summary>How far a point is from the middle of the road.</summary>
    static float FromRoad(Vector3 p) => MathF.Abs(Line.Locate(p).right);

    public void Build()
    {
        Village(Line.At(2260f, -125f));
        Farm(Line.At(820f, 70f), Line.Heading(820f) + 90, 11);
        Farm(Line.At(1750f, -95f), Line.Heading(1750f), 12);
        Farm(Line.At(2600f, 80f), Line.Heading(2600f) - 90, 13);
        Farm(Line.At(3500f, 90f), Line.Heading(3500f) + 180, 14);
        Farm(Line.At(450f, -120f), Line.Heading(450f) + 90, 15);
        Fields();
        Verges();
        Hills();
        // Emitted in a fixed order, so that a later build finds each square's meshes by its key.
        foreach (var (key, batch) in _cells.OrderBy(c => c.Key.Item1).ThenBy(c => c.Key.Item2))
            batch.Emit(SceneKit.Node($"Land{key.Item1}_{key.Item2}", _root), "Mesh");
    }

    bool Taken(Vector3 p, float margin) => _taken.Any(t => Vector3.Distance(t.centre, p) < t.radius + margin);

    // ---- fields -------------------------------------------------------------------------------

    /// <summary>A field of the patchwork: its middle, its crop and the draw that picks its hedges.</summary>
    readonly record struct Field(Vector3 Centre, int Crop, double Hedge);

    // The fields within sight and clear of the road and its verges (every corner well off it), worked out
    // once per process: finding how far each corner lies from the road is most of the landscape's build.
    static readonly Lazy<List<Field>> FieldsByTheRoad = new(() =>
    {
        var list = new List<Field>();
        var rng = new Random(41);
        for (float x = -HighwayWorld.HalfX + FieldW; x < HighwayWorld.HalfX - FieldW; x += FieldW)
            for (float z = -HighwayWorld.HalfZ + FieldD; z < HighwayWorld.HalfZ - FieldD; z += FieldD)
            {
                var c = new Vector3(x + FieldW / 2, 0, z + FieldD / 2);
                int pick = rng.Next(Crops.Length);
                double hedge = rng.NextDouble();
                float d = FromRoad(c);
                if (d > Sight || d < 60f) continue;
                bool clear = true;
                foreach (var (dx, dz) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                    if (FromRoad(c + new Vector3(dx * FieldW / 2, 0, dz * FieldD / 2)) < 26f) { clear = false; break; }
                if (clear && !Overpasses.OnLane(c, FieldD / 2)) list.Add(new Field(c, pick, hedge));
            }
        return list;
    });

    void Fields()
    {
        foreach (var (c, pick, hedge) in FieldsByTheRoad.Value)
        {
            if (Taken(c, 30f)) continue;
            var b = At(c);
            b[_look.Grass].Flat(c.X, c.Z, 0.012f, FieldW - 3f, FieldD - 3f, 0, Crops[pick], 1 / 5f);
            // Furrows on the ploughed and the grain fields.
            if (pick is 0 or 1 or 5)
                for (float f = -FieldD / 2 + 4; f < FieldD / 2 - 3; f += 3.5f)
                    b[_look.Plain].Flat(c.X, c.Z + f, 0.016f, FieldW - 5f, 0.5f, 0, Crops[pick] * 0.82f);
            var plain = b[_look.Plain];
            if (hedge < 0.7)
                plain.Box(c + new Vector3(0, 0.6f, FieldD / 2), new Vector3(FieldW, 1.2f, 1.1f), Hedge, 0, 0);
            if (hedge > 0.3)
                plain.Box(c + new Vector3(FieldW / 2, 0.6f, 0), new Vector3(1.1f, 1.2f, FieldD), Hedge, 0, 0);
            if (hedge < 0.25)
                Props.Tree(plain, c + new Vector3(FieldW / 2 - 2, 0, FieldD / 2 - 2), 1.6f + (float)hedge, Leaves[pick % Leaves.Length], pit: false);
        }
    }

    // ---- along the road ----------------------------------------------------------------------

    /// <summary>Trees beyond the crash barriers: copses and single trees, none on the lay-bys, the plaza or the service area.</summary>
    void Verges()
    {
        var rng = new Random(7);
        for (float s = 0; s < Line.Length; s += 9f)
            foreach (int side in new[] { -1, 1 })
            {
                double r = rng.NextDouble();
                float off = 19f + (float)rng.NextDouble() * 26f;
                float jitter = (float)rng.NextDouble() * 6f;
                float scale = 1.3f + (float)rng.NextDouble() * 0.9f;
                int kind = rng.Next(4);
                // Woods come and go along the road; in between, a tree now and then.
                bool wood = MathF.Sin(s / 97f + side * 1.3f) + 0.5f * MathF.Sin(s / 31f) > 0.55f;
                if (!(wood ? r < 0.85 : r < 0.18)) continue;
                float at = s + jitter;
                if (Busy(at, side, 18f)) continue;
                // Inside the bends the inner verge narrows towards the bend's middle.
                if (side < 0 && MathF.Abs(Line.TurnRate(at)) > 0.1f && off > 30f) off = 30f;
                var p = Line.At(at, side * off);
                if (Taken(p, 6f) || Overpasses.OnLane(p, 4f)) continue;
                var plain = At(p)[_look.Plain];
                if (kind == 0) Props.Conifer(plain, p, scale * 1.4f, Leaves[2]);
                else Props.Tree(plain, p, scale, Leaves[kind], pit: false);
                if (wood && rng.NextDouble() < 0.6)
                {
                    var q = Line.At(at + 4f, side * (off + 8f + (float)rng.NextDouble() * 10f));
                    Props.Tree(At(q)[_look.Plain], q, scale * 1.2f, Leaves[(kind + 1) % Leaves.Length], pit: false);
                }
            }
    }

    // ---- farms and the village -----------------------------------------------------------------

    void Farm(Vector3 yard, float yaw, int seed)
    {
        _taken.Add((yard, 45f));
        var rng = new Random(seed);
        var b = At(yard);
        var q = MathUtil.Euler(0, yaw, 0);
        Vector3 L(float x, float z) => yard + Vector3.Transform(new Vector3(x, 0, z), q);
        var plain = b[_look.Plain];
        b[_look.Paving].Flat(yard.X, yard.Z, 0.014f, 34f, 30f, yaw, new Color(0.72f, 0.66f, 0.56f), 1 / 4f);
        // The farmhouse faces the yard; the barn and the silo stand across it.
        Props.Building(b, _look, L(-9, 14), yaw + 180, new Props.BuildingSpec(12f, 9f, 1, Textures.Facade.Brick,
            new Color(0.95f, 0.88f, 0.82f), false, Color.white, Color.white, true, seed * 97));
        var red = new Color(0.58f, 0.18f, 0.14f);
        var barn = L(8, -10);
        plain.Box(barn + new Vector3(0, 3.2f, 0), new Vector3(16f, 6.4f, 11f), red, 0, yaw);
        var roof = MeshFactory.Wedge(new Vector3(16.6f, 3.4f, 5.8f));
        plain.Add(roof, MeshFactory.At(barn + new Vector3(0, 6.4f, 0) + Vector3.Transform(new Vector3(0, 0, 2.9f), q), q), new Color(0.32f, 0.3f, 0.3f));
        plain.Add(roof, MeshFactory.At(barn + new Vector3(0, 6.4f, 0) + Vector3.Transform(new Vector3(0, 0, -2.9f), q), q * MathUtil.Euler(0, 180, 0)), new Color(0.32f, 0.3f, 0.3f));
        plain.Box(barn + new Vector3(0, 2.2f, 0) + Vector3.Transform(new Vector3(0, 0, 5.55f), q), new Vector3(5f, 4.4f, 0.1f), new Color(0.9f, 0.88f, 0.8f), 0, yaw);
        var silo = L(20, -4);
        plain.Add(MeshFactory.Cylinder(2.4f, 13f, 12), MeshFactory.At(silo + new Vector3(0, 6.5f, 0)), new Color(0.78f, 0.8f, 0.82f));
        plain.Add(MeshFactory.Sphere(2.45f, 8), MeshFactory.At(silo + new Vector3(0, 13f, 0), null, new Vector3(1, 0.5f, 1)), new Color(0.6f, 0.62f, 0.64f));
        // Hay bales and a few trees round the yard.
        for (int i = 0; i < 5; i++)
            plain.Add(MeshFactory.Cylinder(0.75f, 1.2f, 10), MeshFactory.At(L(-14 + 1.7f * i, -12) + new Vector3(0, 0.75f, 0), MathUtil.Euler(0, 0, 90)), new Color(0.86f, 0.74f, 0.4f));
        for (int i = 0; i < 4; i++)
            Props.Tree(plain, L(-22 + (float)rng.NextDouble() * 6, -14 + 9 * i), 1.6f + (float)rng.NextDouble() * 0.6f, Leaves[i % Leaves.Length], pit: false);
    }

    void Village(Vector3 centre)
    {
        _taken.Add((centre, 95f));
        var rng = new Random(23);
        float yaw = Line.Heading(2260f);
        var q = MathUtil.Euler(0, yaw, 0);
        Vector3 L(float x, float z) => centre + Vector3.Transform(new Vector3(x, 0, z), q);
        // A street through the village along the highway, and a green with the church in the middle.
        var street = L(0, 0);
        At(street)[_look.Asphalt].Flat(street.X, street.Z, 0.015f, 7f, 170f, yaw + 90, new Color(0.85f, 0.85f, 0.85f), 1 / 8f);
        var green = L(0, -22);
        At(green)[_look.Grass].Flat(green.X, green.Z, 0.016f, 40f, 26f, yaw, new Color(0.9f, 1f, 0.85f), 1 / 5f);
        Church(L(0, -26), yaw);
        foreach (int side in new[] { -1, 1 })
            for (float along = -72; along <= 72; along += 13f + (float)rng.NextDouble() * 4f)
            {
                if (side < 0 && MathF.Abs(along) < 24) continue; // the green
                var front = L(along, side * 6f);
                var spec = new Props.BuildingSpec(9f + (float)rng.NextDouble() * 3f, 8f + (float)rng.NextDouble() * 3f, rng.Next(1, 3),
                    rng.NextDouble() < 0.5 ? Textures.Facade.Plaster : Textures.Facade.Brick,
                    Crops[rng.Next(Crops.Length)] * 0.3f + new Color(0.7f, 0.68f, 0.64f), rng.NextDouble() < 0.15,
                    Color.white, new Color(0.2f, 0.4f, 0.3f), true, rng.Next());
                var b = At(front);
                Props.Building(b, _look, front, yaw + (side > 0 ? 180 : 0), spec);
                var garden = L(along + 3f, side * (6f + spec.Depth + 4f));
                Props.Tree(b[_look.Plain], garden, 1.3f + (float)rng.NextDouble() * 0.5f, Leaves[rng.Next(Leaves.Length)], pit: false);
            }
    }

    void Church(Vector3 at, float yaw)
    {
        var b = At(at);
        var stone = new Color(0.72f, 0.7f, 0.64f);
        var plain = b[_look.Plain];
        var q = MathUtil.Euler(0, yaw, 0);
        Vector3 L(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), q);
        plain.Box(L(0, 4.5f, -8), new Vector3(10f, 9f, 20f), stone, 0, yaw);
        var roof = MeshFactory.Wedge(new Vector3(10.6f, 4.5f, 10.6f));
        plain.Add(roof, MeshFactory.At(L(-2.65f, 9f, -8), q * MathUtil.Euler(0, 90, 0), new Vector3(1.9f, 1, 0.5f)), new Color(0.36f, 0.34f, 0.36f));
        plain.Add(roof, MeshFactory.At(L(2.65f, 9f, -8), q * MathUtil.Euler(0, -90, 0), new Vector3(1.9f, 1, 0.5f)), new Color(0.36f, 0.34f, 0.36f));
        plain.Box(L(0, 9f, 4), new Vector3(5.5f, 18f, 5.5f), stone * 0.95f, 0, yaw);
        plain.Add(MeshFactory.Cylinder(3.6f, 1f, 4), MeshFactory.At(L(0, 18.5f, 4), q * MathUtil.Euler(0, 45, 0)), stone * 0.8f);
        // The spire: a four-sided cone of stacked, shrinking boxes.
        for (int i = 0; i < 8; i++)
            plain.Box(L(0, 19f + 1.2f * i, 4), new Vector3(4.4f - 0.52f * i, 1.2f, 4.4f - 0.52f * i), new Color(0.3f, 0.32f, 0.34f), 0, yaw + 45);
        plain.Box(L(0, 13f, 6.8f), new Vector3(1.6f, 1.6f, 0.1f), new Color(0.95f, 0.9f, 0.6f), 0, yaw);
        SceneKit.Solid(_root, "Church", L(0, 4.5f, -2), new Vector3(10f, 9f, 32f), yaw);
    }

    // ---- hills -----------------------------------------------------------------------------------

    /// <summary>Low hills beyond the fields outside the loop, their crowns showing through the rain's haze.</summary>
    void Hills()
    {
        var rng = new Random(3);
        var dome = MeshFactory.Sphere(1f, 14);
        for (float s = 60; s < Line.Length; s += 210f)
        {
            if (MathF.Abs(Line.TurnRate(s)) > 0.1f && rng.NextDouble() < 0.5) continue;
            float off = 175f + (float)rng.NextDouble() * 40f;
            var p = Line.At(s, off);
            if (MathF.Abs(p.X) > HighwayWorld.HalfX - 120 || MathF.Abs(p.Z) > HighwayWorld.HalfZ - 120) continue;
            var size = new Vector3(90f + (float)rng.NextDouble() * 60f, 22f + (float)rng.NextDouble() * 20f, 70f + (float)rng.NextDouble() * 40f);
            var tint = Color.Lerp(new Color(0.42f, 0.55f, 0.32f), new Color(0.55f, 0.6f, 0.4f), (float)rng.NextDouble());
            At(p)[_look.Grass].Add(dome, MeshFactory.At(p - new Vector3(0, size.Y * 0.25f, 0), MathUtil.Euler(0, Line.Heading(s), 0), size), tint);
            _taken.Add((p, size.X * 0.5f));
        }
    }
}
