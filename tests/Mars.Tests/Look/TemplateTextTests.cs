using System.Text;
using Platform;
using Quillo.Mars;

namespace Mars.Tests;

/// <summary>
/// Builds every template, and the screens every scene builds, in the phone and tablet shapes and in all eight
/// languages, laid out with the font files' own metrics, and lists each label whose text overflows its box, is
/// cut, or breaks inside a word, and each whose colour is too close to what lies behind it to read (WCAG AA).
/// The messages say what to change.
/// </summary>
[Collection("app")]
public sealed class TemplateTextTests
{
    public static readonly (string name, int width, int height)[] Shapes = [("phone", 1280, 576), ("tablet", 1024, 768)];

    /// <summary>A template built in one shape and language, with its labels laid out and its draw commands.</summary>
    public sealed record Built(string Template, string Shape, AppLanguages Language, GameObject Root, IReadOnlyList<UiDrawCommand> Commands);

    /// <summary>Phone variants are shown only on phones and tablet ones only on tablets; the rest in both.</summary>
    static bool ShownIn(string template, string shape)
    {
        bool phoneOnly = template.Contains("phone", StringComparison.OrdinalIgnoreCase);
        bool tabletOnly = template.Contains("ipad", StringComparison.OrdinalIgnoreCase) || template.Contains("tablet", StringComparison.OrdinalIgnoreCase);
        return shape == "phone" ? !tabletOnly : !phoneOnly;
    }

