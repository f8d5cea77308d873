namespace Platform;

/// <summary>
/// Where a line may end, by the rules of the script: between words at spaces for Latin, Cyrillic and Korean
/// (Korean words are never split between syllables) and after a hyphen; between characters for Chinese; between phrases for
/// Japanese (a phrase ends where hiragana gives way to kanji, katakana or Latin, or after punctuation), and in
/// both never before small kana, the long-vowel mark or closing punctuation, nor after opening punctuation.
/// Some runs are kept whole in every script (see <see cref="KeepTogether"/>): a short bracketed group, a number
/// with its unit, a word of two Chinese characters (and a run's first and last two), and a prefix joined by a hyphen ("AR-").
/// A zero-width space marks an extra break the text's author chose.
/// </summary>
public static class LineBreak
{
    public const char ZeroWidthSpace = '\u200B';

    enum Cls { Other, Kanji, Hiragana, Katakana, Punct }

    static Cls ClassOf(char c)
    {
        if (c >= '\u3040' && c <= '\u309F') return Cls.Hiragana;
        if ((c >= '\u30A0' && c <= '\u30FF') || (c >= '\u31F0' && c <= '\u31FF') || (c >= '\uFF66' && c <= '\uFF9F'))
            return c == '\u30FB' || c == '\u30A0' ? Cls.Punct : Cls.Katakana;
        if ((c >= '\u4E00' && c <= '\u9FFF') || (c >= '\u3400' && c <= '\u4DBF') || (c >= '\uF900' && c <= '\uFAFF') ||
            c == '\u3005' || c == '\u3006' || c == '\u3007') return Cls.Kanji;
        if ((c >= '\u3000' && c <= '\u303F') || (c >= '\uFF00' && c <= '\uFF65') || (c >= '\uFFE0' && c <= '\uFFEF') ||
            c == '\u2026' || c == '\u2025') return Cls.Punct;
        return Cls.Other;
    }

    /// <summary>Characters a line may not start with (closing punctuation, small kana, iteration and long-vowel marks).</summary>
    public static bool NoLineStart(char c) => c switch
    {
        '、' or '。' or '，' or '．' or '：' or '；' or '！' or '？' or '）' or '」' or '』' or '】' or '〕' or '〉' or '》'
            or '｝' or '］' or '〙' or '〗' or '〟' or '’' or '”' or '・' or '…' or '‥' or '〜' or '～' or 'ー' or '々' or 'ゝ' or 'ゞ'
            or 'ヽ' or 'ヾ' or '゛' or '゜' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ' => true,
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
        ')' or ']' or '}' or '.' or ',' or '!' or '?' or ':' or ';' or '%' => true,
        _ => c >= '\u31F0' && c <= '\u31FF',
    };

    /// <summary>Characters a line may not end with (opening brackets and quotes).</summary>
    public static bool NoLineEnd(char c) => c is '（' or '「' or '『' or '【' or '〔' or '〈' or '《' or '｛' or '［' or '〘' or '〖' or '〝'
        or '‘' or '“' or '(' or '[' or '{';

    /// <summary>Chinese, Japanese and full-width characters (not Hangul: Korean breaks at spaces).</summary>
    public static bool IsIdeographic(char c) => ClassOf(c) != Cls.Other;

    /// <summary>True when the text has kana, so its breaks follow the Japanese phrase rule.</summary>
    public static bool IsJapanese(string text)
    {
        foreach (char c in text) if (ClassOf(c) is Cls.Hiragana or Cls.Katakana) return true;
        return false;
    }

    /// <summary>Whether a line may end between <paramref name="a"/> and <paramref name="b"/> (neither a space).</summary>
    public static bool CanBreakBetween(char a, char b, bool japanese)
    {
        if (NoLineStart(b) || NoLineEnd(a)) return false;
        if (a == ZeroWidthSpace || b == ZeroWidthSpace) return true;
        Cls ca = ClassOf(a), cb = ClassOf(b);
        // After a hyphen inside a word ("AR-|пространство"), as in any typeset text.
        if ((a == '-' || a == '\u2010') && char.IsLetter(b)) return true;
        if (ca == Cls.Other && cb == Cls.Other) return false;
        if (!japanese) return true;
        if (ca == Cls.Punct || cb == Cls.Punct) return true;
        if (ca == cb) return false;
        // A phrase is a run of kanji, katakana or Latin with the hiragana after it (endings and particles).
        return cb != Cls.Hiragana || ca == Cls.Other;
    }

    /// <summary>A bracketed group up to this many characters inside its brackets stays on one line ("（50 MB）", "(USA)").</summary>
    public const int ShortGroup = 12;

