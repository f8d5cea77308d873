using System.Collections;
using System.Numerics;
using Platform;
using Quillo.Mars.Mission;

namespace Quillo.Mars.Game;

/// <summary>
/// The mission UI services the three flight segments call, in one place: the HUD buttons, sound effects and
/// loops, header messages and narration, the result report to the space-flight controller. Each call is safe
/// without the mission UI (a segment built alone in a test or a developer scene plays on without it).
/// </summary>
public static class FlightUi
{
    static MarsGameUIManager? Ui => MarsGameUIManager.Instance;

    public static void ShowHomeButton(bool doShow) => Ui?.ShowHomeButton(doShow);
    public static void ShowMissionObjectiveButton(bool doShow) => Ui?.ShowMissionObjectiveButton(doShow);
    public static void ShowInventoryButton(bool doShow) => Ui?.ShowInventoryButton(doShow);

    public static void PlayMusic(string name, float volume)
    {
        var clip = LanguageManager.GetAudioClip(name);
        if (clip != null) AudioManager.Instance?.PlayBGMusic(clip, volume);
    }

    public static void UpdateSkyBox(string material)
    {
        if (Ui != null) { Ui.UpdateSkyBox(material); return; }
        var m = Resources.Load<Material>(material);
        if (m != null) RenderSettings.skybox = m;
    }

    /// <summary>A sound effect by name; its length, or 0 when it is missing.</summary>
    public static float PlaySFX(string name, bool loop = false)
    {
        if (Ui != null) return Ui.PlaySFX(name, loop);
        var clip = LanguageManager.GetAudioClip(name);
        if (clip == null) return 0;
        AudioManager.Instance?.PlaySFXAudio(clip, 1f, loop, !loop);
        return clip.length;
    }

    /// <summary>A looping background effect (the engines).</summary>
    public static void PlayBGSFX(string name)
    {
        if (Ui != null) { Ui.PlayBGSFX(name, true); return; }
        var clip = LanguageManager.GetAudioClip(name);
        if (clip != null) AudioManager.Instance?.PlayBGSFX(clip, 0.7f);
    }

    public static void StopBGSFX() => AudioManager.Instance?.StopBGSFX();

    /// <summary>Shows (or hides) the control centre's header with a mission text and its narration; the time to wait.</summary>
    public static float SetupHeaderMessage(bool doShow, string key, bool isKey)
    {
        if (Ui != null) return Ui.SetupHeaderMessage(doShow, key, isKey, true);
        if (!doShow || !isKey || key.Length == 0) return 0.5f;
        var clip = LoadVOAudioClip(key);
        if (clip == null) return 0.5f;
        AudioManager.Instance?.PlayVoiceOverAudio(clip, 1f);
        return clip.length + 0.5f;
    }

    /// <summary>Whether the header is down on screen (not hidden or sliding away).</summary>
    public static bool HeaderShown
    {
        get
        {
            var bg = Ui != null ? Ui.titleBG : null;
            return bg != null && bg.activeInHierarchy && bg.transform is RectTransform rt && rt.anchoredPosition.Y < 1f;
        }
    }

    /// <summary>Replaces the header's text in place (narration after 0.5 s); the narration's length.</summary>
    public static float SetHeaderText(string message, bool isKey)
    {
        if (Ui == null) return 0;
        Ui.SetHeaderText(message, isKey);
        var clip = isKey ? LoadVOAudioClip(message) : null;
        return clip != null ? clip.length + 0.5f : 0;
    }

    public static AudioClip? LoadVOAudioClip(string key) =>
        MissionMarsGameManager.Instance != null ? MissionMarsGameManager.Instance.LoadVOAudioClip(key) : LanguageManager.GetVOAudioClip(key);

    public static void PlayVOAudio(AudioClip clip, float afterTime = 0)
    {
        if (Ui != null) Ui.PlayVOAudio(clip, afterTime);
        else AudioManager.Instance?.PlayVoiceOverAudio(clip, 1f);
    }

    /// <summary>The text of a mission text key; "" when the content lacks it.</summary>
    public static string MissionText(string key) => LanguageManager.GetMarsTarnwellContentFromKey(key);

    public static string UIText(string key) => LanguageManager.GetUIContentFromKey(key);

