using System.Numerics;
using Platform;

namespace Quillo.Mars;

/// <summary>
/// The viewer side bar's paged list: the scroll view settles with the nearest page on the centre marker (the
/// scroll view's child snapping does the motion) and reports that page; a drag beginning is reported too.
/// </summary>
public sealed class ModelPageSnap : Behaviour
{
    public event Action<GameObject?>? OnScrollSnap;
    public event Action? onBeginDrag;
    public ScrollRect? scrollRect;
    public RectTransform? pageCentre;
    public float flickSpeed = 100f;
    bool wasDragging;

    protected override void Start()
    {
        if (scrollRect == null) return;
        scrollRect.snapToChildren = true;
        scrollRect.snapFlickSpeed = MathF.Max(scrollRect.snapFlickSpeed, flickSpeed);
        scrollRect.onSnapped.AddListener(_ => ReportNearest());
    }

    protected override void OnEnable() => ReportNearest();

    protected override void Update()
    {
        if (scrollRect == null) return;
        bool dragging = scrollRect.isDragging;
        if (dragging && !wasDragging) onBeginDrag?.Invoke();
        wasDragging = dragging;
    }

    public void SnapTo(int index) => scrollRect?.SnapTo(index);

    public void ReportNearest()
    {
        var content = scrollRect?.content;
        if (content == null || pageCentre == null) return;
        // The page a snap went to, even at an end where the list cannot bring it to the centre.
        int snapped = scrollRect!.snappedIndex;
        if (snapped >= 0 && snapped < content.childCount && content.GetChild(snapped).gameObject is { activeSelf: true } page)
        {
            OnScrollSnap?.Invoke(page);
            return;
        }
        OnScrollSnap?.Invoke(UiVerticalScrollSnap.NearestChild(content, pageCentre.position));
    }
}
