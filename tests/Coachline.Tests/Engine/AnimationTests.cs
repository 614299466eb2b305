/*
 * Follows animation from a curve read at a time, through clips that write the reading to an
 * object's property, to the players that advance clips and pick states. The curve tests evaluate
 * directly; the others register a small scene in the build list, load it and step the host. The
 * second class covers operations that a clip calls by name at a set time, and steps by exact
 * amounts so that it is known which frame passes that time.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

public sealed class AnimationTests
{
    // A straight line from (0 s, 0) to (2 s, 10), and what it reads at times inside and outside its keys.
    [Theory]
    [InlineData(WrapMode.Clamp, 0.5f, 2.5f)]
    [InlineData(WrapMode.Clamp, 1.5f, 7.5f)]
    [InlineData(WrapMode.Clamp, 2f, 10f)]
    [InlineData(WrapMode.Clamp, 5f, 10f)]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Loop, 2.5f, 2.5f)]
    [InlineData(WrapMode.Loop, 7.5f, 7.5f)]
    [InlineData(WrapMode.Loop, -0.5f, 7.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 7.5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 2.5f)]
    [InlineData(WrapMode.PingPong, -0.5f, 2.5f)]
    public void A_linear_curve_reads_along_its_line_and_wraps_as_asked(WrapMode wrap, float t, float expected)
    {
        // The line climbs 5 per second over a 2 s span. Looping takes 7.5 s back to 1.5 s, which
        // reads 7.5, and -0.5 s forward to 1.5 s; ping-pong mirrors 2.5 s to 1.5 s, and both 4.5 s
        // and -0.5 s to 0.5 s, which reads 2.5.
        var c = Curve.Linear(0, 0, 2, 10);
        c.preWrapMode = c.postWrapMode = wrap;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Each_side_of_the_keys_wraps_by_its_own_mode()
    {
        var c = Curve.Linear(0, 0, 2, 10);
        c.preWrapMode = WrapMode.Loop;
        c.postWrapMode = WrapMode.Clamp;
        // The modes would give different answers on either side: a clamp here would read 0, and a
        // loop at 2.5 s would read 2.5.
        Assert.Equal(7.5f, c.Evaluate(-0.5f), 4);
        Assert.Equal(10f, c.Evaluate(2.5f), 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // smoothstep 3s² - 2s³
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void An_ease_in_out_curve_starts_and_ends_gently(float t, float expected)
    {
        // At a quarter the formula gives 3 * 0.0625 - 2 * 0.015625 = 0.15625, below the straight
        // line's 0.25; at three quarters the curve lies above the line by the same amount.
        Assert.Equal(expected, Curve.EaseInOut(0, 0, 1, 1).Evaluate(t), 4);
    }

    [Fact]
    public void A_curve_of_one_key_is_constant_and_one_of_none_reads_zero()
    {
        Assert.Equal(3f, Curve.Constant(3).Evaluate(-10));
        Assert.Equal(3f, Curve.Constant(3).Evaluate(10));
        Assert.Equal(0f, new Curve().Evaluate(1));
    }

    /// <summary>A panel that slides 4 m along X in 1 s.</summary>
    static (TestHost h, Animation anim, Transform panel) Slider(WrapMode wrap)
    {
        var h = new TestHost();
        Animation anim = null!;
        h.Session.BuildList.AddExtra("anim", _ =>
        {
            var go = new SceneObject("Panel");
            anim = go.Add<Animation>();
            // With automatic play off, the panel rests at 0 until a test calls Play, so the time
            // played is counted from that call.
            anim.playWhenShown = false;
            // The empty path makes the clip move the object that carries the Animation itself.
            anim.AddClip(new AnimationClip("slide") { wrapMode = wrap }.Add("", AnimatedProperty.PositionX, Curve.Linear(0, 0, 1, 4)));
        });
        h.Load("anim");
        return (h, anim, anim.transform);
    }

    [Theory]
    [InlineData(WrapMode.Once, false)]
    [InlineData(WrapMode.Clamp, true)]
    public void A_clip_that_runs_once_holds_its_last_pose_and_stops_unless_clamped_forever(WrapMode wrap, bool stillPlaying)
    {
        var (h, anim, panel) = Slider(wrap);
        Assert.False(anim.isPlaying);
        Assert.True(anim.Play("slide"));
        h.Seconds(0.5);
        // At 4 m/s the tolerance of 0.1 m allows for 25 ms of difference in when the clip began.
        Assert.InRange(panel.localPosition.X, 1.9f, 2.1f);
        Assert.True(anim.isPlaying);
        h.Seconds(1);
        Assert.Equal(4f, panel.localPosition.X, 4);
        // After 1.5 s the 1 s clip is over and both modes leave the panel at 4; only isPlaying
        // tells them apart.
        Assert.Equal(stillPlaying, anim.isPlaying);
        Assert.False(anim.Play("no such clip"));
    }

    [Fact]
    public void A_looping_clip_starts_over_and_keeps_playing()
    {
        var (h, anim, panel) = Slider(WrapMode.Loop);
        anim.Play("slide");
        h.Seconds(1.25);
        // 1.25 s is one whole lap and a quarter of the next, and a quarter of 4 m is 1 m.
        Assert.InRange(panel.localPosition.X, 0.9f, 1.1f);
        Assert.True(anim.isPlaying);
    }

    [Fact]
    public void The_animator_moves_its_object_only_in_the_state_its_bool_chooses()
    {
        var h = new TestHost();
        Animator animator = null!;
        h.Session.BuildList.AddExtra("walker", _ =>
        {
            animator = new SceneObject("Walker").Add<Animator>();
            animator.transform.angles = new Vector3(0, 90, 0);
            // This state applies while the bool "walk" is true; the idle state below names no
            // condition and is current whenever walk is not set.
            animator.AddState(new AnimatorState { name = "walk", whenBool = "walk", velocity = new Vector3(0, 0, 2) });
            animator.AddState(new AnimatorState { name = "idle" });
        });
        h.Load("walker");
        h.Seconds(1);
        Assert.Equal("idle", animator.currentState);
        Assert.Equal(Vector3.Zero, animator.transform.position);

        animator.SetParameter("walk", true);
        h.Seconds(1);
        Assert.Equal("walk", animator.currentState);
        // Forward in its own space: turned to +X, 2 m/s for a second.
        var p = animator.transform.position;
        Assert.InRange(p.X, 1.9f, 2.1f);
        Assert.InRange(MathF.Abs(p.Z), 0f, 0.01f);

        animator.SetParameter("walk", false);
        h.Seconds(1);
        Assert.Equal("idle", animator.currentState);
        // The position was taken before the bool was cleared, so exact equality means the change
        // of state comes before any movement in the next frame.
        Assert.Equal(p, animator.transform.position);
    }

    [Fact]
    public void An_animator_enabled_again_starts_its_state_afresh_and_stands_still_while_disabled()
    {
        var h = new TestHost();
        Animator animator = null!;
        h.Session.BuildList.AddExtra("rig", _ =>
        {
            animator = new SceneObject("Rig").Add<Animator>();
            var clip = new AnimationClip("run");
            // 100 m over 10 s is 10 m/s, so the object's Z shows the state's playing time: about
            // 20 after 2 s.
            clip.Add("", AnimatedProperty.PositionZ, Curve.Linear(0, 0, 10, 100));
            animator.AddState(new AnimatorState { name = "run", clip = clip });
        });
        h.Load("rig");
        h.Seconds(2);
        float z = animator.transform.localPosition.Z;
        Assert.InRange(z, 19f, 21f);
        animator.enabled = false;
        h.Seconds(2);
        Assert.Equal(z, animator.transform.localPosition.Z);
        animator.enabled = true;
        h.Seconds(1);
        // About 10 means the clip began again at zero; resuming from where it was disabled would
        // give about 30.
        Assert.InRange(animator.transform.localPosition.Z, 9f, 11f);
    }
}

/// <summary>
/// Checks calls placed on a clip's timeline: each is made once per pass over its time, and a name
/// that no behaviour answers is logged without stopping the clip.
/// </summary>
public sealed class AnimationCallTests
{
    public sealed class Counter : Behaviour
    {
        public int rings;
        public void Ring() => rings++;
    }

    static (TestHost h, Counter c, Animation a) Playing(WrapMode wrap, string operation = "Ring")
    {
        var h = new TestHost();
        h.Session.BuildList.AddExtra("calls", _ =>
        {
            var go = new SceneObject("Bell");
            go.Add<Counter>();
            // The clip moves X from 0 to 1 in 1 s, so the position equals the time played, and the
            // call sits at 0.4 s.
            var clip = new AnimationClip("ring") { wrapMode = wrap }.Add("", AnimatedProperty.PositionX, Curve.Linear(0, 0, 1, 1)).CallAt(0.4f, operation);
            go.Add<Animation>().AddClip(clip);
        });
        // Loading through the session plays no frame, while the host's own Load does; the clip
        // therefore starts at 0 and the tests' steps add up exactly. It plays without a call to
        // Play.
        h.Session.Load("calls");
        return (h, h.Get<Counter>("/Bell"), h.Get<Animation>("/Bell"));
    }

    [Fact]
    public void A_clip_calls_its_operation_once_as_it_plays_past_the_time()
    {
        var (h, c, _) = Playing(WrapMode.Once);
        // This step ends at 0.25 s, short of the call; the next runs from 0.25 to 0.5 s and passes
        // 0.4 s.
        h.Step(0.25);
        Assert.Equal(0, c.rings);
        h.Step(0.25);
        Assert.Equal(1, c.rings);
        h.Seconds(3);
        Assert.Equal(1, c.rings);
    }

    [Fact]
    public void A_looping_clip_calls_it_every_lap_even_when_a_frame_spans_two()
    {
        var (h, c, _) = Playing(WrapMode.Loop);
        h.Seconds(2.5, 0.25); // laps at 0.4, 1.4, 2.4
        Assert.Equal(3, c.rings);
        h.Step(0.3); // to 2.8
        // The next call would come at 3.4 s, so moving on from 2.5 to 2.8 s adds nothing.
        Assert.Equal(3, c.rings);
    }

    [Fact]
    public void A_call_nobody_answers_is_logged_and_the_clip_plays_on()
    {
        var (h, c, a) = Playing(WrapMode.Once, "Nothing");
        h.Step(0.25);
        h.Step(0.25);
        Assert.Contains(h.Log.Errors, e => e.Text.Contains("Nothing"));
        Assert.True(a.isPlaying);
        // X has reached 0.5 after half a second, so the unanswered call cost the clip no time.
        Assert.Equal(0.5f, h.Find("/Bell").transform.localPosition.X, 2);
    }
}
