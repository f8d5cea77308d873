using System.Collections;
using Platform;

namespace Morvantil.Core;

/// <summary>
/// Binds the installation's distinct id to the analytics client as soon as the client is ready. One per run,
/// kept across scene loads; a later one removes its own object.
/// </summary>
public sealed class Mixpaneluuid : Behaviour
{
    static Mixpaneluuid? instance;
    public static Mixpaneluuid? Instance => instance;

    static Mixpaneluuid() => Engine.RegisterStaticReset(() => instance = null);

    protected override void Awake()
    {
        if (instance != null && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
        StartRoutine(IdentifyWhenReady());
    }

    static IEnumerator IdentifyWhenReady()
    {
        while (!MorvantilAnalyticsManager.IsClientInitialized) yield return null;
        MorvantilAnalyticsManager.SetMixpanelId();
    }
}
