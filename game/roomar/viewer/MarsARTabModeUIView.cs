using System.Collections;
using System.Numerics;
using Platform;
using Quillo.Common;

namespace Quillo.Mars.ARKitMode;

/// <summary>
/// The mode tab: a panel that grows open from its button with one button per mode ("Watch me!" for free mode).
/// A choice opens the mode's view through the core; the tab closes 1.5 s later and its button shows the chosen mode.
/// </summary>
public sealed class MarsARTabModeUIView : Behaviour
{
    public const string MODE_BUTTON_TEMPLATE = "SideTabButton", WALK_SPRITE = "brox-arkit-walk-btn";
    public const string OPEN_BUTTON_NAME = "ModeButton";

    public GameObject? modeButtonsTab, modeButtonsParent;
    public Button? modeTabOpenButton;
    Image? modeTabOpenBtnImage;
    bool selectingMode;
    RoutineHandle? lockRoutine, helperRoutine;
    ARMode lastClickedARMode = ARMode.None;
    public static bool firstTime = true;
    static MarsARTabModeUIView() => Engine.RegisterStaticReset(() => firstTime = true);
    bool started;

    public bool SelectingMode => selectingMode;
    public ARMode LastClickedARMode => lastClickedARMode;

    protected override void Start() => Begin();

    /// <summary>Wires the open button and hides tab and button; runs once, also when called before the engine starts the tab.</summary>
    public void Begin()
    {
        if (started) return;
        started = true;
        modeTabOpenButton?.onClick.AddListener(() => { AudioManager.Instance?.PlayGenericButtonClickAudio(); OnModeTabOpenBtnClick(0); });
        if (modeTabOpenButton != null && Helper.FindDeepChild(modeTabOpenButton.transform, "icon-img") is { } icon) modeTabOpenBtnImage = icon.GetComponent<Image>();
        modeButtonsTab?.SetActive(false);
        SetModeTabButton(false);
    }

    public void Reset()
    {
        SetMarkers(false);
        if (modeTabOpenButton != null) modeTabOpenButton.gameObject.name = OPEN_BUTTON_NAME;
        if (modeTabOpenBtnImage != null) modeTabOpenBtnImage.sprite = MarsARKitManager.Instance?.LoadSprite(WALK_SPRITE) ?? modeTabOpenBtnImage.sprite;
        SetModeTabButton(false);
        modeButtonsTab?.SetActive(false);
    }

    public void OnModeTabOpenBtnClick(float timeToWait = 0)
    {
        SetModeTabButton(false);
        SetModeTab(true);
        InitTabs(timeToWait);
    }

    public void SetModeTabButton(bool doShow) => modeTabOpenButton?.gameObject.SetActive(doShow);

    public void SetModeTab(bool doShow)
    {
        if (modeButtonsTab == null) return;
        var t = modeButtonsTab.transform;
        if (doShow)
        {
            modeButtonsTab.SetActive(true);
            StartRoutine(Scale(t, Vector3.Zero, Vector3.One, () => selectingMode = true));
        }
        else if (t.localScale.X > 0)
            StartRoutine(Scale(t, Vector3.One, Vector3.Zero, () => { modeButtonsTab.SetActive(false); SetModeTabButton(true); }));
        else modeButtonsTab.SetActive(false);
    }

    static IEnumerator Scale(Transform target, Vector3 from, Vector3 to, Action end)
    {
        float t = 0;
        while (true)
        {
            if (t >= 1f) { end(); yield break; }
            t += Time.deltaTime / 0.5f;
            target.localScale = from + (to - from) * Math.Clamp(t, 0f, 1f);
            yield return Wait.EndOfFrame;
        }
    }

    public void InitTabs(float timeToWait = 0)
    {
        if (modeButtonsParent != null)
            foreach (var child in modeButtonsParent.transform.children.ToList()) { child.gameObject.SetActive(false); Destroy(child.gameObject); }
        lastClickedARMode = ARMode.None;
        var template = Platform.Resources.Load<Template>(MODE_BUTTON_TEMPLATE);
        if (template != null && modeButtonsParent != null)
        {
            var go = (GameObject)Instantiate(template, modeButtonsParent.transform);
            go.name = nameof(ARMode.FreeMode);
            SetupModeButton(go, ARMode.FreeMode);
        }
        SetMarkers(true, modeTabOpenButton != null ? modeTabOpenButton.gameObject.name : "");
        if (helperRoutine != null) StopRoutine(helperRoutine);
        helperRoutine = StartRoutine(HelperVoice(timeToWait));
    }

    void SetupModeButton(GameObject go, ARMode mode)
    {
        var icon = Helper.FindDeepChild(go.transform, "Icon")?.GetComponent<Image>();
        var name = Helper.FindDeepChild(go.transform, "Name")?.GetComponent<Label>();
        if (mode == ARMode.FreeMode)
        {
            if (name != null) name.text = LanguageManager.GetUIContentFromKey("viewer_watch_me");
            if (icon != null && MarsARKitManager.Instance?.LoadSprite(WALK_SPRITE) is { } s) icon.sprite = s;
        }
        go.GetComponent<Button>()?.onClick.AddListener(() =>
        {
            AudioManager.Instance?.PlayGenericButtonClickAudio();
            OnModeChosen(mode, go, icon?.sprite);
        });
    }

