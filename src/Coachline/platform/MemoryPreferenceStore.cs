namespace Coachline;

/// <summary>A preference store that keeps everything in memory: the tests' store, and the fallback when no file can be used.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public bool IsDirty { get; private set; }
    /// <summary>How many times a change was made durable (the end of a frame in which a value changed).</summary>
    public int FlushCount { get; private set; }

    public int ReadInt(string key) => _ints.GetValueOrDefault(key);
    public float ReadFloat(string key) => _floats.GetValueOrDefault(key);
    public string ReadString(string key) => _strings.GetValueOrDefault(key) ?? "";

    public void WriteInt(string key, int value) { _ints[key] = value; IsDirty = true; }
    public void WriteFloat(string key, float value) { _floats[key] = value; IsDirty = true; }
    public void WriteString(string key, string value) { _strings[key] = value ?? ""; IsDirty = true; }

    public void Flush() { if (!IsDirty) return; IsDirty = false; FlushCount++; }

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, string> Strings => _strings;
}
