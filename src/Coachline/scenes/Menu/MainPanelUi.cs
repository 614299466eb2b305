/*
 * Builds the menu's panels in two steps and keeps the objects that other code has to show, fill in
 * or bind. Build makes the coin bar, the main panel and the mode panel; BuildCovers must come
 * after it, because it adds bindings to the QUICK DRIVE and QUIT buttons. Panels made between the
 * two calls end up beneath the covers. Small helpers make the repeated pieces, and Mark, Frame and
 * Loading are public so that other panels can use them as well. Movement comes from animation
 * clips that find the parts by object name.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Menu;

/// <summary>
/// The menu's own panels on the menu canvas: the coin bar, the main panel with its buttons and the
/// profile card, the mode panel (modes, free drive, pick and drop, control style), the loading covers
/// and the exit question. Object names are what tests and players press: "Main/Play", "Modes/City".
/// </summary>
public sealed class MainPanelUi
{
    /// <summary>
    /// Main, Modes, ModesBack and Quit are set by Build, but Exit and ExitNo only by BuildCovers.
    /// </summary>
    public SceneObject Main = null!, Modes = null!, Exit = null!, ExitNo = null!, ModesBack = null!, Quit = null!;
    /// <summary>
    /// All five are set by BuildCovers and are still null when Build returns.
    /// </summary>
    public SceneObject DayLoading = null!, NightLoading = null!, OffroadLoading = null!, StartingCover = null!, SettingLoading = null!;
    /// <summary>
    /// SettingsButton, GarageButton and ProfileCard get no binding in this class; they are exposed
    /// so that the caller can attach what they open.
    /// </summary>
    public SceneObject QuickDrive = null!, Offroad = null!, ModeImage = null!, SettingsButton = null!, GarageButton = null!, ProfileCard = null!;
    public Text Coins = null!, Fps = null!, Name = null!;
    /// <summary>
    /// Shares its name with the factory method Picture. In a call C# passes over members that
    /// cannot be invoked, so Picture(...) still finds the method.
    /// </summary>
    public Image Picture = null!;
    /// <summary>
    /// GenderMarks holds male at 0 and female at 1; ControlMarks holds the wheel at 0 and the
    /// buttons at 1. All of them start hidden.
    /// </summary>
    public SceneObject[] GenderMarks = [], ControlMarks = [];

    /// <summary>
    /// IntroFrom is an offset from each part's resting place, not a screen position. The left
    /// column reaches to about 500, so 620 to the left puts all of it out of view at the start.
    /// </summary>
    public const float IntroSeconds = 0.45f, IntroStagger = 0.07f, IntroFrom = -620f;

    /// <summary>
    /// Returns with PLAY and the mode panel wired up, but with QUIT not yet bound and QUICK DRIVE
    /// only partly so; BuildCovers completes both.
    /// </summary>
    public static MainPanelUi Build(SceneObject canvas, MainMenu menu, MenuPanels panels, Texture defaultPicture)
    {
        var u = new MainPanelUi();

        // ---- coins and frame rate, over every panel -----------------------------------------------
        var bar = Group(canvas, "TopBar");
        var wallet = Panel(bar, "Wallet", Anchor.TopRight, new Vector2(-16, 14), new Vector2(250, 56), PanelDark, 28, blocks: false).sceneObject;
        Picture(wallet, "Coin", Textures.CoinIcon, Anchor.Left, new Vector2(12, 0), new Vector2(38, 38), Accent);
        u.Coins = Label(wallet, "Coins", "0", Anchor.Stretch, new Vector2(20, 0), new Vector2(-72, 0), 30, Accent, bold: true, align: TextAlign.Right);
        u.Fps = Label(bar, "fps", "", Anchor.TopRight, new Vector2(-24, 74), new Vector2(200, 24), 18, TextDim, align: TextAlign.Right);

        // ---- the main panel --------------------------------------------------------------------------
        var main = u.Main = Group(canvas, "Main");
        // A dark side for the menu's column, so its text reads over the bright hall.
        Panel(main, "Side", Anchor.StretchLeft, Vector2.Zero, new Vector2(452, 0), new Color(0.04f, 0.05f, 0.08f, 0.62f), 0, blocks: false);
        // Collects what the intro moves. The order of the Part calls is the order in which the
        // parts slide in, and anything not wrapped in Part, such as the dark side, stays still.
        var parts = new List<SceneObject>();
        SceneObject Part(SceneObject go) { parts.Add(go); return go; }

        var card = u.ProfileCard = Part(Button(main, "Profile", "", Anchor.TopLeft, new Vector2(24, 16), new Vector2(360, 92), PanelDark, radius: 20).sceneObject);
        u.Picture = Picture(card, "Picture", defaultPicture, Anchor.Left, new Vector2(12, 0), new Vector2(70, 70));
        u.Name = Label(card, "Name", "", Anchor.TopLeft, new Vector2(96, 12), new Vector2(250, 36), 28, TextLight, bold: true, align: TextAlign.Left);
        Label(card, "Hint", "EDIT PROFILE", Anchor.BottomLeft, new Vector2(96, -12), new Vector2(160, 26), 19, Accent, bold: true, align: TextAlign.Left);
        // Both chips sit on the same spot, so show one at a time.
        u.GenderMarks =
        [
            Chip(card, "Gender1", "MALE", new Vector2(-14, -12), false),
            Chip(card, "Gender2", "FEMALE", new Vector2(-14, -12), false),
        ];

        Part(Label(main, "Title", "COACHLINE", Anchor.TopLeft, new Vector2(36, 136), new Vector2(460, 80), 70, Accent, bold: true, align: TextAlign.Left).sceneObject);
        Part(Label(main, "Tagline", "City buses, night runs and the highway", Anchor.TopLeft, new Vector2(40, 212), new Vector2(460, 30), 21, TextDim, align: TextAlign.Left).sceneObject);

        // Bound further down, once the mode panel it opens has been made.
        var play = Part(Button(main, "Play", "PLAY", Anchor.TopLeft, new Vector2(36, 262), new Vector2(380, 78), Go, 38).Keys("P", Key.P).sceneObject);
        u.GarageButton = Part(Button(main, "Garage", "GARAGE", Anchor.TopLeft, new Vector2(36, 356), new Vector2(380, 64), Blue, 30).Keys("G", Key.G).sceneObject);
        u.SettingsButton = Part(Button(main, "Settings", "SETTINGS", Anchor.TopLeft, new Vector2(36, 436), new Vector2(380, 64), Blue, 30).Keys("S", Key.S).sceneObject);
        // The third value is the command that MenuSelection receives, so it must match what that
        // method expects and not the caption.
        var small = new (string name, string caption, string command)[] { ("Policy", "PRIVACY", "policy"), ("Rate", "RATE US", "rateus"), ("More", "MORE GAMES", "more") };
        // Places the three at x 36, 164 and 292, each 120 wide with a gap of 8, which keeps them
        // within the 380 width of the large buttons.
        for (int i = 0; i < small.Length; i++)
            Part(Button(main, small[i].name, small[i].caption, Anchor.TopLeft, new Vector2(36 + i * 128, 516), new Vector2(120, 52), Card, 17).sceneObject)
                .Get<Button>()!.Bind(menu, nameof(MainMenu.MenuSelection), small[i].command);
        // Left without an operation here, because the exit question it opens is made in
        // BuildCovers.
        u.Quit = Part(Button(main, "Quit", "QUIT", Anchor.TopLeft, new Vector2(36, 584), new Vector2(380, 56), Red, 26).Keys("Esc").sceneObject);

        var quick = u.QuickDrive = Part(Button(main, "QuickDrive", "QUICK DRIVE", Anchor.BottomRight, new Vector2(-28, -28), new Vector2(320, 84), Go, 34).Keys("D", Key.D).sceneObject);
        Label(quick, "Sub", "straight into the city", Anchor.Bottom, new Vector2(0, -4), new Vector2(300, 22), 17, TextLight);
        // Sends the "play" command; BuildCovers adds the starting cover to the same press.
        quick.Get<Button>()!.Bind(menu, nameof(MainMenu.MenuSelection), "play");
        // Must come after the last Part call, because the clip is written from the list as it
        // stands now.
        Intro(main, parts);

        // ---- modes ------------------------------------------------------------------------------------
        var modes = u.Modes = Cover(canvas, "Modes", new Color(0.02f, 0.03f, 0.05f, 0.55f), active: false).sceneObject;
        // PLAY shows the modes without hiding the main panel, which stays visible through the
        // half-transparent cover.
        play.Get<Button>()!.Bind(panels, nameof(MenuPanels.Show), modes).Bind(menu, nameof(MainMenu.insAdds));
        Panel(modes, "Card", Anchor.Center, new Vector2(0, 20), new Vector2(1040, 600), Card, 26);
        Label(modes, "Title", "CHOOSE A MODE", Anchor.Center, new Vector2(0, -238), new Vector2(700, 60), 44, Accent, bold: true);
        u.ModesBack = Button(modes, "Back", "BACK", Anchor.Center, new Vector2(-418, -238), new Vector2(150, 56), PanelDark, 24).Keys("Esc").sceneObject;
        // Only hides the modes: PLAY did not hide the main panel, so there is nothing to show
        // again.
        u.ModesBack.Get<Button>()!.Bind(panels, nameof(MenuPanels.Hide), modes).Bind(menu, nameof(MainMenu.hiderectanglead));

        // The tiles are 330 apart and 300 wide, which leaves gaps of 30. Each caller adds its own
        // operation and key to the button it gets back.
        ModeTile(modes, "City", "CITY", "By day, 15 passenger jobs", new Vector2(-330, -50), new Color(0.22f, 0.55f, 0.85f)).Bind(menu, nameof(MainMenu.dAYdRIVE)).Keys("1", Key.Digit1);
        ModeTile(modes, "Night", "NIGHT", "After dark, 6 jobs and a ferry", new Vector2(0, -50), new Color(0.3f, 0.25f, 0.55f)).Bind(menu, nameof(MainMenu.NightdRIVE)).Keys("2", Key.Digit2);
        var off = ModeTile(modes, "Offroad", "OFF-ROAD", "The highway in the rain, 5 jobs", new Vector2(330, -50), new Color(0.2f, 0.5f, 0.32f)).Keys("3", Key.Digit3);
        off.Bind(menu, nameof(MainMenu.OffroadModeNew));
        off.enabled = false; // opened by the menu once enough city jobs are done
        u.Offroad = off.sceneObject;
        // Has the same place and size as the off-road tile and is made after it, so it covers the
        // tile exactly; move the two together. Opening the mode takes both steps: enabling the
        // button and hiding this image.
        var lockImage = u.ModeImage = Panel(modes, "ModeImage", Anchor.Center, new Vector2(330, -50), new Vector2(300, 230), new Color(0.05f, 0.06f, 0.08f, 0.95f), 20).sceneObject;
        Label(lockImage, "Locked", "LOCKED", Anchor.Center, new Vector2(0, -22), new Vector2(280, 50), 36, Accent, bold: true);
        // The 3 is plain text and not read from the rule that opens the mode, so the two have to
        // be kept in step by hand.
        Label(lockImage, "Why", "Complete 3 city jobs to open it", Anchor.Center, new Vector2(0, 28), new Vector2(270, 50), 20, TextLight);

        Button(modes, "FreeDrive", "FREE DRIVE", Anchor.Center, new Vector2(-250, 130), new Vector2(300, 64), Blue, 28).Bind(menu, nameof(MainMenu.FreeDrive)).Keys("F", Key.F);
        Button(modes, "PickDrop", "PICK & DROP", Anchor.Center, new Vector2(100, 130), new Vector2(300, 64), Blue, 28).Bind(menu, nameof(MainMenu.PickDrop)).Keys("P", Key.P);
        Label(modes, "ControlsTitle", "ON-SCREEN CONTROLS", Anchor.Center, new Vector2(-250, 224), new Vector2(320, 40), 22, TextDim, bold: true, align: TextAlign.Left);
        var wheel = Button(modes, "Wheel", "WHEEL", Anchor.Center, new Vector2(30, 224), new Vector2(200, 56), PanelDark, 24).Bind(menu, nameof(MainMenu.ChangeControlSteering)).Keys("W", Key.W);
        var buttons = Button(modes, "Buttons", "BUTTONS", Anchor.Center, new Vector2(250, 224), new Vector2(200, 56), PanelDark, 24).Bind(menu, nameof(MainMenu.ChangeControlbtnz)).Keys("B", Key.B);
        // The order, wheel and then buttons, is what gives ControlMarks its meaning. Neither frame
        // is shown yet, so the current choice has to be marked after Build.
        u.ControlMarks = [Mark(wheel.sceneObject), Mark(buttons.sceneObject)];

        return u;
    }

    /// <summary>The loading covers and the exit question: made last, so they lie over every other panel.</summary>
    public void BuildCovers(SceneObject canvas, MainMenu menu, MenuPanels panels)
    {
        // ---- covers -------------------------------------------------------------------------------------
        DayLoading = Loading(canvas, "DayLoading", "Heading into the city...");
        // Each of these covers starts hidden and is kept in its field, to be shown when its mode
        // is loading.
        NightLoading = Loading(canvas, "NightLoading", "The night shift is starting...");
        OffroadLoading = Loading(canvas, "OffroadLoading", "Out to the highway...");
        StartingCover = Loading(canvas, "StartingCover", "Starting your shift in the city...");
        // Adds to the binding made in Build, so one press both sends "play" and raises the cover.
        // Calling BuildCovers twice would add it again and leave a second set of covers.
        QuickDrive.Get<Button>()!.Bind(panels, nameof(MenuPanels.Show), StartingCover);

        // ---- the exit question and the settings' advert moment --------------------------------------
        var exit = Exit = Cover(canvas, "Exit", new Color(0, 0, 0, 0.6f), active: false).sceneObject;
        // The card, texts and buttons are all children of the cover and placed from its centre, so
        // they appear and vanish with it but do not follow the card if it moves.
        Panel(exit, "Card", Anchor.Center, Vector2.Zero, new Vector2(560, 280), Card, 26);
        Label(exit, "Question", "Leave Coachline?", Anchor.Center, new Vector2(0, -62), new Vector2(520, 60), 40, TextLight, bold: true);
        Label(exit, "Saved", "Your coins and buses are saved.", Anchor.Center, new Vector2(0, -14), new Vector2(520, 34), 22, TextDim);
        // This is the button that sends "yes"; QUIT on the main panel only opens the question.
        Button(exit, "Yes", "QUIT", Anchor.Center, new Vector2(-130, 72), new Vector2(220, 66), Red, 28).Bind(menu, nameof(MainMenu.MenuSelection), "yes").Keys("Y", Key.Y);
        // Hides the question and calls Settingadhide as the counterpart of the Exitad call that
        // QUIT makes.
        ExitNo = Button(exit, "No", "STAY", Anchor.Center, new Vector2(130, 72), new Vector2(220, 66), Go, 28)
            .Bind(panels, nameof(MenuPanels.Hide), exit).Bind(menu, nameof(MainMenu.Settingadhide)).Keys("Esc").sceneObject;
        // Bound here because exit did not exist during Build. Until this line runs, QUIT has
        // nothing to open.
        Quit.Get<Button>()!.Bind(panels, nameof(MenuPanels.Show), exit).Bind(menu, nameof(MainMenu.Exitad));

        // Made after the exit question and so lies over it. At 0.9 alpha the menu still shows
        // faintly behind.
        SettingLoading = Cover(canvas, "settingLoading", new Color(0.03f, 0.04f, 0.06f, 0.9f), active: false).sceneObject;
        Label(SettingLoading, "Text", "Opening the settings...", Anchor.Center, Vector2.Zero, new Vector2(700, 60), 32, TextLight, bold: true);
    }

    /// <summary>The main panel's parts slide in from the left one after another when it is shown.</summary>
    static void Intro(SceneObject main, List<SceneObject> parts)
    {
        // One clip moves all the parts. With eleven parts the last starts at 10 × 0.07 = 0.7 s and
        // the whole intro ends at 1.15 s; each further part adds 0.07 s.
        var clip = new AnimationClip("intro");
        for (int i = 0; i < parts.Count; i++)
        {
            // Added to each part that the clip moves, as it also is to the upgrade panel and the
            // loading runner.
            parts[i].Add<UiMotion>();
            float t0 = i * IntroStagger;
            // Part 3 waits at -620 until 0.21 s and reaches its place at 0.66 s. Without the
            // second point it would creep in from time 0 instead of waiting its turn. The clip
            // finds parts by name, so two parts under main must not share one.
            clip.Add(parts[i].name, AnimatedProperty.PositionX, new Curve(new Curve.Point(0, IntroFrom), new Curve.Point(t0, IntroFrom), new Curve.Point(t0 + IntroSeconds, 0)));
        }
        // The clip sits on main and not on the parts, because its paths are names of main's
        // children.
        var anim = main.Add<Animation>();
        anim.AddClip(clip);
    }

    /// <summary>
    /// The button's own caption stays empty, since the title and the text are separate labels with
    /// their own sizes. The button is returned without an operation or a key.
    /// </summary>
    static Button ModeTile(SceneObject parent, string name, string title, string text, Vector2 pos, Color color)
    {
        var b = Button(parent, name, "", Anchor.Center, pos, new Vector2(300, 230), color, radius: 20);
        Label(b.sceneObject, "Title", title, Anchor.Center, new Vector2(0, -30), new Vector2(280, 60), 40, TextLight, bold: true);
        Label(b.sceneObject, "Text", text, Anchor.Center, new Vector2(0, 34), new Vector2(270, 56), 21, TextLight);
        return b;
    }

    /// <summary>A gold frame round a choice button, shown while it is the current choice.</summary>
    public static SceneObject Mark(SceneObject button)
    {
        // Under Anchor.Stretch the size is added to the parent's, so 8 by 8 puts the frame
        // slightly outside the button's edges whatever the button's size.
        var m = Frame(button, "Chosen", Anchor.Stretch, Vector2.Zero, new Vector2(8, 8));
        // Hidden from the start, so the caller must show it when its button becomes the choice.
        m.Hide();
        return m;
    }

    /// <summary>A gold frame that draws only its edges and lets presses through.</summary>
    public static SceneObject Frame(SceneObject parent, string name, Anchor anchor, Vector2 pos, Vector2 size)
    {
        var m = Group(parent, name);
        // Replaces the placing that Group gave the object, and relies on Group having added a
        // UiRect.
        m.Get<UiRect>()!.Set(anchor, pos, size);
        // Each strip is 5 thick and has 0 in the direction it stretches, so the four follow the
        // frame to any size and leave the middle open.
        Panel(m, "Top", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 5), Accent, 3, blocks: false);
        Panel(m, "Bottom", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 5), Accent, 3, blocks: false);
        Panel(m, "Left", Anchor.StretchLeft, Vector2.Zero, new Vector2(5, 0), Accent, 3, blocks: false);
        Panel(m, "Right", Anchor.StretchRight, Vector2.Zero, new Vector2(5, 0), Accent, 3, blocks: false);
        return m;
    }

    /// <summary>
    /// Makes a small label plate for the bottom right corner of its parent; it takes no presses, so
    /// a click on it still counts for the card below.
    /// </summary>
    static SceneObject Chip(SceneObject parent, string name, string text, Vector2 pos, bool active)
    {
        var c = Panel(parent, name, Anchor.BottomRight, pos, new Vector2(96, 28), Blue, 14, active, blocks: false).sceneObject;
        Label(c, "Text", text, Anchor.Stretch, Vector2.Zero, Vector2.Zero, 17, TextLight, bold: true);
        return c;
    }

    /// <summary>A full cover with the game's name, a line of text and a bar with a runner going to and fro.</summary>
    public static SceneObject Loading(SceneObject canvas, string name, string text)
    {
        // Opaque and hidden at first. Since it is public and static, other panels can make the
        // same cover without a MainPanelUi.
        var p = Cover(canvas, name, new Color(0.05f, 0.07f, 0.1f, 1f), active: false).sceneObject;
        Label(p, "Title", "COACHLINE", Anchor.Center, new Vector2(0, -60), new Vector2(800, 90), 72, Accent, bold: true);
        Label(p, "Text", text, Anchor.Center, new Vector2(0, 30), new Vector2(900, 40), 28, TextLight);
        var track = Panel(p, "Bar", Anchor.Center, new Vector2(0, 90), new Vector2(420, 14), new Color(1, 1, 1, 0.15f), 7, blocks: false).sceneObject;
        // The runner is a child of the track, so its position is measured from the track's left
        // end.
        var runner = Panel(track, "Runner", Anchor.Left, Vector2.Zero, new Vector2(90, 14), Accent, 7, blocks: false).sceneObject;
        runner.Add<UiMotion>();
        var clip = new AnimationClip("run") { wrapMode = WrapMode.Loop };
        // The far point is the track's width less the runner's, 420 - 90 = 330, so the runner
        // stops flush with the right end. It is back at 0 after 1.8 s, where it began, so the loop
        // shows no jump.
        clip.Add("", AnimatedProperty.PositionX, new Curve(new Curve.Point(0, 0), new Curve.Point(0.9f, 330), new Curve.Point(1.8f, 0)));
        runner.Add<Animation>().AddClip(clip);
        return p;
    }
}
