using System.Numerics;

namespace Platform;

/// <summary>Entry points of the UI layer.</summary>
public static class UISystem
{
    /// <summary>The engine's event system, created on first use (the first canvas does this).</summary>
    public static EventSystem Ensure(Engine engine)
    {
        var es = engine.GetSystem<EventSystem>();
        if (es == null) { es = new EventSystem(engine); engine.AddSystem(es); }
        return es;
    }

    public static EventSystem Ensure() => Ensure(Engine.Current);
}

/// <summary>
/// The UI's frame work: pointer dispatch from the touches (touch 0 is the mouse) to the topmost UI element or,
/// failing that, to a 3D object through registered world raycasters; selection and the focused input field;
/// layout of dirty groups before drawing; the draw list.
/// </summary>
public sealed class EventSystem : IEngineSystem, IPointerTargets
{
    static EventSystem? cached;
    static Engine? cachedEngine;

    /// <summary>The current engine's event system, or null before the first canvas.</summary>
    public static EventSystem? current
    {
        get
        {
            var e = Engine.CurrentOrNull;
            if (e == null) return null;
            if (!ReferenceEquals(e, cachedEngine)) { cachedEngine = e; cached = e.GetSystem<EventSystem>(); }
            return cached;
        }
    }

    public Engine Engine { get; }
    public int Order => 1000;
    /// <summary>Screen pixels a pointer must move, with a drag handler under it, before a drag begins and the click is off.</summary>
    public float dragThreshold = 10f;
    /// <summary>Seconds within which a second press on the same object counts as a double click.</summary>
    public float multiClickTime = 0.3f;

    readonly List<Canvas> canvases = new();
    readonly List<Canvas> layers = new();
    readonly List<LayoutGroup> layoutGroups = new();
    readonly List<ContentSizeFitter> fitters = new();
    readonly List<IWorldRaycaster> worldRaycasters = new();
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<int> endedPointers = new();
    int canvasSeq;
    GameObject? selected;
    InputField? focusedField;
    internal readonly UiDrawList drawList;

