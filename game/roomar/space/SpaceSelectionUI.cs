using System.Numerics;
using Platform;
using Quillo.Common;
using Timer = Quillo.Common.Timer;

namespace Quillo.Mars;

/// <summary>
/// The spacecraft list: a vertical list of titles that always comes to rest with one title at the centre
/// marker. The title at rest is previewed; when the list stays on it for 3 s it hides and that spacecraft is chosen.
/// </summary>
public sealed class SpaceSelectionUI : Behaviour
{
    public const float DWELL_SECONDS = 3f;
    public Template? contentButtonPrefab;
    public RectTransform? contentTransform;
    public UiVerticalScrollSnap? uiVerticalScrollSnap;
    public Image? selectedImage;
    public readonly List<GameObject> spaceObjButtons = new();
    Action<string>? OnSelectionChanged;
    Action? onSpaceSelected;
    bool isInitialize;
    RoutineHandle? timer;
    GameObject? currentObjSelected;
    TweenHandle? highlight;

    public GameObject? CurrentItem => currentObjSelected;
    public bool IsDwelling => timer != null;

    protected override void Awake()
    {
        if (uiVerticalScrollSnap != null) { uiVerticalScrollSnap.OnScrollSnap += OnSpaceSelected; uiVerticalScrollSnap.onBeginDrag += OnBeginDrag; }
    }

    protected override void OnDestroy()
    {
        if (uiVerticalScrollSnap != null) { uiVerticalScrollSnap.OnScrollSnap -= OnSpaceSelected; uiVerticalScrollSnap.onBeginDrag -= OnBeginDrag; }
    }

    public void Initialize(List<string> spaceObjs, Action<string> onSelectionChanged, Action onSpaceSelectedCallback)
    {
        OnSelectionChanged = onSelectionChanged;
        onSpaceSelected = onSpaceSelectedCallback;
        Show();
        ARSpaceAudioHandler.PlaySFX("panel_appear");
        Timer.Wait(this, 1f, _ => { if (AudioManager.Instance == null || !AudioManager.Instance.IsVoPlaying) ARSpaceAudioHandler.PlayVo(ArSpaceConstants.ARSpaceSelectionUIvo); }, []);
        UIManager.ShowMainTitle(LanguageManager.GetUIContentFromKey(ArSpaceConstants.ARPickASpacecraft));
        StartRoutine(Build(spaceObjs));
    }

    System.Collections.IEnumerator Build(List<string> titles)
    {
        yield return null;
        if (spaceObjButtons.Count == 0 && contentButtonPrefab != null && contentTransform != null)
            foreach (var title in titles)
            {
                var item = Instantiate(contentButtonPrefab, contentTransform);
                spaceObjButtons.Add(item);
                item.name = title;
                var label = item.GetComponentInChildren<Label>(true);
                if (label != null) { label.AddDynamicLocalizationText(true); label.text = title; }
                int index = spaceObjButtons.Count - 1;
                var b = item.GetComponent<Button>();
                b?.onClick.AddListener(() => uiVerticalScrollSnap?.SnapTo(index));
            }
        isInitialize = true;
        // The first opening previews the title at the centre once the items exist.
        yield return null;
        uiVerticalScrollSnap?.ReportNearest();
    }

    public void Show()
    {
        gameObject.SetActive(true);
        ArSpaceUi.PopIn(gameObject);
        SetHighlight(0f);
    }

    public void Hide(Action OnHidden)
    {
        ArSpaceUi.PopOut(gameObject);
        UIManager.SetRaycastpanel(true);
        Timer.Wait(this, 1f, _ =>
        {
            UIManager.SetRaycastpanel(false);
            SetHighlight(0f);
            gameObject.SetActive(false);
            OnHidden();
        }, []);
    }

    public void Reset() => currentObjSelected = null;

    void SetHighlight(float a) { if (selectedImage != null) { var c = selectedImage.color; selectedImage.color = new Color(c.r, c.g, c.b, a); } }

    void FadeHighlight(float to)
    {
        highlight?.Cancel();
        if (selectedImage == null) return;
        highlight = Tween.Value(selectedImage.color.a, to, 0.5f, SetHighlight, selectedImage);
    }

    static void LabelColour(GameObject? item, Color c) { var l = item != null ? item.GetComponentInChildren<Label>(true) : null; if (l != null) l.color = c; }

    public void OnSpaceSelected(GameObject? spaceObj)
    {
        if (spaceObj == null || !isInitialize) return;
        if (spaceObj != currentObjSelected) OnSelectionChanged?.Invoke(spaceObj.name);
        currentObjSelected = spaceObj;
        UIManager.SetSpaceCraftName(spaceObj.name);
        foreach (var b in spaceObjButtons) LabelColour(b, Color.white);
        LabelColour(spaceObj, MarsTemplates.Ink);
        if (timer != null) { FadeHighlight(0f); StopRoutine(timer); timer = null; }
        FadeHighlight(1f);
        var item = spaceObj;
        timer = Timer.Wait(this, DWELL_SECONDS, _ => Hide(() =>
        {
            LabelColour(item, Color.white);
            timer = null;
            onSpaceSelected?.Invoke();
            UIManager.ShowMainTitle(null);
        }), []);
    }

    public void OnBeginDrag()
    {
        ARSpaceAudioHandler.PlaySFX("panel_scroll_options");
        if (timer == null) return;
        LabelColour(currentObjSelected, Color.white);
        FadeHighlight(0f);
        StopRoutine(timer);
        timer = null;
    }
}

/// <summary>
/// The list's snapping: the scroll view settles with the nearest item on the centre marker (the platform's
/// child snapping does the motion) and reports that item; a drag beginning is reported too.
/// </summary>
public sealed class UiVerticalScrollSnap : Behaviour
{
    public event Action<GameObject?>? OnScrollSnap;
    public event Action? onBeginDrag;
    public ScrollRect? scrollRect;
    public RectTransform? spaceSelectionCenter;
    public float thresholdVelocity = 100f, speed = 50f, offset = 105f, snapOffset = 0f;
    bool wasDragging;

    protected override void Start()
    {
        if (scrollRect == null) return;
        scrollRect.snapToChildren = true;
        scrollRect.snapFlickSpeed = MathF.Max(scrollRect.snapFlickSpeed, thresholdVelocity);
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

    /// <summary>The index a content position settles on: halves go to the even index.</summary>
    public static int SnapIndex(float anchoredY, float offset) => (int)MathF.Round(anchoredY / offset, MidpointRounding.ToEven);

    public void ReportNearest()
    {
        var content = scrollRect?.content;
        if (content == null || spaceSelectionCenter == null) return;
        GameObject? best = null; float bestD = float.MaxValue;
        var c = spaceSelectionCenter.position;
        foreach (var child in content.children)
        {
            if (!child.gameObject.activeSelf) continue;
            var p = child is RectTransform rt ? rt.TransformPoint(new Vector3(rt.rect.center, 0)) : child.position;
            float d = new Vector2(p.X - c.X, p.Y - c.Y).LengthSquared();
            if (d < bestD) { bestD = d; best = child.gameObject; }
        }
        OnScrollSnap?.Invoke(best);
    }
}
