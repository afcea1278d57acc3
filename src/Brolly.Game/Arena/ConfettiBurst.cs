using Brolly.Engine.Rendering;

namespace Brolly.Game.Arena;

/// <summary>How a confetti emitter bursts each time it is switched on: how many pieces, how fast and how widely they
/// fly, how hard they fall, how long they last and the colours they come in.</summary>
public sealed record ConfettiBurst(int MaxParticles, int Count, float Speed, float Spread, float Gravity, float Lifetime, Rgba[] Colours)
{
    public void ApplyTo(ParticleEmitter emitter)
    {
        emitter.Look = ParticleLook.Confetti;
        emitter.MaxParticles = MaxParticles;
        emitter.BurstOnEnable = Count;
        emitter.Speed = Speed;
        emitter.Spread = Spread;
        emitter.Gravity = Gravity;
        emitter.Lifetime = Lifetime;
        // A copy: the palette is the emitter's own to change, not every level's.
        emitter.Palette = [.. Colours];
    }
}
