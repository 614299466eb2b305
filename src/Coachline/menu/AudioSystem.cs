using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The sound settings of the menu: the music and sound-effect sliders, and the bus's engine-sound
/// switch. A slider's value is stored and applied every frame while it is the one the player took hold of.
/// </summary>
public class AudioSystem : Behaviour
{
    /// <summary>Car sound switched on; the one shared value that starts true.</summary>
    public static bool carsound = true;

    float volumessss;
    public Slider Music = null!, Sound = null!;
    public AudioSource MusicClip = null!, SoundClip = null!;
    /// <summary>The switch's faces: entry 0 while the engine sound is on, entry 1 while it is off.</summary>
    public SceneObject[] soundbtnz = [];
    /// <summary>The slider being moved: 1 music, 2 sound, anything else none.</summary>
    public int S;

    /// <summary>The slider read last.</summary>
    public float LastValue => volumessss;

    public override void OnStarted()
    {
        // Quietly: putting a stored value back is not the player taking hold of the slider.
        if (Prefs.ReadFloat("Music00") == 1f) Music.SetQuietly(Prefs.ReadFloat("Music"));
        if (Prefs.ReadFloat("Sound00") == 1f) Sound.SetQuietly(Prefs.ReadFloat("Sound"));
    }

    public override void OnFrame()
    {
        if (S == 1)
        {
            volumessss = Music.value;
            Prefs.WriteFloat("Music", volumessss);
            Prefs.WriteFloat("Music00", 1f);
            MusicClip.volume = volumessss;
        }
        else if (S == 2)
        {
            volumessss = Sound.value;
            Prefs.WriteFloat("Sound", volumessss);
            Prefs.WriteFloat("Sound00", 1f);
            SoundClip.volume = volumessss;
        }
    }

    public void Button(int i) => S = i;

    public void CarSoundFun()
    {
        if (carsound)
        {
            carsound = false;
            soundbtnz[1].Show();
            soundbtnz[0].Hide();
        }
        else
        {
            carsound = true;
            soundbtnz[0].Show();
            soundbtnz[1].Hide();
        }
    }
}
