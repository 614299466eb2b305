/*
 * Tests how one scene takes over from another, through direct loads, background loads that are
 * held back, builds that fail, and requests by index or name. Most tests register small scenes as
 * builder callbacks on the host's build list, load one, then step frames by hand. Recorder
 * components write their lifecycle calls to a shared journal, which shows what an object received
 * and in what order. Scene.Load just places a request, so the tests take a further step before
 * they look at the new scene.
 */
using System.Collections;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

public sealed class SceneLoadTests
{
    readonly TestHost _h = new();
    readonly Journal _j = new();

    /// <summary>Keeps a sequence and a delayed call going, and loads a scene when told.</summary>
    public sealed class Busy : Behaviour
    {
        /// <summary>
        /// Static, so the counts outlive both the scene and the test that raised them; a test that
        /// relies on their values has to zero them first.
        /// </summary>
        public static int ticks, rings;
        public string? loadNext;
        public bool lateAfterLoadRequest;
        bool _requested;
        public override void OnStarted()
        {
            StartSequence(Tick());
            // Due a full second after the start, so the call is still pending when a test replaces
            // the scene after a few frames.
            CallLater("Ring", 1f);
        }
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        public void Ring() => rings++;
        public override void OnFrame()
        {
            if (loadNext == null) return;
            Scene.Load(loadNext);
            // Cleared so that a later frame does not place the same request again.
            loadNext = null;
            _requested = true;
        }
        /// <summary>
        /// Can become true only if OnAfterFrame still runs on the old scene after OnFrame has asked
        /// for the load.
        /// </summary>
        public override void OnAfterFrame() { if (_requested) lateAfterLoadRequest = true; }
    }

    /// <summary>
    /// Registers the builders without running them, so it must come before the load of "a". That
    /// scene has a live parent, a child hidden while building, and the Busy object that asks for
    /// "b".
    /// </summary>
    void TwoScenes()
    {
        _h.Session.BuildList.AddExtra("a", _ =>
        {
            var root = new SceneObject("Old") { tag = "p1" };
            root.Add<Recorder>().journal = _j;
            var child = new SceneObject("OldChild", root);
            child.Add<Recorder>().journal = _j;
            child.Hide(); // never live: it gets no OnDestroyed
            new SceneObject("Loader").Add<Busy>();
        });
        _h.Session.BuildList.AddExtra("b", _ => new SceneObject("New").Add<Recorder>().journal = _j);
    }

    [Fact]
    public void ALoadReplacesTheSceneAtTheEndOfTheFrame()
    {
        Busy.ticks = Busy.rings = 0;
        TwoScenes();
        _h.Load("a");
        // Both references are taken before the switch, because a lookup by name no longer finds
        // these objects afterwards.
        var old = _h.Find("Old");
        var loader = _h.Get<Busy>("Loader");
        _h.Frames(3);
        loader.loadNext = "b";
        // This single step holds the request, made in OnFrame, and the switch at the end of the
        // same frame.
        _h.Step();

        Assert.True(loader.lateAfterLoadRequest); // the requesting frame ran to its end on the old scene
        Assert.Equal("b", _h.Scene.name);
        // Distinct folds the calls repeated over several frames into one each and keeps the order
        // in which they first came.
        Assert.Equal(["OnCreated", "OnEnabled", "OnStarted", "OnFrame", "OnAfterFrame", "OnDisabled", "OnDestroyed"], _j.OfUnfixed("Old").Distinct());
        Assert.Empty(_j.Of("OldChild"));
        // The new object is created and enabled by the switch, but OnStarted and OnFrame have to
        // wait for the next frame.
        Assert.Equal(["OnCreated", "OnEnabled"], _j.Of("New"));
        Assert.True(old.IsDestroyed);
        Assert.Null(_h.TryFind("Old"));
        Assert.Null(SceneObject.FindByTag("p1"));

        // Nothing of the old scene runs on.
        int ticks = Busy.ticks;
        // Two seconds is longer than Ring's delay of one, so a delayed call that had survived the
        // load would show in rings.
        _h.Seconds(2);
        Assert.Equal(ticks, Busy.ticks);
        Assert.Equal(0, Busy.rings);
        Assert.Equal(1, _j.Count("Old:OnDestroyed"));
    }

    [Fact]
    public void StaticsSurviveALoadAndResetAllRestoresAppStart()
    {
        TwoScenes();
        _h.Load("a");
        // The three values differ from those at app start (0, false and true), so both surviving
        // the load and being reset can be seen.
        Gameplay.LevelNumber = 7;
        Gameplay.Storecheck = true;
        AudioSystem.carsound = false;
        _h.Get<Busy>("Loader").loadNext = "b";
        _h.Step();
        Assert.Equal("b", _h.Scene.name);
        Assert.Equal(7, Gameplay.LevelNumber);
        Assert.True(Gameplay.Storecheck);
        Assert.False(AudioSystem.carsound);

        SharedState.ResetAll();
        Assert.Equal(0, Gameplay.LevelNumber);
        Assert.False(Gameplay.Storecheck);
        Assert.True(AudioSystem.carsound);

        // Every field the reset knows is back at its type's zero, except the car sound.
        foreach (var f in SharedState.Fields)
        {
            var v = f.GetValue(null);
            if (f.DeclaringType == typeof(AudioSystem) && f.Name == nameof(AudioSystem.carsound)) continue;
            // A null passes at once; a value type is compared with a fresh instance, so an int
            // must equal 0 and a bool false.
            Assert.True(v == null || v.Equals(Activator.CreateInstance(f.FieldType)), $"{f.DeclaringType!.Name}.{f.Name} = {v}");
        }
    }

