/*
 * Builds the bus's outer shell and its wheels out of coloured boxes, cylinders and wedges. Each
 * builder fills a Parts list and merges it into one mesh at the end; BodyMesh works from the skirt
 * up to the eave, lets Roofs add the top to the same list, then goes on to the front, the rear and
 * the trim. Heights are measured from the ground, +Z is the front and +X the kerb side. Details
 * laid on a surface stand a few millimetres or more proud of it, because faces in the same plane
 * would flicker.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes;

/// <summary>A bus's outside as meshes: the body in its livery, windows, front and rear, the roofs and the wheels.</summary>
public static partial class BusFactory
{
    /// <summary>
    /// Collects meshes with their placements and merges nothing until Build, so a whole shell ends
    /// up as a single mesh.
    /// </summary>
    sealed class Parts
    {
        public readonly List<(Mesh, Matrix4x4, Color?)> List = new();
        public void Box(Vector3 min, Vector3 max, Color c, Quaternion? rot = null)
        {
            // The absolute size lets the two corners come in any order, which helps where a side
            // is mirrored by its sign. A rotation turns the box about its own centre.
            var size = max - min;
            List.Add((MeshFactory.Box(Vector3.Abs(size), c), MeshFactory.At((min + max) / 2, rot), null));
        }
        public void BoxAt(Vector3 centre, Vector3 size, Color c, Quaternion? rot = null) =>
            List.Add((MeshFactory.Box(size, c), MeshFactory.At(centre, rot), null));
        public void Add(Mesh m, Vector3 at, Quaternion? rot = null) => List.Add((m, MeshFactory.At(at, rot), null));
        public Mesh Build(string name) => MeshFactory.Combine(List, name);
    }

    /// <summary>
    /// The livery sets colours, window height, stripes and roof style, while model only sets the
    /// number of bars on the front: model 0 gives one bar, model 4 gives five.
    /// </summary>
    static Mesh BodyMesh(Livery liv, int model)
    {
        var p = new Parts();
        float hw = Width / 2, hl = Length / 2;
        const float skirtLow = 0.38f, beltLine = 1.75f, eave = 3.02f;
        float windowTop = liv.TallWindows ? 2.85f : 2.75f;
        // Half the length of a wheel gap: the wheel's radius plus 0.12 of clearance.
        float arch = WheelRadius + 0.12f;

        // Lower body between the wheel arches (the wheels show in the gaps), then one piece above them.
        float archTop = WheelRadius * 2 + 0.12f;
        // Read in pairs, these are the start and end of each solid stretch: tail to rear arch,
        // arch to arch, front arch to nose. The loop steps by two and so skips the gaps, which
        // means the list must keep its rising order and an even count.
        float[] cuts = [-hl, RearAxleZ - arch, RearAxleZ + arch, FrontAxleZ - arch, FrontAxleZ + arch, hl];
        for (int s = 0; s < cuts.Length - 1; s += 2)
        {
            p.Box(new(-hw, skirtLow + 0.16f, cuts[s]), new(hw, archTop, cuts[s + 1]), liv.Primary);
            // Skirt line along the bottom edge.
            p.Box(new(-hw - 0.01f, skirtLow, cuts[s]), new(hw + 0.01f, skirtLow + 0.16f, cuts[s + 1]), liv.Skirt);
        }
        // Set in 0.35 from both sides, it runs the full length behind the gaps, so one sees a dark
        // underside through the arches and not straight through the bus.
        p.Box(new(-hw + 0.35f, skirtLow + 0.1f, -hl + 0.2f), new(hw - 0.35f, archTop, hl - 0.2f), Dark); // underside between arches
        p.Box(new(-hw, archTop, -hl), new(hw, beltLine, hl), liv.Primary);

        // Window band: glass all round, body-coloured pillars over it.
        p.Box(new(-hw + 0.02f, beltLine, -hl + 0.05f), new(hw - 0.02f, windowTop, hl - 0.05f), Glass);
        // InteriorMesh uses the same start, step and end for its window frames. Change them
        // together, or the pillars seen from inside will no longer line up with those outside.
        float pillarStep = 1.45f;
        // The row ends 0.2 short of the doorway on both sides, and the front corner gets its own
        // pillars below.
        for (float z = -hl + 0.35f; z < DoorRearZ - 0.2f; z += pillarStep)
        {
            p.Box(new(-hw - 0.005f, beltLine, z - 0.07f), new(-hw + 0.05f, windowTop, z + 0.07f), liv.Secondary);
            p.Box(new(hw - 0.05f, beltLine, z - 0.07f), new(hw + 0.005f, windowTop, z + 0.07f), liv.Secondary);
        }
        // Front and rear pillars and the rear window frame.
        p.Box(new(-hw - 0.01f, beltLine, hl - 0.25f), new(-hw + 0.06f, windowTop, hl), liv.Secondary);
        p.Box(new(hw - 0.06f, beltLine, hl - 0.25f), new(hw + 0.01f, windowTop, hl), liv.Secondary);
        p.Box(new(-hw, beltLine, -hl - 0.01f), new(hw, beltLine + 0.25f, -hl + 0.05f), liv.Primary);

        // Upper band and roof.
        p.Box(new(-hw, windowTop, -hl), new(hw, eave, hl), liv.Secondary);
        // Roofs appends to this same list, so it must run before Build.
        Roofs(p, liv, hw, hl, eave);

        // Front: windscreen down to the bumper, destination display, headlamps, bumper, mirrors.
        p.Box(new(-hw + 0.12f, 1.05f, hl - 0.02f), new(hw - 0.12f, windowTop - 0.02f, hl + 0.03f), Glass);
        p.Box(new(-hw + 0.2f, windowTop + 0.02f, hl - 0.02f), new(hw - 0.2f, eave - 0.03f, hl + 0.04f), Rubber);
        p.Box(new(-hw + 0.35f, windowTop + 0.06f, hl + 0.035f), new(hw - 0.35f, eave - 0.07f, hl + 0.05f), Amber);
        p.Box(new(-hw, 0.3f, hl - 0.1f), new(hw, 0.72f, hl + 0.12f), Dark);
        // The glow boxes and spot lights in LightRig are placed by hand to match these lamps.
        p.Box(new(-hw + 0.12f, 0.78f, hl), new(-hw + 0.55f, 0.98f, hl + 0.06f), Lamp);
        p.Box(new(hw - 0.55f, 0.78f, hl), new(hw - 0.12f, 0.98f, hl + 0.06f), Lamp);
        p.Box(new(-hw + 0.6f, 0.8f, hl), new(-hw + 0.72f, 0.94f, hl + 0.05f), Amber);
        p.Box(new(hw - 0.72f, 0.8f, hl), new(hw - 0.6f, 0.94f, hl + 0.05f), Amber);
        // Each side gets an arm reaching 0.45 ahead of the nose and a mirror hanging at its end.
        foreach (float sx in new[] { -1f, 1f })
        {
            p.Box(new(sx * hw - 0.04f, windowTop - 0.1f, hl - 0.1f), new(sx * hw + 0.04f, windowTop - 0.02f, hl + 0.45f), Dark);
            p.Box(new(sx * (hw + 0.02f) - 0.05f, 1.95f, hl + 0.38f), new(sx * (hw + 0.02f) + 0.05f, 2.5f, hl + 0.5f), Dark);
        }

        // Rear: engine grille, tail lamps, bumper, rear window.
        p.Box(new(-hw + 0.3f, 0.75f, -hl - 0.03f), new(hw - 0.3f, 1.45f, -hl + 0.02f), Dark);
        // Slats are 0.04 high at a pitch of 0.12. One that starts just under 1.4 still ends below
        // the grille's top at 1.45.
        for (float y = 0.8f; y < 1.4f; y += 0.12f) p.Box(new(-hw + 0.35f, y, -hl - 0.045f), new(hw - 0.35f, y + 0.04f, -hl - 0.02f), Chrome);
        p.Box(new(-hw + 0.05f, 0.8f, -hl - 0.05f), new(-hw + 0.28f, 1.5f, -hl), TailLamp);
        p.Box(new(hw - 0.28f, 0.8f, -hl - 0.05f), new(hw - 0.05f, 1.5f, -hl), TailLamp);
        p.Box(new(-hw, 0.3f, -hl - 0.12f), new(hw, 0.7f, -hl + 0.1f), Dark);

        // Stripes along both sides and across the front.
        for (int s = 0; s < liv.Stripes; s++)
        {
            // A single stripe is 0.18 high, from 1.2 to 1.38. Several are 0.08 each at a pitch of
            // 0.17, which leaves 0.09 between them.
            float y0 = 1.2f + s * 0.17f, y1 = y0 + (liv.Stripes == 1 ? 0.18f : 0.08f);
            p.Box(new(-hw - 0.012f, y0, -hl), new(-hw, y1, hl), liv.Stripe);
            // On the kerb side the stripe is cut in two, ending 0.05 before the doorway and
            // starting again 0.05 after it, so that it never crosses the opening.
            p.Box(new(hw, y0, -hl), new(hw + 0.012f, y1, DoorRearZ - 0.05f), liv.Stripe);
            p.Box(new(hw, y0, DoorFrontZ + 0.05f), new(hw + 0.012f, y1, hl), liv.Stripe);
            // Across the tail the stripes sit 0.6 lower than on the sides.
            p.Box(new(-hw, y0 - 0.6f, -hl - 0.012f), new(hw, y1 - 0.6f, -hl), liv.Stripe);
        }
        // A fleet number on the front, one bar per model, so the five read apart at a glance.
        for (int k = 0; k <= model; k++)
            p.Box(new(-0.4f + k * 0.18f, 0.5f, hl + 0.12f), new(-0.3f + k * 0.18f, 0.66f, hl + 0.14f), Chrome);

        // Kerb-side doorway: dark opening behind the door leaves.
        p.Box(new(hw - 0.02f, 0.45f, DoorRearZ), new(hw + 0.004f, windowTop, DoorFrontZ), Dark);
        // Wheel-arch liners.
        foreach (float az in new[] { FrontAxleZ, RearAxleZ })
            foreach (float sx in new[] { -1f, 1f })
                p.Box(new(sx > 0 ? hw - 0.42f : -hw, archTop - 0.08f, az - arch), new(sx > 0 ? hw : -hw + 0.42f, archTop, az + arch), Rubber);
        return p.Build("bus body");
    }

    /// <summary>
    /// Adds the roof for the livery's style between the eave and Height. Each case has a piece that
    /// reaches Height, and a style without a case would add nothing above the eave.
    /// </summary>
    static void Roofs(Parts p, Livery liv, float hw, float hl, float eave)
    {
        // Rounded and climate-pod roofs keep the livery's second colour; the others are lightened
        // 40 percent towards white.
        var roofCol = liv.Roof is Roof.Rounded or Roof.ClimatePod ? liv.Secondary : Color.Lerp(liv.Secondary, Color.white, 0.4f);
        switch (liv.Roof)
        {
            case Roof.Flat:
                p.Box(new(-hw + 0.05f, eave, -hl + 0.05f), new(hw - 0.05f, Height - 0.05f, hl - 0.05f), roofCol);
                p.Box(new(-0.5f, Height - 0.05f, -1.5f), new(0.5f, Height, 0.5f), Rubber); // roof hatch
                break;
            case Roof.Rounded:
                p.Box(new(-hw + 0.25f, eave, -hl + 0.1f), new(hw - 0.25f, Height, hl - 0.1f), roofCol);
                // A 0.3 square bar turned 45 degrees reaches about 0.21 from its centre, so it
                // bevels the edge and stops some 0.04 inside the body's side.
                foreach (float sx in new[] { -1f, 1f })
                    p.BoxAt(new(sx * (hw - 0.25f), eave, 0), new(0.3f, 0.3f, Length - 0.2f), roofCol, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4));
                break;
            case Roof.ClimatePod:
                p.Box(new(-hw + 0.05f, eave, -hl + 0.05f), new(hw - 0.05f, eave + 0.06f, hl - 0.05f), roofCol);
                p.Box(new(-0.85f, eave + 0.06f, -0.6f), new(0.85f, Height, 2.2f), Panel);
                p.Box(new(-0.95f, eave + 0.06f, -hl + 0.3f), new(0.95f, Height - 0.05f, -hl + 1.6f), Panel); // engine cooling
                break;
            case Roof.FrontPeak:
                // The base stops 1.2 short of the nose, the length taken by the peak.
                p.Box(new(-hw + 0.05f, eave, -hl + 0.05f), new(hw - 0.05f, eave + 0.08f, hl - 1.2f), roofCol);
                p.Add(MeshFactory.Wedge(new Vector3(Width - 0.1f, Height - eave - 0.08f, 1.2f), liv.Primary), new(0, eave + 0.08f, hl - 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
                p.Box(new(-hw + 0.05f, eave + 0.08f, hl - 1.2f), new(hw - 0.05f, Height, hl - 0.05f), liv.Primary);
                p.Box(new(-0.7f, eave + 0.08f, -2.5f), new(0.7f, Height - 0.02f, -0.5f), Panel);
                break;
            case Roof.TwinPods:
                p.Box(new(-hw + 0.05f, eave, -hl + 0.05f), new(hw - 0.05f, eave + 0.06f, hl - 0.05f), roofCol);
                p.Box(new(-0.8f, eave + 0.06f, 0.6f), new(0.8f, Height, 2.4f), Panel);
                p.Box(new(-0.8f, eave + 0.06f, -3.2f), new(0.8f, Height, -1.4f), Panel);
                p.Box(new(-hw + 0.1f, Height - 0.04f, -hl + 0.1f), new(hw - 0.1f, Height, -hl + 0.3f), liv.Stripe);
                break;
        }
    }

    /// <summary>
    /// The mesh is centred on the axle, so the wheel can spin about its own X axis. Left means the
    /// -X side, and it decides which face gets the rim and spokes.
    /// </summary>
    static Mesh WheelMesh(bool rear, bool left)
    {
        float width = rear ? 0.42f : 0.32f;
        // Cylinders stand along Y; a quarter turn about Z lays them along the axle.
        var axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var p = new Parts();
        p.Add(MeshFactory.Cylinder(WheelRadius, width, 14, Rubber), Vector3.Zero, axis);
        // For a rear left wheel this is -(0.21 + 0.005) = -0.215. The rim disc centred there
        // stands 0.015 out of the tyre, and the spokes at 1.05 times that stand out a little more.
        // Each of the three bars runs through the centre, so they read as six spokes.
        float outer = (left ? -1 : 1) * (width / 2 + 0.005f);
        p.Add(MeshFactory.Cylinder(WheelRadius * 0.62f, 0.02f, 10, Rim), new Vector3(outer, 0, 0), axis);
        // Spokes, so the spin shows.
        for (int k = 0; k < 3; k++)
            p.BoxAt(new Vector3(outer * 1.05f, 0, 0), new Vector3(0.02f, WheelRadius * 1.1f, 0.07f), Dark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * MathF.PI / 3));
        return p.Build("wheel");
    }
}
