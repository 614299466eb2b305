using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Highway.HighwayPlan;

namespace Coachline.Scenes.Highway;

/// <summary>
/// The highway's fixed world under the <c>Environment</c> root: the ground, the dual carriageway in
/// 100 m pieces (asphalt, paint, the central barrier and the crash barriers, each piece's meshes one
/// static batch), the lay-bys with their platforms and shelters, the toll plaza, the service area with
/// the fuel station, and the country round it (<see cref="HighwayLandscape"/>). Everything here is static.
/// </summary>
public sealed class HighwayWorld
{
    public const float Piece = 100f;
    public static HighwayLine Line => HighwayLine.Loop;

    readonly SceneObject _env;
    readonly Looks _look;
    public SightBlockers Sight { get; }
    /// <summary>The toll plaza's two booths, the outer carriageway's first.</summary>
    public TollPlazaKit.Booth[] Booths { get; private set; } = [];
    public SceneObject Station { get; private set; } = null!;

    static readonly Color Concrete = new(0.72f, 0.71f, 0.68f), Steel = new(0.7f, 0.73f, 0.76f), Post = new(0.45f, 0.47f, 0.5f),
        Shoulder = new(0.9f, 0.9f, 0.9f), Verge = new(0.85f, 0.95f, 0.8f), Yellow = new(0.95f, 0.78f, 0.15f);

    public HighwayWorld(SceneObject env, Looks look)
    {
        _env = env;
        _look = look;
        Sight = env.Add<SightBlockers>();
    }

    public void Build(Material shelterGlass)
    {
        Ground();
        var road = SceneKit.Node("Road", _env);
        int pieces = (int)MathF.Ceiling(Line.Length / Piece);
        for (int k = 0; k < pieces; k++)
            RoadPiece(road, k, k * Piece, MathF.Min(Line.Length, (k + 1) * Piece));
        Barriers(road);
        BuildLayBys(shelterGlass);
        TollPlaza();
        ServiceArea();
        Overpasses.Build(_env, _look, Sight);
        Gantries.Build(_env, _look, Sight);
        new HighwayLandscape(_env, _look, Sight).Build();
    }

    // ---- ground ------------------------------------------------------------------------------

    /// <summary>The land the loop lies in; walls at its edge (past the fog), so nothing falls off the world.</summary>
    public const float HalfX = 1250f, HalfZ = 800f;

    void Ground()
    {
        var g = SceneKit.Node("Ground", _env);
        var b = new Batch("highway/ground");
        b[_look.Grass].Flat(0, 0, 0, 2 * HalfX, 2 * HalfZ, 0, new Color(0.86f, 0.92f, 0.8f), 1 / 12f);
        b.Emit(g, "Surface");
        // Tagged apart, as the city's is, so that rolling on it is never a crash.
        SceneKit.Solid(g, "GroundCollider", new Vector3(0, -0.5f, 0), new Vector3(2 * HalfX, 1, 2 * HalfZ), 0, "Road");
        SceneKit.Solid(g, "EdgeNorth", new Vector3(0, 2, HalfZ), new Vector3(2 * HalfX, 4, 1));
        SceneKit.Solid(g, "EdgeSouth", new Vector3(0, 2, -HalfZ), new Vector3(2 * HalfX, 4, 1));
        SceneKit.Solid(g, "EdgeEast", new Vector3(HalfX, 2, 0), new Vector3(1, 4, 2 * HalfZ));
        SceneKit.Solid(g, "EdgeWest", new Vector3(-HalfX, 2, 0), new Vector3(1, 4, 2 * HalfZ));
    }

    // ---- the carriageways ---------------------------------------------------------------------

    /// <summary>The asphalt's outer edge on one side (+1 the outer carriageway, −1 the inner) at <paramref name="s"/>: widened by lay-bys and at the plaza.</summary>
    public static float EdgeAt(float s, int side)
    {
        float e = Edge;
        foreach (var l in LayBys)
            if (l.Dir == side) e = MathF.Max(e, LayByEdge(l, s));
        float d = MathF.Abs(Diff(s, TollS));
        if (d < TollGap + 30f) e = MathF.Max(e, Edge + (TollPlazaKit.HalfWidth + 0.3f - Edge) * Smooth((TollGap + 30f - d) / 30f));
        return e;
    }

