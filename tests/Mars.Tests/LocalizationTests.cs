/*
 * Checks LanguageManager, and the helper component that fills labels, against a content folder
 * built for each test. A test writes or copies resources into the folder, starts the engine,
 * selects a language and then reads both the returned values and the engine's log. Fallbacks are
 * judged largely by how many warnings they leave, so the log is cleared just before a call whose
 * warnings are counted. Text tests share StartWithTables, while the narration test builds and
 * loads real bundles. The selected language and the loaded tables are static state, so the order
 * of selecting, loading and looking up matters inside each test.
 */
using Morvantil.Core;
using Platform;
using Quillo.Mars;

namespace Mars.Tests;

[Collection("app")]
public sealed class LocalizationTests : IDisposable
{
    readonly ContentFolder folder = new();
    Engine E => folder.E;
    public void Dispose() => folder.Dispose();

    const string Lookup = "LanguageManager/GetUIContentFromDictKey";

    /// <summary>
    /// Sets up two different gaps in the Japanese table: "only_en" is absent, while "blank" is
    /// present with an empty text. The extra "Note" and "Unknown" fields show that unknown
    /// properties do not stop a table from loading.
    /// </summary>
    void StartWithTables()
    {
        folder.Write("LanguageUIContent/English/UIContent.json",
                "{\"hello\":{\"Text\":\"Hello\"},\"only_en\":{\"Text\":\"English only\"},\"blank\":{\"Text\":\"Blank in English\"}}")
            .Write("LanguageUIContent/Japanese/UIContent.json",
                "{\"hello\":{\"Text\":\"こんにちは\",\"Note\":1},\"blank\":{\"Text\":\"\"}}")
            .Write("LanguageUIContent/English/MarsTarnwellContent.json", "{\"m1\":\"Fly!\",\"m2\":\"Land!\"}")
            .Write("AppLanguageItems.json",
                "{\"languageSelectionItems\":[{\"appLanguage\":0,\"useMetric\":false},{\"appLanguage\":2,\"useMetric\":true,\"Unknown\":1}]}")
            .Start();
        // Runs after Start because the files must be in place and the engine running before the
        // tables are read.
        LanguageManager.LoadLanguagesContent();
    }

    /// <summary>
    /// The last number is how many tables were searched in vain. Under Japanese, "only_en" misses
    /// once and is then found in English, giving 1, and "missing" misses in both, giving 2. Under
    /// English there is just one table to miss, so the same key gives 1.
    /// </summary>
    [Theory]
    [InlineData(AppLanguages.English, "hello", "Hello", 0)]
    [InlineData(AppLanguages.English, "missing", "", 1)]
    [InlineData(AppLanguages.Japanese, "hello", "こんにちは", 0)]
    [InlineData(AppLanguages.Japanese, "only_en", "English only", 1)]
    [InlineData(AppLanguages.Japanese, "missing", "", 2)]
    [InlineData(AppLanguages.Japanese, "blank", "", 0)] // an empty text in the language's table is its text
    public void UI_lookup_falls_back_to_english_then_empty_with_a_warning_per_table(AppLanguages language, string key, string expected, int warnings)
    {
        StartWithTables();
        LanguageManager.CurrentLanguage = language;
        // Setting CurrentLanguage alone does not bring in the language's table; this call loads it
        // as the secondary table that lookups try before English.
        LanguageManager.UpdateUIContent(language);
        // Drops whatever start-up and loading logged, so that the totals below come from the
        // lookup alone.
        E.Log.Clear();
        Assert.Equal(expected, LanguageManager.GetUIContentFromKey(key));
        Assert.Equal(warnings, E.Log.Count($"WWWWWWWWWW :: [{Lookup}] :: CurrentLanguage : {language}, No data found for key : {key}"));
        // The total equals the count of the exact message, which proves that the lookup logged no
        // other warning.
        Assert.Equal(warnings, E.Log.Warnings.Count());
    }

