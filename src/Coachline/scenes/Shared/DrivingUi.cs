using System.Numerics;
using Coachline.Engine;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Shared;

/// <summary>What a driving mode's interface holds besides what every mode has, and where its ways out lead.</summary>
public sealed class DrivingUiOptions
{
    public string Title = "CITY JOBS";
    public string Hint = "Pick a job: drive to the stop, park in the bay, open the door, take your passengers to the drop-off.";
    public string LoadingLevelText = "Getting your job ready...", LoadingText = "Off to the streets...";
    /// <summary>The fuel gauge, the fuel button and the refuel panel.</summary>
    public bool Fuel;
    /// <summary>The headlight button with its low and high beam panel.</summary>
    public bool Headlights;
    /// <summary>A frame for the mini-map (the controller's <c>Map</c>).</summary>
    public bool Map;
    /// <summary>The controller's operations behind the ways out, by name.</summary>
    public string PauseRestart = "Restart", PauseHome = "homeBtn", CoinRestart = "Restart", CoinHome = "home", CoinJobs = nameof(LevelController.JOBS);
    public string PauseStore = nameof(LevelController.store), CoinStore = nameof(LevelController.store);
    /// <summary>Called with the "more games" button besides opening the page; none when null.</summary>
    public string? MoreGamesAds = nameof(LevelController.ModeAds);
}

/// <summary>
/// A driving mode's interface on one canvas (1280 × 720, anchored): the in-level display (<c>ui</c>), the
/// black cover, the job panel with the mode's jobs, the loading panels, the victory and coin panels
/// and the notices. Object names are the controller's field names, so "JobPanel/Level1",
/// "JobPanel/Select" or "ui/DoorOpenBtn" find what a player would press. Buttons call the level
/// controller's operations by name.
/// </summary>
public sealed partial class DrivingUi
{
    public DrivingUiOptions Options = new();
    public SceneObject Canvas = null!, Ui = null!, Blackpanel = null!, JobPanel = null!, LoadingPanellevel = null!, LoadingPanel = null!;
    public SceneObject DoorOpenBtn = null!, Notice = null!, Waiting = null!, VictoryPanel = null!, Coinpan = null!;
    /// <summary>The map's frame; only with <see cref="DrivingUiOptions.Map"/>.</summary>
    public SceneObject? Map;
    public SceneObject JobButton = null!, Steeringhorn = null!, Buttonhorn = null!, TurnOnEngine = null!;
    public SceneObject[] Note = [], Glow = [], Tick = [];
    public Text Coins = null!, Fps = null!, Pickups = null!;
    public Button Selectbtn = null!;

    static readonly string[] NoteTexts =
    [
        "Careful! You hit something.", "Mind the bus! Drive carefully.", "Ouch! That will need a repair.",
        "Watch the road!", "Drive safely: passengers on board.",
    ];

