using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The fuel gauge of the driving display. The tank is a class-level value shared by every gauge and
/// by the purchases; it is filled when a gauge starts (once per driving scene) and lowered by a fixed
/// amount on every rendered frame the gauge is shown. An empty gauge opens the refuel panel of the mode that plays.
/// </summary>
#pragma warning disable CS8981 // the gauge keeps the game's own lower-case name
public sealed class fuelbar : Behaviour
{
    /// <summary>Fuel in the tank, in units; full is <see cref="Capacity"/>. Never saved.</summary>
    public static float health;
    /// <summary>The fraction the gauge showed last (0..1); the refill gauge works on it while it sweeps.</summary>
    public static float Gethealth;

    public const float Capacity = 100f;
    /// <summary>Fuel burnt per rendered frame: a full tank lasts about 330 s at 60 frames per second.</summary>
    public const float DrainPerFrame = 0.005f;
    /// <summary>At or below this fill the tank counts as empty.</summary>
    public const double EmptyFill = 0.01;

    public Image healthBar = null!;
    public float maxhealth = Capacity;

    public override void OnStarted()
    {
        healthBar = sceneObject.Get<Image>()!;
        health = maxhealth;
    }

    public override void OnFrame()
    {
        try
        {
            healthBar.fill = health / maxhealth;
            float fill = healthBar.fill;
            Gethealth = fill;
            if ((double)fill <= EmptyFill)
            {
                (PlayingMode.Fuel ?? throw new InvalidOperationException("no level controller of this scene sells fuel")).FuelPanelActive();
                return;
            }
        }
        catch (Exception e)
        {
            Log.Error($"fuelbar: {e.GetType().Name}: {e.Message}");
            return;
        }
        health -= DrainPerFrame;
    }
}
