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

    public int GetInt(string key) => _ints.GetValueOrDefault(key);
    public float GetFloat(string key) => _floats.GetValueOrDefault(key);
    public string GetString(string key) => _strings.GetValueOrDefault(key) ?? "";

    public void SetInt(string key, int value) { _ints[key] = value; IsDirty = true; }
    public void SetFloat(string key, float value) { _floats[key] = value; IsDirty = true; }
    public void SetString(string key, string value) { _strings[key] = value ?? ""; IsDirty = true; }

    public void Flush() { if (!IsDirty) return; IsDirty = false; FlushCount++; }

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, string> Strings => _strings;
}
