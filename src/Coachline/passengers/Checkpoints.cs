using Coachline.Engine;

namespace Coachline;

/// <summary>The counting coin pickup of the driving levels; also pays the fixed level bonus.</summary>
public class CheckpointsNew : MonoBehaviour
{
    public static CheckpointsNew? instance;
    public static int count;
    /// <summary>Template of the pickup effect.</summary>
    public GameObject animatedObject = null!;
    /// <summary>The on-screen counter.</summary>
    public Text Coins = null!;

    public override void Start() { }
    public override void OnTriggerEnter(Collider other) { }
    public void coins() { }
}

/// <summary>The same counting pickup with its own counter and a bonus of the counter plus 150.</summary>
public class Checkpoints : MonoBehaviour
{
    public static Checkpoints? instance;
    public static int count;
    public GameObject animatedObject = null!;
    public Text Coins = null!;
    public Text totalcoin = null!;
    public Text earncoin = null!;

    public override void Start() { }
    public override void OnTriggerEnter(Collider other) { }
    public void coins() { }
}

/// <summary>A pickup that only spawns its effect and sound.</summary>
public class CheckpointsN1 : MonoBehaviour
{
    public GameObject animatedObject = null!;
    /// <summary>Template of the pickup sound object.</summary>
    public GameObject Sound = null!;

    public override void OnTriggerEnter(Collider other) { }
}
