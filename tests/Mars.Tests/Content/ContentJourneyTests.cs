using System.Text.Json;
using Morvantil.Core;
using Platform;
using Platform.Services;
using Quillo.Mars;

namespace Mars.Tests;

/// <summary>First launch in another language, its content bundles from the shipped folder host, the cache, offline and a damaged bundle.</summary>
[Collection("app")]
public sealed class ContentJourneyTests : IDisposable
{
    readonly AppRun app = new();

    public ContentJourneyTests() => Online(app);

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Online, with a millisecond of real time a frame: the virtual clock otherwise outruns the archive checks
    /// that run on the thread pool, and the manifest's 2 s time-out would pass in no real time at all.
    /// </summary>
    static void Online(AppRun run, bool online = true)
    {
        run.E.App.InternetOverride = online;
        run.H.FrameDriver = () => { Thread.Sleep(1); run.E.Frame(run.H.FrameLength); };
    }

    static string ContentText(string language, string file) =>
        File.ReadAllText(Path.Combine(RepoRoot, "content", language, file));

    static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mars.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("repository root");
        }
    }

    static string DanishAboutMe(string modelKey)
    {
        using var doc = JsonDocument.Parse(ContentText("Danish", "MarsMainHash.json"));
        return doc.RootElement.GetProperty(modelKey).GetProperty("AboutMe").GetString()!;
    }

    AssetBundleData DanishRecord => GameConfig.GameConfigData.GetAssetBundleDataForLang(AppLanguages.Danish)![0];

    /// <summary>First launch: gate, language screen (Danish), login as a guest; returns with the sync screen up.</summary>
    void ChooseDanishOnFirstLaunch()
    {
        Assert.True(app.RunUntil(() => AccountSteps.Gate != null), "no gate before the language screen");
        app.H.SolveGate(AccountSteps.Gate!);
        Assert.True(app.RunUntil(() => ContentSteps.LanguageScreen != null));
        var screen = ContentSteps.LanguageScreen!;
        Assert.Equal(8, screen.buttons.Count);
        Assert.False(screen.backButton!.gameObject.activeSelf); // no way back at first run
        ContentSteps.WalkLanguageScreen(app.H, AppLanguages.Danish);
        Assert.Equal(AppLanguages.Danish, LanguageManager.CurrentLanguage);
        Assert.True(app.RunUntil(() => { if (ContentSteps.SyncScreen == null) AccountSteps.WalkSetupScreens(app.H); return ContentSteps.SyncScreen != null; }),
            "the sync screen did not come");
    }

    [Fact]
    public void Danish_on_first_launch_downloads_from_the_shipped_host_then_starts_from_the_cache()
    {
        ChooseDanishOnFirstLaunch();
        var sync = ContentSteps.SyncScreen!;
        // The real size, from the shipped host's manifest, with the Danish decimal comma.
        Assert.True(app.RunUntil(() => AssetBundleManager.Instance.currBundleManifest != null, 5));
        long bytes = AssetBundleManager.Instance.currBundleManifest!.Bundles.Single(b => b.Name == "danish_mars_quillo_01").Size;
        Assert.Contains($"({bytes / 1e6:0.0} MB)".Replace('.', ','), sync.syncDescriptionText!.text);
        Assert.DoesNotContain("[__", sync.syncDescriptionText.text);
        Assert.Equal("Hent", sync.continueButtonText!.text);
        Assert.True(sync.backButton!.gameObject.activeSelf); // a way back to English, whose content ships

        ContentSteps.ContinueSync(app.H);
        Assert.True(sync.syncingPopup!.activeSelf);
        Assert.False(sync.syncStartPopup!.activeSelf);
        Assert.False(sync.helpButton!.gameObject.activeSelf);
        app.RunToHome();

        // The home menu speaks Danish and the catalogue is the Danish one.
        Assert.Equal("Udforsk", Helper.FindDeepChild(app.H.Require("ExploreButton").transform, "Label")!.GetComponent<Label>()!.text);
        Assert.Equal(DanishAboutMe("Viking1"), MarsDataHandler.DictKeyToMarsDataMap["Viking1"].AboutMe);
        Assert.NotNull(AssetBundleManager.Instance.LoadAsset("MarsTourJsonData"));
        var record = DanishRecord;
        Assert.True(record.IsDownloaded);
        Assert.False(record.IsFailed);
        Assert.Equal(record.VersionAvailable, record.VersionDownloaded);
        Assert.Equal(AssetBundleManager.Instance.currBundleManifest!.GetAssetBundleHash("danish_mars_quillo_01").ToString(), record.VersionDownloaded);
        Assert.False(AssetBundleManager.Instance.LastBundleFromCache);
        var stored = Prefs.GetString(GameConfigData.PrefKey);
        Assert.Contains("\"CurrentLanguage\":3", stored);
        Assert.Contains("\"AssetBundleRef\":null", stored);
        var selected = Assert.Single(MorvantilAnalyticsManager.History, e => e.Name == "LanguageSelected");
        Assert.Equal("danish", selected.Properties["language_selected"]?.Raw);
        Assert.Empty(app.E.Log.Errors);

        // Second launch: no screen, the bundle comes from the cache, the catalogue is Danish again.
        app.Relaunch();
        Online(app);
        bool syncScreenSeen = false, gateSeen = false;
        Assert.True(app.RunUntil(() =>
        {
            syncScreenSeen |= ContentSteps.SyncScreen != null;
            gateSeen |= AccountSteps.Gate != null;
            return app.AtHome;
        }, 30));
        Assert.False(syncScreenSeen);
        Assert.False(gateSeen);
        Assert.True(AssetBundleManager.Instance.LastBundleFromCache);
        Assert.Contains(app.E.Log.Entries, e => e.Message.StartsWith("Found cached version of danish_mars_quillo_01 version: " + record.VersionDownloaded));
        Assert.Equal(DanishAboutMe("Viking1"), MarsDataHandler.DictKeyToMarsDataMap["Viking1"].AboutMe);
        Assert.Equal("Udforsk", Helper.FindDeepChild(app.H.Require("ExploreButton").transform, "Label")!.GetComponent<Label>()!.text);

        // Back to English from the settings: the gate passes (solved on this run? no: a new run) and no screen is needed.
        app.Press("SettingsButton");
        Assert.True(app.RunUntil(() => app.H.Find("LanguageButton") != null));
        app.H.Tap("LanguageButton");
        Assert.True(app.RunUntil(() => AccountSteps.Gate != null || ContentSteps.LanguageScreen != null));
        if (AccountSteps.Gate != null) app.H.SolveGate(AccountSteps.Gate);
        Assert.True(app.RunUntil(() => ContentSteps.LanguageScreen != null));
        Assert.True(ContentSteps.LanguageScreen!.backButton!.gameObject.activeSelf);
        ContentSteps.WalkLanguageScreen(app.H, AppLanguages.English);
        Assert.True(app.RunUntil(() => MarsDataHandler.DictKeyToMarsDataMap["Viking1"].AboutMe != DanishAboutMe("Viking1"), 5));
        Assert.Null(ContentSteps.SyncScreen);
        Assert.Equal(AppLanguages.English, LanguageManager.CurrentLanguage);
        Assert.StartsWith("I am Viking 1", MarsDataHandler.DictKeyToMarsDataMap["Viking1"].AboutMe);
        Assert.Equal(AppLanguages.Danish, GameConfig.GameConfigData.LastLanguage);
        Assert.True(DanishRecord.IsDownloaded); // switching to English drops nothing
        Assert.Empty(app.E.Log.Errors);
    }

    [Fact]
    public void Backing_out_of_a_new_languages_sync_from_the_settings_puts_the_previous_language_back()
    {
        app.RunToHome();
        app.Press("SettingsButton");
        Assert.True(app.RunUntil(() => app.H.Find("LanguageButton") != null));
        app.H.Tap("LanguageButton");
        Assert.True(app.RunUntil(() => ContentSteps.LanguageScreen != null, 2)); // the gate was solved moments ago
        ContentSteps.WalkLanguageScreen(app.H, AppLanguages.Korean);
        Assert.True(app.RunUntil(() => ContentSteps.SyncScreen != null, 2));
        var sync = ContentSteps.SyncScreen!;
        Assert.Equal("다운로드", sync.continueButtonText!.text); // the new language's texts at once
        Assert.True(sync.backButton!.gameObject.activeSelf);

        app.H.TapChild(sync, "SyncBackButton");
        app.H.RunFrames(2);
        Assert.Null(ContentSteps.SyncScreen);
        Assert.Equal(AppLanguages.English, LanguageManager.CurrentLanguage);
        Assert.Equal("Download", LanguageManager.GetUIContentFromKey("continue"));
        Assert.False(GameConfig.GameConfigData.GetAssetBundleDataForLang(AppLanguages.Korean)![0].StartedAttemptToDownload);
        Assert.Equal(new[] { "korean", "english" },
            MorvantilAnalyticsManager.History.Where(e => e.Name == "LanguageSelected").Select(e => e.Properties["language_selected"]?.Raw));
        Assert.Empty(app.E.Log.Errors);
    }

    [Fact]
    public void Offline_an_undownloaded_language_shows_the_offline_popup_until_the_network_is_back()
    {
        Online(app, false);
        ChooseDanishOnFirstLaunch();
        ContentSteps.ContinueSync(app.H);
        Assert.True(app.RunUntil(() => InternetNeededPopupHandler.internetNeededPopupUI != null, 2));
        var popup = InternetNeededPopupHandler.internetNeededPopupUI!;
        Assert.True(popup.closeBtn!.gameObject.activeSelf); // never a dead end: closing it goes back
        app.H.RunSeconds(5);
        Assert.NotNull(InternetNeededPopupHandler.internetNeededPopupUI);
        Assert.False(DanishRecord.StartedAttemptToDownload);

        app.E.App.InternetOverride = true; // noticed within about 3 s, without a tap
        Assert.True(app.RunUntil(() => InternetNeededPopupHandler.internetNeededPopupUI == null, 4));
        app.RunToHome();
        Assert.True(DanishRecord.IsDownloaded);
        Assert.Equal(DanishAboutMe("Viking1"), MarsDataHandler.DictKeyToMarsDataMap["Viking1"].AboutMe);
    }

    /// <summary>A copy of the shipped bundle host in the data folder, used instead of it; returns its Android folder.</summary>
    string CopiedHost()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Bundles", "Android", "V1");
        var host = Path.Combine(app.DataDir, "host");
        var folder = Path.Combine(host, "Android");
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(shipped)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        AssetBundleManager.NetworkConfigOverride = new MarsNetworkConfig
        {
            BundleDownloadFor = NetworkUrlType.Local,
            LocalHostURLs = { new RemoteHostConfig { Name = "Test", URL = host + "/" } },
        };
        return folder;
    }

    static byte[] Damage(string file)
    {
        var good = File.ReadAllBytes(file);
        var bad = (byte[])good.Clone();
        bad[bad.Length / 2] ^= 0x5A;
        File.WriteAllBytes(file, bad);
        return good;
    }

    [Fact]
    public void Offline_with_a_lost_cache_and_a_web_host_the_setup_goes_back_to_english()
    {
        // A returning Danish guest whose cached bundle is gone; the content host is on the web and the device offline.
        var config = GameConfig.GameConfigData;
        config.CurrentLanguage = AppLanguages.Danish;
        config.IsFirstTimeSetupDone = config.IsFirstTimeBundlesSyncDone = true;
        DanishRecord.IsDownloaded = true;
        DanishRecord.VersionDownloaded = "0123456789abcdef0123456789abcdef";
        config.SaveGameConfigData();
        Prefs.SetInt(MarsMiscConstants.WhichMarkerToUsePrefKey, 2);
        Prefs.Save();
        File.WriteAllBytes(app.DataDir + Morvantil.Core.Login.MorvantilLoginManager.USER_FILE_NAME,
            UserRecordFile.Write(new UserRecordData("", MorvantilAnalyticsManager.GetUUID(), -1, true, false, false)));
        app.Relaunch();
        Online(app, false);
        AssetBundleManager.NetworkConfigOverride = new MarsNetworkConfig
        {
            BundleDownloadFor = NetworkUrlType.Prod,
            RemoteHostURLs = { new RemoteHostConfig { Name = "Web", URL = "http://127.0.0.1:9/" } },
        };

        // The silent sync fails: the sync screen comes with a way back; continue needs the network and says so.
        Assert.True(app.RunUntil(() => ContentSteps.SyncScreen != null, 30), "the sync screen did not come");
        var sync = ContentSteps.SyncScreen!;
        Assert.True(sync.backButton!.gameObject.activeSelf);
        ContentSteps.ContinueSync(app.H);
        Assert.True(app.RunUntil(() => InternetNeededPopupHandler.internetNeededPopupUI != null, 5));
        var popup = InternetNeededPopupHandler.internetNeededPopupUI!;
        Assert.True(popup.closeBtn!.gameObject.activeSelf);
        app.H.TapChild(popup, "CloseButton");

        // Back: on to the home menu in English, whose content ships, tour data and all.
        Assert.True(app.RunUntil(() => app.AtHome, 30), "no way on after backing out");
        Assert.Equal(AppLanguages.English, LanguageManager.CurrentLanguage);
        Assert.Equal(AppLanguages.English, GameConfig.GameConfigData.CurrentLanguage);
        Assert.Equal("Explore", Helper.FindDeepChild(app.H.Require("ExploreButton").transform, "Label")!.GetComponent<Label>()!.text);
        Assert.NotNull(LanguageManager.LoadTourModeUIContent());
        Assert.Empty(app.E.Log.Errors);
    }

    [Fact]
    public void Backing_out_of_a_failed_language_change_loads_the_previous_languages_content_again()
    {
        var folder = CopiedHost();
        Damage(Path.Combine(folder, "korean_mars_quillo_01"));
        ChooseDanishOnFirstLaunch();
        ContentSteps.ContinueSync(app.H);
        app.RunToHome();
        Assert.NotNull(LanguageManager.LoadTourModeUIContent());

        // Korean from the settings fails on its damaged bundle; its load has dropped the Danish bundles.
        app.Press("SettingsButton");
        app.H.Tap("LanguageButton");
        Assert.True(app.RunUntil(() => ContentSteps.LanguageScreen != null, 2));
        ContentSteps.WalkLanguageScreen(app.H, AppLanguages.Korean);
        Assert.True(app.RunUntil(() => ContentSteps.SyncScreen != null, 2));
        ContentSteps.ContinueSync(app.H);
        var sync = ContentSteps.SyncScreen!;
        Assert.True(app.RunUntil(() => sync.syncStartPopup!.activeSelf && sync.syncFailIconObj!.activeSelf, 30), "the failure was not shown");
        Assert.Null(AssetBundleManager.Instance.LoadAsset("MarsTourJsonData"));

        // Back: Danish again, its bundles from the cache, before the panel is used again.
        app.H.TapChild(sync, "SyncBackButton");
        Assert.True(app.RunUntil(() => ContentSteps.SyncScreen == null, 30), "the reload did not finish");
        Assert.Equal(AppLanguages.Danish, LanguageManager.CurrentLanguage);
        Assert.True(AssetBundleManager.Instance.LastBundleFromCache);
        Assert.NotNull(LanguageManager.LoadTourModeUIContent());
        Assert.Equal(DanishAboutMe("Viking1"), MarsDataHandler.DictKeyToMarsDataMap["Viking1"].AboutMe);
        Assert.NotNull(MarsSettingsManager.Instance!.Panel);
        Assert.Contains("dansk", MarsSettingsManager.Instance.Panel!.m_currLanguage!.text, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(app.E.Log.Errors);
    }

    [Fact]
    public void A_damaged_bundle_is_reported_and_the_content_stays_english_until_a_retry_succeeds()
    {
        // A host whose Danish archive no longer matches the hash its manifest lists.
        var folder = CopiedHost();
        var good = Damage(Path.Combine(folder, "danish_mars_quillo_01"));

        ChooseDanishOnFirstLaunch();
        ContentSteps.ContinueSync(app.H);
        var sync = ContentSteps.SyncScreen!;
        Assert.True(app.RunUntil(() => sync.syncStartPopup!.activeSelf, 30), "the failure was not shown");
        Assert.True(sync.syncFailIconObj!.activeSelf);
        Assert.Equal("Prøv igen", sync.continueButtonText!.text);
        Assert.Contains(app.E.Log.Warnings, w => w.StartsWith("Failed to download AssetBundle - from url : ") && w.Contains("hash mismatch"));
        Assert.True(DanishRecord.IsFailed);
        Assert.False(DanishRecord.IsDownloaded);
        Assert.Null(AssetBundleManager.Instance.currAssetBundleList);
        Assert.Null(AssetBundleManager.Instance.LoadAsset("MarsMainHash"));
        Assert.StartsWith("I am Viking 1", MarsDataHandler.DictKeyToMarsDataMap["Viking1"].AboutMe);
        Assert.False(app.AtHome);
        Assert.Empty(app.E.Log.Errors);

        // The host is mended; retry starts over from the manifest and gets through.
        File.WriteAllBytes(Path.Combine(folder, "danish_mars_quillo_01"), good);
        ContentSteps.ContinueSync(app.H);
        app.RunToHome();
        Assert.Equal(DanishAboutMe("Viking1"), MarsDataHandler.DictKeyToMarsDataMap["Viking1"].AboutMe);
        Assert.True(DanishRecord.IsDownloaded);
    }

    /// <summary>
    /// A web host with the shipped manifest whose Danish bundle comes at about 200 bytes a second, in small pieces
    /// so that it is never silent; every other file at once.
    /// </summary>
    static Platform.Tests.Services.LoopbackServer TricklingHost(CancellationToken stop) => new(async c =>
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Bundles", "Android", "V1");
        var name = c.Request.Url!.AbsolutePath.TrimStart('/');
        var path = Path.Combine(shipped, name);
        if (name.Contains('/') || !File.Exists(path)) { await Platform.Tests.Services.LoopbackServer.Reply(c, 404, []); return; }
        var body = await File.ReadAllBytesAsync(path);
        if (name != "danish_mars_quillo_01") { await Platform.Tests.Services.LoopbackServer.Reply(c, 200, body); return; }
        c.Response.StatusCode = 200;
        c.Response.ContentLength64 = body.Length;
        try
        {
            for (int at = 0; at < body.Length && !stop.IsCancellationRequested; at += 20)
            {
                await c.Response.OutputStream.WriteAsync(body.AsMemory(at, 20), stop);
                await c.Response.OutputStream.FlushAsync(stop);
                await Task.Delay(100, stop);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or System.Net.HttpListenerException or IOException) { }
        c.Response.Abort();
    });

    [Fact]
    public void A_trickling_host_fails_at_the_rate_floor_with_a_retry_and_back_leaves_the_download_at_any_time()
    {
        using var stop = new CancellationTokenSource();
        using var server = TricklingHost(stop.Token);
        AssetBundleManager.NetworkConfigOverride = new MarsNetworkConfig
        {
            BundleDownloadFor = NetworkUrlType.Prod,
            RemoteHostURLs = { new RemoteHostConfig { Name = "Slow", URL = server.BaseUrl, UseExact = true } },
        };
        AssetBundleManager.RateFloorWindowSeconds = 2; // of wall-clock time; 30 in the app
        // On the sync screen, frames closer to real time than the other journeys': the manifest's 2 s time-out is in
        // game time, and the loopback answers in real time on a loaded machine.
        app.H.FrameDriver = () => { Thread.Sleep(ContentSteps.SyncScreen != null ? 10 : 1); app.E.Frame(app.H.FrameLength); };

        ChooseDanishOnFirstLaunch();
        var sync = ContentSteps.SyncScreen!;
        Assert.True(app.RunUntil(() => sync.syncDescriptionText!.text.Contains("(6,9 MB)"), 10), sync.syncDescriptionText!.text);

        // The floor: bytes keep coming, far too slowly; the card says it failed and offers a retry.
        ContentSteps.ContinueSync(app.H);
        Assert.True(sync.backButton!.gameObject.activeInHierarchy);
        Assert.True(app.RunUntil(() => sync.progressImageBar!.fillAmount > 0, 60), "no bytes shown");
        Assert.True(sync.progressImageBar!.fillAmount < AssetBundleManager.TransferStretch);
        Assert.True(app.RunUntil(() => sync.syncStartPopup!.activeSelf, 600), "the slow download never failed");
        Assert.True(sync.syncFailIconObj!.activeSelf);
        Assert.Equal("Prøv igen", sync.continueButtonText!.text);
        Assert.Contains(app.E.Log.Warnings, w => w.StartsWith("Request too slow", StringComparison.Ordinal));
        Assert.True(DanishRecord.IsFailed);

        // Retry, and back in the middle of the download: on in English, whose content ships, and nothing comes later.
        AssetBundleManager.RateFloorWindowSeconds = 30;
        ContentSteps.ContinueSync(app.H);
        Assert.True(app.RunUntil(() => sync.progressImageBar!.fillAmount > 0, 60), "no bytes shown on the retry");
        app.H.TapChild(sync, "SyncBackButton");
        Assert.True(app.RunUntil(() => app.AtHome, 60), "back did not leave the download");
        Assert.Equal(AppLanguages.English, LanguageManager.CurrentLanguage);
        Assert.Equal("Explore", Helper.FindDeepChild(app.H.Require("ExploreButton").transform, "Label")!.GetComponent<Label>()!.text);
        app.H.RunSeconds(20);
        Assert.True(app.AtHome);
        Assert.Null(ContentSteps.SyncScreen);
        Assert.Empty(app.E.Log.Errors);
        stop.Cancel();
    }
}

