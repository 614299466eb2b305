using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Night;

/// <summary>
/// The night: a low, pale moon as the key light, a dark sky held at the end of the city's dusk (so the
/// street lamps and most windows are lit, as <see cref="DuskLights"/> lights them at that exposure), a
/// blue-black haze that swallows the far clip distance, and the river's water.
/// </summary>
public static class NightSky
{
    /// <summary>The sky's exposure: where the city's fade to dusk ends.</summary>
    public const float Exposure = SkyController.EndExposure;

    public static readonly Material Water = new("NightWater", new Color(0.06f, 0.1f, 0.16f)) { emission = new Color(0.01f, 0.02f, 0.035f) };

    public static void Build(SceneObject env)
    {
        SceneKit.Sun(env, new Vector3(28, -140, 0), new Color(0.6f, 0.7f, 0.95f), 0.24f, new Color(0.15f, 0.18f, 0.28f));
        env.transform.Find("Sun")!.sceneObject.name = "Moon";
        SceneLighting.fog = true;
        SceneLighting.fogColor = new Color(0.12f, 0.16f, 0.27f);
        SceneLighting.fogDensity = 0.0062f;
        SceneLighting.windowsLit = 0;
        var sky = new Material("Sky", Color.white, "Skybox");
        sky.SetColor("_SkyColor", new Color(0.1f, 0.15f, 0.32f));
        sky.SetFloat("_Exposure", Exposure);
        SceneLighting.sky = sky;
    }

    /// <summary>
    /// A night lamp's pool of light: tighter and brighter than at dusk, so that fewer lamps reach each
    /// pixel (the night is lit all the time, dusk only at the end of a long drive).
    /// </summary>
    public const float LampRange = 11f, LampIntensity = 1.9f;

    /// <summary>How far the dipped beam reaches by night: the streets are lit, and a shorter beam lights less of the picture to shade.</summary>
    public const float DippedRange = 24f;

    /// <summary>Switches a bus's dipped beam on (its rig's first child), reaching <see cref="DippedRange"/>.</summary>
    public static void DippedBeam(SceneObject rig)
    {
        var dipped = rig.transform.GetChild(0).sceneObject;
        foreach (var l in dipped.GetAllInChildren<Light>(includeInactive: true)) l.range = DippedRange;
        dipped.Show();
    }

    /// <summary>The lamps, their glass and the windows, lit by the dark sky from the first frame.</summary>
    public static DuskLights Lights(SceneObject env, IEnumerable<Light> lamps, Material glass)
    {
        var go = SceneKit.Node("NightLights", env);
        var lights = go.Add<DuskLights>();
        lights.lamps = lamps.ToArray();
        foreach (var l in lights.lamps) (l.range, l.intensity) = (LampRange, LampIntensity);
        lights.glow = [glass];
        return lights;
    }
}
