/*
 * Ties a piece of functionality to its GameObject and forwards lookups, name and tag to that
 * object. Engine wakes an attached component once its object is active, then drives it through the
 * Engine hooks, and CloneShallow makes an unattached copy that can go through the same path again.
 */
namespace Platform;

public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until Attach runs; name tolerates that, while gameObject's other users would throw.
    /// </summary>
    internal GameObject? gameObjectRef;
    /// <summary>
    /// Set by Engine just before EngineAwake; a component that never woke gets no destroy
    /// callbacks.
    /// </summary>
    internal bool awoken;

    public GameObject gameObject => gameObjectRef!;
    public Transform transform => gameObjectRef!.transform;

    public override string name { get => gameObjectRef?.name ?? ""; set { if (gameObjectRef != null) gameObjectRef.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal virtual void Attach(GameObject go) => gameObjectRef = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T? c) where T : class => gameObject.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    // Component-level lifecycle hooks, used by engine components (renderers, UI) that are not behaviours.
    internal virtual void EngineAwake() { }
    /// <summary>
    /// On a behaviour this runs before OnEnable, and EngineDisable after OnDisable.
    /// </summary>
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    /// <summary>A shallow copy with the engine's bookkeeping cleared; the cloner remaps references.</summary>
    internal Component CloneShallow()
    {
        // No constructor runs, and reference fields still point at the source's objects until
        // remapped.
        var c = (Component)MemberwiseClone();
        c.gameObjectRef = null; c.awoken = false; c.isDestroyed = false; c.destroyQueued = false;
        c.ResetCloneState();
        return c;
    }

    internal virtual void ResetCloneState() { }
}
