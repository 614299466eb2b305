/*
 * Builds the profile editor as a hidden overlay on the menu's canvas and paints the pictures it
 * offers. ProfileUi.Build lays out the controls, binds the buttons by method name to the profile,
 * the menu and the panel switcher, and returns handles to the parts. ProfilePictures.Get paints a
 * button's face from a table of colours on first request and keeps it for later callers. A
 * picture's index links it all: it is the table row, the cache slot, the argument to SelectProfile
 * and the place in PictureMarks.
 */
using System.Numerics;
using Coachline.Engine;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Menu;

/// <summary>The profile editor ("ProfileEditor"): the name box, the pictures, the two gender choices, save and close.</summary>
public sealed class ProfileUi
{
    public SceneObject Editor = null!, Close = null!;
    public TextEntry NameBox = null!;
    /// <summary>
    /// PictureMarks[i] belongs to picture i, but gender values start at 1, so gender 2 has its mark
    /// at GenderMarks[1].
    /// </summary>
    public SceneObject[] PictureMarks = [], GenderMarks = [];

    public static ProfileUi Build(SceneObject canvas, Profile profile, MainMenu menu, MenuPanels panels, SceneObject main)
    {
        var u = new ProfileUi();
        var editor = u.Editor = Cover(canvas, "ProfileEditor", new Color(0.02f, 0.03f, 0.05f, 0.7f), active: false).sceneObject;
        Panel(editor, "Card", Anchor.Center, Vector2.Zero, new Vector2(900, 580), Card, 26);
        Label(editor, "Title", "YOUR PROFILE", Anchor.Center, new Vector2(0, -240), new Vector2(600, 56), 42, Accent, bold: true);
        // CLOSE and Esc do not call Profile.save; only SAVE does. The picture and gender buttons
        // call the profile when pressed, so closing does not hold those calls back.
        u.Close = Button(editor, "Close", "CLOSE", Anchor.Center, new Vector2(-345, -240), new Vector2(150, 54), PanelDark, 24)
            .Bind(panels, nameof(MenuPanels.Hide), editor).Bind(panels, nameof(MenuPanels.Show), main).Bind(menu, nameof(MainMenu.hiderectanglead)).Keys("Esc").sceneObject;

        Label(editor, "NameCaption", "NAME", Anchor.Center, new Vector2(-300, -160), new Vector2(200, 40), 24, TextDim, bold: true, align: TextAlign.Left);
        u.NameBox = MakeNameBox(editor, new Vector2(60, -160));

        Label(editor, "PictureCaption", "PICTURE", Anchor.Center, new Vector2(-300, -74), new Vector2(200, 40), 24, TextDim, bold: true, align: TextAlign.Left);
        var marks = new List<SceneObject>();
        for (int i = 0; i < ProfilePictures.Count; i++)
        {
            // Buttons 100 wide at a step of 112 leave gaps of 12, and six of them centre the row,
            // from -280 to -280 + 5 * 112 = 280. Another picture needs a new start or step.
            var b = Button(editor, $"Picture{i + 1}", "", Anchor.Center, new Vector2(-280 + i * 112, 14), new Vector2(100, 100), PanelDark, radius: 18);
            Picture(b.sceneObject, "Face", ProfilePictures.Get(i), Anchor.Stretch, Vector2.Zero, new Vector2(-12, -12));
            b.Bind(profile, nameof(Profile.SelectProfile), i);
            marks.Add(MainPanelUi.Mark(b.sceneObject));
        }
        u.PictureMarks = marks.ToArray();

        Label(editor, "GenderCaption", "I AM", Anchor.Center, new Vector2(-300, 120), new Vector2(200, 40), 24, TextDim, bold: true, align: TextAlign.Left);
        var g1 = Button(editor, "Gender1", "MALE", Anchor.Center, new Vector2(-90, 120), new Vector2(200, 56), PanelDark, 24).Bind(profile, nameof(Profile.Gender), 1);
        var g2 = Button(editor, "Gender2", "FEMALE", Anchor.Center, new Vector2(130, 120), new Vector2(200, 56), PanelDark, 24).Bind(profile, nameof(Profile.Gender), 2);
        u.GenderMarks = [MainPanelUi.Mark(g1.sceneObject), MainPanelUi.Mark(g2.sceneObject)];

        Button(editor, "Save", "SAVE", Anchor.Center, new Vector2(0, 220), new Vector2(300, 68), Go, 32)
            .Bind(profile, nameof(Profile.save)).Bind(panels, nameof(MenuPanels.Hide), editor).Bind(menu, nameof(MainMenu.hiderectanglead));
        return u;
    }

