using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Services;

namespace Platform;

/// <summary>
/// The first use of a library in a process costs milliseconds of loading and setting up (JSON reading and writing,
/// the thread pool, an analytics event's parts, the user record's decoder, zip archives) whoever does it. Once per process, at the first engine's start, a
/// background thread uses each of them on a small piece of made-up data, so the main thread, busy meanwhile with
/// the preferences, the resources and the first scene, finds them ready. Touches nothing of the engine.
/// </summary>
public static class StartupWarmup
{
    static int started;

    /// <summary>Starts the warm-up (once a process); an executable calls it first thing in Main for a longer head start.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        StartupThread.Start("Start-up warm-up", static () =>
        {
            // Only a head start: whatever fails here fails again, and is reported, where the app really does it.
            try { Warm(); } catch (Exception ex) when (ex is not OutOfMemoryException) { }
        });
    }

    static void Warm()
    {
        const string json = """{"a":{"i":1},"b":{"f":2.5},"c":{"s":"x\u00e9"},"d":[true,false,null]}""";
        using (var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("s", out var s)) _ = s.GetString();
        var node = JsonNode.Parse(json);
        _ = node?.ToJsonString();

        // The thread pool, set up here rather than by the main thread's first use of it.
        ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);

        // An analytics event as the app's client makes one at every start: its object, id, time and line.
        var properties = new JsonObject { ["n"] = 1, ["b"] = true, ["s"] = "x" };
        var tracked = new JsonObject
        {
            ["insert_id"] = Guid.NewGuid().ToString("N"),
            ["event"] = "warm",
            ["time"] = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            ["properties"] = properties.DeepClone(),
        };
        _ = JsonNode.DeepEquals(properties, tracked["properties"]);
        _ = new List<JsonObject> { tracked }.Select(e => (id: (string)e["insert_id"]!, line: e.ToJsonString())).ToList();
        _ = string.Create(CultureInfo.InvariantCulture, $"{1.5,9:F3} #{7,-6} {LogLevel.Info}");
        using (var w = new Utf8JsonWriter(new MemoryStream()))
        {
            w.WriteStartObject();
            w.WriteString("name", "Quillo <Mars> & \"friends\"");
            w.WriteNumber("size", 12.5f);
            w.WriteEndObject();
        }

        var record = UserRecordFile.Write(new UserRecordData("", "0123456789abcdef0123456789abcdef", -1, true, false, false));
        _ = UserRecordFile.Read(record, out _);

        var archive = BundleWriter.Build([("Texts/Warm.json", "{}"u8.ToArray()), ("Audio/warm.wav", new byte[64])]);
        _ = Hash128.Compute(archive);
        using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        var assets = BundleArchive.IndexAssets(zip);
        foreach (var entry in assets.Values) _ = BundleArchive.ReadEntry(entry);
        _ = assets.Keys.Order(StringComparer.Ordinal).ToArray();

        // The content sync reads the bundle manifest at every start: its list and lookup of entries.
        var manifest = new BundleManifest([new ManifestEntry("danish_mars_quillo_01", Hash128.Compute(archive), archive.Length)]).ToJson();
        if (BundleManifest.TryParseEntries(manifest, out var entries, out _))
        {
            var byName = new Dictionary<string, ManifestEntry>(StringComparer.Ordinal);
            foreach (var e in entries!) byName.TryAdd(e.Name, e);
            _ = entries.Select(e => e.Name).ToArray();
        }
    }
}
