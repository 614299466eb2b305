using Coachline.Engine;

namespace Coachline;

#pragma warning disable CS8981 // the script keeps the game's own name
/// <summary>
/// Keeps the traffic off machines with little memory: when the scene starts on one with 4000 MB or
/// less, the traffic system's spawner and manager are switched off for the whole scene.
/// </summary>
public sealed class trafficLowEnd : Behaviour
#pragma warning restore CS8981
{
    public const int LowMemoryMb = 4000;

    public SceneObject tsSpawner = null!;
    public SceneObject manager = null!;

    public override void OnStarted()
    {
        if (Device.SystemMemorySize > LowMemoryMb) return;
        tsSpawner.Hide();
        manager.Hide();
    }
}
