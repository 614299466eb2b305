/*
 * Tests the preference store that keeps ints, floats and strings in a JSON file, working on real
 * files in a temporary folder. Most tests follow one path: put a file or some values in place,
 * open a store, change it, then flush or dispose it and open a new store on the same path to see
 * what reached the disk. Disposing a store saves pending changes and gives up the lock, so a test
 * must dispose the writer before a later store can write. Other tests inject write faults, plant
 * damaged or leftover files, or open two stores at once.
 */
using System.Text;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Platform;

public sealed class FilePreferenceStoreTests : IDisposable
{
    readonly TempFolder _dir = new();
    /// <summary>
    /// Stores handed out by Open, disposed again at the end of the test. A test may already have
    /// disposed its store itself, so Dispose has to tolerate a second call.
    /// </summary>
    readonly List<FilePreferenceStore> _open = new();
    string PrefsPath => _dir.File("prefs.json");

    /// <summary>
    /// Opens the store on PrefsPath and registers it for cleanup, so a failing assertion does not
    /// leave the lock held. Pass a list to collect the store's log lines.
    /// </summary>
    FilePreferenceStore Open(List<string>? log = null)
    {
        var s = new FilePreferenceStore(PrefsPath, log == null ? null : log.Add);
        _open.Add(s);
        return s;
    }

