/*
 * Checks two timed pieces of the waiting screens. Countdown builds a scene for AdLoading with four
 * faces and four buttons, and its tests start the count by showing the hidden object: a face a
 * second, an advert request with the last face if the panel is shown, and the unlocking a second
 * after that. LoadingPanel opens the real loading screen with the consent saved, and Shown lists
 * the promotions that are active there. Hiding and showing affects the two differently: the
 * countdown starts over, while the promotions stop swapping.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using Xunit;

namespace Coachline.Tests.Shell;

/// <summary>The countdown panel with its locked buttons, and the promotions that swap on the loading panel.</summary>
public class WaitingPanelTests
{
    /// <summary>A panel holding the countdown: four faces, four buttons, hidden until shown.</summary>
    static (TestHost h, AdLoading countdown, SceneObject panel) Countdown()
    {
        var h = new TestHost();
        AdLoading ad = null!;
        SceneObject panel = null!;
        h.Session.BuildList.AddExtra("countdown", _ =>
        {
            var canvas = UiFactory.Canvas("Canvas").sceneObject;
            panel = UiFactory.Group(canvas, "Panel");
            // The panel whose visibility decides on the advert is not the countdown's own parent here,
            // so hiding it leaves the countdown running.
            var counter = UiFactory.Group(canvas, "Countdown", active: false);
            ad = counter.Add<AdLoading>();
            ad.Panel = panel;
            // Face 3 starts out active, so finding face 0 after the first frame shows that the
            // countdown set it.
            ad.counting = Enumerable.Range(0, 4).Select(i => UiFactory.Group(counter, $"Face{i}", active: i == 3)).ToArray();
            // The buttons sit at x = -180, -60, 60 and 180 and are 100 wide, which leaves 20
            // between neighbours so that a press lands on one button only.
            ad.Btnz = Enumerable.Range(0, 4).Select(i => UiFactory.Button(panel, $"B{i}", "", Anchor.Center, new Vector2(i * 120 - 180, 0), new Vector2(100, 60), UiFactory.Blue)).ToArray();
        });
        h.Load("countdown");
        return (h, ad, panel);
    }

    /// <summary>
    /// Gives the first active face, or -1 when none is active. It would not notice a second active
    /// face, hence the separate Assert.Single in the loop.
    /// </summary>
    static int ShownFace(AdLoading ad) => Array.FindIndex(ad.counting, f => f.active);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_countdown_shows_a_face_a_second_asks_for_an_advert_on_the_last_and_then_unlocks(bool panelShown)
    {
        var (h, ad, panel) = Countdown();
        ad.sceneObject.Show();
        h.Step();
        Assert.Equal(0, ShownFace(ad));
        Assert.All(ad.Btnz, b => Assert.False(b.interactable));
        for (int face = 1; face <= 3; face++)
        {
            // The panel is hidden after face 2 and before face 3, because its visibility counts at
            // the moment the last face comes up.
            if (face == 3 && !panelShown) panel.Hide();
            h.Seconds(1);
            Assert.Equal(face, ShownFace(ad));
            Assert.Single(ad.counting, f => f.active);
        }
        Assert.Equal(panelShown ? ["ShowInterstitial"] : [], h.AdCalls);
        Assert.All(ad.Btnz, b => Assert.False(b.interactable));
        h.Seconds(1);
        Assert.All(ad.Btnz, b => Assert.True(b.interactable));
        Assert.Equal(3, ShownFace(ad));
        h.Seconds(5);
        Assert.Equal(panelShown ? 1 : 0, AdService.Instance.CountOf("ShowInterstitial"));
        Assert.Equal(0, h.ErrorCount);
    }

    [Fact]
    public void A_locked_button_does_not_react_to_a_press()
    {
        var (h, ad, _) = Countdown();
        int presses = 0;
        ad.Btnz[0].onPress.Listen(() => presses++);
        ad.sceneObject.Show();
        h.Step();
        // The host is told to press despite the lock, so the listener's count shows whether the
        // button itself ignores it.
        h.Press("Canvas/Panel/B0", evenIfLocked: true);
        Assert.Equal(0, presses);
        h.Seconds(4);
        h.Press("Canvas/Panel/B0");
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Shown_again_the_countdown_starts_over_with_the_buttons_locked()
    {
        var (h, ad, _) = Countdown();
        ad.sceneObject.Show();
        h.Seconds(2.5);
        ad.sceneObject.Hide();
        // The count stood at 2.5 s when hidden. Had it gone on, these 3 s would have carried it
        // past the advert at 3 s.
        h.Seconds(3);
        Assert.Equal(2, ShownFace(ad)); // stopped where it stood
        Assert.Empty(h.AdCalls);
        ad.sceneObject.Show();
        h.Step();
        Assert.Equal(0, ShownFace(ad));
        Assert.All(ad.Btnz, b => Assert.False(b.interactable));
        // Timed from the second Show, a full 3 s are needed again; the 2.5 s of the first run do
        // not count.
        h.Seconds(3.05);
        Assert.Equal(["ShowInterstitial"], h.AdCalls);
    }

    static TestHost LoadingPanel()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.WriteInt("permission", 1);
        return new TestHost(prefs).Load(1);
    }

    /// <summary>
    /// The names are tested in this fixed order, so the expected arrays must list them in the same
    /// order.
    /// </summary>
    static string[] Shown(TestHost h) =>
        new[] { "Bus", "Farming", "BusMode", "Car" }.Where(n => h.Find("Canvas/loadingpanel/Promos/" + n).active).ToArray();

    [Fact]
    public void The_promotions_swap_in_pairs_every_one_and_a_half_seconds()
    {
        var h = LoadingPanel();
        Assert.Equal(["Bus", "BusMode"], Shown(h));
        // The checks fall at 1.45, 1.55, 3.05 and 4.55 s, around the swaps at 1.5, 3 and 4.5 s.
        h.Seconds(1.45);
        Assert.Equal(["Bus", "BusMode"], Shown(h));
        h.Seconds(0.1);
        Assert.Equal(["Farming", "Car"], Shown(h));
        h.Seconds(1.5);
        Assert.Equal(["Bus", "BusMode"], Shown(h));
        h.Seconds(1.5);
        Assert.Equal(["Farming", "Car"], Shown(h));
    }

    [Fact]
    public void Hidden_and_shown_again_the_promotions_stay_as_they_were()
    {
        var h = LoadingPanel();
        var promos = h.Find("Canvas/loadingpanel/Promos");
        // One swap has happened by 2 s, so the pair on show differs from the one at the start.
        h.Seconds(2);
        promos.Hide();
        h.Step();
        promos.Show();
        var before = Shown(h);
        Assert.Equal(["Farming", "Car"], before);
        // 2 + 6 = 8 s in all, which keeps the test within the 9 s before the loading screen gives
        // way to the menu.
        h.Seconds(6);
        Assert.Equal(before, Shown(h));
        Assert.Equal(0, h.ErrorCount);
    }
}
