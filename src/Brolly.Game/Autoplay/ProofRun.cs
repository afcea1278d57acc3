namespace Brolly.Game.Autoplay;

/// <summary>One play of a level in the proof: by which hand ("exact" or a <see cref="HandSkill"/> name) and seed, and
/// how it ended.</summary>
public sealed record ProofRun(string Hand, ulong Seed, bool Won, int Throws, float Seconds);
