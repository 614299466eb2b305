using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Switches the street lamps on as the sky darkens: below <see cref="onBelow"/> exposure the lamps
/// light and their glass glows; above it they are off again. The buildings' windows light up one by one
/// as the sky falls from <see cref="windowsFrom"/> to <see cref="windowsFull"/>, until
/// <see cref="windowsLit"/> of them are lit (the scene's <see cref="SceneLighting.windowsLit"/>, which every
/// material with a window mask shows).
/// </summary>
public sealed class DuskLights : Behaviour
{
    public float onBelow = 1.1f;
    public Light[] lamps = [];
    /// <summary>Lamp glass: made to glow at its own colour while the lamps are on.</summary>
    public Material[] glow = [];
    public Color glowColor = new(1f, 0.85f, 0.55f);
    public float windowsFrom = 1.6f, windowsFull = 0.5f, windowsLit = 0.75f;
    bool? _on;

    public bool On => _on == true;

    public override void OnFrame()
    {
        var sky = SceneLighting.sky;
        float e = sky != null && sky.HasProperty(SkyController.Exposure) ? sky.GetFloat(SkyController.Exposure) : 1f;
        SceneLighting.windowsLit = windowsLit * MathUtil.Clamp01((windowsFrom - e) / (windowsFrom - windowsFull));
        bool on = e <= onBelow;
        if (on == _on) return;
        _on = on;
        foreach (var l in lamps) l.enabled = on;
        foreach (var m in glow) m.emission = on ? glowColor : Color.black;
    }

}
