using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The job of a level on the player's bus, as all three modes run it: the two stop zones, the door,
/// boarding, the drop-off and the collision notices. A mode's class names its own class-level flags,
/// its level index and its level controller through the abstract members, and changes single steps
/// through the virtual ones.
/// </summary>
public abstract class PassengerService : Behaviour
{
    /// <summary>The drop-off characters of one level.</summary>
    public class CharSettingother
    {
        public SceneObject[] LevelCharacters = [];
    }

    // Per-level tables, indexed by the mode's level index.
    /// <summary>Passengers to pick up; also the number of drop-off characters shown.</summary>
    public int[] lvlCount = [];
    public SceneObject[] Park = [];
    public SceneObject[] ArrowPick = [];
    public SceneObject[] ArrowDrop = [];
    public CharSettingother[] DropChar = [];

    public SceneObject DoorOpenBtn = null!;
    /// <summary>The open door; carries an Animation enabled when the door opens.</summary>
    public SceneObject door = null!;
    public SceneObject doorclose = null!;
    /// <summary>Shown when the door button is pressed while the bus is not parked in both zones.</summary>
    public SceneObject notice = null!;
    /// <summary>The notice's words; when set, a refused door says what the parking guide says.</summary>
    public Text? noticeText;
    public SceneObject doorcam = null!;
    public SceneObject pickcam = null!;
    public SceneObject waitnigPassenger = null!;
    /// <summary>The driving controls; hidden while the bus stands at the stop.</summary>
    public SceneObject uiBtn = null!;
    /// <summary>The in-level interface; hidden when the end-of-level sequence starts.</summary>
    public SceneObject ui = null!;
    public SceneObject victoryPanel = null!;
    public SceneObject coinpan = null!;
    /// <summary>The five collision notices.</summary>
    public SceneObject[] note = [];
    public SceneObject carBodyMesh = null!;
    public SceneObject interior = null!;
    public VehicleCamera kovCam = null!;
    public carObj Car = null!;

    int Count;
    string? _noticeDefault;

    public const string StopZone1 = "p1", StopZone2 = "p2", PassengerTag = "Char", DropOffTag = "complete";
    public const int DropOffReward = 20000;
    public const float ParkSettleSeconds = 0.7f, DoorOpenSeconds = 2.5f, NoticeSeconds = 2.5f, NoteSeconds = 2.7f;
    /// <summary>Collisions draw from the first four notices; the fifth is only ever hidden.</summary>
    public const int NoteDraw = 4, NoteCount = 5;

    static readonly System.Random NoteDice = new();

    /// <summary>Passengers aboard in the current boarding.</summary>
    public int PassengersAboard => Count;
    /// <summary>The bus stands in the front stop zone ("p1") / the back one ("p2").</summary>
    public bool InStopZone1 => Stay1;
    public bool InStopZone2 => Stay2;
    /// <summary>Passengers are walking aboard.</summary>
    public bool Boarding => Moving;
    public bool DoorIsOpen => door != null && door.IsShown;
    /// <summary>The level's passengers still wait at its stop (its guide to the stop is up).</summary>
    public bool PickupPending => LevelIndex >= 0 && LevelIndex < ArrowPick.Length && ArrowPick[LevelIndex] is { IsShown: true };

    // The mode's class-level state.
    protected abstract bool Stay1 { get; set; }
    protected abstract bool Stay2 { get; set; }
    protected abstract bool Moving { get; set; }
    protected abstract void RegisterInstance();
    /// <summary>The mode's current level index.</summary>
    protected abstract int LevelIndex { get; }
    /// <summary>The mode's live level controller.</summary>
    protected abstract LevelController Controller { get; }

    /// <summary>The physics body of the bus this script sits on.</summary>
    protected PhysicsBody Body => Get<PhysicsBody>() ?? throw new InvalidOperationException($"{name} has no body");

    public override void OnCreated() => RegisterInstance();

    public override void OnStarted()
    {
        _noticeDefault = noticeText?.text;
        Clock.TimeScale = 1f;
        Stay1 = false;
        Stay2 = false;
        Moving = false;
    }

