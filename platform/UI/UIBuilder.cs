using System.Numerics;

namespace Platform;

/// <summary>A parent for builder calls: any object or component (its transform is used).</summary>
public readonly struct UIParent
{
    public readonly Transform transform;
    public UIParent(Transform t) { transform = t; }
    public static implicit operator UIParent(GameObject go) => new(go.transform);
    public static implicit operator UIParent(Component c) => new(c.transform);
}

/// <summary>
/// The builder vocabulary for screens written in C#. Every call creates one named object (with named children
/// where a control needs them) under the parent, and returns its main component. Place the result with the
/// RectTransform helpers: <c>.At</c>, <c>.Stretch</c>, <c>.Anchor</c>, <c>.Pivot</c>, <c>.Size</c>.
/// </summary>
public static class UI
{
    public static Color DefaultText = new(0.1f, 0.1f, 0.12f, 1f);
    public static Color DefaultButton = Color.white;

    /// <summary>A root screen-space canvas scaled to <paramref name="referenceResolution"/> (default 1280x720).</summary>
    public static GameObject Canvas(string name, int sortOrder = 0, Vector2? referenceResolution = null, float match = 0.5f)
    {
        var go = new GameObject(name, true);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortOrder;
        if (referenceResolution is { } rr) c.referenceResolution = rr;
        c.matchWidthOrHeight = match;
        var e = Engine.Current;
        c.FitToScreen(e.ScreenWidth, e.ScreenHeight);
        return go;
    }

    /// <summary>An empty UI object (100x100 at the parent's centre).</summary>
    public static RectTransform Empty(string name, UIParent parent) => (RectTransform)new GameObject(name, true, parent.transform).transform;

    /// <summary>A coloured panel stretched over its parent, optionally rounded.</summary>
    public static Image Panel(string name, UIParent parent, Color color, float cornerRadius = 0)
    {
        var img = Image(name, parent, color);
        img.cornerRadius = cornerRadius;
        img.rectTransform.Stretch();
        return img;
    }

