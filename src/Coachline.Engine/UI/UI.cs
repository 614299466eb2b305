using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Coachline.Engine;

/// <summary>A rectangle in pixels or canvas units; origin top left, y grows downwards.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
    public Rect Scaled(float k) => new(x * k, y * k, width * k, height * k);
}

/// <summary>
/// The root of a piece of UI. Lays its children out in a reference resolution and scales to the
/// window (half by width, half by height, so it reads well in any shape of window).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 designSize = new(1280, 720);
    public int order;
    /// <summary>0 scales by width, 1 by height, between blends the two.</summary>
    public float widthHeightBalance = 0.5f;
    /// <summary>While this canvas shows, the arrow keys drive (the on-screen driving controls), so they do not move the keyboard focus.</summary>
    public bool arrowKeysDrive;

    public float ScaleFactor(int screenW, int screenH)
    {
        float lw = MathF.Log2(screenW / designSize.X), lh = MathF.Log2(screenH / designSize.Y);
        return MathF.Pow(2, lw + (lh - lw) * widthHeightBalance);
    }

    internal override void OnLiveInternal() => Runtime.Current.UI.AddCanvas(this);
    internal override void OnNotLiveInternal() => Runtime.Current.UI.RemoveCanvas(this);
}

public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch, StretchTop, StretchBottom, StretchLeft, StretchRight }

/// <summary>Where a UI element sits inside its parent's rectangle.</summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    public Vector2 offset;
    public Vector2 size = new(100, 100);

    public UiRect Set(Anchor a, Vector2 position, Vector2 size)
    {
        (anchorMin, anchorMax, pivot) = a switch
        {
            Anchor.TopLeft => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
            Anchor.Top => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            Anchor.TopRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            Anchor.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            Anchor.Center => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            Anchor.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            Anchor.BottomLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            Anchor.Bottom => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            Anchor.BottomRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            Anchor.Stretch => (new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f)),
            Anchor.StretchTop => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            Anchor.StretchBottom => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            Anchor.StretchLeft => (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
            _ => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
        };
        offset = position;
        this.size = size;
        return this;
    }

    /// <summary>This element's rectangle in its canvas's units.</summary>
    public Rect CanvasRect(Vector2 canvasSize)
    {
        Rect parent;
        var p = transform.parent?.sceneObject.Get<UiRect>();
        if (p != null && transform.parent!.sceneObject.Get<Canvas>() == null) parent = p.CanvasRect(canvasSize);
        else parent = new Rect(0, 0, canvasSize.X, canvasSize.Y);
        float ax0 = parent.x + anchorMin.X * parent.width, ax1 = parent.x + anchorMax.X * parent.width;
        float ay0 = parent.y + anchorMin.Y * parent.height, ay1 = parent.y + anchorMax.Y * parent.height;
        float w = ax1 - ax0 + size.X, h = ay1 - ay0 + size.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + offset.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + offset.Y;
        return new Rect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }
}

/// <summary>Anything drawn in the UI.</summary>
public abstract class UiGraphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can hit it.</summary>
    public bool catchesPointer = true;
}

public enum ImageMode { Plain, Filled, Sliced }
public enum FillStyle { Horizontal, Vertical, Radial }

public sealed class Image : UiGraphic
{
    public Texture? picture;
    /// <summary>Draws the image through this material's shader (a transition between its two textures) instead of <see cref="picture"/>.</summary>
    public Material? material;
    public ImageMode mode = ImageMode.Plain;
    public FillStyle fillStyle = FillStyle.Horizontal;
    public bool keepAspect;
    /// <summary>Corner rounding in canvas units, for panels and buttons.</summary>
    public float cornerRadius;
    float _fill = 1f;
    public float fill { get => _fill; set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public sealed class Text : UiGraphic
{
    public string text = "";
    public float fontSize = 28;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    public bool wrap = true;
    public Color outline = Color.clear;
    public Text() { catchesPointer = false; }
}

/// <summary>A call a UI control makes: an operation of a script, by name, with its fixed argument.</summary>
public sealed class Binding
{
    public required Behaviour target;
    public required string method;
    public object? argument;
    public bool hasArgument;

    static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    public MethodInfo? Resolve() => Resolve(target.GetType(), method, hasArgument ? argument?.GetType() ?? typeof(string) : null);

    public static MethodInfo? Resolve(Type t, string name, Type? arg) => Cache.GetOrAdd((t, name, arg), k =>
    {
        foreach (var m in k.Item1.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != k.Item2) continue;
            var ps = m.GetParameters();
            if (k.Item3 == null && ps.Length == 0) return m;
            if (k.Item3 != null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(k.Item3)) return m;
        }
        return null;
    });

    internal void Run(Component source, string callback)
    {
        var m = Resolve();
        if (m == null)
        {
            Runtime.Current.Log.Error($"{source.sceneObject.name}/{source.GetType().Name}.{callback}: {target.GetType().Name} has no operation {method}");
            return;
        }
        Guard.Run(target, method, () => m.Invoke(target, hasArgument ? [argument] : null));
    }
}

/// <summary>The list of calls a control makes when it fires.</summary>
public sealed class UiAction
{
    public readonly List<Binding> bindings = new();
    readonly List<Action> _listeners = new();

