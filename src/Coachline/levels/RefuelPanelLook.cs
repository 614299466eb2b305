using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Greys out the purchases the wallet cannot pay for and, when it cannot pay for any, says how to go
/// on: with an empty tank and fewer than 100 coins the panel would otherwise be a dead end.
/// </summary>
public sealed class RefuelPanelLook : Behaviour
{
    public Button small = null!, medium = null!, large = null!;
    public SceneObject noCoins = null!;

    public override void OnFrame()
    {
        int coins = Wallet.Balance;
        small.interactable = coins >= Refuel.SmallPrice;
        medium.interactable = coins >= Refuel.MediumPrice;
        large.interactable = coins >= Refuel.LargePrice;
        bool broke = coins < Refuel.SmallPrice;
        if (noCoins.active != broke) noCoins.active = broke;
    }
}
