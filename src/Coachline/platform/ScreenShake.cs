using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// A short shake of the camera it sits on whenever the game asks the device to vibrate (the bus
/// touched something): the camera's own placement runs first each frame, then this nudges it, so the
/// shake never builds up. Runs on real time, so it settles even while the game is slowed.
/// </summary>
public sealed class ScreenShake : Behaviour
{
    public const float Seconds = 0.35f, Amplitude = 0.12f;

    int _seen;
    float _left;
    readonly Random _rng = new(17);

    public override void OnStarted() => _seen = Device.VibrateCount;

    public override void OnAfterFrame()
    {
        if (Device.VibrateCount != _seen)
        {
            _seen = Device.VibrateCount;
            _left = Seconds;
        }
        if (_left <= 0f) return;
        _left -= Clock.RealFrameTime;
        float k = Amplitude * MathUtil.Clamp01(_left / Seconds);
        var nudge = new Vector3((float)_rng.NextDouble() * 2 - 1, (float)_rng.NextDouble() * 2 - 1, (float)_rng.NextDouble() * 2 - 1) * k;
        transform.position += nudge;
    }
}
