using System.Numerics;
using System.Text.RegularExpressions;
using Platform;

namespace Mars.Tests;

/// <summary>
/// What a child can read on the screen as it stands: every label drawn (however its text was set), and every title
/// in the 3D view. Each problem is one line saying where and what to change.
/// </summary>
public static class ShownText
{
    /// <summary>The smallest text a child is asked to read, in screen pixels (em size).</summary>
    public const float MinPx = 20f;

    static readonly Regex Tags = new("<[^<>]*>", RegexOptions.Compiled);

    static bool OpenBracket(char c) => c is '(' or '（' or '[' or '［' or '【' or '〔';
    static bool CloseBracket(char c) => c is ')' or '）' or ']' or '］' or '】' or '〕';
    static bool Hanzi(char c) => (c >= '\u4E00' && c <= '\u9FFF') || (c >= '\u3400' && c <= '\u4DBF');

    /// <summary>
    /// A line end where no line may end, whatever the script: inside a short bracketed group, between a number and
    /// its unit, one Chinese character cut from its run (a word of two split), or after a hyphen that joins a short prefix. Null when every
    /// line ends well. Judged from the lines as laid out, not from the layout's own rules.
    /// </summary>
    public static string? BreakProblem(Label l)
    {
        var flat = (l.richText ? RichText.Strip(l.text) : l.text).Replace("\u200B", "");
        var lines = l.LayoutLines().GroupBy(r => r.Line).OrderBy(g => g.Key).Select(g => string.Concat(g.Select(r => r.Text))).ToList();
        int pos = 0;
        for (int n = 0; n < lines.Count - 1; n++)
        {
            var line = lines[n].TrimEnd();
            if (line.Length == 0) continue;
            int at = flat.IndexOf(line, pos, StringComparison.Ordinal);
            if (at < 0) return null; // cut or ellipsised: the fit check speaks for it
            int end = at + line.Length;
            pos = end;
            int next = end;
            while (next < flat.Length && flat[next] is ' ' or '\t') next++;
            if (next >= flat.Length || flat[next] == '\n') continue; // the author's own line break
            string left = flat[..end], right = flat[next..];
            string where = $"\"{Tail(left)}|{Head(right)}\"";

            int open = left.LastIndexOfAny(['(', '（', '[', '［', '【', '〔']);
            if (open >= 0 && !left[open..].Any(CloseBracket))
            {
                int close = right.IndexOfAny([')', '）', ']', '］', '】', '〕']);
                if (close >= 0 && close + (left.Length - open) <= 14)
                    return $"breaks inside a bracketed group at {where}: keep the group on one line";
            }
            if (char.IsDigit(left[^1]) && next > end && right.TakeWhile(char.IsLetter).Count() is > 0 and <= 3)
                return $"breaks between a number and its unit at {where}";
            if (left[^1] is '-' or '\u2010' && right.Length > 0 && char.IsLetter(right[0]))
            {
                var prefix = new string(left[..^1].Reverse().TakeWhile(char.IsLetter).Reverse().ToArray());
                if (prefix.Length > 0 && (prefix.Length <= 3 || prefix.All(char.IsUpper)))
                    return $"breaks after the hyphen of the prefix \"{prefix}-\" at {where}";
            }
            // One Chinese character cut from its run on either side: a word of two split, or "使|用。".
            if (Hanzi(left[^1]) && next == end && right.Length > 0 && Hanzi(right[0])
                && ((left.Length < 2 || !Hanzi(left[^2])) || (right.Length < 2 || !Hanzi(right[1]))))
                return $"leaves one Chinese character of its word alone at {where}";
        }
        return null;
    }

    static string Tail(string s) => s.Length > 8 ? s[^8..] : s;
    static string Head(string s) => s.Length > 8 ? s[..8] : s;

    /// <summary>The problems of what is on the screen now, each prefixed with <paramref name="screen"/>.</summary>
    public static List<string> Problems(Engine engine, string screen)
    {
        var problems = new List<string>();
        var commands = UiDrawList.Collect(engine).ToList();
        var seen = new HashSet<Label>();
        foreach (var c in commands)
        {
            if (c.kind != UiDrawKind.Text || c.source is not Label l || c.color.a < 0.1f || string.IsNullOrWhiteSpace(c.text)) continue;
            string who = $"{screen}: label \"{Path(l.transform)}\" \"{Shown(l.text)}\"";
            if (c.fontSize < MinPx - 0.05f && seen.Add(l))
                problems.Add($"{who} is {c.fontSize:0.#} px on screen, below {MinPx:0} px: give it room (two lines, a wider box) or shorten the text");
            if (!seen.Contains(l) && (TemplateTextTests.FitProblem(l) ?? BreakProblem(l)) is { } why) { seen.Add(l); problems.Add($"{who} {why}"); }
        }
        problems.AddRange(WorldTitles(engine, screen, commands));
        return problems;
    }

