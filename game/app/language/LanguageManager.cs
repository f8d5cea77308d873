using Platform;

namespace Quillo.Mars;

/// <summary>
/// The localisation store of the whole app: the current language, the UI-text tables (English and the last other
/// language loaded), the mission-text tables while the mission game's UI lives, and the lookups of localised
/// texts, narration clips and sound clips. English content ships in the resource folder; the other languages'
/// UI texts do too, while their catalogue, mission texts, tour data and narration come from their content bundle.
/// </summary>
public static class LanguageManager
{
    public const string APP_LANGUAGE_ITEMS_ASSET = "AppLanguageItems";
    public const string ENGLISH_UI_CONTENT_PATH = "LanguageUIContent/English/UIContent";
    public const string ENGLISH_MARS_MAIN_HASH_PATH = "LanguageUIContent/English/MarsMainHash";
    public const string ENGLISH_TARNWELL_CONTENT_PATH = "LanguageUIContent/English/MarsTarnwellContent";
    public const string ENGLISH_TOUR_DATA_PATH = "LanguageUIContent/English/MarsTourJsonData";

    public static AppLanguages CurrentLanguage = AppLanguages.English;
    public static Dictionary<string, UIContentLangData>? DictUIContent_ENGLISH;
    public static Dictionary<string, string>? DictTarnwellContent_ENGLISH;
    public static Dictionary<string, UIContentLangData>? DictUIContent_SECONDARY_LANG;
    public static Dictionary<string, string>? DictTarnwellContent_SECONDARY_LANG;
    public static LanguageItems? languageItems;

    /// <summary>Raised after a language change has been applied (the localised labels refresh their texts).</summary>
    public static event Action? OnLanguageUpdated;

    static LanguageManager() => Engine.RegisterStaticReset(() =>
    {
        CurrentLanguage = AppLanguages.English;
        DictUIContent_ENGLISH = null;
        DictTarnwellContent_ENGLISH = null;
        DictUIContent_SECONDARY_LANG = null;
        DictTarnwellContent_SECONDARY_LANG = null;
        languageItems = null;
        OnLanguageUpdated = null;
        englishStandIns.Clear();
    });

    // ---------- loading ----------

    /// <summary>The start-up load: the selectable languages, the English UI texts and catalogue, then the current language's UI texts.</summary>
    public static void LoadLanguagesContent()
    {
        languageItems = MarsContentJson.LoadSettings(APP_LANGUAGE_ITEMS_ASSET, MarsContentJson.LanguageItems);
        var english = Resources.Load<TextAsset>(ENGLISH_UI_CONTENT_PATH);
        if (english != null && ReadUITable(english.text, ENGLISH_UI_CONTENT_PATH) is { } table) DictUIContent_ENGLISH = table;
        var hash = Resources.Load<TextAsset>(ENGLISH_MARS_MAIN_HASH_PATH);
        if (hash != null && MarsDataHandler.ParseCatalogue(hash.text, ENGLISH_MARS_MAIN_HASH_PATH) is { } catalogue)
            MarsDataHandler.PopulateMarsDataFromJSON(catalogue);
        UpdateUIContent(CurrentLanguage);
    }

