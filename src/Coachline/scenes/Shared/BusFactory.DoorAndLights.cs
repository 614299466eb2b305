/*
 * Builds the moving door and the headlamps as scene objects under a bus's root. The door exists
 * twice: a shut pair of leaves that is visible from the start and an open pair that begins hidden
 * and carries the opening clip, and Doors returns both with the animation so that the caller can
 * swap them. The lamps come as two hidden groups, of which a level shows the one it wants.
 * Positions are in the bus's own space, with +Z forward and the door on the +X side.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes;

/// <summary>A bus's folding door with its animation, and its headlights.</summary>
public static partial class BusFactory
{
    /// <summary>
    /// A leaf is 0.02 shorter than half the opening. Centred on its half, it leaves 0.02 between
    /// the two leaves and 0.01 at each outer end.
    /// </summary>
    static readonly Vector3 DoorLeafSize = new(0.05f, 2.25f, (DoorFrontZ - DoorRearZ) / 2 - 0.02f);
    /// <summary>
    /// Centre height that puts the leaf's foot at 0.45, the bottom of the dark doorway in BodyMesh.
    /// The 2.25 repeats the leaf height above, so change both together.
    /// </summary>
    const float DoorLeafY = 0.45f + 2.25f / 2;

    static Mesh DoorLeaf(Livery liv)
    {
        var p = new Parts();
        p.BoxAt(Vector3.Zero, DoorLeafSize, liv.Secondary);
        // The pane spans x from -0.016 to 0.036 against the panel's -0.025 to 0.025, so it stands
        // out 0.011 on the outer face and is buried on the inner one.
        p.BoxAt(new Vector3(0.01f, 0.2f, 0), new Vector3(0.052f, 1.5f, DoorLeafSize.Z - 0.12f), Glass);
        return p.Build("door leaf");
    }

    /// <summary>The two door leaves as they stand shut, flush with the kerb side.</summary>
    static SceneObject ClosedDoor(SceneObject root, Livery liv)
    {
        float half = (DoorFrontZ - DoorRearZ) / 2;
        var closed = new SceneObject("DoorClosed", root);
        // The origin is the middle of the opening at floor zero, and Doors places the open pair on
        // the same point so that both share one set of leaf offsets.
        closed.transform.localPosition = new Vector3(Width / 2, 0f, (DoorFrontZ + DoorRearZ) / 2);
        foreach (var (nm, z) in new[] { ("LeafRear", -half / 2), ("LeafFront", half / 2) })
        {
            var leaf = new SceneObject(nm, closed);
            leaf.transform.localPosition = new Vector3(0.02f, DoorLeafY, z);
            Render(leaf, DoorLeaf(liv), "door");
        }
        return closed;
    }

    static (SceneObject closed, SceneObject open, Animation anim) Doors(SceneObject root, Livery liv)
    {
        var closed = ClosedDoor(root, liv);
        float half = (DoorFrontZ - DoorRearZ) / 2;
        var origin = closed.transform.localPosition;

        // The open door: its leaves swing out and slide along the side. Walkers head for its tag.
        var open = new SceneObject("DoorOpen", root) { tag = "Door" };
        open.transform.localPosition = origin;
        var clip = new AnimationClip("open");
        const float t = 0.8f;
        foreach (var (nm, sign) in new[] { ("LeafRear", -1f), ("LeafFront", 1f) })
        {
            var leaf = new SceneObject(nm, open);
            // An open leaf moves 0.85 of its half further from the middle. With a half of 0.6 the
            // front leaf goes from 0.3 to 0.81.
            float zClosed = sign * half / 2, zOpen = sign * (half / 2 + half * 0.85f);
            // The leaves are built in their open pose, which is also where the curves end, so the
            // open door looks right even if the clip never runs.
            leaf.transform.localPosition = new Vector3(0.28f, DoorLeafY, zOpen);
            leaf.transform.localAngles = new Vector3(0, sign * 80f, 0);
            Render(leaf, DoorLeaf(liv), "door");
            // Curves find their leaf by name, and they start from the pose ClosedDoor gives it (x
            // 0.02, no turn), so the swap from shut to open shows no jump.
            clip.Add(nm, AnimatedProperty.PositionX, Curve.EaseInOut(0, 0.02f, t, 0.28f));
            clip.Add(nm, AnimatedProperty.PositionZ, Curve.EaseInOut(0, zClosed, t, zOpen));
            clip.Add(nm, AnimatedProperty.RotationY, Curve.EaseInOut(0, 0, t, sign * 80f));
        }
        var anim = open.Add<Animation>();
        anim.AddClip(clip);
        anim.playWhenShown = true;
        anim.enabled = false;
        // A point on the pavement in front of the opening, for walkers that want a place to stand.
        var step = new SceneObject("DoorStep", open);
        // DoorStepLocal is measured from the bus root, but the step hangs under the open door, so
        // that object's offset is taken off again.
        step.transform.localPosition = DoorStepLocal - origin;
        open.Hide();
        return (closed, open, anim);
    }

    /// <summary>Child 0: dipped headlights; child 1: full beam. Both off until a level switches one on.</summary>
    static SceneObject LightRig(SceneObject root)
    {
        var rig = new SceneObject("Lights", root);
        float hw = Width / 2, hl = Length / 2;
        // The order here fixes the child order that callers rely on: dipped first, full beam
        // second.
        foreach (var (nm, range, angle, intensity) in new[] { ("Dipped", 35f, 55f, 1.6f), ("FullBeam", 80f, 40f, 2.4f) })
        {
            var setting = new SceneObject(nm, rig);
            foreach (var (side, x) in new[] { ("Left", -hw + 0.33f), ("Right", hw - 0.33f) })
            {
                var lamp = new SceneObject(side, setting);
                lamp.transform.localPosition = new Vector3(x, 0.9f, hl + 0.15f);
                // A positive pitch points the beam down. From 0.9 up, 8 degrees meets level ground
                // about 6.4 ahead and 3 degrees about 17.
                lamp.transform.localAngles = new Vector3(nm == "Dipped" ? 8f : 3f, 0, 0);
                var l = lamp.Add<Light>();
                l.type = LightType.Spot;
                l.color = new Color(1f, 0.96f, 0.86f);
                l.range = range;
                l.spotAngle = angle;
                l.intensity = intensity;
            }
            var glow = new SceneObject("Glow", setting);
            var mr = glow.Add<MeshDrawer>();
            // These boxes are slightly larger than the lamps in BodyMesh and reach 0.03 further
            // forward, so a lit group covers the unlit lamps. Move both sets together.
            mr.mesh = MeshFactory.Combine(
            [
                (MeshFactory.Box(new Vector3(0.45f, 0.22f, 0.04f), Lamp), MeshFactory.At(new Vector3(-hw + 0.33f, 0.88f, hl + 0.07f)), null),
                (MeshFactory.Box(new Vector3(0.45f, 0.22f, 0.04f), Lamp), MeshFactory.At(new Vector3(hw - 0.33f, 0.88f, hl + 0.07f)), null),
            ], "headlamp glow");
            mr.material = new Material("headlamp glow", Lamp) { emission = new Color(1f, 0.95f, 0.8f) };
            mr.castShadows = false;
            setting.Hide();
        }
        return rig;
    }
}
