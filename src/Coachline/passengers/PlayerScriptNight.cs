using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The passenger service of the night mode: no route or map, its own music source, waits in real
/// time at the stop, the passengers-aboard panel when boarding ends, and the boat crossing's zone.
/// </summary>
public class PlayerScriptNight : PassengerService
{
    public static PlayerScriptNight? Instance;
    public static bool stay1, stay2, Move;

    public const string BoatZone = "anitrue";
    /// <summary>The end of a night level takes its time: 3 s to the victory panel, 3 s of advert.</summary>
    public const float VictoryDelay = 3f, BonusShownSeconds = 2f, AdvertSeconds = 3f;

    /// <summary>The level music (the night's own source).</summary>
    public AudioSource musicplay = null!;
    /// <summary>Hidden when the bus leaves the boat crossing's "anitrue" zone.</summary>
    public SceneObject cube = null!;

    protected override bool Stay1 { get => stay1; set => stay1 = value; }
    protected override bool Stay2 { get => stay2; set => stay2 = value; }
    protected override bool Moving { get => Move; set => Move = value; }
    protected override void RegisterInstance() => Instance = this;
    protected override int LevelIndex => GameplaynIGHT.LevelNumberNight;
    protected override LevelController Controller => Night;
    static GameplaynIGHT Night => GameplaynIGHT.Instance ?? throw new InvalidOperationException("no night level controller is running");

    public override void doorOpen()
    {
        Log.Info(Stay1 && Stay2 ? "444" : "1122");
        base.doorOpen();
    }

    public override void OnZoneLeft(Collider other)
    {
        base.OnZoneLeft(other);
        if (!other.sceneObject.HasTag(BoatZone)) return;
        Log.Info("abc");
        cube.Hide();
        Night.Bootani();
    }

    /// <summary>Everyone is aboard: the controller holds the bus behind the passengers-aboard panel.</summary>
    protected override void OnBoardingComplete() => Night.tickcall();

    // The stop's waits run in real time at night.
    protected override object NoticeWait() => Wait.RealSeconds(NoticeSeconds);
    protected override object ParkSettleWait() => Wait.RealSeconds(ParkSettleSeconds);
    protected override void BeforeNoticeHidden() => Log.Info("333");

    protected override void StartDoorSequence() => StartSequence(pickcamcallN());

    IEnumerator pickcamcallN()
    {
        yield return Wait.RealSeconds(DoorOpenSeconds);
        doorcam.Hide();
        pickcam.Show();
        waitnigPassenger.Show();
        Moving = true;
    }

    protected override IEnumerator CompleteCall()
    {
        ui.Hide();
        yield return Wait.Seconds(VictoryDelay);

        var ads = AdService.Instance;
        ads.HideTopBanner();
        musicplay.enabled = false;
        Controller.playerSound();
        victoryPanel.Show();
        PayLevelBonus();
        yield return Wait.Seconds(BonusShownSeconds);

        ads.ShowInterstitial();
        yield return Wait.Seconds(AdvertSeconds);

        victoryPanel.Hide();
        coinpan.Show();
        ads.ShowBottomLeftBanner();
        Controller.LevelComplete();
        TidyUpAfterLevel();
    }
}
