using System.Runtime.InteropServices;
using Brolly.Desktop.Editor;

namespace Brolly.Desktop.Tests;

/// <summary>Who keeps the draft when a signal comes, fed by hand: the editor's loop when it comes round in time, the
/// signal's own thread when it does not, and nobody once the editor is over; never twice.</summary>
public sealed class StopSignalsTests
{
    // (what the editor's thread does while the signal waits; whether the signal is cancelled, the loop ending the editor;
    // whether a draft is kept)
    [Theory]
    [InlineData("the loop comes round", true, true)]
    [InlineData("the loop is stuck", false, true)]
    [InlineData("the run ends meanwhile", true, true)]
    [InlineData("the run is over first", false, false)]
    public void TheDraftIsKeptOnceByWhoeverGetsThereFirst(string loop, bool cancelled, bool kept)
    {
        var drafts = new List<PosixSignal>();
        using var signals = new StopSignals(s => { lock (drafts) drafts.Add(s); }, TimeSpan.FromMilliseconds(loop == "the loop is stuck" ? 200 : 20_000), register: false);
        if (loop == "the run is over first") signals.Finish();
        var context = new PosixSignalContext(PosixSignal.SIGTERM);
        var signal = new Thread(() => signals.OnSignal(context));
        signal.Start();
        // (the loop looks each frame until the signal has come)
        bool ended = false;
        for (int frame = 0; frame < 2000 && signal.IsAlive; frame++)
        {
            Thread.Sleep(5);
            if (loop == "the loop comes round") ended |= signals.EndNow();
            if (loop == "the run ends meanwhile" && signals.Received != null) signals.Finish();
        }
        Assert.True(signal.Join(TimeSpan.FromSeconds(30)), "the signal's thread never let go");
        Assert.Equal(loop == "the loop comes round", ended);
        Assert.Equal(cancelled, context.Cancel);
        Assert.Equal(kept ? [PosixSignal.SIGTERM] : [], drafts);
        // A frame after that, or the end of the run, keeps nothing more.
        signals.EndNow();
        signals.Finish();
        Assert.Equal(kept ? 1 : 0, drafts.Count);
        Assert.Equal(loop == "the run is over first" ? null : PosixSignal.SIGTERM, signals.Received);
    }
}
