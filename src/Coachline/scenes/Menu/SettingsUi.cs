/*
 * Builds the settings overlay, hidden at first, with two pages that share one card and one title
 * row. Build creates the cover, the tabs and both page groups, then GeneralPage fills the first
 * and ControlsPage the second. Results go two ways: GeneralPage stores its marks, sliders and
 * switch faces in the returned SettingsUi, while ControlsPage writes its labels straight into the
 * key panel and the desktop settings passed in. Those scripts must therefore exist before Build is
 * called. Nothing here applies a setting; the controls call the bound scripts by method name.
 */
using System.Numerics;
using Coachline.Engine;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Menu;

/// <summary>
/// The settings panel ("Settings"): on its first page quality, render scale, the two volume sliders and
/// the engine-sound switch; on its second the driving keys, the window, the gamepad and pausing in the
/// background.
/// </summary>
public sealed class SettingsUi
{
    /// <summary>
    /// The Panel field shares its name with UiFactory's method. Calls such as Panel(...) still
    /// reach the method, because C# ignores members that cannot be invoked when it resolves a call.
    /// </summary>
    public SceneObject Panel = null!, Back = null!, General = null!, Controls = null!;
    public Slider Music = null!, Sound = null!;
    public SceneObject[] SoundFaces = [], QualityMarks = [], ResolutionMarks = [];
    public static readonly float[] Scales = [0.5f, 0.75f, 1f];

    public static SettingsUi Build(SceneObject canvas, Settings s)
    {
        var u = new SettingsUi();
        var panel = u.Panel = Cover(canvas, "Settings", new Color(0.02f, 0.03f, 0.05f, 0.7f), active: false).sceneObject;
        // Clear of the bottom-left banner the settings ask for.
        Panel(panel, "Card", Anchor.Center, new Vector2(0, 0), new Vector2(1100, 600), Card, 26);
        Label(panel, "Title", "SETTINGS", Anchor.Center, new Vector2(-230, -262), new Vector2(300, 56), 42, Accent, bold: true);
        // BACK passes only the overlay to Hide, so it asks for no change of page.
        u.Back = Button(panel, "Back", "BACK", Anchor.Center, new Vector2(-460, -262), new Vector2(140, 54), PanelDark, 24)
            .Bind(s.Panels, nameof(MenuPanels.Hide), panel).Bind(s.Menu, nameof(MainMenu.Settingadhide)).Keys("Esc").sceneObject;

        var general = u.General = Group(panel, "General");
        var controls = u.Controls = Group(panel, "Controls", active: false);
        // Each tab shows its own page and hides the other, which keeps one page open at a time,
        // starting with General.
        Button(panel, "TabGeneral", "GRAPHICS & SOUND", Anchor.Center, new Vector2(170, -262), new Vector2(280, 54), PanelDark, 22)
            .Bind(s.Panels, nameof(MenuPanels.Show), general).Bind(s.Panels, nameof(MenuPanels.Hide), controls);
        Button(panel, "TabControls", "CONTROLS", Anchor.Center, new Vector2(430, -262), new Vector2(220, 54), PanelDark, 22)
            .Bind(s.Panels, nameof(MenuPanels.Show), controls).Bind(s.Panels, nameof(MenuPanels.Hide), general);
        // The open page's tab carries the gold frame.
        MainPanelUi.Frame(general, "TabChosen", Anchor.Center, new Vector2(170, -262), new Vector2(288, 62));
        // The frame is a child of its page, so it comes and goes with it. It repeats the tab's
        // position and is 8 larger each way, 4 on every side; move a tab and its frame together.
        MainPanelUi.Frame(controls, "TabChosen", Anchor.Center, new Vector2(430, -262), new Vector2(228, 62));

        GeneralPage(general, s, u);
        ControlsPage(controls, s);
        return u;
    }

