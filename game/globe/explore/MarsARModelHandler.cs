using System.Collections;
using System.Numerics;
using Platform;

namespace Quillo.Mars;

/// <summary>A tap on a 3D collider, passed to the handlers listed here.</summary>
public sealed class ModelTapTrigger : Behaviour, IPointerClickHandler
{
    public readonly List<Action<PointerEventData>> PointerClick = new();
    public void OnPointerClick(PointerEventData e) { foreach (var a in PointerClick.ToArray()) a(e); }
}

/// <summary>
/// One catalogue model standing on a found marker: loads the model at the marker's placement, sizes a tap
/// collider around it, grows it in, then scales it every frame by its closeness to the screen centre and gives
/// it a title label.
/// </summary>
public sealed class MarsARModelHandler : Behaviour
{
    public const string MODEL_TEXT_PREFAB_NAME = "mars-ar-model-text";
    public GameObject? m_refModelHolder;
    public GameObject? m_refModel;
    public MarsData? m_refMarsData;
    public string m_strMakerName = "";
    public bool m_bLoadingFinished;
    public Camera? cameraRef;
    public float m_fScaleValue;

    public string ModelKey => m_refMarsData?.ModelKey ?? "";

    public void Init(MarsData broxData, string a_strMarkerName)
    {
        if (cameraRef == null) cameraRef = Quillo.ARManager.Instance?.arCamera;
        if (cameraRef == null) cameraRef = Camera.main;
        m_refMarsData = broxData;
        m_strMakerName = a_strMarkerName;
        if (m_refModelHolder == null) { m_refModelHolder = new GameObject("ModelHolder"); m_refModelHolder.transform.SetParent(transform, false); }
        var holder = m_refModelHolder.transform;

        var template = Resources.Load<Template>("Models/" + broxData.MainPrefabName);
        if (template != null)
        {
            m_refModel = Instantiate(template, holder);
            m_refModel.transform.localPosition = Vector3.Zero;
            m_refModel.transform.localEulerAngles = Vector3.Zero;
            m_refModel.transform.localScale = Vector3.One;
        }
        else Log.Warning($"MarsARModelHandler :: model 'Models/{broxData.MainPrefabName}' is missing");

        holder.localPosition = broxData.GetARPosForMarker(a_strMarkerName);
        holder.localEulerAngles = broxData.GetARRotForMarker(a_strMarkerName);
        holder.localScale = new Vector3(broxData.GetARScaleForMarker(a_strMarkerName));
        FitToMarker(a_strMarkerName);

        SizeCollider();
        var trigger = m_refModelHolder.GetComponent<ModelTapTrigger>() ?? m_refModelHolder.AddComponent<ModelTapTrigger>();
        trigger.PointerClick.Add(OnPointerDownDelegate);

        if (m_refModel == null) return;
        StartRoutine(GrowIn());
        LoadTextMesh(broxData.ModelKey, holder);
    }

    /// <summary>Marker widths a model spans at least: one alone stands a little wider than its marker, two share it.</summary>
    public const float MIN_WIDTH_ALONE = 1.1f, MIN_WIDTH_SHARED = 0.7f;

    /// <summary>
    /// Makes the model at least as wide as its marker (an orbiter's catalogue scale leaves it a speck a child
    /// cannot tap); models sharing a marker keep their places, spread as much further apart as they grew.
    /// </summary>
    void FitToMarker(string marker)
    {
        if (m_refModel == null || m_refModelHolder == null) return;
        var holder = m_refModelHolder.transform;
        int sharing = MarsDataHandler.DictKeyToMarsDataMap?.Values.Count(d => d.ARData.ContainsKey(marker)) ?? 1;
        float width = LocalWidth();
        if (width <= 1e-5f) return;
        float s = holder.localScale.X, wanted = (sharing > 1 ? MIN_WIDTH_SHARED : MIN_WIDTH_ALONE) / width;
        if (wanted <= s) return;
        holder.localScale = new Vector3(wanted);
        if (sharing > 1) holder.localPosition *= MathF.Min(wanted / MathF.Max(s, 1e-4f), 3f);
    }

    /// <summary>The model's widest horizontal extent at the holder's scale of 1, in the marker's units.</summary>
    float LocalWidth()
    {
        var holder = m_refModelHolder!.transform;
        var (pos, rot, scale, parent) = (holder.position, holder.rotation, holder.localScale, holder.parent);
        holder.SetParent(null, true);
        holder.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        holder.localScale = Vector3.One;
        var parts = m_refModelHolder.GetComponentsInChildren<Renderer>().Where(r => r.gameObject.activeInHierarchy).ToArray();
        float width = 0;
        if (parts.Length > 0)
        {
            var b = parts[0].bounds;
            foreach (var r in parts.Skip(1)) b.Encapsulate(r.bounds);
            width = MathF.Max(b.size.X, b.size.Z);
        }
        holder.SetParent(parent, true);
        holder.SetPositionAndRotation(pos, rot);
        holder.localScale = scale;
        return width;
    }

