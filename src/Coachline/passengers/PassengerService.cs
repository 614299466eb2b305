using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The job of a level on the player's bus, as all three modes run it: the two stop zones, the door,
/// boarding, the drop-off and the collision notices. A mode's class names its own class-level flags,
/// its level index and its level controller through the abstract members.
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

    // The mode's class-level state.
    protected abstract bool Stay1 { get; set; }
    protected abstract bool Stay2 { get; set; }
    protected abstract bool Moving { get; set; }
    protected abstract void RegisterInstance();
    /// <summary>The mode's current level index.</summary>
    protected abstract int LevelIndex { get; }
    /// <summary>The mode's live level controller.</summary>
    protected abstract LevelController Controller { get; }

    public override void Awake() { }
    public override void Start() { }
    public override void Update() { }
    public override void OnTriggerEnter(Collider other) { }
    public override void OnTriggerExit(Collider other) { }
    public override void OnCollisionEnter(Collision collision) { }

    public virtual void doorOpen() { }
    public void noteOff() { }

    protected virtual IEnumerator Nextcall() { yield break; }
    protected virtual IEnumerator Next1call() { yield break; }
    protected virtual IEnumerator pickcamcall() { yield break; }
    protected abstract IEnumerator CompleteCall();
}

/// <summary>The day modes (city and highway): a route object per level, the map and the level's music.</summary>
public abstract class RoutePassengerService : PassengerService
{
    /// <summary>The level's route object; shown when boarding ends, hidden at the drop-off.</summary>
    public GameObject[] MapRoad = [];
    public GameObject Map = null!;
    public AudioSource musicplayOld = null!;

    protected override IEnumerator CompleteCall() { yield break; }
}
