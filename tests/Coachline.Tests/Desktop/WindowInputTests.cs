using System.Numerics;
using Coachline.Desktop.Ads;
using Coachline.Desktop.App;
using Coachline.Engine;
using Coachline.Tests.City;
using Xunit;

namespace Coachline.Tests.Desktop;

/// <summary>
/// What the window reports between two frames, as the game receives it: a click or a key that went
/// down and up again before the frame began still acts, and acts once.
/// </summary>
public class WindowInputTests
{
    static void Frame(TestHost h, WindowInput input, Action<WindowReport> fill)
    {
        input.Report.Clear();
        fill(input.Report);
        input.Apply(h.Input, AdService.Instance, h.Runtime.ScreenWidth, h.Runtime.ScreenHeight);
        h.Step();
    }

    static Vector2 Centre(TestHost h, string path) => h.Runtime.UI.ScreenRect(h.Get<UiRect>(path)).center;

    [Fact]
    public void A_click_that_went_down_and_up_within_one_frame_presses_the_button_once()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        var input = new WindowInput(new AdPointerGate());
        int presses = 0;
        h.Get<Button>("JobPanel/Level3").onPress.Listen(() => presses++);
        var at = Centre(h, "JobPanel/Level3");

        Frame(h, input, r => { r.mouse = at; r.pointer.Add(new PointerEdge(true, at)); r.pointer.Add(new PointerEdge(false, at)); });
        for (int i = 0; i < 5; i++) Frame(h, input, r => r.mouse = at);

        Assert.Equal(1, presses);
        Assert.Equal(2, Gameplay.LevelNumber);
        Assert.True(d.Shown("JobPanel/Level3/Glow"));
        Assert.Null(h.Runtime.UI.PressedTarget);
    }

    [Fact]
    public void A_release_and_a_new_press_within_one_frame_end_the_old_press_before_the_new_one_starts()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        var input = new WindowInput(new AdPointerGate());
        int first = 0, second = 0;
        h.Get<Button>("JobPanel/Level1").onPress.Listen(() => first++);
        h.Get<Button>("JobPanel/Level2").onPress.Listen(() => second++);
        var a = Centre(h, "JobPanel/Level1");
        var b = Centre(h, "JobPanel/Level2");

        Frame(h, input, r => { r.mouse = a; r.mouseHeld = true; r.pointer.Add(new PointerEdge(true, a)); });
        // Let go over the first button, then pressed again over the second, before the next frame.
        Frame(h, input, r => { r.mouse = b; r.mouseHeld = true; r.pointer.Add(new PointerEdge(false, a)); r.pointer.Add(new PointerEdge(true, b)); });
        Assert.Equal((1, 0), (first, second));
        Assert.Same(h.Get<Button>("JobPanel/Level2"), h.Runtime.UI.PressedTarget);
        Frame(h, input, r => { r.mouse = b; r.pointer.Add(new PointerEdge(false, b)); });
        Assert.Equal((1, 1), (first, second));
    }

    /// <summary>The city with its camera on (it comes a moment after the scene starts): C cycles the camera's view.</summary>
    static (TestHost h, VehicleCamera cam) CityCamera()
    {
        var d = CityDriver.Open();
        d.Host.Seconds(0.5);
        return (d.Host, d.Bus.GetInChildren<VehicleCamera>()!);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_acts_once()
    {
        var (h, cam) = CityCamera();
        var input = new WindowInput(new AdPointerGate());
        int before = cam.cameraMode;

        // C went down and up before the frame: the window's queue has it, the held state does not.
        Frame(h, input, r => r.pressed.Add(Key.C));
        Assert.False(h.Input.IsHeld(Key.C));
        for (int i = 0; i < 5; i++) Frame(h, input, _ => { });

        Assert.Equal((before + 1) % VehicleCamera.ModeCount, cam.cameraMode);
    }

    [Fact]
    public void A_key_held_across_frames_is_one_press()
    {
        var (h, cam) = CityCamera();
        var input = new WindowInput(new AdPointerGate());
        int before = cam.cameraMode;

        Frame(h, input, r => { r.pressed.Add(Key.C); r.held.Add(Key.C); });
        for (int i = 0; i < 5; i++) Frame(h, input, r => r.held.Add(Key.C));
        Frame(h, input, _ => { });

        Assert.Equal((before + 1) % VehicleCamera.ModeCount, cam.cameraMode);
    }

    [Fact]
    public void Esc_closes_the_full_screen_advert_and_the_game_does_not_see_it()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        var input = new WindowInput(new AdPointerGate());
        var ads = AdService.Instance;
        ads.ShowInterstitial();
        Assert.True(ads.InterstitialVisible);

        var seen = new List<bool>();
        Frame(h, input, r => { r.pressed.Add(Key.Escape); r.held.Add(Key.Escape); });
        seen.Add(h.Input.IsHeld(Key.Escape));
        Frame(h, input, r => r.held.Add(Key.Escape));
        seen.Add(h.Input.IsHeld(Key.Escape));
        Frame(h, input, _ => { });

        Assert.False(ads.InterstitialVisible);
        Assert.Equal([false, false], seen);
        // The next press is the game's again.
        Frame(h, input, r => { r.pressed.Add(Key.Escape); r.held.Add(Key.Escape); });
        Assert.True(h.Input.IsHeld(Key.Escape));
    }
}
