using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The refill gauge of the refuel panel: it starts from what the fuel gauge showed and, after a
/// purchase, climbs 0.01 of the gauge per frame to the mark of the refill bought (full, half or a
/// quarter), whatever the tank really holds.
/// </summary>
#pragma warning disable CS8981 // the gauge keeps the game's own lower-case name
public sealed class dummyfuelbar : Behaviour
{
    public const float Step = 0.01f;

    public Image healthBar = null!;

    public override void OnEnabled()
    {
        healthBar = sceneObject.Get<Image>()!;
        healthBar.fill = fuelbar.Gethealth;
    }

    public override void OnFrame()
    {
        // The marks of the mode that plays: a highway purchase sweeps the highway's gauge.
        if (PlayingMode.Fuel is not { } mode) return;
        Sweep(ref mode.RefillMark(Refuel.Mark.Full), 1f);
        Sweep(ref mode.RefillMark(Refuel.Mark.Half), 0.5f);
        Sweep(ref mode.RefillMark(Refuel.Mark.Quarter), 0.25f);
    }

    void Sweep(ref bool flag, float mark)
    {
        if (!flag) return;
        if (healthBar.fill >= mark) flag = false;
        else
        {
            healthBar.fill = fuelbar.Gethealth;
            fuelbar.Gethealth += Step;
        }
    }
}
