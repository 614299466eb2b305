/*
 * Runs the rain object and the sky controller in small scenes built for the test, and checks
 * stages, fog, light and road as game time passes. OpenRain registers and loads the rain scene and
 * fills _rain and _road, so a rain test calls it before touching either field, then starts the
 * rain with Show. A wind-down is asked for through the static flag SkyController.Raingoingtostop,
 * which shown rain clears when it takes the request. The sky test builds its own scene and has no
 * rain in it.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using Xunit;

namespace Coachline.Tests.Road;

/// <summary>The rain object's stages on game time, and the sky's fade to dusk.</summary>
public class WeatherTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a host or the
    /// two fields below.
    /// </summary>
    readonly TestHost _h = new();
    SceneObject _rain = null!;
    Material _road = null!;

    void OpenRain()
    {
        _h.Session.BuildList.AddExtra("weather", _ =>
        {
            SceneKit.Sun(null, new Vector3(50, 30, 0), Color.white, 1, Color.white);
            _road = new Material("Road", new Color(0.4f, 0.4f, 0.4f));
            _rain = RainKit.Build(null, _road);
        });
        _h.Load("weather");
    }

    /// <summary>
    /// Each of the first four children gives its index when active and a dash when not: "-1--" is
    /// stage 1 alone, while "0--3" is two stages on at once.
    /// </summary>
    string Stages() => string.Concat(Enumerable.Range(0, 4).Select(k => _rain.transform.GetChild(k).sceneObject.active ? k.ToString() : "-"));

    [Fact]
    public void Rain_builds_up_a_stage_a_second_and_waits_while_the_game_is_paused()
    {
        OpenRain();
        Assert.Null(RainStreaks.Current);
        _rain.Show();
        Assert.Equal("0---", Stages());
        _h.Seconds(1.05);
        Assert.Equal("-1--", Stages());
        // At a time scale of 0, five more host seconds add nothing to game time, so the stage must
        // stay where it was.
        Clock.TimeScale = 0f;
        _h.Seconds(5);
        Assert.Equal("-1--", Stages());
        Clock.TimeScale = 1f;
        // Game time stood at 1.05 s when the pause began. Another 2.05 s makes 3.1 s, just past
        // the changes at 2 s and 3 s.
        _h.Seconds(2.05);
        Assert.Equal("---3", Stages());
        Assert.Equal(1f, RainStreaks.Current!.intensity);
        // Switched off and on again, it builds up from the start.
        _rain.Hide();
        Assert.Null(RainStreaks.Current);
        _rain.Show();
        Assert.Equal("0---", Stages());
    }

    [Fact]
    public void A_wind_down_request_is_taken_once_and_steps_back_to_drizzle()
    {
        OpenRain();
        _rain.Show();
        _h.Seconds(3.1);
        Assert.Equal("---3", Stages());
        var rain = _rain.Get<rainSpeed>()!;
        Assert.False(rain.juststop);
        SkyController.Raingoingtostop = true;
        _h.Step();
        Assert.False(SkyController.Raingoingtostop);
        Assert.True(rain.juststop);
        // The way down also takes a second a stage: 3→2 is done after 1.05 s, and the 2.05 s that
        // follow cover 2→1 and 1→0.
        _h.Seconds(1.05);
        Assert.Equal("--2-", Stages());
        _h.Seconds(2.05);
        Assert.Equal("0---", Stages());
        // A second request is taken and ignored.
        SkyController.Raingoingtostop = true;
        // Long enough for a whole further wind-down, so a request that was acted on would have had
        // time to show.
        _h.Seconds(3.1);
        Assert.False(SkyController.Raingoingtostop);
        Assert.Equal("0---", Stages());
    }

    [Fact]
    public void A_request_raised_while_no_rain_falls_waits_for_the_rain_to_take_it()
    {
        OpenRain();
        SkyController.Raingoingtostop = true;
        // The rain is built but not shown yet, so nothing takes the flag during these frames.
        _h.Frames(3);
        Assert.True(SkyController.Raingoingtostop);
        _rain.Show();
        _h.Step();
        Assert.False(SkyController.Raingoingtostop);
        Assert.True(_rain.Get<rainSpeed>()!.juststop);
    }

    [Fact]
    public void A_wind_down_asked_for_during_the_build_up_runs_beside_it_and_can_leave_two_stages_on()
    {
        OpenRain();
        _rain.Show();
        _h.Seconds(0.5);
        SkyController.Raingoingtostop = true;
        // Each change switches one stage off and the next on, whatever the other sequence did. The
        // stages on run {0}, {1} at 1 s, {1,2} at 1.5 s, {2} at 2 s, {1} at 2.5 s, {1,3} at 3 s
        // and {0,3} at 3.5 s. This wait ends at 4.5 s, after the last change.
        _h.Seconds(4);
        // Build-up: 0→1 at 1 s, 1→2 at 2 s, 2→3 at 3 s; wind-down from 0.5 s: 3→2 at 1.5 s, 2→1 at 2.5 s, 1→0 at 3.5 s.
        Assert.Equal("0--3", Stages());
    }

    [Fact]
    public void Rain_darkens_the_fog_and_the_road_and_gives_them_back_when_it_stops()
    {
        OpenRain();
        float dryDensity = SceneLighting.fogDensity, drySun = SceneLighting.sun!.intensity;
        var dryRoad = _road.color;
        _rain.Show();
        _h.Seconds(6);
        var weather = _rain.Get<RainWeather>()!;
        Assert.Equal(1f, weather.Wetness, 2);
        Assert.True(SceneLighting.fog);
        Assert.True(SceneLighting.fogDensity > dryDensity + 0.005f);
        Assert.True(SceneLighting.sun.intensity < drySun * 0.6f);
        Assert.True(_road.color.r < dryRoad.r * 0.7f);
        // The dry values must be back as soon as Hide returns: no frame runs before the checks,
        // and they compare for equality with no tolerance.
        _rain.Hide();
        Assert.Equal(dryDensity, SceneLighting.fogDensity);
        Assert.Equal(drySun, SceneLighting.sun.intensity);
        Assert.Equal(dryRoad, _road.color);
    }

    [Fact]
    public void The_sky_fades_at_its_rate_and_the_light_dims_only_in_the_last_part()
    {
        Light sun = null!;
        Material sky = null!;
        _h.Session.BuildList.AddExtra("sky", _ =>
        {
            sun = SceneKit.Sun(null, new Vector3(50, 30, 0), Color.white, 1, Color.white);
            sky = new Material("Sky", Color.white, "Skybox");
            // This value does not last: the controller's fade starts from 8, as the first check
            // after loading shows.
            sky.SetFloat("_Exposure", 1f);
            SceneLighting.sky = sky;
            var c = new SceneObject("Sky").Add<SkyController>();
            c.lt = sun;
            c.speed = 10f;
        });
        _h.Load("sky");
        float Exposure() => sky.GetFloat("_Exposure");
        Assert.InRange(Exposure(), 7.99f, 8f);
        // 8 − 1.5 = 6.5 units at 10 s a unit: the light is untouched for the first 65 s.
        _h.Seconds(64.8);
        Assert.InRange(Exposure(), 1.5f, 1.53f);
        Assert.Equal(Color.white, sun.color);
        // At 64.8 s the exposure is about 8 − 6.48 = 1.52, still above 1.5. At 65.3 s it is about
        // 1.47, so the light has begun to dim.
        _h.Seconds(0.5);
        Assert.True(sun.color.r < 1f);
        Assert.Equal(sun.color.r, sun.color.b);
        // Down to 0.35 after 76.5 s, then still.
        _h.Seconds(76.6 - 65.3);
        float end = Exposure();
        Assert.InRange(end, 0.35f - 0.01f, 0.35f);
        // About 1.15 off each channel, unclamped: from white to just below zero.
        Assert.InRange(sun.color.r, -0.17f, -0.13f);
        _h.Seconds(5);
        Assert.Equal(end, Exposure());
    }
}
