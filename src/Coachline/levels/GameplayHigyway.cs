/*
 * Holds the highway mode's values in statics, so they outlive any one controller object.
 */
using Coachline.Engine;

namespace Coachline;

/// <summary>The highway level controller.</summary>
public class GameplayHigyway : Behaviour
{
    public static GameplayHigyway? Instance;
    public static bool EngineSoundOn;
    public static bool full, half, quarter;
    public static int LevelNumber;
}
