namespace Coachline.Desktop.Render;

/// <summary>
/// A texture's smaller levels, made on the CPU by averaging 2x2 texels, laid out one after the other
/// as rlgl uploads them. Letting the driver make them instead means a render pass into the new texture
/// in the middle of the frame, and on a software rasteriser a texture made that way mid-frame went on
/// costing a wait for the whole queued frame every time it was drawn.
/// </summary>
public static class MipChain
{
    /// <summary>Number of levels down to 1x1, the full-size one included.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); n++; }
        return n;
    }

    /// <summary>Bytes of RGBA8 the whole chain takes.</summary>
    public static int Bytes(int width, int height)
    {
        int total = 0;
        for (int l = 0, w = width, h = height; l < Levels(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * 4;
        return total;
    }

    /// <summary>
    /// Writes level 0 (the given RGBA8 pixels) and every smaller level into <paramref name="chain"/>,
    /// which must hold <see cref="Bytes"/>. A level's texel is the rounded mean of the 2x2 texels above it
    /// (an odd edge repeats its last row or column).
    /// </summary>
    public static void Build(ReadOnlySpan<byte> level0, int width, int height, Span<byte> chain)
    {
        level0[..(width * height * 4)].CopyTo(chain);
        int src = 0, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h * 4;
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4, c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                    int o = dst + (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst; w = nw; h = nh;
        }
    }
}
