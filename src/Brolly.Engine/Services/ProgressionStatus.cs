/*
 * ProgressionAnalytics sends the lowercased name, such as "complete", so a rename alters the
 * events.
 */
namespace Brolly.Engine;

public enum ProgressionStatus { Start, Complete, Fail }
