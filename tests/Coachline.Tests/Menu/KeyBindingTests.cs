/*
 * Checks the key bindings from the settings page through the preference store to the bus in the
 * city. Tests of the page open it with KeysPage and change slots with Rebind, then read labels,
 * conflict marks and the note. Tests of the effect open a city on a TestHost built over the same
 * MemoryPreferenceStore, which stands for a restart because the store is what the two hosts share.
 * Others write bindings straight into the store, and must do so before the city opens. An action
 * has numbered slots, and a key in either of the first two works.
 */
using Coachline.Engine;
using Coachline.Tests.City;
using Xunit;

namespace Coachline.Tests.Menu;

/// <summary>Rebinding the driving keys on the settings panel, and the bus answering to them.</summary>
public class KeyBindingTests
{
    /// <summary>
    /// Pass a store when the test later opens a city on the same settings. The 2.5 s wait outlasts
    /// the advert cover that lies over the settings after they open, so the tab press comes once
    /// the panel is clear.
    /// </summary>
    static MenuHost KeysPage(MemoryPreferenceStore? prefs = null)
    {
        var m = MenuHost.Open(new TestHost(prefs));
        m.Press("Main/Settings");
        m.H.Seconds(2.5);
        m.Press("Settings/TabControls");
        Assert.True(m.Shown("Settings/Controls"));
        return m;
    }

    /// <summary>Slot button of an action: "Controls/Key{action}_{slot}".</summary>
    static string Slot(DriveAction a, int slot) => $"Controls/Key{(int)a}_{slot}";
    static string SlotText(MenuHost m, DriveAction a, int slot) => m.Text(Slot(a, slot) + "/Key");

    /// <summary>
    /// Pressing the slot makes it wait for a key, and the prompt check proves that it is waiting
    /// before the key is tapped. The key need not end up bound: Escape, Delete and refused keys go
    /// through here too.
    /// </summary>
    static void Rebind(MenuHost m, DriveAction a, int slot, Key k)
    {
        m.Press(Slot(a, slot));
        Assert.Equal("press a key…", SlotText(m, a, slot));
        m.TapKey(k);
    }

    /// <summary>Free driving in the city with the stored keys: how fast the bus goes after holding <paramref name="k"/>.</summary>
    static float SpeedAfterHolding(MemoryPreferenceStore prefs, Key k, double seconds = 3)
    {
        var d = CityDriver.Open(1, new TestHost(prefs));
        d.Host.Press("JobPanel/FreeDrive");
        // Until the body stops being kinematic the engine's force cannot move the bus, so a key
        // held earlier would make a working binding look dead.
        d.Host.Until(() => !d.Body.kinematic && d.Shown("/KovCanvas"), 5, "free driving");
        d.Host.Seconds(0.5);
        d.Host.HoldKey(k, seconds);
        return d.Vehicle.speedKmh;
    }

    [Fact]
    public void A_rebound_key_drives_the_bus_after_a_restart_and_the_old_one_no_longer_does()
    {
        var prefs = new MemoryPreferenceStore();
        var m = KeysPage(prefs);
        Rebind(m, DriveAction.Accelerate, 0, Key.I);
        Assert.Equal("I", SlotText(m, DriveAction.Accelerate, 0));
        Assert.Equal("Up", SlotText(m, DriveAction.Accelerate, 1));
        Assert.Equal("I", prefs.ReadString("bindAccelerate0"));

        // A new run of the game with the same saved settings.
        Assert.True(SpeedAfterHolding(prefs, Key.I) > 10f, "I should accelerate");
        // The absolute value also catches a bus that rolls backwards, which a plain "less than 1"
        // would let through.
        Assert.True(MathF.Abs(SpeedAfterHolding(prefs, Key.W)) < 1f, "W should do nothing now");
        Assert.True(SpeedAfterHolding(prefs, Key.Up) > 10f, "the second key stays");
    }

