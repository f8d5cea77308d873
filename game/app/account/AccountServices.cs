using Platform;

namespace Quillo.Mars;

/// <summary>Small services the account screens share: sounds, links and the release of unused assets.</summary>
internal static class AccountServices
{
    public static void Click()
    {
        if (AudioManager.Instance != null) AudioManager.Instance.PlayGenericButtonClickAudio();
    }

    /// <summary>Plays a sound effect from the resource folder at full volume; a missing clip plays nothing.</summary>
    public static void PlaySfx(string clipName)
    {
        var clip = LanguageManager.GetAudioClip(clipName);
        if (clip != null && AudioManager.Instance != null) AudioManager.Instance.PlaySfx(clip);
    }

    /// <summary>Opens a link from the settings; links never come from what a user typed.</summary>
    public static void OpenLink(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) { Log.Warning("AccountServices :: no link is configured"); return; }
        App.OpenUrl(url);
    }

    /// <summary>The engine's unload of unreferenced assets, then a garbage collection.</summary>
    public static void ReleaseUnusedAssets()
    {
        if (MarsAppBrain.Instance != null) { MarsAppBrain.Instance.RequestUnloadUnsedAssets(); return; }
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }
}
