/*
 * Checks the Logger's promises about storage and printing: it keeps a bounded list of recent
 * entries while counting over its whole life, it goes on to the other sinks when one throws, and
 * it escapes control characters in what sinks receive. Each test builds its own Logger, writes to
 * it, then reads back the recent entries, the counts, or the lines a sink collected in a list.
 */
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
        // Added ahead of the collecting sink, so a failure that ended the loop over sinks would
        // leave the list below empty.
        log.AddSink(_ => throw new IOException("disk full"));
        log.AddSink(printed.Add);
        log.Error("Bus/Door.OnFrame: broken");
        log.Warning("second");
        Assert.Equal(["error: Bus/Door.OnFrame: broken", "warning: second"], printed);
    }

    [Theory]
    [InlineData("key \u001b[2J\u001b]0;owned\u0007", "warning: key \\x1B[2J\\x1B]0;owned\\x07")]      // terminal escapes
    [InlineData("coins\nerror: forged line", "warning: coins\\nerror: forged line")]               // a line of its own
    [InlineData("tab\there\r", "warning: tab\\there\\r")]
    [InlineData("C1 \u009b and DEL \u007f", "warning: C1 \\x9B and DEL \\x7F")]
    [InlineData("Zoë 😀 中文", "warning: Zoë 😀 中文")]                                               // printable text is left alone
    public void What_is_printed_has_every_control_character_escaped(string text, string printedLine)
    {
        var log = new Logger();
        var printed = new List<string>();
        log.AddSink(printed.Add);
        log.Warning(text);
        Assert.Equal([printedLine], printed);
        Assert.Equal(1, log.CountOf(text)); // the log itself keeps the text as it was
    }
}
