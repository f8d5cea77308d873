using System.Numerics;

namespace Platform;

/// <summary>Base of UI components: a behaviour on an object with a RectTransform.</summary>
public abstract class UIBehaviour : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActive() => isActiveAndEnabled;
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a UI tree. A root screen-space canvas sizes its RectTransform to the screen divided by the
/// scale factor and scales it so one canvas unit is <see cref="scaleFactor"/> screen pixels: positions in the
/// tree are then screen pixels in world space (origin bottom-left). Canvases draw and take pointer events in
/// sorting order (higher on top); a nested canvas joins its parent's order unless it overrides sorting.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    /// <summary>A world-space canvas is placed by its transform in the 3D scene and is drawn by the 3D layer.</summary>
    public bool worldSpace;
    public int sortingOrder;
    /// <summary>For a nested canvas: draw as its own layer at <see cref="sortingOrder"/> instead of inside the parent.</summary>
    public bool overrideSorting;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 matches the reference width, 1 the height; in between the scale is interpolated logarithmically.</summary>
    public float matchWidthOrHeight;
    /// <summary>Scale used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor = 1f;

    internal int registrationSeq;

    /// <summary>Screen pixels per canvas unit (the parent's for a nested canvas).</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas) return rootCanvas.scaleFactor;
            var e = Engine.CurrentOrNull;
            return e == null ? 1f : ComputeScale(e.ScreenWidth, e.ScreenHeight);
        }
    }

    /// <summary>The scale factor this canvas would use on a screen of the given size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>True when no ancestor has a canvas.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && !c.isDestroyed) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas top = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && !c.isDestroyed) top = c;
            return top;
        }
    }

    /// <summary>Draws and takes pointer events as a layer of its own (root canvases and nested ones overriding sorting).</summary>
    internal bool IsLayer => overrideSorting || isRootCanvas;

    internal override void EngineAwake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    internal override void EngineEnable()
    {
        var es = UISystem.Ensure(Engine.Current);
        es.Register(this);
        FitToScreen(Engine.Current.ScreenWidth, Engine.Current.ScreenHeight);
    }

    internal override void EngineDisable() => EventSystem.current?.Unregister(this);
    internal override void EngineDestroy() => EventSystem.current?.Unregister(this);

    /// <summary>Sizes and places a root screen-space canvas for the screen; other canvases are left alone.</summary>
    internal void FitToScreen(int w, int h)
    {
        if (worldSpace || transform is not RectTransform rt || !isRootCanvas) return;
        float s = ComputeScale(w, h);
        var size = new Vector2(w / s, h / s);
        var half = new Vector2(0.5f, 0.5f);
        if (rt.pivot != half) rt.pivot = half;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var scale = new Vector3(s, s, 1f);
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
        var pos = new Vector2(w / 2f, h / 2f);
        if (rt.anchoredPosition != pos || rt.anchoredPosition3D.Z != 0) rt.anchoredPosition3D = new Vector3(pos, 0);
    }
}

/// <summary>Fades and gates a subtree: alpha multiplies colours; interactable and blocksRaycasts apply to
/// everything below until a group that ignores its parents.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Whether Selectables at or below <paramref name="t"/> may be interacted with, by the groups above.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.isActiveAndEnabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>Whether the groups above let pointer raycasts hit <paramref name="t"/>.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.isActiveAndEnabled)
            {
                if (!g.blocksRaycasts) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The product of the group alphas above and at <paramref name="t"/>.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (var x = t; x != null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.isActiveAndEnabled)
            {
                a *= g.alpha;
                if (g.ignoreParentGroups) break;
            }
        }
        return a;
    }
}

/// <summary>Clips its children (and, unless hidden, draws its own graphic as the visible area). Pointer
/// presses outside the rectangle do not reach the children.</summary>
public sealed class Mask : UIBehaviour
{
    public bool showMaskGraphic = true;
}

/// <summary>Clips its children to its rectangle without needing a graphic.</summary>
public sealed class RectMask2D : UIBehaviour { }
