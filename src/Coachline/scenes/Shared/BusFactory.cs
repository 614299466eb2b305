/*
 * Builds a bus from code: scene objects, meshes made of coloured boxes and cylinders, physics,
 * sounds, lights and camera. Create makes a complete drivable bus and returns its pieces in
 * BusParts for a scene builder to wire up; Showpiece reuses the body, closed door and wheels for a
 * bus that is just looked at. Both clamp the model number and take the colours and shapes from
 * Liveries. Body, interior, wheel and steering wheel meshes go through Kept, a locked cache shared
 * by the buses, and PrepareMeshes can fill part of it beforehand. Measures are in the root's local
 * space, with the ground at y = 0.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes;

/// <summary>The pieces of one bus that scene builders wire into their scripts.</summary>
public sealed record BusParts(
    SceneObject Root,
    VehicleController Controller,
    PhysicsBody PhysicsBody,
    BoxCollider Hull,
    SceneObject Body,
    SceneObject Interior,
    SceneObject DoorClosed,
    SceneObject DoorOpen,
    Animation DoorAnimation,
    SceneObject Lights,
    SceneObject[] Wheels,
    AudioSource EngineAudio,
    AudioSource HornAudio,
    SceneObject Camera,
    Camera CameraComponent,
    VehicleCamera VehicleCamera,
    Transform DriverEye)
{
    /// <summary>Where walkers stand when they step in: the kerb in front of the door opening.</summary>
    public Vector3 DoorStep => Root.transform.ToWorldPoint(BusFactory.DoorStepLocal);

    /// <summary>Adds the switch that shows the interior instead of the body in the first-person view.</summary>
    public carObj AddBodySwitch()
    {
        // Create does not add this switch, so a scene that wants it calls this, once per bus,
        // since a second call would add a second component. Create leaves Body shown and Interior
        // hidden, which is the state the switch starts from.
        var car = Root.Add<carObj>();
        car.carBodyMesh = Body;
        car.interior = Interior;
        car.kovCam = VehicleCamera;
        car.Nearcamera = CameraComponent;
        return car;
    }
}

/// <summary>
/// Builds the five buses of the game: a 12 m city bus on four raycast wheels, each model with its
/// own livery, window band, roof and stripes. The root (tagged "Player") stands on the ground at the
/// middle of the bus; +Z is forward, the door is on the kerb side (+X) ahead of the front axle.
/// </summary>
public static class BusFactory
{
    /// <summary>
    /// Must equal the number of entries in Liveries: model numbers are clamped to 0..ModelCount - 1
    /// and then used as an index there.
    /// </summary>
    public const int ModelCount = 5;
    public const float Length = 12f, Width = 2.55f, Height = 3.2f;
    /// <summary>
    /// Measured from the middle of the bus, so the wheelbase is 3.5 + 2.4 = 5.9 m. The wheel
    /// mounts, the arches in the body and the centre of mass are worked out from these, and move
    /// together when they change.
    /// </summary>
    public const float FrontAxleZ = 3.5f, RearAxleZ = -2.4f, TrackHalf = 1.0f;
    /// <summary>
    /// The mount is the point on the body above the wheel. With the wheel on the ground its centre
    /// is at 0.5, which is 0.3 m below the mount.
    /// </summary>
    public const float WheelRadius = 0.5f, MountHeight = 0.8f;
    /// <summary>
    /// The two edges of the doorway. The body opening, side stripes, interior walls, door leaves
    /// and door step follow them. The rear edge has to stay ahead of the front wheel arch, which
    /// ends at 3.5 + 0.62 = 4.12.
    /// </summary>
    public const float DoorFrontZ = 5.4f, DoorRearZ = 4.15f;
    /// <summary>
    /// Works out to (2.175, 0, 4.775): 0.9 m out from the side, level with the middle of the
    /// doorway.
    /// </summary>
    public static readonly Vector3 DoorStepLocal = new(Width / 2 + 0.9f, 0f, (DoorFrontZ + DoorRearZ) / 2);
    /// <summary>
    /// x = -0.7 is the middle of the driver's seat in InteriorMesh, and Create places the steering
    /// wheel at the same x, so the three need to move together.
    /// </summary>
    public static readonly Vector3 DriverEyeLocal = new(-0.7f, 2.2f, 4.95f);

    /// <summary>
    /// Picks the case in Roofs that draws the top of the bus; a value added here needs a case
    /// there, or nothing is drawn above the eave.
    /// </summary>
    enum Roof { Flat, Rounded, ClimatePod, FrontPeak, TwinPods }

    sealed record Livery(string Name, Color Primary, Color Secondary, Color Stripe, Color Skirt, Roof Roof, int Stripes, bool TallWindows);

    /// <summary>
    /// The index is the model number, which is also part of the mesh keys and is handed to
    /// VehicleSettings.ForModel, so reordering the entries changes which livery goes with which
    /// settings.
    /// </summary>
    static readonly Livery[] Liveries =
    [
        new("City Classic", Color.Hex(0xF2C230), Color.Hex(0xF4F1E8), Color.Hex(0xC8372D), Color.Hex(0x3A3A3A), Roof.Flat, 1, false),
        new("Metro Blue", Color.Hex(0x2460B0), Color.Hex(0xEEF2F6), Color.Hex(0x9FD3F0), Color.Hex(0x1F2C3C), Roof.Rounded, 2, false),
        new("Green Line", Color.Hex(0x2E8B4F), Color.Hex(0xF3F3EC), Color.Hex(0xF0D04A), Color.Hex(0x25402F), Roof.ClimatePod, 2, true),
        new("Red Express", Color.Hex(0xC42A2A), Color.Hex(0x2A2A2E), Color.Hex(0xC9CED6), Color.Hex(0x2A2A2E), Roof.FrontPeak, 1, true),
        new("Night Owl", Color.Hex(0x4A3B6B), Color.Hex(0xD8D2E6), Color.Hex(0xF08A24), Color.Hex(0x231C33), Roof.TwinPods, 3, false),
    ];

    /// <summary>
    /// Out-of-range numbers give the nearest model: -1 is "City Classic", 9 is "Night Owl".
    /// </summary>
    public static string ModelName(int model) => Liveries[Math.Clamp(model, 0, ModelCount - 1)].Name;

    static readonly Color Glass = new(0.10f, 0.14f, 0.19f), Rubber = new(0.08f, 0.08f, 0.09f), Rim = new(0.72f, 0.74f, 0.78f),
        Chrome = new(0.8f, 0.82f, 0.85f), Lamp = new(1f, 0.97f, 0.85f), TailLamp = new(0.75f, 0.06f, 0.05f), Amber = new(1f, 0.62f, 0.1f),
        Dark = new(0.16f, 0.16f, 0.18f), Seat = new(0.2f, 0.32f, 0.6f), Floor = new(0.33f, 0.33f, 0.35f), Pole = new(0.95f, 0.78f, 0.12f),
        Panel = new(0.82f, 0.82f, 0.8f);

    /// <summary>Builds bus <paramref name="model"/> (0..4) named <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static BusParts Create(int model, string name, Transform? parent = null)
    {
        // Clamped before its first use, because BodyOf and the interior's cache key take the
        // number as it is.
        model = Math.Clamp(model, 0, ModelCount - 1);
        var liv = Liveries[model];
        var root = new SceneObject(name, parent?.sceneObject) { tag = "Player" };

        var rb = root.Add<PhysicsBody>();
        rb.mass = 12000f;
        // z = (3.5 - 2.4) / 2 = 0.55, midway between the axles rather than at the root, so front
        // and rear wheels are equally far from the weight.
        rb.centerOfMass = new Vector3(0f, 0.85f, (FrontAxleZ + RearAxleZ) / 2f);
        rb.angularDrag = 0.3f;
        rb.solverSubsteps = 4;
        rb.interpolate = true;
        var hull = root.Add<BoxCollider>();
        // Clear of kerbs and of the flat ground at the foot of a ramp, up to the roof.
        hull.center = new Vector3(0f, (0.7f + Height) / 2f, 0f);
        // Height and centre belong together: 1.95 plus or minus 1.25 spans 0.7 to 3.2. Changing
        // one 0.7 without the other shifts the box off the roof or down towards the kerbs.
        hull.size = new Vector3(Width, Height - 0.7f, Length);

        var body = new SceneObject("Body", root);
        Render(body, BodyOf(model), $"{liv.Name} body");

        var interior = new SceneObject("Interior", root);
        // Keyed by model because the ticket machine takes the livery's colour. The steering wheel
        // below has no livery colour, so a single mesh serves the five models.
        Render(interior, Kept($"interior{model}", () => InteriorMesh(liv)), $"{liv.Name} interior");
        var steering = new SceneObject("SteeringWheel", interior);
        steering.transform.localPosition = new Vector3(DriverEyeLocal.X, 1.8f, 5.2f);
        Render(steering, Kept("steering", SteeringWheelMesh), "steering wheel");
        // The bus starts in its outside view. The steering wheel is a child of the interior and is
        // hidden and shown with it.
        interior.Hide();

        var eye = new SceneObject("DriverEye", root);
        eye.transform.localPosition = DriverEyeLocal;

        var (doorClosed, doorOpen, doorAnim) = Doors(root, liv);
        var lights = LightRig(root);

        var (mounts, pivots, tyres, wheelObjs) = Wheels(root);

        var engineGo = new SceneObject("EngineSound", root);
        engineGo.transform.localPosition = new Vector3(0, 1f, -5f);
        var engine = engineGo.Add<AudioSource>();
        engine.clip = Sounds.EngineHum;
        engine.loop = true;
        engine.spatial = 0.6f;
        // Silent at the start, although the clip is set to loop; the controller receives this
        // source as engineSound.
        engine.volume = 0f;
        var hornGo = new SceneObject("HornSound", root);
        hornGo.transform.localPosition = new Vector3(0, 1f, 5.8f);
        var horn = hornGo.Add<AudioSource>();
        horn.clip = Sounds.Horn;
        horn.loop = true;
        horn.spatial = 0.4f;
        horn.volume = 0.8f;

        var vc = root.Add<VehicleController>();
        vc.wheelMounts = mounts;
        // These flags run parallel to the mounts, pivots and tyres from Wheels: front left, front
        // right, rear left, rear right. So the front pair steers and the rear pair drives, and a
        // new order must be made in both places.
        vc.wheelSteers = [true, true, false, false];
        vc.wheelDriven = [false, false, true, true];
        vc.wheelPivots = pivots;
        vc.wheelTyres = tyres;
        vc.wheelRadius = WheelRadius;
        vc.engineSound = engine;
        vc.hornSound = horn;
        vc.steeringWheel = steering.transform;
        vc.driverEye = eye.transform;
        // Applied after the shared values above, so a field set by both ends up with the model's
        // value.
        VehicleSettings.ForModel(model).ApplyTo(vc);

        var camGo = new SceneObject("Camera", root) { tag = "ViewCamera" };
        var cam = camGo.Add<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClip = 1f;
        cam.farClip = 1500f;
        var vcam = camGo.Add<VehicleCamera>();
        vcam.target = root.transform;
        camGo.transform.localPosition = new Vector3(0, 5f, -13f);

        // The arguments are positional and several share a type: swapping doorClosed and doorOpen,
        // or engine and horn, would still compile.
        return new BusParts(root, vc, rb, hull, body, interior, doorClosed, doorOpen, doorAnim, lights, wheelObjs,
            engine, horn, camGo, cam, vcam, eye.transform);
    }

    /// <summary>
    /// Bus <paramref name="model"/> to look at, not to drive: body, closed door and wheels, with no
    /// body for the physics, no controller, no sound and no camera (the garage's turntable and bays).
    /// </summary>
    public static SceneObject Showpiece(int model, string name, Transform? parent = null)
    {
        model = Math.Clamp(model, 0, ModelCount - 1);
        var liv = Liveries[model];
        // Left without the "Player" tag that Create gives, so a search for the player's bus does
        // not find a showpiece.
        var root = new SceneObject(name, parent?.sceneObject);
        var body = new SceneObject("Body", root);
        Render(body, BodyOf(model), $"{liv.Name} body");
        ClosedDoor(root, liv);
        // Builds the wheel objects for their looks; the returned mounts and transforms are dropped
        // because there is no controller to receive them.
        Wheels(root);
        return root;
    }

    /// <summary>Front left, front right, rear left, rear right (left/right pairs share an anti-roll bar): the mounts and each wheel's pivot and tyre.</summary>
    static (Vector3[] mounts, Transform[] pivots, Transform[] tyres, SceneObject[] objects) Wheels(SceneObject root)
    {
        var mounts = new[]
        {
            new Vector3(-TrackHalf, MountHeight, FrontAxleZ), new Vector3(TrackHalf, MountHeight, FrontAxleZ),
            new Vector3(-TrackHalf, MountHeight, RearAxleZ), new Vector3(TrackHalf, MountHeight, RearAxleZ),
        };
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        var wheelsRoot = new SceneObject("Wheels", root);
        var pivots = new Transform[4];
        var tyres = new Transform[4];
        var objects = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var pivot = new SceneObject(names[i], wheelsRoot);
            // Puts the wheel centre at 0.8 - 0.3 = 0.5, one wheel radius above the ground, so the
            // tyre just touches y = 0 before the physics moves anything.
            pivot.transform.localPosition = mounts[i] - new Vector3(0, MountHeight - WheelRadius, 0);
            // The tyre is a child of the pivot: turning the pivot carries the tyre along, while
            // the tyre can spin without turning the pivot.
            var tyre = new SceneObject("Tyre", pivot);
            Render(tyre, WheelOf(i >= 2, mounts[i].X < 0), "wheel");
            pivots[i] = pivot.transform;
            tyres[i] = tyre.transform;
            objects[i] = pivot;
        }
        return (mounts, pivots, tyres, objects);
    }

    /// <summary>
    /// Expects a model already clamped; an index outside Liveries would throw while the mesh is
    /// made.
    /// </summary>
    static Mesh BodyOf(int model) => Kept($"body{model}", () => BodyMesh(Liveries[model], model));
    /// <summary>
    /// Gives four keys, wheelfl, wheelfr, wheelrl and wheelrr. The model is not among them, since
    /// the wheels look the same on the five buses.
    /// </summary>
    static Mesh WheelOf(bool rear, bool left) => Kept($"wheel{(rear ? 'r' : 'f')}{(left ? 'l' : 'r')}", () => WheelMesh(rear, left));

    /// <summary>Makes the meshes of bus <paramref name="model"/>'s showpiece now, on any thread, so that a later build only places them.</summary>
    public static void PrepareMeshes(int model)
    {
        // Covers the body and the four wheels. The interior is made on the first Create of a
        // model, and door leaves are made anew for each door.
        _ = BodyOf(Math.Clamp(model, 0, ModelCount - 1));
        foreach (bool rear in new[] { false, true })
            foreach (bool left in new[] { false, true }) _ = WheelOf(rear, left);
    }

    /// <summary>
    /// Read and written under its own lock in Kept. A key has to name everything its mesh depends
    /// on, because later callers get the first mesh made for that key.
    /// </summary>
    static readonly Dictionary<string, Mesh> _kept = new(StringComparer.Ordinal);

    /// <summary>
    /// A bus's fixed meshes (body, interior, wheels) depend only on its model, and nothing changes
    /// them once made: made once per process and shared by every bus and every build after.
    /// </summary>
    static Mesh Kept(string key, Func<Mesh> make)
    {
        // The lock is held while the mesh is made, so two threads cannot make the same one twice;
        // a thread asking for another mesh waits too. If making it throws, nothing is stored and
        // the next call tries again.
        lock (_kept)
        {
            if (!_kept.TryGetValue(key, out var m)) _kept[key] = m = make();
            return m;
        }
    }

    /// <summary>
    /// The mesh may be shared, but the material is new for each object, so changing one bus's
    /// material leaves the others alone. It is white because the colours come with the mesh parts.
    /// </summary>
    static void Render(SceneObject go, Mesh mesh, string materialName)
    {
        var mr = go.Add<MeshDrawer>();
        mr.mesh = mesh;
        mr.material = new Material(materialName, Color.white);
    }

    // ---- exterior -----------------------------------------------------------------------------

    sealed class Parts
    {
        public readonly List<(Mesh, Matrix4x4, Color?)> List = new();
        public void Box(Vector3 min, Vector3 max, Color c, Quaternion? rot = null)
        {
            // Abs lets the two corners be given in either order; their midpoint is the same both
            // ways.
            var size = max - min;
            List.Add((MeshFactory.Box(Vector3.Abs(size), c), MeshFactory.At((min + max) / 2, rot), null));
        }
        public void BoxAt(Vector3 centre, Vector3 size, Color c, Quaternion? rot = null) =>
            List.Add((MeshFactory.Box(size, c), MeshFactory.At(centre, rot), null));
        public void Add(Mesh m, Vector3 at, Quaternion? rot = null) => List.Add((m, MeshFactory.At(at, rot), null));
        public Mesh Build(string name) => MeshFactory.Combine(List, name);
    }

    /// <summary>
    /// Boxes are layered so that details stand 4 mm to a few centimetres proud of the panel behind
    /// them. Two faces in the same plane would flicker, so keep those small offsets when moving a
    /// part.
    /// </summary>
    static Mesh BodyMesh(Livery liv, int model)
    {
        var p = new Parts();
        float hw = Width / 2, hl = Length / 2;
        const float skirtLow = 0.38f, beltLine = 1.75f, eave = 3.02f;
        // Tall windows take their extra 0.1 m from the coloured band above, which shrinks from
        // 0.27 to 0.17 m below the eave at 3.02.
        float windowTop = liv.TallWindows ? 2.85f : 2.75f;
        float arch = WheelRadius + 0.12f;

        // Lower body between the wheel arches (the wheels show in the gaps), then one piece above them.
        float archTop = WheelRadius * 2 + 0.12f;
        // Taken in pairs, with the arches as the gaps: the cuts are -6, -3.02, -1.78, 2.88, 4.12
        // and 6, giving boxes from -6 to -3.02, -1.78 to 2.88 and 4.12 to 6. The step of 2 skips
        // the stretches where the wheels show.
        float[] cuts = [-hl, RearAxleZ - arch, RearAxleZ + arch, FrontAxleZ - arch, FrontAxleZ + arch, hl];
        for (int s = 0; s < cuts.Length - 1; s += 2)
        {
            p.Box(new(-hw, skirtLow + 0.16f, cuts[s]), new(hw, archTop, cuts[s + 1]), liv.Primary);
            // Skirt line along the bottom edge.
            p.Box(new(-hw - 0.01f, skirtLow, cuts[s]), new(hw + 0.01f, skirtLow + 0.16f, cuts[s + 1]), liv.Skirt);
        }
        p.Box(new(-hw + 0.35f, skirtLow + 0.1f, -hl + 0.2f), new(hw - 0.35f, archTop, hl - 0.2f), Dark); // underside between arches
        p.Box(new(-hw, archTop, -hl), new(hw, beltLine, hl), liv.Primary);

        // Window band: glass all round, body-coloured pillars over it.
        p.Box(new(-hw + 0.02f, beltLine, -hl + 0.05f), new(hw - 0.02f, windowTop, hl - 0.05f), Glass);
        float pillarStep = 1.45f;
        // Pillars stand at z = -5.65, -4.2 and so on up to 3.05; the next, 4.5, is past the limit
        // of 3.95 and would stand in the doorway. InteriorMesh repeats these numbers for its
        // window frames, so change both together.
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
        Roofs(p, liv, hw, hl, eave);

        // Front: windscreen down to the bumper, destination display, headlamps, bumper, mirrors.
        p.Box(new(-hw + 0.12f, 1.05f, hl - 0.02f), new(hw - 0.12f, windowTop - 0.02f, hl + 0.03f), Glass);
        p.Box(new(-hw + 0.2f, windowTop + 0.02f, hl - 0.02f), new(hw - 0.2f, eave - 0.03f, hl + 0.04f), Rubber);
        p.Box(new(-hw + 0.35f, windowTop + 0.06f, hl + 0.035f), new(hw - 0.35f, eave - 0.07f, hl + 0.05f), Amber);
        p.Box(new(-hw, 0.3f, hl - 0.1f), new(hw, 0.72f, hl + 0.12f), Dark);
        p.Box(new(-hw + 0.12f, 0.78f, hl), new(-hw + 0.55f, 0.98f, hl + 0.06f), Lamp);
        p.Box(new(hw - 0.55f, 0.78f, hl), new(hw - 0.12f, 0.98f, hl + 0.06f), Lamp);
        p.Box(new(-hw + 0.6f, 0.8f, hl), new(-hw + 0.72f, 0.94f, hl + 0.05f), Amber);
        p.Box(new(hw - 0.72f, 0.8f, hl), new(hw - 0.6f, 0.94f, hl + 0.05f), Amber);
        foreach (float sx in new[] { -1f, 1f })
        {
            p.Box(new(sx * hw - 0.04f, windowTop - 0.1f, hl - 0.1f), new(sx * hw + 0.04f, windowTop - 0.02f, hl + 0.45f), Dark);
            p.Box(new(sx * (hw + 0.02f) - 0.05f, 1.95f, hl + 0.38f), new(sx * (hw + 0.02f) + 0.05f, 2.5f, hl + 0.5f), Dark);
        }

        // Rear: engine grille, tail lamps, bumper, rear window.
        p.Box(new(-hw + 0.3f, 0.75f, -hl - 0.03f), new(hw - 0.3f, 1.45f, -hl + 0.02f), Dark);
        for (float y = 0.8f; y < 1.4f; y += 0.12f) p.Box(new(-hw + 0.35f, y, -hl - 0.045f), new(hw - 0.35f, y + 0.04f, -hl - 0.02f), Chrome);
        p.Box(new(-hw + 0.05f, 0.8f, -hl - 0.05f), new(-hw + 0.28f, 1.5f, -hl), TailLamp);
        p.Box(new(hw - 0.28f, 0.8f, -hl - 0.05f), new(hw - 0.05f, 1.5f, -hl), TailLamp);
        p.Box(new(-hw, 0.3f, -hl - 0.12f), new(hw, 0.7f, -hl + 0.1f), Dark);

        // Stripes along both sides and across the front.
        for (int s = 0; s < liv.Stripes; s++)
        {
            // One stripe is 0.18 high, from 1.2 to 1.38. Several are 0.08 high and 0.17 apart, so
            // three end at 1.62, still under the glass that starts at 1.75; a fourth would reach
            // 1.79 and run into it.
            float y0 = 1.2f + s * 0.17f, y1 = y0 + (liv.Stripes == 1 ? 0.18f : 0.08f);
            p.Box(new(-hw - 0.012f, y0, -hl), new(-hw, y1, hl), liv.Stripe);
            // On the kerb side the stripe is cut in two, stopping 5 cm short of either edge of the
            // doorway, so that it does not run across the door.
            p.Box(new(hw, y0, -hl), new(hw + 0.012f, y1, DoorRearZ - 0.05f), liv.Stripe);
            p.Box(new(hw, y0, DoorFrontZ + 0.05f), new(hw + 0.012f, y1, hl), liv.Stripe);
            // Lies at -hl, across the rear end, and 0.6 m lower than on the sides: the first
            // stripe starts at 0.6 there instead of 1.2.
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

    static void Roofs(Parts p, Livery liv, float hw, float hl, float eave)
    {
        // Rounded and ClimatePod roofs keep the livery's second colour; the other three are
        // lightened 40% of the way to white.
        var roofCol = liv.Roof is Roof.Rounded or Roof.ClimatePod ? liv.Secondary : Color.Lerp(liv.Secondary, Color.white, 0.4f);
        switch (liv.Roof)
        {
            case Roof.Flat:
                p.Box(new(-hw + 0.05f, eave, -hl + 0.05f), new(hw - 0.05f, Height - 0.05f, hl - 0.05f), roofCol);
                p.Box(new(-0.5f, Height - 0.05f, -1.5f), new(0.5f, Height, 0.5f), Rubber); // roof hatch
                break;
            case Roof.Rounded:
                p.Box(new(-hw + 0.25f, eave, -hl + 0.1f), new(hw - 0.25f, Height, hl - 0.1f), roofCol);
                // A square bar turned 45 degrees slopes the long edge of the roof. Its half
                // diagonal is 0.21, so it reaches x = 1.025 + 0.21 = 1.24, just inside the side
                // wall at 1.275.
                foreach (float sx in new[] { -1f, 1f })
                    p.BoxAt(new(sx * (hw - 0.25f), eave, 0), new(0.3f, 0.3f, Length - 0.2f), roofCol, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4));
                break;
            case Roof.ClimatePod:
                p.Box(new(-hw + 0.05f, eave, -hl + 0.05f), new(hw - 0.05f, eave + 0.06f, hl - 0.05f), roofCol);
                p.Box(new(-0.85f, eave + 0.06f, -0.6f), new(0.85f, Height, 2.2f), Panel);
                p.Box(new(-0.95f, eave + 0.06f, -hl + 0.3f), new(0.95f, Height - 0.05f, -hl + 1.6f), Panel); // engine cooling
                break;
            case Roof.FrontPeak:
                // Stops 1.2 m short of the front, where the wedge and the raised box below take
                // over in the livery's main colour.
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

    static Mesh WheelMesh(bool rear, bool left)
    {
        float width = rear ? 0.42f : 0.32f;
        // A quarter turn about Z brings the Y axis onto X, the direction of the axle.
        var axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var p = new Parts();
        p.Add(MeshFactory.Cylinder(WheelRadius, width, 14, Rubber), Vector3.Zero, axis);
        // The rim and spokes go on the side facing away from the bus, which is why left and right
        // have meshes of their own. A front left wheel gets -(0.16 + 0.005) = -0.165, a rear right
        // one 0.215.
        float outer = (left ? -1 : 1) * (width / 2 + 0.005f);
        p.Add(MeshFactory.Cylinder(WheelRadius * 0.62f, 0.02f, 10, Rim), new Vector3(outer, 0, 0), axis);
        // Spokes, so the spin shows.
        for (int k = 0; k < 3; k++)
            p.BoxAt(new Vector3(outer * 1.05f, 0, 0), new Vector3(0.02f, WheelRadius * 1.1f, 0.07f), Dark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * MathF.PI / 3));
        return p.Build("wheel");
    }

    // ---- interior -----------------------------------------------------------------------------

    static Mesh InteriorMesh(Livery liv)
    {
        var p = new Parts();
        float hw = Width / 2, hl = Length / 2;
        // belt repeats the body's beltLine of 1.75, so that the inner walls end where the glass
        // begins.
        const float floorY = 0.85f, belt = 1.75f, top = 2.8f;
        p.Box(new(-hw + 0.06f, floorY - 0.05f, -hl + 0.1f), new(hw - 0.06f, floorY, hl - 0.1f), Floor);
        // Walls up to the windows, the window frames and the ceiling.
        p.Box(new(-hw + 0.02f, floorY, -hl + 0.1f), new(-hw + 0.08f, belt, hl - 0.2f), Panel);
        // The kerb-side wall is made in two pieces, behind and ahead of the doorway, to leave the
        // way in open.
        p.Box(new(hw - 0.08f, floorY, -hl + 0.1f), new(hw - 0.02f, belt, DoorRearZ), Panel);
        p.Box(new(hw - 0.08f, floorY, DoorFrontZ), new(hw - 0.02f, belt, hl - 0.2f), Panel);
        p.Box(new(-hw + 0.02f, top, -hl + 0.1f), new(hw - 0.02f, top + 0.06f, hl - 0.1f), Panel);
        // Same start, step and limit as the pillars in BodyMesh, so the frames stand behind them
        // when seen from inside.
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
        p.Box(new(-1.0f, floorY, 3.55f), new(-0.4f, 1.35f, 4.1f), Seat);
        p.Box(new(-1.0f, 1.35f, 3.45f), new(-0.4f, 2.1f, 3.6f), Seat);
        p.Box(new(-0.3f, floorY, 3.3f), new(-0.25f, 1.9f, 4.3f), Dark);

        // Passenger seats in pairs down both sides, yellow poles between them.
        for (float z = 2.6f; z > -hl + 0.8f; z -= 0.85f)
        {
            // The left edges are -1.155 and 0.255 and a pair of seats is 0.9 wide, which leaves an
            // aisle of 0.51 m between x = -0.255 and 0.255.
            foreach (float x0 in new[] { -hw + 0.12f, hw - 1.02f })
            {
                if (x0 > 0 && z > DoorRearZ - 1.0f) continue;
                p.Box(new(x0, floorY + 0.35f, z - 0.22f), new(x0 + 0.9f, floorY + 0.48f, z + 0.22f), Seat);
                // The backrest is on the low-z side of the cushion, so the passengers face
                // forward.
                p.Box(new(x0, floorY + 0.48f, z - 0.3f), new(x0 + 0.9f, floorY + 1.15f, z - 0.22f), Seat);
                p.Box(new(x0 + 0.1f, floorY, z - 0.1f), new(x0 + 0.8f, floorY + 0.35f, z + 0.1f), Dark);
            }
        }
        // The poles run from floor to ceiling: centre (0.85 + 2.8) / 2 = 1.825, length 1.95. At x
        // = -0.3 and 0.3 they stand at the edges of the aisle.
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
    /// Modelled round its own origin, so that turning the object spins the wheel in place; Create
    /// sets the position and passes the transform to the controller.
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

    // ---- door and lights ------------------------------------------------------------------------

    static readonly Vector3 DoorLeafSize = new(0.05f, 2.25f, (DoorFrontZ - DoorRearZ) / 2 - 0.02f);
    /// <summary>
    /// Height of a leaf's centre: 0.45 + 1.125 = 1.575, so a leaf reaches from 0.45, the sill of
    /// the dark opening in the body, up to 2.7.
    /// </summary>
    const float DoorLeafY = 0.45f + 2.25f / 2;

    static Mesh DoorLeaf(Livery liv)
    {
        var p = new Parts();
        p.BoxAt(Vector3.Zero, DoorLeafSize, liv.Secondary);
        // Set 1 cm outwards, so the pane stands about 11 mm out of the leaf on the street side and
        // stays buried in it on the inside.
        p.BoxAt(new Vector3(0.01f, 0.2f, 0), new Vector3(0.052f, 1.5f, DoorLeafSize.Z - 0.12f), Glass);
        return p.Build("door leaf");
    }

    /// <summary>The two door leaves as they stand shut, flush with the kerb side.</summary>
    static SceneObject ClosedDoor(SceneObject root, Livery liv)
    {
        // Half the doorway is 0.625, so the leaf centres lie at -0.3125 and 0.3125 from its
        // middle. A leaf is 0.605 wide, which leaves a 2 cm gap between the two.
        float half = (DoorFrontZ - DoorRearZ) / 2;
        var closed = new SceneObject("DoorClosed", root);
        closed.transform.localPosition = new Vector3(Width / 2, 0f, (DoorFrontZ + DoorRearZ) / 2);
        foreach (var (nm, z) in new[] { ("LeafRear", -half / 2), ("LeafFront", half / 2) })
        {
            var leaf = new SceneObject(nm, closed);
            leaf.transform.localPosition = new Vector3(0.02f, DoorLeafY, z);
            Render(leaf, DoorLeaf(liv), "door");
        }
        return closed;
    }

    /// <summary>
    /// Open and closed are two separate objects, and opening the door means hiding one and showing
    /// the other. The closed one starts shown.
    /// </summary>
    static (SceneObject closed, SceneObject open, Animation anim) Doors(SceneObject root, Livery liv)
    {
        var closed = ClosedDoor(root, liv);
        float half = (DoorFrontZ - DoorRearZ) / 2;
        // Both doors share this origin, so leaf positions mean the same in either, and the opening
        // clip can start exactly where the closed leaves stand.
        var origin = closed.transform.localPosition;

        // The open door: its leaves swing out and slide along the side. Walkers head for its tag.
        var open = new SceneObject("DoorOpen", root) { tag = "Door" };
        open.transform.localPosition = origin;
        var clip = new AnimationClip("open");
        const float t = 0.8f;
        foreach (var (nm, sign) in new[] { ("LeafRear", -1f), ("LeafFront", 1f) })
        {
            var leaf = new SceneObject(nm, open);
            // For the front leaf, 0.3125 closed and 0.3125 + 0.53125 = 0.84375 open; the sign
            // mirrors this for the rear leaf, so they part from the middle.
            float zClosed = sign * half / 2, zOpen = sign * (half / 2 + half * 0.85f);
            // The leaves are placed in the clip's final pose, so the door looks open even if the
            // clip does not run.
            leaf.transform.localPosition = new Vector3(0.28f, DoorLeafY, zOpen);
            leaf.transform.localAngles = new Vector3(0, sign * 80f, 0);
            Render(leaf, DoorLeaf(liv), "door");
            // The curves start from ClosedDoor's pose (x 0.02, no turn) and end in the pose set
            // above. Change a number in one place without the other and the door jumps when the
            // objects are swapped or the clip ends. The clip finds a leaf by its name.
            clip.Add(nm, AnimatedProperty.PositionX, Curve.EaseInOut(0, 0.02f, t, 0.28f));
            clip.Add(nm, AnimatedProperty.PositionZ, Curve.EaseInOut(0, zClosed, t, zOpen));
            clip.Add(nm, AnimatedProperty.RotationY, Curve.EaseInOut(0, 0, t, sign * 80f));
        }
        var anim = open.Add<Animation>();
        anim.AddClip(clip);
        anim.playWhenShown = true;
        // Set to play when shown, but switched off here; the caller gets it as DoorAnimation and
        // can enable it.
        anim.enabled = false;
        // A point on the pavement in front of the opening, for walkers that want a place to stand.
        var step = new SceneObject("DoorStep", open);
        // DoorStepLocal is measured from the root and this object from the door, so the door's
        // origin is taken off: (2.175 - 1.275, 0, 0) leaves 0.9 m straight out.
        step.transform.localPosition = DoorStepLocal - origin;
        open.Hide();
        return (closed, open, anim);
    }

    /// <summary>Child 0: dipped headlights; child 1: full beam. Both off until a level switches one on.</summary>
    static SceneObject LightRig(SceneObject root)
    {
        var rig = new SceneObject("Lights", root);
        float hw = Width / 2, hl = Length / 2;
        foreach (var (nm, range, angle, intensity) in new[] { ("Dipped", 35f, 55f, 1.6f), ("FullBeam", 80f, 40f, 2.4f) })
        {
            // The order of the list above sets the child index, so Dipped has to stay first.
            var setting = new SceneObject(nm, rig);
            foreach (var (side, x) in new[] { ("Left", -hw + 0.33f), ("Right", hw - 0.33f) })
            {
                var lamp = new SceneObject(side, setting);
                // At z = 6.15 the lamp is 3 cm ahead of the bumper's front face at 6.12, so the
                // beam starts outside the body.
                lamp.transform.localPosition = new Vector3(x, 0.9f, hl + 0.15f);
                // Dipped is tilted by 8 degrees and full beam by 3, which keeps the long beam
                // closer to level.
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
            // The plates are slightly larger than the lamps on the body and stand 3 cm further
            // out, so they cover them while lit.
            mr.mesh = MeshFactory.Combine(
            [
                (MeshFactory.Box(new Vector3(0.45f, 0.22f, 0.04f), Lamp), MeshFactory.At(new Vector3(-hw + 0.33f, 0.88f, hl + 0.07f)), null),
                (MeshFactory.Box(new Vector3(0.45f, 0.22f, 0.04f), Lamp), MeshFactory.At(new Vector3(hw - 0.33f, 0.88f, hl + 0.07f)), null),
            ], "headlamp glow");
            mr.material = new Material("headlamp glow", Lamp) { emission = new Color(1f, 0.95f, 0.8f) };
            mr.castShadows = false;
            // Hidden one setting at a time with the rig itself left shown, so showing a single
            // child is enough to light its two lamps and their glow.
            setting.Hide();
        }
        return rig;
    }
}
