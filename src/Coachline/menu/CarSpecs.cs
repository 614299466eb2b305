using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// One bus's data sheet: four bars fixed for that bus (top speed, handling, acceleration,
/// grip) and its upgrade levels and prices, refreshed each time the display is shown.
/// </summary>
public class CarSpecs : Behaviour
{
    public Transform top = null!, handle = null!, accel = null!, grip = null!;
    /// <summary>The four upgrade rows (the same layout as the upgrade panel's).</summary>
    public Transform upgradePannal = null!;
    /// <summary>The bus index 0..4 this display shows.</summary>
    public int carNumb;
    /// <summary>Bar lengths of this bus, as horizontal scale factors.</summary>
    public float topValue, handleValue, accelValue, gripValue;

    public override void OnEnabled()
    {
        top.localScale = new Vector3(topValue, 1, 1);
        handle.localScale = new Vector3(handleValue, 1, 1);
        accel.localScale = new Vector3(accelValue, 1, 1);
        grip.localScale = new Vector3(gripValue, 1, 1);
        for (int r = 0; r < VehicleSelection.Lines.Length; r++)
            VehicleSelection.ShowRow(upgradePannal, r, carNumb);
    }
}
