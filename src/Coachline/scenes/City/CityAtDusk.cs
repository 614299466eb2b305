using Coachline.Engine;

namespace Coachline.Scenes.City;

/// <summary>
/// The city as it is some minutes into its fade to dusk, so that dusk can be looked at and measured
/// without driving for eight minutes first (the extra scene "city-dusk"). The sky's own fade is not
/// changed: on the first frame it is simply run ahead, frame after frame, as the game would have run it.
/// </summary>
public static class CityAtDusk
{
    public const string Name = "city-dusk";
    /// <summary>Game seconds of the fade already gone when the scene opens: the lamps are on, most windows lit.</summary>
    public const float Ahead = 462f;

    public static void Build(Scene scene)
    {
        // Opened straight from the command line, it drives bus 1, as after a visit to the menu.
        if (MainMenu.carNumberGameplay == 0) MainMenu.carNumberGameplay = 1;
        CityScene.Build(scene);
        foreach (var go in scene.allObjects)
            if (go.TryGet<SkyController>(out var sky))
            {
                var ahead = go.Add<SkyAhead>();
                ahead.sky = sky;
                ahead.seconds = Ahead;
            }
    }
}

/// <summary>Runs a <see cref="SkyController"/> on by <see cref="seconds"/> of game time at its first frame.</summary>
public sealed class SkyAhead : Behaviour
{
    public SkyController sky = null!;
    public float seconds;
    bool _done;

    public override void OnFrame()
    {
        float dt = Clock.FrameTime;
        if (_done || dt <= 0) return;
        _done = true;
        for (int i = (int)(seconds / dt); i > 0; i--) sky.OnFrame();
    }
}
