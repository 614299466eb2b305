using System.Globalization;
using System.Text;

namespace Coachline;

/// <summary>
/// The preference store kept in a JSON file (by default under the user's config folder).
///
/// Saving writes a temporary file beside the real one, forces it to disk and renames it over the old
/// file, so a crash or power cut leaves either the old or the new contents, never a torn file. A file
/// that cannot be read is kept aside under another name and play starts from defaults. Only one
/// running copy of the game may save: the first holds an exclusive lock file for its lifetime; any
/// other copy reads the saved values but never writes them.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FormatName = PreferenceFile.FormatName;
    public const int FormatVersion = PreferenceFile.FormatVersion;
    /// <summary>A file larger than this is not progress the game wrote; it is not read.</summary>
    public const int MaxFileBytes = 4 << 20;
    public const string AnotherCopyMessage = "Another copy of Coachline is running; this one will not save progress.";

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly List<(string name, string json)> _unknown = new();
    readonly Queue<string> _notices = new();
    readonly HashSet<string> _noticesGiven = new(StringComparer.Ordinal);
    FileStream? _lock;
    bool _dirty, _unsaved, _disposed;
    string? _lastReported;

    /// <summary>The saved file.</summary>
    public string FilePath { get; }
    public string LockPath => FilePath + ".lock";

    /// <summary>True when this store will never write (another copy holds the lock, the path is not a regular file, or the folder cannot be written).</summary>
    public bool IsReadOnly { get; private set; }
    /// <summary>Why this store does not save, for the window to show; null while it saves normally.</summary>
    public string? ReadOnlyMessage { get; private set; }
    /// <summary>The problem found when the file was opened (damaged file, unreadable entries), or null.</summary>
    public string? Warning { get; private set; }
    /// <summary>Where a copy of a damaged file was kept, or null.</summary>
    public string? DamagedCopyPath { get; private set; }
    /// <summary>How many times the file was written successfully.</summary>
    public int SaveCount { get; private set; }
    /// <summary>True while changes exist that could not be written (the last save failed).</summary>
    public bool HasUnsavedChanges => _unsaved || (_dirty && !IsReadOnly);

    /// <summary>Receives every warning (at open and on failed saves). Set it once the game's log exists; warnings raised before are in <see cref="Warning"/>.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Tests break a save half-way through writing the temporary file with this.</summary>
    internal Action? FaultDuringWrite;

    /// <summary>The store at the default place: $XDG_CONFIG_HOME/coachline/prefs.json.</summary>
    public FilePreferenceStore() : this(GameFolders.PrefsFile) { }

    public FilePreferenceStore(string path, Action<string>? log = null)
    {
        Log = log;
        FilePath = ResolveLinks(Path.GetFullPath(path));
        // Only a regular file (or none yet) is ever read, moved or written: a device, a pipe or a
        // folder at this path is left exactly as it is, and the game plays without saving.
        var kind = FileKinds.Of(FilePath);
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            MakeReadOnly($"Progress cannot be saved at {FilePath}: it is {FileKinds.Describe(kind)}, not a regular file. The game runs without saving.");
            return;
        }
        TakeLock();
        if (!IsReadOnly) RemoveUnfinishedSaves();
        if (kind == FileKind.Regular) Load();
    }

    /// <summary>
    /// The next message for the player about their progress (a damaged file set aside, a save that
    /// failed, a path that cannot be saved to), in plain words; each is given once. Null when there is none.
    /// </summary>
    public string? TakeNotice() => _notices.TryDequeue(out var n) ? n : null;

    void Notify(string text)
    {
        if (_noticesGiven.Add(text)) _notices.Enqueue(text);
    }

    // ---- the contract --------------------------------------------------------------------------

    public int ReadInt(string key) => _ints.GetValueOrDefault(key);
    public float ReadFloat(string key) => _floats.GetValueOrDefault(key);
    public string ReadString(string key) => _strings.GetValueOrDefault(key) ?? "";

    public void WriteInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        Changed();
    }

    public void WriteFloat(string key, float value)
    {
        // Compared by bits so that writing -0 over 0 (or one NaN over another) still counts as a change.
        if (_floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        _floats[key] = value;
        Changed();
    }

    public void WriteString(string key, string value)
    {
        // A lone surrogate cannot be stored as JSON text; it becomes U+FFFD now, so this run reads what the next run will.
        value = Sanitize(value ?? "");
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        Changed();
    }

    void Changed() { if (!IsReadOnly && !_disposed) _dirty = true; }

    public bool IsDirty => _dirty;

    public void Flush()
    {
        if (!_dirty && !_unsaved) return;
        _dirty = false;
        if (IsReadOnly || _disposed) return;
        try
        {
            WriteAtomically(Serialize());
            _unsaved = false;
            _lastReported = null;
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory; the next change (or closing) tries again.
            _unsaved = true;
            Report($"progress could not be saved to {FilePath}: {e.Message}");
            Notify($"Your progress could not be saved to {FilePath} ({e.Message}). The game will try again.");
        }
    }

    /// <summary>Saves what is unsaved and releases the lock.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (!IsReadOnly && (_dirty || _unsaved)) { _dirty = true; Flush(); }
        _disposed = true;
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>A linked file (kept in a dotfiles folder, say) is saved where it really lives, so the link survives the rename.</summary>
    static string ResolveLinks(string path)
    {
        try
        {
            var fi = new FileInfo(path);
            if (fi.LinkTarget != null && fi.ResolveLinkTarget(returnFinalTarget: true) is { } target) return target.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return path;
    }

    // ---- locking -----------------------------------------------------------------------------

    void TakeLock()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            MakeReadOnly($"Progress cannot be saved: the folder {folder} cannot be created ({e.Message}).");
            return;
        }
        try
        {
            // The lock file is never deleted: deleting it would let two copies lock two different files.
            _lock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            MakeReadOnly(AnotherCopyMessage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            MakeReadOnly($"Progress cannot be saved: {folder} is not writable ({e.Message}).");
        }
    }

    void MakeReadOnly(string message)
    {
        IsReadOnly = true;
        ReadOnlyMessage ??= message;
        _dirty = false;
        Report(message);
        Notify(message);
    }

    // ---- reading -----------------------------------------------------------------------------

    void Load()
    {
        byte[] bytes;
        try
        {
            bytes = ReadCapped(FilePath);
        }
        catch (FileTooLargeException)
        {
            Damaged($"is larger than {MaxFileBytes / (1 << 20)} MB, far more than saved progress", moveAside: true);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Damaged($"could not be read ({e.Message})", moveAside: true);
            return;
        }
        var file = PreferenceFile.Read(bytes, out var problem);
        if (file == null)
        {
            Damaged(problem!, moveAside: true);
            return;
        }
        foreach (var (k, v) in file.Ints) _ints[k] = v;
        foreach (var (k, v) in file.Floats) _floats[k] = v;
        foreach (var (k, v) in file.Strings) _strings[k] = v;
        _unknown.AddRange(file.Unknown);
        if (file.Dropped.Count > 0)
            Damaged($"had entries that cannot be read, which were left out: {string.Join("; ", file.Dropped)}", moveAside: false);
    }

    sealed class FileTooLargeException : IOException;

    /// <summary>Reads at most <see cref="MaxFileBytes"/>; a longer file is refused, whatever its size claims.</summary>
    static byte[] ReadCapped(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var ms = new MemoryStream();
        var buf = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(buf, 0, buf.Length)) > 0)
        {
            if (ms.Length + n > MaxFileBytes) throw new FileTooLargeException();
            ms.Write(buf, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// A file that cannot be read as a whole is moved aside and play starts from defaults; one with
    /// some unreadable entries keeps the rest, and a copy of it as it was is kept aside. Either way
    /// the player is told where the copy is.
    /// </summary>
    void Damaged(string problem, bool moveAside)
    {
        var text = moveAside ? $"saved progress in {FilePath} {problem}; starting from defaults" : $"saved progress in {FilePath} {problem}";
        if (!IsReadOnly)
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = $"{FilePath}.damaged-{stamp}";
            for (int i = 2; File.Exists(aside) || Directory.Exists(aside); i++) aside = $"{FilePath}.damaged-{stamp}-{i}";
            try
            {
                if (moveAside) File.Move(FilePath, aside);
                else File.Copy(FilePath, aside);
                DamagedCopyPath = aside;
                text += $"; the old file was kept as {aside}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Saving now would overwrite the only copy of that progress, so don't.
                Warning = text;
                Report(text);
                MakeReadOnly($"Progress cannot be saved: {FilePath} could not be read or kept aside ({e.Message}).");
                return;
            }
        }
        Warning = text;
        Report(text);
        Notify(moveAside
            ? $"Your saved progress could not be read, so the game started afresh. The old file was kept as {DamagedCopyPath ?? FilePath}."
            : $"Some saved settings could not be read and were left out; everything else was kept. The file as it was is kept as {DamagedCopyPath ?? FilePath}.");
    }

    // ---- writing -----------------------------------------------------------------------------

    internal byte[] Serialize() => PreferenceFile.Write(_ints, _floats, _strings, _unknown);

    string TempPrefix => Path.GetFileName(FilePath) + ".tmp";

    void WriteAtomically(byte[] bytes)
    {
        // A fresh name each time, created only if nothing is there: no folder or leftover can block a save.
        var folder = Path.GetDirectoryName(FilePath)!;
        string temp;
        FileStream fs;
        for (int attempt = 0; ; attempt++)
        {
            temp = Path.Combine(folder, $"{TempPrefix}-{Guid.NewGuid():N}");
            try { fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None); break; }
            catch (IOException) when (attempt < 5 && (File.Exists(temp) || Directory.Exists(temp))) { }
        }
        try
        {
            using (fs)
            {
                int half = bytes.Length / 2;
                fs.Write(bytes, 0, half);
                FaultDuringWrite?.Invoke();
                fs.Write(bytes, half, bytes.Length - half);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Temporary files of a save that never finished (a crash, a power cut): the real file is the committed one.</summary>
    void RemoveUnfinishedSaves()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, TempPrefix + "*"))
                if (FileKinds.Of(f) == FileKind.Regular) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- helpers -------------------------------------------------------------------------------

    void Report(string text)
    {
        if (text == _lastReported) return;
        _lastReported = text;
        try { Log?.Invoke(text); } catch { /* a broken log must not stop the game */ }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string Sanitize(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return Rebuild(s);
        }
        return s;

        static string Rebuild(string s)
        {
            var sb = new StringBuilder(s.Length);
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { sb.Append(c).Append(s[++i]); continue; }
                sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
            return sb.ToString();
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{FilePath} ({_ints.Count} ints, {_floats.Count} floats, {_strings.Count} strings{(IsReadOnly ? ", read-only" : "")})");
}
