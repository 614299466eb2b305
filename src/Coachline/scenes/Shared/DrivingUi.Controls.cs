using System.Numerics;
using Coachline.Engine;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Shared;

/// <summary>
/// The in-level buttons: pause (and its panel), headlights, the music player, the engine; the column
/// under the mini-map in the top-left corner, with the panels opening to the right of their buttons.
/// Without headlights the music button moves up into their row.
/// </summary>
public sealed partial class DrivingUi
{
    public Button Pause = null!, Resume = null!, Restart = null!, Home = null!, Store = null!, UseButtons = null!, UseWheel = null!, MoreGames = null!;
    /// <summary>Only with <see cref="DrivingUiOptions.Headlights"/>.</summary>
    public Button? LightButton, LowBeam, HighBeam;
    public Button MusicButton = null!, PreviousTrack = null!, NextTrack = null!, EngineButton = null!;
    public Button CoinRestart = null!, CoinHome = null!, CoinJobs = null!, CoinStore = null!;
    /// <summary>Set by a mode that draws a mini-map into <see cref="Map"/>'s corner.</summary>
    public SceneObject? MiniMap;
    /// <summary>Only with <see cref="DrivingUiOptions.Headlights"/>.</summary>
    public SceneObject? LightPanal, Lightbtn;
    public SceneObject Musicpanel = null!, Musicstopbtn = null!, Musicplaybtn = null!, PausePanel = null!;
    public Texture[] Lights = [];

    const float Column = 16, Slot = 56, Pitch = 64, FirstRow = 228;

    static Vector2 Row(int i) => new(Column, FirstRow + Pitch * i);

    void BuildControls(LevelController gp, SceneObject canvas, SceneObject ui)
    {
        Pause = IconButton(ui, "Pause", HudIcons.Pause, Anchor.TopLeft, Row(0), Slot, "Esc").Bind(gp, nameof(LevelController.Pause));
        int musicRow = 1;
        if (Options.Headlights)
        {
            BuildHeadlights(gp, ui);
            musicRow = 2;
        }

        MusicButton = IconButton(ui, "Music", HudIcons.Music, Anchor.TopLeft, Row(musicRow), Slot, "V").Bind(gp, nameof(LevelController.buttonfunction), "music");
        var mp = Musicpanel = Panel(ui, "musicpanel", Anchor.TopLeft, Row(musicRow) + new Vector2(Pitch, 0), new Vector2(196, Slot), PanelDark, Slot / 2, active: false).sceneObject;
        PreviousTrack = IconButton(mp, "Previous", HudIcons.Previous, Anchor.Left, new Vector2(4, 0), 48, "N", Blue).Bind(gp, nameof(LevelController.buttonfunction), "previousmusic");
        // Playing shows the pause button, stopped the play button, in the same place.
        var playing = IconButton(mp, "musicplaybtn", HudIcons.Pause, Anchor.Center, Vector2.Zero, 48, "B", Blue).Bind(gp, nameof(LevelController.buttonfunction), "musicpuse");
        var stopped = IconButton(mp, "musicstopbtn", HudIcons.Play, Anchor.Center, Vector2.Zero, 48, "B", Go).Bind(gp, nameof(LevelController.buttonfunction), "musicresume");
        stopped.sceneObject.Hide();
        (Musicplaybtn, Musicstopbtn) = (playing.sceneObject, stopped.sceneObject);
        NextTrack = IconButton(mp, "Next", HudIcons.Next, Anchor.Right, new Vector2(-4, 0), 48, "M", Blue).Bind(gp, nameof(LevelController.buttonfunction), "nextmusic");

        BuildPausePanel(gp, canvas);
    }

    /// <summary>The city controller's headlight operations: the button and its low and high beam panel.</summary>
    void BuildHeadlights(LevelController gp, SceneObject ui)
    {
        // The headlight button is the picture itself (its image swaps with the panel); a dark slot lies behind it.
        Lights = [HudIcons.HeadlightOff, HudIcons.HeadlightOn];
        var slot = Panel(ui, "LightSlot", Anchor.TopLeft, Row(1), new Vector2(Slot, Slot), PanelDark, Slot / 2, blocks: false).sceneObject;
        var lb = Button(slot, "Lightbtn", "", Anchor.Stretch, Vector2.Zero, new Vector2(-12, -12), Color.white, radius: 0);
        var lbImage = lb.sceneObject.Get<Image>()!;
        lbImage.picture = Lights[0];
        lbImage.keepAspect = true;
        lb.Bind(gp, nameof(Gameplay.HeadLight));
        KeyCap(slot, "L");
        LightButton = lb;
        Lightbtn = lb.sceneObject;

        var lp = LightPanal = Panel(ui, "lightPanal", Anchor.TopLeft, Row(1) + new Vector2(Pitch, 0), new Vector2(208, Slot), PanelDark, Slot / 2, active: false).sceneObject;
        LowBeam = Button(lp, "Low", "LOW", Anchor.Left, new Vector2(6, 0), new Vector2(94, 44), Blue, 22, radius: 22).Bind(gp, nameof(Gameplay.SlowLight));
        HighBeam = Button(lp, "High", "HIGH", Anchor.Right, new Vector2(-6, 0), new Vector2(94, 44), Blue, 22, radius: 22).Bind(gp, nameof(Gameplay.DarkLight));
        var anim = lp.Add<Animation>();
        anim.playWhenShown = false;
        // Opening brings the two settings in one after the other; closing takes them away before the panel goes.
        anim.AddClip(new AnimationClip("headlight")
            .Add("Low", AnimatedProperty.Active, Steps((0f, 0f), (0.08f, 1f)))
            .Add("High", AnimatedProperty.Active, Steps((0f, 0f), (0.16f, 1f))));
        anim.AddClip(new AnimationClip("headlightback")
            .Add("High", AnimatedProperty.Active, Steps((0f, 0f)))
            .Add("Low", AnimatedProperty.Active, Steps((0f, 1f), (0.2f, 0f))));
    }

