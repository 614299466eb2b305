using Coachline.Engine;
using Object = Coachline.Engine.Object;
using Xunit;

namespace Coachline.Tests.Engine;

/// <summary>What the recording behaviours saw, as "object:Callback" lines.</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    public IEnumerable<string> Of(string obj) => Lines.Where(l => l.StartsWith(obj + ":", StringComparison.Ordinal)).Select(l => l[(obj.Length + 1)..]);
    /// <summary>The same without the fixed steps, for tests where frames don't line up with them.</summary>
    public IEnumerable<string> OfUnfixed(string obj) => Of(obj).Where(c => c != "FixedUpdate");
    public int Count(string line) => Lines.Count(l => l == line);
    public void Clear() => Lines.Clear();
}

/// <summary>Writes every lifecycle callback it receives into a journal.</summary>
public class Recorder : MonoBehaviour
{
    public Journal journal = null!;
    void Note(string what) => journal.Add(gameObject.name + ":" + what);
    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}

public sealed class LifecycleTests
{
    readonly TestHost _h = new();
    readonly Journal _j = new();

    Recorder Rec(GameObject go) { var r = go.AddComponent<Recorder>(); r.journal = _j; return r; }

    [Fact]
    public void CallbacksComeInTheirOrderAndStartPrecedesTheFirstFixedStep()
    {
        _h.Session.BuildList.AddExtra("t", _ => Rec(new GameObject("A")));
        _h.Session.Load("t");
        Assert.Equal(["Awake", "OnEnable"], _j.Of("A"));

        _h.Step(Clock.FixedStep); // a frame long enough for one physics step
        _h.Step(Clock.FixedStep);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate"], _j.Of("A"));

        _j.Clear();
        var a = _h.Find("A");
        a.SetActive(false);
        _h.Frames(3);
        a.SetActive(true);
        _h.Step(1 / 100.0);
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate"], _j.OfUnfixed("A"));

        _j.Clear();
        Object.Destroy(a);
        Assert.Empty(_j.Lines); // not at once: at the end of the frame
        _h.Step(1 / 100.0);
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], _j.OfUnfixed("A"));
        Assert.True(a.IsDestroyed);
        Assert.Null(_h.TryFind("A"));
    }

    [Fact]
    public void ABehaviourAddedDuringPlayStartsBeforeItsFirstFixedStep()
    {
        _h.Session.BuildList.AddExtra("t", _ => new GameObject("Spawner").AddComponent<SpawnsInUpdate>().journal = _j);
        _h.Load("t");
        Assert.Equal(["Awake", "OnEnable"], _j.Of("Spawned"));
        _h.Step(Clock.FixedStep);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], _j.Of("Spawned"));
    }

    sealed class SpawnsInUpdate : MonoBehaviour
    {
        public Journal journal = null!;
        bool _done;
        public override void Update()
        {
            if (_done) return;
            _done = true;
            var go = new GameObject("Spawned");
            go.SetActive(false); // so that the journal is set before it wakes
            go.AddComponent<Recorder>().journal = journal;
            go.SetActive(true);
        }
    }

    [Fact]
    public void InactiveObjectsAndDisabledBehavioursReceiveNothingUntilSwitchedOn()
    {
        Recorder disabled = null!;
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var parent = new GameObject("Parent");
            Rec(parent);
            Rec(new GameObject("Child", parent) { tag = "p2" });
            parent.SetActive(false);
            var host = new GameObject("Host");
            disabled = Rec(host);
            disabled.enabled = false;
        });
        _h.Load("t");
        _h.Frames(10, Clock.FixedStep);

        Assert.Empty(_j.Of("Parent"));
        Assert.Empty(_j.Of("Child"));
        Assert.False(_h.Find("Parent/Child").activeInHierarchy);
        // A disabled behaviour on an active object is woken, and nothing more.
        Assert.Equal(["Awake"], _j.OfUnfixed("Host"));
        Assert.Null(GameObject.FindWithTag("p2"));

        _h.Find("Parent").SetActive(true);
        disabled.enabled = true;
        _h.Step(1 / 100.0);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], _j.OfUnfixed("Parent"));
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], _j.OfUnfixed("Child"));
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], _j.OfUnfixed("Host"));
        Assert.Equal("Child", GameObject.FindWithTag("p2")?.name);
    }

    [Fact]
    public void ABehaviourCreatedInactiveIsWokenAndStartedWhenFirstActivated()
    {
        _h.Session.BuildList.AddExtra("t", _ => new GameObject("Camera"));
        _h.Load("t");
        var go = new GameObject("Late");
        go.SetActive(false);
        Rec(go);
        _h.Frames(5);
        Assert.Empty(_j.Lines);

        go.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], _j.OfUnfixed("Late"));
        _h.Step(1 / 100.0);
        go.SetActive(false);
        go.SetActive(true);
        _h.Step(1 / 100.0);
        // Woken and started once only.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate"], _j.OfUnfixed("Late"));
    }

    [Fact]
    public void ABehaviourDisabledBeforeItsFirstFrameStartsWhenEnabledLater()
    {
        _h.Session.BuildList.AddExtra("t", _ => Rec(new GameObject("A")));
        _h.Session.Load("t");
        var r = _h.Find("A").GetComponent<Recorder>()!;
        r.enabled = false;
        _h.Frames(3);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], _j.Of("A"));
        r.enabled = true;
        _h.Step(1 / 100.0);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate"], _j.OfUnfixed("A"));
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrame()
    {
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var victim = new GameObject("Victim") { tag = "p1" };
            Rec(victim);
            Rec(new GameObject("Wheel", victim));
            new GameObject("Killer").AddComponent<DestroysInUpdate>().victim = victim;
        });
        _h.Load("t");
        var victim = _h.Find("Victim");
        var killer = _h.Find("Killer").GetComponent<DestroysInUpdate>()!;
        _j.Clear();
        killer.armed = true;
        _h.Step();

        // Within the frame of the call the object was still whole.
        Assert.True(killer.stillThere);
        Assert.Contains("Victim:LateUpdate", _j.Lines);
        Assert.Equal(1, _j.Count("Victim:OnDestroy"));
        Assert.Equal(1, _j.Count("Wheel:OnDestroy"));
        Assert.True(victim.IsDestroyed);
        Assert.Null(_h.TryFind("Victim/Wheel"));
        Assert.Null(GameObject.FindWithTag("p1"));

        _j.Clear();
        _h.Frames(3);
        Assert.Empty(_j.Lines);
    }

    sealed class DestroysInUpdate : MonoBehaviour
    {
        public GameObject victim = null!;
        public bool armed, stillThere;
        public override void Update()
        {
            if (!armed) return;
            armed = false;
            Destroy(victim);
            Destroy(victim); // twice is once
            stillThere = !victim.IsDestroyed && victim.GetComponent<Recorder>() != null && GameObject.FindWithTag("p1") == victim;
        }
    }
}
