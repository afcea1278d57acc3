/*
 * Lists the looks a ParticleEmitter can take, Spark being the zero value.
 */
namespace Brolly.Engine.Rendering;

public enum ParticleLook { Spark, Confetti, Glow, Ring, Smoke }
