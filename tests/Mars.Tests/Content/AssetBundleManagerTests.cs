/*
 * Drives the bundle manager on an engine with no app around it; nothing advances until a test
 * calls Frame itself. Two clocks therefore run side by side: virtual time, which grows by the step
 * passed to each frame, and real time, in which the loopback servers answer, so the ratio of
 * sleeps to frame length decides what each timing test shows. A test first points the static
 * NetworkConfigOverride at its own hosts, then starts a load and steps frames until the callback
 * has filled a nullable result. The manager, its configuration and the game records are static,
 * which is why the class sits in the shared "app" collection.
 */
using Platform;
using Platform.Services;
using Platform.Tests.Services;
using Quillo.Mars;

namespace Mars.Tests;

/// <summary>The bundle manager on a bare engine: host rotation, the manifest's time-out, the language questions and dropping caches.</summary>
[Collection("app")]
public sealed class AssetBundleManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case its own folder
    /// and no cached bundle or stored preference carries over on disk.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-bundles-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine;

    public AssetBundleManagerTests()
    {
        engine = new Engine(new EngineOptions { DataDir = Path.Combine(dir, "data"), InternetReachable = true });
    }

    public void Dispose()
    {
        // The engine goes first because its data folder lies inside the directory deleted next. An
        // IOException from the delete is swallowed, so a file still in use or a directory that is
        // already gone does not fail the test.
        engine.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Steps n frames of 1/30 s. The sleep hands real time to work on other threads, which virtual
    /// time alone would outrun.
    /// </summary>
    void Frames(int n) { for (int i = 0; i < n; i++) { Thread.Sleep(1); engine.Frame(1f / 30f); } }

    static RemoteHostConfig Host(string url) => new() { Name = url, URL = url, UseExact = true };

    [Fact]
    public void Failed_manifests_move_round_the_host_list_one_host_at_a_time()
    {
        // Plain folder paths under the test's directory that are never created, so each manifest
        // request fails without a network.
        var hosts = new[] { "one", "two", "three" }.Select(n => Path.Combine(dir, n)).ToArray();
        AssetBundleManager.NetworkConfigOverride = new MarsNetworkConfig { BundleDownloadFor = NetworkUrlType.Dev, DevHostURLs = hosts.Select(Host).ToList() };
        var manager = AssetBundleManager.Instance;
        var used = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Read before the request, since the failure moves the manager on to the next host.
            used.Add(manager.BundleBaseURL);
            (bool ok, string reason)? result = null;
            manager.DonwloadMainManifest((ok, reason) => result = (ok, reason));
            // 90 frames are 3 s of virtual time, enough for one attempt to end. The check below
            // also fails if the callback never ran, because result would still be null.
            Frames(90);
            Assert.False(Assert.NotNull(result).ok);
        }
        // Four attempts over three hosts: the fourth wraps round to the first.
        Assert.Equal(new[] { hosts[0], hosts[1], hosts[2], hosts[0] }, used);
        Assert.Null(manager.currBundleManifest);
        Assert.Contains(engine.Log.Warnings, w => w.StartsWith("Failed to download Manifest - from url : " + Path.Combine(hosts[0], "Android")));
    }

    [Fact]
    public void A_manifest_still_running_after_two_seconds_is_aborted()
    {
        using var server = new LoopbackServer(async c => { await Task.Delay(3000); await LoopbackServer.Reply(c, 404, []); });
        AssetBundleManager.NetworkConfigOverride = new MarsNetworkConfig { BundleDownloadFor = NetworkUrlType.Prod, RemoteHostURLs = { Host($"http://127.0.0.1:{server.Port}/") } };
        (bool ok, string reason)? result = null;
        AssetBundleManager.Instance.DonwloadMainManifest((ok, reason) => result = (ok, reason));
        // 70 frames give about 2.33 s, just past the limit. There is no sleep here, so the
        // server's 3 s real delay cannot run out first.
        for (int i = 0; i < 70 && result == null; i++) engine.Frame(1f / 30f); // virtual time: the server never answers in it
        Assert.NotNull(result);
        Assert.False(result.Value.ok);
        Assert.InRange(engine.Clock.Time, 2.0, 2.2);
    }

    /// <summary>A host that sends the archive in pieces without a Content-Length; <paramref name="stallAfter"/> pieces, then silence.</summary>
    static LoopbackServer ChunkedHost(byte[] archive, int pieces, int pauseMs, ManualResetEventSlim? stallAfter = null) => new(async c =>
    {
        c.Response.StatusCode = 200;
        c.Response.SendChunked = true;
        // Rounded up so the loop needs no more than the requested pieces: 1000 bytes in 30 pieces
        // gives 34 a piece, 29 full ones and a last one of 14. Rounding up also keeps the step
        // above zero for an archive shorter than the piece count.
        int size = (archive.Length + pieces - 1) / pieces;
        for (int at = 0; at < archive.Length; at += size)
        {
            await c.Response.OutputStream.WriteAsync(archive.AsMemory(at, Math.Min(size, archive.Length - at)));
            await c.Response.OutputStream.FlushAsync();
            // With an event given, only the first piece is sent. The handler then holds the
            // response open until the event is set or 20 s pass, and returns without closing it.
            if (stallAfter != null) { stallAfter.Wait(20000); return; }
            await Task.Delay(pauseMs);
        }
        c.Response.Close();
    });

    static readonly byte[] DanishArchive = BundleWriter.Build([("MarsMainHash.txt", System.Text.Encoding.UTF8.GetBytes("{}"))]);

    /// <summary>
    /// Null until the load reports, so "not finished" stays distinct from "failed"; Assert.True and
    /// Assert.False both reject null.
    /// </summary>
    bool? loaded;

    /// <summary>Starts loading Danish, whose one bundle the server holds; the outcome lands in <see cref="loaded"/>.</summary>
    void LoadDanish(LoopbackServer server)
    {
        AssetBundleManager.NetworkConfigOverride = new MarsNetworkConfig { BundleDownloadFor = NetworkUrlType.Prod, RemoteHostURLs = { Host(server.BaseUrl) } };
        AssetBundleManager.Instance.LoadAssetsForNewLanguage(AppLanguages.Danish, false, ok => loaded = ok);
    }

    [Fact]
    public void A_bundle_sent_without_a_length_is_not_timed_out_while_its_bytes_keep_arriving()
    {
        using var server = ChunkedHost(DanishArchive, 30, 60); // about 2 s of wall time
        // Thirty pieces 60 ms apart take about 1.8 s of real time. At 0.5 s a frame and some 10 ms
        // of sleep, that is well over the 60 frames needed to pass 30 s of unscaled time.
        LoadDanish(server);
        // Long frames: the transfer spans far more than 15 s of frame time.
        for (int i = 0; i < 3000 && loaded == null; i++) { Thread.Sleep(10); engine.Frame(0.5f); }
        Assert.True(loaded, string.Join("\n", engine.Log.Warnings));
        Assert.True(engine.Clock.UnscaledTime > 30);
        Assert.DoesNotContain("Request timed out", engine.Log.Warnings);
    }

    [Fact]
    public void A_stalled_host_is_noticed_in_real_time_at_a_time_scale_of_zero()
    {
        using var stall = new ManualResetEventSlim();
        using var server = ChunkedHost(DanishArchive, 30, 0, stall);
        LoadDanish(server);
        // Stops scaled time only; UnscaledTime keeps growing, and the time-out has to be measured
        // on it. The loop allows 600 frames, or 20 s, for a warning expected between 15 and 17 s.
        engine.Clock.TimeScale = 0f;
        for (int i = 0; i < 600 && !engine.Log.Warnings.Contains("Request timed out"); i++) { Thread.Sleep(1); engine.Frame(1f / 30f); }
        Assert.Contains("Request timed out", engine.Log.Warnings);
        Assert.InRange(engine.Clock.UnscaledTime, 15, 17);
        // Scaled time runs again for 400 frames, about 13 s, so the load can report its failure
        // while the host is still silent. Only then is the server's handler released.
        engine.Clock.TimeScale = 1f;
        Frames(400);
        stall.Set();
        Assert.False(loaded);
    }

    /// <summary>
    /// Changes the language's first record in place; the manager sees it because both work on the
    /// same game configuration.
    /// </summary>
    static void Mark(AppLanguages language, bool downloaded) =>
        GameConfig.GameConfigData.GetAssetBundleDataForLang(language)![0].IsDownloaded = downloaded;

    [Theory]
    [InlineData(AppLanguages.English, new AppLanguages[0], AppLanguages.English)]
    [InlineData(AppLanguages.Danish, new AppLanguages[0], AppLanguages.English)]
    [InlineData(AppLanguages.Danish, new[] { AppLanguages.Korean, AppLanguages.Chinese }, AppLanguages.Chinese)]
    [InlineData(AppLanguages.Chinese, new[] { AppLanguages.Chinese, AppLanguages.Swedish }, AppLanguages.Swedish)]
    public void The_other_downloaded_language_is_the_lowest_one_that_is_neither_english_nor_asked(AppLanguages asked, AppLanguages[] downloaded, AppLanguages expected)
    {
        // In the third case Korean and Chinese are both marked and Chinese is expected, whatever
        // order they were marked in. In the fourth, Chinese is skipped for being the language
        // asked about. English is the answer when no language qualifies.
        foreach (var l in downloaded) Mark(l, true);
        Assert.Equal(expected, AssetBundleManager.Instance.HasOtherLanguageDataDownloaded(asked));
    }

    [Fact]
    public void All_downloaded_is_true_for_english_and_needs_every_record_of_another_language()
    {
        var m = AssetBundleManager.Instance;
        Assert.True(m.CheckIfAllAssetsDownloadForLanguage(AppLanguages.English));
        Assert.False(m.CheckIfAllAssetsDownloadForLanguage(AppLanguages.Danish));
        // The added record is already downloaded, so marking the first one completes the set.
        GameConfig.GameConfigData.GetAssetBundleDataForLang(AppLanguages.Danish)!.Add(new AssetBundleData { AssetBundleName = "danish_extra", IsDownloaded = true });
        Mark(AppLanguages.Danish, true);
        Assert.True(m.CheckIfAllAssetsDownloadForLanguage(AppLanguages.Danish));
        Assert.Null(m.LoadAsset("MarsMainHash")); // no set loaded
    }

    [Fact]
    public void Dropping_caches_clears_the_other_languages_records_and_files_but_never_for_english()
    {
        var cache = new BundleCache();
        // Mirrors the cache's layout: root, bundle name, then a folder named after the
        // 32-character version, which is also the version put in the record below.
        var stored = Path.Combine(cache.Root, "korean_mars_quillo_01", new string('a', 32));
        Directory.CreateDirectory(stored);
        File.WriteAllText(Path.Combine(stored, BundleCache.DataFileName), "x");
        var korean = GameConfig.GameConfigData.GetAssetBundleDataForLang(AppLanguages.Korean)![0];
        korean.IsDownloaded = true;
        korean.VersionDownloaded = korean.VersionAvailable = new string('a', 32);
        var m = AssetBundleManager.Instance;

        // The English call must come first: it has to leave record and folder untouched, and the
        // Danish call then removes both.
        m.UnLoadCachedAssetsForAllLanguageExcept(AppLanguages.English);
        Assert.True(korean.IsDownloaded);
        Assert.True(Directory.Exists(stored));

        m.UnLoadCachedAssetsForAllLanguageExcept(AppLanguages.Danish);
        Assert.False(korean.IsDownloaded);
        Assert.Equal("", korean.VersionDownloaded);
        Assert.Equal("", korean.VersionAvailable);
        Assert.False(Directory.Exists(stored));
        Assert.Contains("Removed Korean cached version of korean_mars_quillo_01 , isCaching removed: True", engine.Log.Entries.Select(e => e.Message));
        // The cleared record must also reach the stored preferences, or the next launch would read
        // the old state.
        Assert.Contains("\"IsDownloaded\":false", Prefs.GetString(GameConfigData.PrefKey));
    }

    [Fact]
    public void The_build_ships_the_bundles_the_builder_makes_from_the_content_folder_byte_for_byte()
    {
        // Climbs from the test output folder to the one holding Mars.slnx; root ends up null if no
        // parent has it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Mars.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var content = Path.Combine(root.FullName, "content");
        // Built by the build step, in another process, before this test ran.
        var shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Bundles", "Android", "V1");
        // Two builds of the same content into separate folders show that the output depends on the
        // content alone, which the comparison with the shipped files relies on.
        var first = BundleSetBuilder.Build(content, Path.Combine(dir, "first"));
        var second = BundleSetBuilder.Build(content, Path.Combine(dir, "second"));
        Assert.Empty(first.Skipped);
        Assert.Equal(7, first.Manifest.Bundles.Count);
        Assert.Equal(first.Manifest.Bundles, second.Manifest.Bundles);

        // Sorted by ordinal value because GetFiles promises no order.
        static string[] Names(string folder) => Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        var names = Names(Path.Combine(dir, "first"));
        // The folder holds one file per bundle plus the manifest, which is named after the
        // platform.
        Assert.Equal(first.Manifest.GetAllAssetBundles().Append(BundleManifest.DefaultPlatform).Order(StringComparer.Ordinal), names);
        Assert.Equal(names, Names(Path.Combine(dir, "second")));
        Assert.Equal(names, Names(shipped));
        foreach (var name in names)
        {
            var bytes = File.ReadAllBytes(Path.Combine(dir, "first", name));
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, "second", name))), $"{name} differs between two builds");
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(shipped, name))),
                $"the build's {name} is not what the builder makes of content/ (the build step did not run?)");
        }
        // Texts and narration: a few megabytes a language, small enough to fetch on a phone.
        Assert.All(first.Manifest.Bundles, b => Assert.True(b.Size < 12 * 1024 * 1024, $"{b.Name} is {b.Size} bytes"));
    }
}
