/*
 * Tests sequences, which are iterators that a behaviour runs across frames, and delayed calls,
 * which are made by method name. Most tests load one Waiter under a parent object, start work on
 * it from outside, advance the host by frames or seconds, and compare its counters. Game-time
 * waits and delayed calls follow Clock.TimeScale, while real-time waits ignore it. Timed checks
 * look a little before and a little after the due moment, so they do not hang on the exact frame.
 */
using System.Collections;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

public sealed class SequenceTests
{
    readonly TestHost _h = new();

    /// <summary>A behaviour whose sequences and delayed calls the tests start from outside.</summary>
    public sealed class Waiter : Behaviour
    {
        public bool done;
        public int ticks, tocks, rings, nestedSteps;
        public readonly List<string> order = new();

        public IEnumerator WaitGame(float s) { yield return Wait.Seconds(s); done = true; }
        public IEnumerator WaitReal(float s) { yield return Wait.RealSeconds(s); done = true; }
        public IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        public IEnumerator Tock() { while (true) { tocks++; yield return null; } }
        public void Ring() => rings++;

        /// <summary>
        /// Waits in two ways: first on the handle of a separately started sequence, then on a bare
        /// iterator. The order list shows that the outer body goes on only once the inner one is
        /// done.
        /// </summary>
        public IEnumerator Outer()
        {
            order.Add("outer begins");
            yield return StartSequence(Inner());
            order.Add("outer ends");
            yield return Inner(); // a plain nested iterator runs inside this sequence
            order.Add("outer ends again");
        }

        IEnumerator Inner()
        {
            // The counter numbers the runs, so the first logs "inner 0" and the second "inner 1".
            order.Add("inner " + nestedSteps++);
            yield return Wait.Seconds(0.5f);
            order.Add("inner done");
        }
    }

    /// <summary>
    /// The Waiter sits below a parent so that a test can deactivate it through the hierarchy
    /// without hiding the object itself.
    /// </summary>
    Waiter Load(string parentName = "Rig")
    {
        _h.Session.BuildList.AddExtra("t", _ => new SceneObject("W", new SceneObject(parentName)).Add<Waiter>());
        _h.Load("t");
        return _h.Get<Waiter>("W");
    }

    [Theory]
    [InlineData(1.0f, 1.0)]
    [InlineData(0.1f, 10.0)]
    public void GameTimeWaitsFollowTheTimeScale(float scale, double realSeconds)
    {
        var w = Load();
        Clock.TimeScale = scale;
        w.StartSequence(w.WaitGame(1f));
        // At scale 0.1 one game second takes 10 real ones: the wait is still open at 9.5 and over
        // at 10.5.
        _h.Seconds(realSeconds * 0.95);
        Assert.False(w.done);
        _h.Seconds(realSeconds * 0.1);
        Assert.True(w.done);
    }

    [Fact]
    public void AGameTimeWaitNeverEndsWhilePaused()
    {
        var w = Load();
        Clock.TimeScale = 0;
        w.StartSequence(w.WaitGame(1f));
        w.CallLater("Ring", 0.5f);
        _h.Seconds(120);
        Assert.False(w.done);
        Assert.Equal(0, w.rings);
        Clock.TimeScale = 1;
        // The pause used up none of either delay, so the whole game second still has to pass after
        // the scale returns to 1.
        _h.Seconds(1.05);
        Assert.True(w.done);
        Assert.Equal(1, w.rings);
    }

    [Fact]
    public void RealTimeWaitsRunOnWhilePaused()
    {
        var w = Load();
        Clock.TimeScale = 0;
        w.StartSequence(w.WaitReal(2.5f));
        _h.Seconds(2.4);
        Assert.False(w.done);
        _h.Seconds(0.15);
        Assert.True(w.done);
    }

    [Fact]
    public void ALongStallCountsAsRealTimeButOnlyAThirdOfASecondOfGameTime()
    {
        var w = Load();
        w.StartSequence(w.WaitReal(2f));
        // A second Waiter on the parent lets a real-time and a game-time wait go through the same
        // long step.
        var game = _h.Find("Rig").Add<Waiter>();
        game.StartSequence(game.WaitGame(1f));
        _h.Step(5.0); // the window was dragged for five seconds
        Assert.True(w.done);
        Assert.False(game.done);
    }

    [Fact]
    public void ASequenceEndsWhenItsObjectIsDeactivatedAndDoesNotComeBack()
    {
        var w = Load();
        w.StartSequence(w.Tick());
        _h.Frames(5);
        int before = w.ticks;
        // A lower bound, because the body may already have ticked once inside StartSequence,
        // before the first frame.
        Assert.True(before >= 5);

        _h.Find("Rig").Hide(); // the parent: the object is no longer active in the hierarchy
        _h.Frames(5);
        Assert.Equal(before, w.ticks);
        _h.Find("Rig").Show();
        _h.Frames(5);
        Assert.Equal(before, w.ticks);
        // The sequence has been removed, not suspended, which is why Show does not bring it back.
        Assert.Equal(0, _h.Runtime.Counts.sequences);
    }

