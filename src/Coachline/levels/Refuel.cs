using Coachline.Engine;

namespace Coachline;

/// <summary>
/// What the refuel operations of a level controller do, shared by the modes that sell fuel: the panel
/// holds the bus while it is open, and the three purchases take their price only when the wallet
/// holds it. Each controller keeps its own refill marks and sets the one a purchase returns.
/// </summary>
public static class Refuel
{
    public enum Mark { None, Full, Half, Quarter }

    public const int SmallPrice = 100, MediumPrice = 300, LargePrice = 500;
    /// <summary>From this much fuel on, the small and medium purchases fill the tank.</summary>
    public const float SmallFillsFrom = 70f, MediumFillsFrom = 45f;
    /// <summary>What the small and medium purchases add below those levels.</summary>
    public const float SmallAdds = 25f, MediumAdds = 50f;

    /// <summary>Hides the fuel button, holds the bus, shows the panel and hides the driving controls, in that order.</summary>
    public static void Open(LevelController controller, SceneObject fuelButton, SceneObject panel)
    {
        fuelButton.Hide();
        controller.PlayerBody.kinematic = true;
        panel.Show();
        controller.KovCanvas.Hide();
    }

    /// <summary>Releases the bus, hides the panel and shows the driving controls again.</summary>
    public static void Close(LevelController controller, SceneObject panel)
    {
        controller.PlayerBody.kinematic = false;
        panel.Hide();
        controller.KovCanvas.Show();
    }

    public static Mark Small() => Buy(SmallPrice, SmallFillsFrom, SmallAdds, Mark.Quarter);
    public static Mark Medium() => Buy(MediumPrice, MediumFillsFrom, MediumAdds, Mark.Half);
    public static Mark Large() => Buy(LargePrice, float.NegativeInfinity, 0f, Mark.Full);

    static Mark Buy(int price, float fillsFrom, float adds, Mark partial)
    {
        if (!Wallet.TrySpend(price)) return Mark.None;
        if (fuelbar.health >= fillsFrom)
        {
            fuelbar.health = fuelbar.Capacity;
            return Mark.Full;
        }
        fuelbar.health += adds;
        return partial;
    }
}
