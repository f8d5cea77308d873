using System.Collections;
using System.Numerics;
using Platform;
using Quillo.Mars.Mission;

namespace Quillo.Mars.Game.Navigation;

/// <summary>The asteroid field's craft: booster impulses, the bank that shows them, and asteroid hits.</summary>
public sealed class Navigator : Behaviour
{
    public const string Orange = "FF6000", White = "FFFFFF";

    NavigationHandler? navigationHandler;
    Rigidbody? navigatorRigidBody;
    public ParticleSystem? leftBoosterPS, rightBoosterPS;
    public ParticleSystem? upBoosterLPS, upBoosterRPS, downBoosterLPS, downBoosterRPS;
    public CameraShake? cameraShake;
    RoutineHandle? rightBoosterCoroutine, leftBoosterCoroutine, upBoosterCoroutine, downBoosterCoroutine;
    public bool reachedMars;
    public bool isDestroyed { get; private set; }

    /// <summary>The lowest and highest world x the craft may reach (both 0: anywhere); the template says why.</summary>
    public Vector2 xClamp;

    public Rigidbody? Body => navigatorRigidBody;

    protected override void Awake() => navigatorRigidBody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (navigatorRigidBody == null || xClamp == Vector2.Zero) return;
        var p = navigatorRigidBody.position;
        if (p.X >= xClamp.X && p.X <= xClamp.Y) return;
        navigatorRigidBody.position = new Vector3(Math.Clamp(p.X, xClamp.X, xClamp.Y), p.Y, p.Z);
        var v = navigatorRigidBody.velocity;
        navigatorRigidBody.velocity = new Vector3(0, v.Y, v.Z);
    }

    public void InitLander(NavigationHandler handler)
    {
        navigationHandler = handler;
        isDestroyed = false;
        leftBoosterPS?.Stop();
        rightBoosterPS?.Stop();
    }

    public void Destroyed() => isDestroyed = true;

    public void ThrustLeft(float thrustVal)
    {
        StopRoutine(rightBoosterCoroutine);
        Tint(upBoosterLPS, White); Tint(downBoosterLPS, White);
        StopRoutine(leftBoosterCoroutine);
        leftBoosterCoroutine = StartRoutine(Bank(+1));
        navigatorRigidBody?.AddForce(thrustVal * (0.005f * Vec.Up - Vec.Right), ForceMode.Impulse);
    }

    public void TrustRight(float thrustVal)
    {
        StopRoutine(leftBoosterCoroutine);
        Tint(upBoosterRPS, White); Tint(downBoosterRPS, White);
        StopRoutine(rightBoosterCoroutine);
        rightBoosterCoroutine = StartRoutine(Bank(-1));
        navigatorRigidBody?.AddForce(thrustVal * (Vec.Right + 0.005f * Vec.Up), ForceMode.Impulse);
    }

    public void TrustUp(float thrustVal)
    {
        StopRoutine(upBoosterCoroutine);
        upBoosterCoroutine = StartRoutine(Pulse(downBoosterLPS, upBoosterLPS));
        navigatorRigidBody?.AddForce(thrustVal * transform.up, ForceMode.Impulse);
    }

    public void TrustDown(float thrustVal)
    {
        StopRoutine(downBoosterCoroutine);
        downBoosterCoroutine = StartRoutine(Pulse(upBoosterLPS, downBoosterLPS));
        navigatorRigidBody?.AddForce(-thrustVal * transform.up, ForceMode.Impulse);
    }

    static IEnumerator Pulse(ParticleSystem? first, ParticleSystem? then)
    {
        first?.Play();
        then?.Stop();
        yield return Wait.Seconds(first != null ? first.main.duration : 0);
        then?.Play();
    }

    static void Tint(ParticleSystem? ps, string hex) { if (ps != null) ps.main.startColor = Helper.GetColorFromHex(hex); }

    /// <summary>ShowLeft (side +1) and ShowRight (−1): roll 15° toward the push, hold 1 s, come back level.</summary>
    IEnumerator Bank(int side)
    {
        bool left = side > 0;
        (left ? leftBoosterPS : rightBoosterPS)?.Stop();
        var farUp = left ? upBoosterRPS : upBoosterLPS;
        var farDown = left ? downBoosterRPS : downBoosterLPS;
        Tint(farUp, Orange); Tint(farDown, Orange);

        var start = transform.rotation;
        var e = start.ToEuler();
        var target = Vec.Euler(e.X, e.Y, 15f * side);
        float d1 = AngleOf(start, target) / 15f;
        float p = 0;
        while (p < 1)
        {
            p += d1 > 0 ? Time.deltaTime / d1 : 1;
            SetRotation(Quaternion.Lerp(start, target, Mathf.Clamp01(p)));
            yield return Wait.EndOfFrame;
        }
        (left ? rightBoosterPS : leftBoosterPS)?.Stop();
        yield return Wait.Seconds(1);
        start = transform.rotation;
        float d2 = AngleOf(start, Quaternion.Identity) * 1.5f / 15f;
        p = 0;
        while (p < 2)
        {
            p += d2 > 0 ? Time.deltaTime / d2 : 2;
            SetRotation(Quaternion.Lerp(start, Quaternion.Identity, Mathf.Clamp01(p)));
            yield return Wait.EndOfFrame;
        }
        Tint(farUp, White); Tint(farDown, White);
    }

    void SetRotation(Quaternion q)
    {
        if (navigatorRigidBody != null) navigatorRigidBody.rotation = q;
        else transform.rotation = q;
    }

    /// <summary>Degrees between two rotations; 0 when they are all but equal.</summary>
    static float AngleOf(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0 : 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (reachedMars || isDestroyed) return;
        if (!other.CompareTag("Asteroid")) return;
        var asteroid = other.GetComponentInParent<Asteroid>();
        if (asteroid == null || asteroid.didDamage) return;
        FlightUi.PlaySFX("asteroid_explosion");
        asteroid.didDamage = true;
        navigationHandler?.DamageNavigator(asteroid.damage);
        cameraShake?.ShakeCamera(true, 2);
        var fx = FlightUi.LoadGameObject(FlightTemplates.ExplosionTemplate, null);
        if (fx != null)
        {
            fx.transform.position = asteroid.transform.position;
            EngineObject.Destroy(fx, 2f);
        }
        EngineObject.Destroy(asteroid.gameObject);
    }
}

