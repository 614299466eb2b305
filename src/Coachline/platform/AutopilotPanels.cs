using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The panels that hold the bus until its driver acts, answered for the autopilot the way a player
/// answers them: through their on-screen buttons, which must be shown, interactable and on top.
/// The refuel panel: buy the biggest fill the wallet pays for while the tank is low, then drive on.
/// The toll panel: press pay (with too few coins the bus stays held, as a player's would).
/// </summary>
public static class AutopilotPanels
{
    /// <summary>Below this fraction of the tank the autopilot buys before it closes the refuel panel.</summary>
    public const float BuyBelow = 0.5f;

    /// <summary>Answers the panel that holds the bus, if one does; true while it still holds it.</summary>
    public static bool Answer()
    {
        if (PlayingMode.Fuel is { } gp && gp.Fuelpanel is { IsShown: true } fuel) return Refuel(fuel);
        if (PlayingMode.Controller?.PlayerVehicle.Get<ToolPlazaController>()?.Toolpanel is { IsShown: true } toll)
        {
            Press(toll, "Pay");
            return true;
        }
        return false;
    }

    static bool Refuel(SceneObject panel)
    {
        if (fuelbar.health / fuelbar.Capacity < BuyBelow)
        {
            foreach (var name in (ReadOnlySpan<string>)["Fuel500", "Fuel300", "Fuel100"])
                if (Press(panel, name)) return true;
            // Nothing it can pay for: it waits, as a player without coins would have to.
            return true;
        }
        return !Press(panel, "Close");
    }

    static bool Press(SceneObject panel, string button)
    {
        if (panel.transform.Find(button)?.sceneObject.Get<Button>() is not { } b || !KeyActions.CanPress(b)) return false;
        Runtime.Current.UI.Click(b.sceneObject);
        return true;
    }
}