    public void Dispose()
    {
        // Stores go before the folder, because disposing one may still save into it.
        foreach (var s in _open) s.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The casts unbox, so the value must be boxed as exactly the named type: an int 1 given for
    /// "float" throws InvalidCastException, which is why the test data says 1f. Any other type name
    /// is treated as a string.
    /// </summary>
    static void Write(IPreferenceStore s, string type, string key, object value)
    {
        switch (type)
        {
            case "int": s.WriteInt(key, (int)value); break;
            case "float": s.WriteFloat(key, (float)value); break;
            default: s.WriteString(key, (string)value); break;
        }
    }

    /// <summary>
    /// The three arms share no common type, so each result is boxed as its own type. AssertSame
    /// relies on that, since a boxed 0 does not equal a boxed 0f.
    /// </summary>
    static object Read(IPreferenceStore s, string type, string key) => type switch
    {
        "int" => s.ReadInt(key),
        "float" => s.ReadFloat(key),
        _ => s.ReadString(key),
    };

    /// <summary>
    /// The where text names the store or stage in the failure message. Outside the float pair,
    /// Equals compares the runtime type as well as the value.
    /// </summary>
    static void AssertSame(object expected, object actual, string where)
    {
        // Floats by bit pattern: -0 is not 0, and NaN must come back as NaN.
        if (expected is float fe && actual is float fa)
            Assert.True(BitConverter.SingleToInt32Bits(fe) == BitConverter.SingleToInt32Bits(fa), $"{where}: expected {fe:R}, read {fa:R}");
        else
            Assert.True(Equals(expected, actual), $"{where}: expected «{expected}», read «{actual}»");
    }

    /// <summary>
    /// Columns are type, key, first value, second value, key to read, expected value. A null key
    /// means nothing is written, and a null second value means there is no overwrite. The literal
    /// 16777217f needs more than a float's 24 significant bits, so both sides of that row already
    /// hold 16777216f.
    /// </summary>
    [Theory]
    // never written: the defaults every script relies on
    [InlineData("int", null, null, null, "coins", 0)]
    [InlineData("float", null, null, null, "Music", 0f)]
    [InlineData("string", null, null, null, "PlayerName", "")]
    // write then read, overwrite
    [InlineData("int", "coins", 1000, null, "coins", 1000)]
    [InlineData("int", "coins", 1000, 6000, "coins", 6000)]
    [InlineData("float", "Resolution", 0.75f, null, "Resolution", 0.75f)]
    [InlineData("float", "Music", 0.5f, 0.25f, "Music", 0.25f)]
    [InlineData("string", "PlayerName", "Ana", "Bo", "PlayerName", "Bo")]
    [InlineData("string", "PlayerName", "Ana", "", "PlayerName", "")]
    // keys are case-sensitive
    [InlineData("int", "coins", 5, null, "Coins", 0)]
    [InlineData("float", "music", 1f, null, "Music", 0f)]
    [InlineData("string", "playername", "x", null, "PlayerName", "")]
    [InlineData("int", "l1H", 1, null, "l1h", 0)]
    // extreme ints
    [InlineData("int", "coins", int.MaxValue, null, "coins", int.MaxValue)]
    [InlineData("int", "coins", int.MinValue, null, "coins", int.MinValue)]
    [InlineData("int", "coins", 7, -1, "coins", -1)]
    // floats come back exactly
    [InlineData("float", "f", 0.1f, null, "f", 0.1f)]
    [InlineData("float", "f", 1f / 3f, null, "f", 1f / 3f)]
    [InlineData("float", "f", float.Epsilon, null, "f", float.Epsilon)]
    [InlineData("float", "f", float.MaxValue, null, "f", float.MaxValue)]
    [InlineData("float", "f", -float.MaxValue, null, "f", -float.MaxValue)]
    [InlineData("float", "f", 1.17549435E-38f, null, "f", 1.17549435E-38f)]
    [InlineData("float", "f", 0.5f, -0f, "f", -0f)]
    [InlineData("float", "f", float.NaN, null, "f", float.NaN)]
    [InlineData("float", "f", float.NegativeInfinity, null, "f", float.NegativeInfinity)]
    [InlineData("float", "f", 16777217f, null, "f", 16777217f)]
    // strings holding anything
    [InlineData("string", "PlayerName", "line one\nline two\r\nthree", null, "PlayerName", "line one\nline two\r\nthree")]
    [InlineData("string", "PlayerName", "\"quoted\" \\back\\slash\\ 'single' </script>", null, "PlayerName", "\"quoted\" \\back\\slash\\ 'single' </script>")]
    [InlineData("string", "PlayerName", "Zoë 😀 中文 \u2028 \u200B", null, "PlayerName", "Zoë 😀 中文 \u2028 \u200B")]
    [InlineData("string", "PlayerName", "nul\0tab\tbell\u0007", null, "PlayerName", "nul\0tab\tbell\u0007")]
    [InlineData("string", "PlayerName", "{\"version\":99,\"ints\":[]}", null, "PlayerName", "{\"version\":99,\"ints\":[]}")]
    [InlineData("string", "key with \"quotes\"\nand a newline", "v", null, "key with \"quotes\"\nand a newline", "v")]
    public void Contract(string type, string? key, object? first, object? second, string readKey, object expected)
    {
        var memory = new MemoryPreferenceStore();
        var file = Open();
        // Both stores go through identical steps, so a difference between the memory store and the
        // file store shows up as a failure naming the store's type.
        foreach (IPreferenceStore s in new IPreferenceStore[] { memory, file })
        {
            if (key != null) Write(s, type, key, first!);
            if (key != null && second != null) Write(s, type, key, second);
            AssertSame(expected, Read(s, type, readKey), s.GetType().Name);
            // A key of another type is a different key.
            if (type != "int") Assert.Equal(0, s.ReadInt(readKey));
        }
        // The file store is closed before the path is opened again, so the last read has to come
        // from the parsed file and not from values still in memory.
        file.Flush();
        file.Dispose();
        using var again = new FilePreferenceStore(PrefsPath);
        AssertSame(expected, Read(again, type, readKey), "after a restart");
    }

    /// <summary>
    /// UTF-8 cannot encode half of a surrogate pair, so the file cannot hold this string as given.
    /// The store must therefore return the same text before saving as after loading. Only the
    /// length of 3 and the agreement of both reads are fixed here, not which character stands in
    /// the middle.
    /// </summary>
    [Fact]
    public void ALoneSurrogateReadsTheSameBeforeAndAfterARestart()
    {
        var s = Open();
        s.WriteString("PlayerName", "a\uD800b");
        var before = s.ReadString("PlayerName");
        s.Dispose();
        using var again = new FilePreferenceStore(PrefsPath);
        Assert.Equal(before, again.ReadString("PlayerName"));
        Assert.Equal(3, before.Length);
    }

    [Fact]
    public void ValuesSurviveARestartWithoutAnExplicitSave()
    {
        var s = Open();
        // Gives car0 to car4 the values 0, 1, 0, 1, 0 and LvlEngine0 to LvlEngine4 the values 0,
        // 2, 4, 6, 8, so car1 reads 1 and LvlEngine3 reads 6 below.
        for (int n = 0; n < 5; n++) { s.WriteInt("car" + n, n % 2); s.WriteInt("LvlEngine" + n, n * 2); }
        s.WriteInt("coins", 26_000);
        s.WriteFloat("Sound", 0.3f);
        s.WriteString("PlayerName", "Driver");
        // Closing the game saves whatever the last frame changed.
        s.Dispose();

        using var again = new FilePreferenceStore(PrefsPath);
        Assert.False(again.IsReadOnly);
        Assert.Null(again.Warning);
        Assert.Equal(26_000, again.ReadInt("coins"));
        Assert.Equal(6, again.ReadInt("LvlEngine3"));
        Assert.Equal(1, again.ReadInt("car1"));
        Assert.Equal(0.3f, again.ReadFloat("Sound"));
        Assert.Equal("Driver", again.ReadString("PlayerName"));
    }

    [Fact]
    public void TheSessionSavesAtTheEndOfTheFrameInWhichAValueChanged()
    {
        var store = Open();
        var session = new GameSession(store);
        session.BuildList.AddExtra("t", _ => new SceneObject("Wallet").Add<AddsCoinsOnce>());
        session.Load("t");
        // Loading the scene must not save by itself; the count moves only once a frame has run.
        Assert.Equal(0, store.SaveCount);
        session.Frame(1 / 60.0);
        Assert.Equal(1, store.SaveCount);
        session.Frame(1 / 60.0); // nothing changed: no write
        Assert.Equal(1, store.SaveCount);

        // The running copy holds the lock; a second copy sees what is on disk.
        using var other = new FilePreferenceStore(PrefsPath);
        Assert.True(other.IsReadOnly);
        Assert.Equal(5000, other.ReadInt("coins"));
    }

    /// <summary>
    /// Turns 0 coins into 5000 when the behaviour starts. If it ran on the second frame too, the
    /// value would become 10000 and SaveCount would reach 2.
    /// </summary>
    sealed class AddsCoinsOnce : Behaviour
    {
        public override void OnStarted() => Prefs.WriteInt("coins", Prefs.ReadInt("coins") + 5000);
    }

    [Fact]
    public void WritingTheSameValueAgainDoesNotRewriteTheFile()
    {
        // The music slider writes its value every frame while it is held.
        var s = Open();
        s.WriteFloat("Music", 0.5f);
        s.Flush();
        int saves = s.SaveCount;
        var written = File.ReadAllBytes(PrefsPath);
        s.WriteFloat("Music", 0.5f);
        Assert.False(s.IsDirty);
        s.Flush();
        Assert.Equal(saves, s.SaveCount);
        // Equal bytes alone would not rule out a rewrite with the same content; the unchanged
        // SaveCount above does that.
        Assert.Equal(written, File.ReadAllBytes(PrefsPath));
        s.WriteFloat("Music", 0.6f);
        Assert.True(s.IsDirty);
        s.Flush();
        Assert.Equal(saves + 1, s.SaveCount);
    }

    [Fact]
    public void ACrashHalfWayThroughASaveLeavesTheOldFileReadable()
    {
        var log = new List<string>();
        var s = Open(log);
        s.WriteInt("coins", 1000);
        s.WriteString("PlayerName", "Old");
        s.Flush();
        var committed = File.ReadAllBytes(PrefsPath);

        s.WriteInt("coins", 21_000);
        s.WriteString("PlayerName", "New");
        // The hook stays set until the end of the test, so the closing Dispose cannot put the new
        // values on disk either. Clearing it earlier would let 21,000 be saved and break the last
        // assertions.
        s.FaultDuringWrite = () => throw new IOException("power cut");
        // The fault must not escape from Flush: it ends up in the log, and the changes stay marked
        // as unsaved.
        s.Flush();

        Assert.Equal(committed, File.ReadAllBytes(PrefsPath));
        Assert.True(s.HasUnsavedChanges);
        Assert.Contains(log, l => l.Contains("power cut"));
        // The game itself goes on with the new values.
        Assert.Equal(21_000, s.ReadInt("coins"));

        // The process dies here: the lock goes, nothing more is written.
        s.Dispose();
        using var next = new FilePreferenceStore(PrefsPath);
        Assert.Null(next.Warning);
        Assert.Equal(1000, next.ReadInt("coins"));
        Assert.Equal("Old", next.ReadString("PlayerName"));
    }

    [Fact]
    public void AFailedSaveIsRetriedWithTheNextChange()
    {
        var s = Open();
        s.WriteInt("coins", 1);
        s.FaultDuringWrite = () => throw new IOException("disk full");
        s.Flush();
        s.FaultDuringWrite = null;
        // Only l1 changes here, yet the next save must also carry the coins value that the failed
        // one could not write.
        s.WriteInt("l1", 1);
        s.Flush();
        Assert.False(s.HasUnsavedChanges);
        s.Dispose();
        using var next = new FilePreferenceStore(PrefsPath);
        Assert.Equal(1, next.ReadInt("coins"));
        Assert.Equal(1, next.ReadInt("l1"));
    }

    /// <summary>
    /// The third leftover is complete and readable, yet its 99999 coins must not replace the saved
    /// 1000: a save counts only once the temporary file has been renamed over the real one.
    /// </summary>
    [Theory]
    [InlineData("")]                                              // killed right after creating the temporary file
    [InlineData("{\"format\":\"coachline-preferences\",\"ver")]   // killed mid-write
    [InlineData("{\"version\":1,\"ints\":{\"coins\":99999}}")]    // killed after writing, before the rename
    public void ALeftoverTemporaryFileIsIgnoredAndCleanedUp(string leftover)
    {
        var s = Open();
        s.WriteInt("coins", 1000);
        s.Dispose();
        File.WriteAllText(PrefsPath + ".tmp", leftover);

        var log = new List<string>();
        using var next = new FilePreferenceStore(PrefsPath, log.Add);
        Assert.Equal(1000, next.ReadInt("coins"));
        Assert.Null(next.Warning);
        // Clearing up a leftover is routine, so it gives neither a warning nor a log line.
        Assert.Empty(log);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// Pairs of a label for failure messages and the file's content. Readable parts do not rescue
    /// these files: the truncated one breaks off after 10, and coins must still read 0. The format
    /// name may be absent, as the hand-edited file below shows, but a different one is refused, and
    /// so are a missing version and version 2.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "garbage", "\u0001\u0002 this is not json at all" },
        { "truncated", "{\"format\":\"coachline-preferences\",\"version\":1,\"ints\":{\"coins\":10" },
        { "empty", "" },
        { "not an object", "[1,2,3]" },
        { "no version", "{\"ints\":{\"coins\":10}}" },
        { "newer format", "{\"version\":2,\"ints\":{\"coins\":10}}" },
        { "other program's file", "{\"format\":\"something-else\",\"version\":1}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideAndPlayStartsFromDefaults(string what, string content)
    {
        // GetBytes adds no byte order mark, so the file holds exactly the given content. The
        // "empty" case is a file of zero bytes, which counts as damaged.
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(PrefsPath, bytes);

        var log = new List<string>();
        var s = Open(log);
        Assert.False(s.IsReadOnly, what);
        Assert.NotNull(s.Warning);
        Assert.Contains(s.Warning, log);
        Assert.Equal(0, s.ReadInt("coins"));
        Assert.Equal(0f, s.ReadFloat("Music"));
        Assert.Equal("", s.ReadString("PlayerName"));

        // The damaged file is kept, byte for byte, under another name.
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
        Assert.Equal(aside, s.DamagedCopyPath);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(aside, s.Warning);

        // The player is told once, in plain words, where the old file went.
        var notice = s.TakeNotice();
        // TakeNotice hands the message over and clears it, so the second call below returns null.
        Assert.NotNull(notice);
        Assert.Contains(aside, notice);
        Assert.Null(s.TakeNotice());

        // New progress is saved normally and the kept copy is left alone.
        s.WriteInt("coins", 1000);
        s.Dispose();
        using var next = new FilePreferenceStore(PrefsPath);
        Assert.Null(next.Warning);
        Assert.Equal(1000, next.ReadInt("coins"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// Each open moves the bad file away, which frees the path for the next one. The second copy
    /// needs a name of its own even when both are made moments apart.
    /// </summary>
    [Fact]
    public void ADamagedFileFoundAgainDoesNotOverwriteTheFirstKeptCopy()
    {
        File.WriteAllText(PrefsPath, "first");
        Open().Dispose();
        File.WriteAllText(PrefsPath, "second");
        Open().Dispose();
        // The contents are sorted, so the test does not depend on how the kept copies are named or
        // listed.
        var kept = Directory.GetFiles(_dir.Path, "prefs.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    /// <summary>
    /// The text has a comment, a trailing comma, a float written as 2, an unknown section and no
    /// format name. None of these may count as damage.
    /// </summary>
    [Fact]
    public void AHandEditedFileIsReadAsItStands()
    {
        File.WriteAllText(PrefsPath, """
            // edited by hand
            { "version": 1, "ints": { "Control": 7, "coins": -5, }, "floats": { "Resolution": 2 }, "extra": [1] }
            """);
        using var s = Open();
        Assert.Null(s.Warning);
        Assert.Equal(7, s.ReadInt("Control"));
        Assert.Equal(-5, s.ReadInt("coins"));
        Assert.Equal(2f, s.ReadFloat("Resolution"));
    }

    /// <summary>
    /// The order of opening decides the roles: the first store takes the lock and may write, and
    /// the second finds it held and becomes read-only.
    /// </summary>
    [Fact]
    public void ASecondCopyReadsButNeverWrites()
    {
        var first = Open();
        first.WriteInt("coins", 1000);
        first.Flush();

        var log = new List<string>();
        var second = Open(log);
        Assert.False(first.IsReadOnly);
        Assert.True(second.IsReadOnly);
        Assert.Equal(FilePreferenceStore.AnotherCopyMessage, second.ReadOnlyMessage);
        Assert.Contains(FilePreferenceStore.AnotherCopyMessage, log);
        Assert.Equal(1000, second.ReadInt("coins"));

        // Its own writes are seen in its own run, and go nowhere else.
        var onDisk = File.ReadAllBytes(PrefsPath);
        second.WriteInt("coins", 999_999);
        second.WriteString("PlayerName", "intruder");
        Assert.Equal(999_999, second.ReadInt("coins"));
        // The changed values live only in the second store's memory and never mark it dirty, so
        // Flush and Dispose have nothing to write.
        Assert.False(second.IsDirty);
        second.Flush();
        second.Dispose();
        Assert.Equal(onDisk, File.ReadAllBytes(PrefsPath));

        // The first copy keeps saving; once it is gone, the next copy may save again.
        first.WriteInt("coins", 2000);
        first.Flush();
        first.Dispose();
        using var third = new FilePreferenceStore(PrefsPath);
        Assert.False(third.IsReadOnly);
        Assert.Equal(2000, third.ReadInt("coins"));
        Assert.Equal("", third.ReadString("PlayerName"));
    }

    /// <summary>
    /// Renaming a temporary file over the link would replace the link with a regular file, so a
    /// save has to go to the file the link points at.
    /// </summary>
    [Fact]
    public void ALinkedFileStaysALink()
    {
        var real = _dir.File("dotfiles/prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        using (var s = new FilePreferenceStore(real)) s.WriteInt("coins", 1);
        File.CreateSymbolicLink(PrefsPath, real);

        using (var s = Open()) s.WriteInt("coins", 2);
        // LinkTarget is null for a regular file, so this fails if the save replaced the link.
        // Reading through the real path then shows that the value arrived there.
        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        using var again = new FilePreferenceStore(real);
        Assert.Equal(2, again.ReadInt("coins"));
    }

    /// <summary>
    /// Neither "a" nor "b" exists beforehand, so the whole chain of folders has to be made, not
    /// just the last one.
    /// </summary>
    [Fact]
    public void TheFolderIsCreatedWhenMissing()
    {
        var path = Path.Combine(_dir.Path, "a", "b", "prefs.json");
        using (var s = new FilePreferenceStore(path)) { s.WriteInt("once", 1); }
        using var again = new FilePreferenceStore(path);
        Assert.Equal(1, again.ReadInt("once"));
    }

    [Fact]
    public void TheDefaultFileLivesUnderTheConfigFolder()
    {
        // The variable belongs to the whole process, so the finally block puts it back even when
        // the assertion fails. A null old value removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _dir.Path);
            using var s = new FilePreferenceStore();
            Assert.Equal(Path.Combine(_dir.Path, "coachline", "prefs.json"), s.FilePath);
        }
        finally { Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old); }
    }
}
