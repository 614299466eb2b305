/*
 * Checks AnimationEffectHelper, which writes keyframed values into material properties as real
 * time passes. Keys builds one property's keyframes, OnAMesh loads an object with a mesh drawer
 * and the animator, and Run steps the host and samples the material after each frame. The animator
 * sets itself up in the first frame, so tests can still change the clock between loading and
 * stepping. The camera tests build their own scene, because there the material comes from the
 * animator's own field and the picture is redrawn in a separate call.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Effects;

/// <summary>The keyframe animator on a mesh and on a camera.</summary>
public class KeyframeTests
{
    /// <summary>
    /// The pairs are time in seconds and value. They keep the order given, so a test can pass
    /// keyframes that run backwards.
    /// </summary>
    static waypointlist Keys(string keyword, params (float t, float v)[] points) =>
        new(keyword, points.Select(p => new waypoint(p.t, p.v)).ToArray());

    static (TestHost h, AnimationEffectHelper fx, Material mat) OnAMesh(params waypointlist[] lists)
    {
        var mat = new Material("fx", Color.white);
        var h = Fixture.One(go =>
        {
            go.Add<MeshDrawer>().material = mat;
            var fx = go.Add<AnimationEffectHelper>();
            fx.KeyList.AddRange(lists);
        });
        return (h, Fixture.Component<AnimationEffectHelper>(h), mat);
    }

    /// <summary>
    /// The first entry is the value after one frame, not the starting value.
    /// </summary>
    static List<float> Run(TestHost h, Material mat, string keyword, int frames, double delta = 0.25)
    {
        var values = new List<float>();
        for (int i = 0; i < frames; i++) { h.Step(delta); values.Add(mat.GetFloat(keyword)); }
        return values;
    }

    [Fact]
    public void The_value_climbs_to_each_keyframe_and_jumps_back_when_the_cycle_starts_at_time_0()
    {
        var (h, _, mat) = OnAMesh(Keys("_Amount", (0, 1), (1, 3)));
        // The rise of 2 takes three frames in the first cycle, 0.6667 each, because 0.25 s has
        // already passed at the first one. In the second cycle the fifth frame shows the starting
        // 1 and two frames are left for the climb, 1 each.
        var values = Run(h, mat, "_Amount", 9);
        // Real time 0.25 s a frame: the rate set at each keyframe reaches the next one on time; past the
        // last it is held at the top until the cycle ends and the value jumps back to the first.
        float[] expected = [1.6667f, 2.3333f, 3f, 3f, 1f, 2f, 3f, 3f, 1f];
        Assert.Equal(expected.Length, values.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], values[i], 3);
    }

    [Fact]
    public void Two_keyframes_at_the_same_time_make_the_value_jump_to_the_second()
    {
        var (h, _, mat) = OnAMesh(Keys("_Amount", (0, 0), (1, 5), (1, 9), (2, 9)));
        // The climb to 5 is spread over the 0.75 s left after the first frame, 1.6667 a frame. The
        // fourth frame adds the same again and goes past 5 to 6.6667.
        var values = Run(h, mat, "_Amount", 5);
        // Still climbing at its first rate until real time is past 1 s; then at once the second value.
        Assert.Equal(6.6667f, values[3], 3);
        Assert.Equal(9f, values[4], 4);
        Assert.Equal(9f, values[^1], 4);
    }

    [Fact]
    public void A_single_keyframe_holds_its_value()
    {
        var (h, _, mat) = OnAMesh(Keys("_Amount", (0.5f, 7)));
        // The value is there from the first frame, at 0.25 s, although the keyframe's time is 0.5
        // s.
        Assert.All(Run(h, mat, "_Amount", 20), v => Assert.Equal(7f, v));
    }

    [Fact]
    public void Keyframes_out_of_order_are_reported_exactly_and_switch_the_animation_off()
    {
        var (h, fx, mat) = OnAMesh(Keys("_A", (0, 0), (1, 1)), Keys("_B", (0, 0), (2, 1), (1, 5), (0.5f, 2)));
        h.Step(0.25);
        // The brackets hold the list and the keyframe, both counted from 0. In "_B" the times 0,
        // 2, 1, 0.5 step back at entries 2 and 3; the 0.25 is the clock at the check, not a
        // keyframe time.
        Assert.Equal(1, h.Log.CountOf("wrong time :0.25at waypoint[1][2]"));
        Assert.Equal(1, h.Log.CountOf("wrong time :0.25at waypoint[1][3]"));
        Assert.Equal(2, h.ErrorCount);
        Assert.False(fx.EnableWayPoint);
        Run(h, mat, "_A", 12);
        // One bad list stops them all: the valid "_A" is not written to the material either.
        Assert.False(mat.HasProperty("_A"));
        Assert.False(mat.HasProperty("_B"));
        Assert.Equal(2, h.ErrorCount); // once, at the setup; it stays off
    }

    [Fact]
    public void An_empty_list_switches_the_animation_off_without_a_word()
    {
        var (h, fx, _) = OnAMesh();
        h.Step();
        Assert.False(fx.EnableWayPoint);
        Assert.Empty(h.Log.Recent);
    }

    [Fact]
    public void Started_long_after_launch_it_catches_up_a_cycle_a_frame_without_leaving_its_range()
    {
        var (h, fx, mat) = OnAMesh(Keys("_Amount", (0, 2), (1, 6), (2, 4)));
        // The real-time clock has run for 100 s before the animator starts.
        h.Runtime.Clock.realTime = 100;
        // Each frame makes up a cycle of 2 s while the clock moves on 0.25 s, a gain of 1.75 s.
        // The 100 s are made up after about 58 of these 60 frames.
        var values = Run(h, mat, "_Amount", 60);
        Assert.All(values, v => Assert.InRange(v, 2f, 6f));
        // The first keyframe's time moves along with the cycles, so its distance from the clock
        // tells how far the animation lags.
        float behind = (float)h.Runtime.Clock.realTime - fx.keyandvalues[0].time;
        Assert.InRange(behind, 0f, 2f); // caught up: inside the current 2 s cycle
        Assert.Equal(0, h.ErrorCount);
    }

    [Fact]
    public void Adding_a_property_while_running_starts_every_property_over()
    {
        var (h, fx, mat) = OnAMesh(Keys("_A", (0, 0), (10, 10)));
        Run(h, mat, "_A", 8);
        Assert.True(mat.GetFloat("_A") > 1.5f);
        fx.KeyList.Add(Keys("_B", (0, 4), (1, 4)));
        // The added list is noticed in the next frame. Its zero length lets the restarted values
        // be read before they move on.
        h.Step(0);
        Assert.Equal(0f, mat.GetFloat("_A"));
        Assert.Equal(4f, mat.GetFloat("_B"));
        Assert.Equal(0f, fx.keyandvalues[0].time);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_flip_setting_switches_the_material_keyword(bool flip)
    {
        var mat = new Material("fx", Color.white);
        // The material starts with the opposite of the wanted state, so both rows need an actual
        // switch to pass.
        if (!flip) mat.EnableKeyword("_FlipY");
        var h = Fixture.One(go =>
        {
            go.Add<MeshDrawer>().material = mat;
            var fx = go.Add<AnimationEffectHelper>();
            fx.TextureBFlipY = flip;
            fx.KeyList.Add(Keys("_A", (0, 0), (1, 1)));
        });
        h.Step();
        Assert.Equal(flip, mat.IsKeywordEnabled("_FlipY"));
    }

    [Fact]
    public void On_a_mesh_it_animates_the_shared_material_of_every_object_using_it()
    {
        var (h, fx, mat) = OnAMesh(Keys("_A", (0, 0), (1, 1)));
        h.Step();
        // It is the same object and not a copy, so a change shows on everything drawn with this
        // material.
        Assert.Same(mat, fx.material);
        Assert.Same(mat, h.Get<MeshDrawer>("/Thing").material);
    }

    [Fact]
    public void On_a_camera_it_takes_the_camera_material_asks_for_depth_and_redraws_the_picture_through_it()
    {
        var pass = new Material("pass", Color.white, TransitionMaterial.Halftone);
        var h = Fixture.One(go =>
        {
            go.Add<Camera>();
            var fx = go.Add<AnimationEffectHelper>();
            fx.materialCamera = pass;
            fx.KeyList.Add(Keys("_Position", (0, 1), (1, 0)));
        });
        h.Step();
        var cam = h.Get<Camera>("/Thing");
        var fx = Fixture.Component<AnimationEffectHelper>(h);
        Assert.True(cam.depthTexture);
        Assert.Same(pass, fx.material);
        // The frame update alone asks for no redraw; that happens in OnAfterRender.
        Assert.Empty(cam.imageRedraws);
        // What the renderer calls once the camera has drawn its picture.
        fx.OnAfterRender();
        Assert.Equal([pass], cam.imageRedraws);
        Assert.Empty(h.Log.Recent);
    }

    [Fact]
    public void Without_a_material_anywhere_it_says_so_and_stays_idle()
    {
        var h = Fixture.One(go => { go.Add<Camera>(); go.Add<AnimationEffectHelper>().KeyList.Add(Keys("_A", (0, 0), (1, 1))); }, name: "Eye");
        // A whole second of frames shows that each message is logged once and not repeated every
        // frame.
        h.Seconds(1);
        Assert.Equal(1, h.Log.CountOf("need camera material"));
        Assert.Equal(1, h.Log.CountOf("Material not found: Eye"));
        Assert.Contains(h.Log.Recent, e => e.Level == LogLevel.Warning && e.Text == "Material not found: Eye");
        Assert.Contains(h.Log.Recent, e => e.Level == LogLevel.Info && e.Text == "need camera material");
        var fx = h.Get<AnimationEffectHelper>("/Eye");
        // Without a material the call after rendering must do nothing, neither a redraw nor an
        // error.
        fx.OnAfterRender();
        Assert.Empty(h.Get<Camera>("/Eye").imageRedraws);
        Assert.Equal(0, h.ErrorCount);
    }
}
