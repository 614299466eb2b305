/*
 * Checks when the engine sound runs and how it and the horn respond to the keys. Three static
 * flags form the gate: it is open when the night flag is set, or when carsound and the city flag
 * are both set. The tests set flags after building a Track and count EngineSoundUpdates to see
 * whether the sound was worked on, apart from whether it can be heard.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Vehicle;

public class EngineSoundTests
{
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, false)]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, true, true)]
    public void The_engine_sound_updates_each_physics_step_only_while_the_gate_is_open(bool carsound, bool city, bool night, bool open)
    {
        var t = new Track();
        AudioSystem.carsound = carsound;
        Gameplay.EngineSoundOn = city;
        GameplaynIGHT.EngineSoundOn = night;
        // The count already includes the settling time in Track, so only the difference is
        // meaningful.
        int before = t.Bus.EngineSoundUpdates;
        t.H.Seconds(1.0);
        int updates = t.Bus.EngineSoundUpdates - before;
        // One update per 0.02 s physics step while open, none at all while closed.
        if (open) Assert.InRange(updates, 49, 51);
        else Assert.Equal(0, updates);
        Assert.Equal(open && t.Bus.maxEngineSoundVolume > 0, t.Bus.engineSound!.isPlaying);
    }

    [Fact]
    public void The_gate_is_read_every_step_so_a_change_takes_effect_at_once()
    {
        var t = new Track();
        Gameplay.EngineSoundOn = true;
        // Three frames last 0.05 s, long enough for at least two physics steps.
        t.H.Frames(3);
        int a = t.Bus.EngineSoundUpdates;
        Gameplay.EngineSoundOn = false;
        // Half a second would bring about 25 updates if the closed gate were ignored.
        t.H.Frames(30);
        Assert.Equal(a, t.Bus.EngineSoundUpdates);
        GameplaynIGHT.EngineSoundOn = true;
        t.H.Frames(3);
        Assert.True(t.Bus.EngineSoundUpdates > a);
    }

    [Fact]
    public void Pitch_and_volume_follow_the_revs_within_the_game_set_limits()
    {
        var t = new Track();
        Gameplay.EngineSoundOn = true;
        var src = t.Bus.engineSound!;
        t.H.Seconds(0.5);
        float idlePitch = src.pitch;
        Assert.InRange(idlePitch, 0.149f, 0.5f);
        Assert.InRange(src.volume, 0.01f, 0.15f);

        t.Hold(Key.W, true);
        t.H.Seconds(1.0);
        Assert.True(src.pitch > idlePitch, $"pitch {src.pitch} at {t.Bus.rpm} rpm");
        Assert.InRange(src.pitch, 0.15f, 1.2f);
        Assert.InRange(src.volume, 0f, 0.15f);

        // What the level controller's "silence" does: no sound however hard the engine works.
        t.Bus.minEngineSoundPitch = 0f;
        t.Bus.maxEngineSoundVolume = 0f;
        // The throttle is still held, so only the new limits can silence the source, and they need
        // a few physics steps to reach it.
        t.H.Seconds(0.2);
        Assert.Equal(0f, src.volume);
    }

    [Fact]
    public void The_horn_sounds_while_H_is_held()
    {
        var t = new Track();
        var horn = t.Bus.hornSound!;
        Assert.False(horn.isPlaying);
        t.Hold(Key.H, true);
        t.H.Frames(3);
        Assert.True(horn.isPlaying);
        t.Hold(Key.H, false);
        t.H.Frames(3);
        Assert.False(horn.isPlaying);
    }
}
