using System.Collections;
using System.Numerics;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>A display-only gauge: a fill bar with an icon beside it.</summary>
public sealed class HudGauge : Behaviour
{
    public Image? fill, icon;
    float min, max = 100, current;

    public float minValue { get => min; set { min = value; Apply(); } }
    public float maxValue { get => max; set { max = value; Apply(); } }
    /// <summary>Kept inside the range.</summary>
    public float value { get => current; set { current = Math.Clamp(value, min, MathF.Max(min, max)); Apply(); } }
    public bool interactable { get; set; }

    public void SetActive(bool show) => gameObject.SetActive(show);
    public void SetFillColor(Color c) { if (fill != null) fill.color = c; }
    public void SetIconColor(Color c) { if (icon != null) icon.color = c; }

    void Apply()
    {
        if (fill != null) fill.fillAmount = max > min ? (current - min) / (max - min) : 0f;
    }
}

/// <summary>
/// The surface HUD: the joystick (or the keys) as the two movement axes, the oxygen and rover-fuel gauges, the
/// minimap, the exit-rover and fill-fuel buttons, the low-oxygen warning and the icons that fly from a collected
/// item to the inventory button. It holds no game data; every value it shows is pushed to it.
/// </summary>
public sealed class OnMarsUIManager : Behaviour
{
    static OnMarsUIManager? instance;
    static OnMarsUIManager() => Engine.RegisterStaticReset(() => instance = null);
    public static OnMarsUIManager? Instance => instance != null ? instance : null;

    public const string LowOxygenTemplate = "oxygen-low-ui-animation";
    public const string CollectedFeedbackTemplate = "CollectedFeedbackUI";
    public const string LowColourHex = "D12F09";

    public Camera? masterCamera;
    public GameObject? uiCanvas;
    public Minimap? miniMapController;
    public Joystick? joystick;
    public bool takeJoystickInput = true;
    public Button? exitRoverButton, fillFuelButton;
    public RectTransform? slidersGroup, minimapObj;
    public HudGauge? playerO2Slider, roverFuelSlider;
    /// <summary>The walking lesson's progress over the stick (0 to 1); shown only during that lesson.</summary>
    public HudGauge? walkProgress;

    public void ShowWalkProgress(bool show, float progress = 0)
    {
        if (walkProgress == null) return;
        if (walkProgress.gameObject.activeSelf != show) walkProgress.SetActive(show);
        walkProgress.value = progress;
    }
    public GameObject? debugPanel;
    public Label? debugText, currentO2LevelText, idleO2DepletionText, moveO2DepletionText, collectedH2OUnitsText, currentHLevelText, collectedHUnitsText;
    public GameObject? lowOnOxygenWarningObject;

    public float HorizontalAxis { get; private set; }
    public float VerticalAxis { get; private set; }
    public Minimap? MiniMap => miniMapController;
    public float RoverFuelValue => roverFuelSlider != null ? roverFuelSlider.value : 0f;
    bool joystickAllowed = true;

    protected override void Awake()
    {
        if (playerO2Slider != null) playerO2Slider.interactable = false;
        if (roverFuelSlider != null) roverFuelSlider.interactable = false;
        if (instance == null) instance = this;
        if (collectedHUnitsText != null) collectedHUnitsText.text = "------------";
        SetupFillFuelButton(false);
        SetupExitRoverButton(false);
        if (roverFuelSlider != null) roverFuelSlider.SetActive(false);
        if (debugPanel != null) debugPanel.SetActive(false);
    }

    /// <summary>Wide (phone) screens get larger buttons; the gauges and the map keep clear of the hub's buttons.</summary>
    protected override void Start()
    {
        bool phone = Helper.GetAspectRatio() >= 1.6f;
        foreach (var b in new[] { exitRoverButton, fillFuelButton })
            if (b != null) b.transform.localScale = phone ? new Vector3(1.2f) : Vector3.One;
        if (slidersGroup != null) slidersGroup.anchoredPosition = phone ? new Vector2(40, 0) : new Vector2(24, 0);
        if (minimapObj != null) minimapObj.anchoredPosition = phone ? new Vector2(-24, -150) : new Vector2(-18, -160);
        KeepMapClearOfHubButtons();
    }

    /// <summary>The hub's buttons sit in the same corner on their own canvas: the map goes just below them.</summary>
    void KeepMapClearOfHubButtons()
    {
        var bar = MarsGameUIManager.Instance != null ? MarsGameUIManager.Instance.topRightBar : null;
        var canvas = GetComponent<Canvas>();
        if (bar == null || minimapObj == null || canvas == null) return;
        float bottom = bar.WorldRect.yMin;
        if (bottom <= 0 || bottom >= Screen.height) return;
        float scale = canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        minimapObj.anchoredPosition = new Vector2(minimapObj.anchoredPosition.X, -((Screen.height - bottom) / scale + 14f));
    }

