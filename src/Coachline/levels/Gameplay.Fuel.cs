using Coachline.Engine;

namespace Coachline;

/// <summary>The city's refuel panel: opened by an empty tank or the fuel button, three purchases, close.</summary>
public partial class Gameplay
{
    /// <summary>The refuel panel; its buttons call the three purchases and <see cref="FuelPanelClose"/>.</summary>
    public SceneObject Fuelpanel = null!;
    /// <summary>The fuel button a fuel station shows; it calls <see cref="FuelPanelActive"/>.</summary>
    public SceneObject FuelBtn = null!;

    public void FuelPanelActive()
    {
        // The fuel gauge calls this every frame while the tank is empty: a fault is logged and the rest skipped.
        try
        {
            Refuel.Open(this, FuelBtn, Fuelpanel);
        }
        catch (Exception e)
        {
            Log.Error($"Gameplay.FuelPanelActive: {e.GetType().Name}: {e.Message}");
        }
    }

    public void FuelPanelClose() => Refuel.Close(this, Fuelpanel);

    public void Fuel100() => SetRefillMark(Refuel.Small());
    public void Fuel300() => SetRefillMark(Refuel.Medium());
    public void Fuel500() => SetRefillMark(Refuel.Large());

    static void SetRefillMark(Refuel.Mark mark)
    {
        switch (mark)
        {
            case Refuel.Mark.Full: full = true; break;
            case Refuel.Mark.Half: half = true; break;
            case Refuel.Mark.Quarter: quarter = true; break;
        }
    }
}