    void RoadPiece(SceneObject road, int k, float s0, float s1)
    {
        var go = SceneKit.Node($"Piece{k}", road);
        var batch = new Batch($"highway/road/{k}");
        if (Batch.IsKept($"highway/road/{k}"))
        {
            // Made by an earlier build of this process: only its objects are placed again (its kits, in the first build's order).
            _ = batch[_look.Asphalt]; _ = batch[_look.Markings]; _ = batch[_look.Plain]; _ = batch[_look.Grass];
            batch.Emit(go, "Mesh");
            return;
        }
        var asphalt = batch[_look.Asphalt];
        LineMeshes.Band(asphalt, Line, s0, s1, s => -EdgeAt(s, -1), s => EdgeAt(s, 1), RoadY, Color.white, 1 / 8f);

        var paint = batch[_look.Markings];
        float y = RoadY + 0.012f;
        foreach (int side in new[] { -1, 1 })
        {
            // Paint stops short of the plaza, which has its own.
            foreach (var (a, b) in LineMeshes.Outside(s0, s1, [(TollS - 30f, TollS + 30f)]))
            {
                float Off(float o) => side * o;
                LineMeshes.Band(paint, Line, a, b, MathF.Min(Off(Reserve + 0.1f), Off(Reserve + 0.25f)), MathF.Max(Off(Reserve + 0.1f), Off(Reserve + 0.25f)), y, Color.white);
                LineMeshes.Band(paint, Line, a, b, MathF.Min(Off(ShoulderIn - 0.1f), Off(ShoulderIn + 0.1f)), MathF.Max(Off(ShoulderIn - 0.1f), Off(ShoulderIn + 0.1f)), y, Color.white);
                LineMeshes.Dashes(paint, Line, a, b, side * (Reserve + LaneWidth), 0.15f, 4.5f, 12f, y, Color.white);
                // Rumble strip look along the shoulder's outer edge, where there is no lay-by.
                foreach (var (c, d) in LineMeshes.Outside(a, b, LayBys.Where(l => l.Dir == side).Select(l => LayBySpan(l, 4f))))
                    LineMeshes.Dashes(paint, Line, c, d, side * (Edge - 0.35f), 0.25f, 0.5f, 1.6f, y, Shoulder);
            }
        }
        // The central barrier's concrete, with the plaza's gap.
        var plain = batch[_look.Plain];
        foreach (var (a, b) in LineMeshes.Outside(s0, s1, [(TollS - TollGap, TollS + TollGap)]))
        {
            LineMeshes.Wall(plain, Line, a, b, 0, 0.6f, RoadY, 0.45f, Concrete);
            LineMeshes.Wall(plain, Line, a, b, 0, 0.3f, 0.45f, 0.85f, Concrete * 1.04f);
        }
        // The crash barriers on the verges: a steel beam on posts, broken by lay-bys and the service area.
        foreach (int side in new[] { -1, 1 })
            foreach (var (a, b) in LineMeshes.Outside(s0, s1, BarrierGaps(side)))
            {
                LineMeshes.Wall(plain, Line, a, b, side * BarrierAt, 0.08f, 0.45f, 0.8f, Steel);
                for (float s = MathF.Ceiling(a / 4f) * 4f; s <= b; s += 4f)
                    plain.Box(Line.At(s, side * (BarrierAt + 0.12f), 0.4f), new Vector3(0.12f, 0.8f, 0.12f), Post, 0, Line.Heading(s));
            }
        // The strip of mown verge between the asphalt and the barrier.
        var grass = batch[_look.Grass];
        LineMeshes.Band(grass, Line, s0, s1, s => EdgeAt(s, 1), _ => BarrierAt + 2f, 0.008f, Verge, 1 / 6f, 8f);
        LineMeshes.Band(grass, Line, s0, s1, _ => -BarrierAt - 2f, s => -EdgeAt(s, -1), 0.008f, Verge, 1 / 6f, 8f);
        batch.Emit(go, "Mesh");
    }

    /// <summary>Where the crash barrier on one side stops: each lay-by on that side, and the service area on the outer side.</summary>
    public static List<(float a, float b)> BarrierGaps(int side)
    {
        var gaps = LayBys.Where(l => l.Dir == side).Select(l => LayBySpan(l, 6f)).ToList();
        if (side > 0) gaps.Add((ServiceOut - 10f, ServiceBack + 10f));
        return gaps;
    }

