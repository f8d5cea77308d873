using System.Collections;
using Platform;

namespace Morvantil.UI;

/// <summary>The AR safety popup: closes itself after a countdown or on its okay button; the subscriber destroys it.</summary>
public sealed class ARWarningHandler : Behaviour
{
    public event Action? OnWarningClosed;
    public float m_fMaxTimer = 4f;
    /// <summary>Receives the fraction of time left (1 → 0) each frame, for the countdown ring.</summary>
    public Action<float>? m_refTimerFill;

    RoutineHandle? countdown;

    protected override void Start() => countdown = StartRoutine(Countdown());

    IEnumerator Countdown()
    {
        float timer = m_fMaxTimer;
        while (true)
        {
            m_refTimerFill?.Invoke(m_fMaxTimer > 0 ? timer / m_fMaxTimer : 0f);
            yield return Wait.EndOfFrame;
            timer -= Time.deltaTime;
            if (timer < 0f) break;
        }
        countdown = null;
        OnWarningClosed?.Invoke();
    }

    public void OnOkayClicked()
    {
        if (countdown != null) { StopRoutine(countdown); countdown = null; }
        OnWarningClosed?.Invoke();
    }
}
