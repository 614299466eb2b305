using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using EngineColor = Coachline.Engine.Color;
using EngineImage = Coachline.Engine.Image;
using Rect = Coachline.Engine.Rect;
using RlColor = Raylib_cs.Color;
using Transform = Coachline.Engine.Transform;
using Texture2D = Raylib_cs.Texture2D;

namespace Coachline.Desktop.Ui;

/// <summary>
/// Draws the engine's UI: every live canvas in the order the UI system keeps them (bottom first),
/// and inside a canvas every active graphic in hierarchy order, parents under their children.
/// Layout follows the engine's own rectangles, so what is drawn is what the pointer hits. Key caps,
/// the keyboard focus ring and the hover and pressed looks are in UiRenderer.Keys.cs.
/// </summary>
public sealed partial class UiRenderer : IDisposable
{
    readonly FontCache _fonts;
    readonly UiTextures _textures = new();
    readonly UiTransitions _transitions = new();
    readonly Dictionary<UiGraphic, UiControl> _tintOf = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Text, TextEntry> _fieldText = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Text, TextEntry> _fieldPlaceholder = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<TextEntry, Vector3> _caret = new(ReferenceEqualityComparer.Instance);
    readonly List<UiControl> _selectables = new();
    /// <summary>Wrapped or multi-line texts as last laid out; most of the UI's texts are the same every frame.</summary>
    readonly Dictionary<(string text, float width, bool wrap, float px, bool bold), List<string>> _layouts = new();
    readonly List<string> _oneLine = new(1);
    const int MaxLayouts = 256;
    Runtime _rt = null!;
    float _k;            // canvas units to pixels
    Rect _canvasRect;    // the canvas in its own units

    public UiRenderer(FontCache fonts) { _fonts = fonts; }

    public FontCache Fonts => _fonts;

    /// <summary>True when the pointer is over a control that reacts to it (the window shows a hand).</summary>
    public bool PointerOverControl { get; private set; }

    static readonly RlColor Accent = new(255, 176, 32, 255);

    public void Draw(Runtime rt)
    {
        _rt = rt;
        int w = rt.ScreenWidth, h = rt.ScreenHeight;
        // Works on a snapshot, so a change to the canvas list during drawing can't upset the loop.
        var canvases = rt.UI.Canvases.ToArray();
        // The interactable test applies to a `UiControl`; a hovered `IPointerTarget` counts
        // without it.
        PointerOverControl = rt.UI.Hovered is UiControl { interactable: true } or IPointerTarget;
        foreach (var canvas in canvases)
        {
            // The removed test comes first because reading the scene object of a detached
            // component can throw.
            if (canvas.IsRemoved() || !canvas.sceneObject.IsShown) continue;
            _k = canvas.ScaleFactor(w, h);
            // Written as a negated comparison so that NaN is skipped along with zero and negative
            // scales; the next line divides by this value.
            if (!(_k > 0) || float.IsInfinity(_k)) continue;
            // A 1920 by 1080 screen at scale 1.5 gives a canvas of 1280 by 720 units.
            _canvasRect = new Rect(0, 0, w / _k, h / _k);
            Prepare(canvas.transform);
            Walk(canvas.transform, _canvasRect, isRoot: true);
        }
        // Runs once per `Draw`, after the last canvas: the texture cache counts these calls to
        // decide which pictures have gone unused long enough to free.
        _textures.EndFrame();
    }

    /// <summary>Who tints which graphic, which texts belong to input fields, and where slider parts sit.</summary>
    void Prepare(Transform root)
    {
        // Entries left from the previous canvas would tie graphics to controls that no longer
        // apply.
        _tintOf.Clear(); _fieldText.Clear(); _fieldPlaceholder.Clear(); _caret.Clear(); _selectables.Clear();
        Collect(root);
        foreach (var s in _selectables)
        {
            // A control without an explicit target tints the graphic on its own object. `TryAdd`
            // keeps the first claim, so a parent's control beats one further down that names the
            // same graphic.
            var target = s.tintTarget ?? s.sceneObject.Get<UiGraphic>();
            if (target != null) _tintOf.TryAdd(target, s);
            switch (s)
            {
                case TextEntry f:
                    if (f.label != null) _fieldText.TryAdd(f.label, f);
                    if (f.placeholder != null) _fieldPlaceholder.TryAdd(f.placeholder, f);
                    break;
                case Slider sl:
                    // Changes the anchors themselves, so it has to happen before `Walk` places the
                    // fill and the handle.
                    PlaceSliderParts(sl);
                    break;
            }
        }
    }

