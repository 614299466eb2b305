using System.Runtime.InteropServices;
using System.Text;
using Xunit;

namespace Coachline.Tests.Platform;

/// <summary>
/// The preference store faced with what a hand, another program or a mistyped --prefs can leave at its
/// path: it reads only regular files of a sane size, never moves or writes anything else, keeps every
/// readable entry of a half-broken file, keeps what it does not understand, and tells the player.
/// </summary>
public sealed class HostilePreferenceFileTests : IDisposable
{
    readonly TempFolder _dir = new();
    string PrefsPath => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);
    [DllImport("libc", SetLastError = true)]
    static extern int mknod(string path, uint mode, ulong dev);
    [DllImport("libc")]
    static extern uint geteuid();

    /// <summary>
    /// A device that reads like /dev/zero. As root it is a node of our own in the test folder, so that a
    /// store that wrongly writes to it damages nothing of the system's; otherwise (or where nodes cannot
    /// be made, as in some containers) /dev/zero itself.
    /// </summary>
    string Device()
    {
        if (geteuid() != 0) return "/dev/zero";
        var node = _dir.File("zero-device");
        return mknod(node, 0x2000 | Convert.ToUInt32("666", 8), (1 << 8) | 5) == 0 ? node : "/dev/zero";
    }

    /// <summary>What is put at the path, and what the store must do with it.</summary>
    public enum Hostile { RegularFile, LinkToFile, DeviceNode, LinkToDevice, NamedPipe, Folder, Oversized }

    void Put(Hostile what)
    {
        switch (what)
        {
            case Hostile.RegularFile:
                File.WriteAllText(PrefsPath, """{"format":"coachline-preferences","version":1,"ints":{"coins":1234}}""");
                break;
            case Hostile.LinkToFile:
                var real = _dir.File("real.json");
                File.WriteAllText(real, """{"version":1,"ints":{"coins":1234}}""");
                File.CreateSymbolicLink(PrefsPath, real);
                break;
            case Hostile.DeviceNode:
                _device = Device();
                break;
            case Hostile.LinkToDevice:
                _device = Device();
                File.CreateSymbolicLink(PrefsPath, _device);
                break;
            case Hostile.NamedPipe:
                Assert.Equal(0, mkfifo(PrefsPath, Convert.ToUInt32("600", 8)));
                break;
            case Hostile.Folder:
                Directory.CreateDirectory(PrefsPath);
                break;
            case Hostile.Oversized:
                File.WriteAllBytes(PrefsPath, new byte[FilePreferenceStore.MaxFileBytes + 1]);
                break;
        }
    }

    string? _device;
    string PathFor(Hostile what) => what == Hostile.DeviceNode ? _device! : PrefsPath;

    [Theory]
    [InlineData(Hostile.RegularFile, false, 1234)]
    [InlineData(Hostile.LinkToFile, false, 1234)]
    [InlineData(Hostile.DeviceNode, true, 0)]
    [InlineData(Hostile.LinkToDevice, true, 0)]
    [InlineData(Hostile.NamedPipe, true, 0)]
    [InlineData(Hostile.Folder, true, 0)]
    [InlineData(Hostile.Oversized, false, 0)]
    public void Only_a_regular_file_is_read_and_nothing_else_is_ever_moved_or_written(Hostile what, bool readOnly, int coins)
    {
        Put(what);
        var path = PathFor(what);
        var before = Directory.GetFileSystemEntries(_dir.Path).Order().ToArray();
        var log = new List<string>();
        using (var s = new FilePreferenceStore(path, log.Add))
        {
            Assert.Equal(readOnly, s.IsReadOnly);
            Assert.Equal(coins, s.ReadInt("coins"));
            if (readOnly)
            {
                // Told on screen, in words, with the path.
                var notice = s.TakeNotice();
                Assert.NotNull(notice);
                Assert.Contains("cannot be saved", notice);
                Assert.Contains(what is Hostile.DeviceNode or Hostile.LinkToDevice ? _device! : path, notice);
            }
            s.WriteInt("coins", 99);
            s.Flush();
        }

        if (readOnly)
        {
            // Not a file more, not a file less, and whatever was there is what it was.
            Assert.Equal(before, Directory.GetFileSystemEntries(_dir.Path).Order().ToArray());
            Assert.False(File.Exists(_device + ".lock"));
            if (_device != null) Assert.Equal(FileKind.Device, FileKinds.Of(_device));
            if (what == Hostile.LinkToDevice) Assert.Equal(_device, new FileInfo(PrefsPath).LinkTarget);
            if (what == Hostile.NamedPipe) Assert.Equal(FileKind.Pipe, FileKinds.Of(PrefsPath));
            if (what == Hostile.Folder) Assert.Empty(Directory.GetFileSystemEntries(PrefsPath));
        }
        else
        {
            using var again = new FilePreferenceStore(path);
            Assert.Equal(99, again.ReadInt("coins"));
            if (what == Hostile.LinkToFile) Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
            if (what == Hostile.Oversized)
                Assert.Equal(FilePreferenceStore.MaxFileBytes + 1, new FileInfo(Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"))).Length);
        }
    }

    public static TheoryData<string, string, string> OneBadEntry => new()
    {
        // what, the bad entry, where it was dropped from
        { "text under the integers", "\"ints\":{\"coins\":\"many\",\"Control\":2}", "ints/coins" },
        { "a fraction under the integers", "\"ints\":{\"coins\":3.5,\"Control\":2}", "ints/coins" },
        { "a number beyond 32 bits", "\"ints\":{\"coins\":4294967296,\"Control\":2}", "ints/coins" },
        { "a truth value under the floats", "\"ints\":{\"Control\":2},\"floats\":{\"Sound\":true}", "floats/Sound" },
        { "a number under the strings", "\"ints\":{\"Control\":2},\"strings\":{\"Menunameholder\":5}", "strings/Menunameholder" },
        { "a lone surrogate", "\"ints\":{\"Control\":2},\"strings\":{\"Menunameholder\":\"a\\uD800b\"}", "strings/Menunameholder" },
        { "a section that is a list", "\"ints\":{\"Control\":2},\"strings\":[1]", "strings" },
    };

    [Theory]
    [MemberData(nameof(OneBadEntry))]
    public void One_bad_entry_is_left_out_and_every_readable_one_is_kept(string what, string entries, string dropped)
    {
        // A section may be named twice; every readable entry of each counts.
        var text = "{\"version\":1," + entries + ",\"floats\":{\"Music\":0.5},\"strings\":{\"PlayerName\":\"Ana\"}}";
        File.WriteAllText(PrefsPath, text);
        var original = File.ReadAllBytes(PrefsPath);
        var log = new List<string>();
        using (var s = new FilePreferenceStore(PrefsPath, log.Add))
        {
            Assert.False(s.IsReadOnly, what);
            Assert.Equal(2, s.ReadInt("Control"));
            Assert.Equal(0.5f, s.ReadFloat("Music"));
            Assert.Equal("Ana", s.ReadString("PlayerName"));
            Assert.Contains(log, l => l.Contains(dropped));
            // The file as it was is kept aside, and the player is told where.
            var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.Contains(aside, s.TakeNotice());
            s.WriteInt("coins", 7);
        }
        using var again = new FilePreferenceStore(PrefsPath);
        Assert.Null(again.Warning);
        Assert.Equal(2, again.ReadInt("Control"));
        Assert.Equal(7, again.ReadInt("coins"));
        Assert.Equal("Ana", again.ReadString("PlayerName"));
    }

    [Theory]
    [InlineData("\"coins\":5000.0", 5000)]            // a whole number written with a fraction part of zero
    [InlineData("\"coins\":-2147483648", int.MinValue)]
    [InlineData("\"coins\":5e3", 5000)]
    public void A_hand_edited_whole_number_is_used_as_it_stands(string entry, int coins)
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,\"ints\":{" + entry + "}}");
        using var s = new FilePreferenceStore(PrefsPath);
        Assert.Null(s.Warning);
        Assert.Equal(coins, s.ReadInt("coins"));
    }

    [Fact]
    public void A_byte_order_mark_from_an_editor_is_not_damage()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"coins\":42}}")]);
        using var s = new FilePreferenceStore(PrefsPath);
        Assert.Null(s.Warning);
        Assert.Equal(42, s.ReadInt("coins"));
    }

    [Fact]
    public void Sections_this_version_does_not_know_survive_a_save()
    {
        File.WriteAllText(PrefsPath, """
            {"version":1,"ints":{"coins":1},"achievements":{"first-drive":true,"list":[1,2,{"x":"y"}]},"notes":"kept"}
            """);
        using (var s = new FilePreferenceStore(PrefsPath)) s.WriteInt("coins", 2);
        var text = File.ReadAllText(PrefsPath);
        Assert.Contains("\"achievements\": {\"first-drive\":true,\"list\":[1,2,{\"x\":\"y\"}]}", text);
        Assert.Contains("\"notes\": \"kept\"", text);
        using var again = new FilePreferenceStore(PrefsPath);
        Assert.Equal(2, again.ReadInt("coins"));
        Assert.Null(again.Warning);
    }

    [Fact]
    public void A_folder_named_like_the_temporary_file_does_not_block_saving()
    {
        Directory.CreateDirectory(PrefsPath + ".tmp");
        Directory.CreateDirectory(PrefsPath + ".tmp-0");
        using (var s = new FilePreferenceStore(PrefsPath))
        {
            s.WriteInt("coins", 5);
            s.Flush();
            Assert.False(s.HasUnsavedChanges);
        }
        using var again = new FilePreferenceStore(PrefsPath);
        Assert.Equal(5, again.ReadInt("coins"));
        // Nobody's folders are removed, and no temporary file is left behind.
        Assert.True(Directory.Exists(PrefsPath + ".tmp"));
        Assert.Equal(["prefs.json", "prefs.json.lock", "prefs.json.tmp", "prefs.json.tmp-0"],
            Directory.GetFileSystemEntries(_dir.Path).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void A_save_that_keeps_failing_is_told_to_the_player_once()
    {
        var s = new FilePreferenceStore(PrefsPath);
        s.FaultDuringWrite = () => throw new IOException("disk full");
        for (int i = 0; i < 3; i++) { s.WriteInt("coins", i + 1); s.Flush(); }
        var notice = s.TakeNotice();
        Assert.NotNull(notice);
        Assert.Contains("disk full", notice);
        Assert.Contains(PrefsPath, notice);
        Assert.Null(s.TakeNotice());
        s.FaultDuringWrite = null;
        s.Dispose();
    }
}
