/*
 * Measures whether rebuilding levels again and again makes memory or object counts grow. Run
 * triggers the rebuilds itself, while RunPlaying lets the autoplayer bring them about and counts
 * them by watching the current level change. Both take a baseline after three frames, add a Sample
 * at intervals and hand the list to Analyse, which sets the early part aside and compares the two
 * ends of the rest. The level manager and HUD controller are read from static instance members,
 * not from the session passed in.
 */
using System.Diagnostics;
using Brolly.Engine.Scenes;
using Brolly.Game.Autoplay;
using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.Hud;
using Brolly.Game.TestKit;

namespace Brolly.Lab;

/// <summary>
/// A long session of rebuilds: next level and retry, alternating, through the finish screen's handlers, with a few
/// frames after each (so deferred destructions and first frames run), sampling managed memory and object counts.
/// </summary>
public static class RebuildSoak
{
    public static SoakReport Run(GameSession session, int rebuilds, int sampleEvery = 100, int framesPerRebuild = 2,
        Action<SoakSample>? progress = null, bool collect = true)
    {
        var scene = session.Scene;
        var watch = Stopwatch.StartNew();
        var samples = new List<SoakSample>();
        // The first build (the level manager's first frame).
        session.Frames(3);
        samples.Add(Sample(scene, 0, collect));
        for (int i = 1; i <= rebuilds; i++)
        {
            var canvas = CanvasManager.instance ?? throw new InvalidOperationException("no HUD controller in the scene");
            // Odd passes go on and even ones retry, so ten rebuilds make five of each.
            if (i % 2 == 1) canvas.NextLevel(); else canvas.RestartGame();
            session.Frames(framesPerRebuild);
            // sampleEvery must not be 0. The last rebuild is sampled even off the interval: 25
            // rebuilds at 10 give samples at 0, 10, 20 and 25.
            if (i % sampleEvery == 0 || i == rebuilds)
            {
                var s = Sample(scene, i, collect);
                samples.Add(s);
                progress?.Invoke(s);
            }
        }
        watch.Stop();
        return Analyse(samples, watch.Elapsed);
    }

    /// <summary>A long session of play: the autoplayer plays level after level in one scene (next level after a
    /// win, retry after a loss), sampled after every <paramref name="sampleEvery"/>-th rebuild.</summary>
    public static SoakReport RunPlaying(GameSession session, int rebuilds, int sampleEvery = 10, Action<SoakSample>? progress = null,
        int maxFrames = int.MaxValue)
    {
        var scene = session.Scene;
        var watch = Stopwatch.StartNew();
        var samples = new List<SoakSample>();
        var auto = new Autoplayer(scene) { ContinueAfterOutcome = true };
        session.Frames(3);
        samples.Add(Sample(scene, 0));
        var level = LevelManager.instance?.currentLevel;
        int done = 0;
        for (int frame = 0; done < rebuilds && frame < maxFrames; frame++)
        {
            auto.BeforeFrame();
            scene.Frame(HeadlessRunner.FrameTime);
            var now = LevelManager.instance?.currentLevel;
            // A rebuild shows as a different currentLevel object, compared by identity; a change
            // to or from null counts too.
            if (ReferenceEquals(now, level)) continue;
            level = now;
            // If maxFrames ends the loop first, no closing sample is taken and the list stops at
            // the last full interval.
            if (++done % sampleEvery == 0 || done == rebuilds)
            {
                var s = Sample(scene, done);
                samples.Add(s);
                progress?.Invoke(s);
            }
        }
        watch.Stop();
        return Analyse(samples, watch.Elapsed);
    }

