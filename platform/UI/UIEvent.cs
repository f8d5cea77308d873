namespace Platform;

/// <summary>A list of listeners invoked in the order they were added. Listeners added or removed during an
/// invocation take effect from the next one.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = [];
    bool snapshotDirty;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) { listeners.Add(a); snapshotDirty = true; }
    public void RemoveListener(Action a) { if (listeners.Remove(a)) snapshotDirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); snapshotDirty = true; }

    public void Invoke()
    {
        if (snapshotDirty) { snapshot = listeners.ToArray(); snapshotDirty = false; }
        foreach (var a in snapshot)
        {
            try { a(); } catch (Exception ex) { Log.Exception(ex, "UI listener failed"); }
        }
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = [];
    bool snapshotDirty;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> a) { listeners.Add(a); snapshotDirty = true; }
    public void RemoveListener(Action<T> a) { if (listeners.Remove(a)) snapshotDirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); snapshotDirty = true; }

    public void Invoke(T value)
    {
        if (snapshotDirty) { snapshot = listeners.ToArray(); snapshotDirty = false; }
        foreach (var a in snapshot)
        {
            try { a(value); } catch (Exception ex) { Log.Exception(ex, "UI listener failed"); }
        }
    }
}
