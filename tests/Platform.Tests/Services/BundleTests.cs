using System.IO.Compression;
using System.Text;
using Platform.Services;

namespace Platform.Tests.Services;

[Collection("engine")]
public class BundleTests : EngineTest
{
    const string Danish = "danish_mars_quillo_01";
    readonly string hostDir, cacheDir;
    readonly BundleCache cache;

    public BundleTests()
    {
        hostDir = Path.Combine(DataDir, "host");
        cacheDir = Path.Combine(DataDir, "bundles");
        Directory.CreateDirectory(hostDir);
        cache = new BundleCache(cacheDir);
    }

    /// <summary>A 0.5 s mono 8 kHz 16-bit WAV.</summary>
    static byte[] Wav()
    {
        const int rate = 8000, samples = 4000;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    /// <summary>Writes the Danish bundle and the manifest into the host folder; returns the bundle's hash.</summary>
    Hash128 Publish(string catalogue)
    {
        var data = BundleWriter.Build([
            ("texts/MarsMainHash.json", Encoding.UTF8.GetBytes(catalogue)),
            ("narration/intro_vo.wav", Wav()),
        ]);
        File.WriteAllBytes(Path.Combine(hostDir, Danish), data);
        var hash = Hash128.Compute(data);
        File.WriteAllBytes(Path.Combine(hostDir, "Android"), BundleWriter.BuildManifest(new BundleManifest([new ManifestEntry(Danish, hash, data.Length)])));
        return hash;
    }

    static BundleRequest Wait(BundleRequest r) => Poll.Done(r);

    [Theory]
    [InlineData(BundleHostKind.Folder)]
    [InlineData(BundleHostKind.Http)]
    public void Manifest_and_bundle_load_through_either_host(BundleHostKind kind)
    {
        var published = Publish("{\"models\":[]}");
        using var server = LoopbackServer.Serving(hostDir);
        var host = kind == BundleHostKind.Http ? BundleHost.Http(server.BaseUrl.TrimEnd('/')) : BundleHost.Folder(hostDir);

        var m = Wait(BundleLoader.LoadManifest(host));
        Assert.Null(m.Error);
        var manifest = Assert.IsType<BundleManifest>(m.Bundle!.LoadAsset(BundleManifest.AssetName));
        m.Bundle.Unload(false);
        var hash = manifest.GetAssetBundleHash(Danish);
        Assert.Equal(published, hash);
        Assert.Equal(Hash128.Zero, manifest.GetAssetBundleHash("korean_mars_quillo_01"));

        var r = Wait(BundleLoader.Load(host, Danish, hash, useCache: true, cache: cache));
        Assert.Null(r.Error);
        var b = r.Bundle!;
        Assert.Equal(new[] { "MarsMainHash", "intro_vo" }, b.AllAssetNames);
        var text = Assert.IsType<TextAsset>(b.LoadAsset("MarsMainHash"));
        Assert.Equal("{\"models\":[]}", text.text);
        var clip = Assert.IsType<AudioClip>(b.LoadAsset("intro_vo"));
        Assert.Equal(0.5f, clip.length, 3);
        Assert.StartsWith(cache.VersionFolder(Danish, hash) + Path.DirectorySeparatorChar, clip.FilePath);
        Assert.Null(b.LoadAsset<AudioClip>("MarsMainHash"));
        Assert.Null(b.LoadAsset("missing"));
        Assert.True(cache.IsCached(Danish, hash));

        b.Unload(false);
        Assert.True(text && clip);
        Assert.Equal("{\"models\":[]}", text.text);
        Assert.True(File.Exists(clip.FilePath));
        Assert.Null(b.LoadAsset("MarsMainHash"));
    }

    /// <summary>Polls without waiting, as frames that come quickly would; returns how many polls it took.</summary>
    static int PollsUntilDone(BundleRequest r)
    {
        for (int polls = 1; polls <= 1000; polls++) if (r.IsDone) return polls;
        return int.MaxValue;
    }

    [Fact]
    public void A_window_that_steps_by_frame_finishes_a_load_on_the_same_poll_as_headless()
    {
        // A scripted window replays a headless run only if loads end on the same frame, however fast the machine.
        var hash = Publish("{}");
        int headless = PollsUntilDone(BundleLoader.Load(BundleHost.Folder(hostDir), Danish, hash, true, cache: cache));
        int cached = PollsUntilDone(BundleLoader.Load(BundleHost.Folder(hostDir), Danish, hash, true, cache: cache));

        Restart(o => o.Backend = new Platform.Tests.Rendering.IdleWindowBackend());
        Assert.False(E.StepsByFrame);
        E.StepsByFrame = true;
        cache.Remove(Danish, hash);
        Assert.Equal(headless, PollsUntilDone(BundleLoader.Load(BundleHost.Folder(hostDir), Danish, hash, true, cache: cache)));
        Assert.Equal(cached, PollsUntilDone(BundleLoader.Load(BundleHost.Folder(hostDir), Danish, hash, true, cache: cache)));
    }

    [Fact]
    public void Unchanged_hash_is_served_from_cache_and_a_new_hash_is_transferred()
    {
        var v1 = Publish("one");
        using var server = LoopbackServer.Serving(hostDir);
        var host = BundleHost.Http(server.BaseUrl);

        Assert.False(Wait(BundleLoader.Load(host, Danish, v1, true, cache: cache)).FromCache);
        var again = Wait(BundleLoader.Load(host, Danish, v1, true, cache: cache));
        Assert.True(again.FromCache);
        Assert.Equal("one", again.Bundle!.LoadAsset<TextAsset>("MarsMainHash")!.text);
        Assert.Single(server.Requests);

        var v2 = Publish("two");
        var fresh = Wait(BundleLoader.Load(host, Danish, v2, true, cache: cache));
        Assert.False(fresh.FromCache);
        Assert.Equal("two", fresh.Bundle!.LoadAsset<TextAsset>("MarsMainHash")!.text);
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(new[] { v1, v2 }.Select(h => h.ToString()).Order(), cache.GetCachedVersions(Danish).Select(h => h.ToString()).Order());

        // A cached copy that is not what its hash names is noticed and fetched again: a sound archive of the other
        // version, so only the hash can tell.
        again.Bundle.Unload(true);
        fresh.Bundle.Unload(true);
        File.Copy(Path.Combine(cache.VersionFolder(Danish, v1), BundleCache.DataFileName),
            Path.Combine(cache.VersionFolder(Danish, v2), BundleCache.DataFileName), overwrite: true);
        var refetched = Wait(BundleLoader.Load(host, Danish, v2, true, cache: cache));
        Assert.Equal((false, (string?)null), (refetched.FromCache, refetched.Error));
        Assert.Equal("two", refetched.Bundle!.LoadAsset<TextAsset>("MarsMainHash")!.text);
        Assert.Equal(3, server.Requests.Count);

        refetched.Bundle.Unload(true);
        Assert.True(cache.ClearCachedVersions(Danish));
        Assert.False(cache.ClearCachedVersions(Danish));
        Assert.Empty(cache.GetCachedVersions(Danish));
    }

    [Fact]
    public void Hash_mismatch_is_an_error_and_nothing_is_cached()
    {
        var real = Publish("one");
        var wrong = Hash128.Parse("0123456789abcdef0123456789abcdef");
        var r = Wait(BundleLoader.Load(BundleHost.Folder(hostDir), Danish, wrong, true, cache: cache));
        Assert.Null(r.Bundle);
        Assert.Contains("hash mismatch", r.Error);
        Assert.Contains(real.ToString(), r.Error);
        Assert.Empty(cache.GetCachedVersions(Danish));
        Assert.False(Directory.Exists(Path.Combine(cacheDir, Danish, wrong.ToString())));
    }

    [Fact]
    public void A_small_archive_holding_a_huge_text_is_refused_without_unpacking_it()
    {
        byte[] data;
        using (var ms = new MemoryStream())
        {
            using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            {
                using (var s = zip.CreateEntry("MarsMainHash.json").Open()) s.Write("{}"u8);
                using var big = zip.CreateEntry("MarsTourJsonData.json", CompressionLevel.Optimal).Open();
                var spaces = new byte[1 << 20];
                Array.Fill(spaces, (byte)' ');
                for (int i = 0; i < 200; i++) big.Write(spaces); // 200 MB of text
            }
            data = ms.ToArray();
        }
        Assert.InRange(data.Length, 1, 1024 * 1024);
        File.WriteAllBytes(Path.Combine(hostDir, Danish), data);

        long before = GC.GetTotalAllocatedBytes(true);
        var r = Wait(BundleLoader.Load(BundleHost.Folder(hostDir), Danish, Hash128.Compute(data), true, cache: cache));
        long allocated = GC.GetTotalAllocatedBytes(true) - before;
        Assert.Null(r.Bundle);
        Assert.Contains("entry 'MarsTourJsonData.json' is too large", r.Error);
        Assert.InRange(allocated, 0, 32L * 1024 * 1024);
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("texts/../../evil.txt")]
    [InlineData("/etc/evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("..\\evil.txt")]
    public void Entries_that_leave_their_folder_reject_the_bundle(string entry)
    {
        byte[] data;
        using (var ms = new MemoryStream())
        {
            using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            {
                using (var s = zip.CreateEntry("MarsMainHash.json").Open()) s.Write("{}"u8);
                using (var s = zip.CreateEntry(entry).Open()) s.Write("x"u8);
            }
            data = ms.ToArray();
        }
        File.WriteAllBytes(Path.Combine(hostDir, Danish), data);
        var hash = Hash128.Compute(data);

        var r = Wait(BundleLoader.Load(BundleHost.Folder(hostDir), Danish, hash, true, cache: cache));
        Assert.Null(r.Bundle);
        Assert.Contains($"entry '{entry}'", r.Error);
        Assert.False(cache.IsCached(Danish, hash));
        Assert.Empty(Directory.EnumerateFiles(DataDir, "evil.txt", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("AssetBundleManifest.json", "{\"bundles\":[{\"name\":\"x\",\"hash\":\"nothex\"}]}")]
    [InlineData("AssetBundleManifest.json", "not json")]
    [InlineData("Other.json", "{\"bundles\":[]}")]
    public void A_manifest_bundle_without_a_valid_manifest_is_an_error(string entry, string json)
    {
        File.WriteAllBytes(Path.Combine(hostDir, "Android"), BundleWriter.Build([(entry, Encoding.UTF8.GetBytes(json))]));
        var r = Wait(BundleLoader.LoadManifest(BundleHost.Folder(hostDir)));
        Assert.Null(r.Bundle);
        Assert.NotNull(r.Error);
    }

    [Fact]
    public void Missing_bundle_and_aborted_transfer_report_errors()
    {
        var missing = Wait(BundleLoader.Load(BundleHost.Folder(hostDir), Danish, Hash128.Parse("0123456789abcdef0123456789abcdef"), true, cache: cache));
        Assert.Contains("does not exist", missing.Error);

        using var gate = new ManualResetEventSlim();
        using var server = new LoopbackServer(async c => { gate.Wait(10000); await LoopbackServer.Reply(c, 200, []); });
        var r = BundleLoader.Load(BundleHost.Http(server.BaseUrl), Danish, Hash128.Zero, false, cache: cache);
        Assert.False(r.IsDone);
        Assert.Equal(0f, r.Progress);
        r.Abort();
        Assert.Equal((true, "Request aborted"), (r.IsDone, r.Error));
        gate.Set();
        r.Dispose();

        Assert.Equal("http://h/Android/V3/x", BundleHost.Http("http://h/Android/V3").AddressOf("x"));
        Assert.Equal("http://h/Android/x", BundleHost.Http("http://h/Android/").AddressOf("x"));
        Assert.Throws<ArgumentException>(() => BundleHost.Folder(hostDir).AddressOf("../x"));
    }

    [Fact]
    public void Hash_text_form_round_trips_and_empty_parses_to_zero()
    {
        var h = Hash128.Compute("abc"u8);
        Assert.Matches("^[0-9a-f]{32}$", h.ToString());
        Assert.Equal(h, Hash128.Parse(h.ToString()));
        Assert.Equal(h, Hash128.Parse(h.ToString().ToUpperInvariant()));
        Assert.Equal(Hash128.Zero, Hash128.Parse(""));
        Assert.False(Hash128.Parse("").IsValid);
        Assert.False(Hash128.TryParse("xyz", out _));
    }

    [Fact]
    public void Bundle_set_is_built_per_language_reproducibly_and_loads_from_a_host()
    {
        var content = Path.Combine(DataDir, "content");
        void Put(string rel, byte[] data) { var p = Path.Combine(content, rel); Directory.CreateDirectory(Path.GetDirectoryName(p)!); File.WriteAllBytes(p, data); }
        foreach (var lang in new[] { "English", "Danish", "Korean" })
        {
            Put($"{lang}/MarsMainHash.json", Encoding.UTF8.GetBytes($"{{\"lang\":\"{lang}\"}}"));
            Put($"{lang}/MarsTarnwellContent.json", "{}"u8.ToArray());
            Put($"{lang}/MarsTourJsonData.json", "[]"u8.ToArray());
            Put($"{lang}/narration/vo_intro.wav", Wav());
        }
        Put("Danish/notes.md", "not an asset"u8.ToArray());
        Put("Danish/narration/.narration", "vo_intro\t0123\n"u8.ToArray()); // tooling beside the clips: left out quietly
        var output = Path.Combine(DataDir, "out");

        var first = BundleSetBuilder.Build(content, output);
        Assert.Equal(new[] { "danish_mars_quillo_01", "korean_mars_quillo_01" }, first.Manifest.GetAllAssetBundles());
        Assert.Equal(new[] { "Danish/notes.md" }, first.Skipped);
        var second = BundleSetBuilder.Build(content, output);
        Assert.Equal(first.Manifest.Bundles, second.Manifest.Bundles);

        using var server = LoopbackServer.Serving(output);
        var host = BundleHost.Http(server.BaseUrl);
        var manifest = Wait(BundleLoader.LoadManifest(host)).Bundle!.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        var r = Wait(BundleLoader.Load(host, "korean_mars_quillo_01", manifest.GetAssetBundleHash("korean_mars_quillo_01"), true, cache: cache));
        Assert.Null(r.Error);
        Assert.Equal(new[] { "MarsMainHash", "MarsTarnwellContent", "MarsTourJsonData", "vo_intro" }, r.Bundle!.AllAssetNames);
        Assert.Equal("{\"lang\":\"Korean\"}", r.Bundle.LoadAsset<TextAsset>("MarsMainHash")!.text);
    }
}
