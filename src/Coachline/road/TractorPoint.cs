using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Keeps its own object and <see cref="Cam"/> high above the chosen bus, following only its position
/// on the ground: the map's marker of the bus and the map camera that looks down on it.
/// </summary>
public sealed class TractorPoint : Behaviour
{
    /// <summary>Heights of this object and of <see cref="Cam"/> (0.749 above it).</summary>
    public const float Height = 3860f, CamHeight = 3860.749f;

    /// <summary>The buses of the scene, entry b − 1 for bus number b.</summary>
    public SceneObject[] Bus = [];
    public SceneObject Cam = null!;

    public override void OnFrame()
    {
        var p = Bus[MainMenu.carNumberGameplay - 1].transform.position;
        transform.position = new Vector3(p.X, Height, p.Z);
        Cam.transform.position = new Vector3(p.X, CamHeight, p.Z);
    }
}