    static int CloserOf(char c) => c switch { '(' => ')', '（' => '）', '[' => ']', '［' => '］', '【' => '】', '〔' => '〕', _ => -1 };

    /// <summary>
    /// For each character of <paramref name="text"/>, true where a line may not end just before it, not even at a
    /// space: inside a short bracketed group, between a number and a short unit after it ("50 MB", "10 км"),
    /// inside a word of two Chinese characters ("美国") or the first or last two of a longer run, and after a hyphen that joins a prefix of up to three
    /// letters or an abbreviation ("AR-пространство", "e-mail").
    /// </summary>
    public static bool[] KeepTogether(string text)
    {
        var keep = new bool[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int closer = CloserOf(c);
            if (closer >= 0)
            {
                int end = text.IndexOf((char)closer, i + 1);
                if (end > i && end - i - 1 <= ShortGroup && text.IndexOf('\n', i, end - i) < 0)
                    for (int k = i + 1; k <= end; k++) keep[k] = true;
            }
            else if (char.IsDigit(c) && i + 1 < text.Length && (text[i + 1] == ' ' || text[i + 1] == '\u00A0'))
            {
                int s = i + 1;
                while (s < text.Length && (text[s] == ' ' || text[s] == '\u00A0')) s++;
                int e = s;
                while (e < text.Length && (char.IsLetter(text[e]) || text[e] == '%') && !IsIdeographic(text[e])) e++;
                if (e > s && e - s <= 3) for (int k = i + 1; k <= s; k++) keep[k] = true;
            }
            else if ((c == '-' || c == '\u2010') && i + 1 < text.Length && char.IsLetter(text[i + 1]))
            {
                int s = i;
                while (s > 0 && char.IsLetter(text[s - 1])) s--;
                bool abbreviation = true;
                for (int k = s; k < i; k++) abbreviation &= char.IsUpper(text[k]);
                if (i > s && (i - s <= 3 || abbreviation)) keep[i + 1] = true;
            }
            else if (ClassOf(c) == Cls.Kanji && (i == 0 || ClassOf(text[i - 1]) != Cls.Kanji))
            {
                // A run of Chinese characters keeps its first two and its last two together: a word of two stays
                // whole, and no line starts or ends with one character cut from its word ("使|用。").
                int end = i;
                while (end < text.Length && ClassOf(text[end]) == Cls.Kanji) end++;
                if (end - i >= 2) { keep[i + 1] = true; keep[end - 1] = true; }
            }
        }
        return keep;
    }

    /// <summary>Hiragana runs up to this long are one word ("しょうかい"); longer ones are running text that may wrap inside.</summary>
    public const int LongKanaRun = 6;

    /// <summary>
    /// For each character of <paramref name="text"/>, whether a line may end just before it (never before a space or
    /// at the start). As <see cref="CanBreakBetween"/>, never inside what <see cref="KeepTogether"/> keeps whole, and inside a Japanese hiragana run longer than
    /// <see cref="LongKanaRun"/> between any two characters the punctuation rules allow.
    /// </summary>
    public static bool[] Opportunities(string text, bool japanese)
    {
        var can = new bool[text.Length];
        var keep = KeepTogether(text);
        int runStart = 0;
        for (int i = 1; i <= text.Length; i++)
        {
            bool ends = i == text.Length || ClassOf(text[i]) != Cls.Hiragana || ClassOf(text[i - 1]) != Cls.Hiragana;
            if (i < text.Length) can[i] = CanBreakBetween(text[i - 1], text[i], japanese);
            if (!ends) continue;
            if (japanese && ClassOf(text[i - 1]) == Cls.Hiragana && i - runStart > LongKanaRun)
                // Never two characters or fewer left alone on the next line ("あらわれ|るよ").
                for (int k = runStart + 2; k <= i - 3; k++) can[k] |= CanSplitAt(text, k);
            runStart = i;
        }
        if (japanese)
            for (int i = 1; i + 1 < text.Length; i++)
                // The polite prefix belongs to the word after it ("お知らせ", "ご案内"): the phrase starts before it.
                if (text[i] is 'お' or 'ご' && ClassOf(text[i + 1]) == Cls.Kanji)
                {
                    can[i + 1] = false;
                    if (ClassOf(text[i - 1]) == Cls.Hiragana) can[i] = true;
                }
        for (int i = 0; i < can.Length; i++) can[i] &= !keep[i];
        return can;
    }

    /// <summary>Whether the line may end between characters <paramref name="i"/> − 1 and <paramref name="i"/> of a
    /// piece of ideographic text, by punctuation alone (the fallback inside an overlong Japanese phrase).</summary>
    public static bool CanSplitAt(string text, int i) => i > 0 && i < text.Length && !NoLineStart(text[i]) && !NoLineEnd(text[i - 1]);
}
