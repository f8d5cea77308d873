using System.Collections;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// Keeps the missions' progress for the main mission scene: which mission and step are current,
/// and which are done. Progress always follows the game state that was last set up and is saved at once.
/// </summary>
public sealed class MissionProgressController : Behaviour
{
    static MissionProgressController? instance;
    static MissionProgressController() => Engine.RegisterStaticReset(() => { instance = null; startMissionId = 0; });

    public static MissionProgressController? Instance => instance;

    /// <summary>The mission to start from when none is current.</summary>
    public static int startMissionId;

    /// <summary>The missions of a new game.</summary>
    public MissionsData? initialMissionsData;
    public MissionsData missionsData = new();

    public MissionData? currentMissionData { get; private set; }
    public SubMissionData? currentSubMissionData { get; private set; }

    protected override void Awake()
    {
        if (instance == null) instance = this;
        SetMissionProgressSavedData();
    }

    public void SetMissionProgressSavedData()
    {
        initialMissionsData ??= MissionDefinitions.Create();
        string stored = MissionMarsPrefHandler.GetSavedState(MissionMarsPrefHandler.MarsMissionsStatePrefKey);
        MissionsData? data = null;
        bool rebuild = false;
        if (stored.Length > 0)
        {
            data = MissionsData.FromJson(stored, out var problem);
            if (data == null)
            {
                MissionMarsPrefHandler.KeepAside(MissionMarsPrefHandler.MarsMissionsStatePrefKey, stored, problem);
                rebuild = true;
            }
        }
        // A copy, so progress made in this session never leaks into the next new game (a story restart).
        missionsData = data ?? MissionsData.FromJson(initialMissionsData.ToJson(), out _) ?? MissionDefinitions.Create();

        currentMissionData = missionsData.missionsData.FirstOrDefault(m => m.missionState == MissionState.CURRENT);
        currentSubMissionData = currentMissionData?.subMissionsData.FirstOrDefault(s => s.missionState == MissionState.CURRENT);
        if (currentMissionData == null) UpdateToNextMissionData(startMissionId);
        if (currentSubMissionData == null && currentMissionData != null)
        {
            currentSubMissionData = GetSubMissionData(currentMissionData.missionId, currentMissionData.firstSubMissionId);
            if (currentMissionData.missionState == MissionState.COMPLETED)
                currentSubMissionData = currentMissionData.subMissionsData.FirstOrDefault(s => s.missionState != MissionState.COMPLETED) ?? currentSubMissionData;
        }
        // Progress that does not fit the game's missions is rebuilt from the saved story position, which is good.
        var game = MarsGameStateManager.Instance;
        if (rebuild && game != null && MissionDefinitions.StepAtOrBefore(game.currentGameState) is { } state)
        {
            Log.Warning($"[MissionProgressController/SetMissionProgressSavedData] : progress rebuilt from the saved game at {game.currentGameState}");
            UpdateProgressState(state);
        }
    }

    public void SaveMissionProgressData() =>
        MissionMarsPrefHandler.SaveState(MissionMarsPrefHandler.MarsMissionsStatePrefKey, missionsData.ToJson());

    /// <summary>Makes the step of the given state current, everything before it done, everything after it not reached; saves.</summary>
    public void UpdateProgressState(MarsGameState gameState)
    {
        var step = MissionDefinitions.StepOf(gameState);
        if (step is { } s)
        {
            currentMissionData = s.mission < 0 ? null : GetMissionDataForId(s.mission);
            currentSubMissionData = s.mission < 0 ? null : GetSubMissionData(s.mission, s.subMission);
        }

        if (currentMissionData != null && currentSubMissionData != null)
        {
            int mId = currentMissionData.missionId, sId = currentSubMissionData.subMissionId;
            foreach (var m in missionsData.missionsData)
            {
                if (m.missionId < mId) SetAll(m, MissionState.COMPLETED);
                else if (m.missionId > mId) SetAll(m, MissionState.NOT_THERE);
                else
                {
                    m.missionState = MissionState.CURRENT;
                    foreach (var sub in m.subMissionsData)
                        sub.missionState = sub.subMissionId < sId ? MissionState.COMPLETED
                            : sub.subMissionId == sId ? MissionState.CURRENT : MissionState.NOT_THERE;
                }
            }
        }
        else
        {
            foreach (var m in missionsData.missionsData) SetAll(m, MissionState.COMPLETED);
        }
        SaveMissionProgressData();
    }

