using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Lays out canvases, hit-tests the pointer and turns presses into button clicks, slider drags and
/// text entry, and keys into focus moves and presses (<see cref="KeyboardNavigation"/>). A press by
/// path goes through the same hit test as the mouse.
/// </summary>
public sealed class UISystem
{
    readonly Runtime _rt;
    readonly List<Canvas> _canvases = new();
    readonly KeyboardNavigation _keys;
    internal UISystem(Runtime rt) { _rt = rt; _keys = new KeyboardNavigation(this); }

    /// <summary>The control the keyboard focus is on (shown with a ring), or null.</summary>
    public UiControl? KeyboardFocus => _keys.Focus;
    /// <summary>True until the pointer or a pad is used, and again from the next key press: the key caps show while it holds.</summary>
    public bool KeyboardInUse => _keys.KeyboardInUse;
    /// <summary>True for a moment after a control was pressed by its key, so it shows pressed as under a click.</summary>
    public bool KeyPressFlash(UiControl c) => _keys.Flashing(c, _rt.Clock.realTime);

    public Component? Hovered { get; private set; }
    public Component? PressedTarget { get; private set; }
    public TextEntry? Focused { get; private set; }
    PointerEvent? _press;

    /// <summary>Live canvases, bottom first (draw order).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        // Stable by sorting order, then by the order canvases came live.
        var sorted = _canvases.Select((cv, i) => (cv, i)).OrderBy(t => t.cv.order).ThenBy(t => t.i).Select(t => t.cv).ToList();
        _canvases.Clear(); _canvases.AddRange(sorted);
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        if (PressedTarget != null && PressedTarget.sceneObject.GetInParent<Canvas>() == c) PressedTarget = null;
    }

    internal void Clear() { _canvases.Clear(); Hovered = PressedTarget = null; Focused = null; _press = null; _keys.Clear(); }

    public Vector2 CanvasSize(Canvas c) { float k = c.ScaleFactor(_rt.ScreenWidth, _rt.ScreenHeight); return new Vector2(_rt.ScreenWidth / k, _rt.ScreenHeight / k); }

    /// <summary>An element's rectangle in window pixels.</summary>
    public Rect ScreenRect(UiRect rt)
    {
        var canvas = rt.sceneObject.GetInParent<Canvas>();
        if (canvas == null) return rt.CanvasRect(new Vector2(_rt.ScreenWidth, _rt.ScreenHeight));
        float k = canvas.ScaleFactor(_rt.ScreenWidth, _rt.ScreenHeight);
        return rt.CanvasRect(CanvasSize(canvas)).Scaled(k);
    }

    /// <summary>The control that a press at this window point would reach, or null.</summary>
    public Component? HitTest(Vector2 p)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.sceneObject.IsShown) continue;
            var hit = HitInTree(c.transform, p);
            if (hit != null) return HandlerFor(hit);
        }
        return null;
    }

    /// <summary>Topmost raycast-target graphic under p in this tree (later siblings draw on top).</summary>
    SceneObject? HitInTree(Transform t, Vector2 p)
    {
        if (!t.sceneObject.IsShown) return null;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var h = HitInTree(t.GetChild(i), p);
            if (h != null) return h;
        }
        var g = t.sceneObject.Get<UiGraphic>();
        var r = t.sceneObject.Get<UiRect>();
        if (g is { catchesPointer: true, enabled: true } && r != null && ScreenRect(r).Contains(p)) return t.sceneObject;
        return null;
    }

    static Component? HandlerFor(SceneObject hit)
    {
        for (var t = hit.transform; t != null; t = t.parent)
        {
            foreach (var c in t.sceneObject.components)
                if (c is UiControl { enabled: true } or IPointerTarget) return c;
            if (t.sceneObject.Get<Canvas>() != null) break;
        }
        // The pointer hit a graphic that belongs to no control: it blocks what lies under it.
        return hit.Get<UiGraphic>();
    }

    internal void ProcessInput(InputState input)
    {
        var p = input.PointerPosition;
        // Every press and release of the frame in turn: a click that went down and up between two
        // frames is still a click, and a release followed by a new press ends the old press first.
        var edges = input.PointerEdges;
        for (int i = 0; i < edges.Count; i++)
        {
            var e = edges[i];
            if (e.down) PointerDown(e.position);
            else
            {
                if (_press != null && e.position != _press.position) PointerDrag(e.position);
                PointerUp(e.position);
            }
        }
        if (edges.Count == 0 && input.PointerHeld && _press != null) PointerDrag(p);
        Hovered = PressedTarget ?? HitTest(p);
        if (Focused != null) { TypeInto(Focused, input); return; } // the keys were the text's
        _keys.Process(input, _rt.Clock.realTime);
    }

    internal void BeginEdit(TextEntry f) { if (Focused != f) { if (Focused != null) EndEdit(); Focused = f; } }

    void PointerDown(Vector2 p)
    {
        var target = HitTest(p);
        PressedTarget = target;
        if (Focused != null && target != Focused) EndEdit();
        if (target == null) return;
        _press = new PointerEvent { position = p, pressPosition = p, targetRect = RectOf(target) };
        switch (target)
        {
            case IPointerTarget h when target is Behaviour b:
                Guard.Run(b, "OnPointerDown", () => h.OnPointerDown(_press));
                break;
            case Slider s when s.interactable:
                DragSlider(s, p);
                break;
            case TextEntry f when f.interactable:
                Focused = f;
                break;
        }
    }

    void PointerDrag(Vector2 p)
    {
        var target = PressedTarget;
        if (target == null || _press == null) return;
        _press.delta = p - _press.position;
        _press.position = p;
        if (target is IPointerTarget h && target is Behaviour b) Guard.Run(b, "OnDrag", () => h.OnDrag(_press));
        else if (target is Slider s && s.interactable) DragSlider(s, p);
    }

    void PointerUp(Vector2 p)
    {
        var target = PressedTarget;
        PressedTarget = null;
        var press = _press;
        _press = null;
        if (target == null) return;
        if (press != null) press.position = p;
        if (target is IPointerTarget h && target is Behaviour b) Guard.Run(b, "OnPointerUp", () => h.OnPointerUp(press ?? new PointerEvent { position = p }));
        // A click is a press and release on the same live, interactable button.
        if (target is Button btn && btn.interactable && btn.IsEnabledAndShown && HitTest(p) == btn)
            btn.onPress.Fire(btn, "onPress");
    }

    Rect RectOf(Component c) => c.sceneObject.Get<UiRect>() is { } r ? ScreenRect(r) : default;

    void DragSlider(Slider s, Vector2 p)
    {
        var r = RectOf(s);
        if (r.width <= 0) return;
        float t = MathUtil.Clamp01((p.X - r.x) / r.width);
        s.value = s.minValue + t * (s.maxValue - s.minValue);
    }

    void TypeInto(TextEntry f, InputState input)
    {
        if (!f.IsEnabledAndShown) { Focused = null; return; }
        foreach (var ch in input.TypedText)
        {
            if (char.IsControl(ch)) continue;
            if (f.maxLength > 0 && f.text.Length >= f.maxLength) break;
            f.text += ch;
        }
        if (input.WasPressed(Key.Backspace) && f.text.Length > 0) f.text = f.text[..^1];
        if (f.label != null) f.label.text = f.text;
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Escape)) EndEdit();
    }

    void EndEdit()
    {
        var f = Focused;
        Focused = null;
        f?.onDone.Fire(f, "onDone");
    }

    /// <summary>
    /// Presses and releases the pointer at the centre of this object's rectangle, through the same
    /// hit test as the mouse. Returns what the press reached (null when nothing or something else covers it).
    /// </summary>
    public Component? Click(SceneObject go)
    {
        var r = go.Get<UiRect>();
        if (r == null || !go.IsShown) return null;
        var p = ScreenRect(r).center;
        var hit = HitTest(p);
        PointerDown(p);
        PointerUp(p);
        return hit;
    }

    /// <summary>Starts a held press on the object (pedals); release with <see cref="ReleaseHold"/>.</summary>
    public Component? Hold(SceneObject go)
    {
        var r = go.Get<UiRect>();
        if (r == null || !go.IsShown) return null;
        var p = ScreenRect(r).center;
        PointerDown(p);
        return PressedTarget;
    }

    public void DragTo(Vector2 p) => PointerDrag(p);
    public void ReleaseHold(Vector2? at = null) => PointerUp(at ?? _press?.position ?? Vector2.Zero);
}
