using System.IO.Compression;

namespace Platform.Services;

/// <summary>Starts bundle loads. Every load is an awaitable <see cref="BundleRequest"/> polled on the main thread.</summary>
public static class BundleLoader
{
    /// <summary>Largest archive accepted from a host.</summary>
    public const long MaxArchiveBytes = WebRequest.MaxResponseBytes;

    /// <summary>Loads the host's manifest bundle (always transferred, never cached).</summary>
    public static BundleRequest LoadManifest(BundleHost host, string platformName = BundleManifest.DefaultPlatform, double timeoutSeconds = 0) =>
        new(host, platformName, Hash128.Zero, useCache: false, new BundleCache(), isManifest: true, timeoutSeconds);

    /// <summary>
    /// Loads a bundle. With a valid <paramref name="expectedHash"/> the archive must have that hash; with
    /// <paramref name="useCache"/> a cached copy of that hash is used and a transferred one is cached. With the
    /// zero hash nothing is verified or cached.
    /// </summary>
    public static BundleRequest Load(BundleHost host, string bundleName, Hash128 expectedHash, bool useCache = true,
        double timeoutSeconds = 0, BundleCache? cache = null) =>
        new(host, bundleName, expectedHash, useCache, cache ?? new BundleCache(), isManifest: false, timeoutSeconds);
}

/// <summary>What a bundle load is doing now.</summary>
public enum BundleLoadPhase { CheckingCache, Transferring, Unpacking, Done }

/// <summary>
/// One bundle load: cache check, transfer, hash check, archive check and caching. File and hash work runs on the
/// thread pool (within the polling frame when the engine steps by frame); the outcome becomes visible when
/// <see cref="IsDone"/> is polled.
/// </summary>
public sealed class BundleRequest : IAwaitable, IDisposable
{
    enum Stage { CheckingCache, Transferring, Processing, Done }

    readonly BundleHost host;
    readonly Hash128 expected;
    readonly bool useCache, isManifest;
    readonly BundleCache cache;
    readonly double timeoutSeconds;
    readonly string transientFolder;
    readonly CancellationTokenSource cancel = new();
    Stage stage;
    Task<Opened?>? work;
    WebRequest? web;
    Bundle? bundle;

    internal BundleRequest(BundleHost host, string bundleName, Hash128 expected, bool useCache, BundleCache cache, bool isManifest, double timeoutSeconds)
    {
        this.host = host; this.expected = expected; this.cache = cache; this.isManifest = isManifest; this.timeoutSeconds = timeoutSeconds;
        this.useCache = useCache && expected.IsValid;
        BundleName = bundleName;
        if (!BundleNames.IsValid(bundleName)) { Fail($"'{bundleName}' is not a bundle name"); transientFolder = ""; return; }
        Address = host.AddressOf(bundleName);
        transientFolder = cache.TransientFolder(bundleName);
        if (this.useCache && cache.IsCached(bundleName, expected))
        {
            stage = Stage.CheckingCache;
            var token = cancel.Token;
            work = RunLocal(() => OpenCached(token));
        }
        else Transfer();
    }

    public string BundleName { get; }
    public string Address { get; } = "";
    /// <summary>Why the load failed, or null (also while running).</summary>
    public string? Error { get; private set; }
    /// <summary>True when the bundle came from the cache without a transfer.</summary>
    public bool FromCache { get; private set; }

    /// <summary>What the load is doing: a folder host's read counts as unpacking, since no bytes travel.</summary>
    public BundleLoadPhase Phase => stage switch
    {
        Stage.CheckingCache => BundleLoadPhase.CheckingCache,
        Stage.Transferring => BundleLoadPhase.Transferring,
        Stage.Processing => BundleLoadPhase.Unpacking,
        _ => BundleLoadPhase.Done,
    };

    /// <summary>The transfer's progress from 0 to 1; 1 once done.</summary>
    public float Progress => stage switch
    {
        Stage.Done => 1f,
        Stage.Transferring => web?.DownloadProgress ?? 0f,
        Stage.Processing => 0.999f,
        _ => 0f,
    };

    /// <summary>Bytes of the archive received from an HTTP host so far (0 before and after the transfer, and for folders).</summary>
    public long DownloadedBytes => stage == Stage.Transferring ? web?.DownloadedBytes ?? 0 : 0;

    /// <summary>The loaded bundle once done without error; null otherwise.</summary>
    public Bundle? Bundle { get { _ = IsDone; return bundle; } }

    public bool IsDone
    {
        get
        {
            switch (stage)
            {
                case Stage.CheckingCache when work!.IsCompleted:
                    var hit = Take(work);
                    if (stage == Stage.Done) break;
                    if (hit != null) { FromCache = true; Succeed(hit); }
                    else Transfer();
                    break;
                case Stage.Transferring when web != null && web.IsDone:
                    if (web.Error != null) { Fail(web.Error); break; }
                    var body = web.ResponseBytes;
                    web.Dispose(); web = null;
                    StartProcessing(() => body);
                    break;
                case Stage.Processing when work!.IsCompleted:
                    var opened = Take(work);
                    if (stage != Stage.Done && opened != null) Succeed(opened);
                    break;
            }
            return stage == Stage.Done;
        }
    }

