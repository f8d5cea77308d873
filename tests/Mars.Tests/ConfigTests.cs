/*
 * Checks how content addresses, shipped settings, language tables and the stored game record are
 * built, read, saved and recovered. The format tests hold MarsContentJson against
 * System.Text.Json's general serializer, so that both give the same values and the same text.
 * StoredConfigTests puts raw JSON under GameConfigData.PrefKey before the record is first used, or
 * restarts the engine on the same folder to see what was kept. The record, the preferences and the
 * language tables are reached through static members, so those tests create an engine first and
 * sit in the "app" collection, which keeps them from running in parallel.
 */
using System.Text.Json;
using Platform;
using Quillo.Mars;

namespace Mars.Tests;

/// <summary>
/// An exact host returns its URL untouched, even when it is versioned. Otherwise the platform
/// folder is appended, and a versioned host adds /V and the number, so version 3 ends in
/// Android/V3. No slash is put before the folder: the URL has to bring its own.
/// </summary>
public class RemoteHostConfigTests
{
    [Theory]
    [InlineData("https://cdn.example/mars/", true, true, "https://cdn.example/mars/")]
    [InlineData("https://cdn.example/mars/", true, false, "https://cdn.example/mars/")]
    [InlineData("https://cdn.example/mars/", false, false, "https://cdn.example/mars/Android")]
    [InlineData("https://cdn.example/mars/", false, true, "https://cdn.example/mars/Android/V3")]
    [InlineData("https://cdn.example/mars", false, true, "https://cdn.example/marsAndroid/V3")] // plain concatenation
    public void GetModdedURL_builds_the_content_address_for_each_host_kind(string url, bool useExact, bool versioned, string expected) =>
        Assert.Equal(expected, new RemoteHostConfig { URL = url, UseExact = useExact, IsVersioned = versioned }.GetModdedURL("Android", 3));
}

/// <summary>The record's own reader and writer against the general serializer that wrote it in earlier releases.</summary>
public class StoredConfigFormatTests
{
    /// <summary>
    /// System.Text.Json leaves out public fields unless told otherwise, and a field missing from
    /// the expected text could not be compared.
    /// </summary>
    static readonly JsonSerializerOptions Reflection = new() { IncludeFields = true };

    /// <summary>
    /// Collects the cases where a hand-made writer could differ: characters that the serializer
    /// escapes, a letter outside ASCII, a null entry in a list, a null list and a small float.
    /// </summary>
    static GameConfigData Sample()
    {
        var d = new GameConfigData { IsFirstTimeSetupDone = true, CurrentLanguage = AppLanguages.Korean, LastLanguage = AppLanguages.Danish };
        d.secondaryLangAssetBundles!["Danish"] = [new AssetBundleData("danish_mars_quillo_01", true, true, true, false, "ab<c>", "d&e'f", "", 12.5f), null!];
        d.secondaryLangAssetBundles["Korean"] = null!;
        d.secondaryLangAssetBundles["Svenska \"ø\""] = [new AssetBundleData { BundleSize = 1e-3f, IsFailed = true, StartedAttemptToDownload = true }];
        return d;
    }

    [Fact]
    public void The_record_is_written_byte_for_byte_as_the_serializer_wrote_it()
    {
        // A filled record, a default one and one without a dictionary. Comparing the whole text
        // also fixes the property order, the escaping and the way numbers are written.
        foreach (var d in new[] { Sample(), new GameConfigData(), new GameConfigData { secondaryLangAssetBundles = null } })
            Assert.Equal(JsonSerializer.Serialize(d, Reflection), MarsContentJson.WriteGameConfig(d));
    }

    [Fact]
    public void A_record_the_serializer_wrote_reads_back_to_the_same_values()
    {
        var d = Sample();
        var read = MarsContentJson.ReadGameConfig(JsonSerializer.Serialize(d, Reflection))!;
        Assert.Single(read.secondaryLangAssetBundles!["Danish"]); // a null entry is dropped: nothing to download there
        Assert.Null(read.secondaryLangAssetBundles["Korean"]);   // left for the loader to fill in
        // The sample loses its null entry at index 1 too, so that it matches what the reader kept.
        d.secondaryLangAssetBundles!["Danish"].RemoveAt(1);
        Assert.Equal(JsonSerializer.Serialize(d, Reflection), MarsContentJson.WriteGameConfig(read));
        // The JSON literal null gives no record, not a default one, so a caller has to handle
        // null.
        Assert.Null(MarsContentJson.ReadGameConfig("null"));
    }
}

