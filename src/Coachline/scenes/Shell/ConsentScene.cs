/*
 * Assembles the consent and loading screen in code: a camera, one canvas and two helper objects
 * outside that canvas. Build only creates objects and fills in references and timings; the changes
 * over time are left to the components it attaches. The splashcontroller is the hub, since it
 * receives both panels and the frame-rate label, and both consent buttons call it. The loading
 * panel starts hidden and the privacy panel starts shown. The bar is wired up last because it
 * needs the privacy panel to exist.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Shell;

/// <summary>
/// "mainloading" (build index 1): the loading panel (the title, the modes' pictures changing through
/// halftone dots, two promotions that swap, a bar) with the privacy panel over it on a first run,
/// and the menu built in the background while the player waits.
/// </summary>
public static class ConsentScene
{
    /// <summary>
    /// The order matters: Build uses the index to pick each card's caption, picture and slot, and
    /// then assigns the cards to AdsUtm by position. Entries 0 and 1 share the upper slot, 2 and 3
    /// the lower.
    /// </summary>
    public static readonly string[] PromoNames = ["Bus", "Farming", "BusMode", "Car"];

    public static void Build(Scene s)
    {
        var camGo = new SceneObject("Main Camera") { tag = "ViewCamera" };
        var cam = camGo.Add<Camera>();
        cam.clearWithSky = false;
        // The same colour as the loading panel's cover, so the backdrop stays the same when that
        // panel is shown.
        cam.backgroundColor = Color.Hex(0x0E1828);

        var canvas = Canvas("Canvas").sceneObject;
        var controller = new SceneObject("Controller").Add<splashcontroller>();
        var preload = new SceneObject("MenuPreload").Add<LoadindSenec>();
        preload.SceneName = "MainMenu";
        preload.delay = 1f;

        var loading = Cover(canvas, "loadingpanel", Color.Hex(0x0E1828), active: false).sceneObject;
        controller.loadingpanel = loading;
        Picture(loading, "Title", TitleArt.Title, Anchor.Top, new Vector2(0, 14), new Vector2(720, 180));

        // The modes, one after another, each coming in through halftone dots.
        var frame = Panel(loading, "Pictures", Anchor.Center, new Vector2(-170, 40), new Vector2(680, 383), Color.Hex(0x05080E), 14, blocks: false).sceneObject;
        // No picture is set here because the material below supplies the two images to blend. The
        // negative size on a stretched anchor leaves a border of the dark frame visible.
        var picture = Picture(frame, "Picture", null, Anchor.Stretch, Vector2.Zero, new Vector2(-16, -16));
        picture.material = TransitionMaterial.Make("LoadingPictures", TransitionMaterial.Halftone, PromoPictures.City, PromoPictures.GarageView);
        var dots = picture.sceneObject.Add<HalftoneHelper>();
        dots.tex = PromoPictures.All;
        dots.speed = 45f;
        dots.delay = 0.6f;
        dots.startPoint = 0f;
        dots.endPoint = 1f;

        var promos = Group(loading, "Promos");
        var ads = promos.Add<AdsUtm>();
        // Captions and pictures run parallel to PromoNames; reorder all three together.
        string[] lines = ["Fifteen city jobs", "Night runs after dark", "Highway in the rain", "Five coaches to collect"];
        var pics = new[] { PromoPictures.City, PromoPictures.Night, PromoPictures.Highway, PromoPictures.GarageView };
        var cards = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            // Two slots, each showing one of its pair at a time: Bus or Farming above, BusMode or Car below.
            int slot = i / 2;
            // The index halves to slots 0, 0, 1, 1, giving centres at y -38 and 158; cards 180
            // high then leave a 16 unit gap. Even indices start shown, so Bus and BusMode are the
            // first pair seen.
            var card = Panel(promos, PromoNames[i], Anchor.Center, new Vector2(380, -38 + slot * 196), new Vector2(330, 180), Card, 14, active: i % 2 == 0, blocks: false).sceneObject;
            Picture(card, "Picture", pics[i], Anchor.Top, new Vector2(0, 10), new Vector2(230, 129));
            Label(card, "Text", lines[i], Anchor.Bottom, new Vector2(0, -8), new Vector2(310, 30), 21, TextLight, bold: true);
            Panel(card, "Tag", Anchor.TopRight, new Vector2(-8, 8), new Vector2(54, 22), Accent, 6, blocks: false);
            // Repeats the tag's anchor, offset and size so the word sits on it; move both
            // together.
            Label(card, "TagText", "NEW", Anchor.TopRight, new Vector2(-8, 8), new Vector2(54, 22), 15, Color.Hex(0x13202E), bold: true);
            cards[i] = card;
        }
        (ads.Bus, ads.Farming, ads.BusMode, ads.Car) = (cards[0], cards[1], cards[2], cards[3]);

        var barGo = Panel(loading, "Bar", Anchor.Bottom, new Vector2(0, -74), new Vector2(560, 16), new Color(1, 1, 1, 0.14f), 8, blocks: false).sceneObject;
        // Stretched over the whole track, with the visible part set by the fill amount, which
        // starts empty at 0.
        var fill = Panel(barGo, "Fill", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Accent, 8, blocks: false);
        fill.mode = ImageMode.Filled;
        fill.fill = 0;
        Label(loading, "Loading", "Opening the depot...", Anchor.Bottom, new Vector2(0, -96), new Vector2(560, 30), 22, TextDim);
        // The bottom-left banner sits here; nothing of the panel's own goes under it.
        var slotGo = new SceneObject("BannerSlot", loading);
        slotGo.Add<UiRect>().Set(Anchor.BottomLeft, Vector2.Zero, new Vector2(320, 50));
        slotGo.Add<BannerAds>();
        controller.fps = Label(loading, "fps", "", Anchor.TopLeft, new Vector2(14, 8), new Vector2(200, 24), 16, TextDim, align: TextAlign.Left);

        // Cover blocks presses by default, so nothing beneath this panel can be pressed while it
        // is shown.
        var policy = controller.policypannel = Cover(canvas, "policypannel", new Color(0.02f, 0.03f, 0.06f, 0.82f)).sceneObject;
        Panel(policy, "Card", Anchor.Center, new Vector2(0, 20), new Vector2(760, 420), Card, 24);
        Label(policy, "Title", "Before you drive", Anchor.Center, new Vector2(0, -130), new Vector2(700, 56), 40, Accent, bold: true);
        Label(policy, "Text",
            "Coachline keeps your progress and settings on this computer and shows its own promotions between screens. "
            + "Please read how your data is handled in our privacy policy, then accept it to start.",
            Anchor.Center, new Vector2(0, -30), new Vector2(660, 130), 23, TextLight);
        Button(policy, "Accept", "ACCEPT", Anchor.Center, new Vector2(150, 130), new Vector2(260, 72), Go, 30)
            .Bind(controller, nameof(splashcontroller.acceptpermission)).Keys("Enter", Key.Enter);
        Button(policy, "View", "PRIVACY POLICY", Anchor.Center, new Vector2(-150, 130), new Vector2(260, 72), Blue, 24)
            .Bind(controller, nameof(splashcontroller.viewpermissions)).Keys("P", Key.P);

        var bar = barGo.Add<LoadingBar>();
        bar.fill = fill;
        bar.waitWhileShown = policy;
        // Summed from the controller's own two waits, so changing either one changes the bar's
        // length too.
        bar.seconds = splashcontroller.BeforeAdvert + splashcontroller.AfterAdvert;
    }
}
