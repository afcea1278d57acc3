using Brolly.Game.Autoplay;

namespace Brolly.Game.Hosting;

/// <summary>The imprecise hands the autoplayer can play with, by the names a command line gives them.</summary>
public static class AutoplayHands
{
    /// <summary>steady, casual, clumsy.</summary>
    public static IEnumerable<string> Names => HandSkill.All.Select(h => h.Name);

    public static bool IsKnown(string name) => HandSkill.Named(name) != null;

    /// <summary>The hand called <paramref name="name"/> with its own random numbers; null plays exactly.</summary>
    internal static HumanHand? Of(string? name, ulong seed) => name != null && HandSkill.Named(name) is { } skill ? new HumanHand(skill, seed) : null;
}
