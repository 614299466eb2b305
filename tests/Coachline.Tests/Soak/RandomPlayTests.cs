using System.Numerics;
using System.Text;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Tests.City;
using Xunit;

namespace Coachline.Tests.Soak;

/// <summary>
/// Plays the game at random from the splash screen on, as an impatient player would: keys held in
/// any mix, whatever button is on top pressed, the driving overlay held and dragged, now and then a
/// stretch of driving towards the current job so boarding and drop-offs happen too, and reloads
/// through the game's own buttons. Seeded, so a failure replays exactly.
/// </summary>
public class RandomPlayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Game seconds played per seed.</summary>
    public const double SecondsPerSeed = 180;

    /// <summary>
    /// Error lines the game writes on purpose. Each one marks a situation the game handles and goes
    /// on from; random play may reach it legitimately.
    /// </summary>
    public static readonly (string fragment, string why)[] AllowedErrors =
    [
        // None yet: every error line the game can write points at a broken scene or binding, which
        // random play through the real interface must never reach.
    ];

    static readonly Key[] Keys =
    [
        Key.W, Key.A, Key.S, Key.D,
        Key.Up, Key.Down, Key.Left, Key.Right,
        Key.Space, Key.H, Key.C,
    ];

    /// <summary>Every preference key the game reads or writes.</summary>
    static readonly HashSet<string> KnownKeys = new(
        new[] { "coins", "levelsVeltrano", "Control", splashcontroller.PermissionKey, KeyHelp.SeenKey }
            .Concat(Enumerable.Range(1, Gameplay.CityLevels).Select(k => "l" + k))
            // The menu: first run, quality and sound, the profile, the garage's buses and upgrade lines.
            .Concat(["once", "firstTime", "QualityLevel", "Resolution", "ResolutionChosen", "Music", "Music00", "Sound", "Sound00"])
            .Concat(["PlayerName", "Gender", "Profile", "Setit"])
            .Concat(Enumerable.Range(0, 5).SelectMany(n => new[] { "car", "LvlEngine", "LvlNitro", "LvlHandle", "LvlSpeed", "priceEngine", "priceNitro", "priceHandle", "priceSpeed" }.Select(k => k + n)))
            // The desktop settings and the driving keys.
            .Concat(["fullscreen", "gamepadOff", "keepRunningUnfocused"])
            .Concat(Enum.GetValues<DriveAction>().SelectMany(a => new[] { "bind" + a + 0, "bind" + a + 1 })),
        StringComparer.Ordinal);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(104)]
    [InlineData(42)]
    public void Random_play_keeps_the_game_sound(int seed)
    {
        var p = new RandomPlayer(seed);
        p.Play(SecondsPerSeed);
        output.WriteLine(p.Summary);
        output.WriteLine(p.Trail);
        p.AssertSound();
    }

    /// <summary>Random play that starts on the coin panel of a finished job, where its buttons and a second job get exercised.</summary>
    [Fact]
    public void Random_play_after_a_finished_job_keeps_the_game_sound()
    {
        var p = new RandomPlayer(31);
        CityDriver.Open(1, p.H).PlayJob(0);
        p.Play(SecondsPerSeed / 2, startFromSplash: false);
        output.WriteLine(p.Summary);
        output.WriteLine(p.Trail);
        p.AssertSound();
    }

    [Fact]
    public void Reloading_the_city_twenty_times_keeps_the_live_counts_of_the_first_load()
    {
        var h = new TestHost();
        MainMenu.carNumberGameplay = 1;
        h.Load(CityDriver.SceneCatalogIndex);
        h.Seconds(1);
        var first = Snapshot(h);
        var seen = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            // The way the game reloads the city: the JOBS operation loads the build index at the end of the frame.
            h.Get<Gameplay>("/Gameplay").JOBS();
            h.Step();
            h.Seconds(1);
            var now = Snapshot(h);
            seen.Add(now.ToString());
            Assert.True(now.objects <= first.objects && now.update <= first.update && now.late <= first.late
                && now.fixedCount <= first.fixedCount && now.sequences <= first.sequences && now.delayed <= first.delayed
                && now.bodies <= first.bodies && now.colliders <= first.colliders && now.contacts <= first.contacts
                && now.canvases <= first.canvases,
                $"reload {i + 1}: {now} grew past the first load's {first}");
        }
        Assert.Equal(0, h.ErrorCount);
    }

    static (int objects, int update, int late, int fixedCount, int sequences, int delayed, int bodies, int colliders, int contacts, int canvases) Snapshot(TestHost h)
    {
        var (update, late, fixedCount, sequences, delayed) = h.Runtime.Counts;
        var (bodies, colliders, contacts) = h.Runtime.Physics.Counts;
        int objects = h.Scene.allObjects.Count(o => !o.IsDestroyed);
        return (objects, update, late, fixedCount, sequences, delayed, bodies, colliders, contacts, h.Runtime.UI.Canvases.Count);
    }

    /// <summary>The random player and the checks made after every frame.</summary>
    internal sealed class RandomPlayer
    {
        readonly Random _r;
        readonly int _seed;
        public readonly TestHost H = new();
        readonly List<string> _faults = new();
        readonly StringBuilder _trail = new();
        long _frames;
        int _reloads, _presses, _jobsDone;
        readonly HashSet<string> _pressed = new(StringComparer.Ordinal);

        public RandomPlayer(int seed) { _seed = seed; _r = new Random(seed); }

        double Elapsed => _frames * TestHost.Frame60;

        public void Play(double seconds, bool startFromSplash = true)
        {
            if (startFromSplash) Step(() => H.Session.Load(0));
            while (Elapsed < seconds && _faults.Count < 5)
            {
                int roll = _r.Next(100);
                // While a job is on, a good share of the time goes to driving it, so that stops, boarding
                // and drop-offs are reached and then interrupted at random.
                int drive = OnAJob() ? 45 : 10;
                if (_r.Next(40) == 0) SwitchLayout();
                if (JobPanelShown() && _r.Next(8) == 0) PlayAWholeJob();
                else if (roll < drive) DriveTowardsTheJob();
                else if (roll < drive + (100 - drive) * 3 / 10) HoldKeys();
                else if (roll < drive + (100 - drive) * 7 / 10) PressAButton();
                else if (roll < drive + (100 - drive) * 9 / 10) HoldOverlay();
                else Idle();
                if (H.Runtime.ActiveScene is { name: "proving-ground" } && _r.Next(20) == 0)
                {
                    // The test track has no way back: start the game again, keeping the saved preferences.
                    Note("restart from the track");
                    Step(() => H.Session.Load(0));
                }
            }
        }

        bool OnAJob() =>
            H.Runtime.ActiveScene is { buildIndex: CityDriver.SceneCatalogIndex }
            && Gameplay.LevelNumber is >= 0 and < Gameplay.CityLevels
            && H.TryFind("/Level" + (Gameplay.LevelNumber + 1)) is { IsShown: true };

        // ---- actions ------------------------------------------------------------------------------

        void HoldKeys()
        {
            var held = Enumerable.Range(0, _r.Next(1, 4)).Select(_ => Keys[_r.Next(Keys.Length)]).Distinct().ToArray();
            int frames = _r.Next(6, 150);
            // Now and then one pedal held down for a long while, as far as the bus will go (where there is one).
            if (_r.Next(12) == 0 && ABusIsOnTheRoad()) { held = [_r.Next(2) == 0 ? Key.W : Key.S]; frames = _r.Next(20 * 60, 75 * 60); }
            Note($"keys {string.Join("+", held)} {frames}f");
            foreach (var k in held) H.Input.SetKey(k, true);
            Frames(frames);
            foreach (var k in held) H.Input.SetKey(k, false);
            Frames(1);
        }

        /// <summary>Buttons that are shown, interactable and on top where the mouse would press them.</summary>
        List<(Button b, Vector2 at)> PressableButtons()
        {
            var list = new List<(Button, Vector2)>();
            if (H.Runtime.ActiveScene is not { } s) return list;
            foreach (var go in s.allObjects)
            {
                if (go.IsDestroyed || !go.IsShown) continue;
                if (go.Get<Button>() is not { interactable: true, enabled: true } b) continue;
                var rt = go.Get<UiRect>();
                if (rt == null) continue;
                var at = H.Runtime.UI.ScreenRect(rt).center;
                if (H.Runtime.UI.HitTest(at) == b) list.Add((b, at));
            }
            return list;
        }

        void PressAButton()
        {
            var buttons = PressableButtons();
            if (buttons.Count == 0) { Idle(); return; }
            // Buttons that leave the scene are pressed less often, so each scene gets played; the ones
            // that move a job on (among fifteen level buttons) more often, so jobs get under way.
            var weighted = buttons.SelectMany(t => Enumerable.Repeat(t, Weight(t.b))).ToList();
            var (b, at) = weighted[_r.Next(weighted.Count)];
            string path = PathOf(b.sceneObject);
            Note($"press {path}");
            _presses++;
            _pressed.Add(path);
            if (LeavesTheScene(b)) _reloads++;
            if (H.TryFind(path) == b.sceneObject)
            {
                Guarded(() => H.Press(path));
                _frames += 2;
                AfterFrames(2);
            }
            else
            {
                // Two objects share the path: press at the point as the mouse does.
                H.Input.SetPointer(at, true); Frames(1);
                H.Input.SetPointer(at, false); Frames(1);
            }
        }

        static int Weight(Button b) => b.sceneObject.name switch
        {
            "Select" or "DoorOpenBtn" => 24,
            "LevelList" or "JobButton" or "CityJobs" or "TestTrack" => 1,
            _ => 4,
        };

        static bool LeavesTheScene(Button b) => b.sceneObject.name is "LevelList" or "JobButton" or "CityJobs" or "TestTrack";

        void HoldOverlay()
        {
            var controls = new List<(SceneObject go, Vector2 at)>();
            if (H.Runtime.ActiveScene is { } s)
                foreach (var go in s.allObjects)
                {
                    if (go.IsDestroyed || !go.IsShown) continue;
                    if (go.Get<DrivingPedal>() is null && go.Get<DrivingWheel>() is null) continue;
                    var at = H.Runtime.UI.ScreenRect(go.Get<UiRect>()!).center;
                    if (H.Runtime.UI.HitTest(at) is { } hit && hit.sceneObject == go) controls.Add((go, at));
                }
            if (controls.Count == 0) { HoldKeys(); return; }
            var (c, p) = controls[_r.Next(controls.Count)];
            int frames = _r.Next(10, 180);
            Note($"hold {c.name} {frames}f");
            H.Input.SetPointer(p, true);
            var drag = new Vector2(_r.NextSingle() * 300 - 150, 0);
            for (int i = 0; i < frames; i++)
            {
                if (c.Get<DrivingWheel>() != null) H.Input.SetPointer(p + drag * MathF.Sin(i * 0.05f), true);
                Frames(1);
            }
            H.Input.SetPointer(p, false);
            Frames(1);
        }

        /// <summary>A stretch of driving by the autopilot along the chosen job's next leg, then the wheel is handed back.</summary>
        void DriveTowardsTheJob()
        {
            if (H.Runtime.ActiveScene is not { buildIndex: CityDriver.SceneCatalogIndex } s || Gameplay.Instance is not { } gp) { HoldKeys(); return; }
            int k = Gameplay.LevelNumber;
            if (k < 0 || k >= CityLevels.All.Count) { HoldKeys(); return; }
            var lv = CityLevels.All[k];
            VehicleController vc;
            try { vc = gp.PlayerController; } catch (InvalidOperationException) { HoldKeys(); return; }
            // Once the passengers are aboard the drop-off arrow shows: head there, else to the stop.
            bool aboard = PlayerScript.Instance is { } ps && ps.ArrowDrop.Length > k && ps.ArrowDrop[k].active;
            var route = aboard ? lv.ToDrop : lv.ToStop;
            // Start from the waypoint nearest the bus, so a bus left anywhere heads on along the route.
            var pos = vc.transform.position;
            int nearest = 0;
            for (int i = 1; i < route.Count; i++)
                if (Vector3.DistanceSquared(route[i], pos) < Vector3.DistanceSquared(route[nearest], pos)) nearest = i;
            // Head for the point after the nearest one, so the bus goes on along the route rather than back.
            var ap = new Autopilot(route.Skip(Math.Min(nearest + 1, route.Count - 1)));
            int frames = _r.Next(300, 2400);
            Note($"autopilot level {k + 1} {(route == lv.ToDrop ? "drop" : "stop")} {frames}f");
            vc.driver = ap;
            for (int i = 0; i < frames && !ap.Finished; i++)
            {
                Frames(1);
                if (H.Runtime.ActiveScene != s) return;
                if (H.TryFind("ui/DoorOpenBtn") is { IsShown: true } && _r.Next(20) == 0) break;
                if (H.TryFind("coinpan") is { IsShown: true }) { break; }
            }
            if (!vc.sceneObject.IsDestroyed) vc.driver = null;
        }

        /// <summary>
        /// The on-screen layout switched between buttons and wheel, as the input script can at any
        /// frame. (No script of the game changes the time scale from 1, so there is nothing of that to try.)
        /// </summary>
        void SwitchLayout()
        {
            VehicleController.mobileInputMode = VehicleController.mobileInputMode == MobileInputMode.TouchButtons
                ? MobileInputMode.SteeringWheel : MobileInputMode.TouchButtons;
            Note($"layout {VehicleController.mobileInputMode}");
        }

        bool ABusIsOnTheRoad() =>
            H.Runtime.ActiveScene is { } s && s.allObjects.Any(o => !o.IsDestroyed && o.IsShown && o.Get<VehicleController>() is { enabled: true });

        bool JobPanelShown() =>
            H.Runtime.ActiveScene is { buildIndex: CityDriver.SceneCatalogIndex } && H.TryFind("JobPanel/Select") is { IsShown: true };

        /// <summary>
        /// A whole job played through from the job panel, the way a player finishes one: whatever random
        /// play did before in this scene must not keep a job from being done.
        /// </summary>
        void PlayAWholeJob()
        {
            int k = _r.Next(Gameplay.CityLevels);
            Note($"play job {k + 1} through");
            long before = H.Runtime.Clock.frameCount;
            try
            {
                new CityDriver(H).PlayJob(k);
                _jobsDone++;
                _pressed.UnionWith([$"/Canvas/JobPanel/Level{k + 1}", "/Canvas/JobPanel/Select", "/Canvas/ui/DoorOpenBtn"]);
            }
            catch (Exception e)
            {
                Fault($"job {k + 1} could not be played through after random play: {e.GetType().Name}: {e.Message.Split('\n')[0]}");
            }
            int ran = (int)(H.Runtime.Clock.frameCount - before);
            _frames += ran;
            AfterFrames(ran);
        }

        void Idle()
        {
            int frames = _r.Next(10, 240);
            Note($"idle {frames}f");
            Frames(frames);
        }

        // ---- frames and checks --------------------------------------------------------------------

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Step(() => H.Step());
                _frames++;
                AfterFrames(1);
            }
        }

        void Step(Action a) => Guarded(a);

        void Guarded(Action a)
        {
            try { a(); }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Fault($"the frame loop threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }

        void AfterFrames(int _)
        {
            if (H.Runtime.ActiveScene is not { } s) return;
            int coins = H.Prefs.ReadInt("coins");
            if (coins < 0) Fault($"coin balance {coins}");
            foreach (var go in s.allObjects)
            {
                if (go.IsDestroyed || !go.IsShown) continue;
                if (go.Get<VehicleController>() is null || go.Get<PhysicsBody>() is not { } rb) continue;
                var t = go.transform;
                if (!Finite(rb.position) || !Finite(rb.velocity) || !Finite(rb.angularVelocity) || !Finite(rb.rotation) || !Finite(t.position) || !Finite(t.rotation))
                    Fault($"{go.name} not finite: pos {rb.position} rot {rb.rotation} vel {rb.velocity} ang {rb.angularVelocity}");
                else if (rb.position.Y < -1f) Fault($"{go.name} below the ground at {rb.position}");
                else if (Vector3.Transform(Vector3.UnitY, rb.rotation).Y < 0f) Fault($"{go.name} upside down at {rb.position}, rotation {rb.rotation}");
            }
        }

        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

        void Fault(string what)
        {
            if (_faults.Count >= 5) return;
            _faults.Add($"[{Elapsed:0.00} s, {H.Runtime.ActiveScene}] {what}");
        }

        void Note(string what)
        {
            _trail.Append($"{Elapsed:0.0}s {H.Runtime.ActiveScene?.name}: {what}{State()}\n");
            if (_trail.Length > 60000) _trail.Remove(0, _trail.Length - 40000);
        }

        string State()
        {
            if (H.Runtime.ActiveScene is not { buildIndex: CityDriver.SceneCatalogIndex } || Gameplay.Instance is not { } gp) return "";
            try
            {
                var rb = gp.PlayerBody;
                return $"  [bus {rb.position.X:0.0},{rb.position.Z:0.0} {(rb.kinematic ? "held" : "free")} stay {PlayerScript.stay1}/{PlayerScript.stay2} move {PlayerScript.Move} aboard {PlayerScript.Instance?.PassengersAboard}]";
            }
            catch (InvalidOperationException) { return ""; }
        }

        static string PathOf(SceneObject go)
        {
            var parts = new List<string>();
            for (var t = go.transform; t != null; t = t.parent) parts.Add(t.sceneObject.name);
            parts.Reverse();
            return "/" + string.Join("/", parts);
        }

        public string Trail => _trail.ToString();

        public string Summary =>
            $"seed {_seed}: {Elapsed:0} s played, {_presses} presses ({_pressed.Count} different), {_reloads} scene changes, {_jobsDone} jobs done, coins {H.Prefs.ReadInt("coins")}, "
            + $"completions {H.Prefs.ReadInt("levelsVeltrano")}\n" + string.Join(" ", _pressed.Order());

        public void AssertSound()
        {
            var errors = H.Log.Errors.Select(e => e.Text)
                .Where(t => !AllowedErrors.Any(a => t.Contains(a.fragment, StringComparison.Ordinal)))
                .Distinct().ToList();
            foreach (var e in errors) Fault("error logged: " + e);
            var unknown = H.Prefs.Ints.Keys.Concat(H.Prefs.Floats.Keys).Concat(H.Prefs.Strings.Keys).Where(k => !KnownKeys.Contains(k)).ToList();
            if (unknown.Count > 0) Fault("unknown preference keys: " + string.Join(", ", unknown));
            Assert.True(_faults.Count == 0,
                $"seed {_seed}, {Elapsed:0} s played, {_presses} presses, {_reloads} reloads, {_jobsDone} jobs done:\n"
                + string.Join("\n", _faults) + "\n--- recent actions ---\n" + _trail);
            // The run must have exercised the game, not idled on one screen.
            Assert.True(_pressed.Count >= 5, $"seed {_seed}: only pressed {string.Join(", ", _pressed)}");
        }
    }
}