    [Fact]
    public void ASequenceCannotStartOnAnInactiveObject()
    {
        var w = Load();
        _h.Find("W").Hide();
        // The caller still gets a handle, but it is already done, the body has not run, and the
        // refusal is logged.
        var co = w.StartSequence(w.Tick());
        Assert.True(co.IsDone);
        Assert.Equal(0, w.ticks);
        Assert.Equal(1, _h.Log.CountContaining("sequence Tick not started"));
    }

    [Fact]
    public void ASequenceEndsWhenItsObjectIsDestroyed()
    {
        var w = Load();
        w.StartSequence(w.Tick());
        _h.Frames(2);
        Assert.True(w.ticks > 0, "the sequence ran before the object went");
        SceneObject.Destroy(_h.Find("W"));
        _h.Step();
        // Read after the step that follows Destroy, so a last tick within that step would not fail
        // the test.
        int after = w.ticks;
        _h.Frames(5);
        Assert.Equal(after, w.ticks);
    }

    [Fact]
    public void StopCoroutineByNameStopsOnlyThatSequence()
    {
        var w = Load();
        w.StartSequence("Tick");
        w.StartSequence(w.Tock());
        _h.Frames(3);
        w.StopSequence("Tick");
        int ticks = w.ticks, tocks = w.tocks;
        _h.Frames(3);
        Assert.Equal(ticks, w.ticks);
        // Tock advances once a frame, so three frames add exactly 3 while Tick stands still.
        Assert.Equal(tocks + 3, w.tocks);
        w.StopSequence("Tock"); // started from an iterator: still known by its name
        _h.Frames(2);
        Assert.Equal(tocks + 3, w.tocks);
    }

    [Fact]
    public void StartingASequenceByAnUnknownNameFails()
    {
        var w = Load();
        Assert.Throws<MissingMethodException>(() => w.StartSequence("NoSuchSequence"));
    }

    [Fact]
    public void ASequenceCanWaitForAnotherAndForANestedIterator()
    {
        var w = Load();
        w.StartSequence(w.Outer());
        // No frame has passed yet: StartSequence runs the body up to its first yield within the
        // call, and the inner sequence does the same.
        Assert.Equal(["outer begins", "inner 0"], w.order);
        // Long enough for one wait of 0.5 seconds but not two, so the second inner run has begun
        // and not finished.
        _h.Seconds(0.6);
        Assert.Equal(["outer begins", "inner 0", "inner done", "outer ends", "inner 1"], w.order);
        _h.Seconds(0.6);
        Assert.Equal("outer ends again", w.order[^1]);
        Assert.Equal(0, _h.Runtime.Counts.sequences);
    }

    [Fact]
    public void ADelayedCallRunsOnceWhenDue()
    {
        var w = Load();
        w.CallLater("Ring", 2f);
        Assert.True(w.IsCallPending("Ring"));
        _h.Seconds(1.95);
        Assert.Equal(0, w.rings);
        _h.Seconds(0.1);
        Assert.Equal(1, w.rings);
        _h.Seconds(10);
        Assert.Equal(1, w.rings);
        Assert.False(w.IsCallPending("Ring"));
    }

    [Fact]
    public void ADelayedCallCanBeCancelled()
    {
        var w = Load();
        w.CallLater("Ring", 1f);
        // Two calls are now pending under one name, and the single CancelCall below must remove
        // both.
        w.CallRepeating("Ring", 0.5f, 0.5f);
        _h.Seconds(0.3);
        w.CancelCall("Ring");
        Assert.False(w.IsCallPending("Ring"));
        _h.Seconds(5);
        Assert.Equal(0, w.rings);
    }

    [Fact]
    public void ARepeatingCallRepeatsUntilCancelled()
    {
        var w = Load();
        w.CallRepeating("Ring", 1f, 0.5f);
        _h.Seconds(2.25); // due at 1.0, 1.5, 2.0
        Assert.Equal(3, w.rings);
        w.CancelAllCalls();
        _h.Seconds(3);
        Assert.Equal(3, w.rings);
    }

    [Fact]
    public void ADelayedCallToAnUnknownOperationIsLoggedAndDropped()
    {
        var w = Load();
        // Unlike starting a sequence by an unknown name, this does not throw; it leaves one log
        // line and nothing pending.
        w.CallLater("NoSuchOperation", 0.1f);
        _h.Seconds(0.5);
        Assert.Equal(1, _h.Log.CountContaining("delayed call to unknown operation NoSuchOperation"));
        Assert.Equal(0, _h.Runtime.Counts.delayed);
    }

    [Fact]
    public void ADelayedCallOfADestroyedObjectNeverRuns()
    {
        var w = Load();
        // A control: without it, the zero rings of the destroyed object could also mean that
        // delayed calls had stopped working altogether.
        var live = new SceneObject("Live").Add<Waiter>();
        w.CallLater("Ring", 1f);
        live.CallLater("Ring", 1f);
        SceneObject.Destroy(_h.Find("W"));
        _h.Seconds(2);
        Assert.Equal(0, w.rings);
        Assert.Equal(1, live.rings); // the same call on an object that stays does run
    }
}
