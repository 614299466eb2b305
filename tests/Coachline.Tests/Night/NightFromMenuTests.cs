/*
 * Presses Play in the main menu and then one of two mode buttons, and checks that both routes end
 * in the same night scene: its controller and first bus in place, the job list up, the start bonus
 * added to the coins and no error logged.
 */
using Coachline.Engine;
using Coachline.Tests.Menu;
using Xunit;

namespace Coachline.Tests.Night;

/// <summary>The ways from the main menu into the night, through the menu's own buttons.</summary>
public class NightFromMenuTests
{
    [Theory]
    [InlineData("Modes/Night", true)]
    [InlineData("Modes/FreeDrive", false)]
    public void The_menu_opens_the_night_scene_with_its_job_list(string button, bool afterTheLoadingWait)
    {
        var h = new TestHost();
        var m = MenuHost.Open(h);
        m.Press("Main/Play");
        Assert.True(m.Shown("Canvas/Modes"));
        int coins = m.Coins;
        m.Press(button);
        // Modes/Night puts up a loading panel first, so the clock has to pass LoadWait;
        // Modes/FreeDrive needs a single step.
        if (afterTheLoadingWait)
        {
            Assert.True(m.Shown("Canvas/NightLoading"));
            h.Seconds(MainMenu.LoadWait + 0.1);
        }
        else h.Step();

        Assert.Equal(Scenes.SceneCatalog.Night, h.Scene.buildIndex);
        var gp = h.Get<GameplaynIGHT>("/Gameplay");
        Assert.Same(gp, GameplaynIGHT.Instance);
        Assert.Same(h.Find("/Bus1"), gp.PlayerVehicle);
        h.Seconds(0.3);
        Assert.True(h.Find("JobPanel/Level6").IsShown);
        Assert.Equal(coins + LevelController.SceneStartBonus, m.Coins);
        Assert.Empty(h.Log.Errors);
    }
}
