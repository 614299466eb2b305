using Coachline.Engine;

namespace Coachline.Scenes.City;

/// <summary>
/// The city's keys for its on-screen buttons, in the order they are tried: a key acts on the first
/// panel that can take it (the refuel panel, the pause panel, an open headlight or music panel),
/// else on the driving display.
/// </summary>
public static class CityKeys
{
    public static KeyActions Add(SceneObject on, Gameplay gp, CityUi ui)
    {
        var keys = on.Add<KeyActions>();
        bool Driving() => ui.Ui.IsShown;

        // Refuel panel: the purchases, and closing it once there is fuel to drive on with.
        keys.Press(Key.Digit1, ui.FuelSmall)
            .Press(Key.Digit2, ui.FuelMedium)
            .Press(Key.Digit3, ui.FuelLarge)
            .Press(Key.Escape, ui.FuelClose, when: () => fuelbar.health / fuelbar.Capacity > fuelbar.EmptyFill);

        // Pause panel.
        keys.Press(Key.Escape, ui.Resume)
            .Press(Key.P, ui.Resume)
            .Press(Key.R, ui.Restart)
            .Press(Key.Q, ui.Home)
            .Press(Key.G, ui.Store)
            .Press(Key.Digit1, ui.UseButtons)
            .Press(Key.Digit2, ui.UseWheel)
            .Press(Key.O, ui.MoreGames);

        // The end of a job.
        keys.Press(Key.R, ui.CoinRestart)
            .Press(Key.Q, ui.CoinHome)
            .Press(Key.J, ui.CoinJobs)
            .Press(Key.G, ui.CoinStore)
            .Press(Key.J, ui.JobButton.Get<Button>()!);

        // Esc closes an open headlight or music panel before it pauses.
        keys.Press(Key.Escape, ui.LightButton, when: () => !gp.light)
            .Press(Key.Escape, ui.MusicButton, when: () => ui.Musicpanel.IsShown)
            .Press(Key.Escape, ui.Pause)
            .Press(Key.P, ui.Pause);

        // Headlights: L steps off, low, high, off.
        keys.Do(Key.L, "headlights", () => KeyActions.CanPress(ui.LightButton), () => StepLights(gp, ui));
        keys.Press(Key.E, ui.EngineButton);

        // Music: tracks and pause work without opening the player.
        keys.Press(Key.V, ui.MusicButton)
            .Do(Key.M, "next track", Driving, () => gp.buttonfunction("nextmusic"))
            .Do(Key.N, "previous track", Driving, () => gp.buttonfunction("previousmusic"))
            .Do(Key.B, "music on or off", Driving, () => gp.buttonfunction(gp.musicplaybtn.active ? "musicpuse" : "musicresume"));
        return keys;
    }

    static void StepLights(Gameplay gp, CityUi ui)
    {
        var click = Runtime.Current.UI;
        var rig = gp.Buslight[MainMenu.carNumberGameplay - 1].transform;
        bool low = rig.GetChild(0).sceneObject.active, high = rig.GetChild(1).sceneObject.active;
        if (gp.light)
        {
            // Closed: open the panel and switch the low beam on.
            click.Click(ui.Lightbtn);
            gp.SlowLight();
        }
        else if (high) click.Click(ui.Lightbtn);
        else if (low) gp.DarkLight();
        else gp.SlowLight();
    }
}
