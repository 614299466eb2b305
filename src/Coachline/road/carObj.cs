using Coachline.Engine;

namespace Coachline;

/// <summary>Shows the interior in the first-person view and the body otherwise, with a near plane to match.</summary>
public class carObj : MonoBehaviour
{
    public GameObject carBodyMesh = null!;
    public GameObject interior = null!;
    public VehicleCamera kovCam = null!;
    /// <summary>The camera whose near clipping plane follows the view.</summary>
    public Camera Nearcamera = null!;

    public override void Update() { }
}
