/*
 * Shows the HUD of the AR space mode: titles, measurement, focus panel, learning panel, help card
 * and photo preview. Other code reaches it through UIManager's static calls, which act on its
 * Instance and tolerate missing pieces, while SpaceLearningUI sends its button presses back
 * through the one callback given to Initialize. Timed steps raise the raycast panel to hold off
 * input while a motion plays, so whatever raises it must lower it again on every path. ArSpaceUi
 * supplies the scale motions and leaves switching objects off to its callers.
 */
using System.Numerics;
using Platform;
using Quillo.Common;
using Timer = Quillo.Common.Timer;

namespace Quillo.Mars;

/// <summary>The AR space heads-up display; every piece of the mode drives it through these static calls.</summary>
public sealed class UIManager : Behaviour
{
    public GameObject? focusPanel;
    public GazeUI? gazeUI;
    public GameObject? titleMainObj;
    public GameObject? raycastPanel;
    public RectTransform? spacecraftRectTransform;
    public Label? spaceCraftTitle, equipmentTitle, measuremetText;
    public GameObject? measurementObj;
    public Button? helpButton, backButton;
    public SpaceARHelp? helpPop;
    public Camera? UICamera;
    public GameObject? hudRoot;
    public CanvasScreenshot? canvasScreenshot;
    public static UIManager? Instance { get; private set; }
    /// <summary>
    /// Initialize appends to this, so registering the same handler twice would run it twice for
    /// each press.
    /// </summary>
    event Action? onBackButtonClicked;
    /// <summary>
    /// Lets the hint about going back to the spacecraft be spoken once. It is static, so loading
    /// the scene again does not bring the hint back; only the static reset does.
    /// </summary>
    static bool play_back_to_spacecraft_vo = true;
    public const string find_back_to_spacecraft_vo = "mars_ark_close", item_focus_sfx = "circle_match_hexagon", item_defocus_sfx = "circle_to_normal";
    static UIManager() => Engine.RegisterStaticReset(() => { Instance = null; play_back_to_spacecraft_vo = true; });

