using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using SoundGen;

// Renders the app's effects and music beds into assets/Resources/Audios and checks what is there.
//   generate [NAME...]   render and write every clip (or the named ones), then check them
//   check                re-render in memory and check every file: present, same length, audible,
//                        not clipped, effects start and end at rest, loops join without a jump;
//                        narration files listed in tools/audio/narration-en.json too
//   list                 a table of every clip on disk: name, path, seconds, what it sounds like
// Options: --resources DIR (default: assets/Resources of the repository around the working directory).

string command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "generate";
var rest = args.Length > 0 && args[0] == command ? args.Skip(1).ToList() : args.ToList();
string? resources = null;
int ri = rest.IndexOf("--resources");
if (ri >= 0 && ri + 1 < rest.Count) { resources = rest[ri + 1]; rest.RemoveRange(ri, 2); }
string repo;
try { repo = FindRepo(); }
catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); return 1; }
resources ??= Path.Combine(repo, "assets", "Resources");

try
{
    switch (command)
    {
        case "generate": return Generate(rest);
        case "check": return Check();
        case "list": List(); return 0;
        default:
            Console.Error.WriteLine($"unknown command '{command}' (generate, check, list)");
            return 2;
    }
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

int Generate(List<string> names)
{
    var unknown = names.Where(n => Catalogue.All.All(c => c.Name != n)).ToList();
    if (unknown.Count > 0) { Console.Error.WriteLine("unknown clip(s): " + string.Join(", ", unknown)); return 2; }
    var clips = names.Count == 0 ? Catalogue.All : Catalogue.All.Where(c => names.Contains(c.Name)).ToArray();
    var rendered = RenderAll(clips);
    foreach (var c in clips) Ogg.Write(rendered[c.Name], PathOf(c), c.Name);
    int bad = clips.Sum(c => Report(c.RelativePath, CheckClip(c, rendered[c.Name])));
    long bytes = Directory.EnumerateFiles(Path.Combine(resources, "Audios"), "*.ogg", SearchOption.AllDirectories)
        .Sum(f => new FileInfo(f).Length);
    Console.WriteLine($"{clips.Length} clips written; Audios/ now holds {bytes / 1024} KiB of OGG");
    return bad == 0 ? 0 : 1;
}

int Check()
{
    var rendered = RenderAll(Catalogue.All);
    int bad = Catalogue.All.Sum(c => Report(c.RelativePath, CheckClip(c, rendered[c.Name])));
    foreach (var key in NarrationKeys())
    {
        string rel = $"{Catalogue.VosFolder}/{key}.ogg";
        bad += Report(rel, CheckNarration(Path.Combine(resources, rel)));
    }
    Console.WriteLine(bad == 0 ? "all clips pass" : $"{bad} clip(s) fail");
    return bad == 0 ? 0 : 1;
}

void List()
{
    Console.WriteLine("| clip | path | seconds | sounds like |");
    Console.WriteLine("|---|---|---|---|");
    foreach (var c in Catalogue.All)
    {
        string p = PathOf(c);
        string secs = File.Exists(p) ? Ogg.Stat(p).Seconds.ToString("0.00", CultureInfo.InvariantCulture) : "missing";
        Console.WriteLine($"| {c.Name} | {c.RelativePath} | {secs} | {c.Sounds}{(c.Later ? "" : " (now)")} |");
    }
}

Dictionary<string, Track> RenderAll(IEnumerable<Clip> clips)
{
    var done = new ConcurrentDictionary<string, Track>();
    Parallel.ForEach(clips, c => done[c.Name] = Fx.Finish(c.Render(new Rng(Rng.SeedOf(c.Name))), c.Peak));
    return new Dictionary<string, Track>(done);
}

string PathOf(Clip c) => Path.Combine(resources, c.RelativePath);

int Report(string rel, List<string> problems)
{
    if (problems.Count == 0) return 0;
    Console.WriteLine($"FAIL {rel}: {string.Join("; ", problems)}");
    return 1;
}

List<string> CheckClip(Clip c, Track expected)
{
    var problems = new List<string>();
    string path = PathOf(c);
    if (!File.Exists(path)) return ["missing"];
    var s = Ogg.Stat(path);
    int channels = expected.Stereo ? 2 : 1;
    if (s.Samples != expected.Length)
        problems.Add($"length {s.Samples} samples, expected {expected.Length} ({expected.Seconds:0.000} s)");
    if (s.Rate != Track.Rate || s.Channels != channels) problems.Add($"format {s.Rate} Hz × {s.Channels}");
    CheckLevels(s, problems);
    var pcm = Ogg.Decode(path, channels);
    if (expected.Loop)
    {
        // The step across the loop point must look like any other step of the signal.
        foreach (var ch in pcm)
        {
            double jump = Math.Abs(ch[0] - ch[^1]), typical = StepPercentile(ch, 0.999);
            if (jump > Math.Max(typical, 0.002)) problems.Add($"loop seam jump {jump:0.0000} > typical step {typical:0.0000}");
        }
    }
    else
    {
        foreach (var ch in pcm)
            if (Math.Abs(ch[0]) > 0.02 || Math.Abs(ch[^1]) > 0.02) problems.Add("does not start and end at rest");
    }
    return problems;
}

List<string> CheckNarration(string path)
{
    if (!File.Exists(path)) return ["missing"];
    var problems = new List<string>();
    var s = Ogg.Stat(path);
    if (s.Seconds < 0.3 || s.Seconds > 20) problems.Add($"length {s.Seconds:0.00} s");
    if (s.Channels != 1 || s.Rate != 16000) problems.Add($"format {s.Rate} Hz × {s.Channels}");
    CheckLevels(s, problems);
    return problems;
}

static void CheckLevels(Ogg.Stats s, List<string> problems)
{
    if (s.Rms < 0.005) problems.Add($"near silent (RMS {s.Rms:0.0000})");
    if (s.MaxAmplitude > 0.99 || s.Clipped) problems.Add($"clips (max {s.MaxAmplitude:0.000})");
}

static double StepPercentile(float[] x, double q)
{
    var d = new double[x.Length - 1];
    for (int i = 0; i < d.Length; i++) d[i] = Math.Abs(x[i + 1] - x[i]);
    Array.Sort(d);
    return d[(int)(q * (d.Length - 1))];
}

IEnumerable<string> NarrationKeys()
{
    string json = Path.Combine(repo, "tools", "audio", "narration-en.json");
    if (!File.Exists(json)) return [];
    using var doc = JsonDocument.Parse(File.ReadAllText(json));
    return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
}

static string FindRepo()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Mars.slnx"))) return d.FullName;
    throw new InvalidOperationException("run inside the repository (no Mars.slnx above the working directory)");
}
