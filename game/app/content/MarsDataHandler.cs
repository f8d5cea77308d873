using Platform;

namespace Quillo.Mars;

/// <summary>
/// The spacecraft catalogue, keyed by model key, in the order of the catalogue text. Replaced whole by every
/// load of a language's catalogue; nothing writes it back.
/// </summary>
public static class MarsDataHandler
{
    // Entries are only ever added to a fresh table, so enumeration keeps the text's order.
    public static Dictionary<string, MarsData> DictKeyToMarsDataMap = new();

    static MarsDataHandler() => Engine.RegisterStaticReset(() => DictKeyToMarsDataMap = new());

    /// <summary>The catalogue becomes the given table itself.</summary>
    public static void PopulateMarsDataFromJSON(Dictionary<string, MarsData> table) => DictKeyToMarsDataMap = table ?? new();

    /// <summary>Every model standing on the marker (exact, case-sensitive name), in catalogue order.</summary>
    public static List<MarsData> GetModelsForMarker(string targetName)
    {
        var list = new List<MarsData>();
        foreach (var model in DictKeyToMarsDataMap.Values)
            if (model.Markers.Contains(targetName)) list.Add(model);
        return list;
    }

    public static void ResetVars() => DictKeyToMarsDataMap = new();

    public static void CheckAndAddNewModel(string key)
    {
        if (!DictKeyToMarsDataMap.ContainsKey(key)) DictKeyToMarsDataMap[key] = new MarsData(key);
    }

    public static void DebugShowModelData()
    {
        foreach (var (key, model) in DictKeyToMarsDataMap) Log.Info(key + " :: " + model);
    }

    /// <summary>Reads a catalogue text; null (and a warning) when it is not a valid catalogue, so the caller keeps its table.</summary>
    public static Dictionary<string, MarsData>? ParseCatalogue(string json, string source) =>
        MarsContentJson.Read(json, MarsContentJson.Catalogue, source);
}
