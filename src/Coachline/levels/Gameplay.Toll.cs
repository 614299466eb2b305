using Coachline.Engine;

namespace Coachline;

/// <summary>The city controller's side of a toll booth.</summary>
public partial class Gameplay
{
    /// <summary>Takes the toll and, when it could, releases the held bus (the booth itself opens through the bus's <see cref="ToolPlazaController"/>).</summary>
    public void ToolplazaCoins()
    {
        if (Wallet.TrySpend(ToolPlazaController.TollPrice)) PlayerBody.kinematic = false;
    }

    /// <summary>What the toll panel's pay control calls: the player's bus pays once and drives on.</summary>
    public void PayToll() =>
        (PlayerVehicle.Get<ToolPlazaController>() ?? throw new InvalidOperationException($"{PlayerVehicle.name} has no stop-zone watcher")).PayAndPass();
}
