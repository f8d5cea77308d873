/*
 * Starts coroutines on the owner behaviour that call back after a delay or once a condition holds.
 * The instance methods remember the newest handle for Stop, and the static ones make a throwaway
 * Timer and return its handle.
 */
using System.Collections;
using Platform;

namespace Quillo.Common;

/// <summary>A delayed or conditional callback run as a routine on a behaviour; ends silently with that behaviour.</summary>
public sealed class Timer
{
    readonly Behaviour owner;
    /// <summary>
    /// Starting another routine replaces this handle without stopping the earlier one, which then
    /// needs its own handle to be stopped.
    /// </summary>
    RoutineHandle? last;

    public Timer(Behaviour component) { owner = component; }

    public RoutineHandle Wait(float delayInSeconds, Action<object[]> callback, object[] parameters)
    {
        last = owner.StartRoutine(WaitRoutine(delayInSeconds, callback, parameters));
        return last;
    }

    public RoutineHandle WaitUntil(Func<bool> condition, Action<object[]> callback, object[] parameters)
    {
        last = owner.StartRoutine(UntilRoutine(condition, callback, parameters));
        return last;
    }

    /// <summary>
    /// The Timer made here is not returned, so keep the handle if the wait may need stopping.
    /// </summary>
    public static RoutineHandle Wait(Behaviour component, float delayInSeconds, Action<object[]> callback, object[] parameters) =>
        new Timer(component).Wait(delayInSeconds, callback, parameters);

    public static RoutineHandle WaitUntil(Behaviour component, Func<bool> condition, Action<object[]> callback, object[] parameters) =>
        new Timer(component).WaitUntil(condition, callback, parameters);

    /// <summary>Stops the given routine, or the latest one this timer started.</summary>
    public void Stop(RoutineHandle? handle = null)
    {
        var h = handle ?? last;
        if (h == null || owner == null) return;
        owner.StopRoutine(h);
    }

    static IEnumerator WaitRoutine(float delay, Action<object[]> callback, object[] parameters)
    {
        // Qualified because a bare Wait would mean this class's own methods.
        yield return Platform.Wait.Seconds(delay);
        callback(parameters);
    }

    /// <summary>
    /// The condition is tested before the first yield, so one that already holds calls back without
    /// waiting a frame.
    /// </summary>
    static IEnumerator UntilRoutine(Func<bool> condition, Action<object[]> callback, object[] parameters)
    {
        while (!condition()) yield return null;
        callback(parameters);
    }
}
