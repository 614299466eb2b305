using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Follows the bus the garage shows: its data sheet is the one shown, and its bay in the
/// hall stands empty while it is on the turntable.
/// </summary>
public class GarageShowing : Behaviour
{
    /// <summary>One parked bus per bay; entry n − 1 is bus n.</summary>
    public SceneObject[] bay = [];
    /// <summary>One data sheet per bus; entry n − 1 is bus n.</summary>
    public SceneObject[] specs = [];

    public override void OnFrame()
    {
        int shown = MainMenu.carNumber;
        for (int i = 0; i < bay.Length; i++) Set(bay[i], i + 1 != shown);
        for (int i = 0; i < specs.Length; i++) Set(specs[i], i + 1 == shown);
    }

    static void Set(SceneObject o, bool on)
    {
        if (o.active != on) o.active = on;
    }
}
