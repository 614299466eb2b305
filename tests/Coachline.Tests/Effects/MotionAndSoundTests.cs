/*
 * Checks the small components that turn objects, aim a light from sliders and play random clips.
 * Each test builds one object through Fixture.One, steps the host by known times and reads back
 * the transform or the sound source. Objects needed later are captured in the build callback,
 * which has run by the time Fixture.One returns.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Effects;

public class MotionAndSoundTests
{
    static Quaternion About(Vector3 axis, float deg) => Quaternion.CreateFromAxisAngle(axis, deg * MathUtil.Deg2Rad);

    [Fact]
    public void Spinning_on_all_three_axes_turns_about_x_first_then_y_then_z()
    {
        var h = Fixture.One(go => { var r = go.Add<Rotation>(); (r.x, r.y, r.z, r.speed) = (true, true, true, 180f); });
        // 180 degrees a second for a quarter of a second.
        h.Step(0.25); // 45 degrees about each axis
        var t = h.Find("/Thing").transform;
        // Each turn is about the object's own axis as it stands after the turn before.
        var x = About(Vector3.UnitX, 45);
        // With System.Numerics the right factor is applied first, so multiplying on the right
        // turns about the object's own axis, not the world's.
        var xy = x * About(Vector3.UnitY, 45);
        var expected = xy * About(Vector3.UnitZ, 45);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; a size of 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.rotation)) > 0.9999f, $"{t.rotation} is not {expected}");
        // The reverse order must not match, which shows that the angles are large enough to tell
        // the orders apart.
        var zFirst = About(Vector3.UnitZ, 45) * About(Vector3.UnitY, 45) * x;
        Assert.False(MathF.Abs(Quaternion.Dot(zFirst, t.rotation)) > 0.9999f);
    }

    [Fact]
    public void A_spin_without_a_speed_stays_put()
    {
        var h = Fixture.One(go => go.Add<Rotation>().y = true);
        h.Seconds(1);
        Assert.Equal(Quaternion.Identity, h.Find("/Thing").transform.rotation);
    }

    [Theory]
    [InlineData(0f, 40f)]   // the curve says stop: no turn, but upright again
    [InlineData(2f, 46f)]   // 2 x speed 3 = 6 degrees in the frame
    public void The_turn_follows_the_curve_and_stands_the_object_upright(float curveValue, float yawAfter)
    {
        var h = Fixture.One(go =>
        {
            // The tilts of 20 and 10 must be gone after one frame, while the yaw of 40 is the base
            // the turn is added to.
            go.transform.angles = new Vector3(20, 40, 10);
            var r = go.Add<Rotator>();
            r.curve = Curve.Constant(curveValue);
            r.speed = 3f;
        });
        h.Step();
        var a = h.Find("/Thing").transform.angles;
        Assert.Equal(0f, a.X, 3);
        Assert.Equal(yawAfter, a.Y, 3);
        Assert.Equal(0f, a.Z, 3);
    }

    [Fact]
    public void The_turn_reads_the_curve_at_the_time_it_has_run()
    {
        var h = Fixture.One(go => { var r = go.Add<Rotator>(); r.curve = Curve.Linear(0, 0, 1, 10); r.speed = 1; });
        h.Step(0.25); // reads 2.5
        h.Step(0.25); // reads 5
        // The frame's time is added before the curve is read, and the reading times the speed is
        // added as whole degrees, not scaled by the frame length: 2.5 + 5 = 7.5.
        Assert.Equal(7.5f, h.Find("/Thing").transform.angles.Y, 3);
        Assert.Equal(0.5f, Fixture.Component<Rotator>(h).time, 5);
    }

    [Fact]
    public void The_sliders_move_the_target_across_and_up_and_the_light_follows_it()
    {
        SceneObject light = null!, target = null!;
        var h = Fixture.One(go =>
        {
            var rot = go.Add<ExampleLightRot>();
            light = new SceneObject("Light");
            light.transform.position = new Vector3(0, 5, -4);
            target = new SceneObject("Target");
            target.transform.position = new Vector3(1, 1, 3);
            (rot.objLight, rot.objLightTarget) = (light, target);
            var across = new SceneObject("Across", go).Add<Slider>();
            // The slider has to reach below zero for the -0.5 set later.
            across.minValue = -1;
            // The handler is bound by name and gets the slider itself as its argument. Setting the
            // value below is enough to call it.
            across.onChange.Add(rot, nameof(ExampleLightRot._uSliderLightH), across);
            var up = new SceneObject("Up", go).Add<Slider>();
            up.onChange.Add(rot, nameof(ExampleLightRot._uSliderLightV), up);
        });
        h.Step();
        h.Get<Slider>("/Thing/Across").value = -0.5f;
        Assert.Equal(new Vector3(-3, 1, 3), target.transform.position);
        h.Get<Slider>("/Thing/Up").value = 0.75f;
        // Only the height changes; the -3 set by the other slider stays.
        Assert.Equal(new Vector3(-3, 1.5f, 3), target.transform.position);
        var aim = Vector3.Normalize(target.transform.position - light.transform.position);
        // Both vectors have length 1, so a dot product near 1 means that the light points at the
        // target.
        Assert.True(Vector3.Dot(light.transform.forward, aim) > 0.9999f);
        Assert.Equal(0, h.ErrorCount);
    }

    static (TestHost h, RandomSoundsScript s, AudioSource source) Sounds(params AudioClip[] clips)
    {
        AudioSource source = null!;
        var h = Fixture.One(go =>
        {
            var s = go.Add<RandomSoundsScript>();
            source = go.Add<AudioSource>();
            s.randomSound = source;
            s.audioSources.AddRange(clips);
        });
        // One frame runs before the test gets the objects, so a sound played at the start would
        // already show.
        h.Step();
        return (h, Fixture.Component<RandomSoundsScript>(h), source);
    }

    [Fact]
    public void With_one_clip_every_call_plays_that_clip_from_the_start_and_off_stops_it()
    {
        var clip = new AudioClip("hello", new float[100]);
        var (h, s, source) = Sounds(clip);
        Assert.False(source.isPlaying); // nothing at the start
        s.CallAudio();
        int first = source.playVersion;
        s.playy();
        Assert.Same(clip, source.clip);
        Assert.True(source.isPlaying);
        // The clip is the same for both calls, so only the version, one higher with each play,
        // shows that it was started again.
        Assert.Equal(first + 1, source.playVersion);
        s.offaudio();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Every_clip_of_the_list_gets_its_turn()
    {
        var clips = Enumerable.Range(0, 3).Select(i => new AudioClip($"c{i}", new float[10])).ToArray();
        var (_, s, source) = Sounds(clips);
        var heard = new HashSet<AudioClip>();
        // If the three clips are equally likely, the chance that 200 draws miss one is far below
        // one in a billion.
        for (int i = 0; i < 200; i++) { s.CallAudio(); heard.Add(source.clip!); }
        Assert.Equal(clips.ToHashSet(), heard);
    }

    [Fact]
    public void With_no_clips_a_call_ends_without_a_sound_and_the_game_goes_on()
    {
        var (h, s, source) = Sounds();
        // As a bound control or an animation calls it: through the engine's guard.
        Guard.Run(s, nameof(RandomSoundsScript.CallAudio), s.CallAudio);
        Assert.False(source.isPlaying);
        Assert.Null(source.clip);
        // The guard turns the failed call on an empty list into one logged error, and the scene
        // stays loaded.
        Assert.Equal(1, h.ErrorCount);
        h.Step();
        Assert.Equal("fixture", h.Scene.name);
    }
}
