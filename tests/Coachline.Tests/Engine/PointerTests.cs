using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

/// <summary>Which control a press reaches when two canvases cover the same spot.</summary>
public sealed class PointerTests
{
    /// <summary>
    /// A full-window button on one canvas and a full-window cover on another: a button, a plain
    /// image, or an image that ignores the pointer.
    /// </summary>
    [Theory]
    [InlineData("button", 0, 1, false, "cover")]        // the higher sorting order is on top
    [InlineData("button", 0, 1, true, "cover")]         // ...even when its canvas came first
    [InlineData("button", 1, 0, false, "under")]
    [InlineData("button", 0, 0, false, "cover")]        // same order: the canvas that came later is on top
    [InlineData("image", 0, 1, false, "")]              // a plain image blocks what lies under it
    [InlineData("ignored image", 0, 1, false, "under")] // unless it is not a pointer target
    public void A_press_reaches_the_topmost_pointer_target(string cover, int underOrder, int coverOrder, bool coverFirst, string clicked)
    {
        var h = new TestHost();
        var clicks = new List<string>();
        h.Session.BuildList.AddExtra("two-canvases", _ =>
        {
            void Under() => Layer("Under", underOrder, go => go.Add<Button>().onPress.Listen(() => clicks.Add("under")));
            void Cover() => Layer("Cover", coverOrder, go =>
            {
                if (cover == "button") go.Add<Button>().onPress.Listen(() => clicks.Add("cover"));
                if (cover == "ignored image") go.Get<Image>()!.catchesPointer = false;
            });
            if (coverFirst) { Cover(); Under(); } else { Under(); Cover(); }
        });
        h.Load("two-canvases");

        var middle = new Vector2(h.Runtime.ScreenWidth / 2f, h.Runtime.ScreenHeight / 2f);
        h.Input.SetPointer(middle, true);
        h.Step();
        h.Input.SetPointer(middle, false);
        h.Step();

        Assert.Equal(clicked == "" ? [] : new[] { clicked }, clicks);
    }

    static void Layer(string name, int order, Action<SceneObject> fill)
    {
        var canvas = new SceneObject(name + "Canvas");
        canvas.Add<Canvas>().order = order;
        var go = new SceneObject(name, canvas);
        go.Add<UiRect>().Set(Anchor.Stretch, default, default);
        go.Add<Image>();
        fill(go);
    }
}
