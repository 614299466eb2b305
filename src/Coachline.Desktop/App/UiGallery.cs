/*
 * Builds the ui-gallery test scene in code and then drives it frame by frame. Register ties the
 * scene's name to Build, which lays out one canvas through the small helpers Box, Label, Filled
 * and Field, each of which adds a child object and sets its rectangle. Build ends by handing two
 * buttons, the text field and the horn to a GalleryPointer, so those must exist before it is
 * wired. From then on GalleryPointer counts its own OnFrame calls and, at fixed counts, focuses,
 * hovers and holds those controls and plays the sounds.
 */
using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using Color = Coachline.Engine.Color;
using Image = Coachline.Engine.Image;

namespace Coachline.Desktop.App;

/// <summary>
/// "ui-gallery": one screen with every kind of UI element in its states, for looking at the UI
/// renderer (`--scene ui-gallery --frames 30 --screenshot x.png`). It moves the mouse over the
/// second button and holds the third, so hovered and pressed looks are on the picture.
/// </summary>
public static class UiGallery
{
    /// <summary>
    /// Must not parse as a whole number: Startup.ResolveScene would then look it up as a build
    /// index instead of a name.
    /// </summary>
    public const string Name = "ui-gallery";

    public static void Register(SceneRegistry r) => r.AddExtra(Name, Build);

    static readonly Color Amber = Color.Hex(0xFFB020), Ink = Color.Hex(0x181C24), Night = Color.Hex(0x1C2A3A), Paper = Color.Hex(0xFAF7F0);

    static void Build(Scene s)
    {
        var cam = new SceneObject("Main Camera") { tag = "ViewCamera" };
        cam.Add<Camera>();
        var canvasGo = new SceneObject("Canvas");
        canvasGo.Add<Canvas>();

        var bg = Box(canvasGo, "Background", Anchor.Stretch, default, default, Night);
        // The background stretches over the whole canvas, so it is taken out of pointer handling
        // to leave the pointer to the controls.
        bg.catchesPointer = false;

        var title = Label(canvasGo, "Title", Anchor.Top, new Vector2(0, 16), new Vector2(900, 64), "Coachline UI gallery", 48, Paper);
        title.bold = true;
        title.outline = Ink;

        string[] names = ["Normal", "Hovered", "Pressed", "Disabled"];
        // Kept by index because the pointer script needs two of them at the end: 1 is hovered, 2
        // is held.
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var go = new SceneObject(names[i], canvasGo);
            // A step of 220 with a width of 200 leaves gaps of 20: the left edges fall at 40, 260,
            // 480 and 700.
            go.Add<UiRect>().Set(Anchor.TopLeft, new Vector2(40 + i * 220, 100), new Vector2(200, 64));
            var img = go.Add<Image>();
            img.color = Amber;
            img.cornerRadius = 14;
            var b = go.Add<Button>();
            b.tintTarget = img;
            b.interactable = i != 3;
            buttons[i] = b;
            var t = Label(go, "Text", Anchor.Stretch, default, default, names[i], 30, Ink);
            t.bold = true;
        }

        // Fills.
        Filled(canvasGo, "FillH", new Vector2(40, 200), new Vector2(300, 40), FillStyle.Horizontal, 0.6f, 12, null);
        Filled(canvasGo, "FillV", new Vector2(360, 200), new Vector2(60, 160), FillStyle.Vertical, 0.4f, 8, null);
        Filled(canvasGo, "FillR", new Vector2(440, 200), new Vector2(160, 160), FillStyle.Radial, 0.7f, 0, null);
        // One texture serves the radial fill, the horizontal fill and the picture below.
        var tex = Gradient();
        Filled(canvasGo, "FillRT", new Vector2(620, 200), new Vector2(160, 160), FillStyle.Radial, 0.3f, 0, tex);
        Filled(canvasGo, "FillHT", new Vector2(40, 260), new Vector2(300, 40), FillStyle.Horizontal, 0.8f, 0, tex);
        var pic = new SceneObject("Picture", canvasGo);
        pic.Add<UiRect>().Set(Anchor.TopLeft, new Vector2(800, 200), new Vector2(260, 160));
        var picImg = pic.Add<Image>();
        picImg.picture = tex;
        // The texture is 64 by 40, or 1.6 to 1, and the rectangle 260 by 160, slightly wider; at
        // full height the picture needs only 256 units.
        picImg.keepAspect = true;

