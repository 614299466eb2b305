/*
 * Pins down the order in which behaviours receive their callbacks when they are created, hidden,
 * shown, disabled and destroyed. Recorder writes each callback into a shared Journal under its
 * object's name, and the tests compare that record with the exact expected list. Whether a scene
 * is loaded through the session or through the host matters: the session only wakes the objects,
 * while the host also plays a first frame. A recorder needs its journal before it wakes, since
 * every callback writes to it.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

/// <summary>What the recording behaviours saw, as "object:Callback" lines.</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    /// <summary>
    /// The colon is part of the prefix, so asking for "A" doesn't also return an object whose name
    /// merely begins with A. The query is lazy: it reads Lines when it is enumerated, not when Of
    /// is called.
    /// </summary>
    public IEnumerable<string> Of(string obj) => Lines.Where(l => l.StartsWith(obj + ":", StringComparison.Ordinal)).Select(l => l[(obj.Length + 1)..]);
    /// <summary>The same without the fixed steps, for tests where frames don't line up with them.</summary>
    public IEnumerable<string> OfUnfixed(string obj) => Of(obj).Where(c => c != "OnFixedStep");
    public int Count(string line) => Lines.Count(l => l == line);
    public void Clear() => Lines.Clear();
}

/// <summary>Writes every lifecycle callback it receives into a journal.</summary>
public class Recorder : Behaviour
{
    public Journal journal = null!;
    void Note(string what) => journal.Add(sceneObject.name + ":" + what);
    public override void OnCreated() => Note("OnCreated");
    public override void OnEnabled() => Note("OnEnabled");
    public override void OnStarted() => Note("OnStarted");
    public override void OnFixedStep() => Note("OnFixedStep");
    public override void OnFrame() => Note("OnFrame");
    public override void OnAfterFrame() => Note("OnAfterFrame");
    public override void OnDisabled() => Note("OnDisabled");
    public override void OnDestroyed() => Note("OnDestroyed");
}

public sealed class LifecycleTests
{
    readonly TestHost _h = new();
    readonly Journal _j = new();

    /// <summary>
    /// The journal is set only after Add, so this relies on the object not waking in between. That
    /// holds inside a scene builder, or on an object that is hidden first.
    /// </summary>
    Recorder Rec(SceneObject go) { var r = go.Add<Recorder>(); r.journal = _j; return r; }

    [Fact]
    public void CallbacksComeInTheirOrderAndStartPrecedesTheFirstFixedStep()
    {
        _h.Session.BuildList.AddExtra("t", _ => Rec(new SceneObject("A")));
        // Loading through the session plays no frame, so the journal can be read between waking
        // and starting.
        _h.Session.Load("t");
        Assert.Equal(["OnCreated", "OnEnabled"], _j.Of("A"));

        _h.Step(Clock.FixedStep); // a frame long enough for one physics step
        _h.Step(Clock.FixedStep);
        Assert.Equal(["OnCreated", "OnEnabled", "OnStarted", "OnFixedStep", "OnFrame", "OnAfterFrame", "OnFixedStep", "OnFrame", "OnAfterFrame"], _j.Of("A"));

        _j.Clear();
        var a = _h.Find("A");
        // Hiding gives one OnDisabled, the three hidden frames give nothing, and showing gives
        // OnEnabled without a second OnCreated or OnStarted.
        a.Hide();
        _h.Frames(3);
        a.Show();
        _h.Step(1 / 100.0);
        Assert.Equal(["OnDisabled", "OnEnabled", "OnFrame", "OnAfterFrame"], _j.OfUnfixed("A"));

        _j.Clear();
        SceneObject.Destroy(a);
        Assert.Empty(_j.Lines); // not at once: at the end of the frame
        _h.Step(1 / 100.0);
        // The object still gets the whole frame in which it was marked, and is disabled before it
        // is destroyed.
        Assert.Equal(["OnFrame", "OnAfterFrame", "OnDisabled", "OnDestroyed"], _j.OfUnfixed("A"));
        Assert.True(a.IsDestroyed);
        Assert.Null(_h.TryFind("A"));
    }

    [Fact]
    public void ABehaviourAddedDuringPlayStartsBeforeItsFirstFixedStep()
    {
        _h.Session.BuildList.AddExtra("t", _ => new SceneObject("Spawner").Add<SpawnsInUpdate>().journal = _j);
        _h.Load("t");
        // The object was spawned in OnFrame of the frame that Load plays. It woke at once but got
        // neither OnStarted nor any frame callback in that frame.
        Assert.Equal(["OnCreated", "OnEnabled"], _j.Of("Spawned"));
        _h.Step(Clock.FixedStep);
        Assert.Equal(["OnCreated", "OnEnabled", "OnStarted", "OnFixedStep", "OnFrame", "OnAfterFrame"], _j.Of("Spawned"));
    }

    sealed class SpawnsInUpdate : Behaviour
    {
        public Journal journal = null!;
        bool _done;
        public override void OnFrame()
        {
            if (_done) return;
            // Spawning happens in the first frame only; without the flag each frame would add
            // another object of the same name.
            _done = true;
            var go = new SceneObject("Spawned");
            go.Hide(); // so that the journal is set before it wakes
            go.Add<Recorder>().journal = journal;
            go.Show();
        }
    }

    [Fact]
    public void InactiveObjectsAndDisabledBehavioursReceiveNothingUntilSwitchedOn()
    {
        Recorder disabled = null!;
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var parent = new SceneObject("Parent");
            Rec(parent);
            Rec(new SceneObject("Child", parent) { tag = "p2" });
            // Hidden while the scene is still being built, so neither the parent nor its child has
            // woken by the time frames are played.
            parent.Hide();
            var host = new SceneObject("Host");
            disabled = Rec(host);
            disabled.enabled = false;
        });
        _h.Load("t");
        _h.Frames(10, Clock.FixedStep);

        Assert.Empty(_j.Of("Parent"));
        Assert.Empty(_j.Of("Child"));
        // The child was never hidden itself; it counts as not shown because its parent is hidden.
        Assert.False(_h.Find("Parent/Child").IsShown);
        // A disabled behaviour on an active object is woken, and nothing more.
        Assert.Equal(["OnCreated"], _j.OfUnfixed("Host"));
        // The tag search passes over objects that aren't shown; the same search finds the child
        // once its parent is visible.
        Assert.Null(SceneObject.FindByTag("p2"));

        _h.Find("Parent").Show();
        disabled.enabled = true;
        _h.Step(1 / 100.0);
        Assert.Equal(["OnCreated", "OnEnabled", "OnStarted", "OnFrame", "OnAfterFrame"], _j.OfUnfixed("Parent"));
        Assert.Equal(["OnCreated", "OnEnabled", "OnStarted", "OnFrame", "OnAfterFrame"], _j.OfUnfixed("Child"));
        Assert.Equal(["OnCreated", "OnEnabled", "OnStarted", "OnFrame", "OnAfterFrame"], _j.OfUnfixed("Host"));
        Assert.Equal("Child", SceneObject.FindByTag("p2")?.name);
    }

    [Fact]
    public void ABehaviourCreatedInactiveIsWokenAndStartedWhenFirstActivated()
    {
        _h.Session.BuildList.AddExtra("t", _ => new SceneObject("Camera"));
        _h.Load("t");
        var go = new SceneObject("Late");
        // The scene is already running here, so the object must be hidden before the recorder is
        // added, or it would wake without a journal.
        go.Hide();
        Rec(go);
        _h.Frames(5);
        Assert.Empty(_j.Lines);

        go.Show();
        // Show wakes the behaviour straight away, before any frame; OnStarted waits for the next
        // step.
        Assert.Equal(["OnCreated", "OnEnabled"], _j.OfUnfixed("Late"));
        _h.Step(1 / 100.0);
        go.Hide();
        go.Show();
        _h.Step(1 / 100.0);
        // Woken and started once only.
        Assert.Equal(["OnCreated", "OnEnabled", "OnStarted", "OnFrame", "OnAfterFrame", "OnDisabled", "OnEnabled", "OnFrame", "OnAfterFrame"], _j.OfUnfixed("Late"));
    }

    [Fact]
    public void ABehaviourDisabledBeforeItsFirstFrameStartsWhenEnabledLater()
    {
        _h.Session.BuildList.AddExtra("t", _ => Rec(new SceneObject("A")));
        _h.Session.Load("t");
        var r = _h.Find("A").Get<Recorder>()!;
        // The behaviour was enabled on load but is switched off before any frame has run, so its
        // OnStarted is still owed and comes in the first frame after it is enabled again.
        r.enabled = false;
        _h.Frames(3);
        Assert.Equal(["OnCreated", "OnEnabled", "OnDisabled"], _j.Of("A"));
        r.enabled = true;
        _h.Step(1 / 100.0);
        Assert.Equal(["OnCreated", "OnEnabled", "OnDisabled", "OnEnabled", "OnStarted", "OnFrame", "OnAfterFrame"], _j.OfUnfixed("A"));
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrame()
    {
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var victim = new SceneObject("Victim") { tag = "p1" };
            Rec(victim);
            Rec(new SceneObject("Wheel", victim));
            new SceneObject("Killer").Add<DestroysInUpdate>().victim = victim;
        });
        _h.Load("t");
        var victim = _h.Find("Victim");
        var killer = _h.Find("Killer").Get<DestroysInUpdate>()!;
        _j.Clear();
        // Armed only now, because Load has already played a frame; the destruction then falls in
        // the one step whose callbacks the cleared journal records.
        killer.armed = true;
        _h.Step();

        // Within the frame of the call the object was still whole.
        Assert.True(killer.stillThere);
        Assert.Contains("Victim:OnAfterFrame", _j.Lines);
        // Destroy was called twice, yet the callback comes once, and the child object goes with
        // its parent.
        Assert.Equal(1, _j.Count("Victim:OnDestroyed"));
        Assert.Equal(1, _j.Count("Wheel:OnDestroyed"));
        Assert.True(victim.IsDestroyed);
        Assert.Null(_h.TryFind("Victim/Wheel"));
        Assert.Null(SceneObject.FindByTag("p1"));

        _j.Clear();
        _h.Frames(3);
        // Nothing reaches a destroyed object or its child in later frames.
        Assert.Empty(_j.Lines);
    }

    sealed class DestroysInUpdate : Behaviour
    {
        public SceneObject victim = null!;
        public bool armed, stillThere;
        public override void OnFrame()
        {
            if (!armed) return;
            // Disarmed before acting, so later frames don't call Destroy on the same object again.
            armed = false;
            Destroy(victim);
            Destroy(victim); // twice is once
            // Taken in the same callback as the Destroy calls: the object isn't marked destroyed,
            // keeps its components and can still be found by tag. The test reads the result after
            // the frame.
            stillThere = !victim.IsDestroyed && victim.Get<Recorder>() != null && SceneObject.FindByTag("p1") == victim;
        }
    }
}
