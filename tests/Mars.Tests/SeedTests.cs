using Platform;
using Quillo;
using Quillo.Mars.Game;
using Quillo.Mars.Mission;

namespace Mars.Tests;

/// <summary>A run's seed reaches every random source of the game, so a scripted run plays the same game each time.</summary>
[Collection("app")]
public sealed class SeedTests
{
    /// <summary>The first draws of the asteroid field's source, the surface's, and the parental gate's shuffle.</summary>
    static (int flight, int surface, string shuffle) Draws(int? seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mars-seed-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var e = new Engine(new EngineOptions { DataDir = dir, InternetReachable = false, Seed = seed });
            return (FlightUi.NewRandom().Next(), SurfaceRandom.Range(0, int.MaxValue), string.Join(",", Helper.RandomIntList(0, 9)));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_same_seed_gives_the_same_game_and_another_seed_another()
    {
        Assert.Equal(Draws(5), Draws(5));
        var (flight, surface, shuffle) = Draws(6);
        Assert.NotEqual(Draws(5).flight, flight);
        Assert.NotEqual(Draws(5).surface, surface);
        Assert.NotEqual(Draws(5).shuffle, shuffle);
        // Without a seed each run draws afresh, except the surface, which is the same in every run.
        Assert.NotEqual(Draws(null).flight, Draws(null).flight);
        Assert.Equal(Draws(null).surface, Draws(null).surface);
    }

    [Fact]
    public void The_scripts_default_seed_is_the_game_the_tests_and_recorded_walks_were_played_on()
    {
        var scripted = Draws(ScriptRunner.DefaultSeed);
        Assert.Equal(new Random(1).Next(), scripted.flight);   // tests that pin the field use seed 1
        Assert.Equal(Draws(null).surface, scripted.surface);
    }
}
