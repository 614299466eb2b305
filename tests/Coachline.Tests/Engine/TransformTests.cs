using System.Numerics;
using Coachline.Engine;
using Object = Coachline.Engine.Object;
using Xunit;

namespace Coachline.Tests.Engine;

public sealed class TransformTests
{
    readonly TestHost _h = new();
    const float Eps = 1e-4f;

    TransformTests Empty() { _h.Session.BuildList.AddExtra("t", _ => new GameObject("Ground")); _h.Load("t"); return this; }

    static void Near(Vector3 want, Vector3 got, string what = "")
        => Assert.True(Vector3.Distance(want, got) < Eps, $"{what}: expected {want}, got {got}");

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    [Fact]
    public void TheWorldIsLeftHandedWithYawTurningForwardToTheRight()
    {
        Empty();
        var t = new GameObject("Bus").transform;
        t.eulerAngles = V(0, 90, 0);
        Near(V(1, 0, 0), t.forward, "yaw 90 forward");
        t.eulerAngles = V(90, 0, 0);
        Near(V(0, -1, 0), t.forward, "pitch 90 looks down");
        t.eulerAngles = V(0, 0, 90);
        Near(V(-1, 0, 0), t.up, "roll 90 tips up to the left");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 300, 5)]
    [InlineData(0, 180, 0)]
    public void EulerAnglesReadBackAsTheSameRotation(float x, float y, float z)
    {
        Empty();
        var t = new GameObject("T").transform;
        t.eulerAngles = V(x, y, z);
        var back = t.eulerAngles;
        var q = MathUtil.Euler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q, t.rotation)) > 1 - 1e-5f, $"{V(x, y, z)} read back as {back}");
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f);
    }

    [Fact]
    public void ChildrenFollowTheirParentsPositionRotationAndScale()
    {
        Empty();
        var parent = new GameObject("Bus");
        var child = new GameObject("Door", parent).transform;
        child.localPosition = V(0, 0, 1);
        parent.transform.position = V(10, 0, 0);
        parent.transform.eulerAngles = V(0, 90, 0);
        parent.transform.localScale = V(2, 2, 2);

        Near(V(12, 0, 0), child.position, "child world position");
        Near(V(1, 0, 0), child.forward, "child forward");
        Near(child.position, parent.transform.TransformPoint(V(0, 0, 1)), "TransformPoint");
        Near(V(0, 0, 1), parent.transform.InverseTransformPoint(child.position), "InverseTransformPoint");

        child.position = V(10, 4, 0);
        Near(V(0, 2, 0), child.localPosition, "world position set through a scaled parent");
        child.rotation = Quaternion.Identity;
        Near(V(0, 0, 1), child.forward, "world rotation set under a turned parent");
        Near(V(0, 270, 0), child.localEulerAngles, "local turn that cancels the parent");
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalOneAsAsked()
    {
        Empty();
        var a = new GameObject("A").transform;
        a.position = V(5, 0, 0);
        a.eulerAngles = V(0, 90, 0);
        var b = new GameObject("B").transform;
        b.position = V(1, 2, 3);
        b.SetParent(a);
        Near(V(1, 2, 3), b.position, "world kept");
        Near(V(0, 0, 1), b.forward, "world rotation kept");

        var c = new GameObject("C").transform;
        c.localPosition = V(0, 0, 2);
        c.SetParent(a, worldPositionStays: false);
        Near(V(7, 0, 0), c.position, "local kept");

        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
    }

    [Fact]
    public void LookAtRotateAndTranslate()
    {
        Empty();
        var t = new GameObject("Camera").transform;
        t.position = V(1, 1, 1);
        t.LookAt(V(1, 1, 11));
        Near(V(0, 0, 1), t.forward, "look ahead");
        t.LookAt(V(4, 5, 1));
        Near(Vector3.Normalize(V(3, 4, 0)), t.forward, "look up and right");

        t.rotation = Quaternion.Identity;
        t.Rotate(V(0, 90, 0));
        t.Translate(V(0, 0, 2)); // along its own forward, now +X
        Near(V(3, 1, 1), t.position, "translate in own space");
        t.Translate(V(0, 0, 2), Space.World);
        Near(V(3, 1, 3), t.position, "translate in world space");

        // Pitched down, a turn about its own Y and a turn about the world's Y differ.
        t.rotation = MathUtil.Euler(45, 0, 0);
        var self = new GameObject("S").transform; self.rotation = t.rotation; self.Rotate(V(0, 90, 0));
        var world = new GameObject("W").transform; world.rotation = t.rotation; world.Rotate(V(0, 90, 0), Space.World);
        Near(Vector3.Transform(Vector3.UnitX, t.rotation), self.forward, "turned about its own up");
        Near(V(0.70710677f, -0.70710677f, 0), world.forward, "turned about world up");
    }

    [Fact]
    public void FindByPath()
    {
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var canvas = new GameObject("Canvas");
            var panel = new GameObject("JobPanel", canvas);
            new GameObject("Select", panel);
            new GameObject("Hidden", panel).SetActive(false);
            new GameObject("Select"); // another of the same name at the root
        });
        _h.Load("t");
        var select = _h.Find("Canvas/JobPanel/Select");
        Assert.Equal("Canvas/JobPanel/Select", select.Path);
        Assert.Same(select, GameObject.Find("JobPanel/Select"));
        Assert.Same(select, GameObject.Find("/Canvas/JobPanel/Select"));
        Assert.Same(select, _h.Find("Canvas").transform.Find("JobPanel/Select")!.gameObject);
        Assert.NotSame(select, GameObject.Find("/Select"));
        Assert.Null(GameObject.Find("/JobPanel/Select")); // anchored: JobPanel is not a root
        Assert.Null(GameObject.Find("Canvas/Select"));
        Assert.NotNull(GameObject.Find("JobPanel/Hidden")); // inactive objects are found by path
        Object.Destroy(select);
        _h.Step();
        Assert.Null(GameObject.Find("Canvas/JobPanel/Select"));
    }

    // ---- copies of templates ----------------------------------------------------------------

    public sealed class Holder : MonoBehaviour
    {
        public GameObject? wheel;
        public Transform? self;
        public Holder? peer;
        public GameObject? outside;
        public GameObject[] parts = [];
        public List<Transform> stops = new();
        public List<int> counts = new();
        public float[] speeds = [];
        public int awakes, updates, taps;
        public void Tap() => taps++;
        public override void Awake() => awakes++;
        public override void Update() => updates++;
    }

    [Fact]
    public void InstantiateCopiesATemplateDeeplyAndRemapsReferencesInsideTheCopy()
    {
        GameObject template = null!, outside = null!;
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            outside = new GameObject("Depot");
            template = GameObject.Template("Walker");
            template.tag = "Char";
            var wheel = new GameObject("Wheel", template);
            wheel.transform.localPosition = V(1, 0, 0);
            wheel.AddComponent<Animator>();
            var h = template.AddComponent<Holder>();
            h.wheel = wheel;
            h.self = template.transform;
            h.peer = h;
            h.outside = outside;
            h.parts = [wheel, outside];
            h.stops = [wheel.transform, outside.transform];
            h.counts = [1, 2];
            h.speeds = [3f];
            wheel.AddComponent<Button>().onClick.Add(h, "Tap");
        });
        _h.Load("t");
        var th = template.GetComponent<Holder>()!;
        Assert.Equal(0, th.awakes); // a template never runs

        var copy = Object.Instantiate(template, V(0, 0, 10), MathUtil.Euler(0, 90, 0));
        var other = Object.Instantiate(template, V(0, 0, 20), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        var wheelCopy = copy.transform.Find("Wheel")!.gameObject;

        Assert.Equal("Walker(Clone)", copy.name);
        Assert.Equal("Char", copy.tag);
        Assert.Same(copy.scene, _h.Scene);
        Near(V(0, 0, 10), copy.transform.position, "copy position");
        Near(V(0, 0, 9), wheelCopy.transform.position, "child placed by the copy's rotation");

        // References into the copied tree point at the copy; others stay.
        Assert.Same(wheelCopy, ch.wheel);
        Assert.Same(copy.transform, ch.self);
        Assert.Same(ch, ch.peer);
        Assert.Same(outside, ch.outside);
        Assert.Equal([wheelCopy, outside], ch.parts);
        Assert.Equal([wheelCopy.transform, outside.transform], ch.stops);
        Assert.Same(template.transform.Find("Wheel")!.gameObject, th.wheel);
        Assert.Same(ch, Assert.Single(wheelCopy.GetComponent<Button>()!.onClick.bindings).target);
        Assert.Same(th, Assert.Single(template.transform.Find("Wheel")!.gameObject.GetComponent<Button>()!.onClick.bindings).target);

        // Nothing mutable is shared with the template or with another copy.
        ch.counts.Add(3);
        ch.speeds[0] = 9f;
        wheelCopy.GetComponent<Animator>()!.SetBool("walk", true);
        Assert.Equal([1, 2], th.counts);
        Assert.Equal([3f], th.speeds);
        Assert.Equal([1, 2], other.GetComponent<Holder>()!.counts);
        Assert.False(template.transform.Find("Wheel")!.gameObject.GetComponent<Animator>()!.GetBool("walk"));
        Assert.False(other.transform.Find("Wheel")!.gameObject.GetComponent<Animator>()!.GetBool("walk"));

        // The copy is live at once and starts with the next frame.
        Assert.Equal(1, ch.awakes);
        _h.Step();
        Assert.Equal(1, ch.updates);
        Assert.Equal(0, th.updates);
        Assert.Same(copy, GameObject.FindWithTag("Char"));
    }

    [Fact]
    public void ATemplatesChildrenAreOutsideTheSceneToo()
    {
        Holder childScript = null!;
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var template = GameObject.Template("Effect");
            var spark = new GameObject("Spark", template) { tag = "anitrue" };
            childScript = spark.AddComponent<Holder>();
        });
        _h.Load("t");
        _h.Frames(3);
        Assert.True(childScript.gameObject.IsTemplate);
        Assert.Equal(0, childScript.awakes);
        Assert.Equal(0, childScript.updates);
        Assert.Null(GameObject.FindWithTag("anitrue"));
        Assert.Null(GameObject.Find("Effect/Spark"));
    }

    [Fact]
    public void AnInactiveTemplateMakesInactiveCopies()
    {
        Empty();
        var template = GameObject.Template("Coin");
        var h = template.AddComponent<Holder>();
        template.SetActive(false);
        var copy = Object.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.Equal(0, copy.GetComponent<Holder>()!.awakes);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.awakes);
        Assert.Equal(0, h.awakes);
    }
}
