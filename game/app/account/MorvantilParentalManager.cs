using Platform;
using Quillo.Mars;

namespace Morvantil.Core.Parental;

/// <summary>What the gate screen calls back into, in slot order.</summary>
public interface IMorvantilParentalManager
{
    void OnParentalSolved();
    void OnCloseClickedInUI();
}

/// <summary>The gate screen's side.</summary>
public interface IMorvantilParentalUIHandler
{
    void Initialize(IMorvantilParentalManager manager, bool showCloseButton, bool showBG);
}

/// <summary>
/// The parental-gate host. Every caller makes its own, asks for one gate and drops the host when the gate ends.
/// A skippable gate passes at once within <see cref="SKIP_WINDOW_SECONDS"/> of the last real solve in this run.
/// </summary>
public sealed class MorvantilParentalManager : IMorvantilParentalManager
{
    public const double SKIP_WINDOW_SECONDS = 300;

    /// <summary>The local clock of the skip window; tests move it.</summary>
    internal static Func<DateTime> LocalNow = () => DateTime.Now;
    static DateTime m_dtLastSolved = DateTime.MinValue;

    static MorvantilParentalManager() => Engine.RegisterStaticReset(() =>
    {
        m_dtLastSolved = DateTime.MinValue;
        LocalNow = () => DateTime.Now;
    });

    public event Action? ParentalSolved;
    public event Action? ParentalClosed;

    string m_strTemplateName = "";
    GameObject? m_refParentalGO;
    IMorvantilParentalUIHandler? m_refParentalUI;

    public static DateTime LastSolvedTime => m_dtLastSolved;
    public bool IsGateShown => m_refParentalGO != null;
    public GameObject? GateObject => m_refParentalGO;

    public void ShowParental(string templateName, bool showCloseButton, bool isSkipable, bool showBG)
    {
        m_strTemplateName = templateName;
        if (m_refParentalGO != null)
        {
            Log.Warning("One instance of parental is already loaded. Unload that, or let it finish it work before you call me again");
            return;
        }
        // Only more than the window since the last solve makes the gate needed; the first gate of a run always shows.
        if (isSkipable && m_dtLastSolved != DateTime.MinValue && (LocalNow() - m_dtLastSolved).TotalSeconds <= SKIP_WINDOW_SECONDS)
        {
            ParentalSolved?.Invoke();
            AccountServices.ReleaseUnusedAssets();
            return;
        }
        var template = Resources.Load<Template>(m_strTemplateName);
        if (template == null) { Log.Warning($"MorvantilParentalManager :: gate template '{m_strTemplateName}' is missing"); return; }
        m_refParentalGO = EngineObject.Instantiate(template);
        m_refParentalUI = m_refParentalGO.GetComponent<IMorvantilParentalUIHandler>();
        if (m_refParentalUI == null) { Log.Warning($"MorvantilParentalManager :: '{m_strTemplateName}' has no gate component"); return; }
        m_refParentalUI.Initialize(this, showCloseButton, showBG);
    }

    public void OnParentalSolved()
    {
        ParentalSolved?.Invoke();
        DestroyGate();
        m_dtLastSolved = LocalNow();
        AccountServices.ReleaseUnusedAssets();
    }

    public void OnCloseClickedInUI()
    {
        ParentalClosed?.Invoke();
        DestroyGate();
        AccountServices.ReleaseUnusedAssets();
    }

    void DestroyGate()
    {
        if (m_refParentalGO != null) EngineObject.Destroy(m_refParentalGO);
        m_refParentalGO = null;
        m_refParentalUI = null;
    }
}
