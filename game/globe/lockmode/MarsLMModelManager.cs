/*
 * Builds a model under its own transform and switches between orbiting the whole of it and zooming
 * in on one part while the rest turns ghostly. Init has to run first, since it finds the locators
 * and sets up the cameras the other methods rely on. ShowSpacecraftViewCam must follow before a
 * close-up, because it fills the camera field that ShowPartOfModel and FreeLookCamDirectAt check.
 * ShowPartOfModel then repaints the materials and raises the part camera's priority, and
 * ShowWholeModel reverses both. A shared colour dictionary lets ghosted materials get their own
 * colours back.
 */
using System.Numerics;
using Platform;
using Quillo.Mars.LockModev2;

namespace Quillo.Mars;

/// <summary>
/// On the model holder of the close-up: loads the model at its lock-mode scale, runs its two free-look cameras
/// (the whole model, and the part close-up of the equipment view) and the ghost and solid looks of its parts.
/// </summary>
public sealed class MarsLMModelManager : Behaviour
{
    public const string DEFAULT_CAMERA_LOCATOR = "default-camera-locator";
    public const string SIDE_VIEW_CAMERA_LOCATOR = "side-view-camera-locator";
    public const string EQUIPMENT_CAMERA_LOCATOR = "equipment-camera-locator";
    /// <summary>The whole-model camera's priority: above the part camera at rest (9), below it in a close-up (11).</summary>
    public const int SPACECRAFT_CAMERA_PRIORITY = 10;
    /// <summary>
    /// Swapping views moves only the part camera between these two values; the whole-model camera
    /// keeps its 10, so one value must stay above it and the other below.
    /// </summary>
    public const int PART_CAMERA_PRIORITY_SHOWN = 11, PART_CAMERA_PRIORITY_HIDDEN = 9;
    static readonly Color GhostColor = new(1f, 1f, 1f, 20f / 255f);

    /// <summary>
    /// Null until Init has found a template, and still null afterwards if none was found; the
    /// methods below check for that.
    /// </summary>
    GameObject? m_refMarsModel;
    GameObject? m_refDefaultCameraLocator, m_refSideViewCameraLocator, m_refEquipmentViewCameraLocator;
    string m_strMarsKey = "";
    /// <summary>
    /// The part camera is set in Init, the whole-model one only in ShowSpacecraftViewCam, even
    /// though its component may exist earlier.
    /// </summary>
    FreeLookCamera? m_cmFreeLookEquipments, m_cmFreeLookSpaceCraft;
    /// <summary>
    /// Divisors, not multipliers: a larger value makes the camera turn less for the same finger
    /// movement.
    /// </summary>
    const float m_fTouchSensitivity_x = 10f, m_fTouchSensitivity_y = 10f;
    AudioClip? m_acZoomInSFXClip, m_acZoomOutSFXClip;
    /// <summary>Each material instance's template colour, given back by the solid look.</summary>
    readonly Dictionary<Material, Color> m_dictTemplateColours = new();

    public GameObject? Model => m_refMarsModel;
    public FreeLookCamera? SpacecraftCamera => m_cmFreeLookSpaceCraft;
    public FreeLookCamera? EquipmentCamera => m_cmFreeLookEquipments;

