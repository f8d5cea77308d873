using System.Numerics;
using Platform;

namespace Quillo.Mars.TourMode;

/// <summary>
/// The tour globe: sets it up for the camera and ray casts, places one landform model on each locator with its
/// tap marker and name label, opens a tapped landform, and passes the zoom-driven looks to every landform.
/// </summary>
public sealed class MarsTourGlobeModelManager : Behaviour
{
    public const string LOCATORS_NAME = "MarsTourModeLocators";
    public const string TERRAIN_LOCATORS_NAME = "MarsTourModeLocators";
    public const string UI_LOCATORS_NAME = "TerrainUI";
    public const string LAYER_NAME = "MarsTourMode";
    public const float GLOBE_COLLIDER_RADIUS = 2.507506f;
    public const float LANDFORM_SCALE_FACTOR = 10.20294f;

    public GameObject? locators;
    public GameObject? uiLocators;
    public CameraMovement? cameraMovement;
    public TourModeLocatorView? currTourModeLocatorView;
    public List<TourModeLocatorView>? tourModeLocatorViews;

    /// <summary>The layer the globe sits on; named on first use.</summary>
    public static int TourLayer
    {
        get
        {
            int l = LayerMask.NameToLayer(LAYER_NAME);
            if (l >= 0) return l;
            for (int i = 8; i < 32; i++)
                if (LayerMask.LayerToName(i).Length == 0) { LayerMask.SetLayerName(i, LAYER_NAME); return i; }
            return 0;
        }
    }

    public void Init(Camera? refMainCamera, Camera? refUICamera, LayerMask layerMaskForRayCast)
    {
        gameObject.layer = TourLayer;
        locators = Helper.FindDeepChild(transform, LOCATORS_NAME)?.gameObject;
        uiLocators = Helper.FindDeepChild(transform, UI_LOCATORS_NAME)?.gameObject;
        cameraMovement = gameObject.AddComponent<CameraMovement>();
        cameraMovement.Init(refMainCamera, refUICamera, layerMaskForRayCast);
        var col = gameObject.AddComponent<SphereCollider>();
        col.radius = GLOBE_COLLIDER_RADIUS;
        SetupLandformLocators();
    }

    public void SetupLandformLocators()
    {
        tourModeLocatorViews ??= new List<TourModeLocatorView>();
        var tour = MarsTourManager.Instance;
        if (tour?.marsTourData == null) return;
        foreach (var (key, record) in tour.marsTourData.data)
        {
            var locator = Helper.FindDeepChild(locators?.transform, record.LocatorName ?? "");
            if (locator == null || record.PrefabToLoad == null) continue;
            var template = tour.LoadPrefabObject(record.PrefabToLoad);
            if (template == null) continue;
            var model = Instantiate(template, transform);
            model.transform.localScale = locator.localScale * LANDFORM_SCALE_FACTOR;
            model.transform.SetPositionAndRotation(locator.position, locator.rotation);
            locator.localScale = Vector3.One;
            model.transform.SetParent(locator, true);
            model.name = record.PrefabToLoad;
            var uiLocator = Helper.FindDeepChild(uiLocators?.transform, record.LocatorName ?? "");
            var view = model.GetComponent<TourModeLocatorView>() ?? model.AddComponent<TourModeLocatorView>();
            view.Init(this, uiLocator, key);
            tourModeLocatorViews.Add(view);
        }
    }

    public void OnTapTourModeLocator(TourModeLocatorView tourModeLocatorView)
    {
        if (tourModeLocatorView == currTourModeLocatorView) return;
        var tour = MarsTourManager.Instance;
        if (tour != null) { tour.StopVO(); tour.StopSFX(); }
        currTourModeLocatorView = tourModeLocatorView;
        if (tour?.GetMarsTourDataModel(tourModeLocatorView.modelKey) == null) return;
        MarsTourUIManager.Instance?.OnTourModeLandformTap(tourModeLocatorView.modelKey);
        cameraMovement?.LerpCameraToTourLocator(tourModeLocatorView);
        HideAllTourModeLocatorUIs();
    }

    public void UpdateMarsLocatorsAlpha(float alphaVal) => Each(v => v.UpdateMarsLocatorsAlpha(alphaVal));
    public void UpdateMarsLandformsAlpha(float alphaVal) => Each(v => v.UpdateMarsLandformsAlpha(alphaVal));
    public void UpdateMarsLandformsTextSizeAndzPos(float size, float zPos) => Each(v => v.UpdateMarsLandformsTextSizeAndzPos(size, zPos));
    public void ShowAllTourModeLocatorUIs() => Each(v => v.ShowTapUI());
    public void HideAllTourModeLocatorUIs() => Each(v => v.HideTapUI());

