using System.Collections;
using System.Numerics;
using Platform;
using Quillo.Common;

namespace Quillo.Mars.Coding;

/// <summary>
/// The 3D stage: the Mars ground with the rover, one level object per mission laid on it, and the camera moving
/// between fixed viewpoints. It plays the rover's timed moves, turns and instrument sequences and reports the
/// end of each through an event; it decides nothing about success or failure.
/// </summary>
public sealed class MarsCoding3DManager : Behaviour
{
    public const string MARS_CODING_3D_ENVIRONMENT_PREFAB_NAME = "mars-coding-environment-ar-kit";
    public const string MARS_CODING_ROVER_PREFAB_NAME = "CodingGameRover/Mars-Coding-Curiosity";
    public const string MARS_CODING_INITIAL_SETUP_CAMERA_LOCATOR_NAME = "initial-setup-camera-locator";
    public const string MARS_CODING_MISSION_BRIEFING_ROVER_LOCATOR_NAME = "mission-briefing-rover-locator";
    public const string MARS_CODING_LEVEL_PREFAB_PREFIX = "mars-coding-level-";
    public const string MARS_CODING_ROCK_PREFAB_NAME = "mars-coding-rock";

    public const float CAMERA_TO_LEVEL_SPEED = 3f, CAMERA_TO_END_SPEED = 2f, ROVER_MOVE_SPEED = 0.57f, ROVER_TURN_SPEED = 0.5f;

    public Camera? m_refMainCamera;
    public GameObject? m_ref3DEnvironment;
    public GameObject? m_refSetupCameraLocator;
    public GameObject? m_refMissionBriefingRoverLocator;
    public GameObject? m_refLevelHolder;
    public GameObject? m_refLevelGO;
    public GameObject? m_refRover;
    public MarsCodingRoverHandler? m_refRoverHandler;

    public event Action? OnEnvironmentSetupComplete, RoverSetupFinished, OnLevelLoaded, LevelReady,
        OnRoverReachedDestination, OnRoverChangedOrientation, OnSearchAnimationCompleted, OnRoverBumped;

    static MarsCodingManager? M => MarsCodingManager.Instance;

    static GameObject? Find(GameObject? a_refParent, string a_strName) => a_refParent == null ? null : Helper.GetGameObjectFromName(a_refParent, a_strName, true);

    int LevelCount => MarsCodingLevelDataManager.DictLevelIDToDataMap.Count;

    public void Setup3DEnvironmentAndRover(List<MarsCodingEquipmentData> a_lstEquipments, Vector3 a_vecPosition, Quaternion a_quatRotation)
    {
        if (m_ref3DEnvironment == null) m_ref3DEnvironment = Instantiate(Resources.Load<Template>(MARS_CODING_3D_ENVIRONMENT_PREFAB_NAME)!, transform);
        m_ref3DEnvironment.transform.position = a_vecPosition;
        m_refSetupCameraLocator = Find(m_ref3DEnvironment, MARS_CODING_INITIAL_SETUP_CAMERA_LOCATOR_NAME);
        m_refMissionBriefingRoverLocator = Find(m_ref3DEnvironment, MARS_CODING_MISSION_BRIEFING_ROVER_LOCATOR_NAME);
        m_refLevelHolder = Find(m_ref3DEnvironment, "level-holder");
        PutCameraAt(m_refSetupCameraLocator);
        AddRoverToScene(a_lstEquipments);
        PutRoverAtBriefingPose();
        HideAllLevelAssets();
        OnEnvironmentSetupComplete?.Invoke();
    }

    void PutCameraAt(GameObject? a_refLocator)
    {
        if (m_refMainCamera == null || a_refLocator == null) return;
        m_refMainCamera.transform.position = a_refLocator.transform.position;
        m_refMainCamera.transform.rotation = a_refLocator.transform.rotation;
    }

