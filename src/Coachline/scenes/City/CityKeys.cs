using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.City;

/// <summary>The city's keys: those of every driving mode, and the headlights (L steps them; Esc closes their panel first).</summary>
public static class CityKeys
{
    public static KeyActions Add(SceneObject on, Gameplay gp, DrivingUi ui)
    {
        var lights = ui.LightButton ?? throw new InvalidOperationException("the city's interface has no headlight button");
        var keys = DrivingKeys.Add(on, gp, ui, k => k.Press(Key.Escape, lights, when: () => !gp.light));
        keys.Do(Key.L, "headlights", () => KeyActions.CanPress(lights), () => StepLights(gp, ui));
        return keys;
    }

    static void StepLights(Gameplay gp, DrivingUi ui)
    {
        var click = Runtime.Current.UI;
        var rig = gp.Buslight[MainMenu.carNumberGameplay - 1].transform;
        bool low = rig.GetChild(0).sceneObject.active, high = rig.GetChild(1).sceneObject.active;
        if (gp.light)
        {
            // Closed: open the panel and switch the low beam on.
            click.Click(ui.Lightbtn!);
            gp.SlowLight();
        }
        else if (high) click.Click(ui.Lightbtn!);
        else if (low) gp.DarkLight();
        else gp.SlowLight();
    }
}
