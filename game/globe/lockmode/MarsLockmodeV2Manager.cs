using Platform;

namespace Quillo.Mars.LockModev2;

/// <summary>The close-up scene's stage.</summary>
public enum MarsLMV2States { None = -1, Setup = 0, ExplainRotation = 1, ShowUI = 2 }

/// <summary>The tab shown in the close-up.</summary>
public enum MarsLMV2UIState { None = -1, AboutMe = 0, Objective = 1, Fact = 2, ImportantDates = 3, Equipment = 4 }

/// <summary>What the scene root offers the UI and the environment.</summary>
public interface IMarsLockModeManager
{
    void OnNextButtonPressed();
    void OnSettingUpMarsFinished();
    void OnShowUISetupDone();
    void OnCameraSwitchedToSideView();
    void LoadEquipmentModel(EquipmentData equipmentData, bool doShow);
    void OnRotationUIExplanationFinished();
    void PrepareSpacercraftForEquipmentMode();
    void RequestSwitchCameraToSpaceCraftView();
    Camera? Get3DCameraReference();
    void OnEquipmentUIItemTapped(string a_strEquipmentKey);
}

/// <summary>What the UI root offers the overlay and the tab panel.</summary>
public interface IMarsLockModeUI
{
    void OnPronunciationFinished();
    void OnPronunciationRestarted();
    void OnTimePeriodUIShown();
    void OnRotationUIExplanationFinished();
    MarsLMV2UIState GetCurrentUIState();
    void OnBottomItemClicked(MarsLMV2UIState a_eState);
}

/// <summary>What the tab panel offers its tab buttons.</summary>
public interface IMarsLockmodeV2BottomUI
{
    void OnBottomItemClicked(MarsLMV2UIState m_eState);
}

/// <summary>
/// Root of the close-up scene: sets up the environment chosen by the model's type and the model, then moves
/// through the stages (rotation explanation on the first visits, then the tab panel).
/// </summary>
public sealed class MarsLockmodeV2Manager : Behaviour, IMarsLockModeManager
{
    public const string MARS_LOCKMODE_ENVIRONMENT_PREFAB_NAME = "mars-lockmode-environment";
    public const string MARS_LOCKMODE_ENVIRONMENT_ORBITERS_PREFAB_NAME = "mars-lockmode-orbiters-environment";
    public const string ROTATION_UI_SHOWN_COUNT_PREF_KEY = "mars-lm-rotation-shown-counter";
    public const string MARS_SKYBOX = "skybox_mars";
    public const string SPACE_SKYBOX = "SpaceSkybox";

    public GameObject? m_refLMEnvironment;
    public MarsLockModeV2EnvironmentHandler? m_refEnvironmentHandler;
    MarsLMV2States m_eCurrentLMState = MarsLMV2States.None, m_ePreviousLMState = MarsLMV2States.None;
    public MarsLockModeV2UIManager? m_refUIManager;

    public MarsLMV2States CurrentStage => m_eCurrentLMState;

    protected override void Start()
    {
        RequestChangeInternalState(MarsLMV2States.Setup);
        if (m_refUIManager != null) m_refUIManager.Init(this);
        var controller = MarsGameController.Instance;
        if (MarsLockModeController.Instance != null && controller != null && SelectedModel() is { } model)
            MarsLockModeController.Instance.LockModeAnalytics.ListOfModelIDsSeen.Add(model.UniqueID);
    }

    /// <summary>The catalogue entry of the model explore handed over, or none.</summary>
    internal static MarsData? SelectedModel()
    {
        var controller = MarsGameController.Instance;
        if (controller == null) return null;
        return MarsDataHandler.DictKeyToMarsDataMap.TryGetValue(controller.MarsModelSelected ?? "", out var m) ? m : null;
    }

    public void RequestChangeInternalState(MarsLMV2States a_eStateToGoTo)
    {
        m_ePreviousLMState = m_eCurrentLMState;
        m_eCurrentLMState = a_eStateToGoTo;
        _ = m_ePreviousLMState;
        switch (a_eStateToGoTo)
        {
            case MarsLMV2States.ShowUI: if (m_refUIManager != null) m_refUIManager.ShowBottomUI(); break;
            case MarsLMV2States.ExplainRotation: if (m_refUIManager != null) m_refUIManager.ShowRotationUI(); break;
            case MarsLMV2States.Setup: Setup(); break;
        }
    }

    void Setup()
    {
        var controller = MarsGameController.Instance;
        var model = SelectedModel();
        bool orbiter = controller != null && model != null && model.Type == MarsSpacecraftType.Orbiter;
        var skybox = Resources.Load<Material>(orbiter ? SPACE_SKYBOX : MARS_SKYBOX);
        if (skybox != null) RenderSettings.skybox = skybox;
        var template = Resources.Load<Template>(orbiter ? MARS_LOCKMODE_ENVIRONMENT_ORBITERS_PREFAB_NAME : MARS_LOCKMODE_ENVIRONMENT_PREFAB_NAME);
        if (template != null)
        {
            m_refLMEnvironment = Instantiate(template);
            m_refEnvironmentHandler = m_refLMEnvironment.AddComponent<MarsLockModeV2EnvironmentHandler>();
            m_refEnvironmentHandler.Init(this);
        }
        else Log.Warning("WWWWWWWWWW :: Lock mode environment template missing");
        if (controller != null && m_refEnvironmentHandler != null) m_refEnvironmentHandler.LoadMarsModel(controller.MarsModelSelected);
        else OnSettingUpMarsFinished();
    }

    public void OnNextButtonPressed() => throw new NotImplementedException();
    public void OnShowUISetupDone() => throw new NotImplementedException();
    public void OnCameraSwitchedToSideView() => throw new NotImplementedException();
    public void LoadEquipmentModel(EquipmentData equipmentData, bool doShow) => throw new NotImplementedException();

    public void OnSettingUpMarsFinished() =>
        RequestChangeInternalState(Prefs.GetInt(ROTATION_UI_SHOWN_COUNT_PREF_KEY, 0) < 5 ? MarsLMV2States.ExplainRotation : MarsLMV2States.ShowUI);

    public void OnRotationUIExplanationFinished()
    {
        Prefs.SetInt(ROTATION_UI_SHOWN_COUNT_PREF_KEY, Prefs.GetInt(ROTATION_UI_SHOWN_COUNT_PREF_KEY, 0) + 1);
        RequestChangeInternalState(MarsLMV2States.ShowUI);
    }

    public void PrepareSpacercraftForEquipmentMode() { if (m_refEnvironmentHandler != null) m_refEnvironmentHandler.PrepareSpacercraftForEquipmentMode(); }

    public void RequestSwitchCameraToSpaceCraftView()
    {
        var mm = m_refEnvironmentHandler != null ? m_refEnvironmentHandler.m_refMarsModelManager : null;
        if (mm != null) mm.ShowWholeModel();
    }

    public Camera? Get3DCameraReference() => m_refEnvironmentHandler != null ? m_refEnvironmentHandler.Get3DCameraReference() : null;

    public void OnEquipmentUIItemTapped(string a_strEquipmentKey)
    {
        var entry = SelectedModel()?.GetEquipmentDataFromKey(a_strEquipmentKey);
        if (entry == null) { Log.Warning("WWWWWWWWWW :: Equipment Data not found : " + a_strEquipmentKey); return; }
        if (m_refEnvironmentHandler != null) m_refEnvironmentHandler.LoadEquipmentModel(entry, true);
    }
}
