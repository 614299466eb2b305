using System.Numerics;
using Coachline.Engine;

namespace Coachline.Tests.Vehicle;

/// <summary>The proving ground loaded in a test host, with the bus at hand.</summary>
sealed class Track
{
    public readonly TestHost H = new();
    public VehicleController Bus { get; }
    public PhysicsBody Body => Bus.Get<PhysicsBody>()!;
    public Transform T => Bus.transform;

    public Track()
    {
        H.Load("proving-ground");
        Bus = H.Find("Bus").Get<VehicleController>()!;
        // Let the bus settle on its springs.
        H.Seconds(1.5);
    }

    public Vector3 Position => T.position;

    /// <summary>Heading on the ground plane in degrees, 0 along +Z, positive turning right (towards +X).</summary>
    public float Heading { get { var f = T.forward; return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg; } }

    public void PlaceAt(Vector3 p, float headingDeg = 0f)
    {
        Bus.Teleport(p + new Vector3(0, 0.05f, 0), MathUtil.Euler(0, headingDeg, 0));
        H.Seconds(1.0);
    }

    /// <summary>Runs frames for <paramref name="seconds"/>, calling <paramref name="each"/> after every frame.</summary>
    public void Run(double seconds, Action each)
    {
        int n = (int)Math.Ceiling(seconds * 60 - 1e-9);
        for (int i = 0; i < n; i++) { H.Step(); each(); }
    }

    public void Hold(Key k, bool held) => H.Input.SetKey(k, held);
}