    static void GeneralPage(SceneObject page, Settings s, SettingsUi u)
    {
        Caption(page, "QualityCaption", "QUALITY", -170);
        string[] qualities = ["LOW", "MEDIUM", "HIGH", "ULTRA"];
        u.QualityMarks = new SceneObject[qualities.Length];
        // q is both the level passed to ChangeQuality and the place of the mark. Buttons 166 wide
        // at a step of 180 stand at -110, 70, 250 and 430.
        for (int q = 0; q < qualities.Length; q++)
            u.QualityMarks[q] = MainPanelUi.Mark(Button(page, $"Quality{q}", qualities[q], Anchor.Center, new Vector2(-110 + q * 180, -170), new Vector2(166, 56), PanelDark, 24)
                .Bind(s.Quality, nameof(QuaityChange.ChangeQuality), q).sceneObject);

        Caption(page, "ScaleCaption", "RENDER SCALE", -90);
        u.ResolutionMarks = new SceneObject[Scales.Length];
        // For r = 1 the button reads 75% and passes 0.75: the script gets the fraction, not the
        // index.
        for (int r = 0; r < Scales.Length; r++)
            u.ResolutionMarks[r] = MainPanelUi.Mark(Button(page, $"Scale{r}", $"{Scales[r] * 100:0}%", Anchor.Center, new Vector2(-110 + r * 180, -90), new Vector2(166, 56), PanelDark, 24)
                .Bind(s.Quality, nameof(QuaityChange.ChangeResolution), Scales[r]).sceneObject);
        Label(page, "ScaleHint", "A new quality brings its own render scale from the next screen.", Anchor.Center, new Vector2(80, -44), new Vector2(720, 28), 19, TextDim, align: TextAlign.Left);

        Caption(page, "MusicCaption", "MUSIC", 10);
        u.Music = VolumeSlider(page, "Music", 10, s.Audio, 1, s.MusicVolume);
        Caption(page, "SoundCaption", "SOUND EFFECTS", 80);
        u.Sound = VolumeSlider(page, "Sound", 80, s.Audio, 2, s.SoundVolume);

        Caption(page, "EngineCaption", "ENGINE SOUND", 160);
        // Both faces lie in the same spot and one of them starts active, chosen by carsound at
        // build time. Both call the same method without an argument, and nothing here swaps them
        // later, so SoundFaces keeps the pair in the order on, off.
        var on = Button(page, "EngineOn", "ON", Anchor.Center, new Vector2(-110, 160), new Vector2(166, 56), Go, 26, active: AudioSystem.carsound);
        var off = Button(page, "EngineOff", "OFF", Anchor.Center, new Vector2(-110, 160), new Vector2(166, 56), Red, 26, active: !AudioSystem.carsound);
        on.Bind(s.Audio, nameof(AudioSystem.CarSoundFun));
        off.Bind(s.Audio, nameof(AudioSystem.CarSoundFun));
        u.SoundFaces = [on.sceneObject, off.sceneObject];
        Label(page, "EngineHint", "The bus's engine in the city", Anchor.Center, new Vector2(180, 160), new Vector2(380, 28), 19, TextDim, align: TextAlign.Left);
    }

    static void Caption(SceneObject page, string name, string text, float y) =>
        Label(page, name, text, Anchor.Center, new Vector2(-380, y), new Vector2(260, 40), 23, TextDim, bold: true, align: TextAlign.Left);

    /// <summary>A 0..1 slider; moving it tells the sound settings which slider the player holds.</summary>
    static Slider VolumeSlider(SceneObject page, string name, float y, AudioSystem audio, int which, float value)
    {
        var slider = Slider(page, name, Anchor.Center, new Vector2(80, y), new Vector2(520, 20), value);
        // The listener passes only the number, 1 for music or 2 for sound, not the volume. It is
        // added once the slider exists, so giving the slider its starting value does not call it.
        slider.onChange.Add(audio, nameof(AudioSystem.Button), which);
        return slider;
    }

