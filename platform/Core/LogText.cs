namespace Platform;

/// <summary>Quotes stored or loaded text in a log line: a short prefix and the length, so a huge value makes a short line.</summary>
public static class LogText
{
    public const int DefaultPrefix = 48;

    /// <summary>"text" whole when short; otherwise "first characters…" (N chars). Control characters show as spaces.</summary>
    public static string Quote(string? value, int prefix = DefaultPrefix)
    {
        if (value == null) return "(none)";
        if (value.Length <= prefix) return "\"" + Clean(value) + "\"";
        int cut = prefix;
        if (char.IsHighSurrogate(value[cut - 1])) cut--;   // never half a character
        return "\"" + Clean(value[..cut]) + "…\" (" + value.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " chars)";
    }

    static string Clean(string s)
    {
        if (!s.Any(char.IsControl)) return s;
        return string.Create(s.Length, s, (span, src) => { for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? ' ' : src[i]; });
    }
}
