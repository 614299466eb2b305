using System.Collections;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

public sealed class SceneLoadTests
{
    readonly TestHost _h = new();
    readonly Journal _j = new();

    /// <summary>Keeps a sequence and a delayed call going, and loads a scene when told.</summary>
    public sealed class Busy : MonoBehaviour
    {
        public static int ticks, rings;
        public string? loadNext;
        public bool lateAfterLoadRequest;
        bool _requested;
        public override void Start()
        {
            StartCoroutine(Tick());
            Invoke("Ring", 1f);
        }
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        public void Ring() => rings++;
        public override void Update()
        {
            if (loadNext == null) return;
            SceneManager.LoadScene(loadNext);
            loadNext = null;
            _requested = true;
        }
        public override void LateUpdate() { if (_requested) lateAfterLoadRequest = true; }
    }

    void TwoScenes()
    {
        _h.Session.BuildList.AddExtra("a", _ =>
        {
            var root = new GameObject("Old") { tag = "p1" };
            root.AddComponent<Recorder>().journal = _j;
            var child = new GameObject("OldChild", root);
            child.AddComponent<Recorder>().journal = _j;
            child.SetActive(false); // never live: it gets no OnDestroy
            new GameObject("Loader").AddComponent<Busy>();
        });
        _h.Session.BuildList.AddExtra("b", _ => new GameObject("New").AddComponent<Recorder>().journal = _j);
    }

    [Fact]
    public void ALoadReplacesTheSceneAtTheEndOfTheFrame()
    {
        Busy.ticks = Busy.rings = 0;
        TwoScenes();
        _h.Load("a");
        var old = _h.Find("Old");
        var loader = _h.Get<Busy>("Loader");
        _h.Frames(3);
        loader.loadNext = "b";
        _h.Step();

        Assert.True(loader.lateAfterLoadRequest); // the requesting frame ran to its end on the old scene
        Assert.Equal("b", _h.Scene.name);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy"], _j.OfUnfixed("Old").Distinct());
        Assert.Empty(_j.Of("OldChild"));
        Assert.Equal(["Awake", "OnEnable"], _j.Of("New"));
        Assert.True(old.IsDestroyed);
        Assert.Null(_h.TryFind("Old"));
        Assert.Null(GameObject.FindWithTag("p1"));

        // Nothing of the old scene runs on.
        int ticks = Busy.ticks;
        _h.Seconds(2);
        Assert.Equal(ticks, Busy.ticks);
        Assert.Equal(0, Busy.rings);
        Assert.Equal(1, _j.Count("Old:OnDestroy"));
    }

    [Fact]
    public void StaticsSurviveALoadAndResetAllRestoresAppStart()
    {
        TwoScenes();
        _h.Load("a");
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
            Assert.True(v == null || v.Equals(Activator.CreateInstance(f.FieldType)), $"{f.DeclaringType!.Name}.{f.Name} = {v}");
        }
    }

    [Fact]
    public void ABackgroundLoadBuildsButWaitsForActivation()
    {
        int builds = 0;
        _h.Session.BuildList.AddExtra("a", _ => new GameObject("Old").AddComponent<Recorder>().journal = _j);
        _h.Session.BuildList.AddExtra("b", _ => { builds++; new GameObject("New").AddComponent<Recorder>().journal = _j; });
        _h.Load("a");

        var op = SceneManager.LoadSceneAsync("b");
        op.allowSceneActivation = false;
        _h.Frames(30);
        Assert.Equal(1, builds);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("a", _h.Scene.name);
        Assert.Empty(_j.Of("New")); // built, not live
        Assert.DoesNotContain("Old:OnDestroy", _j.Lines);

        op.allowSceneActivation = true;
        _h.Step();
        Assert.Equal("b", _h.Scene.name);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, builds);
        Assert.Contains("Old:OnDestroy", _j.Lines);
        Assert.Equal(["Awake", "OnEnable"], _j.Of("New"));
        _h.Step();
        Assert.Contains("New:Update", _j.Lines);
    }

    [Fact]
    public void ScenesLoadByBuildIndexAndByName()
    {
        _h.Load(2);
        Assert.Equal("MainMenu", _h.Scene.name);
        Assert.Equal(2, _h.Scene.buildIndex);
        SceneManager.LoadScene("mainloading");
        _h.Step();
        Assert.Equal(1, _h.Scene.buildIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(6));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
    }
}
