using Platform;

namespace Quillo;

/// <summary>A persistent holder that shows one full-screen overlay template above the UI.</summary>
public sealed class OverlayImageManager : Behaviour
{
    static OverlayImageManager? instance;
    public static OverlayImageManager? Instance => instance;

    static OverlayImageManager() => Engine.RegisterStaticReset(() => instance = null);

    public const int OVERLAY_SORT_ORDER = 90;

    /// <summary>Parent of the overlay: a canvas drawn above the scenes' own, made with the manager when not given.</summary>
    public Transform? m_refCanvas;
    GameObject? m_refCustomOverlayGameObject;

    public GameObject? CurrentOverlay => m_refCustomOverlayGameObject;

    protected override void Awake()
    {
        if (instance != null && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
        if (m_refCanvas == null)
        {
            var canvas = Common.MarsUi.Canvas("OverlayCanvas", OVERLAY_SORT_ORDER);
            DontDestroyOnLoad(canvas);
            m_refCanvas = canvas.transform;
        }
    }

    /// <summary>Shows the template unless an overlay is already shown; a missing template shows nothing.</summary>
    public void ShowCustomOverlayScreenGameObjectFromResourcesInCanvas(string name)
    {
        if (m_refCustomOverlayGameObject != null) return;
        var template = Resources.Load<Template>(name);
        if (template == null) { Log.Warning($"OverlayImageManager :: overlay template '{name}' is missing"); return; }
        m_refCustomOverlayGameObject = Instantiate(template, m_refCanvas);
    }

    public void RemoveOverlayImage()
    {
        if (m_refCustomOverlayGameObject != null) Destroy(m_refCustomOverlayGameObject);
        m_refCustomOverlayGameObject = null;
    }

    public void MoveOverlayImageToLastChildIndex()
    {
        if (m_refCustomOverlayGameObject != null) m_refCustomOverlayGameObject.transform.SetAsLastSibling();
    }
}
