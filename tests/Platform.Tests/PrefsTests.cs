using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class PrefsTests : EngineTest
{
    string PrefsFile => Path.Combine(DataDir, "prefs.json");

    [Fact]
    public void Values_survive_a_restart_and_types_do_not_mix()
    {
        Prefs.SetInt("n", 7);
        Prefs.SetFloat("f", 0.25f);
        Prefs.SetString("s", "héllo \"x\"");
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        H.RunFrames(1); // written at the end of the frame that changed them
        Assert.True(File.Exists(PrefsFile));
        Restart();
        Assert.Equal(7, Prefs.GetInt("n"));
        Assert.Equal(0.25f, Prefs.GetFloat("f"));
        Assert.Equal("héllo \"x\"", Prefs.GetString("s"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Equal(-1, Prefs.GetInt("s", -1));
        Assert.Equal("dflt", Prefs.GetString("n", "dflt"));
        Prefs.DeleteAll();
        Restart();
        Assert.False(Prefs.HasKey("n"));
    }

    [Fact]
    public void Pause_flushes_without_a_frame()
    {
        Prefs.SetInt("k", 3);
        E.SetPaused(true);
        var copy = new Preferences(null, PrefsFile);
        Assert.Equal(3, copy.GetInt("k"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\": 5}")]
    public void Corrupt_file_is_moved_aside_and_engine_starts_clean(string content)
    {
        E.Dispose();
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(PrefsFile, content);
        E = NewEngine();
        H = new Harness(E);
        Assert.False(Prefs.HasKey("k"));
        Assert.False(File.Exists(PrefsFile));
        Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"));
        Assert.Contains(E.Log.Warnings, w => w.Contains("unreadable"));
    }

    [Fact]
    public void Interrupted_write_leaves_the_old_file_intact()
    {
        Prefs.SetInt("v", 1);
        H.RunFrames(1);
        E.Prefs.BeforeRename = _ => throw new IOException("power cut");
        Prefs.SetInt("v", 2);
        H.RunFrames(1);
        Assert.Equal(1, new Preferences(null, PrefsFile).GetInt("v"));
        Assert.Contains(E.Log.Errors, e => e.Contains("power cut"));
        E.Prefs.BeforeRename = null;
        H.RunFrames(1); // still dirty, so the next frame retries
        Assert.Equal(2, new Preferences(null, PrefsFile).GetInt("v"));
    }
}
