using System.Text;

namespace Coachline.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, long Frame);

/// <summary>
/// The game's log. Every call is kept (the most recent ones) and counted by text, so tests can ask
/// how often something was logged; what is printed is shortened: a line that repeats is printed the
/// first time and then only at 10, 100, 1000… repeats, with its count.
/// </summary>
public sealed class Logger
{
    const int Keep = 20_000;
    readonly LogEntry[] _ring = new LogEntry[Keep];
    int _next, _size;
    readonly Dictionary<string, long> _counts = new(StringComparer.Ordinal);
    readonly List<Action<string>> _sinks = new();
    public long FrameProvider;

    public void AddSink(Action<string> sink) => _sinks.Add(sink);
    public void ClearSinks() => _sinks.Clear();

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var e = new LogEntry(level, text, FrameProvider);
        _ring[_next] = e;
        _next = (_next + 1) % Keep;
        if (_size < Keep) _size++;
        _counts.TryGetValue(text, out var n);
        n++;
        _counts[text] = n;
        if (_sinks.Count == 0) return;
        string? line = null;
        if (n == 1) line = Format(level, text);
        else if (IsPowerOfTen(n)) line = Format(level, text) + $"  (seen {n} times)";
        if (line == null) return;
        foreach (var s in _sinks)
        {
            try { s(line); } catch { /* a broken sink must not break the game */ }
        }
    }

    static bool IsPowerOfTen(long n) { while (n >= 10 && n % 10 == 0) n /= 10; return n == 1; }

    static string Format(LogLevel level, string text) => level switch
    {
        LogLevel.Error => "error: " + Escape(text),
        LogLevel.Warning => "warning: " + Escape(text),
        _ => Escape(text),
    };

    /// <summary>
    /// The text with every control character written as an escape (\n, \t, \x1B...), so that what a
    /// line carries from outside (a key name from a hand-edited file, say) can neither steer the
    /// terminal nor start a forged line of its own.
    /// </summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsControl(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}",
            });
        }
        return sb.ToString();
    }

    /// <summary>How many times exactly this text was logged.</summary>
    public long CountOf(string text) => _counts.TryGetValue(text, out var n) ? n : 0;

    /// <summary>How many logged texts contain <paramref name="fragment"/> (counting repeats).</summary>
    public long CountContaining(string fragment)
    {
        long total = 0;
        foreach (var (k, v) in _counts) if (k.Contains(fragment, StringComparison.Ordinal)) total += v;
        return total;
    }

    public IEnumerable<LogEntry> Recent
    {
        get
        {
            int start = _size < Keep ? 0 : _next;
            for (int i = 0; i < _size; i++) yield return _ring[(start + i) % Keep];
        }
    }

    public IEnumerable<LogEntry> Errors => Recent.Where(e => e.Level == LogLevel.Error);

    public string Dump()
    {
        var sb = new StringBuilder();
        foreach (var e in Recent) sb.Append(e.Level).Append(": ").AppendLine(e.Text);
        return sb.ToString();
    }

    public void Clear() { _next = _size = 0; _counts.Clear(); }
}

/// <summary>What scripts call to write to the log.</summary>
public static class Log
{
    public static void Info(object? message) => Runtime.Current.Log.Info(message?.ToString() ?? "null");
    public static void Warning(object? message) => Runtime.Current.Log.Warning(message?.ToString() ?? "null");
    public static void Error(object? message) => Runtime.Current.Log.Error(message?.ToString() ?? "null");
    /// <summary>A caught failure: its kind and message on one line.</summary>
    public static void Failure(Exception e) => Runtime.Current.Log.Error($"{e.GetType().Name}: {e.Message}");
}

/// <summary>
/// Every call into a script goes through here: an exception is logged with the object, script and
/// callback it came from, it ends only that operation, and the frame goes on.
/// </summary>
public static class Guard
{
    public static bool Run(Component? owner, string callback, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Report(owner, callback, e);
            return false;
        }
    }

    public static void Report(Component? owner, string callback, Exception e)
    {
        while (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        var obj = owner?._gameObject?.name ?? "?";
        var script = owner?.GetType().Name ?? "?";
        var where = FirstGameFrame(e);
        Runtime.CurrentOrNull?.Log.Error($"{obj}/{script}.{callback}: {e.GetType().Name}: {e.Message}{where}");
    }

    static string FirstGameFrame(Exception e)
    {
        var st = new System.Diagnostics.StackTrace(e, true);
        foreach (var f in st.GetFrames())
        {
            var m = f.GetMethod();
            if (m?.DeclaringType?.Namespace is { } ns && !ns.StartsWith("Coachline.Engine", StringComparison.Ordinal) && !ns.StartsWith("System", StringComparison.Ordinal))
            {
                var line = f.GetFileLineNumber();
                return line > 0 ? $" (at {m.DeclaringType.Name}.{m.Name}, line {line})" : $" (at {m.DeclaringType.Name}.{m.Name})";
            }
        }
        return "";
    }
}