    /// <summary>
    /// Expects one call per component, as each call instantiates another model under this
    /// transform. A key without data is used as the template name itself. If the template is
    /// missing, it logs and returns with the model and locators still null.
    /// </summary>
    public void Init(string a_strMarsKey)
    {
        m_strMarsKey = a_strMarsKey;
        MarsDataHandler.DictKeyToMarsDataMap.TryGetValue(a_strMarsKey ?? "", out var data);
        var name = data != null && data.MainPrefabName.Length > 0 ? data.MainPrefabName : a_strMarsKey;
        var template = Resources.Load<Template>("Models/" + name);
        if (template == null) { Log.Warning($"WWWWWWWWWW :: Lock mode model template missing : Models/{name}"); return; }
        m_refMarsModel = Instantiate(template, transform);
        var t = m_refMarsModel.transform;
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        // Missing lock-mode data or a factor of zero or less falls back to 1, so the model can't
        // collapse to nothing or turn inside out.
        float scale = data != null && data.LMData != null && data.LMData.LocalScaleFactor > 0 ? data.LMData.LocalScaleFactor : 1f;
        t.localScale = new Vector3(scale);

        m_refDefaultCameraLocator = Helper.GetGameObjectFromName(m_refMarsModel, DEFAULT_CAMERA_LOCATOR, true);
        m_refSideViewCameraLocator = Helper.GetGameObjectFromName(m_refMarsModel, SIDE_VIEW_CAMERA_LOCATOR, true);
        m_refEquipmentViewCameraLocator = Helper.GetGameObjectFromName(m_refMarsModel, EQUIPMENT_CAMERA_LOCATOR, true);
        // Measured only now because the box is in world units: taken before the pose and scale
        // were set, it would give the camera rings the wrong size.
        var bounds = ModelBounds();
        if (m_refSideViewCameraLocator != null)
        {
            // The whole-model camera waits inactive until the side view is shown.
            m_refSideViewCameraLocator.SetActive(false);
            // A camera already present on the locator is kept with its own rings; the computed
            // framing is only for a locator without one.
            if (m_refSideViewCameraLocator.GetComponent<FreeLookCamera>() == null) AddSpacecraftCamera(m_refSideViewCameraLocator, bounds);
        }
        if (m_refEquipmentViewCameraLocator != null)
        {
            m_cmFreeLookEquipments = m_refEquipmentViewCameraLocator.GetComponent<FreeLookCamera>() ?? AddPartCamera(m_refEquipmentViewCameraLocator);
            m_cmFreeLookEquipments.Priority = PART_CAMERA_PRIORITY_HIDDEN;
        }
        var shadows = Helper.GetGameObjectFromName(m_refMarsModel, "shadows", true);
        if (shadows != null) shadows.SetActive(false);
    }

    /// <summary>The world box round every renderer of the model (the locators hold none).</summary>
    Bounds ModelBounds()
    {
        // Starts as null rather than an empty box, which would stretch the result to include the
        // world origin.
        Bounds? b = null;
        if (m_refMarsModel != null)
            foreach (var r in m_refMarsModel.GetComponentsInChildren<MeshRenderer>(true))
            {
                var rb = r.bounds;
                if (b is { } x) { x.Encapsulate(rb); b = x; } else b = rb;
            }
        return b ?? new Bounds(transform.position + new Vector3(0, 1, 0), new Vector3(2, 2, 2));
    }

    /// <summary>
    /// Rings that frame the whole model from above, level and low. The rig looks at a point below the model's centre,
    /// so the model sits in the upper part of the screen, clear of the tab panel; the camera never dips below the ground.
    /// </summary>
    void AddSpacecraftCamera(GameObject locator, Bounds bounds)
    {
        // Far enough that the model's height fills under half the screen and its width most of a tablet's.
        float height = bounds.size.Y, width = MathF.Max(bounds.size.X, bounds.size.Z);
        // For a model 1 high and 2 wide, the candidates are 3.6 and 2.6, so d is 3.6 and the
        // target sits about 0.5 below the centre. The 1.5 floor keeps the camera off tiny models.
        float d = MathF.Max(1.5f, MathF.Max(3.6f * height, 1.3f * width));
        var target = new GameObject("side-view-target");
        target.transform.SetParent(m_refMarsModel!.transform, true);
        float drop = d * 0.14f;
        target.transform.position = bounds.center - new Vector3(0, drop, 0);
        var fl = locator.AddComponent<FreeLookCamera>();
        fl.Follow = target.transform;
        fl.LookAt = target.transform;
        fl.FieldOfView = 40f;
        // Ring heights count from the target, so this is the height that puts the camera 0.3 above
        // this object's origin. For a model 0.4 high and narrow, centred at 0.2, d is 1.5 and the
        // target lies at -0.01; the low ring would be 0.195, so the 0.31 computed here wins.
        float groundClear = 0.3f - (target.transform.position.Y - transform.position.Y);
        fl.Orbits[0] = new FreeLookOrbit(drop + d * 0.43f, d * 0.74f);
        fl.Orbits[1] = new FreeLookOrbit(drop + d * 0.13f, d);
        fl.Orbits[2] = new FreeLookOrbit(MathF.Max(drop - d * 0.01f, groundClear), d * 0.96f);
        fl.XAxis.Value = 145f;
        fl.XAxis.MaxSpeed = 180f;
        fl.YAxis.Value = 0.55f;
        fl.YAxis.MaxSpeed = 1f;
        fl.YAxis.Invert = true;
        fl.Damping = 0.25f;
        fl.Priority = SPACECRAFT_CAMERA_PRIORITY;
    }

    /// <summary>
    /// Sets no target and no rings: FreeLookCamDirectAt supplies both for each part shown.
    /// </summary>
    static FreeLookCamera AddPartCamera(GameObject locator)
    {
        var fl = locator.AddComponent<FreeLookCamera>();
        fl.FieldOfView = 40f;
        fl.XAxis.MaxSpeed = 180f;
        fl.YAxis.MaxSpeed = 1f;
        fl.YAxis.Invert = true;
        fl.Damping = 0.35f;
        return fl;
    }