    public static DrivingUi Build(LevelController gp, IReadOnlyList<DrivingJob> levels, DrivingUiOptions options)
    {
        var u = new DrivingUi { Options = options };
        var canvas = UiFactory.Canvas("Canvas", order: 10).sceneObject;
        u.Canvas = canvas;

        // ---- in-level display ------------------------------------------------------------------
        var ui = u.Ui = Group(canvas, "ui");
        u.Fps = Label(ui, "fps", "", Anchor.TopLeft, new Vector2(232, 74), new Vector2(160, 24), 16, TextDim, align: TextAlign.Left);
        var wallet = Panel(ui, "Wallet", Anchor.TopRight, new Vector2(-16, 14), new Vector2(230, 50), PanelDark, 25, blocks: false).sceneObject;
        Picture(wallet, "Coin", Textures.CoinIcon, Anchor.Left, new Vector2(10, 0), new Vector2(34, 34), Accent);
        u.Coins = Label(wallet, "Coins", "0", Anchor.Stretch, new Vector2(18, 0), new Vector2(-64, 0), 28, Accent, bold: true, align: TextAlign.Right);
        var pick = Panel(ui, "PickupPanel", Anchor.TopRight, new Vector2(-16, 72), new Vector2(230, 40), PanelDark, 20, blocks: false).sceneObject;
        Label(pick, "Caption", "Pickups", Anchor.Stretch, new Vector2(14, 0), new Vector2(-28, 0), 20, TextDim, align: TextAlign.Left);
        u.Pickups = Label(pick, "CoinCounter", "0", Anchor.Stretch, new Vector2(-14, 0), new Vector2(-28, 0), 22, TextLight, bold: true, align: TextAlign.Right);

        var door = Button(ui, "DoorOpenBtn", "", Anchor.Right, new Vector2(-140, -150), new Vector2(150, 150), Go, radius: 75, active: false);
        Label(door.sceneObject, "Text", "OPEN\nDOOR", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 28, TextLight, bold: true);
        // Its key cap sits below it: the fuel gauge is just above.
        door.Bind(gp, nameof(LevelController.BusdoorOpen)).KeysBelow("Enter", Key.Enter, Key.O);
        u.DoorOpenBtn = door.sceneObject;

        u.Notice = Message(ui, "notice", "Park inside both halves of the bay first", Anchor.Top, new Vector2(0, 92), new Vector2(560, 58), Red);
        var guide = Message(ui, "parkingGuide", "", Anchor.Bottom, new Vector2(0, -92), new Vector2(560, 56), Go);
        // The guide runs beside its strip, which it shows and hides.
        var pg = new SceneObject("ParkingGuide", ui).Add<ParkingGuide>();
        pg.panel = guide;
        pg.label = guide.transform.Find("Text")!.sceneObject.Get<Text>()!;
        u.Note = NoteTexts.Select((t, i) => Message(ui, $"note{i + 1}", t, Anchor.Top, new Vector2(0, 156), new Vector2(520, 56), Accent)).ToArray();
        // Two collisions close together show two notices: one under the other, not on top of it.
        var stack = new SceneObject("NoteStack", ui).Add<NoticeStack>();
        stack.notices = u.Note;
        stack.first = new Vector2(0, 156);
        u.Waiting = Message(ui, "waitnigPassenger", "Passengers are boarding...", Anchor.Bottom, new Vector2(0, -150), new Vector2(480, 58), Blue);
        u.TurnOnEngine = Message(ui, "turnOnEngine", "Start the engine: press E or the power button", Anchor.Top, new Vector2(0, 220), new Vector2(560, 56), Accent);

        // Its key (J) is read by the key table, which knows which panel is up.
        u.JobButton = Button(ui, "JobButton", "JOBS", Anchor.TopLeft, new Vector2(232, 16), new Vector2(150, 52), Blue, 26, active: false)
            .Bind(gp, nameof(LevelController.JOBS)).sceneObject;
        KeyCap(u.JobButton, "J");
        // The driving controls carry the horn for both layouts; these two are the slots the controller
        // switches with the control style, left empty so that no second, dead horn shows.
        u.Steeringhorn = Group(ui, "Steeringhorn", active: false);
        u.Buttonhorn = Group(ui, "Buttonhorn", active: false);

        // The map stays hidden by the controller; it is a frame for a later minimap.
        if (options.Map) u.Map = Panel(ui, "Map", Anchor.TopLeft, new Vector2(16, 100), new Vector2(220, 220), PanelDark, 16, active: false, blocks: false).sceneObject;

        // ---- covers and panels over the display --------------------------------------------------
        u.Blackpanel = Cover(canvas, "Blackpanel", new Color(0.02f, 0.03f, 0.05f, 0.86f), blocks: false).sceneObject;

        var job = u.JobPanel = Group(canvas, "JobPanel");
        // Nothing under the job panel can be pressed while it is up.
        Cover(job, "Shade", new Color(0, 0, 0, 0.25f));
        Panel(job, "Card", Anchor.Center, new Vector2(0, 10), new Vector2(1000, 600), Card, 24);
        Label(job, "Title", options.Title, Anchor.Center, new Vector2(0, -250), new Vector2(900, 56), 42, Accent, bold: true);
        Label(job, "Hint", options.Hint,
            Anchor.Center, new Vector2(0, -208), new Vector2(920, 30), 19, TextDim);
        var levelButtons = new List<Button>();
        u.Glow = new SceneObject[levels.Count];
        u.Tick = new SceneObject[levels.Count];
        for (int k = 0; k < levels.Count; k++)
        {
            int col = k % 5, row = k / 5;
            var pos = new Vector2(-376 + col * 188, -120 + row * 128);
            var b = Button(job, $"Level{k + 1}", "", Anchor.Center, pos, new Vector2(168, 116), new Color(0.2f, 0.26f, 0.36f), radius: 16);
            b.Bind(gp, nameof(LevelController.SelectLevel), k);
            if (DigitKey(k) is { } digit) b.Keys(digit.label, digit.key);
            levelButtons.Add(b);
            var go = b.sceneObject;
            u.Glow[k] = Panel(go, "Glow", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Accent.WithAlpha(0.45f), 16, active: false, blocks: false).sceneObject;
            Label(go, "Number", (k + 1).ToString(), Anchor.Top, new Vector2(0, 8), new Vector2(160, 56), 44, TextLight, bold: true);
            int n = levels[k].Passengers;
            Label(go, "Passengers", n == 1 ? "1 passenger" : $"{n} passengers", Anchor.Bottom, new Vector2(0, -28), new Vector2(160, 24), 18, TextDim);
            float km = levels[k].Length / 1000f;
            Label(go, "Distance", $"{km:0.0} km", Anchor.Bottom, new Vector2(0, -6), new Vector2(160, 22), 16, TextDim);
            var tick = Panel(go, "Tick", Anchor.TopRight, new Vector2(8, -8), new Vector2(40, 40), Go, 20, active: false, blocks: false).sceneObject;
            Picture(tick, "Mark", Textures.Tick, Anchor.Stretch, Vector2.Zero, new Vector2(-6, -6));
            u.Tick[k] = tick;
        }
        u.Selectbtn = Button(job, "Select", "SELECT", Anchor.Center, new Vector2(230, 250), new Vector2(300, 70), Go, 32);
        u.Selectbtn.Bind(gp, nameof(LevelController.Select)).Keys("Enter", Key.Enter);
        u.Selectbtn.interactable = false;
        // Picked by key, a job hands the focus to "select", so Enter starts it.
        foreach (var b in levelButtons) b.focusAfterKeyPress = u.Selectbtn;
        Button(job, "FreeDrive", "FREE DRIVE", Anchor.Center, new Vector2(-230, 250), new Vector2(300, 70), Blue, 30)
            .Bind(gp, nameof(LevelController.FreeDrive)).Keys("F", Key.F);

        u.LoadingPanellevel = Loading(canvas, "LoadingPanellevel", options.LoadingLevelText);
        u.LoadingPanel = Loading(canvas, "LoadingPanel", options.LoadingText);

        // ---- end of a level ---------------------------------------------------------------------------
        var victory = u.VictoryPanel = Cover(canvas, "victoryPanel", new Color(0, 0, 0, 0.35f), active: false, blocks: true).sceneObject;
        Panel(victory, "Card", Anchor.Center, Vector2.Zero, new Vector2(640, 360), Card, 28);
        Label(victory, "Title", "LEVEL COMPLETE!", Anchor.Center, new Vector2(0, -110), new Vector2(600, 70), 50, Accent, bold: true);
        Label(victory, "Text", "All passengers delivered safely.", Anchor.Center, new Vector2(0, -40), new Vector2(600, 40), 26, TextLight);
        for (int i = 0; i < 3; i++)
            Picture(victory, $"Star{i + 1}", Textures.Star, Anchor.Center, new Vector2(-110 + 110 * i, 40 - (i == 1 ? 14 : 0)), new Vector2(i == 1 ? 100 : 84, i == 1 ? 100 : 84), Accent);
        Label(victory, "Reward", "+ 20000", Anchor.Center, new Vector2(0, 125), new Vector2(600, 50), 36, Accent, bold: true);

        var coinpan = u.Coinpan = Cover(canvas, "coinpan", new Color(0, 0, 0, 0.45f), active: false, blocks: true).sceneObject;
        Panel(coinpan, "Card", Anchor.Center, Vector2.Zero, new Vector2(680, 420), Card, 28);
        Label(coinpan, "Title", "WELL DONE!", Anchor.Center, new Vector2(0, -140), new Vector2(600, 64), 48, Accent, bold: true);
        Label(coinpan, "Earned", "Fare  + 20000", Anchor.Center, new Vector2(0, -66), new Vector2(600, 40), 28, TextLight);
        Label(coinpan, "Bonus", "Level bonus  + 500", Anchor.Center, new Vector2(0, -24), new Vector2(600, 40), 28, TextLight);
        var jobs = Button(coinpan, "LevelList", "JOBS", Anchor.Center, new Vector2(-80, 90), new Vector2(150, 70), Go, 28).Bind(gp, options.CoinJobs);
        var again = Button(coinpan, "Restart", "RESTART", Anchor.Center, new Vector2(-240, 90), new Vector2(150, 70), Blue, 24).Bind(gp, options.CoinRestart);
        var garage = Button(coinpan, "Store", "BUS STORE", Anchor.Center, new Vector2(80, 90), new Vector2(150, 70), Blue, 22).Bind(gp, options.CoinStore);
        var leave = Button(coinpan, "Home", "HOME", Anchor.Center, new Vector2(240, 90), new Vector2(150, 70), Blue, 24).Bind(gp, options.CoinHome);
        KeyCap(again.sceneObject, "R");
        KeyCap(leave.sceneObject, "Q");
        KeyCap(jobs.sceneObject, "J");
        KeyCap(garage.sceneObject, "G");
        (u.CoinRestart, u.CoinHome, u.CoinJobs, u.CoinStore) = (again, leave, jobs, garage);
        AddCountdown(coinpan, [jobs, again, garage, leave]);

        if (options.Fuel) u.BuildFuelPanel(gp, canvas, ui);
        u.BuildControls(gp, canvas, ui);
        DrivingRewardCount.Add(u.Coinpan);
        return u;
    }

