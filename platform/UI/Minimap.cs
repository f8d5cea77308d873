using System.Numerics;

namespace Platform;

/// <summary>How one scene object appears on a <see cref="Minimap"/>.</summary>
public sealed class MinimapIconEntry
{
    public Sprite? Icon;
    public Vector2 Size = new(20, 20);
    /// <summary>Degrees added to the icon's rotation.</summary>
    public float InitialRotation;
    /// <summary>The object's axis whose heading turns the icon when <see cref="RotateWithObject"/> is set.</summary>
    public Vector3 UpAxis = Vector3.UnitZ;
    public bool RotateWithObject;
    /// <summary>An object beyond the map's edge sits on the border instead of vanishing…</summary>
    public bool ClampInBorder = true;
    /// <summary>…whatever its distance…</summary>
    public bool NoClampDistance;
    /// <summary>…or only while it is no farther than this from the map's target (world units).</summary>
    public float ClampDistance = 100f;
}

/// <summary>A registration on a minimap; stale once unregistered.</summary>
public sealed class MinimapHandle
{
    internal Transform? tracked;
    internal MinimapIconEntry entry = new();
    internal Image? image;
    /// <summary>The small arrow beside a clamped current icon, pointing the way out of the map.</summary>
    internal Image? arrow;
    internal bool clamped;
    internal bool visible = true;
    internal bool current;
    internal bool registered = true;
    public bool IsRegistered => registered;
    public bool IsCurrent => current;
    /// <summary>True while the icon sits on the map's edge because its object lies beyond it.</summary>
    public bool IsClamped => clamped;
}

/// <summary>
/// A north-up map overlay centred on <see cref="Target"/>: objects register an icon and are placed each frame by
/// their ground position relative to the target. Objects beyond the edge are clamped to the border or hidden,
/// per entry; an entry shown in the current look always sits on the border in its direction whatever its
/// distance, with an arrow pointing the way, so the goal being looked for is never off the map. An optional background shows the part of <see cref="BackgroundWorldRect"/> around the target, and
/// an optional marker in the centre turns with the target.
/// </summary>
public sealed class Minimap : UIBehaviour
{
    /// <summary>The object the map follows.</summary>
    public Transform? Target;
    /// <summary>World units from the map's centre to its edge.</summary>
    public float WorldRadius = 150f;
    /// <summary>Pixels kept between a clamped icon's centre and the frame's edge.</summary>
    public float BorderInset = 10f;
    public Color NormalTint = Color.white;
    public Color CurrentTint = new(1f, 0.85f, 0.2f, 1f);
    public float CurrentScale = 1.35f;
    /// <summary>Where icons are created; the map's own rectangle when unset.</summary>
    public RectTransform? IconLayer;
    /// <summary>Background image whose uv window follows the target over <see cref="BackgroundWorldRect"/>.</summary>
    public RawImage? Background;
    /// <summary>World x/z area the background texture covers (x = world x, y = world z).</summary>
    public Rect BackgroundWorldRect;
    /// <summary>Marker in the centre, turned with the target's heading.</summary>
    public RectTransform? TargetMarker;
    /// <summary>The arrow drawn beside a clamped current icon (pointing up; turned to the goal's direction).</summary>
    public Sprite? EdgeArrow;
    public Vector2 EdgeArrowSize = new(16, 14);

    /// <summary>The arrow's position (local units from the centre) while one is drawn beside the icon.</summary>
    public Vector2? ArrowPosition(MinimapHandle h) =>
        h.arrow != null && h.arrow.gameObject.activeSelf ? h.arrow.rectTransform.anchoredPosition : null;

    readonly List<MinimapHandle> entries = new();

    public IReadOnlyList<MinimapHandle> Entries => entries;

    public MinimapHandle Register(Transform tracked, MinimapIconEntry entry)
    {
        var h = new MinimapHandle { tracked = tracked, entry = entry };
        var layer = IconLayer != null ? IconLayer : rectTransform;
        var go = new GameObject("MinimapIcon_" + tracked.gameObject.name, true, layer);
        h.image = go.AddComponent<Image>();
        h.image.raycastTarget = false;
        h.image.sprite = entry.Icon;
        var rt = h.image.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = entry.Size;
        entries.Add(h);
        Place(h);
        return h;
    }

    public void Unregister(MinimapHandle? h)
    {
        if (h == null || !h.registered) return;
        h.registered = false;
        entries.Remove(h);
        if (h.image != null) Destroy(h.image.gameObject);
        if (h.arrow != null) Destroy(h.arrow.gameObject);
        h.image = null;
        h.arrow = null;
    }

    /// <summary>Changes the icon (when given) and its look: the current-mission look or the normal one.</summary>
    public void SetIcon(MinimapHandle? h, Sprite? icon, bool isCurrent)
    {
        if (h == null || !h.registered) return;
        if (icon != null) { h.entry.Icon = icon; if (h.image != null) h.image.sprite = icon; }
        h.current = isCurrent;
        // Current icons draw above the others.
        if (isCurrent && h.image != null) h.image.transform.SetAsLastSibling();
        Place(h);
    }

    public void SetVisible(MinimapHandle? h, bool visible)
    {
        if (h == null || !h.registered) return;
        h.visible = visible;
        Place(h);
    }

