using System.Collections;
using Coachline.Engine;

namespace Coachline.Scenes.Highway;

/// <summary>
/// "highway-demo1" .. "highway-demo5": the highway scene with a job played by the autopilot from the
/// job panel to the coin panel, to watch a job (and its stop, the plaza, the drop-off) or to measure a
/// frame on the move.
/// </summary>
public static class HighwayDemo
{
    public const string Prefix = "highway-demo";

    public static void Register(SceneRegistry r)
    {
        for (int k = 0; k < HighwayLevels.Count; k++)
        {
            int level = k;
            r.AddExtra(Prefix + (k + 1), s => Build(s, level));
        }
        r.AddExtra(Prefix + "-fuel", s => Build(s, JobDemo.ThroughTheServiceArea));
    }

    static void Build(Scene scene, int level)
    {
        // Opened straight from the command line, it drives bus 1, as after a visit to the menu.
        if (MainMenu.carNumberGameplay == 0) MainMenu.carNumberGameplay = 1;
        HighwayScene.Build(scene);
        var demo = new SceneObject("Demo").Add<JobDemo>();
        demo.level = level;
    }
}

/// <summary>
/// Plays one highway job as a player would: picks it, drives to the stop, opens the door, drives to the
/// drop-off; it reads the toll panel for a few seconds before it pays. As <see cref="ThroughTheServiceArea"/>
/// it drives freely through the service area past the pumps instead.
/// </summary>
public sealed class JobDemo : Behaviour
{
    public const int ThroughTheServiceArea = -1;
    public int level;
    public float cruiseKmh = 70f;

    public override void OnStarted() => StartSequence(level == ThroughTheServiceArea ? Refuel() : Play());

    IEnumerator Refuel()
    {
        yield return Wait.RealSeconds(0.5f);
        var gp = GameplayHigyway.Instance ?? throw new InvalidOperationException("no highway controller");
        gp.FreeDrive();
        var path = HighwayPlan.ThroughService();
        var body = gp.PlayerBody;
        body.position = path[0] + new System.Numerics.Vector3(0, 0.05f, 0);
        body.rotation = MathUtil.Euler(0, HighwayWorld.Line.Heading(HighwayWorld.Line.Locate(path[0]).s), 0);
        gp.PlayerVehicle.Get<VehicleController>()!.driver = new Unhurried(new Autopilot(path) { cruiseSpeedKmh = 40f });
    }

    IEnumerator Play()
    {
        yield return Wait.RealSeconds(0.5f);
        var gp = GameplayHigyway.Instance ?? throw new InvalidOperationException("no highway controller");
        var lv = HighwayLevels.All[level];
        gp.SelectLevel(level);
        gp.Select();
        while (!gp.Level[level].IsShown) yield return null;
        var bus = gp.PlayerVehicle;
        var vehicle = bus.Get<VehicleController>()!;
        vehicle.driver = new Unhurried(new Autopilot(lv.ToStop) { cruiseSpeedKmh = cruiseKmh });
        while (!(PlayerScriptHiway.stay1 && PlayerScriptHiway.stay2)) yield return null;
        yield return Wait.Seconds(1.5f);
        gp.BusdoorOpen();
        while (!PlayerScriptHiway.Move) yield return null;
        while (PlayerScriptHiway.Move) yield return null;
        vehicle.driver = new Unhurried(new Autopilot(lv.ToDrop) { cruiseSpeedKmh = cruiseKmh });
    }

    /// <summary>The autopilot, but one that stands a few seconds at the toll panel before it pays, so the panel can be seen.</summary>
    sealed class Unhurried(Autopilot inner) : IDriveInput
    {
        public const float ReadSeconds = 3f;
        float _reading;

        public DriveCommand Read(VehicleController v)
        {
            bool toll = v.sceneObject.Get<ToolPlazaController>()?.Toolpanel is { IsShown: true };
            _reading = toll ? _reading + Clock.FixedStep : 0f;
            return toll && _reading < ReadSeconds ? new DriveCommand { brake = 1f } : inner.Read(v);
        }
    }
}