    void Barriers(SceneObject road)
    {
        var solids = SceneKit.Node("Barriers", road);
        foreach (var (a, b) in LineMeshes.Outside(0, Line.Length, [(TollS - TollGap, TollS + TollGap)]))
            LineMeshes.Solids(solids, "CentralBarrier", Line, a, b, 0, 0.6f, 0.9f);
        foreach (int side in new[] { -1, 1 })
            foreach (var (a, b) in LineMeshes.Outside(0, Line.Length, BarrierGaps(side)))
                LineMeshes.Solids(solids, side > 0 ? "OuterBarrier" : "InnerBarrier", Line, a, b, side * BarrierAt, 0.3f, 0.9f);
    }

    // ---- lay-bys ------------------------------------------------------------------------------

    void BuildLayBys(Material glass)
    {
        var root = SceneKit.Node("LayBys", _env);
        var batch = new Batch("highway/laybys");
        foreach (var l in LayBys)
        {
            var bay = Bay(l);
            StopFactory.Fixed(batch, _look, bay, glass);
            // The platform behind the kerb, where passengers wait, with a hedge behind it.
            float hl = 13f, k = CityLevels.BayDepth / 2;
            var corners = new[] { bay.Local(k, 0, -hl), bay.Local(k, 0, hl), bay.Local(k + PlatformDepth, 0, hl), bay.Local(k + PlatformDepth, 0, -hl) };
            // The prism wants its corners anticlockwise seen from above.
            var ring = corners.Select(c => new Vector2(c.X, c.Z)).ToList();
            if (SignedArea(ring) < 0) ring.Reverse();
            batch[_look.Paving].Prism(ring, -0.05f, CityGrid.KerbHeight, Color.white, new Color(0.9f, 0.9f, 0.88f), 0.5f);
            var mid = bay.Local(k + PlatformDepth / 2, CityGrid.KerbHeight / 2, 0);
            SceneKit.Solid(root, $"Kerb {l.Name}", mid, new Vector3(PlatformDepth, CityGrid.KerbHeight, 2 * hl), bay.Heading);
            var hedge = bay.Local(k + PlatformDepth + 0.8f, 0.7f, 0);
            batch[_look.Plain].Box(hedge, new Vector3(1.2f, 1.4f, 2 * hl + 2f), new Color(0.22f, 0.38f, 0.18f), 0, bay.Heading);
            SceneKit.Solid(root, $"Hedge {l.Name}", hedge, new Vector3(1.2f, 1.4f, 2 * hl + 2f), bay.Heading);
            // Barrier ends turned down to the ground where the lay-by breaks the barrier.
            foreach (float end in new[] { -LayByIn - 6f, LayByOut + 6f })
            {
                float s = l.S + l.Dir * end;
                batch[_look.Plain].Box(Line.At(s, l.Dir * BarrierAt, 0.35f), new Vector3(0.3f, 0.7f, 0.3f), Yellow, 0, Line.Heading(s));
            }
        }
        batch.Emit(root, "Mesh");
    }

