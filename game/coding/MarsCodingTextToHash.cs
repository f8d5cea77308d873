using Platform;

namespace Quillo.Mars.Coding;

/// <summary>
/// Reads the level text into the level table. Each line is "LevelID::Key::Value"; parts after the third are
/// ignored, shorter lines skipped, and a line whose level id is not a whole number is logged and dropped.
/// </summary>
public sealed class MarsCodingTextToHash : Behaviour
{
    public const string LEVELS_TEXT_PATH = "CodingLevels";

    public static MarsCodingTextToHash? Instance { get; private set; }

    public TextAsset? m_taLevelsHash;

    public event Action? OnMarsCodingLevelDataLoaded;

    protected override void Awake() { Instance = this; }
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void RequestToConvertMarsCodingLevelDataFromString()
    {
        ConvertFromString(m_taLevelsHash != null ? m_taLevelsHash.text : "");
        OnMarsCodingLevelDataLoaded?.Invoke();
    }

    /// <summary>Replaces the level table with the levels of <paramref name="a_strText"/>.</summary>
    public static void ConvertFromString(string a_strText)
    {
        MarsCodingLevelDataManager.ResetData();
        foreach (var piece in a_strText.Split('\n'))
        {
            if (piece.Length == 0) continue;
            var parts = piece.Trim().Split("::");
            if (parts.Length > 2) UpdateHash(parts);
        }
    }

    static void UpdateHash(string[] a_parts)
    {
        if (!int.TryParse(a_parts[0], out int id))
        {
            Log.Warning("WWWWWWWWWW :: MarsCodingTextToHash :: UpdateHash :: LevelID not in proper format");
            return;
        }
        MarsCodingLevelDataManager.CheckAndAddLevel(id);
        var level = MarsCodingLevelDataManager.DictLevelIDToDataMap[id];
        string value = a_parts[2];
        switch (a_parts[1])
        {
            case "LevelID": level.LevelID = id; break;
            case "MissionTitle": level.MissionTitle = value; break;
            case "MissionBrief": level.MissionBrief = value; break;
            case "EquipmentRequired": level.EquipmentRequired = Enum.TryParse<MarsCodingEquipmentType>(value, false, out var eq) && Enum.IsDefined(eq) && !IsNumber(value) ? eq : MarsCodingEquipmentType.None; break;
            case "InitialOrientation": level.InitialOrientation = Enum.TryParse<MarsCodingRoverOrientation>(value, false, out var o) && Enum.IsDefined(o) && !IsNumber(value) ? o : MarsCodingRoverOrientation.Up; break;
            case "EndType": level.EndType = Enum.TryParse<MarsCodingEndType>(value, false, out var e) && Enum.IsDefined(e) && !IsNumber(value) ? e : MarsCodingEndType.Search; break;
            case "RoverStartPoint": level.RoverStartPoint = ReadCell(value); break;
            case "FinalDestination": level.FinalDestination = ReadCell(value); break;
            case "RoverEndPoints": level.RoverEndPoints = ReadCells(value); break;
            case "UntouchableTiles": level.UntouchableTiles = ReadCells(value); break;
            case "TargetPoint": level.TargetPoint = ReadCell(value); break;
        }
    }

    static bool IsNumber(string s) => s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-' || s[0] == '+');

    static List<GridData> ReadCells(string a_strValue)
    {
        var list = new List<GridData>();
        foreach (var entry in a_strValue.Split("@@"))
            if (entry.Length > 0) list.Add(ReadCell(entry));
        return list;
    }

    /// <summary>"X,Z"; a number that cannot be read gives 0, and Z is read only when X was.</summary>
    public static GridData ReadCell(string a_strValue)
    {
        var parts = a_strValue.Split(',');
        int x = 0, z = 0;
        if (int.TryParse(parts[0].Trim(), out x) && parts.Length > 1) int.TryParse(parts[1].Trim(), out z);
        return new GridData(x, z);
    }
}
