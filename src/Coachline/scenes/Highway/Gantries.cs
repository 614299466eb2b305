using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Highway.HighwayPlan;

namespace Coachline.Scenes.Highway;

/// <summary>
/// A sign gantry over each carriageway a few hundred metres before the toll plaza: a steel beam from a
/// post in the central reserve to one behind the crash barrier, carrying a blue board over the lanes.
/// </summary>
public static class Gantries
{
    /// <summary>Where the gantries stand, and the carriageway each spans (+1 the outer one, −1 the inner one).</summary>
    public static readonly (float s, int dir)[] At = [(TollS - 400f, 1), (TollS + 310f, -1)];
    public const float Height = 6.4f;

    static readonly Color Steel = new(0.55f, 0.58f, 0.62f), Board = new(0.12f, 0.3f, 0.7f), Gold = new(0.95f, 0.78f, 0.15f);
    static HighwayLine Line => HighwayLine.Loop;

    public static void Build(SceneObject parent, Looks look, SightBlockers sight)
    {
        var root = SceneKit.Node("Gantries", parent);
        var batch = new Batch("highway/gantries");
        var plain = batch[look.Plain];
        foreach (var (s0, dir) in At)
        {
            float s = Line.Wrap(s0);
            var pose = Line.PoseAt(s, 0, dir);
            float yaw = pose.Heading;
            Vector3 P(float right, float up) => Line.PoseAt(s, right, dir).Position + new Vector3(0, up, 0);
            float inner = Reserve - 0.3f, outer = BarrierAt + 0.9f;
            foreach (float r in new[] { inner, outer })
            {
                plain.Box(P(r, Height / 2), new Vector3(0.4f, Height, 0.4f), Steel, 0, yaw);
                SceneKit.Solid(root, "GantryPost", P(r, Height / 2), new Vector3(0.4f, Height, 0.4f), yaw);
            }
            float mid = (inner + outer) / 2, span = outer - inner + 0.4f;
            // The beam is a truss: two chords and their braces.
            plain.Box(P(mid, Height - 0.1f), new Vector3(span, 0.2f, 0.2f), Steel, 0, yaw);
            plain.Box(P(mid, Height - 0.9f), new Vector3(span, 0.2f, 0.2f), Steel, 0, yaw);
            for (float r = inner + 1f; r < outer; r += 1.6f)
                plain.Box(P(r, Height - 0.5f), new Vector3(0.08f, 0.8f, 0.08f), Steel * 0.9f, 0, yaw);
            // The board faces the oncoming traffic: over both lanes, with the plaza's gold band and three white arrows.
            float over = Reserve + LaneWidth;
            var face = Line.PoseAt(s, 0, dir).Forward * -0.2f;
            plain.Box(P(over, Height - 0.5f) + face, new Vector3(2 * LaneWidth - 0.6f, 2.4f, 0.12f), Board, 0, yaw);
            plain.Box(P(over, Height - 1.35f) + face * 1.4f, new Vector3(2 * LaneWidth - 1.2f, 0.28f, 0.1f), Gold, 0, yaw);
            for (int i = 0; i < 3; i++)
                plain.Box(P(over - 2.2f + 2.2f * i, Height - 0.35f) + face * 1.4f, new Vector3(0.3f, 0.9f, 0.1f), Color.white, 0, yaw);
            sight.Add(P(mid, Height - 0.5f), new Vector3(span, 2.6f, 1f), yaw);
        }
        batch.Emit(root, "Mesh");
    }
}