    protected override void Awake()
    {
        Instance = this;
        foreach (var l in new[] { spaceCraftTitle, equipmentTitle, measuremetText, TitleLabel }) l?.AddDynamicLocalizationText(true);
        if (spaceCraftTitle != null) spaceCraftTitle.gameObject.SetActive(false);
        if (equipmentTitle != null) equipmentTitle.gameObject.SetActive(false);
        if (titleMainObj != null) titleMainObj.SetActive(false);
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>
    /// Looks through inactive children too, because the title object is switched off while no title
    /// is shown.
    /// </summary>
    Label? TitleLabel => titleMainObj != null ? titleMainObj.GetComponentInChildren<Label>(true) : null;

    /// <summary>
    /// These listeners are anonymous and cannot be removed singly, so OnDisable clears everything
    /// added to the two buttons from code; without that, each enabling would add another copy.
    /// </summary>
    protected override void OnEnable()
    {
        helpButton?.onClick.AddListener(() => { ARSpaceAudioHandler.Click(); helpPop?.Initialized(() => { }); });
        backButton?.onClick.AddListener(() => { ARSpaceAudioHandler.Click(); onBackButtonClicked?.Invoke(); });
    }

    protected override void OnDisable() { helpButton?.onClick.RemoveAllListeners(); backButton?.onClick.RemoveAllListeners(); }

    /// <summary>
    /// Has no effect before Awake has set Instance, so callers should wait until Start.
    /// </summary>
    public static void Initialize(Action OnBackButtonClicked) { if (Instance != null) Instance.onBackButtonClicked += OnBackButtonClicked; }

    /// <summary>
    /// On a freshly opened panel the close button gets its listener only after 1 s, so earlier
    /// presses do nothing. Closing acts only on an open panel, so repeated calls do not repeat the
    /// sound.
    /// </summary>
    public static void SetFocusPanel(bool show, Action? onCloseButtonClicked = null)
    {
        var i = Instance;
        if (i?.focusPanel == null) return;
        if (show)
        {
            i.focusPanel.SetActive(true);
            ArSpaceUi.PopIn(i.focusPanel);
            ARSpaceAudioHandler.PlaySFX(item_focus_sfx);
            Timer.Wait(i, 1f, _ =>
            {
                // Each opening captures its own flag, shared by the hint and the close button:
                // pressing close before the hint's turn cancels it.
                bool closePressed = false;
                // The hint waits until no narration is playing and then 0.5 s more. The static
                // flag is checked again at that point, because another opening may have spoken the
                // hint in the meantime.
                if (play_back_to_spacecraft_vo)
                    Timer.WaitUntil(i, () => AudioManager.Instance == null || !AudioManager.Instance.IsVoPlaying, _ =>
                        Timer.Wait(i, 0.5f, _ =>
                        {
                            if (closePressed || !play_back_to_spacecraft_vo) return;
                            play_back_to_spacecraft_vo = false;
                            ARSpaceAudioHandler.PlayVo(find_back_to_spacecraft_vo);
                        }, []), []);
                var close = i.focusPanel.GetComponentInChildren<Button>(true);
                if (close == null) return;
                // Without this, listeners from an earlier opening would pile up and one press
                // would run several callbacks.
                close.onClick.RemoveAllListeners();
                close.onClick.AddListener(() => { closePressed = true; ARSpaceAudioHandler.Click(); onCloseButtonClicked?.Invoke(); });
            }, []);
        }
        else if (i.focusPanel.activeSelf)
        {
            var close = i.focusPanel.GetComponentInChildren<Button>(true);
            close?.onClick.RemoveAllListeners();
            i.focusPanel.SetActive(false);
            ARSpaceAudioHandler.PlaySFX(item_defocus_sfx);
        }
    }

    public static void SetGazeUI(bool show) { if (Instance?.gazeUI != null) Instance.gazeUI.gameObject.SetActive(show); }
    public static void SetHelpButton(bool show) { if (Instance?.helpButton != null) Instance.helpButton.gameObject.SetActive(show); }
    public static void SetRaycastpanel(bool show) { if (Instance?.raycastPanel != null) Instance.raycastPanel.SetActive(show); }

    /// <summary>Hides the HUD for the photo (the desktop draws the HUD with the window's cameras, so its root goes).</summary>
    public static void SetUICamera(bool show)
    {
        if (Instance == null) return;
        if (Instance.UICamera != null) Instance.UICamera.gameObject.SetActive(show);
        if (Instance.hudRoot != null) Instance.hudRoot.SetActive(show);
    }

    /// <summary>
    /// The callback matters only when activating; stopping the fill ignores it.
    /// </summary>
    public static void SetGazeFill(bool activate, Action? OnGazeFilled = null)
    {
        var g = Instance?.gazeUI;
        if (g == null) return;
        if (activate) g.FillBar(OnGazeFilled); else g.StopFillBar();
    }

    /// <summary>
    /// Null hides the title and leaves its text alone. Otherwise the text is set before the object
    /// is shown, so the previous title does not appear first.
    /// </summary>
    public static void ShowMainTitle(string? message)
    {
        var i = Instance;
        if (i?.titleMainObj == null) return;
        if (message == null) { i.titleMainObj.SetActive(false); return; }
        if (i.TitleLabel is { } l) l.text = message;
        i.titleMainObj.SetActive(true);
    }

    /// <summary>
    /// Null hides the reading. The pop-in plays only on the change from hidden to shown, so
    /// updating the text of a visible reading does not restart the motion.
    /// </summary>
    public static void SetMeasurement(string? message)
    {
        var i = Instance;
        if (i?.measuremetText == null) return;
        if (message != null) i.measuremetText.text = message;
        // Without a container of its own, the label's object is shown and hidden instead.
        var obj = i.measurementObj ?? i.measuremetText.gameObject;
        bool was = obj.activeSelf;
        obj.SetActive(message != null);
        if (message != null && !was) ArSpaceUi.PopIn(obj);
    }

    /// <summary>
    /// Each call sets both lines, and null hides a line. Passing only the craft's name therefore
    /// also removes the name of a part shown before.
    /// </summary>
    public static void SetSpaceCraftName(string? spaceCraftName = null, string? spaceEquipmentName = null)
    {
        var i = Instance;
        if (i == null) return;
        // Under the title, where the template puts it; a part's name goes on the line below the craft's.
        if (i.spacecraftRectTransform != null) i.spacecraftRectTransform.anchoredPosition = new Vector2(0, -112);
        if (i.spaceCraftTitle != null) { i.spaceCraftTitle.gameObject.SetActive(spaceCraftName != null); i.spaceCraftTitle.text = spaceCraftName ?? ""; }
        if (i.equipmentTitle != null) { i.equipmentTitle.gameObject.SetActive(spaceEquipmentName != null); i.equipmentTitle.text = spaceEquipmentName ?? ""; }
    }

    public static void SetScreenshotUI(bool show) => Instance?.canvasScreenshot?.SetScreenShotUI(show);
    /// <summary>
    /// The callback runs even when there is no canvas, because SpaceLearning lowers the raycast
    /// panel in it and input would otherwise stay blocked.
    /// </summary>
    public static void ShowScreenWithAnimation(Texture2D? texture, Action OnScreenshotAnimationFinished)
    {
        if (Instance?.canvasScreenshot != null) Instance.canvasScreenshot.ShowScreenshotAnimation(texture, OnScreenshotAnimationFinished);
        else OnScreenshotAnimationFinished();
    }
}

/// <summary>The learning-mode panel: the three tasks, back, a new scan, another spacecraft and the photo.</summary>
public sealed class SpaceLearningUI : Behaviour
{
    public Color defaultColor = Color.white, tapColor = MarsTemplates.Sun;
    public GameObject? mainLearningButtonObject;
    public Button? lengthButton, heightButton, equipmentButton, backButton, resetButton, spaceSelectionButton, screenshotButton;
    Action<SpaceLearning.LearningState>? onButtonClicked;
    /// <summary>
    /// The coach mark last started; OnButtonClick compares it with the pressed button to see
    /// whether the press answers that mark.
    /// </summary>
    ARTutorialManager.TutorialState tutorialActiveState = ARTutorialManager.TutorialState.NONE;
    /// <summary>
    /// Set by any button press after Initialize, so that the postponed panel narration does not
    /// start over a task already chosen.
    /// </summary>
    bool spaceLearningStateChanged;
    TweenHandle? pulse;

