namespace Coachline.Desktop.Ui;

/// <summary>Breaks text into lines that fit a width, given a way to measure a run of text.</summary>
public static class TextLayout
{
    /// <summary>
    /// Lines of <paramref name="text"/>: explicit line breaks are kept; with <paramref name="wrap"/>
    /// a line breaks at the last space that fits, and a word longer than the whole width is split
    /// between characters.
    /// </summary>
    public static List<string> Lines(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(raw) <= maxWidth) { lines.Add(raw); continue; }
            WrapParagraph(raw, maxWidth, measure, lines);
        }
        return lines;
    }

    static void WrapParagraph(string para, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var words = para.Split(' ');
        int first = lines.Count;
        string line = "";
        foreach (var word in words)
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate) <= maxWidth) { line = candidate; continue; }
            if (line.Length > 0) { lines.Add(line); line = ""; }
            // The word alone: split it if it is wider than a whole line.
            string rest = word;
            while (rest.Length > 0 && measure(rest) > maxWidth)
            {
                int n = FitChars(rest, maxWidth, measure);
                lines.Add(rest[..n]);
                rest = rest[n..];
            }
            line = rest;
        }
        // A last word split to the end leaves nothing over: no empty line after it.
        if (line.Length > 0 || lines.Count == first) lines.Add(line);
    }

    /// <summary>How many leading characters fit; always at least one, so wrapping makes progress.</summary>
    static int FitChars(string s, float maxWidth, Func<string, float> measure)
    {
        int lo = 1, hi = s.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(s[..mid]) <= maxWidth) lo = mid; else hi = mid - 1;
        }
        // Keep surrogate pairs together.
        if (lo < s.Length && char.IsHighSurrogate(s[lo - 1])) lo = lo > 1 ? lo - 1 : Math.Min(2, s.Length);
        return lo;
    }
}
