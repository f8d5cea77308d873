using System.Collections;
using Platform;

namespace Quillo.Mars.TourMode;

/// <summary>
/// A tutorial overlay: plays its narration and raises <see cref="OnComplete"/> once its animation and the
/// narration (plus a second) have both run.
/// </summary>
public class TutorialUIHandler : Behaviour
{
    public Animator? refAnimator;
    public Action? OnComplete;
    public string? voToPlay;

    public void InitUI(string? voToPlay = null) => this.voToPlay = voToPlay;

    public void HideUI() => Destroy(gameObject);

    protected override void Start()
    {
        if (refAnimator == null) refAnimator = GetComponent<Animator>();
        StartRoutine(Sequence(refAnimator, waitFirst: false));
    }

    protected IEnumerator Sequence(Animator? animator, bool waitFirst)
    {
        if (waitFirst) yield return Wait.EndOfFrame;
        float stateLength = animator != null ? animator.GetCurrentAnimatorStateInfo(0).length : 0f;
        var clip = voToPlay != null ? LanguageManager.GetVOAudioClip(voToPlay, "") : null;
        if (clip != null)
        {
            if (AudioManager.Instance != null) AudioManager.Instance.PlayVoiceOverAudio(clip, 1f, true, null);
            yield return Wait.Seconds(MathF.Max(stateLength + 0.1f, clip.length + 1.0f));
        }
        yield return Wait.EndOfFrame;
        OnComplete?.Invoke();
    }
}

/// <summary>The rotation overlay's variant: it waits a frame first and uses only the animator it was given.</summary>
public sealed class RotationUIHandler : TutorialUIHandler
{
    public Animator? m_refAnimator;

    protected override void Start() => StartRoutine(Sequence(m_refAnimator, waitFirst: true));
}