    /// <summary>
    /// The coin panel's buttons wait while the fare is counted up: a bar under them fills in four
    /// steps, one a second, and the full-screen advert comes on the last step.
    /// </summary>
    static void AddCountdown(SceneObject coinpan, Button[] buttons)
    {
        var bar = Group(coinpan, "Countdown");
        Panel(bar, "Track", Anchor.Center, new Vector2(0, 160), new Vector2(400, 10), new Color(1, 1, 1, 0.14f), 5, blocks: false);
        var faces = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var face = Panel(bar, $"Step{i + 1}", Anchor.Center, new Vector2(0, 160), new Vector2(400, 10), Accent, 5, active: false, blocks: false);
            face.mode = ImageMode.Filled;
            face.fillStyle = FillStyle.Horizontal;
            face.fill = (i + 1) / 4f;
            faces[i] = face.sceneObject;
        }
        var countdown = coinpan.Add<AdLoading>();
        countdown.counting = faces;
        countdown.Panel = coinpan;
        countdown.Btnz = buttons;
    }

    static SceneObject Loading(SceneObject canvas, string name, string text)
    {
        var p = Cover(canvas, name, new Color(0.05f, 0.07f, 0.1f, 1f), active: false).sceneObject;
        Label(p, "Title", "COACHLINE", Anchor.Center, new Vector2(0, -60), new Vector2(800, 90), 72, Accent, bold: true);
        Label(p, "Text", text, Anchor.Center, new Vector2(0, 30), new Vector2(800, 40), 28, TextLight);
        Panel(p, "Bar", Anchor.Center, new Vector2(0, 90), new Vector2(420, 14), new Color(1, 1, 1, 0.15f), 7, blocks: false);
        return p;
    }
}