    protected override void OnEnable()
    {
        Wire(lengthButton, SpaceLearning.LearningState.LENGTH);
        Wire(heightButton, SpaceLearning.LearningState.HEIGHT);
        Wire(equipmentButton, SpaceLearning.LearningState.EQUIPMENT);
        Wire(backButton, SpaceLearning.LearningState.DEFAULT);
        Wire(resetButton, SpaceLearning.LearningState.RESET);
        Wire(spaceSelectionButton, SpaceLearning.LearningState.SPACESELECTION);
        Wire(screenshotButton, SpaceLearning.LearningState.SCREENSHOT);
        ARTutorialManager.OnTutorialStarted += ARTutorialManager_OnTutorialStarted;
    }

    void Wire(Button? b, SpaceLearning.LearningState s) => b?.onClick.AddListener(() => { ARSpaceAudioHandler.Click(); OnButtonClick(s); });

    protected override void OnDisable()
    {
        foreach (var b in Buttons) b?.onClick.RemoveAllListeners();
        ARTutorialManager.OnTutorialStarted -= ARTutorialManager_OnTutorialStarted;
    }

    /// <summary>
    /// Every button wired in OnEnable has to be listed here, because OnDisable clears listeners
    /// through it. One left out would gain a further listener each time the panel is enabled, and
    /// count its clicks twice.
    /// </summary>
    IEnumerable<Button?> Buttons => new[] { lengthButton, heightButton, equipmentButton, backButton, resetButton, spaceSelectionButton, screenshotButton };

