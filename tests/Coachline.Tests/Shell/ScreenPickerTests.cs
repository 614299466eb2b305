using Xunit;

namespace Coachline.Tests.Shell;

/// <summary>The developer's scenes lead back into the game.</summary>
public class ScreenPickerTests
{
    [Fact]
    public void The_test_track_leads_back_to_the_first_screen()
    {
        var h = new TestHost().Load("proving-ground");
        h.Press("Hud/Menu");
        Assert.Equal(0, h.Scene.buildIndex);
        Assert.True(h.Find("Canvas/Title").IsShown);
    }
}
