using System.Collections;
using System.Numerics;
using Platform;

namespace Quillo.Mars.LockModev2;

/// <summary>
/// The close-up's UI root on its canvas: the home button, the rotation explanation, the tab panel, the tab
/// bookkeeping and the equipment hotspots.
/// </summary>
public sealed class MarsLockModeV2UIManager : Behaviour, IMarsLockModeUI
{
    public Canvas? m_refCanvas;
    public Button? m_refHomeButton;
    MarsLockModeRotationUIHandler? m_refRotationUIHandler;
    IMarsLockModeManager? m_refManager;
    MarsLockModeV2BottomUI? m_refMainUI;
    MarsLMV2UIState m_eCurrentUIState = MarsLMV2UIState.None;
    List<MarsLMV2EquipmentUI>? m_lstEquipmentUI;
    AudioClip? m_acEquipmentItemSFXClip;

    public MarsLockModeV2BottomUI? MainUI => m_refMainUI;
    public IReadOnlyList<MarsLMV2EquipmentUI> EquipmentUI => m_lstEquipmentUI ?? (IReadOnlyList<MarsLMV2EquipmentUI>)Array.Empty<MarsLMV2EquipmentUI>();
    internal IMarsLockModeManager? Manager => m_refManager;

    public void Init(IMarsLockModeManager a_refManager)
    {
        m_refManager = a_refManager;
        m_eCurrentUIState = MarsLMV2UIState.None;
    }

    Transform CanvasTransform => m_refCanvas != null ? m_refCanvas.transform : transform;

    public void ShowRotationUI()
    {
        if (m_refRotationUIHandler != null) return;
        var template = Resources.Load<Template>(LockModeTemplates.ROTATION_EXPLANATION_TEMPLATE);
        if (template == null) { OnRotationUIExplanationFinishedWithoutOverlay(); return; }
        var go = Instantiate(template, CanvasTransform);
        m_refRotationUIHandler = go.GetComponent<MarsLockModeRotationUIHandler>();
        if (m_refRotationUIHandler == null) { Destroy(go); return; }
        m_refRotationUIHandler.Init(this);
        m_refRotationUIHandler.StartRoutine(m_refRotationUIHandler.ShowRotationAnimation());
        if (m_refHomeButton != null) m_refHomeButton.transform.SetAsLastSibling();
    }

    void OnRotationUIExplanationFinishedWithoutOverlay() => m_refManager?.OnRotationUIExplanationFinished();

    public void ShowBottomUI()
    {
        if (m_refMainUI == null)
        {
            var template = Resources.Load<Template>(MarsMiscConstants.MARS_LM_V2_MAIN_UI_PREFAB_NAME);
            if (template == null) { Log.Warning("WWWWWWWWWW :: Lock mode panel template missing"); return; }
            var go = Instantiate(template, CanvasTransform);
            m_refMainUI = go.GetComponent<MarsLockModeV2BottomUI>();
            if (m_refMainUI != null) m_refMainUI.Init(this);
        }
        else m_refMainUI.gameObject.SetActive(true);
        if (m_refHomeButton != null) m_refHomeButton.transform.SetAsLastSibling();
    }

    public void HideMainUI() { if (m_refMainUI != null) m_refMainUI.gameObject.SetActive(false); }

    public void RemoveBottomUI()
    {
        if (m_refMainUI != null) Destroy(m_refMainUI.gameObject);
        m_refMainUI = null;
    }

