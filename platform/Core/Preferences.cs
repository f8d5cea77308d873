using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// Key-value preferences kept in one JSON file, written atomically (temporary file, then rename) at the end
/// of any frame that changed them, and on pause and quit. An unreadable file is moved aside and logged.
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

    public Preferences(Engine? engine, string filePath)
    {
        this.engine = engine;
        FilePath = filePath;
        Load();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject ?? throw new JsonException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o) throw new JsonException($"entry {key} is not an object");
                if (o.TryGetPropertyValue("i", out var i) && i != null) values[key] = new Value(Kind.Int, i.GetValue<long>(), 0, null);
                else if (o.TryGetPropertyValue("f", out var f) && f != null) values[key] = new Value(Kind.Float, 0, f.GetValue<float>(), null);
                else if (o.TryGetPropertyValue("s", out var s) && s != null) values[key] = new Value(Kind.String, 0, 0, s.GetValue<string>());
                else throw new JsonException($"entry {key} has no value");
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException)
        {
            values.Clear();
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, true); } catch (IOException) { }
            Log.Warning($"Preferences file was unreadable ({ex.Message}); moved it to {aside} and started fresh.");
        }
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
        IsDirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) { if (values.Remove(key)) IsDirty = true; }
    public void DeleteAll() { if (values.Count > 0) { values.Clear(); IsDirty = true; } }
    public IEnumerable<string> Keys => values.Keys;

    public void FlushIfDirty() { if (IsDirty) Flush(); }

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
                Kind.Float => new JsonObject { ["f"] = v.F },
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
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saving preferences failed: {ex.Message}");
        }
        _ = engine;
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
