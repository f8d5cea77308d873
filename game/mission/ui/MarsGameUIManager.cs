/*
 * Runs the mission screen from wake-up to exit. Awake loads the texts and wires the buttons, then
 * Start hands the saved state to MissionMarsGameManager. From there the flow calls in to show
 * scenes, lines and popups, and this class reports back through OnSceneCompleted, OnSceneReplay or
 * OnSKipMission. Timed work runs in routines whose handles are kept in fields, so a newer header,
 * message or popup can stop an older one. Many play methods return seconds, which callers use to
 * hold a line or popup for as long as its narration lasts.
 */
using System.Collections;
using System.Numerics;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// The mission game's UI hub in "MarsGameMain": starts the saved game, owns the HUD buttons and what they open,
/// the bottom dialogue line with its queue, the sliding header, the intro and scan backdrops, the result popups,
/// narration and sound by name, the mission texts, the skybox and the completed-task report.
/// </summary>
public sealed class MarsGameUIManager : Behaviour
{
    public const string RedWarningUIPrefabName = "oxygen-low-ui-animation";
    public const string INTRO_SCENE_TEMPLATE = "mission-intro-scene-new";
    public const string SPACE_SKYBOX = "SpaceSkybox";
    public const string SPACECRAFT_MOVING_SFX = "spacecraft_moving";
    /// <summary>
    /// Anchored Y of the header when it is out of sight. It is also the full travel distance that
    /// ShowHideTitleBG divides by, so changing it changes the slide speed as well.
    /// </summary>
    const float HeaderHiddenY = 750f;

    static MarsGameUIManager? instance;
    /// <summary>
    /// Awake fills the field only when it is null, so a reference left over from an earlier run
    /// would keep the new manager from registering. The reset clears it.
    /// </summary>
    static MarsGameUIManager() => Engine.RegisterStaticReset(() => instance = null);
    public static MarsGameUIManager? Instance => instance;

    public GameObject? mainComponents;
    public GameObject? mainUICanvas;
    public Transform? missionIntroUIParentNew;
    public Transform? missionProgressMapUIParent;
    public Button? backToHomeButton, missionObjectiveButton, openInventoryButton;
    public RectTransform? topRightBar;
    public GameObject? titleBG;
    public Image? titleIcon;
    public Label? titleMsgByText;
    public Label? titleText;
    public ExpandableTextUI? dialogueText;

    /// <summary>
    /// The header slide in progress. SetupHeaderMessage stops it before starting another, because
    /// two slides at once would both write the header's position.
    /// </summary>
    public RoutineHandle? moveTitleCor;
    public IntroSceneView? introSceneView;
    public GameObject? arScanBGObj;
    /// <summary>
    /// Holds routines that have not started. An iterator body runs only once it is stepped, so a
    /// queued message shows its text and starts its voice when it is dequeued, not when it is
    /// added.
    /// </summary>
    public Queue<IEnumerator> playerMessagesQueue = new();
    public RoutineHandle? processDialogueCoroutine;
    public RoutineHandle? currentDialogueCoroutine;
    /// <summary>
    /// One-shot gate for StartPlayingMissionGame: Awake opens it, the first start closes it, and
    /// CanPlay can open it again.
    /// </summary>
    public bool canPlay;
    public Sprite? controlCenterImg, jorvellaImg;

    // Narration waiting out its delay; an exit popup cancels it so it does not start behind the popup.
    readonly List<RoutineHandle> pendingNarration = new();

    /// <summary>
    /// The Tarnwell texts are loaded first because later steps read them by key. The dialogue
    /// worker starts last, after the new queue is in place and the panel is hidden.
    /// </summary>
    protected override void Awake()
    {
        if (instance == null) instance = this;
        Log.Info("Loading Tarnwell UI Content");
        LanguageManager.LoadTarnwellUIContent();
        titleMsgByText?.AddDynamicLocalizationText(true);
        titleText?.AddDynamicLocalizationText(true);
        if (titleText != null) titleText.richText = false;
        backToHomeButton?.onClick.AddListener(OnHomeButtonClick);
        openInventoryButton?.onClick.AddListener(OnOpenInventoryButtonClick);
        missionObjectiveButton?.onClick.AddListener(OnMissionObjectiveButtonClick);
        controlCenterImg = LoadResources.LoadSprite("mars-tarnwell-hud-icon1");
        jorvellaImg = LoadResources.LoadSprite("mars-tarnwell-hud-icon2");
        playerMessagesQueue = new Queue<IEnumerator>();
        ShowInventoryButton(false);
        SetDialoguePanelStatus(false, "");
        canPlay = true;
        processDialogueCoroutine = StartRoutine(ProcessPlayerMessageCalls());
    }