    internal EventSystem(Engine engine)
    {
        Engine = engine;
        drawList = new UiDrawList(this);
        cachedEngine = engine; cached = this;
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    // ---------- registration ----------

    internal void Register(Canvas c) { if (!canvases.Contains(c)) { c.registrationSeq = ++canvasSeq; canvases.Add(c); } }
    internal void Unregister(Canvas c) => canvases.Remove(c);
    internal void RegisterLayout(LayoutGroup g) { if (!layoutGroups.Contains(g)) layoutGroups.Add(g); }
    internal void UnregisterLayout(LayoutGroup g) => layoutGroups.Remove(g);
    internal void RegisterFitter(ContentSizeFitter f) { if (!fitters.Contains(f)) fitters.Add(f); }
    internal void UnregisterFitter(ContentSizeFitter f) => fitters.Remove(f);

    public void AddWorldRaycaster(IWorldRaycaster r)
    {
        if (worldRaycasters.Contains(r)) return;
        worldRaycasters.Add(r);
        worldRaycasters.Sort((a, b) => b.Priority.CompareTo(a.Priority));
    }

    public void RemoveWorldRaycaster(IWorldRaycaster r) => worldRaycasters.Remove(r);

    // ---------- frame ----------

    public void ScreenResized(int width, int height)
    {
        foreach (var c in canvases) c.FitToScreen(width, height);
    }

    public void EarlyUpdate()
    {
        FitCanvases();
        RunLayout();
        DispatchPointers();
        if (focusedField != null && focusedField && focusedField.isFocused) focusedField.ProcessKeys();
    }

    public void LateUpdate()
    {
        FitCanvases();
        RunLayout();
        laidOutInLateUpdate = Engine.Clock.FrameCount;
    }

    int laidOutInLateUpdate = -1;

    /// <summary>Drawing lays out again only when it happens outside the frame loop's render phase.</summary>
    internal void LayoutBeforeDrawing()
    {
        if (laidOutInLateUpdate == Engine.Clock.FrameCount && Engine.CurrentPhase == FramePhase.Render) return;
        RunLayout();
    }

    void FitCanvases()
    {
        int w = Engine.ScreenWidth, h = Engine.ScreenHeight;
        for (int i = 0; i < canvases.Count; i++) canvases[i].FitToScreen(w, h);
    }

    /// <summary>Fits and arranges every active layout, parents before children.</summary>
    public void RunLayout()
    {
        if (layoutGroups.Count == 0 && fitters.Count == 0) return;
        foreach (var g in layoutGroups) g.depth = Depth(g.transform);
        foreach (var f in fitters) f.depth = Depth(f.transform);
        InsertionSort(layoutGroups, static g => g.depth);
        InsertionSort(fitters, static f => f.depth);
        int gi = 0, fi = 0;
        while (gi < layoutGroups.Count || fi < fitters.Count)
        {
            // At equal depth an object's own fitter sizes it before its group arranges the children.
            try
            {
                if (fi < fitters.Count && (gi >= layoutGroups.Count || fitters[fi].depth <= layoutGroups[gi].depth))
                {
                    var f = fitters[fi++];
                    if (f.isActiveAndEnabled) f.Fit();
                }
                else
                {
                    var g = layoutGroups[gi++];
                    if (g.isActiveAndEnabled) g.Arrange();
                }
            }
            catch (Exception ex) { Engine.Log.Exception(ex, "UI layout"); }
        }

        static int Depth(Transform t) { int d = 0; for (var p = t.parent; p != null; p = p.parent) d++; return d; }
    }

    static void InsertionSort<T>(List<T> list, Func<T, int> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i]; int k = key(x); int j = i - 1;
            while (j >= 0 && key(list[j]) > k) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    // ---------- selection ----------

    public GameObject? currentSelectedGameObject => selected != null && selected ? selected : null;
    public GameObject? currentSelected => currentSelectedGameObject;

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == selected || (go == null && selected == null)) return;
        var old = selected;
        selected = go;
        if (old != null && old) Execute<IDeselectHandler>(old, null!, static (h, _) => h.OnDeselect());
        if (go != null && go && selected == go) Execute<ISelectHandler>(go, null!, static (h, _) => h.OnSelect());
    }

    internal void SetFocused(InputField? f) => focusedField = f;

    /// <summary>The input field taking typed text, if any.</summary>
    public InputField? focusedInputField => focusedField != null && focusedField && focusedField.isFocused ? focusedField : null;

    // ---------- raycasting ----------

    /// <summary>Canvases that draw as layers, lowest sorting order first (ties in creation order).</summary>
    internal List<Canvas> SortedLayers()
    {
        layers.Clear();
        foreach (var c in canvases) if (c.isActiveAndEnabled && !c.worldSpace && c.IsLayer) layers.Add(c);
        // Stable insertion sort: few canvases, and no allocation.
        for (int i = 1; i < layers.Count; i++)
        {
            var x = layers[i]; int j = i - 1;
            while (j >= 0 && Compare(layers[j], x) > 0) { layers[j + 1] = layers[j]; j--; }
            layers[j + 1] = x;
        }
        return layers;
        static int Compare(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registrationSeq.CompareTo(b.registrationSeq);
    }

    /// <summary>The topmost UI object under the screen point that takes pointer events, or null.</summary>
    public GameObject? RaycastUI(Vector2 screenPoint)
    {
        var ls = SortedLayers();
        for (int i = ls.Count - 1; i >= 0; i--)
        {
            var c = ls[i];
            if (!c.gameObject.activeInHierarchy) continue;
            bool blocks = c.transform.parent == null || CanvasGroup.AllowsRaycasts(c.transform.parent);
            var hit = HitNode(c.transform, screenPoint, blocks, true);
            if (hit != null) return hit;
        }
        return null;
    }

    static GameObject? HitNode(Transform t, Vector2 p, bool blocks, bool layerRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return null;
        Graphic? graphic = null; bool clips = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when !layerRoot && cv.overrideSorting && cv.enabled: return null; // drawn as its own layer
                case Graphic g when graphic == null && g.enabled: graphic = g; break;
                case Mask m when m.enabled: clips = true; break;
                case RectMask2D rm when rm.enabled: clips = true; break;
                case CanvasGroup cg when cg.enabled: blocks = cg.ignoreParentGroups ? cg.blocksRaycasts : blocks && cg.blocksRaycasts; break;
            }
        }
        var rt = t as RectTransform;
        if (clips && rt != null && !Contains(rt, p)) return null;
        var children = t.childList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var h = HitNode(children[i], p, blocks, false);
            if (h != null) return h;
        }
        if (graphic != null && graphic.raycastTarget && blocks && rt != null && Contains(rt, p)) return go;
        return null;
    }

    static bool Contains(RectTransform rt, Vector2 p)
    {
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return false;
        var m = rt.localToWorldMatrix;
        Vector3 l;
        // Unrotated elements (almost all) map back without inverting the matrix.
        if (m.M12 == 0 && m.M21 == 0 && m.M13 == 0 && m.M23 == 0 && m.M11 != 0 && m.M22 != 0)
            l = new Vector3((p.X - m.M41) / m.M11, (p.Y - m.M42) / m.M22, 0);
        else l = Vector3.Transform(new Vector3(p, 0), rt.worldToLocalMatrix);
        return l.X >= r.xMin && l.X <= r.xMax && l.Y >= r.yMin && l.Y <= r.yMax;
    }

    /// <summary>UI first, then the world raycasters (nearest hit).</summary>
    public GameObject? Raycast(Vector2 screenPoint, out bool isWorld, out float distance)
    {
        isWorld = false; distance = 0;
        var ui = RaycastUI(screenPoint);
        if (ui != null) return ui;
        GameObject? best = null; float bestD = float.MaxValue;
        foreach (var r in worldRaycasters)
        {
            try
            {
                if (r.Raycast(screenPoint, out var hit, out float d) && hit != null && hit && d < bestD) { best = hit; bestD = d; }
            }
            catch (Exception ex) { Engine.Log.Exception(ex, "World raycaster"); }
        }
        if (best != null) { isWorld = true; distance = bestD; }
        return best;
    }

    /// <summary>True when the pointer (0 is the mouse) is over a UI element that takes pointer events.</summary>
    public bool IsPointerOverUI(int pointerId = 0) =>
        pointers.TryGetValue(pointerId, out var d) && d.pointerCurrentRaycast != null && d.pointerCurrentRaycast && !d.isWorldHit;

    public bool IsPointerOverGameObject(int pointerId = 0) => IsPointerOverUI(pointerId);

    // ---------- IPointerTargets ----------

    public GameObject? HitAt(Vector2 screenPoint) => Raycast(screenPoint, out _, out _);

    public Vector2? ScreenPointOf(GameObject go)
    {
        if (go == null || !go.activeInHierarchy) return null;
        if (go.transform is RectTransform rt && go.GetComponentInParent<Canvas>() is { } canvas && !canvas.worldSpace)
        {
            var wr = rt.WorldRect;
            // Clip by the masks above and the screen.
            var clip = Rect.MinMax(0, 0, Engine.ScreenWidth, Engine.ScreenHeight);
            for (var t = rt.parent; t != null; t = t.parent)
            {
                var g = t.gameObject;
                if (t is RectTransform prt && ((g.GetComponent<Mask>() is { } m && m.enabled) || (g.GetComponent<RectMask2D>() is { } rm && rm.enabled)))
                    clip = Intersect(clip, prt.WorldRect);
            }
            var vis = Intersect(clip, wr);
            if (vis.width <= 0 || vis.height <= 0) return null;
            return vis.center;
        }
        foreach (var r in worldRaycasters)
            if (r.ScreenPointOf(go) is { } p) return p;
        return null;
    }

    public bool IsInteractable(GameObject go)
    {
        var s = go.GetComponentInParent<Selectable>();
        return s == null || s.IsInteractable();
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : Rect.MinMax(x0, y0, x1, y1);
    }

    // ---------- dispatch ----------

    PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var d)) { d = new PointerEventData { pointerId = id }; pointers[id] = d; }
        return d;
    }

    void DispatchPointers()
    {
        var touches = Engine.Input.Touches;
        bool mouseTouched = false;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.fingerId == 0) mouseTouched = true;
            var d = Pointer(t.fingerId);
            d.delta = t.phase == TouchPhase.Began ? Vector2.Zero : t.position - d.position;
            d.position = t.position;
            d.used = false;
            var hit = Raycast(t.position, out d.isWorldHit, out d.raycastDistance);
            d.pointerCurrentRaycast = hit;
            UpdateHover(d, hit);
            if (t.phase == TouchPhase.Began) Press(d, hit);
            if (d.pressed) Drag(d);
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Release(d, hit);
                if (t.fingerId != 0) { UpdateHover(d, null); endedPointers.Add(t.fingerId); }
            }
        }
        foreach (var id in endedPointers) pointers.Remove(id);
        endedPointers.Clear();

        // The mouse hovers without a press.
        if (!mouseTouched)
        {
            var d = Pointer(0);
            var mp = Engine.Input.mousePosition;
            d.delta = mp - d.position;
            d.position = mp;
            var hit = Raycast(mp, out d.isWorldHit, out d.raycastDistance);
            d.pointerCurrentRaycast = hit;
            UpdateHover(d, hit);
        }

        float wheel = Engine.Input.MouseScrollDelta;
        if (wheel != 0 && pointers.TryGetValue(0, out var md) && md.pointerCurrentRaycast != null)
        {
            md.scrollDelta = new Vector2(0, wheel);
            var h = GetHandler<IScrollHandler>(md.pointerCurrentRaycast);
            if (h != null) Execute<IScrollHandler>(h, md, static (x, e) => x.OnScroll(e));
            md.scrollDelta = Vector2.Zero;
        }
    }

    void Press(PointerEventData d, GameObject? hit)
    {
        d.pressed = true;
        d.pressPosition = d.position;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.delta = Vector2.Zero;

        // A press selects what it lands on (a non-interactable control selects nothing), so a field loses focus.
        var sel = hit != null ? GetHandler<ISelectHandler>(hit) : null;
        if (sel != null && sel.GetComponent<Selectable>() is { } s && !s.IsInteractable()) sel = null;
        if (!d.isWorldHit || sel != null) SetSelectedGameObject(sel);
        else SetSelectedGameObject(null);

        GameObject? press = null;
        if (hit != null)
        {
            press = GetHandler<IPointerDownHandler>(hit);
            if (press != null) Execute<IPointerDownHandler>(press, d, static (x, e) => x.OnPointerDown(e));
            press ??= GetHandler<IPointerClickHandler>(hit);
        }
        float now = (float)Engine.Clock.UnscaledTime;
        if (press != null && press == d.pointerPress && now - d.clickTime < multiClickTime) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = press;
        d.rawPointerPress = hit;
        d.pointerDrag = hit != null ? GetHandler<IDragHandler>(hit) : null;
        if (d.pointerDrag != null) Execute<IInitializePotentialDragHandler>(d.pointerDrag, d, static (x, e) => x.OnInitializePotentialDrag(e));
    }

    void Drag(PointerEventData d)
    {
        if (d.pointerDrag == null || !d.pointerDrag) return;
        bool moving = d.delta != Vector2.Zero;
        if (!d.dragging && moving && (!d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= dragThreshold * dragThreshold))
        {
            Execute<IBeginDragHandler>(d.pointerDrag, d, static (x, e) => x.OnBeginDrag(e));
            d.dragging = true;
            d.eligibleForClick = false;
            if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
            {
                Execute<IPointerUpHandler>(d.pointerPress, d, static (x, e) => x.OnPointerUp(e));
                d.pointerPress = null;
            }
        }
        if (d.dragging && moving) Execute<IDragHandler>(d.pointerDrag, d, static (x, e) => x.OnDrag(e));
    }

    void Release(PointerEventData d, GameObject? hit)
    {
        if (!d.pressed) return;
        if (d.pointerPress != null && d.pointerPress) Execute<IPointerUpHandler>(d.pointerPress, d, static (x, e) => x.OnPointerUp(e));
        if (d.eligibleForClick && !d.dragging && d.rawPointerPress != null && d.rawPointerPress)
        {
            var downClick = GetHandler<IPointerClickHandler>(d.rawPointerPress);
            var upClick = hit != null ? GetHandler<IPointerClickHandler>(hit) : null;
            if (downClick != null && downClick == upClick) Execute<IPointerClickHandler>(downClick, d, static (x, e) => x.OnPointerClick(e));
        }
        if (d.dragging && d.pointerDrag != null && d.pointerDrag) Execute<IEndDragHandler>(d.pointerDrag, d, static (x, e) => x.OnEndDrag(e));
        d.pressed = false;
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
    }

    /// <summary>Exit for objects no longer under the pointer (deepest first), enter for new ones (outermost first).</summary>
    void UpdateHover(PointerEventData d, GameObject? hit)
    {
        var hov = d.hovered;
        if (hit == d.pointerEnter && (hit == null || hov.Count > 0 && hov[0] == hit)) return;
        for (int i = 0; i < hov.Count; i++)
        {
            var g = hov[i];
            if (g == null || !g || hit == null || !(hit == g || hit.transform.IsChildOf(g.transform)))
            {
                if (g != null && g) Execute<IPointerExitHandler>(g, d, static (x, e) => x.OnPointerExit(e));
                hov.RemoveAt(i); i--;
            }
        }
        d.pointerEnter = hit;
        if (hit == null) return;
        // hov now holds a chain of ancestors of hit (deepest first); add the missing deeper ones.
        int insertAt = 0;
        var stop = hov.Count > 0 ? hov[0].transform : null;
        for (var t = hit.transform; t != null && !ReferenceEquals(t, stop); t = t.parent)
            hov.Insert(insertAt++, t.gameObject);
        for (int i = insertAt - 1; i >= 0; i--)
            Execute<IPointerEnterHandler>(hov[i], d, static (x, e) => x.OnPointerEnter(e));
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an enabled component handling T.</summary>
    public static GameObject? GetHandler<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Usable(comps[i])) return t.gameObject;
        }
        return null;
    }

    static bool Usable(Component c) => !c.isDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Calls the handler on every enabled component of the object implementing T.</summary>
    public static bool Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        bool any = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && Usable(comps[i]))
            {
                any = true;
                try { call(h, e); }
                catch (Exception ex) { Log.Exception(ex, $"{typeof(T).Name} on '{go.name}'"); }
                if (i >= comps.Count) break;
            }
        }
        return any;
    }
}