    public void ShowSpacecraftViewCam()
    {
        m_cmFreeLookSpaceCraft = m_refSideViewCameraLocator != null ? m_refSideViewCameraLocator.GetComponent<FreeLookCamera>() : null;
        // The handler captures two numbers and not this component, so the input hook doesn't keep
        // the model manager reachable.
        CameraInput.GetInputAxis = TouchAxes(m_fTouchSensitivity_x, m_fTouchSensitivity_y);
        if (m_refSideViewCameraLocator != null)
        {
            // Placed on its orbit before activation, so the view opens there and not at the
            // locator's own position.
            if (m_cmFreeLookSpaceCraft != null) m_cmFreeLookSpaceCraft.transform.position = m_cmFreeLookSpaceCraft.OrbitPosition(m_cmFreeLookSpaceCraft.XAxis.Value, m_cmFreeLookSpaceCraft.YAxis.Value);
            m_refSideViewCameraLocator.SetActive(true);
        }
        if (m_cmFreeLookEquipments != null) m_cmFreeLookEquipments.Priority = PART_CAMERA_PRIORITY_HIDDEN;
    }

    /// <summary>The rig's look axes from the first touch's movement (or a held mouse); it keeps only the two sensitivities.</summary>
    public static Func<string, float> TouchAxes(float sensitivityX, float sensitivityY) => axisName =>
    {
        switch (axisName)
        {
            case "Mouse X":
                // A touch takes precedence over the mouse. A move of 20 with a sensitivity of 10
                // gives 2; with neither a touch nor a held button the axis reads 0 and the camera
                // gets no push.
                if (Input.touchCount > 0) return Input.GetTouch(0).deltaPosition.X / sensitivityX;
                return Input.GetMouseButton(0) ? Input.GetAxis("Mouse X") : 0f;
            case "Mouse Y":
                if (Input.touchCount > 0) return Input.GetTouch(0).deltaPosition.Y / sensitivityY;
                return Input.GetMouseButton(0) ? Input.GetAxis("Mouse Y") : 0f;
            default:
                Log.Error("Input <" + axisName + "> not recognized.");
                return 0f;
        }
    };

    public float HandleAxisInputDelegate(string axisName) => TouchAxes(m_fTouchSensitivity_x, m_fTouchSensitivity_y)(axisName);

    public bool HasAnyCameraLocator() => m_refSideViewCameraLocator != null || m_refDefaultCameraLocator != null;
    public Transform? GetDefaultCameraRef() => m_refDefaultCameraLocator != null ? m_refDefaultCameraLocator.transform : null;
    public Transform? GetSideViewCameraRef() => m_refSideViewCameraLocator != null ? m_refSideViewCameraLocator.transform : null;

    /// <summary>
    /// Adds a plain virtual camera on first use, unless the locator already carries a camera of any
    /// kind derived from the base class.
    /// </summary>
    public void ShowDefaultViewCam(bool doShow)
    {
        if (m_refDefaultCameraLocator == null) return;
        if (m_refDefaultCameraLocator.GetComponent<VirtualCameraBase>() == null) m_refDefaultCameraLocator.AddComponent<VirtualCamera>();
        m_refDefaultCameraLocator.SetActive(doShow);
    }

    // ---------- equipment view ----------

    public void PrepareSpacercraftForEquipmentMode(Dictionary<string, EquipmentData> equipmentData)
    {
        foreach (var entry in equipmentData.Values)
        {
            var found = Helper.GetGameObjectFromName(gameObject, entry.GameObjectName, true);
            if (found != null) entry.GameObjectReference = found;
            else Log.Warning("WWWWWWWWWW :: Equipment GameObject not found : " + entry.GameObjectName);
        }
    }

