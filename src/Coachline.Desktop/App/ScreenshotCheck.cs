/*
 * Judges whether a saved screenshot shows anything and turns the answer into an exit code. Run
 * passes the file's bytes to DecodePng, the pixels to Analyse, and reads the verdict from
 * Stats.IsBlank. DecodePng gathers the compressed chunks, inflates them and has Unfilter restore
 * the rows from top to bottom, since a row can depend on the one above. InvalidDataException is
 * how an unusable PNG is reported, and Run turns it into exit code 1.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Coachline.Desktop.App;

/// <summary>
/// Tells a real picture from a blank one (a window that never drew, a black or single-colour frame),
/// for the smoke run. Reads the 8-bit PNGs the game saves.
/// </summary>
public static class ScreenshotCheck
{
    /// <summary>A real frame has at least this many colours…</summary>
    public const int MinDistinctColours = 16;
    /// <summary>…and its brightness varies by at least this much (standard deviation, 0..255).</summary>
    public const double MinLumaStdDev = 2.0;

    public readonly record struct Stats(int Width, int Height, int DistinctColours, double LumaMean, double LumaStdDev)
    {
        /// <summary>
        /// Failing either test is enough: a sharp black and white pattern has strong contrast but
        /// only 2 colours, so it counts as blank.
        /// </summary>
        public bool IsBlank => DistinctColours < MinDistinctColours || LumaStdDev < MinLumaStdDev;
        public override string ToString() => FormattableString.Invariant(
            $"{Width}x{Height}, {DistinctColours} colours, brightness {LumaMean:0.0} ± {LumaStdDev:0.0}");
    }

    /// <summary>Pixels as 0xRRGGBB.</summary>
    public static Stats Analyse(int width, int height, ReadOnlySpan<int> rgb)
    {
        if (rgb.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        foreach (var p in rgb)
        {
            // The set stops growing at 1,048,576 colours, which bounds its memory and is far above
            // the threshold that IsBlank needs.
            if (colours.Count < 1 << 20) colours.Add(p);
            // The weights add up to 1, so brightness stays within 0 to 255.
            double y = 0.299 * ((p >> 16) & 255) + 0.587 * ((p >> 8) & 255) + 0.114 * (p & 255);
            sum += y; sumSq += y * y;
        }
        // Avoids dividing by zero for an empty image, which then comes out with 0 colours and is
        // blank.
        int n = Math.Max(1, rgb.Length);
        double mean = sum / n;
        // Mean of the squares minus square of the mean. Rounding can push this just below zero for
        // a flat image; the square root would then be NaN, and IsBlank's comparison with it would
        // be false.
        double var = Math.Max(0, sumSq / n - mean * mean);
        return new Stats(width, height, colours.Count, mean, Math.Sqrt(var));
    }

    /// <summary>The checker behind --check-image: 0 real picture, 1 blank, missing or unreadable.</summary>
    public static int Run(string path, TextWriter output)
    {
        if (!File.Exists(path)) { output.WriteLine($"{path}: no such file"); return 1; }
        try
        {
            var (w, h, px) = DecodePng(File.ReadAllBytes(path));
            var s = Analyse(w, h, px);
            output.WriteLine($"{path}: {s}{(s.IsBlank ? " — blank" : "")}");
            return s.IsBlank ? 1 : 0;
        }
        catch (InvalidDataException e)
        {
            output.WriteLine($"{path}: not a readable PNG ({e.Message})");
            return 1;
        }
    }

    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes a non-interlaced 8-bit greyscale, RGB or RGBA PNG to 0xRRGGBB pixels (alpha ignored).</summary>
    public static (int width, int height, int[] rgb) DecodePng(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("no PNG signature");
        int pos = 8, width = 0, height = 0, channels = 0;
        bool haveHeader = false;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // A chunk takes 12 bytes besides its body: length, type and checksum, 4 each. The sum
            // is done in long because a huge length would overflow an int and pass the test.
            if (len < 0 || pos + 12 + (long)len > data.Length) throw new InvalidDataException("truncated chunk " + type);
            var body = data.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    byte depth = body[8], colourType = body[9], interlace = body[12];
                    if (depth != 8) throw new InvalidDataException($"bit depth {depth}");
                    if (interlace != 0) throw new InvalidDataException("interlaced");
                    // Bytes per pixel by colour type. Greyscale with alpha (4) is accepted too,
                    // while palette images (3) are refused.
                    channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType}") };
                    // The product is taken in long so that it cannot wrap. The cap also keeps the
                    // int sizes below in range: at most 320,000,000 bytes of raw rows.
                    if (width <= 0 || height <= 0 || (long)width * height > 64_000_000) throw new InvalidDataException($"size {width}x{height}");
                    haveHeader = true;
                    break;
                // The compressed stream may be split over several chunks at any byte, so they are
                // joined before inflating.
                case "IDAT": idat.Write(body); break;
                // Moving to the end makes the loop condition fail, so bytes after this chunk are
                // ignored.
                case "IEND": pos = data.Length; continue;
            }
            pos += 12 + len;
        }
        if (!haveHeader) throw new InvalidDataException("no header");

        int stride = width * channels;
        // A row is stored as one filter byte and then its pixels: a 2x2 RGB image has a stride of
        // 6 and needs 14 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, hence the loop; zero means the
                // stream ended before the last row.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }

        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after a row, so this one then holds the restored row above.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgb = new int[width * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                rgb[y * width + x] = channels switch
                {
                    1 or 2 => cur[i] << 16 | cur[i] << 8 | cur[i],
                    _ => cur[i] << 16 | cur[i + 1] << 8 | cur[i + 2],
                };
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, rgb);
    }

    /// <summary>
    /// Restores one row in place by adding back the prediction made from its neighbours. Here bpp
    /// is whole bytes per pixel, prev must already be restored, and sums wrap at 256 (250 + 10
    /// gives 4).
    /// </summary>
    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            // Begins at the second pixel, as the first has no left neighbour, and runs left to
            // right because it reads bytes it has just restored.
            case 1: for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp]; break;
            case 2: for (int i = 0; i < cur.Length; i++) cur[i] += prev[i]; break;
            case 3:
                for (int i = 0; i < cur.Length; i++)
                    cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) / 2);
                break;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    // Left, above and upper left; those beyond the left edge count as 0.
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Takes the neighbour nearest to a + b - c, with ties going to a, then b. For
                    // a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and
                    // b is added.
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"filter {filter}");
        }
    }
}
