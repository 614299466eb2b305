using System.Numerics;
using System.Reflection;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// Panels, labels, pictures and buttons laid out on a 1280 × 720 canvas by anchors, so every screen
/// of the game has the same look and reads at any window size.
/// </summary>
public static class UiFactory
{
    public static readonly Color PanelDark = new(0.08f, 0.1f, 0.14f, 0.92f);
    public static readonly Color Card = new(0.13f, 0.16f, 0.22f, 0.96f);
    public static readonly Color Accent = new(1f, 0.76f, 0.16f);
    public static readonly Color Go = new(0.2f, 0.68f, 0.34f);
    public static readonly Color Blue = new(0.2f, 0.48f, 0.85f);
    public static readonly Color Red = new(0.82f, 0.24f, 0.22f);
    public static readonly Color TextLight = new(0.96f, 0.96f, 0.94f);
    public static readonly Color TextDim = new(0.7f, 0.74f, 0.8f);

    public static Canvas Canvas(string name, int order = 0)
    {
        var go = new SceneObject(name);
        var c = go.Add<Canvas>();
        c.designSize = new Vector2(1280, 720);
        c.order = order;
        return c;
    }

    static SceneObject Element(SceneObject parent, string name, Anchor anchor, Vector2 pos, Vector2 size, bool active)
    {
        var go = new SceneObject(name, parent);
        go.Add<UiRect>().Set(anchor, pos, size);
        if (!active) go.Hide();
        return go;
    }

    /// <summary>A container filling its parent; it draws nothing and blocks no press.</summary>
    public static SceneObject Group(SceneObject parent, string name, bool active = true) =>
        Element(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, active);

    /// <summary>A coloured rectangle; <paramref name="blocks"/> makes it stop presses reaching what lies under it.</summary>
    public static Image Panel(SceneObject parent, string name, Anchor anchor, Vector2 pos, Vector2 size, Color color, float radius = 12, bool active = true, bool blocks = true)
    {
        var go = Element(parent, name, anchor, pos, size, active);
        var img = go.Add<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.catchesPointer = blocks;
        return img;
    }

    /// <summary>A full-window cover.</summary>
    public static Image Cover(SceneObject parent, string name, Color color, bool active = true, bool blocks = true)
    {
        var img = Panel(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, color, 0, active, blocks);
        return img;
    }

    public static Image Picture(SceneObject parent, string name, Texture? picture, Anchor anchor, Vector2 pos, Vector2 size, Color? color = null, bool active = true)
    {
        var go = Element(parent, name, anchor, pos, size, active);
        var img = go.Add<Image>();
        img.picture = picture;
        img.color = color ?? Color.white;
        img.keepAspect = true;
        img.catchesPointer = false;
        return img;
    }

    public static Text Label(SceneObject parent, string name, string text, Anchor anchor, Vector2 pos, Vector2 size,
        float fontSize = 26, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center, bool active = true)
    {
        var go = Element(parent, name, anchor, pos, size, active);
        var t = go.Add<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? TextLight;
        t.bold = bold;
        t.alignment = align;
        return t;
    }

    /// <summary>A button with a caption. Bind it with <see cref="Bind"/>.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Anchor anchor, Vector2 pos, Vector2 size, Color color,
        float fontSize = 26, bool active = true, float radius = 14)
    {
        var go = Element(parent, name, anchor, pos, size, active);
        var img = go.Add<Image>();
        img.color = color;
        img.cornerRadius = radius;
        var b = go.Add<Button>();
        b.tintTarget = img;
        if (caption.Length > 0)
            Label(go, "Text", caption, Anchor.Stretch, Vector2.Zero, Vector2.Zero, fontSize, TextLight, bold: true);
        return b;
    }

    public static Button Bind(this Button b, Behaviour target, string operation)
    {
        b.onPress.Add(target, operation);
        return b;
    }

    public static Button Bind(this Button b, Behaviour target, string operation, object argument)
    {
        b.onPress.Add(target, operation, argument);
        return b;
    }

    /// <summary>Gives the button its keys: any of them presses it, and <paramref name="label"/> shows on it as a key cap.</summary>
    public static Button Keys(this Button b, string label, params Key[] keys)
    {
        var cap = b.sceneObject.Add<KeyCap>();
        cap.label = label;
        cap.keys = keys;
        return b;
    }

    /// <summary>The same, with the key cap drawn at the button's bottom right.</summary>
    public static Button KeysBelow(this Button b, string label, params Key[] keys)
    {
        b.Keys(label, keys).sceneObject.Get<KeyCap>()!.below = true;
        return b;
    }

    /// <summary>Shows a key cap on a control whose key something else reads (the horn, the camera).</summary>
    public static KeyCap Cap(SceneObject control, string label)
    {
        var cap = control.Add<KeyCap>();
        cap.label = label;
        return cap;
    }

    /// <summary>The key cap of the n-th button of a list (1 to 9, then 0 for the tenth); null past ten.</summary>
    public static (string label, Key key)? DigitKey(int index) => index switch
    {
        >= 0 and < 9 => ((index + 1).ToString(), Key.Digit1 + index),
        9 => ("0", Key.Digit0),
        _ => null,
    };

    /// <summary>
    /// Binds the button when the target has the operation, and otherwise hides it: a control with
    /// nothing behind it is not shown to the player.
    /// </summary>
    public static Button BindIfPresent(this Button b, Behaviour target, string operation)
    {
        var m = target.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (m != null) b.onPress.Add(target, operation);
        else b.sceneObject.Hide();
        return b;
    }

    /// <summary>A slider: a rounded track, the filled part up to its value and a round handle; set quietly to <paramref name="value"/>.</summary>
    public static Slider Slider(SceneObject parent, string name, Anchor anchor, Vector2 pos, Vector2 size, float value, float min = 0, float max = 1)
    {
        var go = Element(parent, name, anchor, pos, size, true);
        var track = go.Add<Image>();
        track.color = new Color(1, 1, 1, 0.14f);
        track.cornerRadius = size.Y / 2;
        var slider = go.Add<Slider>();
        slider.tintTarget = track;
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetQuietly(value);
        var fill = new SceneObject("Fill", go);
        slider.fillRect = fill.Add<UiRect>().Set(Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var fillImage = fill.Add<Image>();
        fillImage.color = Accent;
        fillImage.cornerRadius = size.Y / 2;
        fillImage.catchesPointer = false;
        var handle = new SceneObject("Handle", go);
        float knobSize = size.Y * 1.7f;
        slider.handleRect = handle.Add<UiRect>().Set(Anchor.Center, Vector2.Zero, new Vector2(knobSize, knobSize));
        var knob = handle.Add<Image>();
        knob.color = TextLight;
        knob.cornerRadius = knobSize / 2;
        knob.catchesPointer = false;
        return slider;
    }

    /// <summary>A message strip: a dark rounded panel with one line of text.</summary>
    public static SceneObject Message(SceneObject parent, string name, string text, Anchor anchor, Vector2 pos, Vector2 size, Color accent, bool active = false)
    {
        var p = Panel(parent, name, anchor, pos, size, PanelDark, 14, active, blocks: false);
        Panel(p.sceneObject, "Accent", Anchor.StretchLeft, Vector2.Zero, new Vector2(8, 0), accent, 4, blocks: false);
        Label(p.sceneObject, "Text", text, Anchor.Stretch, new Vector2(6, 0), new Vector2(-24, 0), 24, TextLight, bold: true);
        return p.sceneObject;
    }
}
