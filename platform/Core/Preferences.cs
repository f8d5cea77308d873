using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// Key-value preferences kept in one JSON file, written atomically (temporary file, then rename) at the end
/// of any frame that changed them, and on pause and quit. An entry that cannot be read is set aside (one copy of
/// the file as it was, one log line naming the keys) and every other entry kept; a file that is not JSON at all,
/// or not a regular file, is moved aside whole. A write
/// that fails (read-only folder, full disk) is logged once; the values stay in memory and the write is tried
/// again at the next change after a back-off (doubling from 1 s to a minute of real time), and on pause and quit.
/// Floats that are not finite are kept as the texts "NaN", "Infinity" and "-Infinity".
/// </summary>
public sealed class Preferences
{
    enum Kind { Int, Float, String }
    readonly record struct Value(Kind Kind, long I, float F, string? S);

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    readonly Engine? engine;
    public string FilePath { get; }
    public bool IsDirty { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and before the rename.</summary>
    internal Action<string>? BeforeRename { get; set; }

    const double FirstBackOffSeconds = 1, LastBackOffSeconds = 60;
    int failedWrites;
    double retryAt;
    bool changedSinceFailure;

    /// <summary>Writes that failed in a row (0 once a write succeeds).</summary>
    public int FailedWrites => failedWrites;

    /// <summary>Raised at the first failed write of a run of failures (not at each retry), with the reason.</summary>
    public event Action<string>? WriteFailed;

    public Preferences(Engine? engine, string filePath)
    {
        this.engine = engine;
        FilePath = filePath;
        Load();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(RegularFile.ReadAllText(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { doc.Dispose(); throw new JsonException("not an object"); }
        }
        // Not JSON at all (or not a file): nothing in it can be trusted.
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            var aside = AsideName();
            try { File.Move(FilePath, aside, true); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException) { aside = "(it could not be moved: " + moveEx.Message + ")"; }
            Log.Warning($"Preferences file was unreadable ({ex.Message}); moved it to {aside} and started fresh.");
            return;
        }
        using (doc)
        {
            // One damaged entry costs only itself: every entry that reads is kept.
            var bad = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name)) { values.Remove(p.Name); bad.Add(p.Name); continue; } // which of two is right cannot be told
                if (ReadEntry(p.Value) is { } v) values[p.Name] = v;
                else bad.Add(p.Name);
            }
            if (bad.Count == 0) return;
            var aside = AsideName();
            try { File.Copy(FilePath, aside, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { aside = "(no copy could be made: " + ex.Message + ")"; }
            var names = bad.Distinct(StringComparer.Ordinal).ToList();
            var listed = string.Join(", ", names.Take(20).Select(n => "'" + n + "'")) + (names.Count > 20 ? $" and {names.Count - 20} more" : "");
            Log.Warning($"Preferences entries {listed} could not be read and were set aside; the other {values.Count} are kept, and the file as it was is at {aside}.");
            MarkDirty(); // the next save writes the file without them
        }
    }

    string AsideName() => FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>An entry as this store writes it, or null: an int in 32 bits, a finite float (or its text), a string.</summary>
    static Value? ReadEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (e.TryGetProperty("i", out var i) && i.ValueKind != JsonValueKind.Null)
            return i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var n) ? new Value(Kind.Int, n, 0, null) : null;
        if (e.TryGetProperty("f", out var f) && f.ValueKind != JsonValueKind.Null)
            return ReadFloat(f) is float x ? new Value(Kind.Float, 0, x, null) : null;
        if (e.TryGetProperty("s", out var s) && s.ValueKind != JsonValueKind.Null)
            return s.ValueKind == JsonValueKind.String ? new Value(Kind.String, 0, 0, s.GetString()) : null;
        return null;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.I : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    void Set(string key, Value v)
    {
        if (values.TryGetValue(key, out var old) && old == v) return;
        values[key] = v;
        MarkDirty();
    }

    void MarkDirty() { IsDirty = true; changedSinceFailure = true; }

    static float? ReadFloat(JsonElement f)
    {
        if (f.ValueKind == JsonValueKind.String)
            return f.GetString() switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => null };
        return f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out var x) && float.IsFinite(x) ? x : null;
    }

    static JsonNode WriteFloat(float f) => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));

    double Now => engine?.Clock.RealTime ?? Environment.TickCount64 / 1000.0;

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) { if (values.Remove(key)) MarkDirty(); }
    public void DeleteAll() { if (values.Count > 0) { values.Clear(); MarkDirty(); } }
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>The end-of-frame save: after a failed write, only a later change past the back-off tries again.</summary>
    public void FlushIfDirty()
    {
        if (!IsDirty) return;
        if (failedWrites > 0 && (!changedSinceFailure || Now < retryAt)) return;
        Flush();
    }

    /// <summary>Writes the file now. A failed write keeps the old file and the values stay dirty for the next try.</summary>
    public void Flush()
    {
        if (!IsDirty && File.Exists(FilePath)) return;
        if (!IsDirty && values.Count == 0) return;
        var root = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            root[k] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["i"] = v.I },
                Kind.Float => new JsonObject { ["f"] = WriteFloat(v.F) },
                _ => new JsonObject { ["s"] = v.S },
            };
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, root, new JsonSerializerOptions { WriteIndented = true });
                fs.Flush(true);
            }
            BeforeRename?.Invoke(tmp);
            File.Move(tmp, FilePath, true);
            IsDirty = false;
            if (failedWrites > 0) Log.Info($"Preferences saved again after {failedWrites} failed tries.");
            failedWrites = 0;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            bool first = failedWrites == 0;
            if (first) Log.Error($"Saving preferences failed: {ex.Message}; the values are kept in memory and saved when the disk allows.");
            failedWrites++;
            changedSinceFailure = false;
            retryAt = Now + Math.Min(LastBackOffSeconds, FirstBackOffSeconds * Math.Pow(2, Math.Min(failedWrites - 1, 10)));
            if (first) WriteFailed?.Invoke(ex.Message);
        }
    }
}

/// <summary>Static facade of the current engine's preferences.</summary>
public static class Prefs
{
    static Preferences P => Engine.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Flush();
}