    [Fact]
    public void Reset_keys_brings_back_every_default()
    {
        var prefs = new MemoryPreferenceStore();
        var m = KeysPage(prefs);
        Rebind(m, DriveAction.Horn, 0, Key.J);
        Rebind(m, DriveAction.SteerLeft, 1, Key.Q);
        m.Press("Controls/ResetKeys");
        // Goes through all actions and slots, not just the two that were changed, so a reset that
        // disturbs another binding fails as well.
        foreach (var a in KeyBindings.Actions)
            for (int s = 0; s < KeyBindings.Slots; s++)
                Assert.Equal(KeyBindings.Default(a, s), KeyBindings.Get(a, s));
        // The bindings are compared straight after the press, but the labels are read after one
        // step.
        m.H.Step();
        Assert.Equal("H", SlotText(m, DriveAction.Horn, 0));
        Assert.Equal("Left", SlotText(m, DriveAction.SteerLeft, 1));
        // The city reads the same store, so this shows that the reset was saved and not merely
        // displayed.
        Assert.True(SpeedAfterHolding(prefs, Key.W) > 10f);
    }

    [Fact]
    public void A_key_given_to_two_actions_is_marked_on_both_and_named_in_the_note()
    {
        var m = KeysPage();
        // H is the horn's default in slot 0. Giving it to the handbrake does not take it from the
        // horn, so both slots hold it. The mark belongs to a slot, which is why the handbrake's
        // slot 0 stays unmarked.
        Rebind(m, DriveAction.Handbrake, 1, Key.H);
        m.H.Step();
        Assert.True(m.Shown(Slot(DriveAction.Handbrake, 1) + "/Conflict"));
        Assert.True(m.Shown(Slot(DriveAction.Horn, 0) + "/Conflict"));
        Assert.False(m.Shown(Slot(DriveAction.Handbrake, 0) + "/Conflict"));
        Assert.Equal("H is set for both Handbrake and Horn.", m.Text("Controls/Note"));
        // Both work: the one key sounds the horn and pulls the handbrake.
        Assert.True(KeyBindings.ConflictsOf(DriveAction.Horn, 0).SequenceEqual([DriveAction.Handbrake]));
    }

    [Fact]
    public void Escape_cancels_delete_clears_and_a_reserved_key_is_refused()
    {
        var m = KeysPage();
        Rebind(m, DriveAction.Camera, 0, Key.Escape);
        Assert.Equal("C", SlotText(m, DriveAction.Camera, 0));
        // The Escape that cancelled did not also close the settings.
        Assert.True(m.Shown("Canvas/Settings"));

        // A refused key leaves the old binding in place and the slot still waiting. That is why V,
        // tapped below without another press on the slot, is accepted.
        Rebind(m, DriveAction.Camera, 0, Key.F12);
        Assert.Equal(Key.C, KeyBindings.Get(DriveAction.Camera, 0));
        Assert.Contains("kept for the menus", m.Text("Controls/Note"));
        m.TapKey(Key.V);
        Assert.Equal(Key.V, KeyBindings.Get(DriveAction.Camera, 0));

        // Delete stores Key.None, which is a real setting for an empty slot and not a return to
        // the default.
        Rebind(m, DriveAction.Brake, 1, Key.Delete);
        Assert.Equal(Key.None, KeyBindings.Get(DriveAction.Brake, 1));
        Assert.Equal("—", SlotText(m, DriveAction.Brake, 1));
    }

    [Fact]
    public void A_key_the_levels_use_for_a_button_is_marked_and_named()
    {
        var m = KeysPage();
        // No second driving action holds E here. The clash is with a button in the levels, which
        // gets the same mark but a different note.
        Rebind(m, DriveAction.Horn, 1, Key.E);
        m.H.Step();
        Assert.True(m.Shown(Slot(DriveAction.Horn, 1) + "/Conflict"));
        Assert.Equal("E is also the key for the engine in the levels.", m.Text("Controls/Note"));
    }

    /// <summary>Every key the city gives a button of its own (key caps and its key table) is one the settings know about.</summary>
    [Fact]
    public void The_settings_know_every_key_the_city_uses()
    {
        var d = CityDriver.Open(1);
        // Keys come from two component types, KeyCap and KeyActions, and other components add
        // nothing. Distinct is needed because one key can appear in both.
        var used = d.Host.Scene.allObjects.SelectMany(o => o.components)
            .SelectMany(c => c switch
            {
                KeyCap cap => cap.keys.AsEnumerable(),
                KeyActions table => table.Entries.Select(e => e.key),
                _ => [],
            })
            .Distinct().ToList();
        // With no keys collected the check below would pass without testing anything.
        Assert.NotEmpty(used);
        var unknown = used.Where(k => !KeyBindings.LevelKeys.ContainsKey(k) && !KeyBindings.IsReserved(k)).ToList();
        Assert.True(unknown.Count == 0, "not in KeyBindings.LevelKeys: " + string.Join(", ", unknown));
    }

