using System.Numerics;
using Coachline.Engine;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Shared;

/// <summary>
/// The fuel gauge on the driving controls, the fuel button and the refuel panel; the buttons call the
/// refuel operations of the mode's controller by name (the city's and the highway's have the same).
/// </summary>
public sealed partial class DrivingUi
{
    /// <summary>Only with <see cref="DrivingUiOptions.Fuel"/>.</summary>
    public SceneObject? Fuelpanel, FuelBtn, FuelGauge;
    public Button? FuelSmall, FuelMedium, FuelLarge, FuelClose;

    /// <summary>
    /// The gauge sits on the driving controls, under the wallet: it runs (and the tank drains) only
    /// while the bus is being driven, not on the job panel, at a stop, paused or in the refuel panel.
    /// </summary>
    public void BuildFuelGauge(SceneObject drivingControls)
    {
        var g = FuelGauge = Panel(drivingControls, "FuelGauge", Anchor.TopRight, new Vector2(-16, 120), new Vector2(230, 46), PanelDark, 23, blocks: false).sceneObject;
        Picture(g, "Icon", HudIcons.Fuel, Anchor.Left, new Vector2(8, 0), new Vector2(34, 34), TextLight);
        Panel(g, "Track", Anchor.Left, new Vector2(48, 0), new Vector2(120, 16), new Color(1, 1, 1, 0.14f), 8, blocks: false);
        var bar = Panel(g, "Bar", Anchor.Left, new Vector2(48, 0), new Vector2(120, 16), Go, 8, blocks: false);
        bar.mode = ImageMode.Filled;
        bar.fillStyle = FillStyle.Horizontal;
        bar.fill = 1f;
        bar.sceneObject.Add<fuelbar>().healthBar = bar;
        var percent = Label(g, "Percent", "100%", Anchor.Right, new Vector2(-10, 0), new Vector2(56, 40), 20, TextLight, bold: true, align: TextAlign.Right);
        var warn = Message(drivingControls, "LowFuel", "Low fuel!", Anchor.TopRight, new Vector2(-16, 172), new Vector2(230, 44), Red);
        var look = g.Add<FuelGaugeLook>();
        look.bar = bar;
        look.percent = percent;
        look.lowWarning = warn;
    }

    void BuildFuelPanel(LevelController gp, SceneObject canvas, SceneObject ui)
    {
        // Shown by a fuel station (the road's stop-zone watcher); it opens the panel before the tank runs dry.
        var btn = Button(ui, "FuelBtn", "", Anchor.Right, new Vector2(-300, 10), new Vector2(150, 100), Accent, radius: 20, active: false);
        btn.Bind(gp, nameof(Gameplay.FuelPanelActive)).Keys("F", Key.F);
        Picture(btn.sceneObject, "Icon", HudIcons.Fuel, Anchor.Top, new Vector2(0, 8), new Vector2(50, 50), PanelDark);
        Label(btn.sceneObject, "Text", "REFUEL", Anchor.Bottom, new Vector2(0, -6), new Vector2(140, 30), 22, PanelDark, bold: true);
        FuelBtn = btn.sceneObject;

        // A card in the middle: the wallet and the pause button stay in sight round it.
        var p = Fuelpanel = Panel(canvas, "Fuelpanel", Anchor.Center, new Vector2(0, 20), new Vector2(680, 440), Card, 26, active: false).sceneObject;
        Picture(p, "Icon", HudIcons.Fuel, Anchor.Top, new Vector2(-120, 22), new Vector2(56, 56), Accent);
        Label(p, "Title", "REFUEL", Anchor.Top, new Vector2(20, 24), new Vector2(220, 56), 44, Accent, bold: true, align: TextAlign.Left);
        Label(p, "Hint", "Buy fuel with your coins, then drive on.", Anchor.Top, new Vector2(0, 84), new Vector2(620, 30), 20, TextDim);

        Panel(p, "Track", Anchor.Top, new Vector2(0, 126), new Vector2(520, 30), new Color(1, 1, 1, 0.12f), 15, blocks: false);
        var refill = Panel(p, "Refill", Anchor.Top, new Vector2(0, 126), new Vector2(520, 30), Go, 15, blocks: false);
        refill.mode = ImageMode.Filled;
        refill.fillStyle = FillStyle.Horizontal;
        refill.sceneObject.Add<dummyfuelbar>().healthBar = refill;

        var small = Purchase(p, gp, "Fuel100", nameof(Gameplay.Fuel100), "+25%", Refuel.SmallPrice, -210, "1");
        var medium = Purchase(p, gp, "Fuel300", nameof(Gameplay.Fuel300), "+50%", Refuel.MediumPrice, 0, "2");
        var large = Purchase(p, gp, "Fuel500", nameof(Gameplay.Fuel500), "FULL", Refuel.LargePrice, 210, "3");
        var close = Button(p, "Close", "DRIVE ON", Anchor.Bottom, new Vector2(0, -24), new Vector2(280, 64), Blue, 28);
        close.Bind(gp, nameof(Gameplay.FuelPanelClose));
        KeyCap(close.sceneObject, "Esc");
        var broke = Label(p, "NoCoins", "Not enough coins: pause (P) to restart or go home.", Anchor.Bottom, new Vector2(0, -94), new Vector2(620, 28), 19, Red, bold: true, active: false);

        (FuelSmall, FuelMedium, FuelLarge, FuelClose) = (small, medium, large, close);
        var look = p.Add<RefuelPanelLook>();
        look.small = small; look.medium = medium; look.large = large;
        look.noCoins = broke.sceneObject;
    }

    static Button Purchase(SceneObject panel, LevelController gp, string name, string operation, string amount, int price, float x, string key)
    {
        var b = Button(panel, name, "", Anchor.Center, new Vector2(x, 30), new Vector2(190, 120), new Color(0.2f, 0.26f, 0.36f), radius: 18);
        b.Bind(gp, operation);
        Label(b.sceneObject, "Amount", amount, Anchor.Top, new Vector2(0, 14), new Vector2(180, 48), 38, TextLight, bold: true);
        Picture(b.sceneObject, "Coin", Textures.CoinIcon, Anchor.Bottom, new Vector2(-44, -16), new Vector2(28, 28), Accent);
        Label(b.sceneObject, "Price", price.ToString(), Anchor.Bottom, new Vector2(26, -12), new Vector2(90, 36), 28, Accent, bold: true, align: TextAlign.Left);
        KeyCap(b.sceneObject, key);
        return b;
    }

    /// <summary>The key that does what a button does, shown as a key cap while the keyboard is in use; the key table presses it.</summary>
    public static void KeyCap(SceneObject button, string key) => Cap(button, key);
}
