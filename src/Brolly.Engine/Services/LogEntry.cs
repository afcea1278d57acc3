/*
 * One message held in Log's memory, already escaped by Log; GameTime is 0 when Log has no Clock.
 */
namespace Brolly.Engine.Services;

public readonly record struct LogEntry(LogLevel Level, string Message, double GameTime);