    /// <summary>The engine button sits on the driving controls, so it only shows while the bus is driven.</summary>
    public void BuildEngineButton(LevelController gp, SceneObject drivingControls)
    {
        var b = IconButton(drivingControls, "Engine", HudIcons.Engine, Anchor.Right, new Vector2(-30, -110), 90, "E", Go);
        b.Bind(gp, nameof(LevelController.Engine)).Bind(gp, nameof(LevelController.EngineOn));
        EngineButton = b;
    }

    void BuildPausePanel(LevelController gp, SceneObject canvas)
    {
        var p = PausePanel = Cover(canvas, "PausePanel", new Color(0, 0, 0, 0.55f), active: false).sceneObject;
        Panel(p, "Card", Anchor.Center, Vector2.Zero, new Vector2(760, 560), Card, 28);
        Label(p, "Title", "PAUSED", Anchor.Center, new Vector2(0, -226), new Vector2(600, 70), 54, Accent, bold: true);

        Resume = Button(p, "Resume", "RESUME", Anchor.Center, new Vector2(0, -140), new Vector2(330, 74), Go, 34).Bind(gp, nameof(LevelController.Resume));
        KeyCap(Resume.sceneObject, "Esc");
        Restart = Button(p, "Restart", "RESTART", Anchor.Center, new Vector2(-230, -40), new Vector2(210, 64), Blue, 26).Bind(gp, Options.PauseRestart);
        KeyCap(Restart.sceneObject, "R");
        Home = Button(p, "Home", "HOME", Anchor.Center, new Vector2(0, -40), new Vector2(210, 64), Blue, 26).Bind(gp, Options.PauseHome);
        KeyCap(Home.sceneObject, "Q");
        Store = Button(p, "Store", "BUS STORE", Anchor.Center, new Vector2(230, -40), new Vector2(210, 64), Blue, 26).Bind(gp, Options.PauseStore);
        KeyCap(Store.sceneObject, "G");

        Label(p, "ControlsCaption", "On-screen controls", Anchor.Center, new Vector2(-150, 46), new Vector2(260, 40), 22, TextDim, align: TextAlign.Right);
        UseButtons = Button(p, "Buttons", "BUTTONS", Anchor.Center, new Vector2(70, 46), new Vector2(150, 52), new Color(0.2f, 0.26f, 0.36f), 22).Bind(gp, nameof(LevelController.ChangeControlbtnz));
        KeyCap(UseButtons.sceneObject, "1");
        UseWheel = Button(p, "Wheel", "WHEEL", Anchor.Center, new Vector2(236, 46), new Vector2(150, 52), new Color(0.2f, 0.26f, 0.36f), 22).Bind(gp, nameof(LevelController.ChangeControlSteering));
        KeyCap(UseWheel.sceneObject, "2");

        // The driving keys as the player has set them in the menu.
        string K(DriveAction a) => KeyBindings.Describe(a);
        var help = Label(p, "Keys",
            $"Keys:  {K(DriveAction.Accelerate)}  drive    {K(DriveAction.Brake)}  brake    {K(DriveAction.SteerLeft)}  {K(DriveAction.SteerRight)}  steer    " +
            $"{K(DriveAction.Handbrake)}  handbrake    {K(DriveAction.Horn)}  horn    {K(DriveAction.Camera)}  camera\n" +
            (Options.Headlights ? "L  headlights    " : "") + "E  engine    M / N  next / previous track    B  music on or off    V  music player    Esc  pause",
            Anchor.Center, new Vector2(0, 150), new Vector2(700, 80), 17, TextDim);
        help.wrap = true;

        MoreGames = Button(p, "MoreGames", "MORE GAMES", Anchor.Center, new Vector2(0, 236), new Vector2(220, 48), new Color(0.28f, 0.3f, 0.38f), 20);
        if (Options.MoreGamesAds is { } ads) MoreGames.Bind(gp, ads);
        MoreGames.Bind(gp, nameof(LevelController.Ad), WebPages.MoreGames);
        KeyCap(MoreGames.sceneObject, "O");
    }

    /// <summary>A round button with a picture and the key that presses it.</summary>
    static Button IconButton(SceneObject parent, string name, Texture icon, Anchor anchor, Vector2 pos, float size, string key, Color? color = null)
    {
        var b = Button(parent, name, "", anchor, pos, new Vector2(size, size), color ?? PanelDark, radius: size / 2);
        Picture(b.sceneObject, "Icon", icon, Anchor.Stretch, Vector2.Zero, new Vector2(-size * 0.42f, -size * 0.42f), TextLight);
        KeyCap(b.sceneObject, key);
        return b;
    }

    /// <summary>A curve that holds each value from its time on.</summary>
    static Curve Steps(params (float t, float v)[] keys)
    {
        var points = new List<Curve.Point>();
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0) points.Add(new Curve.Point(keys[i].t - 0.0001f, keys[i - 1].v));
            points.Add(new Curve.Point(keys[i].t, keys[i].v));
        }
        return new Curve(points.ToArray());
    }
}