    static void ControlsPage(SceneObject page, Settings s)
    {
        Label(page, "KeysCaption", "DRIVING KEYS", Anchor.Center, new Vector2(-300, -186), new Vector2(400, 36), 23, TextDim, bold: true, align: TextAlign.Left);
        var labels = new List<Text>();
        var conflicts = new List<SceneObject>();
        var actions = KeyBindings.Actions;
        for (int a = 0; a < actions.Count; a++)
        {
            // Rows go down 50 at a time, so action 3 is at 10. The note and the reset button below
            // have fixed positions and do not move for a longer list.
            float y = -140 + a * 50;
            Label(page, $"Action{a}", KeyBindings.Label(actions[a]), Anchor.Center, new Vector2(-370, y), new Vector2(250, 40), 22, TextLight, align: TextAlign.Left);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                // Flattens action and slot into one number: with two slots, slot 1 of action 3 is
                // 3 * 2 + 1 = 7. Capture receives it, and both lists gain one entry per pass, so
                // it is also the place in slotLabel and slotConflict. Adding to only one list
                // would break the match.
                int index = a * KeyBindings.Slots + slot;
                var b = Button(page, $"Key{a}_{slot}", "", Anchor.Center, new Vector2(-140 + slot * 150, y), new Vector2(140, 42), PanelDark, 22, radius: 10)
                    .Bind(s.Keys, nameof(KeyBindingPanel.Capture), index);
                // The conflict colour lies under the key's name, which stays readable on it.
                conflicts.Add(Panel(b.sceneObject, "Conflict", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Red, 10, active: false, blocks: false).sceneObject);
                labels.Add(Label(b.sceneObject, "Key", "", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 22, TextLight, bold: true));
            }
        }
        s.Keys.slotLabel = labels.ToArray();
        s.Keys.slotConflict = conflicts.ToArray();
        s.Keys.note = Label(page, "Note", KeyBindingPanel.Hint, Anchor.Center, new Vector2(-215, 204), new Vector2(580, 50), 20, Accent, align: TextAlign.Left);
        Button(page, "ResetKeys", "RESET KEYS", Anchor.Center, new Vector2(-215, 252), new Vector2(240, 50), Blue, 22)
            .Bind(s.Keys, nameof(KeyBindingPanel.ResetKeys));

        Label(page, "DesktopCaption", "DESKTOP", Anchor.Center, new Vector2(300, -186), new Vector2(400, 36), 23, TextDim, bold: true, align: TextAlign.Left);
        s.Desktop.fullscreenLabel = Toggle(page, "Fullscreen", "Show the game as", -130, s.Desktop, nameof(DesktopSettings.ToggleFullscreen));
        s.Desktop.gamepadLabel = Toggle(page, "Gamepad", "Gamepad", -50, s.Desktop, nameof(DesktopSettings.ToggleGamepad));
        s.Desktop.pauseLabel = Toggle(page, "PauseUnfocused", "Pause when the window\nis in the background", 30, s.Desktop, nameof(DesktopSettings.TogglePauseUnfocused));
        Label(page, "DesktopHint", "F11 switches full screen at any time.", Anchor.Center, new Vector2(300, 110), new Vector2(400, 28), 19, TextDim, align: TextAlign.Left);
    }

    /// <summary>
    /// op names a method of DesktopSettings that is bound without an argument; pass it with nameof
    /// so that a rename is caught when compiling.
    /// </summary>
    static Text Toggle(SceneObject page, string name, string caption, float y, DesktopSettings d, string op)
    {
        Label(page, name + "Caption", caption, Anchor.Center, new Vector2(250, y), new Vector2(300, 60), 21, TextLight, align: TextAlign.Left);
        var b = Button(page, name, "", Anchor.Center, new Vector2(440, y), new Vector2(170, 52), Blue, 22).Bind(d, op);
        // Created empty and returned for the caller to store in the desktop settings; this class
        // does not set its text.
        return Label(b.sceneObject, "State", "", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 22, TextLight, bold: true);
    }

    /// <summary>The scripts the settings panel's controls call, and the volumes its sliders start at.</summary>
    public sealed record Settings(MainMenu Menu, MenuPanels Panels, QuaityChange Quality, AudioSystem Audio, KeyBindingPanel Keys, DesktopSettings Desktop, float MusicVolume, float SoundVolume);
}
