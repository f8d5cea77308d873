using System.Globalization;
using Platform;

namespace Quillo.Mars;

/// <summary>The print edition of the globe; stored as an integer, 0 while none is known.</summary>
public enum MarkerType { Old = 1, New = 2 }

/// <summary>The globe's marker names, the image folder of each edition and the edition the child owns.</summary>
public static class MarkerManagement
{
    public const string OLD_FOLDER = "old_globe";
    public const string NEW_FOLDER = "new_globe";
    public const string CONFIRMATION_MARKER = "mars_16";

    static readonly IReadOnlyList<string> OldMarkerNames = Names();
    static readonly IReadOnlyList<string> NewMarkerNames = Names();

    static IReadOnlyList<string> Names() =>
        Enumerable.Range(1, 21).Select(i => "mars_" + i.ToString("00", CultureInfo.InvariantCulture)).ToList().AsReadOnly();

    static bool IsNew => Prefs.GetInt(MarsMiscConstants.WhichMarkerToUsePrefKey, -1) == (int)MarkerType.New;

    public static IReadOnlyList<string> GetMarkerNamesToLoad() => IsNew ? NewMarkerNames : OldMarkerNames;
    public static string GetMarkerFolderNameToLoad() => IsNew ? NEW_FOLDER : OLD_FOLDER;
    public static string GetOldFolderName() => OLD_FOLDER;
    public static string GetNewFolderName() => NEW_FOLDER;

    /// <summary>The stored integer as it is: 0 when absent, and values outside the enumeration pass through.</summary>
    public static MarkerType GetMarkerType() => (MarkerType)Prefs.GetInt(MarsMiscConstants.WhichMarkerToUsePrefKey, 0);

    /// <summary>The marker the globe check scans, the same name in both editions; a new list each call.</summary>
    public static List<string> GetConfirmationMarkers() => new() { CONFIRMATION_MARKER };
}

/// <summary>One globe marker and its analytics id.</summary>
public sealed class MarsMarkerData
{
    public string MarkerKey;
    public int UniqueID;
    public MarsMarkerData(string a_strMarkerKey) { MarkerKey = a_strMarkerKey; }
}

/// <summary>The run's marker-id table: marker name (case-sensitive) to its record.</summary>
public static class MarsMarkerHandler
{
    public static Dictionary<string, MarsMarkerData> DictKeyToMarkerDataMap { get; private set; } = new(StringComparer.Ordinal);

    static MarsMarkerHandler() => Engine.RegisterStaticReset(ResetVars);

    public static void ResetVars() => DictKeyToMarkerDataMap = new(StringComparer.Ordinal);

    public static void CheckAndAddNewMarker(string a_strMarkerKey)
    {
        if (!DictKeyToMarkerDataMap.ContainsKey(a_strMarkerKey)) DictKeyToMarkerDataMap[a_strMarkerKey] = new MarsMarkerData(a_strMarkerKey);
    }
}

/// <summary>
/// Reads the marker-id text ("name::MarkerID::number" lines) into <see cref="MarsMarkerHandler"/>. One per run:
/// it survives scene changes and a later copy removes itself.
/// </summary>
public sealed class MarsTextToHash : Behaviour
{
    /// <summary>The marker-id text in the streaming assets folder.</summary>
    public const string MARKER_ID_FILE = "marker-ids.txt";

    static MarsTextToHash? instance;
    public static MarsTextToHash? Instance => instance;
    static MarsTextToHash() => Engine.RegisterStaticReset(() => instance = null);

    public TextAsset? m_txtMarkerDataTextFile;
    Action? onFinished;

    public event Action? OnMarkerDataExtractionFinished { add => onFinished += value; remove => onFinished -= value; }

    protected override void Awake()
    {
        if (instance != null && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
        if (m_txtMarkerDataTextFile == null)
        {
            var bytes = Engine.Current.Resources.ReadStreaming(MARKER_ID_FILE);
            if (bytes != null) m_txtMarkerDataTextFile = new TextAsset("marker-ids", () => bytes);
            else Log.Warning($"The marker-id text '{MARKER_ID_FILE}' is missing; explore records no marker ids");
        }
    }

    public void RequestToConvertMarkerDataFromFile()
    {
        MarsMarkerHandler.ResetVars();
        var text = m_txtMarkerDataTextFile?.text ?? "";
        foreach (var piece in text.Split('\n'))
        {
            if (piece.Length == 0) continue;
            var fields = piece.Trim().Split("::");
            if (fields.Length >= 3) UpdateMarkerDataHash(fields);
        }
        onFinished?.Invoke();
    }

    public void UpdateMarkerDataHash(string[] fields)
    {
        if (fields[1] != "MarkerID") return;
        // A malformed id must not stop the state machine that runs this at start: the marker keeps id 0.
        if (!int.TryParse(fields[2].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
        {
            Log.Warning($"MarsTextToHash :: '{fields[2]}' is not a marker id for {fields[0]}");
            MarsMarkerHandler.CheckAndAddNewMarker(fields[0]);
            return;
        }
        MarsMarkerHandler.CheckAndAddNewMarker(fields[0]);
        MarsMarkerHandler.DictKeyToMarkerDataMap[fields[0]].UniqueID = id;
    }
}
