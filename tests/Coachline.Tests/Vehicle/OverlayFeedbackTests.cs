/*
 * Checks what the overlay shows in answer to driving. The speed text is tested first as a pure
 * function and then on a running bus, while the horn cue, pedal fading and key caps are read from
 * the loaded KovCanvas. Input goes in as keys or pointer positions, and frames must run before the
 * widgets reflect it.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Vehicle;

/// <summary>What the driving controls tell the player: the speed with its gear, the horn, and the touch controls fading while keys drive.</summary>
public class OverlayFeedbackTests
{
    /// <summary>
    /// Motion outranks the pedal: at -4.2 the gear is R even with forward throttle. The throttle
    /// decides only when the speed rounds to zero.
    /// </summary>
    [Theory]
    [InlineData(32.4f, 0f, "D  32 km/h")]
    [InlineData(-4.2f, -1f, "R  -4 km/h")]
    [InlineData(-4.2f, 1f, "R  -4 km/h")]  // still rolling back while the throttle brakes
    [InlineData(-0.3f, 0f, "D  0 km/h")]   // a creep that rounds to nothing has no sign
    [InlineData(0f, -1f, "R  0 km/h")]     // standing with reverse chosen
    public void The_speed_reads_with_its_gear_and_reverse_speed_has_its_sign(float kmh, float throttle, string shown) =>
        Assert.Equal(shown, DrivingOverlay.SpeedReading(kmh, throttle));

    [Fact]
    public void Backing_up_on_the_track_reads_R_with_a_negative_speed()
    {
        var t = new Track();
        t.Hold(Key.S, true);
        t.H.Seconds(3);
        Assert.True(t.Bus.speedKmh < -2f);
        Assert.Matches(@"^R  -\d+ km/h$", t.H.Get<Text>("KovCanvas/Speed").text);
    }

    [Fact]
    public void The_horn_shows_its_cue_while_it_sounds()
    {
        var t = new Track();
        Assert.False(t.H.Find("KovCanvas/Horn/Cue").IsShown);
        t.Hold(Key.H, true);
        t.H.Frames(3);
        Assert.True(t.H.Find("KovCanvas/Horn/Cue").IsShown);
        t.Hold(Key.H, false);
        t.H.Frames(3);
        Assert.False(t.H.Find("KovCanvas/Horn/Cue").IsShown);
    }

    [Fact]
    public void The_touch_pedals_fade_while_keys_drive_and_come_back_when_the_pointer_touches_them_staying_active_throughout()
    {
        var t = new Track();
        var overlay = t.H.Get<DrivingOverlay>("KovCanvas");
        var throttle = t.H.Find("KovCanvas/Throttle");
        Assert.Equal(1f, overlay.TouchAlpha);

        t.Hold(Key.W, true);
        t.H.Seconds(1.5);
        // Exact equality works because 1.5 seconds lets the fade finish and rest on its end value.
        Assert.Equal(DrivingOverlay.FadedAlpha, overlay.TouchAlpha);
        Assert.True(throttle.IsShown && t.H.Find("KovCanvas").IsShown, "faded, not hidden");
        Assert.True(t.H.Get<Image>("KovCanvas/Throttle").color.a < 0.1f);
        Assert.True(t.H.Get<Image>("KovCanvas/Horn").color.a > 0.5f, "the horn is not a touch pedal: it stays");

        // The pointer comes onto the throttle: back they come, and the pedal still works.
        t.Hold(Key.W, false);
        // W is released first, since driving by key is what fades the pedals. The pointer then
        // moves between two spots in separate steps with its button up, so mere movement over the
        // pedal must bring it back.
        var at = t.H.Runtime.UI.ScreenRect(throttle.Get<UiRect>()!).center;
        t.H.Input.SetPointer(at + new Vector2(-30, 0), false);
        t.H.Step();
        t.H.Input.SetPointer(at, false);
        t.H.Seconds(0.5);
        Assert.Equal(1f, overlay.TouchAlpha);
        t.H.Input.SetPointer(at, true);
        t.H.Frames(3);
        Assert.True(t.Bus.command.throttle > 0);
        t.H.Input.SetPointer(at, false);
    }

    [Fact]
    public void The_key_caps_of_the_driving_controls_name_the_keys_as_the_player_set_them()
    {
        var h = new TestHost();
        // The bindings are changed before the scene loads, so the caps are checked as they first
        // appear. Clearing slot 0 leaves the other slot's key to be named.
        KeyBindings.Set(DriveAction.Horn, 0, Key.G);
        KeyBindings.Clear(DriveAction.Accelerate, 0); // only Up is left
        h.Load("proving-ground");
        Assert.Equal("G", h.Get<KeyCap>("KovCanvas/Horn").label);
        Assert.Equal("Up", h.Get<KeyCap>("KovCanvas/Throttle").label);
        Assert.Equal("C", h.Get<KeyCap>("KovCanvas/Camera").label);
    }
}
