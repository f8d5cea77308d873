using System.Numerics;

namespace Platform;

/// <summary>Sizes a component asks for in layout; negative means "no opinion".</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Among components on one object, the highest priority with an opinion wins.</summary>
    int layoutPriority { get; }
}

/// <summary>Overrides the sizes layout groups use for this object, or takes it out of layout.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    public bool ignoreLayout;
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    public int layoutPriority { get; set; } = 1;
}

/// <summary>Insets: left, right, top, bottom.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

public static class LayoutUtility
{
    /// <summary>0 min, 1 preferred, 2 flexible; axis 0 width, 1 height.</summary>
    static float Get(RectTransform rt, int axis, int which, float fallback)
    {
        float best = fallback; int bestPriority = int.MinValue;
        foreach (var c in rt.gameObject.components)
        {
            if (c is not ILayoutElement le || c.isDestroyed) continue;
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            float v = (axis, which) switch
            {
                (0, 0) => le.minWidth, (0, 1) => le.preferredWidth, (0, _) => le.flexibleWidth,
                (1, 0) => le.minHeight, (1, 1) => le.preferredHeight, _ => le.flexibleHeight,
            };
            if (v < 0) continue;
            int p = le.layoutPriority;
            if (p > bestPriority) { best = v; bestPriority = p; }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }

    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0, 0);
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0, 0), Get(rt, axis, 1, 0));
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2, 0);

    public static bool IgnoresLayout(Transform t)
    {
        var le = t.gameObject.GetComponent<LayoutElement>();
        return le != null && le.isActiveAndEnabled && le.ignoreLayout;
    }

    internal static void SetSize(RectTransform rt, int axis, float size)
    {
        float cur = axis == 0 ? rt.rect.width : rt.rect.height;
        if (MathF.Abs(cur - size) > 0.001f) rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}

/// <summary>
/// Arranges the active children (those not ignoring layout) inside this rectangle, minus padding. Runs every
/// frame before drawing; it only writes values that changed.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement
{
    public RectOffset padding = new();
    public Alignment childAlignment = Alignment.TopLeft;

    protected readonly List<RectTransform> rectChildren = new();
    internal int depth;

    protected void CollectChildren()
    {
        rectChildren.Clear();
        var children = transform.childList;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt && rt.gameObject.activeSelf && !LayoutUtility.IgnoresLayout(rt)) rectChildren.Add(rt);
    }

    /// <summary>Min, preferred and flexible size along the axis, from the children.</summary>
    protected abstract (float min, float preferred, float flexible) Calculate(int axis);

    /// <summary>Places and sizes the children.</summary>
    protected internal abstract void Arrange();

    public float minWidth => Calculate(0).min;
    public float preferredWidth => Calculate(0).preferred;
    public float flexibleWidth => Calculate(0).flexible;
    public float minHeight => Calculate(1).min;
    public float preferredHeight => Calculate(1).preferred;
    public float flexibleHeight => Calculate(1).flexible;
    public int layoutPriority => 0;

    internal override void EngineEnable() => UISystem.Ensure(Engine.Current).RegisterLayout(this);
    internal override void EngineDisable() => EventSystem.current?.UnregisterLayout(this);

    /// <summary>Places a child by its top-left corner at <paramref name="pos"/> from this rectangle's top-left (down for y), optionally sizing it.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        var topLeft = new Vector2(0, 1);
        if (child.anchorMin != topLeft) child.anchorMin = topLeft;
        if (child.anchorMax != topLeft) child.anchorMax = topLeft;
        if (size is float s)
        {
            var sd = child.sizeDelta;
            if (axis == 0 && MathF.Abs(sd.X - s) > 0.001f) child.sizeDelta = new Vector2(s, sd.Y);
            if (axis == 1 && MathF.Abs(sd.Y - s) > 0.001f) child.sizeDelta = new Vector2(sd.X, s);
        }
        var sz = child.sizeDelta;
        var ap = child.anchoredPosition;
        if (axis == 0)
        {
            float x = pos + sz.X * child.pivot.X;
            if (MathF.Abs(ap.X - x) > 0.001f) child.anchoredPosition = new Vector2(x, ap.Y);
        }
        else
        {
            float y = -(pos + sz.Y * (1 - child.pivot.Y));
            if (MathF.Abs(ap.Y - y) > 0.001f) child.anchoredPosition = new Vector2(ap.X, y);
        }
    }

    protected float AlignmentOnAxis(int axis) => axis == 0 ? childAlignment.Horizontal() : 1f - childAlignment.Vertical();

    /// <summary>Leading offset along the axis for content of <paramref name="required"/> size.</summary>
    protected float StartOffset(int axis, float required)
    {
        float size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float padStart = axis == 0 ? padding.left : padding.top;
        float padTotal = axis == 0 ? padding.horizontal : padding.vertical;
        float surplus = size - required - padTotal;
        return padStart + surplus * AlignmentOnAxis(axis);
    }
}