    /// <summary>
    /// Walks the parts breadth-first below the model's first child, giving every mesh the solid or the ghost look;
    /// returns the last object named exactly <paramref name="equipmentName"/>.
    /// </summary>
    public Transform? GetTransformForEquipment(string equipmentName, bool showParts)
    {
        if (m_refMarsModel == null || m_refMarsModel.transform.childCount == 0) return null;
        Transform? found = null;
        // The walk begins with the children of the first child, so that first child is itself
        // neither painted nor matched by name. It doesn't stop at a match, because the remaining
        // meshes still need their look.
        var queue = new Queue<Transform>(m_refMarsModel.transform.GetChild(0).children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.name == equipmentName) found = t;
            var mr = t.GetComponent<MeshRenderer>();
            if (mr != null) foreach (var m in mr.materials) { if (showParts) Solid(m); else Ghost(m); }
            foreach (var c in t.children) queue.Enqueue(c);
        }
        return found;
    }

    void Ghost(Material m)
    {
        var shader = MarsLockModeController.Instance != null ? MarsLockModeController.Instance.ShieldShader : null;
        shader ??= Shader.Find("Standard/Transparent");
        // Recorded only once, before the colour changes. Going from one part straight to another
        // ghosts a material twice, and a second recording would store the ghost colour as the
        // template's.
        if (!m_dictTemplateColours.ContainsKey(m)) m_dictTemplateColours[m] = m.color;
        if (shader != null) m.shader = shader;
        m.SetColor("_Color", GhostColor);
        m.SetFloat("_Strength", 2.0f);
        m.SetFloat("_Rim", 1.0f);
    }

    void Solid(Material m)
    {
        var shader = MarsLockModeController.Instance != null ? MarsLockModeController.Instance.NormalLMShader : null;
        m.shader = shader ?? Shader.Standard;
        // A material that was never ghosted has no entry and simply keeps its current colour.
        if (m_dictTemplateColours.TryGetValue(m, out var c)) m.color = c;
        m.SetColor("_SpecColor", Helper.GetColorFromHex("#FDB600"));
    }

    public void ShowPartOfModel(string equipmentName, List<EquipmentCMOrbitData> orbitData)
    {
        // Ghosts everything, the wanted part included; the part is turned solid again further
        // down.
        var part = GetTransformForEquipment(equipmentName, false);
        if (part == null) { Log.Warning(string.Format("Not found part : {0}", equipmentName)); return; }
        if (m_cmFreeLookSpaceCraft == null) return;
        var mr = part.GetComponent<MeshRenderer>();
        if (mr == null) { Log.Info("No mesh renderer found on : " + part.name); return; }
        // The part's own meshes and the pieces it carries (a wheel set, a pair of cameras) all show solid.
        foreach (var r in part.GetComponentsInChildren<MeshRenderer>(true)) foreach (var m in r.materials) Solid(m);
        // Rings missing from the data get height 0.5 and radius 1.5, and entries past the third
        // are ignored. With two entries, only the last ring uses the default.
        var orbits = new FreeLookOrbit[3];
        for (int i = 0; i < 3; i++)
            orbits[i] = i < orbitData.Count ? new FreeLookOrbit(orbitData[i].Height, orbitData[i].Radius) : new FreeLookOrbit(0.5f, 1.5f);
        PlaySfx(ref m_acZoomInSFXClip, "lockmodev2/zoom_in");
        FreeLookCamDirectAt(part, orbits);
    }

    /// <summary>
    /// Needs at least three orbits, as the loop reads indexes 0 to 2.
    /// </summary>
    public void FreeLookCamDirectAt(Transform part, FreeLookOrbit[] orbits)
    {
        if (m_cmFreeLookEquipments == null || m_cmFreeLookSpaceCraft == null) return;
        // Switched off while the target and rings change, so it comes back on fully set up.
        // Starting from the whole-model camera's position lets the zoom begin where the viewer
        // already is, and the priority is raised last.
        m_cmFreeLookEquipments.enabled = false;
        m_cmFreeLookEquipments.transform.position = m_cmFreeLookSpaceCraft.transform.position;
        m_cmFreeLookEquipments.Follow = part;
        m_cmFreeLookEquipments.LookAt = part;
        for (int i = 0; i < 3; i++) m_cmFreeLookEquipments.Orbits[i] = orbits[i];
        m_cmFreeLookEquipments.enabled = true;
        m_cmFreeLookEquipments.Priority = PART_CAMERA_PRIORITY_SHOWN;
    }

    public void ShowWholeModel()
    {
        // Called for its painting alone; the returned transform is not needed.
        GetTransformForEquipment("", true);
        if (m_cmFreeLookEquipments != null) m_cmFreeLookEquipments.Priority = PART_CAMERA_PRIORITY_HIDDEN;
        PlaySfx(ref m_acZoomOutSFXClip, "lockmodev2/zoom_out");
    }

    static void PlaySfx(ref AudioClip? cache, string name)
    {
        // The clip is stored in the caller's field through the reference, so it is fetched once; a
        // fetch that gives null is tried again next time.
        cache ??= LanguageManager.GetAudioClip(name);
        if (cache != null && Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.PlaySFXAudio(cache, 1f, false, false);
    }

    public string MarsKey => m_strMarsKey;
}
