using System.Numerics;
using Brolly.Engine.Services;

namespace Brolly.Game.Autoplay;

/// <summary>
/// The seeded imprecision of one hand (<see cref="HandSkill"/>) for one play. Its own random numbers, so the game's
/// do not move; the same skill and seed give the same play, byte for byte.
/// <list type="bullet">
/// <item>press: the point pressed lies off the hero's middle by a normal error of <c>PressError</c> on each axis;</item>
/// <item>wobble: the finger drifts across the planned path by two slow sine waves of random phase and period
/// (0.6–1.6 m and 2–4 m of path), together up to <c>Wobble</c> either side;</item>
/// <item>let go: the release comes a normal <c>ReleaseError</c> along the path early or late (a late one paints on
/// in the last direction);</item>
/// <item>reaction: before each press it waits <c>Reaction</c> × (0.5–1.5);</item>
/// <item>lead: it aims ahead of a walking enemy by the true lead times 1 plus a normal error of <c>LeadError</c>
/// (never behind it).</item>
/// </list>
/// </summary>
public sealed class HumanHand
{
    readonly Rng rng;
    float phase1, phase2, period1, period2, share;

    public HumanHand(HandSkill skill, ulong seed)
    {
        Skill = skill;
        // Mixed so that seeds 1, 2, 3 give unrelated hands.
        rng = new Rng(seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL);
    }

    public HandSkill Skill { get; }

    /// <summary>Seconds to wait once the hero is ready, before pressing.</summary>
    public float NextReaction() => Skill.Reaction * rng.Range(0.5f, 1.5f);

    /// <summary>How far ahead of a moving enemy it aims, as a share of the true lead (1 judges it right).</summary>
    public float NextLead() => MathF.Max(0f, 1f + Normal() * Skill.LeadError);

    /// <summary>Where on the ground the press lands instead of the hero's middle.</summary>
    public Vector3 PressOffset() => new(Normal() * Skill.PressError, 0, Normal() * Skill.PressError);

    /// <summary>Starts a new stroke: fresh wobble, and how far along the plan (metres, may be past its end) to let go.</summary>
    public float BeginStroke(float planLength)
    {
        phase1 = rng.Range(0f, MathF.Tau); phase2 = rng.Range(0f, MathF.Tau);
        period1 = rng.Range(0.6f, 1.6f); period2 = rng.Range(2f, 4f);
        share = rng.Range(0.3f, 0.7f);
        return MathF.Max(0.5f, planLength + Normal() * Skill.ReleaseError);
    }

    /// <summary>How far across the path the finger is, at <paramref name="along"/> metres into the stroke.</summary>
    public float Across(float along)
    {
        // It starts on the hero and drifts off over the first metre.
        float ramp = MathF.Min(1f, along);
        float w = share * MathF.Sin(along / period1 * MathF.Tau + phase1) + (1 - share) * MathF.Sin(along / period2 * MathF.Tau + phase2);
        return ramp * Skill.Wobble * w;
    }

    float Normal()
    {
        // Box–Muller from two uniform numbers in (0, 1].
        float u1 = MathF.Max(1e-6f, rng.Value), u2 = rng.Value;
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(MathF.Tau * u2);
    }
}
