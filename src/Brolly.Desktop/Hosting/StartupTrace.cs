using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Brolly.Desktop.Hosting;

/// <summary>
/// The developers' start-up trace: with BROLLY_START_TRACE=1 in the environment each step of the start, up to the
/// first frame drawn, prints its milliseconds to stderr, the time from the process's start to each step's end, and
/// how much of the step its thread spent compiling code (the runtime's just-in-time compiler). Steps may end on any
/// thread; those beside the window's are marked as such. Off, a step costs one flag test.
/// </summary>
public static class StartupTrace
{
    /// <summary>The environment variable that turns the trace on.</summary>
    public const string Variable = "BROLLY_START_TRACE";

    private static readonly Lock Gate = new();
    private static long last = Stopwatch.GetTimestamp(), epoch = last;
    private static TimeSpan lastJit;
    private static double processStartMs = double.NaN;
    private static bool done;

    public static bool Enabled { get; } = Environment.GetEnvironmentVariable(Variable) is "1" or "true" or "yes";

    /// <summary>Says the time since the process began, before any of the game's own work.</summary>
    public static void Begin()
    {
        if (!Enabled) return;
        lock (Gate)
        {
            using var self = Process.GetCurrentProcess();
            processStartMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
            epoch = last = Stopwatch.GetTimestamp();
            lastJit = JitInfo.GetCompilationTime(currentThread: true);
            Write("runtime (exec to Main)", processStartMs, processStartMs, lastJit, worker: false);
        }
    }

    /// <summary>Ends a step on the main thread: its time is what passed since the main thread's last step.</summary>
    public static void Step(string name)
    {
        if (!Enabled || done) return;
        lock (Gate)
        {
            long now = Stopwatch.GetTimestamp();
            TimeSpan jit = JitInfo.GetCompilationTime(currentThread: true);
            Write(name, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, At(now), jit - lastJit, worker: false);
            last = now;
            lastJit = jit;
        }
    }

    /// <summary>Where a step beside the main thread starts, on its own thread.</summary>
    public readonly record struct Mark(long Timestamp, TimeSpan Jit);

    public static Mark Now() => new(Stopwatch.GetTimestamp(), Enabled ? JitInfo.GetCompilationTime(currentThread: true) : default);

    /// <summary>Ends a step that ran beside the main thread, on the thread that took <paramref name="started"/>.</summary>
    public static void Beside(string name, Mark started)
    {
        if (!Enabled || done) return;
        lock (Gate)
        {
            long now = Stopwatch.GetTimestamp();
            TimeSpan jit = JitInfo.GetCompilationTime(currentThread: true) - started.Jit;
            Write(name, Stopwatch.GetElapsedTime(started.Timestamp, now).TotalMilliseconds, At(now), jit, worker: true);
        }
    }

    /// <summary>The first frame is out: later steps (a second window, the editor) are not the start.</summary>
    public static void End(string name)
    {
        Step(name);
        done = true;
    }

    private static double At(long now) =>
        (double.IsNaN(processStartMs) ? 0 : processStartMs) + Stopwatch.GetElapsedTime(epoch, now).TotalMilliseconds;

    private static void Write(string name, double ms, double at, TimeSpan jit, bool worker) =>
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start: {name,-30} {ms,7:0.0} ms   (at {at,7:0.0} ms; jit {jit.TotalMilliseconds,5:0.0} ms){(worker ? "   beside the window" : "")}"));
}
