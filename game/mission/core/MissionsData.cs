using System.Text.Json;

namespace Quillo.Mars.Mission;

public enum MissionState
{
    NOT_THERE = 0,
    CURRENT = 1,
    COMPLETED = 2,
}

/// <summary>One numbered step of a mission, standing for one game state. Member order is the stored order.</summary>
public sealed class SubMissionData
{
    public string subMissionName = "";
    public int subMissionId;
    public int nextSubMissionId = -1;
    public string subMissionKey = "";
    public string subMissionCompleteKey = "";
    public MarsGameState gameState;
    public MissionState missionState;
}

public sealed class MissionData
{
    public string missionName = "";
    public string missionKey = "";
    public string missionCompleteKey = "";
    public int missionId;
    public int firstSubMissionId;
    public int nextMissionId = -1;
    public MissionState missionState;
    public List<SubMissionData> subMissionsData = new();
}

public sealed class MissionsData
{
    public List<MissionData> missionsData = new();

    public string ToJson() => JsonSerializer.Serialize(this, MissionJson.Options);

    /// <summary>Reads stored progress; null with a reason when the text is not a mission list this version can use.</summary>
    public static MissionsData? FromJson(string json, out string? problem)
    {
        problem = null;
        MissionsData? data;
        try { data = JsonSerializer.Deserialize<MissionsData>(json, MissionJson.Options); }
        catch (JsonException ex) { problem = ex.Message; return null; }
        catch (NotSupportedException ex) { problem = ex.Message; return null; }
        if (data?.missionsData == null || data.missionsData.Count == 0) { problem = "no missions"; return null; }
        foreach (var m in data.missionsData)
        {
            if (m?.subMissionsData == null || m.subMissionsData.Count == 0 || m.subMissionsData.Any(s => s == null)) { problem = "a mission without steps"; return null; }
            if (!Enum.IsDefined(m.missionState) || m.subMissionsData.Any(s => !Enum.IsDefined(s.missionState) || !Enum.IsDefined(s.gameState)))
            { problem = "unknown state value"; return null; }
        }
        problem = MissionDefinitions.Misfit(data);
        return problem == null ? data : null;
    }

    /// <summary>
    /// The story position the progress stands for: the state of the current step (the first state of the step where
    /// two share it, so nothing is skipped), FREE_ROAM when every mission is done, GAME_INTRO when none has begun.
    /// </summary>
    public MarsGameState StoryPosition()
    {
        var mission = missionsData.FirstOrDefault(m => m.missionState == MissionState.CURRENT);
        if (mission == null)
            return missionsData.All(m => m.missionState == MissionState.COMPLETED) ? MarsGameState.FREE_ROAM : MarsGameState.GAME_INTRO;
        var step = mission.subMissionsData.FirstOrDefault(s => s.missionState == MissionState.CURRENT)
            ?? mission.subMissionsData.FirstOrDefault(s => s.missionState != MissionState.COMPLETED);
        if (step == null) return MarsGameState.GAME_INTRO;
        return MissionDefinitions.FirstStateOf(mission.missionId, step.subMissionId) ?? MarsGameState.GAME_INTRO;
    }
}

/// <summary>
/// The three missions of the story and the game state each step stands for. Text keys name records
/// of the mission texts; each key is also the name of its narration clip.
/// </summary>
public static class MissionDefinitions
{
    static readonly MarsGameState[][] Steps =
    {
        new[] { MarsGameState.AR_SCAN, MarsGameState.NAVIGATE, MarsGameState.ENTER_ORBIT, MarsGameState.LANDING },
        new[] { MarsGameState.FIX_TOWER, MarsGameState.BASE_INTRO, MarsGameState.FIND_ROVER, MarsGameState.FIX_ROVER, MarsGameState.FILL_ROVER },
        new[] { MarsGameState.GO_TO_LAST_J_LOCATION, MarsGameState.FIX_TOWER_08, MarsGameState.FIND_JORVELLE, MarsGameState.GO_TO_MEDIC_CENTER },
    };

    static readonly string[] Names = { "Reach Mars", "Mars Base", "Find Jorvelle" };

    /// <summary>How many steps a mission has; 0 for an id that is not a mission.</summary>
    public static int StepCount(int missionId) => missionId >= 0 && missionId < Steps.Length ? Steps[missionId].Length : 0;

