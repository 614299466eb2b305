using Coachline.Engine;

namespace Coachline;

/// <summary>
/// One stage of rain as the renderer draws it: while its object is shown, streaks fall around the
/// viewer at <see cref="intensity"/> (0 none, 1 a downpour). The heaviest shown stage wins.
/// </summary>
public sealed class RainStreaks : Behaviour
{
    static readonly List<RainStreaks> Shown = new();

    public float intensity = 1f;
    /// <summary>Metres per second the drops fall, and how far the wind leans them (per metre of fall).</summary>
    public float fallSpeed = 11f, slant = 0.12f;

    public override void OnEnabled() { if (!Shown.Contains(this)) Shown.Add(this); }
    public override void OnDisabled() => Shown.Remove(this);

    /// <summary>The heaviest stage of the running scene that is shown, or null when it is dry.</summary>
    public static RainStreaks? Current
    {
        get
        {
            var scene = Runtime.CurrentOrNull?.ActiveScene;
            RainStreaks? best = null;
            for (int i = Shown.Count - 1; i >= 0; i--)
            {
                var r = Shown[i];
                if (!r.IsEnabledAndShown || r.sceneObject.IsDestroyed || r.sceneObject.scene != scene) { Shown.RemoveAt(i); continue; }
                if (best == null || r.intensity >= best.intensity) best = r;
            }
            return best;
        }
    }
}
