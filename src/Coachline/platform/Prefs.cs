namespace Coachline;

/// <summary>
/// The preference store: 32-bit ints, floats and strings under case-sensitive keys. A key never
/// written reads 0, 0.0 or "". There is no delete and no explicit save.
/// </summary>
public interface IPreferenceStore
{
    int ReadInt(string key);
    float ReadFloat(string key);
    string ReadString(string key);
    void WriteInt(string key, int value);
    void WriteFloat(string key, float value);
    void WriteString(string key, string value);
    /// <summary>True when a value changed since the last <see cref="Flush"/>.</summary>
    bool IsDirty { get; }
    /// <summary>Makes the changes durable (a no-op for a store that keeps nothing).</summary>
    void Flush();
}

/// <summary>What scripts call: the store in use for this run.</summary>
public static class Prefs
{
    public static IPreferenceStore Store { get; set; } = null!;
    public static int ReadInt(string key) => Store.ReadInt(key);
    public static float ReadFloat(string key) => Store.ReadFloat(key);
    public static string ReadString(string key) => Store.ReadString(key);
    public static void WriteInt(string key, int value) => Store.WriteInt(key, value);
    public static void WriteFloat(string key, float value) => Store.WriteFloat(key, value);
    public static void WriteString(string key, string value) => Store.WriteString(key, value);
}
