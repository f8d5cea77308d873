using Platform;

namespace Quillo.Mars;

/// <summary>
/// The persistent content bundle manager, created on first use. This build answers which languages are marked
/// downloaded; downloading and loading bundles come with the content bundle work.
/// </summary>
public sealed class AssetBundleManager : Behaviour
{
    static AssetBundleManager? instance;

    static AssetBundleManager() => Engine.RegisterStaticReset(() => instance = null);

    public static AssetBundleManager Instance
    {
        get
        {
            if (instance == null)
            {
                var go = new GameObject("AssetBundleManager");
                instance = go.AddComponent<AssetBundleManager>();
                DontDestroyOnLoad(go);
            }
            return instance;
        }
    }

    public bool IsReady { get; set; }

    /// <summary>True for English; otherwise whether every bundle record of the language is marked downloaded.</summary>
    public bool CheckIfAllAssetsDownloadForLanguage(AppLanguages language)
    {
        if (language == AppLanguages.English) return true;
        var list = GameConfig.GameConfigData.GetAssetBundleDataForLang(language);
        return list == null || list.All(b => b == null || b.IsDownloaded);
    }

    /// <summary>The first asset of that name in the loaded bundles of the current language; none while no bundle is loaded.</summary>
    public EngineObject? LoadAsset(string fileName) => null;

    /// <summary>Hands the mission texts of the loaded bundles to the localisation store; no bundle is loaded in this build.</summary>
    public void LoadTarnwellUIContent(AppLanguages language) { }

    /// <summary>The tour data of the first loaded bundle; none while no bundle is loaded.</summary>
    public TextAsset? LoadTourModeUIContent() => null;
}
