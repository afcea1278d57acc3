using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>
/// A proof of the level as it stood when the proof began, run by the host's prover on a thread of its own so the
/// editor stays live. The game's managers are one per process, so nothing else may play a game scene while a proof
/// runs: the editor asks <see cref="IsRunning"/> before it plays.
/// </summary>
public sealed class EditorProof : IDisposable
{
    readonly CancellationTokenSource stop = new();
    readonly Task<ProofResult> task;
    int done;

    EditorProof(ProveLevel prove, LevelLibrary library, int seeds)
    {
        Seeds = seeds;
        task = Task.Run(() => prove(library, seeds, () => Interlocked.Increment(ref done), stop.Token));
    }

    public int Seeds { get; }

    /// <summary>Steps of the proof: each seed of the exact autoplayer, then the campaign's proof.</summary>
    public int Steps => Seeds + 1;

    /// <summary>Steps done so far.</summary>
    public int Done => Volatile.Read(ref done);

    public bool IsRunning => !task.IsCompleted;

    /// <summary>The result once every seed has played; null while running, when stopped, or when a run threw
    /// (<see cref="Error"/> then says why).</summary>
    public ProofResult? Result => task.IsCompletedSuccessfully ? task.Result : null;

    public string? Error => task.IsFaulted ? task.Exception!.GetBaseException().Message : null;

    /// <summary>Starts proving <paramref name="level"/> with the tutorial and tuning of <paramref name="basis"/>.</summary>
    public static EditorProof Start(ProveLevel prove, LevelData level, LevelLibrary basis, int seeds = 3) =>
        new(prove, basis.With(level, "edited level"), seeds);

    /// <summary>Proves a level on the calling thread (tests, the command line).</summary>
    public static ProofResult Run(ProveLevel prove, LevelData level, LevelLibrary basis, int seeds = 3)
    {
        using var p = Start(prove, level, basis, seeds);
        return p.Wait();
    }

    public ProofResult Wait() => task.GetAwaiter().GetResult();

    /// <summary>Stops after the play in progress and waits for it.</summary>
    public void Dispose()
    {
        stop.Cancel();
        try { task.Wait(); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
