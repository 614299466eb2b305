using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// What the three level controllers (city, highway, night) have in common: the scene-set fields of a
/// driving scene, the level list, loading a level, the display update and the engine-sound switches.
/// Each mode names its own class-level values (instance, level index, engine-sound flag) through the
/// abstract members, so the shared steps never touch another mode's state.
/// </summary>
public abstract class LevelController : MonoBehaviour
{
    /// <summary>One content group per level index; only the playing level's group is active.</summary>
    public GameObject[] Level = [];
    /// <summary>Loading panel shown while free driving is prepared.</summary>
    public GameObject LoadingPanel = null!;
    /// <summary>Black cover removed 2.3 s after a level or free driving has loaded.</summary>
    public GameObject Blackpanel = null!;
    /// <summary>Loading panel shown while a level is prepared.</summary>
    public GameObject LoadingPanellevel = null!;
    /// <summary>The job panel: the level list with the select and free-drive buttons.</summary>
    public GameObject JobPanel = null!;
    public GameObject PausePanel = null!;
    /// <summary>The vehicle controller's on-screen driving controls.</summary>
    public GameObject KovCanvas = null!;
    /// <summary>Horn buttons of the steering-wheel layout and of the button layout.</summary>
    public GameObject Steeringhorn = null!, Buttonhorn = null!;
    /// <summary>The in-level interface root.</summary>
    public GameObject ui = null!;
    /// <summary>The door sound's object; activated by the door button.</summary>
    public GameObject sounddoor = null!;
    /// <summary>Coin wallet and frame-rate displays.</summary>
    public Text Coins = null!, fps = null!;
    /// <summary>The vehicle controller's camera object.</summary>
    public GameObject KovCam = null!;
    /// <summary>The five buses, entry b − 1 for bus number b.</summary>
    public GameObject[] Bus = [];
    /// <summary>One start point per level index.</summary>
    public GameObject[] position = [];
    /// <summary>Highlight of each level index in the job panel.</summary>
    public GameObject[] Glow = [];
    /// <summary>Tick mark of each level index in the job panel.</summary>
    public GameObject[] Tick = [];
    /// <summary>The note asking the player to turn the engine on.</summary>
    public GameObject turnOnEngine = null!;
    /// <summary>The button shown during free driving.</summary>
    public GameObject JobButton = null!;
    /// <summary>Starts the selected level; interactable only while a level is selected.</summary>
    public Button Selectbtn = null!;
    /// <summary>The scene camera whose far clip distance is cut at start.</summary>
    public Camera mycamera = null!;
    // Music player.
    public GameObject musicpanel = null!, musicstopbtn = null!, musicplaybtn = null!;
    public int musicL;
    public AudioClip[] audios = [];
    public AudioSource musicplay = null!;

    /// <summary>The mode's chosen level index (a class-level value of the mode's controller).</summary>
    protected abstract int LevelIndex { get; set; }
    /// <summary>Number of levels of the mode.</summary>
    protected abstract int LevelCount { get; }
    /// <summary>Build index of this scene, reloaded by <see cref="JOBS"/>.</summary>
    protected abstract int JobsBuildIndex { get; }
    /// <summary>Sets the mode's own engine-sound flag.</summary>
    protected abstract void SetEngineSoundOn();
    /// <summary>Registers this controller as the mode's live instance.</summary>
    protected abstract void RegisterInstance();
    /// <summary>Opens the door through the mode's passenger service.</summary>
    protected abstract void OpenPassengerDoor();
    /// <summary>The map step of the loading sequences; modes without a map do nothing.</summary>
    protected virtual void HideMap() { }

    public override void Awake() { }
    public override void Update() { }

    public virtual void SelectLevel(int i) { }
    public virtual void Select() { }
    public virtual void SelectJob() { }
    public virtual void FreeDrive() { }
    public void JOBS() { }
    public void StartCanvasCall() { }
    public abstract void LevelComplete();
    public void BusdoorOpen() { }
    public void playerSound() { }
    public void playeronSound() { }
    public virtual void camfrmap() { }

    protected virtual IEnumerator Levels() { yield break; }
    protected virtual IEnumerator load_Loading() { yield break; }
    protected virtual IEnumerator load_Loading1() { yield break; }
}
