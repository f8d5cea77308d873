using Platform;

namespace Morvantil.Core;

/// <summary>
/// The static front of product analytics. This build keeps tracked events and super-properties in memory and in
/// the log; the analytics client behind it (queue, local file, endpoint) comes with the analytics service.
/// </summary>
public static class MorvantilAnalyticsManager
{
    public const string DISTINCT_ID_PREF_KEY = "Morvantil_Distinct_ID";

    static readonly List<TrackedEvent> history = new();
    static readonly Dictionary<string, AnalyticsValue> superProperties = new();
    static bool identitySet;
    static int flushCount;

    static MorvantilAnalyticsManager() => Engine.RegisterStaticReset(() =>
    {
        history.Clear(); superProperties.Clear(); identitySet = false; flushCount = 0;
    });

    /// <summary>Every event tracked in this run, in order.</summary>
    public static IReadOnlyList<TrackedEvent> History => history;
    public static IReadOnlyDictionary<string, AnalyticsValue> SuperProperties => superProperties;
    public static int FlushCount => flushCount;

    public static void Track(string name, IDictionary<string, object?> properties, bool forceFlush)
    {
        EnsureIdentity();
        var value = Helper.ConvertDictionaryToMixpanelValue(properties);
        history.Add(new TrackedEvent(name, value, forceFlush));
        Log.Info($"Analytics :: Track :: {name} {value}");
        if (forceFlush) Flush();
    }

    public static void Track(string name, bool forceFlush) => Track(name, new Dictionary<string, object?>(), forceFlush);

    public static void Register(string key, object? value)
    {
        EnsureIdentity();
        superProperties[key] = Helper.ConvertSingleObjectToMixpanelValue(value);
    }

    public static void Identify(string id) => Log.Info($"Analytics :: Identify :: {id}");

    public static void Flush() => flushCount++;

    public static string GetUUID() => Prefs.GetString(DISTINCT_ID_PREF_KEY, "");

    /// <summary>A random GUID as 32 lower-case hexadecimal digits.</summary>
    public static string GenerateDistinctID() => Guid.NewGuid().ToString("N");

    /// <summary>Creates the installation's distinct id when missing and identifies with it once per run.</summary>
    public static void SetMixpanelId()
    {
        if (!Prefs.HasKey(DISTINCT_ID_PREF_KEY)) Prefs.SetString(DISTINCT_ID_PREF_KEY, GenerateDistinctID());
        if (identitySet) return;
        identitySet = true;
        var id = GetUUID();
        Identify(id);
        superProperties["UUID"] = Helper.ConvertSingleObjectToMixpanelValue(id);
        superProperties["AnalyticsVersion"] = Helper.ConvertSingleObjectToMixpanelValue(2);
    }

    static void EnsureIdentity() { if (!identitySet) SetMixpanelId(); }
}