    public static Image Image(string name, UIParent parent, Color color)
    {
        var img = new GameObject(name, true, parent.transform).AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>A sprite at its own size.</summary>
    public static Image Image(string name, UIParent parent, Sprite? sprite, Color? color = null)
    {
        var img = Image(name, parent, color ?? Color.white);
        img.sprite = sprite;
        if (sprite != null)
        {
            img.rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
            if (sprite.border != Vector4.Zero) img.type = ImageType.Sliced;
        }
        return img;
    }

    public static Image Image(string name, UIParent parent, Texture2D? texture, Color? color = null)
    {
        var img = Image(name, parent, color ?? Color.white);
        img.texture = texture;
        if (texture != null) img.rectTransform.sizeDelta = new Vector2(texture.width, texture.height);
        return img;
    }

    public static RawImage RawImage(string name, UIParent parent, Texture2D? texture, Rect? uvRect = null)
    {
        var ri = new GameObject(name, true, parent.transform).AddComponent<RawImage>();
        ri.texture = texture;
        if (uvRect is { } uv) ri.uvRect = uv;
        return ri;
    }

    /// <summary>A label (it does not take pointer presses, so what is under it does).</summary>
    public static Label Label(string name, UIParent parent, string text, float size = 24, Color? color = null,
        Alignment alignment = Alignment.MiddleCenter, string fontName = "")
    {
        var go = new GameObject(name, true, parent.transform);
        var l = go.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.color = color ?? DefaultText;
        l.alignment = alignment;
        l.fontName = fontName;
        l.raycastTarget = false;
        l.rectTransform.sizeDelta = new Vector2(300, size * 1.6f);
        return l;
    }

    /// <summary>A rounded button with an optional child label "Label" stretched over it.</summary>
    public static Button Button(string name, UIParent parent, string? label, Action? onClick = null, Color? color = null,
        Color? labelColor = null, float cornerRadius = 16, float fontSize = 28, string fontName = "")
    {
        var go = new GameObject(name, true, parent.transform);
        var bg = go.AddComponent<Image>();
        bg.color = color ?? DefaultButton;
        bg.cornerRadius = cornerRadius;
        var b = go.AddComponent<Button>();
        b.targetGraphic = bg;
        go.transform.As().sizeDelta = new Vector2(240, 72);
        if (label != null)
        {
            var l = Label("Label", go, label, fontSize, labelColor, Alignment.MiddleCenter, fontName);
            l.rectTransform.Stretch(8, 4, 8, 4);
        }
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A check box "Background" with a "Checkmark", and a "Label" to its right.</summary>
    public static Toggle Toggle(string name, UIParent parent, string? label, bool isOn = false, Action<bool>? onChanged = null,
        ToggleGroup? group = null, Color? boxColor = null, Color? checkColor = null)
    {
        var go = new GameObject(name, true, parent.transform);
        go.transform.As().sizeDelta = new Vector2(240, 48);
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear; // the whole row takes the press
        var bg = Image("Background", go, boxColor ?? Color.white);
        bg.cornerRadius = 6;
        bg.At(0, 0.5f, 0, 0, 40, 40).Pivot(0, 0.5f);
        var check = Image("Checkmark", bg, checkColor ?? new Color(0.2f, 0.6f, 0.3f, 1));
        check.cornerRadius = 4;
        check.rectTransform.Stretch(8, 8, 8, 8);
        check.raycastTarget = false;
        var t = go.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.graphic = check;
        if (label != null)
        {
            var l = Label("Label", go, label, 24, null, Alignment.MiddleLeft);
            l.rectTransform.Stretch(52, 0, 0, 0);
        }
        t.group = group;
        t.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) t.onValueChanged.AddListener(onChanged);
        return t;
    }

    /// <summary>A horizontal slider: "Background", "Fill Area"/"Fill", "Handle Slide Area"/"Handle".</summary>
    public static Slider Slider(string name, UIParent parent, float min = 0, float max = 1, float value = 0, Action<float>? onChanged = null,
        bool wholeNumbers = false, Color? trackColor = null, Color? fillColor = null, Color? handleColor = null)
    {
        var go = new GameObject(name, true, parent.transform);
        go.transform.As().sizeDelta = new Vector2(300, 40);
        var bg = Image("Background", go, trackColor ?? new Color(0.8f, 0.8f, 0.85f, 1));
        bg.cornerRadius = 8;
        bg.rectTransform.Stretch(0, 12, 0, 12);
        var fillArea = Empty("Fill Area", go);
        fillArea.Stretch(0, 12, 0, 12);
        var fill = Image("Fill", fillArea, fillColor ?? new Color(0.3f, 0.55f, 0.95f, 1));
        fill.cornerRadius = 8;
        fill.rectTransform.Stretch();
        fill.raycastTarget = false;
        var handleArea = Empty("Handle Slide Area", go);
        handleArea.Stretch(0, 0, 0, 0);
        var handle = Image("Handle", handleArea, handleColor ?? Color.white);
        handle.cornerRadius = 16;
        handle.borderWidth = 2; handle.borderColor = new Color(0.3f, 0.3f, 0.35f, 1);
        handle.rectTransform.sizeDelta = new Vector2(32, 0);
        var s = go.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        // The fill stretches from the area's left edge to the value: its anchors move, its offsets stay zero.
        s.minValue = min; s.maxValue = max; s.wholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        if (onChanged != null) s.onValueChanged.AddListener(onChanged);
        return s;
    }

    /// <summary>A rounded text box with "Placeholder" and "Text" labels.</summary>
    public static InputField InputField(string name, UIParent parent, string placeholder = "", InputContentType contentType = InputContentType.Standard,
        float fontSize = 26, Color? background = null, int characterLimit = 0)
    {
        var go = new GameObject(name, true, parent.transform);
        go.transform.As().sizeDelta = new Vector2(400, 64);
        var bg = go.AddComponent<Image>();
        bg.color = background ?? Color.white;
        bg.cornerRadius = 10;
        bg.borderWidth = 2; bg.borderColor = new Color(0.7f, 0.7f, 0.75f, 1);
        var ph = Label("Placeholder", go, placeholder, fontSize, new Color(0.5f, 0.5f, 0.55f, 1), Alignment.MiddleLeft);
        ph.italic = true; ph.wordWrap = false; ph.overflow = TextOverflow.Ellipsis;
        ph.rectTransform.Stretch(14, 6, 14, 6);
        var tx = Label("Text", go, "", fontSize, null, Alignment.MiddleLeft);
        tx.wordWrap = false;
        tx.rectTransform.Stretch(14, 6, 14, 6);
        var f = go.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.textComponent = tx;
        f.placeholder = ph;
        f.contentType = contentType;
        f.characterLimit = characterLimit;
        f.SetTextWithoutNotify("");
        return f;
    }

    /// <summary>A scroll view: this object holds the ScrollRect, its "Viewport" clips, and the returned "Content"
    /// grows with a layout group (vertical by default, horizontal for a horizontal-only view).</summary>
    public static RectTransform ScrollView(string name, UIParent parent, bool vertical = true, bool horizontal = false, float spacing = 0,
        bool snapToChildren = false)
    {
        var go = new GameObject(name, true, parent.transform);
        go.transform.As().sizeDelta = new Vector2(400, 400);
        var bg = go.AddComponent<Image>();
        bg.color = Color.clear; // drags on gaps between items still scroll
        var sr = go.AddComponent<ScrollRect>();
        var viewport = Empty("Viewport", go);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Empty("Content", viewport);
        sr.viewport = viewport; sr.content = content;
        sr.vertical = vertical; sr.horizontal = horizontal; sr.snapToChildren = snapToChildren;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        HorizontalOrVerticalLayoutGroup group;
        if (horizontal && !vertical)
        {
            content.Pivot(0, 0.5f).Anchor(0, 0, 0, 1);
            group = content.gameObject.AddComponent<HorizontalLayoutGroup>();
            group.childForceExpandWidth = false; group.childControlWidth = false;
            fitter.horizontalFit = FitMode.PreferredSize;
        }
        else
        {
            content.Pivot(0.5f, 1).Anchor(0, 1, 1, 1);
            group = content.gameObject.AddComponent<VerticalLayoutGroup>();
            group.childForceExpandHeight = false; group.childControlHeight = false;
            fitter.verticalFit = FitMode.PreferredSize;
        }
        group.spacing = spacing;
        return content;
    }

    internal static RectTransform As(this Transform t) => (RectTransform)t;
}

/// <summary>Chainable placement of UI objects (on the RectTransform of any UI component or object).</summary>
public static class RectTransformExtensions
{
    static RectTransform R(Component c) => c.transform as RectTransform ?? throw new InvalidOperationException($"'{c.name}' is not a UI object.");

