/*
 * Makes scripts throw from lifecycle callbacks, delayed calls, sequences and button handlers, and
 * checks that the engine logs each fault with its object, script and operation while everything
 * else keeps running. Small behaviours count their calls, and the counts are compared with the
 * number of frames played. The host's Load plays one frame of its own, so a count is one more than
 * the frames a test asks for.
 */
using System.Collections;
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

public sealed class GuardTests
{
    readonly TestHost _h = new();

    /// <summary>Throws from the one callback it is told to; counts its updates otherwise.</summary>
    public sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Static, so a test can choose the callback before the scene creates the object. Tests
        /// must clear it in a finally block, or a Faulty in a later test would throw as well.
        /// </summary>
        public static string failIn = "";
        public int updates;
        void Fail(string where) { if (failIn == where) throw new InvalidOperationException("broken " + where); }
        public override void OnCreated() => Fail("OnCreated");
        public override void OnEnabled() => Fail("OnEnabled");
        /// <summary>
        /// Fail comes first, so an OnStarted that throws never schedules Later; in the other cases
        /// Later runs by name 0.1 s on.
        /// </summary>
        public override void OnStarted() { Fail("OnStarted"); CallLater("Later", 0.1f); }
        public override void OnFixedStep() => Fail("OnFixedStep");
        /// <summary>
        /// The count goes up before the throw, so it reaches the full number of frames even when
        /// OnFrame is the callback that fails.
        /// </summary>
        public override void OnFrame() { updates++; Fail("OnFrame"); }
        public override void OnAfterFrame() => Fail("OnAfterFrame");
        public void Later() => Fail("Later");
    }

    public sealed class Counter : Behaviour
    {
        public int updates, lates;
        public override void OnFrame() => updates++;
        public override void OnAfterFrame() => lates++;
    }

    [Theory]
    [InlineData("OnCreated")]
    [InlineData("OnEnabled")]
    [InlineData("OnStarted")]
    [InlineData("OnFixedStep")]
    [InlineData("OnFrame")]
    [InlineData("OnAfterFrame")]
    [InlineData("Later")]
    public void AThrowingCallbackIsLoggedWithItsObjectScriptAndCallbackAndTheFrameGoesOn(string callback)
    {
        Faulty.failIn = callback;
        try
        {
            _h.Session.BuildList.AddExtra("t", _ =>
            {
                // One counter is created before the faulty object and one after it, so a fault
                // that cut the frame short for objects on either side would show.
                new SceneObject("Before").Add<Counter>();
                new SceneObject("Broken").Add<Faulty>();
                new SceneObject("After").Add<Counter>();
            });
            _h.Load("t");
            _h.Seconds(1);

            foreach (var name in new[] { "Before", "After" })
            {
                var c = _h.Get<Counter>(name);
                // 60 frames in the second plus the one played by Load.
                Assert.Equal(61, c.updates);
                Assert.Equal(61, c.lates);
            }
            // The faulty script itself keeps getting its other callbacks.
            Assert.Equal(61, _h.Get<Faulty>("Broken").updates);
            // A callback that runs every frame logs the same text many times; Distinct reduces it
            // to one, and Single then shows that no other fault was logged.
            var error = Assert.Single(_h.Log.Errors.Select(e => e.Text).Distinct());
            Assert.StartsWith($"Broken/Faulty.{callback}: InvalidOperationException: broken {callback}", error);
            Assert.Contains("(at Faulty.", error);
        }
        finally { Faulty.failIn = ""; }
    }

    [Fact]
    public void AFaultInEveryFrameIsCountedNotPrintedEachTime()
    {
        var printed = new List<string>();
        // The sink receives the lines as they are printed, which can be fewer than the faults
        // counted in the log.
        _h.Log.AddSink(printed.Add);
        Faulty.failIn = "OnFrame";
        try
        {
            _h.Session.BuildList.AddExtra("t", _ => new SceneObject("Broken").Add<Faulty>());
            _h.Load("t");
            _h.Frames(149); // 150 frames in all
        }
        finally { Faulty.failIn = ""; }

        // The first entry holds the bare text without a repeat count, so it serves both to look up
        // the total and to find its printed lines.
        var line = _h.Log.Errors.First().Text;
        Assert.Equal(150, _h.Log.CountOf(line));
        // Printed the first time, then at 10 and 100 repeats.
        Assert.Equal(3, printed.Count(p => p.Contains(line)));
        Assert.EndsWith("(seen 100 times)", printed[^1]);
    }

    /// <summary>
    /// Runs two sequences side by side, one endless and one that throws in its fourth step, and
    /// counts the steps of each next to its own frames.
    /// </summary>
    public sealed class Sequencer : Behaviour
    {
        public int steady, faulty, updates;
        public override void OnStarted()
        {
            StartSequence(Steady());
            StartSequence(Crashes());
        }
        public override void OnFrame() => updates++;
        IEnumerator Steady() { while (true) { steady++; yield return null; } }
        IEnumerator Crashes()
        {
            for (int i = 0; ; i++)
            {
                faulty++;
                // The step is counted before the throw, so i = 0 to 3 gives four faulty steps.
                if (i == 3) throw new NullReferenceException("no stop zone");
                yield return null;
            }
        }
    }

    [Fact]
    public void AThrowingSequenceStepEndsOnlyThatSequence()
    {
        _h.Session.BuildList.AddExtra("t", _ => new SceneObject("Bus").Add<Sequencer>());
        _h.Load("t");
        _h.Frames(20);
        var s = _h.Get<Sequencer>("Bus");
        Assert.Equal(4, s.faulty);
        // One step for each of the 20 frames and the one in Load; the crash next to it cost this
        // sequence nothing.
        Assert.Equal(21, s.steady);
        Assert.Equal(21, s.updates);
        Assert.Equal(1, _h.Log.CountContaining("Bus/Sequencer.Crashes: NullReferenceException: no stop zone"));
        // Only the steady sequence is left, so the one that threw has been removed and is not
        // retried.
        Assert.Equal(1, _h.Runtime.Counts.sequences);
    }

    public sealed class Panel : Behaviour
    {
        public int presses;
        public void Explode(int level) => throw new IndexOutOfRangeException($"no level {level}");
        public void Press() => presses++;
    }

    /// <summary>
    /// Builds a button 200 wide around its offset from the centre. At -200 and 200 two of them
    /// cover -300 to -100 and 100 to 300, so a press on one can't land on the other.
    /// </summary>
    static Button MakeButton(SceneObject canvas, string name, Vector2 pos)
    {
        var go = new SceneObject(name, canvas);
        go.Add<UiRect>().Set(Anchor.Center, pos, new Vector2(200, 80));
        go.Add<Image>();
        return go.Add<Button>();
    }

    [Fact]
    public void AThrowingButtonHandlerIsGuarded()
    {
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.Add<Canvas>();
            var panel = new SceneObject("Levels").Add<Panel>();
            // The bound argument 15 is passed to Explode and comes back in the logged message,
            // which shows that the handler really ran.
            MakeButton(canvas, "Level16", new Vector2(-200, 0)).onPress.Add(panel, "Explode", 15);
            MakeButton(canvas, "Ok", new Vector2(200, 0)).onPress.Add(panel, "Press");
            new SceneObject("Clock").Add<Counter>();
        });
        _h.Load("t");
        _h.Press("Canvas/Level16");
        _h.Press("Canvas/Ok");

        Assert.Equal(1, _h.Log.CountContaining("Levels/Panel.Explode: IndexOutOfRangeException: no level 15"));
        Assert.Equal(1, _h.Get<Panel>("Levels").presses);
        // One frame from Load and two for each press: the press that threw took as many frames as
        // the other.
        Assert.Equal(5, _h.Get<Counter>("Clock").updates);
    }

    [Fact]
    public void AButtonBoundToAMissingOperationSaysSo()
    {
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.Add<Canvas>();
            // Panel has Explode and Press but no Launch, so the lookup by name fails; the log must
            // name both the script and the operation, once.
            MakeButton(canvas, "Go", default).onPress.Add(new SceneObject("Levels").Add<Panel>(), "Launch");
        });
        _h.Load("t");
        _h.Press("Canvas/Go");
        Assert.Equal(1, _h.Log.CountContaining("Panel has no operation Launch"));
    }
}
