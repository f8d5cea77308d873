using System.Buffers.Binary;

namespace Platform;

/// <summary>
/// What a TrueType or OpenType font offers for laying out text: the characters it maps to glyphs (its cmap,
/// formats 4 and 12 of the Unicode encodings), their advances (hmtx) and the vertical metrics (head, hhea).
/// Lets text drawing pick, per character, a font that really has it, and measure text without a rasteriser.
/// </summary>
public sealed class FontCoverage
{
    readonly Dictionary<int, int> glyphs;
    readonly ushort[] advances;

    FontCoverage(Dictionary<int, int> glyphs, ushort[] advances, int unitsPerEm, int ascender, int descender, int lineGap)
    {
        this.glyphs = glyphs; this.advances = advances;
        UnitsPerEm = unitsPerEm; Ascender = ascender; Descender = descender; LineGap = lineGap;
    }

    /// <summary>Number of code points with a glyph.</summary>
    public int Count => glyphs.Count;
    public int UnitsPerEm { get; }
    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascender { get; }
    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }
    public int LineGap { get; }

    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>The advance of a character in ems (0 when the font lacks it).</summary>
    public float AdvanceEm(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out var g) || advances.Length == 0) return 0f;
        return advances[Math.Min(g, advances.Length - 1)] / (float)UnitsPerEm;
    }

    public float AscentEm => Ascender / (float)UnitsPerEm;
    public float DescentEm => Descender / (float)UnitsPerEm;
    /// <summary>Baseline-to-baseline distance in ems.</summary>
    public float LineHeightEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    static readonly Dictionary<string, FontCoverage?> cache = new(StringComparer.Ordinal);

    /// <summary>The coverage of a font file (cached per path); null when the file is not a readable font.</summary>
    public static FontCoverage? ForFile(string path)
    {
        lock (cache)
        {
            if (cache.TryGetValue(path, out var c)) return c;
            try { c = Parse(File.ReadAllBytes(path)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { c = null; }
            if (c == null) Log.Warning($"Font '{path}' has no readable Unicode character map.");
            cache[path] = c;
            return c;
        }
    }

    /// <summary>Reads the best Unicode cmap subtable and the metrics of a font; null when it has no Unicode cmap.</summary>
    public static FontCoverage? Parse(ReadOnlySpan<byte> font)
    {
        try { return ParseUnchecked(font); }
        catch (ArgumentOutOfRangeException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
    }

    static FontCoverage? ParseUnchecked(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return null;
        int dir = U32(f, 0) == 0x74746366 ? (int)U32(f, 12) : 0; // 'ttcf': the first face
        int numTables = U16(f, dir + 4);
        int cmap = Table(f, dir, numTables, 0x636D6170), head = Table(f, dir, numTables, 0x68656164), hhea = Table(f, dir, numTables, 0x68686561), hmtx = Table(f, dir, numTables, 0x686D7478);
        if (cmap < 0) return null;
        int count = U16(f, cmap + 2);
        int best = -1, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int offset = cmap + (int)U32(f, rec + 4);
            int format = U16(f, offset);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) return null;
        var map = new Dictionary<int, int>();
        if (U16(f, best) == 12)
        {
            int groups = (int)U32(f, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int p = best + 16 + 12 * g;
                int s = (int)U32(f, p), e = (int)U32(f, p + 4), glyph = (int)U32(f, p + 8);
                for (int c = s; c <= e; c++) if (glyph + (c - s) != 0) map[c] = glyph + (c - s);
            }
        }
        else
        {
            int segX2 = U16(f, best + 6);
            int endsAt = best + 14, startsAt = endsAt + segX2 + 2, deltaAt = startsAt + segX2, rangeAt = deltaAt + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(f, endsAt + 2 * s), start = U16(f, startsAt + 2 * s);
                int delta = (short)U16(f, deltaAt + 2 * s);
                int rangeOffset = U16(f, rangeAt + 2 * s);
                if (start == 0xFFFF) continue;
                for (int c = start; c <= end; c++)
                {
                    int glyph;
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        glyph = U16(f, rangeAt + 2 * s + rangeOffset + 2 * (c - start));
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) map[c] = glyph;
                }
            }
        }
        int upem = head >= 0 ? U16(f, head + 18) : 1000;
        int asc = 800, desc = -200, gap = 0, metrics = 0;
        if (hhea >= 0) { asc = (short)U16(f, hhea + 4); desc = (short)U16(f, hhea + 6); gap = (short)U16(f, hhea + 8); metrics = U16(f, hhea + 34); }
        var adv = new ushort[hmtx >= 0 ? metrics : 0];
        for (int i = 0; i < adv.Length; i++) adv[i] = (ushort)U16(f, hmtx + 4 * i);
        return new FontCoverage(map, adv, upem <= 0 ? 1000 : upem, asc, desc, gap);
    }

    static int Table(ReadOnlySpan<byte> f, int dir, int numTables, uint tag)
    {
        for (int i = 0; i < numTables; i++)
        {
            int rec = dir + 12 + 16 * i;
            if (U32(f, rec) == tag) return (int)U32(f, rec + 8);
        }
        return -1;
    }

    static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}

/// <summary>
/// Picks, for every character of a text, the first font of a chain that has a glyph for it: the label's own
/// font, then the fallbacks (a Latin and Cyrillic face, then a CJK face). Characters no font has are left out
/// rather than drawn as a box.
/// </summary>
public sealed class FontFallbackChain
{
    /// <summary>Resource paths of the fonts tried after a label's own font, in order.</summary>
    public static readonly string[] DefaultFallbacks = ["Fonts/NotoSans-Regular", "Fonts/WenQuanYiMicroHei"];

    readonly FontCoverage?[] coverage;
    public FontFallbackChain(IReadOnlyList<FontCoverage?> fonts) { coverage = fonts.ToArray(); }
    public int Length => coverage.Length;

    /// <summary>The index in the chain of the font that draws the code point, or −1 when none has it.</summary>
    public int Resolve(int codepoint)
    {
        for (int i = 0; i < coverage.Length; i++)
            if (coverage[i]?.Has(codepoint) == true) return i;
        return -1;
    }

    /// <summary>True for characters that need no glyph (spaces, line breaks, joiners, selectors).</summary>
    public static bool NeedsNoGlyph(int cp) =>
        cp < 0x20 || cp == 0x7F || cp == 0x200B || cp == 0x200C || cp == 0x200D || cp == 0xFEFF || (cp >= 0xFE00 && cp <= 0xFE0F);

    /// <summary>The code points of the text that no font of the chain has.</summary>
    public IEnumerable<int> Missing(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (!NeedsNoGlyph(r.Value) && !System.Text.Rune.IsWhiteSpace(r) && Resolve(r.Value) < 0) yield return r.Value;
    }
}
