/*
 * Steps two texture animators, HalftoneHelper and SlideShowHelper, with chosen frame times and
 * reads back what they write into a transition material: a texture in each of two slots and one
 * progress float. OnAMesh builds the scene most cases start from, and Slides wraps it for the
 * slideshow. Textures are told apart by their index in a shared array, so a material's state reads
 * as a pair such as (0, 2). An animator takes its own copy of a mesh material once it has started,
 * so a test must step the host before it fetches that copy.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Effects;

/// <summary>The halftone and slideshow animators stepping a transition material through its textures.</summary>
public class TextureAnimatorTests
{
    static readonly Texture[] Three = Enumerable.Range(0, 3).Select(i => new Texture($"t{i}", 1, 1)).ToArray();

    /// <summary>
    /// Gives -1 for a slot that holds no texture from Three, so a foreign or missing texture can't
    /// pass for one of the set.
    /// </summary>
    static int Slot(Material m, string slot) => Array.IndexOf(Three, m.GetTexture(slot));
    static (int a, int b) Pair(Material m) => (Slot(m, "_MainTex"), Slot(m, "_MainTexB"));

    /// <summary>An object drawing a transition material (shared with a second object) and carrying <typeparamref name="T"/>.</summary>
    static (TestHost h, T helper, Material shared) OnAMesh<T>(Action<T> set) where T : Behaviour, new()
    {
        // Each mesh scene starts from the pair (0, 2), and several tests compare against it to
        // show that a slot was or wasn't written.
        var shared = new Material("shared", Color.white, TransitionMaterial.Halftone);
        shared.SetTexture("_MainTex", Three[0]);
        shared.SetTexture("_MainTexB", Three[2]);
        var h = Fixture.One(go =>
        {
            // The second object holds the same material, so a write meant for one object would
            // show on the other if the animator didn't work on a copy.
            go.Add<MeshDrawer>().material = shared;
            new SceneObject("Other").Add<MeshDrawer>().material = shared;
            set(go.Add<T>());
        });
        return (h, Fixture.Component<T>(h), shared);
    }

    /// <summary>The material the animator drives once it has started: the object's own copy.</summary>
    static Material Own(TestHost h) => h.Get<MeshDrawer>("/Thing").material!;

    // Frames of 0.3125 s: at speed 10 a transition (10 s) is exactly 32 of them.
    const double Frame = 0.3125;

    [Fact]
    public void Halftone_runs_its_float_down_the_range_for_10_s_then_brings_in_the_next_texture()
    {
        var (h, ht, shared) = OnAMesh<HalftoneHelper>(x => { x.tex = Three; x.startPoint = -0.2f; x.endPoint = 1.2f; });
        var seen = new List<float>();
        for (int i = 0; i < 32; i++) { h.Step(Frame); seen.Add(Own(h).GetFloat("_Position")); }
        var own = Own(h);
        Assert.NotSame(shared, own);
        // The range from 1.2 to -0.2 is 1.4 wide and each frame covers 1/32 of it: 1.15625 after
        // one frame, 0.5 after sixteen, -0.2 after all thirty-two.
        Assert.Equal(1.2f - 1.4f / 32, seen[0], 4);
        Assert.Equal(0.5f, seen[15], 4);
        Assert.Equal(-0.2f, seen[31], 4);
        Assert.Equal((0, 2), Pair(own)); // exactly at the end: not yet past it
        // The 33rd frame goes past the end, which advances both slots by one texture and puts the
        // float back at its starting 1.2.
        h.Step(Frame);
        Assert.Equal((1, 0), Pair(own));
        Assert.Equal(1.2f, own.GetFloat("_Position"), 4);
        // The object's neighbour keeps the material as the scene made it.
        Assert.False(shared.HasProperty("_Position"));
        Assert.Equal(Three[0], shared.GetTexture("_MainTex"));
    }

    [Theory]
    [InlineData(false, new[] { 1, 2, 0, 1 }, new[] { 0, 1, 2, 0 })]
    [InlineData(true, new[] { 0, 1, 2, 0 }, new[] { 1, 2, 0, 1 })]
    public void Halftone_makes_the_textures_current_in_turn_and_flip_swaps_the_slots(bool flip, int[] mainTex, int[] texB)
    {
        var (h, ht, _) = OnAMesh<HalftoneHelper>(x => { x.tex = Three; x.speed = 100; x.endPoint = 1; x.flip = flip; });
        // A frame of no time lets the animator start and take its copy, so Own returns the
        // material that later frames change.
        h.Step(0);
        var own = Own(h);
        var changes = new List<(int, int)>();
        float lastValue = float.NaN;
        bool rising = true, falling = true;
        // The cap of 400 frames ends the loop even if the textures stop changing; the comparison
        // below then fails on a short list.
        for (int i = 0; i < 400 && changes.Count < 4; i++)
        {
            var before = Pair(own);
            h.Step(Frame);
            float v = own.GetFloat("_Position");
            // On a frame that changes the textures the float jumps back to its start, so only the
            // frames between changes count towards its direction.
            if (!Pair(own).Equals(before)) changes.Add(Pair(own));
            else if (!float.IsNaN(lastValue)) { rising &= v >= lastValue; falling &= v <= lastValue; }
            lastValue = v;
        }
        // Zip joins the two columns into slot pairs: without flip (1, 0), (2, 1), (0, 2), (1, 0),
        // so the second slot holds the texture that was current before. With flip the two places
        // are exchanged.
        Assert.Equal(mainTex.Zip(texB).Select(p => (p.First, p.Second)), changes);
        Assert.True(flip ? rising : falling, flip ? "the float should rise with flip" : "the float should fall without flip");
    }

    [Fact]
    public void Halftone_with_one_texture_keeps_the_pictures_but_still_writes_its_float()
    {
        // The only texture is one that neither slot holds at the start, so an unchanged (0, 2)
        // shows that no slot was written.
        var (h, _, _) = OnAMesh<HalftoneHelper>(x => { x.tex = [Three[1]]; x.speed = 100; x.endPoint = 2; });
        h.Seconds(5, Frame);
        var own = Own(h);
        Assert.Equal((0, 2), Pair(own));
        Assert.True(own.HasProperty("_Position"));
        Assert.Equal(0, h.ErrorCount);
    }

    [Fact]
    public void On_an_image_the_animators_drive_the_image_material_itself_and_with_neither_they_idle()
    {
        var mat = new Material("ui", Color.white, TransitionMaterial.Slide);
        var h = Fixture.One(go =>
        {
            go.Add<Image>().material = mat;
            go.Add<SlideShowHelper>().speed = 50;
            // This object has neither an image nor a mesh drawer; its helper must find no
            // material, leave diffuseMap null and log nothing.
            new SceneObject("Bare").Add<HalftoneHelper>();
        });
        h.Seconds(1);
        Assert.Same(mat, h.Get<Image>("/Thing").material);
        Assert.True(mat.HasProperty("_Progress"));
        Assert.Null(h.Get<HalftoneHelper>("/Bare").diffuseMap);
        Assert.Equal(0, h.ErrorCount);
    }

    static (TestHost h, Material own) Slides(Action<SlideShowHelper> set, Texture[]? tex = null)
    {
        // The caller's settings run after tex is assigned, so they can still replace it; a null
        // tex means the usual three textures.
        var (h, _, _) = OnAMesh<SlideShowHelper>(x => { x.tex = tex ?? Three; set(x); });
        // A frame of no time: the animator has found its material and moved nothing yet.
        h.Step(0);
        return (h, Own(h));
    }

    [Fact]
    public void Back_and_forth_each_end_keeps_the_resting_slot_and_changes_the_other()
    {
        var (h, own) = Slides(x => { x.SpinMode = looptypes.pingpong; x.speed = 100; });
        var slides = h.Get<SlideShowHelper>("/Thing");
        var changes = new List<(int, int)>();
        for (int i = 0; i < 200 && changes.Count < 7; i++)
        {
            int before = slides.ind;
            h.Step(0.25);
            // The first pair equals the scene's own, so a change is told by the step counter.
            if (slides.ind != before) changes.Add(Pair(own));
        }
        // After the first entry the changes alternate between the slots: second to 1, first to 2,
        // second to 0, first to 1, second to 2, first to 0. Six changes thus lead back to (0, 2).
        Assert.Equal([(0, 2), (0, 1), (2, 1), (2, 0), (1, 0), (1, 2), (0, 2)], changes);
    }

    [Fact]
    public void Back_and_forth_with_a_delay_holds_at_each_end_with_the_float_kept_in_range()
    {
        var (h, own) = Slides(x => { x.SpinMode = looptypes.pingpong; x.speed = 100; x.delay = 0.5f; });
        var slides = h.Get<SlideShowHelper>("/Thing");
        var written = new List<float>();
        for (int i = 0; i < 6; i++) { h.Step(0.25); written.Add(own.GetFloat("_Progress")); }
        // Unclamped 0.25 .. 1.5 while rising: the float stops at 1 and nothing changes until past 1.5.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f, 1f], written);
        // The counter itself runs on past 1 to use up the delay; only the written float is
        // clamped. At exactly 1.5 (1 plus the delay of 0.5) it hasn't turned yet, because turning
        // needs a value beyond the limit.
        Assert.Equal(1.5f, slides.timecounter, 5);
        Assert.True(slides.pingpongisAdding);
        h.Step(0.25);
        Assert.False(slides.pingpongisAdding);
        Assert.Equal(1f, own.GetFloat("_Progress"));
        for (int i = 0; i < 6; i++) h.Step(0.25); // down to -0.5: held at 0
        Assert.Equal(0f, own.GetFloat("_Progress"));
        Assert.False(slides.pingpongisAdding);
        h.Step(0.25);
        Assert.True(slides.pingpongisAdding);
    }

    [Fact]
    public void In_loop_order_the_textures_become_current_two_then_zero_then_one()
    {
        var (h, own) = Slides(x => { x.SpinMode = looptypes.loop; x.speed = 100; });
        var current = new List<int>();
        for (int i = 0; i < 60 && current.Count < 4; i++)
        {
            var before = Pair(own);
            h.Step(0.25);
            // Only the first slot's texture is recorded, since that is the one that counts as
            // current here.
            if (!Pair(own).Equals(before)) current.Add(Pair(own).a);
        }
        Assert.Equal([2, 0, 1, 2], current);
    }

    [Fact]
    public void The_eased_curve_ends_a_hair_above_zero()
    {
        var (h, own) = Slides(x => { x.SpinMode = looptypes.sin; x.speed = 100; });
        for (int i = 0; i < 4; i++) h.Step(0.25); // exactly one transition
        float end = own.GetFloat("_Progress");
        // Four steps of 0.25 add up to 1 without rounding, so the curve is read at its very end.
        // The lower bound rejects an exact zero, and the next step starts again from 1.
        Assert.InRange(end, 1e-7f, 1e-5f);
        h.Step(0.25);
        Assert.Equal(1f, own.GetFloat("_Progress"));
    }

    [Fact]
    public void A_slideshow_without_speed_never_moves()
    {
        // Speed is left unset and the counter starts at 0.4, so both an advance and a reset to
        // zero would show in the float.
        var (h, own) = Slides(x => { x.SpinMode = looptypes.pingpong; x.timecounter = 0.4f; });
        h.Seconds(30, Frame);
        Assert.Equal(0.4f, own.GetFloat("_Progress"));
        Assert.Equal((0, 2), Pair(own));
    }

    [Theory]
    [InlineData(looptypes.loop)]
    [InlineData(looptypes.pingpong)]
    public void A_slideshow_of_one_texture_puts_it_in_both_slots(looptypes mode)
    {
        // Neither slot holds this texture at the start, so finding it in both means both were
        // written, unlike the halftone animator, which leaves its slots alone when it has one
        // texture.
        var (h, own) = Slides(x => { x.SpinMode = mode; x.speed = 100; }, [Three[1]]);
        h.Seconds(2, 0.25);
        Assert.Same(Three[1], own.GetTexture("_MainTex"));
        Assert.Same(Three[1], own.GetTexture("_MainTexB"));
    }
}
