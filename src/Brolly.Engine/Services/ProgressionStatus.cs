/*
 * ProgressionAnalytics writes the lower-cased member name as the event name, e.g. Fail becomes
 * "fail".
 */
namespace Brolly.Engine.Services;

public enum ProgressionStatus { Start, Complete, Fail }