    public UiAction Add(Behaviour target, string method) { bindings.Add(new Binding { target = target, method = method }); return this; }
    public UiAction Add(Behaviour target, string method, object argument) { bindings.Add(new Binding { target = target, method = method, argument = argument, hasArgument = true }); return this; }
    public void Listen(Action a) => _listeners.Add(a);

    internal void Fire(Component source, string callback)
    {
        foreach (var b in bindings.ToArray()) b.Run(source, callback);
        foreach (var l in _listeners.ToArray()) Guard.Run(source, callback, l);
    }
}

public abstract class UiControl : Behaviour
{
    public bool interactable = true;
    public UiGraphic? tintTarget;
    public Color normalColor = Color.white, hoverColor = Color.white, pressedColor = new(0.75f, 0.75f, 0.75f), disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);
    public bool IsHovered => Runtime.Current.UI.Hovered == this;
    /// <summary>Held down by the pointer, or just pressed by its key.</summary>
    public bool IsPressed => Runtime.Current.UI.PressedTarget == this || Runtime.Current.UI.KeyPressFlash(this);
    /// <summary>Has the keyboard focus (Tab and the arrows move it, Enter presses).</summary>
    public bool HasKeyboardFocus => Runtime.Current.UI.KeyboardFocus == this;
    public Color CurrentTint => !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered ? hoverColor : normalColor;
}

public sealed class Button : UiControl
{
    public readonly UiAction onPress = new();
    /// <summary>Where the keyboard focus goes once this button is pressed by a key (a job's button hands it to "select").</summary>
    public UiControl? focusAfterKeyPress;
}

public sealed class Slider : UiControl
{
    public float minValue, maxValue = 1;
    public bool wholeSteps;
    float _value;
    public UiRect? fillRect, handleRect;
    public readonly UiAction onChange = new();

    public float value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, minValue, maxValue);
            if (wholeSteps) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            if (_gameObject != null) onChange.Fire(this, "onChange");
        }
    }

    /// <summary>Sets the value without firing the change event (what a scene builder does).</summary>
    public void SetQuietly(float v) => _value = Math.Clamp(v, minValue, maxValue);
    public float fraction => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0;
}

public sealed class TextEntry : UiControl
{
    public string text = "";
    public int maxLength;
    public Text? label;
    public Text? placeholder;
    public readonly UiAction onDone = new();
    public bool IsFocused => Runtime.Current.UI.Focused == this;
}

/// <summary>
/// The key of an on-screen control, drawn on it as a small key cap while the keyboard is in use. On
/// a button, any of <see cref="keys"/> presses it, as a click at its centre would (so not while
/// something covers it); with no keys it only names the key that something else reads (the horn).
/// </summary>
public sealed class KeyCap : Behaviour
{
    public string label = "";
    public Key[] keys = [];
    /// <summary>Drawn at the bottom right instead of the top right (where something sits just above the control).</summary>
    public bool below;
}

/// <summary>Pointer event details for widgets that want press, hold and drag.</summary>
public sealed class PointerEvent
{
    public Vector2 position;       // window pixels
    public Vector2 pressPosition;
    public Vector2 delta;
    public Rect targetRect;        // the widget's rectangle in window pixels
}

/// <summary>A widget that handles raw pointer presses (driving pedals, a steering wheel).</summary>
public interface IPointerTarget
{
    void OnPointerDown(PointerEvent e);
    void OnPointerUp(PointerEvent e);
    void OnDrag(PointerEvent e);
}
