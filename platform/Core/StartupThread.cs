namespace Platform;

/// <summary>
/// Work started while the engine starts up runs on threads of its own: the first use of the thread pool in a
/// process costs the caller milliseconds of setting it up, which the main thread would pay before the first screen.
/// The start-up warm-up sets the pool up meanwhile, so later work can use it.
/// </summary>
internal static class StartupThread
{
    /// <summary>Runs <paramref name="work"/> on a new background thread; it must catch what it throws.</summary>
    public static void Start(string name, Action work) => new Thread(() => work()) { IsBackground = true, Name = name }.Start();

    /// <summary>Runs <paramref name="work"/> on a new background thread; its result or exception is the task's.</summary>
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Start(name, () =>
        {
            try { done.SetResult(work()); }
            catch (Exception ex) { done.SetException(ex); }
        });
        return done.Task;
    }
}
