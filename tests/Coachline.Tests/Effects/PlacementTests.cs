/*
 * Plays the game through a scripted host and checks two effects where they show on screen. One
 * test finishes a city job and samples the coin panel's count as its sound rings; the other enters
 * the garage from scene 2 and moves the spotlight's sliders.
 */
using Coachline.Engine;
using Coachline.Tests.City;
using System.Numerics;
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
        // A quarter of 20500 is 5125: the count may not have passed it yet, must have reached it
        // 0.8 s later, and is complete after one more second.
        Assert.InRange(shown, 0, 20500 / 4);
        city.Host.Seconds(0.8);
        Assert.InRange(int.Parse(total.text), 20500 / 4, 20500 - 1);
        city.Host.Seconds(1);
        Assert.Equal("20500", total.text);
        Assert.False(ring.enabled);
        Assert.Equal(0, city.Host.ErrorCount);
    }

    [Fact]
    public void In_the_garage_the_two_sliders_aim_the_spotlight_at_the_bus()
    {
        var h = new TestHost().Load(2);
        h.Seconds(1);
        h.Press("Canvas/Main/Garage");
        h.Until(() => !AdService.Instance.InterstitialVisible, 6, "the garage's advert closed");
        var across = h.Get<Slider>("Canvas/Store/Spotlight/Across");
        var height = h.Get<Slider>("Canvas/Store/Spotlight/Height");
        Assert.True(across.sceneObject.IsShown);
        var lamp = h.Find("/Environment/Spotlight").transform;
        var target = h.Find("/Environment/SpotlightTarget").transform;
        // What dragging the handles does.
        across.value = -0.5f;
        height.value = 1f;
        h.Step();
        Assert.Equal(new Vector3(-3f, 2f, 0f), target.position);
        // Both vectors have length 1, so a dot product above 0.9999 puts the lamp within about 0.8
        // degrees of its target.
        Assert.True(Vector3.Dot(lamp.forward, Vector3.Normalize(target.position - lamp.position)) > 0.9999f);
        Assert.Equal(0, h.ErrorCount);
    }
}
