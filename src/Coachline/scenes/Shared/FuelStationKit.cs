using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// A fuel station: two pump islands under a canopy, a shop behind them and the "FuelStop" zone over
/// the forecourt, where the bus is offered the fuel button.
/// </summary>
public static class FuelStationKit
{
    /// <summary>Builds the station with its forecourt centred at <paramref name="at"/>, the shop on the side <paramref name="heading"/> points to.</summary>
    public static SceneObject Build(SceneObject parent, string name, Looks looks, Vector3 at, float heading)
    {
        var root = SceneKit.Node(name, parent, at, heading);
        Vector3 P(float right, float up, float forward) => root.transform.ToWorldPoint(new Vector3(right, up, forward));
        // The batch holds world positions: kept meshes are only for a station at the same place.
        var batch = new Batch(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"fuel/{name}/{at.X},{at.Y},{at.Z}/{heading}"));
        var plain = batch[looks.Plain];
        var green = new Color(0.15f, 0.55f, 0.3f);
        var white = new Color(0.93f, 0.93f, 0.9f);
        // Canopy on four columns over the islands.
        foreach (float x in new[] { -8f, 8f })
            foreach (float z in new[] { -4.5f, 4.5f })
                plain.Box(P(x, 2.75f, z), new Vector3(0.4f, 5.5f, 0.4f), white, 0, heading);
        plain.Box(P(0, 5.7f, 0), new Vector3(22f, 0.5f, 13f), white, 0, heading);
        plain.Box(P(0, 5.5f, 6.55f), new Vector3(22f, 0.7f, 0.1f), green, 0, heading);
        plain.Box(P(0, 5.5f, -6.55f), new Vector3(22f, 0.7f, 0.1f), green, 0, heading);
        // Islands with two pumps each.
        foreach (float x in new[] { -4f, 4f })
        {
            plain.Box(P(x, 0.1f, 0), new Vector3(1.4f, 0.2f, 8f), new Color(0.78f, 0.76f, 0.7f), 0, heading);
            foreach (float z in new[] { -2f, 2f })
            {
                plain.Box(P(x, 1.0f, z), new Vector3(0.8f, 1.6f, 0.6f), white, 0, heading);
                plain.Box(P(x, 1.5f, z), new Vector3(0.82f, 0.35f, 0.62f), green, 0, heading);
                plain.Box(P(x, 1.9f, z), new Vector3(0.7f, 0.2f, 0.5f), new Color(0.2f, 0.2f, 0.22f), 0, heading);
            }
            SceneKit.Solid(root, "Island", P(x, 0.6f, 0), new Vector3(1.4f, 1.2f, 8f), heading);
        }
        // The shop at the back of the forecourt, and a price sign by the road.
        plain.Box(P(0, 2f, 14f), new Vector3(16f, 4f, 6f), new Color(0.95f, 0.93f, 0.88f), 0, heading);
        plain.Box(P(0, 3.5f, 10.95f), new Vector3(16f, 1f, 0.1f), green, 0, heading);
        plain.Box(P(-3f, 1.3f, 10.95f), new Vector3(6f, 2.2f, 0.08f), new Color(0.55f, 0.75f, 0.85f), 0, heading);
        SceneKit.Solid(root, "Shop", P(0, 2f, 14f), new Vector3(16f, 4f, 6f), heading);
        plain.Box(P(12f, 2.5f, -14f), new Vector3(0.3f, 5f, 0.3f), white, 0, heading);
        plain.Box(P(12f, 4.6f, -14f), new Vector3(2.6f, 1.8f, 0.3f), green, 0, heading);
        batch.Emit(SceneKit.Node(name + "Mesh", parent), "Mesh");

        SceneKit.Zone(root, "FuelStop", ToolPlazaController.FuelStop, P(0, 1.5f, 0), new Vector3(20f, 3f, 14f), heading);
        return root;
    }
}