/// <summary>The start-up's own readers of the shipped settings assets against the general serializer.</summary>
public class SettingsAssetReaderTests
{
    static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    /// <summary>
    /// Reads one shipped asset both ways and compares the results as serialized text, which covers
    /// all their public fields and properties without the types needing an equality of their own.
    /// </summary>
    static void SameAsSerializer<T>(string asset, Func<JsonElement, T> read)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", asset + ".json"));
        var bySerializer = JsonSerializer.Deserialize<T>(text, ResourceStore.SettingsJson);
        // The document has to stay open until read has returned, because a JsonElement is only
        // valid while its JsonDocument is. Comments and trailing commas are allowed because
        // JsonDocument rejects both by default.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        Assert.Equal(JsonSerializer.Serialize(bySerializer, Fields), JsonSerializer.Serialize(read(doc.RootElement), Fields));
    }

    [Fact]
    public void Every_setting_of_the_shipped_assets_is_read_as_the_serializer_reads_it()
    {
        // Three settings types are read from the one MarsGameConfig asset, so a change to that
        // asset can affect all three readers.
        SameAsSerializer<MarsGameConfigSO>("MarsGameConfig", MarsContentJson.GameConfigSettings);
        SameAsSerializer<MarsWebApiSettings>("MarsGameConfig", MarsContentJson.WebApiSettings);
        SameAsSerializer<Morvantil.Core.MorvantilAnalyticsSettings>("MarsGameConfig", MarsContentJson.AnalyticsSettings);
        SameAsSerializer<MarsNetworkConfig>("MarsNetworkConfig", MarsContentJson.NetworkSettings);
    }
}

[Collection("app")]
public sealed class StoredConfigTests : IDisposable
{
    /// <summary>
    /// One folder for the whole test: Restart opens it again, which is how stored preferences pass
    /// from one engine to the next.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-config-" + Guid.NewGuid().ToString("N"));
    Engine engine;

    public StoredConfigTests() { engine = NewEngine(); }

    Engine NewEngine() => new(new EngineOptions { DataDir = dir, InternetReachable = false });

    /// <summary>
    /// Ends the running engine completely before the next one opens the same folder. The field is
    /// replaced, so Dispose releases the latest engine.
    /// </summary>
    void Restart() { engine.Shutdown(); engine.Dispose(); engine = NewEngine(); }