    void Collect(Transform t)
    {
        // A hidden object hides its whole subtree, the same rule `Walk` follows.
        if (!t.sceneObject.IsShown) return;
        foreach (var c in t.sceneObject.components)
            if (c is UiControl s && s.enabled) _selectables.Add(s);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>Like any slider: the fill spans from the left to the value, the handle stands at the value.</summary>
    static void PlaceSliderParts(Slider s)
    {
        // With a fraction of 0.25 the fill is anchored from 0 to 0.25 of its parent's width, and
        // both handle anchors stand at 0.25, leaving the handle's width to its own size. Vertical
        // anchors are kept.
        float v = s.fraction;
        if (s.fillRect is { } fill)
        {
            fill.anchorMin = new Vector2(0, fill.anchorMin.Y);
            fill.anchorMax = new Vector2(v, fill.anchorMax.Y);
        }
        if (s.handleRect is { } handle)
        {
            handle.anchorMin = new Vector2(v, handle.anchorMin.Y);
            handle.anchorMax = new Vector2(v, handle.anchorMax.Y);
        }
    }

    /// <summary>The same placement as the engine's rectangles, from a known parent rectangle.</summary>
    public static Rect Place(UiRect r, Rect parent)
    {
        // Anchors are fractions of the parent, and size is added to the span between them. In a
        // 1280 wide parent, both anchors at 0.5 with size 200 and pivot 0.5 give x 540 and width
        // 200; anchors 0 and 1 with size -20 give x 10 and width 1260.
        float ax0 = parent.x + r.anchorMin.X * parent.width, ax1 = parent.x + r.anchorMax.X * parent.width;
        float ay0 = parent.y + r.anchorMin.Y * parent.height, ay1 = parent.y + r.anchorMax.Y * parent.height;
        float w = ax1 - ax0 + r.size.X, h = ay1 - ay0 + r.size.Y;
        float px = ax0 + (ax1 - ax0) * r.pivot.X + r.offset.X;
        float py = ay0 + (ay1 - ay0) * r.pivot.Y + r.offset.Y;
        return new Rect(px - r.pivot.X * w, py - r.pivot.Y * h, w, h);
    }

    void Walk(Transform t, Rect parent, bool isRoot)
    {
        var go = t.sceneObject;
        if (!go.IsShown) return;
        bool isCanvas = go.Get<Canvas>() != null;
        if (isCanvas && !isRoot) return; // a canvas inside a canvas is drawn in its own turn
        var rtf = go.Get<UiRect>();
        var rect = rtf != null ? Place(rtf, parent) : parent;
        var px = rect.Scaled(_k);

        TextEntry? field = null;
        Slider? slider = null;
        bool hasGraphic = false;
        foreach (var c in go.components)
        {
            switch (c)
            {
                case UiGraphic g when g.enabled:
                    hasGraphic = true;
                    try { DrawGraphic(g, px); } catch (Exception e) { Report(g, e); }
                    break;
                case TextEntry f when f.enabled: field = f; break;
                case Slider s when s.enabled: slider = s; break;
            }
        }
        if (field != null) try { DrawFieldExtras(field, px, hasGraphic); } catch (Exception e) { Report(field, e); }
        if (slider != null && slider.fillRect == null && slider.handleRect == null) try { DrawDefaultSlider(slider, px); } catch (Exception e) { Report(slider, e); }

        // Children are laid out in this rectangle, as the engine does: only a UI parent that is not a canvas gives its rectangle.
        var childParent = rtf != null && !isCanvas ? rect : _canvasRect;
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), childParent, false);
        // Over the control and everything in it.
        if (rtf != null) try { DrawKeyExtras(go, px); } catch (Exception e) { Report(rtf, e); }

