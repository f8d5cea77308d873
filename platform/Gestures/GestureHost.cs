namespace Platform;

/// <summary>
/// Owns the registered recognisers and feeds them the frame's touches and the desktop stand-ins, once per
/// frame. One host lives for the whole run, kept across scene loads; it is created on first use.
/// </summary>
public sealed class GestureHost : Behaviour
{
    readonly List<GestureRecognizer> recognizers = new();

    /// <summary>The live host, or null before the first <see cref="Ensure"/>.</summary>
    public static GestureHost? Instance => instance != null && owner == Engine.Current ? instance : null;
    static GestureHost? instance;
    static Engine? owner;

    public IReadOnlyList<GestureRecognizer> Recognizers => recognizers;

    public static GestureHost Ensure()
    {
        if (Instance != null) return Instance;
        var go = new GameObject("GestureHost");
        DontDestroyOnLoad(go);
        return go.AddComponent<GestureHost>();
    }

    protected internal override void Awake()
    {
        if (Instance != null && Instance != this) { Destroy(gameObject); return; }
        instance = this;
        owner = Engine.Current;
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) { instance = null; owner = null; }
        foreach (var r in recognizers) r.Host = null;
        recognizers.Clear();
    }

    public void Add(GestureRecognizer r)
    {
        if (r.IsDisposed || recognizers.Contains(r)) return;
        r.Host?.Remove(r);
        r.Host = this;
        recognizers.Add(r);
    }

    public void Remove(GestureRecognizer r)
    {
        if (recognizers.Remove(r) && r.Host == this) r.Host = null;
    }

    protected internal override void Update()
    {
        if (recognizers.Count == 0) return;
        var frame = new GestureFrame(Input.touches, Time.unscaledDeltaTime, (float)Engine.Current.Clock.UnscaledTime,
            Input.mouseScrollDelta, Input.twistDelta, Input.GetMouseButton(1), Input.mousePosition, Screen.dpi);
        foreach (var r in recognizers.ToArray()) if (r.Host == this) r.Process(frame);
    }
}