    [Fact]
    public void A_language_without_a_table_keeps_the_previous_secondary_table_and_says_where_it_looked()
    {
        StartWithTables();
        LanguageManager.CurrentLanguage = AppLanguages.Japanese;
        LanguageManager.UpdateUIContent(AppLanguages.Japanese);
        // No Korean table was written, so the update finds nothing to load and the Japanese one
        // stays in place.
        LanguageManager.CurrentLanguage = AppLanguages.Korean;
        LanguageManager.UpdateUIContent(AppLanguages.Korean);
        Assert.Contains("<color=red>UI Content not found for language : Korean at path = LanguageUIContent/Korean/UIContent</color>", E.Log.Warnings);
        Assert.Equal("こんにちは", LanguageManager.GetUIContentFromKey("hello"));
    }

    [Fact]
    public void Mission_texts_exist_only_between_load_and_unload_and_an_empty_text_falls_back_to_english()
    {
        StartWithTables();
        LanguageManager.CurrentLanguage = AppLanguages.Japanese;
        Assert.Equal("", LanguageManager.GetMarsTarnwellContentFromKey("m1"));
        // Before the mission texts are loaded a lookup returns an empty text silently, unlike a
        // missing key after loading.
        Assert.Empty(E.Log.Warnings);

        LanguageManager.LoadTarnwellUIContent();
        // The Japanese mission texts are handed over as an asset, not read from the folder. Its
        // "m2" is empty on purpose.
        LanguageManager.UpdateMarsTarnwellTextData(AppLanguages.Japanese, new TextAsset("MarsTarnwellContent", "{\"m1\":\"とべ！\",\"m2\":\"\"}"));
        Assert.Equal("とべ！", LanguageManager.GetMarsTarnwellContentFromKey("m1"));
        // Mission texts treat an empty entry as missing and take the English one, whereas a UI
        // text that is empty in the language's table is returned as it is.
        Assert.Equal("Land!", LanguageManager.GetMarsTarnwellContentFromKey("m2"));
        Assert.Equal("", LanguageManager.GetMarsTarnwellContentFromKey("m3"));
        // "m3" is in neither table, so the Japanese miss and the English miss each log the message
        // once.
        Assert.Equal(2, E.Log.Count("[LanguageManager/GetMarsTarnwellContentFromDictKey] :: CurrentLanguage : Japanese, No data found for key : m3"));

        // A null asset is logged as an error and leaves the earlier Japanese texts usable.
        LanguageManager.UpdateMarsTarnwellTextData(AppLanguages.Japanese, null);
        Assert.Contains("MarsTarnwell TextAsset is null for language : Japanese", E.Log.Errors);
        Assert.Equal("とべ！", LanguageManager.GetMarsTarnwellContentFromKey("m1"));

        LanguageManager.UnLoadTarnwellUIContent();
        // Clears the "m3" warnings, so the empty list below shows that a lookup after unloading is
        // silent again.
        E.Log.Clear();
        Assert.Equal("", LanguageManager.GetMarsTarnwellContentFromKey("m1"));
        Assert.Empty(E.Log.Warnings);
    }

    [Fact]
    public void Malformed_texts_are_logged_and_leave_the_last_good_tables()
    {
        StartWithTables();
        LanguageManager.CurrentLanguage = AppLanguages.Japanese;
        LanguageManager.UpdateUIContent(AppLanguages.Japanese);
        LanguageManager.LoadTarnwellUIContent();
        // Stores one good entry first; its title is the marker that shows whether any broken text
        // replaced the data.
        LanguageManager.UpdateMarsModelHashData(AppLanguages.Danish, new TextAsset("MarsMainHash", "{\"Maven\":{\"Title\":\"MAVEN\"}}"));

        // Covers values of the wrong JSON type, text that does not parse, and a bare null, which
        // is valid JSON but yields no table.
        var broken = new[] { "{\"Maven\": {\"Title\": 12}}", "{\"Maven\": {\"Markers\": \"mars_04\"}}", "{\"Maven\": {\"LMData\": {\"LocalPos\": [1,2,3]}}}", "{ not json", "null" };
        foreach (var text in broken)
        {
            LanguageManager.UpdateMarsModelHashData(AppLanguages.Danish, new TextAsset("MarsMainHash", text));
            LanguageManager.UpdateMarsTarnwellTextData(AppLanguages.Japanese, new TextAsset("MarsTarnwellContent", text));
        }
        Assert.Equal("MAVEN", MarsDataHandler.DictKeyToMarsDataMap["Maven"].Title);
        // No Japanese mission text was ever accepted, so "m1" comes from the English table.
        Assert.Equal("Fly!", LanguageManager.GetMarsTarnwellContentFromKey("m1"));
        // Each of the 5 texts goes to two loaders, so 10 rejections are expected. The two messages
        // are summed because a null result is worded differently from a read failure.
        Assert.Equal(broken.Length * 2, E.Log.Count("could not be read") + E.Log.Count("is empty (null)"));

        File.WriteAllText(Path.Combine(folder.Root, "Resources/LanguageUIContent/Japanese/UIContent.json"), "{\"hello\":{\"Text\":[1]}}");
        // Releases loaded assets so that the next update reads the rewritten file and not a copy
        // already in memory.
        E.Resources.UnloadUnusedAssets();
        LanguageManager.UpdateUIContent(AppLanguages.Japanese);
        Assert.Equal("こんにちは", LanguageManager.GetUIContentFromKey("hello"));
        // Rejected content is not logged at error level, in contrast to the null asset in the
        // mission text test.
        Assert.Empty(E.Log.Errors);
    }

