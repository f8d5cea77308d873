namespace Platform;

/// <summary>Nine placements of content inside a rectangle (labels and layout groups).</summary>
public enum Alignment { TopLeft, TopCenter, TopRight, MiddleLeft, MiddleCenter, MiddleRight, BottomLeft, BottomCenter, BottomRight }

public static class AlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Alignment a) => ((int)a % 3) * 0.5f;
    /// <summary>0 bottom, 0.5 middle, 1 top (y up).</summary>
    public static float Vertical(this Alignment a) => 1f - ((int)a / 3) * 0.5f;
}

public enum TextOverflow { Overflow, Ellipsis, Truncate }

/// <summary>Glyph metrics for laying out labels; the desktop backend answers with its real fonts.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, Font? font, string fontName, float size, bool bold);
    /// <summary>Distance between baselines of consecutive lines at line spacing 1.</summary>
    float LineHeight(Font? font, string fontName, float size);
}

/// <summary>Headless metrics: about 0.55 em per Latin character and 1 em per CJK character.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(string text, Font? font, string fontName, float size, bool bold)
    {
        float em = 0;
        foreach (char c in text) em += IsWide(c) ? 1f : c == ' ' ? 0.3f : 0.55f;
        return em * size * (bold ? 1.05f : 1f);
    }

    public float LineHeight(Font? font, string fontName, float size) => size * 1.2f;

    /// <summary>CJK ideographs, kana, hangul and full-width forms.</summary>
    public static bool IsWide(char c) =>
        (c >= '\u1100' && c <= '\u11FF') || (c >= '\u2E80' && c <= '\u9FFF') || (c >= '\uAC00' && c <= '\uD7AF') ||
        (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFF00' && c <= '\uFF60') || (c >= '\uFFE0' && c <= '\uFFE6');
}

/// <summary>A piece of text with one style, as rich text parses it.</summary>
public readonly record struct TextSpan(string Text, Color Color, float Size, bool Bold, bool Italic);

/// <summary>
/// The label markup: &lt;color=#hex&gt; or &lt;color=name&gt;, &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt; (each with its closing tag),
/// &lt;br&gt; and \n for line breaks. Unknown or malformed tags stay as literal text.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = new(0, 0.5f, 0, 1),
        ["lime"] = Color.green, ["blue"] = Color.blue, ["yellow"] = new(1, 1, 0, 1), ["orange"] = new(1, 0.647f, 0, 1),
        ["purple"] = new(0.5f, 0, 0.5f, 1), ["grey"] = Color.gray, ["gray"] = Color.gray, ["cyan"] = Color.cyan,
        ["magenta"] = Color.magenta, ["brown"] = new(0.647f, 0.165f, 0.165f, 1), ["lightblue"] = new(0.678f, 0.847f, 0.902f, 1),
        ["navy"] = new(0, 0, 0.5f, 1), ["teal"] = new(0, 0.5f, 0.5f, 1), ["silver"] = new(0.753f, 0.753f, 0.753f, 1),
        ["clear"] = Color.clear,
    };

    public static bool TryParseColor(string value, out Color c)
    {
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#')) return Color.TryParseHtmlString(value, out c);
        return Named.TryGetValue(value, out c);
    }

    /// <summary>Spans in order; line breaks are "\n" characters inside span texts.</summary>
    public static List<TextSpan> Parse(string text, Color baseColor, float baseSize, bool baseBold = false, bool baseItalic = false)
    {
        var spans = new List<TextSpan>();
        Parse(text, baseColor, baseSize, baseBold, baseItalic, spans);
        return spans;
    }

    public static void Parse(string text, Color baseColor, float baseSize, bool baseBold, bool baseItalic, List<TextSpan> into)
    {
        var colors = new List<Color> { baseColor };
        var sizes = new List<float> { baseSize };
        int bold = baseBold ? 1 : 0, italic = baseItalic ? 1 : 0;
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            into.Add(new TextSpan(sb.ToString(), colors[^1], sizes[^1], bold > 0, italic > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (Apply(tag)) { i = close + 1; continue; }
                }
            }
            if (ch == '\r') { i++; continue; }
            sb.Append(ch);
            i++;
        }
        Flush();

        bool Apply(string tag)
        {
            string lower = tag.ToLowerInvariant();
            switch (lower)
            {
                case "b": Flush(); bold++; return true;
                case "/b": Flush(); if (bold > (baseBold ? 1 : 0)) bold--; return true;
                case "i": Flush(); italic++; return true;
                case "/i": Flush(); if (italic > (baseItalic ? 1 : 0)) italic--; return true;
                case "br": case "br/": sb.Append('\n'); return true;
                case "/color": Flush(); if (colors.Count > 1) colors.RemoveAt(colors.Count - 1); return true;
                case "/size": Flush(); if (sizes.Count > 1) sizes.RemoveAt(sizes.Count - 1); return true;
            }
            if (lower.StartsWith("color=", StringComparison.Ordinal))
            {
                if (!TryParseColor(tag[6..], out var c)) return false;
                Flush(); colors.Add(c); return true;
            }
            if (lower.StartsWith("size=", StringComparison.Ordinal))
            {
                var v = tag[5..].Trim().Trim('"', '\'');
                float s;
                if (v.EndsWith('%') && float.TryParse(v[..^1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var pct)) s = sizes[^1] * pct / 100f;
                else if (!float.TryParse(v.EndsWith("px", StringComparison.Ordinal) ? v[..^2] : v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out s)) return false;
                if (s <= 0) return false;
                Flush(); sizes.Add(s); return true;
            }
            return false;
        }
    }

    /// <summary>The text without markup.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var s in Parse(text, Color.white, 1)) sb.Append(s.Text);
        return sb.ToString();
    }
}

/// <summary>One laid-out piece of a label: x and y are the top-left of the run's line box in the label's local
/// space (the space of its RectTransform.rect, y up); <see cref="Height"/> is the line's height.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold, bool Italic, float X, float Y, float Width, float Height, int Line);
