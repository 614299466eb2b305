/*
 * Builds one bus of each model in a single scene and checks the assembled parts. FiveBuses
 * registers a scene whose builder fills an array, loads that scene and hands back the host with
 * the array, so each test works on a fresh set. The tests then read sizes, starting states, mesh
 * looks and the door clip straight from the parts. The door test relies on the first bus being the
 * visible one, because it looks the door up by tag.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes;
using Xunit;

namespace Coachline.Tests.Vehicle;

public class BusFactoryTests
{
    static (TestHost host, BusParts[] buses) FiveBuses()
    {
        var h = new TestHost();
        // The entries stay null until the scene builder runs during h.Load, so the array may only
        // be read after the load.
        BusParts[] buses = new BusParts[BusFactory.ModelCount];
        h.Session.BuildList.AddExtra("five-buses", s =>
        {
            for (int m = 0; m < buses.Length; m++)
            {
                buses[m] = BusFactory.Create(m, "Bus" + (m + 1));
                // With 6 m between origins and hulls at most 2.7 m wide, neighbours stay over 3 m
                // apart and do not touch.
                buses[m].Root.transform.position = new Vector3(m * 6f, 0, 0);
                if (m > 0) buses[m].Root.Hide();
            }
        });
        h.Load("five-buses");
        return (h, buses);
    }

    [Fact]
    public void Every_model_is_a_12_m_bus_with_its_parts_in_their_starting_state()
    {
        var (h, buses) = FiveBuses();
        foreach (var b in buses)
        {
            Assert.Equal("Player", b.Root.tag);
            Assert.InRange(b.PhysicsBody.mass, 11000f, 13000f);
            Assert.False(b.Hull.isTrigger);
            Assert.InRange(b.Hull.size.Z, 11.5f, 12.5f);
            Assert.InRange(b.Hull.size.X, 2.4f, 2.7f);
            Assert.InRange(b.Hull.center.Y + b.Hull.size.Y / 2, 3.0f, 3.3f);

            var (mn, mx) = b.Body.Get<MeshDrawer>()!.mesh!.Bounds();
            Assert.InRange(mx.Z - mn.Z, 11.8f, 13.2f);
            Assert.InRange(mx.Y, 3.0f, 3.3f);

            // This holds for the hidden buses too, so active is the object's own flag and does not
            // depend on the root being shown.
            Assert.True(b.Body.active);
            Assert.False(b.Interior.active);
            Assert.True(b.DoorClosed.active);
            Assert.False(b.DoorOpen.active);
            Assert.False(b.DoorAnimation.enabled);
            Assert.True(b.DoorAnimation.clips.ContainsKey("open"));
            Assert.Equal(2, b.Lights.transform.childCount);
            Assert.False(b.Lights.transform.GetChild(0).sceneObject.active);
            Assert.False(b.Lights.transform.GetChild(1).sceneObject.active);
            Assert.Equal("ViewCamera", b.Camera.tag);
            Assert.Same(b.Root.transform, b.VehicleCamera.target);
            Assert.Equal(4, b.Wheels.Length);
            // The door is on the kerb side (+X), ahead of the front axle.
            var door = b.Root.transform.ToLocalPoint(b.DoorOpen.transform.position);
            Assert.True(door.X > 1f && door.Z > BusFactory.FrontAxleZ, $"door at {door}");
        }
        Assert.Equal(0, h.ErrorCount);
    }

    [Fact]
    public void The_five_models_look_different()
    {
        var (_, buses) = FiveBuses();
        var looks = buses.Select(b =>
        {
            var m = b.Body.Get<MeshDrawer>()!.mesh!;
            // The colours are made distinct and sorted so that their order in the mesh does not
            // matter: two models count as alike only if both palette and vertex count match.
            return string.Join(",", m.colors!.Distinct().OrderBy(c => c.r).ThenBy(c => c.g).ThenBy(c => c.b)) + "|" + m.vertices.Length;
        }).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void The_open_door_is_what_walkers_find_and_its_clip_swings_the_leaves_open()
    {
        var (h, buses) = FiveBuses();
        var b = buses[0];
        Assert.Null(SceneObject.FindByTag("Door"));

        // What the passenger service does when the door opens.
        b.DoorClosed.Hide();
        b.DoorOpen.Show();
        b.DoorAnimation.enabled = true;
        Assert.Same(b.DoorOpen, SceneObject.FindByTag("Door"));
        Assert.True(b.DoorAnimation.IsPlaying("open"));

        var leaf = b.DoorOpen.transform.Find("LeafFront")!;
        // Read before any frame runs, so this is the leaf's closed position; the second that
        // follows must outlast the clip, as isPlaying is then false.
        float closedZ = leaf.localPosition.Z;
        h.Seconds(1.0);
        Assert.False(b.DoorAnimation.isPlaying);
        Assert.True(leaf.localPosition.Z > closedZ + 0.3f, $"leaf moved from {closedZ} to {leaf.localPosition.Z}");
        Assert.True(leaf.localPosition.X > 0.2f);
    }
}
