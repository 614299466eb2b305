using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The panels that hold the bus, answered by the autopilot as a player would answer them: at a toll
/// booth it presses the pay control. While a panel holds the bus the autopilot stands still.
/// </summary>
public static class AutopilotPanels
{
    /// <summary>True while a panel holds the bus (after pressing what a player would press).</summary>
    public static bool Answer()
    {
        var bus = Gameplay.Instance?.PlayerVehicle;
        var toll = bus?.Get<ToolPlazaController>()?.Toolpanel;
        if (toll is { IsShown: true })
        {
            var pay = toll.transform.Find("Pay")?.sceneObject;
            if (pay != null) Runtime.Current.UI.Click(pay);
            return true;
        }
        return false;
    }
}