    [Fact]
    public void Metric_units_follow_the_current_language_item()
    {
        StartWithTables();
        // No language has been chosen yet, so this reads the start-up language, whose item has
        // useMetric false.
        Assert.False(LanguageManager.IsCurrLanguageUsesMetric);
        LanguageManager.CurrentLanguage = AppLanguages.Japanese;
        Assert.True(LanguageManager.IsCurrLanguageUsesMetric);
        LanguageManager.CurrentLanguage = AppLanguages.Korean; // no item
        Assert.False(LanguageManager.IsCurrLanguageUsesMetric);
    }

    [Fact]
    public void Narration_of_another_language_comes_from_its_bundles_and_only_a_clip_they_lack_is_reported()
    {
        folder.Copy("Audios/Vos/Mars Click.ogg", "Audios/Vos/home_1.ogg").Start();
        new GameObject("MarsAppBrain").AddComponent<MarsAppBrain>();
        // A Danish bundle with one clip, on a folder host.
        var content = Path.Combine(folder.Root, "content", "Danish", "Audios", "Vos");
        Directory.CreateDirectory(content);
        // The Danish content gets "home_1" but not "Mars Click", so one clip can come from the
        // bundle and the other has to fall back.
        File.Copy(Path.Combine(ContentFolder.Shipped, "Audios/Vos/home_1.ogg"), Path.Combine(content, "home_1.ogg"));
        var host = Path.Combine(folder.Root, "host");
        Platform.Services.BundleSetBuilder.Build(Path.Combine(folder.Root, "content"), host);
        AssetBundleManager.NetworkConfigOverride = new MarsNetworkConfig
        { BundleDownloadFor = NetworkUrlType.Dev, DevHostURLs = { new RemoteHostConfig { Name = "folder", URL = host, UseExact = true } } };
        Assert.NotNull(GameConfig.GameConfigData.GetAssetBundleDataForLang(AppLanguages.Danish)); // the stored configuration, started
        E.Log.Clear();

        // An empty clip name gives null without a warning or a report.
        Assert.Null(LanguageManager.GetVOAudioClip(""));
        Assert.NotNull(LanguageManager.GetVOAudioClip("Mars Click", "Audios/Vos"));
        Assert.Empty(E.Log.Warnings);

        // Danish chosen, its bundles not loaded yet (the gate and login come before the sync): English stands in,
        // logged and reported once per clip however often it is asked for.
        LanguageManager.CurrentLanguage = AppLanguages.Danish;
        // The analytics history keeps growing, so its length is remembered and earlier events are
        // skipped when the new ones are examined.
        var before = MorvantilAnalyticsManager.History.Count;
        for (int i = 0; i < 3; i++)
            Assert.Equal(Path.Combine(folder.Root, "Resources", "Audios", "Vos", "home_1.ogg"), LanguageManager.GetVOAudioClip("home_1")?.FilePath);
        Assert.NotNull(LanguageManager.GetVOAudioClip("Mars Click", "Audios/Vos"));
        Assert.Equal(1, E.Log.Count("VO Audio Clip spoken in English for lang : Danish, home_1 (its bundles are not loaded)"));
        // Four requests for two different clips leave two warnings, one for each clip.
        Assert.Equal(2, E.Log.Warnings.Count(w => w.StartsWith("VO Audio Clip", StringComparison.Ordinal)));
        var standIns = MorvantilAnalyticsManager.History.Skip(before).Where(e => e.Name == "MissingVOFile").ToList();
        Assert.Equal(2, standIns.Count);
        Assert.Contains("home_1", standIns[0].Properties.ToString());
        Assert.Contains("Danish", standIns[0].Properties.ToString());
        E.Log.Clear();
        before = MorvantilAnalyticsManager.History.Count;

        // Loaded: the bundle's clip; a clip the bundle lacks is reported once per request and falls back.
        bool? loaded = null;
        // The main manifest has to arrive before a language's bundles can be requested, so the
        // language load starts from its callback.
        AssetBundleManager.Instance.DonwloadMainManifest((_, _) => AssetBundleManager.Instance.LoadAssetsForNewLanguage(AppLanguages.Danish, true, ok => loaded = ok));
        // Steps at most 600 frames of 1/30 s, or 20 simulated seconds, and sleeps between them to
        // give background work real time to finish.
        for (int i = 0; i < 600 && loaded == null; i++) { Thread.Sleep(1); E.Frame(1f / 30f); }
        Assert.True(loaded);
        var fromBundle = LanguageManager.GetVOAudioClip("home_1");
        // A path outside the Resources folder proves that the clip came from the bundle and not
        // from the English fallback.
        Assert.DoesNotContain(Path.Combine(folder.Root, "Resources"), fromBundle!.FilePath);
        Assert.NotNull(LanguageManager.GetVOAudioClip("Mars Click", "Audios/Vos"));
        // This clip is in neither the bundle nor the English resources, so the result is null, yet
        // it is reported just as one that fell back.
        Assert.Null(LanguageManager.GetVOAudioClip("Nowhere"));
        Assert.Equal(1, E.Log.Count("VO Audio Clip Not found for lang : Danish, Mars Click"));
        Assert.Equal(1, E.Log.Count("VO Audio Clip Not found for lang : Danish, Nowhere"));
        var reported = MorvantilAnalyticsManager.History.Skip(before).Where(e => e.Name == "MissingVOFile").ToList();
        Assert.Equal(2, reported.Count);
        // A missing clip is queued without forcing the analytics to be sent at once.
        Assert.All(reported, e => Assert.False(e.Flushed));
        Assert.Contains("Danish", reported[0].Properties.ToString());

        // Sound clips never come from a bundle, whatever the flag says.
        E.Log.Clear();
        Assert.NotNull(LanguageManager.GetAudioClip("Mars Click", "Audios/Vos", languageDependent: true));
        Assert.Empty(E.Log.Warnings);
    }