        if (field != null && field.IsFocused) DrawCaret(field, px);
    }

    // A control that fails to draw is logged and skipped; the rest of the UI still draws. (Written
    // out at each call instead of a helper taking a lambda: those closures were most of a frame's garbage.)
    void Report(Component c, Exception e) => _rt.Log.Error($"ui: drawing {c}: {e.GetType().Name}: {e.Message}");

    /// <summary>
    /// Multiplies the graphic's colour by the current tint of the control that claimed it in
    /// `Prepare`; an unclaimed graphic keeps its own colour.
    /// </summary>
    EngineColor Tinted(UiGraphic g) =>
        _tintOf.TryGetValue(g, out var s) ? g.color * s.CurrentTint : g.color;

    void DrawGraphic(UiGraphic g, Rect px)
    {
        switch (g)
        {
            // The state overlay is translucent, so it has to be painted after the image.
            case EngineImage img: DrawImage(img, px); DrawControlState(img, px); break;
            case Text txt: DrawText(txt, px); break;
        }
    }

    // ---- images -----------------------------------------------------------------------------

    void DrawImage(EngineImage img, Rect px)
    {
        var col = Draw2D.ToRl(Tinted(img));
        if (col.A == 0 || px.width <= 0 || px.height <= 0) return;
        float radius = img.cornerRadius * _k;
        // The transition is tried first. It reports false when the material has no usable first
        // picture or its shader can't be built, and the image then falls through to its picture or
        // plain colour.
        if (img.material is { } material && _transitions.Draw(material, img.keepAspect ? Draw2D.Fit(px, UiTransitions.AspectOf(material)) : px, col, _textures)) return;
        if (img.picture is { } picture && picture.width > 0 && picture.height > 0)
        {
            var tex = _textures.Get(picture);
            var dst = img.keepAspect ? Draw2D.Fit(px, picture.width / (float)picture.height) : px;
            if (img.mode == ImageMode.Filled) FillTexture(tex, dst, img.fillStyle, img.fill, col);
            else Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), Draw2D.ToRl(dst), Vector2.Zero, 0, col);
            return;
        }
        // Without a picture the image is a plain shape; this is the path where the corner radius
        // applies.
        if (img.mode == ImageMode.Filled) FillColour(px, img.fillStyle, img.fill, radius, col);
        else Draw2D.Rounded(px, radius, col);
    }

    /// <summary>
    /// Paints the filled share of a plain image: from the left, from the bottom, or as a fan for
    /// the remaining styles.
    /// </summary>
    static void FillColour(Rect r, FillStyle method, float fill, float radius, RlColor col)
    {
        if (fill <= 0) return;
        switch (method)
        {
            case FillStyle.Horizontal:
                Draw2D.Rounded(r with { width = r.width * fill }, radius, col);
                break;
            case FillStyle.Vertical:
                // At fill 0.25 a 40 pixel high rectangle gets a 10 pixel strip along its bottom
                // edge.
                float h = r.height * fill;
                Draw2D.Rounded(new Rect(r.x, r.yMax - h, r.width, h), radius, col);
                break;
            default:
                // The fan takes no corner radius, so a full fill is drawn as the ordinary rounded
                // shape.
                if (fill >= 1) { Draw2D.Rounded(r, radius, col); break; }
                Draw2D.Fan(r, Draw2D.RadialRim(r, fill), col);
                break;
        }
    }

    /// <summary>
    /// Source and destination are cut by the same fraction, so the picture is uncovered rather than
    /// squeezed.
    /// </summary>
    static void FillTexture(Texture2D tex, Rect r, FillStyle method, float fill, RlColor col)
    {
        if (fill <= 0) return;
        switch (method)
        {
            case FillStyle.Horizontal:
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width * fill, tex.Height), new Rectangle(r.x, r.y, r.width * fill, r.height), Vector2.Zero, 0, col);
                break;
            case FillStyle.Vertical:
                // Filled from the bottom up.
                float h = r.height * fill;
                // Row 0 is the top of the picture, so a 100 row texture at fill 0.25 is read from
                // row 75 for 25 rows.
                Raylib.DrawTexturePro(tex, new Rectangle(0, tex.Height * (1 - fill), tex.Width, tex.Height * fill), new Rectangle(r.x, r.yMax - h, r.width, h), Vector2.Zero, 0, col);
                break;
            default:
                Draw2D.Fan(r, Draw2D.RadialRim(r, fill), col, tex);
                break;
        }
    }

    // ---- text -------------------------------------------------------------------------------

    const float LineSpacing = 1.2f;

    void DrawText(Text t, Rect px)
    {
        string content = t.text ?? "";
        // A placeholder gives way as soon as its field holds text.
        if (_fieldPlaceholder.TryGetValue(t, out var owner) && owner.text.Length > 0) return;
        TextEntry? field = null;
        // A field's label shows the field's text, whatever the label itself holds.
        if (_fieldText.TryGetValue(t, out var f)) { field = f; content = f.text; }
        var end = DrawTextBlock(content, px, t.fontSize * _k, t.bold, t.alignment, t.wrap, Draw2D.ToRl(t.color), t.outline.a > 0 ? Draw2D.ToRl(t.outline) : null);
        if (field != null) _caret[field] = end;
    }

    /// <summary>The lines of a text as <see cref="TextLayout.Lines"/> makes them, without garbage for a label that is one line.</summary>
    List<string> LinesOf(string content, float width, bool wrap, float pxSize, bool bold)
    {
        if (content.IndexOf('\n') < 0 && (!wrap || width <= 0 || _fonts.Measure(content, pxSize, bold) <= width))
        {
            _oneLine.Clear();
            _oneLine.Add(content);
            return _oneLine;
        }
        var key = (content, width, wrap, pxSize, bold);
        if (_layouts.TryGetValue(key, out var lines)) return lines;
        if (_layouts.Count >= MaxLayouts) _layouts.Clear();
        return _layouts[key] = TextLayout.Lines(content, width, wrap, s => _fonts.Measure(s, pxSize, bold));
    }

    /// <summary>Draws text laid out in a rectangle; returns where its last line ends (x, y of the line top, line height).</summary>
    Vector3 DrawTextBlock(string content, Rect r, float pxSize, bool bold, TextAlign align, bool wrap, RlColor col, RlColor? outline)
    {
        if (!(pxSize >= 1)) return new Vector3(r.x, r.y, 0);
        float size = FontCache.DrawSize(pxSize);
        var lines = LinesOf(content, r.width, wrap, pxSize, bold);
        float lineH = size * LineSpacing;
        float blockH = (lines.Count - 1) * lineH + size;
        int row = (int)align / 3, colIx = (int)align % 3;
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - blockH) / 2, _ => r.yMax - blockH };
        var end = new Vector3(r.x, y, size);
        if (col.A == 0 && outline is not { A: > 0 }) return end;
        int d = Math.Max(1, (int)MathF.Round(size / 18f));
        foreach (var line in lines)
        {
            float lw = _fonts.Measure(line, pxSize, bold);
            float x = colIx switch { 0 => r.x, 1 => r.x + (r.width - lw) / 2, _ => r.xMax - lw };
            var pos = new Vector2(x, y);
            if (outline is { A: > 0 } o)
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) _fonts.Draw(line, pos + new Vector2(dx * d, dy * d), pxSize, bold, o);
            _fonts.Draw(line, pos, pxSize, bold, col);
            end = new Vector3(x + lw, y, size);
            y += lineH;
        }
        return end;
    }

    // ---- input fields and sliders -----------------------------------------------------------

    void DrawFieldExtras(TextEntry f, Rect px, bool hasGraphic)
    {
        var tint = f.CurrentTint;
        // With no enabled graphic on its object the field paints its own box, whose border colour
        // shows focus.
        if (!hasGraphic)
        {
            float radius = 6 * _k;
            Draw2D.Rounded(px, radius, Draw2D.ToRl(new EngineColor(1, 1, 1, 0.95f) * tint));
            Draw2D.RoundedOutline(px, radius, MathF.Max(1, 1.5f * _k), Draw2D.ToRl(f.IsFocused ? new EngineColor(1f, 0.69f, 0.13f) : new EngineColor(0.55f, 0.58f, 0.62f)));
        }
        // Text and caret position then come from `DrawText` when it reaches the label.
        if (f.label != null) return;
        // No text object of its own: the field shows its text itself, left aligned with a margin.
        float pad = 10 * _k;
        var inner = new Rect(px.x + pad, px.y, MathF.Max(0, px.width - 2 * pad), px.height);
        bool empty = f.text.Length == 0;
        // Leaves no caret position behind, so `DrawCaret` works one out itself.
        if (empty && f.placeholder != null) return;
        var end = DrawTextBlock(f.text, inner, px.height * 0.5f, false, TextAlign.Left, false, new RlColor(30, 32, 36, 255), null);
        _caret[f] = end;
    }

    void DrawCaret(TextEntry f, Rect px)
    {
        // Shown for the first 0.55 of each second: at 12.3 it is visible, at 12.7 it is not.
        if (_rt.Clock.realTime % 1.0 >= 0.55) return; // blinks
        // Nothing was recorded, for example for an empty field with a placeholder and no label.
        // The fallback uses the same margin and text size as `DrawFieldExtras`.
        if (!_caret.TryGetValue(f, out var end))
        {
            float pad = 10 * _k;
            float size = FontCache.DrawSize(px.height * 0.5f);
            end = new Vector3(px.x + pad, px.y + (px.height - size) / 2, size);
        }
        float w = MathF.Max(1, MathF.Round(1.5f * _k));
        var colour = f.label != null ? Draw2D.ToRl(f.label.color) : new RlColor(30, 32, 36, 255);
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(end.X + 1), end.Y, w, end.Z), colour);
    }

    /// <summary>A slider built without parts of its own: a track, the filled part and a round handle.</summary>
    void DrawDefaultSlider(Slider s, Rect px)
    {
        var tint = s.CurrentTint;
        // A 30 pixel high slider gets a 9 pixel track and a handle of radius 13.5.
        float th = MathF.Max(4, px.height * 0.3f);
        var track = new Rect(px.x, px.center.Y - th / 2, px.width, th);
        Draw2D.Rounded(track, th / 2, Draw2D.ToRl(new EngineColor(0.16f, 0.18f, 0.22f, 0.9f) * tint));
        float v = s.fraction;
        if (v > 0) Draw2D.Rounded(track with { width = track.width * v }, th / 2, Draw2D.ToRl(new EngineColor(1f, 0.69f, 0.13f) * tint));
        float radius = MathF.Max(th, px.height * 0.45f);
        // The handle's centre travels the full width, so at either end half of it hangs over the
        // rectangle.
        var centre = new Vector2(px.x + px.width * v, px.center.Y);
        Raylib.DrawCircleV(centre, radius, Draw2D.ToRl(EngineColor.white * tint));
        Raylib.DrawCircleLinesV(centre, radius, Accent);
    }

    /// <summary>
    /// Frees the textures and shader programs made here; the font cache came from the caller and is
    /// left alone.
    /// </summary>
    public void Dispose() { _textures.Dispose(); _transitions.Dispose(); }
}

static class ComponentExtensions
{
    /// <summary>True for a component no longer attached to a live object.</summary>
    public static bool IsRemoved(this Component c)
    {
        // An `InvalidOperationException` from reading the scene object is taken to mean the
        // component is detached; other exceptions pass through.
        try { return c.sceneObject.IsDestroyed; }
        catch (InvalidOperationException) { return true; }
    }
}
