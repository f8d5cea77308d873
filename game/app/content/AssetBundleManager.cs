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
}
