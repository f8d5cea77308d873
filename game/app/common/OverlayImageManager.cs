using Platform;

namespace Quillo;

/// <summary>A persistent holder that shows one full-screen overlay template above the UI.</summary>
public sealed class OverlayImageManager : Behaviour
{
    static OverlayImageManager? instance;
    public static OverlayImageManager? Instance => instance;

    static OverlayImageManager() => Engine.RegisterStaticReset(() => instance = null);

    /// <summary>Parent of the overlay: a canvas drawn above the scenes' own.</summary>
    public Transform m_refCanvas = null!;
    GameObject? m_refCustomOverlayGameObject;

    public GameObject? CurrentOverlay => m_refCustomOverlayGameObject;

    protected override void Awake()
    {
        if (instance != null && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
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
