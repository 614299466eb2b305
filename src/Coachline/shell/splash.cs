using System.Collections;
using Coachline.Engine;

namespace Coachline;

// The game's own lower-case type name.
#pragma warning disable CS8981

/// <summary>The first screen: shows the title for 3 s of game time, whatever the player does, then opens "mainloading".</summary>
public sealed class splash : Behaviour
{
    public const float Seconds = 3f;
    public Text? fps;

    public override void OnStarted()
    {
        Clock.TimeScale = 1f;
        StartSequence(Next());
    }

    IEnumerator Next()
    {
        yield return Wait.Seconds(Seconds);
        Scene.Load("mainloading");
    }

    public override void OnFrame() => fps!.text = FrameRate.Text();
}
