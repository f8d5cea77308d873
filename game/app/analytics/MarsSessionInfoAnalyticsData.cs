using Platform;

namespace Quillo.Mars.Analytics;

/// <summary>The session record: which modes were played in this run, the session length and lifetime counters.</summary>
public sealed class MarsSessionInfoAnalyticsData : MarsAnalyticsData
{
    public const string LIFETIME_EXPLORE_MARKERS_TRACKED = "LifeTimeExploreMarkersTracked";
    public const string LIFETIME_EXPLORE_MODELS_CLICKED = "LifeTimeExploreModelsClicked";
    public const string LIFETIME_MISSION_MARS_TASK_STARTED = "LifeTimeMissionMarsTaskStarted";
    public const string LIFETIME_MISSION_MARS_TASK_COMPLETED = "LifeTimeMissionMarsTaskCompleted";
    public const string LIFETIME_LANDFORMS_SEEN = "LifeTimeLandformsSeen";
    public const string LIFETIME_ARKIT_MODELS_SEEN = "LifeTimeARKitModelsSeen";

    public float TimeSpendInMinutes;
    public bool ExplorePlayed, LockModePlayed, MissionMarsPlayed, TourModePlayed, ARKitPlayed;

    public override string EventName => "SessionInfo";

    /// <summary>Room-scale AR alone does not make a session worth reporting.</summary>
    public override bool SendEvent => LockModePlayed || ExplorePlayed || MissionMarsPlayed || TourModePlayed;

    public override Dictionary<string, object?> GetData()
    {
        var d = new Dictionary<string, object?>();
        if (!SendEvent || TimeSpendInMinutes <= 0.2f) return d;
        d["session_length"] = TimeSpendInMinutes;
        d["explore_played"] = ExplorePlayed;
        d["mission_mars_played"] = MissionMarsPlayed;
        d["tour_mode_played"] = TourModePlayed;
        d["lockmode_played"] = LockModePlayed;
        d["ar_kit_played"] = ARKitPlayed;
        d["lifetime_explore_markers_tracked"] = Prefs.GetInt(LIFETIME_EXPLORE_MARKERS_TRACKED);
        d["lifetime_explore_models_tracked"] = Prefs.GetInt(LIFETIME_EXPLORE_MODELS_CLICKED);
        d["lifetime_mission_mars_tasks_started"] = Prefs.GetInt(LIFETIME_MISSION_MARS_TASK_STARTED);
        d["lifetime_mission_mars_tasks_completed"] = Prefs.GetInt(LIFETIME_MISSION_MARS_TASK_COMPLETED);
        d["lifetime_ar_kit_models_seen"] = Prefs.GetInt(LIFETIME_ARKIT_MODELS_SEEN);
        return d;
    }

    public override void ResetAllData()
    {
        ExplorePlayed = LockModePlayed = MissionMarsPlayed = TourModePlayed = ARKitPlayed = false;
        TimeSpendInMinutes = 0;
    }

    public void UpdateLifeTimeExploreMarkersTracked() => Raise(LIFETIME_EXPLORE_MARKERS_TRACKED);
    public void UpdateLifeTimeExploreModelsClicked() => Raise(LIFETIME_EXPLORE_MODELS_CLICKED);
    public void UpdateLifeTimeMissionMarsTaskStarted() => Raise(LIFETIME_MISSION_MARS_TASK_STARTED);
    public void UpdateLifeTimeMissionMarsTaskCompleted() => Raise(LIFETIME_MISSION_MARS_TASK_COMPLETED);
    public void UpdateLifeTimeLandformsSeen() => Raise(LIFETIME_LANDFORMS_SEEN);
    public void UpdateLifeTimeARKitModelsSeen() => Raise(LIFETIME_ARKIT_MODELS_SEEN);

    static void Raise(string key) => Prefs.SetInt(key, Prefs.GetInt(key) + 1);
}
