/*
 * Carries one event from the analytics clients to AnalyticsSink, which writes a null Text or Level
 * as JSON null.
 */
namespace Brolly.Engine.Services;

public readonly record struct AnalyticsEvent(string Client, string Kind, string? Text, int? Level, IReadOnlyDictionary<string, object>? Parameters);
