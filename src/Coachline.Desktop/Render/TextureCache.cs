using System.Runtime.InteropServices;
using Raylib_cs;
using E = Coachline.Engine;

namespace Coachline.Desktop.Render;

/// <summary>
/// Engine textures on the GPU, uploaded on first use and again when their version changes.
/// Row 0 of an engine texture is its bottom (v = 0), which is also OpenGL's first row.
/// </summary>
sealed class TextureCache : IDisposable
{
    sealed class Entry { public uint id; public int version, width, height; public bool repeat, point; public long lastUsed; }

    readonly Dictionary<E.Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<E.Texture> _sweep = new();
    public int Count => _entries.Count;
    /// <summary>Uploads since the counter was last cleared.</summary>
    public int Uploads;
    byte[] _chain = [];

    public unsafe uint Get(E.Texture tex, long frame)
    {
        if (!_entries.TryGetValue(tex, out var e))
        {
            e = new Entry { version = int.MinValue };
            _entries[tex] = e;
        }
        e.lastUsed = frame;
        if (e.version == tex.version && e.repeat == tex.repeat && e.point == tex.pointFilter) return e.id;
        if (tex.width <= 0 || tex.height <= 0 || tex.pixels.Length < tex.width * tex.height) return Rlgl.GetTextureIdDefault();
        Uploads++;

        // A new texture each time: every level is given at once, so no level is left for the driver to make.
        if (e.id != 0) Rlgl.UnloadTexture(e.id);
        int levels = tex.pointFilter ? 1 : MipChain.Levels(tex.width, tex.height);
        var pixels = MemoryMarshal.AsBytes(tex.pixels.AsSpan(0, tex.width * tex.height));
        if (levels > 1)
        {
            int bytes = MipChain.Bytes(tex.width, tex.height);
            if (_chain.Length < bytes) _chain = new byte[bytes];
            MipChain.Build(pixels, tex.width, tex.height, _chain);
            fixed (byte* p = _chain) e.id = Rlgl.LoadTexture(p, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, levels);
        }
        else fixed (byte* p = pixels) e.id = Rlgl.LoadTexture(p, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, 1);
        e.width = tex.width; e.height = tex.height;
        if (e.id == 0) { e.version = tex.version; return Rlgl.GetTextureIdDefault(); }
        // Mipmaps keep tiled roads and facades calm in the distance (and cheaper to sample).
        int mips = levels;
        int wrap = tex.repeat ? Gl.Repeat : Gl.ClampToEdge;
        Rlgl.TextureParameters(e.id, Gl.TextureWrapS, wrap);
        Rlgl.TextureParameters(e.id, Gl.TextureWrapT, wrap);
        Rlgl.TextureParameters(e.id, Gl.TextureMagFilter, tex.pointFilter ? Gl.Nearest : Gl.Linear);
        Rlgl.TextureParameters(e.id, Gl.TextureMinFilter, tex.pointFilter ? Gl.Nearest : mips > 1 ? Gl.LinearMipmapLinear : Gl.Linear);
        e.version = tex.version; e.repeat = tex.repeat; e.point = tex.pointFilter;
        return e.id;
    }

    /// <summary>Frees textures not drawn for <paramref name="unusedFrames"/> frames (a previous scene's).</summary>
    public void Sweep(long frame, long unusedFrames)
    {
        _sweep.Clear();
        foreach (var (t, e) in _entries) if (frame - e.lastUsed > unusedFrames) _sweep.Add(t);
        foreach (var t in _sweep)
        {
            if (_entries[t].id != 0) Rlgl.UnloadTexture(_entries[t].id);
            _entries.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.id != 0) Rlgl.UnloadTexture(e.id);
        _entries.Clear();
    }
}
