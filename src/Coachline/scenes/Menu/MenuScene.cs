/*
 * Assembles the main menu in one pass and in dependency order. The hall, camera rig and empty
 * scripts come first, then the canvas builders take those scripts as targets for their buttons and
 * hand back the objects they made, and last the scripts' fields are filled from those results.
 * Scripts and interface refer to each other, so neither half is complete until the final
 * assignments have run. Several objects go to more than one script, such as the click source, the
 * profile pictures and the name box, so replacing one means changing each place it is assigned.
 */
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Menu;

/// <summary>
/// The "MainMenu" scene (build index 2): the garage hall with its five buses, the camera rig, and the
/// menu canvas with the main panel, modes, garage, upgrades, profile and settings, every script field
/// filled as a scene file would.
///
/// Roots: <c>Environment</c> (hall, turntable, bays, lamps), <c>StartCamera</c> (the rig and its
/// <c>Main Camera</c>), <c>MainMenu</c> (the menu script, its click and music), <c>Scripts</c> (panels,
/// keys, quality, sound, profile, garage helpers, upgrades) and <c>Canvas</c>.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Used both for the music source and as a starting value given to the settings panel, so the
    /// two agree when the menu opens.
    /// </summary>
    public const float MusicVolume = 0.45f;

    /// <summary>
    /// Call it once per load: new root objects are created without looking for existing ones, so a
    /// second call would duplicate the menu.
    /// </summary>
    public static void Build(Scene scene)
    {
        var env = SceneKit.Node("Environment", null);
        var garage = MenuGarage.Build(env);
        var (rig, _) = MenuViews.Build();

        var menuGo = new SceneObject("MainMenu");
        var menu = menuGo.Add<MainMenu>();
        var clickGo = new SceneObject("ButtonSound", menuGo);
        var click = clickGo.Add<AudioSource>();
        click.clip = Sounds.Click;
        var musicGo = new SceneObject("Music", menuGo);
        var music = musicGo.Add<AudioSource>();
        music.clip = Sounds.Music;
        music.loop = true;
        music.volume = MusicVolume;
        music.playWhenShown = true;

        // The scripts' fields stay unset until the assignments further down, so the canvas
        // builders can bind to these references but must not count on their fields.
        var scripts = new SceneObject("Scripts");
        var panels = scripts.Add<MenuPanels>();
        var quality = scripts.Add<QuaityChange>();
        var audio = scripts.Add<AudioSystem>();
        var profile = scripts.Add<Profile>();
        var keys = scripts.Add<KeyBindingPanel>();
        var desktop = scripts.Add<DesktopSettings>();
        var showing = scripts.Add<GarageShowing>();
        var marks = scripts.Add<SelectionMarks>();
        var escape = scripts.Add<MenuKeys>();
        var upgradesGo = new SceneObject("VehicleSelection", scripts);
        var upgrades = upgradesGo.Add<VehicleSelection>();
        // Unlike the click and music sources, this one is assigned to no field; it only shares an
        // object with VehicleSelection.
        upgradesGo.Add<AudioSource>();
        upgrades.upgrade = Sounds.Coin;
        upgrades.error = Sounds.Error;

        var pictures = ProfilePictures.All();
        var canvas = UiFactory.Canvas("Canvas").sceneObject;
        canvas.Add<CanvasFit>();
        // Built before the other panels because they need its Main and Modes objects.
        var ui = MainPanelUi.Build(canvas, menu, panels, pictures[0]);
        var store = GarageUi.Build(canvas, menu, upgrades, panels, ui.Main, ui.Modes);
        // Has to follow the garage panel, since it takes both the hall and that panel.
        ShowroomSpotlight.Add(env, store.Store);
        var editor = ProfileUi.Build(canvas, profile, menu, panels, ui.Main);
        var settings = SettingsUi.Build(canvas, new SettingsUi.Settings(menu, panels, quality, audio, keys, desktop, MusicVolume, click.volume));
        ui.BuildCovers(canvas, menu, panels);

        // Methods are bound by name with nameof, so a rename breaks the build instead of the
        // button; the "selectCar" argument has no such check.
        ui.GarageButton.Get<Button>()!
            .Bind(menu, nameof(MainMenu.MenuSelection), "selectCar").Bind(menu, nameof(MainMenu.GargeIds))
            .Bind(panels, nameof(MenuPanels.Hide), ui.Main).Bind(panels, nameof(MenuPanels.Show), store.Store);
        ui.SettingsButton.Get<Button>()!
            .Bind(panels, nameof(MenuPanels.Show), settings.Panel).Bind(menu, nameof(MainMenu.Settingad)).Bind(menu, nameof(MainMenu.SettingLoadin));
        ui.ProfileCard.Get<Button>()!
            .Bind(profile, nameof(Profile.SelectProfile)).Bind(panels, nameof(MenuPanels.Show), editor.Editor).Bind(menu, nameof(MainMenu.rectanglead));

        menu.StartCamera = rig;
        menu.Main = ui.Main;
        menu.Store = store.Store;
        menu.totalCoins = ui.Coins;
        menu.fps = ui.Fps;
        menu.ButtonSound = clickGo;
        menu.DayLoading = ui.DayLoading;
        menu.NightLoading = ui.NightLoading;
        menu.OffroadLoading = ui.OffroadLoading;
        menu.settingLoading = ui.SettingLoading;
        menu.offraod = ui.Offroad;
        menu.ModeImage = ui.ModeImage;
        // Indexed by bus model and stacked on the same spot of the platform, with only index 0
        // visible at first, so showing another means hiding the current one.
        menu.car = garage.TurntableBuses;
        menu.SelectBtn = store.SelectBtn;
        menu.purchase = store.Purchase;
        menu.CoinsCars = store.CoinsCars;
        menu.notEnoughMsg = store.NotEnough;

        upgrades.left = store.Left.transform;
        upgrades.right = store.Right.transform;
        upgrades.upgradeGlow = store.UpgradeGlow.transform;

        // Same model order as the turntable buses: index 3 is the object named "Bay4".
        showing.bay = garage.BayBuses;
        showing.specs = store.Specs;

        profile.Menunameholder = ui.Name;
        profile.mainpnl = ui.Main;
        profile.MenuProfileImage = ui.Picture;
        profile.CheckMarkGender = ui.GenderMarks;
        profile.Picture = pictures;
        profile.NameBox = editor.NameBox;

        audio.Music = settings.Music;
        audio.Sound = settings.Sound;
        audio.MusicClip = music;
        // The same source whose object the menu holds as ButtonSound.
        audio.SoundClip = click;
        audio.soundbtnz = settings.SoundFaces;

        marks.control = ui.ControlMarks;
        marks.quality = settings.QualityMarks;
        marks.resolution = settings.ResolutionMarks;
        marks.scales = SettingsUi.Scales;
        marks.profile = profile;
        marks.picture = editor.PictureMarks;
        marks.gender = editor.GenderMarks;

        // Escape closes the topmost panel through its own back button; on the main panel it asks to quit.
        escape.menu = menu;
        escape.keyBindings = keys;
        (escape.layers, escape.backButtons) = Layers(
            (ui.Exit, ui.ExitNo),
            (store.NotEnough, store.NotEnoughClose),
            (store.UpgradeGlow, store.UpgradeButton),
            (settings.Panel, settings.Back),
            (editor.Editor, editor.Close),
            (ui.Modes, ui.ModesBack),
            (store.Store, store.Back));
        // StartingCover is handed over only here, while the four loading covers are also fields of
        // the menu.
        escape.blockers = [ui.SettingLoading, ui.DayLoading, ui.NightLoading, ui.OffroadLoading, ui.StartingCover];
        escape.quitButton = ui.Quit;
        escape.textBoxes = [editor.NameBox];
    }

    /// <summary>
    /// Splits the pairs into two parallel arrays, keeping their order, so index i in both belongs
    /// to one panel: NotEnough and its close button land at 1, Store and its back button at 6.
    /// Popups are listed ahead of the store they belong to, and a new panel needs its place chosen
    /// the same way.
    /// </summary>
    static (SceneObject[], SceneObject[]) Layers(params (SceneObject layer, SceneObject back)[] pairs) =>
        (pairs.Select(p => p.layer).ToArray(), pairs.Select(p => p.back).ToArray());
}
