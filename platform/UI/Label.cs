using System.Numerics;
using System.Text;

namespace Platform;

/// <summary>
/// Text in a rectangle: rich text markup, font role or asset, size, nine alignments, word wrap, line spacing,
/// automatic sizing between a minimum and maximum, and overflow handling. Layout is cached until something
/// that affects it changes.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    /// <summary>Glyph metrics used for layout; the desktop backend installs its own.</summary>
    public static ITextMeasurer Measurer { get; set; } = ApproximateTextMeasurer.Instance;

    string textValue = "";
    public string text { get => textValue; set => textValue = value ?? ""; }
    /// <summary>Font role or family name resolved by the font layer ("" is the default role).</summary>
    public string fontName = "";
    /// <summary>A loaded font asset; when set the backend uses it instead of <see cref="fontName"/>.</summary>
    public Font? font;
    public float fontSize = 24f;
    public bool bold;
    public bool italic;
    public Alignment alignment = Alignment.TopLeft;
    public bool wordWrap = true;
    /// <summary>Multiplier of the font's line height.</summary>
    public float lineSpacing = 1f;
    /// <summary>Shrinks (or grows) the size between <see cref="fontSizeMin"/> and <see cref="fontSizeMax"/> to fit the rectangle.</summary>
    public bool autoSize;
    /// <summary>Without <see cref="autoSize"/>: keeps <see cref="fontSize"/> when the text fits, else shrinks it down to
    /// <see cref="shrinkFloor"/> of it (a translation longer than the design's text).</summary>
    public bool shrinkToFit;
    public float shrinkFloor = 0.6f;
    public float fontSizeMin = 10f;
    public float fontSizeMax = 72f;
    public TextOverflow overflow = TextOverflow.Overflow;
    public bool richText = true;

    internal InputField? caretOwner;

    /// <summary>The size used after automatic sizing.</summary>
    public float renderedFontSize { get { EnsureLayout(); return laidSize; } }
    public int lineCount { get { EnsureLayout(); return laidLines; } }
    /// <summary>Width and height of the laid-out text.</summary>
    public Vector2 textBounds { get { EnsureLayout(); return laidBounds; } }
    /// <summary>True when a word had to split between characters even at the smallest size (a layout fault).</summary>
    public bool brokeInsideWord { get { EnsureLayout(); return brokeInsideWordValue; } }
    /// <summary>Labels sharing one size, so a row of buttons reads as one (see <see cref="LabelSizeGroup"/>).</summary>
    public LabelSizeGroup? sizeGroup;

    // ---------- layout cache ----------

    readonly record struct Key(string Text, Font? Font, string FontName, float Size, bool Bold, bool Italic, Alignment Align, bool Wrap,
        float Spacing, bool Auto, float Min, float Max, TextOverflow Overflow, bool Rich, Vector2 RectSize, ITextMeasurer Measurer, float GroupSize,
        bool Shrink, float ShrinkFloor);

    Key? laidKey, ownKey;
    float ownSize;
    // Set by LayOut: the widest word that may not split, and whether a word had to split between characters.
    float widestWord;
    bool splitWord, softSplits;
    Color laidColor;
    readonly List<TextRun> runs = new();
    readonly List<Color?> runTagColors = new();
    float laidSize;
    bool brokeInsideWordValue;
    int laidLines;
    Vector2 laidBounds;
    Key? prefKey;
    float prefWidth, prefHeight;

    /// <summary>The laid-out runs, positioned in the label's local rect space (see <see cref="TextRun"/>).</summary>
    public IReadOnlyList<TextRun> LayoutLines() { EnsureLayout(); return runs; }

    Key MakeKey(Vector2 size, float groupSize) => new(textValue, font, fontName, fontSize, bold, italic, alignment, wordWrap, lineSpacing, autoSize,
        fontSizeMin, fontSizeMax, overflow, richText, size, Measurer, groupSize, shrinkToFit, shrinkFloor);

    void EnsureLayout()
    {
        var r = rectTransform.rect;
        var key = MakeKey(r.size, sizeGroup != null ? sizeGroup.CommonSize : 0);
        if (laidKey is { } k && k == key)
        {
            if (laidColor != color) Recolor();
            return;
        }
        laidKey = key;
        laidColor = color;
        Build(r);
    }

    void Recolor()
    {
        laidColor = color;
        for (int i = 0; i < runs.Count; i++) runs[i] = runs[i] with { Color = Resolve(runTagColors[i]) };
    }

    Color Resolve(Color? tag) => tag is { } t ? new Color(t.r, t.g, t.b, t.a * color.a) : color;

    // ---------- the layout engine ----------

    struct Piece
    {
        public string Text; public int Span; public bool Space, Newline, Glue, Ideographic; public float Width;
        public int Line; public float X;
    }

    struct Line { public float Width, Height; }

    static readonly Color BaseMarker = new(-1, -1, -1, -1);

    readonly List<TextSpan> spans = new();
    readonly List<Piece> pieces = new();
    readonly List<Line> lines = new();

    void Parse()
    {
        spans.Clear();
        if (richText) RichText.Parse(textValue, BaseMarker, fontSize, bold, italic, spans);
        else if (textValue.Length > 0) spans.Add(new TextSpan(textValue.Replace("\r", ""), BaseMarker, fontSize, bold, italic));
    }

    void Build(Rect r)
    {
        runs.Clear(); runTagColors.Clear();
        float scale = OwnScale(r);
        if (sizeGroup != null && fontSize > 0 && sizeGroup.CommonSize > 0) scale = MathF.Min(scale, sizeGroup.CommonSize / fontSize);
        laidSize = fontSize * scale;
        LayOut(scale, wordWrap ? r.width : float.PositiveInfinity);
        brokeInsideWordValue = splitWord;
        EmitRuns(r, scale);
    }

    /// <summary>How far a word too wide for its line may shrink the label, as a share of its smallest size.</summary>
    const float WordShrinkFloor = 0.5f;

    /// <summary>The label's own scale: automatic sizing, then a word wider than the line shrinks it instead of splitting.</summary>
    float OwnScale(Rect r)
    {
        Parse();
        if (fontSize <= 0) return 1f;
        float scale = 1f;
        float lo = MathF.Min(fontSizeMin, fontSizeMax), hi = MathF.Max(fontSizeMin, fontSizeMax);
        bool shrinking = !autoSize && shrinkToFit;
        if (shrinking) { lo = fontSize * Math.Clamp(shrinkFloor, 0.1f, 1f); hi = fontSize; }
        if (autoSize || shrinking)
        {
            if (Fits(hi / fontSize, r)) return hi / fontSize;
            // Whole sizes by bisection: the largest that fits, or the minimum.
            int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
            int best = a;
            while (a <= b)
            {
                int m = (a + b) / 2;
                if (Fits(m / fontSize, r)) { best = m; a = m + 1; } else b = m - 1;
            }
            scale = best / fontSize;
        }
        if (!wordWrap || r.width <= 0) return scale;
        LayOut(scale, r.width);
        if (!splitWord || widestWord <= 0) return scale;
        float floor = (autoSize || shrinking ? lo : fontSize) * WordShrinkFloor / fontSize;
        return MathF.Max(MathF.Min(scale, scale * r.width / widestWord * 0.999f), MathF.Min(floor, scale));
    }

    /// <summary>The size the label takes on its own, before a size group evens its row out.</summary>
    internal float OwnFitSize()
    {
        var size = rectTransform.rect.size;
        var key = MakeKey(size, 0);
        if (ownKey is { } k && k == key) return ownSize;
        ownKey = key;
        ownSize = fontSize * OwnScale(new Rect(0, 0, size.X, size.Y));
        return ownSize;
    }

    bool Fits(float scale, Rect r)
    {
        LayOut(scale, wordWrap ? r.width : float.PositiveInfinity);
        if (splitWord) return false;
        float h = 0, w = 0;
        foreach (var l in lines) { h += l.Height; w = MathF.Max(w, l.Width); }
        return h <= r.height + 0.01f && w <= r.width + 0.01f;
    }

    float LineHeightFor(float size) => Measurer.LineHeight(font, fontName, size) * lineSpacing;

    void BuildPieces(float scale)
    {
        pieces.Clear();
        // Where lines may end, found over the whole text so a style change mid-word changes nothing.
        var all = new StringBuilder();
        foreach (var sp in spans) all.Append(sp.Text);
        var whole = all.ToString();
        var can = LineBreak.Opportunities(whole, LineBreak.IsJapanese(whole));
        // Spaces inside what is kept whole ("50 MB", "(Call us)") belong to the word.
        var keep = LineBreak.KeepTogether(whole);
        int offset = 0;
        char prev = ' ';
        for (int s = 0; s < spans.Count; s++)
        {
            var t = spans[s].Text;
            int i = 0;
            while (i < t.Length)
            {
                char c = t[i];
                if (c == LineBreak.ZeroWidthSpace) { prev = c; i++; continue; }
                int j = i + 1;
                var p = new Piece { Span = s };
                if (c == '\n') p.Newline = true;
                else if ((c == ' ' || c == '\t') && !keep[offset + i]) { while (j < t.Length && (t[j] == ' ' || t[j] == '\t')) j++; p.Space = true; }
                else
                {
                    // A word runs to the next place the script lets a line end.
                    while (j < t.Length && t[j] != '\n' && (t[j] != ' ' && t[j] != '\t' || keep[offset + j]) && t[j] != LineBreak.ZeroWidthSpace
                        && !can[offset + j]) j++;
                    // A word continuing from the previous span (style change mid-word) cannot break there.
                    p.Glue = i == 0 && pieces.Count > 0 && IsWordPiece(pieces[^1]) && prev != LineBreak.ZeroWidthSpace
                        && !can[offset + i];
                    p.Ideographic = LineBreak.IsIdeographic(c);
                }
                p.Text = p.Newline ? "" : t.Substring(i, j - i);
                p.Width = p.Newline ? 0 : Measure(p.Text, s, scale);
                pieces.Add(p);
                prev = p.Newline || p.Space ? ' ' : t[j - 1];
                i = j;
            }
            offset += t.Length;
        }
        // A text that is one word shrinks rather than splits; running text may split an overlong Japanese phrase.
        int words = 0;
        foreach (var p in pieces) if (IsWordPiece(p) && !p.Glue) words++;
        softSplits = words > 1;
    }

    static bool IsWordPiece(Piece p) => !p.Space && !p.Newline;

    float Measure(string s, int span, float scale) => Measurer.MeasureWidth(s, font, fontName, spans[span].Size * scale, spans[span].Bold);

    void LayOut(float scale, float maxW)
    {
        BuildPieces(scale);
        lines.Clear();
        widestWord = 0; splitWord = false;
        int line = 0;
        float x = 0;
        bool hasContent = false, wrapped = false;
        int pendingFrom = -1;
        var cur = new Line();

        void EndLine()
        {
            cur.Width = x;
            lines.Add(cur);
            cur = new Line();
            line++; x = 0; hasContent = false; pendingFrom = -1;
        }

        int i = 0;
        while (i < pieces.Count)
        {
            var p = pieces[i];
            if (p.Newline)
            {
                DropPending(i);
                p.Line = -1; pieces[i] = p;
                if (!hasContent) cur.Height = MathF.Max(cur.Height, LineHeightFor(spans[p.Span].Size * scale));
                EndLine(); wrapped = false; i++; continue;
            }
            if (p.Space)
            {
                if (!hasContent && wrapped) { p.Line = -1; pieces[i] = p; }
                else if (!hasContent) { Place(i); hasContent = true; }
                else if (pendingFrom < 0) pendingFrom = i;
                i++; continue;
            }
            int j = i + 1;
            float wordW = p.Width;
            while (j < pieces.Count && pieces[j].Glue) { wordW += pieces[j].Width; j++; }
            float pendingW = 0;
            if (pendingFrom >= 0) for (int k = pendingFrom; k < i; k++) pendingW += pieces[k].Width;

            if (hasContent && x + pendingW + wordW > maxW + 0.01f)
            {
                DropPending(i);
                EndLine(); wrapped = true;
                continue;
            }
            bool soft = softSplits && p.Ideographic;
            if (!soft) widestWord = MathF.Max(widestWord, wordW);
            if (!hasContent && wordW > maxW + 0.01f && maxW > 0)
            {
                // An overlong Japanese phrase of running text splits where punctuation allows; any other word
                // only when the label could not shrink enough (see Build), between characters.
                if (SplitToFit(i, j, maxW - x, soft)) { if (!soft) splitWord = true; continue; }
            }
            if (pendingFrom >= 0) { for (int k = pendingFrom; k < i; k++) Place(k); pendingFrom = -1; }
            for (int k = i; k < j; k++) Place(k);
            hasContent = true;
            i = j;
        }
        DropPending(pieces.Count);
        if (hasContent || lines.Count == 0 || pieces.Count > 0 && pieces[^1].Newline)
        {
            if (cur.Height == 0) cur.Height = LineHeightFor(fontSize * scale);
            cur.Width = x;
            lines.Add(cur);
        }

        void Place(int k)
        {
            var q = pieces[k];
            q.Line = line; q.X = x; x += q.Width;
            cur.Height = MathF.Max(cur.Height, LineHeightFor(spans[q.Span].Size * scale));
            pieces[k] = q;
        }

        void DropPending(int upTo)
        {
            if (pendingFrom < 0) return;
            for (int k = pendingFrom; k < upTo; k++) { var q = pieces[k]; q.Line = -1; pieces[k] = q; }
            pendingFrom = -1;
        }

        // Splits the glued group [from, to) at the last character that fits; returns true when it split.
        bool SplitToFit(int from, int to, float avail, bool soft)
        {
            float acc = 0;
            for (int k = from; k < to; k++)
            {
                var q = pieces[k];
                if (acc + q.Width <= avail + 0.01f) { acc += q.Width; continue; }
                int n = 0;
                for (int c = 1; c <= q.Text.Length; c++)
                {
                    if (acc + Measure(q.Text[..c], q.Span, scale) > avail + 0.01f) break;
                    if (!soft || c == q.Text.Length || LineBreak.CanSplitAt(q.Text, c)) n = c;
                }
                if (n == 0 && k == from) n = 1; // at least one character per line
                if (n == 0) { var rest0 = q; rest0.Glue = false; pieces[k] = rest0; return true; }
                if (n >= q.Text.Length) return false;
                var head = q; head.Text = q.Text[..n]; head.Width = Measure(head.Text, q.Span, scale);
                var tail = q; tail.Text = q.Text[n..]; tail.Width = Measure(tail.Text, q.Span, scale); tail.Glue = false;
                pieces[k] = head;
                pieces.Insert(k + 1, tail);
                return true;
            }
            return false;
        }
    }

    void EmitRuns(Rect r, float scale)
    {
        // Which lines are kept when the text is taller than the rectangle.
        int keep = lines.Count;
        bool dropped = false;
        if (overflow != TextOverflow.Overflow)
        {
            float h = 0;
            keep = 0;
            foreach (var l in lines) { if (h + l.Height > r.height + 0.01f) break; h += l.Height; keep++; }
            dropped = keep < lines.Count;
        }

        var lineRuns = new List<(TextRun run, Color? tag)>();
        var sb = new StringBuilder();
        float totalH = 0, maxW = 0;
        float top = 0;
        int curSpan = -1; float runX = 0, runW = 0;
        for (int li = 0; li < keep; li++)
        {
            lineRuns.Clear();
            curSpan = -1; runX = 0; runW = 0;
            for (int k = 0; k < pieces.Count; k++)
            {
                var p = pieces[k];
                if (p.Line != li) continue;
                if (p.Span != curSpan)
                {
                    FlushRun();
                    curSpan = p.Span; runX = p.X; runW = 0;
                }
                sb.Append(p.Text); runW += p.Width;
            }
            FlushRun();

            float lineW = lineRuns.Count > 0 ? lineRuns[^1].run.X + lineRuns[^1].run.Width : 0;
            bool needEllipsis = overflow == TextOverflow.Ellipsis && ((dropped && li == keep - 1) || lineW > r.width + 0.01f);
            bool needCut = overflow == TextOverflow.Truncate && lineW > r.width + 0.01f;
            if (needEllipsis) lineW = Ellipsize(lineRuns, r.width, scale);
            else if (needCut) lineW = Cut(lineRuns, r.width, scale);

            var line = lines[li];
            float offX = (r.width - lineW) * alignment.Horizontal();
            foreach (var (run, tag) in lineRuns)
            {
                runs.Add(run with { X = r.x + offX + run.X, Y = -top, Height = line.Height, Line = li });
                runTagColors.Add(tag);
            }
            top += line.Height;
            maxW = MathF.Max(maxW, lineW);
        }
        totalH = top;
        float v = alignment.Vertical();
        float startTop = r.yMax - (r.height - totalH) * (1f - v);
        for (int i = 0; i < runs.Count; i++) runs[i] = runs[i] with { Y = startTop + runs[i].Y, Color = Resolve(runTagColors[i]) };
        laidBounds = new Vector2(maxW, totalH);
        laidLines = keep;

        void FlushRun()
        {
            if (curSpan < 0 || sb.Length == 0) { sb.Clear(); return; }
            var sp = spans[curSpan];
            Color? tag = sp.Color == BaseMarker ? null : sp.Color;
            lineRuns.Add((new TextRun(sb.ToString(), default, sp.Size * scale, sp.Bold, sp.Italic, runX, 0, runW, 0, 0), tag));
            sb.Clear();
        }
    }

    const string EllipsisText = "\u2026";

    float Ellipsize(List<(TextRun run, Color? tag)> lr, float maxW, float scale)
    {
        if (lr.Count == 0) return 0;
        var last = lr[^1].run;
        float ew = Measurer.MeasureWidth(EllipsisText, font, fontName, last.Size, last.Bold);
        while (lr.Count > 0)
        {
            var (run, tag) = lr[^1];
            string t = run.Text.TrimEnd();
            while (t.Length > 0)
            {
                float w = Measurer.MeasureWidth(t, font, fontName, run.Size, run.Bold);
                if (run.X + w + ew <= maxW + 0.01f)
                {
                    lr[^1] = (run with { Text = t + EllipsisText, Width = w + ew }, tag);
                    return run.X + w + ew;
                }
                t = t[..^1].TrimEnd();
            }
            lr.RemoveAt(lr.Count - 1);
            if (lr.Count == 0)
            {
                lr.Add((run with { Text = EllipsisText, X = 0, Width = ew }, tag));
                return ew;
            }
        }
        return 0;
    }

    float Cut(List<(TextRun run, Color? tag)> lr, float maxW, float scale)
    {
        while (lr.Count > 0)
        {
            var (run, tag) = lr[^1];
            if (run.X >= maxW) { lr.RemoveAt(lr.Count - 1); continue; }
            string t = run.Text;
            while (t.Length > 0 && run.X + Measurer.MeasureWidth(t, font, fontName, run.Size, run.Bold) > maxW + 0.01f) t = t[..^1];
            float w = Measurer.MeasureWidth(t, font, fontName, run.Size, run.Bold);
            lr[^1] = (run with { Text = t, Width = w }, tag);
            return run.X + w;
        }
        return 0;
    }

    // ---------- preferred size ----------

    void EnsurePreferred()
    {
        var size = rectTransform.rect.size;
        var key = MakeKey(size, 0);
        if (prefKey is { } k && k == key) return;
        prefKey = key;
        Parse();
        LayOut(1f, float.PositiveInfinity);
        prefWidth = 0;
        foreach (var l in lines) prefWidth = MathF.Max(prefWidth, l.Width);
        LayOut(1f, wordWrap ? size.X : float.PositiveInfinity);
        prefHeight = 0;
        foreach (var l in lines) prefHeight += l.Height;
    }

    public float preferredWidth { get { EnsurePreferred(); return prefWidth; } }
    public float preferredHeight { get { EnsurePreferred(); return prefHeight; } }
    float ILayoutElement.minWidth => 0;
    float ILayoutElement.minHeight => 0;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.flexibleHeight => -1;
    int ILayoutElement.layoutPriority => 0;

    protected internal override void Collect(UiDrawContext ctx)
    {
        var rs = LayoutLines();
        var tint = tintSource != null && tintSource ? tintSource.CurrentTint : Color.white;
        for (int i = 0; i < rs.Count; i++)
        {
            var run = rs[i];
            ctx.AddText(new Rect(run.X, run.Y - run.Height, run.Width, run.Height), run.Text, font, fontName, run.Size, run.Color * tint, run.Bold, run.Italic, this);
        }
        if (caretOwner != null && caretOwner) caretOwner.CollectCaret(ctx, this);
    }
}
