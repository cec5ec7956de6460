namespace Selvor.Host;

/// <summary>Breaks a message into lines that fit a width, for banners whose texts come from the game.</summary>
public static class TextWrap
{
    private const string Ellipsis = "...";

    /// <summary>
    /// Lines of at most <paramref name="width"/> as <paramref name="measure"/> counts it, broken at
    /// spaces (a word wider than a line is broken inside). Past <paramref name="maxLines"/> the last
    /// line is cut short with an ellipsis.
    /// </summary>
    public static List<string> Wrap(string text, Func<string, float> measure, float width, int maxLines)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string joined = line.Length == 0 ? word : line + " " + word;
            if (measure(joined) <= width) { line = joined; continue; }
            if (line.Length > 0) lines.Add(line);
            line = word;
            // A word wider than the whole line: as many characters as fit, then the rest.
            while (measure(line) > width && line.Length > 1)
            {
                int fit = Fit(line, measure, width);
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        if (lines.Count <= Math.Max(1, maxLines)) return lines;

        lines.RemoveRange(maxLines, lines.Count - maxLines);
        string last = lines[^1];
        while (last.Length > 0 && measure(last + Ellipsis) > width) last = last[..^1];
        lines[^1] = last.TrimEnd() + Ellipsis;
        return lines;
    }

    /// <summary>How many leading characters fit (at least one, so the wrap always moves on).</summary>
    private static int Fit(string s, Func<string, float> measure, float width)
    {
        int n = 1;
        while (n < s.Length && measure(s[..(n + 1)]) <= width) n++;
        return n;
    }
}
