using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Starts building a scene in the background <see cref="delay"/> seconds after its screen starts and
/// holds the switch back: the screen's own way on (a load of that scene by name) then takes the
/// finished build instead of making the player wait for it. Leaving for another scene drops it.
/// </summary>
public sealed class LoadindSenec : Behaviour
{
    public string SceneName = "";
    public float delay;

    public override void OnStarted()
    {
        Clock.TimeScale = 1f;
        CallLater(nameof(LoadingEnable), delay);
    }

    void LoadingEnable()
    {
        StartSequence(AsynchronousLoad());
        CancelAllCalls();
    }

    IEnumerator AsynchronousLoad()
    {
        yield return Wait.OneFrame;
        var load = Scene.LoadInBackground(SceneName);
        load.activateWhenReady = false;
        yield return Wait.OneFrame;
    }
}
