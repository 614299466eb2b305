using System.Numerics;

namespace Coachline.Scenes.City;

/// <summary>
/// The street plan of the city: a 6 × 6 grid of blocks between 7 × 7 junctions, 160 m apart,
/// two-lane streets 12 m wide (traffic keeps right), 4 m pavements with chamfered corners.
/// Junction (i, j) stands at x = −480 + 160 i, z = −480 + 160 j; +z is north, +x east.
/// </summary>
public static class CityGrid
{
    public const int Blocks = 6;
    public const int Lines = Blocks + 1;
    public const float Pitch = 160f;
    public const float Origin = -480f;
    public const float RoadHalf = 6f;
    public const float Pavement = 4f;
    /// <summary>Kerb line to building line: where the pavement ends and facades begin.</summary>
    public const float BuildingLine = RoadHalf + Pavement;
    /// <summary>Length of the two legs of the corner cut at every junction corner, so buses can turn right without mounting the kerb.</summary>
    public const float Chamfer = 10f;
    /// <summary>Offset of the centre of the right-hand lane from the street's centre line.</summary>
    public const float Lane = 3f;
    public const float KerbHeight = 0.15f;
    /// <summary>Outer edge of the city's outer pavements.</summary>
    public const float Edge = -Origin + RoadHalf;

    public static float Line(int i) => Origin + Pitch * i;
    public static Vector3 Junction(int i, int j) => new(Line(i), 0, Line(j));

    /// <summary>The right of a direction of travel on the ground.</summary>
    public static Vector3 RightOf(Vector3 d) => new(d.Z, 0, -d.X);

    /// <summary>Heading in degrees (0 = north, 90 = east) of a direction on the ground.</summary>
    public static float Heading(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
}

/// <summary>A street between two neighbouring junctions, travelled from the first to the second.</summary>
public readonly record struct Seg(int I0, int J0, int I1, int J1)
{
    public Vector3 A => CityGrid.Junction(I0, J0);
    public Vector3 B => CityGrid.Junction(I1, J1);
    public Vector3 Dir => Vector3.Normalize(B - A);
    public Vector3 Right => CityGrid.RightOf(Dir);
    public float Heading => CityGrid.Heading(Dir);
    public bool AlongX => J0 == J1;

    /// <summary>True when travelled towards growing x or z (the street's own direction).</summary>
    public bool Canonical => AlongX ? I1 > I0 : J1 > J0;

    /// <summary>A point <paramref name="t"/> of the way from junction to junction, <paramref name="offset"/> metres to the right.</summary>
    public Vector3 At(float t, float offset) => A + (B - A) * t + Right * offset;

    /// <summary>The same street, undirected: its lower junction first.</summary>
    public Seg Undirected => Canonical ? this : new Seg(I1, J1, I0, J0);

    /// <summary>Distance from the street's lower junction of the point at <paramref name="t"/>.</summary>
    public float S(float t) => (Canonical ? t : 1 - t) * CityGrid.Pitch;

    /// <summary>Side of the undirected street that is on the right when travelling this way: +1 or −1.</summary>
    public int Side => Canonical ? 1 : -1;

    public bool IsAdjacent => Math.Abs(I1 - I0) + Math.Abs(J1 - J0) == 1;
}
