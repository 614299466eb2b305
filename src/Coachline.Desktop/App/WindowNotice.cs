using System.Numerics;
using Coachline.Desktop.Ui;
using Raylib_cs;
using Rect = Coachline.Engine.Rect;

namespace Coachline.Desktop.App;

/// <summary>
/// Short messages from the window itself, over the game and its adverts, for a few seconds each:
/// "Screenshot saved" with the file's path, progress that will not be saved. Several at once stack
/// upwards from the bottom of the window, the newest lowest; a message shown again while it is
/// still up is not doubled, its time starts again.
/// </summary>
public sealed class WindowNotice
{
    public const double ScreenshotSeconds = 2;

    public sealed record Message(string title, string? detail, double until);

    readonly List<Message> _messages = new();

    /// <summary>Shows a message from <paramref name="now"/> (seconds of real time) for <paramref name="seconds"/>.</summary>
    public void Show(string title, string? detail, double seconds, double now)
    {
        _messages.RemoveAll(m => m.title == title && m.detail == detail);
        _messages.Add(new Message(title, detail, now + Math.Max(0, seconds)));
    }

    /// <summary>The messages still up at <paramref name="now"/>, oldest first.</summary>
    public IReadOnlyList<Message> Visible(double now)
    {
        _messages.RemoveAll(m => m.until <= now);
        return _messages;
    }

    public void Draw(FontCache fonts, double now, int w, int h)
    {
        var shown = Visible(now);
        if (shown.Count == 0) return;
        float k = Ads.AdLayout.Scale(w, h), title = 22 * k, detail = 16 * k, pad = 14 * k;
        float y = h - 24 * k;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var m = shown[i];
            string? line = m.detail != null ? Fit(fonts, m.detail, detail, w - 80 * k) : null;
            // A long message (a sentence with a path in it) wraps rather than run off the window.
            var titles = TextLayout.Lines(m.title, w - 80 * k, wrap: true, s => fonts.Measure(s, title, true));
            float tw = MathF.Max(titles.Count == 0 ? 0 : titles.Max(t => fonts.Measure(t, title, true)), line != null ? fonts.Measure(line, detail, false) : 0);
            tw = MathF.Min(tw, w - 40 * k);
            float bh = title * 1.25f * titles.Count + (line != null ? detail * 1.35f : 0) + 2 * pad;
            var box = new Rect((w - tw) / 2 - pad * 1.4f, y - bh, tw + pad * 2.8f, bh);
            Draw2D.Rounded(box, 10 * k, new Color(24, 28, 36, 235));
            Draw2D.Rounded(box with { width = 6 * k }, 3 * k, new Color(255, 176, 32, 255));
            for (int t = 0; t < titles.Count; t++)
                fonts.Draw(titles[t], new Vector2(box.x + pad * 1.4f, box.y + pad + t * title * 1.25f), title, true, new Color(255, 214, 120, 255));
            if (line != null) fonts.Draw(line, new Vector2(box.x + pad * 1.4f, box.y + pad + titles.Count * title * 1.25f + title * 0.05f), detail, false, new Color(235, 238, 242, 255));
            y = box.y - 10 * k;
        }
    }

    /// <summary>A line that fits the width: a long path loses its middle, so its start and its file name still read.</summary>
    static string Fit(FontCache fonts, string text, float px, float width)
    {
        if (fonts.Measure(text, px, false) <= width) return text;
        int keep = text.Length;
        while (keep > 8)
        {
            keep -= Math.Max(1, keep / 10);
            int head = keep / 3, tail = keep - head;
            var s = text[..head] + "…" + text[^tail..];
            if (fonts.Measure(s, px, false) <= width) return s;
        }
        return "…" + text[^Math.Min(text.Length, 8)..];
    }
}
