using Coachline.Engine;

namespace Coachline;

/// <summary>The city level controller.</summary>
public class Gameplay : MonoBehaviour
{
    public static Gameplay? Instance;
    public static bool EngineSoundOn;
    public static bool Storecheck;
    public static bool full, half, quarter;
    public static int LevelNumber;
}
