using Platform;
using Quillo.Mars;
using Quillo.Common;
using Timer = Quillo.Common.Timer;

namespace Quillo;

/// <summary>
/// The one audio player of the app, on a persistent object: background music, narration with a completion
/// callback and button clicks. Callers fetch clips through the localisation store and hand them over.
/// </summary>
public sealed class AudioManager : Behaviour
{
    const string GENERIC_BUTTON_CLICK_CLIP = "button_click";

    static AudioManager? instance;
    public static AudioManager? Instance => instance;

    static AudioManager() => Engine.RegisterStaticReset(() => instance = null);

    public AudioSource m_bgAudioSource = null!;
    public AudioSource m_voiceOverAudioSource = null!;
    public AudioSource m_sfxAudioSource = null!;
    public AudioClip? m_refGenericButtonClickSound;

    Timer? voTimer;
    RoutineHandle? voHandle;
    Action<bool>? onVoCompleted;
    bool isVoPlaying;
    public bool IsVoPlaying => isVoPlaying;

    protected override void Awake()
    {
        if (instance != null && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
        m_bgAudioSource ??= NewSource("BGMusic", true);
        m_voiceOverAudioSource ??= NewSource("VoiceOver", false);
        m_sfxAudioSource ??= NewSource("SFX", false);
    }

    protected override void Start()
    {
        if (m_refGenericButtonClickSound == null) m_refGenericButtonClickSound = LanguageManager.GetAudioClip(GENERIC_BUTTON_CLICK_CLIP);
    }

    AudioSource NewSource(string name, bool loop)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var s = go.AddComponent<AudioSource>();
        s.loop = loop;
        return s;
    }

    /// <summary>Plays a music clip on loop; the same clip already playing only changes its volume.</summary>
    public void PlayBGMusic(AudioClip? a_audioClip, float a_fVolume)
    {
        if (a_audioClip == null) { Log.Info("AudioManager :: no music clip to play"); return; }
        m_bgAudioSource.volume = a_fVolume;
        if (m_bgAudioSource.clip == a_audioClip && m_bgAudioSource.isPlaying) return;
        m_bgAudioSource.clip = a_audioClip;
        m_bgAudioSource.loop = true;
        m_bgAudioSource.Play();
    }

    public bool IsBGMusicPlaying() => m_bgAudioSource.isPlaying;
    public void StopBGAudio() => m_bgAudioSource.Stop();
    public void ChangeBGMusicVolume(float a_fVolume) => m_bgAudioSource.volume = a_fVolume;

    /// <summary>
    /// Plays a narration. Its callback gets true once the clip's length has passed; a narration replaced before
    /// that reports false at once to the new caller, and the replaced one is not called back.
    /// </summary>
    public void PlayVoiceOverAudio(AudioClip? a_audioClip, float a_fVolume = 1f, bool a_bPlayNormal = true, Action<bool>? onVoCompleted = null)
    {
        if (a_audioClip == null) return;
        bool replaced = isVoPlaying;
        if (voHandle != null) StopRoutine(voHandle);
        m_voiceOverAudioSource.Stop();
        m_voiceOverAudioSource.clip = a_audioClip;
        m_voiceOverAudioSource.volume = a_fVolume;
        m_voiceOverAudioSource.Play();
        isVoPlaying = true;
        this.onVoCompleted = replaced ? null : onVoCompleted;
        if (replaced) onVoCompleted?.Invoke(false);
        voTimer ??= new Timer(this);
        voHandle = voTimer.Wait(a_audioClip.length, _ =>
        {
            isVoPlaying = false;
            var cb = this.onVoCompleted;
            this.onVoCompleted = null;
            cb?.Invoke(true);
        }, Array.Empty<object>());
    }

    public void PlayVoiceOverAudio(AudioClip? clip, Action<bool>? onVoCompleted = null) => PlayVoiceOverAudio(clip, 1f, true, onVoCompleted);

    public bool IsVoiceOverPlaying() => m_voiceOverAudioSource.isPlaying;
    public AudioClip? GetRefVoiceOverClip() => m_voiceOverAudioSource.clip;

    public void StopVoiceOverAudio()
    {
        m_voiceOverAudioSource.Stop();
        m_voiceOverAudioSource.clip = null;
    }

    public void PlaySfx(AudioClip? clip)
    {
        if (clip == null) return;
        m_sfxAudioSource.PlayOneShot(clip, 1f);
    }

    /// <summary>The generic button click; nothing when the click clip is missing.</summary>
    public void PlayGenericButtonClickAudio() => PlaySfx(m_refGenericButtonClickSound);
}
