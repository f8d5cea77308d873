using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Narration;

/// <summary>How a language is spoken. Part of every clip's hash, so a change re-speaks the language.</summary>
public sealed record VoiceSettings(string Engine, string Voice, int Speed, int Pitch, string Reading)
{
    /// <summary>Bump when the speaking or encoding pipeline changes the sound of a clip.</summary>
    public const string Pipeline = "p4 16k q-1 rms-19 decoded-peak-1.5 trim";
    public override string ToString() => $"{Engine} {Voice} {Speed} wpm pitch {Pitch}{(Reading.Length > 0 ? " via " + Reading : "")}";
}

/// <summary>One clip the app can ask for: its key (the clip name), its resource folder and the text to speak.</summary>
public sealed record NarrationLine(string Key, string Folder, string? Text, string Source)
{
    /// <summary>The hash of text and voice that marks a clip as current; written beside the clip.</summary>
    public string Hash(VoiceSettings v) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{VoiceSettings.Pipeline}|{v}|{Text}")))[..16];
}

/// <summary>
/// Every narration clip of one language and the text each is spoken from. The key set is the English one, so every
/// language is asked for the same clips: the fixed lines of the screens (tools/audio/narration-en.json and, for the
/// other languages, the "lines" of tools/audio/narration/&lt;Language&gt;.json), the lock-mode and AR-space clips
/// made from the language's catalogue, the tour's landforms from its tour data and the mission texts from its
/// mission table. Language-neutral sounds on the narration channel ("sounds") are copied, not spoken.
/// </summary>
public sealed partial class NarrationScript
{
    public const string VoFolder = "Audios/Vos";
    public const string LockModeFolder = "LockModeAudios";
    public const string IndexFile = ".narration";
    /// <summary>Every clip is mono at this sample rate.</summary>
    public const int ClipRate = 16000;
    public const string English = "English";
    public static readonly string[] Languages = ["English", "Chinese", "Japanese", "Danish", "Russian", "Norwegian", "Korean", "Swedish"];

    // Languages whose AR tape shows metres (the "useMetric" flags of AppLanguageItems): their size clips say metres too.
    static readonly HashSet<string> Imperial = ["English"];

    public required string Root { get; init; }
    public required string Language { get; init; }
    public required VoiceSettings Voice { get; init; }
    public required IReadOnlyList<NarrationLine> Lines { get; init; }
    public required IReadOnlyList<string> Sounds { get; init; }

    public bool IsEnglish => Language == English;

    /// <summary>Where a clip of this language lives: the resource folder for English, the language's content folder (its bundle) otherwise.</summary>
    public string ClipFolder(string folder) => ClipFolder(Root, Language, folder);

    public static string ClipFolder(string root, string language, string folder) => language == English
        ? Path.Combine(root, "assets", "Resources", folder)
        : Path.Combine(root, "content", language, folder);

    public string ClipPath(NarrationLine line) => Path.Combine(ClipFolder(line.Folder), line.Key + ".ogg");