    public override void OnFrame()
    {
        if (!(Stay1 && Stay2)) return;
        // Both halves of the stop: hold the bus. Repeats every frame until the door button clears the flags.
        Body.kinematic = true;
        StartSequence(Next1call());
        Park[LevelIndex].Hide();
    }

    public override void OnZoneEntered(Collider other)
    {
        var zone = other.sceneObject;
        if (zone.HasTag(StopZone1) || zone.HasTag(StopZone2))
        {
            DoorOpenBtn.Show();
            if (zone.HasTag(StopZone1)) Stay1 = true;
            else Stay2 = true;
        }
        if (zone.HasTag(PassengerTag) && Moving) Board(zone);
        if (zone.HasTag(DropOffTag)) DropOff(zone);
    }

    public override void OnZoneLeft(Collider other)
    {
        var zone = other.sceneObject;
        if (zone.HasTag(StopZone1)) Stay1 = false;
        if (zone.HasTag(StopZone2)) Stay2 = false;
    }

    public override void OnHit(Impact collision)
    {
        if (!(collision.sceneObject.HasTag("Untagged") || collision.sceneObject.HasTag("TrafficCar"))) return;
        Device.Vibrate();
        note[NoteDice.Next(0, NoteDraw)].Show();
        CallLater(nameof(noteOff), NoteSeconds);
    }

    public void noteOff()
    {
        for (int i = 0; i < NoteCount; i++) note[i].Hide();
    }

    // ---- door -----------------------------------------------------------------------------------

    public virtual void doorOpen()
    {
        if (Stay1 && Stay2)
        {
            Stay1 = false;
            Stay2 = false;
            DoorOpenBtn.Hide();
            door.Show();
            doorclose.Hide();
            DoorAnimation().enabled = true;
            StartDoorSequence();
        }
        else
        {
            // The notice says what is missing, in the guide's words, when the guide has any.
            if (noticeText != null)
                noticeText.text = ParkingGuide.Words is { } w && w != ParkingGuide.ParkedWords ? w : _noticeDefault ?? noticeText.text;
            notice.Show();
            StartSequence(Nextcall());
        }
    }

    Behaviour DoorAnimation() =>
        (Behaviour?)door.Get<Animation>() ?? door.Get<Animator>()
        ?? throw new InvalidOperationException($"{door.name} has no animation");

    /// <summary>Starts the sequence that leads from the open door to boarding.</summary>
    protected virtual void StartDoorSequence() => StartSequence(pickcamcall());

    /// <summary>Shows the exterior body in the first-person view while the body/interior switcher is off.</summary>
    protected void SwitchCarOff()
    {
        Car.enabled = false;
        if (kovCam.cameraMode == VehicleCamera.FirstPerson)
        {
            carBodyMesh.Show();
            interior.Hide();
        }
    }

    // ---- boarding ---------------------------------------------------------------------------------

    void Board(SceneObject walker)
    {
        Count++;
        Destroy(walker);
        if (Count < lvlCount[LevelIndex]) return;
        int k = LevelIndex;
        waitnigPassenger.Hide();
        uiBtn.Show();
        pickcam.Hide();
        Body.kinematic = false;
        doorclose.Show();
        door.Hide();
        ShowRoute(k, true);
        ArrowPick[k].Hide();
        ArrowDrop[k].Show();
        OnBoardingComplete();
        Car.enabled = true;
        Moving = false;
        Count = 0;
    }

    /// <summary>The level's route object: shown when boarding ends, hidden at the drop-off (modes with a route).</summary>
    protected virtual void ShowRoute(int level, bool shown) { }
    /// <summary>A mode's own step once the drop-off guide is shown, before the bus drives on.</summary>
    protected virtual void OnBoardingComplete() { }

    // ---- drop-off ---------------------------------------------------------------------------------

