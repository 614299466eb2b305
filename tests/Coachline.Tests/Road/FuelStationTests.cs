using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Tests.City;
using Xunit;

namespace Coachline.Tests.Road;

/// <summary>The fuel station on the city's east spur: its zone offers the fuel button, which opens the refuel panel.</summary>
public class FuelStationTests
{
    [Fact]
    public void At_the_pumps_the_fuel_button_shows_and_opens_the_refuel_panel_and_it_goes_when_the_bus_leaves()
    {
        // A player who has seen the key help, which would otherwise open over the first drive.
        var h = new TestHost();
        h.Prefs.WriteInt(KeyHelp.SeenKey, 1);
        var d = CityDriver.Open(host: h);
        h.Press("JobPanel/FreeDrive");
        h.Until(() => !d.Body.kinematic && d.Shown("ui") && !d.Shown("LoadingPanel"), 5, "free driving starts");
        var y = d.Bus.transform.position.Y;
        var pumps = CityLayout.FuelStationSite + new Vector3(0, 0, 2);
        d.Bus.transform.SetPose(new Vector3(pumps.X, y, pumps.Z), MathUtil.Euler(0, 0, 0));
        h.Frames(3);
        Assert.True(d.Shown("ui/FuelBtn"));
        Assert.Same(h.Find("/Environment/RoadWorld/FuelStation/FuelStop"), d.Bus.Get<ToolPlazaController>()!.Sound);
        Assert.False(d.Body.kinematic);

        h.Press("ui/FuelBtn");
        Assert.True(d.Shown("Fuelpanel"));
        Assert.True(d.Body.kinematic);
        Assert.False(d.Shown("ui/FuelBtn"));
        h.Press("Fuelpanel/Close");
        Assert.False(d.Body.kinematic);

        d.Bus.transform.SetPose(new Vector3(pumps.X, y, -40), MathUtil.Euler(0, 0, 0));
        h.Frames(3);
        Assert.False(d.Shown("ui/FuelBtn"));
        Assert.True(h.Get<BoxCollider>("/Environment/RoadWorld/FuelStation/FuelStop").enabled);
    }
}