    void PutRoverAtBriefingPose()
    {
        if (m_refRover == null || m_refMissionBriefingRoverLocator == null) return;
        m_refRover.transform.position = m_refMissionBriefingRoverLocator.transform.position;
        m_refRover.transform.rotation = m_refMissionBriefingRoverLocator.transform.rotation;
        m_refRover.transform.localScale = m_refMissionBriefingRoverLocator.transform.localScale;
    }

    public void AddRoverToScene(List<MarsCodingEquipmentData>? a_lstEquipments)
    {
        if (m_refRover != null) return;
        m_refRover = Instantiate(Resources.Load<Template>(MARS_CODING_ROVER_PREFAB_NAME)!, m_ref3DEnvironment != null ? m_ref3DEnvironment.transform : transform);
        m_refRoverHandler = m_refRover.AddComponent<MarsCodingRoverHandler>();
        m_refRoverHandler.Init(this, a_lstEquipments ?? new List<MarsCodingEquipmentData>());
    }

    public void SetupRoverForMissionBriefing()
    {
        AddRoverToScene(null);
        PutRoverAtBriefingPose();
        PutCameraAt(m_refSetupCameraLocator);
        RoverSetupFinished?.Invoke();
    }

    public void LoadLevel(int a_iLevel)
    {
        RemoveLevelGO();
        m_refLevelGO = Instantiate(Resources.Load<Template>(MARS_CODING_LEVEL_PREFAB_PREFIX + a_iLevel)!, m_refLevelHolder != null ? m_refLevelHolder.transform : transform);
        OnLevelLoaded?.Invoke();
    }

    public Collider? GetColliderReferenceForLevel(int a_iLevel) => m_refLevelGO != null ? m_refLevelGO.GetComponent<Collider>() : null;

    /// <summary>Stands the level's rocks on their tiles and its target on the destination tile, once the grid exists.</summary>
    public void PlaceLevelProps(MarsCodingLevelData a_refLevel, MarsGridManager a_refGrid)
    {
        if (m_refLevelGO == null) return;
        var rocks = Find(m_refLevelGO, "rocks");
        var rockTemplate = Resources.Load<Template>(MARS_CODING_ROCK_PREFAB_NAME);
        int i = 0;
        foreach (var cell in a_refLevel.UntouchableTiles)
        {
            if (rockTemplate == null || a_refGrid.GetNodeFromCoords(cell) == null) continue;
            var rock = Instantiate(rockTemplate, rocks != null ? rocks.transform : m_refLevelGO.transform);
            rock.name = "rock-" + cell.XGridNumber + "," + cell.ZGridNumber;
            rock.transform.position = a_refGrid.GetPosFromGridData(cell);
            rock.transform.rotation = Quaternion.CreateFromAxisAngle(Vec.Up, (i++ * 73 % 360) * MathF.PI / 180f);
        }
        var target = Find(m_refLevelGO, "main-asset");
        if (target != null && (a_refLevel.TargetPoint ?? a_refLevel.FinalDestination) is { } at)
        {
            target.transform.position = a_refGrid.GetPosFromGridData(at);
            if (a_refLevel.TargetPoint != null && Find(target, "TargetOffset") is { } offset) offset.transform.localPosition = new Vector3(0, 0.08f, 0);
        }
        if (Find(m_refLevelGO, "camera-locator") is { } view) view.transform.position -= view.transform.forward * ExtraViewDistance(m_refMainCamera);
        if (Find(m_refLevelGO, "destination-flag") is { } flag && a_refLevel.FinalDestination != null) flag.transform.position = a_refGrid.GetPosFromGridData(a_refLevel.FinalDestination);
        var end = Find(m_refLevelGO, "camera-end-locator");
        if (end != null && target != null)
        {
            var focus = target.transform.position;
            end.transform.position = focus + new Vector3(2.2f, 3.4f, -4.6f);
            end.transform.LookAt(focus + new Vector3(0, 0.4f, 0));
        }
    }

