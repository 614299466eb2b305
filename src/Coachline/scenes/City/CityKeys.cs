using Coachline.Engine;

namespace Coachline.Scenes.City;

/// <summary>The city's keys for its on-screen buttons, in the order they are tried.</summary>
public static class CityKeys
{
    public static KeyActions Add(SceneObject on, Gameplay gp, CityUi ui)
    {
        var keys = on.Add<KeyActions>();
        // Refuel panel: the purchases, and closing it once there is fuel to drive on with.
        keys.Press(Key.Digit1, ui.FuelSmall)
            .Press(Key.Digit2, ui.FuelMedium)
            .Press(Key.Digit3, ui.FuelLarge)
            .Press(Key.Escape, ui.FuelClose, when: () => fuelbar.health / fuelbar.Capacity > fuelbar.EmptyFill);
        return keys;
    }
}
