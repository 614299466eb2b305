using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The train's body: as it runs its route (an animation of the track rig, its parent) it meets the
/// route zones, and each one lowers the barriers of the crossing ahead, raises those it has passed and
/// switches the crossings' signals. At the end of the route the train halts, every barrier goes to
/// rest, and after 5 s of real time the run begins again.
/// </summary>
public class TrainsController : Behaviour
{
    public const string Down = "TrainDown", Up = "TrainUp";
    public const string Zone1 = "TrainStop1", Zone2 = "TrainStop2", Zone3 = "TrainStop3", Zone4 = "TrainStop4", Zone5 = "TrainStop5", EndZone = "TrainStop";
    /// <summary>Real seconds the train stands at the end of its route.</summary>
    public const float RestartSeconds = 5f;

    /// <summary>The eight crossing barriers: 0 and 1 at crossing 1, 2 and 3 at crossing 2, and so on.</summary>
    public SceneObject[] Prop = [];
    public AudioSource horn = null!;

    /// <summary>The barriers' animators, taken when the scene starts.</summary>
    public Animator Propanim0 { get; private set; } = null!;
    public Animator Propanim1 { get; private set; } = null!;
    public Animator Propanim2 { get; private set; } = null!;
    public Animator Propanim3 { get; private set; } = null!;
    public Animator Propanim4 { get; private set; } = null!;
    public Animator Propanim5 { get; private set; } = null!;
    public Animator Propanim6 { get; private set; } = null!;
    public Animator Propanim7 { get; private set; } = null!;
    /// <summary>Route zones 1 to 4 as the train met them; their children are the crossings' signals.</summary>
    public SceneObject Sound1 { get; private set; } = null!;
    public SceneObject Sound2 { get; private set; } = null!;
    public SceneObject Sound3 { get; private set; } = null!;
    public SceneObject Sound4 { get; private set; } = null!;

    Animator TrackRig => transform.parent?.sceneObject.Get<Animator>() ?? throw new InvalidOperationException("the train has no track rig animator");

    public override void OnStarted()
    {
        Propanim0 = AnimatorOf(0); Propanim1 = AnimatorOf(1); Propanim2 = AnimatorOf(2); Propanim3 = AnimatorOf(3);
        Propanim4 = AnimatorOf(4); Propanim5 = AnimatorOf(5); Propanim6 = AnimatorOf(6); Propanim7 = AnimatorOf(7);
        TrackRig.enabled = true;
    }

    Animator AnimatorOf(int k) => Prop[k].Get<Animator>() ?? throw new InvalidOperationException($"barrier {k} has no animator");

    public override void OnZoneEntered(Collider other)
    {
        var zone = other.sceneObject;
        if (zone.HasTag(Zone1))
        {
            Sound1 = zone;
            Set(Propanim0, Propanim1, Down, true);
            Signals(zone, warning: true);
            horn.Play();
        }
        if (zone.HasTag(Zone2))
        {
            Sound2 = zone;
            Raise(Propanim0, Propanim1);
            Set(Propanim2, Propanim3, Down, true);
            Signals(Sound1, warning: false);
            Signals(zone, warning: true);
        }
        if (zone.HasTag(Zone3))
        {
            Sound3 = zone;
            Raise(Propanim2, Propanim3);
            Set(Propanim4, Propanim5, Down, true);
            Signals(Sound2, warning: false);
            Signals(zone, warning: true);
        }
        if (zone.HasTag(Zone4))
        {
            Sound4 = zone;
            Raise(Propanim4, Propanim5);
            Set(Propanim6, Propanim7, Down, true);
            Signals(Sound3, warning: false);
            Signals(zone, warning: true);
        }
        if (zone.HasTag(Zone5))
        {
            Raise(Propanim6, Propanim7);
            Signals(Sound4, warning: false);
        }
        if (zone.HasTag(EndZone))
        {
            StartSequence(nameof(Nextcall));
            TrackRig.enabled = false;
            foreach (var (a, b) in new[] { (Propanim0, Propanim1), (Propanim2, Propanim3), (Propanim4, Propanim5), (Propanim6, Propanim7) })
            {
                Set(a, b, Down, false);
                Set(a, b, Up, false);
            }
        }
    }

    /// <summary>The lower-numbered barrier of a pair first, then the other.</summary>
    static void Set(Animator a, Animator b, string parameter, bool value)
    {
        a.SetParameter(parameter, value);
        b.SetParameter(parameter, value);
    }

    static void Raise(Animator a, Animator b)
    {
        Set(a, b, Down, false);
        Set(a, b, Up, true);
    }

    /// <summary>A zone's first child is its crossing's warning signal, its second the clear signal.</summary>
    static void Signals(SceneObject zone, bool warning)
    {
        zone.transform.GetChild(0).sceneObject.active = warning;
        zone.transform.GetChild(1).sceneObject.active = !warning;
    }

    public IEnumerator Nextcall()
    {
        yield return Wait.RealSeconds(RestartSeconds);
        TrackRig.enabled = true;
    }
}
