using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The level controllers of the day modes (city and highway): they sell fuel through the refuel panel
/// and take tolls. Each mode keeps its own refill marks; <see cref="RefillMark"/> names them so the
/// purchases and the refill gauge work on the playing mode's marks.
/// </summary>
public abstract class FuelLevelController : LevelController
{
    /// <summary>The refuel panel; its buttons call the three purchases and <see cref="FuelPanelClose"/>.</summary>
    public SceneObject Fuelpanel = null!;
    /// <summary>The fuel button a fuel station shows; it calls <see cref="FuelPanelActive"/>.</summary>
    public SceneObject FuelBtn = null!;

    /// <summary>The mode's own class-level refill mark for <paramref name="mark"/> (full, half or quarter).</summary>
    public abstract ref bool RefillMark(Refuel.Mark mark);

    /// <summary>Clears the mode's three refill marks, as every start of the scene does.</summary>
    protected void ClearRefillMarks()
    {
        RefillMark(Refuel.Mark.Full) = false;
        RefillMark(Refuel.Mark.Half) = false;
        RefillMark(Refuel.Mark.Quarter) = false;
    }

    /// <summary>Hides the fuel button, holds the bus, shows the panel and hides the driving controls.</summary>
    public virtual void FuelPanelActive() => Refuel.Open(this, FuelBtn, Fuelpanel);

    public void FuelPanelClose() => Refuel.Close(this, Fuelpanel);

    public void Fuel100() => SetRefillMark(Refuel.Small());
    public void Fuel300() => SetRefillMark(Refuel.Medium());
    public void Fuel500() => SetRefillMark(Refuel.Large());

    void SetRefillMark(Refuel.Mark mark)
    {
        if (mark != Refuel.Mark.None) RefillMark(mark) = true;
    }

    /// <summary>Takes the toll and, when it could, releases the held bus (the booth itself opens through the bus's <see cref="ToolPlazaController"/>).</summary>
    public void ToolplazaCoins()
    {
        if (Wallet.TrySpend(ToolPlazaController.TollPrice)) PlayerBody.kinematic = false;
    }

    /// <summary>What the toll panel's pay control calls: the player's bus pays once and drives on.</summary>
    public void PayToll() =>
        (PlayerVehicle.Get<ToolPlazaController>() ?? throw new InvalidOperationException($"{PlayerVehicle.name} has no stop-zone watcher")).PayAndPass();
}
