using System.Text.Json;

namespace Platform;

/// <summary>A builder of an object tree, registered under one or more names.</summary>
public sealed class Template : EngineObject
{
    readonly Func<GameObject> build;
    public Template(string name, Func<GameObject> build) { this.name = name; this.build = build; }
    internal GameObject Build() => build();
}

/// <summary>A text or binary file of the resource folder.</summary>
public sealed class TextAsset : EngineObject
{
    readonly Lazy<byte[]> data;
    public TextAsset(string name, string text) { this.name = name; data = new(() => System.Text.Encoding.UTF8.GetBytes(text)); textCache = text; }
    public TextAsset(string name, Func<byte[]> load) { this.name = name; data = new(load); }
    string? textCache;
    public string text => textCache ??= DecodeText(bytes);
    public byte[] bytes => data.Value;
    static string DecodeText(byte[] b)
    {
        int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }
}

/// <summary>An image. Pixels are loaded by the backend; the size is read from the file header.</summary>
public class Texture2D : EngineObject
{
    public Texture2D(string name, string? filePath, int width, int height) { this.name = name; FilePath = filePath; this.width = width; this.height = height; }
    public string? FilePath { get; }
    public int width { get; protected set; }
    public int height { get; protected set; }
    /// <summary>Raw RGBA pixels for generated textures (null for file textures).</summary>
    public byte[]? Pixels { get; protected set; }
    /// <summary>Bumped when generated pixels change, so the backend re-uploads them.</summary>
    public int PixelVersion { get; protected set; }
    public static Texture2D FromPixels(string name, int width, int height, byte[] rgba) { var t = new Texture2D(name, null, width, height) { Pixels = rgba }; return t; }
    public void SetPixels(byte[] rgba) { Pixels = rgba; PixelVersion++; }
    /// <summary>Backend-owned GPU handle.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>A region of a texture with a pivot and optional nine-slice borders (left, bottom, right, top).</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect rect, System.Numerics.Vector2 pivot, System.Numerics.Vector4 border = default)
    { this.texture = texture; this.rect = rect; this.pivot = pivot; this.border = border; name = texture.name; }
    public Texture2D texture { get; }
    public Rect rect { get; }
    public System.Numerics.Vector2 pivot { get; }
    public System.Numerics.Vector4 border { get; }
    /// <summary>Texture pixels per world unit when drawn by a sprite renderer.</summary>
    public float pixelsPerUnit { get; init; } = 100f;
    public static Sprite Create(Texture2D tex) => new(tex, new Rect(0, 0, tex.width, tex.height), new(0.5f, 0.5f));
    public static Sprite Create(Texture2D tex, Rect rect, System.Numerics.Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(tex, rect, pivot) { pixelsPerUnit = pixelsPerUnit };
}

/// <summary>A font file of the resource folder; the backend builds glyph atlases from it.</summary>
public sealed class Font : EngineObject
{
    public Font(string name, string filePath) { this.name = name; FilePath = filePath; }
    public string FilePath { get; }
    public object? BackendHandle { get; set; }
}

/// <summary>
/// The resource folder (files by path without extension, case-insensitive), the template registry and the
/// streaming assets folder.
/// </summary>
public sealed class ResourceStore
{
    readonly Engine engine;
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    readonly FolderIndex index;
    Dictionary<string, List<string>>? indexed;
    Dictionary<string, List<string>> files => indexed ??= index.Get();
    readonly Dictionary<string, EngineObject> cache = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, EngineObject> registered = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, Func<EngineObject>> madeOnUse = new(StringComparer.OrdinalIgnoreCase);

    public string AssetsRoot { get; }
    public string ResourcesPath => Path.Combine(AssetsRoot, "Resources");
    public string StreamingAssetsPath => Path.Combine(AssetsRoot, "StreamingAssets");

