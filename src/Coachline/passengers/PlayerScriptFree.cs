using Coachline.Engine;

namespace Coachline;

/// <summary>A marker for the free-drive bus; it has no behaviour.</summary>
public class PlayerScriptFree : Behaviour
{
    public static PlayerScriptFree? Instance;
}
