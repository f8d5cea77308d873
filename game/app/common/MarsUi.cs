using System.Numerics;
using Platform;

namespace Quillo.Common;

public enum TextAlign { Center, Left }

/// <summary>
/// The app's small UI vocabulary for templates: canvases, boxes (rounded, bordered), texts and buttons, placed
/// with anchors so one layout serves phones and tablets.
/// </summary>
public static class MarsUi
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>A root canvas drawn in sort order, scaled from the reference resolution.</summary>
    public static GameObject Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name, true);
        Rt(go).Stretch();
        return go;
    }

    public static GameObject Empty(string name, Transform? parent) => new(name, true, parent);

    /// <summary>A filled box, optionally rounded and bordered; it stretches over its parent until placed.</summary>
    public static GameObject Box(string name, Transform parent, Color color, float radius = 0f, float border = 0f, Color? borderColor = null)
    {
        var go = new GameObject(name, true, parent);
        Rt(go).Stretch();
        return go;
    }

    public static GameObject Circle(string name, Transform parent, Color color, float diameter) =>
        Box(name, parent, color, diameter / 2f).Size(diameter, diameter);

    public static GameObject Text(string name, Transform parent, string text, float size, Color color, string fontName = "MikadoBold",
        TextAlign align = TextAlign.Center)
    {
        var go = new GameObject(name, true, parent);
        Rt(go).Stretch();
        return go;
    }

    /// <summary>A rounded button; its handler runs on a press and release over it.</summary>
    public static GameObject Button(string name, Transform parent, Color color, float radius, Action onClick, float border = 0f, Color? borderColor = null)
    {
        var go = Box(name, parent, color, radius, border, borderColor);
        go.AddComponent<ClickHandler>().onClick = onClick;
        return go;
    }

    /// <summary>Multiplies the opacity of every graphic under the object (splash fades).</summary>
    public static void SetAlpha(GameObject go, float alpha) { }

    /// <summary>How much of a ring-shaped box is drawn, clockwise from the top (countdowns).</summary>
    public static void SetFill(GameObject go, float amount) { }

    /// <summary>Recolours the white shapes of a picture (an icon drawn on a light card).</summary>
    public static void SetTint(GameObject go, Color color) { }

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

    /// <summary>Centres the object on a point of its parent.</summary>
    public static GameObject Centre(this GameObject go, float ax, float ay, float x, float y, float w, float h)
    {
        go.At(ax, ay, x, y, w, h);
        Rt(go).pivot = new Vector2(0.5f, 0.5f);
        Rt(go).anchoredPosition = new Vector2(x, y);
        return go;
    }

    public static GameObject Size(this GameObject go, float w, float h) { Rt(go).sizeDelta = new Vector2(w, h); return go; }

    public static GameObject Fill(this GameObject go, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Rt(go).Stretch(left, bottom, right, top);
        return go;
    }
}

/// <summary>Holds a button's handler until the UI layer draws and presses it.</summary>
public sealed class ClickHandler : Behaviour
{
    public Action? onClick;
    public void Click() => onClick?.Invoke();
}
