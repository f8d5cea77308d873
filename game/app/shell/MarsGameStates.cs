namespace Quillo.Mars;

/// <summary>The top-level modes of the app.</summary>
public enum MarsGameStates
{
    None = -1,
    Explore = 0,
    LockMode = 1,
    Homescreen = 2,
    CodingGame = 3,
    MissionMarsGame = 4,
    TourMode = 5,
    ARSpace = 6,
    GlobeCheck = 7,
}
