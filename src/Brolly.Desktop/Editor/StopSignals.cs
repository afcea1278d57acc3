using System.Runtime.InteropServices;

namespace Brolly.Desktop.Editor;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP while the editor runs: the process is being stopped with no window to ask in, so the
/// unsaved changes go to a draft first, and then the editor ends. The editor's loop keeps the draft at its next frame
/// (<see cref="EndNow"/>); a loop that does not come round in time (a minimised window waits for its next event) leaves
/// it to the signal's own thread, and the process then ends as the signal would have it. A signal after the editor is
/// over does as it always does.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    readonly TimeSpan grace;
    readonly Action<PosixSignal> keepDraft;
    readonly List<PosixSignalRegistration> registrations = new();
    readonly object gate = new();
    PosixSignal? received;
    bool kept, finished;

    /// <param name="keepDraft">Keeps the unsaved changes as a draft and says where; called once, under the signal's
    /// lock, on whichever thread gets there first.</param>
    /// <param name="grace">How long a signal waits for the loop before its own thread keeps the draft (3 s).</param>
    /// <param name="register">Whether to take the process's signals (tests feed them by hand).</param>
    public StopSignals(Action<PosixSignal> keepDraft, TimeSpan? grace = null, bool register = true)
    {
        this.keepDraft = keepDraft;
        this.grace = grace ?? TimeSpan.FromSeconds(3);
        if (!register) return;
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            // (a platform without the signal has no way to send it either)
            try { registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The signal that stopped the editor, if one did.</summary>
    public PosixSignal? Received
    {
        get { lock (gate) return received; }
    }

    /// <summary>The shell's exit code for a process a signal ended: 128 and the signal's number.</summary>
    public static int ExitCode(PosixSignal s) => 128 + s switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => 0,
    };

    /// <summary>The signal's name as a shell says it (written out: the release's trimming need keep no enum names).</summary>
    public static string Name(PosixSignal s) => s switch
    {
        PosixSignal.SIGHUP => "SIGHUP",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGTERM => "SIGTERM",
        _ => "a signal",
    };

    /// <summary>On the editor's thread, each frame: true when a signal asks the editor to end, its draft kept by now.</summary>
    public bool EndNow()
    {
        lock (gate)
        {
            if (received == null) return false;
            Keep();
            return true;
        }
    }

    /// <summary>The editor's run is over (its changes answered for): a signal that came meanwhile has its draft kept
    /// now, and later ones do as they always do.</summary>
    public void Finish()
    {
        lock (gate)
        {
            finished = true;
            Keep();
            Monitor.PulseAll(gate);
        }
    }

    void Keep()
    {
        if (kept || received is not { } s) return;
        kept = true;
        keepDraft(s);
        Monitor.PulseAll(gate);
    }

    /// <summary>A signal, on the runtime's signal thread: the loop is given the grace to keep the draft and end the
    /// editor (the signal is then cancelled); past it this thread keeps the draft and lets the signal end the process.</summary>
    internal void OnSignal(PosixSignalContext context)
    {
        lock (gate)
        {
            if (finished) return;
            received ??= context.Signal;
            context.Cancel = true;
            // (the wait lets go of the lock, so the loop can keep the draft meanwhile)
            var until = DateTime.UtcNow + grace;
            while (!kept && !finished && until - DateTime.UtcNow is { Ticks: > 0 } left) Monitor.Wait(gate, left);
            if (kept) return;
            Keep();
            context.Cancel = false;
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
