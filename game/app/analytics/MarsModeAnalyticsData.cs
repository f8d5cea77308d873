namespace Quillo.Mars.Analytics;

/// <summary>Explore: the markers newly found during the visit and the time spent.</summary>
public sealed class MarsExploreModeAnalyticsData : MarsAnalyticsData
{
    public List<int> ListOfMarkerIDsScanned = new();
    public float TimeSpendInMinutes;

    public override string EventName => "ExploreModeData";
    public override bool SendEvent => ListOfMarkerIDsScanned.Count > 0 || TimeSpendInMinutes > 0.2f;

    public override Dictionary<string, object?> GetData()
    {
        var d = new Dictionary<string, object?>();
        if (!SendEvent) return d;
        d["explore_mode_markers_scanned"] = Join(ListOfMarkerIDsScanned);
        d["explore_mode_marker_count"] = ListOfMarkerIDsScanned.Count;
        d["explore_mode_time_spent"] = TimeSpendInMinutes;
        return d;
    }

    public override void ResetAllData()
    {
        ListOfMarkerIDsScanned = new List<int>();
        TimeSpendInMinutes = 0;
    }
}

/// <summary>Lock mode: one entry per model visit in every per-visit list; counters add to the last entry.</summary>
public sealed class MarsLockModeAnalyticsData : MarsAnalyticsData
{
    public List<int> ListOfModelIDsSeen = new();
    public List<float> ListOfTimeSpentPerModel = new();
    public bool IsMaximised;
    public List<int> AboutMeTabClickedCount = new();
    public List<int> ObjectivesTabClickedCount = new();
    public List<int> SpacecraftDetailsTabClickedCount = new();
    public List<int> FactsTabClickedCount = new();
    public List<int> EquipmentTabClickedCount = new();
    public List<int> EquipmentsSeen = new();
    public List<bool> FactsTabEnabled = new();
    public List<bool> EquipmentsTabEnabled = new();
    public float TimeSpendInMinutes;

    public override string EventName => "LockModeData";
    public override bool SendEvent => ListOfModelIDsSeen.Count > 0;

    public override Dictionary<string, object?> GetData()
    {
        var d = new Dictionary<string, object?>();
        if (!SendEvent) return d;
        d["lock_mode_models_seen"] = Join(ListOfModelIDsSeen);
        d["lock_mode_models_seen_count"] = ListOfModelIDsSeen.Count;
        d["lock_mode_time_spent_on_models"] = Join(ListOfTimeSpentPerModel);
        d["lock_mode_about_me_tab_clicked"] = Join(AboutMeTabClickedCount);
        d["lock_mode_objectives_tab_clicked"] = Join(ObjectivesTabClickedCount);
        d["lock_mode_facts_tab_clicked"] = Join(FactsTabClickedCount);
        d["lock_mode_equipments_tab_clicked"] = Join(EquipmentTabClickedCount);
        d["lock_mode_spacecraft_details_tab_clicked"] = Join(SpacecraftDetailsTabClickedCount);
        d["lock_mode_equipments_seen"] = Join(EquipmentsSeen);
        d["lock_mode_science_results_tab_shown"] = Join(FactsTabEnabled);
        d["lock_mode_equipments_tab_shown"] = Join(EquipmentsTabEnabled);
        d["lock_mode_is_maximised"] = IsMaximised;
        d["lock_mode_time_spent"] = TimeSpendInMinutes;
        return d;
    }

    public override void ResetAllData()
    {
        ListOfModelIDsSeen.Clear();
        ListOfTimeSpentPerModel.Clear();
        AboutMeTabClickedCount.Clear();
        ObjectivesTabClickedCount.Clear();
        SpacecraftDetailsTabClickedCount.Clear();
        FactsTabClickedCount.Clear();
        EquipmentTabClickedCount.Clear();
        EquipmentsSeen.Clear();
        FactsTabEnabled.Clear();
        EquipmentsTabEnabled.Clear();
        TimeSpendInMinutes = 0;
        IsMaximised = false;
    }
}

/// <summary>One task of the mission game (one of its states) within a visit.</summary>
public sealed class MarsMissionMarsTaskData
{
    /// <summary>The mission game state's name in lower case; none until set.</summary>
    public string? TaskKey;
    public bool TaskStarted;
    public bool TaskResumed;
    public bool TaskCompleted;
    public float TimeTaken;
    public int TriesCounter;
    public float OxygenAtStart, OxygenAtEnd;
    public float FuelAtStart, FuelAtEnd;

    public void IncreaseTryCounter() => TriesCounter++;

    /// <summary>Whether the task took part in the visit at all.</summary>
    public bool HasAnyFlag => TaskStarted || TaskResumed || TaskCompleted;