    public static SoakSample Sample(Scene scene, int rebuilds, bool collect = true)
    {
        // Without collect this stays 0, so Analyse then shows no memory growth or slope and only
        // the object counts carry meaning.
        long bytes = 0;
        if (collect)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // Finalizers run after the first collection can let go of more objects; collecting
            // again frees them, so they do not pass for growth.
            GC.Collect();
            bytes = GC.GetTotalMemory(true);
        }
        var lm = LevelManager.instance;
        int holders = 0;
        foreach (var r in scene.Roots) if (r.Name == "CoinParent" && !r.IsDestroyed) holders++;
        return new SoakSample(rebuilds, bytes, scene.ObjectCount, scene.BehaviourCount, scene.Roots.Count,
            lm?.coinsList.Count ?? 0, holders, lm?.brushList.Count ?? 0, lm?.splineComputerList.Count ?? 0,
            lm?.enemyList.Count ?? 0, lm?.currentLevelObjectsList.Count ?? 0);
    }

    /// <summary>Growth after the warm-up (the first tenth of the run, at least one sample): the last samples against
    /// the first ones, and the least-squares slope of managed bytes over rebuilds.</summary>
    public static SoakReport Analyse(IReadOnlyList<SoakSample> samples, TimeSpan elapsed)
    {
        int n = samples.Count;
        int warm = Math.Max(1, n / 10);
        // Keeps two samples to compare where there are two: 51 samples drop 5, while 2 drop none.
        // With fewer than two, growth and slope stay 0.
        if (n - warm < 2) warm = Math.Max(0, n - 2);
        var steady = new List<SoakSample>();
        for (int i = warm; i < n; i++) steady.Add(samples[i]);
        long growth = 0; int objectGrowth = 0; double slope = 0;
        if (steady.Count >= 2)
        {
            // The window at each end is a third of the steady samples, but at least one and at
            // most three, so the two never overlap: 46 give 3, 7 give 2, 2 give 1.
            int k = Math.Max(1, Math.Min(3, steady.Count / 3));
            // This is first minus last, negated on the next line, so growth is positive when
            // memory rose. In a window of three, the median keeps one odd sample from deciding the
            // result.
            growth = Median(steady, 0, k) - Median(steady, steady.Count - k, k);
            growth = -growth;
            int firstMax = 0, lastMax = 0;
            for (int i = 0; i < k; i++) firstMax = Math.Max(firstMax, steady[i].Objects);
            for (int i = steady.Count - k; i < steady.Count; i++) lastMax = Math.Max(lastMax, steady[i].Objects);
            objectGrowth = lastMax - firstMax;
            double mx = 0, my = 0;
            foreach (var s in steady) { mx += s.Rebuilds; my += s.ManagedBytes; }
            mx /= steady.Count; my /= steady.Count;
            double sxy = 0, sxx = 0;
            // Rebuilds 10, 20, 30 with 1,000, 1,200, 1,400 bytes give sxy 4,000 and sxx 200, a
            // slope of 20 bytes per rebuild.
            foreach (var s in steady) { sxy += (s.Rebuilds - mx) * (s.ManagedBytes - my); sxx += (s.Rebuilds - mx) * (s.Rebuilds - mx); }
            slope = sxx > 0 ? sxy / sxx : 0;
        }
        // These peaks cover the warm-up samples too, unlike the growth figures.
        int maxCoins = 0, maxBrushes = 0, maxSplines = 0;
        foreach (var s in samples) { maxCoins = Math.Max(maxCoins, s.Coins); maxBrushes = Math.Max(maxBrushes, s.Brushes); maxSplines = Math.Max(maxSplines, s.Splines); }
        return new SoakReport(samples, steady.Count > 0 ? steady[0].Rebuilds : 0, growth, slope, objectGrowth, maxCoins, maxBrushes, maxSplines, elapsed);
    }

    /// <summary>
    /// Sorts a copy, which leaves the samples in run order. The count must be at least 1; with 2
    /// the result is the larger value.
    /// </summary>
    static long Median(List<SoakSample> s, int start, int count)
    {
        var v = new long[count];
        for (int i = 0; i < count; i++) v[i] = s[start + i].ManagedBytes;
        Array.Sort(v);
        return v[count / 2];
    }
}
