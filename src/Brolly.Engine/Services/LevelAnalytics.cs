/*
 * Turns each level call into an AnalyticsEvent with client "level" and hands it straight to the
 * sink, keeping no state of its own.
 */
namespace Brolly.Engine.Services;

/// <summary>Level events: started, completed, failed, with a level number and a parameter set.</summary>
public sealed class LevelAnalytics(AnalyticsSink sink)
{
    public void Started(int level, IReadOnlyDictionary<string, object>? parameters = null) => Send(LevelEventKind.Started, level, parameters);
    public void Completed(int level, IReadOnlyDictionary<string, object>? parameters = null) => Send(LevelEventKind.Completed, level, parameters);
    public void Failed(int level, IReadOnlyDictionary<string, object>? parameters = null) => Send(LevelEventKind.Failed, level, parameters);

    /// <summary>
    /// The lower-cased enum name becomes the event name: Completed(3) is logged as "analytics level
    /// completed level 3". Text is null because only progression events carry one.
    /// </summary>
    void Send(LevelEventKind kind, int level, IReadOnlyDictionary<string, object>? p) =>
        sink.Send(new AnalyticsEvent("level", kind.ToString().ToLowerInvariant(), null, level, p));
}
