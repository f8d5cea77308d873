/*
 * Reads the shipped JSON texts straight from the repository's source folders and checks their
 * wording with regular expressions and a set of permitted kanji. Texts feeds the checks: it walks
 * the files of one language and yields each string with its file and key path, and the test
 * methods filter that stream. The rules themselves sit in static tables, so a change of wording
 * means changing a table and the JSON together. Problems are collected in a list and asserted once
 * at the end, so a failing run shows all the texts to correct and not just the first.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Quillo.Mars;

namespace Mars.Tests;

/// <summary>
/// The words of every language across all it ships: the UI table, the mission texts, the catalogue, the tour and the
/// narration script. The child holds a Mars globe; each thing has one name in each language, the one the backpack and
/// the labels show; no text teaches that a belt of asteroids lies on the way to Mars; and what a Japanese child reads
/// uses no kanji above the third school year.
/// </summary>
public sealed class WordingTests
{
    /// <summary>
    /// Looked up once, when the class is first used. If the lookup throws, the type fails to
    /// initialise and the tests here fail with it. Read joins its relative paths to this folder.
    /// </summary>
    static readonly string Root = FindRoot();
    /// <summary>
    /// One case per enum value, so a language added to AppLanguages joins the tests by itself. It
    /// then needs its content files and its eight Glossary terms before they pass.
    /// </summary>
    public static TheoryData<AppLanguages> AllLanguages => new(Enum.GetValues<AppLanguages>());

    static string FindRoot()
    {
        // Climbs from the test's output folder until a folder holds Mars.slnx, because the files
        // read are the sources and not copies beside the test binary. Above the top folder Parent
        // is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mars.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>One text the app shows or speaks: where it is (file and key path) and the text.</summary>
    sealed record Text(string Where, string Key, string Value);

    /// <summary>
    /// An iterator: nothing is read until it is enumerated, so a missing or malformed file throws
    /// inside the caller's loop. Each new enumeration reads and parses the files again; a caller
    /// that goes over the texts more than once should keep them in a list.
    /// </summary>
    static IEnumerable<Text> Texts(AppLanguages language, bool withNarration = true)
    {
        // The UI table lies in the same folder layout for each language, English included. Only an
        // entry's "Text" member is taken, with the entry's name as the key; an entry without one
        // is skipped.
        var ui = $"assets/Resources/LanguageUIContent/{language}/UIContent.json";
        foreach (var (key, node) in Read(ui).AsObject())
            if (node?["Text"]?.GetValue<string>() is { } text) yield return new Text(ui, key, text);
        foreach (var name in new[] { "MarsTarnwellContent", "MarsMainHash", "MarsTourJsonData" })
        {
            // English has these three files beside its UI table, while the other languages have
            // theirs under content/.
            var path = language == AppLanguages.English ? $"assets/Resources/LanguageUIContent/English/{name}.json" : $"content/{language}/{name}.json";
            foreach (var t in Strings(path, Read(path), "")) yield return t;
        }
        if (!withNarration) yield break;
        var narration = language == AppLanguages.English ? "tools/audio/narration-en.json" : $"tools/audio/narration/{language}.json";
        var script = Read(narration).AsObject();
        // The English script is walked whole, the others only in their "lines" and "templates", so
        // other sections of a translated script are not checked. The clones are needed because a
        // JsonNode can have only one parent: putting script["lines"] itself into the new object
        // would throw. A section that is absent becomes null, which Strings passes over.
        foreach (var t in Strings(narration, language == AppLanguages.English ? script : new JsonObject
                 {
                     ["lines"] = script["lines"]?.DeepClone(),
                     ["templates"] = script["templates"]?.DeepClone(),
                 }, ""))
            yield return t;
    }

    /// <summary>
    /// Walks the tree depth first and builds the key path on the way down: {"a":[{"b":"x"}]} yields
    /// the value x under the key a[0].b. Numbers, booleans and nulls match no case and yield
    /// nothing.
    /// </summary>
    static IEnumerable<Text> Strings(string where, JsonNode? node, string path)
    {
        switch (node)
        {
            case JsonObject o:
                // At the root the path is still empty, so the first name is taken without a dot
                // before it.
                foreach (var (k, v) in o)
                    foreach (var t in Strings(where, v, path.Length == 0 ? k : path + "." + k)) yield return t;
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                    foreach (var t in Strings(where, a[i], $"{path}[{i}]")) yield return t;
                break;
            case JsonValue v when v.TryGetValue<string>(out var s):
                yield return new Text(where, path, s);
                break;
        }
    }

    static JsonNode Read(string path) => JsonNode.Parse(File.ReadAllText(Path.Combine(Root, path)))!;

    /// <summary>
    /// Puts each problem on its own line under the language's name; an empty list passes.
    /// </summary>
    static void Check(AppLanguages language, List<string> problems) =>
        Assert.True(problems.Count == 0, $"{language}:\n" + string.Join("\n", problems));

    // ---------- the Mars globe ----------

    // The words for Earth's globe. Korean's 지구본 is the everyday word for any globe and is what the app says
    // throughout, so Korean has none.
    static readonly Dictionary<AppLanguages, string> EarthGlobe = new()
    {
        [AppLanguages.English] = @"\bEarth('s)? globe|\bglobe of (the )?Earth",
        [AppLanguages.Chinese] = "地球仪",
        [AppLanguages.Japanese] = "地球儀|ちきゅうぎ",
        [AppLanguages.Danish] = @"\bjordglob\w*",
        [AppLanguages.Norwegian] = @"\bjordglob\w*",
        [AppLanguages.Swedish] = @"\bjordglob\w*",
        [AppLanguages.Russian] = @"\bглобус\w* Земли|\bземн\w+ глобус\w*",
    };

    // Texts where Earth's globe is meant (none yet): file and key.
    static readonly HashSet<(string, string)> EarthGlobeMeant = new();

    /// <summary>
    /// Searches all the texts, narration included. An exception in EarthGlobeMeant must give the
    /// file and the key path exactly as Texts builds them, since the pair is compared whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void The_globe_in_the_childs_hands_is_the_Mars_globe(AppLanguages language)
    {
        // A language without a pattern passes here before any file is read, as Korean does.
        if (!EarthGlobe.TryGetValue(language, out var pattern)) return;
        // Case is ignored so that a word opening a sentence is found too. The trailing \w* in
        // several patterns lets the message quote the whole inflected word, such as
        // "jordglobussen", and not only its stem.
        var earth = new Regex(pattern, RegexOptions.IgnoreCase);
        var problems = Texts(language)
            .Where(t => earth.IsMatch(t.Value) && !EarthGlobeMeant.Contains((t.Where, t.Key)))
            .Select(t => $"{t.Where} {t.Key}: \"{earth.Match(t.Value).Value}\" is Earth's globe; the child holds a Mars globe: {t.Value}")
            .ToList();
        Check(language, problems);
    }

    // ---------- one word for one thing ----------

    /// <summary>
    /// One thing's name in one language: the word the app uses (<paramref name="Word"/>, a pattern), the UI key whose
    /// label names the thing and must show that word (or none), and the other words for it that must not appear.
    /// </summary>
    public sealed record Term(AppLanguages Language, string Thing, string Word, string? NamedBy, string Others);

    /// <summary>
    /// Eight terms for each language, with the same Thing labels throughout. Word is often only a
    /// stem, so that inflected forms match: \bmärke also finds "märket". Others must not match the
    /// accepted word standing alone, though it may match a longer form that contains it: in Chinese
    /// 飞船 passes, while 宇宙飞船 is reported.
    /// </summary>
    static readonly Term[] Glossary =
    [
        new(AppLanguages.English, "rover", @"\brover", "rover_text", @"\b(moon|mars) ?(buggy|car)\b"),
        new(AppLanguages.English, "lander", @"\blander", "lander_text", @"\blanding (craft|module|vehicle)|\bdescent (module|vehicle|stage)"),
        new(AppLanguages.English, "oxygen tank", "oxygen tank", "inventory_o2_cylinder", @"\boxygen (rock|stone|cylinder|canister|bottle)s?\b"),
        new(AppLanguages.English, "marker", @"\bmarker", "globe_check_popup_1", @"\bmarker on (your|the) map|\bmap marker"),
        new(AppLanguages.English, "spacecraft", @"\bspacecraft", null, @"\bspace ?ships?\b|\brocket ?ships?\b"),
        new(AppLanguages.English, "orbit", @"\borbit", null, @"\borbital (path|ring)\b"),
        new(AppLanguages.English, "globe", @"\bglobe", "explore_scan_top", @"\bMars ball\b"),
        new(AppLanguages.English, "rocks on the way", "space rocks", null, @"\basteroid (belt|field)s?"),

        new(AppLanguages.Chinese, "rover", "火星车", "rover_text", "漫游车|巡视器|探测车|月球车"),
        new(AppLanguages.Chinese, "lander", "着陆器", "lander_text", "着陆舱|登陆器|登陆舱"),
        new(AppLanguages.Chinese, "oxygen tank", "氧气罐", "inventory_o2_cylinder", "氧气瓶|氧气石|氧气筒|氧气桶"),
        new(AppLanguages.Chinese, "marker", "标记", "globe_check_popup_1", "记号|标识点|标志物"),
        new(AppLanguages.Chinese, "spacecraft", "飞船|探测器", null, "宇宙飞船|太空船"),
        new(AppLanguages.Chinese, "orbit", "轨道", null, "轨迹线"),
        new(AppLanguages.Chinese, "globe", "火星仪", "explore_scan_top", "地球仪"),
        new(AppLanguages.Chinese, "rocks on the way", "太空岩石", null, "小行星带"),

        new(AppLanguages.Japanese, "rover", "ローバー", "rover_text", "探査車|たんさ車|たんさしゃ"),
        new(AppLanguages.Japanese, "lander", "ランダー", "lander_text", "ちゃくりく船|着陸船|着陸機|ちゃくりくき"),
        new(AppLanguages.Japanese, "oxygen tank", "さんそタンク", "inventory_o2_cylinder", "ボンベ|さんその石|酸素タンク"),
        new(AppLanguages.Japanese, "marker", "マーク", "globe_check_popup_1", "マーカー"),
        new(AppLanguages.Japanese, "spacecraft", "うちゅうせん|たんさき|探査機", null, "宇宙船|ロケットせん"),
        new(AppLanguages.Japanese, "orbit", "きどう", null, "軌道"),
        new(AppLanguages.Japanese, "globe", "火星儀", "explore_scan_top", "地球儀"),
        new(AppLanguages.Japanese, "rocks on the way", "うちゅうの岩", null, "小惑星帯|しょうわくせいたい|しょうわくせいのおび"),

        new(AppLanguages.Danish, "rover", @"\brover", "rover_text", @"\bmånebil\w*|\bmarsbil\w*"),
        new(AppLanguages.Danish, "lander", @"landingsenhed", "lander_text", @"landingsfartøj\w*|landingsmodul\w*|\blanderen\b"),
        new(AppLanguages.Danish, "oxygen tank", "ilttank", "inventory_o2_cylinder", @"iltflaske\w*|iltsten\w*|iltbeholder\w*|oxygentank\w*"),
        new(AppLanguages.Danish, "marker", @"\bmærke", "globe_check_popup_1", @"\bmarkør\w*|\bmarkering\w*"),
        new(AppLanguages.Danish, "spacecraft", @"rumskib|rumsonde|rumfartøj", null, @"\brumraket\w*"),
        new(AppLanguages.Danish, "orbit", @"kredsløb|kredser", null, @"\bomløbsbane\w*"),
        new(AppLanguages.Danish, "globe", @"\bglobus", "explore_scan_top", @"\bjordglob\w*"),
        new(AppLanguages.Danish, "rocks on the way", "rumsten", null, @"asteroidebælte\w*"),

        new(AppLanguages.Norwegian, "rover", @"\brover", "rover_text", @"\bmånebil\w*|\bmarsbil\w*"),
        new(AppLanguages.Norwegian, "lander", @"\blander", "lander_text", @"landingsfartøy\w*|landingsmodul\w*|landingsenhet\w*"),
        new(AppLanguages.Norwegian, "oxygen tank", "oksygentank", "inventory_o2_cylinder", @"oksygenflask\w*|oksygenstein\w*|oksygenbeholder\w*"),
        new(AppLanguages.Norwegian, "marker", @"\bmerke", "globe_check_popup_1", @"\bmarkør\w*|\bmarkering\w*"),
        new(AppLanguages.Norwegian, "spacecraft", @"romskip|romsonde|romfartøy", null, @"\bromrakett\w*"),
        new(AppLanguages.Norwegian, "orbit", @"\bbane", null, @"\bomløpsbane\w*"),
        new(AppLanguages.Norwegian, "globe", @"\bglobus", "explore_scan_top", @"\bjordglob\w*"),
        new(AppLanguages.Norwegian, "rocks on the way", "romstein", null, @"asteroidebelte\w*"),

        new(AppLanguages.Swedish, "rover", @"\brover", "rover_text", @"\bmånbil\w*|\bmarsbil\w*"),
        new(AppLanguages.Swedish, "lander", @"\blandare", "lander_text", @"landningsfarkost\w*|landningsmodul\w*"),
        new(AppLanguages.Swedish, "oxygen tank", "syretank", "inventory_o2_cylinder", @"syrgas\w*|syresten\w*|syreflask\w*|syrgastub\w*"),
        new(AppLanguages.Swedish, "marker", @"\bmärke", "globe_check_popup_1", @"\bmarkör\w*|\bmarkering\w*"),
        new(AppLanguages.Swedish, "spacecraft", @"rymdskepp|rymdsond|rymdfarkost", null, @"\brymdraket\w*"),
        new(AppLanguages.Swedish, "orbit", @"omloppsban|\bbana", null, @"\bkretsloppsban\w*"),
        new(AppLanguages.Swedish, "globe", @"\bglob", "explore_scan_top", @"\bjordglob\w*"),
        new(AppLanguages.Swedish, "rocks on the way", "rymdsten", null, @"asteroidbälte\w*"),

        new(AppLanguages.Russian, "rover", @"марсоход", "rover_text", @"\bровер\w*|\bлуноход\w*"),
        new(AppLanguages.Russian, "lander", @"посадочн\w+ модул", "lander_text", @"\bспускаем\w+ аппарат\w*|\bпосадочн\w+ аппарат\w*|\bпосадочн\w+ блок\w*|\bлендер\w*"),
        new(AppLanguages.Russian, "oxygen tank", @"кислородн\w+ баллон", "inventory_o2_cylinder", @"\bкислородн\w+ (камень|камн\w*|бак\w*|цилиндр\w*|бутыл\w*)"),
        new(AppLanguages.Russian, "marker", @"\bметк", "globe_check_popup_1", @"\bмаркер\w*"),
        new(AppLanguages.Russian, "spacecraft", @"корабл|аппарат", null, @"\bзвездолёт\w*|\bракетоплан\w*"),
        new(AppLanguages.Russian, "orbit", @"\bорбит", null, @"\bорбитальн\w+ (путь|дорожк\w*)"),
        new(AppLanguages.Russian, "globe", @"\bглобус", "explore_scan_top", @"\bглобус\w* Земли|\bземн\w+ глобус\w*"),
        new(AppLanguages.Russian, "rocks on the way", "космическ\\w+ кам", null, @"\bпояс\w* астероидов"),

        new(AppLanguages.Korean, "rover", "로버", "rover_text", "탐사차|탐사 차량|월면차"),
        new(AppLanguages.Korean, "lander", "착륙선", "lander_text", "착륙기|착륙 모듈|랜더"),
        new(AppLanguages.Korean, "oxygen tank", "산소 탱크", "inventory_o2_cylinder", "산소통|산소 돌|산소돌|산소병|산소 실린더"),
        new(AppLanguages.Korean, "marker", "표시", "globe_check_popup_1", "마커"),
        new(AppLanguages.Korean, "spacecraft", "우주선|탐사선", null, "우주 비행체"),
        new(AppLanguages.Korean, "orbit", "궤도", null, "공전 길"),
        new(AppLanguages.Korean, "globe", "지구본", "explore_scan_top", "화성 모형"),
        new(AppLanguages.Korean, "rocks on the way", "우주 바위", null, "소행성대|소행성 벨트|소행성 지대"),
    ];

    /// <summary>
    /// Makes three checks for each term: the label under NamedBy shows the word, at least one text
    /// uses it, and no text uses one of the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Each_thing_has_one_name_in_every_table_bundle_and_line(AppLanguages language)
    {
        var terms = Glossary.Where(t => t.Language == language).ToList();
        // Without this, a language with no glossary entries would run through the loop below with
        // nothing to check and pass. Things are counted by distinct label, so a ninth thing needs
        // a term in each language and a new count here.
        Assert.True(terms.Select(t => t.Thing).Distinct().Count() == 8, $"{language}: the glossary lacks a thing");
        // Kept in a list because it is searched again for each term; the bare iterator would parse
        // the files each time.
        var texts = Texts(language).ToList();
        // Only UI entries can serve as labels, so NamedBy is looked up in this table alone and not
        // among the key paths of the other files.
        var ui = texts.Where(t => t.Where.EndsWith("UIContent.json", StringComparison.Ordinal)).ToDictionary(t => t.Key, t => t.Value);
        var problems = new List<string>();
        foreach (var term in terms)
        {
            var word = new Regex(term.Word, RegexOptions.IgnoreCase);
            var others = new Regex(term.Others, RegexOptions.IgnoreCase);
            // A key missing from the UI table is reported in the same way as a label with the
            // wrong word, with nothing after the last colon. Terms whose NamedBy is null skip this
            // check.
            if (term.NamedBy != null && !(ui.TryGetValue(term.NamedBy, out var label) && word.IsMatch(label)))
                problems.Add($"{term.NamedBy} names the {term.Thing} but does not say \"{term.Word}\": {label}");
            // Keeps the glossary in step with the texts: when the app's word changes, the old
            // pattern matches nowhere and its term is reported. One match is enough, and it may be
            // in the narration.
            if (!texts.Any(t => word.IsMatch(t.Value))) problems.Add($"no text says \"{term.Word}\" for the {term.Thing}");
            // Quotes the first match in each text, so a text with two wrong words for one thing is
            // listed once for it.
            foreach (var t in texts.Where(t => others.IsMatch(t.Value)))
                problems.Add($"{t.Where} {t.Key}: \"{others.Match(t.Value).Value}\" for the {term.Thing}, which is \"{term.Word}\" everywhere else: {t.Value}");
        }
        Check(language, problems);
    }

    // ---------- Japanese: kanji a child can read ----------

    // The kanji taught in the first three school years (学年別漢字配当表).
    const string Grade1 = "一右雨円王音下火花貝学気九休玉金空月犬見五口校左三山子四糸字耳七車手十出女小上森人水正生青夕石赤千川先早草足村大男竹中虫町天田土二日入年白八百文木本名目立力林六";
    const string Grade2 = "引羽雲園遠何科夏家歌画回会海絵外角楽活間丸岩顔汽記帰弓牛魚京強教近兄形計元言原戸古午後語工公広交光考行高黄合谷国黒今才細作算止市矢姉思紙寺自時室社弱首秋週春書少場色食心新親図数西声星晴切雪船線前組走多太体台地池知茶昼長鳥朝直通弟店点電刀冬当東答頭同道読内南肉馬売買麦半番父風分聞米歩母方北毎妹万明鳴毛門夜野友用曜来里理話";
    const string Grade3 = "悪安暗医委意育員院飲運泳駅央横屋温化荷界開階寒感漢館岸起期客究急級宮球去橋業曲局銀区苦具君係軽血決研県庫湖向幸港号根祭皿仕死使始指歯詩次事持式実写者主守取酒受州拾終習集住重宿所暑助昭消商章勝乗植申身神真深進世整昔全相送想息速族他打対待代第題炭短談着注柱丁帳調追定庭笛鉄転都度投豆島湯登等動童農波配倍箱畑発反坂板皮悲美鼻筆氷表秒病品負部服福物平返勉放味命面問役薬由油有遊予羊洋葉陽様落流旅両緑礼列練路和";
    /// <summary>
    /// A set for quick lookup by character. A kanji repeated within or across the three lists
    /// collapses into one entry, which the count at the start of the kanji test then shows.
    /// </summary>
    static readonly HashSet<char> Taught = (Grade1 + Grade2 + Grade3).ToHashSet();

    // Names written as they are written, whatever their grade: the Mars globe (the product's own name), the
    // Chinese rover 祝融, and 設定, the settings button's own label that a child is told to ask a grown-up to open.
    static readonly string[] Names = ["火星儀", "祝融", "設定"];

    // Keys a grown-up reads: the parental gate, login, settings, help, feedback, the camera permission, the
    // language names of the language screen and the maker's app selection.
    static readonly string[] GrownUpKeys =
        ["parental_", "login_", "settings_", "help_", "feedback_", "internet_", "camera_permission_", "language_name_", "game_selection_", "app_set_to_language"];
    /// <summary>
    /// Built from the enum names, so AppLanguages.English gives "english_text". These are compared
    /// as whole keys, while GrownUpKeys holds prefixes.
    /// </summary>
    static readonly HashSet<string> LanguageNames =
        Enum.GetValues<AppLanguages>().Select(l => l.ToString().ToLowerInvariant() + "_text").ToHashSet();

    /// <summary>
    /// Text counts as read by a child unless it is exempted: all strings outside the UI table do,
    /// and so does a UI key that matches neither list. A new UI key is therefore checked from the
    /// start, and a new screen for grown-ups needs its prefix in GrownUpKeys.
    /// </summary>
    static bool ChildReads(Text t) =>
        !t.Where.EndsWith("UIContent.json", StringComparison.Ordinal)
        || !(GrownUpKeys.Any(p => t.Key.StartsWith(p, StringComparison.Ordinal)) || LanguageNames.Contains(t.Key));

    /// <summary>
    /// File names without their extension, one test case each, so a failure points to its file.
    /// They must agree with the names Texts builds, because a name that matches no path selects no
    /// texts.
    /// </summary>
    public static TheoryData<string> JapaneseSources => new("UIContent", "MarsTarnwellContent", "MarsMainHash", "MarsTourJsonData");

    [Theory]
    [MemberData(nameof(JapaneseSources))]
    public void Japanese_a_child_reads_has_no_kanji_above_the_third_school_year(string source)
    {
        // The sizes of the three grade lists, 440 kanji together. A character lost or doubled
        // while editing them fails here, before it can distort the results below.
        Assert.Equal(80 + 160 + 200, Taught.Count);
        var problems = new List<string>();
        foreach (var t in Texts(AppLanguages.Japanese, withNarration: false).Where(t => t.Where.Contains(source + ".json", StringComparison.Ordinal) && ChildReads(t)))
        {
            // Cuts out whole names only, so their characters stay forbidden elsewhere: 火星儀
            // disappears and passes, while 地球儀 stays and is reported for its 儀.
            var text = Names.Aggregate(t.Value, (s, name) => s.Replace(name, ""));
            // The range is the main block of Chinese characters; kana, Latin letters and ordinary
            // punctuation lie outside it and pass. Distinct names each offending character once
            // per text.
            var above = text.Where(c => c is >= '\u4E00' and <= '\u9FFF' && !Taught.Contains(c)).Distinct().ToArray();
            if (above.Length > 0) problems.Add($"{t.Key}: {new string(above)} in \"{t.Value}\" (write it in kana)");
        }
        Assert.True(problems.Count == 0, $"Japanese {source}:\n" + string.Join("\n", problems));
    }
}
