/*
 * Paints one street's markings and sets out the furniture on both its pavements, working in
 * distances along the street from its first junction. Flat markings and props collect in one batch
 * that is emitted at the end, while lights, sight blockers and colliders are added as the loops
 * run. Stretches registered through KeepClear are left empty, so those calls must come before the
 * street is built.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.City.CityGrid;

namespace Coachline.Scenes.City;

/// <summary>Each street between two junctions: its markings and the furniture on its pavements.</summary>
public sealed partial class CityLayout
{
    /// <summary>Markings and pavement furniture of one street between two junctions (undirected).</summary>
    void BuildStreet(SceneObject streets, Seg s)
    {
        var go = SceneKit.Node($"Street{s.I0}{s.J0}-{s.I1}{s.J1}", streets);
        // The key is unique to the street, so meshes a worker made for it can be found again under
        // the same name.
        var batch = new Batch($"city/{go.name}");
        var m = batch[_look.Markings];
        var white = Color.white;
        var yellow = new Color(1f, 0.82f, 0.15f);
        float yaw = s.Heading;
        // Metres along the street from A, metres to the right of its direction (negative is left),
        // and height.
        Vector3 P(float d, float off, float y = 0.02f) => s.A + s.Dir * d + s.Right * off + new Vector3(0, y, 0);

        // Centre line: dashes, solid near the junctions.
        float c0 = RoadHalf + Chamfer + 8, c1 = Pitch - c0;
        // Each dash is 3 m long and starts 8 m after the last; the 6 m at either end is left for
        // the solid pieces.
        for (float d = c0 + 6; d + 3 <= c1 - 6; d += 8)
            m.Flat(P(d + 1.5f, 0).X, P(d + 1.5f, 0).Z, 0.02f, 0.15f, 3, yaw, white);
        foreach (var (a, b) in new[] { (c0, c0 + 6), (c1 - 6, c1) })
            m.Flat(P((a + b) / 2, 0).X, P((a + b) / 2, 0).Z, 0.02f, 0.15f, b - a, yaw, white);
        // Zebra crossings and stop lines at both ends.
        foreach (var (zc, stopD, stopSide) in new[] { (RoadHalf + Chamfer + 3f, RoadHalf + Chamfer + 6.5f, -1), (Pitch - RoadHalf - Chamfer - 3f, Pitch - RoadHalf - Chamfer - 6.5f, 1) })
        {
            for (float off = -RoadHalf + 0.8f; off <= RoadHalf - 0.8f; off += 1.2f)
                m.Flat(P(zc, off).X, P(zc, off).Z, 0.02f, 0.55f, 3.2f, yaw, white);
            // Traffic keeps right, so drivers nearing A are on the left half (-1) and those
            // nearing B on the right (1).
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
        // Seeded by the junctions, so a rebuild repeats the same draws and the colliders match
        // meshes a worker made earlier. Adding or reordering draws changes the street.
        var rng = new Random(s.I0 * 97 + s.J0 * 13 + s.I1 * 5 + s.J1);
        foreach (int side in new[] { 1, -1 })
        {
            float lampOff = side * (RoadHalf + 0.7f), treeOff = side * (RoadHalf + 1.6f), benchOff = side * (RoadHalf + 3.2f);
            float lampYaw = CityGrid.Heading(-s.Right * side);
            float d0 = RoadHalf + Chamfer + 9, d1 = Pitch - d0;
            // Lamps stand 48 m apart; the 24 m shift staggers the two sides.
            float firstLamp = side > 0 ? d0 + 2 : d0 + 26;
            for (float d = firstLamp; d <= d1; d += 48)
            {
                if (!IsClear(s, side, d, 3)) continue;
                var p = P(d, lampOff, KerbHeight);
                var lightAt = Props.LampPost(plain, heads, p, lampYaw);
                // Unlit here; the list is what the dusk lights later receive through Lamps.
                _lamps.Add(Props.LampLight(go, lightAt, lit: false));
                var (top, topSize) = Props.LampTop(p, lampYaw);
                _sight.Add(top, topSize, lampYaw);
                if (LampColliders) SceneKit.Solid(go, "Post", p + new Vector3(0, 2, 0), new Vector3(0.35f, 4, 0.35f));
            }
            for (float d = d0 + 8; d <= d1; d += 16)
            {
                if (!IsClear(s, side, d, 4)) continue;
                // Distance past the previous lamp position, wrapped to 0–48 even before the first
                // lamp: on the left, d0 + 24 gives -2, so 46, and is skipped as too close to the
                // next.
                float nearestLamp = MathF.Abs(((d - firstLamp) % 48 + 48) % 48);
                if (nearestLamp < 6 || nearestLamp > 42) continue;
                var p = P(d, treeOff, KerbHeight);
                // Three slots in four get a tree; the rest split evenly between bench with bin and
                // bollard.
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
