/*
 * Checks FrameStats.Median and FrameStats.Percentile on short lists whose answers can be worked
 * out by hand.
 */
using Coachline.Desktop.App;
using Xunit;

namespace Coachline.Tests.Desktop;

public class FrameStatsTests
{
    [Theory]
    [InlineData(new double[] { 5 }, 5)]
    [InlineData(new double[] { 3, 1, 2 }, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5)]
    [InlineData(new double[] { 16.6, 16.7, 50, 16.5, 16.8 }, 16.7)]
    public void The_median_is_the_middle_of_the_sorted_times(double[] ms, double median)
    {
        Assert.Equal(median, FrameStats.Median(ms), 9);
    }

    [Fact]
    public void Percentiles_interpolate_between_ranks_and_ignore_input_order()
    {
        // The list runs from 10 down to 1. The 95th percentile lies at rank 0.95 * 9 = 8.55 of the
        // sorted values, so it is 9 + 0.55 * (10 - 9) = 9.55.
        var ms = Enumerable.Range(1, 10).Select(i => (double)i).Reverse().ToArray();
        Assert.Equal(9.55, FrameStats.Percentile(ms, 95), 9);
        Assert.Equal(1, FrameStats.Percentile(ms, 0), 9);
        Assert.Equal(10, FrameStats.Percentile(ms, 100), 9);
        // A sort in place would have put 1 here.
        Assert.Equal(10, ms[0]); // the caller's list is left as it was
    }

    [Fact]
    public void A_single_slow_frame_shows_in_the_95th_percentile_of_twenty()
    {
        // Rank 0.95 * 19 = 18.05 falls just past the last fast frame, giving 10 + 0.05 * 90 =
        // 14.5, strictly between the two times.
        var ms = Enumerable.Repeat(10.0, 19).Append(100.0).ToArray();
        Assert.Equal(10, FrameStats.Median(ms));
        Assert.True(FrameStats.Percentile(ms, 95) > 10);
        Assert.True(FrameStats.Percentile(ms, 95) < 100);
    }

    [Fact]
    public void No_times_or_an_impossible_percentile_is_an_error()
    {
        Assert.Throws<ArgumentException>(() => FrameStats.Median([]));
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameStats.Percentile([1.0], 101));
        // NaN compares false with both bounds, so a plain test for below 0 or above 100 would let
        // it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameStats.Percentile([1.0], double.NaN));
    }
}
