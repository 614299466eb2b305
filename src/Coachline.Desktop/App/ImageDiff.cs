namespace Coachline.Desktop.App;

/// <summary>
/// How far one picture is from another, pixel by pixel: for checking that a change to the renderer
/// leaves a saved frame as it was (up to rounding).
/// </summary>
public static class ImageDiff
{
    /// <param name="Differing">Pixels where some channel moved by more than the tolerance.</param>
    /// <param name="MaxChannel">The largest change of one channel anywhere (0..255).</param>
    /// <param name="MeanChannel">The mean change per channel over the whole picture.</param>
    public readonly record struct Result(int Width, int Height, int Differing, int MaxChannel, double MeanChannel)
    {
        public double DifferingShare => Width * Height == 0 ? 0 : (double)Differing / (Width * Height);
        public override string ToString() => FormattableString.Invariant(
            $"{Differing} of {Width * Height} pixels differ ({DifferingShare:P2}), largest channel change {MaxChannel}, mean {MeanChannel:0.000}");
    }

    /// <summary>Pixels as 0xRRGGBB, same size.</summary>
    public static Result Compare(int width, int height, ReadOnlySpan<int> a, ReadOnlySpan<int> b, int tolerance)
    {
        if (a.Length != width * height || b.Length != a.Length) throw new ArgumentException("the pictures are not the same size");
        int differing = 0, max = 0;
        long sum = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int pa = a[i], pb = b[i], worst = 0;
            for (int shift = 0; shift <= 16; shift += 8)
            {
                int d = Math.Abs(((pa >> shift) & 255) - ((pb >> shift) & 255));
                sum += d;
                if (d > worst) worst = d;
            }
            if (worst > tolerance) differing++;
            if (worst > max) max = worst;
        }
        return new Result(width, height, differing, max, a.Length == 0 ? 0 : sum / (3.0 * a.Length));
    }

    /// <summary>Compares two PNG files as the game saves them.</summary>
    public static Result ComparePngs(string pathA, string pathB, int tolerance)
    {
        var (wa, ha, pa) = ScreenshotCheck.DecodePng(File.ReadAllBytes(pathA));
        var (wb, hb, pb) = ScreenshotCheck.DecodePng(File.ReadAllBytes(pathB));
        if (wa != wb || ha != hb) throw new InvalidDataException($"{pathA} is {wa}x{ha}, {pathB} is {wb}x{hb}");
        return Compare(wa, ha, pa, pb, tolerance);
    }
}
