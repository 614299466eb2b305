using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Switches the street lamps on as the sky darkens: below <see cref="onBelow"/> exposure the lamps
/// light and their glass glows; above it they are off again.
/// </summary>
public sealed class DuskLights : Behaviour
{
    public float onBelow = 1.1f;
    public Light[] lamps = [];
    /// <summary>Lamp glass and lit windows: made to glow at their own colour while the lamps are on.</summary>
    public Material[] glow = [];
    public Color glowColor = new(1f, 0.85f, 0.55f);
    bool? _on;

    public bool On => _on == true;

    public override void OnFrame()
    {
        var sky = SceneLighting.sky;
        float e = sky != null && sky.HasProperty(SkyController.Exposure) ? sky.GetFloat(SkyController.Exposure) : 1f;
        bool on = e <= onBelow;
        if (on == _on) return;
        _on = on;
        foreach (var l in lamps) l.enabled = on;
        foreach (var m in glow)
        {
            m.emission = on ? glowColor : Color.black;
            m.SetFloat("_Glow", on ? 1 : 0); // the renderer rebinds a material when it changes
        }
    }
}
