using Coachline.Engine;

namespace Coachline;

/// <summary>The sound settings of the menu.</summary>
public class AudioSystem : Behaviour
{
    /// <summary>Car sound switched on; the one shared value that starts true.</summary>
    public static bool carsound = true;
}
