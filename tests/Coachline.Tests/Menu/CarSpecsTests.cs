using Coachline.Engine;
using Coachline.Tests.City;
using Xunit;

namespace Coachline.Tests.Menu;

/// <summary>Each bus drives on its own settings, and the garage's bars show those settings.</summary>
public class CarSpecsTests
{
    [Fact]
    public void The_garage_bars_are_the_settings_each_bus_drives_with_in_the_city()
    {
        var d = CityDriver.Open(1);
        var onRoad = d.Controller.Bus.Select(b => VehicleSettings.Bars(b.Get<VehicleController>()!)).ToArray();

        var m = MenuHost.Open();
        for (int b = 0; b < 5; b++)
        {
            var specs = m.H.Get<CarSpecs>($"Store/Specs{b + 1}");
            Assert.Equal(onRoad[b], (specs.topValue, specs.handleValue, specs.accelValue, specs.gripValue));
        }
        // Dearer buses are better on every bar.
        for (int b = 1; b < 5; b++)
        {
            Assert.True(onRoad[b].top > onRoad[b - 1].top);
            Assert.True(onRoad[b].handle > onRoad[b - 1].handle);
            Assert.True(onRoad[b].accel > onRoad[b - 1].accel);
            Assert.True(onRoad[b].grip > onRoad[b - 1].grip);
        }
    }

    [Fact]
    public void A_shown_display_draws_its_bars_at_their_lengths()
    {
        var m = MenuHost.Open();
        m.OpenGarage();
        m.ShowBus(4);
        m.H.Step();
        var specs = m.H.Get<CarSpecs>("Store/Specs4");
        float full = m.H.Get<UiRect>("Specs4/Track0").size.X;
        Assert.Equal(specs.topValue * full, m.H.Get<UiRect>("Specs4/Track0/Bar").size.X, 3);
        Assert.Equal(specs.gripValue * full, m.H.Get<UiRect>("Specs4/Track3/Bar").size.X, 3);
    }

    /// <summary>The quickest, grippiest bus still parks in a bay and finishes a job at the wheel of the autopilot.</summary>
    [Fact]
    public void The_dearest_bus_plays_a_whole_job()
    {
        var d = CityDriver.Open(5);
        d.PlayJob(0);
        Assert.Same(d.Host.Find("/Bus5"), d.Bus);
        Assert.Equal(1, d.Host.Prefs.ReadInt("l1"));
    }

    /// <summary>The top bus and the first one, flat out from a standstill on the test track.</summary>
    [Fact]
    public void The_dearest_bus_pulls_away_faster_and_tops_out_higher()
    {
        // From the far end of the field, so the run has half a kilometre; the fastest speed reached.
        float Run(int model, double seconds)
        {
            var t = new Vehicle.Track();
            VehicleSettings.ForModel(model).ApplyTo(t.Bus);
            t.PlaceAt(new System.Numerics.Vector3(0, 0, -280f));
            float top = 0f;
            t.Hold(Key.W, true);
            t.Run(seconds, () => top = MathF.Max(top, t.Bus.speedKmh));
            return top;
        }
        float slow5 = Run(0, 5), fast5 = Run(4, 5);
        Assert.True(fast5 > slow5 + 5f, $"after 5 s: bus 1 {slow5:0.0} km/h, bus 5 {fast5:0.0} km/h");
        float slowTop = Run(0, 25), fastTop = Run(4, 25);
        Assert.InRange(slowTop, 60f, VehicleSettings.ForModel(0).TopSpeedKmh + 1f);
        Assert.True(fastTop > VehicleSettings.ForModel(0).TopSpeedKmh + 5f, $"bus 5 topped out at {fastTop:0.0} km/h");
    }
}
