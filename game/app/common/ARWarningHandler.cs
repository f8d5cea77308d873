using System.Collections;
using Platform;

namespace Morvantil.UI;

/// <summary>The AR safety popup: closes itself after a countdown or on its okay button; the subscriber destroys it.</summary>
public sealed class ARWarningHandler : Behaviour
{
    public event Action? OnWarningClosed;
    /// <summary>A filled image whose fill shows the fraction of time left.</summary>
    public Image? m_refTimerImage;
    public float m_fMaxTimer = 4f;

    RoutineHandle? countdown;

    protected override void Start() => countdown = StartRoutine(Countdown());

    IEnumerator Countdown()
    {
        float timer = m_fMaxTimer;
        while (true)
        {
            if (m_refTimerImage != null) m_refTimerImage.fillAmount = m_fMaxTimer > 0f ? timer / m_fMaxTimer : 0f;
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
