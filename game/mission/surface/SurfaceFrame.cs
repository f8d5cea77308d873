using System.Numerics;
using Platform;
using Quillo;

namespace Quillo.Mars.Mission;

/// <summary>
/// What the surface asks of the rest of the mission game (the UI hub, the popups, the progress popup, the game
/// manager, the saved game), in one place. Each call tolerates a missing hub, so the surface also runs by itself
/// (the developer scene and component tests).
/// </summary>
public static class SurfaceFrame
{
    public static MarsGameStateManager? State => MarsGameStateManager.Instance != null ? MarsGameStateManager.Instance : null;

    /// <summary>The saved story position, or NONE without a saved-game holder.</summary>
    public static MarsGameState CurrentState => State != null ? State.currentGameState : MarsGameState.NONE;

    public static bool OnlyAllowNearbyCollection => State != null && State.OnlyAllowNearbyCollection;

    // ---------- audio ----------

    /// <summary>Plays a sound effect from the resource folder; its length, 0 when it is missing.</summary>
    public static float PlaySFX(string name, bool loop)
    {
        if (MarsGameUIManager.Instance != null) return MarsGameUIManager.Instance.PlaySFX(name, loop);
        var clip = LanguageManager.GetAudioClip(name);
        if (clip == null) return 0f;
        if (AudioManager.Instance != null) AudioManager.Instance.PlaySFXAudio(clip, 1f, loop, !loop);
        return clip.length;
    }

    public static void StopSFX(string name)
    {
        if (AudioManager.Instance != null) AudioManager.Instance.StopSFXAudio(false, name);
    }

    public static void PlayMusic(string name, float volume)
    {
        if (AudioManager.Instance != null) AudioManager.Instance.PlayBGMusic(LanguageManager.GetAudioClip(name), volume);
    }

    public static void StopNarration()
    {
        if (AudioManager.Instance != null) AudioManager.Instance.StopVoiceOverAudio();
    }

    // ---------- hub ----------

    static MarsGameUIManager? Ui => MarsGameUIManager.Instance != null ? MarsGameUIManager.Instance : null;
    static PopupsController? Popups => PopupsController.Instance != null ? PopupsController.Instance : null;
    static MissionMarsGameManager? Manager => MissionMarsGameManager.Instance != null ? MissionMarsGameManager.Instance : null;

    public static bool HasUIManager => Ui != null;

    /// <summary>Shows or hides the header message; the time it needs (narration + 0.5 s, or 0.5 s).</summary>
    public static float SetupHeaderMessage(bool doShow, string message, bool isKey, bool byControlCenter = true) =>
        Ui != null ? Ui.SetupHeaderMessage(doShow, message, isKey, byControlCenter) : 0.5f;

    /// <summary>Replaces the text of the header already shown.</summary>
    public static void SetHeaderText(string message, bool isKey) => Ui?.SetHeaderText(message, isKey);

    public static void ShowPlayerMessage(string message, bool isKey, float hideAfter, bool clearAndShow) =>
        Ui?.ShowPlayerMessage(message, isKey, hideAfter, clearAndShow);

    public static void ShowInventoryButton(bool show) => Ui?.ShowInventoryButton(show);

    public static void ShowMissionObjectiveButton(bool show) => Ui?.ShowMissionObjectiveButton(show);

    /// <summary>Hands a surface result to the hub, which opens the success or failure popup after <paramref name="timeAfter"/>.</summary>
    public static void OnMissionOver(bool success, string header, string message, bool isKey, float timeAfter) =>
        Ui?.OnMissionOver(success, header, message, isKey, timeAfter);

    public static void SendAnalyticsOnComplete(MarsGameState state) => Ui?.SendAnalyticsDataOnComplete(state);

    /// <summary>The inventory button's position, where collected icons fly to.</summary>
    public static Vector3 InventoryButtonPosition => Ui != null ? Ui.InventoryBtnPosition : Vector3.Zero;

    /// <summary>The mission text of a key in the current language ("" when the content lacks it); null for an empty key.</summary>
    public static string? MissionText(string key) =>
        key.Length == 0 ? null : Ui != null ? Ui.GetTextDataModelForKey(key)?.text : LanguageManager.GetMarsTarnwellContentFromKey(key);

    /// <summary>Plays a key's narration after <paramref name="afterTime"/> real seconds; its length plus the delay.</summary>
    public static float PlayVO(string key, float afterTime) => Ui != null ? Ui.PlayVOAudio(key, afterTime) : afterTime;

    // ---------- popups ----------

    public static bool IsPopupOpen => (Popups != null && Popups.IsPopupOpen) || (MissionProgressController.Instance != null && MissionProgressController.Instance.IsProgressViewOpen);

    public static void HidePopup() => Popups?.HidePopup();

    public static void ShowNormalPopup(string title, string message, Action? confirm)
    {
        if (Popups != null) Popups.ShowMissionNoramlPopup(title, message, false, confirm, null);
        else confirm?.Invoke();
    }

    /// <summary>
    /// Opens one of the two screens of the player's tablet with the narration of <paramref name="key"/>; its button
    /// unlocks when the narration has ended. When it cannot open, the confirm runs at once, so the story goes on.
    /// </summary>
    public static void ShowTabletPopup(bool firstScreen, string key, float timeAfter, Action confirm)
    {
        if (Ui == null || Popups == null || MissionText(key) == null) { confirm(); return; }
        Ui.ShowIpadPopupView("mission", key, confirm, timeAfter, firstScreen);
        if (!Popups.IsPopupOpen) confirm();
    }

    public static void ShowMissionEndPopup(string title, string message, Action? confirm, Action? reject) =>
        Popups?.ShowMissionEndPopup(title, message, confirm, reject);

    /// <summary>Opens the current mission's progress popup; its confirm runs <paramref name="confirm"/>. Without one the action runs at once.</summary>
    public static void LoadMissionProgressView(bool onComplete, Action? confirm)
    {
        var progress = MissionProgressController.Instance != null ? MissionProgressController.Instance : null;
        if (progress == null || !progress.LoadMissionProgessView(onComplete, confirm)) confirm?.Invoke();
    }

    // ---------- game manager ----------

    static bool continuousFallback, firstPopupFallback;
    static SurfaceFrame() => Engine.RegisterStaticReset(() => { continuousFallback = false; firstPopupFallback = false; });

    /// <summary>Play runs on from a completed state, so start poses are not applied.</summary>
    public static bool Continuous
    {
        get => Manager != null ? Manager.continous : continuousFallback;
        set { if (Manager != null) Manager.continous = value; else continuousFallback = value; }
    }

    /// <summary>The first progress popup since the game was entered has been opened.</summary>
    public static bool HasDoneFirstMissionOnLoad => Manager != null ? Manager.hasDonFisrtMissionOnLoad : firstPopupFallback;

    public static void OnSceneCompleted() => Manager?.OnSceneCompleted();

    public static void RestartGame() => Manager?.RestartGame();
}
