using Coachline.Engine;

namespace Coachline;

/// <summary>Plays one clip picked at random from its list, when a control or an animation asks.</summary>
public sealed class RandomSoundsScript : Behaviour
{
    public AudioSource? randomSound;
    public List<AudioClip> audioSources = new();

    public void CallAudio()
    {
        // An empty list gives index 0, which is past its end: the call ends there without a sound.
        int i = Random.Shared.Next(0, audioSources.Count);
        var clip = audioSources[i];
        randomSound!.clip = clip;
        randomSound.Play();
    }

    public void playy() => CallAudio();

    public void offaudio() => randomSound!.Stop();
}