    /// <summary>The task's nine properties, named after its key.</summary>
    public Dictionary<string, object?> GetData()
    {
        var p = "mission_mars_" + TaskKey;
        return new Dictionary<string, object?>
        {
            [p + "_started"] = TaskStarted,
            [p + "_resumed"] = TaskResumed,
            [p + "_completed"] = TaskCompleted,
            [p + "_time_taken"] = TimeTaken,
            [p + "_tries_count"] = TriesCounter,
            [p + "_oxygen_at_start"] = OxygenAtStart,
            [p + "_oxygen_at_end"] = OxygenAtEnd,
            [p + "_fuel_at_start"] = FuelAtStart,
            [p + "_fuel_at_end"] = FuelAtEnd,
        };
    }
}

/// <summary>The mission game: its tasks by key and the time spent.</summary>
public sealed class MarsMissionMarsAnalyticsData : MarsAnalyticsData
{
    public Dictionary<string, MarsMissionMarsTaskData> TaskData = new();
    public float TimeSpendInMinutes;

    public override string EventName => "MissionMarsModeData";
    public override bool SendEvent => TaskData.Values.Any(t => t.HasAnyFlag);

    public override Dictionary<string, object?> GetData()
    {
        var d = new Dictionary<string, object?>();
        if (!SendEvent) return d;
        foreach (var task in TaskData.Values)
            if (task.HasAnyFlag)
                foreach (var (k, v) in task.GetData()) d[k] = v;
        d["mission_mars_mode_time_spent"] = TimeSpendInMinutes;
        return d;
    }

    public override void ResetAllData()
    {
        TimeSpendInMinutes = 0;
        TaskData.Clear();
        TaskData = new Dictionary<string, MarsMissionMarsTaskData>();
    }
}

/// <summary>Tour mode: one entry per landform opened; the tab counters go out under lock-mode words.</summary>
public sealed class MarsTourModeAnalyticsData : MarsAnalyticsData
{
    public List<int> ListOfLandformIDsSeen = new();
    public bool IsMaximised;
    public List<int> IntroTabClickedCount = new();
    public List<int> DescriptionTabClickedCount = new();
    public List<int> FindingsTabClickedCount = new();
    public List<int> SnapshotTabClickedCount = new();
    public float TimeSpendInMinutes;

    public override string EventName => "TourModeData";
    public override bool SendEvent => ListOfLandformIDsSeen.Count > 0;

    public override Dictionary<string, object?> GetData()
    {
        var d = new Dictionary<string, object?>();
        if (!SendEvent) return d;
        d["tour_mode_models_seen"] = Join(ListOfLandformIDsSeen);
        d["tour_mode_models_seen_count"] = ListOfLandformIDsSeen.Count;
        d["tour_mode_about_me_tab_clicked"] = Join(IntroTabClickedCount);
        d["tour_mode_objectives_tab_clicked"] = Join(DescriptionTabClickedCount);
        d["tour_mode_facts_tab_clicked"] = Join(SnapshotTabClickedCount);
        d["tour_mode_spacecraft_details_tab_clicked"] = Join(FindingsTabClickedCount);
        d["tour_mode_is_maximised"] = IsMaximised;
        d["tour_mode_time_spent"] = TimeSpendInMinutes;
        return d;
    }

    public override void ResetAllData()
    {
        ListOfLandformIDsSeen.Clear();
        IntroTabClickedCount.Clear();
        DescriptionTabClickedCount.Clear();
        FindingsTabClickedCount.Clear();
        SnapshotTabClickedCount.Clear();
        TimeSpendInMinutes = 0;
        IsMaximised = false;
    }
}

/// <summary>The room-scale AR mode: the spacecraft chosen and the task taps.</summary>
public sealed class MarsARKitModeAnalyticsData : MarsAnalyticsData
{
    public float TimeSpendInMinutes;
    public List<int> ListOfModelIDsSeen = new();
    public int LengthIconClickCount;
    public int HeightIconClickCount;
    public int EquipmentsIconClickCount;
    public int EquipmentsClickedCount;
    public int SnapshotClicked;

    public override string EventName => "ARKitModeData";
    public override bool SendEvent => ListOfModelIDsSeen.Count > 0;

    public override Dictionary<string, object?> GetData()
    {
        var d = new Dictionary<string, object?>();
        if (!SendEvent) return d;
        d["arkit_mode_models_seen"] = Join(ListOfModelIDsSeen);
        d["arkit_mode_models_seen_count"] = ListOfModelIDsSeen.Count;
        d["arkit_mode_equipments_icon_count"] = EquipmentsIconClickCount;
        d["arkit_mode_length_icon_count"] = LengthIconClickCount;
        d["arkit_mode_hheight_icon_count"] = HeightIconClickCount;
        d["arkit_mode_equipments_clicked_count"] = EquipmentsClickedCount;
        d["arkit_mode_snapshot_count"] = SnapshotClicked;
        d["arkit_mode_time_spent"] = TimeSpendInMinutes;
        return d;
    }

    public override void ResetAllData()
    {
        ListOfModelIDsSeen.Clear();
        TimeSpendInMinutes = 0;
        LengthIconClickCount = HeightIconClickCount = EquipmentsIconClickCount = EquipmentsClickedCount = SnapshotClicked = 0;
    }
}