    protected override void Update()
    {
        // The keys steer too, but only while the stick itself is offered: a hidden stick means no steering.
        float h = 0, v = 0;
        if (joystickAllowed)
        {
            if (takeJoystickInput && joystick != null && joystick.IsHeld) { h = joystick.Horizontal; v = joystick.Vertical; }
            else { h = Input.GetAxis("Horizontal"); v = Input.GetAxis("Vertical"); }
        }
        HorizontalAxis = h;
        VerticalAxis = v;
    }

    public void AllowJoystickInput(bool doAllow)
    {
        HorizontalAxis = 0; VerticalAxis = 0;
        joystickAllowed = doAllow;
        if (joystick != null) { joystick.Cancel(); joystick.gameObject.SetActive(doAllow); }
    }

    public bool IsJoystickAllowed => joystickAllowed;

    public void SetupExitRoverButton(bool show, Action? action = null)
    {
        if (exitRoverButton == null) return;
        exitRoverButton.onClick.RemoveAllListeners();
        if (action != null) exitRoverButton.onClick.AddListener(action);
        exitRoverButton.gameObject.SetActive(show);
    }

    public void ShowExitRoverButton(bool show) { if (exitRoverButton != null) exitRoverButton.gameObject.SetActive(show); }

    public void SetupFillFuelButton(bool show, Action? action = null, GameObject? toFollow = null)
    {
        if (fillFuelButton == null) return;
        fillFuelButton.onClick.RemoveAllListeners();
        if (action != null) fillFuelButton.onClick.AddListener(action);
        if (toFollow != null && show && masterCamera != null)
        {
            var f = fillFuelButton.GetComponent<FollowOnScreen>() ?? fillFuelButton.gameObject.AddComponent<FollowOnScreen>();
            f.Init(toFollow.transform, masterCamera);
        }
        fillFuelButton.gameObject.SetActive(show);
    }

    public void InitRoverFuelSlider(bool doShow, float max = 0, float current = 0)
    {
        if (roverFuelSlider == null) return;
        if (doShow) { roverFuelSlider.maxValue = max; roverFuelSlider.value = current; }
        roverFuelSlider.SetActive(doShow);
    }

    public void UpdateRoverSliderValue(float units) { if (roverFuelSlider != null) roverFuelSlider.value = units; }

    public void InitPlayerO2Slider(bool doShow, float max = 0, float current = 0)
    {
        if (playerO2Slider == null) return;
        if (max != 0) playerO2Slider.maxValue = max;
        if (current != 0) playerO2Slider.value = current;
        playerO2Slider.SetActive(doShow);
    }

    public float O2SliderValue => playerO2Slider != null ? playerO2Slider.value : 0f;

    public void UpdateCurrentO2UI(float units)
    {
        if (playerO2Slider != null) playerO2Slider.value = units;
        if (currentO2LevelText != null) currentO2LevelText.text = string.Format("Current O2 level : {0}", units);
    }

    public void UpdateCurrentHUI(float units) { if (currentHLevelText != null) currentHLevelText.text = string.Format("Current H level : {0}", units); }

    public void UpdateCurrentH20UnitsText(float units) { if (collectedH2OUnitsText != null) collectedH2OUnitsText.text = string.Format("Collected H20 Units : {0}", units); }

    public void UpdateIdleAndMoveO2Deleption(float idle, float move)
    {
        if (idleO2DepletionText != null) idleO2DepletionText.text = string.Format("Idle O2 Depletion/second : {0}", idle);
        if (moveO2DepletionText != null) moveO2DepletionText.text = string.Format("Move O2 Depletion/second : {0}", move);
    }

    /// <summary>Animates the oxygen gauge from <paramref name="from"/> (−1: where it is) to <paramref name="to"/> in 1 s with oxygen use paused.</summary>
    public IEnumerator FillO2Slider(float from, float to, Action? onComplete = null)
    {
        if (from == -1) from = O2SliderValue;
        PlayerController.Instance?.UpdateO2Usage(false);
        UpdateCurrentO2UI(from);
        float t = 0;
        while (t < 1)
        {
            t += Time.deltaTime / 1f;
            if (playerO2Slider != null) playerO2Slider.value = from + Math.Clamp(t, 0, 1) * (to - from);
            yield return Wait.EndOfFrame;
        }
        UpdateCurrentO2UI(to);
        PlayerController.Instance?.UpdateO2Usage(true);
        onComplete?.Invoke();
    }

