using System.Numerics;

namespace Platform;

/// <summary>Where an image target's file lives.</summary>
public enum ImageSourcePathKind { StreamingAssets, Absolute }

/// <summary>What an image target is made from (only image files are supported).</summary>
public enum ImageTargetSourceKind { ImageFile }

/// <summary>The image a target looks for: a file, the name the tracker reports for it, and its printed width in units.</summary>
public sealed class ImageFileSource
{
    public ImageSourcePathKind PathKind = ImageSourcePathKind.StreamingAssets;
    public string Path = "";
    public string Name = "";
    public float Scale = 1f;

    /// <summary>The path as the tracker compares it: forward slashes, no leading "./" or "/".</summary>
    public string NormalisedPath => Normalise(Path);

    internal static string Normalise(string path)
    {
        var p = path.Replace('\\', '/');
        while (p.StartsWith("./", StringComparison.Ordinal)) p = p[2..];
        return p.TrimStart('/');
    }
}

/// <summary>
/// The image tracker of an AR scene: the camera it looks through and the targets assigned to it. While it is
/// enabled the simulated globe stands in front of its camera and its targets are found and lost.
/// </summary>
public sealed class ImageTracker : Behaviour
{
    /// <summary>The camera the tracker looks through; the main camera when unset.</summary>
    public Camera? arCamera;
    readonly List<ImageTargetController> targets = new();
    public IReadOnlyList<ImageTargetController> Targets => targets;

    public Camera? ViewCamera => arCamera != null ? arCamera : Camera.main;

    public void AddTarget(ImageTargetController target)
    {
        if (target == null || targets.Contains(target)) return;
        target.Tracker?.RemoveTarget(target);
        targets.Add(target);
        target.Tracker = this;
    }

    public void RemoveTarget(ImageTargetController target)
    {
        if (!targets.Remove(target)) return;
        if (target.IsTracked) target.SetTracked(false);
        if (target.Tracker == this) target.Tracker = null;
    }

    protected internal override void OnEnable() => TrackingWorld.Of(Engine.Current).Add(this);

    protected internal override void OnDisable()
    {
        foreach (var t in targets.ToArray()) if (t != null && t.IsTracked) t.SetTracked(false);
        TrackingWorld.Of(Engine.Current).Remove(this);
    }
}

/// <summary>
/// Base of an image target: the image it looks for, found and lost events, and while it is tracked its object
/// follows the printed marker's pose (origin at the marker's centre, +Y out of the print, +Z towards the top of the image).
/// </summary>
public class ImageTargetController : Behaviour
{
    public ImageFileSource ImageFile = new();
    public ImageTargetSourceKind SourceKind = ImageTargetSourceKind.ImageFile;
    public ImageTracker? Tracker { get; internal set; }
    public bool IsTracked { get; private set; }
    /// <summary>The name the tracker reports: the image source's name, not the object's.</summary>
    public string TargetName => ImageFile.Name;

    public event Action? OnTargetFound;
    public event Action? OnTargetLost;

    internal void SetTracked(bool tracked)
    {
        if (IsTracked == tracked) return;
        IsTracked = tracked;
        if (tracked) OnTargetFound?.Invoke(); else OnTargetLost?.Invoke();
    }

    protected internal override void OnDestroy()
    {
        if (Tracker != null) Tracker.RemoveTarget(this);
    }
}

/// <summary>One printed marker of the simulated globe.</summary>
/// <summary>One printed marker of the simulated globe; <paramref name="RelativePath"/> is its file under the streaming assets (folder/name.ext).</summary>
public sealed record GlobeMarker(string Name, string RelativePath, string File, Vector3 Normal);

