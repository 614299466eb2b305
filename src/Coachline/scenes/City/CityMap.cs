using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.City.CityGrid;

namespace Coachline.Scenes.City;

/// <summary>
/// The mini-map: a plan of the streets laid out high above the city, where only the map camera (`Cam`,
/// looking straight down without perspective, its reach too short to see the city below) can see it;
/// the bus's marker (`TractorPoint`'s own object, an arrow turned with the bus); and for each level
/// the way to its stop and to its drop-off with their pins, kept in the level's guides so the map
/// shows the current one. The HUD's round frame in the top-left corner is where the camera draws.
/// </summary>
public static class CityMap
{
    /// <summary>Half the height of ground the map shows, in metres.</summary>
    public const float Reach = 120f;
    const float StreetsAt = 3855f, RoutesAt = 3855.5f, PinsAt = 3857f;

    static readonly Color Ground = new(0.1f, 0.13f, 0.16f), Street = new(0.56f, 0.6f, 0.64f);
    static readonly Color PickColour = new(1f, 0.78f, 0.1f), DropColour = new(0.25f, 0.95f, 0.4f), RouteColour = new(0.2f, 0.8f, 1f);

    static Material Flat(string name, Color c) => new(name, c) { shader = "Unlit" };

    public static void Build(DrivingUi ui, IReadOnlyList<CityLevel> levels, SceneObject[] arrowPick, SceneObject[] arrowDrop, SceneObject[] mapRoad,
        SceneObject[] buses, SceneObject chosenBus)
    {
        var root = SceneKit.Node("MiniMap", null);
        var plan = new Batch("city/minimap");
        var streets = plan[Flat("MapStreets", Color.white)];
        for (int i = 0; i < Lines; i++)
        {
            streets.Flat(Line(i), 0, StreetsAt, 2 * RoadHalf, 2 * Edge, 0, Street);
            streets.Flat(0, Line(i), StreetsAt, 2 * Edge, 2 * RoadHalf, 0, Street);
        }
        // The two spurs out of the grid: west to the toll plaza, east past the fuel station.
        streets.Flat(-Edge - 120, 0, StreetsAt, 240, 2 * RoadHalf, 0, Street);
        streets.Flat(Edge + 150, 0, StreetsAt, 300, 2 * RoadHalf, 0, Street);
        plan.Emit(root, "Plan");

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
        kit.Flat(0, 0, -0.02f, 20f, 20f, 45, Color.white);
        kit.Quad(new Vector3(-7, 0, -7), new Vector3(7, 0, -7), new Vector3(0, 0, 12), new Vector3(0, 0, 12), new Color(0.95f, 0.35f, 0.1f));
        SceneKit.Draw(arrow, kit.Build("map marker"), Flat("MapMarker", Color.white));
        arrow.Add<MapHeading>().follow = chosenBus.transform;

        var pick = Flat("MapPick", PickColour);
        var drop = Flat("MapDrop", DropColour);
        var route = Flat("MapRoute", RouteColour);
        var pin = MeshFactory.Cylinder(7f, 0.05f, 20);
        for (int k = 0; k < levels.Count; k++)
        {
            var lv = levels[k];
            Route(arrowPick[k], "MapWay", lv.ToStop, pick);
            Pin(arrowPick[k], "MapPin", lv.Bay.Position, pin, pick, marker.transform);
            Route(mapRoad[k], "MapWay", lv.ToDrop, route);
            Pin(arrowDrop[k], "MapPin", lv.Drop.Position, pin, drop, marker.transform);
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
        kit.Strip(way.Select(p => new Vector3(p.X, RoutesAt, p.Z)).ToList(), 5f, Color.white);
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