    void OnModeChosen(ARMode mode, GameObject button, Sprite? sprite)
    {
        if (!selectingMode) return;
        if (helperRoutine != null) { StopRoutine(helperRoutine); helperRoutine = null; }
        if (mode == lastClickedARMode) return;
        lastClickedARMode = mode;
        if (modeTabOpenBtnImage != null && sprite != null) modeTabOpenBtnImage.sprite = sprite;
        if (modeTabOpenButton != null) modeTabOpenButton.gameObject.name = button.name;
        MarsARKitUIManager.Instance?.ClickOnARMode(mode);
        SetMarkers(true, button.name);
        if (lockRoutine != null) StopRoutine(lockRoutine);
        lockRoutine = StartRoutine(Lock());
    }

    IEnumerator Lock()
    {
        yield return Wait.Seconds(1.5f);
        selectingMode = false;
        SetModeTab(false);
        lockRoutine = null;
    }

    /// <summary>All markers together, or by name: only the button called <paramref name="name"/> shows its marker.</summary>
    void SetMarkers(bool show, string? name = null)
    {
        if (modeButtonsParent == null) return;
        foreach (var b in modeButtonsParent.transform.children)
        {
            var marker = Helper.FindDeepChild(b, "Selected");
            if (marker != null) marker.gameObject.SetActive(show && (name == null || b.name == name));
        }
    }

    IEnumerator HelperVoice(float timeToWait)
    {
        if (!firstTime) yield break;
        yield return Wait.Seconds(timeToWait);
        MarsARKitManager.Instance?.PlayVOAudio("ar_lefticon");
        firstTime = false;
    }

    public void AddToAnalyticsData(ARMode mode) { }
}

/// <summary>Base of the viewer's mode views, which live under the screens' mode-view parent.</summary>
public abstract class MarsARTabView : Behaviour
{
    protected MarsData? marsData;
    protected MarsARModelView? marsARModelView;
    protected List<GameObject> objectsSpawned = new();
    protected bool isInit;
    protected RoutineHandle? loadingRoutine;

    public virtual void InitView(MarsData? record, MarsARModelView? modelView, bool doLeftAlign = true)
    {
        marsData = record;
        marsARModelView = modelView;
    }

    public virtual void HideView()
    {
        if (loadingRoutine != null) StopRoutine(loadingRoutine);
        AudioManager.Instance?.StopSFXAudio(true, "");
        foreach (var o in objectsSpawned) if (o != null) Destroy(o);
        objectsSpawned.Clear();
        Destroy(gameObject);
    }
}

/// <summary>Free mode: walk around the model; a touch outside the dotted play area says so.</summary>
public sealed class MarsARFreeModeView : MarsARTabView
{
    ARPlaneManager? planeManager;
    ARRaycastManager? arRaycastManager;
    int fingerID = -1;

    public bool IsStarted => isInit;

    public override void InitView(MarsData? record, MarsARModelView? modelView, bool doLeftAlign = true)
    {
        base.InitView(record, modelView, doLeftAlign);
        if (isInit) Begin();
    }

    protected override void Start() => Begin();

    void Begin()
    {
        isInit = true;
        fingerID = 0;
        objectsSpawned = new List<GameObject>();
        var core = MarsARKitManager.Instance;
        planeManager = core?.planeManager;
        arRaycastManager = core?.arRaycastManager;
        if (loadingRoutine != null) StopRoutine(loadingRoutine);
        loadingRoutine = StartRoutine(Loading());
    }

    IEnumerator Loading()
    {
        yield return null;
        MarsARKitUIManager.Instance?.SetTitleText(LanguageManager.GetUIContentFromKey("viewer_free_mode"), true);
        loadingRoutine = null;
    }

    protected override void Update()
    {
        var core = MarsARKitManager.Instance;
        if (core == null || core.toCloseToModel || EventSystem.current?.currentSelectedGameObject != null) return;
        if (Input.touchCount == 0) return;
        var touch = Input.GetTouch(fingerID);
        if (touch.phase != TouchPhase.Began) return;
        OnTouch(touch.position);
    }

    /// <summary>Tests a touch against the dotted floor; a miss plays the outside-the-area sound and voice-over.</summary>
    public bool OnTouch(Vector2 screenPoint)
    {
        var core = MarsARKitManager.Instance;
        if (core?.arCamera == null) return false;
        var ray = core.arCamera.ScreenPointToRay(screenPoint);
        if (Physics.Raycast(ray, 1000f, LayerMask.GetMask("ARPlane"))) return true;
        core.PlaySFXAudio("click_outside_grid_sfx");
        core.PlayVOAudio("ar_outsideplayarea");
        return false;
    }
}
