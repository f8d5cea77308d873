/*
 * Holds a host's bundles in their given order beside a lookup by name, and turns that list into
 * JSON text and back. BundleSetBuilder makes a manifest from freshly computed hashes, and the
 * constructor refuses invalid or repeated names. In the other direction TryParseEntries checks the
 * text entry by entry and reports the first problem as a message; TryParse makes the engine object
 * only once the whole list has passed. No member changes the list after construction.
 */
using System.Text.Json;

namespace Platform.Services;

/// <summary>One bundle listed in a manifest.</summary>
public readonly record struct ManifestEntry(string Name, Hash128 Hash, long Size);

/// <summary>
/// The host's list of bundles with their content hashes. It travels as the asset "AssetBundleManifest" (JSON)
/// of the manifest bundle, which is named after the platform.
/// </summary>
public sealed class BundleManifest : EngineObject
{
    public const string AssetName = "AssetBundleManifest";
    public const string DefaultPlatform = "Android";

    readonly List<ManifestEntry> entries;
    /// <summary>
    /// Filled once from entries by the constructor; names that differ only in case are different
    /// keys.
    /// </summary>
    readonly Dictionary<string, ManifestEntry> byName;

    public BundleManifest(IEnumerable<ManifestEntry> bundles)
    {
        name = AssetName;
        // The source is enumerated once and copied, so a lazy or later changed sequence cannot
        // make entries and byName disagree.
        entries = bundles.ToList();
        byName = new(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            BundleNames.Require(e.Name);
            if (!byName.TryAdd(e.Name, e)) throw new ArgumentException($"Bundle '{e.Name}' is listed twice.", nameof(bundles));
        }
    }

    public IReadOnlyList<ManifestEntry> Bundles => entries;

    /// <summary>The bundle's content hash, or the zero hash when the manifest does not list it.</summary>
    public Hash128 GetAssetBundleHash(string bundleName) => byName.TryGetValue(bundleName, out var e) ? e.Hash : Hash128.Zero;

    public string[] GetAllAssetBundles() => entries.Select(e => e.Name).ToArray();

    public string ToJson()
    {
        using var ms = new MemoryStream();
        // This inner using must end before ms is read: disposing the writer flushes its buffered
        // JSON, and without that the text could be cut short.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // TryParseEntries does not look at the version, so raising it alone changes nothing
            // for this reader.
            w.WriteNumber("version", 1);
            w.WriteStartArray("bundles");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteString("hash", e.Hash.ToString());
                w.WriteNumber("size", e.Size);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Reads a manifest; null with the reason when the text is not one.</summary>
    public static BundleManifest? TryParse(string json, out string? error) =>
        TryParseEntries(json, out var list, out error) ? new BundleManifest(list!) : null;

    /// <summary>Thread-safe part of parsing (no engine object is made).</summary>
    internal static bool TryParseEntries(string json, out List<ManifestEntry>? list, out string? error)
    {
        list = null; error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object, and the catch below takes only JsonException.
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("bundles", out var arr) || arr.ValueKind != JsonValueKind.Array)
            { error = "the manifest has no \"bundles\" list"; return false; }
            var result = new List<ManifestEntry>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var b in arr.EnumerateArray())
            {
                if (b.ValueKind != JsonValueKind.Object ||
                    !b.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String ||
                    !b.TryGetProperty("hash", out var h) || h.ValueKind != JsonValueKind.String)
                { error = "a manifest entry lacks its name or hash"; return false; }
                var bundleName = n.GetString()!;
                if (!BundleNames.IsValid(bundleName)) { error = $"'{bundleName}' is not a bundle name"; return false; }
                // Refused here with a reason; otherwise the constructor would throw
                // ArgumentException out of TryParse.
                if (!seen.Add(bundleName)) { error = $"bundle '{bundleName}' is listed twice"; return false; }
                var hashText = h.GetString();
                // Hash128.TryParse accepts empty text and 32 zeros as the zero hash, so its
                // success is not enough: GetAssetBundleHash returns that hash for an unlisted
                // bundle.
                if (string.IsNullOrEmpty(hashText) || !Hash128.TryParse(hashText, out var hash) || !hash.IsValid)
                { error = $"bundle '{bundleName}' has no valid hash"; return false; }
                long size = b.TryGetProperty("size", out var s) && s.TryGetInt64(out var sz) ? sz : 0;
                result.Add(new ManifestEntry(bundleName, hash, size));
            }
            // Assigned only after the last entry has passed, so a failed parse hands out no
            // partial list.
            list = result;
            return true;
        }
        catch (JsonException ex) { error = "the manifest is not JSON: " + ex.Message; return false; }
    }
}
