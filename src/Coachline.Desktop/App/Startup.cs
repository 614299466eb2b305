using System.Globalization;
using Coachline.Engine;

namespace Coachline.Desktop.App;

/// <summary>Checks made before a window is opened.</summary>
public static class Startup
{
    public const string NoDisplayMessage = "Coachline needs a display with OpenGL 3.3: none was found (is DISPLAY set?)";

    /// <summary>On Linux a window needs an X11 or Wayland display; without one, the message to print.</summary>
    public static string? DisplayProblem(Func<string, string?> getenv, bool isLinux)
    {
        if (!isLinux) return null;
        bool x11 = !string.IsNullOrEmpty(getenv("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(getenv("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : NoDisplayMessage;
    }

    /// <summary>
    /// The scene to start in: null is the splash (build index 0); a whole number is a build index;
    /// anything else a scene name. Unknown scenes give a message listing the build list.
    /// </summary>
    public static SceneRegistry.Entry ResolveScene(string? arg, SceneRegistry registry)
    {
        if (string.IsNullOrWhiteSpace(arg)) arg = "0";
        var entry = int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
            ? registry.Get(index)
            : registry.Get(arg);
        if (entry != null) return entry;
        var known = string.Join(", ", registry.BuildList.Select(e => $"{e.Index} {e.Name}"));
        throw new OptionsException($"--scene: no scene \"{arg}\" (build list: {known}; other scenes by name)");
    }

    /// <summary>The build list and the window's own extra scenes, for checking a --scene before anything starts.</summary>
    public static SceneRegistry BuildList()
    {
        var r = new SceneRegistry();
        Coachline.Scenes.SceneCatalog.Register(r);
        AddWindowScenes(r);
        return r;
    }

    /// <summary>Screens only the window has: the UI gallery and the renderer's check street.</summary>
    public static void AddWindowScenes(SceneRegistry r)
    {
        UiGallery.Register(r);
        Render.RenderCheck.Register(r);
    }

    /// <summary>
    /// A driving scene opened straight from the command line starts as if the main menu had sent
    /// bus 1 to it, which is what every menu visit does.
    /// </summary>
    public static void PrepareDirectStart(SceneRegistry.Entry start)
    {
        if (start.Index > Coachline.Scenes.SceneCatalog.MainMenu) Coachline.MainMenu.carNumberGameplay = 1;
    }
}
