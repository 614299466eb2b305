using Coachline.Engine;

namespace Coachline;

/// <summary>Puts the stored music and sound-effect volumes on a screen's two players, once, at its start.</summary>
public class AudioSystemSet : Behaviour
{
    public AudioSource MusicClip = null!, SoundClip = null!;

    public override void OnStarted()
    {
        if (Prefs.ReadFloat("Music00") == 1f) MusicClip.volume = Prefs.ReadFloat("Music");
        if (Prefs.ReadFloat("Sound00") == 1f) SoundClip.volume = Prefs.ReadFloat("Sound");
    }
}