    public void Initialize(bool showEquipment, Action<SpaceLearning.LearningState> onButtonClicked)
    {
        spaceLearningStateChanged = false;
        this.onButtonClicked = onButtonClicked;
        gameObject.SetActive(true);
        ArSpaceUi.PopIn(gameObject);
        if (equipmentButton != null) equipmentButton.gameObject.SetActive(showEquipment);
        ARSpaceAudioHandler.PlaySFX("panel_appear");
        Timer.Wait(this, 1f, _ =>
        {
            // If nothing is being spoken after 1 s, the panel's narration plays at once. Otherwise
            // it waits for the current speech to end and 0.5 s more, and is dropped if a button
            // was pressed by then.
            if (AudioManager.Instance == null || !AudioManager.Instance.IsVoPlaying) ARSpaceAudioHandler.PlayVo(ArSpaceConstants.ARSpaceLearningUIvo);
            else Timer.WaitUntil(this, () => !AudioManager.Instance.IsVoPlaying, _ => Timer.Wait(this, 0.5f, _ =>
            {
                if (!spaceLearningStateChanged) ARSpaceAudioHandler.PlayVo(ArSpaceConstants.ARSpaceLearningUIvo);
            }, []), []);
        }, []);
        if (mainLearningButtonObject != null) mainLearningButtonObject.SetActive(true);
        DisableAllBackButton();
        SetColors(defaultColor);
    }

    void SetColors(Color c) { foreach (var b in new[] { lengthButton, heightButton, equipmentButton }) Tint(b, c); }
    static void Tint(Button? b, Color c) { var img = b != null ? b.GetComponent<Image>() : null; if (img != null) img.color = c; }

    public void DisableAllBackButton() { if (backButton != null) backButton.gameObject.SetActive(false); }

    /// <summary>
    /// Does the panel's own part first and forwards the state last. For the photo this order
    /// matters: the CAMERA mark is stored as finished before SpaceLearning takes the picture and
    /// later checks for it.
    /// </summary>
    public void OnButtonClick(SpaceLearning.LearningState state)
    {
        spaceLearningStateChanged = true;
        UIManager.SetGazeUI(false);
        // Without a controller there is no record; the clicks then go uncounted but the buttons
        // still work.
        var a = MarsArSpaceController.Instance?.MarsARKitModeData;
        switch (state)
        {
            case SpaceLearning.LearningState.DEFAULT:
                DisableAllBackButton();
                if (mainLearningButtonObject != null) mainLearningButtonObject.SetActive(true);
                SetColors(defaultColor);
                break;
            case SpaceLearning.LearningState.LENGTH: if (a != null) a.LengthIconClickCount++; OnLearningButtonClick(lengthButton, "LearningModeIn"); break;
            case SpaceLearning.LearningState.HEIGHT: if (a != null) a.HeightIconClickCount++; OnLearningButtonClick(heightButton, "LearningModeIn"); break;
            case SpaceLearning.LearningState.EQUIPMENT: if (a != null) a.EquipmentsIconClickCount++; OnLearningButtonClick(equipmentButton, "LearningModeIn"); break;
            case SpaceLearning.LearningState.SCREENSHOT:
                if (a != null) a.SnapshotClicked++;
                if (tutorialActiveState == ARTutorialManager.TutorialState.CAMERA) { StopPulse(screenshotButton); ARTutorialManager.EndTutorial(ARTutorialManager.TutorialState.CAMERA); }
                break;
            case SpaceLearning.LearningState.RESET:
                if (tutorialActiveState == ARTutorialManager.TutorialState.RESET) { StopPulse(resetButton); ARTutorialManager.EndTutorial(ARTutorialManager.TutorialState.RESET); }
                break;
            case SpaceLearning.LearningState.SPACESELECTION:
                if (tutorialActiveState == ARTutorialManager.TutorialState.SPACESELECTION) { StopPulse(spaceSelectionButton); ARTutorialManager.EndTutorial(ARTutorialManager.TutorialState.SPACESELECTION); }
                break;
        }
        onButtonClicked?.Invoke(state);
    }

