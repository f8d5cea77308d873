using Platform;
using Platform.Services;

namespace Quillo.Mars;

/// <summary>
/// The persistent content bundle manager, created on first use. It picks the content host, downloads the host's
/// manifest, loads a language's bundles (from the hash-keyed cache when the hash is unchanged, else from the
/// host), keeps the loaded set of the current language, answers asset lookups from it and drops the cached
/// bundles of languages no longer in use. Every load is recorded in the stored configuration's bundle records.
/// </summary>
public sealed class AssetBundleManager : Behaviour
{
    public const float MAX_TIME_TO_WAIT_ON_SAME_PROGRESS = 15f;
    /// <summary>The manifest must arrive within this many seconds of game time.</summary>
    public const float MANIFEST_TIME_OUT = 2f;
    public const string MARS_MAIN_HASH_ASSET = "MarsMainHash";
    public const string MARS_TARNWELL_CONTENT_ASSET = "MarsTarnwellContent";
    public const string MARS_TOUR_DATA_ASSET = "MarsTourJsonData";

    static AssetBundleManager? instance;

    /// <summary>Replaces the "MarsNetworkConfig" asset for the next manager created (tests point it at their own hosts).</summary>
    internal static MarsNetworkConfig? NetworkConfigOverride;

    static AssetBundleManager() => Engine.RegisterStaticReset(() =>
    {
        instance = null; NetworkConfigOverride = null;
        RateFloorBytesPerSecond = 2048; RateFloorWindowSeconds = 30;
    });

    public static AssetBundleManager Instance
    {
        get
        {
            if (instance == null)
            {
                var go = new GameObject("AssetBundleManager");
                go.AddComponent<AssetBundleManager>();
                DontDestroyOnLoad(go);
            }
            return instance!;
        }
    }

    /// <summary>The bundle records of the language whose bundles are loaded now (the stored configuration's own list); none before the first successful load and after a failed one.</summary>
    public List<AssetBundleData>? currAssetBundleList { get; private set; }
    /// <summary>The manifest loaded last; none until a manifest download succeeds.</summary>
    public BundleManifest? currBundleManifest { get; private set; }
    /// <summary>False while a language load runs.</summary>
    public bool IsReady { get; set; }
    public string BundleBaseURL = "";
    public string AssetBundleManifestFile = "";
    public MarsNetworkConfig? marsNetworkConfig;
    public int currentIndex;

    /// <summary>Whether the last bundle result came from the local cache without a transfer (for the sync's log and checks).</summary>
    public bool LastBundleFromCache { get; private set; }

