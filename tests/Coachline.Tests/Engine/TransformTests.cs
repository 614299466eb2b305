/*
 * Tests the transform maths and the object tree: axis directions, angles in degrees, parent and
 * child poses, reparenting, lookup by path, and copies of templates. The pose tests load a nearly
 * empty scene, place objects by hand and compare vectors within a small tolerance. The template
 * tests make their templates in a scene builder or directly, and copy them in the running scene.
 * Holder's references, collections and call counters then show what a copy shares with its
 * template and when its lifecycle begins.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

public sealed class TransformTests
{
    readonly TestHost _h = new();
    const float Eps = 1e-4f;

    TransformTests Empty() { _h.Session.BuildList.AddExtra("t", _ => new SceneObject("Ground")); _h.Load("t"); return this; }

    /// <summary>
    /// Compares the length of the whole difference, not each component, because rotations leave
    /// small rounding errors.
    /// </summary>
    static void Near(Vector3 want, Vector3 got, string what = "")
        => Assert.True(Vector3.Distance(want, got) < Eps, $"{what}: expected {want}, got {got}");

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    [Fact]
    public void TheWorldIsLeftHandedWithYawTurningForwardToTheRight()
    {
        Empty();
        var t = new SceneObject("Bus").transform;
        // Forward starts as +Z and up as +Y. Each assignment replaces the whole rotation, so the
        // three cases do not add up.
        t.angles = V(0, 90, 0);
        Near(V(1, 0, 0), t.forward, "yaw 90 forward");
        t.angles = V(90, 0, 0);
        Near(V(0, -1, 0), t.forward, "pitch 90 looks down");
        t.angles = V(0, 0, 90);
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
        var t = new SceneObject("T").transform;
        t.angles = V(x, y, z);
        var back = t.angles;
        var q = MathUtil.Euler(back);
        // A quaternion and its negative are the same rotation, hence the absolute value. Rotations
        // are compared instead of angles because different angle triples can describe the same
        // turn.
        Assert.True(MathF.Abs(Quaternion.Dot(q, t.rotation)) > 1 - 1e-5f, $"{V(x, y, z)} read back as {back}");
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f);
    }

    [Fact]
    public void ChildrenFollowTheirParentsPositionRotationAndScale()
    {
        Empty();
        var parent = new SceneObject("Bus");
        var child = new SceneObject("Door", parent).transform;
        // Set before the parent moves, so the checks below show that later changes to the parent
        // reach the child.
        child.localPosition = V(0, 0, 1);
        parent.transform.position = V(10, 0, 0);
        parent.transform.angles = V(0, 90, 0);
        parent.transform.localScale = V(2, 2, 2);

        // Scale 2 makes the local (0,0,1) into (0,0,2), yaw 90 turns that to (2,0,0), and the
        // parent's position brings it to (12,0,0).
        Near(V(12, 0, 0), child.position, "child world position");
        Near(V(1, 0, 0), child.forward, "child forward");
        Near(child.position, parent.transform.ToWorldPoint(V(0, 0, 1)), "ToWorldPoint");
        Near(V(0, 0, 1), parent.transform.ToLocalPoint(child.position), "ToLocalPoint");

        child.position = V(10, 4, 0);
        // The world offset from the parent is (0,4,0); yaw leaves Y alone and dividing by the
        // scale of 2 gives (0,2,0).
        Near(V(0, 2, 0), child.localPosition, "world position set through a scaled parent");
        child.rotation = Quaternion.Identity;
        Near(V(0, 0, 1), child.forward, "world rotation set under a turned parent");
        // Cancelling the parent's yaw of 90 takes a local yaw of -90, which reads back as 270
        // because angles are reported from 0 to 360.
        Near(V(0, 270, 0), child.localAngles, "local turn that cancels the parent");
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalOneAsAsked()
    {
        Empty();
        var a = new SceneObject("A").transform;
        a.position = V(5, 0, 0);
        a.angles = V(0, 90, 0);
        var b = new SceneObject("B").transform;
        b.position = V(1, 2, 3);
        // Without the extra argument the world pose is kept, so the local position and rotation
        // have to change instead.
        b.SetParent(a);
        Near(V(1, 2, 3), b.position, "world kept");
        Near(V(0, 0, 1), b.forward, "world rotation kept");

        var c = new SceneObject("C").transform;
        c.localPosition = V(0, 0, 2);
        c.SetParent(a, keepWorldPose: false);
        // The local (0,0,2) is now read in a's space: yaw 90 turns it to (2,0,0), and a's position
        // of 5 on X makes 7.
        Near(V(7, 0, 0), c.position, "local kept");

        // Here c is already a child of a, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
    }

    [Fact]
    public void LookAtRotateAndTranslate()
    {
        Empty();
        var t = new SceneObject("Camera").transform;
        t.position = V(1, 1, 1);
        t.LookAt(V(1, 1, 11));
        Near(V(0, 0, 1), t.forward, "look ahead");
        t.LookAt(V(4, 5, 1));
        // Target minus position is (3,4,0), of length 5, so forward should be (0.6,0.8,0).
        Near(Vector3.Normalize(V(3, 4, 0)), t.forward, "look up and right");

        // Clears the tilt left by LookAt, since Rotate adds to the current rotation.
        t.rotation = Quaternion.Identity;
        t.Rotate(V(0, 90, 0));
        t.Translate(V(0, 0, 2)); // along its own forward, now +X
        Near(V(3, 1, 1), t.position, "translate in own space");
        t.Translate(V(0, 0, 2), RelativeTo.World);
        Near(V(3, 1, 3), t.position, "translate in world space");

        // Pitched down, a turn about its own Y and a turn about the world's Y differ.
        t.rotation = MathUtil.Euler(45, 0, 0);
        var self = new SceneObject("S").transform; self.rotation = t.rotation; self.Rotate(V(0, 90, 0));
        var world = new SceneObject("W").transform; world.rotation = t.rotation; world.Rotate(V(0, 90, 0), RelativeTo.World);
        // The own-axis yaw acts before the pitch: it takes forward to +X, and a pitch about X
        // leaves it there.
        Near(Vector3.Transform(Vector3.UnitX, t.rotation), self.forward, "turned about its own up");
        // Here the pitch acts first and gives (0,-0.707,0.707); the world yaw then turns the Z
        // part into +X.
        Near(V(0.70710677f, -0.70710677f, 0), world.forward, "turned about world up");
    }

    [Fact]
    public void FindByPath()
    {
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var canvas = new SceneObject("Canvas");
            var panel = new SceneObject("JobPanel", canvas);
            new SceneObject("Select", panel);
            new SceneObject("Hidden", panel).Hide();
            new SceneObject("Select"); // another of the same name at the root
        });
        _h.Load("t");
        var select = _h.Find("Canvas/JobPanel/Select");
        Assert.Equal("Canvas/JobPanel/Select", select.Path);
        // Without a leading slash a path may begin at any depth; with one, its first name must be
        // a root object.
        Assert.Same(select, SceneObject.Find("JobPanel/Select"));
        Assert.Same(select, SceneObject.Find("/Canvas/JobPanel/Select"));
        Assert.Same(select, _h.Find("Canvas").transform.Find("JobPanel/Select")!.sceneObject);
        Assert.NotSame(select, SceneObject.Find("/Select"));
        Assert.Null(SceneObject.Find("/JobPanel/Select")); // anchored: JobPanel is not a root
        // Each name must be a direct child of the one before it, and Select lies under JobPanel,
        // not directly under Canvas.
        Assert.Null(SceneObject.Find("Canvas/Select"));
        Assert.NotNull(SceneObject.Find("JobPanel/Hidden")); // inactive objects are found by path
        SceneObject.Destroy(select);
        // The lookup is checked after a step, which gives the destruction time to take effect.
        _h.Step();
        Assert.Null(SceneObject.Find("Canvas/JobPanel/Select"));
    }

    // ---- copies of templates ----------------------------------------------------------------

    public sealed class Holder : Behaviour
    {
        /// <summary>
        /// The fields cover the kinds of data a copy has to treat differently: references into the
        /// tree, a reference outside it, arrays and lists that hold references, and collections of
        /// plain numbers.
        /// </summary>
        public SceneObject? wheel;
        public Transform? self;
        public Holder? peer;
        public SceneObject? outside;
        public SceneObject[] parts = [];
        public List<Transform> stops = new();
        public List<int> counts = new();
        public float[] speeds = [];
        public int awakes, updates, taps;
        public void Tap() => taps++;
        public override void OnCreated() => awakes++;
        public override void OnFrame() => updates++;
    }

    [Fact]
    public void CopyCopiesATemplateDeeplyAndRemapsReferencesInsideTheCopy()
    {
        // Filled in by the builder, which runs during the load, so neither may be used before
        // that.
        SceneObject template = null!, outside = null!;
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            outside = new SceneObject("Depot");
            template = SceneObject.Template("Walker");
            template.tag = "Char";
            var wheel = new SceneObject("Wheel", template);
            wheel.transform.localPosition = V(1, 0, 0);
            wheel.Add<Animator>();
            var h = template.Add<Holder>();
            h.wheel = wheel;
            h.self = template.transform;
            h.peer = h;
            h.outside = outside;
            h.parts = [wheel, outside];
            h.stops = [wheel.transform, outside.transform];
            h.counts = [1, 2];
            h.speeds = [3f];
            // The binding holds its target as an object, so copying the button must point it at
            // the copied Holder.
            wheel.Add<Button>().onPress.Add(h, "Tap");
        });
        _h.Load("t");
        var th = template.Get<Holder>()!;
        Assert.Equal(0, th.awakes); // a template never runs

        var copy = SceneObject.Copy(template, V(0, 0, 10), MathUtil.Euler(0, 90, 0));
        // A second copy, used further down to show that copies do not share state with one another
        // either.
        var other = SceneObject.Copy(template, V(0, 0, 20), Quaternion.Identity);
        var ch = copy.Get<Holder>()!;
        var wheelCopy = copy.transform.Find("Wheel")!.sceneObject;

        Assert.Equal("Walker (copy)", copy.name);
        Assert.Equal("Char", copy.tag);
        Assert.Same(copy.scene, _h.Scene);
        Near(V(0, 0, 10), copy.transform.position, "copy position");
        // Yaw 90 turns the wheel's local (1,0,0) into (0,0,-1), and the copy's position of 10 on Z
        // makes that 9.
        Near(V(0, 0, 9), wheelCopy.transform.position, "child placed by the copy's rotation");

        // References into the copied tree point at the copy; others stay.
        Assert.Same(wheelCopy, ch.wheel);
        Assert.Same(copy.transform, ch.self);
        Assert.Same(ch, ch.peer);
        Assert.Same(outside, ch.outside);
        // Remapping goes element by element: the wheel is swapped for its copy while the outside
        // object in the same array stays.
        Assert.Equal([wheelCopy, outside], ch.parts);
        Assert.Equal([wheelCopy.transform, outside.transform], ch.stops);
        // Copying must not redirect the template's own references, or later copies would start
        // from the wrong objects.
        Assert.Same(template.transform.Find("Wheel")!.sceneObject, th.wheel);
        Assert.Same(ch, Assert.Single(wheelCopy.Get<Button>()!.onPress.bindings).target);
        Assert.Same(th, Assert.Single(template.transform.Find("Wheel")!.sceneObject.Get<Button>()!.onPress.bindings).target);

        // Nothing mutable is shared with the template or with another copy.
        ch.counts.Add(3);
        ch.speeds[0] = 9f;
        wheelCopy.Get<Animator>()!.SetParameter("walk", true);
        Assert.Equal([1, 2], th.counts);
        Assert.Equal([3f], th.speeds);
        Assert.Equal([1, 2], other.Get<Holder>()!.counts);
        Assert.False(template.transform.Find("Wheel")!.sceneObject.Get<Animator>()!.GetParameter("walk"));
        Assert.False(other.transform.Find("Wheel")!.sceneObject.Get<Animator>()!.GetParameter("walk"));

        // The copy is live at once and starts with the next frame.
        Assert.Equal(1, ch.awakes);
        _h.Step();
        Assert.Equal(1, ch.updates);
        Assert.Equal(0, th.updates);
        // The template and both copies carry this tag; the template is passed over and the first
        // copy made is returned.
        Assert.Same(copy, SceneObject.FindByTag("Char"));
    }

    [Fact]
    public void ATemplatesChildrenAreOutsideTheSceneToo()
    {
        // Captured in the builder, because lookups by tag or path do not reach objects inside a
        // template.
        Holder childScript = null!;
        _h.Session.BuildList.AddExtra("t", _ =>
        {
            var template = SceneObject.Template("Effect");
            var spark = new SceneObject("Spark", template) { tag = "anitrue" };
            childScript = spark.Add<Holder>();
        });
        _h.Load("t");
        _h.Frames(3);
        // Spark was made as an ordinary object, so it counts as a template through its parent.
        Assert.True(childScript.sceneObject.IsTemplate);
        Assert.Equal(0, childScript.awakes);
        Assert.Equal(0, childScript.updates);
        Assert.Null(SceneObject.FindByTag("anitrue"));
        Assert.Null(SceneObject.Find("Effect/Spark"));
    }

    [Fact]
    public void AnInactiveTemplateMakesInactiveCopies()
    {
        Empty();
        var template = SceneObject.Template("Coin");
        var h = template.Add<Holder>();
        template.Hide();
        // The copy takes over the hidden state, so OnCreated does not run inside Copy but waits
        // for the first Show.
        var copy = SceneObject.Copy(template);
        Assert.False(copy.active);
        Assert.Equal(0, copy.Get<Holder>()!.awakes);
        copy.Show();
        Assert.Equal(1, copy.Get<Holder>()!.awakes);
        Assert.Equal(0, h.awakes);
    }
}
