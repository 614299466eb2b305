using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Highway;

/// <summary>
/// The highway's weather: a grey day (an overcast sky, a weak sun high behind the clouds, a haze even
/// before the rain) and the rain object, whose heavy grey haze is a little lighter than the city's storm.
/// </summary>
public static class HighwayWeather
{
    public static void Sky(SceneObject env)
    {
        SceneKit.Sun(env, new Vector3(55, 40, 0), new Color(0.92f, 0.93f, 0.95f), 0.85f, new Color(0.6f, 0.63f, 0.68f));
        SceneLighting.fog = true;
        SceneLighting.fogColor = new Color(0.66f, 0.69f, 0.73f);
        SceneLighting.fogDensity = 0.0055f;
        SceneLighting.windowsLit = 0;
        var sky = new Material("Sky", Color.white, "Skybox");
        sky.SetColor("_SkyColor", new Color(0.58f, 0.62f, 0.68f));
        sky.SetFloat("_Exposure", 1f);
        SceneLighting.sky = sky;
    }

    /// <summary>The rain object (switched off; the level controller shows it where the memory allows), wetting the asphalt and the paving.</summary>
    public static SceneObject Rain(SceneObject env, Looks looks)
    {
        var rain = RainKit.Build(env, looks.Asphalt, looks.Paving);
        KeepWhole(env, looks.Asphalt, looks.Paving);
        var weather = rain.Get<RainWeather>()!;
        weather.wetFog = new Color(0.56f, 0.59f, 0.63f);
        weather.wetFogDensity = 0.0105f;
        return rain;
    }

    /// <summary>
    /// The rain darkens the asphalt and the paving by their materials' colour, which the renderer bakes
    /// into merged scenery: those meshes are kept whole (not let go once on the GPU), so their batches
    /// can follow the colour.
    /// </summary>
    static void KeepWhole(SceneObject env, params Material[] wet)
    {
        foreach (var r in env.GetAllInChildren<MeshDrawer>(includeInactive: true))
            if (r.mesh != null && Array.IndexOf(wet, r.material) >= 0) r.mesh.releasable = false;
    }
}
