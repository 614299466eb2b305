using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.City;

/// <summary>
/// The road features of the city, placed on its streets: the railway from the east country along
/// z = 400 across four north–south streets to its shed west of the main street, the toll plaza and
/// coach-park gate on the west spur, the fuel station on the east spur, the toll panel, each bus's stop-zone watcher, the sky's fade
/// to dusk and the street lamps that come on with it.
/// </summary>
public static class CityRoadWorld
{
    /// <summary>The railway: from x = 1150 westwards; crossings where it meets the streets x = 480, 320, 160 and 0.</summary>
    public static readonly RailLine Line = new(new Vector3(1150, 0, CityLayout.RailZ), 270,
        [1150 - 480, 1150 - 320, 1150 - 160, 1150 - 0], CityGrid.RoadHalf, 200, 1300);
    public static readonly TrainRun Run = new(CountrySpeed: 22f, CitySpeed: 11f, SlowFrom: 470f, SlowTo: 550f, StopFrom: 1215f, End: 1253f);
    /// <summary>The toll plaza's booth line on the west spur, and the gate to the coach park behind it.</summary>
    public static readonly Vector3 TollPlaza = new(-590, 0, 0), CoachParkGate = new(-705, 0, 0);
    /// <summary>Seconds of game time per unit of sky exposure: the city turns to dusk over about eight minutes.</summary>
    public const float SkySpeed = 60f;

    public static void Build(SceneObject env, Looks looks, CityLayout layout, Gameplay gp, SceneObject[] buses, SceneObject kovCanvas, SceneObject fuelBtn)
    {
        var road = SceneKit.Node("RoadWorld", env);
        RailKit.Build(road, "Railway", looks, Line, Run);
        RailKit.Shed(road, "TrainShed", looks, Line, 1150 + 12, 1150 + 146);

        TollPlazaKit.Build(road, "TollPlaza", looks, TollPlaza, 90);
        TollPlazaKit.Gate(road, "CoachParkGate", looks, CoachParkGate, 90, 2 * CityGrid.RoadHalf);
        CoachParkFence(road, looks);
        var canvas = UiFactory.Canvas("RoadCanvas", order: 11).sceneObject;
        var toolpanel = TollPanel(canvas, gp);
        FuelStationKit.Build(road, "FuelStation", looks, CityLayout.FuelStationSite + new Vector3(0, 0, 2), 0);

        foreach (var bus in buses)
        {
            var watcher = bus.Add<ToolPlazaController>();
            watcher.Toolpanel = toolpanel;
            watcher.KovCanvas = kovCanvas;
            watcher.FuelBtn = fuelBtn;
        }

        var skyGo = SceneKit.Node("Sky", road);
        var sky = skyGo.Add<SkyController>();
        var sun = SceneLighting.sun ?? throw new InvalidOperationException("the city has no sun");
        sky.lt = sun;
        sky.speed = SkySpeed;
        (sky.r, sky.g, sky.b) = (sun.color.r, sun.color.g, sun.color.b);
        var dusk = skyGo.Add<DuskLights>();
        dusk.lamps = layout.Lamps.ToArray();
        dusk.glow = [layout.LampGlass];
    }

    /// <summary>Fences either side of the gate, so the coach park behind it is reached only through it.</summary>
    static void CoachParkFence(SceneObject road, Looks looks)
    {
        var batch = new Batch("city/coachpark");
        var plain = batch[looks.Plain];
        var wood = new Color(0.5f, 0.42f, 0.32f);
        foreach (int side in new[] { -1, 1 })
        {
            float z0 = side * (CityGrid.RoadHalf + 0.4f), z1 = side * 18f, mid = (z0 + z1) / 2, len = MathF.Abs(z1 - z0);
            plain.Box(new Vector3(CoachParkGate.X, 0.95f, mid), new Vector3(0.08f, 0.12f, len), wood);
            plain.Box(new Vector3(CoachParkGate.X, 0.5f, mid), new Vector3(0.08f, 0.12f, len), wood);
            for (float z = MathF.Min(z0, z1); z <= MathF.Max(z0, z1); z += 2.5f)
                plain.Box(new Vector3(CoachParkGate.X, 0.6f, z), new Vector3(0.14f, 1.2f, 0.14f), wood);
            SceneKit.Solid(road, "Fence", new Vector3(CoachParkGate.X, 0.75f, mid), new Vector3(0.3f, 1.5f, len));
        }
        batch.Emit(road, "CoachPark");
    }

    /// <summary>The toll panel: what it costs, the pay control (one press pays once) and a note when the wallet is short.</summary>
    static SceneObject TollPanel(SceneObject canvas, Gameplay gp)
    {
        var panel = Group(canvas, "Toolpanel", active: false);
        // Low on the screen, so the booth and its barrier stay in view above it.
        Panel(panel, "Card", Anchor.Bottom, new Vector2(0, -40), new Vector2(620, 200), Card, 24);
        Label(panel, "Title", "TOLL PLAZA", Anchor.Bottom, new Vector2(-140, -168), new Vector2(300, 44), 32, Accent, bold: true);
        Label(panel, "Price", $"Toll: {ToolPlazaController.TollPrice} coins", Anchor.Bottom, new Vector2(-140, -126), new Vector2(300, 32), 24, TextLight);
        Button(panel, "Pay", $"PAY {ToolPlazaController.TollPrice}", Anchor.Bottom, new Vector2(150, -130), new Vector2(250, 70), Go, 28)
            .Bind(gp, nameof(Gameplay.PayToll)).Keys("Enter", Key.Enter);
        var note = Label(panel, "Note", "", Anchor.Bottom, new Vector2(0, -62), new Vector2(600, 30), 19, Red, bold: true);
        var tp = panel.Add<TollPanel>();
        tp.note = note;
        return panel;
    }
}
