namespace Quillo.Mars.Mission;

/// <summary>The player's position in the mission story; stored as its number.</summary>
public enum MarsGameState
{
    NONE = -1,
    FREE_ROAM = 0,
    GAME_INTRO = 1,
    AR_SCAN = 2,
    NAVIGATE = 3,
    ENTER_ORBIT = 4,
    LANDING = 5,
    MARS_ONBOARDING = 6,
    FIX_TOWER = 7,
    BASE_INTRO = 8,
    FIND_I_PAD = 9,
    FIND_ROVER = 10,
    FIX_ROVER = 11,
    FILL_ROVER = 12,
    FIND_O2_CYLINDER = 13,
    FIND_J_I_PAD = 14,
    MISSION3_INTRO = 15,
    GO_TO_LAST_J_LOCATION = 16,
    FIX_TOWER_08 = 17,
    FIND_JORVELLE = 18,
    GO_TO_MEDIC_CENTER = 19,
}

/// <summary>
/// The fixed order of the story. Some states (9, 13, 14) are skipped by the played chain but an
/// old saved game may still hold them, so they keep a successor of their own.
/// </summary>
public static class MarsGameStateFlow
{
    // Indexed by state - 1, for states 1..19.
    static readonly MarsGameState[] Successors =
    {
        MarsGameState.AR_SCAN, MarsGameState.NAVIGATE, MarsGameState.ENTER_ORBIT, MarsGameState.LANDING,
        MarsGameState.MARS_ONBOARDING, MarsGameState.FIX_TOWER, MarsGameState.BASE_INTRO, MarsGameState.FIND_ROVER,
        MarsGameState.FIND_ROVER, MarsGameState.FIX_ROVER, MarsGameState.FILL_ROVER, MarsGameState.MISSION3_INTRO,
        MarsGameState.FIND_J_I_PAD, MarsGameState.GO_TO_LAST_J_LOCATION, MarsGameState.GO_TO_LAST_J_LOCATION,
        MarsGameState.FIX_TOWER_08, MarsGameState.FIND_JORVELLE, MarsGameState.GO_TO_MEDIC_CENTER, MarsGameState.FREE_ROAM,
    };

    /// <summary>Whether the state has a successor (1 to 19); FREE_ROAM and NONE end the story.</summary>
    public static bool HasNext(MarsGameState state) => (int)state >= 1 && (int)state <= Successors.Length;

    /// <summary>The state that follows; a state without a successor stays where it is.</summary>
    public static MarsGameState Next(MarsGameState state) => HasNext(state) ? Successors[(int)state - 1] : state;
}
