using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// A driving mode's keys for its on-screen buttons, in the order they are tried: a key acts on the
/// first panel that can take it (the refuel panel, the pause panel, an open mode panel or the music
/// panel), else on the driving display. A mode adds its own keys to the table this returns; those
/// that must come before Esc pauses go in <paramref name="beforePause"/>.
/// </summary>
public static class DrivingKeys
{
    public static KeyActions Add(SceneObject on, LevelController gp, DrivingUi ui, Action<KeyActions>? beforePause = null)
    {
        var keys = on.Add<KeyActions>();
        bool Driving() => ui.Ui.IsShown;

        // Refuel panel: the purchases, and closing it once there is fuel to drive on with.
        if (ui.FuelSmall != null && ui.FuelMedium != null && ui.FuelLarge != null && ui.FuelClose != null)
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

        // Esc closes an open panel before it pauses.
        beforePause?.Invoke(keys);
        keys.Press(Key.Escape, ui.MusicButton, when: () => ui.Musicpanel.IsShown)
            .Press(Key.Escape, ui.Pause)
            .Press(Key.P, ui.Pause);

        keys.Press(Key.E, ui.EngineButton);

        // Music: tracks and pause work without opening the player.
        keys.Press(Key.V, ui.MusicButton)
            .Do(Key.M, "next track", Driving, () => gp.buttonfunction("nextmusic"))
            .Do(Key.N, "previous track", Driving, () => gp.buttonfunction("previousmusic"))
            .Do(Key.B, "music on or off", Driving, () => gp.buttonfunction(gp.musicplaybtn.active ? "musicpuse" : "musicresume"));
        return keys;
    }
}
