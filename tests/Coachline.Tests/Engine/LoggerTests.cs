using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

public sealed class LoggerTests
{
    [Fact]
    public void Once_the_recent_entries_are_full_the_oldest_go_and_the_rest_stay_in_order()
    {
        var log = new Logger();
        const int written = 20_005;
        for (int i = 0; i < written; i++) log.Info("line " + i);
        var recent = log.Recent.Select(e => e.Text).ToList();
        Assert.Equal(20_000, recent.Count);
        Assert.Equal("line 5", recent[0]);
        Assert.Equal("line 20004", recent[^1]);
        Assert.Equal("line 6", recent[1]);
        // Counts cover everything ever written, not only what is kept.
        Assert.Equal(1, log.CountOf("line 0"));
        Assert.Equal(written, log.CountContaining("line "));
    }

    [Fact]
    public void A_sink_that_throws_does_not_stop_the_other_sinks_or_the_caller()
    {
        var log = new Logger();
        var printed = new List<string>();
        log.AddSink(_ => throw new IOException("disk full"));
        log.AddSink(printed.Add);
        log.Error("Bus/Door.OnFrame: broken");
        log.Warning("second");
        Assert.Equal(["error: Bus/Door.OnFrame: broken", "warning: second"], printed);
    }
}
