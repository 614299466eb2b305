using Coachline.Engine;

namespace Coachline;

/// <summary>The city's refill marks and its guarded opening of the refuel panel.</summary>
public partial class Gameplay
{
    public override ref bool RefillMark(Refuel.Mark mark)
    {
        if (mark == Refuel.Mark.Full) return ref full;
        if (mark == Refuel.Mark.Half) return ref half;
        if (mark == Refuel.Mark.Quarter) return ref quarter;
        throw new ArgumentOutOfRangeException(nameof(mark), mark, "no refill mark");
    }

    public override void FuelPanelActive()
    {
        // The fuel gauge calls this every frame while the tank is empty: a fault is logged and the rest skipped.
        try
        {
            base.FuelPanelActive();
        }
        catch (Exception e)
        {
            Log.Error($"Gameplay.FuelPanelActive: {e.GetType().Name}: {e.Message}");
        }
    }
}
