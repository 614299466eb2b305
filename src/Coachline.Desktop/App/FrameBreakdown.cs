using System.Globalization;
using System.Text;

namespace Coachline.Desktop.App;

/// <summary>The parts of a frame --bench times, in the order the loop runs them.</summary>
public enum FramePart { Simulation, Scene3D, Ui, Adverts, Swap, Audio }

/// <summary>
/// Where --bench frames spend their time. Most frames run as the game runs them: their median and 95th
/// percentile are the frame figures, and their parts are the main thread's time in each (the rasteriser
/// works on its own threads, so the main thread's wait for it shows up wherever it has to wait, usually
/// in the swap). Every <see cref="SplitEvery"/>th frame is split: the loop waits for the GPU to finish
/// each pass before starting the next, so each part holds the pass's whole cost. The parts are means,
/// which add up to the mean frame (a sum of medians would not); what falls between the parts (input,
/// cursor, notices) is the "rest".
/// </summary>
public sealed class FrameBreakdown
{
    public const int SplitEvery = 8;
    static readonly int PartCount = Enum.GetValues<FramePart>().Length;

    sealed class Column
    {
        public readonly List<double> frames = new();
        public readonly double[] sums = new double[PartCount];
        public double drawSum, triangleSum;
        public double Mean(int part) => frames.Count == 0 ? 0 : sums[part] / frames.Count;
        public double FrameMean => frames.Count == 0 ? 0 : frames.Average();
        public double Rest => FrameMean - Enumerable.Range(0, PartCount).Sum(Mean);
    }

    readonly Column _plain = new(), _split = new();
    int _frames;

    /// <summary>Whether the next frame given to <see cref="Add"/> will be a split one.</summary>
    public bool NextIsSplit => _frames % SplitEvery == SplitEvery - 1;

    public int PlainFrames => _plain.frames.Count;
    public int SplitFrames => _split.frames.Count;
    /// <summary>Frame times of the frames run as the game runs them.</summary>
    public IReadOnlyList<double> FrameMs => _plain.frames;

    /// <summary>One measured frame: its parts (by <see cref="FramePart"/>), its whole time, what the 3D pass drew.</summary>
    public void Add(ReadOnlySpan<double> partMs, double frameMs, int draws, int triangles)
    {
        if (partMs.Length != PartCount) throw new ArgumentException($"{PartCount} parts expected", nameof(partMs));
        var c = NextIsSplit ? _split : _plain;
        _frames++;
        c.frames.Add(frameMs);
        for (int i = 0; i < PartCount; i++) c.sums[i] += partMs[i];
        c.drawSum += draws;
        c.triangleSum += triangles;
    }

    /// <summary>Mean milliseconds of a part; <paramref name="split"/> picks the frames that waited for each pass.</summary>
    public double Mean(FramePart part, bool split = false) => (split ? _split : _plain).Mean((int)part);
    public double MeanFrame(bool split = false) => (split ? _split : _plain).FrameMean;
    public double Rest(bool split = false) => (split ? _split : _plain).Rest;

    static readonly string[] Labels = ["simulation", "3D pass", "UI", "adverts", "swap", "audio"];

    /// <summary>The lines --bench prints: frame figures, then the table of parts.</summary>
    public string Report()
    {
        if (PlainFrames == 0) return "bench: no frames measured\n";
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(FrameStats.Line("frame", FrameMs) + string.Create(inv, $"   ({PlainFrames} frames; {SplitFrames} more split up below)"));
        sb.AppendLine(string.Create(inv, $"{"where the time goes, mean ms",-30}{"main thread",12}{"each pass waited for",24}"));
        for (int i = 0; i < PartCount; i++)
            sb.AppendLine(string.Create(inv, $"  {Labels[i],-28}{_plain.Mean(i),12:0.000}{_split.Mean(i),24:0.000}"));
        sb.AppendLine(string.Create(inv, $"  {"rest",-28}{_plain.Rest,12:0.000}{_split.Rest,24:0.000}"));
        sb.AppendLine(string.Create(inv, $"  {"frame",-28}{_plain.FrameMean,12:0.000}{_split.FrameMean,24:0.000}"));
        sb.AppendLine(string.Create(inv, $"3D pass: {_plain.drawSum / PlainFrames:0} draws, {_plain.triangleSum / PlainFrames:0} triangles a frame"));
        return sb.ToString();
    }
}
