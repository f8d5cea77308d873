namespace Quillo.Mars.Coding;

public enum MarsCodingInternalStates
{
    None = -1, Setup3D = 0, Intro = 1, LevelSelect = 2, MissionBriefing = 3, AssembleRover = 4, SetupLevel = 5,
    ShowCommandsUI = 6, UserAction = 7, ExecuteActions = 8, LevelFinished = 9, LevelFailed = 10,
}

/// <summary>Why a run failed. The last two are this game's blocked steps: a rock ahead, or the board's edge.</summary>
public enum MarsCodingFailReason { None = -1, DestinationError = 0, NoEquipmentCode = 1, WrongEquipment = 2, HitRock = 3, OffBoard = 4 }

public enum MarsCodingCommandType { None = -1, Forward = 0, Backward = 1, TurnRight = 2, TurnLeft = 3, Search = 4, Drill = 5, ChemCamify = 6 }

public enum MarsCodingEndType { Search = 0, Drill = 1, ChemCam = 2 }

public enum MarsCodingEquipmentType { None = 0, Drill = 1, ChemCam = 2, REMS = 3 }

/// <summary>Headings on the grid: Up is +z (Z grows), Down −z, Left −x, Right +x.</summary>
public enum MarsCodingRoverOrientation { Up = 0, Down = 1, Left = 2, Right = 3 }

/// <summary>A cell of the tile grid; (−1, −1) stands for no cell.</summary>
public sealed class GridData
{
    public int XGridNumber;
    public int ZGridNumber;

    public GridData(int a_iXGridNumber, int a_iZGridNumber) { XGridNumber = a_iXGridNumber; ZGridNumber = a_iZGridNumber; }

    public static GridData OffGrid => new(-1, -1);

    public bool Matches(GridData? a_gdOther) => a_gdOther != null && a_gdOther.XGridNumber == XGridNumber && a_gdOther.ZGridNumber == ZGridNumber;

    public override string ToString() => "XGridNumber : " + XGridNumber + " :: ZGridNumber : " + ZGridNumber;
}

/// <summary>One program instruction: a command and how many times it runs.</summary>
public sealed class MarsCodingCommand
{
    public MarsCodingCommandType Command;
    public int Steps;
    public int Index;

    public MarsCodingCommand(MarsCodingCommandType a_eCommand, int a_iSteps, int a_iIndex) { Command = a_eCommand; Steps = a_iSteps; Index = a_iIndex; }

    public override string ToString() => "Command : " + Command + " :: Steps : " + Steps;
}

/// <summary>One mission as the level text describes it.</summary>
public sealed class MarsCodingLevelData
{
    public int LevelID;
    public string MissionTitle = "";
    public string MissionBrief = "";
    public MarsCodingEquipmentType EquipmentRequired;
    public GridData? RoverStartPoint;
    public GridData? FinalDestination;
    public List<GridData> RoverEndPoints = new();
    public MarsCodingEndType EndType;
    /// <summary>Rocks: cells the rover cannot drive onto.</summary>
    public List<GridData> UntouchableTiles = new();
    public MarsCodingRoverOrientation InitialOrientation;
    /// <summary>Where the thing to study stands when it is not on the destination tile; the rover cannot drive onto it.</summary>
    public GridData? TargetPoint;

    public bool IsBlocked(GridData a_gd) => UntouchableTiles.Exists(r => r.Matches(a_gd)) || (TargetPoint != null && TargetPoint.Matches(a_gd));

    public MarsCodingLevelData(int a_iLevelID) { LevelID = a_iLevelID; }
}

/// <summary>The level table, filled from the level text each time the coding scene starts.</summary>
public static class MarsCodingLevelDataManager
{
    public static Dictionary<int, MarsCodingLevelData> DictLevelIDToDataMap { get; private set; } = new();

    public static void ResetData() => DictLevelIDToDataMap = new Dictionary<int, MarsCodingLevelData>();

    public static void CheckAndAddLevel(int a_iId)
    {
        if (!DictLevelIDToDataMap.ContainsKey(a_iId)) DictLevelIDToDataMap[a_iId] = new MarsCodingLevelData(a_iId);
    }
}

/// <summary>One piece of the rover's equipment and the name of its object on the rover.</summary>
public sealed class MarsCodingEquipmentData
{
    public MarsCodingEquipmentType EquipmentType;
    public string NameOf3DGameObject = "";
    public string NameOf2DSpriteToLoad = "";
    public bool IsAvailable = true;
    public bool IsAttached;
}
