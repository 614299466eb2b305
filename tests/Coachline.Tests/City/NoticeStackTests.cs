using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.City;

/// <summary>Collision notices on the city's screen: two at once stand one under the other.</summary>
public class NoticeStackTests
{
    static void Hit(CityDriver d)
    {
        var other = new SceneObject("Wall" + d.Host.Runtime.Clock.frameCount) { tag = "Untagged" };
        var col = other.Add<BoxCollider>();
        var s = d.Service;
        Guard.Run(s, "OnHit", () => s.OnHit(new Impact { sceneObject = other, collider = col }));
    }

    static Rect RectOf(CityDriver d, SceneObject n) => d.Host.Runtime.UI.ScreenRect(n.Get<UiRect>()!);

    [Fact]
    public void Two_notices_shown_at_once_both_read_and_the_first_noteOff_still_hides_them_all()
    {
        var d = CityDriver.Open();
        d.StartJob(0);
        var notes = d.Service.note;
        // Collisions a moment apart until two different notices show (each collision draws one of four at random).
        Hit(d);
        d.Host.Step();
        for (int i = 0; i < 40 && notes.Count(n => n.IsShown) < 2; i++) { Hit(d); d.Host.Step(); }
        var shown = notes.Where(n => n.IsShown).ToList();
        Assert.Equal(2, shown.Count);
        d.Host.Step();

        var a = RectOf(d, shown[0]);
        var b = RectOf(d, shown[1]);
        bool overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
        Assert.False(overlap, $"{shown[0].name} at {a} and {shown[1].name} at {b} cover each other");

        // Which are shown and when they go is unchanged: 2.7 s after the first collision every notice hides.
        d.Host.Seconds(PassengerService.NoteSeconds + 0.1);
        Assert.DoesNotContain(notes, n => n.IsShown);
    }
}
