/*
 * Parses a verb, languages and options, then runs Speak, List or Status over the languages named.
 * All three take their lines from NarrationScript.Load and share the parsed options through the
 * top-level variables, so parsing must finish before they run. Speak changes the clip folders and
 * their hash indexes; List and Status only read and report. The exit code is 0 for success, 1 for
 * problems or a caught error and 2 for wrong usage.
 */
using System.Collections.Concurrent;
using Narration;

// Speaks the narration of whole languages into their clip folders, skipping clips whose text and voice are unchanged.
// Usage: Narrator speak LANGUAGE... | all [--force] [--only KEY...] [--jobs N]
//        Narrator list LANGUAGE [--spoken] [--only KEY...]  (the keys, folders and texts, or what the synthesiser
//                                      is given; nothing spoken)
//        Narrator status [LANGUAGE...] (missing, stale, unhashed and too loud clips)

var root = NarrationScript.FindRoot();
if (args.Length == 0 || args[0] is "-h" or "--help") return Usage();
var verb = args[0];
var languages = new List<string>();
// An empty set means no filter: every key is selected. Speak also takes it as the sign of a full
// run, which alone may copy sounds and delete clips.
var only = new HashSet<string>(StringComparer.Ordinal);
bool force = false, onlyMode = false, spokenText = false;
// Half the processors, but at least 1 and at most 6: one core gives 1, eight give 4 and sixteen
// give 6. A value from --jobs replaces this without the clamp.
int jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
for (int i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--force": force = true; break;
        case "--spoken": spokenText = true; break;
        case "--only": onlyMode = true; break;
        // ++i consumes the number, so the loop does not go on to read it as a language or key.
        case "--jobs" when i + 1 < args.Length: jobs = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "all": languages.AddRange(NarrationScript.Languages); break;
        default:
            // After --only, bare words are keys, so languages have to come before it. "speak
            // Danish --only a b --jobs 2" gives one language, two keys and two workers.
            if (onlyMode) only.Add(args[i]);
            else languages.Add(args[i]);
            break;
    }
}
// Only status falls back to every language; speak and list need one named and otherwise end in the
// usage text.
if (languages.Count == 0) languages.AddRange(verb == "status" ? NarrationScript.Languages : []);
if (languages.Count == 0) return Usage();

try
{
    return verb switch
    {
        "speak" => Speak(),
        "list" => List(),
        "status" => Status(),
        _ => Usage(),
    };
}
catch (Exception ex) when (ex is ArgumentException or InvalidDataException or IOException or InvalidOperationException)
{
    // Errors such as an unknown language or a missing voice end as one line on stderr. Exception
    // types outside the filter pass through with their stack trace.
    Console.Error.WriteLine("Narrator: " + ex.Message);
    return 1;
}

int Usage()
{
    Console.Error.WriteLine("Usage: Narrator speak LANGUAGE...|all [--force] [--only KEY...] [--jobs N]");
    Console.Error.WriteLine("       Narrator list LANGUAGE [--spoken] [--only KEY...]");
    Console.Error.WriteLine("       Narrator status [LANGUAGE...]");
    Console.Error.WriteLine("Languages: " + string.Join(", ", NarrationScript.Languages));
    return 2;
}

int List()
{
    foreach (var language in languages)
    {
        var script = NarrationScript.Load(root, language);
        Console.WriteLine($"# {language}: {script.Voice}");
        // With --spoken the text goes through Speaker.Prepare first, which shows what the
        // synthesiser is given. A line without text is still listed and does not change the exit
        // code.
        foreach (var line in script.Lines.Where(l => only.Count == 0 || only.Contains(l.Key)))
            Console.WriteLine($"{line.Folder}/{line.Key}\t{(line.Text == null ? "(no text)" : spokenText ? Speaker.Prepare(line.Text, language, script.Voice) : line.Text)}");
    }
    return 0;
}