/// <summary>The language screen from the settings: the gate, back and done on the current language change nothing.</summary>
[Collection("app")]
public sealed class LanguageScreenTests : IDisposable
{
    readonly AppRun app = new();
    public void Dispose() => app.Dispose();

    readonly List<(bool back, bool changed)> results = new();

    void Open()
    {
        Quillo.Mars.LanguageSelection.LanguageSelectionHandler.OnLanguageSelectionCompleted += Completed;
        Quillo.Mars.LanguageSelection.LanguageSelectionHandler.ShowLanguageSelection(false);
        Assert.True(app.RunUntil(() => ContentSteps.LanguageScreen != null, 2)); // solved at first run: the skippable gate passes
    }

    void Completed(bool back, bool changed)
    {
        Quillo.Mars.LanguageSelection.LanguageSelectionHandler.OnLanguageSelectionCompleted -= Completed;
        results.Add((back, changed));
    }

    [Fact]
    public void Back_and_done_on_the_current_language_change_nothing_and_send_nothing()
    {
        app.RunToHome();
        var stored = Prefs.GetString(GameConfigData.PrefKey);

        Open();
        var screen = ContentSteps.LanguageScreen!;
        Assert.True(screen.backButton!.gameObject.activeSelf);
        Assert.Equal(AppLanguages.English, screen.selectedItem!.AppLanguage);
        app.H.TapChild(screen, "LanguageButton_Korean");
        app.H.RunFrames(1);
        Assert.Equal(AppLanguages.Korean, screen.selectedItem!.AppLanguage);
        Assert.Equal(screen.buttons.Single(b => b.AppLanguage == AppLanguages.Korean).enabledColor,
            screen.buttons.Single(b => b.AppLanguage == AppLanguages.Korean).bgImg!.color);
        Assert.Equal(screen.buttons[0].disabledColor, screen.buttons[0].bgImg!.color);
        app.H.TapChild(screen, "LanguageBackButton");
        app.H.RunFrames(1);

        Open();
        app.H.TapChild(ContentSteps.LanguageScreen!, "LanguageDoneButton");
        app.H.RunFrames(1);

        Assert.Equal(new[] { (true, false), (false, false) }, results);
        Assert.Null(ContentSteps.LanguageScreen);
        Assert.Equal(AppLanguages.English, LanguageManager.CurrentLanguage);
        Assert.Equal(stored, Prefs.GetString(GameConfigData.PrefKey));
        Assert.DoesNotContain(MorvantilAnalyticsManager.History, e => e.Name == "LanguageSelected");
    }

    [Fact]
    public void A_language_change_switches_texts_and_fonts_at_once_and_records_the_previous_language()
    {
        app.RunToHome();
        Open();
        app.H.TapChild(ContentSteps.LanguageScreen!, "LanguageButton_Japanese");
        app.H.TapChild(ContentSteps.LanguageScreen!, "LanguageDoneButton");
        app.H.RunFrames(1);
        Assert.Equal(new[] { (false, true) }, results);
        Assert.Equal(AppLanguages.Japanese, LanguageManager.CurrentLanguage);
        Assert.Equal(AppLanguages.English, GameConfig.GameConfigData.LastLanguage);
        Assert.Equal(AppLanguages.Japanese, FontUpdater.FontsLanguage);
        Assert.Equal("ことばをえらんでね", LanguageManager.GetUIContentFromKey("language_selection_title"));
        var selected = Assert.Single(MorvantilAnalyticsManager.History, e => e.Name == "LanguageSelected");
        Assert.Equal("japanese", selected.Properties["language_selected"]?.Raw);
        Assert.Equal("japanese", MorvantilAnalyticsManager.SuperProperties["CurrentLanguage"].Raw);
    }
}
