/*
 * Keeps one configuration record in the preference store, with MarsContentJson converting it to
 * and from JSON. LoadGameConfigData reads the text, falls back to defaults when that fails, then
 * repairs a null map, unknown languages and missing bundle lists, so its callers get a complete
 * object. Repairs and later edits live only in memory until SaveGameConfigData is called on that
 * instance.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform;

namespace Quillo.Mars;

/// <summary>The app's stored state: first-run flags, the current and previous language and the content bundle records.</summary>
public sealed class GameConfigData
{
    public const string PrefKey = "QuilloMarsGameConfigPrefKey";

    /// <summary>
    /// MarsContentJson reads and writes these fields by hand, so a new field is stored only once
    /// ReadGameConfig and WriteGameConfig both handle it.
    /// </summary>
    [JsonPropertyOrder(0)] public bool IsFirstTimeSetupDone;
    [JsonPropertyOrder(1)] public bool IsFirstTimeBundlesSyncDone;
    /// <summary>Bundle records of each non-English language, keyed by the language's member name.</summary>
    [JsonPropertyOrder(2)] public Dictionary<string, List<AssetBundleData>>? secondaryLangAssetBundles = new();
    /// <summary>
    /// Stored as the enum's number, while the bundle map is keyed by member name: renumbering
    /// AppLanguages changes what stored records mean, and renaming a member leaves its stored list
    /// unused.
    /// </summary>
    [JsonPropertyOrder(3)] public AppLanguages CurrentLanguage = AppLanguages.English;
    [JsonPropertyOrder(4)] public AppLanguages LastLanguage = AppLanguages.English;

    public void SaveGameConfigData() => Prefs.SetString(PrefKey, MarsContentJson.WriteGameConfig(this));

    public static void DeleteGameConfigData() => Prefs.DeleteKey(PrefKey);

    /// <summary>
    /// Reads the stored record. Nothing stored, or a record that cannot be read, starts a fresh install; languages
    /// the record lacks get their default bundle records. Loading never saves.
    /// </summary>
    public static GameConfigData LoadGameConfigData()
    {
        var text = Prefs.GetString(PrefKey, "");
        GameConfigData? data = null;
        if (string.IsNullOrEmpty(text)) Log.Info("Null game config data, fresh install");
        else
        {
            try { data = MarsContentJson.ReadGameConfig(text); }
            catch (Exception ex) when (ex is JsonException or FormatException)
            { Log.Warning($"Stored game config could not be read ({ex.Message}); starting as a fresh install"); }
            // Only the text "null" gives null without an exception; a failed read has already
            // logged its own warning.
            if (data == null && text.Trim() == "null") Log.Warning("Stored game config is empty; starting as a fresh install");
        }
        data ??= new GameConfigData();
        data.secondaryLangAssetBundles ??= new();
        data.CurrentLanguage = Known(data.CurrentLanguage);
        data.LastLanguage = Known(data.LastLanguage);

        foreach (var language in Enum.GetValues<AppLanguages>())
        {
            if (language == AppLanguages.English) continue;
            var key = language.ToString();
            // A stored empty list counts as present and is kept; a null one is replaced.
            if (data.secondaryLangAssetBundles.TryGetValue(key, out var list) && list != null) continue;
            Log.Info($"{key} not available, setting def now");
            data.secondaryLangAssetBundles[key] = SetupLanguageAssetBundlesInitData(language);
        }
        return data;
    }

    static AppLanguages Known(AppLanguages language)
    {
        if (Enum.IsDefined(language)) return language;
        Log.Warning($"Stored game config names an unknown language {(int)language}; using English");
        return AppLanguages.English;
    }

    public List<AssetBundleData>? GetAssetBundleDataForLang(AppLanguages language) =>
        secondaryLangAssetBundles != null && secondaryLangAssetBundles.TryGetValue(language.ToString(), out var l) ? l : null;

    /// <summary>
    /// Invariant lower-casing keeps the bundle name the same under every device culture: a member
    /// named Abc would give abc_mars_quillo_01.
    /// </summary>
    public static List<AssetBundleData> SetupLanguageAssetBundlesInitData(AppLanguages language) =>
        new() { new AssetBundleData(language.ToString().ToLowerInvariant() + "_mars_quillo_01", false, true, true, false, "", "", "", 0f) };
}
