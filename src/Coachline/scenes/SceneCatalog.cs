using Coachline.Engine;

namespace Coachline.Scenes;

/// <summary>The build list: which builder makes each screen.</summary>
public static class SceneCatalog
{
    public const int Splash = 0, MainLoading = 1, MainMenu = 2, City = 3, Night = 4, Highway = 5;

    public static void Register(SceneRegistry r)
    {
        r.Add(Splash, "splash", s => Placeholder(s, "Splash"));
        r.Add(MainLoading, "mainloading", s => Placeholder(s, "Loading"));
        r.Add(MainMenu, "MainMenu", s => Placeholder(s, "Main menu"));
        r.Add(City, "city", Scenes.City.CityScene.Build);
        r.Add(Night, "night", s => Placeholder(s, "Night"));
        r.Add(Highway, "highway", s => Placeholder(s, "Highway"));
        r.AddExtra("proving-ground", ProvingGround.Build);
    }

    /// <summary>A screen that is not built yet: a camera and its title, so that loading works end to end.</summary>
    static void Placeholder(Scene s, string title)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var label = new GameObject("Title", canvasGo);
        label.AddComponent<RectTransform>().Set(Anchor.Center, default, new System.Numerics.Vector2(800, 100));
        label.AddComponent<Text>().text = title;
    }
}