    public void Dispose() { engine.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// The order counts: the fresh install test compares it with the record's keys as a sequence.
    /// English is absent because it gets no bundle record.
    /// </summary>
    static readonly string[] Secondary = { "Chinese", "Japanese", "Danish", "Russian", "Norwegian", "Korean", "Swedish" };

    static void AssertFresh(GameConfigData d)
    {
        Assert.False(d.IsFirstTimeSetupDone);
        Assert.False(d.IsFirstTimeBundlesSyncDone);
        Assert.Equal(AppLanguages.English, d.CurrentLanguage);
        Assert.Equal(AppLanguages.English, d.LastLanguage);
        // Sorted on both sides, because a damaged record may already hold a key such as Danish
        // ahead of those added while loading.
        Assert.Equal(Secondary.Order(), d.secondaryLangAssetBundles!.Keys.Order());
        // One record per language, named after it in lower case: Danish gives
        // danish_mars_quillo_01.
        foreach (var (language, list) in d.secondaryLangAssetBundles)
            Assert.Equal(language.ToLowerInvariant() + "_mars_quillo_01", Assert.Single(list).AssetBundleName);
    }

    [Fact]
    public void A_fresh_install_gets_english_both_flags_off_and_one_default_record_per_other_language()
    {
        // Calls the loader directly, with nothing stored yet under the key.
        var d = GameConfigData.LoadGameConfigData();
        AssertFresh(d);
        Assert.Equal(Secondary, d.secondaryLangAssetBundles!.Keys); // in the enumeration's order
        Assert.True(engine.Log.Contains("Null game config data, fresh install"));
        foreach (var l in Secondary) Assert.Equal(1, engine.Log.Count($"{l} not available, setting def now"));
        Assert.False(Prefs.HasKey(GameConfigData.PrefKey)); // loading never saves
        Assert.Equal(0f, GameConfig.GetBundlesDownlaodSize(AppLanguages.English));
        Assert.Equal(0f, GameConfig.GetBundlesDownlaodSize(AppLanguages.Danish)); // unknown until a manifest lists it
    }

    [Theory]
    [InlineData("{not json", "starting as a fresh install")]
    [InlineData("null", "starting as a fresh install")]
    [InlineData("[1,2,3]", "starting as a fresh install")]
    [InlineData("{\"IsFirstTimeSetupDone\":\"yes\"}", "starting as a fresh install")]
    [InlineData("{\"CurrentLanguage\":99,\"LastLanguage\":-4}", "unknown language")]
    [InlineData("{\"secondaryLangAssetBundles\":{\"Danish\":null}}", "Danish not available, setting def now")]
    public void A_corrupt_stored_record_is_logged_and_read_as_a_fresh_install(string stored, string logged)
    {
        // The text has to be stored before the record is first used. The rows cover broken JSON, a
        // wrong root, a wrong value type, language numbers outside the enumeration and a null
        // list.
        Prefs.SetString(GameConfigData.PrefKey, stored);
        var d = GameConfig.GameConfigData; // the first use must not throw
        AssertFresh(d);
        Assert.True(engine.Log.Contains(logged));
        // Recovery may leave log lines, but none at error level.
        Assert.Empty(engine.Log.Errors);
    }

    [Fact]
    public void A_record_from_an_older_release_keeps_its_values_and_gains_the_missing_languages()
    {
        // This record knows Danish alone and has no IsFirstTimeBundlesSyncDone, so the rest has to
        // be filled in around the stored values.
        Prefs.SetString(GameConfigData.PrefKey,
            "{\"IsFirstTimeSetupDone\":true,\"CurrentLanguage\":3,\"LastLanguage\":0,\"secondaryLangAssetBundles\":{\"Danish\":[" +
            "{\"AssetBundleName\":\"danish_mars_quillo_01\",\"IsDownloaded\":true,\"BundleSize\":12.5},null]}}");
        var d = GameConfig.GameConfigData;
        Assert.True(d.IsFirstTimeSetupDone);
        Assert.Equal(AppLanguages.Danish, d.CurrentLanguage);
        Assert.Equal(12.5f, GameConfig.GetBundlesDownlaodSize(AppLanguages.Danish)); // the absent entry is skipped
        Assert.Equal(7, d.secondaryLangAssetBundles!.Count);
        // One stored language and six added ones make the seven counted above; Danish must not be
        // among those reported missing.
        Assert.Equal(6, engine.Log.Count("not available, setting def now"));
        Assert.False(engine.Log.Contains("Danish not available"));
    }

    [Fact]
    public void Changing_the_language_records_the_previous_one_and_the_stored_json_carries_no_bundle_handle()
    {
        // Any object will do as a handle: the point is that it is in memory when the record is
        // saved and must not reach the JSON.
        GameConfig.GameConfigData.GetAssetBundleDataForLang(AppLanguages.Danish)![0].SetAssetBundleRef(new object());
        GameConfig.UdpateCurrentLanguage(AppLanguages.Danish);
        // Nothing here saves explicitly, so finding the JSON shows that changing the language
        // stores the record.
        var json = Prefs.GetString(GameConfigData.PrefKey);
        Assert.Contains("\"CurrentLanguage\":3", json);
        Assert.Contains("\"LastLanguage\":0", json);
        using var doc = JsonDocument.Parse(json);
        // Assert.Equal compares the names as a sequence, so a property added, dropped or moved
        // fails the test.
        Assert.Equal(new[] { "IsFirstTimeSetupDone", "IsFirstTimeBundlesSyncDone", "secondaryLangAssetBundles", "CurrentLanguage", "LastLanguage" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        var record = doc.RootElement.GetProperty("secondaryLangAssetBundles").GetProperty("Danish")[0];
        Assert.Equal(new[] { "AssetBundleName", "VersionDownloaded", "VersionAvailable", "VersionToDownload", "BundleSize", "IsAvailable",
            "AssetBundleRef", "IsSelected", "IsCompulsory", "StartedAttemptToDownload", "IsDownloaded", "IsFailed", "IsUpdateAvailable" },
            record.EnumerateObject().Select(p => p.Name));
        // The name stays in the record with a null value; leaving the property out would change
        // the stored format.
        Assert.Equal(JsonValueKind.Null, record.GetProperty("AssetBundleRef").ValueKind);

        Restart();
        var again = GameConfig.GameConfigData;
        Assert.Equal(AppLanguages.Danish, again.CurrentLanguage);
        Assert.Equal(AppLanguages.English, again.LastLanguage);
        // After the restart the language manager has to follow the stored record as well, not
        // start in English.
        Assert.Equal(AppLanguages.Danish, LanguageManager.CurrentLanguage);
    }

    [Fact]
    public void Clearing_all_data_deletes_the_record_and_every_preference()
    {
        // Saved first, so that there is a record to delete. The second preference shows that
        // clearing reaches beyond the record's own key.
        GameConfig.GameConfigData.SaveGameConfigData();
        Prefs.SetInt("AppLaunchFirstTimeSent", 1);
        MarsAppSetupManager.ClearAllData();
        Assert.False(Prefs.HasKey(GameConfigData.PrefKey));
        Assert.False(Prefs.HasKey("AppLaunchFirstTimeSent"));
    }
}

[Collection("app")]
public sealed class SettingsAssetTests : IDisposable
{
    readonly Engine engine = new(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "mars-settings-" + Guid.NewGuid().ToString("N")), InternetReachable = false });
    /// <summary>
    /// The path is read from the engine before it is disposed, since the folder name is kept
    /// nowhere else.
    /// </summary>
    public void Dispose() { var d = engine.App.PersistentDataPath; engine.Dispose(); try { Directory.Delete(d, true); } catch (IOException) { } }

    [Fact]
    public void The_shipped_settings_assets_load_and_their_links_are_openable()
    {
        Assert.False(MarsGameConfig.IsDebugBuild);
        Assert.False(MarsGameConfig.IsDebugStoryMode);
        // The switch at run time has to win over the shipped value, which was just checked to be
        // off.
        MarsGameConfig.OnUserWanntsDebugStoryModeToggled(true);
        Assert.True(MarsGameConfig.IsDebugStoryMode);
        foreach (var (link, scheme) in new[] { (GameConfig.SupportEmail, "mailto"), (GameConfig.PhoneUS, "tel"), (GameConfig.PhoneIN, "tel"),
                                               (GameConfig.StoreUrl, "https"), (MarsGameConfig.Settings.TermsUrl, "https") })
        {
            Assert.True(Uri.TryCreate(link, UriKind.Absolute, out var uri), link);
            Assert.Equal(scheme, uri!.Scheme);
        }
        Assert.EndsWith("/tnc", MarsGameConfig.Settings.TermsUrl);
        Assert.Equal("", MarsGameConfig.Settings.DebugTesterEmailSuffix); // no tester door ships

        var net = MarsNetworkConfig.Load();
        Assert.NotEmpty(net.HostsInUse);
        // All three host lists are checked, not just the hosts in use, so a malformed address is
        // found before someone switches to it.
        Assert.All(net.LocalHostURLs.Concat(net.DevHostURLs).Concat(net.RemoteHostURLs),
            h => Assert.NotNull(AssetBundleManager.HostOf(h.GetModdedURL(GameConfig.BundleFolderForPlatform, net.CurrentBundleVersion))));
        // A setting that loads with a warning fails here, even if the values above came out right.
        Assert.Empty(engine.Log.Warnings);
    }

    [Fact]
    public void Every_language_table_has_a_text_for_every_english_key()
    {
        LanguageManager.UpdateUIContent(AppLanguages.English);
        var english = LanguageManager.DictUIContent_ENGLISH!;
        Assert.NotEmpty(english);
        foreach (var language in Enum.GetValues<AppLanguages>().Where(l => l != AppLanguages.English))
        {
            // Loading a language replaces the one secondary table, so the table has to be fetched
            // again on each turn.
            LanguageManager.UpdateUIContent(language);
            var table = LanguageManager.DictUIContent_SECONDARY_LANG!;
            // The keys must match in both directions: a key that English lacks fails just like a
            // missing translation.
            Assert.Equal(english.Keys.Order(), table.Keys.Order());
            Assert.All(table.Values, v => Assert.False(string.IsNullOrWhiteSpace(v.Text)));
        }
        Assert.Empty(engine.Log.Warnings);
    }

    [Fact]
    public void A_missing_key_falls_back_to_english_then_to_empty_with_a_warning_per_table()
    {
        LanguageManager.CurrentLanguage = AppLanguages.Korean;
        // The tables are loaded for the current language, so the language has to be set first. The
        // key is then removed from the loaded table to make a gap that the shipped tables do not
        // have.
        LanguageManager.LoadLanguagesContent();
        LanguageManager.DictUIContent_SECONDARY_LANG!.Remove("home_help");
        Assert.Equal("Help", LanguageManager.GetUIContentFromKey("home_help"));
        // A key that is present still comes out in Korean, so the English text above is a fallback
        // for that key and not for the whole table.
        Assert.Equal("탐험", LanguageManager.GetUIContentFromKey("home_explore"));
        Assert.Equal("", LanguageManager.GetUIContentFromKey("no_such_key"));
        // home_help is missing from the Korean table alone and warns once; no_such_key is missing
        // from both tables and warns twice.
        Assert.Equal(1, engine.Log.Count("No data found for key : home_help"));
        Assert.Equal(2, engine.Log.Count("No data found for key : no_such_key"));
    }
}
