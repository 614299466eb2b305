using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Coachline;

/// <summary>
/// The preference file's text: a JSON object with "format", "version" and the sections "ints",
/// "floats" and "strings". Reading keeps every entry that can be a value of its kind and drops, one by
/// one, those that cannot (text under the integers, a number beyond 32 bits); a whole number written
/// with a fraction part of zero ("5000.0") counts as that integer. Sections this version does not know
/// are kept as they are and written back, so a newer or hand-extended file loses nothing.
/// </summary>
public sealed class PreferenceFile
{
    public const string FormatName = "coachline-preferences";
    public const int FormatVersion = 1;
    static readonly string[] Known = ["format", "version", "ints", "floats", "strings"];

    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    /// <summary>Top-level members other than the known ones, as raw JSON text, in file order.</summary>
    public readonly List<(string name, string json)> Unknown = new();
    /// <summary>What was left out while reading, one line each ("ints/coins: not a whole number").</summary>
    public readonly List<string> Dropped = new();

    /// <summary>Reads a file; returns null with <paramref name="problem"/> set when nothing in it can be trusted.</summary>
    public static PreferenceFile? Read(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        // A byte-order mark from an editor is not part of the text.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var f = new PreferenceFile();
        try
        {
            using var doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "is not a JSON object"; return null; }
            if (root.TryGetProperty("format", out var fmt) && (fmt.ValueKind != JsonValueKind.String || fmt.GetString() != FormatName))
            { problem = "is not a Coachline preferences file"; return null; }
            if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out var version)) { problem = "has no format version"; return null; }
            if (version > FormatVersion) { problem = $"was written by a newer version of the game (format {version})"; return null; }
            if (version < 1) { problem = $"has an unknown format version {version}"; return null; }

            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "ints": f.ReadSection(p.Value, "ints", (k, v) => TryReadInt(v, out var i) ? f.Ints[k] = i : (int?)null, "not a whole number that fits in 32 bits"); break;
                    case "floats": f.ReadSection(p.Value, "floats", (k, v) => TryReadFloat(v, out var x) ? f.Floats[k] = x : (float?)null, "not a number"); break;
                    case "strings": f.ReadSection(p.Value, "strings", (k, v) => TryReadString(v, out var s) ? f.Strings[k] = s : null, "not text"); break;
                    default:
                        if (!Known.Contains(p.Name)) f.Unknown.Add((p.Name, p.Value.GetRawText()));
                        break;
                }
            }
            return f;
        }
        catch (JsonException e) { problem = $"is not valid JSON ({e.Message})"; return null; }
    }

    void ReadSection<T>(JsonElement section, string name, Func<string, JsonElement, T?> add, string why)
    {
        if (section.ValueKind != JsonValueKind.Object) { Dropped.Add($"{name}: the section is not a list of names and values"); return; }
        foreach (var p in section.EnumerateObject())
            if (add(p.Name, p.Value) is null) Dropped.Add($"{name}/{p.Name}: {why}");
    }

    static bool TryReadInt(JsonElement e, out int v)
    {
        v = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out v)) return true;
        // "5000.0" is the integer 5000; "3.5" and 4294967296 are not 32-bit integers.
        if (e.TryGetDecimal(out var d) && d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue) { v = (int)d; return true; }
        return false;
    }

    static bool TryReadFloat(JsonElement e, out float v)
    {
        v = 0;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out v) && float.IsFinite(v);
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": v = float.NaN; return true;
            case "Infinity": v = float.PositiveInfinity; return true;
            case "-Infinity": v = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    static bool TryReadString(JsonElement e, out string v)
    {
        v = "";
        if (e.ValueKind != JsonValueKind.String) return false;
        try { v = e.GetString()!; return true; }
        catch (InvalidOperationException) { return false; } // a lone surrogate cannot be text
    }

    /// <summary>The file's text for these values, with the unknown sections written back after the known ones.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float> floats,
        IReadOnlyDictionary<string, string> strings, IEnumerable<(string name, string json)> unknown)
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var k in Sorted(ints.Keys)) w.WriteNumber(k, ints[k]);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var k in Sorted(floats.Keys))
            {
                var f = floats[k];
                // Shortest text that reads back to the same float; JSON has no NaN or infinities, so those are words.
                if (float.IsFinite(f)) w.WriteNumber(k, f);
                else w.WriteString(k, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var k in Sorted(strings.Keys)) w.WriteString(k, strings[k]);
            w.WriteEndObject();
            foreach (var (name, json) in unknown)
            {
                w.WritePropertyName(name);
                // Kept byte for byte from a file this store parsed, comments and all.
                w.WriteRawValue(json, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    static IEnumerable<string> Sorted(IEnumerable<string> keys) => keys.Order(StringComparer.Ordinal);
}
