using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The graphics quality: applied and stored each time a screen that carries this script starts. On
/// the first start it is chosen from the machine's memory; afterwards the stored preset is applied, and
/// the render scale follows the preset (0.5, 0.75, 1, 1) unless the player chose a render scale of their
/// own since the last change of preset.
/// </summary>
public class QuaityChange : Behaviour
{
    /// <summary>Render scale of quality presets 0..3.</summary>
    public static readonly float[] PresetScale = [0.5f, 0.75f, 1f, 1f];

    /// <summary>Our own key: 1 while the render scale is the player's choice rather than the preset's.</summary>
    public const string ResolutionChosenKey = "ResolutionChosen";

    /// <summary>
    /// The preset of the first start for a machine with <paramref name="memoryMb"/> MB: up to 2500 → 0,
    /// up to 3500 → 1, up to 4500 → 2, more → 3. A machine of exactly 2500, 3500 or 4500 MB takes the
    /// lower of its two neighbouring presets.
    /// </summary>
    public static int PresetForMemory(int memoryMb) => memoryMb switch
    {
        > 4500 => 3,
        > 3500 => 2,
        > 2500 => 1,
        _ => 0,
    };

    public override void OnStarted()
    {
        if (Prefs.ReadInt("firstTime") == 1)
        {
            QualityPresets.Set(Prefs.ReadInt("QualityLevel"));
            QualityPresets.renderScale = ValidScale(Prefs.ReadFloat("Resolution"));
        }
        else FirstChoice(Device.SystemMemorySize);
        SwitchQuality();
    }

    void FirstChoice(int memoryMb)
    {
        switch (PresetForMemory(memoryMb))
        {
            case 3:
            case 2:
                QualityPresets.Set(PresetForMemory(memoryMb));
                Prefs.WriteInt("firstTime", 1);
                Prefs.WriteInt("QualityLevel", QualityPresets.Current);
                Prefs.WriteFloat("Resolution", 1f);
                break;
            case 1:
                Prefs.WriteFloat("Resolution", 0.75f);
                QualityPresets.Set(1);
                Prefs.WriteInt("firstTime", 1);
                Prefs.WriteInt("QualityLevel", 1);
                break;
            default:
                Prefs.WriteFloat("Resolution", 1f);
                QualityPresets.Set(0);
                Prefs.WriteInt("firstTime", 1);
                Prefs.WriteInt("QualityLevel", 0);
                break;
        }
    }

    public void ChangeQuality(int qualitylvl)
    {
        QualityPresets.Set(qualitylvl);
        Prefs.WriteInt("QualityLevel", QualityPresets.Current);
        // A new preset brings its own render scale, from the next screen on.
        Prefs.WriteInt(ResolutionChosenKey, 0);
    }

    /// <summary>The player's render scale: stored, applied now, and kept at later starts until the preset changes.</summary>
    public void ChangeResolution(float resolution)
    {
        float scale = ValidScale(resolution);
        Prefs.WriteFloat("Resolution", scale);
        Prefs.WriteInt(ResolutionChosenKey, 1);
        QualityPresets.renderScale = scale;
    }

    public void SwitchQuality()
    {
        int q = QualityPresets.Current;
        if (q < 0 || q >= PresetScale.Length) return;
        float scale = Prefs.ReadInt(ResolutionChosenKey) == 1 ? ValidScale(Prefs.ReadFloat("Resolution")) : PresetScale[q];
        QualityPresets.renderScale = scale;
        Prefs.WriteInt("QualityLevel", q);
        Prefs.WriteFloat("Resolution", scale);
    }

    /// <summary>A stored or passed scale the renderer can use: 0.25..1, and 1 for anything that is not a number.</summary>
    static float ValidScale(float s) => float.IsFinite(s) && s > 0f ? Math.Clamp(s, 0.25f, 1f) : 1f;
}
