using Coachline.Engine;

namespace Coachline;

/// <summary>
/// A passenger figure waiting at a stop: while its mode's boarding runs it walks (its animator's
/// walk state carries it forward) and turns toward the bus door every frame.
/// </summary>
public abstract class WalkerBase : Behaviour
{
    /// <summary>The figure's model, carrying the Animator.</summary>
    public SceneObject Character = null!;
    Animator? Char;

    public const string WalkParameter = "walk", DoorTag = "Door";

    /// <summary>The mode's boarding flag.</summary>
    protected abstract bool Boarding { get; }

    public override void OnStarted() => Char = Character.Get<Animator>();

    public override void OnFrame()
    {
        if (!Boarding) return;
        try
        {
            (Char ?? throw new InvalidOperationException($"{name} has no animator to walk with")).SetParameter(WalkParameter, true);
            // A fresh search every frame: the door that is open now is the one to head for.
            var door = SceneObject.FindByTag(DoorTag) ?? throw new InvalidOperationException($"no object tagged {DoorTag}");
            // A full look-at, pitch included: the bus keeps its door marker at its own ground level,
            // so a figure stepping off the kerb leans only as much as the step down.
            transform.LookAt(door.transform.position);
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
        }
    }
}

/// <summary>The city walker; follows <see cref="PlayerScript.Move"/>.</summary>
public class CharacterMove : WalkerBase
{
    protected override bool Boarding => PlayerScript.Move;
}

/// <summary>The highway walker; follows <see cref="PlayerScriptHiway.Move"/>.</summary>
public class CharacterMoveHiway : WalkerBase
{
    protected override bool Boarding => PlayerScriptHiway.Move;
}

/// <summary>The night walker; follows <see cref="PlayerScriptNight.Move"/>.</summary>
public class CharacterMoveNight : WalkerBase
{
    protected override bool Boarding => PlayerScriptNight.Move;
}