/// <summary>One obstacle: a random size, speed, spin and damage; glows red while it is in the craft's lane ahead.</summary>
public sealed class Asteroid : Behaviour
{
    Transform? navigator;
    Rigidbody? asteroidRigidbody;
    public float speed, spin, damage;
    public bool didDamage;
    GlowObject? glowObject;
    bool glowing;
    Vector3 fullScale;
    bool launched;
    bool tintPending;
    Random random = Random.Shared;

    public bool IsGlowing => glowing;

    public void SetRandomData(Navigator craft, Random? rng = null)
    {
        if (rng != null) random = rng;
        navigator = craft.transform;
        didDamage = false;
        transform.localScale *= 2 + (float)random.NextDouble() * 2;
        fullScale = transform.localScale;
        speed = random.Next(20, 50);
        spin = random.Next(1, 5);
        damage = random.Next(10, 20);
        var c = navigator.position;
        transform.position = new Vector3(c.X + random.Next(-155, 150), c.Y + random.Next(0, 30), random.Next(100, 150));
        glowObject = GetComponent<GlowObject>();
        if (glowObject == null)
        {
            glowObject = gameObject.AddComponent<GlowObject>();
            glowObject.GlowColor = Helper.GetColorFromHex("B31010");
            glowObject.GlowObj(true);
            glowing = true;
            tintPending = true;
        }
    }

    /// <summary>
    /// Puts the rock on the craft's line, at <paramref name="x"/> and <paramref name="y"/>. Drawn across the field
    /// and above the craft, nearly every rock passes a craft that keeps still, so without these careless play
    /// could not lose.
    /// </summary>
    public void AimAt(float x, float y) => transform.position = new Vector3(x, y, transform.position.Z);

    protected override void Start()
    {
        asteroidRigidbody = GetComponent<Rigidbody>();
        if (fullScale == Vector3.Zero) fullScale = transform.localScale;
        asteroidRigidbody?.AddForce(speed * Vec.Back, ForceMode.Impulse);
        if (asteroidRigidbody != null) asteroidRigidbody.angularVelocity = InsideUnitSphere() * spin;
        launched = true;
        StartRoutine(Grow());
    }

    IEnumerator Grow()
    {
        float p = 0;
        transform.localScale = Vector3.Zero;
        while (p < 1)
        {
            p += Time.deltaTime;
            transform.localScale = fullScale * Mathf.Clamp01(p);
            yield return Wait.EndOfFrame;
        }
        transform.localScale = fullScale;
    }

    protected override void Update()
    {
        if (!launched) return;
        if (tintPending && glowObject != null && glowObject.Renderers.Length > 0) { tintPending = false; Tint(glowing); }
        var p = transform.position;
        if (p.Z < -150) { EngineObject.Destroy(gameObject); return; }
        if (navigator == null || glowObject == null) return;
        var c = navigator.position;
        bool inLane = p.X > c.X - 20 && p.X < c.X + 20 && p.Z > c.Z;
        if (inLane != glowing) { glowing = inLane; glowObject.GlowObj(inLane); Tint(inLane); }
    }

    /// <summary>
    /// The outline glow needs a glow camera whose image effect would cover the segment's UI, so a rock in the
    /// craft's lane also lights up red through its own emission, which any camera draws.
    /// </summary>
    void Tint(bool on)
    {
        if (glowObject == null) return;
        var c = glowObject.GlowColor;
        foreach (var r in glowObject.Renderers)
            foreach (var m in r.materials)
            {
                m.EnableKeyword("_EMISSION");
                m.SetColor("_EmissionColor", on ? new Color(c.r * 0.8f, c.g * 0.8f, c.b * 0.8f, 1) : Color.black);
            }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Mars")) EngineObject.Destroy(gameObject);
    }

    Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
