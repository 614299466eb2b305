using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Highway.HighwayPlan;

namespace Coachline.Scenes.Highway;

/// <summary>
/// Country lanes that cross the highway on bridges: a concrete deck on two abutments beyond the
/// crash barriers and a pier in the central reserve, grass embankments up to it on both sides, and
/// the lane running on into the fields. The bus passes under them; the camera sees past the deck.
/// </summary>
public static class Overpasses
{
    /// <summary>Where along the loop the lanes cross.</summary>
    public static readonly float[] At = [780f, 1990f];
    public const float DeckWidth = 8f, Clearance = 6f, DeckThick = 1f, Span = BarrierAt + 5f, Ramp = 55f;

    static readonly Color Concrete = new(0.74f, 0.73f, 0.7f), Earth = new(0.52f, 0.62f, 0.38f), Lane = new(0.42f, 0.42f, 0.43f);

    static HighwayLine Line => HighwayLine.Loop;

    /// <summary>Whether a point lies on a bridge's lane or embankment (within <paramref name="margin"/>), out to 200 m each side.</summary>
    public static bool OnLane(Vector3 p, float margin)
    {
        foreach (float s in At)
        {
            var c = Line.At(s, 0);
            var f = Line.Forward(s);
            var d = p - c;
            if (MathF.Abs(Vector3.Dot(d, f)) < DeckWidth / 2 + 3f + margin && MathF.Abs(Vector3.Dot(d, Line.Right(s))) < 200f) return true;
        }
        return false;
    }

    public static void Build(SceneObject parent, Looks look, SightBlockers sight)
    {
        var root = SceneKit.Node("Overpasses", parent);
        for (int i = 0; i < At.Length; i++) Bridge(root, look, sight, At[i], i);
    }

    static void Bridge(SceneObject root, Looks look, SightBlockers sight, float s, int index)
    {
        var centre = Line.At(s, 0);
        // The lane runs across the highway: along the line's right.
        float yaw = Line.Heading(s) + 90f;
        var q = MathUtil.Euler(0, yaw, 0);
        Vector3 L(float across, float up, float along) => centre + Vector3.Transform(new Vector3(along, up, across), q);
        var batch = new Batch($"highway/overpass/{index}");
        var plain = batch[look.Plain];
        float top = Clearance + DeckThick;
        // The deck with its parapets, and the lane's surface on it.
        plain.Box(L(0, Clearance + DeckThick / 2, 0), new Vector3(DeckWidth, DeckThick, 2 * Span), Concrete, 0, yaw);
        foreach (int side in new[] { -1, 1 })
            plain.Box(L(0, top + 0.5f, side * (DeckWidth / 2 - 0.2f)), new Vector3(0.4f, 1f, 2 * Span), Concrete * 1.05f, 0, yaw);
        batch[look.Asphalt].Flat(L(0, 0, 0).X, L(0, 0, 0).Z, top + 0.01f, DeckWidth - 0.8f, 2 * Span, yaw, new Color(0.9f, 0.9f, 0.9f), 1 / 8f);
        // Abutments beyond the barriers, the pier in the reserve.
        foreach (int side in new[] { -1, 1 })
        {
            var wall = L(side * (Span - 1.5f), Clearance / 2, 0);
            plain.Box(wall, new Vector3(DeckWidth + 2f, Clearance, 3f), Concrete * 0.95f, 0, yaw);
            SceneKit.Solid(root, "Abutment", wall, new Vector3(DeckWidth + 2f, Clearance, 3f), yaw);
            // The embankment: up from the fields to the deck, and the lane on it and beyond.
            var ramp = MeshFactory.Wedge(new Vector3(DeckWidth + 6f, top, Ramp));
            var foot = L(side * (Span + Ramp / 2), 0, 0);
            var turn = q * MathUtil.Euler(0, side > 0 ? 180 : 0, 0);
            plain.Add(ramp, MeshFactory.At(foot, turn), Earth);
            plain.Add(MeshFactory.Wedge(new Vector3(DeckWidth - 1f, top, Ramp)), MeshFactory.At(foot + new Vector3(0, 0.05f, 0), turn), Lane);
            var beyond = L(side * (Span + Ramp + 60f), 0, 0);
            batch[look.Asphalt].Flat(beyond.X, beyond.Z, 0.014f, DeckWidth - 1f, 120f, yaw + 90, new Color(0.85f, 0.85f, 0.85f), 1 / 8f);
        }
        var pier = L(0, Clearance / 2, 0);
        plain.Box(pier, new Vector3(DeckWidth - 1f, Clearance, 0.9f), Concrete * 0.92f, 0, yaw);
        SceneKit.Solid(root, "Pier", pier, new Vector3(DeckWidth - 1f, Clearance, 0.9f), yaw);
        batch.Emit(root, $"Bridge{index + 1}");
        sight.Add(L(0, Clearance + DeckThick / 2, 0), new Vector3(DeckWidth, DeckThick + 1.2f, 2 * Span), yaw);
    }
}
