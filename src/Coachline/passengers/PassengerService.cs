using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The job of a level on the player's bus, as all three modes run it: the two stop zones, the door,
/// boarding, the drop-off and the collision notices. A mode's class names its own class-level flags,
/// its level index and its level controller through the abstract members, and changes single steps
/// through the virtual ones.
/// </summary>
public abstract class PassengerService : MonoBehaviour
{
    /// <summary>The drop-off characters of one level.</summary>
    public class CharSettingother
    {
        public GameObject[] LevelCharacters = [];
    }

    // Per-level tables, indexed by the mode's level index.
    /// <summary>Passengers to pick up; also the number of drop-off characters shown.</summary>
    public int[] lvlCount = [];
    public GameObject[] Park = [];
    public GameObject[] ArrowPick = [];
    public GameObject[] ArrowDrop = [];
    public CharSettingother[] DropChar = [];

    public GameObject DoorOpenBtn = null!;
    /// <summary>The open door; carries an Animation enabled when the door opens.</summary>
    public GameObject door = null!;
    public GameObject doorclose = null!;
    /// <summary>Shown when the door button is pressed while the bus is not parked in both zones.</summary>
    public GameObject notice = null!;
    public GameObject doorcam = null!;
    public GameObject pickcam = null!;
    public GameObject waitnigPassenger = null!;
    /// <summary>The driving controls; hidden while the bus stands at the stop.</summary>
    public GameObject uiBtn = null!;
    /// <summary>The in-level interface; hidden when the end-of-level sequence starts.</summary>
    public GameObject ui = null!;
    public GameObject victoryPanel = null!;
    public GameObject coinpan = null!;
    /// <summary>The five collision notices.</summary>
    public GameObject[] note = [];
    public GameObject carBodyMesh = null!;
    public GameObject interior = null!;
    public VehicleCamera kovCam = null!;
    public carObj Car = null!;

    int Count;

    public const string StopZone1 = "p1", StopZone2 = "p2", PassengerTag = "Char", DropOffTag = "complete";
    public const int DropOffReward = 20000;
    public const float ParkSettleSeconds = 0.7f, DoorOpenSeconds = 2.5f, NoticeSeconds = 2.5f, NoteSeconds = 2.7f;
    /// <summary>Collisions draw from the first four notices; the fifth is only ever hidden.</summary>
    public const int NoteDraw = 4, NoteCount = 5;

    static readonly System.Random NoteDice = new();

    /// <summary>Passengers aboard in the current boarding.</summary>
    public int PassengersAboard => Count;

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
    protected Rigidbody Body => GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{name} has no rigidbody");

    public override void Awake() => RegisterInstance();

    public override void Start()
    {
        Time.timeScale = 1f;
        Stay1 = false;
        Stay2 = false;
        Moving = false;
    }

    public override void Update()
    {
        if (!(Stay1 && Stay2)) return;
        // Both halves of the stop: hold the bus. Repeats every frame until the door button clears the flags.
        Body.isKinematic = true;
        StartCoroutine(Next1call());
        Park[LevelIndex].SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var zone = other.gameObject;
        if (zone.CompareTag(StopZone1) || zone.CompareTag(StopZone2))
        {
            DoorOpenBtn.SetActive(true);
            if (zone.CompareTag(StopZone1)) Stay1 = true;
            else Stay2 = true;
        }
        if (zone.CompareTag(PassengerTag) && Moving) Board(zone);
        if (zone.CompareTag(DropOffTag)) DropOff(zone);
    }

