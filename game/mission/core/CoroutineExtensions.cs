using System.Collections;
using Platform;

namespace Quillo.Mars.Mission;

public static class CoroutineExtensions
{
    /// <summary>
    /// Starts every routine on <paramref name="owner"/> at once; the returned routine ends when all of
    /// them have, so a narration wait and an animation can run side by side.
    /// </summary>
    public static IEnumerator WaitAll(this Behaviour owner, params IEnumerator[] routines)
    {
        var started = routines.Select(owner.StartRoutine).ToList();
        foreach (var handle in started) yield return handle;
    }
}
