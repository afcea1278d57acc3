using System.Globalization;
using Brolly.Engine.Services;
using Brolly.Game.Flow;

namespace Brolly.Game.Campaign;

/// <summary>
/// The best result of every level index, kept in the settings beside the level and coins: <c>Stars.N</c> (1–3, absent
/// until the level is won) and <c>Throws.N</c> (the fewest throws of a win). A best only ever gets better. A value
/// that reads but makes no sense (stars above 3 or below 1, throws below 0) is mended and logged once.
/// </summary>
public sealed class CampaignProgress
{
    readonly Settings settings;
    readonly Log log;
    readonly HashSet<string> mended = new(StringComparer.Ordinal);

    public CampaignProgress(Settings settings, Log log)
    {
        this.settings = settings;
        this.log = log;
    }

    public static string StarsKey(int level) => SavedProgress.StarsPrefix + level.ToString(CultureInfo.InvariantCulture);
    public static string ThrowsKey(int level) => SavedProgress.ThrowsPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Best stars of a level: 0 when it was never won.</summary>
    public int StarsOf(int level)
    {
        var key = StarsKey(level);
        if (!settings.HasKey(key)) return 0;
        int v = settings.GetInt(key);
        if (v is >= 1 and <= Stars.Most) return v;
        if (v < 1)
        {
            if (mended.Add(key)) log.Warn($"saved {key}={v} is below 1; read as not won yet");
            settings.DeleteKey(key);
            return 0;
        }
        if (mended.Add(key)) log.Warn($"saved {key}={v} is more than {Stars.Most}; read as {Stars.Most}");
        settings.Mend(key, Stars.Most);
        return Stars.Most;
    }

    /// <summary>Fewest throws of a win of the level, or null when it was never won.</summary>
    public int? FewestThrows(int level)
    {
        var key = ThrowsKey(level);
        if (!settings.HasKey(key)) return null;
        int v = settings.GetInt(key);
        if (v >= 0) return v;
        if (mended.Add(key)) log.Warn($"saved {key}={v} is below 0; forgotten");
        settings.DeleteKey(key);
        return null;
    }

    /// <summary>Keeps a win's result where it beats the saved best. True when the stars went up.</summary>
    public bool RecordWin(int level, int throws, int stars)
    {
        stars = Math.Clamp(stars, 1, Stars.Most);
        throws = Math.Max(0, throws);
        bool better = stars > StarsOf(level);
        if (better) settings.SetInt(StarsKey(level), stars);
        if (FewestThrows(level) is not { } best || throws < best) settings.SetInt(ThrowsKey(level), throws);
        return better;
    }
}
