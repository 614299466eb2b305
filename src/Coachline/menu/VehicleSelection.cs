using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The upgrade panel of the garage: opens and closes it, and sells the levels of the four upgrade
/// lines (engine, nitro, handling, speed) of the bus the garage shows. Each line of each bus runs from
/// level 0 to 10; its next level costs 1000 coins more than the last one, the first is free.
/// </summary>
public class VehicleSelection : Behaviour
{
    /// <summary>The panel: child 0 holds the four rows; in each row child 0 is the level text and child 1 the price text.</summary>
    public Transform upgradePanal = null!;
    public Text youHave = null!;
    /// <summary>The garage's arrows, hidden while the panel is open.</summary>
    public Transform left = null!, right = null!;
    public AudioClip upgrade = null!, error = null!;
    public Transform upgradeGlow = null!;
    /// <summary>True while the panel is closed.</summary>
    public bool upgradeFlag = true;

    public const int MaxLevel = 10, PriceStep = 1000;

    /// <summary>The four lines in panel row order.</summary>
    public static readonly (string level, string price)[] Lines =
    [
        ("LvlEngine", "priceEngine"), ("LvlNitro", "priceNitro"), ("LvlHandle", "priceHandle"), ("LvlSpeed", "priceSpeed"),
    ];

    public override void OnStarted() => Prefs.WriteInt("car0", 1);

    public void Upgrade()
    {
        left.sceneObject.Hide();
        right.sceneObject.Hide();
        var anim = upgradePanal.sceneObject.Get<Animation>();
        if (upgradeFlag)
        {
            upgradeFlag = false;
            upgradePanal.sceneObject.Show();
            upgradeGlow.sceneObject.Show();
            // The balance is shown as it is now, not as it was at the last purchase.
            youHave.text = "$" + Wallet.Balance;
            anim!.Play("specs");
        }
        else
        {
            upgradeFlag = true;
            upgradeGlow.sceneObject.Hide();
            anim!.Play("specsBack");
            left.sceneObject.Show();
            right.sceneObject.Show();
        }
    }

    /// <summary>Closes the panel if it is open (leaving the garage).</summary>
    public void CloseUpgrades()
    {
        if (!upgradeFlag) Upgrade();
    }

    public void EngineUpgrade() => Buy(0);
    public void NitroUpgrade() => Buy(1);
    public void HandlingUpgrade() => Buy(2);
    public void SpeedUpgrade() => Buy(3);

    void Buy(int row)
    {
        int i = MainMenu.carNumber - 1;
        var (levelPrefix, pricePrefix) = Lines[row];
        string levelKey = levelPrefix + i, priceKey = pricePrefix + i;
        int level = Prefs.ReadInt(levelKey), price = Prefs.ReadInt(priceKey);
        if (Prefs.ReadInt("car" + i) != 1 || level >= MaxLevel || !Wallet.TrySpend(price))
        {
            Get<AudioSource>()!.PlayOnce(error);
            return;
        }
        Prefs.WriteInt(priceKey, price + PriceStep);
        Prefs.WriteInt(levelKey, level + 1);
        ShowRow(upgradePanal.GetChild(0), row, i);
        youHave.text = "$" + Wallet.Balance;
        Get<AudioSource>()!.PlayOnce(upgrade);
    }

    /// <summary>Row <paramref name="row"/> of a rows container: "Lvl " + level, and "$" + price or "Max" at the top level.</summary>
    public static void ShowRow(Transform rows, int row, int busIndex)
    {
        var (levelPrefix, pricePrefix) = Lines[row];
        int level = Prefs.ReadInt(levelPrefix + busIndex);
        var r = rows.GetChild(row);
        r.GetChild(0).sceneObject.Get<Text>()!.text = "Lvl " + level;
        r.GetChild(1).sceneObject.Get<Text>()!.text = level >= MaxLevel ? "Max" : "$" + Prefs.ReadInt(pricePrefix + busIndex);
    }
}