    protected override void Start()
    {
        SetupLayout();
        StartPlayingMissionGame();
    }

    /// <summary>
    /// Pairs with the load in Awake; lookups of Tarnwell texts belong between the two.
    /// </summary>
    protected override void OnDestroy() => LanguageManager.UnLoadTarnwellUIContent();

    public static bool IsWide => Helper.GetAspectRatio() >= MarsMiscConstants.PHONE_ASPECT_RATIO;

    /// <summary>
    /// The objective and inventory buttons match the app's one home button in size and corner inset, mirrored to
    /// the right. The dialogue line is a little larger on wide screens, as the phone is held further away.
    /// </summary>
    void SetupLayout()
    {
        bool wide = IsWide;
        if (backToHomeButton != null)
        {
            var home = (RectTransform)backToHomeButton.transform;
            foreach (var b in new[] { missionObjectiveButton, openInventoryButton })
                if (b != null) ((RectTransform)b.transform).sizeDelta = home.sizeDelta;
            if (topRightBar != null)
            {
                // The home button's X is negated and its Y kept: a home button at (60, -40) puts
                // the bar at (-60, -40).
                topRightBar.anchoredPosition = new Vector2(-home.anchoredPosition.X, home.anchoredPosition.Y);
                // The bar must hold two buttons side by side. With a home button 100 wide it
                // becomes 230 wide, and the inventory button is placed 125 to the left of its
                // anchor.
                topRightBar.sizeDelta = new Vector2(home.sizeDelta.X * 2.3f, home.sizeDelta.Y);
                if (openInventoryButton != null)
                    ((RectTransform)openInventoryButton.transform).anchoredPosition = new Vector2(-home.sizeDelta.X * 1.25f, 0);
            }
        }
        if (dialogueText != null) dialogueText.fontSize = wide ? 30 : 26;
    }

    // ---------- start ----------

    public void StartPlayingMissionGame()
    {
        if (!canPlay) return;
        // Closed before the managers are looked up, so a second call returns at once even when
        // this one ends in the warning below. Only CanPlay(true) allows another try.
        canPlay = false;
        var gm = MissionMarsGameManager.Instance;
        var sm = MarsGameStateManager.Instance;
        if (gm == null || sm == null) { Log.Warning("[StartPlayingMissionGame] : the mission game manager or the saved game is missing"); return; }
        gm.continous = false;
        gm.hasDonFisrtMissionOnLoad = false;
        gm.SetupGameState(sm.marsSaveGameData.marsGameState, false);
    }

    public void CanPlay(bool canPlay) => this.canPlay = canPlay;

    // ---------- queries and setters ----------

    public Vector3 InventoryBtnPosition => openInventoryButton != null ? openInventoryButton.transform.position : Vector3.Zero;

