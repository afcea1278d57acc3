namespace Brolly.Game.Autoplay;

/// <summary>
/// How unsteady a human hand is, for the autoplayer's imprecise play: it presses a little off the hero, its path
/// wobbles round the planned one, it lets go a little early or late, it takes a moment before each throw, and it
/// misjudges how far ahead of a walking enemy to aim (<c>LeadError</c>, a share of the lead). Lengths are metres on
/// the ground, times game seconds at normal speed.
/// </summary>
public sealed record HandSkill(string Name, float PressError, float Wobble, float ReleaseError, float Reaction, float LeadError)
{
    /// <summary>A practised player: presses near the middle of the hero, paints close to the line, waits little.</summary>
    public static readonly HandSkill Steady = new("steady", PressError: 0.12f, Wobble: 0.25f, ReleaseError: 0.5f, Reaction: 0.35f, LeadError: 0.1f);
    /// <summary>Someone playing on the bus.</summary>
    public static readonly HandSkill Casual = new("casual", PressError: 0.2f, Wobble: 0.5f, ReleaseError: 1.1f, Reaction: 0.7f, LeadError: 0.25f);
    /// <summary>A first-time player with a big thumb.</summary>
    public static readonly HandSkill Clumsy = new("clumsy", PressError: 0.28f, Wobble: 0.85f, ReleaseError: 1.8f, Reaction: 1.1f, LeadError: 0.45f);

    public static readonly IReadOnlyList<HandSkill> All = new[] { Steady, Casual, Clumsy };

    public static HandSkill? Named(string name)
    {
        foreach (var h in All) if (string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)) return h;
        return null;
    }
}
