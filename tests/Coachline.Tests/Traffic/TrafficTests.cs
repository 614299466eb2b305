/*
 * Runs the city scene step by step and checks how cars, walkers, lights and the bus react to one
 * another. Tests that need a controlled street start with FreeDrive(empty: true), which stops the
 * supply of traffic, and then place a single car with Put or hand the bus to an Autopilot. The
 * long run and the spawning test keep the spawner working and check the cars as the frames pass.
 * Traffic reads a static instance, so a city has to be open before any helper that uses it is
 * called.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Tests.City;
using Xunit;

namespace Coachline.Tests.Traffic;

/// <summary>The city's traffic and crowd, on the real scene: who is on the streets, following, lights, passing, no deadlock.</summary>
public class TrafficTests
{
    /// <summary>
    /// Looked up anew on each use, so it follows the city opened by the running test; a missing
    /// manager fails with a clear message instead of a null reference.
    /// </summary>
    static TrafficManager Traffic => TrafficManager.Instance ?? throw new Xunit.Sdk.XunitException("the city has no running traffic");

    /// <summary>
    /// Drops the height: world X and Z become X and Y, so a .Y read from a flattened position is
    /// world Z.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The city with free driving started at the depot, the bus standing; the streets emptied when <paramref name="empty"/>.</summary>
    static CityDriver FreeDrive(bool empty)
    {
        var d = CityDriver.Open();
        d.Host.Press("JobPanel/FreeDrive");
        d.Host.Seconds(0.5);
        if (empty)
        {
            // Clearing the pools alone would not be enough, as a working spawner could fill the
            // streets again during the test.
            d.Host.Get<TrafficSpawner>("TrafficSpawner").sceneObject.Hide();
            foreach (var c in Traffic.cars) if (c.Active) Traffic.Despawn(c);
            foreach (var w in Traffic.walkers) if (w.sceneObject.active) Traffic.DespawnWalker(w);
        }
        return d;
    }

    /// <summary>Puts a car on the street lane through <paramref name="at"/> travelling along <paramref name="dir"/>.</summary>
    static TrafficCar Put(Vector2 at, Vector2 dir, float speed)
    {
        // The direction matters as well as the point, since lanes of both directions run close
        // together. The car is then found again by its lane and its distance along it, within a
        // centimetre, because TrySpawn only reports success.
        var (lane, s) = Traffic.network.NearestStreetLane(at, dir) ?? throw new Xunit.Sdk.XunitException($"no lane at {at}");
        Assert.True(Traffic.TrySpawn(lane.index, s, speed));
        return Traffic.cars.Last(c => c.Active && c.lane == lane.index && MathF.Abs(c.s - s) < 0.01f);
    }

    [Theory]
    [InlineData(4000, false)]
    [InlineData(4001, true)]
    public void On_a_machine_with_4000_MB_or_less_no_car_or_walker_exists(int memoryMb, bool traffic)
    {
        var h = new TestHost();
        // Set before the city opens, so the scene is built under this figure. The two cases sit on
        // either side of the limit: 4000 has no traffic, 4001 has it.
        Device.OverrideMemoryMb(memoryMb);
        var d = CityDriver.Open(host: h);
        h.Press("JobPanel/FreeDrive");
        h.Seconds(5);
        Assert.Equal(traffic, SceneObject.FindAllByTag("TrafficCar").Length > 0);
        Assert.Equal(traffic, h.Scene.allObjects.Any(o => o.IsShown && o.Get<Pedestrian>() != null));
        Assert.Equal(traffic, h.Find("Traffic/TrafficManager").active && h.Find("Traffic/TrafficSpawner").active);
        _ = d;
    }

    [Fact]
    public void A_car_stops_behind_the_standing_bus_without_touching_it_then_passes_when_the_other_side_is_clear()
    {
        var d = FreeDrive(empty: true);
        var h = d.Host;
        var bus = Flat(d.Body.position);
        var fwd = Flat(d.Bus.transform.forward);
        var car = Put(bus - fwd * 35f, fwd, 8f);
        // The counter is cumulative, so the test keeps its starting value and compares against
        // that after the pass.
        int touches = Device.VibrateCount;

        h.Until(() => car.speed < 0.05f, 20, "the car stopped behind the bus");
        // Distance between centres along the bus's heading, less both half-lengths, which leaves
        // the space between the car's nose and the bus's tail. With centres 12 m apart and
        // half-lengths of 5 and 2, the gap would be 5 m.
        float gap = Vector2.Dot(bus - car.position, fwd) - BusFactoryHalfLength - car.HalfLength;
        Assert.InRange(gap, 0.5f, 6f);
        Assert.True(car.heldByBus);

        // Adding the car's whole length, not half of it, means its tail is clear of the bus's
        // front by half a car before the pass counts.
        h.Until(() => Vector2.Dot(car.position - bus, fwd) > BusFactoryHalfLength + car.length, 40, $"the car got past the bus ({Traffic.Explain(car)})");
        Assert.Equal(touches, Device.VibrateCount);
        h.Until(() => car.passing == TrafficCar.Passing.None && MathF.Abs(car.lateral) < 0.05f, 20, "the car is back in its lane");
    }

    const float BusFactoryHalfLength = Coachline.Scenes.BusFactory.Length / 2;

    [Fact]
    public void Cars_at_a_red_light_stop_before_the_line_and_go_on_green()
    {
        var d = FreeDrive(empty: true);
        var h = d.Host;
        // The lights of the main junction at the city's centre, held green for one approach only.
        var lights = Traffic.LightsAt(CityTraffic.JunctionIndex(3, 3))!;
        var east = new Vector2(1, 0);
        int approach = lights.ApproachFor(east);
        // Holding the next approach green keeps this one red. The modulo wraps the last approach
        // to the first: of four, approach 3 gives 0.
        lights.held = (approach + 1) % lights.approaches.Length;
        var line = Flat(lights.approaches[approach].transform.position);
        var car = Put(line - east * 90f, east, 10f);
        int from = car.lane;

        // Requiring s beyond 40 keeps a halt near the start of the lane from passing as the stop
        // at the light.
        h.Until(() => car.speed < 0.05f && car.s > 40f, 20, "the car stopped at the red light");
        float front = Vector2.Dot(car.position - line, east) + car.HalfLength;
        // Zero is the nose exactly on the line and negative is short of it, so the car may stop up
        // to 3 m early but not over it.
        Assert.InRange(front, -3f, 0f);
        h.Seconds(10);
        Assert.True(Vector2.Dot(car.position - line, east) + car.HalfLength < 0f, "it waits as long as the light is red");

        lights.held = approach;
        // Leaving the lane it waited in proves the car entered the junction; speed alone could be
        // a creep towards the line.
        h.Until(() => car.lane != from, 15, $"the car went on at green ({Traffic.Explain(car)})");
    }

    [Fact]
    public void The_autopilot_waits_at_a_red_light_and_for_a_walker_crossing_in_front_of_it()
    {
        var d = FreeDrive(empty: true);
        var h = d.Host;
        var lights = Traffic.LightsAt(CityTraffic.JunctionIndex(3, 3))!;
        var north = new Vector2(0, 1);
        int approach = lights.ApproachFor(north);
        lights.held = (approach + 1) % lights.approaches.Length;
        var line = Flat(lights.approaches[approach].transform.position);
        // The bus stands on the street south of the centre, heading north: drive it through the junction.
        var ap = new Autopilot([new Vector3(3, 0, -60), new Vector3(3, 0, 60)]);
        d.Vehicle.driver = ap;
        // The bus starts at rest, so without first waiting for speed the next condition would hold
        // at once.
        h.Until(() => d.Vehicle.speedKmh > 10f, 20, "under way");
        h.Until(() => MathF.Abs(d.Vehicle.speedKmh) < 0.1f, 30, "the bus stopped at the red light");
        float front = Flat(d.Body.position).Y + BusFactoryHalfLength - line.Y;
        Assert.InRange(front, -4f, 0.5f);
        h.Seconds(5);
        Assert.True(Flat(d.Body.position).Y + BusFactoryHalfLength - line.Y < 0.5f, "it waits while the light is red");
        lights.held = approach;
        h.Until(() => Flat(d.Body.position).Y > 30f, 30, "the bus went on at green");
    }

    [Fact]
    public void A_seeded_run_of_minutes_has_no_car_standing_for_long_but_for_the_bus_and_no_car_off_the_road()
    {
        var d = FreeDrive(empty: false);
        var h = d.Host;
        // The manager and the spawner are seeded separately, so both need a fixed seed for a
        // repeatable run.
        Traffic.Reseed(7);
        h.Get<TrafficSpawner>("TrafficSpawner").Reseed(8);
        float worst = 0;
        string worstCar = "";
        int crossings = 0;
        var bays = CityLevels.All.Select(l => Flat(l.Bay.Position)).ToArray();
        // 14,400 steps, four minutes at 60 steps a second.
        for (int f = 0; f < 60 * 240; f++)
        {
            h.Step();
            foreach (var c in Traffic.cars)
            {
                if (!c.Active || c.lane < 0) continue;
                // The explanation is taken at the moment of the worst wait, because the car's
                // state will have moved on by the time the assertion runs.
                if (c.standingNotForBus > worst) { worst = c.standingNotForBus; worstCar = Traffic.Explain(c); }
                if (f % 15 == 0) AssertOnTheRoad(c);
            }
            // Walkers are sampled once a second, so crossings counts sightings: one walker seen on
            // a crossing in three samples adds three.
            if (f % 60 != 0) continue;
            foreach (var w in Traffic.walkers)
            {
                if (!w.sceneObject.active || w.edge < 0) continue;
                if (Traffic.walks.edges[w.edge].crossing) crossings++;
                // The crowd keeps off the stretches of pavement where passengers wait.
                foreach (var b in bays) Assert.True(Vector2.Distance(w.position, b) > 9f, $"a walker at {w.position} among the passengers at the stop {b}");
            }
        }
        Assert.True(worst <= 30f, $"a car stood {worst:0.0} s: {worstCar}");
        Assert.True(crossings > 0, "walkers cross the streets");
        Assert.True(Traffic.ActiveCars >= 30, $"the streets round the bus stay busy ({Traffic.ActiveCars} cars)");
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>Every corner of the car on a street or in a junction, never over a kerb into a block.</summary>
    static void AssertOnTheRoad(TrafficCar c)
    {
        // Yaw 0 faces world +Z. The right vector is then (1, 0), and the four sign pairs below
        // pick out the corners.
        var fwd = new Vector2(MathF.Sin(c.yaw), MathF.Cos(c.yaw));
        var right = new Vector2(fwd.Y, -fwd.X);
        foreach (var (a, b) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            var p = c.position + fwd * (a * c.HalfLength) + right * (b * c.width / 2);
            // Being near one street line is enough, hence the smaller of the two offsets. The sum
            // covers the cut corner: dx and dz both at RoadHalf + Chamfer / 2 lie exactly on its
            // limit.
            float dx = Offset(p.X), dz = Offset(p.Y);
            // Inside a street, or in the corner a junction's chamfered kerbs leave free.
            bool road = MathF.Min(dx, dz) <= CityGrid.RoadHalf + 0.05f || dx + dz <= CityGrid.RoadHalf * 2 + CityGrid.Chamfer;
            Assert.True(road, $"car {c.index} has a corner at {p} off the road: {Traffic.Explain(c)}");
        }
    }

    /// <summary>
    /// Distance to the nearest street line on one axis. The clamp keeps points beyond the grid
    /// measured from the outermost line: with lines at 0, 100 and 200, 130 gives 30 and 290 gives
    /// 90.
    /// </summary>
    static float Offset(float v)
    {
        float k = MathF.Round((v - CityGrid.Origin) / CityGrid.Pitch);
        k = Math.Clamp(k, 0, CityGrid.Lines - 1);
        return MathF.Abs(v - CityGrid.Line((int)k));
    }

    [Fact]
    public void New_cars_appear_only_out_of_sight_away_from_the_bus_and_the_places_kept_clear()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        var spawner = h.Get<TrafficSpawner>("TrafficSpawner");
        // Filled in list order but read by c.index, so a car's index must equal its place in
        // Traffic.cars.
        var wasOn = Traffic.cars.Select(c => c.Active && c.lane >= 0).ToArray();
        int seen = 0;
        // Steps once and checks the cars that went from off to on in that step; those present at
        // opening are not counted as new.
        void Frame()
        {
            h.Step();
            var bus = Flat(d.Body.position);
            var fwd = Flat(d.Bus.transform.forward);
            foreach (var c in Traffic.cars)
            {
                bool on = c.Active && c.lane >= 0;
                if (on && !wasOn[c.index])
                {
                    seen++;
                    var to = c.position - bus;
                    Assert.True(to.Length() >= spawner.busClear, $"car {c.index} appeared {to.Length():0} m from the bus");
                    // A dot product above 0.8 of the length means within about 37 degrees of the
                    // heading. An offset of 30 m sideways and 40 m ahead gives 40 against 0.8 ×
                    // 50, just outside the cone.
                    Assert.False(to.Length() < spawner.aheadClear && Vector2.Dot(to, fwd) > 0.8f * to.Length(), $"car {c.index} appeared ahead of the bus");
                    Assert.False(!spawner.Covered && TrafficSpawner.InSight(Camera.Viewer, c.position), $"car {c.index} appeared in sight");
                    foreach (var (centre, r) in spawner.keepClear) Assert.True(Vector2.Distance(c.position, centre) >= r, $"car {c.index} appeared at {c.position} in a place kept clear at {centre}");
                }
                wasOn[c.index] = on;
            }
        }
        // Sends press and release through Frame, so cars that appear during the click are checked
        // too.
        void Press(string path)
        {
            var at = h.Runtime.UI.ScreenRect(h.Find(path).Get<UiRect>()!).center;
            h.Input.SetPointer(at, true); Frame();
            h.Input.SetPointer(at, false); Frame();
        }
        // A job's start puts the bus across the city: the streets round it fill again.
        Press("JobPanel/Level5");
        Press("JobPanel/Select");
        for (int f = 0; f < 60 * 40; f++) Frame();
        Assert.True(seen >= CityTraffic.CarPool / 2, $"only {seen} cars appeared");
        var at = Flat(d.Body.position);
        // The 20 m of slack leaves room for cars that have driven on since they appeared.
        Assert.Equal(CityTraffic.CarPool, Traffic.cars.Count(c => c.Active && Vector2.Distance(c.position, at) <= spawner.carFar + 20f));
    }

    [Fact]
    public void Touching_a_car_shakes_the_camera_for_a_moment()
    {
        var d = FreeDrive(empty: true);
        var h = d.Host;
        var cam = d.Host.Find("/Bus1/Camera");
        h.Step();
        var settled = cam.transform.position;
        h.Step();
        // Shows the camera is at rest beforehand, so the later movement can be put down to the
        // vibration.
        Assert.True(Vector3.Distance(settled, cam.transform.position) < 1e-3f);
        Device.Vibrate();
        h.Step();
        Assert.True(Vector3.Distance(settled, cam.transform.position) > 1e-3f, "the camera shakes");
        h.Seconds(ScreenShake.Seconds + 0.05);
        h.Step();
        var after = cam.transform.position;
        h.Step();
        // Compares two successive frames rather than the first position: settled means still.
        Assert.True(Vector3.Distance(after, cam.transform.position) < 1e-3f, "and settles");
    }
}
