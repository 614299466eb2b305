using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Night;

/// <summary>
/// What the night's interface has besides every mode's: the passengers-aboard panel of each job (the
/// controller's <c>ticks</c>, shown when boarding ends and closed by its button or Enter), the way from
/// the job list back to the menu, and the night's keys.
/// </summary>
public static class NightUi
{
    public static readonly DrivingUiOptions Options = new()
    {
        Title = "NIGHT JOBS",
        Hint = "The last buses of the night: pick up at the stop, and get everyone home. Two jobs cross the river by ferry.",
        LoadingLevelText = "Lighting up the night shift...",
        LoadingText = "Off into the night...",
        PauseRestart = nameof(GameplaynIGHT.Restart),
        PauseHome = nameof(GameplaynIGHT.homeBtns),
        CoinRestart = nameof(GameplaynIGHT.resttt),
        CoinHome = nameof(GameplaynIGHT.homes),
        // The night has no advert of its own behind "more games".
        MoreGamesAds = null,
        // Picking a night job leaves "select" as it is, so it is open from the start.
        SelectLockedUntilPicked = false,
    };

    /// <summary>One panel per job, under <c>Canvas/ticks</c>, each hidden; returns them in job order.</summary>
    public static SceneObject[] AboardPanels(DrivingUi ui, GameplaynIGHT gp, IReadOnlyList<CityLevel> levels)
    {
        var group = Group(ui.Canvas, "ticks");
        var panels = new SceneObject[levels.Count];
        for (int k = 0; k < levels.Count; k++)
        {
            var lv = levels[k];
            var p = panels[k] = Cover(group, $"Aboard{k + 1}", new Color(0, 0, 0, 0.4f), active: false).sceneObject;
            Panel(p, "Card", Anchor.Center, Vector2.Zero, new Vector2(640, 380), Card, 28);
            Label(p, "Title", "ALL ABOARD!", Anchor.Center, new Vector2(0, -128), new Vector2(600, 64), 46, Accent, bold: true);
            string who = lv.Passengers == 1 ? "Your passenger is" : $"All {lv.Passengers} passengers are";
            Label(p, "Text", $"{who} on the bus.", Anchor.Center, new Vector2(0, -66), new Vector2(600, 36), 26, TextLight);
            string way = NightLevels.CrossesWater(lv)
                ? "Take the east road to the harbour, drive onto the ferry and cross the river: the drop-off is on the far bank."
                : "Follow the blue trail through the night streets to the green drop-off.";
            var hint = Label(p, "Way", way, Anchor.Center, new Vector2(0, -6), new Vector2(560, 64), 20, TextDim);
            hint.wrap = true;
            // A figure for each passenger, in a row.
            for (int i = 0; i < lv.Passengers; i++)
                Picture(p, $"Passenger{i + 1}", HudIcons.Passenger, Anchor.Center, new Vector2((i - (lv.Passengers - 1) / 2f) * 44, 60), new Vector2(36, 36), Go);
            Button(p, "Close", "DRIVE ON", Anchor.Center, new Vector2(0, 132), new Vector2(280, 68), Go, 30)
                .Bind(gp, nameof(GameplaynIGHT.tickPanlClose)).Keys("Enter", Key.Enter, Key.Space);
        }
        return panels;
    }

    /// <summary>"Select" starts the job picked last (the first on a first visit), so that one is lit until another is picked.</summary>
    public static void LightPickedJob(DrivingUi ui)
    {
        int k = GameplaynIGHT.LevelNumberNight;
        if (k >= 0 && k < ui.Glow.Length) ui.Glow[k].Show();
    }

    /// <summary>A badge on the job cards of the jobs that cross the river, so the player knows which two they are.</summary>
    public static void FerryBadges(DrivingUi ui, IReadOnlyList<CityLevel> levels)
    {
        foreach (var lv in levels.Where(NightLevels.CrossesWater))
        {
            var card = ui.JobPanel.transform.Find($"Level{lv.Number}")!.sceneObject;
            var badge = Panel(card, "Ferry", Anchor.TopLeft, new Vector2(-6, -8), new Vector2(70, 24), Blue, 12, blocks: false).sceneObject;
            Label(badge, "Text", "FERRY", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 15, TextLight, bold: true);
        }
    }

    /// <summary>The job list's way back to the menu.</summary>
    public static Button JobMenu(DrivingUi ui, GameplaynIGHT gp)
    {
        var b = Button(ui.JobPanel, "Menu", "MENU", Anchor.Center, new Vector2(0, 250), new Vector2(140, 70), new Color(0.28f, 0.3f, 0.38f), 26)
            .Bind(gp, nameof(GameplaynIGHT.homeMain));
        Cap(b.sceneObject, "Q");
        return b;
    }

    /// <summary>The keys of every mode, and Q on the job list for the menu.</summary>
    public static KeyActions Keys(SceneObject on, GameplaynIGHT gp, DrivingUi ui, Button jobMenu)
    {
        var keys = DrivingKeys.Add(on, gp, ui);
        keys.Press(Key.Q, jobMenu);
        return keys;
    }
}
