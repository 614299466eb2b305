using System.Collections;
using System.Globalization;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Counts a number up on screen once, when its object starts: from 0 to <see cref="value1"/> +
/// <see cref="value2"/> over <see cref="animationDuration"/> seconds of game time, then switches its
/// sound off (the ticking of the count).
/// </summary>
public sealed class AddText : Behaviour
{
    public Text? resultText;
    public float animationDuration = 2f;
    public int value1 = 20, value2 = 50;
    /// <summary>The number counted to, set when the count starts.</summary>
    public int result;
    public AudioSource? Audio;

    public override void OnStarted()
    {
        result = value1 + value2;
        StartSequence(AnimateResult());
    }

    IEnumerator AnimateResult()
    {
        float elapsed = 0;
        while (elapsed < animationDuration)
        {
            resultText!.text = Digits(Shown(elapsed, animationDuration, result));
            elapsed += Clock.FrameTime;
            yield return Wait.OneFrame;
        }
        resultText!.text = Digits(result);
        Audio!.enabled = false;
    }

    /// <summary>
    /// The number on screen after <paramref name="elapsed"/> of <paramref name="duration"/> seconds: the
    /// share of the result formed in single precision, rounded to the nearest whole number, halves to even.
    /// </summary>
    public static int Shown(float elapsed, float duration, int result)
    {
        float share = MathUtil.Clamp01(elapsed / duration) * result;
        return (int)Math.Round((double)share, MidpointRounding.ToEven);
    }

    static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