    static void SetAll(MissionData m, MissionState state)
    {
        m.missionState = state;
        foreach (var sub in m.subMissionsData) sub.missionState = state;
    }

    /// <summary>Moves to the next step, or the next mission; false when the story has no step left. Does not save.</summary>
    public bool UpdateToNextMissionData(int defMissionId = 0)
    {
        if (currentMissionData != null)
        {
            if (currentSubMissionData != null && currentSubMissionData.nextSubMissionId != -1)
            {
                currentSubMissionData = GetSubMissionData(currentMissionData.missionId, currentSubMissionData.nextSubMissionId);
                return true;
            }
            if (currentMissionData.nextMissionId == -1) { Clear(); return false; }
            currentMissionData.missionState = MissionState.COMPLETED;
            return Begin(currentMissionData.nextMissionId);
        }

        currentMissionData = GetMissionDataForId(defMissionId);
        if (currentMissionData != null && currentMissionData.missionState == MissionState.NOT_THERE)
        {
            currentSubMissionData = currentMissionData.subMissionsData.FirstOrDefault();
            return true;
        }
        var lastCompleted = missionsData.missionsData.LastOrDefault(m => m.missionState == MissionState.COMPLETED);
        if (lastCompleted == null || lastCompleted.nextMissionId == -1) { Clear(); return false; }
        return Begin(lastCompleted.nextMissionId);
    }

    bool Begin(int missionId)
    {
        currentMissionData = GetMissionDataForId(missionId);
        if (currentMissionData == null) { Clear(); return false; }
        currentMissionData.missionState = MissionState.CURRENT;
        currentSubMissionData = GetSubMissionData(missionId, currentMissionData.firstSubMissionId);
        return true;
    }

    void Clear() { currentMissionData = null; currentSubMissionData = null; }

    public MissionData? GetMissionDataForId(int missionId) =>
        missionsData.missionsData.FirstOrDefault(m => m.missionId == missionId);

    public SubMissionData? GetSubMissionData(int missionId, int subMissionId) =>
        missionsData.missionsData.Where(m => m.missionId == missionId)
            .SelectMany(m => m.subMissionsData).FirstOrDefault(s => s.subMissionId == subMissionId);

    public void UpdateMissionData(MissionData updatedMissionData)
    {
        var list = missionsData.missionsData;
        for (int i = 0; i < list.Count; i++)
            if (list[i].missionId == updatedMissionData.missionId) list[i] = updatedMissionData;
    }
    // ---------- the progress popup ----------

    MissionProgressView? missionProgressView;
    GameObject? missionProgressObj;
    Action? onConfirmAction;
    bool interactionStopped;

    /// <summary>Whether a progress popup is open; a request made meanwhile waits for it to close.</summary>
    public bool IsProgressViewOpen => missionProgressObj != null;

    public MissionProgressView? CurrentProgressView => IsProgressViewOpen ? missionProgressView : null;

    /// <summary>Requests waiting for the open popup to close, oldest first.</summary>
    readonly Queue<(bool onComplete, Action? onConfirm)> waiting = new();
    RoutineHandle? waitingRoutine;

    /// <summary>How many requests wait for the open popup to close.</summary>
    public int WaitingRequests => waiting.Count;

