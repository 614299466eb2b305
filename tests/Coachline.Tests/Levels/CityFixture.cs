/*
 * Builds a compact city scene in code and offers shortcuts for playing it and reading its state. A
 * test sets the public fields first and then calls Load, which registers Build as a scene and
 * loads it by name; Build reads the fields, so setting them later does not alter the scene.
 * StartLevel1 and then ParkAndOpenDoor bring the job to boarding. Enter, Exit, Meet and Collide
 * call the bus's handlers directly, so the bus need not drive anywhere, while buttons are pressed
 * through the host's pointer.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Tests.Levels;

/// <summary>
/// A small city scene: flat ground, five buses (the chosen one is activated by the controller), the
/// job panel with 15 level buttons, and level 1 with a stop ("p1" and "p2" zones), walkers tagged
/// "Char", a "complete" zone under a parent under a hideable object, a coin pickup and a drop
/// position reset. Every button is bound to the controller's operation as the city scene binds it.
/// </summary>
public sealed class CityFixture
{
    public const string Name = "city-fixture";
    /// <summary>
    /// The route runs straight along z: the buses wait at -60 and the level starts lie at -30,
    /// followed by the stop at 0, the coin at 50 and the drop-off at 100.
    /// </summary>
    public const float StopZ = 0f, DropOffZ = 100f, CoinZ = 50f;

    /// <summary>Passengers to pick up in level 1, and how many walkers wait at its stop.</summary>
    public int PassengersLevel1 = 2;
    public int WalkersAtStop = 2;
    /// <summary>Leave the coin pickup out (no <see cref="CheckpointsNew"/> registers).</summary>
    public bool WithoutCoin;
    public bool WithoutDropReset;
    /// <summary>Put the "Door" marker out of the scene.</summary>
    public bool WithoutDoor;

    public TestHost Host { get; }

    public CityFixture(TestHost host) { Host = host; }

    /// <summary>Registers the scene and loads it (running its first frame).</summary>
    public CityFixture Load()
    {
        Host.Session.BuildList.AddExtra(Name, Build);
        Host.Load(Name);
        return this;
    }

    // ---- what tests look at ---------------------------------------------------------------------

    public Gameplay Controller => Host.Get<Gameplay>("Gameplay");
    public SceneObject Bus(int number) => Host.Find($"/Bus{number}");
    public PlayerScript Service(int number = 1) => Bus(number).Get<PlayerScript>()!;
    public PhysicsBody Body(int number = 1) => Bus(number).Get<PhysicsBody>()!;
    public VehicleController Vehicle(int number = 1) => Bus(number).Get<VehicleController>()!;
    public SceneObject Obj(string path) => Host.Find(path);
    public bool Shown(string path) => Host.Find(path).IsShown;
    public bool On(string path) => Host.Find(path).active;
    /// <summary>
    /// Needs a host with the in-memory store, since Host.Prefs throws for any other.
    /// </summary>
    public int Coins => Host.Prefs.ReadInt("coins");
    /// <summary>
    /// Looks up Walker1 to the WalkersAtStop-th by path and drops those missing or destroyed, so
    /// the array may be shorter than the count, or empty, and an index in it need not match the
    /// walker's number.
    /// </summary>
    public SceneObject[] Walkers => Enumerable.Range(1, WalkersAtStop).Select(i => Host.TryFind($"Level1/Stop/Walker{i}")).Where(w => w != null && !w.IsDestroyed).ToArray()!;

    public Collider Zone(string path) => Host.Find(path).Get<BoxCollider>()!;
    public Collider P1 => Zone("Level1/Stop/P1");
    public Collider P2 => Zone("Level1/Stop/P2");
    public Collider Complete => Zone("Level1/DropOff/DropOffSpot/Complete");
    public Collider Coin => Zone("Level1/Coin");

    /// <summary>Tells the bus a trigger contact began, as the physics pass does, through the engine's guard.</summary>
    public void Enter(Collider zone, int bus = 1)
    {
        // No positions are compared and no frame runs, so the contact counts wherever the bus
        // stands; what depends on a frame shows only after a Step.
        var s = Service(bus);
        Guard.Run(s, "OnZoneEntered", () => s.OnZoneEntered(zone));
    }

    public void Exit(Collider zone, int bus = 1)
    {
        var s = Service(bus);
        Guard.Run(s, "OnZoneLeft", () => s.OnZoneLeft(zone));
    }

    /// <summary>A walker meets the bus.</summary>
    public void Meet(SceneObject walker, int bus = 1) => Enter(walker.Get<BoxCollider>()!, bus);

    /// <summary>The bus collides with a body tagged <paramref name="tag"/>.</summary>
    public void Collide(string tag, int bus = 1)
    {
        // The frame count in the name tells obstacles of different frames apart. The impact sets
        // just the object and its collider, so its other fields keep their defaults.
        var other = new SceneObject("Obstacle" + Host.Runtime.Clock.frameCount) { tag = tag };
        var col = other.Add<BoxCollider>();
        var s = Service(bus);
        Guard.Run(s, "OnHit", () => s.OnHit(new Impact { sceneObject = other, collider = col }));
    }

    /// <summary>Selects level 1 and starts it, then waits out the loading panel.</summary>
    public void StartLevel1()
    {
        // Select is built locked and Press fails on a locked button, so a level has to be chosen
        // first.
        Host.Press("JobPanel/Level1");
        Host.Press("JobPanel/Select");
        // Both the job button and the content group are called Level1; the leading slash asks for
        // the group at the root of the scene.
        Host.Until(() => Shown("/Level1"), 6, "level 1 shown");
    }

    /// <summary>Parks in both zones, presses the door button and waits for boarding to start.</summary>
    public void ParkAndOpenDoor()
    {
        // The door button is built hidden and Press fails on a hidden object, so both contacts and
        // the frame after them must come before the press.
        Enter(P1);
        Enter(P2);
        Host.Step();
        Host.Press("ui/DoorButton");
        Host.Until(() => PlayerScript.Move, 3, "boarding started");
    }

    // ---- the scene -------------------------------------------------------------------------------

    static SceneObject Go(string name, SceneObject? parent = null, bool active = true, Vector3? at = null, string? tag = null)
    {
        var go = new SceneObject(name, parent);
        if (at is { } p) go.transform.position = p;
        if (tag != null) go.tag = tag;
        if (!active) go.Hide();
        return go;
    }

    static BoxCollider Box(SceneObject go, Vector3 size, Vector3 center, bool trigger)
    {
        var c = go.Add<BoxCollider>();
        c.size = size; c.center = center; c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Next free grid place for UI. It is static because the helpers are, and Build sets it back to
    /// 0 so that each load gives the same layout. Tests in this assembly do not run in parallel, so
    /// two builds do not advance it together.
    /// </summary>
    static int _slot;
    /// <summary>A full-screen container without a graphic: it holds elements and blocks no press.</summary>
    static SceneObject Panel(string name, SceneObject parent, bool active = true)
    {
        var go = Go(name, parent, active);
        go.Add<UiRect>().Set(Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        return go;
    }

    static SceneObject UI(string name, SceneObject parent, bool active = true)
    {
        var go = Go(name, parent, active);
        // Each element gets a place of its own so that no press lands on another one.
        int i = _slot++ % 60;
        // Columns 120 apart and rows 110 apart leave gaps of 20 between elements of 100 by 90.
        // Slot 20, the door button, gets x = 10 and y = 230. Build uses 32 slots; a 61st element
        // would land on the first.
        go.Add<UiRect>().Set(Anchor.TopLeft, new Vector2(10 + i % 10 * 120, 10 + i / 10 * 110), new Vector2(100, 90));
        return go;
    }

    static Button Btn(string name, SceneObject parent, Behaviour target, string op, object? arg = null, bool active = true)
    {
        var go = UI(name, parent, active);
        go.Add<Image>();
        var b = go.Add<Button>();
        // A null argument stands for an operation without parameters. Level index 0 is boxed and
        // so is not null, which lets the first level button pass its argument.
        if (arg == null) b.onPress.Add(target, op); else b.onPress.Add(target, op, arg);
        return b;
    }

    static Text Label(string name, SceneObject parent)
    {
        var go = UI(name, parent);
        return go.Add<Text>();
    }

    /// <summary>
    /// The order matters: the controller exists before the buttons that target it, and the level
    /// objects before the buses that refer to them. The controller's own fields are filled last,
    /// once everything they point to has been made.
    /// </summary>
    void Build(Scene scene)
    {
        _slot = 0;
        var camGo = Go("Main Camera", tag: "ViewCamera");
        var mainCam = camGo.Add<Camera>();
        var ground = Go("Ground", tag: "Road");
        // The box is 1 thick and centred half a unit down, so its top lies at y = 0. It reaches
        // 200 each way, past the buses at -60 and the drop-off at 100.
        Box(ground, new Vector3(400, 1, 400), new Vector3(0, -0.5f, 0), trigger: false);

        var kovCamGo = Go("KovCam", active: false);
        kovCamGo.Add<Camera>();
        var vcam = kovCamGo.Add<VehicleCamera>();
        var doorcam = Go("doorcam", active: false);
        var pickcam = Go("pickcam", active: false);
        var sounddoor = Go("sounddoor", active: false);
        sounddoor.Add<AudioSource>();
        var music = Go("Music").Add<AudioSource>();

        var controllerGo = Go("Gameplay");
        var gp = controllerGo.Add<Gameplay>();

        // Interface.
        var canvas = Go("Canvas");
        canvas.Add<Canvas>();
        var jobPanel = Panel("JobPanel", canvas);
        var glow = new SceneObject[Gameplay.CityLevels];
        var tick = new SceneObject[Gameplay.CityLevels];
        for (int k = 0; k < Gameplay.CityLevels; k++)
        {
            var b = Btn($"Level{k + 1}", jobPanel, gp, nameof(Gameplay.SelectLevel), k);
            glow[k] = Go("Glow", b.sceneObject, active: false);
            tick[k] = Go("Tick", b.sceneObject, active: false);
        }
        var select = Btn("Select", jobPanel, gp, nameof(Gameplay.Select));
        select.interactable = false;
        Btn("FreeDrive", jobPanel, gp, nameof(Gameplay.FreeDrive));
        var loadingPanel = Panel("LoadingPanel", canvas, active: false);
        var loadingLevel = Panel("LoadingPanellevel", canvas, active: false);
        var black = Panel("Blackpanel", canvas);
        var ui = Panel("ui", canvas);
        var coinsText = Label("Coins", ui);
        var fpsText = Label("fps", ui);
        var counter = Label("CoinCounter", ui);
        var doorBtn = Btn("DoorButton", ui, gp, nameof(Gameplay.BusdoorOpen), active: false);
        var notice = UI("notice", ui, active: false);
        var notes = Enumerable.Range(0, 5).Select(i => UI($"Note{i}", ui, active: false)).ToArray();
        var waiting = UI("waitnigPassenger", ui, active: false);
        var steeringHorn = UI("SteeringHorn", ui, active: false);
        var buttonHorn = UI("ButtonHorn", ui, active: false);
        var jobButton = Btn("JobButton", ui, gp, nameof(Gameplay.JOBS), active: false);
        var kovCanvas = Panel("KovCanvas", canvas, active: false);
        var victory = Panel("victoryPanel", canvas, active: false);
        var coinpan = Panel("coinpan", canvas, active: false);
        Btn("Levels", coinpan, gp, nameof(Gameplay.JOBS));
        var unlock = Panel("UnlockMode", canvas, active: false);
        var map = Panel("Map", canvas);
        var pause = Panel("PausePanel", canvas, active: false);

        // Levels: a content group each, with its parking marker, guides, route and drop-off characters.
        var levels = new SceneObject[Gameplay.CityLevels];
        var starts = new SceneObject[Gameplay.CityLevels];
        var park = new SceneObject[Gameplay.CityLevels];
        var arrowPick = new SceneObject[Gameplay.CityLevels];
        var arrowDrop = new SceneObject[Gameplay.CityLevels];
        var mapRoad = new SceneObject[Gameplay.CityLevels];
        var dropChar = new PlayerScript.CharSettingother[Gameplay.CityLevels];
        var counts = new int[Gameplay.CityLevels];
        for (int k = 0; k < Gameplay.CityLevels; k++)
        {
            var lvl = levels[k] = Go($"Level{k + 1}", active: false);
            // Start markers stay outside the level groups, so hiding a level does not hide them.
            // Each has its own place and yaw, for instance x = 20 and yaw 2 for Start3, so a test
            // can tell which one was used.
            starts[k] = Go($"Start{k + 1}", at: new Vector3(10 * k, 0, -30), tag: "Untagged");
            starts[k].transform.rotation = MathUtil.Euler(0, k, 0);
            park[k] = Go("Park", lvl);
            arrowPick[k] = Go("ArrowPick", lvl);
            arrowDrop[k] = Go("ArrowDrop", lvl, active: false);
            mapRoad[k] = Go("MapRoad", lvl, active: false);
            var chars = Go("DropChars", lvl);
            // ToArray creates the four hidden characters once, here, at z = 101 to 104; left as a
            // lazy query, each enumeration would create new ones.
            dropChar[k] = new PlayerScript.CharSettingother
            {
                LevelCharacters = Enumerable.Range(1, 4).Select(i => Go($"DropChar{i}", chars, active: false, at: new Vector3(4, 0, DropOffZ + i))).ToArray(),
            };
            counts[k] = k == 0 ? PassengersLevel1 : 1;
        }

        var level1 = levels[0];
        var stop = Go("Stop", level1);
        // The two zones cover z from -5.5 to -0.5 and from 0.5 to 5.5. A bus 12 long centred on
        // the stop reaches from -6 to 6 and so overlaps both.
        var p1 = Go("P1", stop, tag: "p1", at: new Vector3(0, 0, StopZ - 3));
        Box(p1, new Vector3(4, 3, 5), new Vector3(0, 1.5f, 0), trigger: true);
        var p2 = Go("P2", stop, tag: "p2", at: new Vector3(0, 0, StopZ + 3));
        Box(p2, new Vector3(4, 3, 5), new Vector3(0, 1.5f, 0), trigger: true);
        // The class needs its namespace here, because plain Walkers means this fixture's property.
        // Numbering from 1 matches the paths that property looks up; the first two walkers stand
        // at z = 2 and 4.
        for (int i = 1; i <= WalkersAtStop; i++)
            Coachline.Walkers.Create($"Walker{i}", stop, new Vector3(6, 0, StopZ + 2 * i), -90, i);

        var dropOff = Go("DropOff", level1);
        var spot = Go("DropOffSpot", dropOff);
        var complete = Go("Complete", spot, tag: "complete", at: new Vector3(0, 0, DropOffZ));
        Box(complete, new Vector3(6, 3, 14), new Vector3(0, 1.5f, 0), trigger: true);

        if (!WithoutCoin)
        {
            var coin = Go("Coin", level1, at: new Vector3(0, 1, CoinZ));
            Box(coin, new Vector3(2, 2, 2), Vector3.Zero, trigger: true);
            var pickup = coin.Add<CheckpointsNew>();
            pickup.animatedObject = SceneObject.Template("CoinBurst");
            pickup.Coins = counter;
        }

        if (!WithoutDropReset)
        {
            var reset = Go("DropReset", level1).Add<dropCharPos>();
            reset.Char = dropChar[0].LevelCharacters;
            // Comes after the level loop because it takes the characters' positions as they stand
            // now. Marker i belongs to character i, and Char is the same array that the buses
            // receive in dropChar[0].
            reset.tempPos = reset.Char.Select((c, i) => Go($"Home{i + 1}", reset.sceneObject, at: c.transform.position)).ToArray();
        }

        // Buses: all five in the scene, inactive; the controller activates the chosen one.
        var buses = new SceneObject[LevelController.BusCount];
        for (int b = 1; b <= LevelController.BusCount; b++)
        {
            var bus = buses[b - 1] = Go($"Bus{b}", active: false, at: new Vector3(0, 0, -60), tag: "Player");
            var rb = bus.Add<PhysicsBody>();
            rb.mass = 12000;
            rb.kinematic = true;
            Box(bus, new Vector3(2.5f, 3, 12), new Vector3(0, 1.5f, 0), trigger: false);
            bus.Add<VehicleController>();
            var body = Go("Body", bus);
            var interior = Go("Interior", bus, active: false);
            var doorOpen = Go("DoorOpen", bus, active: false);
            doorOpen.Add<Animation>().enabled = false;
            var doorClosed = Go("DoorClosed", bus);
            // A local position keeps the point at the same place on the bus wherever the bus goes;
            // 1.3 lies just outside the body's half width of 1.25.
            if (!WithoutDoor) Go("DoorPoint", bus, tag: "Door").transform.localPosition = new Vector3(1.3f, 0, 4);

            var car = bus.Add<carObj>();
            car.carBodyMesh = body; car.interior = interior; car.kovCam = vcam; car.Nearcamera = mainCam;

            var ps = bus.Add<PlayerScript>();
            // Every bus gets the same arrays and panels, so a change made through one bus is seen
            // by the others. The arrays are indexed by level, from 0.
            ps.lvlCount = counts; ps.Park = park; ps.ArrowPick = arrowPick; ps.ArrowDrop = arrowDrop; ps.MapRoad = mapRoad; ps.DropChar = dropChar;
            ps.DoorOpenBtn = doorBtn.sceneObject; ps.door = doorOpen; ps.doorclose = doorClosed; ps.notice = notice;
            ps.doorcam = doorcam; ps.pickcam = pickcam; ps.waitnigPassenger = waiting; ps.uiBtn = kovCanvas; ps.ui = ui;
            ps.victoryPanel = victory; ps.coinpan = coinpan; ps.Map = map; ps.musicplayOld = music; ps.note = notes;
            ps.carBodyMesh = body; ps.interior = interior; ps.kovCam = vcam; ps.Car = car;
        }

        gp.Level = levels; gp.LoadingPanel = loadingPanel; gp.Blackpanel = black; gp.LoadingPanellevel = loadingLevel;
        gp.Map = map; gp.JobPanel = jobPanel; gp.PausePanel = pause; gp.KovCanvas = kovCanvas;
        gp.Steeringhorn = steeringHorn; gp.Buttonhorn = buttonHorn; gp.ui = ui; gp.sounddoor = sounddoor;
        gp.Coins = coinsText; gp.fps = fpsText; gp.KovCam = kovCamGo; gp.Bus = buses; gp.position = starts;
        gp.Glow = glow; gp.Tick = tick; gp.JobButton = jobButton.sceneObject; gp.Selectbtn = select;
        gp.mycamera = mainCam; gp.musicplay = music; gp.UnlockMode = unlock;
    }
}
