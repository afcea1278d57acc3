using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Rendering;

/// <summary>
/// Simple particles simulated with game time: bursts on demand or when enabled, and an optional steady rate.
/// Storage is fixed at <see cref="MaxParticles"/>; nothing is allocated while it plays.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Spin;
        public Rgba Color;
    }

    Particle[] particles = new Particle[64];
    int alive;
    float rateCarry;

    public int MaxParticles { get => particles.Length; set => particles = new Particle[Math.Clamp(value, 1, 4096)]; }
    public ParticleLook Look { get; set; } = ParticleLook.Spark;
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0);
    /// <summary>Several colours to pick from at random (confetti); empty uses StartColor.</summary>
    public Rgba[] Palette { get; set; } = Array.Empty<Rgba>();
    public float Lifetime { get; set; } = 0.8f;
    public float Speed { get; set; } = 3f;
    public float SpeedJitter { get; set; } = 0.5f;
    public float Size { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0f;
    public float Gravity { get; set; } = 4f;
    /// <summary>Half-angle of the emission cone around local +Y, degrees (180 = every direction).</summary>
    public float Spread { get; set; } = 60f;
    public float Rate { get; set; }
    public int BurstOnEnable { get; set; }
    /// <summary>Particles live in world space (stay behind when the emitter moves).</summary>
    public bool WorldSpace { get; set; } = true;

    public int AliveCount => alive;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    public void Burst(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    public void Clear() => alive = 0;

    void Spawn()
    {
        if (alive >= particles.Length) return;
        var r = Scene.Random;
        float spread = Spread * MathF.PI / 180f;
        float theta = r.Range(0f, MathF.PI * 2f);
        float phi = spread * MathF.Sqrt(r.Value);
        var dirLocal = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
        var dir = Transform.TransformDirection(dirLocal);
        float speed = Speed * (1f + r.Range(-SpeedJitter, SpeedJitter));
        var color = Palette.Length > 0 ? Palette[r.Range(0, Palette.Length)] : StartColor;
        particles[alive++] = new Particle
        {
            Position = WorldSpace ? Transform.Position : Vector3.Zero,
            Velocity = dir * speed,
            Life = Lifetime * (0.75f + 0.5f * r.Value),
            Size = Size,
            Spin = r.Range(-6f, 6f),
            Color = color,
        };
    }

    protected internal override void OnEnable()
    {
        Scene.Active<ParticleEmitter>().Add(this);
        alive = 0;
        if (BurstOnEnable > 0) Burst(BurstOnEnable);
    }

    protected internal override void OnDisable() { Scene.Active<ParticleEmitter>().Remove(this); alive = 0; }
    protected internal override void OnDestroy() => Scene.Active<ParticleEmitter>().Remove(this);

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (Rate > 0)
        {
            rateCarry += Rate * dt;
            while (rateCarry >= 1f) { Spawn(); rateCarry -= 1f; }
        }
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles[i] = particles[--alive]; i--; continue; }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    /// <summary>Colour and size of a particle at its age.</summary>
    public (Rgba color, float size) Appearance(in Particle p)
    {
        float t = p.Life <= 0 ? 1 : p.Age / p.Life;
        var c = Palette.Length > 0 ? p.Color.WithAlpha(1f - t * t) : Rgba.Lerp(StartColor, EndColor, t);
        return (c, p.Size + (EndSize - p.Size) * t);
    }

    /// <summary>World position of a particle (local particles follow the emitter).</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);
}
