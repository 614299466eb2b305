/*
 * Drives a bus with an Autopilot on a Track and checks where it stops and, where it matters, which
 * way it faces. Each test builds a fresh Track and a route, and Drive steps the simulation until
 * the autopilot finishes or time runs out; the test then measures the remaining distance on the
 * ground plane.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Coachline.Tests.Vehicle;

public class AutopilotTests(ITestOutputHelper output)
{
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Angle between headings, 0 to 180 degrees, with 0 along +Z and 90 along +X. The remainder
    /// lies between -360 and 360, so one correction is enough: 350 against 10 gives 340, then -20,
    /// then 20.
    /// </summary>
    static float HeadingError(Track t, Vector3 dir)
    {
        float want = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        float e = (t.Heading - want) % 360f;
        if (e > 180f) e -= 360f;
        if (e < -180f) e += 360f;
        return MathF.Abs(e);
    }

    void Drive(Track t, Autopilot ap, double maxSeconds, string what)
    {
        t.Bus.driver = ap;
        // The Y of the up vector is the cosine of the tilt; its lowest value must stay above 0.9,
        // about 26 degrees.
        float minUp = 1f;
        int n = (int)(maxSeconds * 60);
        for (int i = 0; i < n && !ap.Finished; i++) { t.H.Step(); minUp = MathF.Min(minUp, t.T.up.Y); }
        // Written before the assertions, so a failed run still leaves its figures.
        output.WriteLine($"{what}: finished {ap.Finished} at {t.Position} heading {t.Heading:0.0}, {ap.BackUps} back-ups, {t.H.Runtime.Clock.gameTime:0.0} s");
        Assert.True(ap.Finished, $"{what}: not finished; {ap.mode}, {ap.DistanceToGo:0.00} m to go, at {t.Position}");
        Assert.True(minUp > 0.9f);
    }

    [Fact]
    public void Reaches_and_stops_at_a_point_60_m_away_round_a_corner()
    {
        var t = new Track();
        var end = new Vector3(30, 0, 30);
        var ap = new Autopilot([new Vector3(0, 0, 30), end]);
        Drive(t, ap, 60, "corner");
        Assert.True(Flat(t.Position, end) <= 0.5f, $"stopped {Flat(t.Position, end):0.00} m from the point");
        Assert.True(HeadingError(t, Vector3.UnitX) < 10f, $"heading {t.Heading}");
        // It stays stopped.
        var p = t.Position;
        t.H.Seconds(2);
        Assert.True(Flat(p, t.Position) < 0.05f);
    }

    [Theory]
    [InlineData(40f, 70f, 0f, 1f)]
    [InlineData(-30f, 50f, -1f, 0f)]
    [InlineData(25f, -40f, 0f, -1f)]
    [InlineData(10f, 40f, 1f, 1f)]
    public void ParkAt_ends_in_the_bay_facing_along_it(float x, float z, float fx, float fz)
    {
        var t = new Track();
        var bay = new Vector3(x, 0, z);
        // Normalised because the last case, (1, 1), is a diagonal of length 1.41.
        var dir = Vector3.Normalize(new Vector3(fx, 0, fz));
        var ap = new Autopilot([new Vector3(0, 0, 25)]).ParkAt(bay, dir);
        Drive(t, ap, 120, $"bay at {bay} facing {dir}");
        Assert.True(Flat(t.Position, bay) <= 0.5f, $"{Flat(t.Position, bay):0.00} m from the bay");
        Assert.True(HeadingError(t, dir) < 8f, $"heading {t.Heading}");
    }

    [Fact]
    public void Overshooting_a_point_too_close_to_stop_for_it_backs_up_onto_it()
    {
        var t = new Track();
        t.Hold(Key.W, true);
        t.H.Until(() => t.Bus.speedKmh > 40f, 20, "40 km/h");
        t.Hold(Key.W, false);
        // At 40 km/h, about 11 m/s, 6 m pass in roughly half a second; stopping within them would
        // take over 10 m/s² of braking.
        var end = t.Position + new Vector3(0, 0, 6f);
        var ap = new Autopilot([end]);
        Drive(t, ap, 60, "overshoot");
        Assert.True(Flat(t.Position, end) <= 0.5f, $"{Flat(t.Position, end):0.00} m from the point");
    }

    [Fact]
    public void A_point_behind_the_bus_is_reached_by_turning_round()
    {
        var t = new Track();
        var end = new Vector3(0, 0, -40);
        var ap = new Autopilot([end]);
        Drive(t, ap, 90, "behind");
        Assert.True(Flat(t.Position, end) <= 0.5f, $"{Flat(t.Position, end):0.00} m from the point");
    }

    [Fact]
    public void A_point_beside_the_bus_inside_its_turning_circle_is_reached_by_backing_off()
    {
        var t = new Track();
        var end = new Vector3(6, 0, 2);
        var ap = new Autopilot([end]);
        Drive(t, ap, 120, "beside");
        // Judged by the autopilot's own fallback tolerance instead of the 0.5 m used elsewhere.
        Assert.True(Flat(t.Position, end) <= ap.fallbackTolerance, $"{Flat(t.Position, end):0.00} m from the point");
    }
}
