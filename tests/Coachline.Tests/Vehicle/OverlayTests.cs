/*
 * Operates the on-screen controls as a pointer would and checks the command that reaches the bus.
 * The UI runtime's Hold, DragTo and ReleaseHold stand for pressing, dragging and letting go, and
 * frames must run after each before the command or wheel value is read. Tests that need the wheel
 * set the static mobileInputMode after the Track is built and step once, so that the overlay swaps
 * its widgets before they are used.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Vehicle;

public class OverlayTests
{
    [Theory]
    [InlineData(MobileInputMode.TouchButtons, true)]
    [InlineData(MobileInputMode.SteeringWheel, false)]
    public void The_layout_follows_the_mobile_input_mode(MobileInputMode mode, bool buttons)
    {
        var t = new Track();
        VehicleController.mobileInputMode = mode;
        t.H.Step();
        Assert.Equal(buttons, t.H.Find("KovCanvas/Left").active);
        Assert.Equal(buttons, t.H.Find("KovCanvas/Right").active);
        Assert.Equal(!buttons, t.H.Find("KovCanvas/Wheel").active);
        // These four are needed in both layouts, so the mode must not hide them.
        foreach (var always in new[] { "Throttle", "Brake", "Horn", "Camera" })
            Assert.True(t.H.Find("KovCanvas/" + always).IsShown, always);

        // Switching back while the scene runs switches the widgets back.
        VehicleController.mobileInputMode = buttons ? MobileInputMode.SteeringWheel : MobileInputMode.TouchButtons;
        t.H.Step();
        Assert.Equal(!buttons, t.H.Find("KovCanvas/Left").active);
        Assert.Equal(buttons, t.H.Find("KovCanvas/Wheel").active);
    }

    [Theory]
    [InlineData("Throttle", Key.W)]
    [InlineData("Brake", Key.S)]
    [InlineData("Left", Key.A)]
    [InlineData("Right", Key.D)]
    [InlineData("Horn", Key.H)]
    public void A_held_overlay_control_gives_the_command_of_its_key(string control, Key key)
    {
        var t = new Track();
        t.Hold(key, true);
        t.H.Frames(2);
        // Kept as the reference that the overlay control has to reproduce; comparing the text form
        // covers every value it prints in one check.
        var byKey = t.Bus.command;
        t.Hold(key, false);
        t.H.Frames(2);
        // Guards the comparison below: if the key changed nothing, an overlay control that did
        // nothing would pass as well.
        Assert.NotEqual(byKey.ToString(), t.Bus.command.ToString());

        var go = t.H.Find("KovCanvas/" + control);
        // Hold returns the component that took the press, which shows that nothing else lies over
        // the control.
        Assert.IsType<DrivingPedal>(t.H.Runtime.UI.Hold(go));
        t.H.Frames(2);
        Assert.Equal(byKey.ToString(), t.Bus.command.ToString());
        t.H.Runtime.UI.ReleaseHold();
        t.H.Frames(2);
        // A default command is the neutral one, so no input may linger after release.
        Assert.Equal(new DriveCommand().ToString(), t.Bus.command.ToString());
    }

    [Fact]
    public void Holding_the_throttle_pedal_drives_the_bus_as_far_as_the_W_key()
    {
        var byKey = new Track();
        byKey.Hold(Key.W, true);
        byKey.H.Seconds(3);
        float keyDistance = byKey.Position.Z;

        var byPedal = new Track();
        byPedal.H.Runtime.UI.Hold(byPedal.H.Find("KovCanvas/Throttle"));
        byPedal.H.Seconds(3);
        byPedal.H.Runtime.UI.ReleaseHold();
        Assert.True(keyDistance > 3f, $"W moved the bus {keyDistance} m");
        // Both buses start at the same place in their own worlds, so their final Z values can be
        // compared directly.
        Assert.InRange(byPedal.Position.Z, keyDistance - 0.05f, keyDistance + 0.05f);
    }

    [Fact]
    public void Dragging_the_wheel_steers_and_letting_go_centres_it()
    {
        var t = new Track();
        VehicleController.mobileInputMode = MobileInputMode.SteeringWheel;
        t.H.Step();
        var go = t.H.Find("KovCanvas/Wheel");
        var wheel = go.Get<DrivingWheel>()!;
        var rect = t.H.Runtime.UI.ScreenRect(go.Get<UiRect>()!);
        Assert.Same(wheel, t.H.Runtime.UI.Hold(go));
        // A quarter of the width is half of the way from centre to edge, so the wheel should read
        // about 0.5.
        t.H.Runtime.UI.DragTo(rect.center + new Vector2(rect.width * 0.25f, 0));
        t.H.Frames(2);
        Assert.InRange(wheel.value, 0.45f, 0.55f);
        Assert.True(t.Bus.command.steer > 0.4f);
        // A full width to the left is twice the distance to the edge and would give -2, so this
        // also checks the clamp at -1.
        t.H.Runtime.UI.DragTo(rect.center - new Vector2(rect.width, 0));
        t.H.Frames(2);
        Assert.Equal(-1f, t.Bus.command.steer);
        t.H.Runtime.UI.ReleaseHold();
        t.H.Seconds(1);
        Assert.Equal(0f, wheel.value);
        Assert.Equal(0f, t.Bus.command.steer);
    }

    [Fact]
    public void Let_go_the_wheel_eases_back_at_its_own_pace_even_while_paused_and_a_new_grab_does_not_jerk_it()
    {
        var t = new Track();
        VehicleController.mobileInputMode = MobileInputMode.SteeringWheel;
        t.H.Step();
        var go = t.H.Find("KovCanvas/Wheel");
        var wheel = go.Get<DrivingWheel>()!;
        var rect = t.H.Runtime.UI.ScreenRect(go.Get<UiRect>()!);
        t.H.Runtime.UI.Hold(go);
        t.H.Runtime.UI.DragTo(rect.center + new Vector2(rect.width, 0));
        t.H.Frames(2);
        Assert.Equal(1f, wheel.value);

        Clock.TimeScale = 0; // the pause menu
        t.H.Runtime.UI.ReleaseHold();
        // With the time scale at 0 the easing has to run on unscaled time. From 1 at three units a
        // second, a sixth of a second leaves 0.5.
        t.H.Seconds(1.0 / 6);
        // Full lock back in a third of a second: half way after a sixth.
        Assert.InRange(wheel.value, 0.4f, 0.6f);

        // Grabbed again at its middle and nudged right, it turns on from where it was.
        float before = wheel.value;
        t.H.Runtime.UI.Hold(go);
        // A twentieth of the width is worth 0.1 of lock, added to the value at the grab: from 0.5
        // the wheel goes to about 0.6. Reading the pointer as an absolute position would make it
        // jump to 0.1.
        t.H.Runtime.UI.DragTo(rect.center + new Vector2(rect.width * 0.05f, 0));
        t.H.Frames(2);
        Assert.InRange(wheel.value, before + 0.05f, before + 0.15f);
        t.H.Runtime.UI.ReleaseHold();
        t.H.Seconds(0.5);
        Assert.Equal(0f, wheel.value);
    }

    [Fact]
    public void The_camera_button_and_the_C_key_cycle_the_camera_modes()
    {
        var t = new Track();
        // The modes go round in the order Chase, FirstPerson, Far and back to Chase; the button
        // makes the first change and the key the other two, so both must act on the same state.
        var cam = t.H.Find("Bus/Camera").Get<VehicleCamera>()!;
        Assert.Equal(VehicleCamera.Chase, cam.cameraMode);
        t.H.Press("KovCanvas/Camera");
        Assert.Equal(VehicleCamera.FirstPerson, cam.cameraMode);
        // In the cab the camera sits at the driver's seat.
        var local = t.T.ToLocalPoint(cam.transform.position);
        // In the bus's own space the eye is well forward, left of the centre line and above 1.8 m,
        // on the side away from the door.
        Assert.True(local.Z > 4f && local.X < 0f && local.Y > 1.8f, $"eye at {local}");
        // The step after the release lets the key be seen as up, so that the next press counts as
        // a new one.
        t.Hold(Key.C, true); t.H.Step(); t.Hold(Key.C, false); t.H.Step();
        Assert.Equal(VehicleCamera.Far, cam.cameraMode);
        t.Hold(Key.C, true); t.H.Step(); t.Hold(Key.C, false); t.H.Step();
        Assert.Equal(VehicleCamera.Chase, cam.cameraMode);
        // The chase view is behind and above the bus.
        local = t.T.ToLocalPoint(cam.transform.position);
        Assert.True(local.Z < -8f && local.Y > 3f, $"chase camera at {local}");
    }

    [Fact]
    public void Hiding_the_overlay_releases_whatever_it_held()
    {
        var t = new Track();
        t.H.Runtime.UI.Hold(t.H.Find("KovCanvas/Throttle"));
        t.H.Frames(2);
        Assert.Equal(1f, t.Bus.command.throttle);
        // There is no ReleaseHold here, so hiding alone has to drop the pedal; otherwise the
        // throttle would stay at 1 with no control on screen to end it.
        t.H.Find("KovCanvas").Hide();
        t.H.Frames(2);
        Assert.Equal(0f, t.Bus.command.throttle);
    }
}
