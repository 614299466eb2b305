/*
 * Works the menu from the keyboard alone once a panel is open. The first class taps Escape and
 * checks that one tap undoes one thing: it ends typing, closes the topmost panel or, on the main
 * panel, opens the quit question. The second class moves the focus with Tab, using TabTo, and then
 * presses Enter or an arrow. Both rely on TapKey, which steps the host once with the key down and
 * once with it up, so that a tap counts once.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Menu;

/// <summary>Escape in the menu: back out of the topmost panel, or ask to quit.</summary>
public class MenuKeysTests
{
    [Fact]
    public void Escape_on_the_main_panel_asks_to_quit_and_again_stays()
    {
        var m = MenuHost.Open();
        m.TapKey(Key.Escape);
        Assert.True(m.Shown("Canvas/Exit"));
        // The second Escape answers the question with "stay". It must close the panel without
        // requesting a quit.
        m.TapKey(Key.Escape);
        Assert.False(m.Shown("Canvas/Exit"));
        Assert.False(Device.QuitRequested);
    }

    /// <summary>How to reach a panel from the main panel, and what is shown after one Escape.</summary>
    public static TheoryData<string[], string, string> Panels => new()
    {
        { ["Main/Garage"], "Canvas/Store", "Canvas/Main" },
        { ["Main/Play"], "Canvas/Modes", "Canvas/Main" },
        { ["Main/Profile"], "Canvas/ProfileEditor", "Canvas/Main" },
        { ["Main/Garage", "Deal/Upgrade"], "Store/upgradePanal/Rows", "Store/Left" },
    };

    /// <summary>
    /// The last row opens the upgrades on top of the garage. One Escape may close just the
    /// upgrades, so the garage's own Store/Left has to be showing afterwards, not the main panel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Panels))]
    public void Escape_closes_the_topmost_panel_through_its_own_back_button(string[] presses, string panel, string after)
    {
        var m = MenuHost.Open();
        foreach (var p in presses) m.Press(p);
        m.H.Seconds(0.5);
        Assert.True(m.Shown(panel));
        m.TapKey(Key.Escape);
        m.H.Seconds(0.5);
        Assert.False(m.Shown(panel));
        Assert.True(m.Shown(after));
        Assert.False(m.Shown("Canvas/Exit"));
    }

    [Fact]
    public void Escape_in_the_settings_waits_for_the_advert_moment_then_closes_them()
    {
        var m = MenuHost.Open();
        m.Press("Main/Settings");
        // The advert cover is still up at this point, so the key is ignored and the settings stay
        // open. After 2.5 s the cover has gone and the same key closes them.
        m.TapKey(Key.Escape);
        Assert.True(m.Shown("Canvas/Settings"));
        m.H.Seconds(2.5);
        m.TapKey(Key.Escape);
        Assert.False(m.Shown("Canvas/Settings"));
        Assert.Equal("HideBottomLeftBanner", m.H.AdCalls[^1]);
    }

    [Fact]
    public void The_escape_that_ends_typing_a_name_leaves_the_editor_open()
    {
        var m = MenuHost.Open();
        m.Press("Main/Profile");
        m.Press("ProfileEditor/NameBox");
        Assert.True(m.H.Get<TextEntry>("ProfileEditor/NameBox").IsFocused);
        // This Escape is used up by the name box, which loses focus. The editor closes on the next
        // one, so a single tap never does both.
        m.TapKey(Key.Escape);
        Assert.False(m.H.Get<TextEntry>("ProfileEditor/NameBox").IsFocused);
        Assert.True(m.Shown("Canvas/ProfileEditor"));
        m.TapKey(Key.Escape);
        Assert.False(m.Shown("Canvas/ProfileEditor"));
    }

    [Fact]
    public void Escape_does_nothing_while_a_mode_loads()
    {
        var m = MenuHost.Open();
        m.Press("Main/Play");
        m.Press("Modes/City");
        // The press on City has started the timed load. Escape may neither go back nor ask to quit
        // during it, and the scene index below shows that the load was not cancelled either.
        m.TapKey(Key.Escape);
        Assert.True(m.Shown("Canvas/Modes"));
        Assert.False(m.Shown("Canvas/Exit"));
        m.H.Seconds(MainMenu.LoadWait);
        Assert.Equal(3, m.H.Scene.buildIndex);
    }
}

/// <summary>The whole menu by keyboard: Tab and the arrows move the focus over what is on top, Enter presses.</summary>
public class MenuKeyboardTests
{
    static UiControl? Focus(MenuHost m) => m.H.Runtime.UI.KeyboardFocus;

    /// <summary>Tabs until the focus is on <paramref name="path"/>; fails if it never gets there.</summary>
    static void TabTo(MenuHost m, string path)
    {
        var target = m.H.Find(path).Get<UiControl>();
        // Stops as soon as the target has the focus, without a Tab if it starts there. The limit
        // of 40 turns an unreachable control into a failure that names where the focus ended,
        // instead of an endless loop.
        for (int i = 0; i < 40 && Focus(m) != target; i++) m.TapKey(Key.Tab);
        Assert.True(Focus(m) == target, $"Tab never reached {path}; focus on {Focus(m)?.sceneObject.Path}");
    }

    [Fact]
    public void Tab_and_Enter_open_the_garage_step_the_buses_and_come_back()
    {
        var m = MenuHost.Open();
        TabTo(m, "Main/Garage");
        m.TapKey(Key.Enter);
        Assert.True(m.Shown("Canvas/Store"));
        TabTo(m, "Store/Right");
        m.TapKey(Key.Enter);
        Assert.Equal(2, MainMenu.carNumber);
        TabTo(m, "Store/Back");
        m.TapKey(Key.Enter);
        Assert.True(m.Shown("Canvas/Main"));
    }

    [Fact]
    public void An_open_panel_keeps_the_focus_to_itself()
    {
        var m = MenuHost.Open();
        m.Press("Main/Play");
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            m.TapKey(Key.Tab);
            if (Focus(m) is { } f) seen.Add(f.sceneObject.Path);
        }
        // These two checks make sure the focus really travelled through the panel. Without them
        // the prefix check would also pass on an empty set.
        Assert.Contains("Canvas/Modes/City", seen);
        Assert.Contains("Canvas/Modes/Back", seen);
        Assert.All(seen, p => Assert.StartsWith("Canvas/Modes/", p));
    }

    [Fact]
    public void A_focused_volume_slider_moves_with_the_arrows_and_is_stored()
    {
        var m = MenuHost.Open();
        m.Press("Main/Settings");
        // Waits out the advert cover over the settings before tabbing to the slider.
        m.H.Seconds(2.5);
        TabTo(m, "General/Music");
        float before = m.H.Get<Slider>("General/Music").value;
        m.TapKey(Key.Left);
        float after = m.H.Get<Slider>("General/Music").value;
        Assert.True(after < before);
        Assert.Equal(after, m.H.Prefs.ReadFloat("Music"));
        Assert.Equal(1f, m.H.Prefs.ReadFloat("Music00"));
    }
}
