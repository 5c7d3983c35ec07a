using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

/// <summary>One live particle, in world space (or in the emitter's space when not world-space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector4 Color;
    public float Size;
    public float Age;
    public float Lifetime;
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Simulation and data of a particle emitter (tyre smoke, boost flames); the renderer draws <see cref="Particles"/>
/// as camera-facing quads. Particles are born at the emitter at <see cref="EmissionRate"/> per second while
/// <see cref="Emitting"/>, fly along the emitter's up axis within a cone, and fade over their lifetime; the
/// budget caps how many live at once. Stepped once a frame by the engine in game time.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] particles = [];
    int count;
    float pending;
    uint seed = 0x9E3779B9u;
    bool registered;

    public bool Emitting { get; set; } = true;
    /// <summary>Particles per second.</summary>
    public float EmissionRate { get; set; } = 10f;
    public Vector4 StartColor { get; set; } = Vector4.One;
    /// <summary>Colour multiplier at the end of life (alpha 0 fades out).</summary>
    public Vector4 EndColor { get; set; } = new(1f, 1f, 1f, 0f);
    public float StartLifetime { get; set; } = 1f;
    public float StartSize { get; set; } = 0.5f;
    /// <summary>Size at the end of life; size grows or shrinks linearly in between.</summary>
    public float EndSize { get; set; } = 1f;
    public float StartSpeed { get; set; } = 1f;
    /// <summary>Half-angle in degrees of the emission cone around the emitter's up axis.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Acceleration in metres per second squared (smoke rises, sparks fall).</summary>
    public Vector3 Acceleration { get; set; } = new(0f, 0.5f, 0f);
    /// <summary>Velocity lost per second, 0..1.</summary>
    public float Damping { get; set; } = 0.5f;
    public int MaxParticles { get; set; } = 100;
    /// <summary>Particles stay where they were born as the emitter moves on.</summary>
    public bool WorldSpace { get; set; } = true;
    public bool Additive { get; set; }

    public int Count => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Births n particles at once, within the budget.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < MaxParticles; i++) Spawn();
    }

    public void Clear()
    {
        count = 0;
        pending = 0f;
    }

    /// <summary>Advances by game seconds: ages, moves and retires particles, then emits.</summary>
    public void Simulate(float dt)
    {
        // The pool is made on the first step, not at the first puff: smoke starting mid-drive allocates nothing.
        if (particles.Length < MaxParticles) Grow();
        if (dt <= 0f) return;
        float keep = MathF.Max(0f, 1f - Damping * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + Acceleration * dt) * keep;
            p.Position += p.Velocity * dt;
            float t = p.Life;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Vector4.Lerp(StartColor, StartColor * EndColor, t);
            i++;
        }
        if (!Emitting || EmissionRate <= 0f || !float.IsFinite(EmissionRate)) { pending = 0f; return; }
        pending += EmissionRate * dt;
        while (pending >= 1f)
        {
            pending -= 1f;
            if (count < MaxParticles) Spawn();
        }
    }

    void Grow() => Array.Resize(ref particles, Math.Max(MaxParticles, 4));

    void Spawn()
    {
        if (particles.Length < MaxParticles) Grow();
        var t = Transform;
        float a = ConeAngle * MathUtil.Deg2Rad * Next();
        float b = 2f * MathF.PI * Next();
        var local = new Vector3(MathF.Sin(a) * MathF.Cos(b), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(b));
        particles[count++] = new Particle
        {
            Position = WorldSpace ? t.Position : Vector3.Zero,
            Velocity = (WorldSpace ? t.TransformDirection(local) : local) * StartSpeed,
            Color = StartColor,
            Size = StartSize,
            Age = 0f,
            Lifetime = MathF.Max(StartLifetime, 1e-3f),
        };
    }

    // A small generator of its own, so smoke never changes the game's random draws.
    float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / 16777216f;
    }

    protected internal override void OnAttachedActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var sys = ParticleSystems.For(SceneObject.Engine);
        if (active) sys.Add(this);
        else { sys.Remove(this); Clear(); }
    }

    protected internal override void OnRemoved() => OnAttachedActiveChanged(false);
}

/// <summary>Steps every active particle system once a frame, after the scripts' late updates.</summary>
public sealed class ParticleSystems : IFrameSystem
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Engine, ParticleSystems> byEngine = new();
    readonly List<ParticleSystem> systems = [];

    public static ParticleSystems For(Engine.Engine engine)
    {
        if (byEngine.TryGetValue(engine, out var s)) return s;
        s = new ParticleSystems();
        byEngine.Add(engine, s);
        engine.Systems.Add(s);
        return s;
    }

    public IReadOnlyList<ParticleSystem> Systems => systems;
    internal void Add(ParticleSystem p) => systems.Add(p);
    internal void Remove(ParticleSystem p) => systems.Remove(p);

    public void LateFrame(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].Simulate(deltaTime);
    }
}
