using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using Color = Coachline.Engine.Color;
using Image = Coachline.Engine.Image;
using Texture2D = Coachline.Engine.Texture2D;

namespace Coachline.Desktop.App;

/// <summary>
/// "ui-gallery": one screen with every kind of UI element in its states, for looking at the UI
/// renderer (`--scene ui-gallery --frames 30 --screenshot x.png`). It moves the mouse over the
/// second button and holds the third, so hovered and pressed looks are on the picture.
/// </summary>
public static class UiGallery
{
    public const string Name = "ui-gallery";

    public static void Register(SceneRegistry r) => r.AddExtra(Name, Build);

    static readonly Color Amber = Color.Hex(0xFFB020), Ink = Color.Hex(0x181C24), Night = Color.Hex(0x1C2A3A), Paper = Color.Hex(0xFAF7F0);

    static void Build(Scene s)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();

        var bg = Box(canvasGo, "Background", Anchor.Stretch, default, default, Night);
        bg.raycastTarget = false;

        var title = Label(canvasGo, "Title", Anchor.Top, new Vector2(0, 16), new Vector2(900, 64), "Coachline UI gallery", 48, Paper);
        title.bold = true;
        title.outline = Ink;

        string[] names = ["Normal", "Hovered", "Pressed", "Disabled"];
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject(names[i], canvasGo);
            go.AddComponent<RectTransform>().Set(Anchor.TopLeft, new Vector2(40 + i * 220, 100), new Vector2(200, 64));
            var img = go.AddComponent<Image>();
            img.color = Amber;
            img.cornerRadius = 14;
            var b = go.AddComponent<Button>();
            b.targetGraphic = img;
            b.interactable = i != 3;
            buttons[i] = b;
            var t = Label(go, "Text", Anchor.Stretch, default, default, names[i], 30, Ink);
            t.bold = true;
        }

        // Fills.
        Filled(canvasGo, "FillH", new Vector2(40, 200), new Vector2(300, 40), FillMethod.Horizontal, 0.6f, 12, null);
        Filled(canvasGo, "FillV", new Vector2(360, 200), new Vector2(60, 160), FillMethod.Vertical, 0.4f, 8, null);
        Filled(canvasGo, "FillR", new Vector2(440, 200), new Vector2(160, 160), FillMethod.Radial360, 0.7f, 0, null);
        var tex = Gradient();
        Filled(canvasGo, "FillRT", new Vector2(620, 200), new Vector2(160, 160), FillMethod.Radial360, 0.3f, 0, tex);
        Filled(canvasGo, "FillHT", new Vector2(40, 260), new Vector2(300, 40), FillMethod.Horizontal, 0.8f, 0, tex);
        var pic = new GameObject("Picture", canvasGo);
        pic.AddComponent<RectTransform>().Set(Anchor.TopLeft, new Vector2(800, 200), new Vector2(260, 160));
        var picImg = pic.AddComponent<Image>();
        picImg.sprite = tex;
        picImg.preserveAspect = true;

        // Text alignment grid.
        var grid = Box(canvasGo, "AlignBox", Anchor.TopLeft, new Vector2(40, 390), new Vector2(360, 200), Color.Hex(0x2A3C50));
        grid.cornerRadius = 10;
        for (int a = 0; a < 9; a++)
        {
            var t = Label(grid.gameObject, ((TextAnchor)a).ToString(), Anchor.Stretch, default, new Vector2(-16, -16), ((TextAnchor)a).ToString(), 16, Paper);
            t.alignment = (TextAnchor)a;
        }
        var para = Label(canvasGo, "Paragraph", Anchor.TopLeft, new Vector2(420, 390), new Vector2(360, 200),
            "A wrapped paragraph: the bus leaves the depot at six, picks up passengers at every stop and brings them home before dark. Averylongwordthatcannotfitonasinglelineatall.", 20, Paper);
        para.alignment = TextAnchor.UpperLeft;
        var big = Label(canvasGo, "Coins", Anchor.TopLeft, new Vector2(800, 390), new Vector2(440, 80), "12 345 coins", 56, Amber);
        big.bold = true;
        big.outline = Ink;
        Label(canvasGo, "Small", Anchor.TopLeft, new Vector2(800, 470), new Vector2(440, 30), "Small print at 14 units stays readable", 14, Paper);

        // Sliders: one without parts, one built like a slider with a fill and a handle.
        var plain = new GameObject("SliderPlain", canvasGo);
        plain.AddComponent<RectTransform>().Set(Anchor.TopLeft, new Vector2(40, 620), new Vector2(300, 36));
        plain.AddComponent<Slider>().SetValueWithoutNotify(0.35f);

        var built = new GameObject("SliderBuilt", canvasGo);
        built.AddComponent<RectTransform>().Set(Anchor.TopLeft, new Vector2(380, 620), new Vector2(300, 36));
        var sl = built.AddComponent<Slider>();
        var track = Box(built, "Background", Anchor.Stretch, default, new Vector2(0, -20), Color.Hex(0x0E1620));
        track.cornerRadius = 8;
        var area = new GameObject("Fill Area", built);
        area.AddComponent<RectTransform>().Set(Anchor.Stretch, default, new Vector2(0, -20));
        var fill = Box(area, "Fill", Anchor.Stretch, default, default, Color.Hex(0x3FB8AF));
        fill.cornerRadius = 8;
        var handleArea = new GameObject("Handle Slide Area", built);
        handleArea.AddComponent<RectTransform>().Set(Anchor.Stretch, default, default);
        var handle = Box(handleArea, "Handle", Anchor.Stretch, default, new Vector2(36, 0), Paper);
        handle.cornerRadius = 18;
        handle.rectTransformOf().sizeDelta = new Vector2(36, 0);
        sl.fillRect = fill.rectTransformOf();
        sl.handleRect = handle.rectTransformOf();
        sl.targetGraphic = handle;
        sl.SetValueWithoutNotify(0.7f);

        // Input fields: one focused with text, one empty showing its placeholder.
        var field = Field(canvasGo, "NameField", new Vector2(720, 520), "Driver 7");
        Field(canvasGo, "EmptyField", new Vector2(720, 600), "");

        // Sound: the music loop from the start, the horn once, a click when the button goes down.
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.clip = Sounds.Music;
        music.loop = true;
        music.volume = 0.6f;
        music.playOnAwake = true;
        var horn = new GameObject("Horn").AddComponent<AudioSource>();
        horn.clip = Sounds.Horn;

        var driver = new GameObject("GalleryPointer");
        var p = driver.AddComponent<GalleryPointer>();
        p.horn = horn;
        p.hover = buttons[1].gameObject;
        p.press = buttons[2].gameObject;
        p.focus = field.gameObject;
    }

    static Image Box(GameObject parent, string name, Anchor a, Vector2 pos, Vector2 size, Color c)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Set(a, pos, size);
        var img = go.AddComponent<Image>();
        img.color = c;
        return img;
    }

    static Text Label(GameObject parent, string name, Anchor a, Vector2 pos, Vector2 size, string text, float fontSize, Color c)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Set(a, pos, size);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = c;
        return t;
    }

    static void Filled(GameObject parent, string name, Vector2 pos, Vector2 size, FillMethod m, float amount, float radius, Texture2D? sprite)
    {
        var back = Box(parent, name + "Back", Anchor.TopLeft, pos, size, Color.Hex(0x0E1620));
        back.cornerRadius = radius;
        var img = Box(parent, name, Anchor.TopLeft, pos, size, sprite != null ? Color.white : Amber);
        img.type = ImageType.Filled;
        img.fillMethod = m;
        img.fillAmount = amount;
        img.cornerRadius = radius;
        img.sprite = sprite;
    }

    static InputField Field(GameObject parent, string name, Vector2 pos, string text)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Set(Anchor.TopLeft, pos, new Vector2(360, 56));
        var box = go.AddComponent<Image>();
        box.color = Paper;
        box.cornerRadius = 8;
        var f = go.AddComponent<InputField>();
        f.text = text;
        f.targetGraphic = box;
        var t = Label(go, "Text", Anchor.Stretch, default, new Vector2(-24, 0), text, 26, Ink);
        t.alignment = TextAnchor.MiddleLeft;
        var ph = Label(go, "Placeholder", Anchor.Stretch, default, new Vector2(-24, 0), "Enter your name…", 26, new Color(0.45f, 0.47f, 0.5f));
        ph.alignment = TextAnchor.MiddleLeft;
        f.textComponent = t;
        f.placeholder = ph;
        return f;
    }

    static Texture2D Gradient() => new Texture2D("gallery gradient", 64, 40).Fill((u, v) =>
        ((int)(u * 8) + (int)(v * 5)) % 2 == 0 ? Color.Lerp(Color.Hex(0x3FB8AF), Color.Hex(0xFFB020), u) : Color.Lerp(Color.Hex(0x1C2A3A), Color.Hex(0xE85D75), v));

    static RectTransform rectTransformOf(this Image i) => i.gameObject.GetComponent<RectTransform>()!;
}

/// <summary>Puts the gallery's controls into their hovered, pressed and focused states.</summary>
public sealed class GalleryPointer : MonoBehaviour
{
    public GameObject? hover, press, focus;
    public AudioSource? horn;
    int _frames;

    /// <summary>Frames 3 to 40 the mouse rests on the hover button; from frame 41 the press button is held down.</summary>
    public override void Update()
    {
        _frames++;
        var ui = Runtime.Current.UI;
        if (_frames == 2 && focus != null) ui.Click(focus);
        if (_frames == 10) horn?.Play();
        if (_frames == 3 && hover != null && hover.GetComponent<RectTransform>() is { } r)
        {
            var c = ui.ScreenRect(r).center;
            Raylib.SetMousePosition((int)c.X, (int)c.Y);
        }
        if (_frames == 41)
        {
            Raylib.SetMousePosition(0, 0);
            if (press != null) ui.Hold(press);
            horn?.PlayOneShot(Sounds.Click);
        }
    }
}
