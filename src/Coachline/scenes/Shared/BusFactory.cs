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
public static partial class BusFactory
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
}