    /// <summary>
    /// Holds input for 1.5 s in all. After 0.5 s the back button appears with the pressed task's
    /// caption, and 1 s later the task buttons are hidden and input is given back.
    /// </summary>
    public void OnLearningButtonClick(Button? button, string trigger)
    {
        Tint(button, tapColor);
        UIManager.SetRaycastpanel(true);
        Timer.Wait(this, 0.5f, _ =>
        {
            if (backButton != null)
            {
                backButton.gameObject.SetActive(true);
                // The caption is expected on the third child (index 2), so the order of the back
                // button's children matters. With fewer children, or no label there, the copying
                // is skipped.
                var mirror = backButton.transform.childCount > 2 ? backButton.transform.GetChild(2).GetComponent<Label>() : null;
                var src = button != null ? button.GetComponentInChildren<Label>(true) : null;
                if (mirror != null && src != null) mirror.text = src.text;
            }
            Timer.Wait(this, 1f, _ =>
            {
                if (mainLearningButtonObject != null) mainLearningButtonObject.SetActive(false);
                UIManager.SetRaycastpanel(false);
            }, []);
        }, []);
    }

    /// <summary>
    /// The motion takes 0.3 s of the 1 s wait. Input is freed and the panel switched off before
    /// OnHidden, so the callback may start the next state straight away.
    /// </summary>
    public void Hide(Action OnHidden)
    {
        ArSpaceUi.PopOut(gameObject);
        UIManager.SetRaycastpanel(true);
        Timer.Wait(this, 1f, _ => { UIManager.SetRaycastpanel(false); gameObject.SetActive(false); OnHidden(); }, []);
    }

    /// <summary>The coach mark's button throbs gently above the dimmed screen until it is pressed.</summary>
    public void ARTutorialManager_OnTutorialStarted(ARTutorialManager.TutorialState state)
    {
        tutorialActiveState = state;
        var b = state switch
        {
            ARTutorialManager.TutorialState.RESET => resetButton,
            ARTutorialManager.TutorialState.SPACESELECTION => spaceSelectionButton,
            ARTutorialManager.TutorialState.CAMERA => screenshotButton,
            _ => null,
        };
        if (b == null) return;
        // Siblings are drawn in order, so the last one lies on top of the others.
        b.transform.SetAsLastSibling();
        // The loop count of -1 repeats without end; StopPulse has to cancel it.
        pulse = Tween.Scale(b.transform, new Vector3(1.15f), 0.5f).SetLoops(-1, true).SetEase(Ease.InOutSine);
    }

    /// <summary>
    /// Cancelling can catch the button at any size of the throb, so its normal scale is put back by
    /// hand.
    /// </summary>
    void StopPulse(Button? b) { pulse?.Cancel(); pulse = null; if (b != null) b.transform.localScale = Vector3.One; }
}

/// <summary>The photo's white flash and the preview that shrinks away.</summary>
public sealed class CanvasScreenshot : Behaviour
{
    public GameObject? screenshotUI;
    public RawImage? rawImage;
    /// <summary>The camera-like white flash, and the white frame round the preview.</summary>
    public Image? flash;
    public GameObject? frame;

    /// <summary>
    /// Hiding switches off only screenshotUI. This component's own object stays on because the
    /// preview may still be running on it; the animation switches it off at its end.
    /// </summary>
    public void SetScreenShotUI(bool show)
    {
        if (show) gameObject.SetActive(true);
        if (screenshotUI != null) screenshotUI.SetActive(show);
    }

