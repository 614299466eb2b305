/*
 * Checks how graphics and sound preferences are chosen, applied and carried from one start to the
 * next. Tests that hand the same MemoryPreferenceStore to several starts play a returning player.
 * The first start derives a quality preset from the device's memory and stores it, and later
 * starts read the stored one. A volume is kept under two keys, the value itself and a second key
 * ending in 00 that becomes 1 once the slider has been used.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Menu;

/// <summary>Graphics quality and render scale, the volume sliders and the engine-sound switch.</summary>
public class SettingsTests
{
    /// <summary>
    /// The memory override has to be in place before the menu opens, because the start reads it to
    /// choose a preset. It is static and stays in force until it is replaced or cleared.
    /// </summary>
    static MenuHost Start(int memoryMb, MemoryPreferenceStore? prefs = null)
    {
        var h = new TestHost(prefs);
        Device.OverrideMemoryMb(memoryMb);
        return MenuHost.Open(h, settle: false);
    }

    /// <summary>Memory in MB and the preset of the first start; the boundaries join the band below.</summary>
    [Theory]
    [InlineData(1024, 0)]
    [InlineData(2499, 0)]
    [InlineData(2500, 0)]
    [InlineData(2501, 1)]
    [InlineData(3000, 1)]
    [InlineData(3500, 1)]
    [InlineData(3501, 2)]
    [InlineData(4499, 2)]
    [InlineData(4500, 2)]
    [InlineData(4501, 3)]
    [InlineData(16000, 3)]
    public void The_first_start_chooses_the_preset_by_memory(int memoryMb, int preset)
    {
        // The band is checked twice: as a plain function here, then through a real start that has
        // to store and apply the same preset.
        Assert.Equal(preset, QuaityChange.PresetForMemory(memoryMb));
        var m = Start(memoryMb);
        var p = m.H.Prefs;
        Assert.Equal(preset, QualityPresets.Current);
        Assert.Equal(1, p.ReadInt("firstTime"));
        Assert.Equal(preset, p.ReadInt("QualityLevel"));
        float scale = QuaityChange.PresetScale[preset];
        Assert.Equal(scale, p.ReadFloat("Resolution"));
        Assert.Equal(scale, QualityPresets.renderScale);
    }

    [Fact]
    public void A_later_start_applies_the_stored_preset_whatever_the_memory()
    {
        var prefs = new MemoryPreferenceStore();
        Start(8000, prefs);
        Assert.Equal(3, QualityPresets.Current);
        // 1000 MB would give preset 0 on an empty store, so a 3 can only come from the first
        // start.
        Start(1000, prefs);
        Assert.Equal(3, QualityPresets.Current);
        Assert.Equal(1f, QualityPresets.renderScale);
    }

    [Fact]
    public void A_new_quality_applies_now_and_its_render_scale_follows_at_the_next_start()
    {
        var prefs = new MemoryPreferenceStore();
        var m = Start(8000, prefs);
        // The menu was opened unsettled, so the clock is run by hand before the buttons are
        // pressed.
        m.H.Seconds(3);
        m.Press("Main/Settings");
        m.H.Seconds(2.5);
        m.Press("General/Quality0");
        Assert.Equal(0, QualityPresets.Current);
        Assert.Equal(0, prefs.ReadInt("QualityLevel"));
        // Still the scale of preset 3: the change of quality leaves the render scale alone during
        // this visit. The next start derives 0.5 from the stored preset 0.
        Assert.Equal(1f, QualityPresets.renderScale);
        Assert.True(m.Shown("Quality0/Chosen"));
        Assert.False(m.Shown("Quality3/Chosen"));

        Start(8000, prefs);
        Assert.Equal(0, QualityPresets.Current);
        Assert.Equal(0.5f, QualityPresets.renderScale);
        Assert.Equal(0.5f, prefs.ReadFloat("Resolution"));
    }

    [Fact]
    public void A_chosen_render_scale_applies_now_and_is_kept_until_the_quality_changes()
    {
        var prefs = new MemoryPreferenceStore();
        var m = Start(8000, prefs);
        m.H.Seconds(3);
        m.Press("Main/Settings");
        m.H.Seconds(2.5);
        m.Press("General/Scale1");
        Assert.Equal(0.75f, QualityPresets.renderScale);
        Assert.True(m.Shown("Scale1/Chosen"));

        m = Start(8000, prefs);
        Assert.Equal(3, QualityPresets.Current);
        Assert.Equal(0.75f, QualityPresets.renderScale);
        Assert.Equal(0.75f, prefs.ReadFloat("Resolution"));

        // Changing the quality also gives up the scale the player had chosen, so the next start
        // uses preset 2's own scale of 1 and not 0.75.
        m.H.Get<QuaityChange>("/Scripts").ChangeQuality(2);
        Start(8000, prefs);
        Assert.Equal(2, QualityPresets.Current);
        Assert.Equal(1f, QualityPresets.renderScale);
    }

    [Fact]
    public void The_sliders_write_nothing_until_they_are_used()
    {
        var m = MenuHost.Open();
        var music = m.H.Get<AudioSource>("MainMenu/Music");
        // Remembers the volume set in the scene, to show that an untouched slider does not push
        // its own value onto the player.
        float sceneVolume = music.volume;
        m.H.Seconds(1);
        // Looks for the key itself and not its value, so even a stored 0 would count as written.
        foreach (var key in new[] { "Music", "Music00", "Sound", "Sound00" })
            Assert.False(m.H.Prefs.Floats.ContainsKey(key), key + " written");
        Assert.Equal(sceneVolume, music.volume);

        m.Press("Main/Settings");
        m.H.Seconds(2.5);
        var slider = m.H.Get<Slider>("General/Music");
        slider.value = 0.2f;
        // The slider's new value is picked up on the next frame, which stores it, sets the 00 key
        // and changes the playing music.
        m.H.Step();
        Assert.Equal(0.2f, m.H.Prefs.ReadFloat("Music"));
        Assert.Equal(1f, m.H.Prefs.ReadFloat("Music00"));
        Assert.Equal(0.2f, music.volume);
        // The two sliders are tracked apart: using the music slider does not mark the sound slider
        // as used.
        Assert.False(m.H.Prefs.Floats.ContainsKey("Sound00"));
    }

    [Fact]
    public void Stored_volumes_set_the_sliders_and_the_players_of_the_next_screens()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.WriteFloat("Music", 0.3f);
        prefs.WriteFloat("Music00", 1f);
        prefs.WriteFloat("Sound", 0.6f);
        prefs.WriteFloat("Sound00", 1f);
        var m = MenuHost.Open(new TestHost(prefs));
        Assert.Equal(0.3f, m.H.Get<Slider>("General/Music").value);
        Assert.Equal(0.6f, m.H.Get<Slider>("General/Sound").value);
        // Restoring a slider is not taking hold of it.
        Assert.Equal(0, m.Audio.S);

        // The city scene is loaded in the same host, and its own players have to take their
        // volumes from the stored values.
        m.H.Load(Scenes.SceneCatalog.City);
        var set = m.H.Get<AudioSystemSet>("/Gameplay");
        Assert.Equal(0.3f, set.MusicClip.volume);
        Assert.Equal(0.6f, set.SoundClip.volume);
    }

    [Fact]
    public void The_engine_sound_switch_goes_off_and_on_again()
    {
        var m = MenuHost.Open();
        m.Press("Main/Settings");
        m.H.Seconds(2.5);
        Assert.True(AudioSystem.carsound);
        // Two buttons share one switch, and the visible one tells the present state. Pressing
        // EngineOn therefore turns the sound off and brings up EngineOff in its place.
        m.Press("General/EngineOn");
        Assert.False(AudioSystem.carsound);
        Assert.True(m.Shown("General/EngineOff"));
        Assert.False(m.Shown("General/EngineOn"));
        m.Press("General/EngineOff");
        Assert.True(AudioSystem.carsound);
        Assert.True(m.Shown("General/EngineOn"));
        Assert.False(m.Shown("General/EngineOff"));
    }
}
