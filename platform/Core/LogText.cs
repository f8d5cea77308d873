using System.Globalization;

namespace Platform;

/// <summary>Puts stored or loaded text into a log line: a short prefix and the length, so a huge value makes a short line.</summary>
public static class LogText
{
    public const int DefaultPrefix = 48;

    /// <summary>"text" whole when short; otherwise "first characters…" (N chars). Control characters show as spaces.</summary>
    public static string Quote(string? value, int prefix = DefaultPrefix)
    {
        if (value == null) return "(none)";
        return value.Length <= prefix ? "\"" + Clean(value) + "\"" : "\"" + Clean(Head(value, prefix)) + "…\"" + Length(value);
    }

    /// <summary>The text itself when short; otherwise first characters… (N chars). For a value inside a line's own format.</summary>
    public static string Short(string? value, int prefix = DefaultPrefix)
    {
        if (value == null) return "";
        return value.Length <= prefix ? value : Clean(Head(value, prefix)) + "…" + Length(value);
    }

    static string Length(string value) => " (" + value.Length.ToString(CultureInfo.InvariantCulture) + " chars)";

    /// <summary>The first characters, never half of a surrogate pair.</summary>
    static string Head(string value, int prefix) => value[..(char.IsHighSurrogate(value[prefix - 1]) ? prefix - 1 : prefix)];

    static string Clean(string s)
    {
        if (!s.Any(char.IsControl)) return s;
        return string.Create(s.Length, s, (span, src) => { for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? ' ' : src[i]; });
    }
}
