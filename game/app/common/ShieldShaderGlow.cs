/*
 * Moves a timer up and down between 0 and 1 and writes the matching strength to the material each
 * frame. Start must find a material first; without one, Update does nothing.
 */
using Platform;

namespace Quillo;

/// <summary>Pulses the "_Strength" of its mesh's material between a low and a high glow.</summary>
public sealed class ShieldShaderGlow : Behaviour
{
    public const string STRENGTH_PROPERTY = "_Strength";

    /// <summary>0..5</summary>
    public float MinGlowVal;
    /// <summary>0..5</summary>
    public float MaxGlowVal = 1f;
    /// <summary>0..10: how many rises (or falls) a second.</summary>
    public float Speed = 1f;

    /// <summary>
    /// Both stay false until Start succeeds; after that, one is true between frames.
    /// </summary>
    bool m_bGoUp, m_bGoDown;
    Material? m_matToGlow;
    float m_fTimer, m_fShaderVal;

    public float CurrentStrength => m_fShaderVal;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        m_matToGlow = r != null ? r.material : null;
        if (m_matToGlow == null) { Log.Warning($"ShieldShaderGlow :: no material to glow on '{name}'"); return; }
        m_fShaderVal = MinGlowVal;
        m_matToGlow.SetFloat(STRENGTH_PROPERTY, MinGlowVal);
        m_bGoUp = true;
    }

    protected override void Update()
    {
        if (m_matToGlow == null) return;
        if (m_bGoUp)
        {
            m_fTimer += Time.deltaTime * Speed;
            // The fall below runs in this same frame: at 0.9 with a step of 0.2, the timer reaches
            // 1.1 and drops back to 0.9.
            if (m_fTimer >= 1f) { m_bGoUp = false; m_bGoDown = true; }
        }
        if (m_bGoDown)
        {
            m_fTimer -= Time.deltaTime * Speed;
            if (m_fTimer <= 0f) { m_bGoDown = false; m_bGoUp = true; }
        }
        // The clamp hides a timer just under 0. With glows 1 and 3, a timer of 0.25 gives 1.5.
        m_fShaderVal = MinGlowVal + (MaxGlowVal - MinGlowVal) * Mathf.Clamp01(m_fTimer);
        m_matToGlow.SetFloat(STRENGTH_PROPERTY, m_fShaderVal);
    }
}
