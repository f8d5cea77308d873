using System.Buffers.Binary;

namespace Platform;

/// <summary>
/// The characters a TrueType or OpenType font maps to glyphs, read from its cmap table (formats 4 and 12,
/// Unicode encodings). Lets text drawing pick, per character, a font that really has it.
/// </summary>
public sealed class FontCoverage
{
    readonly int[] starts, ends; // sorted, disjoint ranges of covered code points

    FontCoverage(List<(int start, int end)> ranges)
    {
        ranges.Sort((a, b) => a.start.CompareTo(b.start));
        var merged = new List<(int s, int e)>();
        foreach (var r in ranges)
        {
            if (merged.Count > 0 && r.start <= merged[^1].e + 1) merged[^1] = (merged[^1].s, Math.Max(merged[^1].e, r.end));
            else merged.Add(r);
        }
        starts = merged.Select(m => m.s).ToArray();
        ends = merged.Select(m => m.e).ToArray();
        Count = merged.Sum(m => m.e - m.s + 1);
    }

    /// <summary>Number of code points with a glyph.</summary>
    public int Count { get; }

    public bool Has(int codepoint)
    {
        int i = Array.BinarySearch(starts, codepoint);
        if (i >= 0) return true;
        i = ~i - 1;
        return i >= 0 && codepoint <= ends[i];
    }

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

    /// <summary>Reads the best Unicode cmap subtable of a font; null when there is none.</summary>
    public static FontCoverage? Parse(ReadOnlySpan<byte> font)
    {
        try { return ParseUnchecked(font); }
        catch (ArgumentOutOfRangeException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
    }

    static FontCoverage? ParseUnchecked(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return null;
        uint tag0 = U32(f, 0);
        int dir = 0;
        if (tag0 == 0x74746366) dir = (int)U32(f, 12); // 'ttcf': use the first face
        int numTables = U16(f, dir + 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = dir + 12 + 16 * i;
            if (U32(f, rec) == 0x636D6170) { cmap = (int)U32(f, rec + 8); break; } // 'cmap'
        }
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
        var ranges = new List<(int, int)>();
        if (U16(f, best) == 12)
        {
            int groups = (int)U32(f, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int p = best + 16 + 12 * g;
                int s = (int)U32(f, p), e = (int)U32(f, p + 4), glyph = (int)U32(f, p + 8);
                if (glyph == 0) s++; // the first code point of a group starting at glyph 0 maps to .notdef
                if (s <= e) ranges.Add((s, e));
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
                if (rangeOffset == 0)
                {
                    // Glyph = (c + delta) mod 65536; only the code point that lands on 0 is missing.
                    int missing = (0x10000 - delta) & 0xFFFF;
                    if (missing >= start && missing <= end)
                    {
                        if (missing > start) ranges.Add((start, missing - 1));
                        if (missing < end) ranges.Add((missing + 1, end));
                    }
                    else ranges.Add((start, end));
                    continue;
                }
                int runStart = -1;
                for (int c = start; c <= end; c++)
                {
                    int at = rangeAt + 2 * s + rangeOffset + 2 * (c - start);
                    int glyph = U16(f, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    if (glyph != 0) { if (runStart < 0) runStart = c; }
                    else if (runStart >= 0) { ranges.Add((runStart, c - 1)); runStart = -1; }
                }
                if (runStart >= 0) ranges.Add((runStart, end));
            }
        }
        return new FontCoverage(ranges);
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
