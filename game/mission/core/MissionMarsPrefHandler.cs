using Platform;

namespace Quillo.Mars.Mission;

/// <summary>The mission game's keys in the preference store; each value is the JSON text of its owner's record.</summary>
public static class MissionMarsPrefHandler
{
    public const string MarsMissionsStatePrefKey = "mars_missions_state";
    public const string TutorialStatePrefKey = "tutorial_state";
    public const string BaseStationPrefKey = "base_station_state";
    public const string JorvallePrefKey = "jorvelle_state";
    public const string FuelStationPrefKey = "fuel_station_state";
    public const string IPadPlayerPrefKey = "i_pad_state_PlayerIPad";
    public const string IPadJorvallePrefKey = "i_pad_state_JorvelleIPad";
    public const string LocationLastJorvallePrefKey = "location_state_JorvelleLastLocation";
    public const string LocationMedicCenterPrefKey = "location_state_MedicCenterLocation";
    public const string O2CylinderPrefKey = "o2_cylinder_state";
    public const string RoverPrefKey = "rover_state";
    public const string Tower_01_PrefKey = "tower_01_state";
    public const string Tower_08_PrefKey = "tower_08_state";
    public const string MarsGameStatePrefKey = "mars_game_state";

    /// <summary>Deletion order of a story restart.</summary>
    public static readonly IReadOnlyList<string> AllKeys = new[]
    {
        MarsMissionsStatePrefKey, TutorialStatePrefKey, BaseStationPrefKey, JorvallePrefKey, FuelStationPrefKey,
        IPadPlayerPrefKey, IPadJorvallePrefKey, LocationLastJorvallePrefKey, LocationMedicCenterPrefKey,
        O2CylinderPrefKey, RoverPrefKey, Tower_01_PrefKey, Tower_08_PrefKey, MarsGameStatePrefKey,
    };

    public static string GetSavedState(string key) => Prefs.GetString(key, "");

    public static void SaveState(string key, string state) => Prefs.SetString(key, state);

    /// <summary>
    /// Keeps a stored record that cannot be read in a file of its own beside the preferences ("KEY.damaged", the
    /// newest damage), logged once with a short quote, before the key is written again. False when it could not be kept.
    /// </summary>
    public static bool KeepAside(string key, string stored, string? problem)
    {
        string file = Path.Combine(App.PersistentDataPath, key + ".damaged");
        try
        {
            Directory.CreateDirectory(App.PersistentDataPath);
            File.WriteAllText(file, stored);
            Log.Warning($"[MissionMarsPrefHandler] : stored '{key}' is unreadable ({LogText.Quote(problem, 120)}): {LogText.Quote(stored)}; kept in {file}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[MissionMarsPrefHandler] : stored '{key}' is unreadable ({LogText.Quote(problem, 120)}): {LogText.Quote(stored)}; it could not be kept ({ex.Message})");
            return false;
        }
    }

    public static void DeleteMissionMarsPrefsData()
    {
        foreach (var key in AllKeys) Prefs.DeleteKey(key);
    }
}
