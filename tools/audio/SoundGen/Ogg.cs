using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SoundGen;

/// <summary>Writing through oggenc and reading back through sox (both from Debian: vorbis-tools, sox).</summary>
static class Ogg
{
    /// <summary>
    /// Vorbis quality 2 (about 64 kbit/s mono, 96 stereo). Lower settings let the coding error at the file's
    /// ends grow past a normal sample step, which a loop would play as a tick at its seam.
    /// </summary>
    const int Quality = 2;

    public static void Write(Track t, string path, string name)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string wav = Path.Combine(Path.GetTempPath(), $"soundgen-{Environment.ProcessId}-{Rng.SeedOf(name):x16}.wav");
        try
        {
            WriteWav(t, wav);
            // A fixed stream serial (oggenc picks a random one) keeps the output byte-identical between runs.
            Run("oggenc", ["-Q", "-q", Quality.ToString(CultureInfo.InvariantCulture),
                "--serial", ((uint)Rng.SeedOf(name) & 0x7fffffff).ToString(CultureInfo.InvariantCulture),
                "-o", path, wav]);
        }
        finally { File.Delete(wav); }
    }

    static void WriteWav(Track t, string path)
    {
        int ch = t.Stereo ? 2 : 1, n = t.Length;
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + n * ch * 2); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)ch);
        w.Write(Track.Rate); w.Write(Track.Rate * ch * 2); w.Write((short)(ch * 2)); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(n * ch * 2);
        for (int i = 0; i < n; i++)
            foreach (var c in t.Channels())
                w.Write((short)Math.Round(Math.Clamp(c[i], -1f, 1f) * 32767));
    }

    /// <summary>What sox reads back from a file.</summary>
    public sealed record Stats(double Seconds, int Rate, int Channels, long Samples, double MaxAmplitude, double Rms, bool Clipped);

    public static Stats Stat(string path)
    {
        var (_, err) = Run("sox", [path, "-n", "stat"]);
        double Field(string label)
        {
            var line = err.Split('\n').FirstOrDefault(l => l.StartsWith(label, StringComparison.Ordinal))
                ?? throw new InvalidOperationException($"sox stat gave no '{label}' for {path}");
            return double.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        var (info, _) = Run("soxi", [path]);
        int rate = int.Parse(InfoField(info, "Sample Rate"), CultureInfo.InvariantCulture);
        int chans = int.Parse(InfoField(info, "Channels"), CultureInfo.InvariantCulture);
        var (samples, _) = Run("soxi", ["-s", path]);
        return new Stats(Field("Length (seconds)"), rate, chans, long.Parse(samples.Trim(), CultureInfo.InvariantCulture),
            Field("Maximum amplitude"), Field("RMS     amplitude"), err.Contains("clipped", StringComparison.OrdinalIgnoreCase));
    }

    static string InfoField(string info, string label) =>
        info.Split('\n').First(l => l.StartsWith(label, StringComparison.Ordinal)).Split(':', 2)[1].Trim();

    /// <summary>The decoded samples, one array per channel.</summary>
    public static float[][] Decode(string path, int channels)
    {
        var psi = new ProcessStartInfo("sox") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { path, "-t", "f32", "-" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        var errTask = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        _ = errTask.Result;
        var bytes = ms.ToArray();
        int frames = bytes.Length / 4 / channels;
        var o = new float[channels][];
        for (int c = 0; c < channels; c++) o[c] = new float[frames];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                o[c][i] = BitConverter.ToSingle(bytes, (i * channels + c) * 4);
        return o;
    }

    public static (string stdout, string stderr) Run(string tool, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException($"'{tool}' is not installed (apt-get install -y sox libsox-fmt-all vorbis-tools)");
        }
        using (p)
        {
            var errTask = p.StandardError.ReadToEndAsync();
            string o = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            string e = errTask.Result;
            if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({p.ExitCode}): {e}");
            return (o, e);
        }
    }
}
