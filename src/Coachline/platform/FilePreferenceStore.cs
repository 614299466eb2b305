using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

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
    public const string FormatName = "coachline-preferences";
    public const int FormatVersion = 1;
    public const string AnotherCopyMessage = "Another copy of Coachline is running; this one will not save progress.";

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    FileStream? _lock;
    bool _dirty, _unsaved, _disposed;
    string? _lastReported;

    /// <summary>The saved file.</summary>
    public string FilePath { get; }
    public string LockPath => FilePath + ".lock";
    public string TempPath => FilePath + ".tmp";

    /// <summary>True when this store will never write (another copy holds the lock, or the folder cannot be written).</summary>
    public bool IsReadOnly { get; private set; }
    /// <summary>Why this store does not save, for the window to show; null while it saves normally.</summary>
    public string? ReadOnlyMessage { get; private set; }
    /// <summary>The problem found when the file was opened (damaged file, unreadable file), or null.</summary>
    public string? Warning { get; private set; }
    /// <summary>Where a damaged file was moved to, or null.</summary>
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
        TakeLock();
        if (!IsReadOnly) TryDelete(TempPath); // an unfinished save of an earlier run: the real file is the committed one
        Load();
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
            TryDelete(TempPath);
            Report($"progress could not be saved to {FilePath}: {e.Message}");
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
    }

    // ---- reading -----------------------------------------------------------------------------

    void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return; // a fresh install
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Damaged($"could not be read ({e.Message})");
            return;
        }
        var problem = Parse(bytes, _ints, _floats, _strings);
        if (problem != null)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            Damaged(problem);
        }
    }

    void Damaged(string problem)
    {
        var text = $"saved progress in {FilePath} {problem}; starting from defaults";
        if (!IsReadOnly)
        {
            var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            for (int i = 2; File.Exists(aside); i++) aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{i}";
            try
            {
                File.Move(FilePath, aside);
                DamagedCopyPath = aside;
                text += $"; the old file was kept as {aside}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Saving now would overwrite the only copy of that progress, so don't.
                Warning = text;
                MakeReadOnly($"Progress cannot be saved: {FilePath} could not be read or moved aside ({e.Message}).");
                Report(text);
                return;
            }
        }
        Warning = text;
        Report(text);
    }

    /// <summary>Fills the maps from the file's bytes; returns what is wrong with them, or null.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
            if (root.TryGetProperty("format", out var fmt) && (fmt.ValueKind != JsonValueKind.String || fmt.GetString() != FormatName))
                return "is not a Coachline preferences file";
            if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out var version)) return "has no format version";
            if (version > FormatVersion) return $"was written by a newer version of the game (format {version})";
            if (version < 1) return $"has an unknown format version {version}";

            if (Section(root, "ints") is { } si)
            {
                if (si.ValueKind != JsonValueKind.Object) return "has a malformed \"ints\" section";
                foreach (var p in si.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v)) return $"has a non-integer value under \"{p.Name}\"";
                    ints[p.Name] = v;
                }
            }
            if (Section(root, "floats") is { } sf)
            {
                if (sf.ValueKind != JsonValueKind.Object) return "has a malformed \"floats\" section";
                foreach (var p in sf.EnumerateObject())
                {
                    if (!TryReadFloat(p.Value, out var v)) return $"has a non-number value under \"{p.Name}\"";
                    floats[p.Name] = v;
                }
            }
            if (Section(root, "strings") is { } ss)
            {
                if (ss.ValueKind != JsonValueKind.Object) return "has a malformed \"strings\" section";
                foreach (var p in ss.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) return $"has a non-text value under \"{p.Name}\"";
                    strings[p.Name] = p.Value.GetString()!;
                }
            }
            return null;
        }
        catch (JsonException e) { return $"is not valid JSON ({e.Message})"; }
        catch (InvalidOperationException e) { return $"holds text that cannot be read ({e.Message})"; }
    }

    static JsonElement? Section(JsonElement root, string name) => root.TryGetProperty(name, out var s) ? s : null;

    static bool TryReadFloat(JsonElement e, out float v)
    {
        v = 0;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out v);
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": v = float.NaN; return true;
            case "Infinity": v = float.PositiveInfinity; return true;
            case "-Infinity": v = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    // ---- writing -----------------------------------------------------------------------------

    internal byte[] Serialize()
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var k in Sorted(_ints.Keys)) w.WriteNumber(k, _ints[k]);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var k in Sorted(_floats.Keys))
            {
                var f = _floats[k];
                // Shortest text that reads back to the same float; JSON has no NaN or infinities, so those are words.
                if (float.IsFinite(f)) w.WriteNumber(k, f);
                else w.WriteString(k, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var k in Sorted(_strings.Keys)) w.WriteString(k, _strings[k]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    static IEnumerable<string> Sorted(IEnumerable<string> keys) => keys.Order(StringComparer.Ordinal);

    void WriteAtomically(byte[] bytes)
    {
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            int half = bytes.Length / 2;
            fs.Write(bytes, 0, half);
            FaultDuringWrite?.Invoke();
            fs.Write(bytes, half, bytes.Length - half);
            fs.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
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
