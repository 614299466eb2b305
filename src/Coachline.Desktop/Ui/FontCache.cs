using System.Numerics;
using System.Runtime.InteropServices;
using Coachline.Desktop.Render;
using Raylib_cs;

namespace Coachline.Desktop.Ui;

/// <summary>
/// The UI's fonts: the system TTF faces rasterised at the pixel sizes the window needs, so text is
/// drawn at its font's own size (crisp) whatever the window size. Sizes are snapped to a bucket
/// (steps of about 12%) so that only a handful of atlases exist. Each size first gets an atlas of
/// the characters the game's own texts use (ASCII and a few symbols); a text with any other letter
/// (a player's name with accents) is drawn from a second atlas with all of Latin-1 and Latin
/// Extended-A, made only when such a text first shows. Atlases hold coverage only, one byte a pixel,
/// and the glyphs' own images are let go once the atlas is made (nothing draws text into images).
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Larger text is drawn by scaling this size up; an atlas beyond it gets too big for little gain.</summary>
    public const int MaxPixelSize = 160;
    public const int MinPixelSize = 8;

    readonly string?[] _files = new string?[2];
    readonly Dictionary<(bool bold, int size, bool full), Font> _fonts = new();
    /// <summary>The UI's symbols: dashes, quotes, bullets, arrows, ticks, the euro, play and pause, a note.</summary>
    static readonly int[] Symbols = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
        0x2713, 0x2715, 0x2605, 0x25B6, 0x23F8, 0x266A];
    static readonly int[] Common = Codepoints(full: false);
    static readonly int[] All = Codepoints(full: true);
    /// <summary>What the atlases of <see cref="All"/> add to those of <see cref="Common"/>.</summary>
    static readonly HashSet<int> Extra = All.Except(Common).ToHashSet();
    const int GlyphPadding = 4;
    /// <summary>Larger than any face the game looks for; a bigger file is not read.</summary>
    const long MaxFaceBytes = 64L << 20;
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

    /// <summary>Whether <paramref name="text"/> needs a letter only the full atlases have.</summary>
    public static bool NeedsFullSet(string text)
    {
        foreach (char c in text)
            if ((c < 32 || c > 126) && Extra.Contains(c)) return true;
        return false;
    }

    Font Get(bool bold, float px, string text)
    {
        int size = Bucket(px);
        bool full = NeedsFullSet(text);
        if (_fonts.TryGetValue((bold, size, full), out var f)) return f;
        var file = _files[bold ? 1 : 0];
        if (file == null) return Raylib.GetFontDefault();
        f = LoadAtlas(file, size, full ? All : Common);
        if (!Raylib.IsFontValid(f) || f.Texture.Id == 0)
        {
            // A face raylib cannot read: stop trying it and use the built-in font.
            if (f.GlyphCount > 0) Raylib.UnloadFont(f);
            _files[bold ? 1 : 0] = null;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[(bold, size, full)] = f;
        return f;
    }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> of a face into an atlas of coverage alone: a one-channel
    /// texture read as white with the coverage as alpha, which is what a two-channel grey and alpha
    /// atlas gives for half the memory. Without the swizzle call it keeps raylib's own atlas.
    /// </summary>
    static unsafe Font LoadAtlas(string file, int size, int[] codepoints)
    {
        // The face and the coverage are read into native memory and let go at once: as managed arrays
        // they would wait in the large-object heap until a full collection, a face's size per atlas.
        byte* data = null;
        long length = 0;
        GlyphInfo* glyphs = null;
        try
        {
            using var handle = File.OpenHandle(file);
            length = RandomAccess.GetLength(handle);
            if (length <= 0 || length > MaxFaceBytes) return default;
            data = (byte*)NativeMemory.Alloc((nuint)length);
            if (RandomAccess.Read(handle, new Span<byte>(data, (int)length), 0) != length) return default;
            fixed (int* cp = codepoints)
                glyphs = Raylib.LoadFontData(data, (int)length, size, cp, codepoints.Length, FontType.Default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
        finally { NativeMemory.Free(data); }
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        font.Texture = CoverageTexture(atlas) ?? Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }

    static unsafe Texture2D? CoverageTexture(Image atlas)
    {
        GlProcs.Load();
        if (GlProcs.TexParameteri == null || atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null) return null;
        int n = atlas.Width * atlas.Height;
        var coverage = (byte*)NativeMemory.Alloc((nuint)n);
        var src = (byte*)atlas.Data;
        for (int i = 0; i < n; i++) coverage[i] = src[2 * i + 1];
        uint id = Rlgl.LoadTexture(coverage, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        NativeMemory.Free(coverage);
        if (id == 0) return null;
        Rlgl.EnableTexture(id);
        GlProcs.TexParameteri(Gl.Texture2D, Gl.TextureSwizzleR, Gl.One);
        GlProcs.TexParameteri(Gl.Texture2D, Gl.TextureSwizzleG, Gl.One);
        GlProcs.TexParameteri(Gl.Texture2D, Gl.TextureSwizzleB, Gl.One);
        GlProcs.TexParameteri(Gl.Texture2D, Gl.TextureSwizzleA, Gl.Red);
        Rlgl.DisableTexture();
        return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    float Spacing(Font f, float px) => _files[0] == null && f.Texture.Id == Raylib.GetFontDefault().Texture.Id ? px / 10f : 0f;

    public float Measure(string text, float px, bool bold)
    {
        if (text.Length == 0) return 0;
        var f = Get(bold, px, text);
        float size = DrawSize(px);
        return Raylib.MeasureTextEx(f, text, size, Spacing(f, size)).X;
    }

    /// <summary>Draws one line with its top left at <paramref name="pos"/> (snapped to whole pixels).</summary>
    public void Draw(string text, Vector2 pos, float px, bool bold, Raylib_cs.Color colour)
    {
        if (text.Length == 0 || colour.A == 0) return;
        var f = Get(bold, px, text);
        float size = DrawSize(px);
        Raylib.DrawTextEx(f, text, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), size, Spacing(f, size), colour);
    }

    /// <summary>
    /// Printable ASCII, then the Latin-1 signs the game's texts use (degree, plus-minus, middle dot,
    /// times) or, for the full atlases, all of Latin-1 and Latin Extended-A, then the symbols.
    /// </summary>
    static int[] Codepoints(bool full)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        if (full) for (int c = 160; c < 0x180; c++) list.Add(c);
        else list.AddRange([0xB0, 0xB1, 0xB7, 0xD7]);
        list.AddRange(Symbols);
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