    void Transfer()
    {
        stage = Stage.Transferring;
        if (host.Kind == BundleHostKind.Http) { web = WebRequest.Get(Address, null, timeoutSeconds); return; }
        var path = Address;
        StartProcessing(() =>
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new FileNotFoundException($"'{path}' does not exist");
            if (info.Length > BundleLoader.MaxArchiveBytes) throw new InvalidDataException("the archive is too large");
            return File.ReadAllBytes(path);
        });
    }

    void StartProcessing(Func<byte[]> fetch)
    {
        stage = Stage.Processing;
        var token = cancel.Token;
        work = RunLocal(() => Process(fetch(), token));
    }

    /// <summary>
    /// File and hash work: on the thread pool in a window, within the asking frame when the engine steps by frame
    /// (headless, a scripted window), where a worker's finish would fall on a frame that depends on the machine's
    /// speed (so local hosts answer deterministically).
    /// </summary>
    static Task<Opened?> RunLocal(Func<Opened?> job)
    {
        if (Engine.CurrentOrNull is not { StepsByFrame: true }) return Task.Run(job, CancellationToken.None);
        try { return Task.FromResult(job()); }
        catch (Exception ex) { return Task.FromException<Opened?>(ex); }
    }

    Opened? Take(Task<Opened?> t)
    {
        if (t.IsCompletedSuccessfully) return t.Result;
        var ex = t.Exception?.GetBaseException();
        Fail(ex is OperationCanceledException ? "Request aborted" : $"Bundle '{BundleName}' from {Address} is unusable: {ex?.Message}");
        return null;
    }

    // ----- worker side: files, hashes and archives only; no engine objects, no log -----

    sealed record Opened(ZipArchive Archive, Dictionary<string, ZipArchiveEntry> Entries, List<ManifestEntry>? Manifest, string AudioFolder, bool Transient);

    Opened? OpenCached(CancellationToken token)
    {
        var path = cache.DataPath(BundleName, expected);
        FileStream? fs = null;
        try
        {
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            if (Hash128.Compute(fs) != expected) { fs.Dispose(); cache.Remove(BundleName, expected); return null; }
            token.ThrowIfCancellationRequested();
            fs.Position = 0;
            var zip = new ZipArchive(fs, ZipArchiveMode.Read);
            var entries = BundleArchive.IndexAssets(zip);
            return new Opened(zip, entries, null, Path.Combine(cache.VersionFolder(BundleName, expected), BundleCache.AudioFolderName), false);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            fs?.Dispose();
            cache.Remove(BundleName, expected); // a damaged copy is fetched again
            return null;
        }
    }

    Opened Process(byte[] data, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        if (expected.IsValid)
        {
            var got = Hash128.Compute(data);
            if (got != expected) throw new InvalidDataException($"content hash mismatch: expected {expected}, got {got}");
        }
        List<ManifestEntry>? manifest = null;
        using (var probe = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read))
        {
            var entries = BundleArchive.IndexAssets(probe);
            if (isManifest)
            {
                if (!entries.TryGetValue(BundleManifest.AssetName, out var m)) throw new InvalidDataException("the manifest bundle has no \"AssetBundleManifest\"");
                var text = System.Text.Encoding.UTF8.GetString(BundleArchive.ReadEntry(m));
                if (!BundleManifest.TryParseEntries(text, out manifest, out var error)) throw new InvalidDataException(error);
            }
        }
        token.ThrowIfCancellationRequested();
        Stream source;
        string audio;
        bool transient = !useCache;
        if (useCache)
        {
            var path = cache.Store(BundleName, expected, data);
            source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            audio = Path.Combine(cache.VersionFolder(BundleName, expected), BundleCache.AudioFolderName);
        }
        else { source = new MemoryStream(data, writable: false); audio = transientFolder; }
        try
        {
            var zip = new ZipArchive(source, ZipArchiveMode.Read);
            return new Opened(zip, BundleArchive.IndexAssets(zip), manifest, audio, transient);
        }
        catch { source.Dispose(); throw; }
    }

    // ----- main thread -----

    void Succeed(Opened o)
    {
        stage = Stage.Done;
        bundle = new Bundle(BundleName, expected, o.Archive, o.Entries, o.AudioFolder, o.Transient, o.Manifest);
    }

    void Fail(string error)
    {
        stage = Stage.Done;
        Error = error;
    }

    /// <summary>Stops the load; it is done at once with the error "Request aborted" and nothing is kept.</summary>
    public void Abort()
    {
        if (stage == Stage.Done) return;
        cancel.Cancel();
        web?.Abort();
        web?.Dispose(); web = null;
        var pending = work;
        Fail("Request aborted");
        pending?.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Archive.Dispose(); },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Releases the request (aborting it when still running); a bundle it yielded stays loaded.</summary>
    public void Dispose()
    {
        Abort();
        web?.Dispose();
    }
}
