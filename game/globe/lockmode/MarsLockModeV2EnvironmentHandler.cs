using System.Collections;
using System.Numerics;
using Platform;

namespace Quillo.Mars.LockModev2;

/// <summary>
/// On the environment object (surface or space): finds its camera and locators, gives the camera the rig's brain,
/// places the model on the setup point and passes the equipment requests to the model.
/// </summary>
public sealed class MarsLockModeV2EnvironmentHandler : Behaviour
{
    Camera? m_refLMCamera;
    GameObject? m_refMarsSetupPoint, m_refDefaultCameraLocator;
    public MarsLMModelManager? m_refMarsModelManager;
    IMarsLockModeManager? m_refManager;
    string m_strMarsKey = "";
    Transform? m_refRotateHandler;

    public void Init(IMarsLockModeManager a_refManager)
    {
        m_refManager = a_refManager;
        var cam = Helper.GetGameObjectFromName(gameObject, "Camera", true);
        m_refLMCamera = cam != null ? cam.GetComponent<Camera>() : null;
        m_refDefaultCameraLocator = Helper.GetGameObjectFromName(gameObject, "camera-locator", true);
        m_refMarsSetupPoint = Helper.GetGameObjectFromName(gameObject, "mars-setup-point", true);
        var rotate = Helper.GetGameObjectFromName(gameObject, "rotate-handler", true);
        m_refRotateHandler = rotate != null ? rotate.transform : null;
        if (m_refDefaultCameraLocator != null)
        {
            var vc = m_refDefaultCameraLocator.GetComponent<VirtualCameraBase>() ?? m_refDefaultCameraLocator.AddComponent<VirtualCamera>();
            if (vc.Priority >= 9) vc.Priority = 1;
            m_refDefaultCameraLocator.SetActive(true);
        }
        if (m_refLMCamera != null && m_refLMCamera.GetComponent<CameraBrain>() == null)
            m_refLMCamera.gameObject.AddComponent<CameraBrain>().DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1.2f);
    }

    public Camera? Get3DCameraReference() => m_refLMCamera;

    public void LoadMarsModel(string a_strMarsModelKey)
    {
        m_strMarsKey = a_strMarsModelKey;
        var holder = new GameObject(a_strMarsModelKey + "_holder");
        holder.transform.SetParent(m_refMarsSetupPoint != null ? m_refMarsSetupPoint.transform : transform, false);
        holder.transform.localPosition = Vector3.Zero;
        holder.transform.localRotation = Quaternion.Identity;
        holder.transform.localScale = Vector3.One;
        m_refMarsModelManager = holder.AddComponent<MarsLMModelManager>();
        m_refMarsModelManager.Init(a_strMarsModelKey);
        StartRoutine(ShowSpacecraftView());
    }

    IEnumerator ShowSpacecraftView()
    {
        if (m_refMarsModelManager != null) m_refMarsModelManager.ShowSpacecraftViewCam();
        yield return Wait.Seconds(1f);
        m_refManager?.OnSettingUpMarsFinished();
    }

    /// <summary>Shows the whole model again from its side view (nothing calls it).</summary>
    public void RequestSwitchCameraToSpaceCraftView() => StartRoutine(ShowSpacecraftView());

    /// <summary>Turns the environment (or the camera about the model) by a rotation delta (nothing calls it).</summary>
    public void RotateEnvironment(Vector3 a_vec2RotationDelta)
    {
        if (m_refMarsModelManager == null || !m_refMarsModelManager.HasAnyCameraLocator())
        {
            if (m_refRotateHandler != null) m_refRotateHandler.Rotate(a_vec2RotationDelta, Space.World);
            return;
        }
        if (m_refLMCamera != null) m_refLMCamera.transform.RotateAround(m_refMarsModelManager.transform.position, Vec.Up, -a_vec2RotationDelta.Y);
    }

    public void LoadEquipmentModel(EquipmentData equipmentData, bool doShow)
    {
        if (m_refMarsModelManager == null) return;
        if (doShow) m_refMarsModelManager.ShowPartOfModel(equipmentData.GameObjectName, equipmentData.CineMachineOrbitData);
        else m_refMarsModelManager.ShowWholeModel();
    }

    public void PrepareSpacercraftForEquipmentMode()
    {
        var model = MarsLockmodeV2Manager.SelectedModel();
        if (m_refMarsModelManager != null && model != null) m_refMarsModelManager.PrepareSpacercraftForEquipmentMode(model.EquipmentData);
    }

    public string MarsKey => m_strMarsKey;
}
