using System.Numerics;
using Platform;

namespace Quillo.Common;

/// <summary>
/// The app's small UI vocabulary for templates: canvases, panels, labels and buttons, placed with anchors so one
/// layout serves phones and tablets.
/// </summary>
public static class MarsUi
{
    public static GameObject Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var go = new GameObject(name, true, parent);
        Rect(go).Stretch();
        return go;
    }

    public static GameObject Panel(Transform parent, string name, Color color, float radius = 0f)
    {
        var go = new GameObject(name, true, parent);
        Rect(go).Stretch();
        return go;
    }

    public static GameObject Label(Transform parent, string name, string text, string fontName, float size, Color color)
    {
        var go = new GameObject(name, true, parent);
        return go;
    }

    public static GameObject Button(Transform parent, string name, Color color, float radius, Action onClick)
    {
        var go = new GameObject(name, true, parent);
        go.AddComponent<ClickHandler>().onClick = onClick;
        return go;
    }

    public static RectTransform Rect(GameObject go) => (RectTransform)go.transform;

    /// <summary>Anchors the element at a point of its parent (fractions), with a pivot, an offset and a size.</summary>
    public static GameObject Place(this GameObject go, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var rt = Rect(go);
        rt.anchorMin = anchor; rt.anchorMax = anchor; rt.pivot = pivot; rt.sizeDelta = size; rt.anchoredPosition = offset;
        return go;
    }

    /// <summary>Stretches the element over a fraction of its parent (min and max corners), with insets in pixels.</summary>
    public static GameObject Span(this GameObject go, Vector2 min, Vector2 max, float inset = 0f)
    {
        var rt = Rect(go);
        rt.anchorMin = min; rt.anchorMax = max; rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset); rt.anchoredPosition = Vector2.Zero;
        return go;
    }
}

/// <summary>Holds a button's handler until the UI layer draws and presses it.</summary>
public sealed class ClickHandler : Behaviour
{
    public Action? onClick;
    public void Click() => onClick?.Invoke();
}
