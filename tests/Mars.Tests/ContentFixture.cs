using Platform;

namespace Mars.Tests;

/// <summary>An engine on a resource folder of its own, filled by the test (texts, fonts, clips copied from the shipped folder).</summary>
public sealed class ContentFolder : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "mars-content-" + Guid.NewGuid().ToString("N"));
    public static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
    public Engine E { get; private set; } = null!;

    public ContentFolder Write(string path, string text)
    {
        var file = Path.Combine(Root, "Resources", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    /// <summary>Copies shipped resource files (paths relative to the resource folder, with extension).</summary>
    public ContentFolder Copy(params string[] paths)
    {
        foreach (var p in paths)
        {
            var file = Path.Combine(Root, "Resources", p);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.Copy(Path.Combine(Shipped, p), file, true);
        }
        return this;
    }

    /// <summary>Starts the engine; resources are indexed now, so write everything first.</summary>
    public Engine Start()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        E = new Engine(new EngineOptions { DataDir = Path.Combine(Root, "data"), AssetsRoot = Root, InternetReachable = false });
        return E;
    }

    public void Dispose()
    {
        E?.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
