using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// What every mode's mini-map is made of besides its own plan of the roads: the map camera (`Cam`,
/// straight down without perspective, its reach too short to see the world below the plan), the bus's
/// marker (`TractorPoint`'s own object, an arrow turned with the bus), each job's ways to its stop and
/// to its drop-off with their pins, kept in the job's guides so the map shows the current one, and the
/// HUD's round frame in the top-left corner where the camera draws.
/// </summary>
public sealed class MiniMap
{
    /// <summary>Height of the plan above the world; the ways lie half a metre over it, the pins two.</summary>
    public const float PlanAt = 3855f, RoutesAt = PlanAt + 0.5f, PinsAt = PlanAt + 2f;

    static readonly Color PickColour = new(1f, 0.78f, 0.1f), DropColour = new(0.25f, 0.95f, 0.4f), RouteColour = new(0.2f, 0.8f, 1f);

    /// <summary>Half the height of ground the map shows, in metres.</summary>
    public float Reach = 120f;
    /// <summary>Colour round the plan.</summary>
    public Color Ground = new(0.1f, 0.13f, 0.16f);
    /// <summary>Size of the bus's marker, of the pins' radius and of the ways' width, in metres of the plan.</summary>
    public float MarkerScale = 1f, PinRadius = 7f, WayWidth = 5f;

    /// <summary>An unlit material, as everything on the plan is.</summary>
    public static Material Flat(string name, Color c) => new(name, c) { shader = "Unlit" };

    /// <summary>The map's root (`MiniMap`), under which a mode emits its plan before calling <see cref="Build"/>.</summary>
    public readonly SceneObject Root = SceneKit.Node("MiniMap", null);

    public void Build(DrivingUi ui, IReadOnlyList<DrivingJob> jobs, DrivingJobs content, SceneObject[] buses, SceneObject chosenBus)
    {
        // The camera: straight down, north up, short enough in reach to see only the plan.
        var camGo = SceneKit.Node("Cam", Root);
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

        var marker = SceneKit.Node("TractorPoint", Root);
        var tp = marker.Add<TractorPoint>();
        tp.Bus = buses;
        tp.Cam = camGo;
        var arrow = SceneKit.Node("Marker", marker);
        var kit = new MeshKit();
        float m = MarkerScale;
        kit.Flat(0, 0, -0.02f, 20f * m, 20f * m, 45, Color.white);
        kit.Quad(new Vector3(-7 * m, 0, -7 * m), new Vector3(7 * m, 0, -7 * m), new Vector3(0, 0, 12 * m), new Vector3(0, 0, 12 * m), new Color(0.95f, 0.35f, 0.1f));
        SceneKit.Draw(arrow, kit.Build("map marker"), Flat("MapMarker", Color.white));
        arrow.Add<MapHeading>().follow = chosenBus.transform;

        var pick = Flat("MapPick", PickColour);
        var drop = Flat("MapDrop", DropColour);
        var route = Flat("MapRoute", RouteColour);
        var pin = MeshFactory.Cylinder(PinRadius, 0.05f, 20);
        for (int k = 0; k < jobs.Count; k++)
        {
            var job = jobs[k];
            Way(content.ArrowPick[k], job.ToStop, pick);
            Pin(content.ArrowPick[k], job.Bay.Position, pin, pick, marker.transform);
            Way(content.MapRoad[k], job.ToDrop, route);
            Pin(content.ArrowDrop[k], job.Drop.Position, pin, drop, marker.transform);
        }

        // The round frame on the HUD; the camera draws inside it.
        var frame = UiFactory.Picture(ui.Ui, "MiniMap", HudIcons.Ring, Anchor.TopLeft, new Vector2(16, 16), new Vector2(200, 200), UiFactory.TextLight);
        UiFactory.Label(frame.sceneObject, "North", "N", Anchor.Top, new Vector2(0, -2), new Vector2(30, 24), 18, UiFactory.Accent, bold: true);
        frame.sceneObject.Add<MapView>().camera = cam;
        ui.MiniMap = frame.sceneObject;
    }

    void Way(SceneObject parent, IReadOnlyList<Vector3> way, Material m)
    {
        var kit = new MeshKit();
        kit.Strip(way.Select(p => new Vector3(p.X, RoutesAt, p.Z)).ToList(), WayWidth, Color.white);
        SceneKit.Visual(parent, "MapWay", kit.Build("map way"), m);
    }

    void Pin(SceneObject parent, Vector3 at, Mesh mesh, Material m, Transform centre)
    {
        var go = SceneKit.Visual(parent, "MapPin", mesh, m).sceneObject;
        var p = go.Add<MapPin>();
        p.centre = centre;
        p.place = new Vector3(at.X, PinsAt, at.Z);
        p.radius = Reach * 0.85f;
    }
}
