namespace Platform;

public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(2);
    internal Scene? sceneRef;
    bool activeSelfFlag = true;
    internal Template? sourceTemplate;

    public Transform transform { get; private set; }
    public int layer;
    public string tag = "Untagged";

    /// <summary>A new object in the scene being built, else the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, false) { }

    /// <summary>A new object; <paramref name="ui"/> gives it a RectTransform for UI layout.</summary>
    public GameObject(string name, bool ui, Transform? parent = null)
    {
        this.name = name;
        var engine = Engine.Current;
        transform = ui ? new RectTransform() : new Transform();
        transform.Attach(this);
        components.Add(transform);
        sceneRef = engine.Scenes.CreationScene;
        sceneRef.roots.Add(transform);
        if (parent != null) transform.SetParent(parent, false);
    }

    public Scene scene => sceneRef!;
    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy
    {
        get
        {
            if (isDestroyed) return false;
            for (var t = transform; t != null; t = t.parentRef)
                if (!t.gameObjectRef!.activeSelfFlag) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || isDestroyed) return;
        bool parentActive = transform.parentRef == null || transform.parentRef.gameObject.activeInHierarchy;
        activeSelfFlag = value;
        if (!parentActive) return;
        if (value) Engine.Current.OnBecameActive(this);
        else Engine.Current.OnBecameInactive(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (type == typeof(Transform)) return transform;
        if (type == typeof(RectTransform))
        {
            if (transform is RectTransform rt) return rt;
            return SwapToRectTransform();
        }
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        components.Add(c);
        Engine.Current.OnComponentAdded(c);
        return c;
    }

    RectTransform SwapToRectTransform()
    {
        var old = transform;
        var rt = new RectTransform();
        rt.Attach(this);
        rt.TakeOver(old);
        transform = rt;
        components[0] = rt;
        old.isDestroyed = true;
        return rt;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class { component = GetComponent<T>(); return component != null; }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeSelf) return;
            foreach (var c in go.components)
                if (c is T t && !c.isDestroyed) into.Add(t);
            foreach (var child in go.transform.children) Collect(child.gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object of that name in any loaded scene, or null. "a/b" finds b under a root named a.</summary>
    public static GameObject? Find(string name) => Engine.Current.FindActiveObject(name);

    public static GameObject? FindWithTag(string tag) => Engine.Current.AllObjects(false).FirstOrDefault(g => g.tag == tag);

    /// <summary>A quad, cube or other primitive: a mesh filter and a lit mesh renderer (the factory may be replaced, e.g. to add colliders).</summary>
    public static Func<PrimitiveType, GameObject>? PrimitiveFactory;
    public static GameObject CreatePrimitive(PrimitiveType type) =>
        PrimitiveFactory != null ? PrimitiveFactory(type) : RenderWorld.CreatePrimitive(type);

    internal IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in transform.children.ToArray())
            foreach (var d in child.gameObject.SelfAndDescendants()) yield return d;
    }
}

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }
