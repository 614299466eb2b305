/*
 * Ties each screen to the static Build method that makes it: numbered screens go in through Add
 * with a name, and extras such as the proving ground are registered by name alone.
 */
using Coachline.Engine;

namespace Coachline.Scenes;

/// <summary>The build list: which builder makes each screen.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// These numbers are the keys used in Register, so a new screen needs both a number here and an
    /// Add there.
    /// </summary>
    public const int Splash = 0, MainLoading = 1, MainMenu = 2, City = 3, Night = 4, Highway = 5;

    public static void Register(SceneRegistry r)
    {
        r.Add(Splash, "splash", Shell.SplashScene.Build);
        r.Add(MainLoading, "mainloading", Shell.ConsentScene.Build);
        r.Add(MainMenu, "MainMenu", Scenes.Menu.MenuScene.Build);
        r.Add(City, "city", Scenes.City.CityScene.Build);
        r.Add(Night, "night", Scenes.Night.NightScene.Build);
        r.Add(Highway, "highway", Scenes.Highway.HighwayScene.Build);
        Scenes.Highway.HighwayScene.Register(r);
        r.AddExtra("proving-ground", ProvingGround.Build);
        r.AddExtra(Scenes.City.CityAtDusk.Name, Scenes.City.CityAtDusk.Build);
        r.AddExtra(Shell.SplashScene.StageName, Shell.SplashScene.BuildStage);
        r.AddExtra(Shell.SplashScene.PlainStageName, Shell.SplashScene.BuildPlainStage);
    }
}