    readonly BundleCache cache = new();

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        AssetBundleManifestFile = GameConfig.BundleManifestNameForPlatform;
        marsNetworkConfig = NetworkConfigOverride ?? MarsNetworkConfig.Load();
        UpdateBaseBundleURL();
    }

    // ---------- hosts ----------

    /// <summary>Moves to the next host of the selected list (wrapping after the last); runs at creation and after every failed request.</summary>
    public void UpdateBaseBundleURL()
    {
        marsNetworkConfig ??= MarsNetworkConfig.Load();
        var hosts = marsNetworkConfig.HostsInUse;
        if (hosts.Count == 0)
        {
            Log.Warning($"No content host is configured for {marsNetworkConfig.BundleDownloadFor}; bundles cannot be downloaded");
            BundleBaseURL = "";
            return;
        }
        if (currentIndex >= hosts.Count) currentIndex %= hosts.Count;
        BundleBaseURL = hosts[currentIndex]?.GetModdedURL(GameConfig.BundleFolderForPlatform, marsNetworkConfig.CurrentBundleVersion) ?? "";
        currentIndex += 1;
    }

    /// <summary>An address joined with "/" unless the base already ends in one.</summary>
    public static string JoinUrl(string baseUrl, string name) => baseUrl.EndsWith('/') ? baseUrl + name : baseUrl + "/" + name;

    /// <summary>
    /// The host behind a base address: http(s) addresses are web hosts; anything else is a folder, relative to the
    /// streaming assets (where the app ships its bundles) unless absolute. Null when no host can be made of it.
    /// </summary>
    internal static BundleHost? HostOf(string baseUrl)
    {
        if (string.IsNullOrEmpty(baseUrl)) return null;
        try
        {
            if (Uri.TryCreate(baseUrl, UriKind.Absolute, out var u) && (u.Scheme is "http" or "https" || u.IsFile)) return BundleHost.Parse(baseUrl);
            if (Path.IsPathRooted(baseUrl)) return BundleHost.Folder(baseUrl);
            var folder = Engine.Current.Resources.StreamingPath(baseUrl);
            return folder == null ? null : BundleHost.Folder(folder);
        }
        catch (ArgumentException) { return null; }
    }

    // ---------- manifest ----------

    public void DonwloadMainManifest(Action<bool, string>? onComplete = null) => StartRoutine(DownloadManifestRoutine(onComplete));

    System.Collections.IEnumerator DownloadManifestRoutine(Action<bool, string>? onComplete)
    {
        WebRequest.ConnectionLimitPerHost = 4;
        var url = JoinUrl(BundleBaseURL, AssetBundleManifestFile);
        var host = HostOf(BundleBaseURL);
        if (host == null)
        {
            Log.Warning($"Failed to download Manifest - from url : {url}, error : no content host");
            UpdateBaseBundleURL();
            onComplete?.Invoke(false, "no content host");
            yield break;
        }
        var request = BundleLoader.LoadManifest(host, AssetBundleManifestFile);
        float elapsed = 0f;
        bool failed = false;
        while (!request.IsDone)
        {
            yield return Wait.EndOfFrame;
            if (request.IsDone) break;
            if (elapsed > MANIFEST_TIME_OUT)
            {
                failed = true;
                request.Abort();
                break;
            }
            elapsed += Time.deltaTime;
        }
        var error = request.Error;
        if (failed || !string.IsNullOrEmpty(error))
        {
            UpdateBaseBundleURL();
            error = string.IsNullOrEmpty(error) ? "Request timed out" : error;
            Log.Warning($"Failed to download Manifest - from url : {url}, error : {error}");
            request.Dispose();
            onComplete?.Invoke(false, error);
            yield break;
        }
        var bundle = request.Bundle;
        request.Dispose();
        var manifest = bundle?.LoadAsset<BundleManifest>(BundleManifest.AssetName);
        bundle?.Unload(false);
        if (manifest == null)
        {
            Log.Warning($"Failed to download Manifest - null manifest from url : {url}");
            onComplete?.Invoke(false, "manifest not found");
            yield break;
        }
        UnloadCurrentManifest();
        currBundleManifest = manifest;
        TakeBundleSizes(manifest);
        onComplete?.Invoke(true, "success");
    }

    public void UnloadCurrentManifest() => currBundleManifest = null;

    /// <summary>The sizes the host lists become the records' download sizes (in megabytes of 10^6 bytes), shown on the sync screen.</summary>
    static void TakeBundleSizes(BundleManifest manifest)
    {
        var config = GameConfig.GameConfigData;
        bool changed = false;
        foreach (var language in Enum.GetValues<AppLanguages>())
            foreach (var record in config.GetAssetBundleDataForLang(language) ?? [])
            {
                var entry = manifest.Bundles.FirstOrDefault(e => e.Name == record?.AssetBundleName);
                if (record == null || entry.Size <= 0) continue;
                float megabytes = entry.Size / 1_000_000f;
                if (record.BundleSize == megabytes) continue;
                record.BundleSize = megabytes;
                changed = true;
            }
        if (changed) config.SaveGameConfigData();
    }

    // ---------- language loads ----------

    /// <summary>Loads a language's content: English from the resource folder, any other language from its bundles. The cache is always consulted through the content hash.</summary>
    public void LoadAssetsForNewLanguage(AppLanguages selectedLanguage, bool fromCache, Action<bool>? OnComplete) =>
        languageLoad = StartRoutine(selectedLanguage == AppLanguages.English ? LoadEnglishRoutine(OnComplete) : LoadLanguageRoutine(selectedLanguage, OnComplete));

    RoutineHandle? languageLoad;
    BundleRequest? activeRequest;

    /// <summary>
    /// Stops the language load that runs (the user backed out of it): its transfer is dropped, its callback never
    /// comes, the records keep what they learned and are saved, and no set is current, as after a failed load.
    /// </summary>
    public void CancelLanguageLoad()
    {
        if (languageLoad == null || languageLoad.IsDone) return;
        StopRoutine(languageLoad);
        languageLoad = null;
        activeRequest?.Dispose();
        activeRequest = null;
        Log.Info("The content download was stopped by the user");
        GameConfig.GameConfigData.SaveGameConfigData();
        IsReady = true;
    }

    System.Collections.IEnumerator LoadEnglishRoutine(Action<bool>? onComplete)
    {
        IsReady = false;
        LanguageManager.UpdateMarsModelHashData(AppLanguages.English, null);
        QuilloMarsSyncHandler.ShowSyncProgress(1f);
        yield return null;
        IsReady = true;
        onComplete?.Invoke(true);
    }

    System.Collections.IEnumerator LoadLanguageRoutine(AppLanguages language, Action<bool>? onComplete)
    {
        IsReady = false;
        UnloadCurrentAssetBundle();
        var config = GameConfig.GameConfigData;
        var list = config.GetAssetBundleDataForLang(language) ?? new List<AssetBundleData>();
        bool success = true;
        int index = 0;
        foreach (var record in list)
        {
            if (record == null) continue;
            // The bar covers the whole language: each bundle fills its share as its bytes come in.
            float share = 1f / Math.Max(1, list.Count), before = index++ * share;
            progressShown = p => QuilloMarsSyncHandler.ShowSyncProgress(before + p * share);
            record.StartedAttemptToDownload = true;
            if (BundleNames.IsValid(record.AssetBundleName))
                foreach (var cached in cache.GetCachedVersions(record.AssetBundleName))
                    Log.Info("Found cached version of " + record.AssetBundleName + " version: " + cached);
            var hash = Hash128.Parse(record.VersionDownloaded);
            if (currBundleManifest != null)
            {
                hash = currBundleManifest.GetAssetBundleHash(record.AssetBundleName);
                record.VersionAvailable = hash.ToString();
            }
            var result = new BundleResult();
            yield return DownloadBundleRoutine(BundleBaseURL, record.AssetBundleName, hash, result);
            var url = result.Url;
            if (result.Success && result.Bundle != null)
            {
                record.SetAssetBundleRef(result.Bundle);
                record.IsDownloaded = true;
                record.IsFailed = false;
                record.VersionDownloaded = hash.ToString();
                Log.Info($"Successfully download AssetBundle - from url : {url}");
            }
            else if (result.Success)
            {
                record.IsDownloaded = false;
                record.IsFailed = true;
                success = false;
                Log.Warning($"Failed to download AssetBundle - null bunlde from url : {url}");
            }
            else
            {
                record.IsDownloaded = false;
                record.IsFailed = true;
                success = false;
                Log.Warning($"Failed to download AssetBundle - from url : {url}, error : {result.Error}");
            }
            if (!success) break;
        }
        config.SaveGameConfigData();
        if (success)
        {
            UnLoadCachedAssetsForAllLanguageExcept(LanguageManager.CurrentLanguage);
            currAssetBundleList = list;
            foreach (var record in list)
                if (record?.AssetBundleRef is Bundle b && b.LoadAsset<TextAsset>(MARS_MAIN_HASH_ASSET) is { } hashText)
                    LanguageManager.UpdateMarsModelHashData(language, hashText);
        }
        IsReady = true;
        onComplete?.Invoke(success);
    }

    /// <summary>Shows one bundle's progress (0 to 1) on the sync screen's bar for the whole language.</summary>
    Action<float> progressShown = QuilloMarsSyncHandler.ShowSyncProgress;

    sealed class BundleResult
    {
        public bool Success;
        public Bundle? Bundle;
        public string? Error;
        public string Url = "";
    }

    System.Collections.IEnumerator DownloadBundleRoutine(string baseUrl, string bundleName, Hash128 hash, BundleResult result)
    {
        var url = JoinUrl(baseUrl, bundleName);
        result.Url = url;
        if (GameConfig.IsDebugBuild) Log.Info("Downloading :: " + bundleName + " :: from : " + url);
        var host = HostOf(baseUrl);
        if (host == null)
        {
            yield return Wait.Seconds(RandomWait());
            UpdateBaseBundleURL();
            result.Error = "no content host";
            yield break;
        }
        var request = BundleLoader.Load(host, bundleName, hash, useCache: true, cache: cache);
        activeRequest = request;
        // The watchdog watches bytes arriving (a host that sends no length keeps the progress at 0) and counts real
        // time, so a stalled host is noticed at a time scale of 0 too.
        float lastProgress = -1f, stalled = 0f;
        long lastBytes = -1;
        // A trickle is no better than silence: bytes must keep a floor rate over each window of wall-clock time.
        long windowStartBytes = 0, windowStartTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        // The bar: bytes fill the transfer's stretch, the unpacking creeps through its own, the settling wait the rest.
        bool transferred = false;
        float unpackFrom = 0f, unpackTime = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (request.IsDone || request.Error != null)
            {
                if (request.Error == null)
                {
                    float settleFrom = transferred ? TransferStretch + UnpackStretch : LocalUnpackStretch, wait = RandomWait(), waited = 0f;
                    progressShown(settleFrom);
                    while (waited < wait)
                    {
                        yield return null;
                        waited += Time.deltaTime;
                        progressShown(settleFrom + (1f - settleFrom) * Math.Min(1f, waited / wait));
                    }
                }
                else yield return Wait.Seconds(RandomWait());
                if (request.Error != null)
                {
                    UpdateBaseBundleURL();
                    result.Error = request.Error;
                }
                else
                {
                    result.Success = true;
                    result.Bundle = request.Bundle;
                    LastBundleFromCache = request.FromCache;
                }
                request.Dispose();
                activeRequest = null;
                yield break;
            }
            var progress = request.Progress;
            long bytes = request.DownloadedBytes;
            if (request.Phase == BundleLoadPhase.Transferring)
            {
                transferred = true;
                progressShown(TransferStretch * progress);
            }
            else
            {
                // Unpacking (or checking a cached copy) takes a time nobody can tell: the bar eases towards its end.
                if (unpackTime == 0f) unpackFrom = transferred ? TransferStretch : 0f;
                unpackTime += Time.unscaledDeltaTime;
                float to = transferred ? TransferStretch + UnpackStretch : LocalUnpackStretch;
                progressShown(unpackFrom + (to - unpackFrom) * (1f - MathF.Exp(-unpackTime / 1.5f)));
            }
            if (progress != lastProgress || bytes != lastBytes)
            {
                lastProgress = progress;
                lastBytes = bytes;
                stalled = 0f;
            }
            else
            {
                stalled += Time.unscaledDeltaTime;
                if (stalled > MAX_TIME_TO_WAIT_ON_SAME_PROGRESS)
                {
                    Log.Warning("Request timed out");
                    request.Abort();
                    continue;
                }
            }
            if (request.Phase != BundleLoadPhase.Transferring) { windowStartBytes = bytes; windowStartTicks = System.Diagnostics.Stopwatch.GetTimestamp(); continue; }
            double windowSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(windowStartTicks).TotalSeconds;
            if (windowSeconds < RateFloorWindowSeconds) continue;
            double rate = (bytes - windowStartBytes) / windowSeconds;
            if (rate < RateFloorBytesPerSecond)
            {
                Log.Warning($"Request too slow: {rate:0} bytes a second over {windowSeconds:0} s, under the floor of {RateFloorBytesPerSecond} bytes a second");
                request.Abort();
                continue;
            }
            windowStartBytes = bytes;
            windowStartTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Shares of one bundle's bar: the transfer, then the unpacking; the settling wait fills the rest.</summary>
    public const float TransferStretch = 0.6f, UnpackStretch = 0.15f;
    /// <summary>With nothing to transfer (a folder host, the cache) the unpacking has the bar up to here, and the wait the rest.</summary>
    public const float LocalUnpackStretch = 0.25f;

    /// <summary>A transfer slower than this over a window of <see cref="RateFloorWindowSeconds"/> of wall-clock time fails like a stalled one.</summary>
    internal static double RateFloorBytesPerSecond = 2048, RateFloorWindowSeconds = 30;

    // Results of every bundle settle for a moment, so the sync screen's bar is seen to finish; a scripted run
    // waits the same every time.
    readonly Random settleWaits = RandomSource.New(41);
    float RandomWait() => 5f + settleWaits.NextSingle() * 5f;

    // ---------- questions about languages ----------

    /// <summary>True for English; otherwise whether every bundle record of the language is marked downloaded (also with no records).</summary>
    public bool CheckIfAllAssetsDownloadForLanguage(AppLanguages language)
    {
        if (language == AppLanguages.English) return true;
        var list = GameConfig.GameConfigData.GetAssetBundleDataForLang(language);
        return list == null || list.All(b => b == null || b.IsDownloaded);
    }

    /// <summary>The first language (by value) other than English and the given one with a bundle marked downloaded; English when none.</summary>
    public AppLanguages HasOtherLanguageDataDownloaded(AppLanguages appLanguage)
    {
        if (appLanguage == AppLanguages.English) return AppLanguages.English;
        var config = GameConfig.GameConfigData;
        foreach (var language in Enum.GetValues<AppLanguages>().Order())
        {
            if (language == AppLanguages.English || language == appLanguage) continue;
            if (config.GetAssetBundleDataForLang(language)?.Any(b => b != null && b.IsDownloaded) == true) return language;
        }
        return AppLanguages.English;
    }

    // ---------- dropping and unloading ----------

    /// <summary>Drops the cached bundles of every non-English language other than the given one; nothing for English.</summary>
    public void UnLoadCachedAssetsForAllLanguageExcept(AppLanguages newAppLanguage)
    {
        if (newAppLanguage == AppLanguages.English) return;
        var config = GameConfig.GameConfigData;
        foreach (var language in Enum.GetValues<AppLanguages>())
        {
            if (language == AppLanguages.English || language == newAppLanguage) continue;
            var list = config.GetAssetBundleDataForLang(language);
            if (list == null) continue;
            foreach (var record in list)
            {
                if (record == null) continue;
                if (record.AssetBundleRef is Bundle b)
                {
                    b.Unload(false);
                    record.SetAssetBundleRef(null);
                }
                bool cleared = BundleNames.IsValid(record.AssetBundleName) && cache.ClearCachedVersions(record.AssetBundleName);
                record.IsDownloaded = false;
                record.VersionAvailable = "";
                record.VersionToDownload = "";
                record.VersionDownloaded = "";
                Log.Info($"Removed {language} cached version of {record.AssetBundleName} , isCaching removed: {cleared}");
            }
            config.SaveGameConfigData();
        }
    }

    /// <summary>Unloads every bundle of the current set (assets taken from them stay usable) and forgets the set.</summary>
    public void UnloadCurrentAssetBundle()
    {
        if (currAssetBundleList != null)
            foreach (var record in currAssetBundleList)
                if (record?.AssetBundleRef is Bundle b)
                {
                    b.Unload(false);
                    record.SetAssetBundleRef(null);
                }
        currAssetBundleList = null;
    }

    // ---------- lookups ----------

    /// <summary>The first asset of that name, of any type, in the bundles of the current set; none while no set is loaded.</summary>
    public EngineObject? LoadAsset(string fileName)
    {
        if (currAssetBundleList == null || string.IsNullOrEmpty(fileName)) return null;
        foreach (var record in currAssetBundleList)
            if (record?.AssetBundleRef is Bundle b && !b.IsUnloaded && b.LoadAsset(fileName) is { } asset) return asset;
        return null;
    }

    /// <summary>Hands the mission texts of every bundle of the current set that has them to the localisation store.</summary>
    public void LoadTarnwellUIContent(AppLanguages secondaryLangaue)
    {
        if (currAssetBundleList == null) return;
        foreach (var record in currAssetBundleList)
            if (record?.AssetBundleRef is Bundle b && !b.IsUnloaded && b.LoadAsset<TextAsset>(MARS_TARNWELL_CONTENT_ASSET) is { } text)
                LanguageManager.UpdateMarsTarnwellTextData(secondaryLangaue, text);
    }

    /// <summary>The tour data of the first bundle of the current set that has it.</summary>
    public TextAsset? LoadTourModeUIContent()
    {
        if (currAssetBundleList == null) return null;
        foreach (var record in currAssetBundleList)
            if (record?.AssetBundleRef is Bundle b && !b.IsUnloaded && b.LoadAsset<TextAsset>(MARS_TOUR_DATA_ASSET) is { } text) return text;
        return null;
    }
}