    public static string FindRoot(string? start = null)
    {
        for (var d = new DirectoryInfo(start ?? Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Mars.slnx"))) return d.FullName;
        throw new InvalidOperationException("run inside the repository (no Mars.slnx above the working directory)");
    }

    static JsonObject ReadObject(string path) =>
        File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? new JsonObject() : new JsonObject();

    static string ContentPath(string root, string language, string name) => language == English
        ? Path.Combine(root, "assets", "Resources", "LanguageUIContent", "English", name + ".json")
        : Path.Combine(root, "content", language, name + ".json");

    public static NarrationScript Load(string root, string language)
    {
        if (!Languages.Contains(language)) throw new ArgumentException($"unknown language '{language}' (one of {string.Join(", ", Languages)})");
        var config = ReadObject(Path.Combine(root, "tools", "audio", "narration", language + ".json"));
        var englishConfig = language == English ? config : ReadObject(Path.Combine(root, "tools", "audio", "narration", English + ".json"));
        var v = config["voice"]?.AsObject() ?? throw new InvalidDataException($"tools/audio/narration/{language}.json has no voice");
        var voice = new VoiceSettings((string?)v["engine"] ?? "espeak-ng", (string?)v["voice"] ?? "", (int?)v["speed"] ?? 140,
            (int?)v["pitch"] ?? 50, (string?)v["reading"] ?? "");
        var templates = config["templates"]?.AsObject() ?? new JsonObject();
        var ui = ReadObject(Path.Combine(root, "assets", "Resources", "LanguageUIContent", language, "UIContent.json"));

        var lines = new List<NarrationLine>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(string key, string folder, string? text, string source)
        {
            if (seen.Add(key)) lines.Add(new NarrationLine(key, folder, string.IsNullOrWhiteSpace(text) ? null : text, source));
        }

        // The fixed lines: the English file gives the keys; "@ui:key" speaks that UI text of the language.
        var englishLines = ReadObject(Path.Combine(root, "tools", "audio", "narration-en.json"));
        var own = language == English ? englishLines : config["lines"]?.AsObject() ?? new JsonObject();
        var landforms = ReadObject(ContentPath(root, English, "MarsTourJsonData")).Select(p => p.Key).ToHashSet();
        foreach (var (key, _) in englishLines)
        {
            if (IsLandformKey(key, landforms)) continue; // spoken from the tour data below
            var text = (string?)own[key];
            if (text != null && text.StartsWith("@ui:", StringComparison.Ordinal)) text = (string?)ui[text[4..]]?["Text"];
            Add(key, VoFolder, text, "lines");
        }

        // Lock mode and AR space: about me, mission, fun fact, a spoken summary of each details page, every part's
        // title and description, and the real length and height the AR tape reads out.
        var englishCatalogue = ReadObject(ContentPath(root, English, "MarsMainHash"));
        var catalogue = ReadObject(ContentPath(root, language, "MarsMainHash"));
        string T(string name) => (string?)templates[name] ?? "";
        foreach (var (model, englishModel) in englishCatalogue)
        {
            var m = catalogue[model]?.AsObject();
            Add(model + "_aboutme", LockModeFolder, (string?)m?["AboutMe"], "catalogue");
            Add(model + "_objective", LockModeFolder, (string?)m?["Objective"], "catalogue");
            Add(model + "_fact", LockModeFolder, (string?)m?["Fact"], "catalogue");
            var details = englishModel!["SpacecraftDetails"]?.AsArray() ?? [];
            for (int i = 0; i < details.Count; i++)
                Add($"{model}_spacecraftdetails_{i}", LockModeFolder, Details(m?["SpacecraftDetails"]?[i]?.AsObject(), T), "catalogue");
            foreach (var (equipment, _) in englishModel["EquipmentData"]?.AsObject() ?? [])
            {
                var e = m?["EquipmentData"]?[equipment];
                Add(equipment + "_title", LockModeFolder, (string?)e?["EquipmentTitle"], "catalogue");
                Add(equipment + "_description", LockModeFolder, (string?)e?["EquipmentDescription"], "catalogue");
            }
            var ar = englishModel["MarsSpaceCraftArsData"];
            var title = (string?)m?["Title"];
            foreach (var (measure, field) in new[] { ("length", "actualLength"), ("height", "actualHeight") })
            {
                var template = (string?)templates[measure + "." + model] ?? T(measure);
                var feet = (double?)ar?[field] ?? 0;
                Add($"{model}_{measure}", LockModeFolder, title == null || template.Length == 0 ? null
                    : template.Replace("{title}", title).Replace("{size}", Size(feet, language, templates)), "catalogue");
            }
        }

        // Tour: each landform's title, introduction, description and findings.
        var tour = ReadObject(ContentPath(root, language, "MarsTourJsonData"));
        foreach (var landform in landforms)
            foreach (var (suffix, field) in new[] { ("Title", "Title"), ("Intro", "Introduction"), ("Description", "Description"), ("Findings", "Findings") })
                Add($"MarsTOUR_{landform}_{suffix}", VoFolder, (string?)tour[landform]?[field], "tour");

        // Mission texts: a mission text key is also the name of its narration clip.
        var missions = ReadObject(ContentPath(root, language, "MarsTarnwellContent"));
        foreach (var (key, _) in ReadObject(ContentPath(root, English, "MarsTarnwellContent")))
            Add(key, VoFolder, (string?)missions[key], "missions");

        var sounds = (englishConfig["sounds"]?.AsArray() ?? []).Select(s => (string)s!).ToList();
        return new NarrationScript { Root = root, Language = language, Voice = voice, Lines = lines, Sounds = sounds };
    }

    static bool IsLandformKey(string key, HashSet<string> landforms) =>
        key.StartsWith("MarsTOUR_", StringComparison.Ordinal) && key.Split('_') is [_, var landform, _] && landforms.Contains(landform);

    static string? Details(JsonObject? d, Func<string, string> t)
    {
        if (d == null) return null;
        int type = (int?)d["Type"] ?? -1, status = (int?)d["Status"] ?? -1;
        var arrived = type == 1 ? t("arrived.orbit") : t("arrived.landed");
        var line = t("details")
            .Replace("{name}", (string?)d["Name"]).Replace("{organization}", (string?)d["Organization"]).Replace("{country}", (string?)d["Country"])
            .Replace("{type}", t(type switch { 0 => "type.lander", 1 => "type.orbiter", _ => "type.rover" }))
            .Replace("{launched}", (string?)d["LaunchDate"])
            .Replace("{arrived}", arrived.Replace("{place}", (string?)d["LandingLocation"]).Replace("{date}", (string?)d["LandingDate"]))
            .Replace("{status}", t(status switch { 0 => "status.active", 1 => "status.complete", _ => "status.none" }));
        // A date that ends in an abbreviation ("1975 г.") already carries the full stop the template puts after it.
        return DoubledStop().Replace(line, ".").Trim();
    }

    [GeneratedRegex(@"(?<!\.)\.\.(?!\.)")] private static partial Regex DoubledStop();

    /// <summary>
    /// The size the AR tape shows, as words: feet for English, otherwise metres rounded as the tape rounds them
    /// (one decimal), with the language's decimal sign and, where a template gives them, Russian plural forms.
    /// </summary>
    public static string Size(double feet, string language, JsonObject templates)
    {
        string T(string k) => (string?)templates[k] ?? "";
        if (Imperial.Contains(language)) return T("size.feet").Replace("{0}", feet.ToString(CultureInfo.InvariantCulture));
        var metres = Math.Round(feet * 0.3048, 1);
        var comma = language is "Danish" or "Norwegian" or "Swedish" or "Russian";
        var number = metres.ToString(CultureInfo.InvariantCulture);
        if (comma) number = number.Replace('.', ',');
        string form = "size.metres";
        if (templates.ContainsKey("size.metres.many"))
        {
            var whole = (long)metres;
            form = metres != whole ? "size.metres.fraction"
                : whole % 10 == 1 && whole % 100 != 11 ? "size.metres.one"
                : whole % 10 is >= 2 and <= 4 && whole % 100 is < 12 or > 14 ? "size.metres.few"
                : "size.metres.many";
        }
        return T(form).Replace("{0}", number);
    }

    /// <summary>The hashes written beside the clips of one folder: key → hash.</summary>
    public static Dictionary<string, string> ReadIndex(string folder)
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(folder, IndexFile);
        if (!File.Exists(path)) return index;
        foreach (var line in File.ReadAllLines(path))
            if (line.Split('\t') is [var key, var hash]) index[key] = hash;
        return index;
    }

    public static void WriteIndex(string folder, IReadOnlyDictionary<string, string> index)
    {
        Directory.CreateDirectory(folder);
        var text = string.Concat(index.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "\t" + p.Value + "\n"));
        var path = Path.Combine(folder, IndexFile);
        if (File.Exists(path) && File.ReadAllText(path) == text) return;
        File.WriteAllText(path, text);
    }
}
