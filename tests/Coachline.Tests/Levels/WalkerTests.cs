/*
 * Tests how passengers walk to the bus door and how dropped characters are put back. WalkerTests
 * loads an open yard with a door marker, one walker made directly and some copied from a template,
 * then switches PlayerScript.Move to start or end boarding. Walkers find the door by its tag, turn
 * to it and set the animator's walk parameter, which is what moves them. DropPositionTests covers
 * dropCharPos, which moves characters to markers of the same index.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Levels;

public class WalkerTests
{
    readonly TestHost _host = new();

    /// <summary>A door marker and walkers (one from a template copy) on open ground.</summary>
    void LoadYard(Vector3 door, bool withDoor = true, int copies = 2)
    {
        _host.Session.BuildList.AddExtra("yard", s =>
        {
            if (withDoor) new SceneObject("Door") { tag = "Door" }.transform.position = door;
            Walkers.Create("Walker", null, new Vector3(0, 0, 0), 0, 0);
            var template = Walkers.CreateTemplate("Passenger", 3);
            new SceneObject("Spawner").Add<Spawner>().template = template;
        });
        // Set before the load, since the spawner reads it when it starts; the step after the load
        // gives it the frame to do so.
        Spawner.Copies = copies;
        _host.Load("yard");
        _host.Step();
    }

    /// <summary>
    /// Copies the template from inside the running scene, as a script would, instead of while the
    /// scene is being built.
    /// </summary>
    sealed class Spawner : Behaviour
    {
        public static int Copies;
        public SceneObject template = null!;
        public override void OnStarted()
        {
            // Copies stand at x = -3, -4 and so on, named Copy0, Copy1, which the tests use to
            // find them and to know where they began.
            for (int i = 0; i < Copies; i++)
                Copy(template, new Vector3(-3 - i, 0, 0), Quaternion.Identity).name = $"Copy{i}";
        }
    }

    SceneObject Walker => _host.Find("/Walker");
    Animator Anim(SceneObject w) => w.Get<Animator>()!;

    [Fact]
    public void Before_boarding_walkers_stand_still_and_do_not_turn()
    {
        LoadYard(new Vector3(10, 0, 0));
        var rot = Walker.transform.rotation;
        _host.Seconds(1);
        Assert.Equal(Vector3.Zero, Walker.transform.position);
        Assert.Equal(rot, Walker.transform.rotation);
        Assert.False(Anim(Walker).GetParameter("walk"));
    }

    /// <summary>
    /// The three cases put the door level with the walker, above it and below it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.2f)]
    [InlineData(-1.2f)]
    public void While_boarding_they_turn_to_the_door_and_walk_at_a_walking_pace(float doorHeight)
    {
        LoadYard(new Vector3(10, doorHeight, 0));
        PlayerScript.Move = true;
        _host.Step();
        Assert.True(Anim(Walker).GetParameter("walk"));
        var p0 = Walker.transform.position;
        _host.Seconds(2);
        var p1 = Walker.transform.position;
        // The distance over 2 s gives the speed, about 1.4 units a second. The door is 10 away, so
        // the walker is still on its way at the end.
        Assert.InRange((p1 - p0).Length() / 2, 1.3f, 1.5f);
        Assert.InRange(MathF.Abs(p1.Z), 0f, 0.05f);
        // A full look-at: a door above or below tilts the figure to face it, and the walk follows.
        var toDoor = Vector3.Normalize(new Vector3(10, doorHeight, 0) - p1);
        Assert.Equal(toDoor.Y, Walker.transform.forward.Y, 2);
        // Rounding to three decimals turns a tiny drift into 0, so a level door expects the sign
        // 0, and the others 1 and -1.
        Assert.Equal(MathF.Sign(doorHeight), MathF.Sign(MathF.Round(p1.Y - p0.Y, 3)));
    }

    [Fact]
    public void Template_copies_walk_on_their_own_parameters()
    {
        LoadYard(new Vector3(0, 0, 20), copies: 2);
        var copy = _host.Find("/Copy0");
        Assert.Equal("Char", copy.tag);
        // Move stays false here, so only this parameter can set the copy going. Were the
        // parameters shared with the template, Copy1 would walk as well.
        Anim(copy).SetParameter("walk", true);
        Assert.False(Anim(_host.Find("/Copy1")).GetParameter("walk"));
        _host.Seconds(1);
        Assert.NotEqual(new Vector3(-3, 0, 0), copy.transform.position);
        Assert.Equal(new Vector3(-4, 0, 0), _host.Find("/Copy1").transform.position);
    }

    [Fact]
    public void Without_a_door_each_walker_logs_once_a_frame_and_still_sets_walk()
    {
        LoadYard(default, withDoor: false, copies: 0);
        PlayerScript.Move = true;
        var rot = Walker.transform.rotation;
        _host.Frames(5);
        // One message for each of the five frames, with a single walker in the yard. The missing
        // door stops the turning but not the walk parameter.
        Assert.Equal(5, _host.Log.CountOf("no object tagged Door"));
        Assert.True(Anim(Walker).GetParameter("walk"));
        Assert.Equal(rot, Walker.transform.rotation);
    }

    [Fact]
    public void A_walker_without_an_animator_logs_and_does_not_turn()
    {
        LoadYard(new Vector3(10, 0, 0), copies: 0);
        Walker.Get<CharacterMove>()!.Character = new SceneObject("Bare");
        // Called again by hand so that the walker looks for its animator on the bare object just
        // assigned.
        Walker.Get<CharacterMove>()!.OnStarted();
        PlayerScript.Move = true;
        var rot = Walker.transform.rotation;
        _host.Frames(3);
        Assert.Equal(3, _host.Log.CountOf("Walker has no animator to walk with"));
        Assert.Equal(rot, Walker.transform.rotation);
    }

    [Fact]
    public void When_boarding_ends_a_left_over_walker_keeps_walking_on_its_last_heading()
    {
        LoadYard(new Vector3(10, 0, 10), copies: 0);
        PlayerScript.Move = true;
        _host.Frames(2);
        PlayerScript.Move = false;
        var heading = Walker.transform.rotation;
        var p = Walker.transform.position;
        // The door moves after boarding has ended. A walker that still looked for it would turn
        // round, so an unchanged heading shows that turning has stopped while the walk parameter
        // stays on.
        _host.Find("/Door").transform.position = new Vector3(-10, 0, 0);
        _host.Seconds(1);
        Assert.Equal(heading, Walker.transform.rotation);
        Assert.True(Vector3.Distance(p, Walker.transform.position) > 1.2f);
    }
}

public class DropPositionTests
{
    readonly TestHost _host = new();

    /// <summary>
    /// Markers stand at x = 0, 1, 2 with z = 5, and the characters start far off, turned by 30
    /// degrees, so a change of place or of rotation would show. The two counts may differ.
    /// </summary>
    dropCharPos Load(int markers, int chars)
    {
        _host.Session.BuildList.AddExtra("drop", s =>
        {
            var reset = new SceneObject("Reset").Add<dropCharPos>();
            reset.tempPos = Enumerable.Range(0, markers).Select(i => new SceneObject($"Home{i}") { }).ToArray();
            for (int i = 0; i < markers; i++) reset.tempPos[i].transform.position = new Vector3(i, 0, 5);
            reset.Char = Enumerable.Range(0, chars).Select(i => new SceneObject($"Char{i}")).ToArray();
            foreach (var c in reset.Char) { c.transform.position = new Vector3(50, 1, 50); c.transform.rotation = MathUtil.Euler(0, 30, 0); }
        });
        _host.Load("drop");
        return dropCharPos.Instance!;
    }

    [Fact]
    public void Each_character_goes_back_to_its_marker_and_keeps_its_rotation()
    {
        var reset = Load(3, 3);
        reset.SetPosition();
        for (int j = 0; j < 3; j++)
        {
            Assert.Equal(new Vector3(j, 0, 5), reset.Char[j].transform.position);
            Assert.Equal(30f, reset.Char[j].transform.angles.Y, 3);
        }
    }

    [Fact]
    public void No_markers_move_nothing()
    {
        var reset = Load(0, 2);
        reset.SetPosition();
        Assert.All(reset.Char, c => Assert.Equal(new Vector3(50, 1, 50), c.transform.position));
    }

    [Fact]
    public void Fewer_characters_than_markers_moves_those_there_are_and_then_fails()
    {
        var reset = Load(3, 2);
        // SetPosition goes by the markers. Characters 0 and 1 are moved, then the third marker has
        // no partner and the call throws; Guard.Run turns that into false and one logged error.
        Assert.False(Guard.Run(reset, "SetPosition", reset.SetPosition));
        Assert.Equal(new Vector3(1, 0, 5), reset.Char[1].transform.position);
        Assert.Equal(1, _host.ErrorCount);
    }
}
