using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Highway;

/// <summary>The highway's keys: those of every driving mode, and F for the fuel button a fuel station shows (the toll panel's pay control has Enter on its own).</summary>
public static class HighwayKeys
{
    public static KeyActions Add(SceneObject on, GameplayHigyway gp, DrivingUi ui)
    {
        var fuel = ui.FuelBtn?.Get<Button>() ?? throw new InvalidOperationException("the highway's interface has no fuel button");
        DrivingUi.KeyCap(fuel.sceneObject, "F");
        var keys = DrivingKeys.Add(on, gp, ui);
        keys.Press(Key.F, fuel);
        return keys;
    }
}
