using System.Globalization;
using Coachline.Desktop.App;
using Xunit;

namespace Coachline.Tests.Desktop;

public class FrameBreakdownTests
{
    const double Gap = 0.3; // time between the timed parts (input, cursor) in every fed frame

    /// <summary>Frames with skewed parts (an occasional slow swap, a slow 3D pass now and then) and a fixed gap.</summary>
    static FrameBreakdown Feed(int frames, List<double[]>? plainParts = null)
    {
        var b = new FrameBreakdown();
        var rng = new Random(5);
        for (int i = 0; i < frames; i++)
        {
            bool split = b.NextIsSplit;
            double[] p =
            [
                0.2 + rng.NextDouble() * 0.05,
                split ? 9 + rng.NextDouble() : 3 + (i % 7 == 0 ? 6 : rng.NextDouble()),
                split ? 1.1 : 0.1,
                split ? 0.5 : 0.05,
                split ? 0.8 : (i % 5 == 0 ? 14 : 6 + rng.NextDouble()),
                0.02,
            ];
            if (!split) plainParts?.Add(p);
            b.Add(p, p.Sum() + Gap, 80, 21000);
        }
        return b;
    }

    [Fact]
    public void The_printed_parts_add_up_to_the_printed_frame_in_both_columns()
    {
        var report = Feed(600).Report();
        var rows = report.Split('\n').Where(l => l.StartsWith("  ", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, rows.Count); // six parts, the rest, the frame
        for (int column = 0; column < 2; column++)
        {
            double Value(string row) => double.Parse(row.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^(2 - column)], CultureInfo.InvariantCulture);
            double parts = rows.Take(7).Sum(Value), frame = Value(rows[7]);
            // Seven rounded figures: each is off by at most half a thousandth.
            Assert.InRange(parts - frame, -0.0036, 0.0036);
        }
    }

    [Fact]
    public void Parts_are_means_of_the_frames_run_as_the_game_runs_and_the_rest_is_the_untimed_gap()
    {
        var plain = new List<double[]>();
        var b = Feed(600, plain);
        foreach (FramePart part in Enum.GetValues<FramePart>())
            Assert.Equal(plain.Average(p => p[(int)part]), b.Mean(part), 9);
        Assert.Equal(Gap, b.Rest(), 9);
        Assert.Equal(Gap, b.Rest(split: true), 9);
        // Medians would not add up here: the swap's and the 3D pass's slow frames fall on different frames.
        double medians = Enum.GetValues<FramePart>().Sum(part => FrameStats.Median(plain.Select(p => p[(int)part]).ToList())) + Gap;
        Assert.True(Math.Abs(medians - b.MeanFrame()) > 0.5);
    }

    [Fact]
    public void Split_frames_are_one_in_eight_and_stay_out_of_the_frame_figures()
    {
        var b = Feed(600);
        Assert.Equal(600 / FrameBreakdown.SplitEvery, b.SplitFrames);
        Assert.Equal(600 - b.SplitFrames, b.FrameMs.Count);
        // A split frame's 3D pass holds the GPU's work: 9+ ms, against 3-9 ms in the others.
        Assert.True(b.Mean(FramePart.Scene3D, split: true) > 9);
        Assert.True(b.Mean(FramePart.Swap, split: true) < 1);
    }
}
