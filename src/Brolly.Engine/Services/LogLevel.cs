/*
 * Severities in ascending order, which Log relies on when it compares against ConsoleLevel.
 */
namespace Brolly.Engine;

public enum LogLevel { Debug, Info, Warning, Error }
