using Brolly.Game.Autoplay;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>
/// Runs the exact autoplayer headless over seeds 1 to n on the level as it stood when the proof began, on a thread
/// of its own so the editor stays live. The game's managers are one per process, so nothing else may play a game
/// scene while a proof runs: the editor asks <see cref="IsRunning"/> before it plays.
/// </summary>
public sealed class EditorProof : IDisposable
{
    readonly CancellationTokenSource stop = new();
    readonly Task<ProofResult> task;
    int done;

    EditorProof(LevelLibrary library, int seeds)
    {
        Seeds = seeds;
        task = Task.Run(() => Run(library, seeds, stop.Token));
    }

    public int Seeds { get; }

    /// <summary>Seeds each imprecise hand of the campaign's proof plays.</summary>
    public const int HandSeeds = 2;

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
    public static EditorProof Start(LevelData level, LevelLibrary basis, int seeds = 3) =>
        new(basis.With(level, "edited level"), seeds);

    /// <summary>Proves a level on the calling thread (tests, the command line).</summary>
    public static ProofResult Run(LevelData level, LevelLibrary basis, int seeds = 3)
    {
        using var p = new EditorProof(basis.With(level, "edited level"), seeds);
        return p.Wait();
    }

    public ProofResult Wait() => task.GetAwaiter().GetResult();

    ProofResult Run(LevelLibrary library, int seeds, CancellationToken token)
    {
        var runs = new List<LevelResult>();
        for (ulong s = 1; s <= (ulong)seeds; s++)
        {
            token.ThrowIfCancellationRequested();
            runs.Add(HeadlessRunner.PlayLevel(new SessionOptions { Library = library, Seed = s }, 1));
            Interlocked.Increment(ref done);
        }
        token.ThrowIfCancellationRequested();
        // The campaign's proof (the exact autoplayer and the imprecise hands) gives the difficulty score.
        var campaign = LevelProver.Prove(new SessionOptions { Library = library }, 1, HandSeeds);
        Interlocked.Increment(ref done);
        return new ProofResult(runs, campaign);
    }

    /// <summary>Stops after the play in progress and waits for it.</summary>
    public void Dispose()
    {
        stop.Cancel();
        try { task.Wait(); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
