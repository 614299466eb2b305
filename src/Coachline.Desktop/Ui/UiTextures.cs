using Raylib_cs;
using EngineTexture = Coachline.Engine.Texture;

namespace Coachline.Desktop.Ui;

/// <summary>
/// GPU copies of the engine's pictures for the UI, uploaded on first use and again when the picture
/// is changed (its version moves). Row 0 of an engine picture is its top row.
/// </summary>
public sealed class UiTextures : IDisposable
{
    sealed class Entry { public Texture2D tex; public int version; public int lastUsed; }
    readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    int _frame;

    public int Count => _entries.Count;

    public unsafe Texture2D Get(EngineTexture t)
    {
        if (!_entries.TryGetValue(t, out var e))
        {
            e = new Entry { version = int.MinValue };
            _entries[t] = e;
        }
        e.lastUsed = _frame;
        if (e.version == t.version && e.tex.Id != 0) return e.tex;
        if (e.tex.Id != 0 && (e.tex.Width != t.width || e.tex.Height != t.height)) { Raylib.UnloadTexture(e.tex); e.tex = default; }
        fixed (Coachline.Engine.Rgba32* p = t.pixels)
        {
            if (e.tex.Id == 0)
            {
                var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.tex = Raylib.LoadTextureFromImage(img);
            }
            else Raylib.UpdateTexture(e.tex, p);
        }
        Raylib.SetTextureFilter(e.tex, t.pointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.tex, TextureWrap.Clamp);
        e.version = t.version;
        return e.tex;
    }

    /// <summary>Once a frame: pictures not drawn for a while (a scene that went away) are let go.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (k, e) in _entries.ToArray())
        {
            if (_frame - e.lastUsed < 600) continue;
            if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
            _entries.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
        _entries.Clear();
    }
}
