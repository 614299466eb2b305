using Coachline.Engine;

namespace Coachline;

/// <summary>The headlight panel and the two light settings of the player's bus.</summary>
public partial class Gameplay
{
    /// <summary>The panel is hidden this long after it starts to close, when its closing animation is over.</summary>
    public const float LightPanelCloseSeconds = 0.6f;

    /// <summary>The player's light rig: its child 0 and child 1 are the two light settings.</summary>
    SceneObject PlayerLights => Buslight[MainMenu.carNumberGameplay - 1];

    public void HeadLight()
    {
        if (light)
        {
            light = false;
            lightPanal.Show();
            PlayClip("headlight");
            Lightbtn.Get<Image>()!.picture = Lights[1];
        }
        else
        {
            light = true;
            PlayClip("headlightback");
            CallLater(nameof(Lightpaneloff), LightPanelCloseSeconds);
            // Closing switches off whichever setting was on.
            PlayerLights.transform.GetChild(0).sceneObject.Hide();
            PlayerLights.transform.GetChild(1).sceneObject.Hide();
        }
    }

    public void Lightpaneloff()
    {
        lightPanal.Hide();
        Lightbtn.Get<Image>()!.picture = Lights[0];
    }

    public void SlowLight()
    {
        PlayerLights.transform.GetChild(0).sceneObject.Show();
        PlayerLights.transform.GetChild(1).sceneObject.Hide();
    }

    public void DarkLight()
    {
        PlayerLights.transform.GetChild(0).sceneObject.Hide();
        PlayerLights.transform.GetChild(1).sceneObject.Show();
    }

    void PlayClip(string clip)
    {
        var anim = lightPanal.Get<Animation>() ?? throw new InvalidOperationException("the headlight panel has no animation");
        if (!anim.Play(clip)) throw new InvalidOperationException($"the headlight panel has no \"{clip}\" clip");
    }
}
