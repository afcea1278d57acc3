/*
 * Declared in rising severity, because Log compares levels with >= before echoing to the console.
 */
namespace Brolly.Engine.Services;

public enum LogLevel { Debug, Info, Warning, Error }
