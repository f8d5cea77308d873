using System.Text.Json;
using Platform;

namespace Quillo.Mars;

/// <summary>
/// The localisation store: the current language, the UI-text tables (English and the current other language)
/// and clip lookups. Content bundles, mission texts and the model catalogue are added by the localisation work.
/// </summary>
public static class LanguageManager
{
    

    public static AppLanguages CurrentLanguage = AppLanguages.English;
    public static Dictionary<string, UIContentLangData>? DictUIContent_ENGLISH;
    public static Dictionary<string, UIContentLangData>? DictUIContent_SECONDARY_LANG;

    public static event Action? OnLanguageUpdated;

    static LanguageManager() => Engine.RegisterStaticReset(() =>
    {
        CurrentLanguage = AppLanguages.English;
        DictUIContent_ENGLISH = null;
        DictUIContent_SECONDARY_LANG = null;
        OnLanguageUpdated = null;
    });

    /// <summary>The start-up load: the English table, then the current language's.</summary>
    public static void LoadLanguagesContent()
    {
        UpdateUIContent(AppLanguages.English);
        if (CurrentLanguage != AppLanguages.English) UpdateUIContent(CurrentLanguage);
    }

    /// <summary>Loads a language's UI table from the resource folder; a missing or broken table is logged and left empty.</summary>
    public static void UpdateUIContent(AppLanguages language)
    {
        var table = ReadUITable(language);
        if (language == AppLanguages.English) DictUIContent_ENGLISH = table;
        else DictUIContent_SECONDARY_LANG = table;
    }

    static Dictionary<string, UIContentLangData> ReadUITable(AppLanguages language)
    {
        var path = "LanguageUIContent/" + language + "/UIContent";
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null) { Log.Warning($"LanguageManager :: UI texts '{path}' are missing"); return new(); }
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, UIContentLangData>>(asset.text, ResourceStore.SettingsJson) ?? new();
        }
        catch (JsonException ex)
        {
            Log.Warning($"LanguageManager :: UI texts '{path}' could not be read: {ex.Message}");
            return new();
        }
    }

    /// <summary>The UI text of a key: the current language's table, then English, then "". Never null.</summary>
    public static string GetUIContentFromKey(string strKey)
    {
        if (CurrentLanguage != AppLanguages.English)
        {
            var own = GetUIContentFromDictKey(DictUIContent_SECONDARY_LANG, strKey);
            if (own != null) return own.Text ?? "";
        }
        return GetUIContentFromDictKey(DictUIContent_ENGLISH, strKey)?.Text ?? "";
    }

    static UIContentLangData? GetUIContentFromDictKey(Dictionary<string, UIContentLangData>? table, string key)
    {
        if (table == null) return null;
        if (table.TryGetValue(key, out var d) && d != null) return d;
        Log.Warning($"WWWWWWWWWW :: [LanguageManager/GetUIContentFromDictKey] :: CurrentLanguage : {CurrentLanguage}, No data found for key : {key}");
        return null;
    }

    /// <summary>A narration clip. English narration lives in the resource folder; other languages' come with their content.</summary>
    public static AudioClip? GetVOAudioClip(string voFileName, string parentFolderPath = "")
    {
        if (string.IsNullOrEmpty(voFileName)) return null;
        return LoadClip(parentFolderPath, voFileName, VoFolders);
    }

    /// <summary>A sound effect or music clip from the resource folder.</summary>
    public static AudioClip? GetAudioClip(string audioFileName, string parentFolderPath = "", bool languageDependent = false)
    {
        if (string.IsNullOrEmpty(audioFileName)) return null;
        return LoadClip(parentFolderPath, audioFileName, SoundFolders);
    }

    public static void PropagateLanguageUpdate() => OnLanguageUpdated?.Invoke();

    // Clips asked for by bare name live in the resource folder's audio folders.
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
