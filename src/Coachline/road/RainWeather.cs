using Coachline.Engine;

namespace Coachline;

/// <summary>
/// What rain does to the look of a scene while it falls: thicker, greyer fog, a duller sky and sun,
/// and darker, wet-looking road surfaces, easing in and out with the heaviest shown rain stage. The
/// dry look is taken when the rain object is switched on and given back when it is switched off.
/// </summary>
public sealed class RainWeather : Behaviour
{
    public Material[] wetSurfaces = [];
    public Color wetFog = new(0.5f, 0.53f, 0.58f);
    public float wetFogDensity = 0.012f;
    /// <summary>How much of the sun's light and the sky's colour is left in a downpour.</summary>
    public float sunLeft = 0.45f, skyGrey = 0.7f;
    /// <summary>Share of the surfaces' colour kept when soaked.</summary>
    public float wetDarken = 0.62f;
    /// <summary>How fast the look follows the rain (per second).</summary>
    public float easing = 0.6f;

    bool _fog;
    float _fogDensity, _sunIntensity, _wet;
    Color _fogColor, _skyColor;
    Color[] _dryColors = [];

    public float Wetness => _wet;

    public override void OnEnabled()
    {
        _fog = SceneLighting.fog;
        _fogDensity = SceneLighting.fogDensity;
        _fogColor = SceneLighting.fogColor;
        _sunIntensity = SceneLighting.sun?.intensity ?? 1f;
        var sky = SceneLighting.sky;
        _skyColor = sky != null && sky.HasProperty("_SkyColor") ? sky.GetColor("_SkyColor") : Color.white;
        _dryColors = wetSurfaces.Select(m => m.color).ToArray();
        _wet = 0;
    }

    public override void OnDisabled()
    {
        _wet = 0;
        Apply();
        SceneLighting.fog = _fog;
    }

    public override void OnFrame()
    {
        float target = RainStreaks.Current?.intensity ?? 0f;
        float step = easing * Clock.FrameTime;
        _wet = _wet < target ? MathF.Min(target, _wet + step) : MathF.Max(target, _wet - step);
        Apply();
    }

    void Apply()
    {
        float w = _wet;
        SceneLighting.fog = _fog || w > 0;
        float dryDensity = _fog ? _fogDensity : 0f;
        SceneLighting.fogDensity = dryDensity + (MathF.Max(dryDensity, wetFogDensity) - dryDensity) * w;
        SceneLighting.fogColor = Lerp(_fogColor, wetFog, w);
        if (SceneLighting.sun is { } sun) sun.intensity = _sunIntensity * (1 - (1 - sunLeft) * w);
        var sky = SceneLighting.sky;
        if (sky != null && sky.HasProperty("_SkyColor"))
        {
            float grey = (_skyColor.r + _skyColor.g + _skyColor.b) / 3 * 0.8f;
            sky.SetColor("_SkyColor", Lerp(_skyColor, new Color(grey, grey, grey * 1.05f), w * skyGrey));
        }
        for (int i = 0; i < wetSurfaces.Length && i < _dryColors.Length; i++)
        {
            var c = _dryColors[i];
            float k = 1 - (1 - wetDarken) * w;
            wetSurfaces[i].color = new Color(c.r * k, c.g * k, c.b * (k + 0.04f * w), c.a);
        }
    }

    static Color Lerp(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
