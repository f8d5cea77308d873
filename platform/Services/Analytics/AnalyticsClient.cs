using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Services;

/// <summary>
/// The product-analytics client. Events carry the super-properties registered before them, the distinct id and
/// the time; they wait in memory until a flush appends them to "events.jsonl" (the local record) and, when an
/// endpoint is set, to "outbox.jsonl", which is POSTed as a JSON array in batches. An accepted batch is taken off
/// the outbox; a failed one stays for the next flush, also across restarts. Every event has an "insert_id", so a
/// batch the server took but whose answer was lost can be recognised when it comes again.
/// Everything runs on the main thread; uploads are web requests polled by <see cref="Update"/>.
/// Nothing here throws at the app: a folder that cannot be made runs the client in memory (said once), damaged
/// files start empty, and a file that cannot be written is said once and tried again at the next flush. Each
/// event enters the outbox once, whatever happens to the local record.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    public const string EventsFileName = "events.jsonl";
    public const string OutboxFileName = "outbox.jsonl";
    public const string StateFileName = "state.json";
    public const int BatchSize = 50;
    public const double PostTimeoutSeconds = 10;
    const int MaxDepth = 16;
    /// <summary>Events kept for a local record that cannot be written; older ones give way.</summary>
    public const int MaxPendingLines = 10000;

    static AnalyticsClient? shared;
    static AnalyticsClient() => Engine.RegisterStaticReset(() => { shared?.Dispose(); shared = null; });

    readonly string folder;
    readonly Dictionary<string, JsonNode?> superProperties = new(StringComparer.Ordinal);
    readonly List<JsonObject> queued = new();
    // Flushed events the local record has not taken yet (its file could not be written).
    readonly List<string> eventsPending = new();
    readonly List<(string id, string line)> outbox = new();
    bool outboxFileStale, outboxUnreadable, eventsWarned, outboxWarned, stateWarned;
    readonly List<AnalyticsFlush> waiting = new();
    WebRequest? post;
    HashSet<string>? inFlight;
    bool eventsNeedNewline;

    /// <summary>The app's client, in the persistent data path's "analytics" folder, pumped by the running engine.</summary>
    public static AnalyticsClient Shared
    {
        get
        {
            if (shared is { IsInitialized: true }) return shared;
            shared = new AnalyticsClient(Path.Combine(App.PersistentDataPath, "analytics"));
            Engine.Current.AddSystem(new Pump(shared));
            return shared;
        }
    }

    /// <summary>Opens the client's folder, taking up the super-properties, distinct id and unsent events left there.</summary>
    public AnalyticsClient(string folder, string? endpoint = null)
    {
        this.folder = Path.GetFullPath(folder);
        Endpoint = endpoint;
        try { Directory.CreateDirectory(this.folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            IsInMemory = true;
            Log.Warning($"Analytics folder '{this.folder}' cannot be used ({ex.Message}); events are kept in memory for this run.");
        }
        if (!IsInMemory)
        {
            LoadState();
            LoadOutbox();
            var events = Path.Combine(this.folder, EventsFileName);
            try { eventsNeedNewline = File.Exists(events) && !EndsWithNewline(events); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { eventsNeedNewline = true; }
        }
        IsInitialized = true;
    }

    public bool IsInitialized { get; private set; }
    /// <summary>True when the folder could not be made: nothing is read or written, events live for this run only.</summary>
    public bool IsInMemory { get; }
    public string Folder => folder;
    /// <summary>Where flushed events are POSTed; null (the default) keeps them local only.</summary>
    public string? Endpoint { get; set; }
    /// <summary>The identity events carry; null until <see cref="Identify"/>.</summary>
    public string? DistinctId { get; private set; }
    public IReadOnlyDictionary<string, JsonNode?> SuperProperties => superProperties;
    /// <summary>Events tracked but not flushed yet.</summary>
    public int QueuedCount => queued.Count;
    /// <summary>Flushed events the endpoint has not accepted yet.</summary>
    public int UnsentCount => outbox.Count;
    public bool IsSending => post != null;

    /// <summary>Queues an event with the super-properties registered so far; its own properties win over them.</summary>
    public void Track(string eventName) => Track<object?>(eventName, null);

    public void Track<TValue>(string eventName, IEnumerable<KeyValuePair<string, TValue>>? properties)
    {
        if (!IsInitialized || string.IsNullOrEmpty(eventName)) return;
        var props = new JsonObject();
        foreach (var (k, v) in superProperties) props[k] = v?.DeepClone();
        if (properties != null)
            foreach (var (k, v) in properties)
                if (k != null) props[k] = ToJson(v, 0);
        var e = new JsonObject
        {
            ["insert_id"] = Guid.NewGuid().ToString("N"),
            ["event"] = eventName,
            ["time"] = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
        };
        if (DistinctId != null) e["distinct_id"] = DistinctId;
        e["properties"] = props;
        queued.Add(e);
    }

    /// <summary>Adds or replaces a property every later event carries (kept across restarts).</summary>
    public void Register(string key, object? value)
    {
        if (!IsInitialized || string.IsNullOrEmpty(key)) return;
        var json = ToJson(value, 0);
        // The app registers the same properties at every start: the state file is written only for a change.
        if (superProperties.TryGetValue(key, out var old) && JsonNode.DeepEquals(old, json)) return;
        superProperties[key] = json;
        SaveState();
    }

    public void Unregister(string key)
    {
        if (IsInitialized && superProperties.Remove(key)) SaveState();
    }

    /// <summary>Sets the distinct id later events carry (kept across restarts).</summary>
    public void Identify(string distinctId)
    {
        if (!IsInitialized || string.IsNullOrEmpty(distinctId) || distinctId == DistinctId) return;
        DistinctId = distinctId;
        SaveState();
    }

    /// <summary>
    /// A new install's start: the events tracked so far keep the identity they were tracked with (they go to the
    /// outbox, which is kept to be sent), then the distinct id and every super-property are dropped, the stored
    /// state with them.
    /// </summary>
    public void ForgetIdentity()
    {
        if (!IsInitialized) return;
        WriteQueued();
        DistinctId = null;
        superProperties.Clear();
        if (IsInMemory) return;
        var path = Path.Combine(folder, StateFileName);
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A state that cannot go is at least emptied, so the next start cannot take it up.
            Log.Warning($"Analytics state '{path}' could not be deleted ({ex.Message}); it is emptied instead");
            SaveState();
        }
    }

    /// <summary>
    /// Writes the queued events to the files and, with an endpoint, starts sending the outbox. The returned
    /// handle is done when sending has ended (at once without an endpoint).
    /// </summary>
    public AnalyticsFlush Flush()
    {
        var handle = new AnalyticsFlush(this);
        if (!IsInitialized) { handle.Complete("the client is closed"); return handle; }
        WriteQueued();
        if (string.IsNullOrEmpty(Endpoint) || outbox.Count == 0 && post == null) { handle.Complete(null); return handle; }
        waiting.Add(handle);
        if (post == null) SendNext();
        return handle;
    }

    /// <summary>Polls the upload in flight; called every frame by the engine for the shared client.</summary>
    public void Update()
    {
        if (post == null || !post.IsDone) return;
        var done = post;
        post = null;
        var sent = inFlight!;
        inFlight = null;
        if (done.IsSuccess)
        {
            outbox.RemoveAll(o => sent.Contains(o.id));
            TrySaveOutbox();
            if (outbox.Count > 0 && !string.IsNullOrEmpty(Endpoint)) { done.Dispose(); SendNext(); return; }
            CompleteWaiting(null);
        }
        else
        {
            var error = done.Error ?? $"HTTP {done.StatusCode}";
            Log.Warning($"Analytics upload failed, {outbox.Count} events kept for the next flush: {error}");
            CompleteWaiting(error);
        }
        done.Dispose();
    }

    void SendNext()
    {
        var batch = outbox.Take(BatchSize).ToList();
        inFlight = batch.Select(b => b.id).ToHashSet(StringComparer.Ordinal);
        var body = "[" + string.Join(",", batch.Select(b => b.line)) + "]";
        post = WebRequest.Post(Endpoint!, body, new Dictionary<string, string> { ["Content-Type"] = "application/json" }, PostTimeoutSeconds);
    }

    void CompleteWaiting(string? error)
    {
        foreach (var w in waiting) w.Complete(error);
        waiting.Clear();
    }

    /// <summary>
    /// Moves the queued events to the outbox (with an endpoint) and to the local record. The outbox takes each
    /// event once, in memory at once and in its file when it can be written; the local record keeps what it could
    /// not take for the next flush.
    /// </summary>
    void WriteQueued()
    {
        if (queued.Count > 0)
        {
            var lines = queued.Select(e => (id: (string)e["insert_id"]!, line: e.ToJsonString())).ToList();
            queued.Clear();
            if (!string.IsNullOrEmpty(Endpoint))
            {
                outbox.AddRange(lines);
                if (!IsInMemory && !outboxFileStale)
                {
                    var text = new StringBuilder();
                    foreach (var (_, line) in lines) text.Append(line).Append('\n');
                    try { RegularFile.AppendAllText(Path.Combine(folder, OutboxFileName), text.ToString()); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        outboxFileStale = true;
                        WarnOnce(ref outboxWarned, $"Analytics outbox could not be written, its events are kept in memory: {ex.Message}");
                    }
                }
            }
            if (!IsInMemory) eventsPending.AddRange(lines.Select(l => l.line));
        }
        if (outboxFileStale) TrySaveOutbox();
        if (eventsPending.Count == 0 || IsInMemory) return;
        var record = new StringBuilder(eventsNeedNewline ? "\n" : "");
        foreach (var line in eventsPending) record.Append(line).Append('\n');
        try
        {
            RegularFile.AppendAllText(Path.Combine(folder, EventsFileName), record.ToString());
            eventsNeedNewline = false;
            eventsPending.Clear();
            if (eventsWarned) Log.Info("Analytics events are written again.");
            eventsWarned = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WarnOnce(ref eventsWarned, $"Analytics events could not be written, they are kept for the next flush: {ex.Message}");
            if (eventsPending.Count > MaxPendingLines) eventsPending.RemoveRange(0, eventsPending.Count - MaxPendingLines);
        }
    }

    static void WarnOnce(ref bool warned, string message)
    {
        if (warned) return;
        warned = true;
        Log.Warning(message);
    }

    /// <summary>Writes queued events to the files (nothing is sent) and closes the client.</summary>
    public void Dispose()
    {
        if (!IsInitialized) return;
        WriteQueued();
        post?.Dispose();
        post = null;
        inFlight = null;
        CompleteWaiting("the client is closed");
        IsInitialized = false;
    }

    // ----- files -----

    void LoadState()
    {
        var path = Path.Combine(folder, StateFileName);
        try
        {
            if (!File.Exists(path)) return;
            if (JsonNode.Parse(RegularFile.ReadAllText(path)) is not JsonObject o) return;
            string? id = o["distinct_id"] is JsonValue idValue && idValue.TryGetValue<string>(out var s) ? s : null;
            var properties = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            if (o["super_properties"] is JsonObject sp)
                foreach (var (k, v) in sp) properties[k] = v?.DeepClone();
            DistinctId = id;
            foreach (var (k, v) in properties) superProperties[k] = v;
        }
        // A duplicate key surfaces as an ArgumentException when the object is read.
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Analytics state '{path}' could not be read and starts empty: {ex.Message}");
        }
    }

    void SaveState()
    {
        if (IsInMemory) return;
        var sp = new JsonObject();
        foreach (var (k, v) in superProperties) sp[k] = v?.DeepClone();
        var o = new JsonObject { ["distinct_id"] = DistinctId, ["super_properties"] = sp };
        try { WriteAtomic(Path.Combine(folder, StateFileName), o.ToJsonString()); stateWarned = false; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WarnOnce(ref stateWarned, $"Analytics state could not be saved: {ex.Message}");
        }
    }

    void LoadOutbox()
    {
        var path = Path.Combine(folder, OutboxFileName);
        string[] lines;
        try
        {
            if (!File.Exists(path)) return;
            lines = RegularFile.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Kept as it is: its events may still go out in a later run.
            Log.Warning($"Analytics outbox '{path}' could not be read; it is left for a later run: {ex.Message}");
            outboxFileStale = false;
            outboxUnreadable = true;
            return;
        }
        bool damaged = false;
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            try
            {
                if (JsonNode.Parse(line) is JsonObject o && o["insert_id"] is JsonValue v && v.TryGetValue<string>(out var id)) outbox.Add((id, line));
                else damaged = true;
            }
            // A line cut short by a crash, or one with a duplicate key.
            catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException) { damaged = true; }
        }
        if (damaged) TrySaveOutbox();
    }

    void TrySaveOutbox()
    {
        if (IsInMemory || outboxUnreadable) return;
        var text = new StringBuilder();
        foreach (var (_, line) in outbox) text.Append(line).Append('\n');
        try
        {
            WriteAtomic(Path.Combine(folder, OutboxFileName), text.ToString());
            outboxFileStale = false;
            outboxWarned = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            outboxFileStale = true;
            WarnOnce(ref outboxWarned, $"Analytics outbox could not be saved, its events are kept in memory: {ex.Message}");
        }
    }

    static void WriteAtomic(string path, string text)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    static bool EndsWithNewline(string path)
    {
        RegularFile.Check(path);
        using var fs = File.OpenRead(path);
        if (fs.Length == 0) return true;
        fs.Seek(-1, SeekOrigin.End);
        return fs.ReadByte() == '\n';
    }

    // ----- values -----

    /// <summary>
    /// A property value as JSON: strings, bools and numbers as such (64-bit integers exact, floats in their
    /// shortest form; NaN and infinities as null), enums by name, dates as ISO 8601 text, dictionaries as
    /// objects and other sequences as arrays; anything else as its invariant text.
    /// </summary>
    public static JsonNode? ToJson(object? value, int depth = 0)
    {
        if (depth > MaxDepth) return null;
        switch (value)
        {
            case null: return null;
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case int i: return JsonValue.Create(i);
            case long l: return JsonValue.Create(l);
            case short sh: return JsonValue.Create(sh);
            case sbyte sb: return JsonValue.Create(sb);
            case byte by: return JsonValue.Create(by);
            case ushort us: return JsonValue.Create(us);
            case uint ui: return JsonValue.Create(ui);
            case ulong ul: return JsonValue.Create(ul);
            case float f: return float.IsFinite(f) ? JsonValue.Create(f) : null;
            case double d: return double.IsFinite(d) ? JsonValue.Create(d) : null;
            case decimal m: return JsonValue.Create(m);
            case char c: return JsonValue.Create(c.ToString());
            case Enum e: return JsonValue.Create(e.ToString());
            case DateTime dt: return JsonValue.Create(dt.ToString("o", CultureInfo.InvariantCulture));
            case DateTimeOffset dto: return JsonValue.Create(dto.ToString("o", CultureInfo.InvariantCulture));
            case JsonNode n: return n.DeepClone();
            case IDictionary dict:
                var obj = new JsonObject();
                foreach (DictionaryEntry kv in dict)
                    obj[Convert.ToString(kv.Key, CultureInfo.InvariantCulture) ?? ""] = ToJson(kv.Value, depth + 1);
                return obj;
            case IEnumerable seq:
                var arr = new JsonArray();
                foreach (var item in seq) arr.Add(ToJson(item, depth + 1));
                return arr;
            case IFormattable fmt: return JsonValue.Create(fmt.ToString(null, CultureInfo.InvariantCulture));
            default: return JsonValue.Create(value.ToString() ?? "");
        }
    }

    /// <summary>Polls the shared client's upload once a frame and closes it with the engine.</summary>
    sealed class Pump(AnalyticsClient client) : IEngineSystem
    {
        public void EarlyUpdate() => client.Update();
        public void Dispose() => client.Dispose();
    }
}

/// <summary>A flush in progress: done when sending ended; <see cref="Error"/> tells why it stopped early.</summary>
public sealed class AnalyticsFlush : IAwaitable
{
    readonly AnalyticsClient client;
    bool done;
    internal AnalyticsFlush(AnalyticsClient client) { this.client = client; }

    public bool IsDone { get { if (!done) client.Update(); return done; } }
    /// <summary>Null when every flushed event was accepted (or there is no endpoint).</summary>
    public string? Error { get; private set; }
    public bool Succeeded => IsDone && Error == null;

    internal void Complete(string? error) { done = true; Error = error; }
}
