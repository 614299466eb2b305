using Coachline.Engine;

namespace Coachline;

/// <summary>Shows the interior in the first-person view and the body otherwise, with a near plane to match.</summary>
public class carObj : Behaviour
{
    public SceneObject carBodyMesh = null!;
    public SceneObject interior = null!;
    public VehicleCamera kovCam = null!;
    /// <summary>The camera whose near clipping plane follows the view.</summary>
    public Camera Nearcamera = null!;

    /// <summary>Near planes: close in the cab, further out behind the bus.</summary>
    public const float CabNearClip = 0.3f, ChaseNearClip = 1.0f;

    public override void OnFrame()
    {
        if (kovCam.cameraMode == VehicleCamera.FirstPerson)
        {
            Nearcamera.nearClip = CabNearClip;
            carBodyMesh.Hide();
            interior.Show();
        }
        else
        {
            Nearcamera.nearClip = ChaseNearClip;
            carBodyMesh.Show();
            interior.Hide();
        }
    }
}
