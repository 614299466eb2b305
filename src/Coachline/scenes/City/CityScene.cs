/*
 * Assembles the drivable city in one pass, creating objects and handing references between them;
 * the game's own logic lives in the components it attaches. Build lays out streets, stops and
 * traffic, then makes the level controller and interface, a hidden group per job, the buses, and
 * last fills the controller's fields, because each stage takes references made by earlier ones.
 * The per-job arrays share one index, the job's position in CityLevels.All, and every bus receives
 * the same array instances. Sky has to run before the road features, which read the scene's sun.
 * BusCam and CoinBurst serve the bus and job stages.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.City;

/// <summary>
/// The city driving scene (build index 3): the city by day, the five buses with their passenger
/// service, the fifteen jobs and the interface, every script field filled as a scene file would.
///
/// Roots: <c>Environment</c> (sun, ground, streets, blocks, stops, outskirts, reserved sites),
/// <c>Traffic</c> (the manager with its cars and walkers, the spawner, the lights), <c>Gameplay</c> (the level controller), <c>Bus1</c>..<c>Bus5</c>,
/// <c>StartPoints</c>, <c>Level1</c>..<c>Level15</c> (each: <c>Stop</c> with <c>P1</c>, <c>P2</c>, <c>Park</c> and the
/// walkers, <c>ArrowPick</c>, <c>ArrowDrop</c>, <c>MapRoad</c>, <c>DropOff/Zone</c>, <c>Coins</c>),
/// <c>DropChars</c> (the drop-off characters and their reset), <c>Canvas</c> and <c>KovCanvas</c>.
/// </summary>
public static class CityScene
{
    /// <summary>
    /// The chosen bus is read from MainMenu once, during this call, so a later change of that
    /// number has no effect on the objects already built here.
    /// </summary>
    public static void Build(Scene scene)
    {
        var levels = CityLevels.All;
        // What is only data is made on worker threads meanwhile: the traffic's lanes and pavements, and
        // the static meshes, which the layout below then finds made.
        _ = Task.Run(() => (CityTraffic.Network, CityTraffic.Walks));
        // Null when this process has already kept the meshes, so a second visit to the city starts
        // no workers. Starting before the sky and looks are made gives the workers a lead over the
        // layout.
        var meshes = CityMeshes.Start(levels);
        var env = SceneKit.Node("Environment", null);
        Sky(env);
        var looks = new Looks();
        var layout = new CityLayout(env, looks);
        // Has to come before Build and take the same list that the mesh workers got: each worker
        // makes a layout of its own with this same call, and a different list could leave its
        // meshes out of step with what this layout places.
        layout.KeepLevelsClear(levels);
        layout.Build(meshes);
        var glass = new Material("ShelterGlass", new Color(0.75f, 0.88f, 0.95f, 0.35f)) { transparent = true, drawOrder = 3000 };
        var stops = SceneKit.Node("Stops", env);
        var stopBatch = new Batch("city/stops");
        // The fixed parts of every job's stop go into one batch under Environment, not into the
        // level groups, so they stay in the city whichever job is running.
        foreach (var lv in levels) StopFactory.Fixed(stopBatch, looks, lv.Bay, glass);
        stopBatch.Emit(stops, "Mesh");
        var traffic = SceneKit.Node("Traffic", null);
        var (trafficManager, trafficSpawner) = CityTraffic.Build(traffic, looks, levels);
        var lowEnd = traffic.Add<trafficLowEnd>();
        lowEnd.tsSpawner = trafficSpawner.sceneObject;
        lowEnd.manager = trafficManager.sceneObject;

        // The level controller, its click and the level music.
        var gpGo = new SceneObject("Gameplay");
        // Added empty at this point because the interface and the toll panel bind their buttons to
        // it. Its own references are filled only near the end of Build, so code in between must
        // not rely on them.
        var gp = gpGo.Add<Gameplay>();
        var click = gpGo.Add<AudioSource>();
        click.clip = Sounds.Click;
        var musicGo = new SceneObject("Music", gpGo);
        var music = musicGo.Add<AudioSource>();
        music.clip = MusicTracks.Track(0);
        music.loop = true;
        music.volume = 0.35f;
        music.playWhenShown = true;
        var doorSound = new SceneObject("sounddoor", gpGo);
        var doorAudio = doorSound.Add<AudioSource>();
        doorAudio.clip = Sounds.Door;
        doorAudio.playWhenShown = true;
        // The source plays when shown, so hiding it keeps it silent now, and showing the object is
        // what sounds the door.
        doorSound.Hide();
        var volumes = gpGo.Add<AudioSystemSet>();
        (volumes.MusicClip, volumes.SoundClip) = (music, click);

        var ui = CityUi.Build(gp, levels);
        CityRewardCount.Add(ui.Coinpan);
        var kovCanvas = DrivingOverlay.Create(null);
        ui.BuildFuelGauge(kovCanvas);
        ui.BuildEngineButton(gp, kovCanvas);
        // Hidden only after the fuel gauge and engine button are attached. The buses, road
        // features and controller all share this one canvas.
        kovCanvas.Hide();

        // ---- per-level content ---------------------------------------------------------------
        var glowPick = Looks.Emissive("GuidePick", new Color(1f, 0.78f, 0.1f, 0.9f), 1f, transparent: true);
        var glowDrop = Looks.Emissive("GuideDrop", new Color(0.25f, 0.95f, 0.4f, 0.9f), 1f, transparent: true);
        var glowRoute = Looks.Emissive("GuideRoute", new Color(0.2f, 0.85f, 1f, 0.85f), 1f, transparent: true);
        var glowHalf = Looks.Emissive("BayHalf", new Color(0.2f, 1f, 0.4f, 0.62f), 1f, transparent: true);
        var columnPick = Looks.Emissive("ColumnPick", new Color(1f, 0.85f, 0.3f, 0.22f), 0.8f, transparent: true);
        var columnDrop = Looks.Emissive("ColumnDrop", new Color(0.3f, 1f, 0.5f, 0.22f), 0.8f, transparent: true);
        var coinMat = Looks.Emissive("Coin", new Color(1f, 0.8f, 0.15f), 0.55f);
        // The guides and bay markings become unlit, so the sun and the later dusk do not shade
        // them. The coin material is left out of the list and keeps its lit look.
        foreach (var m in new[] { glowPick, glowDrop, glowRoute, glowHalf, columnPick, columnDrop }) m.shader = "Unlit";
        var coinBurst = CoinBurst(coinMat);
        // Two discs turned 90 degrees about X so that they stand on edge. The smaller, paler one
        // is thicker, 0.18 against 0.14, so it stands proud of the larger disc's face instead of
        // being buried in it.
        var coinMesh = MeshFactory.Combine(
        [
            (MeshFactory.Cylinder(0.6f, 0.14f, 18), MeshFactory.At(Vector3.Zero, MathUtil.Euler(90, 0, 0)), null),
            (MeshFactory.Cylinder(0.42f, 0.18f, 18), MeshFactory.At(Vector3.Zero, MathUtil.Euler(90, 0, 0)), new Color(1f, 0.9f, 0.5f)),
        ], "coin");

        var startRoot = SceneKit.Node("StartPoints", null);
        var dropRoot = SceneKit.Node("DropChars", null);
        // Every array below has this length and is indexed by k. A new per-job array must be
        // filled in the same loop, or entries will no longer belong to the same job.
        int n = levels.Count;
        var levelGroups = new SceneObject[n];
        var starts = new SceneObject[n];
        var park = new SceneObject[n];
        var arrowPick = new SceneObject[n];
        var arrowDrop = new SceneObject[n];
        var mapRoad = new SceneObject[n];
        var dropChar = new PassengerService.CharSettingother[n];
        var counts = new int[n];
        var allDropChars = new List<SceneObject>();
        var allHomes = new List<SceneObject>();
        for (int k = 0; k < n; k++)
        {
            var lv = levels[k];
            counts[k] = lv.Passengers;
            var st = starts[k] = SceneKit.Node($"Start{k + 1}", startRoot, lv.Start.Position, lv.Start.Heading);
            _ = st;
            var group = levelGroups[k] = new SceneObject($"Level{k + 1}");

            var stop = SceneKit.Node("Stop", group);
            var (p1, p2) = StopFactory.Zones(stop, lv.Bay);
            StopFactory.Halves(stop, lv.Bay, p1, p2, glowHalf);
            park[k] = StopFactory.ParkMarker(stop, lv.Bay, glowPick);
            for (int i = 0; i < lv.Passengers; i++)
            {
                // Headings relative to the bay run -110, -100, -90 degrees for i = 0, 1, 2 and
                // then repeat. The last argument steps by 7 per job, which keeps it distinct
                // across jobs as long as none has more than seven passengers; the largest job has
                // six.
                var at = StopFactory.WalkerSpot(lv.Bay, i, lv.Passengers);
                // They wait facing the road, a little towards the oncoming bus.
                Walkers.Create($"Walker{i + 1}", stop, at, lv.Bay.Heading - 90 - 20 + 10 * (i % 3), 7 * k + i);
            }

            // Left visible inside its group, unlike the drop-off guides below, because a job opens
            // with the leg to the stop. CityMap later hangs its own route and pin on these same
            // objects, so switching a guide also switches its map marks.
            var pick = arrowPick[k] = SceneKit.Node("ArrowPick", group);
            StopFactory.Beacon(pick, "Beacon", lv.Bay.Position, glowPick, columnPick);
            StopFactory.RouteTrail(pick, "Trail", lv.ToStop, glowPick, skipEnd: 16f);

            var drop = arrowDrop[k] = SceneKit.Node("ArrowDrop", group);
            StopFactory.Beacon(drop, "Beacon", lv.Drop.Position, glowDrop, columnDrop);
            drop.Hide();
            // A child of the group and not of ArrowDrop, so the route and the drop-off beacon can
            // be switched independently.
            var road = mapRoad[k] = StopFactory.RouteTrail(group, "MapRoad", lv.ToDrop, glowRoute);
            road.Hide();
            StopFactory.DropOff(group, lv.Drop, glowDrop);

            var coins = SceneKit.Node("Coins", group);
            int c = 0;
            // Coins is worked out afresh on each read, rebuilding both routes, so it is read once
            // here. The number c runs on across both legs, which keeps the coin names unique
            // within a job.
            foreach (var p in lv.Coins)
            {
                var coin = SceneKit.Node($"Coin{++c}", coins, p);
                var trigger = coin.Add<BoxCollider>();
                trigger.isTrigger = true;
                trigger.size = new Vector3(3f, 3f, 3f);
                var pickup = coin.Add<CheckpointsNew>();
                // Every coin of every job refers to this one burst template.
                pickup.animatedObject = coinBurst;
                pickup.Coins = ui.Pickups;
                var vis = SceneKit.Visual(coin, "Mesh", coinMesh, coinMat);
                SceneKit.Hover(vis.sceneObject, 0.18f, 1.5f, 240f);
            }

            // The passengers who get off here: they appear by the door and stroll off along the pavement.
            var charsGo = SceneKit.Node($"Level{k + 1}", dropRoot);
            var chars = new SceneObject[lv.Passengers];
            // Sideways distance from the middle of the drop-off zone to the kerb, since the zone
            // is centred DropOffset from the street's middle.
            var kerb = CityGrid.RoadHalf - CityLevels.DropOffset;
            for (int i = 0; i < lv.Passengers; i++)
            {
                // Places them 0.8, 1.2 or 1.6 m beyond the kerb, at pavement height, 0.9 m apart
                // along the street. With six passengers the row runs from 5.5 m to 1 m behind the
                // zone's centre.
                var at = lv.Drop.Local(kerb + 0.8f + 0.4f * (i % 3), CityGrid.KerbHeight, -5.5f + 0.9f * i);
                // Turned 35 or 27 degrees to the right of the travel direction, alternately, so
                // that strolling forward leads them away from the road.
                var ch = chars[i] = SceneKit.Node($"Char{i + 1}", charsGo, at, lv.Drop.Heading + 35 - 8 * (i % 2));
                SceneKit.Draw(ch, Props.PersonMesh(3 * k + i + 1), looks.Plain);
                var anim = ch.Add<Animator>();
                anim.AddState(new AnimatorState { name = "stroll", velocity = new Vector3(0, 0, 0.9f) });
                ch.Hide();
                allDropChars.Add(ch);
                // Added in the same pass as the character, so entry i of both flat lists belongs
                // to the same person. The reset below receives them as parallel arrays, and adding
                // to only one would shift every later pair.
                allHomes.Add(SceneKit.Node($"Home{i + 1}", charsGo, at));
            }
            dropChar[k] = new PassengerService.CharSettingother { LevelCharacters = chars };
            group.Hide();
        }
        var reset = dropRoot.Add<dropCharPos>();
        reset.Char = allDropChars.ToArray();
        reset.tempPos = allHomes.ToArray();

        // ---- buses -----------------------------------------------------------------------------
        int chosen = MainMenu.carNumberGameplay;
        // Falls back to the first bus when the menu's number is out of range. With chosen = 0, bus
        // 1 still supplies the camera and map marker, while the test at the end of the loop leaves
        // every bus inactive.
        int cameraBus = chosen is >= 1 and <= LevelController.BusCount ? chosen : 1;
        var buses = new SceneObject[LevelController.BusCount];
        var busLights = new SceneObject[LevelController.BusCount];
        BusParts? chosenParts = null;
        var depot = CityLayout.Depot;
        for (int b = 0; b < LevelController.BusCount; b++)
        {
            var parts = BusFactory.Create(b, $"Bus{b + 1}");
            var root = buses[b] = parts.Root;
            // All buses stand on the same spot, which works because at most one of them is active.
            root.transform.position = depot.Position;
            root.transform.rotation = MathUtil.Euler(0, depot.Heading, 0);
            // Held until a job or free driving starts.
            parts.PhysicsBody.kinematic = true;
            busLights[b] = parts.Lights;
            if (b + 1 == cameraBus) chosenParts = parts;
            SceneKit.Node("StopWatcher", root);

            // Both look back at the door from ahead of the bus: one close from the pavement's edge, one wider and higher from the road.
            var doorcam = BusCam(root, "DoorCam", new Vector3(3.4f, 2.3f, 10.8f), new Vector3(BusFactory.Width / 2, 1.3f, 4.6f), 1);
            var pickcam = BusCam(root, "PickCam", new Vector3(-1.2f, 5.6f, 17f), new Vector3(BusFactory.Width / 2 + 1.4f, 0.8f, 3.2f), 2);

            var car = parts.AddBodySwitch();

            var ps = root.Add<PlayerScript>();
            ps.lvlCount = counts;
            ps.Park = park;
            ps.ArrowPick = arrowPick;
            ps.ArrowDrop = arrowDrop;
            ps.MapRoad = mapRoad;
            ps.DropChar = dropChar;
            ps.DoorOpenBtn = ui.DoorOpenBtn;
            ps.door = parts.DoorOpen;
            ps.doorclose = parts.DoorClosed;
            ps.notice = ui.Notice;
            // Stays null if the notice has no child called Text.
            ps.noticeText = ui.Notice.transform.Find("Text")?.sceneObject.Get<Text>();
            ps.doorcam = doorcam;
            ps.pickcam = pickcam;
            ps.waitnigPassenger = ui.Waiting;
            ps.uiBtn = kovCanvas;
            ps.ui = ui.Ui;
            ps.victoryPanel = ui.VictoryPanel;
            ps.coinpan = ui.Coinpan;
            ps.Map = ui.Map;
            ps.musicplayOld = music;
            ps.note = ui.Note;
            ps.carBodyMesh = parts.Body;
            ps.interior = parts.Interior;
            ps.kovCam = parts.VehicleCamera;
            ps.Car = car;

            root.active = b + 1 == chosen;
        }

        // Needs the finished buses, since it adds a toll watcher to each, and the lamps gathered
        // by the layout. It throws if no sun has been set.
        CityRoadWorld.Build(env, looks, layout, gp, buses, kovCanvas, ui.FuelBtn);

        gp.Level = levelGroups;
        gp.LoadingPanel = ui.LoadingPanel;
        gp.Blackpanel = ui.Blackpanel;
        gp.LoadingPanellevel = ui.LoadingPanellevel;
        trafficSpawner.covers = [ui.LoadingPanellevel, ui.LoadingPanel];
        gp.Map = ui.Map;
        gp.JobPanel = ui.JobPanel;
        gp.PausePanel = ui.PausePanel;
        gp.KovCanvas = kovCanvas;
        gp.lightPanal = ui.LightPanal;
        gp.Lightbtn = ui.Lightbtn;
        gp.Steeringhorn = ui.Steeringhorn;
        gp.Buttonhorn = ui.Buttonhorn;
        gp.ui = ui.Ui;
        gp.sounddoor = doorSound;
        gp.Coins = ui.Coins;
        gp.fps = ui.Fps;
        // Runs after the job loop because it adds map routes and pins to the guide objects made
        // there, and after the bus loop because the marker follows the camera bus. It also sets
        // ui.MiniMap.
        CityMap.Build(ui, levels, arrowPick, arrowDrop, mapRoad, buses, buses[cameraBus - 1]);
        // Cannot be null here: cameraBus lies between 1 and BusCount, so the loop matched it
        // exactly once.
        gp.KovCam = chosenParts!.Camera;
        chosenParts.Camera.Add<ScreenShake>();
        gp.Bus = buses;
        gp.position = starts;
        gp.Glow = ui.Glow;
        gp.Buslight = busLights;
        gp.Tick = ui.Tick;
        gp.Lights = ui.Lights;
        gp.turnOnEngine = ui.TurnOnEngine;
        gp.JobButton = ui.JobButton;
        gp.Selectbtn = ui.Selectbtn;
        gp.mycamera = chosenParts.CameraComponent;
        gp.musicpanel = ui.Musicpanel;
        gp.musicstopbtn = ui.Musicstopbtn;
        gp.musicplaybtn = ui.Musicplaybtn;
        gp.audios = MusicTracks.Tracks;
        gp.musicplay = music;
        gp.UnlockMode = ui.UnlockMode;
        gp.Fuelpanel = ui.Fuelpanel;
        gp.FuelBtn = ui.FuelBtn;
        CityKeys.Add(gpGo, gp, ui);
        gpGo.Add<FocusPause>().pause = ui.Pause;
        // Last on the canvas, so the key help lies over every panel.
        KeyHelpPanel.Build(ui.Canvas, kovCanvas);
    }

    /// <summary>Sun, ambient light, a light haze and the sky.</summary>
    static void Sky(SceneObject env)
    {
        // The sun's colour is more than decoration: CityRoadWorld copies it into the sky
        // controller as its starting values.
        SceneKit.Sun(env, new Vector3(48, 35, 0), new Color(1f, 0.95f, 0.86f), 1.05f, new Color(0.52f, 0.56f, 0.64f));
        SceneLighting.fog = true;
        SceneLighting.fogColor = new Color(0.74f, 0.8f, 0.88f);
        SceneLighting.fogDensity = 0.0032f;
        SceneLighting.windowsLit = 0; // by day; DuskLights lights them as the sky darkens
        var sky = new Material("Sky", Color.white, "Skybox");
        sky.SetColor("_SkyColor", new Color(0.36f, 0.58f, 0.9f));
        sky.SetFloat("_Exposure", 1f);
        SceneLighting.sky = sky;
    }

    /// <summary>A camera on the bus looking at a point on it, off until the passenger service shows it.</summary>
    static SceneObject BusCam(SceneObject bus, string name, Vector3 local, Vector3 lookAtLocal, float depth)
    {
        var go = new SceneObject(name, bus);
        go.transform.localPosition = local;
        // LookAt takes a world point, so the local position must be set first and the bus must
        // already stand in its place. As a child, the camera then keeps this view as the bus
        // moves.
        go.transform.LookAt(bus.transform.ToWorldPoint(lookAtLocal));
        var cam = go.Add<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClip = 0.3f;
        cam.farClip = 200f;
        cam.drawOrder = depth;
        go.Hide();
        return go;
    }

    /// <summary>The sparkle a coin leaves: a burst of gold that grows and vanishes.</summary>
    static SceneObject CoinBurst(Material mat)
    {
        var t = SceneObject.Template("CoinBurst");
        var kit = new MeshKit();
        // The fixed seed gives the same spark pattern on every build.
        var rng = new Random(5);
        for (int i = 0; i < 10; i++)
        {
            // The vertical part is never negative, so the sparks form a dome above the coin, each
            // 0.9 from the centre once normalised and scaled.
            var d = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 0.8f, (float)rng.NextDouble() - 0.5f));
            kit.Box(d * 0.9f, new Vector3(0.18f, 0.18f, 0.18f), Color.white, 0, i * 37);
        }
        var vis = new SceneObject("Sparks", t);
        SceneKit.Draw(vis, kit.Build("sparks"), mat);
        var clip = new AnimationClip("burst");
        // Grows from 0.6 to 2.2 over 0.45 seconds, passing 1.4 halfway. The three axes use equal
        // curves to keep the sparks in proportion.
        clip.Add("", AnimatedProperty.ScaleX, Curve.Linear(0, 0.6f, 0.45f, 2.2f));
        clip.Add("", AnimatedProperty.ScaleY, Curve.Linear(0, 0.6f, 0.45f, 2.2f));
        clip.Add("", AnimatedProperty.ScaleZ, Curve.Linear(0, 0.6f, 0.45f, 2.2f));
        // The point at 0.44 holds the value at 1 almost to the end; without it the curve would
        // slope down through the whole clip. The burst thus switches itself off just as its growth
        // finishes.
        clip.Add("", AnimatedProperty.Active, new Curve(new Curve.Point(0, 1), new Curve.Point(0.44f, 1), new Curve.Point(0.45f, 0)));
        t.Add<Animation>().AddClip(clip);
        return t;
    }
}
