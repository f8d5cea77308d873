using System.Text.RegularExpressions;
using Narration;

namespace Mars.Tests;

/// <summary>
/// Every narration clip the code or the content can ask for exists in all eight languages, spoken from the text the
/// language has now; and the code asks for no key the narration script does not list.
/// </summary>
public sealed partial class NarrationTests
{
    static readonly string Root = NarrationScript.FindRoot(AppContext.BaseDirectory);
    public static TheoryData<string> Languages => new(NarrationScript.Languages);

    static string Fix(string language) => $"speak it with `dotnet run --project tools/audio/Narrator -- speak {language}` (tools/audio/README.md), then rebuild the bundles";

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_narration_key_has_a_clip_spoken_from_its_current_text(string language)
    {
        var script = NarrationScript.Load(Root, language);
        Assert.True(script.Lines.Count > 300, $"{language}: only {script.Lines.Count} keys");
        var problems = new List<string>();
        var indexes = new Dictionary<string, Dictionary<string, string>>();
        foreach (var line in script.Lines)
        {
            if (!indexes.TryGetValue(line.Folder, out var index)) indexes[line.Folder] = index = NarrationScript.ReadIndex(script.ClipFolder(line.Folder));
            if (line.Text == null) problems.Add($"{language}: no text for '{line.Key}' in its {line.Source}");
            else if (!File.Exists(script.ClipPath(line))) problems.Add($"{language}: no clip for '{line.Key}'");
            // Every clip is spoken by the tool: one made another way carries no hash, so an edit of its text would
            // go unnoticed; a hash that differs means the text or voice changed.
            else if (!index.TryGetValue(line.Key, out var hash)) problems.Add($"{language}: the clip '{line.Key}' has no hash (not made by the narration tool)");
            else if (hash != line.Hash(script.Voice)) problems.Add($"{language}: the clip '{line.Key}' is stale");
            else if (VorbisFormat(script.ClipPath(line)) is var (channels, rate) && (channels, rate) != (1, NarrationScript.ClipRate))
                problems.Add($"{language}: the clip '{line.Key}' is {channels} channel(s) at {rate} Hz, not mono at {NarrationScript.ClipRate} Hz");
        }
        foreach (var sound in script.Sounds)
            if (!File.Exists(Path.Combine(script.ClipFolder(NarrationScript.VoFolder), sound + ".ogg"))) problems.Add($"{language}: no sound '{sound}'");
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + Fix(language));
    }

    /// <summary>Channels and sample rate from an Ogg Vorbis file's identification header (its first packet).</summary>
    static (int Channels, int Rate) VorbisFormat(string path)
    {
        Span<byte> head = stackalloc byte[128];
        using (var f = File.OpenRead(path)) head = head[..f.Read(head)];
        if (head.Length < 28 || !head[..4].SequenceEqual("OggS"u8)) return (0, 0);
        var packet = head[(27 + head[26])..];
        if (packet.Length < 16 || packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8)) return (0, 0);
        return (packet[11], BitConverter.ToInt32(packet[12..16]));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_language_bundle_carries_only_its_narration(string language)
    {
        if (language == NarrationScript.English) return; // the resource folder is shared with other clips
        var script = NarrationScript.Load(Root, language);
        var expected = script.Lines.Select(l => l.Key).Concat(script.Sounds).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var shipped = Directory.EnumerateFiles(Path.Combine(Root, "content", language), "*.*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f) is ".ogg" or ".wav").Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.DoesNotContain(shipped, k => !expected.Contains(k!));
        Assert.Equal(shipped.Count, shipped.Distinct(StringComparer.OrdinalIgnoreCase).Count()); // bundle assets are found by bare name
    }

    [Fact]
    public void The_code_asks_only_for_narration_keys_the_script_lists()
    {
        var script = NarrationScript.Load(Root, NarrationScript.English);
        var known = script.Lines.Select(l => l.Key).Concat(script.Sounds).ToHashSet(StringComparer.Ordinal);
        var asked = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var code = File.ReadAllText(file);
            foreach (Match m in AskedLiteral().Matches(code)) asked.Add(m.Groups["key"].Value);
        }
        Assert.Contains("home_1", asked);
        Assert.Contains("mars_ark_close", asked);
        Assert.Contains("Mars Click", asked);
        var unknown = asked.Where(k => !known.Contains(k)).ToList();
        Assert.True(unknown.Count == 0, "the code asks for narration the script does not list (add its text to tools/audio/narration-en.json " +
            "and every tools/audio/narration/<Language>.json): " + string.Join(", ", unknown));

        // The coding game builds its mission keys from the level number: every level of the level text has its two.
        var levels = File.ReadAllLines(Path.Combine(Root, "assets", "Resources", "CodingLevels.txt"))
            .Where(l => l.Contains("::LevelID::", StringComparison.Ordinal)).Select(l => int.Parse(l.Split("::")[2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(levels);
        foreach (var level in levels)
            foreach (var end in new[] { "intro", "success" })
                Assert.Contains($"mars_coding_mission_{level + 1}_{end}", known);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_fixed_lines_keep_the_english_figures(string language)
    {
        var english = NarrationScript.Load(Root, NarrationScript.English).Lines.Where(l => l.Source == "lines").ToDictionary(l => l.Key, l => l.Text ?? "");
        var drift = NarrationScript.Load(Root, language).Lines.Where(l => l.Source == "lines" && l.Text != null)
            .Where(l => !TranslationTests.Figures(l.Text!).SetEquals(TranslationTests.Figures(english[l.Key])))
            .Select(l => $"{language}: {l.Key}: {l.Text}").ToList();
        Assert.True(drift.Count == 0, "figures differ from the English:\n" + string.Join("\n", drift));
    }

    [Theory]
    [InlineData(10.0, "English", "10 feet")]
    [InlineData(6.5, "Danish", "2 meter")]
    [InlineData(18.1, "Swedish", "5,5 meter")]
    [InlineData(10.0, "Russian", "3 метра")]
    [InlineData(18.1, "Russian", "5,5 метра")]
    [InlineData(21.3, "Russian", "6,5 метра")]
    [InlineData(16.4, "Russian", "5 метров")]
    [InlineData(3.6, "Russian", "1,1 метра")]
    [InlineData(69.0, "Russian", "21 метр")]
    [InlineData(8.5, "Japanese", "2.6メートル")]
    public void Sizes_are_spoken_as_the_tape_shows_them(double feet, string language, string expected)
    {
        var templates = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "tools", "audio", "narration", language + ".json")))!["templates"]!.AsObject();
        Assert.Equal(expected, NarrationScript.Size(feet, language, templates));
    }

    // A whole literal narration name handed to a narration lookup or player, or kept in a constant or field that
    // names one (names built from a prefix, like the tour's and the coding game's, come from the content instead).
    [GeneratedRegex(@"(?:GetVOAudioClip|PlayVO|PlayVo|PlayLockModeVo|PlayVOAudio|LoadVOAudioClip)\(\s*""(?<key>[^""]+)""\s*[,)]|\b\w*(?:vo|Vo|VO)\b\s*=\s*""(?<key>[^""]+)""\s*[;,}]")]
    private static partial Regex AskedLiteral();
}