    void DropOff(SceneObject zone)
    {
        int k = LevelIndex;
        SwitchCarOff();
        (zone.transform.parent?.parent ?? throw new InvalidOperationException($"drop-off zone {zone.name} has no grandparent to hide"))
            .sceneObject.Hide();
        pickcam.Show();
        Body.kinematic = true;
        doorclose.Hide();
        door.Show();
        ShowRoute(k, false);
        ShowDropCharacters(k, true);
        Wallet.Add(DropOffReward);
        StartSequence(CompleteCall());
    }

    /// <summary>Shows or hides the first <c>lvlCount</c> drop-off characters of the level.</summary>
    protected void ShowDropCharacters(int level, bool shown)
    {
        int n = lvlCount[level];
        var chars = DropChar[level].LevelCharacters;
        for (int i = 1; i <= n; i++) chars[i - 1].active = shown;
    }

    /// <summary>
    /// The fixed level bonus. Without a registered coin pickup the bonus is left out and the level
    /// still completes, rather than leaving the player on the victory panel with nothing recorded.
    /// </summary>
    protected static void PayLevelBonus()
    {
        if (CheckpointsNew.instance is { } pickup) pickup.coins();
        else Log.Error("no coin pickup has registered in this run: the level bonus is not paid");
    }

    /// <summary>Puts the drop-off characters back. Without a drop position reset the sequence ends here and the door stays open.</summary>
    protected static void ResetDropPositions() =>
        (dropCharPos.Instance ?? throw new InvalidOperationException("no drop position reset in this scene")).SetPosition();

    /// <summary>The last steps of every mode's end of a level, once the coin panel is up: the stop's camera off, the drop-off characters gone and back in place, the door shut.</summary>
    protected void TidyUpAfterLevel()
    {
        pickcam.Hide();
        ShowDropCharacters(LevelIndex, false);
        ResetDropPositions();
        doorclose.Show();
        door.Hide();
    }

    // ---- timed sequences ------------------------------------------------------------------------

    /// <summary>How the notice and the parked bus wait: game time here; a mode may wait real time instead.</summary>
    protected virtual object NoticeWait() => Wait.Seconds(NoticeSeconds);
    protected virtual object ParkSettleWait() => Wait.Seconds(ParkSettleSeconds);
    /// <summary>A mode's own step just before the notice goes.</summary>
    protected virtual void BeforeNoticeHidden() { }

    protected virtual IEnumerator Nextcall()
    {
        yield return NoticeWait();
        BeforeNoticeHidden();
        notice.Hide();
    }

    protected virtual IEnumerator Next1call()
    {
        uiBtn.Hide();
        yield return ParkSettleWait();
        SwitchCarOff();
        doorcam.Show();
    }

    protected virtual IEnumerator pickcamcall()
    {
        yield return Wait.RealSeconds(DoorOpenSeconds);
        doorcam.Hide();
        pickcam.Show();
        waitnigPassenger.Show();
        Log.Info("aaa");
        Moving = true;
    }

    protected abstract IEnumerator CompleteCall();
}

/// <summary>The day modes (city and highway): a route object per level, the map and the level's music.</summary>
public abstract class RoutePassengerService : PassengerService
{
    /// <summary>The level's route object; shown when boarding ends, hidden at the drop-off.</summary>
    public SceneObject[] MapRoad = [];
    public SceneObject Map = null!;
    public AudioSource musicplayOld = null!;

    public const float VictoryDelay = 2.5f, AdvertDelay = 2f, CoinPanelDelay = 2f;

    protected override void ShowRoute(int level, bool shown) => MapRoad[level].active = shown;

    protected override IEnumerator CompleteCall()
    {
        ui.Hide();
        yield return Wait.Seconds(VictoryDelay);

        var ads = AdService.Instance;
        ads.HideTopBanner();
        victoryPanel.Show();
        ads.ShowBottomLeftBanner();
        Map.Hide();
        Controller.playeronSound();
        musicplayOld.enabled = false;
        PayLevelBonus();
        yield return Wait.Seconds(AdvertDelay);

        ads.ShowInterstitial();
        yield return Wait.Seconds(CoinPanelDelay);

        victoryPanel.Hide();
        coinpan.Show();
        Controller.LevelComplete();
        TidyUpAfterLevel();
    }
}
