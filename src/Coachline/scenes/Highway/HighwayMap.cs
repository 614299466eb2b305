using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Highway.HighwayPlan;

namespace Coachline.Scenes.Highway;

/// <summary>
/// The highway's mini-map, as the city's: a plan of the carriageways, the service road and the
/// bridges' lanes high above the land, seen only by the map camera (straight down, orthographic, round),
/// the bus's marker turned with the bus, and each job's ways with their pins in the job's guides, so the
/// map shows the current one. The HUD's ring in the top-left corner is where the camera draws.
/// </summary>
public static class HighwayMap
{
    /// <summary>Half the height of ground the map shows, in metres: the highway is driven faster than the streets.</summary>
    public const float Reach = 180f;
    const float PlanAt = 3855f, RoutesAt = 3855.5f, PinsAt = 3857f;

    static readonly Color Ground = new(0.1f, 0.14f, 0.12f), Road = new(0.56f, 0.6f, 0.64f), Reservation = new(0.36f, 0.4f, 0.42f);
    static readonly Color PickColour = new(1f, 0.78f, 0.1f), DropColour = new(0.25f, 0.95f, 0.4f), RouteColour = new(0.2f, 0.8f, 1f);

    static Material Flat(string name, Color c) => new(name, c) { shader = "Unlit" };
    static HighwayLine Line => HighwayLine.Loop;

    public static void Build(DrivingUi ui, IReadOnlyList<DrivingJob> jobs, DrivingJobs content, SceneObject[] buses, SceneObject chosenBus)
    {
        var root = SceneKit.Node("MiniMap", null);
        var plan = new Batch("highway/minimap");
        var roads = plan[Flat("MapRoads", Color.white)];
        LineMeshes.Band(roads, Line, 0, Line.Length, -Edge, Edge, PlanAt, Road, 0, 10f);
        LineMeshes.Band(roads, Line, 0, Line.Length, -Reserve, Reserve, PlanAt + 0.1f, Reservation, 0, 10f);
        LineMeshes.Band(roads, Line, ServiceOut, ServiceBack, s => ServiceOffset(s) - ServiceHalfWidth, s => ServiceOffset(s) + ServiceHalfWidth, PlanAt, Road, 0, 5f);
        foreach (float s in Overpasses.At)
        {
            var c = Line.At(s, 0);
            roads.Flat(c.X, c.Z, PlanAt + 0.2f, Overpasses.DeckWidth, 2 * (Overpasses.Span + Overpasses.Ramp + 120f), Line.Heading(s) + 90, Reservation);
        }
        // Not merged with the scenery: cut into the renderer's ground cells, the plan's pieces would be
        // judged by the map camera's short reach, and only those under it drawn.
        plan.Emit(root, "Plan", isStatic: false);

        // The camera: straight down, north up, short enough in reach to see only the plan.
        var camGo = SceneKit.Node("Cam", root);
        camGo.transform.rotation = MathUtil.Euler(90, 0, 0);
        var cam = camGo.Add<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = Reach;
        cam.nearClip = 0.05f;
        cam.farClip = 12f;
        cam.round = true;
        cam.clearWithSky = false;
        cam.backgroundColor = Ground;
        cam.drawOrder = 100;
        cam.enabled = false;

        var marker = SceneKit.Node("TractorPoint", root);
        var tp = marker.Add<TractorPoint>();
        tp.Bus = buses;
        tp.Cam = camGo;
        var arrow = SceneKit.Node("Marker", marker);
        var kit = new MeshKit();
        kit.Flat(0, 0, -0.02f, 26f, 26f, 45, Color.white);
        kit.Quad(new Vector3(-9, 0, -9), new Vector3(9, 0, -9), new Vector3(0, 0, 16), new Vector3(0, 0, 16), new Color(0.95f, 0.35f, 0.1f));
        SceneKit.Draw(arrow, kit.Build("map marker"), Flat("MapMarker", Color.white));
        arrow.Add<MapHeading>().follow = chosenBus.transform;

        var pick = Flat("MapPick", PickColour);
        var drop = Flat("MapDrop", DropColour);
        var route = Flat("MapRoute", RouteColour);
        var pin = MeshFactory.Cylinder(10f, 0.05f, 20);
        for (int k = 0; k < jobs.Count; k++)
        {
            var job = jobs[k];
            Route(content.ArrowPick[k], "MapWay", job.ToStop, pick);
            Pin(content.ArrowPick[k], "MapPin", job.Bay.Position, pin, pick, marker.transform);
            Route(content.MapRoad[k], "MapWay", job.ToDrop, route);
            Pin(content.ArrowDrop[k], "MapPin", job.Drop.Position, pin, drop, marker.transform);
        }

        // The round frame on the HUD; the camera draws inside it.
        var frame = UiFactory.Picture(ui.Ui, "MiniMap", HudIcons.Ring, Anchor.TopLeft, new Vector2(16, 16), new Vector2(200, 200), UiFactory.TextLight);
        UiFactory.Label(frame.sceneObject, "North", "N", Anchor.Top, new Vector2(0, -2), new Vector2(30, 24), 18, UiFactory.Accent, bold: true);
        frame.sceneObject.Add<MapView>().camera = cam;
        ui.MiniMap = frame.sceneObject;
    }

    static void Route(SceneObject parent, string name, IReadOnlyList<Vector3> way, Material m)
    {
        var kit = new MeshKit();
        kit.Strip(way.Select(p => new Vector3(p.X, RoutesAt, p.Z)).ToList(), 7f, Color.white);
        SceneKit.Visual(parent, name, kit.Build("map way"), m);
    }

    static void Pin(SceneObject parent, string name, Vector3 at, Mesh mesh, Material m, Transform centre)
    {
        var go = SceneKit.Visual(parent, name, mesh, m).sceneObject;
        var p = go.Add<MapPin>();
        p.centre = centre;
        p.place = new Vector3(at.X, PinsAt, at.Z);
        p.radius = Reach * 0.85f;
    }
}