    /// <summary>
    /// The flash fades within 0.4 s, the picture stands for 1 s and then shrinks and fades for
    /// another 1 s, so the callback comes after about 2 s. Without a rawImage it comes at once, so
    /// the caller is not left waiting.
    /// </summary>
    public void ShowScreenshotAnimation(Texture2D? texture2D, Action OnAnimationFinished)
    {
        gameObject.SetActive(true);
        if (rawImage == null) { OnAnimationFinished(); return; }
        var ri = rawImage;
        var shown = frame != null ? frame : ri.gameObject;
        shown.SetActive(true);
        ri.gameObject.SetActive(true);
        // An earlier preview ended with this scale at zero.
        shown.transform.localScale = Vector3.One;
        ri.texture = texture2D;
        ri.color = Color.white;
        if (flash != null) { var f = flash; f.color = new Color(1, 1, 1, 0.9f); Tween.Value(0.9f, 0f, 0.4f, a => f.color = new Color(1, 1, 1, a), f); }
        Timer.Wait(this, 1f, _ =>
        {
            Tween.Value(1f, 0f, 1f, a => { ri.color = new Color(1, 1, 1, a); MarsUi.SetAlpha(shown, a); }, ri);
            Tween.Scale(shown.transform, Vector3.Zero, 1f).OnComplete(() =>
            {
                shown.SetActive(false);
                // The fade ended at 0, and the steps that open the next preview do not set this
                // alpha again, so it is restored while the object is hidden.
                MarsUi.SetAlpha(shown, 1f);
                gameObject.SetActive(false);
                OnAnimationFinished();
            });
        }, []);
    }
}

/// <summary>The scan help card.</summary>
public sealed class SpaceARHelp : Behaviour
{
    public Button? button;
    Action? OnStateFinished;

    /// <summary>
    /// Switching the object on runs OnEnable, which wires the button, so the callback is stored
    /// beforehand.
    /// </summary>
    public void Initialized(Action onStateFinished) { OnStateFinished = onStateFinished; gameObject.SetActive(true); ArSpaceUi.PopIn(gameObject); }

    /// <summary>
    /// The raycast panel covers the 1 s wait so that a second tap cannot start another one. The
    /// card is off and input is free before the callback runs.
    /// </summary>
    protected override void OnEnable() => button?.onClick.AddListener(() =>
    {
        ARSpaceAudioHandler.Click();
        ArSpaceUi.PopOut(gameObject);
        UIManager.SetRaycastpanel(true);
        Timer.Wait(this, 1f, _ => { gameObject.SetActive(false); UIManager.SetRaycastpanel(false); OnStateFinished?.Invoke(); }, []);
    });
    protected override void OnDisable() => button?.onClick.RemoveAllListeners();
}

/// <summary>Small show and hide motions shared by the mode's panels (they stand in for the panels' animators).</summary>
public static class ArSpaceUi
{
    /// <summary>
    /// Ends at scale 1 whatever the scale was before, so it suits only objects whose normal scale
    /// is 1. OutBack goes slightly past the target before settling.
    /// </summary>
    public static void PopIn(GameObject go)
    {
        go.transform.localScale = new Vector3(0.85f);
        Tween.Scale(go.transform, Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Leaves the object active at 0.85; the caller has to switch it off after the motion. PopIn
    /// sets its own starting size, so nothing needs restoring.
    /// </summary>
    public static void PopOut(GameObject go) => Tween.Scale(go.transform, new Vector3(0.85f), 0.3f).SetEase(Ease.InQuad);

    /// <summary>A placed model grows from nothing to its size, so the child sees where it landed.</summary>
    public static void GrowIn(Transform t, float scale)
    {
        // The start is a share of the target: a scale of 0.4 begins at 0.02 and reaches 0.4 after
        // 0.6 s.
        t.localScale = new Vector3(scale * 0.05f);
        Tween.Scale(t, new Vector3(scale), 0.6f).SetEase(Ease.OutBack);
    }
}