    static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++) { var q = p[i]; var r = p[(i + 1) % p.Count]; a += q.X * r.Y - r.X * q.Y; }
        return a / 2;
    }

    // ---- the toll plaza ----------------------------------------------------------------------

    void TollPlaza()
    {
        var root = SceneKit.Node("RoadWorld", _env);
        var at = Line.At(TollS, 0);
        Booths = TollPlazaKit.Build(root, "TollPlaza", _look, at, Line.Heading(TollS));
        Sight.Add(at + new Vector3(0, 6.4f, 0), new Vector3(2 * TollPlazaKit.HalfWidth + 3f, 1f, 7f), Line.Heading(TollS));
        // Signs on the verge ahead of the plaza, both ways: a blue board with a gold band, at 300, 200 and 100 m.
        var batch = new Batch("highway/tollsigns");
        var plain = batch[_look.Plain];
        foreach (int dir in new[] { 1, -1 })
            for (int i = 1; i <= 3; i++)
            {
                float s = TollS - dir * (100f * i + 40f);
                var p = Line.At(s, dir * (BarrierAt + 1.2f));
                float h = Line.Heading(s) + (dir < 0 ? 180 : 0);
                plain.Box(p + new Vector3(0, 1.4f, 0), new Vector3(0.12f, 2.8f, 0.12f), Post, 0, h);
                plain.Box(p + new Vector3(0, 3.0f, 0), new Vector3(2.4f, 1.5f, 0.1f), new Color(0.12f, 0.3f, 0.7f), 0, h);
                plain.Box(p + new Vector3(0, 2.75f, 0), new Vector3(2.0f, 0.18f, 0.12f), Yellow, 0, h);
                for (int b = 0; b < i; b++)
                    plain.Box(p + new Vector3(0, 3.3f, 0) + Line.Right(s) * dir * (-0.5f + 0.5f * b), new Vector3(0.25f, 0.35f, 0.12f), Color.white, 0, h);
            }
        batch.Emit(root, "TollSigns");
    }

    // ---- the service area ---------------------------------------------------------------------

    void ServiceArea()
    {
        var root = SceneKit.Node("ServiceArea", _env);
        var batch = new Batch("highway/service");
        static float lo(float s) => ServiceOffset(s) - ServiceHalfWidth;
        static float hi(float s) => ServiceOffset(s) + ServiceHalfWidth;
        // The slip roads leave the shoulder and rejoin it; the service road runs between them.
        LineMeshes.Band(batch[_look.Asphalt], Line, ServiceOut, ServiceBack, s => MathF.Max(lo(s), Edge - 0.2f), hi, RoadY - 0.006f, Color.white, 1 / 8f, 3f);
        var paint = batch[_look.Markings];
        LineMeshes.Band(paint, Line, ServiceOut + 24f, ServiceBack - 24f, s => MathF.Max(hi(s) - 0.35f, Edge), s => MathF.Max(hi(s) - 0.2f, Edge + 0.15f), RoadY + 0.006f, Color.white, 0, 3f);
        LineMeshes.Band(paint, Line, ServiceFrom - 30f, ServiceTo + 30f, s => lo(s) + 0.2f, s => lo(s) + 0.35f, RoadY + 0.006f, Color.white, 0, 3f);
        // A bus lane painted past the pumps.
        LineMeshes.Dashes(paint, Line, StationS - 24f, StationS + 24f, ServiceRoad - 1.9f, 0.2f, 2f, 4f, RoadY + 0.006f, Yellow);
        // Barrier ends at the gap, and a low hedge between the highway and the service road.
        var plain = batch[_look.Plain];
        LineMeshes.Wall(plain, Line, ServiceFrom + 10f, ServiceTo - 10f, (Edge + ServiceRoad - ServiceHalfWidth) / 2, 1.2f, 0, 1.2f, new Color(0.22f, 0.38f, 0.18f), 6f);
        LineMeshes.Solids(root, "Hedge", Line, ServiceFrom + 10f, ServiceTo - 10f, (Edge + ServiceRoad - ServiceHalfWidth) / 2, 1.2f, 1.2f);
        // A fence behind the service road's far side, apart from the station's forecourt.
        foreach (var (a, b) in LineMeshes.Outside(ServiceFrom, ServiceTo, [(StationS - 16f, StationS + 24f)]))
        {
            LineMeshes.Wall(plain, Line, a, b, ServiceRoad + ServiceHalfWidth + 1.5f, 0.1f, 0.3f, 1.1f, new Color(0.5f, 0.42f, 0.32f));
            LineMeshes.Solids(root, "Fence", Line, a, b, ServiceRoad + ServiceHalfWidth + 1.5f, 0.3f, 1.2f);
        }
        // The forecourt under the station, widened from the service road.
        var forecourt = Line.At(StationS, StationOffset - 1f);
        batch[_look.Asphalt].Flat(forecourt.X, forecourt.Z, RoadY - 0.004f, 26f, 42f, Line.Heading(StationS), new Color(0.92f, 0.92f, 0.92f), 1 / 8f);
        batch.Emit(root, "Mesh");

        Station = FuelStationKit.Build(root, "FuelStation", _look, Line.At(StationS, StationOffset), Line.Heading(StationS));
        // The station's zone reaches over the whole service road beside the pumps, so a bus passing
        // on it is offered fuel wherever it keeps in the road's width.
        var zone = Station.transform.Find("FuelStop")!.sceneObject.Get<BoxCollider>()!;
        zone.size = new Vector3(StationOffset - ServiceRoad + ServiceHalfWidth + 10f, zone.size.Y, 16f);
        zone.sceneObject.transform.localPosition = new Vector3(-(StationOffset - ServiceRoad + ServiceHalfWidth - 10f) / 2, zone.sceneObject.transform.localPosition.Y, 0);
        Sight.Add(Line.At(StationS, StationOffset, 5.7f), new Vector3(22f, 1f, 13f), Line.Heading(StationS));
    }
}
