using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using EngineImage = Coachline.Engine.Image;
using Rect = Coachline.Engine.Rect;
using RlColor = Raylib_cs.Color;

namespace Coachline.Desktop.Ui;

/// <summary>What the UI shows of the keyboard and the pointer: key caps, the focus ring, hover and pressed looks.</summary>
public sealed partial class UiRenderer
{
    static readonly RlColor FocusRing = new(255, 214, 90, 255);

    /// <summary>A control under the pointer is lit a little; one held down (or just pressed by its key) is darker.</summary>
    void DrawControlState(EngineImage img, Rect px)
    {
        if (!_tintOf.TryGetValue(img, out var c) || !c.interactable) return;
        RlColor? over = c.IsPressed ? new RlColor(0, 0, 0, 56) : c.IsHovered ? new RlColor(255, 255, 255, 44) : null;
        if (over is not { } col) return;
        float radius = img.picture != null ? MathF.Min(px.width, px.height) / 2 : img.cornerRadius * _k;
        Draw2D.Rounded(px, radius, col);
    }

    /// <summary>The key cap of a control (while the keyboard is in use) and the focus ring, on top of it.</summary>
    void DrawKeyExtras(SceneObject go, Rect px)
    {
        var ui = _rt.UI;
        if (go.Get<UiControl>() is { } ctl && ctl.HasKeyboardFocus)
        {
            float grow = 5 * _k, radius = (go.Get<EngineImage>()?.cornerRadius ?? 8) * _k + grow;
            var ring = new Rect(px.x - grow, px.y - grow, px.width + 2 * grow, px.height + 2 * grow);
            Draw2D.RoundedOutline(ring, radius, MathF.Max(2, 3.5f * _k), FocusRing);
        }
        if (!ui.KeyboardInUse || go.Get<KeyCap>() is not { enabled: true } cap || cap.label.Length == 0) return;
        bool live = go.Get<UiControl>() is not { } c || c.interactable;
        // A round control carries its key on its rim, not out at the corner of its square.
        bool round = go.Get<EngineImage>() is { } img && (img.picture != null || img.cornerRadius * 2 >= MathF.Min(px.width, px.height) / _k - 0.5f);
        DrawKeyCap(cap.label, px, live, round, cap.below);
    }

    /// <summary>A small key with the key's name on it, half over the control's top right corner (or its rim at the top right).</summary>
    void DrawKeyCap(string label, Rect control, bool live, bool round, bool below)
    {
        var size = KeyCapArt.Size(_fonts, label, _k);
        float w = size.X, h = size.Y, up = below ? 1 : -1;
        var at = round
            ? control.center + new Vector2(0.707f * control.width / 2, up * 0.707f * control.height / 2) - new Vector2(w * 0.3f, below ? h * 0.3f : h * 0.7f)
            : new Vector2(control.xMax - w * 0.8f, below ? control.yMax - h * 0.7f : control.y - h * 0.3f);
        KeyCapArt.Draw(_fonts, label, at, _k, live);
    }
}