    /// <summary>The icon's position in the map's local units from its centre, or null while it is not drawn.</summary>
    public Vector2? IconPosition(MinimapHandle h) =>
        h.image != null && h.image.gameObject.activeSelf ? h.image.rectTransform.anchoredPosition : null;

    /// <summary>
    /// Where a world position falls on the map (local units from the centre), and whether it is drawn, for an
    /// entry's clamping rules.
    /// </summary>
    public (Vector2 position, bool shown) Project(Vector3 world, MinimapIconEntry entry) => Project(world, entry, false, out _);

    (Vector2 position, bool shown) Project(Vector3 world, MinimapIconEntry entry, bool current, out bool clamped)
    {
        clamped = false;
        var centre = Target != null ? Target.position : Vector3.Zero;
        var d = new Vector2(world.X - centre.X, world.Z - centre.Z);
        var size = rectTransform.rect.size;
        float half = MathF.Max(1f, MathF.Min(size.X, size.Y) * 0.5f - BorderInset);
        var p = d / MathF.Max(0.001f, WorldRadius) * half;
        float m = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
        if (m <= half) return (p, true);
        if (!current)
        {
            if (!entry.ClampInBorder) return (p, false);
            if (!entry.NoClampDistance && d.Length() > entry.ClampDistance) return (p, false);
        }
        clamped = true;
        return (p * (half / m), true);
    }

    protected internal override void LateUpdate()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var h = entries[i];
            if (h.tracked == null) { Unregister(h); continue; }
            Place(h);
        }
        if (Target != null)
        {
            if (TargetMarker != null) TargetMarker.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Heading(Target, Vector3.UnitZ) * Mathf.Deg2Rad);
            if (Background != null && BackgroundWorldRect.width > 0 && BackgroundWorldRect.height > 0)
            {
                var p = Target.position;
                float w = WorldRadius * 2f / BackgroundWorldRect.width, hgt = WorldRadius * 2f / BackgroundWorldRect.height;
                float u = (p.X - BackgroundWorldRect.x) / BackgroundWorldRect.width, v = (p.Z - BackgroundWorldRect.y) / BackgroundWorldRect.height;
                Background.uvRect = new Rect(u - w / 2f, v - hgt / 2f, w, hgt);
            }
        }
    }

    void Place(MinimapHandle h)
    {
        if (h.image == null || h.tracked == null) return;
        var (pos, shown) = Project(h.tracked.position, h.entry, h.current, out bool clamped);
        bool draw = shown && h.visible && h.tracked.gameObject.activeInHierarchy && h.entry.Icon != null;
        if (h.image.gameObject.activeSelf != draw) h.image.gameObject.SetActive(draw);
        h.clamped = draw && clamped;
        PlaceArrow(h, pos, draw && clamped && h.current);
        if (!draw) return;
        var rt = h.image.rectTransform;
        rt.anchoredPosition = pos;
        rt.sizeDelta = h.entry.Size * (h.current ? CurrentScale : 1f);
        h.image.color = h.current ? CurrentTint : NormalTint;
        float angle = h.entry.InitialRotation + (h.entry.RotateWithObject ? Heading(h.tracked, h.entry.UpAxis) : 0f);
        rt.localRotation = angle == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * Mathf.Deg2Rad);
    }

    void PlaceArrow(MinimapHandle h, Vector2 iconPos, bool show)
    {
        if (!show)
        {
            if (h.arrow != null && h.arrow.gameObject.activeSelf) h.arrow.gameObject.SetActive(false);
            return;
        }
        if (h.arrow == null)
        {
            var layer = IconLayer != null ? IconLayer : rectTransform;
            var go = new GameObject("MinimapArrow_" + h.tracked!.gameObject.name, true, layer);
            h.arrow = go.AddComponent<Image>();
            h.arrow.raycastTarget = false;
            h.arrow.sprite = EdgeArrow;
            h.arrow.rectTransform.anchorMin = h.arrow.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        }
        if (!h.arrow.gameObject.activeSelf) h.arrow.gameObject.SetActive(true);
        var rt = h.arrow.rectTransform;
        var dir = iconPos.LengthSquared() > 1e-6f ? Vector2.Normalize(iconPos) : Vector2.UnitY;
        float r = h.entry.Size.X * CurrentScale * 0.5f;
        // Just inside the icon, on the side that faces the goal, so it stays within the frame.
        rt.anchoredPosition = iconPos - dir * (r + EdgeArrowSize.Y * 0.5f);
        rt.sizeDelta = EdgeArrowSize;
        h.arrow.color = CurrentTint;
        float angle = MathF.Atan2(dir.X, dir.Y) * Mathf.Rad2Deg;
        rt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * Mathf.Deg2Rad);
        h.arrow.transform.SetAsLastSibling();
    }

    /// <summary>Compass heading in degrees (clockwise from +Z) of the object's <paramref name="axis"/> on the ground.</summary>
    static float Heading(Transform t, Vector3 axis)
    {
        var a = Vector3.TransformNormal(axis, t.localToWorldMatrix);
        return MathF.Atan2(a.X, a.Z) * Mathf.Rad2Deg;
    }
}
