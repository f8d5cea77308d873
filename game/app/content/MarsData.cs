using System.Numerics;
using Platform;

namespace Quillo.Mars;

public enum MarsSpacecraftType { None = -1, Lander = 0, Orbiter = 1, Rover = 2 }

public enum MarsSpacecraftStatus { None = -1, Active = 0, Complete = 1 }

/// <summary>Where a model stands: local position, rotation (Euler degrees) and scale factor.</summary>
public sealed class MarsModelTRSData
{
    public Vector3 LocalPos;
    public Vector3 LocalRot;
    public float LocalScaleFactor;

    public MarsModelTRSData() { }
    public MarsModelTRSData(Vector3 localPos, Vector3 localRot, float localScaleFactor)
    {
        LocalPos = localPos; LocalRot = localRot; LocalScaleFactor = localScaleFactor;
    }
}

/// <summary>One orbit ring of a part's close-up camera.</summary>
public sealed class EquipmentCMOrbitData
{
    public float Height;
    public float Radius;

    public EquipmentCMOrbitData() { }
    public EquipmentCMOrbitData(float height, float radius) { Height = height; Radius = radius; }
}

/// <summary>One equipment part of a model: its panel texts, its object inside the model and its close-up camera rings.</summary>
public sealed class EquipmentData
{
    public string EquipmentKey = "";
    public string EquipmentTitle = "";
    public string EquipmentDescription = "";
    public string EquipmentFBXName = "";
    public string GameObjectName = "";
    /// <summary>The part's object in the shown model; set by lock mode, never part of the text.</summary>
    public GameObject? GameObjectReference;
    public List<EquipmentCMOrbitData> CineMachineOrbitData = new();

    public EquipmentData() { }
    public EquipmentData(string key, string title, string description, string fbxName, string gameObjectName, List<EquipmentCMOrbitData> orbits)
    {
        EquipmentKey = key; EquipmentTitle = title; EquipmentDescription = description;
        EquipmentFBXName = fbxName; GameObjectName = gameObjectName; CineMachineOrbitData = orbits ?? new();
    }
}

/// <summary>One mission of a model (a lander and its orbiter are two): who flew it, where it went and when.</summary>
public sealed class MarsSpacecraftDetails
{
    public string Name = "";
    public MarsSpacecraftType Type;
    public string Organization = "";
    public string Country = "";
    public string LandingLocation = "";
    public string LaunchDate = "";
    public string LandingDate = "";
    public MarsSpacecraftStatus Status;

    public MarsSpacecraftDetails() { }
    public MarsSpacecraftDetails(string name, MarsSpacecraftType type, string organization, string country, string landingLocation,
        string launchDate, string landingDate, MarsSpacecraftStatus status)
    {
        Name = name; Type = type; Organization = organization; Country = country; LandingLocation = landingLocation;
        LaunchDate = launchDate; LandingDate = landingDate; Status = status;
    }
}

/// <summary>The room-scale AR measuring tapes of a model (in model units) and its real size in feet.</summary>
public sealed class MarsSpacecraftARData
{
    public Vector3 lengthLocalpos;
    public Vector3 lengthLocalRot;
    public int length;
    public float actualLength;
    public Vector3 heightLocalpos;
    public Vector3 heightLocalRot;
    public int height;
    public float actualHeight;
}

/// <summary>One spacecraft model of the catalogue.</summary>
public sealed class MarsData
{
    public string ModelKey = "";
    public int UniqueID = -1;
    public string Title = "";
    public MarsSpacecraftType Type = MarsSpacecraftType.Lander;
    public string AboutMe = "";
    public string Objective = "";
    public string Fact = "";
    public string MainPrefabName = "";
    public List<string> Markers = new();
    public Dictionary<string, EquipmentData> EquipmentData = new();
    public List<MarsSpacecraftDetails> SpacecraftDetails = new();
    public Dictionary<string, MarsModelTRSData> ARData = new();
    public MarsModelTRSData LMData = new();
    public MarsSpacecraftARData MarsSpaceCraftArsData = new();

    public MarsData(string a_strModelKey) { ModelKey = a_strModelKey; }

    public Vector3 GetARPosForMarker(string a_strMarkerName) =>
        ARData.TryGetValue(a_strMarkerName, out var d) && d != null ? d.LocalPos : Vector3.Zero;

    public Vector3 GetARRotForMarker(string a_strMarkerName) =>
        ARData.TryGetValue(a_strMarkerName, out var d) && d != null ? d.LocalRot : Vector3.Zero;

    /// <summary>The marker's scale factor; 1 (unchanged) for a marker without a placement.</summary>
    public float GetARScaleForMarker(string a_strMarkerName) =>
        ARData.TryGetValue(a_strMarkerName, out var d) && d != null ? d.LocalScaleFactor : 1f;

    public EquipmentData? GetEquipmentDataFromKey(string a_strEquipmentKey) =>
        a_strEquipmentKey != null && EquipmentData.TryGetValue(a_strEquipmentKey, out var e) ? e : null;

    /// <summary>"[a, b, ]": every marker followed by ", ", as the to-find card shows it.</summary>
    public string GetMarkersCommaSeparated()
    {
        var sb = new System.Text.StringBuilder("[");
        foreach (var m in Markers) sb.Append(m).Append(", ");
        return sb.Append(']').ToString();
    }

    public override string ToString() =>
        "Key : " + ModelKey + " :: Title : " + Title + " :: Marker :  :: UniqueID : " + UniqueID.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
