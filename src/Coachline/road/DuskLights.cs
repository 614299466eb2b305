using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Switches the street lamps on as the sky darkens: below <see cref="onBelow"/> exposure the lamps
/// light and their glass glows; above it they are off again. The buildings' windows light up one by one
/// as the sky falls from <see cref="windowsFrom"/> to <see cref="windowsFull"/>, until
/// <see cref="windowsLit"/> of them are lit.
/// </summary>
public sealed class DuskLights : Behaviour
{
    public float onBelow = 1.1f;
    public Light[] lamps = [];
    /// <summary>Lamp glass: made to glow at its own colour while the lamps are on.</summary>
    public Material[] glow = [];
    public Color glowColor = new(1f, 0.85f, 0.55f);
    /// <summary>Materials with a window mask (facades, shop fronts), whose share of lit windows follows the sky.</summary>
    public Material[] windows = [];
    public float windowsFrom = 1.6f, windowsFull = 0.5f, windowsLit = 0.75f;
    // The share moves in small steps, so the materials change (and are sent again) only now and then.
    const float ShareStep = 1f / 64;
    bool? _on;
    float _share = -1;

    public bool On => _on == true;
    /// <summary>The share of windows lit now.</summary>
    public float WindowShare => MathF.Max(0, _share);

    public override void OnFrame()
    {
        var sky = SceneLighting.sky;
        float e = sky != null && sky.HasProperty(SkyController.Exposure) ? sky.GetFloat(SkyController.Exposure) : 1f;
        SetWindows(e);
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

    void SetWindows(float exposure)
    {
        float t = MathUtil.Clamp01((windowsFrom - exposure) / (windowsFrom - windowsFull));
        float share = MathF.Floor(t * windowsLit / ShareStep) * ShareStep;
        if (share == _share) return;
        _share = share;
        foreach (var m in windows) m.SetFloat(LitWindows.Share, share);
    }
}
