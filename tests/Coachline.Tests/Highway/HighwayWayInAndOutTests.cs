using Coachline.Tests.Menu;
using Xunit;

namespace Coachline.Tests.Highway;

/// <summary>Into the highway from the menu's off-road button, and out again by its buttons.</summary>
public class HighwayWayInAndOutTests
{
    [Fact]
    public void The_off_road_button_opens_the_highway_job_panel_with_the_bus_chosen_in_the_garage()
    {
        var h = new TestHost();
        Device.OverrideMemoryMb(8192);
        h.Prefs.WriteInt("levelsVeltrano", 3);
        var m = MenuHost.Open(h);
        MainMenu.carNumberGameplay = 2;
        m.Press("Main/Play");
        int coins = m.Coins;
        m.Press("Modes/Offroad");
        h.Until(() => h.Scene.buildIndex == 5, MainMenu.LoadWait + 1, "the highway loaded");
        h.Seconds(0.5);
        var d = new HighwayDriver(h);
        Assert.True(d.Shown("JobPanel"));
        Assert.Equal("HIGHWAY JOBS", h.Get<Coachline.Engine.Text>("JobPanel/Title").text);
        Assert.Equal(coins + LevelController.SceneStartBonus, d.Coins);
        Assert.Same(h.Find("/Bus2"), d.Controller.PlayerVehicle);
        Assert.True(d.Shown("/Bus2"));
        Assert.True(d.Shown("/Environment/Rain"));
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>The pause panel's ways out, and where each leads.</summary>
    [Theory]
    [InlineData("PausePanel/Restart", 5)]
    [InlineData("PausePanel/Home", 2)]
    [InlineData("PausePanel/Store", 2)]
    public void The_pause_panel_leads_out_of_the_highway(string button, int buildIndex)
    {
        var d = HighwayDriver.Open();
        var h = d.Host;
        d.StartJob(0);
        h.Press("ui/Pause");
        Assert.True(d.Shown("PausePanel"));
        h.Press(button);
        h.Until(() => h.Scene.buildIndex == buildIndex, 2, $"{button} loads {buildIndex}");
        Assert.Equal(button.EndsWith("Store"), Gameplay.Storecheck);
    }

    /// <summary>The coin panel's ways out at the end of a job: the job list and restart reload the highway, home and the store go to the menu.</summary>
    [Theory]
    [InlineData("coinpan/LevelList", 5)]
    [InlineData("coinpan/Restart", 5)]
    [InlineData("coinpan/Home", 2)]
    [InlineData("coinpan/Store", 2)]
    public void The_coin_panel_leads_on_from_a_finished_job(string button, int buildIndex)
    {
        var d = HighwayDriver.Open();
        var h = d.Host;
        d.StartJob(1);
        // As the end of the job leaves it: the controller has recorded it and the coin panel is up.
        d.Controller.LevelComplete();
        h.Find("coinpan").Show();
        h.PressWhenUsable(button);
        h.Until(() => h.Scene.buildIndex == buildIndex, 2, $"{button} loads {buildIndex}");
        h.Frames(2);
        Assert.Equal(1, h.Prefs.ReadInt("l2H"));
        if (buildIndex == 5) Assert.True(h.Find("JobPanel/Level2/Tick").active);
    }
}
