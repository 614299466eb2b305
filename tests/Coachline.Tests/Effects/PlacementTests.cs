using Coachline.Engine;
using Coachline.Tests.City;
using Xunit;

namespace Coachline.Tests.Effects;

/// <summary>The effect helpers where the player meets them.</summary>
public class PlacementTests
{
    [Fact]
    public void The_coin_panel_counts_the_fare_and_the_bonus_up_to_the_ring_of_coins()
    {
        var city = CityDriver.Open();
        city.PlayJob(0);
        var total = city.Host.Get<Text>("coinpan/Total");
        var ring = city.Host.Get<AudioSource>("coinpan/Total");
        Assert.True(ring.isPlaying);
        int shown = int.Parse(total.text);
        Assert.InRange(shown, 0, 20500 / 4);
        city.Host.Seconds(0.8);
        Assert.InRange(int.Parse(total.text), 20500 / 4, 20500 - 1);
        city.Host.Seconds(1);
        Assert.Equal("20500", total.text);
        Assert.False(ring.enabled);
        Assert.Equal(0, city.Host.ErrorCount);
    }
}
