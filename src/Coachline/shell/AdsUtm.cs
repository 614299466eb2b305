using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Two pairs of promo pictures that swap every 1.5 s of game time, each pair on its own timed
/// sequence, from when the object first starts. Hidden and shown again, it does not start them anew.
/// </summary>
public sealed class AdsUtm : Behaviour
{
    public const float SwapSeconds = 1.5f;
    public SceneObject? Bus, Farming;
    public SceneObject? BusMode, Car;

    public override void OnStarted()
    {
        StartSequence(AdsYtm());
        StartSequence(AdsYtmMode());
    }

    IEnumerator AdsYtm()
    {
        yield return Wait.Seconds(SwapSeconds);
        Farming!.Show();
        Bus!.Hide();
        yield return Wait.Seconds(SwapSeconds);
        Bus.Show();
        Farming.Hide();
        StartSequence(AdsYtm());
    }

    IEnumerator AdsYtmMode()
    {
        yield return Wait.Seconds(SwapSeconds);
        Car!.Show();
        BusMode!.Hide();
        yield return Wait.Seconds(SwapSeconds);
        BusMode.Show();
        Car.Hide();
        StartSequence(AdsYtmMode());
    }
}