        // Text alignment grid.
        var grid = Box(canvasGo, "AlignBox", Anchor.TopLeft, new Vector2(40, 390), new Vector2(360, 200), Color.Hex(0x2A3C50));
        grid.cornerRadius = 10;
        // Walks TextAlign by number, so it relies on the values 0 to 8 being the nine alignments;
        // each label prints the name of its own value.
        for (int a = 0; a < 9; a++)
        {
            var t = Label(grid.sceneObject, ((TextAlign)a).ToString(), Anchor.Stretch, default, new Vector2(-16, -16), ((TextAlign)a).ToString(), 16, Paper);
            t.alignment = (TextAlign)a;
        }
        // The last word is deliberately too long for the 360-unit width, so wrapping has to cope
        // with text that has no space to break at.
        var para = Label(canvasGo, "Paragraph", Anchor.TopLeft, new Vector2(420, 390), new Vector2(360, 200),
            "A wrapped paragraph: the bus leaves the depot at six, picks up passengers at every stop and brings them home before dark. Averylongwordthatcannotfitonasinglelineatall.", 20, Paper);
        para.alignment = TextAlign.TopLeft;
        var big = Label(canvasGo, "Coins", Anchor.TopLeft, new Vector2(800, 390), new Vector2(440, 80), "12 345 coins", 56, Amber);
        big.bold = true;
        big.outline = Ink;
        Label(canvasGo, "Small", Anchor.TopLeft, new Vector2(800, 470), new Vector2(440, 30), "Small print at 14 units stays readable", 14, Paper);

        // Sliders: one without parts, one built like a slider with a fill and a handle.
        var plain = new SceneObject("SliderPlain", canvasGo);
        plain.Add<UiRect>().Set(Anchor.TopLeft, new Vector2(40, 620), new Vector2(300, 36));
        plain.Add<Slider>().SetQuietly(0.35f);

        var built = new SceneObject("SliderBuilt", canvasGo);
        built.Add<UiRect>().Set(Anchor.TopLeft, new Vector2(380, 620), new Vector2(300, 36));
        var sl = built.Add<Slider>();
        // With Stretch the size is added to the parent's: 36 - 20 gives a track 16 high, and the
        // radius of 8 rounds its ends fully. The fill area uses the same inset, so the fill lines
        // up with the track.
        var track = Box(built, "Background", Anchor.Stretch, default, new Vector2(0, -20), Color.Hex(0x0E1620));
        track.cornerRadius = 8;
        var area = new SceneObject("Fill Area", built);
        area.Add<UiRect>().Set(Anchor.Stretch, default, new Vector2(0, -20));
        var fill = Box(area, "Fill", Anchor.Stretch, default, default, Color.Hex(0x3FB8AF));
        fill.cornerRadius = 8;
        var handleArea = new SceneObject("Handle Slide Area", built);
        handleArea.Add<UiRect>().Set(Anchor.Stretch, default, default);
        var handle = Box(handleArea, "Handle", Anchor.Stretch, default, new Vector2(36, 0), Paper);
        handle.cornerRadius = 18;
        handle.rectTransformOf().size = new Vector2(36, 0);
        // The parts are connected before the value is set, so SetQuietly(0.7f) already has a fill
        // and a handle to work with.
        sl.fillRect = fill.rectTransformOf();
        sl.handleRect = handle.rectTransformOf();
        sl.tintTarget = handle;
        sl.SetQuietly(0.7f);

        // Input fields: one focused with text, one empty showing its placeholder.
        var field = Field(canvasGo, "NameField", new Vector2(720, 520), "Driver 7");
        Field(canvasGo, "EmptyField", new Vector2(720, 600), "");

        // Sound: the music loop from the start, the horn once, a click when the button goes down.
        var music = new SceneObject("Music").Add<AudioSource>();
        music.clip = Sounds.Music;
        music.loop = true;
        music.volume = 0.6f;
        music.playWhenShown = true;
        // No playWhenShown here: GalleryPointer starts the horn.
        var horn = new SceneObject("Horn").Add<AudioSource>();
        horn.clip = Sounds.Horn;

