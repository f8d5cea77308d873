/*
 * Runs the app-wide duties that outlive a single scene. The first instance claims the static
 * reference and survives scene loads; later ones destroy themselves. Start reports the launch and
 * compares versions, and each return from the background reports a launch again. Stored
 * preferences decide what is sent only once per installation, while a field tells the first report
 * of a run from later ones.
 */
using System.Collections;
using System.Globalization;
using Morvantil.Core;
using Platform;

namespace Quillo.Mars;

/// <summary>
/// The persistent app object, one per run: the frame rate, the launch and version reports, missing-narration
/// reports and the release of assets nothing references any more.
/// </summary>
public sealed class MarsAppBrain : Behaviour
{
    public const string APP_LAUNCH_FIRST_TIME_EVENT_NAME = "AppLaunchFirstTime";
    public const string APP_LAUNCH_FIRST_TIME_PREF_NAME = "AppLaunchFirstTimeSent";
    public const string APP_LAUNCH_EVENT_NAME = "AppLaunch";
    public const string INSTALLATION_TIMESTAMP_PREF_NAME = "InstallationTimestamp";
    public const string APP_VERSION_PREF_NAME = "AppVersion";
    public const string APP_UPDATED_EVENT_NAME = "AppVersionUpdated";
    public const int TARGET_FRAME_RATE = 30;

    static MarsAppBrain? instance;
    public static MarsAppBrain? Instance => instance;

    /// <summary>
    /// Lets Engine.ResetStatics clear the reference, so that the next object to awake can claim it.
    /// </summary>
    static MarsAppBrain() => Engine.RegisterStaticReset(() => instance = null);

    /// <summary>
    /// False only until the first launch report of this run; it is sent as "is_maximise", so later
    /// reports carry true. The once-per-installation event depends on a stored preference instead.
    /// </summary>
    bool m_bIsFirstTimeAppLaunchSent;

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (instance != this) Destroy(gameObject);
        App.TargetFrameRate = TARGET_FRAME_RATE;
    }

    protected override void Start()
    {
        // Keeps a duplicate awaiting destruction from reporting a second launch.
        if (instance != this) return;
        StartRoutine(ReportLaunch());
        CheckVersion();
    }

    void CheckVersion()
    {
        var current = App.Version;
        if (Prefs.HasKey(APP_VERSION_PREF_NAME))
        {
            var stored = Prefs.GetString(APP_VERSION_PREF_NAME);
            // Plain string comparison, so any difference counts, a downgrade included. With no
            // stored version, the current one is saved without an event.
            if (stored == current) return;
            MorvantilAnalyticsManager.Track(APP_UPDATED_EVENT_NAME, new Dictionary<string, object?>
            {
                ["previous_version"] = stored,
                ["current_version"] = current,
            }, true);
        }
        Prefs.SetString(APP_VERSION_PREF_NAME, current);
    }

    IEnumerator ReportLaunch()
    {
        if (!Prefs.HasKey(APP_LAUNCH_FIRST_TIME_PREF_NAME)) MorvantilAnalyticsManager.Track(APP_LAUNCH_FIRST_TIME_EVENT_NAME, true);
        // Written once and then kept. The invariant culture keeps the format independent of the
        // device's language.
        if (!Prefs.HasKey(INSTALLATION_TIMESTAMP_PREF_NAME))
            Prefs.SetString(INSTALLATION_TIMESTAMP_PREF_NAME, DateTime.Now.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(APP_LAUNCH_FIRST_TIME_PREF_NAME, 1);
        MorvantilAnalyticsManager.Track(APP_LAUNCH_EVENT_NAME, new Dictionary<string, object?>
        {
            ["is_maximise"] = m_bIsFirstTimeAppLaunchSent,
            ["disk_space_available"] = FreeDiskSpaceMegabytes(),
        }, true);
        m_bIsFirstTimeAppLaunchSent = true;
        yield return null;
    }

    /// <summary>Free space in whole megabytes, capped to fit the 32-bit property.</summary>
    static int FreeDiskSpaceMegabytes() => (int)Math.Min(int.MaxValue, App.FreeDiskSpace / (1024 * 1024));

    protected override void OnApplicationPause(bool paused)
    {
        // On resume only the launch is reported again; the version check stays in Start.
        if (!paused && instance == this) StartRoutine(ReportLaunch());
    }

    /// <summary>Reported by the narration lookup when a language's content lacks a clip; queued without a flush.</summary>
    public void VOFileNotFound(string voFileName, AppLanguages currentLanguage) =>
        MorvantilAnalyticsManager.Track("MissingVOFile", new Dictionary<string, object?>
        {
            ["file_name"] = voFileName,
            ["language"] = currentLanguage.ToString(),
        }, false);

    public void RequestUnloadUnsedAssets() => StartRoutine(ReleaseUnusedAssets());

    static IEnumerator ReleaseUnusedAssets()
    {
        Resources.UnloadUnusedAssets();
        // Moves the managed collection to a later frame, so it does not land in the same frame as
        // the unload call.
        yield return null;
        GC.Collect();
    }
}
