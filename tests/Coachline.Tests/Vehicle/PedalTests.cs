using Xunit;

namespace Coachline.Tests.Vehicle;

public class PedalTests
{
    // forward pedal, back pedal, forward speed (m/s) -> throttle, brake
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 8f, 1f, 0f)]
    [InlineData(1f, 0f, -3f, 0f, 1f)]   // rolling backwards: the forward pedal brakes first
    [InlineData(0f, 1f, 8f, 0f, 1f)]    // rolling forwards: the back pedal brakes
    [InlineData(0f, 1f, 0.2f, -1f, 0f)] // standing: the back pedal reverses
    [InlineData(0f, 1f, -2f, -1f, 0f)]
    [InlineData(1f, 1f, 5f, 0f, 1f)]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    public void The_pedals_brake_against_the_motion_and_drive_at_a_standstill(float forward, float back, float speed, float throttle, float brake)
    {
        var c = KeyboardDriver.Pedals(forward, back, speed);
        Assert.Equal(throttle, c.throttle);
        Assert.Equal(brake, c.brake);
    }
}

public class GamepadTests
{
    [Fact]
    public void Triggers_and_the_left_stick_drive_like_the_keys()
    {
        var t = new Track();
        t.H.Input.SetAxis(Coachline.Engine.GamepadAxis.RightTrigger, 0.6f);
        t.H.Input.SetAxis(Coachline.Engine.GamepadAxis.LeftX, -0.5f);
        t.H.Frames(2);
        Assert.Equal(0.6f, t.Bus.command.throttle, 3);
        Assert.Equal(-0.5f, t.Bus.command.steer, 3);
        // A resting stick's drift does not steer.
        t.H.Input.SetAxis(Coachline.Engine.GamepadAxis.LeftX, 0.08f);
        t.H.Frames(2);
        Assert.Equal(0f, t.Bus.command.steer);
        t.H.Input.SetAxis(Coachline.Engine.GamepadAxis.RightTrigger, 0f);
        t.H.Input.SetAxis(Coachline.Engine.GamepadAxis.LeftTrigger, 1f);
        // The left trigger is the back pedal: it brakes the bus to a stand, then reverses it at full travel.
        t.H.Until(() => t.Bus.speedKmh < -1f, 5, "reversing on the left trigger");
        Assert.Equal(-1f, t.Bus.command.throttle, 3);
        Assert.Equal(0f, t.Bus.command.brake, 3);
    }
}