    /// <summary>
    /// Opens the current mission's progress popup. While one is open the request waits and opens once that one has
    /// closed, so a story step is never lost to a popup the child opened (the open one keeps its confirm action).
    /// True when the popup opened or will open; false when it cannot open at all (no hub, no mission, no template):
    /// the caller then runs its step itself.
    /// </summary>
    public bool LoadMissionProgessView(bool onComplete = false, Action? onConfirmAction = null)
    {
        if (IsProgressViewOpen || waiting.Count > 0)
        {
            if (MarsGameUIManager.Instance == null) return false;
            Log.Info("[LoadMissionProgessView] : a mission progress popup is open; this one opens when it closes");
            MarkFirstShown();
            waiting.Enqueue((onComplete, onConfirmAction));
            if (waitingRoutine == null || waitingRoutine.IsDone) waitingRoutine = StartRoutine(OpenWaiting());
            return true;
        }
        return Open(onComplete, onConfirmAction);
    }

    IEnumerator OpenWaiting()
    {
        while (waiting.Count > 0)
        {
            yield return Wait.Until(() => !IsProgressViewOpen);
            var (onComplete, confirm) = waiting.Dequeue();
            // It can no longer open (the template went, the story ended): the step runs without it.
            if (!Open(onComplete, confirm)) confirm?.Invoke();
        }
        waitingRoutine = null;
    }

    static void MarkFirstShown()
    {
        var gm = MissionMarsGameManager.Instance;
        if (gm != null) gm.hasDonFisrtMissionOnLoad = true;
    }

    bool Open(bool onComplete, Action? onConfirmAction)
    {
        MarkFirstShown();
        if (currentMissionData == null) UpdateToNextMissionData(startMissionId);
        AudioManager.Instance?.StopVoiceOverAudio();
        var ui = MarsGameUIManager.Instance;
        if (ui == null || currentMissionData == null) return false;
        var obj = ui.LoadMissionProgessObj(currentMissionData.missionId);
        if (obj == null) return false;
        missionProgressObj = obj;
        missionProgressView = obj.GetComponent<MissionProgressView>() ?? obj.AddComponent<MissionProgressView>();
        this.onConfirmAction = onConfirmAction;
        var player = PlayerController.Instance;
        if (player != null && player.isPlayerInteracting)
        {
            interactionStopped = true;
            player.StopInteraction();
        }
        missionProgressView.Init(onComplete, () => StartRoutine(StartNext()));
        return true;
    }

    IEnumerator StartNext()
    {
        yield return Wait.RealSeconds(0.29f);
        int before = currentMissionData?.missionId ?? -1;
        bool hasNext = UpdateToNextMissionData(0);
        if (hasNext && currentMissionData != null && currentMissionData.missionId == before)
        {
            float d = PlayNextMissionConnectorAudio();
            yield return Wait.RealSeconds(d + 0.14f);
            var view = missionProgressView;
            if (view == null) yield break;
            yield return view.SelectSubMission(false);
            yield return Wait.RealSeconds(0.5f);
            if (missionProgressView != null) missionProgressView.SetupConfirmButton(true);
        }
        else if (hasNext) OnMissionConfirmBtnClick();
        else
        {
            yield return Wait.RealSeconds(5f);
            if (IsProgressViewOpen) OnMissionConfirmBtnClick();
        }
    }

    float PlayNextMissionConnectorAudio()
    {
        var ui = MarsGameUIManager.Instance;
        return ui != null ? ui.PlayVOAudio("popup_nextmission", 0.1f) : 0.1f;
    }

    public void OnMissionConfirmBtnClick()
    {
        AudioManager.Instance?.StopVoiceOverAudio();
        AudioManager.Instance?.PlayGenericButtonClickAudio();
        var player = PlayerController.Instance;
        if (player != null && interactionStopped)
        {
            player.StartInteraction(null);
            interactionStopped = false;
        }
        SaveMissionProgressData();
        if (missionProgressObj != null) Destroy(missionProgressObj);
        missionProgressObj = null;
        missionProgressView = null;
        var action = onConfirmAction;
        onConfirmAction = null;
        action?.Invoke();
    }
}
