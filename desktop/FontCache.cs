using System.Numerics;
using Platform;
using RFont = Raylib_cs.Font;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Glyph atlases per font and size bucket, holding only the characters in use: an atlas is rebuilt (Raylib
/// LoadFontEx with a code point list) when text needs characters it lacks. Layout uses the font file's own
/// advances, so measuring never waits for an atlas. Each character is drawn by the first font of the chain
/// (own font, Latin/Cyrillic fallback, CJK fallback) that has it; characters no font has are skipped.
/// </summary>
sealed unsafe class FontCache : IDisposable
{
    static readonly int[] Buckets = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160, 200, 256];

    public sealed class Face
    {
        public required string Path;
        public required FontCoverage Cov;
        public readonly Dictionary<int, Atlas> Atlases = new();
        public Face[] Chain = [];
        public Face? BoldSibling;
        /// <summary>Raylib's pixel size is the ascent-to-descent height; this converts ems to it.</summary>
        public float EmToRaylib => (Cov.Ascender - Cov.Descender) / (float)Cov.UnitsPerEm;
    }

    public sealed class Atlas
    {
        public required Face Face;
        public required int Size;
        public RFont Font;
        public bool Loaded;
        public readonly HashSet<int> Codepoints = new();
        public readonly HashSet<int> Pending = new();
        public readonly Dictionary<int, int> Index = new();
    }

    readonly Engine engine;
    readonly Dictionary<string, Face?> byKey = new(StringComparer.Ordinal);
    readonly Dictionary<string, Face?> byPath = new(StringComparer.Ordinal);
    readonly List<Face> fallbacks = new();
    readonly HashSet<Atlas> dirty = new();
    public int Rebuilds { get; private set; }

    public FontCache(Engine engine)
    {
        this.engine = engine;
        foreach (var p in FontFallbackChain.DefaultFallbacks)
            if (PathOf(p) is { } path && FaceAt(path) is { } f) fallbacks.Add(f);
        // Faces made while the fallbacks were being found need the complete chain.
        foreach (var f in byPath.Values) if (f != null) f.Chain = [f, .. fallbacks.Where(x => !ReferenceEquals(x, f))];
        Default = fallbacks.Count > 0 ? fallbacks[0] : null;
        if (Default == null) engine.Log.Warning("No fallback fonts were found under Resources/Fonts; text will not be drawn.");
    }

    public Face? Default { get; }

    string? PathOf(string resourcePath)
    {
        foreach (var f in engine.Resources.FilesFor(resourcePath))
            if (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    Face? FaceAt(string path)
    {
        if (byPath.TryGetValue(path, out var f)) return f;
        var cov = FontCoverage.ForFile(path);
        f = cov == null ? null : new Face { Path = path, Cov = cov };
        byPath[path] = f;
        if (f != null)
        {
            f.Chain = [f, .. fallbacks.Where(x => !ReferenceEquals(x, f))];
            var bold = path.Replace("-Regular.", "-Bold.", StringComparison.Ordinal);
            if (bold != path && File.Exists(bold)) f.BoldSibling = FaceAt(bold);
        }
        return f;
    }

    /// <summary>The face for a label: its font asset, else a font resource by name (as given or under Fonts/), else the default.</summary>
    public Face? Resolve(Platform.Font? font, string? fontName, bool bold)
    {
        string key = (font?.FilePath ?? "") + "|" + (fontName ?? "");
        if (!byKey.TryGetValue(key, out var face))
        {
            if (font != null && File.Exists(font.FilePath)) face = FaceAt(font.FilePath);
            if (face == null && !string.IsNullOrEmpty(fontName))
                face = (PathOf(fontName) ?? PathOf("Fonts/" + fontName)) is { } p ? FaceAt(p) : null;
            face ??= Default;
            byKey[key] = face;
        }
        if (face != null && bold && face.BoldSibling != null) return face.BoldSibling;
        return face;
    }

    /// <summary>Which face of the chain draws a character; null when none has it or it needs no glyph.</summary>
    public static Face? FaceFor(Face own, int cp)
    {
        foreach (var f in own.Chain) if (f.Cov.Has(cp)) return f;
        return null;
    }

    public float Advance(Face own, int cp, float em)
    {
        if (cp == '\t') return own.Cov.AdvanceEm(' ') * 4 * em;
        var f = FaceFor(own, cp);
        return f == null ? 0f : f.Cov.AdvanceEm(cp) * em;
    }

    public float Measure(string text, Face own, float em)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += Advance(own, r.Value, em);
        return w;
    }

    public static float LineHeight(Face own, float em) => own.Cov.LineHeightEm * em;

    /// <summary>The atlas bucket of a face for a size in ems.</summary>
    Atlas AtlasFor(Face f, float em, out float raySize)
    {
        raySize = em * f.EmToRaylib;
        int bucket = Buckets[^1];
        foreach (var b in Buckets) if (b >= raySize - 0.5f) { bucket = b; break; }
        if (!f.Atlases.TryGetValue(bucket, out var a))
        {
            a = new Atlas { Face = f, Size = bucket };
            // Seed Latin faces with their common characters, so typing rarely forces a rebuild.
            int seedEnd = bucket <= 64 ? 0x17F : 0x7E;
            for (int c = 0x20; c <= seedEnd; c++) if (f.Cov.Has(c)) a.Pending.Add(c);
            if (bucket <= 64)
            {
                for (int c = 0x400; c <= 0x45F; c++) if (f.Cov.Has(c)) a.Pending.Add(c);
                for (int c = 0x2010; c <= 0x2026; c++) if (f.Cov.Has(c)) a.Pending.Add(c);
            }
            f.Atlases[bucket] = a;
            dirty.Add(a);
        }
        return a;
    }

    /// <summary>Notes the characters a text will need, so one rebuild per atlas serves the whole frame.</summary>
    public void Prepare(string text, Face own, float em)
    {
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (FontFallbackChain.NeedsNoGlyph(cp) || cp == ' ') continue;
            var f = FaceFor(own, cp);
            if (f == null) continue;
            var a = AtlasFor(f, em, out _);
            if (!a.Codepoints.Contains(cp) && a.Pending.Add(cp)) dirty.Add(a);
        }
    }

    /// <summary>Rebuilds the atlases that gained characters.</summary>
    public void Flush()
    {
        if (dirty.Count == 0) return;
        foreach (var a in dirty)
        {
            if (a.Pending.Count == 0 && a.Loaded) continue;
            a.Codepoints.UnionWith(a.Pending);
            a.Pending.Clear();
            if (a.Loaded) UnloadFont(a.Font);
            var cps = a.Codepoints.Count > 0 ? a.Codepoints.ToArray() : [' '];
            a.Font = LoadFontEx(a.Face.Path, a.Size, cps, cps.Length);
            a.Loaded = a.Font.GlyphCount > 0;
            a.Index.Clear();
            for (int i = 0; i < a.Font.GlyphCount; i++) a.Index[a.Font.Glyphs[i].Value] = i;
            if (a.Loaded) SetTextureFilter(a.Font.Texture, Raylib_cs.TextureFilter.Bilinear);
            else engine.Log.Warning($"Font '{a.Face.Path}' could not be loaded at {a.Size} px.");
            Rebuilds++;
        }
        dirty.Clear();
    }

    /// <summary>One glyph to draw: its atlas, the source rectangle and where it lands relative to the pen on the baseline.</summary>
    public readonly record struct GlyphQuad(Raylib_cs.Texture2D Texture, Raylib_cs.Rectangle Source, Vector2 Offset, Vector2 Size);

    /// <summary>
    /// Lays out one line: calls <paramref name="emit"/> with each glyph's quad (offset from the pen position,
    /// y down from the baseline) and the pen x. Characters whose atlas is not built yet are prepared for the
    /// next flush and skipped this time.
    /// </summary>
    public float Layout(string text, Face own, float em, Action<GlyphQuad, float> emit)
    {
        float x = 0;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            var f = FaceFor(own, cp);
            if (f == null) { x += cp == '\t' ? Advance(own, cp, em) : 0; continue; }
            if (cp != ' ' && !FontFallbackChain.NeedsNoGlyph(cp))
            {
                var a = AtlasFor(f, em, out float raySize);
                if (a.Loaded && a.Index.TryGetValue(cp, out int gi))
                {
                    var font = a.Font;
                    float s = raySize / font.BaseSize;
                    float pad = font.GlyphPadding;
                    var rec = font.Recs[gi];
                    var g = font.Glyphs[gi];
                    float ascentPx = f.Cov.Ascender / (float)(f.Cov.Ascender - f.Cov.Descender) * raySize;
                    var src = new Raylib_cs.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    var off = new Vector2((g.OffsetX - pad) * s, (g.OffsetY - pad) * s - ascentPx);
                    emit(new GlyphQuad(font.Texture, src, off, new Vector2(src.Width * s, src.Height * s)), x);
                }
                else if (a.Pending.Add(cp)) dirty.Add(a);
            }
            x += f.Cov.AdvanceEm(cp) * em;
        }
        return x;
    }

    public void Dispose()
    {
        foreach (var f in byPath.Values)
            if (f != null) foreach (var a in f.Atlases.Values) if (a.Loaded) UnloadFont(a.Font);
        byPath.Clear();
    }
}
