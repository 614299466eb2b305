using Coachline.Engine;

namespace Coachline;

/// <summary>Aims a light at a target point that two sliders move: one across, one up and down.</summary>
public sealed class ExampleLightRot : Behaviour
{
    public SceneObject? objLight;
    public SceneObject? objLightTarget;

    /// <summary>Moves the target across (slider value × 6 on x) and turns the light to it.</summary>
    public void _uSliderLightH(Slider slider)
    {
        var t = objLightTarget!.transform;
        var p = t.position;
        t.position = p with { X = slider.value * 6f };
        objLight!.transform.LookAt(t);
    }

    /// <summary>Moves the target up or down (slider value × 2 on y) and turns the light to it.</summary>
    public void _uSliderLightV(Slider slider)
    {
        var t = objLightTarget!.transform;
        var p = t.position;
        t.position = p with { Y = slider.value * 2f };
        objLight!.transform.LookAt(t);
    }
}