        var driver = new SceneObject("GalleryPointer");
        var p = driver.Add<GalleryPointer>();
        p.horn = horn;
        p.hover = buttons[1].sceneObject;
        p.press = buttons[2].sceneObject;
        p.focus = field.sceneObject;
    }

    static Image Box(SceneObject parent, string name, Anchor a, Vector2 pos, Vector2 size, Color c)
    {
        var go = new SceneObject(name, parent);
        go.Add<UiRect>().Set(a, pos, size);
        var img = go.Add<Image>();
        img.color = c;
        return img;
    }

    static Text Label(SceneObject parent, string name, Anchor a, Vector2 pos, Vector2 size, string text, float fontSize, Color c)
    {
        var go = new SceneObject(name, parent);
        go.Add<UiRect>().Set(a, pos, size);
        var t = go.Add<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = c;
        return t;
    }

    /// <summary>
    /// Makes two boxes of the same place and size: a dark back showing the full extent, then the
    /// partly filled image. A picture gets a white tint to keep its own colours; without one the
    /// fill is plain amber.
    /// </summary>
    static void Filled(SceneObject parent, string name, Vector2 pos, Vector2 size, FillStyle m, float amount, float radius, Coachline.Engine.Texture? picture)
    {
        var back = Box(parent, name + "Back", Anchor.TopLeft, pos, size, Color.Hex(0x0E1620));
        back.cornerRadius = radius;
        var img = Box(parent, name, Anchor.TopLeft, pos, size, picture != null ? Color.white : Amber);
        img.mode = ImageMode.Filled;
        img.fillStyle = m;
        img.fill = amount;
        img.cornerRadius = radius;
        img.picture = picture;
    }

    /// <summary>
    /// The text goes both to the entry and to its visible label, so the two agree from the start.
    /// The placeholder is always made, and the entry gets references to both labels.
    /// </summary>
    static TextEntry Field(SceneObject parent, string name, Vector2 pos, string text)
    {
        var go = new SceneObject(name, parent);
        go.Add<UiRect>().Set(Anchor.TopLeft, pos, new Vector2(360, 56));
        var box = go.Add<Image>();
        box.color = Paper;
        box.cornerRadius = 8;
        var f = go.Add<TextEntry>();
        f.text = text;
        f.tintTarget = box;
        var t = Label(go, "Text", Anchor.Stretch, default, new Vector2(-24, 0), text, 26, Ink);
        t.alignment = TextAlign.Left;
        var ph = Label(go, "Placeholder", Anchor.Stretch, default, new Vector2(-24, 0), "Enter your name…", 26, new Color(0.45f, 0.47f, 0.5f));
        ph.alignment = TextAlign.Left;
        f.label = t;
        f.placeholder = ph;
        return f;
    }

    /// <summary>
    /// Checkerboard of 8 by 5 cells, each 8 pixels square. At u 0.3, v 0.5 the cell numbers are 2
    /// and 2; their sum is even, so the colour is the teal-to-amber blend at 0.3. Odd cells blend
    /// by v instead.
    /// </summary>
    static Coachline.Engine.Texture Gradient() => new Coachline.Engine.Texture("gallery gradient", 64, 40).Fill((u, v) =>
        ((int)(u * 8) + (int)(v * 5)) % 2 == 0 ? Color.Lerp(Color.Hex(0x3FB8AF), Color.Hex(0xFFB020), u) : Color.Lerp(Color.Hex(0x1C2A3A), Color.Hex(0xE85D75), v));

    /// <summary>
    /// Relies on the image's object having a UiRect, which Box adds before the image.
    /// </summary>
    static UiRect rectTransformOf(this Image i) => i.sceneObject.Get<UiRect>()!;
}

/// <summary>Puts the gallery's controls into their hovered, pressed and focused states.</summary>
public sealed class GalleryPointer : Behaviour
{
    /// <summary>
    /// Set by Build after the component is added; a control left null just has its step skipped.
    /// </summary>
    public SceneObject? hover, press, focus;
    public AudioSource? horn;
    int _frames;

    /// <summary>Frames 3 to 40 the mouse rests on the hover button; from frame 41 the press button is held down.</summary>
    public override void OnFrame()
    {
        // Counted before the tests, so the first call sees 1. Each test is an equality and fires
        // once; the hold begins on call 41, and a shorter run never reaches it.
        _frames++;
        var ui = Runtime.Current.UI;
        if (_frames == 2 && focus != null) ui.Click(focus);
        if (_frames == 10) horn?.Play();
        if (_frames == 3 && hover != null && hover.Get<UiRect>() is { } r)
        {
            // The rectangle is read on call 3, not while building, and the mouse is moved only
            // once: moving the real mouse afterwards ends the hover.
            var c = ui.ScreenRect(r).center;
            Raylib.SetMousePosition((int)c.X, (int)c.Y);
        }
        if (_frames == 41)
        {
            // The corner lies outside every button, so the hovered look is gone before the other
            // button is held.
            Raylib.SetMousePosition(0, 0);
            if (press != null) ui.Hold(press);
            horn?.PlayOnce(Sounds.Click);
        }
    }
}