    public void LowOnFuel(bool isLow) { if (roverFuelSlider != null) roverFuelSlider.SetIconColor(isLow ? Helper.GetColorFromHex(LowColourHex) : Color.white); }

    public void LowOnOxygen(bool isLow)
    {
        if (lowOnOxygenWarningObject != null) { Destroy(lowOnOxygenWarningObject); lowOnOxygenWarningObject = null; }
        if (playerO2Slider != null) playerO2Slider.SetIconColor(isLow ? Helper.GetColorFromHex(LowColourHex) : Color.white);
        if (!isLow || uiCanvas == null) return;
        var t = Resources.Load<Template>(LowOxygenTemplate);
        if (t == null) { Log.Warning($"[LoadGameObject] : not found for : {LowOxygenTemplate}"); return; }
        lowOnOxygenWarningObject = (GameObject)Instantiate(t, uiCanvas.transform);
    }

    public bool IsLowOxygenWarningShown => lowOnOxygenWarningObject != null;

    public void InstantiateCollectedFeedbackUI(Sprite? itemSprite, Vector3 initPosition)
    {
        if (uiCanvas == null) return;
        var t = Resources.Load<Template>(CollectedFeedbackTemplate);
        if (t == null) { Log.Warning($"[LoadGameObject] : not found for : {CollectedFeedbackTemplate}"); return; }
        var go = (GameObject)Instantiate(t, uiCanvas.transform);
        var view = go.GetComponent<CollectedFeedbackUIView>() ?? go.AddComponent<CollectedFeedbackUIView>();
        view.Init(itemSprite, initPosition, Vector3.One, masterCamera);
    }

    public void ShowMinimap(bool doShow) { if (minimapObj != null) minimapObj.gameObject.SetActive(doShow); }
}

/// <summary>
/// A collected item's icon flying to the inventory button and shrinking over one second. It starts over the
/// item on screen (the world position it is given), so the child sees what went where.
/// </summary>
public sealed class CollectedFeedbackUIView : Behaviour
{
    public Image? refImage;
    Vector3 worldStart;
    Camera? cam;

    public void Init(Sprite? sprite, Vector3 initPos, Vector3 initScale, Camera? camera = null)
    {
        refImage ??= GetComponentInChildren<Image>();
        if (refImage != null && sprite != null) refImage.sprite = sprite;
        transform.localScale = initScale;
        worldStart = initPos;
        cam = camera;
    }

    protected override void Start() => StartRoutine(Fly());

    IEnumerator Fly()
    {
        yield return Wait.EndOfFrame;
        var rt = (RectTransform)transform;
        var canvas = GetComponentInParent<Canvas>();
        // Start over the item when it is on screen.
        if (cam != null && canvas != null && worldStart != Vector3.Zero)
        {
            var sp = cam.WorldToScreenPoint(worldStart);
            if (sp.Z > 0)
            {
                float k = canvas.scaleFactor > 0 ? 1f / canvas.scaleFactor : 1f;
                rt.anchorMin = rt.anchorMax = Vector2.Zero;
                rt.anchoredPosition = new Vector2(sp.X, sp.Y) * k;
            }
        }
        var startPos = rt.position;
        var startScale = transform.localScale;
        var b = SurfaceFrame.InventoryButtonPosition;
        var endPos = new Vector3(b.X, b.Y, 0);
        var endScale = new Vector3(0.2f);
        float t = 0;
        while (t < 1)
        {
            t += Time.deltaTime / 1f;
            float c = Math.Clamp(t, 0, 1);
            rt.position = startPos + c * (endPos - startPos);
            transform.localScale = startScale + c * (endScale - startScale);
            yield return Wait.EndOfFrame;
        }
        Destroy(gameObject);
    }
}

/// <summary>Keeps a screen-overlay element over a scene object as the camera moves (the fill-fuel button over the rover).</summary>
public sealed class FollowOnScreen : Behaviour
{
    Transform? target;
    Camera? cam;

    public void Init(Transform toFollow, Camera camera) { target = toFollow; cam = camera; Place(); }

    protected override void LateUpdate() => Place();

    void Place()
    {
        if (target == null || cam == null) return;
        var sp = cam.WorldToScreenPoint(target.position);
        if (sp.Z <= 0) return;
        // Screen-overlay canvases lay out in screen pixels; keep the whole button on screen.
        float x = Math.Clamp(sp.X, 80, Screen.width - 80), y = Math.Clamp(sp.Y, 80, Screen.height - 80);
        transform.position = new Vector3(x, y, 0);
    }
}