    /// <summary>Loads a language's UI table from the resource folder. A missing or unreadable text leaves the table as it was.</summary>
    public static void UpdateUIContent(AppLanguages language)
    {
        var path = language == AppLanguages.English ? ENGLISH_UI_CONTENT_PATH : "LanguageUIContent/" + language + "/UIContent";
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null)
        {
            Log.Warning($"<color=red>UI Content not found for language : {language} at path = {path}</color>");
            return;
        }
        var table = ReadUITable(asset.text, path);
        if (table == null) return;
        if (language == AppLanguages.English) DictUIContent_ENGLISH = table;
        else
        {
            Log.Info($"<color=green>UI Content updated for language : {language}</color>");
            DictUIContent_SECONDARY_LANG = table;
        }
    }

    static Dictionary<string, UIContentLangData>? ReadUITable(string json, string source) => MarsContentJson.Read(json, MarsContentJson.UITable, source);

    static Dictionary<string, string>? ReadTextTable(string json, string source) => MarsContentJson.Read(json, MarsContentJson.TextTable, source);

    /// <summary>Replaces the catalogue: English from the resource folder (the asset is ignored), another language from its bundle's text.</summary>
    public static void UpdateMarsModelHashData(AppLanguages language, TextAsset? textAsset = null)
    {
        if (language == AppLanguages.English)
        {
            var hash = Resources.Load<TextAsset>(ENGLISH_MARS_MAIN_HASH_PATH);
            if (hash != null && MarsDataHandler.ParseCatalogue(hash.text, ENGLISH_MARS_MAIN_HASH_PATH) is { } english)
                MarsDataHandler.PopulateMarsDataFromJSON(english);
            return;
        }
        if (textAsset == null)
        {
            Log.Warning($"<color=red>MarsDataModelHash TextAsset is null for language : {language}</color>");
            return;
        }
        Log.Info($"<color=green>MarsDataModelHash updated for language : {language}</color>");
        if (MarsDataHandler.ParseCatalogue(textAsset.text, $"MarsMainHash ({language})") is { } table)
            MarsDataHandler.PopulateMarsDataFromJSON(table);
    }

    /// <summary>Loads the mission tables: English, then the current language's from its bundles.</summary>
    public static void LoadTarnwellUIContent()
    {
        UpdateMarsTarnwellTextData(AppLanguages.English, null);
        if (CurrentLanguage != AppLanguages.English) AssetBundleManager.Instance.LoadTarnwellUIContent(CurrentLanguage);
    }

    /// <summary>Sets one mission table: English from the resource folder (the asset is ignored), another language from the given text.</summary>
    public static void UpdateMarsTarnwellTextData(AppLanguages language, TextAsset? textAsset)
    {
        if (language == AppLanguages.English)
        {
            var asset = Resources.Load<TextAsset>(ENGLISH_TARNWELL_CONTENT_PATH);
            if (asset == null) return;
            if (ReadTextTable(asset.text, ENGLISH_TARNWELL_CONTENT_PATH) is not { } english) return;
            DictTarnwellContent_ENGLISH = english;
            Log.Info("DictTarnwellContent_ENGLISH : " + string.Join(", ", english.Select(p => "[" + p.Key + ", " + p.Value + "]")));
            Log.Info("DictTarnwellContent_ENGLISH.Count : " + english.Count);
            return;
        }
        if (textAsset == null)
        {
            Log.Error($"MarsTarnwell TextAsset is null for language : {language}");
            return;
        }
        Log.Info($"<color=green>MarsTarnwell text updated for language : {language}</color>");
        if (ReadTextTable(textAsset.text, $"MarsTarnwellContent ({language})") is { } table) DictTarnwellContent_SECONDARY_LANG = table;
    }

    /// <summary>Drops both mission tables when the mission game's UI goes.</summary>
    public static void UnLoadTarnwellUIContent()
    {
        DictTarnwellContent_ENGLISH = null;
        DictTarnwellContent_SECONDARY_LANG = null;
        Resources.UnloadUnusedAssets();
    }

    /// <summary>The tour data of the current language: English from the resource folder, others from their bundle only.</summary>
    public static TextAsset? LoadTourModeUIContent() =>
        CurrentLanguage == AppLanguages.English
            ? Resources.Load<TextAsset>(ENGLISH_TOUR_DATA_PATH)
            : AssetBundleManager.Instance.LoadTourModeUIContent();

    public static void PropagateLanguageUpdate() => OnLanguageUpdated?.Invoke();

    public static bool IsCurrLanguageUsesMetric =>
        languageItems?.languageSelectionItems?.FirstOrDefault(i => i != null && i.appLanguage == CurrentLanguage)?.useMetric ?? false;

    public static void DebugItems()
    {
        var sb = new System.Text.StringBuilder();
        if (DictUIContent_ENGLISH != null)
            foreach (var (key, value) in DictUIContent_ENGLISH) sb.Append(key).Append(" :: ").Append(value.Text).Append('\n');
        Log.Info(sb.ToString());
    }

    // ---------- lookups ----------

    /// <summary>The UI text of a key: the current language's table (an empty text counts), then English, then "". Never null.</summary>
    public static string GetUIContentFromKey(string strKey)
    {
        if (CurrentLanguage != AppLanguages.English)
        {
            var own = GetUIContentFromDictKey(DictUIContent_SECONDARY_LANG, strKey);
            if (own != null) return own.Text;
        }
        return GetUIContentFromDictKey(DictUIContent_ENGLISH, strKey)?.Text ?? "";
    }

    static UIContentLangData? GetUIContentFromDictKey(Dictionary<string, UIContentLangData>? table, string key)
    {
        if (table == null) return null;
        if (key != null && table.TryGetValue(key, out var d)) return d;
        Log.Warning(NoDataWarning("LanguageManager/GetUIContentFromDictKey", key));
        return null;
    }

    static string NoDataWarning(string where, string? key) =>
        $"WWWWWWWWWW :: [{where}] :: CurrentLanguage : {CurrentLanguage}, No data found for key : {LogText.Short(key)}";

    /// <summary>The mission text of a key: the current language's when not empty, then English, then "".</summary>
    public static string GetMarsTarnwellContentFromKey(string strKey)
    {
        if (CurrentLanguage != AppLanguages.English)
        {
            var own = GetMarsTarnwellContentFromDictKey(DictTarnwellContent_SECONDARY_LANG, strKey);
            if (!string.IsNullOrEmpty(own)) return own;
        }
        var english = GetMarsTarnwellContentFromDictKey(DictTarnwellContent_ENGLISH, strKey);
        return string.IsNullOrEmpty(english) ? "" : english;
    }

    static string? GetMarsTarnwellContentFromDictKey(Dictionary<string, string>? table, string key)
    {
        if (table == null) return null;
        if (key != null && table.TryGetValue(key, out var text)) return text;
        Log.Warning(NoDataWarning("LanguageManager/GetMarsTarnwellContentFromDictKey", key));
        return null;
    }

    /// <summary>
    /// A narration clip of the current language. English comes from the resource folder; another language from its
    /// content bundle by bare name, falling back to the resource folder. A clip the language's loaded bundles lack is
    /// logged and reported ("MissingVOFile") at every request. While the language's bundles are not loaded (before
    /// the first sync, during a language change, after a failed load) every clip falls back to English: that is
    /// logged and reported once per clip and language, so an English voice in another language's app is seen
    /// without a report at every line.
    /// </summary>
    public static AudioClip? GetVOAudioClip(string voFileName, string parentFolderPath = "")
    {
        if (string.IsNullOrEmpty(voFileName)) return null;
        if (CurrentLanguage != AppLanguages.English)
        {
            if (CurrentLanguageBundlesLoaded())
            {
                if (AssetBundleManager.Instance.LoadAsset(voFileName) is AudioClip fromBundle) return fromBundle;
                Log.Warning($"VO Audio Clip Not found for lang : {CurrentLanguage}, {voFileName}");
                ReportMissingClip(voFileName);
            }
            else if (englishStandIns.Add((CurrentLanguage, voFileName)))
            {
                Log.Warning($"VO Audio Clip spoken in English for lang : {CurrentLanguage}, {voFileName} (its bundles are not loaded)");
                ReportMissingClip(voFileName);
            }
        }
        return LoadClip(parentFolderPath ?? "", voFileName, VoFolders);
    }

    // The clips that fell back to English because their language's bundles were not loaded, each reported once.
    static readonly HashSet<(AppLanguages, string)> englishStandIns = new();

    static void ReportMissingClip(string voFileName)
    {
        var brain = MarsAppBrain.Instance;
        if (brain != null) brain.VOFileNotFound(voFileName, CurrentLanguage);
    }

    /// <summary>Whether the bundle set in use is the current language's own (the set is that language's very record list).</summary>
    static bool CurrentLanguageBundlesLoaded()
    {
        var set = AssetBundleManager.Instance.currAssetBundleList;
        return set != null && ReferenceEquals(set, GameConfig.GameConfigData.GetAssetBundleDataForLang(CurrentLanguage));
    }

    /// <summary>A sound effect or music clip, always from the resource folder; the language flag has no effect.</summary>
    public static AudioClip? GetAudioClip(string audioFileName, string parentFolderPath = "", bool languageDependent = false)
    {
        if (string.IsNullOrEmpty(audioFileName)) return null;
        return LoadClip(parentFolderPath ?? "", audioFileName, SoundFolders);
    }

    // Clips asked for by bare name are looked for in the resource folder's audio folders too, where they live.
    static readonly string[] VoFolders = { "Audios/Vos" };
    static readonly string[] SoundFolders = { "Audios/Music", "Audios/Sfx" };

    static AudioClip? LoadClip(string folder, string name, string[] fallbackFolders)
    {
        var clip = Resources.Load<AudioClip>(Combine(folder, name));
        if (clip != null || folder.Length > 0) return clip;
        foreach (var f in fallbackFolders)
        {
            clip = Resources.Load<AudioClip>(f + "/" + name);
            if (clip != null) return clip;
        }
        return null;
    }

    static string Combine(string folder, string name) => string.IsNullOrEmpty(folder) ? name : folder.TrimEnd('/') + "/" + name;
}
