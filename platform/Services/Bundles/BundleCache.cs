namespace Platform.Services;

/// <summary>
/// Downloaded bundles on disk, keyed by content hash: &lt;root&gt;/&lt;name&gt;/&lt;hash&gt;/data.bundle, with the audio
/// clips taken from it in the "audio" folder beside it. Files are written under a temporary name and renamed,
/// so a copy either is complete or is not there.
/// </summary>
public sealed class BundleCache
{
    public const string DataFileName = "data.bundle";
    public const string AudioFolderName = "audio";
    internal const string TransientFolderName = ".transient";

    /// <summary>The cache of the running app: the persistent data path's "bundles" folder.</summary>
    public BundleCache() : this(Path.Combine(App.PersistentDataPath, "bundles")) { }

    public BundleCache(string root) { Root = Path.GetFullPath(root); }

    public string Root { get; }

    public string VersionFolder(string bundleName, Hash128 hash)
    {
        BundleNames.Require(bundleName);
        return Path.Combine(Root, bundleName, hash.ToString());
    }

    internal string DataPath(string bundleName, Hash128 hash) => Path.Combine(VersionFolder(bundleName, hash), DataFileName);

    /// <summary>A folder for the audio of a bundle that is not cached; removed when the bundle is unloaded with its assets.</summary>
    internal string TransientFolder(string bundleName) =>
        Path.Combine(Root, TransientFolderName, bundleName + "-" + Guid.NewGuid().ToString("N"));

    public bool IsCached(string bundleName, Hash128 hash) => hash.IsValid && File.Exists(DataPath(bundleName, hash));

    /// <summary>Every hash of the bundle held in the cache.</summary>
    public List<Hash128> GetCachedVersions(string bundleName)
    {
        BundleNames.Require(bundleName);
        var result = new List<Hash128>();
        var dir = Path.Combine(Root, bundleName);
        if (!Directory.Exists(dir)) return result;
        foreach (var sub in Directory.EnumerateDirectories(dir).Order(StringComparer.Ordinal))
            if (Hash128.TryParse(Path.GetFileName(sub), out var h) && h.IsValid && File.Exists(Path.Combine(sub, DataFileName)))
                result.Add(h);
        return result;
    }

    /// <summary>Removes every cached version of the bundle; true when something was removed.</summary>
    public bool ClearCachedVersions(string bundleName)
    {
        BundleNames.Require(bundleName);
        var dir = Path.Combine(Root, bundleName);
        if (!Directory.Exists(dir)) return false;
        try { Directory.Delete(dir, true); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Stores verified archive bytes (any thread); returns the data file's path.</summary>
    internal string Store(string bundleName, Hash128 hash, byte[] archive)
    {
        var folder = VersionFolder(bundleName, hash);
        Directory.CreateDirectory(folder);
        var final = Path.Combine(folder, DataFileName);
        var temp = final + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllBytes(temp, archive);
            File.Move(temp, final, overwrite: true);
        }
        finally { if (File.Exists(temp)) File.Delete(temp); }
        return final;
    }

    /// <summary>Drops one cached version (a copy found damaged).</summary>
    internal void Remove(string bundleName, Hash128 hash)
    {
        try { Directory.Delete(VersionFolder(bundleName, hash), true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
