/*
 * Checks the geometry behind desktop UI drawing against known numbers: where nested rectangles
 * land, how a radial fill walks a rectangle's edge, and how a font size or a string picks its
 * glyph atlas. The layout test loads a small scene through TestHost, while the others call the
 * static helpers of Draw2D and FontCache directly. Round takes float noise off rim points so that
 * they can be compared exactly.
 */
using System.Numerics;
using Coachline.Desktop.Ui;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Desktop;

public class UiGeometryTests
{
    [Fact]
    public void Drawn_rectangles_are_the_ones_the_pointer_hits()
    {
        var host = new TestHost();
        host.Session.BuildList.AddExtra("layout", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.Add<Canvas>();
            var panel = new SceneObject("Panel", canvas);
            panel.Add<UiRect>().Set(Anchor.BottomRight, new Vector2(-30, -20), new Vector2(500, 300));
            var bar = new SceneObject("Bar", panel);
            bar.Add<UiRect>().Set(Anchor.StretchTop, new Vector2(0, 10), new Vector2(-40, 50));
            var dot = new SceneObject("Dot", bar);
            var r = dot.Add<UiRect>();
            r.Set(Anchor.Right, new Vector2(-5, 3), new Vector2(20, 20));
            r.pivot = new Vector2(0.25f, 0.75f);
        });
        host.Runtime.ScreenWidth = 1000; host.Runtime.ScreenHeight = 700;
        host.Load("layout");

        var canvasC = host.Get<Canvas>("Canvas");
        float k = canvasC.ScaleFactor(1000, 700);
        // Place is fed canvas units, so the screen size is divided by the scale here, and each
        // result is multiplied by it again before the comparison with ScreenRect.
        var rect = new Rect(0, 0, 1000 / k, 700 / k);
        foreach (var path in new[] { "Canvas/Panel", "Canvas/Panel/Bar", "Canvas/Panel/Bar/Dot" })
        {
            // rect carries the parent's result into the child's placement, so the paths must run
            // from the outermost inwards.
            rect = UiRenderer.Place(host.Get<UiRect>(path), rect);
            var hit = host.Runtime.UI.ScreenRect(host.Get<UiRect>(path));
            var drawn = rect.Scaled(k);
            Assert.Equal(hit.x, drawn.x, 3); Assert.Equal(hit.y, drawn.y, 3);
            Assert.Equal(hit.width, drawn.width, 3); Assert.Equal(hit.height, drawn.height, 3);
        }
    }

    [Fact]
    public void A_quarter_radial_fill_runs_from_straight_up_to_the_right_edge()
    {
        var r = new Rect(0, 0, 100, 100);
        // The rim starts at the top centre and runs clockwise with y growing downwards, so a
        // quarter turn ends halfway down the right edge.
        var rim = Draw2D.RadialRim(r, 0.25f);
        Assert.Equal(new Vector2(50, 0), Round(rim[0]));
        Assert.Contains(new Vector2(100, 0), rim.Select(Round)); // passes the top-right corner
        Assert.Equal(new Vector2(100, 50), Round(rim[^1]));
    }

    [Fact]
    public void A_full_radial_fill_passes_all_four_corners_and_an_empty_one_draws_nothing()
    {
        var r = new Rect(10, 20, 200, 80);
        var rim = Draw2D.RadialRim(r, 1f).Select(Round).ToList();
        foreach (var corner in new[] { new Vector2(210, 20), new Vector2(210, 100), new Vector2(10, 100), new Vector2(10, 20) })
            Assert.Contains(corner, rim);
        Assert.Equal(rim[0], rim[^1]);
        Assert.Empty(Draw2D.RadialRim(r, 0f));
        // NaN fails ordinary comparisons, so a plain "at most zero" test would let it through; it
        // has to give an empty rim too.
        Assert.Empty(Draw2D.RadialRim(r, float.NaN));
    }

    [Fact]
    public void Rim_points_lie_on_the_edge_of_the_rectangle()
    {
        var r = new Rect(-5, 7, 64, 30);
        for (float a = 0; a < MathF.Tau; a += 0.1f)
        {
            var p = Draw2D.RimPoint(r, a);
            // Matching one side's line is not enough, since that line runs on past the corners;
            // the range checks in the assertion hold the point to x from -5 to 59 and y from 7 to
            // 37.
            bool onEdge = MathF.Abs(p.X - r.x) < 1e-3 || MathF.Abs(p.X - r.xMax) < 1e-3 || MathF.Abs(p.Y - r.y) < 1e-3 || MathF.Abs(p.Y - r.yMax) < 1e-3;
            Assert.True(onEdge && p.X >= r.x - 1e-3 && p.X <= r.xMax + 1e-3 && p.Y >= r.y - 1e-3 && p.Y <= r.yMax + 1e-3, $"{p} at {a}");
        }
    }

    [Fact]
    public void Font_sizes_snap_to_nearby_buckets_so_text_is_drawn_at_its_atlas_size()
    {
        for (float px = FontCache.MinPixelSize; px <= FontCache.MaxPixelSize; px += 0.37f)
        {
            int b = FontCache.Bucket(px);
            Assert.Contains(b, FontCache.Buckets);
            // At 20 px this allows 1.4 px of difference. It asks for closely spaced buckets, while
            // the count below keeps them few.
            Assert.True(MathF.Abs(b - px) / px <= 0.07f, $"{px} px drawn at {b}");
        }
        Assert.True(FontCache.Buckets.Length < 40, "few atlases");
        Assert.Equal(FontCache.MinPixelSize, FontCache.Bucket(0));
        Assert.Equal(300f, FontCache.DrawSize(300));
    }

    /// <summary>
    /// The Unicode block does not settle the answer: ± and · share Latin-1 with ë and the no-break
    /// space, yet only the latter two need the full atlas.
    /// </summary>
    [Theory]
    [InlineData("CITY JOBS", false)]
    [InlineData("0.2 km \u2192 \u2713 \u20AC5 \u2014 \u00B1 \u00B7", false)]
    [InlineData("Zo\u00EB", true)]           // a player's name with an accent
    [InlineData("\u0141ukasz", true)]         // Latin Extended-A
    [InlineData("\u00A0", true)]
    [InlineData("\U0001F68C bus", false)]     // beyond every atlas: the common one draws its stand-in
    [InlineData("", false)]
    public void Text_with_a_letter_beyond_the_common_atlas_is_drawn_from_the_full_one(string text, bool full) =>
        Assert.Equal(full, FontCache.NeedsFullSet(text));

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
