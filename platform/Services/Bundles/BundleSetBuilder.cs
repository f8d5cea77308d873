namespace Platform.Services;

/// <summary>
/// Builds a host's bundle set from a content folder: one bundle per language folder (content/&lt;Language&gt;/…,
/// named "&lt;language in lower case&gt;" + suffix) and the manifest bundle named after the platform. English is
/// skipped: it ships in the resource folder. Runs without an engine (used by the bundle builder tool).
/// </summary>
public static class BundleSetBuilder
{
    public const string DefaultSuffix = "_mars_quillo_01";
    static readonly string[] AssetExtensions = [".json", ".txt", ".ogg", ".wav"];

    public sealed record Result(BundleManifest Manifest, IReadOnlyList<string> Skipped);

    public static Result Build(string contentDir, string outputDir, string platformName = BundleManifest.DefaultPlatform,
        string suffix = DefaultSuffix, bool includeEnglish = false)
    {
        if (!Directory.Exists(contentDir)) throw new DirectoryNotFoundException($"No content folder '{contentDir}'.");
        BundleNames.Require(platformName);
        Directory.CreateDirectory(outputDir);
        var entries = new List<ManifestEntry>();
        var skipped = new List<string>();
        foreach (var langDir in Directory.EnumerateDirectories(contentDir).Order(StringComparer.Ordinal))
        {
            var language = Path.GetFileName(langDir);
            if (language.StartsWith('.')) continue;
            if (!includeEnglish && language.Equals("English", StringComparison.OrdinalIgnoreCase)) continue;
            var bundleName = language.ToLowerInvariant() + suffix;
            BundleNames.Require(bundleName);
            var assets = new List<(string, byte[])>();
            foreach (var file in Directory.EnumerateFiles(langDir, "*", SearchOption.AllDirectories)
                         .Select(f => Path.GetRelativePath(langDir, f).Replace(Path.DirectorySeparatorChar, '/'))
                         .Order(StringComparer.Ordinal))
            {
                // Hidden files (the narration tool's hashes beside the clips) are tooling, not content: left out quietly.
                if (file.Split('/').Any(p => p.StartsWith('.'))) continue;
                if (!AssetExtensions.Contains(Path.GetExtension(file).ToLowerInvariant()))
                {
                    skipped.Add(language + "/" + file);
                    continue;
                }
                assets.Add((file, File.ReadAllBytes(Path.Combine(langDir, file))));
            }
            var data = BundleWriter.Build(assets);
            WriteIfChanged(Path.Combine(outputDir, bundleName), data);
            entries.Add(new ManifestEntry(bundleName, Hash128.Compute(data), data.Length));
        }
        var manifest = new BundleManifest(entries);
        WriteIfChanged(Path.Combine(outputDir, platformName), BundleWriter.BuildManifest(manifest));
        return new Result(manifest, skipped);
    }

    static void WriteIfChanged(string path, byte[] data)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) return;
        // A temporary name of this writer's own, then a rename: two builders on one folder never write into each
        // other's file, and a reader sees the old bundle or the new one, never half of one.
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        finally { File.Delete(temp); }
    }
}
