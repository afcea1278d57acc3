/*
 * Selects a ParticleEmitter's look; an emitter starts with Spark.
 */
namespace Brolly.Engine;

public enum ParticleLook { Spark, Confetti, Glow, Ring, Smoke }
