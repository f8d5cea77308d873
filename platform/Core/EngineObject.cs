namespace Platform;

/// <summary>
/// Base of every engine object. A destroyed object compares equal to null through ==, != and the bool
/// conversion; `is null` and `?.` do not see destruction, so engine-facing code compares with ==.
/// </summary>
public abstract class EngineObject
{
    string objectName = "";
    internal bool isDestroyed;
    internal bool destroyQueued;

    public virtual string name { get => objectName; set => objectName = value ?? ""; }

    /// <summary>True once the object has been destroyed (after the end of the frame of a Destroy).</summary>
    public bool IsDestroyed => isDestroyed;

    static bool Dead(EngineObject? o) => o is null || o.isDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool an = Dead(a), bn = Dead(b);
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => !Dead(o);
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && isDestroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Engine.Current.Destroy(obj, delay);
    public static void DestroyImmediate(EngineObject? obj) => Engine.Current.DestroyNow(obj);
    public static void DontDestroyOnLoad(EngineObject? obj) => Engine.Current.Scenes.KeepAcrossLoads(obj);

    public static GameObject Instantiate(Template template, Transform? parent = null) => Engine.Current.Instantiate(template, parent);
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => Engine.Current.Instantiate(original, parent);
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        Engine.Current.Instantiate(original.gameObject, parent).GetComponent<T>()!;

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectsOfType<T>(includeInactive);
}
