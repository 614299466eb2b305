/*
 * Builds a small scene in code for the highway or night mode and gives tests short ways to act on
 * it. The constructor fixes the mode and the chosen bus, Load registers Build as an extra scene
 * and runs its first frame, and the other members look objects up by path in the active scene.
 * Build creates the objects first and fills in the controller's and buses' references as it goes,
 * ending with the controller. Zone entries are handed straight to the handlers, so a test need not
 * drive the bus anywhere.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Tests.Levels;

public enum DrivingMode { Highway, Night }

/// <summary>
/// A small highway or night scene: five buses with the mode's passenger service, the job panel with
/// the mode's level buttons, level 1 with a stop, walkers of the mode, a "complete" zone under a
/// hideable grandparent, a coin pickup and a drop position reset. The highway adds the map, the rain,
/// the refuel panel with both gauges, a fuel station and a toll stop; the night adds the
/// passengers-aboard panels, the boat camera and animator and an "anitrue" zone.
/// </summary>
public sealed class ModeFixture
{
    /// <summary>
    /// Distances along z. The level starts lie at -30, the stop at 0, the coin at 50, the boat zone
    /// at 60 or the toll booth at 70, and the drop-off at 100.
    /// </summary>
    public const float StopZ = 0f, DropOffZ = 100f;

    public DrivingMode Mode { get; }
    public TestHost Host { get; }
    public int LevelCount => Mode == DrivingMode.Highway ? GameplayHigyway.HighwayLevels : GameplaynIGHT.NightLevels;
    /// <summary>
    /// Differs by mode, and can be loaded again by name once Load has registered it.
    /// </summary>
    public string Name => "mode-fixture-" + Mode;
    /// <summary>Passengers to pick up in level 1, and how many walkers wait at its stop.</summary>
    public int PassengersLevel1 = 2;

    /// <summary>
    /// The bus choice is static, so it is set here, before any load. Bus 1 is also what Bus()
    /// returns by default and what Service, Body and Vehicle rely on.
    /// </summary>
    public ModeFixture(TestHost host, DrivingMode mode)
    {
        Host = host;
        Mode = mode;
        MainMenu.carNumberGameplay = 1;
    }

    /// <summary>
    /// Set PassengersLevel1 before calling this, because Build copies it into the level's passenger
    /// counts.
    /// </summary>
    public ModeFixture Load()
    {
        Host.Session.BuildList.AddExtra(Name, Build);
        Host.Load(Name);
        return this;
    }

    // ---- what tests look at ---------------------------------------------------------------------

    public LevelController Controller => Host.Find("Controller").Get<LevelController>()!;
    /// <summary>
    /// Asking for the other mode's controller fails the test, since each scene holds only one of
    /// the two.
    /// </summary>
    public GameplayHigyway Highway => Host.Get<GameplayHigyway>("Controller");
    public GameplaynIGHT Night => Host.Get<GameplaynIGHT>("Controller");
    public SceneObject Bus(int number = 1) => Host.Find($"/Bus{number}");
    public PassengerService Service => Bus().Get<PassengerService>()!;
    public PhysicsBody Body => Bus().Get<PhysicsBody>()!;
    public VehicleController Vehicle => Bus().Get<VehicleController>()!;
    /// <summary>
    /// A wrong path fails the test instead of reading as hidden.
    /// </summary>
    public bool On(string path) => Host.Find(path).active;
    /// <summary>
    /// Needs a host with the in-memory store; Prefs throws for any other.
    /// </summary>
    public int Coins => Host.Prefs.ReadInt("coins");
    /// <summary>
    /// Each mode keeps its boarding flag in a static of its own passenger service.
    /// </summary>
    public bool Moving => Mode == DrivingMode.Highway ? PlayerScriptHiway.Move : PlayerScriptNight.Move;

    public Collider Zone(string path) => Host.Find(path).Get<BoxCollider>()!;

    /// <summary>
    /// Hands the zone's collider to the passenger service as if the bus had driven in; the bus
    /// keeps its position and no frame runs.
    /// </summary>
    public void Enter(string zonePath)
    {
        var s = Service;
        var zone = Zone(zonePath);
        Guard.Run(s, "OnZoneEntered", () => s.OnZoneEntered(zone));
    }

    /// <summary>
    /// The counterpart of Enter, for a bus leaving the zone.
    /// </summary>
    public void Exit(string zonePath)
    {
        var s = Service;
        var zone = Zone(zonePath);
        Guard.Run(s, "OnZoneLeft", () => s.OnZoneLeft(zone));
    }

    /// <summary>Tells the bus's stop-zone watcher it entered a zone.</summary>
    public void WatcherEnter(string zonePath)
    {
        // Only highway buses are given this component, so this works in highway scenes alone.
        var w = Bus().Get<ToolPlazaController>()!;
        var zone = Zone(zonePath);
        Guard.Run(w, "OnZoneEntered", () => w.OnZoneEntered(zone));
    }

    /// <summary>
    /// Asks for the walkers by name and drops those that are missing or destroyed, so the array can
    /// shrink as passengers board. Keep a copy when meeting several in a row.
    /// </summary>
    public SceneObject[] Walkers => Enumerable.Range(1, 3).Select(i => Host.TryFind($"Level1/Stop/Walker{i}")).Where(w => w != null && !w.IsDestroyed).ToArray()!;

    /// <summary>
    /// A walker's own box serves as the zone, so meeting one takes the same path through the
    /// service as entering a stop.
    /// </summary>
    public void Meet(SceneObject walker)
    {
        var s = Service;
        var zone = walker.Get<BoxCollider>()!;
        Guard.Run(s, "OnZoneEntered", () => s.OnZoneEntered(zone));
    }

    /// <summary>Selects level 1, starts it and waits out the loading panel.</summary>
    public void StartLevel1()
    {
        // The press chooses the level, which Select then starts, so the order matters. Level 1 is
        // built hidden, so seeing it active means that loading is over.
        Host.Press("JobPanel/Level1");
        Controller.Select();
        Host.Until(() => On("/Level1"), 6, "level 1 shown");
    }

    /// <summary>
    /// The stop has two zones, and both are entered before the door is tried. The frame in between
    /// lets the door button appear; it is built hidden, and Press fails on a hidden object.
    /// </summary>
    public void ParkAndOpenDoor()
    {
        Enter("Level1/Stop/P1");
        Enter("Level1/Stop/P2");
        Host.Step();
        Host.Press("ui/DoorButton");
        Host.Until(() => Moving, 3, "boarding started");
    }

    // ---- the scene -------------------------------------------------------------------------------

    static SceneObject Go(string name, SceneObject? parent = null, bool active = true, Vector3? at = null, string? tag = null)
    {
        // Position and tag are set before the object is hidden, and only when given.
        var go = new SceneObject(name, parent);
        if (at is { } p) go.transform.position = p;
        if (tag != null) go.tag = tag;
        if (!active) go.Hide();
        return go;
    }

    /// <summary>
    /// Lifts the box by half its height so that the object's position is its foot: a height of 3
    /// gives a centre at 1.5 and a span from 0 to 3. The ground, at -1 with height 1, thus has its
    /// top at 0.
    /// </summary>
    static BoxCollider Box(SceneObject go, Vector3 size, bool trigger)
    {
        var c = go.Add<BoxCollider>();
        c.size = size; c.center = new Vector3(0, size.Y / 2, 0); c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Counts the UI elements placed so far; UI turns it into a grid cell.
    /// </summary>
    int _slot;
    /// <summary>
    /// Fills its parent and takes no grid cell, unlike UI.
    /// </summary>
    SceneObject Panel(string name, SceneObject parent, bool active = true)
    {
        var go = Go(name, parent, active);
        go.Add<UiRect>().Set(Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        return go;
    }

    SceneObject UI(string name, SceneObject parent, bool active = true)
    {
        var go = Go(name, parent, active);
        // Ten cells to a row, 120 by 110 apart, for elements of 100 by 90, so neighbours never
        // overlap. Slot 23 lands at 370, 230. After 60 elements the cells are used again, which
        // matters because Press aims at an element's centre.
        int i = _slot++ % 60;
        go.Add<UiRect>().Set(Anchor.TopLeft, new Vector2(10 + i % 10 * 120, 10 + i / 10 * 110), new Vector2(100, 90));
        return go;
    }

    Button Btn(string name, SceneObject parent, Behaviour target, string op, object? arg = null, bool active = true)
    {
        var go = UI(name, parent, active);
        go.Add<Image>();
        var b = go.Add<Button>();
        // A null argument means the method takes none. Level index 0 is boxed, not null, so the
        // first level's button still passes its number.
        if (arg == null) b.onPress.Add(target, op); else b.onPress.Add(target, op, arg);
        return b;
    }

    void Build(Scene scene)
    {
        // Starts the grid afresh, so a second load lays the scene out as the first did.
        _slot = 0;
        bool highway = Mode == DrivingMode.Highway;
        int n = LevelCount;
        var mainCam = Go("Main Camera", tag: "ViewCamera").Add<Camera>();
        Box(Go("Ground", tag: "Road", at: new Vector3(0, -1, 0)), new Vector3(400, 1, 400), trigger: false);

        // Built hidden, so a test that finds it active knows the controller turned it on.
        var kovCamGo = Go("KovCam", active: false);
        kovCamGo.Add<Camera>();
        var vcam = kovCamGo.Add<VehicleCamera>();
        var doorcam = Go("doorcam", active: false);
        var pickcam = Go("pickcam", active: false);
        var sounddoor = Go("sounddoor", active: false);
        sounddoor.Add<AudioSource>();
        var music = Go("Music").Add<AudioSource>();

        var controllerGo = Go("Controller");
        controllerGo.Add<AudioSource>();
        // Added early because the buttons below need it as their target; its own references are
        // filled in at the end, once the objects exist.
        LevelController gp = highway ? controllerGo.Add<GameplayHigyway>() : controllerGo.Add<GameplaynIGHT>();

        var canvas = Go("Canvas");
        canvas.Add<Canvas>();
        var jobPanel = Panel("JobPanel", canvas);
        var glow = new SceneObject[n];
        var tick = new SceneObject[n];
        for (int k = 0; k < n; k++)
        {
            // Passes the index from 0, while the names count from 1: the button Level3 selects
            // index 2.
            var b = Btn($"Level{k + 1}", jobPanel, gp, nameof(LevelController.SelectLevel), k);
            glow[k] = Go("Glow", b.sceneObject, active: false);
            tick[k] = Go("Tick", b.sceneObject, active: false);
        }
        var select = Btn("Select", jobPanel, gp, nameof(LevelController.Select));
        // Locked until a level is chosen, so a test can see that SelectLevel unlocks it.
        select.interactable = false;
        var ui = Panel("ui", canvas);
        var coinsText = UI("Coins", ui).Add<Text>();
        var fpsText = UI("fps", ui).Add<Text>();
        var counter = UI("CoinCounter", ui).Add<Text>();
        var doorBtn = Btn("DoorButton", ui, gp, nameof(LevelController.BusdoorOpen), active: false);
        var notice = UI("notice", ui, active: false);
        var notes = Enumerable.Range(0, 5).Select(i => UI($"Note{i}", ui, active: false)).ToArray();
        var waiting = UI("waitnigPassenger", ui, active: false);
        var steeringHorn = UI("SteeringHorn", ui, active: false);
        var buttonHorn = UI("ButtonHorn", ui, active: false);
        var jobButton = UI("JobButton", ui, active: false);
        // Hidden at first on the highway and visible at night.
        var kovCanvas = Panel("KovCanvas", canvas, active: !highway);
        var victory = Panel("victoryPanel", canvas, active: false);
        var coinpan = Panel("coinpan", canvas, active: false);
        var map = Panel("Map", canvas);

        // These arrays run in parallel: entry k of each belongs to level k, so they must keep the
        // same length n.
        var levels = new SceneObject[n];
        var starts = new SceneObject[n];
        var park = new SceneObject[n];
        var arrowPick = new SceneObject[n];
        var arrowDrop = new SceneObject[n];
        var mapRoad = new SceneObject[n];
        var dropChar = new PassengerService.CharSettingother[n];
        var counts = new int[n];
        for (int k = 0; k < n; k++)
        {
            var lvl = levels[k] = Go($"Level{k + 1}", active: false);
            // The starts stay outside the level objects, which are hidden, and stand 10 apart
            // along x so that no two levels share one.
            starts[k] = Go($"Start{k + 1}", at: new Vector3(10 * k, 0, -30));
            park[k] = Go("Park", lvl);
            arrowPick[k] = Go("ArrowPick", lvl);
            arrowDrop[k] = Go("ArrowDrop", lvl, active: false);
            mapRoad[k] = Go("MapRoad", lvl, active: false);
            var chars = Go("DropChars", lvl);
            dropChar[k] = new PassengerService.CharSettingother
            {
                LevelCharacters = Enumerable.Range(1, 3).Select(i => Go($"DropChar{i}", chars, active: false, at: new Vector3(4, 0, DropOffZ + i))).ToArray(),
            };
            // Only level 1 has a stop and walkers; the others get a count of 1 to fill their
            // entry.
            counts[k] = k == 0 ? PassengersLevel1 : 1;
        }

        var level1 = levels[0];
        var stop = Go("Stop", level1);
        // The two zones reach from -5.5 to -0.5 and from 0.5 to 5.5 along z, so the 12 m bus can
        // touch both at once when it stands at the stop.
        Box(Go("P1", stop, tag: "p1", at: new Vector3(0, 0, StopZ - 3)), new Vector3(4, 3, 5), trigger: true);
        Box(Go("P2", stop, tag: "p2", at: new Vector3(0, 0, StopZ + 3)), new Vector3(4, 3, 5), trigger: true);
        // The walkers stand beside the road at z 2, 4 and 6. With the default of two passengers,
        // one is left over after boarding.
        for (int i = 1; i <= 3; i++)
        {
            var at = new Vector3(6, 0, StopZ + 2 * i);
            if (highway) Coachline.Walkers.Create<CharacterMoveHiway>($"Walker{i}", stop, at, -90, i);
            else Coachline.Walkers.Create<CharacterMoveNight>($"Walker{i}", stop, at, -90, i);
        }
        // The two parents keep the zone apart from the level itself, so a handler that hides the
        // zone's grandparent hides DropOff and not Level1.
        var spot = Go("DropOffSpot", Go("DropOff", level1));
        Box(Go("Complete", spot, tag: "complete", at: new Vector3(0, 0, DropOffZ)), new Vector3(6, 3, 14), trigger: true);
        var coin = Go("Coin", level1, at: new Vector3(0, 1, 50));
        Box(coin, new Vector3(2, 2, 2), trigger: true);
        var pickup = coin.Add<CheckpointsNew>();
        pickup.animatedObject = SceneObject.Template("CoinBurst");
        pickup.Coins = counter;
        var reset = Go("DropReset", level1).Add<dropCharPos>();
        reset.Char = dropChar[0].LevelCharacters;
        // Pairs home i with character i at the place where that character was created, so the two
        // arrays must keep the same order.
        reset.tempPos = reset.Char.Select((c, i) => Go($"Home{i + 1}", reset.sceneObject, at: c.transform.position)).ToArray();

        // Highway: the rain, the refuel panel with both gauges, a fuel station and a toll stop.
        SceneObject fuelPanel = null!, fuelBtn = null!, tollPanel = null!, rain = null!;
        // Night scenes leave these four null; only the highway branches further down read them.
        if (highway)
        {
            rain = Go("rain", active: false);
            fuelPanel = Panel("Fuelpanel", canvas, active: false);
            Btn("Fuel100", fuelPanel, gp, nameof(GameplayHigyway.Fuel100));
            Btn("Fuel300", fuelPanel, gp, nameof(GameplayHigyway.Fuel300));
            Btn("Fuel500", fuelPanel, gp, nameof(GameplayHigyway.Fuel500));
            Btn("Close", fuelPanel, gp, nameof(GameplayHigyway.FuelPanelClose));
            var refill = UI("Refill", fuelPanel);
            refill.Add<Image>();
            refill.Add<dummyfuelbar>();
            var gauge = UI("Gauge", ui);
            gauge.Add<Image>();
            gauge.Add<fuelbar>();
            // Hidden until the bus's zone watcher or the controller, which both receive it, shows
            // it.
            fuelBtn = Btn("FuelBtn", ui, gp, nameof(GameplayHigyway.FuelPanelActive), active: false).sceneObject;
            tollPanel = Panel("Toolpanel", canvas, active: false);
            Btn("Pay", tollPanel, gp, nameof(GameplayHigyway.PayToll));
            var booth = Go("TollStop", tag: ToolPlazaController.TollStop, at: new Vector3(0, 0, 70));
            Box(booth, new Vector3(4, 3, 4), trigger: true);
            var barrier = Go("Barrier", booth);
            // Switched off so that a test can tell an opened booth by the animator being on.
            barrier.Add<Animator>().enabled = false;
        }

        // Night: one passengers-aboard panel per level, the boat's camera and animator, the boat zone.
        var ticks = new SceneObject[n];
        SceneObject camani = null!, cube = null!;
        Animator boat = null!;
        // The array above exists in both modes, but its entries are filled and handed to the
        // controller only at night.
        if (!highway)
        {
            for (int k = 0; k < n; k++)
            {
                ticks[k] = Panel($"Aboard{k + 1}", canvas, active: false);
                Btn("Close", ticks[k], gp, nameof(GameplaynIGHT.tickPanlClose));
            }
            camani = Go("camani", active: false);
            boat = Go("Boat").Add<Animator>();
            boat.enabled = false;
            cube = Go("cube");
            Box(Go("BoatZone", tag: PlayerScriptNight.BoatZone, at: new Vector3(0, 0, 60)), new Vector3(6, 3, 6), trigger: true);
        }

        // The buses are built hidden on the same spot, and the controller shows the chosen one.
        // They start kinematic, so none moves before a level releases it.
        var buses = new SceneObject[LevelController.BusCount];
        for (int b = 1; b <= LevelController.BusCount; b++)
        {
            var bus = buses[b - 1] = Go($"Bus{b}", active: false, at: new Vector3(0, 0, -60), tag: "Player");
            var rb = bus.Add<PhysicsBody>();
            rb.mass = 12000;
            rb.kinematic = true;
            Box(bus, new Vector3(2.5f, 3, 12), trigger: false);
            bus.Add<VehicleController>();
            var body = Go("Body", bus);
            var interior = Go("Interior", bus, active: false);
            var doorOpen = Go("DoorOpen", bus, active: false);
            doorOpen.Add<Animation>().enabled = false;
            var doorClosed = Go("DoorClosed", bus);
            Go("DoorPoint", bus, tag: "Door").transform.localPosition = new Vector3(1.3f, 0, 4);
            // Made before the passenger service, which is given this same component as its Car.
            var car = bus.Add<carObj>();
            car.carBodyMesh = body; car.interior = interior; car.kovCam = vcam; car.Nearcamera = mainCam;

            PassengerService ps;
            // The mode decides the type of passenger service, and only the highway adds the zone
            // watcher for tolls and fuel. The fields common to both are set once, after the
            // branch.
            if (highway)
            {
                var hs = bus.Add<PlayerScriptHiway>();
                hs.MapRoad = mapRoad; hs.Map = map; hs.musicplayOld = music;
                ps = hs;
                var watcher = bus.Add<ToolPlazaController>();
                watcher.Toolpanel = tollPanel; watcher.FuelBtn = fuelBtn; watcher.KovCanvas = kovCanvas;
            }
            else
            {
                var ns = bus.Add<PlayerScriptNight>();
                ns.musicplay = music; ns.cube = cube;
                ps = ns;
            }
            // Every bus gets the same arrays and panels, so whichever is chosen works on the same
            // levels and interface.
            ps.lvlCount = counts; ps.Park = park; ps.ArrowPick = arrowPick; ps.ArrowDrop = arrowDrop; ps.DropChar = dropChar;
            ps.DoorOpenBtn = doorBtn.sceneObject; ps.door = doorOpen; ps.doorclose = doorClosed; ps.notice = notice;
            ps.doorcam = doorcam; ps.pickcam = pickcam; ps.waitnigPassenger = waiting; ps.uiBtn = kovCanvas; ps.ui = ui;
            ps.victoryPanel = victory; ps.coinpan = coinpan; ps.note = notes;
            ps.carBodyMesh = body; ps.interior = interior; ps.kovCam = vcam; ps.Car = car;
        }

        // From here the controller receives what was built above, along with a few panels made on
        // the spot. A new reference that the controller reads at its start has to be set before
        // Build ends.
        gp.Level = levels; gp.LoadingPanel = Panel("LoadingPanel", canvas, active: false); gp.Blackpanel = Panel("Blackpanel", canvas);
        gp.LoadingPanellevel = Panel("LoadingPanellevel", canvas, active: false);
        gp.JobPanel = jobPanel; gp.PausePanel = Panel("PausePanel", canvas, active: false); gp.KovCanvas = kovCanvas;
        gp.Steeringhorn = steeringHorn; gp.Buttonhorn = buttonHorn; gp.ui = ui; gp.sounddoor = sounddoor;
        gp.Coins = coinsText; gp.fps = fpsText; gp.KovCam = kovCamGo; gp.Bus = buses; gp.position = starts;
        gp.Glow = glow; gp.Tick = tick; gp.JobButton = jobButton; gp.Selectbtn = select;
        gp.mycamera = mainCam; gp.musicplay = music;
        // The mode's own references come last, through its concrete type, since the base
        // controller does not have them.
        if (gp is GameplayHigyway h)
        {
            h.Map = map; h.rain = rain; h.Fuelpanel = fuelPanel; h.FuelBtn = fuelBtn;
        }
        if (gp is GameplaynIGHT nt)
        {
            nt.ticks = ticks; nt.camani = camani; nt.Boatani = boat;
        }
    }
}
