/*
 * One line of the in-memory log; GameTime is 0 when the log has no Clock.
 */
namespace Brolly.Engine;

public readonly record struct LogEntry(LogLevel Level, string Message, double GameTime);