    /// <summary>
    /// How much further back the level viewpoint stands on screens of another shape than 16:9: wide phones leave
    /// less height above the editor, tall screens less width for the board.
    /// </summary>
    public static float ExtraViewDistance(Camera? a_refCamera)
    {
        float aspect = a_refCamera != null ? a_refCamera.aspect : 16f / 9f;
        if (aspect > 1.9f) return (aspect - 1.78f) * 3.5f;
        if (aspect < 1.2f) return (1.2f - aspect) * 14f;
        return 0f;
    }

    IEnumerator MoveCamera(GameObject? a_refLocator, float a_fSpeed)
    {
        if (m_refMainCamera == null || a_refLocator == null) yield break;
        var cam = m_refMainCamera.transform;
        Vector3 p0 = cam.position; Quaternion r0 = cam.rotation;
        float t = 0;
        while (t <= 1)
        {
            float k = Math.Clamp(t, 0, 1);
            cam.position = Vector3.Lerp(p0, a_refLocator.transform.position, k);
            cam.rotation = Quaternion.Lerp(r0, a_refLocator.transform.rotation, k);
            yield return Wait.EndOfFrame;
            t += Time.deltaTime * a_fSpeed;
        }
        PutCameraAt(a_refLocator);
    }

    public void SetupCameraAndRoverForLevel(int a_iLevel) => StartRoutine(SetupCameraAndRover(a_iLevel));

    IEnumerator SetupCameraAndRover(int a_iLevel)
    {
        yield return MoveCamera(Find(m_refLevelGO, "camera-locator"), CAMERA_TO_LEVEL_SPEED);
        OnCameraMovedToLevelLocator(a_iLevel);
        LevelReady?.Invoke();
    }

    public void OnCameraMovedToLevelLocator(int a_iLevel)
    {
        if (m_refRover == null || M == null) return;
        m_refRover.transform.position = M.GetStartPosForRoverForLevel(a_iLevel);
        m_refRover.transform.rotation = Quaternion.Identity;
        m_refRover.transform.localScale = new Vector3(MarsCodingTemplates.ROVER_BOARD_SCALE);
        var dir = M.GetStartLookTowardsPosForRoverForLevel(a_iLevel) - m_refRover.transform.position;
        dir.Y = 0;
        if (dir.LengthSquared() > 1e-6f) m_refRover.transform.rotation = Vec.LookRotation(Vector3.Normalize(dir));
        if (m_refRoverHandler != null && MarsCodingLevelDataManager.DictLevelIDToDataMap.TryGetValue(a_iLevel, out var level))
            m_refRoverHandler.m_eCurrentOrientation = level.InitialOrientation;
    }

    public void ShowLevelAsset(int a_iLevel) { if (Find(m_ref3DEnvironment, "level-" + a_iLevel + "-glow-asset") is { } g) g.SetActive(true); }

    public void HideAllLevelAssets()
    {
        for (int i = 0; i < LevelCount; i++) if (Find(m_ref3DEnvironment, "level-" + i + "-glow-asset") is { } g) g.SetActive(false);
    }

    public IEnumerator MoveRoverToPos(Vector3 a_vecPosition)
    {
        if (m_refRover == null) yield break;
        var start = m_refRover.transform.position;
        if (m_refRoverHandler != null) m_refRoverHandler.StartTravelAnimation();
        float t = 0;
        while (t <= 1)
        {
            m_refRover.transform.position = Vector3.Lerp(start, a_vecPosition, Math.Clamp(t, 0, 1));
            yield return Wait.EndOfFrame;
            t += Time.deltaTime * ROVER_MOVE_SPEED;
        }
        OnRoverReachedDestination?.Invoke();
    }

