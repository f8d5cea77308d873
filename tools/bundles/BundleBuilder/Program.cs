using Platform.Services;

// Builds the content bundles of every language but English, and the manifest, from a content folder.
// Usage: BundleBuilder <content-dir> <output-dir> [--platform Android] [--suffix _mars_quillo_01]

var positional = new List<string>();
string platform = BundleManifest.DefaultPlatform, suffix = BundleSetBuilder.DefaultSuffix;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--platform" when i + 1 < args.Length: platform = args[++i]; break;
        case "--suffix" when i + 1 < args.Length: suffix = args[++i]; break;
        case "-h" or "--help": positional.Clear(); i = args.Length; break;
        default: positional.Add(args[i]); break;
    }
}
if (positional.Count != 2)
{
    Console.Error.WriteLine("Usage: BundleBuilder <content-dir> <output-dir> [--platform Android] [--suffix _mars_quillo_01]");
    Console.Error.WriteLine("content-dir holds one folder per language (English is skipped: it ships in the resource folder).");
    return 2;
}

try
{
    using var held = LockOutput(positional[1]);
    var result = BundleSetBuilder.Build(positional[0], positional[1], platform, suffix);
    foreach (var b in result.Manifest.Bundles)
        Console.WriteLine($"{b.Name}  {b.Hash}  {b.Size / 1024.0 / 1024.0:0.00} MB");
    foreach (var s in result.Skipped) Console.WriteLine($"skipped {s} (not a text or audio asset)");
    Console.WriteLine($"manifest '{platform}' lists {result.Manifest.Bundles.Count} bundles in {Path.GetFullPath(positional[1])}");
    return 0;
}
catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("Bundle build failed: " + ex.Message);
    return 1;
}

// One builder at a time on an output folder (parallel builds, a build inside a test): the others wait their turn
// and then find the bundles already written. The operating system lets go of the lock if a builder dies.
static FileStream LockOutput(string outputDir)
{
    Directory.CreateDirectory(outputDir);
    var path = Path.Combine(outputDir, ".build.lock");
    var waited = System.Diagnostics.Stopwatch.StartNew();
    while (true)
    {
        try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException) when (waited.Elapsed < TimeSpan.FromMinutes(5)) { Thread.Sleep(100); }
    }
}
