using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Highway;

/// <summary>The highway's road features that answer the bus: the toll panel, and each bus's stop-zone watcher (toll booths, the fuel station, the plaza's traffic lane).</summary>
public static class HighwayRoadWorld
{
    public static SceneObject Build(GameplayHigyway gp, SceneObject[] buses, SceneObject kovCanvas, SceneObject fuelBtn)
    {
        var canvas = UiFactory.Canvas("RoadCanvas", order: 11).sceneObject;
        var toolpanel = TollPanel(canvas, gp);
        foreach (var bus in buses)
        {
            var watcher = bus.Add<ToolPlazaController>();
            watcher.Toolpanel = toolpanel;
            watcher.KovCanvas = kovCanvas;
            watcher.FuelBtn = fuelBtn;
        }
        return toolpanel;
    }

    /// <summary>The toll panel: what it costs, the pay control (one press pays once) and a note when the wallet is short.</summary>
    static SceneObject TollPanel(SceneObject canvas, GameplayHigyway gp)
    {
        var panel = Group(canvas, "Toolpanel", active: false);
        // Low on the screen, so the booth and its barrier stay in view above it.
        Panel(panel, "Card", Anchor.Bottom, new Vector2(0, -40), new Vector2(620, 200), Card, 24);
        Label(panel, "Title", "TOLL PLAZA", Anchor.Bottom, new Vector2(-140, -168), new Vector2(300, 44), 32, Accent, bold: true);
        Label(panel, "Price", $"Toll: {ToolPlazaController.TollPrice} coins", Anchor.Bottom, new Vector2(-140, -126), new Vector2(300, 32), 24, TextLight);
        Button(panel, "Pay", $"PAY {ToolPlazaController.TollPrice}", Anchor.Bottom, new Vector2(150, -130), new Vector2(250, 70), Go, 28)
            .Bind(gp, nameof(GameplayHigyway.PayToll)).Keys("Enter", Key.Enter);
        var note = Label(panel, "Note", "", Anchor.Bottom, new Vector2(0, -62), new Vector2(600, 30), 19, Red, bold: true);
        panel.Add<TollPanel>().note = note;
        return panel;
    }
}