    public void ClearCurrentSelectedLocatorView()
    {
        currTourModeLocatorView = null;
        ShowAllTourModeLocatorUIs();
    }

    public void OnSliderZoomValueChanged(float value) => cameraMovement?.OnSliderZoomValueChanged(value);

    void Each(Action<TourModeLocatorView> a)
    {
        if (tourModeLocatorViews == null) return;
        foreach (var v in tourModeLocatorViews) if (v != null) a(v);
    }
}

/// <summary>One placed landform: its tap marker, collider and name label, and the looks the zoom drives.</summary>
public sealed class TourModeLocatorView : Behaviour
{
    public const string TAP_UI_PREFAB_NAME = "landform_tap_ui";
    public const string NAME_UI_PREFAB_NAME = "landform_name_ui";

    public string modelKey { get; private set; } = "";
    public MarsTourGlobeModelManager? marsTourGlobeModelManager;
    public MarsTourDataModel? marsTourDataModel;
    public Transform? uiLocator;
    public CanvasGroup? refTapUI;
    public SphereCollider? refObjCollider;
    public Material? landformMaterial;
    public LandformName? landformName;

    public void Init(MarsTourGlobeModelManager manager, Transform? uiLocator, string modelKey)
    {
        marsTourGlobeModelManager = manager;
        this.modelKey = modelKey;
        this.uiLocator = uiLocator;
        var tour = MarsTourManager.Instance;
        marsTourDataModel = tour?.GetMarsTourDataModel(modelKey);
        if (marsTourDataModel != null && marsTourDataModel.IsInteractable)
        {
            var tapTemplate = tour?.LoadPrefabObject(TAP_UI_PREFAB_NAME);
            if (tapTemplate != null)
            {
                var tap = Instantiate(tapTemplate, uiLocator);
                tap.name = "TapMarker_" + modelKey;
                refTapUI = tap.GetComponentInChildren<CanvasGroup>(true);
                var box = tap.AddComponent<BoxCollider>();
                box.size = new Vector3(10, 10, 10);
                var trigger = tap.GetComponent<EventTrigger>() ?? tap.AddComponent<EventTrigger>();
                trigger.triggers.Clear();
                trigger.triggers.Add(new EventTrigger.Entry(EventTriggerType.PointerClick, OnPointerDownOnLocator));
            }
            refObjCollider = GetComponent<SphereCollider>();
            if (refObjCollider == null)
            {
                refObjCollider = gameObject.AddComponent<SphereCollider>();
                refObjCollider.radius *= 1.25f;
            }
        }
        var renderer = GetComponentInChildren<Renderer>();
        if (renderer != null)
        {
            var shared = renderer.sharedMaterial;
            landformMaterial = renderer.material;
            // A model of several parts fades as one: its parts share the landform's own material.
            foreach (var part in GetComponentsInChildren<MeshRenderer>(true))
                if (part != renderer && shared != null && part.sharedMaterial == shared) part.sharedMaterial = landformMaterial;
        }
        var nameTemplate = tour?.LoadPrefabObject(NAME_UI_PREFAB_NAME);
        if (nameTemplate != null)
        {
            var label = Instantiate(nameTemplate, uiLocator);
            landformName = label.GetComponent<LandformName>();
            var ui = MarsTourUIManager.Instance;
            if (landformName != null)
            {
                landformName.Init(gameObject, ui?.refMainCamera, ui?.refUICamera);
                landformName.UpdateText(marsTourDataModel?.Title ?? "");
            }
        }
        HideTapUI();
    }

    public Vector3 GetReferencePositionToLerpTo() => transform.position;
    public Vector3 GetReferenceUpForPositionToLerpTo() => transform.up;

    public void UpdateMarsLocatorsAlpha(float alphaVal) { if (refTapUI != null) refTapUI.alpha = alphaVal; }

    public void UpdateMarsLandformsAlpha(float alphaVal)
    {
        if (landformMaterial == null) return;
        var c = landformMaterial.GetColor("_Color");
        landformMaterial.SetColor("_Color", new Color(c.r, c.g, c.b, alphaVal));
    }

    public void UpdateMarsLandformsTextSizeAndzPos(float size, float zPos) => landformName?.UpdateMarsLandformsTextSizeAndzPos(size, zPos);

    public void ShowTapUI()
    {
        if (refTapUI != null) refTapUI.gameObject.SetActive(true);
        if (marsTourDataModel != null && marsTourDataModel.IsInteractable && refObjCollider != null) refObjCollider.enabled = true;
        if (landformName != null) landformName.gameObject.SetActive(true);
    }

    public void HideTapUI()
    {
        if (refTapUI != null) refTapUI.gameObject.SetActive(false);
        if (refObjCollider != null) refObjCollider.enabled = false;
        if (landformName != null) landformName.gameObject.SetActive(false);
    }

