using System.Diagnostics;
using System.Globalization;
using Platform;
using Quillo.Mars;

/// <summary>
/// Wall time from tapping the home menu's Mission button to the first frame that shows the mission intro,
/// headless on the virtual clock; the first entry of a run and later ones are reported apart.
/// </summary>
static class MissionEntry
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bench-mission-" + Guid.NewGuid().ToString("N"));
        var o = MarsApp.DefaultOptions();
        o.DataDir = dir;
        o.InternetReachable = false;
        using (var h = Harness.Boot(o, MarsApp.Configure, MarsApp.FirstScene))
        {
            var walk = ScriptRunner.RunFile(h, FindScript("first-run.txt"), TextWriter.Null);
            if (!walk.Success) { Console.WriteLine("mission entry: the first-run walk failed: " + walk.Message); return; }
            var times = new List<(double ms, int frames)>();
            for (int i = 0; i < 6; i++)
            {
                if (!h.RunUntil(() => h.Find("MissionButton") != null, 30)) { Console.WriteLine("mission entry: no home menu"); return; }
                h.RunFrames(10);
                var sw = Stopwatch.StartNew();
                int start = Time.frameCount;
                h.Tap("MissionButton");
                while (h.Find("MissionIntroScene") == null && Time.frameCount - start < 300) h.Step();
                sw.Stop();
                times.Add((sw.Elapsed.TotalMilliseconds, Time.frameCount - start));
                // Leave through the exit popup, as a child would.
                h.RunUntil(() => h.Find("MissionHomeButton") != null, 5);
                h.Tap("MissionHomeButton");
                h.Step();
                h.Tap("RejectButton");
            }
            var later = times.Skip(1).Select(t => t.ms).Order().ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"mission entry, home to the intro's first frame: first {times[0].ms:F0} ms ({times[0].frames} frames), then median {later[later.Count / 2]:F0} ms, worst {later[^1]:F0} ms over {later.Count}"));
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    internal static string FindScript(string name)
    {
        // From the build's folder up (a build inside the checkout), else from where it was started (the checkout).
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "tests", "Mars.Tests", "scripts", name);
                if (File.Exists(p)) return p;
            }
        throw new FileNotFoundException($"'{name}' is in the checkout's tests/Mars.Tests/scripts: run this from the checkout.");
    }
}