/// <summary>
/// The simulated tracking camera: a globe of <see cref="Radius"/> units stands in front of the tracker's camera
/// and carries the marker images of one edition folder (every image of the folder, in name order, spread evenly
/// over the surface). A target is tracked while its marker's centre is on screen, its face turns towards the
/// camera and it is at least <see cref="MinPixels"/> wide on screen. Dragging turns the globe; the arrow keys
/// or WASD move the camera sideways and up and down, the wheel or Q/E move it nearer or further.
/// </summary>
public sealed class TrackingWorld : IEngineSystem, ISimulatedMarkers
{
    /// <summary>Where the globe starts: far enough that no marker is large enough yet, so the child moves closer.</summary>
    public const float StartDistance = 20f;
    /// <summary>How far in front of the camera a shown marker is.</summary>
    public const float ShowDepth = 3.2f;
    /// <summary>A shown marker tilts its face this far from the line of sight, so what stands on it is seen from the side.</summary>
    public const float ShowTiltDegrees = 55f;
    readonly Engine engine;
    readonly List<ImageTracker> trackers = new();
    readonly HashSet<string> hidden = new(StringComparer.Ordinal);
    List<GlobeMarker> markers = new();
    string folder = "new_globe";
    GameObject? visual;
    ImageTracker? visualOwner;
    string visualFolder = "";
    Vector2 pressAt;
    bool dragging;

    public float Radius = 3f;
    /// <summary>The picture printed on the globe under its markers (equirectangular); a plain rust sphere when unset.</summary>
    public Texture2D? SurfaceMap;
    /// <summary>How far in front of the camera the globe's centre is.</summary>
    public float Distance = StartDistance;
    /// <summary>The globe's sideways and vertical offset from the camera's line of sight.</summary>
    public Vector2 Offset;
    /// <summary>The globe's turn, in the camera's frame.</summary>
    public Quaternion Orientation = Quaternion.Identity;
    /// <summary>A marker counts as facing the camera while the angle between its face and the view is below ~70°.</summary>
    public float MinFacing = 0.34f;
    public float MinPixels = 40f;
    public float DragDegreesPerPixel = 0.3f;

    TrackingWorld(Engine engine) { this.engine = engine; }

    /// <summary>The engine's tracking simulation, created on first use.</summary>
    public static TrackingWorld Of(Engine engine)
    {
        var w = engine.GetSystem<TrackingWorld>();
        if (w == null) { w = new TrackingWorld(engine); engine.AddSystem(w); }
        return w;
    }

    /// <summary>The edition folder under the streaming assets whose images the globe carries.</summary>
    public string GlobeFolder
    {
        get => folder;
        set { if (folder != value) { folder = value; markers = new(); } }
    }

    public IReadOnlyList<GlobeMarker> Markers { get { EnsureMarkers(); return markers; } }
    public IReadOnlyList<ImageTracker> Trackers => trackers;

    /// <summary>A tracker comes up; when it is the only one (a new AR scene) the globe starts out of reach again.</summary>
    internal void Add(ImageTracker t)
    {
        if (trackers.Contains(t)) return;
        if (trackers.Count == 0) ResetView();
        trackers.Add(t);
    }

    public void ResetView()
    {
        Distance = StartDistance;
        Offset = Vector2.Zero;
        Orientation = Quaternion.Identity;
        hidden.Clear();
    }
    internal void Remove(ImageTracker t) { trackers.Remove(t); if (visualOwner == t) DropVisual(); }

    void EnsureMarkers()
    {
        if (markers.Count > 0) return;
        var dir = engine.Resources.StreamingPath(folder);
        if (dir == null || !Directory.Exists(dir)) return;
        var files = Directory.EnumerateFiles(dir)
            .Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
        var list = new List<GlobeMarker>(files.Count);
        for (int i = 0; i < files.Count; i++)
        {
            var name = Path.GetFileNameWithoutExtension(files[i]);
            list.Add(new GlobeMarker(name, ImageFileSource.Normalise(folder + "/" + Path.GetFileName(files[i])), files[i], SpreadPoint(i, files.Count)));
        }
        markers = list;
    }