    /// <summary>Calls <paramref name="visit"/> for every template (and the placeholder mode screens), shape and language.</summary>
    internal static void ForEveryTemplate(Action<Built> visit)
    {
        foreach (var (shape, w, h) in Shapes)
        {
            var dir = Path.Combine(Path.GetTempPath(), "mars-look-" + Guid.NewGuid().ToString("N"));
            using var engine = new Engine(new EngineOptions { DataDir = dir, InternetReachable = false, ScreenWidth = w, ScreenHeight = h });
            var before = Label.Measurer;
            Label.Measurer = new FontFileMeasurer(engine.Resources);
            try
            {
                MarsApp.Configure(engine);
                LanguageManager.LoadLanguagesContent();
                var templates = engine.Resources.TemplateNames.Where(n => ShownIn(n, shape)).Order(StringComparer.Ordinal).ToList();
                foreach (var language in Enum.GetValues<AppLanguages>())
                {
                    LanguageManager.CurrentLanguage = language;
                    LanguageManager.UpdateUIContent(language);
                    FontUpdater.UpdateLanguageFonts(language);
                    foreach (var name in templates)
                        Visit(engine, name, shape, language, visit, () => EngineObject.Instantiate(Resources.Load<Template>(name)!));
                    foreach (var mode in MarsScenes.PlaceholderModes.Where(m => m.scene.Length > 0))
                        Visit(engine, mode.scene, shape, language, visit, () =>
                        {
                            MarsTemplates.BuildPlaceholderModeScreen(mode.scene, mode.titleKey, mode.state, mode.back);
                            return engine.AllObjects(true).Last(g => g.transform.parent == null);
                        });
                }
                // The screens that scenes build for themselves (a mode's own canvas), each scene alone.
                foreach (var language in Enum.GetValues<AppLanguages>())
                {
                    LanguageManager.CurrentLanguage = language;
                    LanguageManager.UpdateUIContent(language);
                    FontUpdater.UpdateLanguageFonts(language);
                    foreach (var name in engine.Scenes.RegisteredNames.Order(StringComparer.Ordinal).ToList())
                    {
                        var scene = engine.Scenes.LoadNow(name);
                        var commands = UiDrawList.Collect(engine).ToList();
                        foreach (var root in scene.GetRootGameObjects().Where(r => r.GetComponentInChildren<Label>(true) != null))
                            visit(new Built("scene " + name, shape, language, root, commands));
                    }
                    foreach (var r in engine.AllObjects(true).Where(g => g.transform.parent == null).ToList()) EngineObject.DestroyImmediate(r);
                }
            }
            finally
            {
                Label.Measurer = before;
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
    }

    static void Visit(Engine engine, string name, string shape, AppLanguages language, Action<Built> visit, Func<GameObject> build)
    {
        var old = engine.AllObjects(true).Where(g => g.transform.parent == null).ToHashSet();
        var root = build();
        // A template that is not a canvas is shown under one (the home canvas, an overlay).
        var roots = engine.AllObjects(true).Where(g => g.transform.parent == null && !old.Contains(g)).ToList();
        GameObject? host = null;
        if (root.GetComponent<Canvas>() == null)
        {
            host = UI.Canvas("Host", 0, Quillo.Common.MarsUi.ReferenceResolution, 0.5f);
            root.transform.SetParent(host.transform, false);
        }
        try { visit(new Built(name, shape, language, root, UiDrawList.Collect(engine).ToList())); }
        finally
        {
            foreach (var r in roots) EngineObject.DestroyImmediate(r);
            if (host != null) EngineObject.DestroyImmediate(host);
        }
    }

    /// <summary>The label's place in its template, for messages: "Card/Tabs/AboutMe/Label".</summary>
    internal static string PathOf(Component c, GameObject root)
    {
        var parts = new List<string>();
        for (var t = c.transform; t != null && t != root.transform; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    static string Shown(string s) => s.Replace("\n", "\\n").Length > 40 ? s.Replace("\n", "\\n")[..40] + "…" : s.Replace("\n", "\\n");

    /// <summary>The text's problem, or null when it fits: overflow, cut by its overflow mode, or a word split.</summary>
    internal static string? FitProblem(Label l)
    {
        var r = l.rectTransform.rect;
        var b = l.textBounds;
        if (l.brokeInsideWord)
            return $"breaks inside a word even at {l.renderedFontSize:0.#} px in a {r.width:0}x{r.height:0} box: shorten its longest word " +
                   "in this language's UI table (or give it a line break the language allows), or widen the box";
        // The last line counts with its glyphs' height (about an em), not its line box: the font's line gap below
        // the last line draws nothing.
        var runs = l.LayoutLines();
        float inkH = runs.Count == 0 ? 0 : b.Y - runs[^1].Height + runs.Where(run => run.Line == runs[^1].Line).Max(run => run.Size);
        if (b.X > r.width + 1 || inkH > r.height + 1)
            return $"overflows its {r.width:0}x{r.height:0} box with {b.X:0}x{inkH:0} of text at {l.renderedFontSize:0.#} px: shorten the text in " +
                   $"this language's UI table, make the box bigger, or let it shrink further ({(l.autoSize ? $"autoSize, now {l.fontSizeMin:0}-{l.fontSizeMax:0}" : l.shrinkToFit ? $"shrinkToFit, now down to {l.shrinkFloor:0.##} of its size" : "shrinkToFit or autoSize")})";
        if (l.overflow != TextOverflow.Overflow)
        {
            static string Bare(string s) => new(s.Where(ch => !char.IsWhiteSpace(ch) && ch != '\u200B').ToArray());
            var shown = Bare(string.Concat(l.LayoutLines().Select(run => run.Text)));
            var all = Bare(l.richText ? RichText.Strip(l.text) : l.text);
            if (shown != all)
                return $"is cut to \"{Shown(shown)}\" in its {r.width:0}x{r.height:0} box: shorten the text, make the box bigger or let it shrink";
        }
        return null;
    }

    [Fact]
    public void Every_label_of_every_template_fits_its_box_in_both_shapes_and_all_languages()
    {
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        int labels = 0;
        ForEveryTemplate(built =>
        {
            foreach (var l in built.Root.GetComponentsInChildren<Label>(true))
            {
                if (string.IsNullOrWhiteSpace(l.text) || !l.enabled) continue;
                labels++;
                if ((FitProblem(l) ?? ShownText.BreakProblem(l)) is { } why)
                    problems.Add($"template \"{built.Template}\" ({built.Shape}), label \"{PathOf(l, built.Root)}\", {built.Language}: " +
                                 $"\"{Shown(l.text)}\" {why}");
            }
        });
        Assert.True(labels > 1000, $"only {labels} labels were checked");
        Assert.True(problems.Count == 0, $"{problems.Count} labels do not fit:\n" + string.Join("\n", problems));
    }

    // ---------- contrast ----------

    /// <summary>What a label over the 3D view may sit on at worst: the lit Mars ground and the night sky.</summary>
    static readonly Color[] SceneBehind = [Color32(0xF6, 0xB9, 0x8A), Color32(0x10, 0x14, 0x28)];

    static Color Color32(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    static Color Over(Color top, Color below) => new(
        top.r * top.a + below.r * (1 - top.a), top.g * top.a + below.g * (1 - top.a), top.b * top.a + below.b * (1 - top.a), 1f);

    static bool Inside(in UiDrawCommand c, System.Numerics.Vector2 p)
    {
        var r = c.rect;
        if (p.X < r.x || p.X > r.xMax || p.Y < r.y || p.Y > r.yMax) return false;
        float rad = MathF.Min(c.cornerRadius, MathF.Min(r.width, r.height) / 2f);
        if (rad <= 0) return true;
        // Outside the rounded corners does not count.
        float dx = MathF.Max(MathF.Max(r.x + rad - p.X, p.X - (r.xMax - rad)), 0);
        float dy = MathF.Max(MathF.Max(r.y + rad - p.Y, p.Y - (r.yMax - rad)), 0);
        return dx * dx + dy * dy <= rad * rad;
    }

    /// <summary>
    /// The colours the text command at <paramref name="index"/> may be read against: the boxes drawn before it under
    /// its centre, composed down to the first opaque one, else over each scene colour; null where a picture lies
    /// under it (its colours are not known here).
    /// </summary>
    static Color[]? Backdrops(IReadOnlyList<UiDrawCommand> cmds, int index)
    {
        var p = cmds[index].rect.center;
        var layers = new List<Color>();
        for (int j = index - 1; j >= 0; j--)
        {
            var c = cmds[j];
            if (c.kind is not (UiDrawKind.Rect or UiDrawKind.Texture) || c.rotation != 0 || c.fillAmount < 1 || !Inside(c, p)) continue;
            if (c.kind == UiDrawKind.Texture) return null;
            if (c.color.a <= 0.01f) continue;
            layers.Add(c.color);
            if (c.color.a >= 0.99f) break;
        }
        var bases = layers.Count > 0 && layers[^1].a >= 0.99f ? [layers[^1]] : SceneBehind;
        return bases.Select(b =>
        {
            var col = b;
            for (int k = layers.Count - 1; k >= 0; k--) if (layers[k].a < 0.99f) col = Over(layers[k], col);
            return col;
        }).ToArray();
    }

    static bool BoldFace(in UiDrawCommand c)
    {
        var face = c.font?.FilePath ?? c.fontName ?? "";
        return c.bold || new[] { "Bold", "Black", "Heavy" }.Any(w => face.Contains(w, StringComparison.OrdinalIgnoreCase));
    }

    static string Hex(Color c) { var (r, g, b, _) = c.ToBytes(); return $"#{r:X2}{g:X2}{b:X2}"; }

    [Fact]
    public void Every_label_of_every_template_reads_against_what_is_behind_it_with_AA_contrast()
    {
        // Large text (24 px, or 18.7 px bold) needs 3:1, smaller text 4.5:1.
        var problems = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        ForEveryTemplate(built =>
        {
            var cmds = built.Commands;
            for (int i = 0; i < cmds.Count; i++)
            {
                var c = cmds[i];
                if (c.kind != UiDrawKind.Text || c.source is not Label l || string.IsNullOrWhiteSpace(c.text)) continue;
                if (!CanvasGroup.AllowsInteraction(l.transform)) continue; // a disabled control may look faint
                var backs = Backdrops(cmds, i);
                if (backs == null) continue;
                bool large = c.fontSize >= 24 || (c.fontSize >= 18.66f && BoldFace(c));
                float need = large ? 3f : 4.5f;
                foreach (var back in backs)
                {
                    var text = Over(c.color, back);
                    float ratio = Contrast.Ratio(text, back);
                    if (ratio + 0.005f >= need) continue;
                    string key = $"template \"{built.Template}\" ({built.Shape}), label \"{PathOf(l, built.Root)}\": {Hex(text)} text on {Hex(back)} " +
                                 $"has contrast {ratio:0.00}:1, below {need:0.#}:1 for {(large ? "large" : "small")} text; darken or lighten " +
                                 $"the text or what is behind it{(backs.Length > 1 ? " (it sits over the 3D view: give it a backing)" : "")}";
                    if (!problems.TryGetValue(key, out var langs)) problems[key] = langs = new SortedSet<string>();
                    langs.Add(built.Language.ToString());
                    break;
                }
            }
        });
        Assert.True(problems.Count == 0, $"{problems.Count} labels are hard to read:\n" +
            string.Join("\n", problems.Select(kv => $"{kv.Key} [{string.Join(", ", kv.Value)}]")));
    }
}
