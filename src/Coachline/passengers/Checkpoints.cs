using Coachline.Engine;

namespace Coachline;

/// <summary>
/// A coin on the road that the bus drives through: spawns its effect, counts 10 on a counter that
/// runs for the whole run of the app, and disappears. Each counting class keeps its own counter.
/// </summary>
public abstract class CountingPickup : Behaviour
{
    /// <summary>Template of the pickup effect.</summary>
    public SceneObject animatedObject = null!;
    /// <summary>The on-screen counter.</summary>
    public Text Coins = null!;

    public const int PickupValue = 10;

    protected abstract int Count { get; set; }
    protected abstract void Register();

    public override void OnStarted() => Register();

    public override void OnZoneEntered(Collider other)
    {
        if (!other.sceneObject.HasTag("Player")) return;
        Count += PickupValue;
        Copy(animatedObject, transform.position, transform.rotation);
        Destroy(sceneObject);
        Coins.text = Count.ToString();
        sceneObject.Hide();
    }
}

/// <summary>The counting pickup of the driving levels; also pays the fixed level bonus.</summary>
public class CheckpointsNew : CountingPickup
{
    public static CheckpointsNew? instance;
    public static int count;

    public const int LevelBonus = 500;

    protected override int Count { get => count; set => count = value; }
    protected override void Register() => instance = this;

    public void coins() => Wallet.Add(LevelBonus);
}

/// <summary>The same counting pickup with its own counter and a bonus of the counter plus 150.</summary>
public class Checkpoints : CountingPickup
{
    public static Checkpoints? instance;
    public static int count;
    public Text totalcoin = null!;
    public Text earncoin = null!;

    public const int BonusBase = 150;

    protected override int Count { get => count; set => count = value; }
    protected override void Register() => instance = this;

    public void coins()
    {
        earncoin.text = count.ToString();
        totalcoin.text = ((long)count + BonusBase).ToString();
        Wallet.Add((long)count + BonusBase);
    }
}

/// <summary>A pickup that only spawns its effect and sound.</summary>
public class CheckpointsN1 : Behaviour
{
    public SceneObject animatedObject = null!;
    /// <summary>Template of the pickup sound object.</summary>
    public SceneObject Sound = null!;

    public override void OnZoneEntered(Collider other)
    {
        if (!other.sceneObject.HasTag("Player")) return;
        Copy(animatedObject, transform.position, transform.rotation);
        Copy(Sound, transform.position, transform.rotation);
        Destroy(sceneObject);
    }
}
