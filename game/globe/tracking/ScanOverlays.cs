using System.Collections;
using System.Numerics;
using Platform;

namespace Quillo.Mars
{
    /// <summary>The full-screen scanning overlay: grows out of the way when a marker is found, shrinks back when all are lost.</summary>
    public sealed class MarsAROverlayHandler : Behaviour
    {
        public float m_fSpeed = 1f;
        public AnimationCurve m_refScalingCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        public bool LerpOut = true;
        RoutineHandle? m_refCoroutine;
        public GameObject? m_refMarsARToFindHolder;
        public MarsToFindUI? m_refMarsToFindUI;

        public void OnTrackerFound() => ScaleTo(3f);
        public void OnAllTrackersLost() => ScaleTo(1f);

        void ScaleTo(float s)
        {
            if (!LerpOut) return;
            if (m_refCoroutine != null) StopRoutine(m_refCoroutine);
            m_refCoroutine = StartRoutine(Scale(s));
        }

        IEnumerator Scale(float s)
        {
            float start = transform.localScale.X, t = 0f;
            while (true)
            {
                transform.localScale = new Vector3(start + (s - start) * Mathf.Clamp01(m_refScalingCurve.Evaluate(t)));
                t += m_fSpeed * Time.deltaTime;
                yield return Wait.EndOfFrame;
                if (t >= 1f) break;
            }
            transform.localScale = new Vector3(s);
            m_refCoroutine = null;
        }

        public void ShowMarsToFindUI(string a_strMarsKey)
        {
            if (m_refMarsToFindUI != null || m_refMarsARToFindHolder == null) return;
            var template = Resources.Load<Template>(MarsMiscConstants.MARS_AR_BROX_TO_FIND_PREFAB_NAME);
            if (template == null) { Log.Warning($"Template '{MarsMiscConstants.MARS_AR_BROX_TO_FIND_PREFAB_NAME}' is missing"); return; }
            m_refMarsToFindUI = Instantiate(template, m_refMarsARToFindHolder.transform).GetComponent<MarsToFindUI>();
            var title = MarsDataHandler.DictKeyToMarsDataMap.TryGetValue(a_strMarsKey, out var d) ? d.Title : "";
            m_refMarsToFindUI?.Init(a_strMarsKey, title);
        }
    }

    /// <summary>A card naming a model to find: its picture, its title and, for debug users, its markers.</summary>
    public sealed class MarsToFindUI : Behaviour
    {
        public Image? m_refMarsImageHolder;
        public Label? m_refMarsNameText, m_refDebugMarkerText;

        public void Init(string a_strMarsKey, string title)
        {
            if (m_refMarsImageHolder != null) m_refMarsImageHolder.sprite = Resources.Load<Sprite>(a_strMarsKey);
            if (m_refMarsNameText != null) m_refMarsNameText.text = title;
            if (m_refDebugMarkerText != null)
            {
                m_refDebugMarkerText.text = MarsDataHandler.DictKeyToMarsDataMap.TryGetValue(a_strMarsKey, out var d) ? d.GetMarkersCommaSeparated() : "";
                m_refDebugMarkerText.gameObject.SetActive(MarsGameConfig.IsDebugBuild);
            }
        }
    }
}

namespace Quillo
{
    /// <summary>The star prompt of the scanning look: hidden while a marker is found.</summary>
    public sealed class ARStarHandler : Behaviour
    {
        public GameObject? m_refHolder;
        public void OnTrackerFound() { if (m_refHolder != null) m_refHolder.SetActive(false); }
        public void OnAllTrackersLost() { if (m_refHolder != null) m_refHolder.SetActive(true); }
    }

    /// <summary>The prompt at the top of the scanning look: hidden while a marker is found.</summary>
    public sealed class ARTopUIHandler : Behaviour
    {
        public GameObject? m_refHolder;
        public void OnTrackerFound() { if (m_refHolder != null) m_refHolder.SetActive(false); }
        public void OnAllTrackersLost() { if (m_refHolder != null) m_refHolder.SetActive(true); }
    }
}
