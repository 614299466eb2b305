namespace Coachline;

/// <summary>
/// The preference store: 32-bit ints, floats and strings under case-sensitive keys. A key never
/// written reads 0, 0.0 or "". There is no delete and no explicit save.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    /// <summary>True when a value changed since the last <see cref="Flush"/>.</summary>
    bool IsDirty { get; }
    /// <summary>Makes the changes durable (a no-op for a store that keeps nothing).</summary>
    void Flush();
}

/// <summary>What scripts call: the store in use for this run.</summary>
public static class PlayerPrefs
{
    public static IPreferenceStore Store { get; set; } = null!;
    public static int GetInt(string key) => Store.GetInt(key);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static string GetString(string key) => Store.GetString(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
}
