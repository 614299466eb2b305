using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Scenes.Shared;
using Xunit;

namespace Coachline.Tests.Road;

/// <summary>Street lamps and lit windows following the sky as it darkens, on their own and in the city.</summary>
public class DuskTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's host or scene.
    /// </summary>
    readonly TestHost _h = new();

    /// <summary>Sky exposure → share of windows lit, lamps on (the lamps at 1.1 and below; windows from 1.6, rising evenly to 0.75 of them at 0.5).</summary>
    public static TheoryData<float, float, bool> Exposures => new()
    {
        { 8f, 0f, false },
        { 1.6f, 0f, false },
        { 1.11f, 0.3341f, false },
        { 1.1f, 0.3409f, true },
        { 1.05f, 0.375f, true },
        { 0.5f, 0.75f, true },
        { 0.35f, 0.75f, true },
    };

    [Theory]
    [MemberData(nameof(Exposures))]
    public void Lamps_and_windows_follow_the_exposure(float exposure, float share, bool lampsOn)
    {
        Material sky = null!, lampGlass = null!;
        Light lamp = null!;
        int glassAsMade = 0;
        _h.Session.BuildList.AddExtra("dusk", _ =>
        {
            sky = new Material("Sky", Color.white, "Skybox");
            sky.SetFloat(SkyController.Exposure, exposure);
            SceneLighting.sky = sky;
            lampGlass = new Material("Glass", Color.white);
            glassAsMade = lampGlass.version;
            lamp = new SceneObject("Lamp").Add<Light>();
            var dusk = new SceneObject("Dusk").Add<DuskLights>();
            (dusk.lamps, dusk.glow) = ([lamp], [lampGlass]);
        });
        _h.Load("dusk");
        Assert.Equal(share, SceneLighting.windowsLit, 0.0001f);
        Assert.Equal(lampsOn, lamp.enabled);
        Assert.Equal(lampsOn, lampGlass.emission != Color.black);
        // The glow is a change of the material: the renderer draws the glass anew (merged scenery regroups).
        Assert.Equal(lampsOn, lampGlass.version != glassAsMade);
    }

    [Fact]
    public void The_windows_go_dark_again_when_the_sky_brightens()
    {
        Material sky = null!;
        _h.Session.BuildList.AddExtra("dusk", _ =>
        {
            sky = new Material("Sky", Color.white, "Skybox");
            sky.SetFloat(SkyController.Exposure, 0.5f);
            SceneLighting.sky = sky;
            // No lamps or glow materials are assigned here: the windows have to follow the sky
            // without them.
            new SceneObject("Dusk").Add<DuskLights>();
        });
        _h.Load("dusk");
        Assert.Equal(0.75f, SceneLighting.windowsLit);
        // An exposure of 3 is above 1.6, where the first window lights, so a single step has to
        // bring the share down to zero.
        sky.SetFloat(SkyController.Exposure, 3f);
        _h.Step();
        Assert.Equal(0f, SceneLighting.windowsLit);
    }

    [Fact]
    public void By_day_no_window_in_the_city_is_lit_and_every_facade_and_shop_front_can_light()
    {
        SceneLighting.windowsLit = 1; // as a city left at dusk leaves it
        MainMenu.carNumberGameplay = 1;
        _h.Load(3);
        // Single also fails the test when the city holds no DuskLights or more than one.
        var dusk = _h.Scene.allObjects.Select(o => o.Get<DuskLights>()).Single(d => d != null)!;
        var buildings = _h.Scene.allObjects.SelectMany(o => o.components.OfType<MeshDrawer>()).Select(r => r.material).OfType<Material>()
            .Where(m => m.name == "Shop" || m.name.StartsWith("Facade", StringComparison.Ordinal)).Distinct().ToList();
        // Without this minimum, the check on all buildings below would pass on an empty list, for
        // instance after the materials were renamed.
        Assert.True(buildings.Count >= 5, string.Join(", ", buildings.Select(m => m.name)));
        Assert.All(buildings, m => Assert.True(LitWindows.Has(m), m.name));
        Assert.Equal(0f, SceneLighting.windowsLit);
        Assert.False(dusk.On);
    }

    [Fact]
    public void The_city_at_dusk_opens_with_the_fade_run_on_the_lamps_on_and_most_windows_lit()
    {
        _h.Load(CityAtDusk.Name);
        _h.Step();
        var dusk = _h.Scene.allObjects.Select(o => o.Get<DuskLights>()).Single(d => d != null)!;
        var sky = _h.Scene.allObjects.Select(o => o.Get<SkyController>()).Single(s => s != null)!;
        // 462 s at 60 s a unit is past the fade's end at 0.35, where it stops.
        Assert.InRange(sky.changeskyexp, 0.33f, 0.35f);
        Assert.False(sky.Dec);
        Assert.True(sky.lt.color.r < 0.2f);
        Assert.True(dusk.On);
        Assert.All(dusk.lamps, l => Assert.True(l.enabled));
        // The share is capped: at exposure 0.35 the even rise would give about 0.85, but it stops
        // at 0.75 from exposure 0.5 down.
        Assert.Equal(0.75f, SceneLighting.windowsLit);
        Assert.Equal(0, _h.ErrorCount);
    }
}
