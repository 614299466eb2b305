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