int Status()
{
    // Without sox the other checks still run. The count of loud clips is then printed as "?" and
    // adds nothing to the problems.
    bool canDecode = OnPath("sox");
    if (!canDecode) Console.WriteLine("sox is missing: decoded peaks are not checked (apt-get install -y sox libsox-fmt-all)");
    int problems = 0;
    foreach (var language in languages)
    {
        var script = NarrationScript.Load(root, language);
        var indexes = new Dictionary<string, Dictionary<string, string>>();
        int missing = 0, stale = 0, noText = 0, unhashed = 0;
        var present = new List<NarrationLine>();
        foreach (var line in script.Lines)
        {
            // Each folder's index is read once, on the first line that needs it, and then reused
            // for the rest of the language.
            if (!indexes.TryGetValue(line.Folder, out var index)) indexes[line.Folder] = index = NarrationScript.ReadIndex(script.ClipFolder(line.Folder));
            // The checks run from no text through no clip and no hash to stale, and a line counts
            // for the first that applies. Only lines with an existing clip reach the peak check,
            // so a stale clip can also count as too loud.
            if (line.Text == null) { noText++; Console.WriteLine($"{language}: no text for {line.Key}"); continue; }
            if (!File.Exists(script.ClipPath(line))) { missing++; Console.WriteLine($"{language}: no clip {line.Key}"); continue; }
            present.Add(line);
            // A clip without a hash was made another way: an edit of its text would go unnoticed.
            if (!index.TryGetValue(line.Key, out var h)) { unhashed++; Console.WriteLine($"{language}: no hash for {line.Key}"); }
            else if (h != line.Hash(script.Voice)) { stale++; Console.WriteLine($"{language}: stale {line.Key}"); }
        }
        // The peak the player hears: the clip decoded, since the codec can overshoot the levelled source.
        var loud = new ConcurrentBag<(string Key, double Db)>();
        if (canDecode)
            Parallel.ForEach(present, new ParallelOptions { MaxDegreeOfParallelism = jobs }, line =>
            {
                var db = Speaker.DecodedPeakDb(script.ClipPath(line));
                if (db > Speaker.MaxPeakDb) loud.Add((line.Key, db));
            });
        // The parallel loop fills the bag in no fixed order; sorting by key keeps the report the
        // same from run to run.
        foreach (var (key, db) in loud.OrderBy(l => l.Key, StringComparer.Ordinal))
            Console.WriteLine($"{language}: {key} peaks at {db:0.00} dBFS decoded (limit {Speaker.MaxPeakDb:0.0})");
        Console.WriteLine($"{language}: {script.Lines.Count} keys, {missing} missing, {stale} stale, {unhashed} without a hash, " +
                          $"{(canDecode ? loud.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?")} too loud, {noText} without text");
        problems += missing + stale + unhashed + loud.Count + noText;
    }
    return problems == 0 ? 0 : 1;
}