    /// <summary>
    /// Null means only that the key was null or empty. For other keys a record comes back with
    /// whatever text the language manager gave, so callers that need real text check its length, as
    /// ShowMissionFailurePopup does.
    /// </summary>
    public TextDataModel? GetTextDataModelForKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        return new TextDataModel { key = key, text = LanguageManager.GetMarsTarnwellContentFromKey(key) };
    }

    public void ShowHomeButton(bool doShow) { if (backToHomeButton != null) backToHomeButton.gameObject.SetActive(doShow); }
    public void ShowInventoryButton(bool doShow) { if (openInventoryButton != null) openInventoryButton.gameObject.SetActive(doShow); }
    public void ShowMissionObjectiveButton(bool doShow) { if (missionObjectiveButton != null) missionObjectiveButton.gameObject.SetActive(doShow); }

    public void SetMainSceneComponentsStatus(bool doEnable) { if (mainComponents != null) mainComponents.SetActive(doEnable); }
    public void SetMainUICanvasStatus(bool doEnable) { if (mainUICanvas != null) mainUICanvas.SetActive(doEnable); }

    /// <summary>
    /// The text is written when hiding too, so the default empty string clears the old line and it
    /// cannot flash up the next time the panel is enabled.
    /// </summary>
    public void SetDialoguePanelStatus(bool doEnable, string dialogueText = "")
    {
        if (this.dialogueText == null) return;
        this.dialogueText.gameObject.SetActive(doEnable);
        SetDialogueText(dialogueText);
    }

    public void SetDialogueText(string dialogueText)
    {
        if (this.dialogueText != null) this.dialogueText.text = dialogueText ?? "";
    }

    public void UpdateTitleMsgIcon(bool byControlCenter = true)
    {
        if (titleIcon == null) return;
        var sprite = byControlCenter ? controlCenterImg : jorvellaImg;
        // A sprite that failed to load leaves the current icon in place rather than blanking it.
        if (sprite != null) titleIcon.sprite = sprite;
    }

    public void SetupMessageByText(string message) { if (titleMsgByText != null) titleMsgByText.text = message ?? ""; }

    public void UpdateSkyBox(string skyboxMaterialName)
    {
        if (string.IsNullOrEmpty(skyboxMaterialName)) return;
        var material = Resources.Load<Material>(skyboxMaterialName);
        if (material == null) { Log.Warning($"[UpdateSkyBox] : material not found for : {skyboxMaterialName}"); return; }
        RenderSettings.skybox = material;
    }

    public GameObject? LoadMissionProgessObj(int missionId)
    {
        // The id is padded to two digits to match the template names: 3 gives
        // "mission-progress-popup-03", 12 gives "mission-progress-popup-12".
        string name = $"mission-progress-popup-{missionId:00}";
        var template = Resources.Load<Template>(name);
        if (template == null) { Log.Warning($"[LoadMissionProgessObj] : obj not found for mission id : {name}"); return null; }
        return Instantiate(template, missionProgressMapUIParent);
    }

    /// <summary>
    /// Scales over time by adding each frame's share of the duration to t. With a duration of 0.5
    /// and frames of 0.1, t grows by 0.2 a step. The clamp makes the last step land exactly on
    /// endScale even when t overshoots 1.
    /// </summary>
    public IEnumerator ChangeScale(Transform toScaleTransform, Vector3 startScale, Vector3 endScale, float duration)
    {
        float t = 0f;
        while (t <= 1f)
        {
            // A duration of zero or less would divide badly, so t jumps by 2: the end scale is set
            // in the first pass and the loop then ends.
            t += duration > 0f ? Time.deltaTime / duration : 2f;
            // The target may be destroyed between two frames, so it is checked again on each pass.
            if (toScaleTransform == null) yield break;
            toScaleTransform.localScale = Vector3.Lerp(startScale, endScale, Math.Clamp(t, 0f, 1f));
            yield return null;
        }
    }

    // ---------- sound and narration ----------

    public float PlaySFX(string fileName, bool isLoop)
    {
        var clip = LanguageManager.GetAudioClip(fileName, "");
        if (clip == null) { Log.Warning($"[PlaySFX] : audio file not found for {fileName}"); return 0f; }
        AudioManager.Instance?.PlaySFXAudio(clip, 1f, isLoop, false);
        // The length lets a caller wait for the sound; a missing clip returned 0 above, which
        // means no wait.
        return clip.length;
    }

    public float PlayBGSFX(string fileName, bool isLoop)
    {
        var gm = MissionMarsGameManager.Instance;
        var clip = gm != null ? gm.LoadSFXAudioClip(fileName) : LanguageManager.GetAudioClip(fileName, "");
        if (clip == null) { Log.Warning($"[PlayBGSFX] : audio file not found for {fileName}"); return 0f; }
        AudioManager.Instance?.PlayBGSFX(clip, 0.7f);
        return clip.length;
    }

    /// <summary>
    /// Asks the game manager for the voice clip when there is one and falls back to the language
    /// manager, so narration does not depend on the mission flow being present.
    /// </summary>
    AudioClip? LoadVO(string name)
    {
        var gm = MissionMarsGameManager.Instance;
        return gm != null ? gm.LoadVOAudioClip(name) : LanguageManager.GetVOAudioClip(name, "");
    }

    /// <summary>
    /// Returns the seconds until the narration would end, delay included: a 4 second clip with a
    /// 0.5 delay gives 4.5. When the name is empty or the clip is missing, the delay alone comes
    /// back, so timings built on it still work.
    /// </summary>
    public float PlayVOAudio(string audioFileName, float afterTime = 0f)
    {
        if (string.IsNullOrEmpty(audioFileName))
        {
            Log.Warning($"[PlayVOAudio] : audio file name is null/empty {audioFileName}");
            return afterTime;
        }
        var clip = LoadVO(audioFileName);
        if (clip == null)
        {
            Log.Warning($"[PlayVOAudio] : audio file not found for {audioFileName}");
            return afterTime;
        }
        return PlayVOAudio(clip, afterTime);
    }

    public float PlayVOAudio(AudioClip? audioClip, float afterTime = 0f)
    {
        if (audioClip == null) { Log.Warning("[PlayVOAudio] : audio clip is null"); return afterTime; }
        // Declared before it is assigned because the callback below captures the variable and
        // reads it only when the narration has started.
        RoutineHandle? handle = null;
        handle = StartRoutine(Tracked(PlayAudio(audioClip, afterTime), () => { if (handle != null) pendingNarration.Remove(handle); }));
        // If the routine already finished inside StartRoutine, the callback ran while handle was
        // still null and removed nothing. Adding it now would leave a dead entry in the list,
        // hence the IsDone check.
        if (handle != null && !handle.IsDone) pendingNarration.Add(handle);
        return audioClip.length + afterTime;
    }

    /// <summary>
    /// Runs done only after the inner routine has ended by itself. A stopped routine does not get
    /// there, which is why CancelPendingNarration empties the list on its own.
    /// </summary>
    static IEnumerator Tracked(IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    public IEnumerator PlayAudio(AudioClip audioClip, float afterTime)
    {
        // The delay is in real seconds, so setting the time scale to 0 does not hold it back.
        // Pausing the game therefore also needs CancelPendingNarration.
        if (afterTime > 0f) yield return Wait.RealSeconds(afterTime);
        if (audioClip != null) AudioManager.Instance?.PlayVoiceOverAudio(audioClip, 1f, true, null);
    }

    /// <summary>Drops narration that has been asked for but not started yet.</summary>
    public void CancelPendingNarration()
    {
        // Loops over a copy, so a change to the list while routines are being stopped cannot break
        // the enumeration.
        foreach (var h in pendingNarration.ToArray()) StopRoutine(h);
        pendingNarration.Clear();
    }

    // ---------- bottom dialogue ----------

    public IEnumerator ProcessPlayerMessageCalls()
    {
        while (true)
        {
            if (playerMessagesQueue.Count > 0)
            {
                var next = playerMessagesQueue.Dequeue();
                currentDialogueCoroutine = StartRoutine(next);
                // Waiting on the started message keeps the lines one at a time, in the order they
                // were queued.
                yield return currentDialogueCoroutine;
                currentDialogueCoroutine = null;
            }
            // Reached with or without a message. Without this wait an empty queue would spin
            // forever inside a single frame.
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// Queues a line for the worker. With clearAndShow the current and waiting lines are dropped
    /// first, so the new one is next; otherwise it waits its turn. The second argument decides
    /// whether message is a text key or the text itself.
    /// </summary>
    public void ShowPlayerMessage(string message, bool isMessagemessage, float hideAfter, bool clearAndShow)
    {
        if (clearAndShow)
        {
            ClearAllPlayerMessages();
            // The worker may be waiting on the message that was just stopped. A fresh worker does
            // not depend on that wait ever ending.
            if (processDialogueCoroutine != null) StopRoutine(processDialogueCoroutine);
            processDialogueCoroutine = StartRoutine(ProcessPlayerMessageCalls());
        }
        playerMessagesQueue.Enqueue(ShowMissionDialgoueText(message, isMessagemessage, hideAfter));
    }

    /// <summary>
    /// A stopped message never reaches its own closing step, so the panel is hidden here. Narration
    /// runs in separate routines and is not touched.
    /// </summary>
    public void ClearAllPlayerMessages()
    {
        if (currentDialogueCoroutine != null) StopRoutine(currentDialogueCoroutine);
        currentDialogueCoroutine = null;
        playerMessagesQueue.Clear();
        SetDialoguePanelStatus(false, "");
    }

    public IEnumerator ShowMissionDialgoueText(string message, bool isMessageKey, float hideAfter)
    {
        float d = PlayDialogue(message, isMessageKey);
        // The line stays for the longer of the narration and the requested time. A 4 second clip
        // gives 0.29 + 4 + 1 = 5.29, so a hideAfter of 3 has no effect while 8 would.
        yield return Wait.Seconds(Math.Max(d, hideAfter));
        SetDialoguePanelStatus(false, "");
    }

    /// <summary>
    /// Shows the line and returns how long it needs: narration delay, clip length and one more
    /// second for a key, or one second for plain text. An empty key shows nothing and still returns
    /// 1, which keeps the queue moving.
    /// </summary>
    public float PlayDialogue(string message, bool isMessageKey)
    {
        if (isMessageKey)
        {
            var record = GetTextDataModelForKey(message);
            if (record == null) return 1f;
            SetDialoguePanelStatus(true, record.text);
            return PlayVOAudio(record.key, 0.29f) + 1f;
        }
        SetDialoguePanelStatus(true, message);
        return 1f;
    }

    // ---------- header ----------

    public float SetupHeaderMessage(bool doShow, string message, bool messageIsKey, bool byControlCenter = true)
    {
        // The old slide is stopped where it is, and the next one starts from that position, so the
        // header does not jump.
        if (moveTitleCor != null) { StopRoutine(moveTitleCor); moveTitleCor = null; }
        UpdateTitleMsgIcon(byControlCenter);
        SetupMessageByText("- " + LanguageManager.GetUIContentFromKey(byControlCenter ? "control_center" : "dr_jorvalle"));
        if (!doShow)
        {
            moveTitleCor = StartRoutine(ShowHideTitleBG(false, message, null));
            // Half a second is the time of a full slide, so it covers a hide from any point
            // between shown and hidden.
            return 0.5f;
        }
        if (messageIsKey)
        {
            var record = GetTextDataModelForKey(message);
            // With an empty key no slide starts and the header stays where it is, though its icon
            // and sender line have already been changed.
            if (record == null) return 0.5f;
            var clip = LoadVO(record.key);
            float result = 0.5f;
            // The added half second is the delay the narration gets in ShowHideTitleBG: a 4 second
            // clip returns 4.5.
            if (clip != null) result = clip.length + 0.5f;
            else Log.Warning($"[PlayVOAudio] : audio file not found for {record.key}");
            moveTitleCor = StartRoutine(ShowHideTitleBG(true, record.text, clip));
            return result;
        }
        moveTitleCor = StartRoutine(ShowHideTitleBG(true, message, null));
        return 0.5f;
    }

    /// <summary>
    /// Changes the header's text in place, without sliding it or touching its icon. Text given by
    /// key is also narrated after half a second.
    /// </summary>
    public void SetHeaderText(string message, bool messageIsKey)
    {
        if (titleText == null) return;
        if (messageIsKey)
        {
            var record = GetTextDataModelForKey(message);
            if (record == null) { titleText.text = message ?? ""; return; }
            titleText.text = record.text;
            PlayVOAudio(record.key, 0.5f);
            return;
        }
        titleText.text = message ?? "";
    }

    public IEnumerator ShowHideTitleBG(bool doShow, string message, AudioClip? audioClip)
    {
        // Set only when showing, so the old text stays readable while the header slides out.
        if (doShow && titleText != null) titleText.text = message ?? "";
        if (titleBG == null) yield break;
        var rt = (RectTransform)titleBG.transform;
        if (doShow) titleBG.SetActive(true);
        var start = rt.anchoredPosition;
        var target = new Vector2(0, doShow ? 0 : HeaderHiddenY);
        // Time follows the distance left, keeping the speed constant: the full 750 takes 0.5
        // seconds, and a header caught halfway at 375 takes 0.25. One already at its target gets 0
        // and skips the loop.
        float duration = Math.Abs(start.Y - target.Y) / HeaderHiddenY * 0.5f;
        float t = 0f;
        while (duration > 0f && t < duration)
        {
            t += Time.deltaTime;
            rt.anchoredPosition = Vector2.Lerp(start, target, Math.Clamp(t / duration, 0f, 1f));
            yield return null;
        }
        rt.anchoredPosition = target;
        // The voice is started only once the header has arrived, so a slide stopped early by a
        // newer message brings no narration.
        if (audioClip != null) PlayVOAudio(audioClip, 0.5f);
    }

    // ---------- intro ----------

    public void ShowIntroScene(bool doShow)
    {
        // The earlier view goes first, whether showing or hiding, so repeated calls do not stack
        // intro scenes.
        if (introSceneView != null) { Destroy(introSceneView.gameObject); introSceneView = null; }
        SetMainSceneComponentsStatus(!doShow);
        if (!doShow)
        {
            // The spacecraft sound was started as a loop and would go on after the intro if it
            // were not stopped here by name.
            AudioManager.Instance?.StopSFXAudio(false, SPACECRAFT_MOVING_SFX);
            return;
        }
        var template = LoadResources.LoadGameObject(INTRO_SCENE_TEMPLATE);
        if (template == null) return;
        var go = Instantiate(template, missionIntroUIParentNew);
        introSceneView = go.GetComponent<IntroSceneView>();
        if (introSceneView == null) return;
        introSceneView.ShowIntroScene(true);
        PlaySFX(SPACECRAFT_MOVING_SFX, true);
    }

    public void OnIntroCompleted()
    {
        // The saved state moves on before the game manager is told, so that whatever
        // OnSceneCompleted reads from it is already the next state.
        if (MarsGameStateManager.Instance != null) MarsGameStateManager.Instance.SwitchGameState();
        MissionMarsGameManager.Instance?.OnSceneCompleted();
    }

    // ---------- globe scan ----------

    public void ShowARScanScene(bool doShow)
    {
        if (arScanBGObj != null) { Destroy(arScanBGObj); arScanBGObj = null; }
        if (!doShow) return;
        SetMainUICanvasStatus(false);
        SetMainSceneComponentsStatus(false);
        var template = LoadResources.LoadGameObject(INTRO_SCENE_TEMPLATE);
        if (template != null)
        {
            arScanBGObj = Instantiate(template, missionIntroUIParentNew);
            arScanBGObj.name = "ARScanBackdrop";
            arScanBGObj.GetComponent<IntroSceneView>()?.HideCompleteBG();
        }
        // Started even when the backdrop template is missing: the scan itself does not need the
        // backdrop.
        StartRoutine(OnARScanTask(true));
    }

    public void OnARScaComplete(bool success)
    {
        // OnARScanTask switched the backdrop off while the camera was in use; it covers the screen
        // again before anything else happens.
        if (arScanBGObj != null) arScanBGObj.SetActive(true);
        if (!success) { ExitMissionGame(); return; }
        var sm = MarsGameStateManager.Instance;
        if (sm != null)
        {
            // Must come before SwitchGameState, since currentGameState still names the task that
            // was just finished.
            SendAnalyticsDataOnComplete(sm.currentGameState);
            sm.SwitchGameState();
        }
        StartRoutine(OnARScanTask(false));
    }

    /// <summary>
    /// Two halves of one passage. With start true the backdrop stands for a second, then the AR
    /// scene opens. With false the picture of the arrival is shown, followed by the progress view,
    /// whose confirm moves the mission on.
    /// </summary>
    public IEnumerator OnARScanTask(bool start)
    {
        if (start)
        {
            yield return Wait.Seconds(1f);
            MissionMarsController.Instance?.ShowARScene();
            // Only switched off, not destroyed, because the same object is shown again when the
            // scan ends.
            if (arScanBGObj != null) arScanBGObj.SetActive(false);
            yield break;
        }
        yield return Wait.EndOfFrame;
        UpdateSkyBox(SPACE_SKYBOX);
        // The HUD comes back with the picture, so home is in reach all through it.
        SetMainUICanvasStatus(true);
        var view = arScanBGObj != null ? arScanBGObj.GetComponent<IntroSceneView>() : null;
        if (view != null)
        {
            yield return view.ShowFinalReachBG();
            yield return Wait.Seconds(1f);
            view.HideFinalReachBanner();
        }
        SetMainUICanvasStatus(true);
        var progress = MissionProgressController.Instance;
        // Clears the backdrop and brings the main scene back before reporting completion, so the
        // next step starts with the scene's objects active.
        void Confirm()
        {
            if (arScanBGObj != null) { Destroy(arScanBGObj); arScanBGObj = null; }
            SetMainSceneComponentsStatus(true);
            MissionMarsGameManager.Instance?.OnSceneCompleted();
            ShowARScanScene(false);
        }
        // A false result means the view did not take the request and will not call Confirm. It is
        // called directly then, or the mission would stop here.
        if (progress == null || !progress.LoadMissionProgessView(true, Confirm)) Confirm();
    }

    // ---------- results ----------

    public void OnMissionOver(bool success, string headerMessage, string message, bool isMessageKey, float timeAfter = 0f)
    {
        if (success) StartRoutine(ShowMissionSuccessPopup(headerMessage, message, isMessageKey, timeAfter));
        else StartRoutine(ShowMissionFailurePopup(headerMessage, message, isMessageKey, timeAfter));
    }

    public IEnumerator ShowMissionSuccessPopup(string header, string message, bool messageIsKey = true, float timeAfter = 0f)
    {
        if (timeAfter > 0f) yield return Wait.Seconds(timeAfter);
        static void Next() => MissionMarsGameManager.Instance?.OnSceneCompleted();
        var progress = MissionProgressController.Instance;
        // As after the scan, the mission goes on through the popup's confirm, or at once when no
        // popup can be shown.
        if (progress == null || !progress.LoadMissionProgessView(true, Next)) Next();
    }

    public IEnumerator ShowMissionFailurePopup(string title, string message, bool messageIsKey = true, float timeAfter = 0f)
    {
        if (timeAfter > 0f) yield return Wait.Seconds(timeAfter);
        if (messageIsKey)
        {
            var record = GetTextDataModelForKey(message);
            // Without a text for the key, message keeps its value and the popup shows the key
            // itself, without narration.
            if (record != null && record.text.Length > 0)
            {
                message = record.text;
                PlayVOAudio(record.key, 0.5f);
            }
        }
        var popups = PopupsController.Instance;
        if (popups == null) { Log.Warning("[ShowMissionFailurePopup] : no popup host"); yield break; }
        // The first action replays the scene and the second skips the mission. Both stop the
        // playing voice and drop the waiting one before moving on, so the failure line does not
        // run into the next scene.
        popups.ShowMissionFailurePopup(title, message,
            () => { AudioManager.Instance?.StopVoiceOverAudio(); CancelPendingNarration(); popups.HidePopup(); MissionMarsGameManager.Instance?.OnSceneReplay(); },
            () => { AudioManager.Instance?.StopVoiceOverAudio(); CancelPendingNarration(); popups.HidePopup(); MissionMarsGameManager.Instance?.OnSKipMission(); });
    }

    public void ShowIpadPopupView(string ipadFor, string messageKey, Action? confirmAction, float timeAfter, bool isFirstScreen = true)
    {
        var record = GetTextDataModelForKey(messageKey);
        if (record == null) { Log.Warning($"[ShowIpadPopupView] : No TextData model found in SO for key {messageKey}"); return; }
        var popups = PopupsController.Instance;
        if (popups == null) return;
        switch (ipadFor)
        {
            case "mission":
            {
                float d = PlayVOAudio(record.key, 0.5f);
                // The popup gets the longer of the two times: a 3 second clip gives 3.5 with its
                // delay, which wins over a timeAfter of 2. With no clip, d is just the 0.5 delay.
                popups.ShowMissionIpadPopup(isFirstScreen, Math.Max(d, timeAfter), confirmAction);
                break;
            }
            case "jorvella":
            {
                float d = PlayVOAudio(record.key, 0.5f);
                popups.ShowJorvelleIpadPopup(Math.Max(d, timeAfter), confirmAction);
                break;
            }
        }
    }

    public void SendAnalyticsDataOnComplete(MarsGameState gameState)
    {
        var sm = MarsGameStateManager.Instance;
        // The intro is not counted as a task. The test reads the manager's current state, not the
        // argument, so call this before the state is switched.
        if (sm == null || sm.currentGameState == MarsGameState.GAME_INTRO) return;
        var gm = MissionMarsGameManager.Instance;
        // The game manager's answer decides whether the lifetime count goes up; without a game
        // manager the task counts as completed.
        bool completed = gm == null || gm.OnTaskCompletedAnalytics(gameState);
        if (completed && MarsGameController.Instance != null) MarsGameController.Instance.SessionInfoAnalytics.UpdateLifeTimeMissionMarsTaskCompleted();
    }

    public void ExitMissionGame() => MissionMarsGameManager.Instance?.ExitGame();

    // ---------- HUD buttons ----------

    public void OnHomeButtonClick()
    {
        var audio = AudioManager.Instance;
        audio?.PlayGenericButtonClickAudio();
        var popups = PopupsController.Instance;
        // Leaves before audio and time are touched. A second popup would save the frozen time
        // scale as the one to return to.
        if (popups == null || popups.IsPopupOpen) return;
        // Narration asked for before the popup must not start behind it once audio is paused.
        CancelPendingNarration();
        audio?.PauseAudio();
        // Staying gives back the time scale that was in force: 0 while the objective popup is still open under it.
        float before = Time.timeScale;
        Time.timeScale = 0f;
        // The first action stays and restores the saved time scale. The second leaves and sets it
        // to 1, because the saved value may be 0 and the freeze must not follow the player out.
        popups.ShowExitPopup(LanguageManager.GetUIContentFromKey("exit_mission_title"), LanguageManager.GetUIContentFromKey("exit_mission_description"),
            () => { AudioManager.Instance?.ResumeAudio(); Time.timeScale = before; popups.HidePopup(); },
            () => { AudioManager.Instance?.StopAudio(); Time.timeScale = 1f; popups.HidePopup(); ExitMissionGame(); });
        // If the popup did not open, neither action can ever run, so the pause is undone here.
        if (!popups.IsPopupOpen) { audio?.ResumeAudio(); Time.timeScale = before; }
    }

    public void OnOpenInventoryButtonClick()
    {
        AudioManager.Instance?.PlayGenericButtonClickAudio();
        var popups = PopupsController.Instance;
        if (popups == null || popups.IsPopupOpen) return;
        // Saved before the freeze and given back on closing, or straight away when the popup fails
        // to open.
        float before = Time.timeScale;
        Time.timeScale = 0f;
        popups.ShowInventoryPopup(LanguageManager.GetUIContentFromKey("inventory_title"), () => { Time.timeScale = before; popups.HidePopup(); });
        if (!popups.IsPopupOpen) Time.timeScale = before;
    }

    public void OnMissionObjectiveButtonClick()
    {
        AudioManager.Instance?.PlayGenericButtonClickAudio();
        var sm = MarsGameStateManager.Instance;
        // In free roam there is no progress view to open; the button brings up the mission end
        // popup instead, and time keeps running.
        if (sm != null && sm.currentGameState == MarsGameState.FREE_ROAM)
        {
            var surface = OnMarsMissionController.Instance;
            if (surface != null) StartRoutine(surface.ShowMissionEndPopup(false));
            return;
        }
        var progress = MissionProgressController.Instance;
        // One progress popup at a time: a flow popup that is open keeps its own confirm.
        if (progress == null || progress.IsProgressViewOpen || progress.WaitingRequests > 0) return;
        if (PopupsController.Instance != null && PopupsController.Instance.IsPopupOpen) return;
        float before = Time.timeScale;
        Time.timeScale = 0f;
        // The time scale comes back through the confirm action, which also stops the voice, or
        // right below when the view refuses to open. Without that second path the game would stay
        // frozen.
        if (!progress.LoadMissionProgessView(false, () => { Time.timeScale = before; AudioManager.Instance?.StopVoiceOverAudio(); }))
            Time.timeScale = before;
    }
}
