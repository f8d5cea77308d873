using Platform;

/// <summary>A scattering set-up kept on a developer scene: a template, a count and random-rotation limits. No behaviour.</summary>
public sealed class TerrainRand : Behaviour
{
    public Template? template;
    public int count = 1000;
    public float randomRotationX, randomRotationY, randomRotationZ;
}

/// <summary>Sets one float parameter of an animator (bound to a slider while tuning animations).</summary>
public sealed class AnimatorUtility : Behaviour
{
    public Animator? m_animator;
    public string m_parameterName = "";

    public void SetFloat(float value)
    {
        if (m_animator != null && m_parameterName.Length > 0) m_animator.SetFloat(m_parameterName, value);
    }
}

/// <summary>A test walker: moves forward with the "Vertical" axis and turns with the "Horizontal" axis.</summary>
public sealed class Player : Behaviour
{
    public float moveSpeed = 20f;
    public float rotationSpeed = 30f;

    protected override void Update()
    {
        transform.Translate(Vec.Forward * (Input.GetAxis("Vertical") * moveSpeed * Time.deltaTime));
        transform.Rotate(Vec.Up * (Input.GetAxis("Horizontal") * rotationSpeed * Time.deltaTime));
    }
}

/// <summary>An empty test component kept for scenes that still carry it.</summary>
public sealed class TestCompression : Behaviour { }
