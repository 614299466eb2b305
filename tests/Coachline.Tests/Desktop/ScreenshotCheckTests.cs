/*
 * Tests the PNG decoder, the blank-frame test and the file checker in ScreenshotCheck. Png writes
 * small pictures with a chosen filter for each row, using Paeth, Chunk and Crc, so no image files
 * are needed. Pixel functions such as Scene give each colour as 0xRRGGBB from its position, and
 * the same function serves to draw a picture and to check the decoded result. The last test runs
 * the checker on real files in a temporary folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Coachline.Desktop.App;
using Xunit;

namespace Coachline.Tests.Desktop;

public class ScreenshotCheckTests
{
    /// <summary>A minimal PNG writer: RGB or RGBA, each row with the given filter type.</summary>
    static byte[] Png(int w, int h, Func<int, int, int> rgb, bool alpha, Func<int, int> filterOfRow)
    {
        int ch = alpha ? 4 : 3, stride = w * ch;
        // Each row is stored as one filter byte followed by its stride of pixel bytes.
        var raw = new byte[(stride + 1) * h];
        // PNG treats the row above the first as all zeros, which this fresh array supplies.
        var prev = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            var cur = new byte[stride];
            for (int x = 0; x < w; x++)
            {
                int p = rgb(x, y);
                cur[x * ch] = (byte)(p >> 16); cur[x * ch + 1] = (byte)(p >> 8); cur[x * ch + 2] = (byte)p;
                if (alpha) cur[x * ch + 3] = 255;
            }
            int f = filterOfRow(y);
            raw[y * (stride + 1)] = (byte)f;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel one pixel to the left, in the row above, and
                // above to the left. Left of the edge they count as 0.
                int a = i >= ch ? cur[i - ch] : 0, b = prev[i], c = i >= ch ? prev[i - ch] : 0;
                int pred = f switch
                {
                    1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the difference modulo 256, and the decoder's addition wraps back:
                // 5 - 10 is stored as 251, and 251 + 10 = 261 gives 5 again.
                raw[y * (stride + 1) + 1 + i] = (byte)(cur[i] - pred);
            }
            // Prediction works from the unfiltered bytes, so the plain row is kept and not the one
            // written to raw.
            prev = cur;
        }
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel, with colour type 6 for RGBA or 2 for RGB. The last three bytes
        // stay 0: standard compression, standard filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = (byte)(alpha ? 6 : 2);
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The compressor must be closed before z is read, since closing it writes the final
            // data and checksum.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the target is 18, the distances are 8, 2 and 6, and the result is 20.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        s.Write(head);
        s.Write(body);
        var crc = new byte[4];
        // The length field counts the body alone, while the checksum covers type and body but not
        // the length, hence the slice from 4.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), body));
        s.Write(crc);
    }

    static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        uint c = 0xFFFFFFFF;
        // Bitwise CRC-32 as PNG uses it. The running value c carries over between calls, so type
        // and body are summed as one sequence.
        void Add(ReadOnlySpan<byte> d) { foreach (var b in d) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; } }
        Add(type); Add(body);
        return c ^ 0xFFFFFFFF;
    }

    static int Scene(int x, int y) => ((x * 7) & 255) << 16 | ((y * 5) & 255) << 8 | ((x ^ y) & 255);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pictures_decode_exactly_whatever_row_filters_they_use(bool alpha)
    {
        // Width and height differ, so mixing them up would show. Rows cycle through filters 0 to
        // 4, and the upper four each get rows with a real row above them.
        const int w = 37, h = 23;
        var png = Png(w, h, Scene, alpha, y => y % 5);
        var (dw, dh, px) = ScreenshotCheck.DecodePng(png);
        Assert.Equal((w, h), (dw, dh));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal(Scene(x, y), px[y * w + x]);
    }

    /// <summary>
    /// The flag says whether the frame counts as blank. The specks reach a brightness of only 2 out
    /// of 255 and stay blank. The text lights roughly a quarter of a 49 by 11 box, about one pixel
    /// in a hundred, but in near-white greys, and must count as drawn.
    /// </summary>
    public static TheoryData<string, Func<int, int, int>, bool> Frames => new()
    {
        { "black", (_, _) => 0, true },
        { "one colour", (_, _) => 0x3366CC, true },
        { "a few dark specks", (x, y) => (x * 31 + y * 17) % 97 == 0 ? 0x010101 * ((x + y) % 3) : 0, true },
        { "a drawn scene", Scene, false },
        { "black with a word of white text", (x, y) => x is > 40 and < 90 && y is > 50 and < 62 && ((x / 3 + y) % 4 == 0) ? 0xFFFFFF - ((x * y) % 40) * 0x010101 : 0, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Blank_frames_are_told_from_drawn_ones(string what, Func<int, int, int> pixel, bool blank)
    {
        const int w = 128, h = 96;
        var px = new int[w * h];
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) px[y * w + x] = pixel(x, y);
        var s = ScreenshotCheck.Analyse(w, h, px);
        Assert.True(s.IsBlank == blank, $"{what}: {s}");
    }

    [Fact]
    public void The_checker_fails_a_missing_damaged_or_blank_file_and_passes_a_picture()
    {
        var dir = Directory.CreateTempSubdirectory("coachline-shot-");
        try
        {
            var output = new StringWriter();
            // A missing file is reported through the return value 1, not an exception.
            Assert.Equal(1, ScreenshotCheck.Run(Path.Combine(dir.FullName, "none.png"), output));

            var damaged = Path.Combine(dir.FullName, "damaged.png");
            var png = Png(64, 64, Scene, true, _ => 0);
            // The first half keeps a valid signature and header, so the damage shows only further
            // in.
            File.WriteAllBytes(damaged, png[..(png.Length / 2)]);
            Assert.Equal(1, ScreenshotCheck.Run(damaged, output));

            var blank = Path.Combine(dir.FullName, "blank.png");
            File.WriteAllBytes(blank, Png(64, 64, (_, _) => 0, true, _ => 0));
            Assert.Equal(1, ScreenshotCheck.Run(blank, output));
            Assert.Contains("blank", output.ToString());

            var real = Path.Combine(dir.FullName, "real.png");
            File.WriteAllBytes(real, Png(64, 64, Scene, true, y => y % 5));
            Assert.Equal(0, ScreenshotCheck.Run(real, output));
        }
        finally { dir.Delete(recursive: true); }
    }
}