    internal ResourceStore(Engine engine)
    {
        this.engine = engine;
        AssetsRoot = engine.Options.AssetsRoot ?? AppContext.BaseDirectory;
        index = new FolderIndex(ResourcesPath);
    }

    /// <summary>
    /// The resource folder's files by path without extension. A worker lists them while the engine starts up (the
    /// first listing in a process costs milliseconds); the first lookup takes the list, waiting for a listing under
    /// way or listing the folder itself when no worker has begun.
    /// </summary>
    sealed class FolderIndex
    {
        readonly string root;
        readonly ManualResetEventSlim done = new();
        int claimed;
        Dictionary<string, List<string>>? result;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;

        public FolderIndex(string root)
        {
            this.root = root;
            StartupThread.Start("Resource listing", Build);
        }

        void Build()
        {
            if (Interlocked.Exchange(ref claimed, 1) != 0) return;
            try { result = Index(root); }
            catch (Exception ex) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex); }
            finally { done.Set(); }
        }

        public Dictionary<string, List<string>> Get()
        {
            Build();
            done.Wait();
            failure?.Throw();
            return result!;
        }
    }

    static Dictionary<string, List<string>> Index(string root)
    {
        var files = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        if (!Directory.Exists(root)) return files;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.EndsWith(".meta", StringComparison.OrdinalIgnoreCase)) continue;
            var dot = rel.LastIndexOf('.');
            var slash = rel.LastIndexOf('/');
            var key = dot > slash ? rel[..dot] : rel;
            if (!files.TryGetValue(key, out var list)) files[key] = list = new List<string>(1);
            list.Add(file);
        }
        return files;
    }

    public void RegisterTemplate(Func<GameObject> build, params string[] names)
    {
        if (names.Length == 0) throw new ArgumentException("A template needs at least one name.", nameof(names));
        var t = new Template(names[0], build);
        foreach (var n in names) templates[n] = t;
    }

    /// <summary>Registers an object made in code (a generated texture or sound) under a resource path.</summary>
    public void RegisterAsset(string path, EngineObject asset) { registered[path] = asset; madeOnUse.Remove(path); }

    /// <summary>Registers an object made in code when first loaded: start-up does not pay for what only a later mode uses.</summary>
    public void RegisterAsset(string path, Func<EngineObject> make) { madeOnUse[path] = make; registered.Remove(path); }

    /// <summary>Forgets a template name (the other names of that template stay).</summary>
    public bool UnregisterTemplate(string name) => templates.Remove(name);

    public bool TemplateExists(string name) => templates.ContainsKey(name);
    public IEnumerable<string> TemplateNames => templates.Keys;

    public bool Exists(string path) => templates.ContainsKey(path) || registered.ContainsKey(path) || madeOnUse.ContainsKey(path) || files.ContainsKey(path);

    /// <summary>The files of the resource folder whose path without extension is <paramref name="path"/>.</summary>
    public IReadOnlyList<string> FilesFor(string path) => files.TryGetValue(path, out var l) ? l : Array.Empty<string>();

    /// <summary>Every resource path below a folder (without extensions).</summary>
    public IEnumerable<string> PathsUnder(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        return files.Keys.Where(k => k.StartsWith(prefix, StringComparison.OrdinalIgnoreCase));
    }

    public T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    public EngineObject? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (type == typeof(Template) || type == typeof(EngineObject))
            if (templates.TryGetValue(path, out var t)) return t;
        if (madeOnUse.Remove(path, out var make)) registered[path] = make();
        if (registered.TryGetValue(path, out var r) && type.IsInstanceOfType(r)) return r;
        var cacheKey = type.Name + ":" + path;
        if (cache.TryGetValue(cacheKey, out var hit) && !hit.isDestroyed) return hit;
        if (!files.TryGetValue(path, out var candidates)) return null;
        var name = path[(path.LastIndexOf('/') + 1)..];
        EngineObject? result = null;
        foreach (var file in candidates)
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            result = type switch
            {
                _ when type == typeof(TextAsset) && IsText(ext) => new TextAsset(name, () => File.ReadAllBytes(file)),
                _ when type == typeof(TextAsset) && ext == ".bytes" => new TextAsset(name, () => File.ReadAllBytes(file)),
                _ when (type == typeof(Texture2D) || type == typeof(Sprite)) && ext is ".png" => LoadImage(name, file, type),
                _ when type == typeof(AudioClip) && ext is ".wav" or ".ogg" => AudioClip.FromFile(name, file),
                _ when type == typeof(Font) && ext is ".ttf" or ".otf" => new Font(name, file),
                _ when type == typeof(EngineObject) => LoadAny(name, file, ext),
                _ => null,
            };
            if (result != null) break;
        }
        if (result != null) cache[cacheKey] = result;
        return result;
    }

    static bool IsText(string ext) => ext is ".json" or ".txt" or ".csv" or ".xml" or ".md";

    EngineObject? LoadAny(string name, string file, string ext) => ext switch
    {
        ".png" => LoadImage(name, file, typeof(Texture2D)),
        ".wav" or ".ogg" => AudioClip.FromFile(name, file),
        ".ttf" or ".otf" => new Font(name, file),
        _ => new TextAsset(name, () => File.ReadAllBytes(file)),
    };

    static EngineObject? LoadImage(string name, string file, Type type)
    {
        var (w, h) = ImageInfo.ReadPngSize(file);
        var tex = new Texture2D(name, file, w, h);
        return type == typeof(Sprite) ? Sprite.Create(tex) : tex;
    }

    /// <summary>A settings asset: a JSON file of the resource folder read into <typeparamref name="T"/>; null when absent or unreadable.</summary>
    public T? LoadSettings<T>(string path) where T : class
    {
        var text = Load<TextAsset>(path);
        if (text == null) return null;
        try { return JsonSerializer.Deserialize<T>(text.text, SettingsJson); }
        catch (JsonException ex) { Log.Warning($"Settings asset '{path}' could not be read: {ex.Message}"); return null; }
    }

    public static readonly JsonSerializerOptions SettingsJson = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Unloads cached assets that nothing holds (a hint: cached loads are simply forgotten).</summary>
    public void UnloadUnusedAssets() => cache.Clear();

    // ---------- streaming assets ----------

    /// <summary>Full path of a streaming asset; null when the relative path would leave the folder.</summary>
    public string? StreamingPath(string relative)
    {
        var root = Path.GetFullPath(StreamingAssetsPath);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || full == root ? full : null;
    }

    public byte[]? ReadStreaming(string relative)
    {
        var p = StreamingPath(relative);
        return p != null && File.Exists(p) ? File.ReadAllBytes(p) : null;
    }

    public bool StreamingExists(string relative) { var p = StreamingPath(relative); return p != null && File.Exists(p); }
}

/// <summary>Static facade of the current engine's resources.</summary>
public static class Resources
{
    static ResourceStore S => Engine.Current.Resources;
    public static T? Load<T>(string path) where T : EngineObject => S.Load<T>(path);
    public static EngineObject? Load(string path) => S.Load(path, typeof(EngineObject));
    public static bool Exists(string path) => S.Exists(path);
    public static T? LoadSettings<T>(string path) where T : class => S.LoadSettings<T>(path);
    public static void RegisterTemplate(Func<GameObject> build, params string[] names) => S.RegisterTemplate(build, names);
    public static void UnloadUnusedAssets() => S.UnloadUnusedAssets();
}

internal static class ImageInfo
{
    public static (int w, int h) ReadPngSize(string file)
    {
        try
        {
            using var fs = File.OpenRead(file);
            Span<byte> header = stackalloc byte[24];
            if (fs.Read(header) < 24) return (0, 0);
            int w = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
            int h = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
            return (w, h);
        }
        catch (IOException) { return (0, 0); }
    }
}
