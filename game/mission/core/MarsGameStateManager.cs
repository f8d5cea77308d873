using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// Holds the saved mission game while the main mission scene is loaded. The story position moves
/// only along <see cref="MarsGameStateFlow"/>, and every change is written to the store at once.
/// </summary>
public sealed class MarsGameStateManager : Behaviour
{
    static MarsGameStateManager? instance;
    static MarsGameStateManager() => Engine.RegisterStaticReset(() => instance = null);

    /// <summary>Never cleared: a destroyed manager compares equal to null, so the next scene's manager takes over.</summary>
    public static MarsGameStateManager? Instance => instance;

    public MarsGameSaveData marsSaveGameData { get; private set; } = MarsGameSaveData.NewGame(MarsGameState.GAME_INTRO);
    public MarsGameState initialState = MarsGameState.NONE;
    public bool OnlyAllowNearbyCollection { get; set; }

    public MarsGameState currentGameState
    {
        get => marsSaveGameData.marsGameState;
        set { marsSaveGameData.marsGameState = value; SaveGameState(); }
    }

    public List<InventoryItemDatas> playerInventoryItems => marsSaveGameData.playerInventoryItems;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        initialState = MarsGameState.GAME_INTRO;
        MissionProgressController.startMissionId = 0;
        OnlyAllowNearbyCollection = true;
        SetSavedDataState();
    }

    /// <summary>
    /// Replaces the game in memory by the stored one; unsaved changes are dropped. A stored game that cannot be read
    /// is kept aside, and the story goes on where the missions record says the child was (a new game only when that
    /// record cannot say either); the recovered game is written at once, so the damage is met and logged once.
    /// </summary>
    public void SetSavedDataState()
    {
        string stored = MissionMarsPrefHandler.GetSavedState(MissionMarsPrefHandler.MarsGameStatePrefKey);
        MarsGameSaveData? data = null;
        if (stored.Length > 0)
        {
            data = MarsGameSaveData.FromJson(stored, out var problem);
            if (data == null)
            {
                MissionMarsPrefHandler.KeepAside(MissionMarsPrefHandler.MarsGameStatePrefKey, stored, problem);
                var state = StoryPositionFromMissions() ?? initialState;
                Log.Warning($"[MarsGameStateManager/SetSavedDataState] : the story goes on at {state}" +
                    (state == initialState ? ", a new game" : ", from the missions record") + "; oxygen and the inventory start afresh");
                marsSaveGameData = MarsGameSaveData.NewGame(state);
                SaveGameState();
                return;
            }
        }
        if (data == null && StoryPositionFromMissions() is { } reached && reached != initialState)
        {
            // No saved game beside a missions record past the start: the game's own record was lost, the progress was not.
            Log.Warning($"[MarsGameStateManager/SetSavedDataState] : no saved game; the story goes on at {reached} from the missions record");
            marsSaveGameData = MarsGameSaveData.NewGame(reached);
            SaveGameState();
            return;
        }
        if (data == null) data = MarsGameSaveData.NewGame(initialState);
        else if (data.currentO2Level < MarsGameSaveData.MinimumLoadedO2Level) data.currentO2Level = MarsGameSaveData.MinimumLoadedO2Level;
        marsSaveGameData = data;
    }

    /// <summary>Where the stored missions record puts the child, or null when it is missing or cannot be read.</summary>
    static MarsGameState? StoryPositionFromMissions()
    {
        string stored = MissionMarsPrefHandler.GetSavedState(MissionMarsPrefHandler.MarsMissionsStatePrefKey);
        if (stored.Length == 0) return null;
        return MissionsData.FromJson(stored, out _)?.StoryPosition();
    }

    public void SaveGameState() =>
        MissionMarsPrefHandler.SaveState(MissionMarsPrefHandler.MarsGameStatePrefKey, marsSaveGameData.ToJson());

    /// <summary>Advances the story one step; at the end of the story the position stays and is saved again.</summary>
    public void SwitchGameState()
    {
        if (MarsGameStateFlow.HasNext(marsSaveGameData.marsGameState))
        {
            marsSaveGameData.marsGameState = MarsGameStateFlow.Next(marsSaveGameData.marsGameState);
            SaveGameState();
        }
        (instance != null ? instance : this).SaveGameState();
    }

    public void UpdateInventoryItem(bool add, InventoryItemDatas inventoryItemDatas)
    {
        var items = marsSaveGameData.playerInventoryItems;
        if (add) items.Add(inventoryItemDatas);
        else
        {
            int at = items.FindIndex(i => ReferenceEquals(i, inventoryItemDatas));
            if (at >= 0) items.RemoveAt(at);
        }
        SaveGameState();
    }

    /// <summary>A story restart: forgets every mission key.</summary>
    public void ClearPrefs() => MissionMarsPrefHandler.DeleteMissionMarsPrefsData();
}
