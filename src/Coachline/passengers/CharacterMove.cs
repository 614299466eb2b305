using Coachline.Engine;

namespace Coachline;

/// <summary>
/// A passenger figure waiting at a stop: while its mode's boarding runs it walks (its animator's
/// walk state carries it forward) and turns toward the bus door every frame.
/// </summary>
public abstract class WalkerBase : MonoBehaviour
{
    /// <summary>The figure's model, carrying the Animator.</summary>
    public GameObject Character = null!;
    /// <summary>The mode's boarding flag.</summary>
    protected abstract bool Boarding { get; }

    public override void Start() { }
    public override void Update() { }
}

/// <summary>The city walker; follows <see cref="PlayerScript.Move"/>.</summary>
public class CharacterMove : WalkerBase
{
    protected override bool Boarding => PlayerScript.Move;
}
