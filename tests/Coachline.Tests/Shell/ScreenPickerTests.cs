using Xunit;

namespace Coachline.Tests.Shell;

/// <summary>The screens that are still stand-ins lead on to what can be played.</summary>
public class ScreenPickerTests
{
    [Theory]
    [InlineData(4)]
    public void City_jobs_opens_the_city_with_bus_1(int screen)
    {
        var h = new TestHost().Load(screen);
        h.Press("Canvas/CityJobs");
        h.Step();
        Assert.Equal(3, h.Scene.buildIndex);
        Assert.Equal(1, MainMenu.carNumberGameplay);
        Assert.True(h.Find("/Bus1").active);
        Assert.Equal(0, h.ErrorCount);
    }

    [Theory]
    [InlineData(4)]
    public void Main_menu_opens_the_menu(int screen)
    {
        var h = new TestHost().Load(screen);
        h.Press("Canvas/Menu");
        Assert.Equal(2, h.Scene.buildIndex);
        Assert.NotNull(h.Find("/MainMenu").Get<MainMenu>());
        Assert.Equal(0, h.ErrorCount);
    }

    [Fact]
    public void Test_track_opens_the_proving_ground()
    {
        var h = new TestHost().Load(4);
        h.Press("Canvas/TestTrack");
        Assert.Equal("proving-ground", h.Scene.name);
    }

    [Fact]
    public void The_test_track_leads_back_to_the_first_screen()
    {
        var h = new TestHost().Load("proving-ground");
        h.Press("Hud/Menu");
        Assert.Equal(0, h.Scene.buildIndex);
        Assert.True(h.Find("Canvas/Title").IsShown);
    }
}
