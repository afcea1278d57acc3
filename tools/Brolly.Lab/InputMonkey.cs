/*
 * Drives game sessions with seeded random input and records broken invariants instead of stopping
 * at them. `Run` opens one session after another, moving through the levels, and for each frame
 * calls `BeforeFrame` to give input, `Scene.Frame` to advance the game and `AfterFrame` to check
 * the result, in that order. Violations come from those checks, from the scene's log and from
 * exceptions that `Run` catches, and `Violation` groups them by text. Pointer state and
 * previous-frame values carry over between frames, so each session gets its own monkey.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Engine.Timing;
using Brolly.Engine.UI;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Player;

namespace Brolly.Lab;

/// <summary>
/// Random pointer and key input on the real game — presses on the hero and anywhere, drags, releases, a press and a
/// release in the same frame, the developer keys C and F, bursts of presses on the play, next-level and retry
/// buttons — with the game's invariants checked after every frame: no behaviour error, the paint meter within
/// 0..1, the time scale 1 or the slow-motion value with the matching physics step, no pool item listed twice or in
/// two pools, the enemy counter agreeing with the enemies, positions finite, at most one outcome report per run.
/// </summary>
public sealed class InputMonkey
{
    readonly Scene scene;
    readonly Random rng;
    readonly float slowMotion;
    readonly Dictionary<string, int> actions = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the message text, so a fault repeated each frame stays one entry with a growing
    /// count and the frame it was first seen.
    /// </summary>
    readonly Dictionary<string, (int count, long firstFrame)> violations = new(StringComparer.Ordinal);
    /// <summary>
    /// `seen` is emptied for each pool to find repeats inside it; `inPool` is emptied once per
    /// check and spans the pools.
    /// </summary>
    readonly HashSet<SceneObject> seen = new(), inPool = new();
    /// <summary>
    /// Mirrors whether the pointer is down; each press or release sent to the input must update it,
    /// since it decides which set of actions `BeforeFrame` draws from.
    /// </summary>
    bool held;
    Vector2 at;
    /// <summary>
    /// Frames left in the current run of button presses; 0 means ordinary random input.
    /// </summary>
    int burst;
    SceneObject? burstButton;
    int analyticsSeen;
    int outcomesThisRun, levelOutcomesThisRun;
    /// <summary>
    /// Real time at which the enemy counter was first seen wrong; negative means no mismatch is
    /// being timed.
    /// </summary>
    double counterWrongSince = -1;
    long counterWrongFrames;
    SceneObject? lastLevel;
    bool wasThrown;
    int lastDead;

    public InputMonkey(GameSession session, int seed)
    {
        scene = session.Scene;
        rng = new Random(seed);
        slowMotion = session.Library.Tuning.slowMotionValue;
        // Starts the cursor after the events already reported while the session was being created,
        // so those are not counted.
        analyticsSeen = scene.Analytics.Events.Count;
        // The log keeps a reference to this monkey until `Detach` is called.
        scene.Log.Written += OnLog;
    }

    public IReadOnlyDictionary<string, int> Actions => actions;
    public int RunsStarted { get; private set; }
    public int Outcomes { get; private set; }
    public int Rebuilds { get; private set; }
    public int Throws { get; private set; }
    public int KnockOuts { get; private set; }
    public int SlowMotionFrames { get; private set; }
    public int ViolationCount { get; private set; }
    public IEnumerable<string> Violations =>
        violations.Select(v => $"{v.Key} (x{v.Value.count}, first at frame {v.Value.firstFrame})");

    public void Detach() => scene.Log.Written -= OnLog;

    void OnLog(LogEntry e)
    {
        // Picks up errors the scene caught and logged itself. When the scene lets them through,
        // `Run` catches the exception instead.
        if (e.Level == LogLevel.Error && e.Message.Contains(" failed: ", StringComparison.Ordinal))
        {
            // "Update of X on 'obj' failed: System.Foo: message\n   at ..." — keep the first line.
            int nl = e.Message.IndexOf('\n');
            Violation("behaviour error: " + (nl < 0 ? e.Message : e.Message[..nl]).Trim());
        }
    }

    public void Violation(string what)
    {
        ViolationCount++;
        // A repeat raises the count but keeps the first frame number.
        violations[what] = violations.TryGetValue(what, out var v) ? (v.count + 1, v.firstFrame) : (1, scene.Time.FrameCount);
    }

    void Count(string action) => actions[action] = actions.GetValueOrDefault(action) + 1;

    // ------------------------------------------------------------------ input

    public void BeforeFrame()
    {
        var input = scene.Input;
        var canvas = Live(CanvasManager.instance);
        if (burst > 0)
        {
            // The count drops even when the button has gone or has no usable centre; that frame
            // then falls through to ordinary random input.
            burst--;
            if (burstButton != null && ButtonCentre(burstButton) is { } b)
            {
                // Presses and releases alternate from frame to frame, and one press in three is
                // also released in the same frame. A burst of 3 without such a release goes press,
                // release, press and ends with the pointer held, so the next frame starts in the
                // held branch.
                if (held) { input.ReleasePointer(b); held = false; }
                else { input.PressPointer(b); held = true; if (rng.Next(3) == 0) { input.ReleasePointer(b); held = false; } }
                Count("button burst press");
                return;
            }
        }
        // One roll picks the action through rising limits, so each share is the gap between two
        // limits: while held, 0.70 to 0.80 gives a release 10% of the time. When a target is
        // missing, its share passes to the next branch: with no enemy found, the plain drag takes
        // everything below 0.70.
        double roll = rng.NextDouble();
        if (held)
        {
            if (roll < 0.40 && EnemyScreen() is { } enemy)
            {
                // Paint toward an enemy, so throws connect: flights, knock-outs, coins, the gate and the finish.
                var towards = enemy - at;
                float len = towards.Length();
                // Moves 10 to 45 pixels toward the enemy without overshooting, plus up to 8 of
                // jitter per axis. With the enemy 100 away and a draw of 30 it covers 30; at a
                // distance of 5 it covers 5. Below 1 it jumps straight there, which avoids
                // dividing by a length near zero.
                at = Clamp(len < 1 ? enemy : at + towards / len * MathF.Min(len, Range(10, 45)) + new Vector2(Range(-8, 8), Range(-8, 8)));
                input.MovePointer(at);
                Count("drag toward an enemy");
            }
            else if (roll < 0.70)
            {
                // One drag in ten is a leap of up to 400 per axis, the rest up to 40.
                var step = rng.Next(10) == 0 ? new Vector2(Range(-400, 400), Range(-400, 400)) : new Vector2(Range(-40, 40), Range(-40, 40));
                at = Clamp(at + step);
                input.MovePointer(at);
                Count("drag");
            }
            else if (roll < 0.80) { input.ReleasePointer(at); held = false; Count("release"); }
            else if (roll < 0.83) { input.ReleasePointer(at); at = RandomPoint(); input.PressPointer(at); Count("release and press"); }
            else Count("hold still");
            return;
        }
        // From here the pointer is up. The hero's 12% falls to the press anywhere when the hero is
        // not on screen. Keys C and F get only a thousandth each, because they end runs.
        if (roll < 0.12 && PlayerScreen() is { } hero)
        {
            at = Clamp(hero + new Vector2(Range(-25, 25), Range(-25, 25)));
            input.PressPointer(at); held = true; Count("press on hero");
        }
        else if (roll < 0.16)
        {
            at = RandomPoint();
            input.PressPointer(at); held = true; Count("press anywhere");
        }
        else if (roll < 0.20)
        {
            at = rng.Next(2) == 0 ? RandomPoint() : PlayerScreen() ?? RandomPoint();
            input.PressPointer(at); input.ReleasePointer(at); Count("press and release in one frame");
        }
        else if (roll < 0.25)
        {
            if (canvas != null && VisibleButton(canvas) is { } button)
            {
                burstButton = button;
                // The upper bound is exclusive, so a burst lasts 1 to 6 frames, beginning with the
                // next one.
                burst = rng.Next(1, 7);
                Count("button burst");
            }
            else Count("idle");
        }
        else if (roll < 0.251) { input.TapKey(Key.C); Count("key C"); }
        else if (roll < 0.252) { input.TapKey(Key.F); Count("key F"); }
        else if (roll < 0.265)
        {
            var k = rng.Next(3) switch { 0 => Key.Space, 1 => Key.Up, _ => Key.Down };
            input.TapKey(k); Count("key " + k);
        }
        else if (roll < 0.30) { at = Clamp(at + new Vector2(Range(-60, 60), Range(-60, 60))); input.MovePointer(at); Count("hover"); }
        else Count("idle");
    }

    float Range(float a, float b) => a + (float)rng.NextDouble() * (b - a);

    Vector2 RandomPoint() => new(Range(0, Screen.X), Range(0, Screen.Y));

    /// <summary>
    /// Falls back to a fixed size while the scene reports no usable one, so random points and
    /// clamping still have an area to work in.
    /// </summary>
    Vector2 Screen => scene.ScreenSize.X > 0 && scene.ScreenSize.Y > 0 ? scene.ScreenSize : new Vector2(540, 960);

    /// <summary>
    /// Allows 20 pixels beyond each edge, so drags can leave the screen: at 540 by 960, x runs from
    /// -20 to 560 and y from -20 to 980.
    /// </summary>
    Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, new Vector2(-20), Screen + new Vector2(20));

    Vector2? PlayerScreen()
    {
        var p = Live(LevelManager.instance)?.player;
        var cam = scene.MainCamera;
        if (p == null || !p.Exists() || cam == null) return null;
        var s = cam.WorldToScreenPoint(p.Transform.Position + new Vector3(0, 0.9f, 0));
        // A depth of zero or less means the point is not in front of the camera, so its screen
        // position would be meaningless.
        if (s.Z <= 0 || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return null;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where a standing enemy of the level is on the screen (a random one), if any.</summary>
    Vector2? EnemyScreen()
    {
        var lm = Live(LevelManager.instance);
        var cam = scene.MainCamera;
        if (lm == null || cam == null || lm.enemyList.Count == 0) return null;
        // Draws a single enemy and gives up if it is gone, inactive or dead, rather than trying
        // another. With 4 of 5 enemies dead, only one try in five finds a target and the caller
        // does a plain drag otherwise.
        var e = lm.enemyList[rng.Next(lm.enemyList.Count)];
        if (!e.Exists() || !e.ActiveInHierarchy || e.GetComponent<EnemyDisplay>() is not { dead: false }) return null;
        var s = cam.WorldToScreenPoint(e.Transform.Position);
        if (s.Z <= 0 || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return null;
        return new Vector2(s.X, s.Y);
    }

    SceneObject? VisibleButton(CanvasManager canvas)
    {
        // Sometimes the hidden one too: a press where a hidden button sits must do nothing.
        SceneObject? pick = rng.Next(3) switch { 0 => canvas.tapToPlayButton, 1 => canvas.nextLevelButton, _ => canvas.retryLevelButton };
        if (pick == null || !pick.Exists()) return null;
        // A hidden button is let through one time in four.
        if (!pick.ActiveInHierarchy && rng.Next(4) != 0) return null;
        return pick;
    }

    static Vector2? ButtonCentre(SceneObject button)
    {
        // Worked out anew for each frame of a burst, so the presses follow a button that moves.
        var rt = button.GetComponent<RectTransform>();
        if (rt == null) return null;
        var (min, size) = rt.ScreenRect;
        var c = min + size / 2f;
        return float.IsFinite(c.X) && float.IsFinite(c.Y) ? c : null;
    }

    /// <summary>Lets go of the pointer (before the session ends).</summary>
    public void Release()
    {
        // Releases only a pointer that is down, and cancels any burst left over.
        if (held) scene.Input.ReleasePointer(at);
        held = false;
        burst = 0;
    }

    // ------------------------------------------------------------------ invariants

    public void AfterFrame()
    {
        // After a scene change (the bonus runner) the managers are gone until the main scene is built again.
        var canvas = Live(CanvasManager.instance);
        var lm = Live(LevelManager.instance);
        var time = scene.Time;

        // Written as a negated range test so that a NaN, which fails both comparisons, is reported
        // as well.
        if (canvas?.paintMeter is { } meter && !(meter.Value >= 0f && meter.Value <= 1f))
            Violation("paint meter outside 0..1");

        // A paused game reads 0; the scale it comes back to is what must be 1 or slow motion.
        float ts = time.RunningTimeScale;
        // The two can both hold when the slow-motion value is 1; such frames are not counted as
        // slow motion.
        bool normal = MathF.Abs(ts - 1f) < 1e-5f, slow = MathF.Abs(ts - slowMotion) < 1e-5f;
        if (slow && !normal) SlowMotionFrames++;
        // The physics step is compared only when the scale itself is valid. It must shrink in
        // proportion: at a scale of 0.5 it has to be half of `StepAtFullSpeed`.
        if (!normal && !slow) Violation(string.Create(CultureInfo.InvariantCulture, $"time scale {ts} is neither 1 nor the slow-motion value {slowMotion}"));
        else if (MathF.Abs(time.PhysicsStepLength - GameSpeed.StepAtFullSpeed * ts) > 1e-5f)
            Violation(string.Create(CultureInfo.InvariantCulture, $"physics step {time.PhysicsStepLength} does not match time scale {ts}"));
        if (time.StepsThisFrame > Clock.MaxStepsPerFrame) Violation("more physics steps in a frame than the cap");

        if (lm != null && canvas != null)
        {
            CheckPools(lm);
            // A different level object means the level was rebuilt. The first one seen is not
            // counted, and any counter mismatch being timed is dropped because it belonged to the
            // old level.
            if (!ReferenceEquals(lastLevel, lm.currentLevel))
            {
                if (lastLevel != null) Rebuilds++;
                lastLevel = lm.currentLevel;
                counterWrongSince = -1;
            }
            CheckEnemyCounter(lm, canvas);
            if (lm.player is { } p && p.Exists() && !Finite(p.Transform.Position)) Violation("the hero's position is not a number");
            // Counts a throw only on the change from not thrown to thrown, so a flight lasting
            // many frames counts once. A missing hero reads as not thrown.
            bool thrown = lm.player?.GetComponent<PlayerDisplay>() is { throwed: true };
            if (thrown && !wasThrown) Throws++;
            wasThrown = thrown;
        }
        if (scene.MainCamera is { } cam && !Finite(cam.Transform.Position)) Violation("the camera's position is not a number");
        CheckOutcomeReports();
    }

    /// <summary>The instance when it belongs to this scene and is alive.</summary>
    T? Live<T>(T? b) where T : Behaviour => b != null && !b.IsDestroyed && b.Scene == scene && !b.Object.IsDestroyScheduled ? b : null;

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    void CheckPools(LevelManager lm)
    {
        // Cleared once here and then filled across all three pools, so an object shared by two is
        // reported under the name of the pool checked later.
        inPool.Clear();
        PoolCheck(lm.coinsList, "coin");
        PoolCheck(lm.brushList, "brush-mark");
        seen.Clear();
        foreach (var s in lm.splineComputerList)
        {
            if (s == null) { Violation("a null entry in the path-spline pool"); continue; }
            // The path-spline list holds components, so the owning object is compared, which lets
            // it be matched against the other two pools.
            if (!seen.Add(s.Object)) Violation("an item listed twice in the path-spline pool");
            if (!inPool.Add(s.Object)) Violation("an object in the path-spline pool and another pool");
        }
    }

    void PoolCheck(List<SceneObject> pool, string name)
    {
        seen.Clear();
        foreach (var o in pool)
        {
            if (o == null) { Violation($"a null entry in the {name} pool"); continue; }
            if (!seen.Add(o)) Violation($"an item listed twice in the {name} pool");
            if (!inPool.Add(o)) Violation($"an object in the {name} pool and another pool");
            if (o.IsDestroyed) Violation($"a destroyed object left in the {name} pool");
        }
    }

    /// <summary>The counter may lag a rebuild (the hero writes it 0.2 s after its first frame) but must settle.</summary>
    void CheckEnemyCounter(LevelManager lm, CanvasManager canvas)
    {
        var text = canvas.enemyCountText?.Value;
        // With no text shown there is nothing to compare, and knock-outs are not tallied either.
        if (string.IsNullOrEmpty(text)) return;
        int dead = 0, total = 0;
        foreach (var e in lm.enemyList)
        {
            total++;
            if (e.Exists() && e.GetComponent<EnemyDisplay>() is { dead: true }) dead++;
        }
        // Only rises are added. After a rebuild the dead count falls back and `lastDead` follows
        // it, so 3 dead, then 0, then 1 gives 4 knock-outs in all.
        if (dead > lastDead) KnockOuts += dead - lastDead;
        lastDead = dead;
        var want = string.Create(CultureInfo.InvariantCulture, $"{dead}/{total}");
        if (text == want) { counterWrongSince = -1; return; }
        // The first wrong frame only starts the clock; a match or a rebuild stops it.
        if (counterWrongSince < 0) { counterWrongSince = scene.Time.RealTime; counterWrongFrames = scene.Time.FrameCount; return; }
        // Both limits must pass, so a few long frames or many short ones alone are not enough. The
        // clock is reset after a report, so a counter that stays wrong is reported again after
        // another full wait, not every frame.
        if (scene.Time.RealTime - counterWrongSince > 1.5 && scene.Time.FrameCount - counterWrongFrames > 60)
        {
            Violation($"the enemy counter reads {text} for more than 1.5 s while the enemies say {want}");
            counterWrongSince = -1;
        }
    }

    void CheckOutcomeReports()
    {
        var events = scene.Analytics.Events;
        // The cursor persists between frames, so each event is handled once; this relies on new
        // events being appended.
        for (; analyticsSeen < events.Count; analyticsSeen++)
        {
            var e = events[analyticsSeen];
            if (e.Client == "progression")
            {
                if (e.Kind == "start") { RunsStarted++; outcomesThisRun = 0; }
                else if (e.Kind is "complete" or "fail")
                {
                    Outcomes++;
                    // The count restarts at each "start", so start, complete, fail records two
                    // outcomes and one violation.
                    if (++outcomesThisRun > 1) Violation("more than one outcome reported in one run");
                }
            }
            else if (e.Client == "level")
            {
                // The "level" events keep their own count, so an outcome reported to both clients
                // is not taken for a double.
                if (e.Kind == "started") levelOutcomesThisRun = 0;
                else if (e.Kind is "completed" or "failed" && ++levelOutcomesThisRun > 1) Violation("more than one level outcome reported in one run");
            }
        }
    }

    // ------------------------------------------------------------------ runs

    /// <summary>Runs <paramref name="frames"/> frames spread over every level (the tutorial and each level file, in
    /// turn, each from a fresh start of the game), in sessions of <paramref name="framesPerSession"/> frames.</summary>
    public static MonkeyReport Run(SessionOptions options, int frames, int seed, int framesPerSession = 2500,
        bool surfaceExceptions = true, Action<string>? progress = null)
    {
        var watch = Stopwatch.StartNew();
        // Loaded once and shared by all the sessions through `options`.
        var library = options.Library ?? LevelLibrary.Load(options.LevelsDirectory);
        // The monkey presses the developers' keys too (they end runs at random moments).
        options = options with { Library = library, DeveloperKeys = true };
        // One more than the level files, for the tutorial at 0. With 3 files the sessions play 0,
        // 1, 2, 3, 0 and so on; too few frames leave later levels unplayed, which the covered
        // count shows.
        int levels = library.Levels.Count + 1;
        var actions = new Dictionary<string, int>(StringComparer.Ordinal);
        var violations = new Dictionary<string, int>(StringComparer.Ordinal);
        int done = 0, sessions = 0, runs = 0, outcomes = 0, rebuilds = 0, count = 0, throws = 0, knockOuts = 0, slow = 0;
        var covered = new HashSet<int>();
        while (done < frames)
        {
            int level = sessions % levels;
            covered.Add(level);
            // Game and input seeds both derive from `seed` and the session number, so the same
            // arguments give each session the same seeds.
            using var session = GameSession.Create(options with { Level = level, Seed = (ulong)(seed + sessions) });
            session.Scene.CatchBehaviourErrors = !surfaceExceptions;
            var monkey = new InputMonkey(session, seed * 7919 + sessions);
            // The last session is cut to what remains: 6000 frames run as 2500, 2500 and 1000.
            // `framesPerSession` must be at least 1, or `done` would never grow.
            int n = Math.Min(framesPerSession, frames - done);
            for (int i = 0; i < n; i++)
            {
                monkey.BeforeFrame();
                try { session.Scene.Frame(HeadlessRunner.FrameTime); }
                catch (Exception ex)
                {
                    // The session ends here without `AfterFrame`, as the frame was left half done.
                    // The failed frame is counted, and `n` is zeroed so that the addition after
                    // the loop adds nothing; further sessions make up the frames not played.
                    monkey.Violation($"exception: {ex.GetType().Name}: {ex.Message} at {TopFrame(ex)}");
                    done += i + 1;
                    n = 0;
                    break;
                }
                monkey.AfterFrame();
            }
            done += n;
            // Must come before the session is disposed at the end of this pass, since both calls
            // reach into its scene.
            monkey.Release();
            monkey.Detach();
            sessions++;
            runs += monkey.RunsStarted; outcomes += monkey.Outcomes; rebuilds += monkey.Rebuilds; count += monkey.ViolationCount;
            throws += monkey.Throws; knockOuts += monkey.KnockOuts; slow += monkey.SlowMotionFrames;
            foreach (var a in monkey.Actions) actions[a.Key] = actions.GetValueOrDefault(a.Key) + a.Value;
            // Only counts are merged; the first-frame numbers are relative to a session and would
            // mean nothing in the total.
            foreach (var v in monkey.violations) violations[v.Key] = violations.GetValueOrDefault(v.Key) + v.Value.count;
            progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{done} frames, {sessions} sessions, {count} violations"));
        }
        var list = violations.Select(v => $"{v.Key} (x{v.Value})").ToList();
        return new MonkeyReport(done, sessions, covered.Count, actions, runs, outcomes, rebuilds, list, count, watch.Elapsed)
        {
            Throws = throws,
            KnockOuts = knockOuts,
            SlowMotionFrames = slow,
        };
    }

    static string TopFrame(Exception ex)
    {
        var st = new StackTrace(ex, false);
        // Walks outward from the throw to the first method in a Brolly namespace, skipping library
        // frames. The name becomes part of the violation text, so the same exception from two
        // methods is listed separately.
        foreach (var f in st.GetFrames())
        {
            var m = f.GetMethod();
            if (m?.DeclaringType?.Namespace?.StartsWith("Brolly", StringComparison.Ordinal) == true)
                return m.DeclaringType.Name + "." + m.Name;
        }
        return "(outside the game)";
    }
}
