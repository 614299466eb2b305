using System.Collections;
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

public sealed class GuardTests
{
    readonly TestHost _h = new();

    /// <summary>Throws from the one callback it is told to; counts its updates otherwise.</summary>
    public sealed class Faulty : MonoBehaviour
    {
        public static string failIn = "";
        public int updates;
        void Fail(string where) { if (failIn == where) throw new InvalidOperationException("broken " + where); }
        public override void Awake() => Fail("Awake");
        public override void OnEnable() => Fail("OnEnable");
        public override void Start() { Fail("Start"); Invoke("Later", 0.1f); }
        public override void FixedUpdate() => Fail("FixedUpdate");
        public override void Update() { updates++; Fail("Update"); }
        public override void LateUpdate() => Fail("LateUpdate");
        public void Later() => Fail("Later");
    }

    public sealed class Counter : MonoBehaviour
    {
        public int updates, lates;
        public override void Update() => updates++;
        public override void LateUpdate() => lates++;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("Later")]
    public void AThrowingCallbackIsLoggedWithItsObjectScriptAndCallbackAndTheFrameGoesOn(string callback)
    {
        Faulty.failIn = callback;
        try
        {
            _h.Session.BuildList.AddExtra("t", _ =>
            {
                new GameObject("Before").AddComponent<Counter>();
                new GameObject("Broken").AddComponent<Faulty>();
                new GameObject("After").AddComponent<Counter>();
            });
            _h.Load("t");
            _h.Seconds(1);

            foreach (var name in new[] { "Before", "After" })
            {
                var c = _h.Get<Counter>(name);
                Assert.Equal(61, c.updates);
                Assert.Equal(61, c.lates);
            }
            // The faulty script itself keeps getting its other callbacks.
            Assert.Equal(61, _h.Get<Faulty>("Broken").updates);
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
        _h.Log.AddSink(printed.Add);
        Faulty.failIn = "Update";
        try
        {
            _h.Session.BuildList.AddExtra("t", _ => new GameObject("Broken").AddComponent<Faulty>());
            _h.Load("t");
            _h.Frames(149); // 150 frames in all
        }
        finally { Faulty.failIn = ""; }

        var line = _h.Log.Errors.First().Text;
        Assert.Equal(150, _h.Log.CountOf(line));
        // Printed the first time, then at 10 and 100 repeats.
        Assert.Equal(3, printed.Count(p => p.Contains(line)));
        Assert.EndsWith("(seen 100 times)", printed[^1]);
    }

    public sealed class Sequencer : MonoBehaviour
    {
        public int steady, faulty, updates;
        public override void Start()
        {
            StartCoroutine(Steady());
            StartCoroutine(Crashes());
        }
        public override void Update() => updates++;
        IEnumerator Steady() { while (true) { steady++; yield return null; } }
        IEnumerator Crashes()
        {
            for (int i = 0; ; i++)
            {
                faulty++;
                if (i == 3) throw new NullReferenceException("no stop zone");
                yield return null;
            }
        }
    }

    [Fact]
    public void AThrowingSequenceStepEndsOnlyThatSequence()
    {
        _h.Session.BuildList.AddExtra("t", _ => new GameObject("Bus").AddComponent<Sequencer>());
        _h.Load("t");
        _h.Frames(20);
        var s = _h.Get<Sequencer>("Bus");
        Assert.Equal(4, s.faulty);
        Assert.Equal(21, s.steady);
        Assert.Equal(21, s.updates);
        Assert.Equal(1, _h.Log.CountContaining("Bus/Sequencer.Crashes: NullReferenceException: no stop zone"));
        Assert.Equal(1, _h.Runtime.Counts.sequences);
    }

    public sealed class Panel : MonoBehaviour
    {
        public int presses;
        public void Explode(int level) => throw new IndexOutOfRangeException($"no level {level}");
        public void Press() => presses++;
    }

    static Button MakeButton(GameObject canvas, string name, Vector2 pos)
    {
        var go = new GameObject(name, canvas);
        go.AddComponent<RectTransform>().Set(Anchor.Center, pos, new Vector2(200, 80));
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    [Fact]
    public void AThrowingButtonHandlerIsGuarded()
    {
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = new GameObject("Levels").AddComponent<Panel>();
            MakeButton(canvas, "Level16", new Vector2(-200, 0)).onClick.Add(panel, "Explode", 15);
            MakeButton(canvas, "Ok", new Vector2(200, 0)).onClick.Add(panel, "Press");
            new GameObject("Clock").AddComponent<Counter>();
        });
        _h.Load("t");
        _h.Press("Canvas/Level16");
        _h.Press("Canvas/Ok");

        Assert.Equal(1, _h.Log.CountContaining("Levels/Panel.Explode: IndexOutOfRangeException: no level 15"));
        Assert.Equal(1, _h.Get<Panel>("Levels").presses);
        Assert.Equal(5, _h.Get<Counter>("Clock").updates);
    }

    [Fact]
    public void AButtonBoundToAMissingOperationSaysSo()
    {
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            MakeButton(canvas, "Go", default).onClick.Add(new GameObject("Levels").AddComponent<Panel>(), "Launch");
        });
        _h.Load("t");
        _h.Press("Canvas/Go");
        Assert.Equal(1, _h.Log.CountContaining("Panel has no operation Launch"));
    }
}
