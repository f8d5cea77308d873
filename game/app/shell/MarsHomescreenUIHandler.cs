/*
 * Passes the home menu's button presses on to the controller that created the menu. The controller
 * calls Init right after instantiating the template; until then most presses only make the click
 * sound, because each forwarding handler checks m_refManager first.
 */
using Platform;

namespace Quillo.Mars;

/// <summary>The root of the home menu template; its buttons call these handlers, each with the button click first.</summary>
public sealed class MarsHomescreenUIHandler : Behaviour
{
    public MarsHomescreenController? m_refManager;

    public void Init(MarsHomescreenController a_refManager) => m_refManager = a_refManager;

    static void Click() { if (Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.PlayGenericButtonClickAudio(); }

    public void OnARClicked() { Click(); if (m_refManager != null) m_refManager.OnARClicked(); }
    public void OnCodingClicked() { Click(); if (m_refManager != null) m_refManager.OnCodingClicked(); }
    public void OnMissionMarsClicked() { Click(); if (m_refManager != null) m_refManager.OnMissionMarsClicked(); }
    public void OnTourModeClicked() { Click(); if (m_refManager != null) m_refManager.OnTourModeClicked(); }
    public void OnMarsArSpaceClicked() { Click(); if (m_refManager != null) m_refManager.OnMarsArSpaceClicked(); }
    /// <summary>
    /// Calls the help screen directly, so unlike the other buttons it needs no Init.
    /// </summary>
    public void OnHelpButtonClicked() { Click(); MarsHelpHandler.ShowHelpUI(false, true); }
    public void OnSettingsButtonClicked() { Click(); if (m_refManager != null) m_refManager.OnSettingsButtonClicked(); }
}
