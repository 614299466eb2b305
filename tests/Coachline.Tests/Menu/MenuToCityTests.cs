using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Menu;

/// <summary>The whole way a player goes: a new install buys a bus in the garage, drives it in a city job, and comes back to the garage.</summary>
public class MenuToCityTests
{
    [Fact]
    public void A_bus_bought_in_the_garage_is_the_one_on_the_road_and_the_store_request_opens_the_garage_again()
    {
        var h = new TestHost();
        var m = MenuHost.Open(h);
        Assert.Equal(1000, m.Coins);
        m.Coins = 15000;
        m.OpenGarage();
        m.ShowBus(3);
        m.Press("Deal/Buy");
        Assert.Equal(0, m.Coins);
        m.Press("Deal/Upgrade");
        m.Press("ENGINE/Buy");
        m.Press("Deal/Select");
        Assert.True(m.Shown("Canvas/Modes"));
        m.Press("Modes/City");
        h.Seconds(MainMenu.LoadWait + 0.1);

        Assert.Equal(3, h.Scene.buildIndex);
        var gp = h.Get<Gameplay>("/Gameplay");
        Assert.Same(h.Find("/Bus3"), gp.PlayerVehicle);
        Assert.True(h.Find("/Bus3").IsShown);
        Assert.False(h.Find("/Bus1").IsShown);
        Assert.Equal(5000, m.Coins);
        Assert.Equal(VehicleSettings.ForModel(2).TopSpeedKmh, gp.PlayerController.topSpeedKmh);

        // The whole of job 1 with the bought bus, then the pause panel's bus store button back to the garage.
        var d = new City.CityDriver(h);
        d.PlayJob(0);
        Assert.Same(h.Find("/Bus3"), d.Bus);
        h.PressWhenUsable("coinpan/LevelList");
        h.Until(() => h.TryFind("JobPanel/Level2") is { IsShown: true }, 3, "the job panel again");
        new City.CityDriver(h).StartJob(1);
        h.Press("ui/Pause");
        h.Until(() => !AdService.Instance.InterstitialVisible, 10, "the interstitial closed");
        h.Press("PausePanel/Store");
        h.Step();
        Assert.Equal(2, h.Scene.buildIndex);
        Assert.True(h.Find("Canvas/Store").IsShown);
        Assert.False(h.Find("Canvas/Main").IsShown);
        // A new menu visit drives bus 1 again until the garage shows another owned bus.
        Assert.Equal(1, MainMenu.carNumberGameplay);
        var again = MenuHost.Attach(h);
        again.ShowBus(3);
        Assert.Equal(3, MainMenu.carNumberGameplay);
        Assert.Equal(1, h.Prefs.ReadInt("LvlEngine2"));
    }
}
