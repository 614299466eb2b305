/*
 * Exercises the garage's upgrade panel, where four lines (ENGINE, SPEED, NITRO and HANDLING) are
 * bought level by level for the bus on display. OpenPanel prepares ownership and coins, shows the
 * bus and opens the panel; the tests then press a line's Buy button and compare the row's texts,
 * the stored level and price, the coins and the queued sounds. Preference keys end in the bus
 * number less one, so bus 2 uses LvlEngine1 and priceEngine1. A purchase needs an owned bus,
 * enough coins and a level below 10.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Menu;

/// <summary>The upgrade panel: opening and closing it, and the four lines' levels and prices per bus.</summary>
public class UpgradeTests
{
    /// <summary>
    /// Ownership is written before the menu starts, but the coins are set after it, because a first
    /// start grants 1000 of its own. The final wait lets the panel finish sliding in.
    /// </summary>
    static MenuHost OpenPanel(int coins, int bus = 1, params int[] owned)
    {
        var h = new TestHost();
        foreach (var b in owned) h.Prefs.WriteInt("car" + (b - 1), 1);
        var m = MenuHost.Open(h);
        m.Coins = coins;
        m.OpenGarage();
        m.ShowBus(bus);
        m.Press("Deal/Upgrade");
        h.Seconds(Scenes.Menu.GarageUi.PanelSeconds + 0.1);
        return m;
    }

    static string Row(MenuHost m, string line, string text) => m.Text($"upgradePanal/Rows/{line}/{text}");
    /// <summary>
    /// Counts the clips waiting in the source's one-shot queue, so a test can tell one refusal from
    /// two or none.
    /// </summary>
    static int Errors(MenuHost m) => m.Upgrades.Get<AudioSource>()!.pendingOnce.Count(p => p.clip == Sounds.Error);
    static int Upgrades(MenuHost m) => m.Upgrades.Get<AudioSource>()!.pendingOnce.Count(p => p.clip == Sounds.Coin);

    [Fact]
    public void The_panel_slides_in_hides_the_arrows_and_slides_out_again()
    {
        var m = OpenPanel(0);
        // The flag runs opposite to the panel: it is false while the panel is open and true once
        // it has been closed.
        Assert.False(m.Upgrades.upgradeFlag);
        Assert.False(m.Shown("Store/Left"));
        Assert.False(m.Shown("Store/Right"));
        Assert.True(m.Shown("Upgrade/Chosen"));
        Assert.Equal(Vector2.Zero, m.H.Get<UiRect>("Store/upgradePanal").offset - new Vector2(-140, -40));
        Assert.Equal("$0", m.Text("upgradePanal/youHave"));

        m.Press("Deal/Upgrade");
        Assert.True(m.Upgrades.upgradeFlag);
        Assert.True(m.Shown("Store/Left"));
        Assert.False(m.Shown("Upgrade/Chosen"));
        m.H.Seconds(Scenes.Menu.GarageUi.PanelSeconds + 0.1);
        // Still there, out of view, with nothing inside it left to press.
        Assert.True(m.H.Find("Store/upgradePanal").active);
        Assert.False(m.Shown("upgradePanal/Rows"));
        Assert.True(m.H.Get<UiRect>("Store/upgradePanal").offset.X > 300);
    }

    [Fact]
    public void The_first_level_of_a_new_installation_is_free()
    {
        var m = OpenPanel(0);
        Assert.Equal("Lvl 0", Row(m, "ENGINE", "Level"));
        Assert.Equal("$0", Row(m, "ENGINE", "Price"));
        // Level 0 is priced at 0, so the purchase works with no coins. It then sets the next price
        // to 1000 times the new level.
        m.Press("ENGINE/Buy");
        Assert.Equal("Lvl 1", Row(m, "ENGINE", "Level"));
        Assert.Equal("$1000", Row(m, "ENGINE", "Price"));
        Assert.Equal(1, m.H.Prefs.ReadInt("LvlEngine0"));
        Assert.Equal(1000, m.H.Prefs.ReadInt("priceEngine0"));
        Assert.Equal(0, m.Coins);
        Assert.Equal(1, Upgrades(m));
    }

    [Fact]
    public void The_tenth_level_costs_9000_then_the_line_shows_Max_and_refuses()
    {
        // Levels 1..10 cost 0 + 1000 + ... + 9000 = 45000.
        var m = OpenPanel(45000);
        // Nine purchases cost 0 + 1000 + ... + 8000 = 36000 and leave exactly the 9000 that the
        // tenth needs.
        for (int i = 0; i < 9; i++) m.Press("SPEED/Buy");
        Assert.Equal("$9000", Row(m, "SPEED", "Price"));
        Assert.Equal(9000, m.Coins);
        m.Press("SPEED/Buy");
        Assert.Equal(0, m.Coins);
        Assert.Equal("Lvl 10", Row(m, "SPEED", "Level"));
        Assert.Equal("Max", Row(m, "SPEED", "Price"));
        Assert.Equal("$0", m.Text("upgradePanal/youHave"));

        m.Coins = 100000;
        // 100000 coins would cover the stored price of 10000, so it is the level limit that
        // refuses here.
        m.Press("SPEED/Buy");
        Assert.Equal(10, m.H.Prefs.ReadInt("LvlSpeed0"));
        Assert.Equal(10000, m.H.Prefs.ReadInt("priceSpeed0"));
        Assert.Equal(100000, m.Coins);
        Assert.Equal(1, Errors(m));
    }

    [Fact]
    public void One_coin_short_plays_the_error_and_changes_nothing()
    {
        var h = new TestHost();
        h.Prefs.WriteInt("LvlNitro0", 3);
        h.Prefs.WriteInt("priceNitro0", 3000);
        var m = MenuHost.Open(h);
        // One coin below the price is refused, and exactly 3000 is accepted further down, leaving
        // 0.
        m.Coins = 2999;
        m.OpenGarage();
        m.Press("Deal/Upgrade");
        m.Press("NITRO/Buy");
        Assert.Equal(2999, m.Coins);
        Assert.Equal(3, h.Prefs.ReadInt("LvlNitro0"));
        Assert.Equal(3000, h.Prefs.ReadInt("priceNitro0"));
        Assert.Equal(1, Errors(m));
        m.Coins = 3000;
        m.Press("NITRO/Buy");
        Assert.Equal(0, m.Coins);
        Assert.Equal(4, h.Prefs.ReadInt("LvlNitro0"));
    }

    [Fact]
    public void A_bus_not_owned_refuses_even_a_free_first_level()
    {
        // Bus 2 is displayed but not listed as owned. The level is free and the coins are plenty,
        // so ownership is the one reason left to refuse.
        var m = OpenPanel(50000, bus: 2);
        m.Press("HANDLING/Buy");
        Assert.Equal(0, m.H.Prefs.ReadInt("LvlHandle1"));
        Assert.Equal(50000, m.Coins);
        Assert.Equal(1, Errors(m));
    }

    [Fact]
    public void Each_bus_and_line_keeps_its_own_level_and_price()
    {
        var m = OpenPanel(50000, bus: 2, owned: 2);
        // The first press is free and the second costs 1000, which takes 50000 down to 49000 and
        // leaves level 2 at a price of 2000.
        m.Press("ENGINE/Buy");
        m.Press("ENGINE/Buy");
        var p = m.H.Prefs;
        Assert.Equal(2, p.ReadInt("LvlEngine1"));
        Assert.Equal(2000, p.ReadInt("priceEngine1"));
        Assert.Equal(0, p.ReadInt("LvlEngine0"));
        Assert.Equal(0, p.ReadInt("LvlNitro1"));
        Assert.Equal(49000, m.Coins);

        // Bus 1's display shows bus 1's own rows again when it is shown.
        m.Press("Deal/Upgrade");
        // The arrows are hidden while the panel is open, which is why it is closed just before.
        m.Press("Store/Left");
        m.H.Step();
        Assert.Equal("Lvl 0", Row(m, "ENGINE", "Level"));
        m.Press("Store/Right");
        m.H.Step();
        Assert.Equal("Lvl 2", Row(m, "ENGINE", "Level"));
        Assert.Equal("$2000", Row(m, "ENGINE", "Price"));
    }

    [Fact]
    public void The_upgrade_script_counts_bus_1_as_owned()
    {
        var m = MenuHost.Open(settle: false);
        // The start writes this on an empty store, so bus 1 passes the ownership check without
        // being bought, and the tests above can upgrade it without listing it as owned.
        Assert.Equal(1, m.H.Prefs.ReadInt("car0"));
    }
}
