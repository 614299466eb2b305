namespace Coachline;

/// <summary>
/// The level controller of the driving scene that is loaded now, for the scripts that serve every
/// mode (the fuel gauges, the autopilot). A controller clears its instance when its scene goes, so at
/// most one of them is live.
/// </summary>
public static class PlayingMode
{
    /// <summary>The live level controller of any mode, or none outside a driving scene.</summary>
    public static LevelController? Controller => (LevelController?)Fuel ?? GameplaynIGHT.Instance;

    /// <summary>The live controller of a mode that sells fuel (city or highway), or none.</summary>
    public static FuelLevelController? Fuel => (FuelLevelController?)Gameplay.Instance ?? GameplayHigyway.Instance;
}
