/*
 * Keeps the night level index and engine flag separate from the city's.
 */
using Coachline.Engine;

namespace Coachline;

/// <summary>The night level controller.</summary>
public class GameplaynIGHT : Behaviour
{
    public static GameplaynIGHT? Instance;
    public static bool EngineSoundOn;
    public static int LevelNumberNight;
}
