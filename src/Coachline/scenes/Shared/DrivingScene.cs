using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;

namespace Coachline.Scenes.Shared;

/// <summary>The level controller's object with its click, the level music and the door sound.</summary>
public sealed record DrivingController<T>(SceneObject Object, T Controller, AudioSource Music, SceneObject DoorSound) where T : LevelController;

/// <summary>
/// What every driving scene is made of, in the order a scene builds it: the level controller with its
/// sounds (<see cref="Controller{T}"/>), the interface (<see cref="DrivingUi.Build"/>) and the driving
/// controls (<see cref="Overlay"/>), the jobs' content (<see cref="DrivingJobs.Build"/>), the five buses with their
/// passenger service (<see cref="Buses{T}"/>), the controller's fields (<see cref="Wire"/>), and last
/// the focus pause and the key help (<see cref="Finish"/>). A mode adds its world, its own panels and
/// keys in between.
/// </summary>
public static class DrivingScene
{
    public static DrivingController<T> Controller<T>() where T : LevelController, new()
    {
        var gpGo = new SceneObject("Gameplay");
        var gp = gpGo.Add<T>();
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
        doorSound.Hide();
        var volumes = gpGo.Add<AudioSystemSet>();
        (volumes.MusicClip, volumes.SoundClip) = (music, click);
        return new DrivingController<T>(gpGo, gp, music, doorSound);
    }

    /// <summary>The driving controls (the controller's <c>KovCanvas</c>) with the fuel gauge, if the mode has fuel, and the engine button; hidden.</summary>
    public static SceneObject Overlay(DrivingUi ui, LevelController gp)
    {
        var kovCanvas = DrivingOverlay.Create(null);
        if (ui.Options.Fuel) ui.BuildFuelGauge(kovCanvas);
        ui.BuildEngineButton(gp, kovCanvas);
        kovCanvas.Hide();
        return kovCanvas;
    }

    /// <summary>
    /// The five buses at <paramref name="depot"/>, held, each with its door and boarding cameras, its body
    /// switch and a passenger service of type <typeparamref name="T"/> filled from the shared parts;
    /// <paramref name="fill"/> sets the mode's own fields. Only the chosen bus is active.
    /// </summary>
    public static DrivingBuses Buses<T>(DrivingUi ui, DrivingJobs jobs, SceneObject kovCanvas, Pose depot, Action<T, BusParts>? fill = null)
        where T : PassengerService, new()
    {
        int chosen = MainMenu.carNumberGameplay;
        int cameraBus = chosen is >= 1 and <= LevelController.BusCount ? chosen : 1;
        var buses = new SceneObject[LevelController.BusCount];
        var busLights = new SceneObject[LevelController.BusCount];
        BusParts? chosenParts = null;
        for (int b = 0; b < LevelController.BusCount; b++)
        {
            var parts = BusFactory.Create(b, $"Bus{b + 1}");
            var root = buses[b] = parts.Root;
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

            var ps = root.Add<T>();
            ps.lvlCount = jobs.Counts;
            ps.Park = jobs.Park;
            ps.ArrowPick = jobs.ArrowPick;
            ps.ArrowDrop = jobs.ArrowDrop;
            ps.DropChar = jobs.DropChar;
            ps.DoorOpenBtn = ui.DoorOpenBtn;
            ps.door = parts.DoorOpen;
            ps.doorclose = parts.DoorClosed;
            ps.notice = ui.Notice;
            ps.noticeText = ui.Notice.transform.Find("Text")?.sceneObject.Get<Text>();
            ps.doorcam = doorcam;
            ps.pickcam = pickcam;
            ps.waitnigPassenger = ui.Waiting;
            ps.uiBtn = kovCanvas;
            ps.ui = ui.Ui;
            ps.victoryPanel = ui.VictoryPanel;
            ps.coinpan = ui.Coinpan;
            ps.note = ui.Note;
            ps.carBodyMesh = parts.Body;
            ps.interior = parts.Interior;
            ps.kovCam = parts.VehicleCamera;
            ps.Car = car;
            fill?.Invoke(ps, parts);

            root.active = b + 1 == chosen;
        }
        return new DrivingBuses(buses, busLights, chosenParts!, cameraBus);
    }

    /// <summary>The level controller's fields that every mode has, from the interface, the jobs and the buses.</summary>
    public static void Wire<T>(DrivingController<T> parts, DrivingUi ui, DrivingJobs jobs, DrivingBuses buses, SceneObject kovCanvas) where T : LevelController
    {
        var gp = parts.Controller;
        gp.Level = jobs.Groups;
        gp.LoadingPanel = ui.LoadingPanel;
        gp.Blackpanel = ui.Blackpanel;
        gp.LoadingPanellevel = ui.LoadingPanellevel;
        gp.JobPanel = ui.JobPanel;
        gp.PausePanel = ui.PausePanel;
        gp.KovCanvas = kovCanvas;
        gp.Steeringhorn = ui.Steeringhorn;
        gp.Buttonhorn = ui.Buttonhorn;
        gp.ui = ui.Ui;
        gp.sounddoor = parts.DoorSound;
        gp.Coins = ui.Coins;
        gp.fps = ui.Fps;
        gp.KovCam = buses.Chosen.Camera;
        buses.Chosen.Camera.Add<ScreenShake>();
        gp.Bus = buses.Buses;
        gp.position = jobs.Starts;
        gp.Glow = ui.Glow;
        gp.Tick = ui.Tick;
        gp.turnOnEngine = ui.TurnOnEngine;
        gp.JobButton = ui.JobButton;
        gp.Selectbtn = ui.Selectbtn;
        gp.mycamera = buses.Chosen.CameraComponent;
        gp.musicpanel = ui.Musicpanel;
        gp.musicstopbtn = ui.Musicstopbtn;
        gp.musicplaybtn = ui.Musicplaybtn;
        gp.audios = MusicTracks.Tracks;
        gp.musicplay = parts.Music;
    }

    /// <summary>Pausing when the window loses focus, and the key help last on the canvas, so it lies over every panel.</summary>
    public static void Finish(SceneObject controllerObject, DrivingUi ui, SceneObject kovCanvas)
    {
        controllerObject.Add<FocusPause>().pause = ui.Pause;
        KeyHelpPanel.Build(ui.Canvas, kovCanvas, ui.Glow.Length, ui.Options.Headlights, roadServices: ui.Options.Fuel);
    }

    /// <summary>A camera on the bus looking at a point on it, off until the passenger service shows it.</summary>
    public static SceneObject BusCam(SceneObject bus, string name, Vector3 local, Vector3 lookAtLocal, float depth)
    {
        var go = new SceneObject(name, bus);
        go.transform.localPosition = local;
        go.transform.LookAt(bus.transform.ToWorldPoint(lookAtLocal));
        var cam = go.Add<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClip = 0.3f;
        cam.farClip = 200f;
        cam.drawOrder = depth;
        go.Hide();
        return go;
    }
}

/// <summary>The five buses, their headlight rigs, the parts of the one the cameras follow and its number.</summary>
public sealed record DrivingBuses(SceneObject[] Buses, SceneObject[] Lights, BusParts Chosen, int ChosenNumber);
