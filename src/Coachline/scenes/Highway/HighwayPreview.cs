using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Highway;

/// <summary>
/// "highway-world": the highway's world and traffic with one free bus at the first job's start and the
/// rain falling (R switches it), to drive round and look at without the jobs.
/// </summary>
public static class HighwayPreview
{
    public const string Name = "highway-world";

    public static void Build(Scene s)
    {
        var world = HighwayScene.BuildWorld();
        world.Rain.active = true;
        HighwayTraffic.Build(SceneKit.Node("Traffic", null), HighwayScene.KeepClear, []);
        var start = HighwayLevels.All[0].Start;
        var bus = BusFactory.Create(0, "Bus");
        bus.Root.transform.SetPose(start.Position, MathUtil.Euler(0, start.Heading, 0));
        bus.AddBodySwitch();
        // Seen as the game shows it: the level controller cuts the camera's reach to this.
        bus.CameraComponent.farClip = LevelController.FarClip;
        var overlay = DrivingOverlay.Create();
        bus.Controller.overlay = overlay.Get<DrivingOverlay>();
        var hud = new SceneObject("Hud");
        hud.Add<Canvas>().order = 4;
        var picker = hud.Add<ScreenPicker>();
        UiFactory.Button(hud, "Menu", "MENU", Anchor.TopLeft, new Vector2(16, 16), new Vector2(140, 56), UiFactory.Blue, 24)
            .Bind(picker, nameof(ScreenPicker.Home));
        var sw = hud.Add<RainSwitch>();
        sw.rain = world.Rain;
        var b = UiFactory.Button(hud, "RainSwitch", "RAIN  [R]", Anchor.TopRight, new Vector2(-16, 16), new Vector2(220, 56), UiFactory.Blue, 22)
            .Bind(sw, nameof(RainSwitch.Toggle));
        sw.label = b.sceneObject.transform.Find("Text")!.sceneObject.Get<Text>()!;
    }
}
