/*
 * Tests the log file on real paths, both attached to a Logger and written to directly. Where a
 * test reads the file back, it disposes the LogFile first and so sees what a finished run leaves
 * behind.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Platform;

public sealed class LogFileTests : IDisposable
{
    readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void PrintedLinesAreAppendedAndRepeatsAreCounted()
    {
        var path = _dir.File("state/coachline.log");
        var log = new Logger();
        using (var file = new LogFile(path).Attach(log))
        {
            Assert.True(file.IsWriting);
            // Ten equal errors must end up as one line with the text and one with the count, not
            // as ten lines.
            for (int i = 0; i < 10; i++) log.Error("Bus/Broken.OnFrame: NullReferenceException");
            log.Info("scene city loaded");
        }
        // Opening the same path again must append, which is why two start lines are expected
        // below.
        using (var again = new LogFile(path)) again.Write("second run");

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Count(l => l.StartsWith("---- Coachline started", StringComparison.Ordinal)));
        Assert.Single(lines, l => l.EndsWith("error: Bus/Broken.OnFrame: NullReferenceException", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("(seen 10 times)", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("scene city loaded", StringComparison.Ordinal));
        Assert.EndsWith("second run", lines[^1]);
    }

    /// <summary>
    /// A log of exactly MaxBytes is still appended to and so grows past its size; one byte more and
    /// only the new lines remain.
    /// </summary>
    [Theory]
    [InlineData(LogFile.MaxBytes + 1, true)]
    [InlineData(LogFile.MaxBytes, false)]
    public void AnOversizedLogIsStartedAfresh(long size, bool truncated)
    {
        var path = _dir.File("coachline.log");
        File.WriteAllBytes(path, Enumerable.Repeat((byte)'x', (int)size).ToArray());
        using (var file = new LogFile(path)) file.Write("fresh");
        var length = new FileInfo(path).Length;
        if (truncated) Assert.True(length < 1000, $"length {length}");
        else Assert.True(length > size, $"length {length}");
    }

    [Fact]
    public void AnUnwritableFolderMeansNoLogFileAndNoFailure()
    {
        // A regular file in place of the folder makes creating the log fail even for root, which
        // permission bits would not.
        var blocker = _dir.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var log = new Logger();
        using var file = new LogFile(Path.Combine(blocker, "coachline.log")).Attach(log);
        Assert.False(file.IsWriting);
        Assert.NotNull(file.Problem);
        log.Error("still fine");
        Assert.Equal(1, log.CountOf("still fine"));
    }
}