    public void OnPointerDownOnLocator(PointerEventData eventData)
    {
        var ui = MarsTourUIManager.Instance;
        if (ui != null && ui.marsTourGlobeModelManager != null) ui.marsTourGlobeModelManager.OnTapTourModeLocator(this);
    }
}

/// <summary>The camera-facing name label of a landform.</summary>
public sealed class LandformName : Behaviour
{
    public GameObject? m_refToFollow;
    public Camera? m_ref3DCamera;
    public Camera? m_refUICamera;

    public void Init(GameObject? a_refToFollow, Camera? a_ref3DCamera, Camera? a_refUICamera)
    {
        m_refToFollow = a_refToFollow;
        m_ref3DCamera = a_ref3DCamera;
        m_refUICamera = a_refUICamera;
    }

    public void UpdateText(string text)
    {
        var labels = GetComponentsInChildren<TextMesh>(true);
        if (labels.Length == 0) return;
        labels[0].AddDynamicLocalizationText(true);
        // Further text meshes below are the label's shadow copies: same text, same font.
        foreach (var l in labels) { l.text = text; l.font = labels[0].font; }
    }

    Vector3 baseLocalPosition;
    float baseScale = 1f;
    bool hasBase;

    public void UpdateMarsLandformsTextSizeAndzPos(float size, float zPos)
    {
        if (!hasBase) { baseLocalPosition = transform.localPosition; hasBase = true; }
        baseScale = size;
        baseLocalPosition = new Vector3(baseLocalPosition.X, baseLocalPosition.Y, zPos);
    }

    protected override void LateUpdate()
    {
        if (m_ref3DCamera == null) return;
        if (!hasBase) { baseLocalPosition = transform.localPosition; baseScale = transform.localScale.X; hasBase = true; }
        var parent = transform.parent;
        var cam = m_ref3DCamera.transform.position;
        var at = parent != null ? parent.TransformPoint(baseLocalPosition) : baseLocalPosition;
        float k = 1f;
        bool farSide = false;
        // A flat label near the globe's edge cuts into the globe and is clipped. A label on the near side is drawn
        // from a point on the same line of sight just in front of the globe, and shrunk by as much, so it looks
        // the same on screen and nothing of the globe covers it. Labels on the far side stay hidden behind it.
        var globe = parent != null && parent.parent != null ? parent.parent.parent : null;
        if (globe != null)
        {
            var centre = globe.position;
            float r = Vector3.Distance(at, centre);
            bool nearSide = Vector3.Dot(at - centre, cam - centre) > -0.05f * r * Vector3.Distance(cam, centre);
            if (nearSide) k = ScreenSize.InFrontOfGlobe(cam, at, centre);
            farSide = !nearSide;
        }
        transform.position = cam + (at - cam) * k;
        transform.localScale = new Vector3(baseScale * k);
        // Text is drawn facing -forward, so it faces the camera when its forward runs from the camera to it.
        var away = transform.position - cam;
        if (away.LengthSquared() > 1e-8f) transform.rotation = Vec.LookRotation(away, m_ref3DCamera.transform.up);

        var labels = GetComponentsInChildren<TextMesh>(true);
        if (labels.Length == 0) return;
        // Never smaller on screen than the app's smallest text, however far the camera is.
        var main = labels[0];
        float em = ScreenSize.PixelsOf(m_ref3DCamera, transform.position, main.fontSize * main.WorldUnitsPerPixel * transform.lossyScale.Y);
        if (em > 0 && em < MinTextPixels) transform.localScale *= MinTextPixels / em;
        // A name that would sit under the title chip or the prompt pill is not drawn through them.
        var sp = m_ref3DCamera.WorldToScreenPoint(transform.position);
        float h = MathF.Max(em, MinTextPixels) * 1.6f;
        // A name behind the globe is not shown at all: grown to a readable size, its end would peek past the limb.
        bool clear = !farSide && !ScreenSize.UnderScreenBand(new Rect(sp.X - h * 3, sp.Y - h * 1.4f, h * 6, h * 1.4f));
        foreach (var l in labels) l.enabled = clear;
    }

    /// <summary>A landform's name is at least this tall on screen, in pixels.</summary>
    public const float MinTextPixels = 22f;
}

public enum EventTriggerType { PointerDown, PointerUp, PointerClick }

/// <summary>Pointer events of a 3D object routed to handlers set in code.</summary>
public sealed class EventTrigger : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public sealed record Entry(EventTriggerType eventID, Action<PointerEventData> callback);

    public readonly List<Entry> triggers = new();

    void Fire(EventTriggerType type, PointerEventData e) { foreach (var t in triggers.ToArray()) if (t.eventID == type) t.callback(e); }
    public void OnPointerClick(PointerEventData e) => Fire(EventTriggerType.PointerClick, e);
    public void OnPointerDown(PointerEventData e) => Fire(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Fire(EventTriggerType.PointerUp, e);
}

