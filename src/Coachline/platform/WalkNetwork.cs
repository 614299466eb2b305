using System.Numerics;

namespace Coachline;

/// <summary>A stretch of pavement, or a crossing over a street, between two points where walkers choose their way.</summary>
public sealed class WalkEdge
{
    public int a, b;
    public float length;
    /// <summary>A zebra crossing: walkers wait at its kerb until it is safe to step out.</summary>
    public bool crossing;
    /// <summary>For a crossing: the fraction of its length at each end that is pavement, not road.</summary>
    public float kerb;
}

/// <summary>
/// The walkers' paths: pavement round the blocks and the crossings between them, built once by the
/// scene. A point with a single path is a dead end (a stretch kept clear round a stop), where a walker
/// turns back.
/// </summary>
public sealed class WalkNetwork
{
    public readonly List<Vector2> nodes = new();
    public readonly List<WalkEdge> edges = new();
    public readonly List<List<int>> byNode = new();

    public int AddNode(Vector2 p)
    {
        nodes.Add(p);
        byNode.Add(new List<int>());
        return nodes.Count - 1;
    }

    public WalkEdge AddEdge(int a, int b)
    {
        var e = new WalkEdge { a = a, b = b, length = Vector2.Distance(nodes[a], nodes[b]) };
        edges.Add(e);
        byNode[a].Add(edges.Count - 1);
        byNode[b].Add(edges.Count - 1);
        return e;
    }

    public Vector2 PointOn(WalkEdge e, float t) => Vector2.Lerp(nodes[e.a], nodes[e.b], e.length > 0 ? Math.Clamp(t / e.length, 0, 1) : 0);
}
