using System.Numerics;

namespace Platform;

public enum Space { World, Self }

/// <summary>Position, rotation and scale in a parent-child hierarchy with children in sibling order.</summary>
public class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    internal Transform? parentRef;
    internal readonly List<Transform> childList = new();
    Matrix4x4 worldCache = Matrix4x4.Identity;
    bool worldDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and layout use it to cache.</summary>
    public int Version { get; private set; }

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); LocalPositionSet(); } }

    /// <summary>Sets the local position without notifying derived layout (used by layout itself).</summary>
    internal void SetLocalPositionRaw(Vector3 p) { localPos = p; MarkDirty(); }

    /// <summary>Called after game code set the local position; RectTransform derives its anchored position.</summary>
    protected virtual void LocalPositionSet() { }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => localRot.ToEuler(); set => localRotation = Vec.Euler(value); }

    public Transform? parent { get => parentRef; set => SetParent(value, true); }
    public IReadOnlyList<Transform> children => childList;
    public int childCount => childList.Count;
    public Transform root { get { var t = this; while (t.parentRef != null) t = t.parentRef; return t; } }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
                worldCache = parentRef != null ? local * parentRef.localToWorldMatrix : local;
                worldDirty = false;
            }
            return worldCache;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = parentRef != null ? parentRef.InverseTransformPoint(value) : value;
    }

    public Quaternion rotation
    {
        get => parentRef != null ? parentRef.rotation * localRot : localRot;
        set => localRotation = parentRef != null ? Quaternion.Inverse(parentRef.rotation) * value : value;
    }

    public Vector3 eulerAngles { get => rotation.ToEuler(); set => rotation = Vec.Euler(value); }

    public Vector3 lossyScale => parentRef != null ? parentRef.lossyScale * localScl : localScl;

    public Vector3 forward { get => Vector3.Transform(Vec.Forward, rotation); set => rotation = Vec.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vec.Right, rotation);
    public Vector3 up { get => Vector3.Transform(Vec.Up, rotation); }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = Vec.Euler(eulers);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Vec.AngleAxis(degrees, axis);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Vec.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() > 1e-12f) rotation = Vec.LookRotation(dir, worldUp ?? Vec.Up);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this || ReferenceEquals(newParent, parentRef)) return;
        if (newParent != null && newParent.IsChildOf(this)) { Log.Warning($"Cannot parent {name} under its own descendant {newParent.name}."); return; }
        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        if (parentRef != null) parentRef.childList.Remove(this);
        else go.sceneRef?.roots.Remove(this);
        parentRef = newParent;
        if (newParent != null)
        {
            newParent.childList.Add(this);
            SetSceneRecursive(newParent.gameObject.sceneRef);
        }
        else go.sceneRef?.roots.Add(this);

        if (worldPositionStays)
        {
            rotation = wr;
            position = wp;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        OnParentChanged();

        bool isActive = go.activeInHierarchy;
        if (wasActive != isActive)
        {
            if (isActive) Engine.Current.OnBecameActive(go);
            else Engine.Current.OnBecameInactive(go);
        }
        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    }

    internal void SetSceneRecursive(Scene? s)
    {
        gameObject.sceneRef = s;
        foreach (var c in childList) c.SetSceneRecursive(s);
    }

    /// <summary>Called after the parent changed; RectTransform re-lays out.</summary>
    protected virtual void OnParentChanged() { }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentRef) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public Transform GetChild(int index) => childList[index];

    /// <summary>A direct child by name, or a path "a/b/c" of names below this transform.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.childList) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => parentRef != null ? parentRef.childList.IndexOf(this) : gameObject.sceneRef?.roots.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = parentRef != null ? parentRef.childList : gameObject.sceneRef?.roots;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parentRef?.OnChildrenOrderChanged();
    }
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal virtual void OnChildrenOrderChanged() { }

    public void DetachChildren() { foreach (var c in childList.ToArray()) c.SetParent(null); }

    internal void MarkDirty()
    {
        worldDirty = true;
        Version++;
        for (int i = 0; i < childList.Count; i++) childList[i].MarkDirty();
    }

    /// <summary>Copies the state of the transform this one replaces (used when an object becomes a UI object).</summary>
    internal void TakeOver(Transform old)
    {
        localPos = old.localPos; localRot = old.localRot; localScl = old.localScl;
        parentRef = old.parentRef;
        if (parentRef != null) { int i = parentRef.childList.IndexOf(old); parentRef.childList[i] = this; }
        else { var roots = gameObject.sceneRef?.roots; if (roots != null) { int i = roots.IndexOf(old); if (i >= 0) roots[i] = this; } }
        foreach (var c in old.childList) { c.parentRef = this; childList.Add(c); }
        old.childList.Clear();
        MarkDirty();
    }
}