    /// <summary>
    /// W is the default for this slot, so W here means the text was rejected. "None" is kept as a
    /// deliberate blank. "Escape" names a real key yet is not accepted, "7" must not be read as an
    /// enum number, and "w" fails because case matters.
    /// </summary>
    [Theory]
    [InlineData("", Key.W)]
    [InlineData("None", Key.None)]
    [InlineData("K", Key.K)]
    [InlineData("Escape", Key.W)]
    [InlineData("7", Key.W)]
    [InlineData("NotAKey", Key.W)]
    [InlineData("w", Key.W)]
    public void A_stored_binding_reads_as_its_key_and_anything_unusable_as_the_default(string stored, Key expected)
    {
        var h = new TestHost();
        h.Prefs.WriteString(KeyBindings.PrefKey(DriveAction.Accelerate, 0), stored);
        Assert.Equal(expected, KeyBindings.Get(DriveAction.Accelerate, 0));
    }

    /// <summary>A desktop switch by path, its preference key, and its label before and after one press.</summary>
    [Theory]
    [InlineData("Controls/Fullscreen", "fullscreen", 1, "WINDOW", "FULL SCREEN")]
    [InlineData("Controls/Gamepad", "gamepadOff", 1, "ON", "OFF")]
    [InlineData("Controls/PauseUnfocused", "keepRunningUnfocused", 1, "ON", "OFF")]
    public void The_desktop_switches_store_their_choice_and_say_it(string button, string key, int stored, string before, string after)
    {
        var m = KeysPage();
        Assert.Equal(before, m.Text(button + "/State"));
        // Two of the preferences are worded as negatives: storing 1 in "gamepadOff" or
        // "keepRunningUnfocused" turns the label from ON to OFF. A second press must bring back
        // both 0 and the first label.
        m.Press(button);
        Assert.Equal(stored, m.H.Prefs.ReadInt(key));
        Assert.Equal(after, m.Text(button + "/State"));
        m.Press(button);
        Assert.Equal(0, m.H.Prefs.ReadInt(key));
        Assert.Equal(before, m.Text(button + "/State"));
    }

    [Fact]
    public void The_levels_key_help_shows_the_keys_as_set()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.WriteString(KeyBindings.PrefKey(DriveAction.Accelerate, 0), "I");
        prefs.WriteString(KeyBindings.PrefKey(DriveAction.Horn, 0), "None");
        var d = CityDriver.Open(1, new TestHost(prefs));
        // The help panel draws the Up key as an arrow, while the pause panel below spells it out
        // as "I/Up". An action left without a key reads "none" instead of a blank.
        Assert.Equal("I  \u2191", d.Host.Get<Text>("KeyHelpPanel/Driving/Key1/Text").text);
        Assert.Equal("none", d.Host.Get<Text>("KeyHelpPanel/Driving/Key5/Text").text);
        Assert.StartsWith("Keys:  I/Up  drive", d.Host.Get<Text>("PausePanel/Keys").text);
    }

    [Fact]
    public void The_camera_key_follows_its_binding()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.WriteString(KeyBindings.PrefKey(DriveAction.Camera, 0), "V");
        var d = CityDriver.Open(1, new TestHost(prefs));
        d.Host.Seconds(0.3);
        var cam = d.Bus.GetInChildren<VehicleCamera>()!;
        int mode = cam.cameraMode;
        // C is the default camera key and must do nothing once V replaces it. The mode is compared
        // after each key, so a change caused by C cannot be credited to V.
        d.Host.HoldKey(Key.C, 0.05);
        Assert.Equal(mode, cam.cameraMode);
        d.Host.HoldKey(Key.V, 0.05);
        Assert.NotEqual(mode, cam.cameraMode);
    }
}