    [Fact]
    public void ABackgroundLoadBuildsButWaitsForActivation()
    {
        int builds = 0;
        _h.Session.BuildList.AddExtra("a", _ => new SceneObject("Old").Add<Recorder>().journal = _j);
        _h.Session.BuildList.AddExtra("b", _ => { builds++; new SceneObject("New").Add<Recorder>().journal = _j; });
        _h.Load("a");

        var op = Scene.LoadInBackground("b");
        // Set before any frame runs; left alone, the load could activate as soon as the scene was
        // built.
        op.activateWhenReady = false;
        _h.Frames(30);
        Assert.Equal(1, builds);
        // Progress stands at 0.9 while the built scene is held, and reaches 1 when it is
        // activated.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("a", _h.Scene.name);
        Assert.Empty(_j.Of("New")); // built, not live
        Assert.DoesNotContain("Old:OnDestroyed", _j.Lines);

        op.activateWhenReady = true;
        _h.Step();
        Assert.Equal("b", _h.Scene.name);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, builds);
        Assert.Contains("Old:OnDestroyed", _j.Lines);
        Assert.Equal(["OnCreated", "OnEnabled"], _j.Of("New"));
        _h.Step();
        Assert.Contains("New:OnFrame", _j.Lines);
    }

    [Fact]
    public void ADirectLoadOfASceneHeldInTheBackgroundTakesThatBuild()
    {
        int builds = 0;
        _h.Session.BuildList.AddExtra("a", _ => new SceneObject("Old").Add<Recorder>().journal = _j);
        _h.Session.BuildList.AddExtra("b", _ => { builds++; new SceneObject("New").Add<Recorder>().journal = _j; });
        _h.Load("a");
        var op = Scene.LoadInBackground("b");
        op.activateWhenReady = false;
        _h.Frames(3);
        // Takes over the held build although activateWhenReady is still false: the builder count
        // stays at 1, and the operation ends as done, not cancelled.
        Scene.Load("b");
        _h.Step();
        Assert.Equal("b", _h.Scene.name);
        Assert.Equal(1, builds);
        Assert.True(op.isDone);
        Assert.False(op.cancelled);
        Assert.Equal(["OnCreated", "OnEnabled"], _j.Of("New"));
    }

    [Fact]
    public void ALoadOfAnotherSceneDropsTheHeldOneWithoutBuildingWhatWasNotBuiltYet()
    {
        int builds = 0;
        _h.Session.BuildList.AddExtra("a", _ => new SceneObject("Old"));
        _h.Session.BuildList.AddExtra("b", _ => builds++);
        _h.Session.BuildList.AddExtra("c", _ => new SceneObject("C"));
        _h.Load("a");
        var op = Scene.LoadInBackground("b");
        op.activateWhenReady = false;
        // No frame passes between the two requests, so "b" has not been built when "c" displaces
        // it.
        Scene.Load("c");
        _h.Step();
        Assert.Equal("c", _h.Scene.name);
        Assert.Equal(0, builds);
        Assert.True(op.cancelled);
        _h.Frames(3);
        Assert.Equal("c", _h.Scene.name);
        Assert.Empty(_h.Runtime.Scenes.Waiting);
    }

    [Fact]
    public void ABackgroundBuildThatFailsIsLoggedOnceAndTheSceneGoesOn()
    {
        int tries = 0;
        _h.Session.BuildList.AddExtra("a", _ => new SceneObject("Old").Add<Recorder>().journal = _j);
        // Counts before it throws, so failed attempts are included; five frames would give a retry
        // time to show.
        _h.Session.BuildList.AddExtra("broken", _ => { tries++; throw new InvalidOperationException("no ground"); });
        _h.Load("a");
        var op = Scene.LoadInBackground("broken");
        _h.Frames(5);
        Assert.Equal(1, tries);
        Assert.True(op.cancelled);
        Assert.Equal("a", _h.Scene.name);
        Assert.Contains(_h.Log.Errors, e => e.Text.Contains("no ground"));
        Assert.Contains("Old:OnFrame", _j.Lines);
    }

    [Fact]
    public void ScenesLoadByBuildIndexAndByName()
    {
        _h.Load(2);
        Assert.Equal("MainMenu", _h.Scene.name);
        Assert.Equal(2, _h.Scene.buildIndex);
        Scene.Load("mainloading");
        _h.Step();
        Assert.Equal(1, _h.Scene.buildIndex);
        // Both bad requests throw from the call itself, with no frame stepped.
        Assert.Throws<ArgumentOutOfRangeException>(() => Scene.Load(6));
        Assert.Throws<ArgumentException>(() => Scene.Load("nowhere"));
    }
}