int Speak()
{
    // All tools are checked before the first clip, so a missing one stops the run before anything
    // is written.
    foreach (var tool in Speaker.Tools)
        if (!OnPath(tool)) throw new InvalidOperationException($"{tool} is missing (apt-get install -y espeak-ng sox libsox-fmt-all vorbis-tools mecab mecab-ipadic-utf8)");
    int failures = 0;
    // Distinct keeps "all Danish" from speaking Danish twice.
    foreach (var language in languages.Distinct())
    {
        var script = NarrationScript.Load(root, language);
        var started = DateTime.UtcNow;
        Console.WriteLine($"== {language}: {script.Lines.Count} keys, {script.Voice}");
        // The workers write hashes at the same time, so each folder gets a concurrent dictionary.
        // The outer dictionary is complete before they start and is only read after that.
        var indexes = script.Lines.Select(l => l.Folder).Distinct()
            .ToDictionary(f => f, f => new ConcurrentDictionary<string, string>(NarrationScript.ReadIndex(script.ClipFolder(f))));
        var todo = script.Lines.Where(l => only.Count == 0 || only.Contains(l.Key)).ToList();
        int spoken = 0, current = 0;
        var errors = new ConcurrentBag<string>();
        // A line without text counts as a failure, but its key stays in the script, so a clip it
        // already has is not removed below.
        foreach (var line in todo.Where(l => l.Text == null)) errors.Add($"{line.Key}: no text in the {language} {line.Source}");
        Parallel.ForEach(todo.Where(l => l.Text != null), new ParallelOptions { MaxDegreeOfParallelism = jobs }, line =>
        {
            var index = indexes[line.Folder];
            var hash = line.Hash(script.Voice);
            var path = script.ClipPath(line);
            // Current: spoken from this text and voice. A clip without a hash was made another way and is spoken
            // anew, so that every clip is made the same way and an edited text is always noticed.
            if (!force && File.Exists(path) && index.TryGetValue(line.Key, out var h) && h == hash) { Interlocked.Increment(ref current); return; }
            // The process id and a new GUID give each clip its own work folder, so parallel
            // workers and runs do not mix their files. The finally block removes it after a
            // failure as well.
            var temp = Path.Combine(Path.GetTempPath(), "narrator-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
            try
            {
                var r = Speaker.Speak(line.Text!, script.Voice, language, path, line.Key, temp);
                // The hash is stored only once Speak has returned. If it throws, the old entry
                // stays, and after a change of text that entry no longer matches, so the next run
                // tries the clip again.
                index[line.Key] = hash;
                Interlocked.Increment(ref spoken);
                Console.WriteLine($"{line.Key,-44} {r.Seconds,6:0.00} s  peak {r.Peak:0.00}  {r.Bytes / 1024.0,6:0.0} KB");
            }
            catch (InvalidOperationException ex) { errors.Add($"{line.Key}: {ex.Message}"); }
            finally { if (Directory.Exists(temp)) Directory.Delete(temp, true); }
        });

        // Sounds on the narration channel are the same in every language: the English clip, copied.
        if (!script.IsEnglish && only.Count == 0)
            foreach (var sound in script.Sounds)
            {
                var from = Path.Combine(NarrationScript.ClipFolder(root, NarrationScript.English, NarrationScript.VoFolder), sound + ".ogg");
                var to = Path.Combine(script.ClipFolder(NarrationScript.VoFolder), sound + ".ogg");
                if (!File.Exists(from)) { errors.Add($"{sound}: no English clip to copy"); continue; }
                // Comparing the bytes first leaves an identical copy untouched.
                if (!File.Exists(to) || !File.ReadAllBytes(to).AsSpan().SequenceEqual(File.ReadAllBytes(from))) File.Copy(from, to, true);
            }

        // A language folder ships in its bundle: clips the script no longer lists go, and so do their hashes.
        var keep = script.Lines.Select(l => l.Folder + "/" + l.Key).Concat(script.Sounds.Select(s => NarrationScript.VoFolder + "/" + s)).ToHashSet();
        // Clips are deleted only in a full run and never from the English folder, whereas hashes
        // are pruned in every run. The keep set comes from the whole script, not from the selected
        // keys, so --only does not lose the hashes of the other clips.
        foreach (var (folder, index) in indexes)
        {
            if (!script.IsEnglish && only.Count == 0 && Directory.Exists(script.ClipFolder(folder)))
                foreach (var clip in Directory.GetFiles(script.ClipFolder(folder), "*.ogg"))
                    if (!keep.Contains(folder + "/" + Path.GetFileNameWithoutExtension(clip))) { File.Delete(clip); Console.WriteLine($"removed {folder}/{Path.GetFileName(clip)}"); }
            foreach (var key in index.Keys.Where(k => !keep.Contains(folder + "/" + k)).ToList()) index.TryRemove(key, out _);
            // The index is written after all workers are done, with the hashes of the clips that
            // succeeded even if others failed. A run that is cut off earlier leaves its new hashes
            // unsaved, and those clips are spoken again.
            NarrationScript.WriteIndex(script.ClipFolder(folder), index);
        }

        // The size and the clip count cover every line of the script that has a file, not just
        // those spoken now; copied sounds are not included.
        long bytes = script.Lines.Select(script.ClipPath).Where(File.Exists).Sum(p => new FileInfo(p).Length);
        Console.WriteLine($"{language}: {spoken} spoken, {current} current, {errors.Count} failed; {script.Lines.Count(l => File.Exists(script.ClipPath(l)))} clips, " +
                          $"{bytes / 1024.0 / 1024.0:0.00} MB, {(DateTime.UtcNow - started).TotalSeconds:0} s");
        foreach (var e in errors.OrderBy(e => e, StringComparer.Ordinal)) Console.Error.WriteLine($"{language}: {e}");
        // A failure does not stop the run: the remaining languages are still spoken, and the total
        // decides the exit code at the end.
        failures += errors.Count;
    }
    return failures == 0 ? 0 : 1;
}

// Splits PATH at ":", as on Linux and macOS, and checks only that a file of that name exists in
// one of the folders.
static bool OnPath(string tool) =>
    (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