    /// <summary>
    /// Titles in the 3D view: large enough, on a backing that holds over any ground, not under the 2D screen's
    /// boxes, and off the face of any marker the camera sees.
    /// </summary>
    static IEnumerable<string> WorldTitles(Engine engine, string screen, List<UiDrawCommand> commands)
    {
        float sw = engine.ScreenWidth, sh = engine.ScreenHeight;
        var boxes = commands.Where(c => c.kind is UiDrawKind.Rect or UiDrawKind.Texture && c.color.a > 0.05f && c.rotation == 0
            && c.rect.width * c.rect.height < sw * sh * 0.5f && c.source is not Label).ToList();
        var cams = Camera.allCameras.Where(c => c.enabled && c.gameObject.activeInHierarchy && c.targetTexture == null).OrderByDescending(c => c.depth).ToList();
        var faces = Quillo.ARManager.Instance?.TrackedElements.Where(t => t != null && t.gameObject.activeInHierarchy).ToList() ?? [];
        foreach (var tm in engine.AllObjects(false).SelectMany(g => g.GetComponents<TextMesh>()))
        {
            var text = (tm.richText ? Tags.Replace(tm.text, "") : tm.text).Trim();
            if (!tm.enabled || text.Length == 0 || tm.color.a < 0.1f) continue;
            var cam = cams.FirstOrDefault(c => c.Sees(tm.gameObject.layer));
            if (cam == null) continue;
            var t = tm.transform;
            float unit = tm.WorldUnitsPerPixel * t.lossyScale.Y;
            float em = tm.fontSize * unit;
            float width = Label.Measurer.MeasureWidth(text, tm.font, "", tm.fontSize, false) * tm.WorldUnitsPerPixel * t.lossyScale.X;
            var (ax, ay) = TextMesh.AnchorFraction(tm.anchor);
            var centre = t.position + t.right * ((0.5f - ax) * width) + t.up * ((0.5f - ay) * em);
            var sc = cam.WorldToScreenPoint(centre);
            if (sc.Z <= 0 || sc.X < 0 || sc.X > sw || sc.Y < 0 || sc.Y > sh) continue;
            float px = Vector2.Distance(Flat(cam.WorldToScreenPoint(centre + t.up * (em / 2))), Flat(cam.WorldToScreenPoint(centre - t.up * (em / 2))));
            float wpx = Vector2.Distance(Flat(cam.WorldToScreenPoint(centre + t.right * (width / 2))), Flat(cam.WorldToScreenPoint(centre - t.right * (width / 2))));
            var rect = new Rect(sc.X - wpx / 2, sc.Y - px / 2, wpx, px);
            string who = $"{screen}: 3D title \"{Path(t)}\" \"{Shown(text)}\"";
            // A title's shadow copy is not read on its own.
            bool isShadow = t.name.Contains("Shadow", StringComparison.Ordinal);
            if (isShadow) continue;
            if (px < MinPx - 0.05f) yield return $"{who} is {px:0.#} px on screen, below {MinPx:0} px: scale it to hold that size at any zoom";
            bool backed = tm.backingColor.a >= 0.5f || (t.parent != null && t.parent.GetComponentsInChildren<TextMesh>().Any(o => o.backingColor.a >= 0.5f));
            if (!backed) yield return $"{who} has no backing: give it a plate or outline that reads over any ground";
            foreach (var b in boxes)
                if (Overlap(rect, b.rect) > 0.15f * rect.width * rect.height)
                {
                    yield return $"{who} lies under the screen's \"{(b.source != null ? Path(b.source.transform) : "?")}\": keep it clear of the 2D screen";
                    break;
                }
            foreach (var m in faces)
            {
                var face = FaceRect(cam, m.transform);
                if (face is { } f && Overlap(rect, f) > 0) { yield return $"{who} is drawn across the face of marker {m.name}: keep it off the marker"; break; }
            }
        }
    }

    /// <summary>The screen box of a marker's printed face (the middle of its one-unit square).</summary>
    static Rect? FaceRect(Camera cam, Transform marker)
    {
        var pts = new List<Vector2>();
        foreach (var (x, z) in new[] { (-0.3f, -0.3f), (0.3f, -0.3f), (0.3f, 0.3f), (-0.3f, 0.3f) })
        {
            var s = cam.WorldToScreenPoint(marker.TransformPoint(new Vector3(x, 0, z)));
            if (s.Z <= 0) return null;
            pts.Add(Flat(s));
        }
        float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X), y0 = pts.Min(p => p.Y), y1 = pts.Max(p => p.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x), h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static string Path(Transform t)
    {
        var parts = new List<string>();
        for (var x = t; x != null && parts.Count < 4; x = x.parent) parts.Add(x.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    static string Shown(string s)
    {
        s = s.Replace("\n", "\\n");
        return s.Length > 40 ? s[..40] + "…" : s;
    }
}
