using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>A walker of the city's crowd. The traffic manager walks every one of them; this holds where it is going.</summary>
public sealed class Pedestrian : Behaviour
{
    public int index;
    public int edge = -1;
    /// <summary>Distance walked along the edge from its first point, whichever way it is walking.</summary>
    public float t;
    /// <summary>Walking from the edge's first point to its second.</summary>
    public bool forward = true;
    public float pace = 1.3f;
    public bool waiting;
    public float stride;
    public Vector2 position, velocity;
}
