/*
 * Drives the garage panel through its buttons and checks three things together: what is shown,
 * what is stored and which bus the levels will use. Two static numbers on MainMenu matter here.
 * carNumber is the bus on display and follows the arrows, while carNumberGameplay is the bus for
 * the levels and follows only when the displayed bus is owned. Most tests start from the Garage
 * helper, which prepares ownership and coins before opening the panel.
 */
using Xunit;

namespace Coachline.Tests.Menu;

/// <summary>The garage: stepping through the buses, buying one, and which bus the levels get.</summary>
public class GarageTests
{
    /// <summary>
    /// The owned numbers count from 1 but the preference keys count from 0, so owned: 4 stores
    /// "car3" = 1. Ownership is written before the menu loads, the coins after it.
    /// </summary>
    static MenuHost Garage(int coins = 0, params int[] owned)
    {
        var h = new TestHost();
        foreach (var b in owned) h.Prefs.WriteInt("car" + (b - 1), 1);
        var m = MenuHost.Open(h);
        m.Coins = coins;
        m.OpenGarage();
        return m;
    }

    [Fact]
    public void Opening_the_garage_flies_the_camera_and_asks_for_the_advert()
    {
        var m = MenuHost.Open();
        // Loading the menu may already have made advert calls, so the comparison below skips those
        // and sees just the ones the press caused.
        int calls = m.H.AdCalls.Count;
        m.Press("Main/Garage");
        Assert.True(m.Shown("Canvas/Store"));
        Assert.False(m.Shown("Canvas/Main"));
        Assert.True(m.Camera.GetParameter("store"));
        Assert.False(m.Camera.GetParameter("menu"));
        Assert.Equal(new[] { "HideTopBanner", "HideAllBanners", "ShowInterstitial" }, m.H.AdCalls.Skip(calls));
        // The extra 0.1 s puts the check past the end of the camera move, when both the state and
        // the position must have arrived.
        m.H.Seconds(Scenes.Menu.MenuViews.MoveSeconds + 0.1);
        Assert.Equal("Garage", m.Camera.currentState);
        var seen = m.H.Find("StartCamera").transform.position;
        Assert.True(System.Numerics.Vector3.Distance(seen, Scenes.Menu.MenuViews.GarageView.Position) < 0.01f, $"camera at {seen}");

        m.Press("Store/Back");
        Assert.True(m.Shown("Canvas/Main"));
        Assert.True(m.Camera.GetParameter("menu"));
        Assert.False(m.Camera.GetParameter("store"));
        m.H.Seconds(Scenes.Menu.MenuViews.MoveSeconds + 0.1);
        Assert.Equal("Menu", m.Camera.currentState);
    }

    [Fact]
    public void The_arrows_go_round_all_five_buses_both_ways()
    {
        var m = Garage();
        var seen = new List<int>();
        // Starting at bus 1, the fifth press wraps from 5 back to 1. The single Left press after
        // it wraps the other way, from 1 to 5.
        for (int i = 0; i < 5; i++) { m.Press("Store/Right"); seen.Add(MainMenu.carNumber); }
        Assert.Equal(new[] { 2, 3, 4, 5, 1 }, seen);
        m.Press("Store/Left");
        Assert.Equal(5, MainMenu.carNumber);
        Assert.True(m.Shown("Platform/Bus5"));
        for (int b = 1; b <= 4; b++) Assert.False(m.Shown($"Platform/Bus{b}"));
        // The shown bus's bay stands empty, its data sheet is the one shown.
        Assert.False(m.Shown("Bays/Bay5"));
        Assert.True(m.Shown("Bays/Bay1"));
        Assert.True(m.Shown("Store/Specs5"));
        Assert.False(m.Shown("Store/Specs1"));
    }

    [Theory]
    [InlineData(2, 10000, "10K")]
    [InlineData(3, 15000, "15K")]
    [InlineData(4, 25000, "25K")]
    [InlineData(5, 40000, "40K")]
    public void Exactly_the_price_buys_the_bus_one_coin_short_shows_the_message(int bus, int price, string label)
    {
        var poor = Garage(price - 1);
        poor.ShowBus(bus);
        Assert.Equal(label, poor.Text("Deal/Price"));
        Assert.True(poor.Shown("Deal/Buy"));
        Assert.False(poor.Shown("Deal/Select"));
        poor.Press("Deal/Buy");
        Assert.True(poor.Shown("Store/notEnoughMsg"));
        Assert.Equal(price - 1, poor.Coins);
        Assert.Equal(0, poor.H.Prefs.ReadInt("car" + (bus - 1)));
        // Neither showing a bus that is not owned nor failing to buy it changes the bus for the
        // levels.
        Assert.Equal(1, MainMenu.carNumberGameplay);
        poor.Press("notEnoughMsg/Close");
        Assert.False(poor.Shown("Store/notEnoughMsg"));

        var m = Garage(price);
        m.ShowBus(bus);
        m.Press("Deal/Buy");
        Assert.Equal(0, m.Coins);
        Assert.Equal(1, m.H.Prefs.ReadInt("car" + (bus - 1)));
        Assert.Equal(MainMenu.OwnedLabel, m.Text("Deal/Price"));
        Assert.False(m.Shown("Deal/Buy"));
        Assert.True(m.Shown("Deal/Select"));
        Assert.False(m.Shown("Store/notEnoughMsg"));
        // Buying also chooses the bus for the levels, with no press on Deal/Select.
        Assert.Equal(bus, MainMenu.carNumberGameplay);
    }

    [Fact]
    public void Stepping_on_to_a_bus_not_owned_keeps_the_last_owned_one_for_the_levels()
    {
        var m = Garage(0, owned: 4);
        m.ShowBus(4);
        Assert.Equal(4, MainMenu.carNumberGameplay);
        Assert.True(m.Shown("Deal/Select"));
        m.Press("Store/Right");
        Assert.Equal(5, MainMenu.carNumber);
        Assert.Equal(4, MainMenu.carNumberGameplay);
        Assert.True(m.Shown("Deal/Buy"));
        // The arrow wraps from 5 to 1. Bus 1 counts as owned although no preference was written
        // for it, so the levels switch to it.
        m.Press("Store/Right");
        Assert.Equal(1, MainMenu.carNumberGameplay);
    }

    [Fact]
    public void Buy_on_bus_1_only_clicks()
    {
        var m = Garage(50000);
        int clicks = m.Click.playVersion;
        // Called directly while bus 1 is on display. 50000 coins would cover the dearest bus at
        // 40000, so an unchanged balance means that nothing was charged, not that the money was
        // short.
        m.Menu.BuyMethod();
        Assert.Equal(clicks + 1, m.Click.playVersion);
        Assert.Equal(50000, m.Coins);
        Assert.False(m.Shown("Store/notEnoughMsg"));
    }

    [Fact]
    public void Drive_it_takes_the_chosen_bus_back_to_the_modes()
    {
        var m = Garage(0, owned: 3);
        m.ShowBus(3);
        // Stepping to an owned bus has already chosen it, so this press has to change panels and
        // keep the choice.
        m.Press("Deal/Select");
        Assert.False(m.Shown("Canvas/Store"));
        Assert.True(m.Shown("Canvas/Modes"));
        Assert.Equal(3, MainMenu.carNumberGameplay);
    }
}
