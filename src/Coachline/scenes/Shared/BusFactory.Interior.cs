/*
 * Builds what is seen from inside the bus, using the same Parts list and the same coordinates as
 * the body. InteriorMesh merges everything that stands still into one mesh, while the steering
 * wheel is a mesh of its own around its own centre, so that it can turn separately.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes;

/// <summary>A bus's inside, for the first-person view: walls, seats in pairs, the driver's cab and the steering wheel.</summary>
public static partial class BusFactory
{
    static Mesh InteriorMesh(Livery liv)
    {
        var p = new Parts();
        float hw = Width / 2, hl = Length / 2;
        // The belt equals beltLine in BodyMesh, so the inner walls end where the glass begins.
        const float floorY = 0.85f, belt = 1.75f, top = 2.8f;
        p.Box(new(-hw + 0.06f, floorY - 0.05f, -hl + 0.1f), new(hw - 0.06f, floorY, hl - 0.1f), Floor);
        // Walls up to the windows, the window frames and the ceiling.
        p.Box(new(-hw + 0.02f, floorY, -hl + 0.1f), new(-hw + 0.08f, belt, hl - 0.2f), Panel);
        // The kerb-side wall comes in two pieces to leave the doorway open.
        p.Box(new(hw - 0.08f, floorY, -hl + 0.1f), new(hw - 0.02f, belt, DoorRearZ), Panel);
        p.Box(new(hw - 0.08f, floorY, DoorFrontZ), new(hw - 0.02f, belt, hl - 0.2f), Panel);
        p.Box(new(-hw + 0.02f, top, -hl + 0.1f), new(hw - 0.02f, top + 0.06f, hl - 0.1f), Panel);
        for (float z = -hl + 0.35f; z < DoorRearZ - 0.2f; z += 1.45f)
        {
            p.Box(new(-hw + 0.02f, belt, z - 0.06f), new(-hw + 0.1f, top, z + 0.06f), Dark);
            p.Box(new(hw - 0.1f, belt, z - 0.06f), new(hw - 0.02f, top, z + 0.06f), Dark);
        }
        // Windscreen frame and destination box over it.
        p.Box(new(-hw + 0.02f, top - 0.1f, hl - 0.25f), new(hw - 0.02f, top, hl - 0.1f), Dark);
        p.Box(new(-hw + 0.02f, belt, hl - 0.2f), new(-hw + 0.08f, top, hl - 0.1f), Dark);
        p.Box(new(hw - 0.08f, belt, hl - 0.2f), new(hw - 0.02f, top, hl - 0.1f), Dark);
        // Rear wall.
        p.Box(new(-hw + 0.02f, floorY, -hl + 0.08f), new(hw - 0.02f, top, -hl + 0.14f), Panel);

        // Dashboard, driver's seat and cab partition.
        p.Box(new(-hw + 0.1f, 1.05f, hl - 0.75f), new(0.3f, 1.7f, hl - 0.25f), Dark);
        p.Box(new(-hw + 0.2f, 1.7f, hl - 0.7f), new(0.2f, 1.76f, hl - 0.35f), new Color(0.1f, 0.35f, 0.3f));
        // The seat, the partition and the ticket machine have fixed positions along the bus, while
        // the dashboard follows Length. After a change of length they must be moved by hand.
        p.Box(new(-1.0f, floorY, 3.55f), new(-0.4f, 1.35f, 4.1f), Seat);
        p.Box(new(-1.0f, 1.35f, 3.45f), new(-0.4f, 2.1f, 3.6f), Seat);
        p.Box(new(-0.3f, floorY, 3.3f), new(-0.25f, 1.9f, 4.3f), Dark);

        // Passenger seats in pairs down both sides, yellow poles between them.
        for (float z = 2.6f; z > -hl + 0.8f; z -= 0.85f)
        {
            // These are the left edges of benches 0.9 wide, so both rows stand 0.12 in from the
            // bus's side.
            foreach (float x0 in new[] { -hw + 0.12f, hw - 1.02f })
            {
                // Only the kerb side has a positive edge. Its rows are left out from 1.0 behind
                // the doorway forward, to keep the entrance clear.
                if (x0 > 0 && z > DoorRearZ - 1.0f) continue;
                p.Box(new(x0, floorY + 0.35f, z - 0.22f), new(x0 + 0.9f, floorY + 0.48f, z + 0.22f), Seat);
                // The backrest is on the -Z side of the cushion, so passengers face forward.
                p.Box(new(x0, floorY + 0.48f, z - 0.3f), new(x0 + 0.9f, floorY + 1.15f, z - 0.22f), Seat);
                p.Box(new(x0 + 0.1f, floorY, z - 0.1f), new(x0 + 0.8f, floorY + 0.35f, z + 0.1f), Dark);
            }
        }
        // The step is twice the seat pitch, which keeps each pole 0.4 ahead of every second row:
        // 3.0 before 2.6, 1.3 before 0.9.
        for (float z = 3.0f; z > -hl + 1f; z -= 1.7f)
            foreach (float x in new[] { -0.3f, 0.3f })
                p.BoxAt(new(x, (floorY + top) / 2, z), new(0.05f, top - floorY, 0.05f), Pole);
        p.Box(new(-0.03f, top - 0.25f, -hl + 0.5f), new(0.03f, top - 0.2f, 3.5f), Pole);
        p.Box(new(hw - 0.4f, 1.0f, DoorRearZ + 0.05f), new(hw - 0.34f, top, DoorRearZ + 0.11f), Pole);
        // Ticket machine beside the driver, in the bus's colour.
        p.Box(new(0.0f, floorY, 4.3f), new(0.3f, 1.45f, 4.6f), liv.Primary);
        return p.Build("bus interior");
    }

    /// <summary>
    /// The wheel lies flat, with its axis along Y, so any tilt has to come from the object that
    /// carries it.
    /// </summary>
    static Mesh SteeringWheelMesh()
    {
        var p = new Parts();
        p.Add(MeshFactory.Cylinder(0.26f, 0.04f, 16, Rubber), Vector3.Zero);
        p.Add(MeshFactory.Cylinder(0.2f, 0.05f, 12, Dark), Vector3.Zero);
        p.BoxAt(Vector3.Zero, new Vector3(0.5f, 0.05f, 0.05f), Dark);
        p.BoxAt(new Vector3(0, -0.25f, -0.12f), new Vector3(0.06f, 0.5f, 0.06f), Dark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f));
        return p.Build("steering wheel");
    }
}