    void SizeCollider()
    {
        var holder = m_refModelHolder!.transform;
        var box = m_refModelHolder.GetComponent<BoxCollider>() ?? m_refModelHolder.AddComponent<BoxCollider>();
        var (pos, rot, scale, parent) = (holder.position, holder.rotation, holder.localScale, holder.parent);
        holder.SetParent(null, true);
        holder.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        holder.localScale = Vector3.One;
        var bounds = Encapsulate(m_refModelHolder.GetComponentsInChildren<Renderer>().Where(r => r.gameObject.activeInHierarchy).ToArray());
        box.center = bounds.center - holder.position;
        box.size = bounds.extents * 2f;
        holder.SetParent(parent, true);
        holder.SetPositionAndRotation(pos, rot);
        holder.localScale = scale;
    }

    /// <summary>The union of the renderers' world boxes, grown from a box of size zero at the world origin.</summary>
    public static Bounds Encapsulate(Renderer[] renderers)
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var r in renderers) b.Encapsulate(r.bounds);
        return b;
    }

    public void LoadTextMesh(string model, Transform l_refTRSValueModifier) => StartRoutine(TextRoutine(model, l_refTRSValueModifier));

    /// <summary>Closeness of the model to the screen centre (1 at the centre, 0 at the edge and beyond) through the scale curve.</summary>
    float ScaleFactorNow()
    {
        if (cameraRef == null || m_refModel == null) return 0f;
        var vp = cameraRef.WorldToViewportPoint(m_refModel.transform.position);
        float d = MathF.Max(2 * MathF.Abs(vp.X - 0.5f), 2 * MathF.Abs(vp.Y - 0.5f));
        float c = Mathf.Clamp01(1 - MathF.Min(d, 1));
        var curve = MarsExploreManager.Instance?.m_refARScaleCurve;
        return curve?.Evaluate(c) ?? 0f;
    }

    static void SetUniform(GameObject go, float s) => go.transform.localScale = new Vector3(s);

    IEnumerator GrowIn()
    {
        float t = 0f;
        const float speed = 1.5f;
        SetUniform(m_refModel!, 0f);
        yield return Wait.EndOfFrame;
        var loading = MarsExploreManager.Instance?.CurveForLoadingModels;
        // Without an explore manager (the mission scan) there are no curves: the model stays hidden.
        if (loading == null) yield break;
        m_fScaleValue = ScaleFactorNow();
        float target = m_fScaleValue;
        SetUniform(m_refModel!, target * loading.Evaluate(t));
        yield return Wait.EndOfFrame;
        while (true)
        {
            t += speed * Time.deltaTime;
            if (t > 1f) break;
            SetUniform(m_refModel!, target * loading.Evaluate(t));
            yield return Wait.EndOfFrame;
        }
        SetUniform(m_refModel!, m_fScaleValue);
        m_bLoadingFinished = true;
    }

    protected override void Update()
    {
        if (!m_bLoadingFinished || m_refModel == null || cameraRef == null) return;
        if (!cameraRef.gameObject.activeInHierarchy || !gameObject.activeInHierarchy) return;
        m_fScaleValue = ScaleFactorNow();
        SetUniform(m_refModel, m_fScaleValue);
    }

    IEnumerator TextRoutine(string modelKey, Transform holder)
    {
        yield return Wait.Until(() => m_bLoadingFinished);
        if (m_refModel == null || cameraRef == null) yield break;
        var label = new GameObject(modelKey + "_TextMesh");
        label.transform.SetParent(m_refModel.transform, false);
        label.transform.localScale = new Vector3(1f / MathF.Max(holder.localScale.X, 1e-4f));
        var p = cameraRef.WorldToScreenPoint(label.transform.position);
        // Below the marker's printed square on screen, one row for each model that shares the marker, so a title
        // never lies across the marker's face or another title.
        float em = TITLE_EM_WORLD * label.transform.lossyScale.Y;
        float emPx = em * Focal(cameraRef) / MathF.Max(p.Z, 1e-3f);
        float y = MarkerBottomOnScreen(p.Y) - emPx * 0.9f - Row() * emPx * 1.7f;
        label.transform.position = cameraRef.ScreenToWorldPoint(new Vector3(p.X, y, p.Z));
        var template = Resources.Load<Template>(MODEL_TEXT_PREFAB_NAME);
        if (template == null) { Log.Warning($"Template '{MODEL_TEXT_PREFAB_NAME}' is missing"); yield break; }
        Instantiate(template, label.transform).GetComponent<MarsARModelTextManager>()?.Initialize(modelKey, m_refModel.transform, cameraRef);
    }

    /// <summary>A title's em in world units at a scale of 1 (its text meshes' font size times character size).</summary>
    public const float TITLE_EM_WORLD = 48 * 0.05f / 10f;

    static float Focal(Camera cam) => cam.pixelHeight / 2f / MathF.Tan(cam.fieldOfView * MathF.PI / 360f);

    /// <summary>The lowest screen height of the marker's one-unit square (the model's own height without a marker).</summary>
    float MarkerBottomOnScreen(float fallback)
    {
        var marker = transform.parent;
        if (marker == null || cameraRef == null) return fallback;
        float low = float.MaxValue;
        foreach (var (x, z) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f) })
            low = MathF.Min(low, cameraRef.WorldToScreenPoint(marker.TransformPoint(new Vector3(x, 0, z))).Y);
        return MathF.Min(low, fallback);
    }

    /// <summary>This model's place among the models on its marker, in name order.</summary>
    int Row()
    {
        var marker = transform.parent;
        if (marker == null) return 0;
        var keys = marker.GetComponentsInChildren<MarsARModelHandler>().Select(h => h.ModelKey).Order(StringComparer.Ordinal).ToList();
        return Math.Max(0, keys.IndexOf(ModelKey));
    }

    /// <summary>The point of a box collider nearest to a world point (the point itself when inside).</summary>
    static Vector3 ClosestPoint(BoxCollider box, Vector3 world)
    {
        var t = box.transform;
        var local = t.InverseTransformPoint(world) - box.center;
        var half = box.size * 0.5f;
        return t.TransformPoint(Vector3.Clamp(local, -half, half) + box.center);
    }

    public void OnPointerDownDelegate(PointerEventData data)
    {
        var controller = MarsGameController.Instance;
        if (controller != null && !string.IsNullOrEmpty(controller.MarsModelSelected)) return;
        AudioManager.Instance?.PlaySFXAudio(LanguageManager.GetAudioClip("ar_model_clicked"), 1f, false, false);
        if (MarsExploreManager.Instance != null) MarsExploreManager.Instance.OnModelClicked(m_strMakerName, ModelKey);
    }
}