    /// <summary>The missions of a new game: nothing reached yet.</summary>
    public static MissionsData Create()
    {
        var all = new MissionsData();
        for (int m = 0; m < Steps.Length; m++)
        {
            string prefix = $"mission{m + 1:00}";
            var mission = new MissionData
            {
                missionName = Names[m],
                missionKey = prefix + "_title",
                missionCompleteKey = prefix + "_complete",
                missionId = m,
                firstSubMissionId = 0,
                nextMissionId = m + 1 < Steps.Length ? m + 1 : -1,
                missionState = MissionState.NOT_THERE,
            };
            for (int s = 0; s < Steps[m].Length; s++)
            {
                mission.subMissionsData.Add(new SubMissionData
                {
                    subMissionName = Steps[m][s].ToString(),
                    subMissionId = s,
                    nextSubMissionId = s + 1 < Steps[m].Length ? s + 1 : -1,
                    subMissionKey = $"{prefix}_sub{s + 1:00}",
                    subMissionCompleteKey = $"{prefix}_sub{s + 1:00}_complete",
                    gameState = Steps[m][s],
                    missionState = MissionState.NOT_THERE,
                });
            }
            all.missionsData.Add(mission);
        }
        return all;
    }

    /// <summary>
    /// Why stored progress is not the game's own missions (a mission or step missing, added, renumbered, re-chained,
    /// standing for another state or naming other texts), or null when it is; only the progress states may differ.
    /// </summary>
    public static string? Misfit(MissionsData data)
    {
        var game = Create().missionsData;
        var stored = data.missionsData;
        if (stored.Count != game.Count) return $"{stored.Count} missions where the game has {game.Count}";
        for (int i = 0; i < game.Count; i++)
        {
            MissionData g = game[i], m = stored[i];
            if ((m.missionId, m.firstSubMissionId, m.nextMissionId, m.missionKey) != (g.missionId, g.firstSubMissionId, g.nextMissionId, g.missionKey))
                return $"mission {i} is not the game's mission {g.missionId}";
            if (m.subMissionsData.Count != g.subMissionsData.Count)
                return $"mission {g.missionId} has {m.subMissionsData.Count} steps where the game has {g.subMissionsData.Count}";
            for (int j = 0; j < g.subMissionsData.Count; j++)
            {
                SubMissionData gs = g.subMissionsData[j], ms = m.subMissionsData[j];
                if ((ms.subMissionId, ms.nextSubMissionId, ms.gameState, ms.subMissionKey, ms.subMissionCompleteKey) !=
                    (gs.subMissionId, gs.nextSubMissionId, gs.gameState, gs.subMissionKey, gs.subMissionCompleteKey))
                    return $"step {j} of mission {g.missionId} is not the game's";
            }
        }
        return null;
    }

    /// <summary>The state itself when it is a step (or FREE_ROAM), else the nearest earlier state that is; null for NONE.</summary>
    public static MarsGameState? StepAtOrBefore(MarsGameState state)
    {
        for (var s = state; s >= MarsGameState.FREE_ROAM; s--)
            if (StepOf(s) != null) return s;
        return null;
    }

    /// <summary>The earliest game state that stands for the step, or null when there is no such step.</summary>
    public static MarsGameState? FirstStateOf(int missionId, int subMissionId)
    {
        for (int v = (int)MarsGameState.GAME_INTRO; v <= (int)MarsGameState.GO_TO_MEDIC_CENTER; v++)
            if (StepOf((MarsGameState)v) == (missionId, subMissionId)) return (MarsGameState)v;
        return null;
    }

    /// <summary>
    /// The (mission, sub-mission) a game state belongs to. FREE_ROAM is past every mission (-1, -1);
    /// states that are not steps of their own (9, 13, 14, NONE) give null and keep the previous step.
    /// </summary>
    public static (int mission, int subMission)? StepOf(MarsGameState state) => state switch
    {
        MarsGameState.GAME_INTRO or MarsGameState.AR_SCAN => (0, 0),
        MarsGameState.NAVIGATE => (0, 1),
        MarsGameState.ENTER_ORBIT => (0, 2),
        MarsGameState.LANDING => (0, 3),
        MarsGameState.MARS_ONBOARDING or MarsGameState.FIX_TOWER => (1, 0),
        MarsGameState.BASE_INTRO => (1, 1),
        MarsGameState.FIND_ROVER => (1, 2),
        MarsGameState.FIX_ROVER => (1, 3),
        MarsGameState.FILL_ROVER => (1, 4),
        MarsGameState.MISSION3_INTRO or MarsGameState.GO_TO_LAST_J_LOCATION => (2, 0),
        MarsGameState.FIX_TOWER_08 => (2, 1),
        MarsGameState.FIND_JORVELLE => (2, 2),
        MarsGameState.GO_TO_MEDIC_CENTER => (2, 3),
        MarsGameState.FREE_ROAM => (-1, -1),
        _ => null,
    };
}
