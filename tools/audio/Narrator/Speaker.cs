using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Narration;

/// <summary>
/// Speaks one text into a clip: espeak-ng (Japanese first turned into its kana reading with MeCab, since espeak-ng
/// reads only kana), then sox trims the silence at both ends, takes away rumble, levels the speech to the same
/// loudness (RMS) as far as its peaks allow, and oggenc writes mono Ogg Vorbis at 16 kHz, which keeps all a voice
/// needs. sox runs without dither and oggenc with a stream serial made from the key, so the same text and voice
/// give the same bytes.
/// </summary>
public static partial class Speaker
{
    public const int Rate = NarrationScript.ClipRate;
    /// <summary>The loudest a clip may peak once decoded, in dBFS.</summary>
    public const double MaxPeakDb = -1.5;
    const double TargetRmsDb = -19, Headroom = 0.5;

    public sealed record Result(double Seconds, double Peak, long Bytes);

    public static readonly string[] Tools = ["espeak-ng", "sox", "oggenc", "mecab"];

    public static Result Speak(string text, VoiceSettings voice, string language, string outPath, string key, string temp)
    {
        var spoken = Prepare(text, language, voice);
        Directory.CreateDirectory(temp);
        string raw = Path.Combine(temp, "raw.wav"), trimmed = Path.Combine(temp, "trim.wav"), clean = Path.Combine(temp, "clean.wav");
        Run("espeak-ng", ["-v", voice.Voice, "-s", voice.Speed.ToString(CultureInfo.InvariantCulture), "-p", voice.Pitch.ToString(CultureInfo.InvariantCulture),
            "--stdin", "-w", raw], spoken);
        Run("sox", ["-R", "-D", raw, trimmed, "silence", "1", "0.02", "0.4%", "reverse", "silence", "1", "0.02", "0.4%", "reverse", "highpass", "80"]);
        // Level by loudness (RMS), but never let the loudest peak pass -1.5 dBFS: a clip with sharp consonants
        // comes out a little quieter rather than clipped or squashed.
        var gain = Math.Min(TargetRmsDb - Stat(trimmed, "RMS lev dB"), MaxPeakDb - Stat(trimmed, "Pk lev dB"));
        Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
        var tmpOut = outPath + ".tmp";
        // The codec rounds the waveform off and its peaks can overshoot the source by a dB or more; what the
        // player hears is the decoded clip, so that is the peak kept under the limit: a clip that decodes too
        // loud is levelled down by its overshoot, plus some headroom, and encoded again.
        for (int attempt = 0; ; attempt++)
        {
            Run("sox", ["-R", "-D", trimmed, "-r", Rate.ToString(CultureInfo.InvariantCulture), "-c", "1", "-b", "16", clean,
                "gain", gain.ToString("0.00", CultureInfo.InvariantCulture), "fade", "t", "0.01", "0", "0.04", "pad", "0.05", "0.15"]);
            Run("oggenc", ["-Q", "-q", "-1", "--serial", Serial(key).ToString(CultureInfo.InvariantCulture), "-o", tmpOut, clean]);
            var decoded = DecodedPeakDb(tmpOut);
            if (decoded <= MaxPeakDb) break;
            if (attempt == 3) throw new InvalidOperationException($"{key}: still peaks at {decoded:0.00} dBFS once decoded");
            gain -= decoded - MaxPeakDb + Headroom;
        }
        File.Move(tmpOut, outPath, overwrite: true);
        var seconds = double.Parse(Run("soxi", ["-D", outPath]).Trim(), CultureInfo.InvariantCulture);
        var peak = DecodedPeakDb(outPath);
        return new Result(seconds, Math.Pow(10, peak / 20), new FileInfo(outPath).Length);
    }

    /// <summary>What the synthesiser is given: digit groups joined, slashes read as pauses, the language's own readings.</summary>
    public static string Prepare(string text, string language, VoiceSettings voice)
    {
        var s = DigitGroup().Replace(text, "");
        s = s.Replace(" / ", ", ");
        if (language == "Russian") s = RussianYear().Replace(s, " года");
        if (voice.Reading == "mecab") s = KanaReading(JapaneseMonth().Replace(s, "$1ガツ"));
        return s;
    }

    /// <summary>
    /// The pronunciation of a Japanese text in katakana, by MeCab's dictionary (particles as spoken: は as ワ);
    /// runs of Latin letters and digits are kept for espeak-ng to read.
    /// </summary>
    public static string KanaReading(string text)
    {
        var sb = new StringBuilder();
        foreach (var line in Run("mecab", [], text).Split('\n'))
        {
            if (line.Length == 0 || line == "EOS") continue;
            var tab = line.IndexOf('\t');
            if (tab < 0) continue;
            var surface = line[..tab];
            var features = line[(tab + 1)..].Split(',');
            var pronunciation = features.Length > 8 && features[8] != "*" ? features[8] : features.Length > 7 && features[7] != "*" ? features[7] : surface;
            sb.Append(pronunciation);
        }
        return sb.ToString();
    }

    /// <summary>The peak of a clip as the player decodes it, in dBFS.</summary>
    public static double DecodedPeakDb(string clip) => Stat(clip, "Pk lev dB");

    static double Stat(string wav, string name)
    {
        var output = Run("sox", [wav, "-n", "stats"], captureError: true);
        var m = Regex.Match(output, "^" + Regex.Escape(name) + @"\s+(-?[\d.]+|-inf)", RegexOptions.Multiline);
        if (!m.Success || m.Groups[1].Value == "-inf") throw new InvalidOperationException($"sox stats gave no '{name}' for {wav} (silent clip?)");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    static uint Serial(string key)
    {
        uint h = 2166136261;
        foreach (var b in Encoding.UTF8.GetBytes(key)) h = (h ^ b) * 16777619;
        return h & 0x7fffffff;
    }

    static string Run(string tool, string[] args, string? input = null, bool captureError = false)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = input != null, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (input != null) psi.StandardInputEncoding = new UTF8Encoding(false);
        psi.StandardOutputEncoding = Encoding.UTF8;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{tool} did not start");
        if (input != null) { p.StandardInput.Write(input); p.StandardInput.Close(); }
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result.Trim()}");
        return captureError ? stdout.Result + stderr.Result : stdout.Result;
    }

    [GeneratedRegex(@"(?<=\d)[\u00A0\u202F ](?=\d{3}(?!\d))")] private static partial Regex DigitGroup();
    [GeneratedRegex(@"\s+г\.")] private static partial Regex RussianYear();
    // MeCab reads a month as つき (moon); in a date it is がつ.
    [GeneratedRegex(@"(\d+)月")] private static partial Regex JapaneseMonth();
}
