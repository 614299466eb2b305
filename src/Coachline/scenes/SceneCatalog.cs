using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes;

/// <summary>The build list: which builder makes each screen.</summary>
public static class SceneCatalog
{
    public const int Splash = 0, MainLoading = 1, MainMenu = 2, City = 3, Night = 4, Highway = 5;

    public static void Register(SceneRegistry r)
    {
        r.Add(Splash, "splash", Shell.SplashScene.Build);
        r.Add(MainLoading, "mainloading", Shell.ConsentScene.Build);
        r.Add(MainMenu, "MainMenu", Scenes.Menu.MenuScene.Build);
        r.Add(City, "city", Scenes.City.CityScene.Build);
        r.Add(Night, "night", s => Placeholder(s, "Night"));
        r.Add(Highway, "highway", Scenes.Highway.HighwayScene.Build); Scenes.Highway.HighwayScene.Register(r);
        r.AddExtra("proving-ground", ProvingGround.Build);
        r.AddExtra(Scenes.City.CityAtDusk.Name, Scenes.City.CityAtDusk.Build);
        r.AddExtra(Shell.SplashScene.StageName, Shell.SplashScene.BuildStage);
        r.AddExtra(Shell.SplashScene.PlainStageName, Shell.SplashScene.BuildPlainStage);
    }

    /// <summary>
    /// A screen that is not built yet: a camera, its title, and the way on to what can be played, so
    /// that loading works end to end and the game never stops on a dead screen.
    /// </summary>
    static void Placeholder(Scene s, string title)
    {
        var cam = new SceneObject("Main Camera") { tag = "ViewCamera" };
        var c = cam.Add<Camera>();
        c.clearWithSky = false;
        c.backgroundColor = new Color(0.1f, 0.13f, 0.19f);
        var canvas = UiFactory.Canvas("Canvas").sceneObject;
        var picker = canvas.Add<ScreenPicker>();
        UiFactory.Label(canvas, "Title", title, Anchor.Center, new Vector2(0, -150), new Vector2(900, 90), 56, UiFactory.Accent, bold: true);
        UiFactory.Label(canvas, "Coachline", "COACHLINE", Anchor.Center, new Vector2(0, -230), new Vector2(900, 50), 30, UiFactory.TextDim, bold: true);
        UiFactory.Button(canvas, "Menu", "MAIN MENU", Anchor.Center, new Vector2(0, 0), new Vector2(360, 80), UiFactory.Go, 32)
            .Bind(picker, nameof(ScreenPicker.MainMenu));
        UiFactory.Button(canvas, "CityJobs", "CITY JOBS", Anchor.Center, new Vector2(0, 95), new Vector2(360, 70), UiFactory.Blue, 28)
            .Bind(picker, nameof(ScreenPicker.CityJobs));
        UiFactory.Button(canvas, "TestTrack", "TEST TRACK", Anchor.Center, new Vector2(0, 180), new Vector2(360, 70), UiFactory.Blue, 28)
            .Bind(picker, nameof(ScreenPicker.TestTrack));
    }
}