    public void OnHomeButtonClicked()
    {
        if (Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.PlayGenericButtonClickAudio();
        // Back to the mode that opened lock mode (explore); without one, explore all the same.
        var controller = MarsGameController.Instance;
        if (controller == null) return;
        if (controller.GameStateToGoToAfterLockMode != MarsGameStates.None) controller.OnHomeClickedInLockMode();
        else controller.RequestChangeState(MarsGameStates.Explore);
    }

    // ---------- IMarsLockModeUI ----------

    public void OnPronunciationFinished() { }
    public void OnPronunciationRestarted() { }
    public void OnTimePeriodUIShown() { }

    public void OnRotationUIExplanationFinished()
    {
        if (m_refRotationUIHandler != null) Destroy(m_refRotationUIHandler.gameObject);
        m_refRotationUIHandler = null;
        m_refManager?.OnRotationUIExplanationFinished();
    }

    public MarsLMV2UIState GetCurrentUIState() => m_eCurrentUIState;

    public void OnBottomItemClicked(MarsLMV2UIState a_eState)
    {
        if (m_eCurrentUIState == MarsLMV2UIState.Equipment)
        {
            m_refManager?.RequestSwitchCameraToSpaceCraftView();
            DestroyEquipmentUI();
        }
        m_eCurrentUIState = a_eState;
        if (a_eState == MarsLMV2UIState.Equipment)
        {
            m_refManager?.PrepareSpacercraftForEquipmentMode();
            var model = MarsLockmodeV2Manager.SelectedModel();
            if (model != null) AddEquipmentPartsUI(model.EquipmentData);
        }
    }

    // ---------- equipment hotspots ----------

    public void AddEquipmentPartsUI(Dictionary<string, EquipmentData> equipmentData)
    {
        DestroyEquipmentUI();
        m_lstEquipmentUI = new List<MarsLMV2EquipmentUI>();
        var template = Resources.Load<Template>(MarsMiscConstants.MARS_LM_V2_EQUIPMENT_PREFAB_NAME);
        if (template == null) return;
        foreach (var entry in equipmentData.Values)
        {
            var go = Instantiate(template, CanvasTransform);
            go.name = entry.EquipmentKey + "_equipment_ui";
            var ui = go.GetComponent<MarsLMV2EquipmentUI>();
            if (ui == null) continue;
            ui.Init(this, entry.EquipmentKey, entry.GameObjectReference, m_refManager?.Get3DCameraReference());
            m_lstEquipmentUI.Add(ui);
        }
        if (m_refHomeButton != null) m_refHomeButton.transform.SetAsLastSibling();
    }

    public void DestroyEquipmentUI()
    {
        if (m_lstEquipmentUI != null)
            foreach (var ui in m_lstEquipmentUI) if (ui != null) Destroy(ui.gameObject);
        m_lstEquipmentUI = null;
    }

    public void HideEquipmentItems() { if (m_lstEquipmentUI != null) foreach (var ui in m_lstEquipmentUI) if (ui != null) ui.gameObject.SetActive(false); }
    public void ShowEquipmentItems() { if (m_lstEquipmentUI != null) foreach (var ui in m_lstEquipmentUI) if (ui != null) ui.gameObject.SetActive(true); }

    /// <summary>Closest two hotspot centres may come, in canvas units at a hotspot scale of 1, before they are pushed
    /// apart: the hotspot's 140 with room for its pulse, so two never touch.</summary>
    public const float HOTSPOT_MIN_GAP = 200f;

    /// <summary>A hotspot is at least this wide on screen, in pixels: a finger's width on a phone.</summary>
    public const float HOTSPOT_MIN_PIXELS = 56f;

    /// <summary>The hotspots' scale: 1 where 140 canvas units (of 2048 up the screen) are a finger's width already.</summary>
    public static float HotspotScale() => Screen.height <= 0 ? 1f : MathF.Max(1f, HOTSPOT_MIN_PIXELS / (140f * Screen.height / 2048f));

    /// <summary>
    /// Each hotspot sits over its part; hotspots of parts that lie close on screen (a mast's two cameras, an
    /// orbiter's instruments) are then pushed apart just enough that a finger can pick each.
    /// </summary>
    protected override void LateUpdate()
    {
        if (m_lstEquipmentUI == null || m_lstEquipmentUI.Count == 0) return;
        var shown = new List<MarsLMV2EquipmentUI>();
        float k = HotspotScale();
        foreach (var ui in m_lstEquipmentUI)
            if (ui != null && ui.gameObject.activeSelf) { ui.Follow(); ui.transform.localScale = new Vector3(k, k, 1); shown.Add(ui); }
        SpreadApart(shown.Select(u => (RectTransform)u.transform).ToList(), HOTSPOT_MIN_GAP * k);
    }

    public static void SpreadApart(List<RectTransform> spots, float gap)
    {
        for (int pass = 0; pass < 4; pass++)
            for (int i = 0; i < spots.Count; i++)
                for (int j = i + 1; j < spots.Count; j++)
                {
                    var a = spots[i].anchoredPosition; var b = spots[j].anchoredPosition;
                    var d = b - a;
                    float len = d.Length();
                    if (len >= gap) continue;
                    var dir = len > 1e-3f ? d / len : new Vector2(1, 0);
                    var push = dir * ((gap - len) * 0.5f);
                    spots[i].anchoredPosition = a - push;
                    spots[j].anchoredPosition = b + push;
                }
    }

    public void OnEquipmentUITapped(string a_strEquipmentKey)
    {
        m_acEquipmentItemSFXClip ??= LanguageManager.GetAudioClip("lockmodev2/tap_the_circle");
        if (m_acEquipmentItemSFXClip != null && Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.PlaySFXAudio(m_acEquipmentItemSFXClip, 1f, false, false);
        m_refManager?.OnEquipmentUIItemTapped(a_strEquipmentKey);
        if (m_refMainUI != null) m_refMainUI.StartRoutine(m_refMainUI.ShowEquipmentDetailsUI(a_strEquipmentKey));
        HideEquipmentItems();
        if (MarsLockModeController.Instance != null) MarsLockModeController.Instance.UpdateEquipmentsSeen();
    }
}

/// <summary>The rotation explanation overlay: plays in, speaks its hint, plays out, then reports back.</summary>
public sealed class MarsLockModeRotationUIHandler : Behaviour
{
    public const string NARRATION = "lock_1";
    public Animator? m_refAnimator;
    IMarsLockModeUI? m_refManager;

    public void Init(IMarsLockModeUI a_refManager) => m_refManager = a_refManager;

    public void RequestShowRotationAnimation() => StartRoutine(ShowRotationAnimation());

    public IEnumerator ShowRotationAnimation()
    {
        if (m_refAnimator != null) m_refAnimator.SetTrigger("entry");
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(StateLength() + 0.1f);
        var clip = LanguageManager.GetVOAudioClip(NARRATION);
        if (clip != null)
        {
            if (Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.PlayVoiceOverAudio(clip, 1f, true, null);
            yield return Wait.Seconds(clip.length + 1f);
        }
        if (m_refAnimator != null) m_refAnimator.SetTrigger("exit");
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(StateLength() + 0.1f);
        m_refManager?.OnRotationUIExplanationFinished();
    }

    float StateLength() => m_refAnimator != null ? m_refAnimator.GetCurrentAnimatorStateInfo(0).length : 0f;
}

/// <summary>A tappable circle over one equipment part; follows the part on screen every frame.</summary>
public sealed class MarsLMV2EquipmentUI : Behaviour
{
    string m_strEquipmentKey = "";
    GameObject? m_refGOToFollow;
    MarsLockModeV2UIManager? m_refManager;
    Camera? m_ref3DCamera;

    public string EquipmentKey => m_strEquipmentKey;

    public void Init(MarsLockModeV2UIManager a_refManager, string a_strEquipmentKey, GameObject? a_refGameObjectReference, Camera? a_ref3DCamera)
    {
        m_refManager = a_refManager;
        m_strEquipmentKey = a_strEquipmentKey;
        m_refGOToFollow = a_refGameObjectReference;
        m_ref3DCamera = a_ref3DCamera;
        Follow();
    }

    public void OnItemClicked() { if (m_refManager != null) m_refManager.OnEquipmentUITapped(m_strEquipmentKey); }

    /// <summary>Places the hotspot over its part (the UI manager calls it every frame, before spreading close ones).</summary>
    public void Follow()
    {
        if (m_refGOToFollow == null || m_ref3DCamera == null || Screen.height <= 0) return;
        var p = m_ref3DCamera.WorldToScreenPoint(m_refGOToFollow.transform.position);
        ((RectTransform)transform).anchoredPosition = new Vector2(p.X * 2048f / Screen.height, p.Y * 2048f / Screen.height);
    }
}
