using System.Numerics;
using Platform;

namespace Quillo.Common;

public enum TextAlign { Center, Left }

/// <summary>
/// The app's small UI vocabulary for templates, on the engine's UI layer: canvases, boxes (rounded, bordered),
/// texts and buttons, placed with anchors so one layout serves phones and tablets. Only buttons and blockers take
/// pointer presses; every decoration lets them through.
/// </summary>
public static class MarsUi
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>The smallest text a child is asked to read, in canvas units: 20 px on a phone's screen, the most
    /// scaled-down shape.</summary>
    public const float MinTextSize = 23f;

    /// <summary>A root canvas drawn in sort order, scaled from the reference resolution.</summary>
    public static GameObject Canvas(string name, int sortOrder) => UI.Canvas(name, sortOrder, ReferenceResolution, 0.5f);

    public static GameObject Empty(string name, Transform? parent) => new(name, true, parent);

    /// <summary>A filled box, optionally rounded and bordered; it stretches over its parent until placed.</summary>
    public static GameObject Box(string name, Transform parent, Color color, float radius = 0f, float border = 0f, Color? borderColor = null)
    {
        var img = UI.Panel(name, parent, color, radius);
        img.borderWidth = border;
        if (borderColor is { } bc) img.borderColor = bc;
        img.raycastTarget = false;
        return img.gameObject;
    }

    /// <summary>A full-cover box that stops presses from reaching what lies under a popup.</summary>
    public static GameObject Blocker(string name, Transform parent, Color color)
    {
        var go = Box(name, parent, color);
        go.GetComponent<Image>()!.raycastTarget = true;
        return go;
    }

    public static GameObject Circle(string name, Transform parent, Color color, float diameter) =>
        Box(name, parent, color, diameter / 2f).Size(diameter, diameter);

    public static GameObject Text(string name, Transform parent, string text, float size, Color color, string fontName = "MikadoBold",
        TextAlign align = TextAlign.Center)
    {
        var l = UI.Label(name, parent, text, size, color, align == TextAlign.Center ? Alignment.MiddleCenter : Alignment.MiddleLeft, fontName);
        l.wordWrap = true;
        // A translation longer than the design's text shrinks a little instead of running out of its box.
        l.shrinkToFit = true;
        l.rectTransform.Stretch();
        return l.gameObject;
    }

    /// <summary>A rounded button; its handler runs on a press and release over it.</summary>
    public static GameObject Button(string name, Transform parent, Color color, float radius, Action onClick, float border = 0f, Color? borderColor = null)
    {
        var b = UI.Button(name, parent, null, onClick, color, cornerRadius: radius);
        var img = b.GetComponent<Image>()!;
        img.borderWidth = border;
        if (borderColor is { } bc) img.borderColor = bc;
        return b.gameObject;
    }

    /// <summary>
    /// A rounded button with a darker lip below its face. The lip, the face and whatever the caller puts on the
    /// button are all under the button's own object, so hiding the button hides every piece of it. The object
    /// itself is clear and takes the press; the face is the button's tinted graphic.
    /// </summary>
    public static GameObject LippedButton(string name, Transform parent, Color color, Color lipColor, float radius, Action onClick, float lip,
        float border = 0f, Color? borderColor = null)
    {
        var b = Button(name, parent, Color.clear, radius, onClick);
        Box("Lip", b.transform, lipColor, radius).Fill(0, -lip, 0, lip);
        var face = Box("Face", b.transform, color, radius, border, borderColor);
        b.GetComponent<Button>()!.targetGraphic = face.GetComponent<Image>();
        return b;
    }

    /// <summary>The coloured face of a button (its tinted graphic), or its own image.</summary>
    public static Image? FaceOf(GameObject button) =>
        button.GetComponent<Button>()?.targetGraphic as Image ?? button.GetComponent<Image>();

    /// <summary>
    /// Gives the auto-sized labels of the buttons under the containers one common size, the smallest any of them
    /// needs, so a row of sibling buttons reads as one set instead of one label shrinking alone.
    /// </summary>
    public static LabelSizeGroup EvenButtonLabels(params Transform[] containers) =>
        LabelSizeGroup.Join(containers.SelectMany(c => c.gameObject.GetComponentsInChildren<Label>(true))
            .Where(l => (l.autoSize || l.shrinkToFit) && l.transform.parent?.gameObject.GetComponent<Button>() != null));

    /// <summary>
    /// A fixed scatter of stars over a night sky. The top middle, where screens put their titles, is left dark:
    /// a star there would sit among the title's letters.
    /// </summary>
    public static void Stars(Transform parent, int count, uint seed)
    {
        float Next() { seed = seed * 1664525 + 1013904223; return (seed >> 8) / 16777216f; }
        for (int i = 0; i < count; i++)
        {
            float size = 3 + Next() * 5, alpha = 0.45f + Next() * 0.55f, x = Next(), y = Next();
            if (y > 0.72f && MathF.Abs(x - 0.5f) < 0.34f) continue;
            Circle("Star", parent, Color.white.WithAlpha(alpha), size).Centre(x, y, 0, 0, size, size);
        }
    }

    /// <summary>The dark ink of the app's cards.</summary>
    public static readonly Color Ink = new(0x3A / 255f, 0x2E / 255f, 0x5C / 255f, 1f);

    /// <summary>White, or the dark ink where white would not read on <paramref name="background"/> (a yellow button).</summary>
    public static Color TextOn(Color background) =>
        Contrast.Ratio(Color.white, background) >= 4.5f || Contrast.Ratio(Color.white, background) >= Contrast.Ratio(Ink, background) ? Color.white : Ink;

    // ---------- the home button ----------

    /// <summary>The home button's side and its inset from the top-left corner, in units of a 1280x720 canvas.</summary>
    public const float HomeButtonSize = 96f, HomeButtonInset = 28f;
    public static readonly Color HomeButtonColor = new(0.098f, 0.463f, 0.824f, 1f);

    /// <summary>
    /// The one home button of every mode: a blue disc with a house, the same size on screen and in the same corner
    /// whatever the canvas's reference size. Where "home" goes back to another mode (lock mode returns to explore)
    /// it shows a back arrow instead of the house.
    /// </summary>
    public static GameObject HomeButton(Transform parent, Action onClick, bool back = false, string name = "HomeButton")
    {
        float u = ReferenceUnits(parent);
        float d = HomeButtonSize * u;
        var b = LippedButton(name, parent, HomeButtonColor, new Color(HomeButtonColor.r * 0.7f, HomeButtonColor.g * 0.7f, HomeButtonColor.b * 0.7f, 1f), d / 2, onClick, 6 * u, 4 * u, Color.white)
            .At(0, 1, HomeButtonInset * u, -HomeButtonInset * u, d, d);
        var icon = Empty(back ? "BackArrow" : "HouseIcon", b.transform).Centre(0.5f, 0.5f, 0, 0, d, d);
        if (back) BackArrowShape(icon.transform, d, Color.white);
        else HouseShape(icon.transform, d, Color.white, HomeButtonColor);
        return b;
    }

    /// <summary>Canvas units that make one unit of a 1280x720 canvas on this screen (1 when not under a canvas yet).</summary>
    public static float ReferenceUnits(Transform parent)
    {
        Canvas? root = null;
        for (var t = parent; t != null; t = t.parent) if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
        if (root == null) return 1f;
        var e = Engine.Current;
        float own = root.ComputeScale(e.ScreenWidth, e.ScreenHeight);
        // The scale of a 1280x720 canvas matching width and height halfway, as MarsUi.Canvas makes.
        float reference = MathF.Sqrt(e.ScreenWidth / ReferenceResolution.X * (e.ScreenHeight / ReferenceResolution.Y));
        return own > 0 && reference > 0 ? reference / own : 1f;
    }

    /// <summary>A little house for a button of side <paramref name="d"/>: a roof, a body and a door in the button's colour.</summary>
    public static void HouseShape(Transform icon, float d, Color color, Color door)
    {
        var roof = Box("Roof", icon, color, d * 0.04f).Centre(0.5f, 0.5f, 0, d * 0.07f, d * 0.34f, d * 0.34f);
        roof.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Box("Body", icon, color, d * 0.03f).Centre(0.5f, 0.5f, 0, -d * 0.1f, d * 0.38f, d * 0.28f);
        Box("Door", icon, door, d * 0.03f).Centre(0.5f, 0.5f, 0, -d * 0.16f, d * 0.1f, d * 0.16f);
    }

    /// <summary>An arrow pointing left, for a button of side <paramref name="d"/>.</summary>
    public static void BackArrowShape(Transform icon, float d, Color color)
    {
        Box("Shaft", icon, color, d * 0.045f).Centre(0.5f, 0.5f, d * 0.03f, 0, d * 0.38f, d * 0.09f);
        for (int i = 0; i < 2; i++)
        {
            // Two bars from the tip at the left, up and down to the right.
            var bar = Box("Head" + i, icon, color, d * 0.045f).Centre(0.5f, 0.5f, -d * 0.065f, (i == 0 ? 1 : -1) * d * 0.095f, d * 0.28f, d * 0.09f);
            bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4 * (i == 0 ? 1 : -1));
        }
    }

    /// <summary>Sets the opacity of everything under the object (splash fades).</summary>
    public static void SetAlpha(GameObject go, float alpha)
    {
        var g = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        g.alpha = Math.Clamp(alpha, 0f, 1f);
        g.blocksRaycasts = alpha > 0f;
    }

    /// <summary>Recolours the white shapes of a picture (an icon drawn on a light card).</summary>
    public static void SetTint(GameObject go, Color color)
    {
        foreach (var img in go.GetComponentsInChildren<Image>(true))
            if (img.color == Color.white) img.color = color;
        foreach (var l in go.GetComponentsInChildren<Label>(true))
            if (l.color == Color.white) l.color = color;
    }

    public static RectTransform Rt(GameObject go) => (RectTransform)go.transform;

    /// <summary>Places the object by a point of its parent (fractions); the pivot is that same point.</summary>
    public static GameObject At(this GameObject go, float ax, float ay, float x, float y, float w, float h)
    {
        var rt = Rt(go);
        var a = new Vector2(ax, ay);
        rt.anchorMin = a; rt.anchorMax = a; rt.pivot = a;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>Centres the object on a point of its parent, offset by (x, y).</summary>
    public static GameObject Centre(this GameObject go, float ax, float ay, float x, float y, float w, float h)
    {
        var rt = Rt(go);
        var a = new Vector2(ax, ay);
        rt.anchorMin = a; rt.anchorMax = a; rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return go;
    }

    public static GameObject Size(this GameObject go, float w, float h) { Rt(go).sizeDelta = new Vector2(w, h); return go; }

    public static GameObject Fill(this GameObject go, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Rt(go).Stretch(left, bottom, right, top);
        return go;
    }
}