    [Fact]
    public void The_helper_fills_labels_named_by_key_and_skips_ignored_and_unknown_ones()
    {
        StartWithTables();
        var root = new GameObject("Panel");
        // Creates a label under the panel whose object name doubles as its text key. The
        // placeholder text reveals whether the helper wrote to it.
        Label Make(string name, bool active = true)
        {
            var l = UI.Label(name, root.transform, "editor text");
            l.gameObject.SetActive(active);
            return l;
        }
        var hello = Make("hello", active: false);
        var ignored = Make("only_en");
        var unknown = Make("nothing_here");
        var mesh = new GameObject("hello", true, root.transform).AddComponent<TextMesh>();
        mesh.text = "editor text";

        E.Log.Clear();
        root.SetActive(false); // the helper fills its labels when it wakes, after the ignore list is set
        var helper = root.AddComponent<LocalizationHelper>();
        helper.m_lstTMPUGUIToIgnore.Add(ignored);
        root.SetActive(true);
        // This label's own object is inactive, so the helper must also search inactive children.
        Assert.Equal("Hello", hello.text);
        Assert.Equal("Hello", mesh.text);
        Assert.Equal("editor text", ignored.text); // its key has a text, but it is ignored
        Assert.Equal("editor text", unknown.text);
        Assert.Contains("Panel :: LocalizationHelper :: No value found of key : nothing_here :: leaving it as is", E.Log.Warnings);
    }
}