    public IEnumerator RotateRoverAndChangeOrientation(MarsCodingRoverOrientation a_eOrientation)
    {
        if (m_refRover == null || M == null) yield break;
        var look = M.GetLookTowardsPosForRoverForLevelFromOrientation(a_eOrientation);
        var tr = m_refRover.transform;
        var fwd = tr.forward;
        var dir = look - tr.position; dir.Y = 0;
        float angle = 0;
        if (dir.LengthSquared() > 1e-6f)
        {
            dir = Vector3.Normalize(dir);
            angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z)), dir), -1, 1)) * 180f / MathF.PI;
            if (Vector3.Dot(Vector3.Cross(fwd, dir), Vec.Up) < 0) angle = -angle;
        }
        var start = tr.rotation;
        var target = Quaternion.Normalize(start * Vec.Euler(new Vector3(0, angle, 0)));
        PlaySfx("Rover Turn LR", true);
        float t = 0;
        while (t <= 1)
        {
            tr.rotation = Quaternion.Lerp(start, target, Math.Clamp(t, 0, 1));
            yield return Wait.EndOfFrame;
            t += Time.deltaTime * ROVER_TURN_SPEED;
        }
        tr.rotation = target;
        StopSfx();
        if (m_refRoverHandler != null) m_refRoverHandler.m_eCurrentOrientation = a_eOrientation;
        OnRoverChangedOrientation?.Invoke();
    }

    /// <summary>The rover nudges towards a blocked cell and rolls back: a rock or the edge is in the way.</summary>
    public IEnumerator BumpRover(Vector3 a_vecTowards)
    {
        if (m_refRover == null) yield break;
        var tr = m_refRover.transform;
        var start = tr.position;
        var dir = a_vecTowards - start; dir.Y = 0;
        if (dir.LengthSquared() > 1e-6f) dir = Vector3.Normalize(dir) * 0.45f;
        for (float t = 0; t <= 1; t += Time.deltaTime * 1.6f)
        {
            tr.position = start + dir * MathF.Sin(MathF.PI * t);
            yield return Wait.EndOfFrame;
        }
        tr.position = start;
        OnRoverBumped?.Invoke();
    }

    public void ShowRoverSearchingAnimation() { if (m_refRoverHandler != null) m_refRoverHandler.StartRoutine(m_refRoverHandler.StartSearchAnimation()); }

    public void OnRoversSearchingAnimationCompleted() => OnSearchAnimationCompleted?.Invoke();

    public void ExecuteDrillCommand(int a_iLevel) => StartRoutine(DrillSequence(a_iLevel));

    IEnumerator DrillSequence(int a_iLevel)
    {
        yield return MoveCamera(Find(m_refLevelGO, "camera-end-locator"), CAMERA_TO_END_SPEED);
        if (m_refRoverHandler != null) yield return m_refRoverHandler.ExecuteDrillCommand(a_iLevel);
        OnDrillSequenceFinished();
    }

    public void OnDrillSequenceFinished() { if (M != null) M.OnDrillSequenceFinished(); }

    public void DrawChemCamLineRenderer(int a_iLevel) => StartRoutine(ChemCamSequence());

    IEnumerator ChemCamSequence()
    {
        yield return MoveCamera(Find(m_refLevelGO, "camera-end-locator"), CAMERA_TO_END_SPEED);
        if (m_refRoverHandler != null) yield return m_refRoverHandler.DrawChemCamLineRenderAndAnimate(Find(m_refLevelGO, "main-asset"));
        OnChemCamAnimationDone();
    }

    public void OnChemCamAnimationDone() { if (M != null) M.OnChemCamCommandFinished(); }

    public void ShowEndParticles()
    {
        if (m_refLevelGO == null || M == null) return;
        var t = Resources.Load<Template>(MARS_CODING_LEVEL_PREFAB_PREFIX + M.GetCurrentLevelIndex + "-end-particles");
        if (t == null) return;
        var p = Instantiate(t, m_refLevelGO.transform);
        if (Find(m_refLevelGO, "main-asset") is { } target) p.transform.position = target.transform.position + new Vector3(0, 0.6f, 0);
    }

    public void ResetEnvironmentAndRover()
    {
        HideAllLevelAssets();
        if (m_refRoverHandler != null) m_refRoverHandler.Reset();
    }

    /// <summary>Stops whatever the stage is playing and forgets who waited for it (the child left the run).</summary>
    public void CancelAll()
    {
        StopAllRoutines();
        if (m_refRoverHandler != null) { m_refRoverHandler.StopAllRoutines(); m_refRoverHandler.StopTravelAnimation(); m_refRoverHandler.HideEffects(); }
        OnRoverReachedDestination = null; OnRoverChangedOrientation = null; OnSearchAnimationCompleted = null; OnRoverBumped = null; LevelReady = null;
    }

    public void RemoveLevelGO() { if (m_refLevelGO != null) Destroy(m_refLevelGO); m_refLevelGO = null; }

    public Camera? GetMainCameraReference() => m_refMainCamera;
    public void ShowEquipmentOnRover(MarsCodingEquipmentType a_eType) { if (m_refRoverHandler != null) m_refRoverHandler.ShowEquipment(a_eType); }
    public void OnDragEndedForEquipmentInAssembleRover(MarsCodingEquipmentType a_eType, bool a_bActive) { if (m_refRoverHandler != null) m_refRoverHandler.OnDragEndedForEquipmentInAssembleRover(a_eType, a_bActive); }
    public void StopTravelAnimation() { if (m_refRoverHandler != null) m_refRoverHandler.StopTravelAnimation(); }
    public MarsCodingRoverOrientation GetRoversCurrentOrientation() => m_refRoverHandler != null ? m_refRoverHandler.m_eCurrentOrientation : MarsCodingRoverOrientation.Up;

    internal static void PlaySfx(string a_strClip, bool a_bLoop)
    {
        var clip = LanguageManager.GetAudioClip(a_strClip);
        if (clip != null && Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.PlaySFXAudio(clip, 0.5f, a_bLoop, false);
    }

    internal static void StopSfx() { if (Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.StopSFXAudio(); }
}

/// <summary>
/// The rover's own parts in the coding game: its equipment objects, the camera-laser beam, the drill bit, the
/// searching sign and the wheels, with the search, drill and laser sequences.
/// </summary>
public sealed class MarsCodingRoverHandler : Behaviour
{
    public MarsCoding3DManager? m_refManager;
    public Dictionary<MarsCodingEquipmentType, GameObject> DictEquipmentTypeToNameOf3DObjectMap = new();
    public MarsCodingRoverOrientation m_eCurrentOrientation;
    public GameObject? m_refChemCamHead;
    public LineRenderer? m_refChemCamLineRenderer;
    public GameObject? m_refSearchingCanvas;
    public GameObject? m_refDrillBit;
    public ParticleSystem? m_refDust, m_refSpark;
    public bool IsTravelling { get; private set; }

    public void Init(MarsCoding3DManager a_refManager, List<MarsCodingEquipmentData> a_lstEquipments)
    {
        m_refManager = a_refManager;
        foreach (var e in a_lstEquipments)
        {
            if (string.IsNullOrEmpty(e.NameOf3DGameObject)) continue;
            if (Helper.GetGameObjectFromName(gameObject, e.NameOf3DGameObject, true) is { } go) { DictEquipmentTypeToNameOf3DObjectMap[e.EquipmentType] = go; go.SetActive(true); }
        }
        m_refChemCamHead = Helper.GetGameObjectFromName(gameObject, "CamHead", true);
        var start = Helper.GetGameObjectFromName(gameObject, "chemcam-laser-start", true);
        m_refChemCamLineRenderer = start != null ? start.GetComponent<LineRenderer>() : null;
        m_refSearchingCanvas = Helper.GetGameObjectFromName(gameObject, "searching-canvas", true);
        m_refDrillBit = Helper.GetGameObjectFromName(gameObject, "drill-bit", true);
        m_refDust = Helper.GetGameObjectFromName(gameObject, "drill-dust", true)?.GetComponent<ParticleSystem>();
        m_refSpark = Helper.GetGameObjectFromName(gameObject, "laser-spark", true)?.GetComponent<ParticleSystem>();
        HideEffects();
    }

    public void HideEffects()
    {
        if (m_refSearchingCanvas != null) m_refSearchingCanvas.SetActive(false);
        if (m_refChemCamLineRenderer != null) m_refChemCamLineRenderer.enabled = false;
        if (m_refDrillBit != null) m_refDrillBit.SetActive(false);
        if (m_refDust != null) m_refDust.Stop();
        if (m_refSpark != null) m_refSpark.Stop();
    }

    public void Reset()
    {
        foreach (var go in DictEquipmentTypeToNameOf3DObjectMap.Values) go.SetActive(true);
        HideEffects();
    }

    readonly Dictionary<GameObject, Material[]> ownMaterials = new();

    /// <summary>Shows the type's object drawn with the outline material (where the dragged piece will go).</summary>
    public GameObject? ShowEquipmentOutline(MarsCodingEquipmentType a_eType, Material a_refMaterial)
    {
        if (!DictEquipmentTypeToNameOf3DObjectMap.TryGetValue(a_eType, out var go)) return null;
        go.SetActive(true);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!ownMaterials.ContainsKey(r.gameObject)) ownMaterials[r.gameObject] = r.sharedMaterials;
            r.sharedMaterials = Enumerable.Repeat(a_refMaterial, Math.Max(1, r.sharedMaterials.Length)).ToArray();
        }
        return go;
    }

    void RestoreMaterials(GameObject go)
    {
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
            if (ownMaterials.Remove(r.gameObject, out var mats)) r.sharedMaterials = mats;
    }

    /// <summary>The type's object in its own look, and every other piece shown as well.</summary>
    public void ShowEquipment(MarsCodingEquipmentType a_eType)
    {
        if (DictEquipmentTypeToNameOf3DObjectMap.TryGetValue(a_eType, out var go)) { go.SetActive(true); RestoreMaterials(go); }
        foreach (var other in DictEquipmentTypeToNameOf3DObjectMap.Values) other.SetActive(true);
    }

    public void OnDragEndedForEquipmentInAssembleRover(MarsCodingEquipmentType a_eType, bool a_bActive)
    {
        if (!DictEquipmentTypeToNameOf3DObjectMap.TryGetValue(a_eType, out var go)) return;
        go.SetActive(a_bActive);
        if (a_bActive) RestoreMaterials(go);
    }

    public void StartTravelAnimation()
    {
        IsTravelling = true;
        MarsCoding3DManager.PlaySfx("Rover Moving", true);
    }

    public void StopTravelAnimation()
    {
        IsTravelling = false;
        MarsCoding3DManager.StopSfx();
    }

    public IEnumerator StartSearchAnimation()
    {
        var cam = m_refManager != null ? m_refManager.GetMainCameraReference() : null;
        if (m_refSearchingCanvas != null)
        {
            m_refSearchingCanvas.SetActive(true);
            if (m_refSearchingCanvas.GetComponent<MarsCodingSearchingCanvasHandler>() is { } h) h.m_refCameraToLookAt = cam;
        }
        // The rover looks left and right while the sign turns above it.
        var start = transform.rotation;
        for (float t = 0; t <= 1; t += Time.deltaTime / 2.2f)
        {
            transform.rotation = start * Vec.Euler(new Vector3(0, 18 * MathF.Sin(t * MathF.PI * 2), 0));
            yield return Wait.EndOfFrame;
        }
        transform.rotation = start;
        if (m_refSearchingCanvas != null) m_refSearchingCanvas.SetActive(false);
        if (m_refManager != null) m_refManager.OnRoversSearchingAnimationCompleted();
    }

    public IEnumerator ExecuteDrillCommand(int a_iLevel)
    {
        MarsCoding3DManager.PlaySfx("Rover Drill Movement", true);
        if (m_refDrillBit != null)
        {
            m_refDrillBit.SetActive(true);
            var bit = m_refDrillBit.transform;
            var top = bit.localPosition;
            for (float t = 0; t <= 1; t += Time.deltaTime / 0.8f)
            {
                bit.localPosition = top + new Vector3(0, -0.5f * t, 0);
                yield return Wait.EndOfFrame;
            }
            MarsCoding3DManager.StopSfx();
            MarsCoding3DManager.PlaySfx("Rover Drill", true);
            if (m_refDust != null) m_refDust.Play();
            for (float t = 0; t <= 1; t += Time.deltaTime / 2.5f)
            {
                bit.localRotation = Quaternion.CreateFromAxisAngle(Vec.Up, t * 40f);
                bit.localPosition = top + new Vector3(0, -0.5f - 0.15f * t, 0);
                yield return Wait.EndOfFrame;
            }
            if (m_refDust != null) m_refDust.Stop();
            MarsCoding3DManager.StopSfx();
            if (m_refManager != null) m_refManager.ShowEndParticles();
            for (float t = 0; t <= 1; t += Time.deltaTime / 0.8f)
            {
                bit.localPosition = top + new Vector3(0, -0.65f * (1 - t), 0);
                yield return Wait.EndOfFrame;
            }
            bit.localPosition = top;
            m_refDrillBit.SetActive(false);
        }
        MarsCoding3DManager.StopSfx();
        yield return Wait.Seconds(1f);
    }

    public IEnumerator DrawChemCamLineRenderAndAnimate(GameObject? a_refTarget)
    {
        if (a_refTarget == null) yield break;
        var start = Helper.GetGameObjectFromName(gameObject, "chemcam-laser-start", true);
        if (m_refChemCamHead != null)
        {
            MarsCoding3DManager.PlaySfx("Rover Cam Movement", true);
            var head = m_refChemCamHead.transform;
            var r0 = head.rotation;
            var to = a_refTarget.transform.position + new Vector3(0, 0.3f, 0) - head.position;
            var r1 = Vec.LookRotation(Vector3.Normalize(to));
            for (float t = 0; t <= 1; t += Time.deltaTime * 0.5f)
            {
                head.rotation = Quaternion.Lerp(r0, r1, t);
                yield return Wait.EndOfFrame;
            }
            head.rotation = r1;
            MarsCoding3DManager.StopSfx();
        }
        var hit = a_refTarget.transform.position + new Vector3(0, 0.3f, 0);
        if (m_refChemCamLineRenderer != null && start != null)
        {
            m_refChemCamLineRenderer.enabled = true;
            m_refChemCamLineRenderer.positionCount = 2;
            m_refChemCamLineRenderer.SetPosition(0, start.transform.position);
            m_refChemCamLineRenderer.SetPosition(1, hit);
        }
        if (m_refSpark != null) { m_refSpark.transform.position = hit; m_refSpark.Play(); }
        MarsCoding3DManager.PlaySfx("Rover Laser", true);
        if (m_refManager != null) m_refManager.ShowEndParticles();
        for (float t = 0; t < 3f; t += Time.deltaTime)
        {
            if (m_refChemCamLineRenderer != null) m_refChemCamLineRenderer.widthMultiplier = 1f + 0.35f * MathF.Sin(t * 30f);
            yield return null;
        }
        MarsCoding3DManager.StopSfx();
        if (m_refChemCamLineRenderer != null) m_refChemCamLineRenderer.enabled = false;
        if (m_refSpark != null) m_refSpark.Stop();
    }
}

/// <summary>Keeps the searching sign facing the camera.</summary>
public sealed class MarsCodingSearchingCanvasHandler : Behaviour
{
    public Camera? m_refCameraToLookAt;
    float baseHeight = float.NaN;
    public void SetCameraReference(Camera a_refCamera) => m_refCameraToLookAt = a_refCamera;

    protected override void Update()
    {
        if (m_refCameraToLookAt != null) transform.rotation = m_refCameraToLookAt.transform.rotation;
        if (float.IsNaN(baseHeight)) baseHeight = transform.localPosition.Y;
        transform.localPosition = new Vector3(transform.localPosition.X, baseHeight + 0.12f * MathF.Sin(Time.time * 5f), transform.localPosition.Z);
    }
}
