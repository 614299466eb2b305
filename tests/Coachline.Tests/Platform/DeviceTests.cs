/*
 * Checks the Device class where the game meets the operating system: opening web addresses,
 * reading the memory size, quitting and resetting. The constructor installs a launcher that
 * records addresses and starts no browser, so tests can compare what was sent with what was
 * logged. The launcher and the memory override are static, so Dispose clears both to keep them out
 * of later tests. xUnit creates a new instance for each test case, which gives every case an empty
 * list of launched addresses.
 */
using Xunit;

namespace Coachline.Tests.Platform;

public sealed class DeviceTests : IDisposable
{
    /// <summary>
    /// Holds the log in which the tests look for Device's messages.
    /// </summary>
    readonly TestHost _host = new();
    readonly List<string> _launched = new();

    /// <summary>
    /// Returning true reports a successful launch; a false would make OpenURL fail as well.
    /// </summary>
    public DeviceTests() { Device.Launcher = a => { _launched.Add(a); return true; }; }
    public void Dispose() { Device.Launcher = null; Device.OverrideMemoryMb(null); }

    /// <summary>
    /// The cases cover other schemes, bare paths, an address without a scheme, http without a host,
    /// a line break inside an otherwise valid address, and blank or null input.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("www.example.com")]
    [InlineData("http://")]
    [InlineData("https://example.com/\nsecond line")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void OnlyWebAddressesAreOpened(string? url)
    {
        Assert.False(Device.OpenURL(url));
        Assert.Empty(_launched);
        Assert.Empty(Device.OpenedUrls);
        Assert.Equal(1, _host.Log.CountContaining("refused to open"));
        // A refused address is logged on one line.
        Assert.DoesNotContain(_host.Log.Recent, e => e.Text.Contains('\n'));
    }

    [Theory]
    [InlineData("https://example.com/privacy")]
    [InlineData("http://example.com/store?id=com.coachline.game")]
    [InlineData("HTTPS://Example.com/Path")]
    public void WebAddressesGoToTheLauncher(string url)
    {
        Assert.True(Device.OpenURL(url));
        var sent = Assert.Single(_launched);
        Assert.Equal(new Uri(url).AbsoluteUri, sent);
        Assert.Equal([sent], Device.OpenedUrls);
    }

    [Fact]
    public void ShellCharactersStayInsideTheOneArgument()
    {
        // The address is accepted, but its spaces are escaped, so it stays one unbroken word.
        Assert.True(Device.OpenURL("http://example.com/; rm -rf ~ `id` $(id) | cat"));
        var sent = Assert.Single(_launched);
        Assert.StartsWith("http://example.com/;", sent);
        Assert.DoesNotContain(' ', sent);

        var psi = Device.OpenerStartInfo(sent);
        // Without a shell nothing interprets the semicolon, backticks or pipe. The address travels
        // as one entry of ArgumentList, and Arguments stays empty because a process may be given
        // only one of the two.
        Assert.False(psi.UseShellExecute);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.Equal([sent], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void WithoutALauncherAddressesAreOnlyRecorded()
    {
        Device.Launcher = null;
        // Having no launcher counts as success: the address is recorded and true is returned.
        Assert.True(Device.OpenURL("https://example.com/"));
        Assert.Equal(["https://example.com/"], Device.OpenedUrls);
    }

    [Theory]
    [InlineData(true, "no browser")]
    [InlineData(false, "could not open https://example.com/")]
    public void AFailingLauncherIsReportedNotThrown(bool throws, string logged)
    {
        // Covers both ways to fail, an exception and a plain false. OpenURL returns false for
        // either and logs the exception's message or the address.
        Device.Launcher = _ => throws ? throw new InvalidOperationException("no browser") : false;
        Assert.False(Device.OpenURL("https://example.com/"));
        Assert.Equal(1, _host.Log.CountContaining(logged));
    }

    [Fact]
    public void AnOverlongAddressIsRefusedAndLoggedShort()
    {
        // The address is 5020 characters long, so a log line under 300 shows that it was shortened
        // before logging.
        var url = "https://example.com/" + new string('a', 5000);
        Assert.False(Device.OpenURL(url));
        Assert.Empty(_launched);
        var line = Assert.Single(_host.Log.Recent, e => e.Text.Contains("refused to open")).Text;
        Assert.True(line.Length < 300, $"a {line.Length}-character log line");
    }

    [Fact]
    public void TheMemoryOverrideWinsUntilCleared()
    {
        // Read before the override is set, so that clearing it can be compared with the true
        // value.
        int real = Device.SystemMemorySize;
        Assert.True(real > 0);
        Device.OverrideMemoryMb(512);
        Assert.Equal(512, Device.SystemMemorySize);
        Device.OverrideMemoryMb(null);
        Assert.Equal(real, Device.SystemMemorySize);
    }

    /// <summary>
    /// Kilobytes are divided by 1024 and rounded down: 16318504 gives 15936 and 1023 gives 0. A
    /// missing or unreadable MemTotal gives null, which keeps "unknown" apart from a real 0. The
    /// line may stand anywhere and needs no line break after it.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318504 kB\nMemFree:  100 kB\n", 15936)]
    [InlineData("MemFree:  100 kB\nMemTotal: 2097152 kB", 2048)]
    [InlineData("MemTotal: 1023 kB", 0)]
    [InlineData("MemTotal: lots", null)]
    [InlineData("SwapTotal: 2097152 kB", null)]
    [InlineData("", null)]
    public void MemoryIsReadFromMemInfo(string meminfo, int? expectedMb)
    {
        Assert.Equal(expectedMb, Device.ParseMemInfoMb(meminfo));
    }

    [Fact]
    public void ResetAllPutsTheDeviceBackToAppStart()
    {
        int real = Device.SystemMemorySize;
        Device.OverrideMemoryMb(300);
        Device.Vibrate();
        Device.Vibrate();
        Device.OpenURL("https://example.com/");
        int raised = 0;
        Action onQuit = () => raised++;
        Device.Quitting += onQuit;
        try
        {
            Device.Quit();
            // A second request must not raise Quitting again, hence the count of 1.
            Device.Quit();
            Assert.Equal(1, raised);
        }
        finally { Device.Quitting -= onQuit; }
        // Set through Device and read back through Display below, which shows that both expose the
        // same value.
        Device.sleepTimeout = Coachline.Engine.Display.NeverSleep;
        Assert.Equal(2, Device.VibrateCount);
        Assert.True(Device.QuitRequested);
        Assert.Equal(-1, Coachline.Engine.Display.SleepTimeout);

        // One call has to undo everything set above: the override, the vibration count, the opened
        // addresses, the quit request and the sleep timeout, which returns to -2.
        SharedState.ResetAll();

        Assert.Equal(real, Device.SystemMemorySize);
        Assert.Equal(0, Device.VibrateCount);
        Assert.Empty(Device.OpenedUrls);
        Assert.False(Device.QuitRequested);
        Assert.Equal(-2, Device.sleepTimeout);
    }
}
