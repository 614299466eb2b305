using Coachline.Engine;

namespace Coachline;

/// <summary>Marks the current choice on the menu's choice buttons: control style, quality, render scale, and the profile editor's picture and gender.</summary>
public class SelectionMarks : Behaviour
{
    /// <summary>Steering wheel ("Control" 1), buttons ("Control" 2).</summary>
    public SceneObject[] control = [];
    /// <summary>Quality presets 0..3.</summary>
    public SceneObject[] quality = [];
    /// <summary>Render scales, matched against <see cref="scales"/>.</summary>
    public SceneObject[] resolution = [];
    public float[] scales = [];
    public Profile profile = null!;
    /// <summary>The editor's picture choices, by index.</summary>
    public SceneObject[] picture = [];
    /// <summary>The editor's gender choices 1 and 2.</summary>
    public SceneObject[] gender = [];

    public override void OnFrame()
    {
        int style = Prefs.ReadInt("Control");
        for (int i = 0; i < control.Length; i++) Mark(control[i], style == i + 1);
        for (int i = 0; i < quality.Length; i++) Mark(quality[i], QualityPresets.Current == i);
        for (int i = 0; i < resolution.Length && i < scales.Length; i++) Mark(resolution[i], MathF.Abs(QualityPresets.renderScale - scales[i]) < 0.01f);
        for (int i = 0; i < picture.Length; i++) Mark(picture[i], profile.ProfileIndex == i);
        for (int i = 0; i < gender.Length; i++) Mark(gender[i], profile.GenderStatus == i + 1);
    }

    static void Mark(SceneObject mark, bool on)
    {
        if (mark.active != on) mark.active = on;
    }
}