    /// <summary>Scales a transform between two sizes over the duration (game time).</summary>
    public static IEnumerator ChangeScale(Transform t, Vector3 from, Vector3 to, float duration)
    {
        if (Ui != null) return Ui.ChangeScale(t, from, to, duration);
        return Scale(t, from, to, duration);
    }

    static IEnumerator Scale(Transform t, Vector3 from, Vector3 to, float duration)
    {
        float f = 0;
        while (f < 1)
        {
            f += Time.deltaTime / duration;
            if (t != null) t.localScale = Vector3.Lerp(from, to, Mathf.Clamp01(f));
            yield return null;
        }
    }

    /// <summary>A UI template placed under a parent, or null with a warning.</summary>
    public static GameObject? LoadGameObject(string name, Transform? parent)
    {
        var t = LoadResources.LoadGameObject(name);
        return t == null ? null : EngineObject.Instantiate(t, parent);
    }

    /// <summary>False while the first progress popup of a mission game load is still to be shown.</summary>
    public static bool FirstMissionShown => MissionMarsGameManager.Instance == null || MissionMarsGameManager.Instance.hasDonFisrtMissionOnLoad;

    /// <summary>Opens the mission progress popup; false when there is none to open.</summary>
    public static bool OpenProgressPopup(Action onConfirm) =>
        MissionProgressController.Instance != null && MissionProgressController.Instance.LoadMissionProgessView(false, onConfirm);

    public static void ShowControlCenterMessage(string key, bool isKey, float hideAfter, bool onSameIfPossible)
    {
        var host = ReachMarsController.Instance;
        if (host != null) host.ShowControlCenterMessage(key, isKey, hideAfter, onSameIfPossible);
    }

    /// <summary>A segment's one result goes to the space-flight controller.</summary>
    public static void Report(bool success, string header, string message, bool isKey, float timeAfter)
    {
        var host = ReachMarsController.Instance;
        if (host != null) host.OnCompleteMissionSetupState(success, header, message, isKey, timeAfter);
        Reported?.Invoke(success, message);
    }

    /// <summary>Every report, for tests and the developer scene.</summary>
    public static event Action<bool, string>? Reported;

    /// <summary>The saved story position, or <see cref="StandaloneState"/> without a mission game.</summary>
    public static MarsGameState SavedGameState
    {
        get
        {
            var m = MarsGameStateManager.Instance;
            return m != null ? m.currentGameState : StandaloneState;
        }
    }

    /// <summary>The position a segment played without the mission game reports under (tests, the developer scene).</summary>
    public static MarsGameState StandaloneState = MarsGameState.NONE;

    public static void SwitchGameState()
    {
        var m = MarsGameStateManager.Instance;
        if (m != null) m.SwitchGameState();
        else if (MarsGameStateFlow.HasNext(StandaloneState)) StandaloneState = MarsGameStateFlow.Next(StandaloneState);
    }

    public static void SendAnalyticsDataOnComplete(MarsGameState state) => Ui?.SendAnalyticsDataOnComplete(state);

    /// <summary>Opens the success or failure popup after <paramref name="timeAfter"/> seconds.</summary>
    public static void OnMissionOver(bool success, string header, string message, bool isKey, float timeAfter)
    {
        Ui?.OnMissionOver(success, header, message, isKey, timeAfter);
        PopupRequested?.Invoke(success, message);
    }

    /// <summary>Every result popup asked for, for tests and the developer scene.</summary>
    public static event Action<bool, string>? PopupRequested;

    /// <summary>When set, every segment draws its spawns and gusts from this seed (tests replay one run).</summary>
    public static int? RandomSeed;

    public static Random NewRandom() => RandomSeed is int s ? new Random(s) : RandomSource.New();

    static FlightUi() => Engine.RegisterStaticReset(() => { Reported = null; PopupRequested = null; StandaloneState = MarsGameState.NONE; RandomSeed = null; });
}

/// <summary>
/// One result per flight: a first failure or success is reported; after a failure the one success a skip
/// from the failure popup gives still is; nothing after a success. (Keys, the skip button and the touchdown
/// could otherwise report twice and advance the story twice.)
/// </summary>
public sealed class FlightResultLatch
{
    public bool Failed { get; private set; }
    public bool Succeeded { get; private set; }
    public bool Ended => Failed || Succeeded;

    public bool TryTake(bool success)
    {
        if (Succeeded) return false;
        if (success) { Succeeded = true; return true; }
        if (Failed) return false;
        Failed = true;
        return true;
    }
}
