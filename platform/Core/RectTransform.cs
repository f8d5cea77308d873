using System.Numerics;

namespace Platform;

/// <summary>
/// UI layout: a rectangle placed by anchors (fractions of the parent's rectangle), a pivot, an anchored
/// position and a size delta. The local position follows from these; setting it moves the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMinV = new(0.5f, 0.5f), anchorMaxV = new(0.5f, 0.5f), pivotV = new(0.5f, 0.5f);
    Vector2 anchoredPos, sizeDeltaV = new(100, 100);
    float anchoredZ;
    bool applying;

    /// <summary>Raised when this rectangle's size changed (layout groups and scroll views listen).</summary>
    public event Action? SizeChanged;

    public Vector2 anchorMin { get => anchorMinV; set { anchorMinV = value; Apply(); } }
    public Vector2 anchorMax { get => anchorMaxV; set { anchorMaxV = value; Apply(); } }
    public Vector2 pivot { get => pivotV; set { pivotV = value; Apply(); } }
    public Vector2 anchoredPosition { get => anchoredPos; set { anchoredPos = value; Apply(); } }
    public Vector3 anchoredPosition3D { get => new(anchoredPos, anchoredZ); set { anchoredPos = new(value.X, value.Y); anchoredZ = value.Z; Apply(); } }
    public Vector2 sizeDelta { get => sizeDeltaV; set { sizeDeltaV = value; Apply(); } }

    /// <summary>The parent's rectangle in its own local space (a root or non-UI parent gives a rectangle of this size delta).</summary>
    Rect ParentRect => parentRef is RectTransform prt ? prt.rect : new Rect(-sizeDeltaV.X / 2f, -sizeDeltaV.Y / 2f, sizeDeltaV.X, sizeDeltaV.Y);
    bool HasRectParent => parentRef is RectTransform;

    public Vector2 Size
    {
        get
        {
            if (!HasRectParent) return sizeDeltaV;
            var p = ParentRect;
            return new Vector2(p.width * (anchorMaxV.X - anchorMinV.X), p.height * (anchorMaxV.Y - anchorMinV.Y)) + sizeDeltaV;
        }
    }

    /// <summary>The rectangle in this transform's local space (origin at the pivot).</summary>
    public Rect rect { get { var s = Size; return new Rect(-pivotV.X * s.X, -pivotV.Y * s.Y, s.X, s.Y); } }

    /// <summary>Bottom-left offset from the anchor rectangle's bottom-left corner.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPos - sizeDeltaV * pivotV;
        set { var d = value - offsetMin; sizeDeltaV -= d; anchoredPos += d * (Vector2.One - pivotV); Apply(); }
    }

    /// <summary>Top-right offset from the anchor rectangle's top-right corner.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPos + sizeDeltaV * (Vector2.One - pivotV);
        set { var d = value - offsetMax; sizeDeltaV += d; anchoredPos += d * pivotV; Apply(); }
    }

    public enum Axis { Horizontal, Vertical }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = HasRectParent ? ParentRect.size : Vector2.Zero;
        var s = sizeDeltaV;
        if (axis == Axis.Horizontal) s.X = size - parentSize.X * (anchorMaxV.X - anchorMinV.X);
        else s.Y = size - parentSize.Y * (anchorMaxV.Y - anchorMinV.Y);
        sizeDelta = s;
    }

    /// <summary>Stretch to fill the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMinV = Vector2.Zero; anchorMaxV = Vector2.One;
        sizeDeltaV = new Vector2(-(left + right), -(bottom + top));
        anchoredPos = new Vector2(left * (1 - pivotV.X) - right * pivotV.X, bottom * (1 - pivotV.Y) - top * pivotV.Y);
        Apply();
        return this;
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>The world-space bounding rectangle of this element (x, y of its corners).</summary>
    public Rect WorldRect
    {
        get
        {
            var c = new Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Recomputes the local position from the anchors, and the children's when the size changed.</summary>
    internal void Apply()
    {
        if (applying) return;
        applying = true;
        try
        {
            var oldSize = lastSize;
            if (HasRectParent)
            {
                var p = ParentRect;
                var anchorRef = new Vector2(
                    p.x + p.width * (anchorMinV.X + (anchorMaxV.X - anchorMinV.X) * pivotV.X),
                    p.y + p.height * (anchorMinV.Y + (anchorMaxV.Y - anchorMinV.Y) * pivotV.Y));
                var lp = anchorRef + anchoredPos;
                SetLocalPositionRaw(new Vector3(lp.X, lp.Y, anchoredZ));
            }
            else SetLocalPositionRaw(new Vector3(anchoredPos, anchoredZ));
            lastSize = Size;
            // Children are placed relative to this rectangle, which moves in local space with the size or the pivot.
            var oldPivot = lastPivot;
            lastPivot = pivotV;
            if (lastSize != oldSize || lastPivot != oldPivot)
                foreach (var c in childList) if (c is RectTransform rc) rc.Apply();
            if (lastSize != oldSize) SizeChanged?.Invoke();
        }
        finally { applying = false; }
    }
    Vector2 lastSize = new(float.NaN, float.NaN);
    Vector2 lastPivot = new(float.NaN, float.NaN);

    protected override void LocalPositionSet()
    {
        if (applying || !HasRectParent) { if (!HasRectParent) { var l = localPosition; anchoredPos = new(l.X, l.Y); anchoredZ = l.Z; } return; }
        var p = ParentRect;
        var anchorRef = new Vector2(
            p.x + p.width * (anchorMinV.X + (anchorMaxV.X - anchorMinV.X) * pivotV.X),
            p.y + p.height * (anchorMinV.Y + (anchorMaxV.Y - anchorMinV.Y) * pivotV.Y));
        var lp = localPosition;
        anchoredPos = new Vector2(lp.X, lp.Y) - anchorRef;
        anchoredZ = lp.Z;
    }

    protected override void OnParentChanged() => Apply();
}