/// <summary>Rows or columns of children with spacing; sizes follow min, preferred and flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool reverseArrangement;

    protected abstract bool IsVertical { get; }

    void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        if (!control)
        {
            min = pref = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flex = MathF.Max(flex, 1);
    }

    protected override (float min, float preferred, float flexible) Calculate(int axis)
    {
        CollectChildren();
        bool along = (axis == 1) == IsVertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float tMin = pad, tPref = pad, tFlex = 0;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            ChildSizes(rectChildren[i], axis, control, expand, out float mn, out float pf, out float fx);
            if (along)
            {
                float sp = i > 0 ? spacing : 0;
                tMin += mn + sp; tPref += pf + sp; tFlex += fx;
            }
            else
            {
                tMin = MathF.Max(mn + pad, tMin); tPref = MathF.Max(pf + pad, tPref); tFlex = MathF.Max(fx, tFlex);
            }
        }
        return (tMin, MathF.Max(tMin, tPref), tFlex);
    }

    protected internal override void Arrange()
    {
        for (int axis = 0; axis < 2; axis++) ArrangeAxis(axis);
    }

    void ArrangeAxis(int axis)
    {
        var totals = Calculate(axis); // also collects children
        bool along = (axis == 1) == IsVertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float padStart = axis == 0 ? padding.left : padding.top;
        float padTotal = axis == 0 ? padding.horizontal : padding.vertical;
        float alignment = AlignmentOnAxis(axis);
        int n = rectChildren.Count;

        if (!along)
        {
            float inner = size - padTotal;
            for (int i = 0; i < n; i++)
            {
                var child = rectChildren[i];
                ChildSizes(child, axis, control, expand, out float mn, out float pf, out float fx);
                float required = Mathf.Clamp(inner, mn, fx > 0 ? size : pf);
                float start = padStart + (inner - required) * alignment;
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float actual = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - actual) * alignment, null);
                }
            }
            return;
        }

        float pos = padStart;
        float itemFlexMul = 0, minMaxLerp = 0;
        if (totals.flexible == 0 && size > totals.preferred)
            pos = StartOffset(axis, totals.preferred - padTotal);
        if (totals.min != totals.preferred) minMaxLerp = Mathf.Clamp01((size - totals.min) / (totals.preferred - totals.min));
        else if (size >= totals.preferred) minMaxLerp = 1;
        if (size > totals.preferred && totals.flexible > 0) itemFlexMul = (size - totals.preferred) / totals.flexible;

        for (int k = 0; k < n; k++)
        {
            var child = rectChildren[reverseArrangement ? n - 1 - k : k];
            ChildSizes(child, axis, control, expand, out float mn, out float pf, out float fx);
            float childSize = Mathf.LerpUnclamped(mn, pf, minMaxLerp) + fx * itemFlexMul;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float actual = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - actual) * alignment, null);
            }
            pos += childSize + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => false; }
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => true; }

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridCorner startCorner = GridCorner.UpperLeft;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    int Columns(int n)
    {
        if (constraint == GridConstraint.FixedColumnCount) return Math.Max(1, constraintCount);
        if (constraint == GridConstraint.FixedRowCount) return Math.Max(1, (n + constraintCount - 1) / Math.Max(1, constraintCount));
        float width = rectTransform.rect.width - padding.horizontal;
        return Math.Max(1, (int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }

    protected override (float min, float preferred, float flexible) Calculate(int axis)
    {
        CollectChildren();
        int n = rectChildren.Count;
        if (axis == 0)
        {
            int minCols = 1, prefCols;
            if (constraint == GridConstraint.FixedColumnCount) minCols = prefCols = Math.Max(1, constraintCount);
            else if (constraint == GridConstraint.FixedRowCount) minCols = prefCols = Math.Max(1, (n + constraintCount - 1) / Math.Max(1, constraintCount));
            else prefCols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
            float W(int c) => padding.horizontal + (cellSize.X + spacing.X) * c - spacing.X;
            return (W(minCols), W(prefCols), -1);
        }
        int rows = n == 0 ? 0 : (n + Columns(n) - 1) / Columns(n);
        if (constraint == GridConstraint.FixedRowCount) rows = Math.Max(1, constraintCount);
        float h = padding.vertical + (cellSize.Y + spacing.Y) * rows - (rows > 0 ? spacing.Y : 0);
        return (h, h, -1);
    }

    protected internal override void Arrange()
    {
        CollectChildren();
        int n = rectChildren.Count;
        if (n == 0) return;
        int cols, rows;
        if (startAxis == GridAxis.Horizontal || constraint != GridConstraint.FixedRowCount)
        {
            cols = Math.Min(Columns(n), n);
            rows = (n + cols - 1) / cols;
        }
        else { rows = Math.Max(1, constraintCount); cols = (n + rows - 1) / rows; }
        if (startAxis == GridAxis.Vertical && constraint == GridConstraint.Flexible)
        {
            float height = rectTransform.rect.height - padding.vertical;
            rows = Math.Clamp((int)MathF.Floor((height + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)), 1, n);
            cols = (n + rows - 1) / rows;
        }
        var required = new Vector2(cols * cellSize.X + (cols - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        float sx = StartOffset(0, required.X), sy = StartOffset(1, required.Y);
        for (int i = 0; i < n; i++)
        {
            int c, r;
            if (startAxis == GridAxis.Horizontal) { c = i % cols; r = i / cols; }
            else { r = i % rows; c = i / rows; }
            if (startCorner is GridCorner.UpperRight or GridCorner.LowerRight) c = cols - 1 - c;
            if (startCorner is GridCorner.LowerLeft or GridCorner.LowerRight) r = rows - 1 - r;
            SetChildAlongAxis(rectChildren[i], 0, sx + c * (cellSize.X + spacing.X), cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, sy + r * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes this rectangle to its own preferred (or min) size: a label's text, or a layout group's children.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
    internal int depth;

    internal override void EngineEnable() => UISystem.Ensure(Engine.Current).RegisterFitter(this);
    internal override void EngineDisable() => EventSystem.current?.UnregisterFitter(this);

    internal void Fit()
    {
        var rt = rectTransform;
        if (horizontalFit != FitMode.Unconstrained)
            LayoutUtility.SetSize(rt, 0, horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0));
        if (verticalFit != FitMode.Unconstrained)
            LayoutUtility.SetSize(rt, 1, verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1));
    }
}
