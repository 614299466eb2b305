using System.Numerics;
using Raylib_cs;

namespace Coachline.Desktop.Ui;

/// <summary>
/// The UI's fonts: the system TTF faces rasterised at the pixel sizes the window needs, so text is
/// drawn at its font's own size (crisp) whatever the window size. Sizes are snapped to a bucket
/// (steps of about 12%) so that only a handful of atlases exist.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Larger text is drawn by scaling this size up; an atlas beyond it gets too big for little gain.</summary>
    public const int MaxPixelSize = 160;
    public const int MinPixelSize = 8;

    readonly string?[] _files = new string?[2];
    readonly Dictionary<(bool bold, int size), Font> _fonts = new();
    readonly int[] _codepoints = Codepoints();
    bool _disposed;

    public FontCache()
    {
        _files[0] = FontLocator.Find(bold: false);
        _files[1] = FontLocator.Find(bold: true) ?? _files[0];
    }

    /// <summary>The face files in use (null: the built-in font).</summary>
    public string? RegularFile => _files[0];
    public string? BoldFile => _files[1];
    public int LoadedCount => _fonts.Count;

    /// <summary>The sizes atlases are made at: 8, 9, 10 … each about 1/8 bigger than the last, up to <see cref="MaxPixelSize"/>.</summary>
    public static readonly int[] Buckets = MakeBuckets();

    static int[] MakeBuckets()
    {
        var list = new List<int>();
        for (float s = MinPixelSize; s < MaxPixelSize; s = MathF.Max(s + 1, MathF.Round(s * 1.125f))) list.Add((int)s);
        list.Add(MaxPixelSize);
        return list.ToArray();
    }

    /// <summary>The bucket nearest to a pixel size.</summary>
    public static int Bucket(float px)
    {
        if (!(px > MinPixelSize)) return MinPixelSize;
        if (px >= MaxPixelSize) return MaxPixelSize;
        int best = Buckets[0];
        foreach (var b in Buckets) if (MathF.Abs(b - px) < MathF.Abs(best - px)) best = b;
        return best;
    }

    /// <summary>The size text of <paramref name="px"/> pixels is really drawn at (its bucket, or px itself above the cap).</summary>
    public static float DrawSize(float px) => px > MaxPixelSize ? px : Bucket(px);

    Font Get(bool bold, float px)
    {
        int size = Bucket(px);
        if (_fonts.TryGetValue((bold, size), out var f)) return f;
        var file = _files[bold ? 1 : 0];
        if (file == null) return Raylib.GetFontDefault();
        f = Raylib.LoadFontEx(file, size, _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(f) || f.Texture.Id == 0)
        {
            // A face raylib cannot read: stop trying it and use the built-in font.
            _files[bold ? 1 : 0] = null;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[(bold, size)] = f;
        return f;
    }

    float Spacing(Font f, float px) => _files[0] == null && f.Texture.Id == Raylib.GetFontDefault().Texture.Id ? px / 10f : 0f;

    public float Measure(string text, float px, bool bold)
    {
        if (text.Length == 0) return 0;
        var f = Get(bold, px);
        float size = DrawSize(px);
        return Raylib.MeasureTextEx(f, text, size, Spacing(f, size)).X;
    }

    /// <summary>Draws one line with its top left at <paramref name="pos"/> (snapped to whole pixels).</summary>
    public void Draw(string text, Vector2 pos, float px, bool bold, Raylib_cs.Color colour)
    {
        if (text.Length == 0 || colour.A == 0) return;
        var f = Get(bold, px);
        float size = DrawSize(px);
        Raylib.DrawTextEx(f, text, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), size, Spacing(f, size), colour);
    }

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A and the few symbols the UI uses.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2713, 0x2715, 0x2605, 0x25B6, 0x23F8, 0x266A]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
