using System.Diagnostics;
using Platform;

namespace Quillo.Mars;

/// <summary>
/// Base of every mode's state component: time-in-mode measurement, pause handling for the current mode and the
/// analytics send hook that modes with a record extend.
/// </summary>
public abstract class MarsState : Behaviour
{
    public MarsGameStates GameState;
    protected Stopwatch? StateStopWatch;
    /// <summary>Minutes measured by the last stop.</summary>
    protected float TimeSpentInThisMode;

    protected MarsState() { }

    public virtual void OnEnter() => StartCalculatingTimeForAnalytics();

    public virtual void OnExit() => StopCalculatingTimeOfAnalyticsAndReset();

    public abstract void OnStateChanged(MarsGameStates a_previousState, MarsGameStates a_newState);

    protected virtual void StartCalculatingTimeForAnalytics()
    {
        StateStopWatch = new Stopwatch();
        StateStopWatch.Start();
    }

    protected virtual void StopCalculatingTimeOfAnalyticsAndReset()
    {
        if (StateStopWatch == null) return;
        TimeSpentInThisMode = (float)StateStopWatch.Elapsed.TotalMinutes;
        StateStopWatch.Reset();
    }

    /// <summary>Only the current mode reacts: a pause closes its measurement and sends its record, a resume starts a new one.</summary>
    protected override void OnApplicationPause(bool pause)
    {
        var controller = MarsGameController.Instance;
        if (controller == null || controller.CurrentGameState != GameState) return;
        Log.Info($"MarsGameController.Instance.CurrentGameState : {controller.CurrentGameState} :: GameState : {GameState} :: pause : {(pause ? "True" : "False")}");
        if (pause)
        {
            StopCalculatingTimeOfAnalyticsAndReset();
            SendAnalytics();
        }
        else StartCalculatingTimeForAnalytics();
    }

    protected virtual void SendAnalytics() => Log.Info($"GameState :: {GameState} :: Sending analytics");
}