/// <summary>A model's title that turns to the camera and fades out as the model shrinks towards the screen edge.</summary>
public sealed class MarsARModelTextManager : Behaviour
{
    public TextMesh? l_textMesh, l_textMesh2;
    public Transform? m_refTransformToLookAtCamera;
    public Transform? m_refTransformScaleToSeeToFadeAlpha;
    public Camera? cameraRef;
    /// <summary>The label's opacity; it multiplies both text layers' colours.</summary>
    public float Alpha = 1f;
    Color colour1 = Color.white, colour2 = Color.black, backing = Color.clear;

    public void Initialize(string model, Transform a_refTransformScaleToSeeToFadeAlpha, Camera? camera)
    {
        cameraRef = camera;
        if (cameraRef == null) cameraRef = Quillo.ARManager.Instance?.arCamera;
        if (cameraRef == null) cameraRef = Camera.main;
        m_refTransformScaleToSeeToFadeAlpha = a_refTransformScaleToSeeToFadeAlpha;
        var title = MarsDataHandler.DictKeyToMarsDataMap.TryGetValue(model, out var d) ? d.Title : model;
        var text = "<size=" + 160 + ">" + title + "</size>";
        if (l_textMesh != null) { l_textMesh.text = text; colour1 = l_textMesh.color; }
        if (l_textMesh2 != null) { l_textMesh2.text = text; colour2 = l_textMesh2.color; backing = l_textMesh2.backingColor; }
    }

    protected override void Update()
    {
        if (cameraRef == null) return;
        if (m_refTransformScaleToSeeToFadeAlpha != null)
        {
            // Only the models near the centre carry their titles; a neighbour's fades out as it leaves the middle.
            Alpha = Mathf.Clamp01((m_refTransformScaleToSeeToFadeAlpha.localScale.X - 0.88f) / 0.06f);
            if (l_textMesh != null) l_textMesh.color = colour1.WithAlpha(colour1.a * Alpha);
            if (l_textMesh2 != null)
            {
                l_textMesh2.color = colour2.WithAlpha(colour2.a * Alpha);
                l_textMesh2.backingColor = backing.WithAlpha(backing.a * Alpha);
            }
        }
        if (m_refTransformToLookAtCamera != null)
        {
            // Show the camera the label's back, which is the side the text reads from, kept upright.
            var pos = m_refTransformToLookAtCamera.position;
            m_refTransformToLookAtCamera.LookAt(pos + (pos - cameraRef.transform.position), cameraRef.transform.up);
        }
    }
}
