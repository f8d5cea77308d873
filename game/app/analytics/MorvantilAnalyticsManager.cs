using Platform;
using Platform.Services;

namespace Morvantil.Core;

/// <summary>The analytics setting of the "MarsGameConfig" asset: where flushed events are posted ("" keeps them local).</summary>
public sealed class MorvantilAnalyticsSettings
{
    public string AnalyticsEndpoint = "";
}

/// <summary>
/// The static front of product analytics, on the app's analytics client: events with property maps,
/// super-properties, the installation's distinct id and flushes. The client queues events, appends them to its
/// file under the persistent data path on a flush and posts them when an endpoint is set (none by default).
/// </summary>
public static class MorvantilAnalyticsManager
{
    public const string DISTINCT_ID_PREF_KEY = "Morvantil_Distinct_ID";
    public const string SETTINGS_FILE_NAME = "MarsGameConfig";
    public const int ANALYTICS_VERSION = 2;

    /// <summary>The client has been identified in this run.</summary>
    static bool isIdSet;
    static bool started;
    static AnalyticsClient? client;
    static readonly List<TrackedEvent> history = new();
    static readonly Dictionary<string, AnalyticsValue> superProperties = new();
    static int flushCount;

    static MorvantilAnalyticsManager() => Engine.RegisterStaticReset(() =>
    {
        isIdSet = false; started = false; client = null; faultReported = false;
        history.Clear(); superProperties.Clear(); flushCount = 0;
    });

    /// <summary>Every event tracked in this run, in order, as converted for the client.</summary>
    public static IReadOnlyList<TrackedEvent> History => history;
    /// <summary>The super-properties registered in this run.</summary>
    public static IReadOnlyDictionary<string, AnalyticsValue> SuperProperties => superProperties;
    public static int FlushCount => flushCount;
    public static bool IsIdSet => isIdSet;

    /// <summary>The app's analytics client, opened on first use with the endpoint of the settings asset.</summary>
    public static AnalyticsClient Client
    {
        get
        {
            if (client is { IsInitialized: true }) return client;
            client = AnalyticsClient.Shared;
            client.Endpoint = ConfiguredEndpoint();
            return client;
        }
    }

    /// <summary>Whether the analytics client is open and ready to take events.</summary>
    public static bool IsClientInitialized => Client.IsInitialized;

    static string? ConfiguredEndpoint()
    {
        var s = Quillo.Mars.MarsContentJson.ReadSettingsAsset(SETTINGS_FILE_NAME, Quillo.Mars.MarsContentJson.AnalyticsSettings);
        var url = s?.AnalyticsEndpoint?.Trim();
        if (string.IsNullOrEmpty(url)) return null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp)) return url;
        Log.Warning($"MorvantilAnalyticsManager :: the analytics endpoint '{url}' is not an http(s) address; events stay local");
        return null;
    }

    /// <summary>The first use in a run makes sure of the distinct id and identifies the client.</summary>
    static void EnsureStarted()
    {
        if (started) return;
        started = true;
        SetMixpanelId();
    }

    // Analytics must never stop the app: a fault in here is said once and the call is dropped.
    static bool faultReported;

    static void Safely(Action call)
    {
        try { call(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            if (faultReported) return;
            faultReported = true;
            Log.Warning($"MorvantilAnalyticsManager :: analytics failed and is skipped: {ex.Message}");
        }
    }

    public static void Track(string name, IDictionary<string, object?> properties, bool forceFlush)
    {
        EnsureStarted();
        var value = Helper.ConvertDictionaryToMixpanelValue(properties);
        Safely(() => Client.Track(name, value.Entries.Select(e => new KeyValuePair<string, object?>(e.Key, e.Value.Raw))));
        history.Add(new TrackedEvent(name, value, forceFlush));
        // Properties can carry an e-mail address or feedback text: only debug builds log them.
        Log.Info(Quillo.Mars.MarsGameConfig.IsDebugBuild ? $"Analytics :: Track :: {name} {value}" : $"Analytics :: Track :: {name}");
        if (forceFlush) Flush();
    }

    public static void Track(string name, bool forceFlush) => Track(name, new Dictionary<string, object?>(), forceFlush);

    /// <summary>A property every later event carries.</summary>
    public static void Register(string key, object? value)
    {
        EnsureStarted();
        var converted = Helper.ConvertSingleObjectToMixpanelValue(value);
        superProperties[key] = converted;
        Safely(() => Client.Register(key, converted.Raw));
    }

    public static void Identify(string id)
    {
        EnsureStarted();
        Safely(() => Client.Identify(id));
        // The installation's id identifies a child's device: only debug builds write it to the log.
        bool debug = App.IsDebugBuild || Quillo.Mars.MarsGameConfig.IsDebugBuild;
        Log.Info(debug ? $"Analytics :: Identify :: {id}" : "Analytics :: Identify");
    }

    /// <summary>Writes the queued events out and, with an endpoint, starts their upload.</summary>
    public static AnalyticsFlush Flush()
    {
        EnsureStarted();
        flushCount++;
        return Client.Flush();
    }

    /// <summary>The reset to a first run: the next events carry a new install's identity and none of the old super-properties; unsent events are kept.</summary>
    public static void ForgetIdentity()
    {
        Safely(() => Client.ForgetIdentity());
        superProperties.Clear();
        isIdSet = false;
        started = false;
    }

    /// <summary>The installation's distinct id ("" when none is stored).</summary>
    public static string GetUUID()
    {
        EnsureStarted();
        return Prefs.GetString(DISTINCT_ID_PREF_KEY, "");
    }

    /// <summary>A random GUID as 32 lower-case hexadecimal digits.</summary>
    public static string GenerateDistinctID() => Guid.NewGuid().ToString("D").Replace("-", "", StringComparison.Ordinal).ToLowerInvariant();

    /// <summary>
    /// Stores a distinct id when none is, then, once per run and only when the client is ready, identifies the
    /// client with it and registers "UUID" and "AnalyticsVersion".
    /// </summary>
    public static void SetMixpanelId()
    {
        started = true;
        if (!Prefs.HasKey(DISTINCT_ID_PREF_KEY)) Prefs.SetString(DISTINCT_ID_PREF_KEY, GenerateDistinctID());
        if (isIdSet || !IsClientInitialized) return;
        isIdSet = true;
        var id = Prefs.GetString(DISTINCT_ID_PREF_KEY, "");
        Identify(id);
        Register("UUID", id);
        Register("AnalyticsVersion", ANALYTICS_VERSION);
    }
}