    /// <summary>Sets the anchors; offsets are reset so the object fills the anchor box (or sits on the anchor point).</summary>
    public static T Anchor<T>(this T c, float minX, float minY, float maxX, float maxY) where T : Component
    {
        var rt = R(c);
        var keep = rt.sizeDelta;
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.sizeDelta = new Vector2(minX == maxX ? keep.X : 0, minY == maxY ? keep.Y : 0);
        rt.anchoredPosition = Vector2.Zero;
        return c;
    }

    /// <summary>Fills the parent with insets (left, bottom, right, top).</summary>
    public static T Stretch<T>(this T c, float left = 0, float bottom = 0, float right = 0, float top = 0) where T : Component
    {
        R(c).Stretch(left, bottom, right, top);
        return c;
    }

    /// <summary>
    /// Places the object by a point of the parent (anchorX, anchorY as fractions): the pivot is set to the same
    /// fraction, so (x, y) is the offset of that corner or edge of the object from the parent's point.
    /// At(0, 1, 20, -20, 200, 60) puts the top-left corner 20 right of and 20 below the parent's top-left.
    /// </summary>
    public static T At<T>(this T c, float anchorX, float anchorY, float x, float y, float w, float h) where T : Component
    {
        var rt = R(c);
        var a = new Vector2(anchorX, anchorY);
        rt.anchorMin = a; rt.anchorMax = a; rt.pivot = a;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return c;
    }

    /// <summary>Sets the pivot keeping the object where it is.</summary>
    public static T Pivot<T>(this T c, float x, float y) where T : Component
    {
        var rt = R(c);
        var old = rt.pivot;
        var size = rt.rect.size;
        rt.pivot = new Vector2(x, y);
        rt.anchoredPosition += (new Vector2(x, y) - old) * size;
        return c;
    }

    public static T Size<T>(this T c, float w, float h) where T : Component { R(c).sizeDelta = new Vector2(w, h); return c; }

    public static T Pos<T>(this T c, float x, float y) where T : Component { R(c).anchoredPosition = new Vector2(x, y); return c; }

    public static RectTransform Rect(this GameObject go) => go.transform as RectTransform ?? throw new InvalidOperationException($"'{go.name}' is not a UI object.");
}
