namespace Brolly.Engine.Services;

/// <summary>Progression events: a status and a text.</summary>
public sealed class ProgressionAnalytics(AnalyticsSink sink)
{
    public void Event(ProgressionStatus status, string text) =>
        sink.Send(new AnalyticsEvent("progression", status.ToString().ToLowerInvariant(), text, null, null));
}
