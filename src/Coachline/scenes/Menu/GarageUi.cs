/*
 * Builds the garage panel and wires its buttons to the menu, the upgrades and the panel switcher.
 * Build makes the deal bar first, then a data sheet for each bus through SpecsDisplay, then the
 * upgrade panel, the arrows and the message, an order that also decides what lies over what.
 * BuildUpgradePanel stores its rows and coin text in the GarageUi it is given, and Build then
 * hands those rows to each data sheet. The store starts hidden and must be shown from elsewhere.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Menu;

/// <summary>
/// The garage panel ("Store"): arrows through the five buses, the price, buy and select buttons, one
/// data sheet per bus, the upgrade panel with its four rows, and the not-enough-coins message.
/// </summary>
public sealed class GarageUi
{
    /// <summary>
    /// Assigned during Build and null before it. Purchase, SelectBtn and the others are kept so
    /// that the menu code can show one and hide another.
    /// </summary>
    public SceneObject Store = null!, Back = null!, Left = null!, Right = null!, Purchase = null!, SelectBtn = null!, NotEnough = null!, NotEnoughClose = null!;
    /// <summary>
    /// Rows is filled in by BuildUpgradePanel and not by Build itself, so it is null until that
    /// call has been made.
    /// </summary>
    public SceneObject UpgradeButton = null!, UpgradeGlow = null!, UpgradePanel = null!, Rows = null!;
    public Text CoinsCars = null!, YouHave = null!;
    public SceneObject[] Specs = [];

    static readonly string[] LineNames = ["ENGINE", "NITRO", "HANDLING", "SPEED"];
    /// <summary>
    /// Runs parallel to LineNames: row r is named by one and buys through the other. Add or move
    /// entries in both, because the loop counts LineNames and a shorter list here would throw.
    /// </summary>
    static readonly string[] LineOps = [nameof(VehicleSelection.EngineUpgrade), nameof(VehicleSelection.NitroUpgrade), nameof(VehicleSelection.HandlingUpgrade), nameof(VehicleSelection.SpeedUpgrade)];
    /// <summary>
    /// The order is fixed by SpecsDisplay, which takes the bars by position as top speed, handling,
    /// acceleration and grip.
    /// </summary>
    static readonly (string name, Color color)[] BarNames = [("TOP SPEED", new Color(0.95f, 0.55f, 0.2f)), ("HANDLING", new Color(0.3f, 0.75f, 0.95f)), ("ACCELERATION", new Color(0.95f, 0.8f, 0.2f)), ("GRIP", new Color(0.45f, 0.85f, 0.45f))];
    /// <summary>
    /// PanelSlide is the upgrade panel's width plus its distance from the right edge, 420 + 140 =
    /// 560, just enough to push it out of view. Widen or move the panel and this must follow.
    /// </summary>
    public const float BarLength = 296f, PanelSlide = 560f, PanelSeconds = 0.35f;

    /// <summary>
    /// Needs main and modes built already, since BACK and DRIVE IT bind to them. It also sets two
    /// fields on upgrades, by way of BuildUpgradePanel.
    /// </summary>
    public static GarageUi Build(SceneObject canvas, MainMenu menu, VehicleSelection upgrades, MenuPanels panels, SceneObject main, SceneObject modes)
    {
        var g = new GarageUi();
        var store = g.Store = Group(canvas, "Store", active: false);

        // One press carries several operations: it closes the upgrades, tells the menu, hides the
        // store and shows the main panel again.
        g.Back = Button(store, "Back", "BACK", Anchor.TopLeft, new Vector2(24, 20), new Vector2(150, 60), PanelDark, 26)
            .Bind(upgrades, nameof(VehicleSelection.CloseUpgrades))
            .Bind(menu, nameof(MainMenu.MenuSelection), "BackCar").Bind(menu, nameof(MainMenu.GargeIdsBAck))
            .Bind(panels, nameof(MenuPanels.Hide), store).Bind(panels, nameof(MenuPanels.Show), main).Keys("Esc").sceneObject;
        Label(store, "Title", "GARAGE", Anchor.TopLeft, new Vector2(190, 20), new Vector2(300, 60), 44, Accent, bold: true, align: TextAlign.Left);

        // The price, buy or select, and the upgrades, along the bottom.
        var bottom = Panel(store, "Deal", Anchor.Bottom, new Vector2(0, -22), new Vector2(760, 112), PanelDark, 24, blocks: false).sceneObject;
        // Starts with the label for an owned bus, which agrees with BUY being hidden and DRIVE IT
        // being shown below.
        g.CoinsCars = Label(bottom, "Price", MainMenu.OwnedLabel, Anchor.Left, new Vector2(24, 0), new Vector2(230, 80), 40, Accent, bold: true, align: TextAlign.Left);
        // BUY and DRIVE IT share the same place and size, so only one of them should be shown at a
        // time.
        g.Purchase = Button(bottom, "Buy", "BUY", Anchor.Center, new Vector2(20, 0), new Vector2(230, 76), Go, 34, active: false)
            .Bind(menu, nameof(MainMenu.BuyMethod)).Keys("B", Key.B).sceneObject;
        // Has the same operations as BACK, plus showing the mode panel, so the player goes
        // straight on to choosing a mode.
        g.SelectBtn = Button(bottom, "Select", "DRIVE IT", Anchor.Center, new Vector2(20, 0), new Vector2(230, 76), Go, 32)
            .Bind(upgrades, nameof(VehicleSelection.CloseUpgrades))
            .Bind(menu, nameof(MainMenu.MenuSelection), "BackCar").Bind(menu, nameof(MainMenu.GargeIdsBAck))
            .Bind(panels, nameof(MenuPanels.Hide), store).Bind(panels, nameof(MenuPanels.Show), main).Bind(panels, nameof(MenuPanels.Show), modes).Keys("Space", Key.Space).sceneObject;
        g.UpgradeButton = Button(bottom, "Upgrade", "UPGRADES", Anchor.Right, new Vector2(-20, 0), new Vector2(210, 76), Blue, 28)
            .Bind(upgrades, nameof(VehicleSelection.Upgrade)).Keys("U", Key.U).sceneObject;
        g.UpgradeGlow = MainPanelUi.Mark(g.UpgradeButton);

        // The upgrade panel slides in over the data sheets, so it comes after them.
        g.Specs = new SceneObject[BusFactory.ModelCount];
        // The components are held here for a moment because the upgrade rows they need are made
        // only after the sheets.
        var specs = new CarSpecs[g.Specs.Length];
        for (int b = 0; b < g.Specs.Length; b++) (g.Specs[b], specs[b]) = SpecsDisplay(store, b);
        g.UpgradePanel = BuildUpgradePanel(store, upgrades, g);
        // Must follow BuildUpgradePanel, which sets g.Rows; any earlier it would be null and
        // throw. All the sheets share the one set of rows.
        foreach (var s in specs) s.upgradePannal = g.Rows.transform;
        // The arrows lie over the upgrade panel, so it never covers one as it slides away.
        g.Left = Button(store, "Left", "<", Anchor.Left, new Vector2(24, 0), new Vector2(96, 110), PanelDark, 60, radius: 20)
            .Bind(menu, nameof(MainMenu.CarNumberDecrease)).Keys("A", Key.A).sceneObject;
        // Covers 24 to 120 from the right edge. The data sheets start at 136 and the upgrade panel
        // rests at 140, so both stay clear of it except during the slide.
        g.Right = Button(store, "Right", ">", Anchor.Right, new Vector2(-24, 0), new Vector2(96, 110), PanelDark, 60, radius: 20)
            .Bind(menu, nameof(MainMenu.CarNumberIncrease)).Keys("D", Key.D).sceneObject;


        // Made last so that it dims and covers the arrows and the deal bar. As a child of the
        // store it disappears along with it.
        var msg = g.NotEnough = Cover(store, "notEnoughMsg", new Color(0, 0, 0, 0.55f), active: false).sceneObject;
        Panel(msg, "Card", Anchor.Center, Vector2.Zero, new Vector2(600, 300), Card, 26);
        Label(msg, "Title", "NOT ENOUGH COINS", Anchor.Center, new Vector2(0, -78), new Vector2(560, 60), 40, Red, bold: true);
        Label(msg, "Text", "Drive city jobs to earn more: every job pays 20500 coins.", Anchor.Center, new Vector2(0, -10), new Vector2(540, 64), 24, TextLight);
        g.NotEnoughClose = Button(msg, "Close", "OK", Anchor.Center, new Vector2(0, 84), new Vector2(220, 66), Blue, 30)
            .Bind(menu, nameof(MainMenu.Close)).Keys("Enter", Key.Enter).sceneObject;
        return g;
    }

    /// <summary>Bus <paramref name="b"/>'s name and its four bars, drawn from its own vehicle settings.</summary>
    static (SceneObject, CarSpecs) SpecsDisplay(SceneObject store, int b)
    {
        // Only the first bus's sheet starts visible. The object names count from 1 while b counts
        // from 0.
        var d = Panel(store, $"Specs{b + 1}", Anchor.Right, new Vector2(-136, -40), new Vector2(340, 300), PanelDark, 22, active: b == 0, blocks: false).sceneObject;
        Label(d, "Name", BusFactory.ModelName(b).ToUpperInvariant(), Anchor.Top, new Vector2(0, 14), new Vector2(320, 44), 32, TextLight, bold: true);
        Label(d, "Number", $"BUS {b + 1} OF {BusFactory.ModelCount}", Anchor.Top, new Vector2(0, 54), new Vector2(320, 26), 19, TextDim, bold: true);
        var bars = new Transform[BarNames.Length];
        for (int i = 0; i < BarNames.Length; i++)
        {
            // The rows start at 98, 146, 194 and 242. The last track ends at 242 + 24 + 12 = 278
            // on a sheet 300 high, so a fifth bar would not fit without a taller sheet.
            float y = 98 + i * 48;
            Label(d, BarNames[i].name, BarNames[i].name, Anchor.TopLeft, new Vector2(22, y), new Vector2(300, 22), 18, TextDim, bold: true, align: TextAlign.Left);
            var track = Panel(d, $"Track{i}", Anchor.TopLeft, new Vector2(22, y + 24), new Vector2(BarLength, 12), new Color(1, 1, 1, 0.12f), 6, blocks: false).sceneObject;
            var bar = Panel(track, "Bar", Anchor.Left, Vector2.Zero, new Vector2(BarLength, 12), BarNames[i].color, 6, blocks: false).sceneObject;
            bar.Add<UiMotion>();
            // CarSpecs receives the bar's transform and not its image; the bar is made at the full
            // BarLength, the same as its track.
            bars[i] = bar.transform;
        }
        // Bars and values are both handed over by position, in the order of BarNames: bars[2] is
        // ACCELERATION and goes with the third value from Bars().
        var specs = d.Add<CarSpecs>();
        (specs.top, specs.handle, specs.accel, specs.grip) = (bars[0], bars[1], bars[2], bars[3]);
        (specs.topValue, specs.handleValue, specs.accelValue, specs.gripValue) = VehicleSettings.ForModel(b).Bars();
        specs.carNumb = b;
        return (d, specs);
    }

    /// <summary>The upgrade panel: child 0 the rows (level text, price text, line name, buy button); it slides in with "specs" and out with "specsBack".</summary>
    static SceneObject BuildUpgradePanel(SceneObject store, VehicleSelection upgrades, GarageUi g)
    {
        // Full alpha is needed because the data sheet lies behind and would show through.
        var panel = Panel(store, "upgradePanal", Anchor.Right, new Vector2(-140, -40), new Vector2(420, 380), Card.WithAlpha(1f), 22, active: false).sceneObject;
        // Made before the title and coin text so that it stays child 0.
        var rows = g.Rows = Group(panel, "Rows");
        for (int r = 0; r < LineNames.Length; r++)
        {
            // Gives 96, 162, 228 and 294; the last row ends at 352 on a panel 380 high.
            float y = 96 + r * 66;
            var row = Panel(rows, LineNames[r], Anchor.TopLeft, new Vector2(16, y), new Vector2(388, 58), PanelDark, 14, blocks: false).sceneObject;
            // The order of creation is the child order promised above and not the order on screen,
            // where the line name stands leftmost. Keep it when adding to a row.
            Label(row, "Level", "Lvl 0", Anchor.Left, new Vector2(140, 0), new Vector2(80, 40), 21, TextLight, align: TextAlign.Left);
            Label(row, "Price", "$0", Anchor.Left, new Vector2(212, 0), new Vector2(80, 40), 21, Accent, bold: true, align: TextAlign.Left);
            Label(row, "Line", LineNames[r], Anchor.Left, new Vector2(14, 0), new Vector2(124, 40), 21, TextLight, bold: true, align: TextAlign.Left);
            var buy = Button(row, "Buy", "BUY", Anchor.Right, new Vector2(-8, 0), new Vector2(90, 44), Go, 21).Bind(upgrades, LineOps[r]);
            if (DigitKey(r) is { } digit) buy.Keys(digit.label, digit.key);
        }
        var title = Label(panel, "Title", "UPGRADES", Anchor.Top, new Vector2(0, 14), new Vector2(380, 44), 32, Accent, bold: true).sceneObject;
        g.YouHave = Label(panel, "youHave", "$0", Anchor.Top, new Vector2(0, 54), new Vector2(380, 30), 22, TextLight, bold: true);

        panel.Add<UiMotion>();
        var open = new AnimationClip("specs");
        // The empty path means the panel itself. Position 0 is its resting place, so it comes in
        // from 560 to the right; the closing clip runs the same way back.
        open.Add("", AnimatedProperty.PositionX, Curve.EaseInOut(0, PanelSlide, PanelSeconds, 0));
        var close = new AnimationClip("specsBack");
        close.Add("", AnimatedProperty.PositionX, Curve.EaseInOut(0, 0, PanelSeconds, PanelSlide));
        // Out of view its contents are put away too, so nothing off screen can take the keyboard's focus.
        foreach (var part in new[] { rows.name, title.name, g.YouHave.sceneObject.name })
        {
            open.Add(part, AnimatedProperty.Active, Curve.Constant(1));
            // Holds the contents visible until 0.34 s and drops them at 0.35 s, when the slide
            // ends. Without the middle point the value would fall during the whole slide.
            close.Add(part, AnimatedProperty.Active, new Curve(new Curve.Point(0, 1), new Curve.Point(PanelSeconds - 0.01f, 1), new Curve.Point(PanelSeconds, 0)));
        }
        var anim = panel.Add<Animation>();
        anim.AddClip(open);
        anim.AddClip(close);
        // With two opposite clips, being shown must not start one by itself; the wanted clip is
        // played by name.
        anim.playWhenShown = false;

        // VehicleSelection gets the panel and the coin text here, so BuildUpgradePanel has to run
        // before its upgrade operations are used.
        upgrades.upgradePanal = panel.transform;
        upgrades.youHave = g.YouHave;
        return panel;
    }
}
