namespace Platform;

/// <summary>
/// Random numbers for the app, drawn from the run's one seed (<see cref="EngineOptions.Seed"/>) when it has one, so
/// a scripted run plays the same game every time. Each source names its own stream, so sources do not share draws
/// and one drawing more does not shift another.
/// </summary>
public static class RandomSource
{
    /// <summary>The run's seed, or null when each run draws afresh.</summary>
    public static int? Seed => Engine.CurrentOrNull?.Options.Seed;

    /// <summary>
    /// A generator for one source: seeded with the run's seed plus <paramref name="stream"/>; without a run seed,
    /// seeded with <paramref name="unseeded"/> when given (a source that is the same in every run), else afresh.
    /// </summary>
    public static Random New(int stream = 0, int? unseeded = null) =>
        Seed is int s ? new Random(unchecked(s + stream)) : unseeded is int u ? new Random(u) : new Random();
}
