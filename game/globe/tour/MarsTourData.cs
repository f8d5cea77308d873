using System.Text.Json;

namespace Quillo.Mars.TourMode;

/// <summary>Stage of the tour flow.</summary>
public enum MarsTourModeStates { None = -1, Setup = 0, RotationTutorial = 1, ZoomTutorial = 2, ShowUI = 3 }

/// <summary>The landform panel's tabs.</summary>
public enum MarsTourModeUIState { None = -1, Intro = 0, Description = 1, Finding = 2, Snapshot = 3 }

/// <summary>One landform of the tour: its texts, where it sits on the globe and how close the camera flies.</summary>
public sealed class MarsTourDataModel
{
    public int ID;
    public string? Key;
    public string? Title;
    public string? Type;
    public string? Introduction;
    public string? Description;
    public string? Findings;
    public string? LocatorName;
    public string? PrefabToLoad;
    public string? ImageDescription;
    public string? ImageURL;
    public float ZoomVal;
    public bool IsInteractable;
}

/// <summary>The tour data of one language: landforms by key, in the order of the text.</summary>
public sealed class MarsTourData
{
    public Dictionary<string, MarsTourDataModel> data;

    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    public MarsTourData(string json)
    {
        data = new Dictionary<string, MarsTourDataModel>();
        // Read member by member so the map keeps the text's order (and one broken entry stays default, not fatal).
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var map = new Dictionary<string, MarsTourDataModel>();
        foreach (var member in doc.RootElement.EnumerateObject())
            map[member.Name] = member.Value.ValueKind == JsonValueKind.Object
                ? member.Value.Deserialize<MarsTourDataModel>(Options) ?? new MarsTourDataModel()
                : new MarsTourDataModel();
        data = map;
    }
}
