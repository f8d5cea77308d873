using System.Numerics;

namespace Platform;

/// <summary>A value that is a constant or picked at random between two constants.</summary>
public struct MinMaxCurve
{
    public float constantMin, constantMax;
    public MinMaxCurve(float constant) { constantMin = constantMax = constant; }
    public MinMaxCurve(float min, float max) { constantMin = min; constantMax = max; }
    public float constant { get => constantMax; set => constantMin = constantMax = value; }
    public float Evaluate(Random r) => constantMin == constantMax ? constantMax : constantMin + (float)r.NextDouble() * (constantMax - constantMin);
    public static implicit operator MinMaxCurve(float v) => new(v);
}

/// <summary>A colour that is a constant or picked at random between two colours.</summary>
public struct MinMaxGradient
{
    public Color colorMin, colorMax;
    public MinMaxGradient(Color c) { colorMin = colorMax = c; }
    public MinMaxGradient(Color min, Color max) { colorMin = min; colorMax = max; }
    public Color color { get => colorMax; set => colorMin = colorMax = value; }
    public Color Evaluate(Random r) => colorMin == colorMax ? colorMax : Color.Lerp(colorMin, colorMax, (float)r.NextDouble());
    public static implicit operator MinMaxGradient(Color c) => new(c);
}

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box, Circle }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 position, velocity;
    public float age, lifetime, startSize, rotation;
    public Color startColor;
    public float NormalizedAge => lifetime > 0 ? age / lifetime : 1f;
}

/// <summary>
/// A particle emitter: particles are born at a rate (and in bursts by <see cref="Emit"/>) on a shape, live
/// for their lifetime, move with their speed and gravity, and are drawn as camera-facing quads with the
/// renderer's material; colour and size may change over each particle's life.
/// </summary>
public sealed class ParticleSystem : Renderer, ISimulated
{
    public sealed class MainModule
    {
        public float duration = 5f;
        public bool loop = true;
        public bool playOnAwake = true;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        public float gravityModifier;
        public int maxParticles = 1000;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
        public ParticleSystemStopBehavior stopAction;
    }