    public override void OnTriggerExit(Collider other)
    {
        var zone = other.gameObject;
        if (zone.CompareTag(StopZone1)) Stay1 = false;
        if (zone.CompareTag(StopZone2)) Stay2 = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!(collision.gameObject.CompareTag("Untagged") || collision.gameObject.CompareTag("TrafficCar"))) return;
        Device.Vibrate();
        note[NoteDice.Next(0, NoteDraw)].SetActive(true);
        Invoke(nameof(noteOff), NoteSeconds);
    }

    public void noteOff()
    {
        for (int i = 0; i < NoteCount; i++) note[i].SetActive(false);
    }

    // ---- door -----------------------------------------------------------------------------------

    public virtual void doorOpen()
    {
        if (Stay1 && Stay2)
        {
            Stay1 = false;
            Stay2 = false;
            DoorOpenBtn.SetActive(false);
            door.SetActive(true);
            doorclose.SetActive(false);
            DoorAnimation().enabled = true;
            StartDoorSequence();
        }
        else
        {
            notice.SetActive(true);
            StartCoroutine(Nextcall());
        }
    }

    Behaviour DoorAnimation() =>
        (Behaviour?)door.GetComponent<Animation>() ?? door.GetComponent<Animator>()
        ?? throw new InvalidOperationException($"{door.name} has no animation");

    /// <summary>Starts the sequence that leads from the open door to boarding.</summary>
    protected virtual void StartDoorSequence() => StartCoroutine(pickcamcall());

    /// <summary>Shows the exterior body in the first-person view while the body/interior switcher is off.</summary>
    protected void SwitchCarOff()
    {
        Car.enabled = false;
        if (kovCam.cameraMode == VehicleCamera.FirstPerson)
        {
            carBodyMesh.SetActive(true);
            interior.SetActive(false);
        }
    }

    // ---- boarding ---------------------------------------------------------------------------------

    void Board(GameObject walker)
    {
        Count++;
        Destroy(walker);
        if (Count < lvlCount[LevelIndex]) return;
        int k = LevelIndex;
        waitnigPassenger.SetActive(false);
        uiBtn.SetActive(true);
        pickcam.SetActive(false);
        Body.isKinematic = false;
        doorclose.SetActive(true);
        door.SetActive(false);
        ShowRoute(k, true);
        ArrowPick[k].SetActive(false);
        ArrowDrop[k].SetActive(true);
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

    void DropOff(GameObject zone)
    {
        int k = LevelIndex;
        SwitchCarOff();
        (zone.transform.parent?.parent ?? throw new InvalidOperationException($"drop-off zone {zone.name} has no grandparent to hide"))
            .gameObject.SetActive(false);
        pickcam.SetActive(true);
        Body.isKinematic = true;
        doorclose.SetActive(false);
        door.SetActive(true);
        ShowRoute(k, false);
        ShowDropCharacters(k, true);
        PlayerPrefs.SetInt("coins", PlayerPrefs.GetInt("coins") + DropOffReward);
        StartCoroutine(CompleteCall());
    }

    /// <summary>Shows or hides the first <c>lvlCount</c> drop-off characters of the level.</summary>
    protected void ShowDropCharacters(int level, bool shown)
    {
        int n = lvlCount[level];
        var chars = DropChar[level].LevelCharacters;
        for (int i = 1; i <= n; i++) chars[i - 1].SetActive(shown);
    }

    /// <summary>
    /// The fixed level bonus. Without a registered coin pickup the bonus is left out and the level
    /// still completes, rather than leaving the player on the victory panel with nothing recorded.
    /// </summary>
    protected static void PayLevelBonus()
    {
        if (CheckpointsNew.instance is { } pickup) pickup.coins();
        else Debug.LogError("no coin pickup has registered in this run: the level bonus is not paid");
    }

    /// <summary>Puts the drop-off characters back. Without a drop position reset the sequence ends here and the door stays open.</summary>
    protected static void ResetDropPositions() =>
        (dropCharPos.Instance ?? throw new InvalidOperationException("no drop position reset in this scene")).SetPosition();

    // ---- timed sequences ------------------------------------------------------------------------

    /// <summary>How the notice and the parked bus wait: game time here; a mode may wait real time instead.</summary>
    protected virtual object NoticeWait() => new WaitForSeconds(NoticeSeconds);
    protected virtual object ParkSettleWait() => new WaitForSeconds(ParkSettleSeconds);
    /// <summary>A mode's own step just before the notice goes.</summary>
    protected virtual void BeforeNoticeHidden() { }

    protected virtual IEnumerator Nextcall()
    {
        yield return NoticeWait();
        BeforeNoticeHidden();
        notice.SetActive(false);
    }

    protected virtual IEnumerator Next1call()
    {
        uiBtn.SetActive(false);
        yield return ParkSettleWait();
        SwitchCarOff();
        doorcam.SetActive(true);
    }

    protected virtual IEnumerator pickcamcall()
    {
        yield return new WaitForSecondsRealtime(DoorOpenSeconds);
        doorcam.SetActive(false);
        pickcam.SetActive(true);
        waitnigPassenger.SetActive(true);
        Debug.Log("aaa");
        Moving = true;
    }

    protected abstract IEnumerator CompleteCall();
}

/// <summary>The day modes (city and highway): a route object per level, the map and the level's music.</summary>
public abstract class RoutePassengerService : PassengerService
{
    /// <summary>The level's route object; shown when boarding ends, hidden at the drop-off.</summary>
    public GameObject[] MapRoad = [];
    public GameObject Map = null!;
    public AudioSource musicplayOld = null!;

    public const float VictoryDelay = 2.5f, AdvertDelay = 2f, CoinPanelDelay = 2f;

    protected override void ShowRoute(int level, bool shown) => MapRoad[level].SetActive(shown);

    protected override IEnumerator CompleteCall()
    {
        ui.SetActive(false);
        yield return new WaitForSeconds(VictoryDelay);

        var ads = AdService.Instance;
        ads.HideTopBanner();
        victoryPanel.SetActive(true);
        ads.ShowBottomLeftBanner();
        Map.SetActive(false);
        Controller.playeronSound();
        musicplayOld.enabled = false;
        PayLevelBonus();
        yield return new WaitForSeconds(AdvertDelay);

        ads.ShowInterstitial();
        yield return new WaitForSeconds(CoinPanelDelay);

        victoryPanel.SetActive(false);
        coinpan.SetActive(true);
        Controller.LevelComplete();
        pickcam.SetActive(false);
        ShowDropCharacters(LevelIndex, false);
        ResetDropPositions();
        doorclose.SetActive(true);
        door.SetActive(false);
    }
}