    /// <summary>Evenly spread points on the unit sphere (a golden-angle spiral that keeps clear of the poles).</summary>
    static Vector3 SpreadPoint(int i, int n)
    {
        float y = 0.85f - 1.7f * (i + 0.5f) / n;
        float r = MathF.Sqrt(1 - y * y), a = i * 2.39996323f;
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    // ---------- pose ----------

    Camera? ViewCamera => trackers.Select(t => t.ViewCamera).FirstOrDefault(c => c != null && c.isActiveAndEnabled);

    /// <summary>The globe's centre and turn in the world, for the given camera.</summary>
    public (Vector3 centre, Quaternion rotation) GlobePose(Camera cam)
    {
        var ct = cam.transform;
        return (ct.TransformPoint(new Vector3(Offset.X, Offset.Y, Distance)), ct.rotation * Orientation);
    }

    /// <summary>A marker's world pose: origin on the surface, +Y out of the globe.</summary>
    public (Vector3 position, Quaternion rotation) MarkerPose(Camera cam, GlobeMarker m)
    {
        var (centre, rot) = GlobePose(cam);
        var n = Vector3.Transform(m.Normal, rot);
        var local = SurfaceFrame(m.Normal);
        return (centre + n * Radius, rot * local);
    }

    /// <summary>A frame whose +Y is the normal and whose +Z points towards the globe's north pole along the surface.</summary>
    static Quaternion SurfaceFrame(Vector3 normal)
    {
        var north = Vec.ProjectOnPlane(Vec.Up, normal);
        if (north.LengthSquared() < 1e-6f) north = Vec.Forward;
        return Vec.LookRotation(Vector3.Normalize(north), normal);
    }

    /// <summary>Whether the marker is on screen, faces the camera and is large enough.</summary>
    public bool IsInView(Camera cam, GlobeMarker m)
    {
        var (pos, _) = MarkerPose(cam, m);
        var (centre, rot) = GlobePose(cam);
        var normal = Vector3.Transform(m.Normal, rot);
        var toCam = cam.transform.position - pos;
        float depth = toCam.Length();
        if (depth < 1e-4f || Vector3.Dot(normal, toCam / depth) < MinFacing) return false;
        var vp = cam.WorldToViewportPoint(pos);
        if (vp.Z <= cam.nearClipPlane || vp.X < 0 || vp.X > 1 || vp.Y < 0 || vp.Y > 1) return false;
        float focal = cam.pixelHeight / 2f / MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        _ = centre;
        return focal / vp.Z >= MinPixels;
    }

    // ---------- automation ----------

    /// <summary>Turns the globe so the named marker faces the camera at the screen centre, within tracking distance.</summary>
    public void ShowMarker(string name)
    {
        var m = FindMarker(name) ?? throw new AutomationException($"the simulated globe ({folder}) has no marker '{name}'.");
        hidden.Remove(name);
        // In the camera's frame: the marker's face turns towards the camera and up by the tilt, its top away
        // from the camera, and the globe sits so that the marker is on the line of sight.
        float tilt = ShowTiltDegrees * MathF.PI / 180f;
        var normal = new Vector3(0, MathF.Sin(tilt), -MathF.Cos(tilt));
        var top = new Vector3(0, MathF.Cos(tilt), MathF.Sin(tilt));
        Orientation = Vec.LookRotation(top, normal) * Quaternion.Inverse(SurfaceFrame(m.Normal));
        Offset = new Vector2(0, -normal.Y * Radius);
        Distance = ShowDepth - normal.Z * Radius;
        Evaluate();
    }

    /// <summary>Makes the named marker lost, whatever the camera sees, until it is shown again or the globe is turned by hand.</summary>
    public void HideMarker(string name)
    {
        if (FindMarker(name) == null) throw new AutomationException($"the simulated globe ({folder}) has no marker '{name}'.");
        hidden.Add(name);
        Evaluate();
    }

    /// <summary>
    /// A marker of the globe by name. When targets of that name exist only for another edition folder, the globe
    /// takes that edition: the globe on the desk is the one the app was told about.
    /// </summary>
    GlobeMarker? FindMarker(string name)
    {
        EnsureMarkers();
        var targets = trackers.SelectMany(t => t.Targets).Where(t => t != null && t.TargetName == name).ToList();
        if (targets.Count > 0 && !targets.Any(t => Matches(t) != null))
        {
            var other = targets[0].ImageFile.Path.Replace('\\', '/');
            int slash = other.LastIndexOf('/');
            if (slash > 0) GlobeFolder = other[..slash];
            EnsureMarkers();
        }
        return markers.FirstOrDefault(m => m.Name == name);
    }

    /// <summary>Names of the markers tracked now.</summary>
    public IEnumerable<string> TrackedNames() =>
        trackers.SelectMany(t => t.Targets).Where(t => t != null && t.IsTracked).Select(t => t.TargetName).Distinct();

    /// <summary>
    /// The printed marker a target's image file is: the file must exist under the streaming assets by exactly the
    /// path the target names (extension included), as a device's tracker must be able to load it. A target whose
    /// file is missing is never found, and says so once.
    /// </summary>
    GlobeMarker? Matches(ImageTargetController t)
    {
        if (t.ImageFile.PathKind != ImageSourcePathKind.StreamingAssets) return null;
        var path = t.ImageFile.NormalisedPath;
        foreach (var m in markers) if (string.Equals(m.RelativePath, path, StringComparison.Ordinal)) return m;
        var file = engine.Resources.StreamingPath(path);
        if (file == null || !System.IO.File.Exists(file))
        {
            if (missingWarned.Add(t)) Log.Warning($"Image target '{t.TargetName}': its image file '{path}' is not in the streaming assets; it cannot be tracked.");
        }
        return null;
    }

    readonly HashSet<ImageTargetController> missingWarned = new();

    // ---------- frame ----------

    void IEngineSystem.EarlyUpdate()
    {
        if (trackers.Count == 0) return;
        HandleInput();
        Evaluate();
        UpdateVisual();
    }

    void HandleInput()
    {
        var input = engine.Input;
        float dt = engine.Clock.UnscaledDeltaTime;
        if (input.GetMouseButtonDown(0)) { pressAt = input.mousePosition; dragging = false; }
        if (input.GetMouseButton(0))
        {
            if (!dragging && (input.mousePosition - pressAt).Length() > 8f) dragging = true;
            if (dragging && input.MouseDelta != Vector2.Zero) Turn(input.MouseDelta.X * DragDegreesPerPixel, input.MouseDelta.Y * DragDegreesPerPixel);
        }
        else dragging = false;

        float speed = 3f * dt;
        Vector2 move = Vector2.Zero;
        if (input.GetKey(Key.LeftArrow) || input.GetKey(Key.A)) move.X += speed;
        if (input.GetKey(Key.RightArrow) || input.GetKey(Key.D)) move.X -= speed;
        if (input.GetKey(Key.UpArrow) || input.GetKey(Key.W)) move.Y -= speed;
        if (input.GetKey(Key.DownArrow) || input.GetKey(Key.S)) move.Y += speed;
        Offset = Vector2.Clamp(Offset + move, new Vector2(-8), new Vector2(8));
        float zoom = -input.MouseScrollDelta * 0.6f;
        if (input.GetKey(Key.Q)) zoom -= speed * 2;
        if (input.GetKey(Key.E)) zoom += speed * 2;
        Distance = Math.Clamp(Distance + zoom, Radius + 1.2f, 40f);
    }

    /// <summary>Turns the globe by screen degrees: x about the camera's up, y about its right.</summary>
    public void Turn(float degreesX, float degreesY)
    {
        hidden.Clear();
        Orientation = Quaternion.Normalize(Vec.AngleAxis(-degreesX, Vec.Up) * Vec.AngleAxis(degreesY, Vec.Right) * Orientation);
    }

    /// <summary>Finds and loses targets against what the camera sees now and moves tracked targets onto their markers.</summary>
    public void Evaluate()
    {
        EnsureMarkers();
        var cam = ViewCamera;
        foreach (var tracker in trackers.ToArray())
            foreach (var target in tracker.Targets.ToArray())
            {
                if (target == null) continue;
                var m = Matches(target);
                bool seen = cam != null && m != null && target.isActiveAndEnabled && !hidden.Contains(m.Name) && IsInView(cam, m);
                if (seen)
                {
                    var (p, r) = MarkerPose(cam!, m!);
                    target.transform.SetPositionAndRotation(p, r);
                }
                target.SetTracked(seen);
            }
    }

    // ---------- drawing ----------

    void UpdateVisual()
    {
        var owner = trackers.FirstOrDefault(t => t != null && t.isActiveAndEnabled);
        var cam = ViewCamera;
        if (owner == null || cam == null) { DropVisual(); return; }
        if (visual == null || visualOwner != owner || visualFolder != folder) BuildVisual(owner);
        var (centre, rot) = GlobePose(cam);
        visual!.transform.SetPositionAndRotation(centre, rot);
        // A marker seen edge-on at the globe's rim would draw as a bright line along it: only those that face the
        // camera at least a little are drawn.
        var eye = cam.transform.position;
        foreach (var (normal, renderer) in markerFaces)
        {
            var n = Vector3.Transform(normal, rot);
            var toEye = eye - (centre + n * Radius);
            float len = toEye.Length();
            renderer.enabled = len > 1e-4f && Vector3.Dot(n, toEye / len) > 0.12f;
        }
    }

    readonly List<(Vector3 normal, MeshRenderer renderer)> markerFaces = new();

    void DropVisual()
    {
        if (visual != null) EngineObject.Destroy(visual);
        visual = null; visualOwner = null;
    }

    /// <summary>A sphere (the printed map, else rust red) with the edition's marker images laid on it, a child of the tracker's object.</summary>
    void BuildVisual(ImageTracker owner)
    {
        DropVisual();
        markerFaces.Clear();
        visualOwner = owner;
        visualFolder = folder;
        visual = new GameObject("VirtualGlobe");
        visual.transform.SetParent(owner.transform, false);
        var body = new GameObject("GlobeBody");
        body.transform.SetParent(visual.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = MeshGen.Sphere(Radius, 48, 32);
        var mat = Material.Lit(SurfaceMap != null ? Color.white : new Color(0.76f, 0.36f, 0.20f));
        if (SurfaceMap != null) mat.mainTexture = SurfaceMap;
        mat.SetFloat("_Glossiness", 0.1f);
        body.AddComponent<MeshRenderer>().sharedMaterial = mat;
        // Each marker is bent to the globe: a flat square standing on it shows past the limb as a sliver.
        var quad = MeshGen.SpherePatch(Radius + 0.004f, 1f, 1f, 8);
        foreach (var m in markers)
        {
            var go = new GameObject("GlobeMarker_" + m.Name);
            go.transform.SetParent(visual.transform, false);
            // Just above the surface, so the globe never shows through it.
            go.transform.localPosition = m.Normal * (Radius + 0.004f);
            go.transform.localRotation = SurfaceFrame(m.Normal) * Vec.Euler(90, 0, 0);
            go.AddComponent<MeshFilter>().sharedMesh = quad;
            var (w, h) = ImageInfo.ReadPngSize(m.File);
            var tex = new Texture2D(m.Name, m.File, w, h);
            var face = go.AddComponent<MeshRenderer>();
            face.sharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { mainTexture = tex };
            markerFaces.Add((m.Normal, face));
        }
    }

    void IDisposable.Dispose() { }
}
