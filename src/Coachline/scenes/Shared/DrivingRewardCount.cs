using System.Numerics;
using Coachline.Engine;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Shared;

/// <summary>
/// The coin panel's total: the fare and the level bonus counted up together when the panel shows,
/// to the ring of coins, which stops when the count is done.
/// </summary>
public static class DrivingRewardCount
{
    public static AddText Add(SceneObject coinpan)
    {
        var total = Label(coinpan, "Total", "0", Anchor.Center, new Vector2(0, 30), new Vector2(600, 52), 44, Accent, bold: true);
        var go = total.sceneObject;
        var ring = go.Add<AudioSource>();
        ring.clip = Sounds.Coin;
        ring.loop = true;
        ring.volume = 0.5f;
        ring.playWhenShown = true;
        var count = go.Add<AddText>();
        count.resultText = total;
        count.value1 = PassengerService.DropOffReward;
        count.value2 = CheckpointsNew.LevelBonus;
        count.animationDuration = 1.6f;
        count.Audio = ring;
        return count;
    }
}