    public sealed class EmissionModule
    {
        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;
    }

    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        public float radius = 1f;
        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle = 25f;
        public Vector3 scale = Vector3.One;
    }

    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Multiplies the start colour at the end of life (blended from white at birth).</summary>
        public Color endColor = new(1, 1, 1, 0);
    }

    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Size multiplier at the end of life (blended from 1 at birth).</summary>
        public float endSize;
    }

    public MainModule main { get; private set; } = new();
    public EmissionModule emission { get; private set; } = new();
    public ShapeModule shape { get; private set; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; private set; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; private set; } = new();

    List<Particle> particles = new();
    Random random = new(1);
    float emitAccumulator;
    bool playing, emittingNow, paused, started;
    public uint randomSeed { get => seed; set { seed = value; random = new Random((int)value); } }
    uint seed = 1;

    /// <summary>Seconds since the system started playing (wraps each duration when looping).</summary>
    public float time { get; private set; }
    public bool isPlaying => playing && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && particles.Count == 0;
    public bool isEmitting => playing && emittingNow && !paused;
    public int particleCount => particles.Count;
    public IReadOnlyList<Particle> Particles => particles;

    public ParticleSystem() { sharedMaterial = DefaultParticleMaterial; }
    static Material? defaultParticle;
    static Material DefaultParticleMaterial => defaultParticle ??= new Material(Shader.ParticlesAlpha) { name = "Default-Particle" };

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        particles = new List<Particle>(); random = new Random((int)seed); started = false; playing = false; time = 0; emitAccumulator = 0;
        main = Copy(main); emission = Copy(emission); shape = Copy(shape); colorOverLifetime = Copy(colorOverLifetime); sizeOverLifetime = Copy(sizeOverLifetime);
        static T Copy<T>(T m) where T : class => (T)typeof(T).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(m, null)!;
    }

    public void Play() { playing = true; emittingNow = true; paused = false; started = true; if (time >= main.duration) time = 0; }
    public void Pause() { if (playing) paused = true; }
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        emittingNow = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) { particles.Clear(); playing = false; }
        time = 0; emitAccumulator = 0;
        _ = withChildren;
    }
    public void Clear() => particles.Clear();

    /// <summary>Spawns <paramref name="count"/> particles at once.</summary>
    public void Emit(int count) { for (int i = 0; i < count; i++) Spawn(); }

    /// <summary>Advances the system by <paramref name="t"/> seconds (as if that much time passed).</summary>
    public void Simulate(float t) { int steps = Math.Max(1, (int)MathF.Ceiling(t / 0.05f)); for (int i = 0; i < steps; i++) Step(t / steps); }

    void ISimulated.Simulate(float dt, float unscaledDt, float now)
    {
        if (!started && main.playOnAwake) Play();
        if (!enabled || paused) return;
        Step((main.useUnscaledTime ? unscaledDt : dt) * main.simulationSpeed);
    }

    void Step(float dt)
    {
        if (dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * main.gravityModifier, 0);
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { particles.RemoveAt(i); continue; }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            particles[i] = p;
        }
        if (!playing) return;
        if (emittingNow)
        {
            float before = time;
            time += dt;
            float active = dt;
            if (time >= main.duration)
            {
                if (main.loop) time %= MathF.Max(1e-3f, main.duration);
                else { active = MathF.Max(0, main.duration - before); emittingNow = false; time = main.duration; }
            }
            if (emission.enabled)
            {
                emitAccumulator += emission.rateOverTime.Evaluate(random) * active;
                while (emitAccumulator >= 1f) { emitAccumulator -= 1f; Spawn(); }
            }
        }
        if (!emittingNow && particles.Count == 0) playing = false;
    }

    void Spawn()
    {
        if (particles.Count >= main.maxParticles) return;
        var (pos, dir) = SampleShape();
        var p = new Particle
        {
            position = pos, velocity = dir * main.startSpeed.Evaluate(random),
            lifetime = MathF.Max(1e-3f, main.startLifetime.Evaluate(random)),
            startSize = main.startSize.Evaluate(random), startColor = main.startColor.Evaluate(random),
            rotation = main.startRotation.Evaluate(random),
        };
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = transform.localToWorldMatrix;
            p.position = Vector3.Transform(p.position, m);
            p.velocity = Vector3.TransformNormal(p.velocity, m);
        }
        particles.Add(p);
    }

    (Vector3 pos, Vector3 dir) SampleShape()
    {
        if (!shape.enabled) return (Vector3.Zero, Vec.Forward);
        float R() => (float)random.NextDouble();
        Vector3 OnSphere() { float z = R() * 2 - 1, a = R() * 2 * MathF.PI, r = MathF.Sqrt(1 - z * z); return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z); }
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere: { var d = OnSphere(); return (d * shape.radius * MathF.Cbrt(R()), d); }
            case ParticleSystemShapeType.Hemisphere: { var d = OnSphere(); d.Z = MathF.Abs(d.Z); return (d * shape.radius * MathF.Cbrt(R()), d); }
            case ParticleSystemShapeType.Box:
            {
                var p = new Vector3(R() - 0.5f, R() - 0.5f, R() - 0.5f) * shape.scale;
                return (p, Vec.Forward);
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = R() * 2 * MathF.PI, r = shape.radius * MathF.Sqrt(R());
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                return (d * r, d);
            }
            default:
            {
                // Cone along +Z: a point on the base disc; the direction tilts outward with the distance from the axis.
                float a = R() * 2 * MathF.PI, f = MathF.Sqrt(R());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                float tilt = shape.angle * Mathf.Deg2Rad * f;
                var dir = Vector3.Normalize(radial * MathF.Sin(tilt) + Vec.Forward * MathF.Cos(tilt));
                return (radial * shape.radius * f, dir);
            }
        }
    }

    /// <summary>A particle's colour and size now, with the over-lifetime modules applied.</summary>
    public (Color color, float size) Appearance(in Particle p)
    {
        float t = p.NormalizedAge;
        var c = p.startColor;
        if (colorOverLifetime.enabled) c *= Color.Lerp(Color.white, colorOverLifetime.endColor, t);
        float s = p.startSize;
        if (sizeOverLifetime.enabled) s *= Mathf.LerpUnclamped(1f, sizeOverLifetime.endSize, t);
        return (c, s);
    }

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        main.simulationSpace == ParticleSystemSimulationSpace.World ? p.position : Vector3.Transform(p.position, transform.localToWorldMatrix);

    public override Bounds localBounds
    {
        get
        {
            if (particles.Count == 0) return new Bounds(Vector3.Zero, Vector3.One);
            var b = Bounds.FromPoints(particles.Select(p => p.position).ToArray());
            b.Expand(main.startSize.constantMax);
            return b;
        }
    }

    public override Bounds bounds => main.simulationSpace == ParticleSystemSimulationSpace.World ? localBounds : base.bounds;
}