    static TextEntry MakeNameBox(SceneObject parent, Vector2 pos)
    {
        var go = new SceneObject("NameBox", parent);
        go.Add<UiRect>().Set(Anchor.Center, pos, new Vector2(520, 60));
        var box = go.Add<Image>();
        box.color = new Color(0.93f, 0.94f, 0.96f);
        box.cornerRadius = 10;
        var f = go.Add<TextEntry>();
        f.tintTarget = box;
        f.maxLength = Profile.NameLength;
        var t = Label(go, "Text", "", Anchor.Stretch, Vector2.Zero, new Vector2(-28, 0), 28, new Color(0.1f, 0.12f, 0.16f), align: TextAlign.Left);
        var ph = Label(go, "Placeholder", "Type your name", Anchor.Stretch, Vector2.Zero, new Vector2(-28, 0), 28, new Color(0.45f, 0.47f, 0.5f), align: TextAlign.Left);
        f.label = t;
        f.placeholder = ph;
        return f;
    }
}

/// <summary>The profile pictures, painted in code: a face and shoulders on a coloured disc.</summary>
public static class ProfilePictures
{
    /// <summary>
    /// Must match the rows of Looks: it bounds the loops and sizes the cache, and a larger value
    /// makes Get read past the table and throw.
    /// </summary>
    public const int Count = 6;
    const int Size = 96;

    readonly record struct Look(Color Disc, Color Skin, Color Hair, Color Shirt, bool LongHair, bool Cap);

    static readonly Look[] Looks =
    [
        new(Color.Hex(0x2F6FB5), Color.Hex(0xE8B98F), Color.Hex(0x3B2A1E), Color.Hex(0xF2C230), false, true),
        new(Color.Hex(0xC8372D), Color.Hex(0xC98E62), Color.Hex(0x1E1612), Color.Hex(0x2E8B4F), true, false),
        new(Color.Hex(0x2E8B4F), Color.Hex(0xF1C9A5), Color.Hex(0xC9A04A), Color.Hex(0x2460B0), false, false),
        new(Color.Hex(0x4A3B6B), Color.Hex(0x8D5A3B), Color.Hex(0x141010), Color.Hex(0xF08A24), true, false),
        new(Color.Hex(0xF08A24), Color.Hex(0xE0A77F), Color.Hex(0x7A4A26), Color.Hex(0x4A3B6B), false, true),
        new(Color.Hex(0x1F2C3C), Color.Hex(0xF4D3B5), Color.Hex(0xB4462F), Color.Hex(0xC42A2A), true, false),
    ];

    static readonly Texture?[] Made = new Texture?[Count];

    /// <summary>
    /// Takes 0 to Count - 1 and throws outside it. The lock covers the check and the painting, so
    /// two threads asking for one picture share a single texture.
    /// </summary>
    public static Texture Get(int i)
    {
        lock (Made) return Made[i] ??= Paint(i, Looks[i]);
    }

    public static Texture[] All() => Enumerable.Range(0, Count).Select(Get).ToArray();

    /// <summary>
    /// Later tests overwrite earlier ones, so their order is the layering: disc, shirt, skin, hair,
    /// cap, eyes. v grows downwards, with the shoulders centred near 1.
    /// </summary>
    static Texture Paint(int i, Look l) => new Texture($"profile{i + 1}", Size, Size).Fill((u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.5f) return Color.clear;
        var c = l.Disc;
        // Shoulders: a wide rounded shape at the bottom; the head above it; hair over the top of the head.
        float sx = dx / 0.34f, sy = (v - 0.98f) / 0.3f;
        if (sx * sx + sy * sy < 1f) c = l.Shirt;
        // Dividing by the half-width and half-height makes the ellipse a unit circle. The face
        // spans v 0.26 to 0.66, just clear of the shoulders, which begin at 0.98 - 0.3 = 0.68.
        float hx = dx / 0.17f, hy = (v - 0.46f) / 0.2f;
        bool head = hx * hx + hy * hy < 1f;
        if (head) c = l.Skin;
        float tx = dx / 0.19f, ty = (v - 0.4f) / 0.2f;
        bool hairTop = tx * tx + ty * ty < 1f && v < 0.4f;
        // Two strands that hide the face's outer edge: the face reaches 0.17 from the middle, the
        // strands start at 0.12 and end where the shoulders begin.
        bool hairLong = l.LongHair && MathF.Abs(dx) < 0.2f && MathF.Abs(dx) > 0.12f && v > 0.36f && v < 0.68f;
        if (hairTop || hairLong) c = l.Hair;
        if (l.Cap && v < 0.36f && v > 0.24f && MathF.Abs(dx) < 0.2f) c = Color.Lerp(l.Shirt, Color.black, 0.25f);
        // Eyes.
        if (head && MathF.Abs(v - 0.47f) < 0.018f && MathF.Abs(MathF.Abs(dx) - 0.065f) < 0.018f) c = new Color(0.12f, 0.12f, 0.14f);
        // A soft rim, so the picture sits in its button.
        float edge = Math.Clamp((0.5f - r) / 0.02f, 0, 1);
        // Opacity falls from 1 at r = 0.48 through 0.5 at 0.49 to 0 at the disc's edge, about two
        // of the 96 pixels.
        return new Color(c.r, c.g, c.b, edge);
    });
}