/// <summary>Carries a canvas group's opacity to the sprites of a 3D marker and turns it to the camera.</summary>
public sealed class MarkerBillboard : Behaviour
{
    protected override void LateUpdate()
    {
        var group = GetComponent<CanvasGroup>();
        float a = group != null ? group.alpha : 1f;
        foreach (var sr in GetComponentsInChildren<SpriteRenderer>()) sr.color = new Color(sr.color.r, sr.color.g, sr.color.b, a);
        var cam = MarsTourUIManager.Instance?.refMainCamera;
        if (cam == null) return;
        if (!hasBase) { baseScale = transform.localScale.X; baseLocalPosition = transform.localPosition; hasBase = true; }
        // Drawn from a point on the same line of sight just in front of the globe (as the names are), so the globe
        // never cuts into a ring grown to a finger's width.
        var parent = transform.parent;
        var eye = cam.transform.position;
        var at = parent != null ? parent.TransformPoint(baseLocalPosition) : baseLocalPosition;
        float k = 1f;
        var globe = parent != null && parent.parent != null ? parent.parent.parent : null;
        if (globe != null && Vector3.Dot(at - globe.position, eye - globe.position) > 0) k = ScreenSize.InFrontOfGlobe(eye, at, globe.position);
        transform.position = eye + (at - eye) * k;
        transform.localScale = new Vector3(baseScale * k);
        var away = transform.position - eye;
        if (away.LengthSquared() > 1e-8f) transform.rotation = Vec.LookRotation(away, cam.transform.up);
        // A ring a finger can find and tap, whatever the zoom: at least this wide on screen (its pulse shrinks it a little).
        float across = ScreenSize.PixelsOf(cam, transform.position, RingWorldWidth * transform.lossyScale.X);
        if (across > 0 && across < MinRingPixels) transform.localScale *= MinRingPixels / across;
        var sp = cam.WorldToScreenPoint(transform.position);
        bool clear = !ScreenSize.UnderScreenBand(new Rect(sp.X - MinRingPixels / 2, sp.Y - MinRingPixels / 2, MinRingPixels, MinRingPixels));
        foreach (var sr in GetComponentsInChildren<SpriteRenderer>()) sr.enabled = clear;
    }

    float baseScale = 1f;
    Vector3 baseLocalPosition;
    bool hasBase;

    /// <summary>The ring's width at the marker's own scale of 1 (its sprite is 1.3 units at a ring scale of 9).</summary>
    const float RingWorldWidth = 9f * 1.3f;

    public const float MinRingPixels = 56f;
}

/// <summary>Sizes on screen for the tour's 3D pieces, and the 2D bands they keep out from under.</summary>
public static class ScreenSize
{
    /// <summary>How many screen pixels a length of world units at <paramref name="at"/> spans, facing the camera.</summary>
    public static float PixelsOf(Camera cam, Vector3 at, float length)
    {
        var vp = cam.WorldToViewportPoint(at);
        if (vp.Z <= 1e-4f) return 0;
        float focal = cam.pixelHeight / 2f / MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        return length * focal / vp.Z;
    }

    /// <summary>
    /// How far along the line of sight from <paramref name="eye"/> to a point on the globe's near side to draw it so
    /// it stands just in front of the whole globe (1 when it already does): scaled by as much, it looks the same.
    /// </summary>
    public static float InFrontOfGlobe(Vector3 eye, Vector3 at, Vector3 centre)
    {
        float r = Vector3.Distance(at, centre), toPoint = Vector3.Distance(eye, at);
        float front = Vector3.Distance(eye, centre) - r * 1.02f;
        return toPoint > front && toPoint > 1e-4f && front > 0 ? front / toPoint : 1f;
    }

    /// <summary>Whether the screen rectangle (pixels, origin bottom-left) meets a band shown on the 2D screen.</summary>
    public static bool UnderScreenBand(Rect r)
    {
        foreach (var band in ScreenBand.Shown)
        {
            var b = band.rectTransform.WorldRect;
            if (r.x < b.xMax && r.xMax > b.x && r.y < b.yMax && r.yMax > b.y) return true;
        }
        return false;
    }
}

/// <summary>A 2D band (title chip, prompt pill) that the tour's 3D names and rings are not drawn under.</summary>
public sealed class ScreenBand : UIBehaviour
{
    internal static readonly List<ScreenBand> Shown = new();
    static ScreenBand() => Engine.RegisterStaticReset(Shown.Clear);
    protected override void OnEnable() => Shown.Add(this);
    protected override void OnDisable() => Shown.Remove(this);
}
