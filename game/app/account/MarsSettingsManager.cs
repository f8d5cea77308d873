using Platform;

namespace Quillo.Mars;

/// <summary>Owner of the settings panel in the home scene. This build logs the request; the panel comes with the settings work.</summary>
public sealed class MarsSettingsManager : Behaviour
{
    static MarsSettingsManager? instance;
    public static MarsSettingsManager? Instance => instance;

    static MarsSettingsManager() => Engine.RegisterStaticReset(() => instance = null);

    public int RequestCount { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void ShowSettingsPanel()
    {
        RequestCount++;
        Log.Info("MarsSettingsManager :: ShowSettingsPanel :: not built yet");
    }
}
