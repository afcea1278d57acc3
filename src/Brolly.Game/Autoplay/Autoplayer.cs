using System.Numerics;
using Brolly.Engine.Input;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Obstacles;
using Brolly.Game.Player;

namespace Brolly.Game.Autoplay;

/// <summary>
/// Plays the current level through the pointer alone, as a person would: presses the play button, watches the
/// enemies for the moment to throw (how fast each walks, where a patrol turns back), presses on the hero, drags a
/// path it plans through the standing enemies, led to where they will be, and around the stone blocks and walls
/// within the paint meter's budget, lets go, and repeats until the level is won or lost. Of the orders it can visit
/// them in it takes the one that knocks out the most, the landing blast's catch counted, landing clear of the rest. It reads what a player sees — where things
/// stand, the paint meter, the hero above or below ground, the buttons — and the game's outcome of the run.
/// Call <see cref="BeforeFrame"/> before every scene frame.
/// </summary>
public sealed class Autoplayer
{
    enum Step { Idle, PressPlay, ReleasePlay, WaitReady, Press, Drag, Release, WaitFlight, Finished, ReleaseContinue }

    readonly Scene scene;
    Step step = Step.Idle;
    int wait;
    List<Vector3> plan = new();
    float planCursor;
    int dragFrames;
    Vector2 heldAt;
    double readySince = -1, moment = -1, lookedAt = -1;
    float lead = 1f;

    public Autoplayer(Scene scene, HumanHand? hand = null)
    {
        this.scene = scene;
        Hand = hand;
    }

    // It plays from outside, as a player would: it finds the scene's managers itself, and again once the main scene
    // has been built anew.
    GameManager? game;
    LevelManager? levels;
    CanvasManager? canvas;

    bool FindManagers()
    {
        if (game is { IsDestroyed: false } && levels is { IsDestroyed: false } && canvas is { IsDestroyed: false }) return true;
        game = scene.FindFirst<GameManager>();
        levels = scene.FindFirst<LevelManager>();
        canvas = scene.FindFirst<CanvasManager>();
        return game != null && levels != null && canvas != null;
    }

    /// <summary>The imprecise hand it plays with; null plays exactly (the proof that a level can be won).</summary>
    public HumanHand? Hand { get; }
    float reaction;
    float strokeEnd;

    public AutoplayOutcome Outcome { get; private set; }
    public int Throws { get; private set; }
    /// <summary>Distance the painting tip is pulled along the plan per painting frame.</summary>
    public float StepPerFrame { get; set; } = 0.45f;
    /// <summary>Give up on a level after this much game time.</summary>
    public float TimeLimit { get; set; } = 150f;
    public double StartedAt { get; private set; } = -1;
    /// <summary>After an outcome, press next level or retry and play on (the window's demo mode).</summary>
    public bool ContinueAfterOutcome { get; set; }
    int finishedFrames;

    /// <summary>Starts over for a freshly built level (after a rebuild).</summary>
    public void Reset()
    {
        step = Step.Idle; Outcome = AutoplayOutcome.Playing; Throws = 0; StartedAt = -1; plan.Clear(); readySince = -1;
        tracks.Clear();
    }

    public void BeforeFrame()
    {
        var input = scene.Input;
        if (wait > 0) { wait--; return; }
        if (!FindManagers()) return;
        var (game, levels, canvas) = (this.game!, this.levels!, this.canvas!);
        Watch(levels);

        var outcome = game.Outcome is not { } ended ? AutoplayOutcome.Playing
            : ended.Won ? AutoplayOutcome.Completed : AutoplayOutcome.Failed;
        if (outcome != AutoplayOutcome.Playing && step is not (Step.Finished or Step.ReleaseContinue))
        {
            if (input.FedPointerHeld) input.ReleasePointer();
            Outcome = outcome;
            step = Step.Finished;
            finishedFrames = 0;
            return;
        }
        if (StartedAt >= 0 && scene.Time.TimeAsDouble - StartedAt > TimeLimit && step != Step.Finished)
        {
            if (input.FedPointerHeld) input.ReleasePointer();
            Outcome = AutoplayOutcome.Failed;
            step = Step.Finished;
            return;
        }

        switch (step)
        {
            case Step.Idle:
                if (!game.isGameRunning && Visible(canvas.tapToPlayButton)) PressButton(input, canvas.tapToPlayButton, Step.ReleasePlay);
                break;
            case Step.ReleasePlay:
                input.ReleasePointer(heldAt);
                StartedAt = scene.Time.TimeAsDouble;
                step = Step.WaitReady;
                wait = 2;
                break;
            case Step.WaitReady:
                if (!game.isGameRunning) break;
                var p = Player();
                if (p == null || !Ready(p, canvas)) { readySince = -1; break; }
                double now = scene.Time.TimeAsDouble;
                if (readySince < 0) { readySince = now; moment = -1; lookedAt = -1; lead = Hand?.NextLead() ?? 1f; break; }
                if (moment < 0)
                {
                    // Every hand looks for the moment to throw and plans the stroke then, as it judges the enemies'
                    // motion; its own pace comes after, so a slow hand presses late on a plan made for earlier.
                    if (lookedAt >= 0 && now - lookedAt < LookEvery) break;
                    lookedAt = now;
                    if (!TimeToThrow(p, now - readySince)) break;
                    moment = now;
                    reaction = Hand?.NextReaction() ?? 0f;
                    break;
                }
                if (!scene.Time.HasRun(now - moment, PressDelay + reaction)) break;
                strokeEnd = Hand?.BeginStroke(TotalLength()) ?? TotalLength();
                var press = ScreenOf(p.Transform.Position + new Vector3(0, 0.9f, 0) + (Hand?.PressOffset() ?? Vector3.Zero));
                if (press == null) break;
                input.PressPointer(press.Value);
                heldAt = press.Value;
                dragFrames = 0;
                step = Step.Drag;
                break;
            case Step.Drag:
                DragFrame(input, canvas);
                break;
            case Step.Release:
                input.ReleasePointer(heldAt);
                Throws++;
                step = Step.WaitFlight;
                wait = 10;
                readySince = -1;
                break;
            case Step.Finished:
                if (!ContinueAfterOutcome || ++finishedFrames < 150) break;
                PressButton(input, Visible(canvas.nextLevelButton) ? canvas.nextLevelButton : canvas.retryLevelButton, Step.ReleaseContinue);
                break;
            case Step.ReleaseContinue:
                input.ReleasePointer(heldAt);
                Reset();
                wait = 10;
                break;
            case Step.WaitFlight:
                var pl = Player();
                if (pl == null) break;
                if (pl.target == null && !pl.waitInput && !pl.throwed) step = Step.WaitReady;
                break;
        }
    }

    /// <summary>Presses the middle of a button; the next step lets go over it.</summary>
    void PressButton(InputState input, SceneObject? button, Step then)
    {
        if (ButtonCentre(button) is not { } at) return;
        input.PressPointer(at);
        heldAt = at;
        step = then;
    }

    static bool Visible(SceneObject? o) => o != null && o.Exists() && o.ActiveInHierarchy;

    PlayerDisplay? Player() => levels?.player?.GetComponent<PlayerDisplay>() is { } p && p.Exists() ? p : null;

    /// <summary>The hero stands on the ground at full size with the umbrella in hand and the meter full.</summary>
    static bool Ready(PlayerDisplay p, CanvasManager canvas)
    {
        if (p.dead || p.waitInput || p.throwed || p.finished) return false;
        if (MathF.Abs(p.Transform.Position.Y) > 0.02f) return false;
        if (p.startScale != Vector3.Zero && Vector3.Distance(p.Transform.LocalScale, p.startScale) > 0.02f) return false;
        if (p.umbrella != null && p.umbrella.Parent == null) return false;
        return canvas.paintMeter.Value >= 0.99f;
    }

    Vector2? ButtonCentre(SceneObject? button)
    {
        var rt = button?.GetComponent<RectTransform>();
        if (rt == null) return null;
        var (min, size) = rt.ScreenRect;
        return min + size / 2f;
    }

    Vector2? ScreenOf(Vector3 world)
    {
        var cam = scene.MainCamera;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0) return null;
        return new Vector2(s.X, s.Y);
    }

    // ------------------------------------------------------------------ planning

    /// <summary>Seconds of game time between two looks for the moment to throw (the first after the hero is ready:
    /// time to see how the enemies move).</summary>
    const double LookEvery = 0.2;
    /// <summary>Longest wait for a better moment once the hero is ready.</summary>
    const double Patience = 3;
    /// <summary>Longest wait of all, for a walker to show where its beat ends.</summary>
    const double MostPatience = 5;
    /// <summary>An enemy this many seconds from the hero, closing in, calls for the throw now.</summary>
    const float Danger = 2.5f;
    /// <summary>Standing enemies and how many the last plan visits.</summary>
    int standing, visited;

    /// <summary>Whether to throw now: one stroke takes every standing enemy, an enemy closes in, or waiting has gone
    /// on long enough. Waiting lets patrols line up and chasers gather, as a player would wait for them.</summary>
    bool TimeToThrow(PlayerDisplay p, double waited)
    {
        if (!Plan(p)) return false;
        if (waited >= MostPatience) return true;
        var hero = Flat(p.Transform.Position);
        bool judged = true, turning = false;
        foreach (var e in levels!.enemyList)
        {
            if (!e.Exists() || !e.ActiveInHierarchy || e.GetComponent<EnemyDisplay>() is not { dead: false }) continue;
            var to = hero - Flat(e.Transform.Position);
            float d = to.Length();
            if (d < 3f) return true;
            if (!tracks.TryGetValue(e, out var t)) { judged = false; continue; }
            float closing = d > 0 ? Vector2.Dot(t.Velocity, to / d) : 0f;
            if (closing > 0.3f && d / closing < Danger) return true;
            // A walker's beat is known once it has been seen to turn back at the end it walks towards.
            judged &= t.Settled && (t.Velocity.LengthSquared() < 0.01f || (t.TurnedX || t.TurnedZ) && t.KnowsWhereItTurns);
            turning |= closing <= 0.3f && !t.KnowsWhereItTurns;
        }
        // Out of patience, but not while a walker heads for an end of its beat it has not yet been seen to turn at:
        // where it turns there cannot be told yet, and a throw now is aimed at a guess.
        if (waited >= Patience) return !turning;
        // Not while one is still getting going: its pace cannot be judged yet.
        return judged && visited >= standing;
    }

    /// <summary>Game seconds from the moment to throw to the press, besides the hand's own reaction.</summary>
    const float PressDelay = 0.15f;

    /// <summary>Plans the stroke from where the hero stands, to be pressed after the hand's usual pace.</summary>
    bool Plan(PlayerDisplay p)
    {
        var levels = this.levels!;
        var start = Flat(p.Transform.Position);
        var enemies = new List<Vector2>();
        var velocities = new List<Vector2>();
        var ids = new List<SceneObject>();
        foreach (var e in levels.enemyList)
        {
            if (!e.Exists() || !e.ActiveInHierarchy) continue;
            var ed = e.GetComponent<EnemyDisplay>();
            if (ed == null || ed.dead) continue;
            if (!tracks.TryGetValue(e, out var track)) continue;
            enemies.Add(Flat(e.Transform.Position));
            velocities.Add(track.Velocity);
            ids.Add(e);
        }
        standing = enemies.Count;
        visited = 0;
        if (enemies.Count == 0) return false;

        var (min, max) = ArenaBounds(start);
        var boxes = new List<PathPlanner.Box>();
        foreach (var o in scene.FindAll<BoxCollider>())
        {
            var obj = o.Object;
            if (o.IsTrigger || !o.IsActiveAndEnabled) continue;
            bool stone = obj.GetComponent<ObstacleDisplay>() is { } od && od.myFracture == null;
            if (obj.Layer != Layers.Wall && !stone) continue;
            if (obj.Name.StartsWith("Wall ", StringComparison.Ordinal) && (obj.Name.EndsWith("Left") || obj.Name.EndsWith("Right") || obj.Name.EndsWith("Back") || obj.Name.EndsWith("Front"))) continue;
            var t = obj.Transform;
            var size = o.Size * t.LossyScale;
            float yaw = MathF.Atan2(t.Forward.X, t.Forward.Z);
            boxes.Add(new PathPlanner.Box(Flat(t.TransformPoint(o.Center)), new Vector2(size.X, size.Z) / 2f, yaw));
        }
        var planner = new PathPlanner(min, max, boxes, clearance: 0.7f);

        // Choose the order of the visits, within the paint budget, each enemy where it will be when the umbrella gets
        // there (a moving one led by its speed times the umbrella's time to it, as the hand judges it), then paint it
        // round the walls and stones.
        var search = new RouteSearch(this, planner, start, enemies, velocities, ids, Budget(),
            p.umbrellaDisplay?._splineFollower is { Speed: > 0 } f ? f.Speed : 12f, PressDelay + (Hand?.Skill.Reaction ?? 0f),
            min + new Vector2(WallRoom), max - new Vector2(WallRoom));
        var (order, goals) = search.Best();
        var route = new List<Vector2> { start };
        var at = start;
        float used = 0;
        int n = 0;
        for (; n < order.Count; n++)
        {
            var path = planner.Find(at, goals[n]);
            if (path.Count == 0) break;
            float len = Length(path);
            if (n > 0 && used + len > search.Budget) break;
            for (int k = 1; k < path.Count; k++) route.Add(path[k]);
            used += len;
            at = path[^1];
            if (order[n] >= 0) visited++;
        }
        // The landing blast takes the rest it was planned to catch.
        if (n == order.Count) visited = search.Caught;
        if (route.Count < 2) return false;
        plan = new List<Vector3>(route.Count);
        foreach (var r in route) plan.Add(new Vector3(r.X, 0, r.Y));
        planCursor = 0;
        return true;
    }

    /// <summary>Game seconds from the press until the umbrella is <paramref name="along"/> metres into its flight: the
    /// stroke painted in slow motion, the throw's swing, then the flight.</summary>
    float ArrivalTime(float along, float speed) =>
        along / StepPerFrame * (1f / 60f) * (Player()?.slowMotionValue ?? 0.2f) + ThrowSwing + along / speed;

    /// <summary>How near the arena's walls a walker comes before it must turn.</summary>
    const float WallRoom = 0.6f;
    /// <summary>Game seconds from letting go until the umbrella leaves the hand.</summary>
    const float ThrowSwing = 0.25f;
    /// <summary>Game seconds from the end of a flight until the hero lands and its blast goes off.</summary>
    const float Resurface = 0.85f;
    /// <summary>How near the landing an enemy must be to count as caught by the blast (inside its radius).</summary>
    const float BlastReach = 1.8f;
    /// <summary>How far from every enemy left standing a landing must be to give time for the next throw.</summary>
    const float SafeLanding = 4f;

    /// <summary>
    /// The order to visit the standing enemies in: every order that fits the paint budget is tried (nearest first, so
    /// the first is the greedy one; at most <see cref="MostTries"/> steps), and the best knocks out the most,
    /// counting the enemies the landing blast will catch, then lands farthest from those left standing, then is the
    /// shortest. Lengths are straight lines where the way is free, else the planner's path.
    /// </summary>
    sealed class RouteSearch(Autoplayer auto, PathPlanner planner, Vector2 start, List<Vector2> enemies, List<Vector2> velocities,
        List<SceneObject> ids, float budget, float speed, float delay, Vector2 low, Vector2 high)
    {
        const int MostTries = 20000;
        public float Budget => budget;
        /// <summary>How many the best route knocks out, with the landing blast.</summary>
        public int Caught => Math.Max(0, best.caught);
        readonly List<int> order = new();
        readonly List<Vector2> goals = new();
        List<int> bestOrder = new();
        List<Vector2> bestGoals = new();
        (bool safe, int caught, float safety, float length) best = (false, -1, 0, 0);

        bool Better(bool safe, int caught, float safety, float used)
        {
            if (safe != best.safe) return safe;
            if (caught != best.caught) return caught > best.caught;
            if (MathF.Abs(safety - best.safety) > 0.01f) return safety > best.safety;
            return used < best.length;
        }
        readonly Dictionary<(int, int), float> detours = new();
        int tries;

        public (List<int> order, List<Vector2> goals) Best()
        {
            Search(start, -1, 0, 0);
            return (bestOrder, bestGoals);
        }

        /// <summary>Where enemy i will be when the umbrella has flown <paramref name="along"/> metres.</summary>
        Vector2 Led(int i, float along) => velocities[i] == Vector2.Zero ? enemies[i]
            : planner.NearestFree(auto.Ahead(enemies[i], velocities[i], auto.tracks[ids[i]], auto.lead * (delay + auto.ArrivalTime(along, speed)), low, high));

        float Distance(Vector2 a, int from, Vector2 b, int to)
        {
            if (planner.LineFree(a, b)) return Vector2.Distance(a, b);
            if (!detours.TryGetValue((from, to), out float d))
            {
                var path = planner.Find(a, b);
                detours[(from, to)] = d = path.Count == 0 ? float.PositiveInfinity : Length(path);
            }
            return d;
        }

        void Search(Vector2 at, int from, long mask, float used)
        {
            // Nearest first, so the first full route is the greedy one.
            var next = new List<(float len, int i, Vector2 goal)>();
            for (int i = 0; i < enemies.Count; i++)
            {
                if ((mask & (1L << i)) != 0) continue;
                var goal = Led(i, used + Vector2.Distance(at, enemies[i]));
                goal = Led(i, used + Vector2.Distance(at, goal));
                float len = Distance(at, from, goal, i);
                if (float.IsInfinity(len) || (order.Count > 0 && used + len > budget)) continue;
                next.Add((len, i, goal));
            }
            next.Sort((a, b) => a.len.CompareTo(b.len));
            foreach (var (len, i, goal) in next)
            {
                if (++tries > MostTries) break;
                order.Add(i); goals.Add(goal);
                Search(goal, i, mask | (1L << i), used + len);
                order.RemoveAt(order.Count - 1); goals.RemoveAt(goals.Count - 1);
            }
            // Stopping here is a route too: a shorter one may land clear of those left.
            if (order.Count > 0) Consider(at, mask, used);
            LandBetween(at, mask, used);
        }

        /// <summary>Ends the route between two enemies left standing that the landing blast can take together, as a
        /// player aims the landing at a pair (one leg in a straight line, within the budget).</summary>
        void LandBetween(Vector2 at, long mask, float used)
        {
            for (int j = 0; j < enemies.Count; j++)
            {
                if ((mask & (1L << j)) != 0) continue;
                for (int k = j + 1; k < enemies.Count; k++)
                {
                    if ((mask & (1L << k)) != 0) continue;
                    float guess = used + Vector2.Distance(at, (enemies[j] + enemies[k]) / 2) + speed * Resurface;
                    Vector2 a = Led(j, guess), b = Led(k, guess);
                    if (Vector2.Distance(a, b) > 2 * BlastReach) continue;
                    var spot = planner.NearestFree((a + b) / 2);
                    float len = Vector2.Distance(at, spot);
                    if (!planner.LineFree(at, spot) || (order.Count > 0 && used + len > budget)) continue;
                    if (++tries > MostTries) return;
                    order.Add(-1); goals.Add(spot);
                    Consider(spot, mask, used + len);
                    order.RemoveAt(order.Count - 1); goals.RemoveAt(goals.Count - 1);
                }
            }
        }

        void Consider(Vector2 end, long mask, float used)
        {
            int caught = order.Count(i => i >= 0);
            float safety = 8f;
            float landing = used + speed * Resurface;
            for (int i = 0; i < enemies.Count; i++)
            {
                if ((mask & (1L << i)) != 0) continue;
                float d = Vector2.Distance(end, Led(i, landing));
                if (d <= BlastReach) caught++;
                // A walker may turn on the hero while it comes up: count the ground it covers meanwhile.
                else safety = MathF.Min(safety, d - velocities[i].Length() * Resurface);
            }
            bool safe = caught == enemies.Count || safety >= SafeLanding;
            if (!Better(safe, caught, safety, used)) return;
            best = (safe, caught, safety, used);
            bestOrder = new List<int>(order);
            bestGoals = new List<Vector2>(goals);
        }
    }

    /// <summary>The ends of a beat an enemy has been seen to turn back at, on each axis of the ground.</summary>
    [Flags]
    enum Turns { None = 0, LowX = 1, HighX = 2, LowZ = 4, HighZ = 8 }

    /// <summary>What a player sees of one enemy's motion: where it is, its velocity over the last tenth of a second
    /// of play, the ends of its beat, at which of them it has turned back, and whether its pace held over the last
    /// two looks. An end it has turned at is where it turned; one not yet, the farthest it has been that way — a
    /// patrol sets out from one of its posts but turns a step short of it, so its starting point is no end.</summary>
    readonly record struct Track(Vector2 At, double Time, Vector2 Velocity, Vector2 Low, Vector2 High, Turns Turned, bool Settled)
    {
        public bool TurnedX => (Turned & (Turns.LowX | Turns.HighX)) != 0;
        public bool TurnedZ => (Turned & (Turns.LowZ | Turns.HighZ)) != 0;

        /// <summary>Whether the end of its beat it walks towards is one it has been seen to turn at, so its turn there
        /// can be judged (axes it hardly moves along, or has never turned on, have no beat to judge).</summary>
        public bool KnowsWhereItTurns =>
            Known(Velocity.X, Turns.LowX, Turns.HighX) && Known(Velocity.Y, Turns.LowZ, Turns.HighZ);

        bool Known(float v, Turns low, Turns high) =>
            MathF.Abs(v) < 0.3f || (Turned & (low | high)) == 0 || (Turned & (v > 0 ? high : low)) != 0;
    }
    readonly Dictionary<SceneObject, Track> tracks = new();

    void Watch(LevelManager levels)
    {
        double now = scene.Time.TimeAsDouble;
        foreach (var e in levels.enemyList)
        {
            if (!e.Exists()) continue;
            var here = Flat(e.Transform.Position);
            if (!tracks.TryGetValue(e, out var t) || now < t.Time) { tracks[e] = new Track(here, now, Vector2.Zero, here, here, Turns.None, false); continue; }
            double dt = now - t.Time;
            if (dt < 0.1) continue;
            var v = (here - t.At) / (float)dt;
            var turned = t.Turned;
            var (lowX, highX) = Ends(t.Low.X, t.High.X, t.At.X, here.X, t.Velocity.X, v.X, Turns.LowX, Turns.HighX, ref turned);
            var (lowZ, highZ) = Ends(t.Low.Y, t.High.Y, t.At.Y, here.Y, t.Velocity.Y, v.Y, Turns.LowZ, Turns.HighZ, ref turned);
            tracks[e] = new Track(here, now, v, new Vector2(lowX, lowZ), new Vector2(highX, highZ), turned,
                Vector2.Distance(v, t.Velocity) <= 0.2f * MathF.Max(0.5f, v.Length()));
        }
    }

    /// <summary>The ends of the beat on one axis after a look: a turn back moves that end to where it turned.</summary>
    static (float low, float high) Ends(float low, float high, float was, float at, float before, float now, Turns lowEnd, Turns highEnd, ref Turns turned)
    {
        if (before * now < -0.1f)
        {
            if (before > 0) { turned |= highEnd; return (MathF.Min(low, at), MathF.Max(was, at)); }
            turned |= lowEnd; return (MathF.Min(was, at), MathF.Max(high, at));
        }
        return (MathF.Min(low, at), MathF.Max(high, at));
    }

    /// <summary>Where an enemy will be <paramref name="seconds"/> on: straight on at its velocity, but one seen walking
    /// back and forth turns back at the ends of its beat (at the latest at the arena's walls), and one closing on the
    /// hero keeps coming.</summary>
    Vector2 Ahead(Vector2 at, Vector2 velocity, Track track, float seconds, Vector2 low, Vector2 high)
    {
        var to = Player() is { } p ? Flat(p.Transform.Position) - at : Vector2.Zero;
        var goes = at + velocity * seconds;
        float v = velocity.Length(), d = to.Length();
        if (v > 0 && d > 0 && Vector2.Dot(velocity, to) / (v * d) > 0.9f) return goes;
        return new Vector2(
            track.TurnedX ? Beat(goes.X, track.Low.X, track.High.X) : Across(goes.X, at.X, velocity.X, track, low.X, high.X),
            track.TurnedZ ? Beat(goes.Y, track.Low.Y, track.High.Y) : Beat(goes.Y, MathF.Min(low.Y, at.Y), MathF.Max(high.Y, at.Y)));
    }

    /// <summary>Across the arena, a walker not yet seen to turn is taken to walk as far on the other side of the middle
    /// as it set out from, and back, as beats across a lane go; one that set out from the middle, to the walls.</summary>
    static float Across(float x, float at, float velocity, Track track, float low, float high)
    {
        float from = velocity >= 0 ? track.Low.X : track.High.X, far = low + high - from;
        if (MathF.Abs(far - from) < 1f) return Beat(x, MathF.Min(low, at), MathF.Max(high, at));
        return Beat(x, MathF.Max(low, MathF.Min(MathF.Min(from, far), at)), MathF.Min(high, MathF.Max(MathF.Max(from, far), at)));
    }

    /// <summary>A coordinate walked on past an end of the beat [low, high] folded back into it.</summary>
    static float Beat(float x, float low, float high)
    {
        float w = high - low;
        if (w < 0.5f) return x;
        float u = (x - low) % (2 * w);
        if (u < 0) u += 2 * w;
        return low + (u <= w ? u : 2 * w - u);
    }

    float Budget()
    {
        float dec = canvas?.paintDecreaseValue ?? 0.004f;
        int frames = dec <= 0 ? 200 : (int)(1f / (5f * dec));
        return Math.Max(2, frames - 2) * StepPerFrame * 0.9f;
    }

    (Vector2 min, Vector2 max) ArenaBounds(Vector2 around)
    {
        Vector2 min = around - new Vector2(6, 4), max = around + new Vector2(6, 30);
        foreach (var c in scene.FindAll<BoxCollider>())
        {
            if (c.Object.Tag != Tags.Ground) continue;
            var t = c.Object.Transform;
            var half = c.Size * t.LossyScale / 2f;
            var centre = Flat(t.TransformPoint(c.Center));
            min = centre - new Vector2(half.X, half.Z);
            max = centre + new Vector2(half.X, half.Z);
            break;
        }
        return (min, max);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    static float Length(List<Vector2> p) { float l = 0; for (int i = 1; i < p.Count; i++) l += Vector2.Distance(p[i - 1], p[i]); return l; }

    // ------------------------------------------------------------------ dragging

    void DragFrame(InputState input, CanvasManager canvas)
    {
        var p = Player();
        if (p == null) { input.ReleasePointer(); step = Step.WaitReady; return; }
        dragFrames++;
        if (p.target == null)
        {
            // The press missed the hero: try again from the top.
            if (dragFrames > 3) { input.ReleasePointer(heldAt); step = Step.WaitReady; readySince = -1; }
            return;
        }
        var tip = p.drawObject != null ? p.drawObject.Transform.Position : p.Transform.Position;
        float fill = canvas.paintMeter.Value;
        if (planCursor >= strokeEnd - 0.05f || fill <= 0.02f || dragFrames > 400)
        {
            step = Step.Release;
            return;
        }
        planCursor = MathF.Min(planCursor + StepPerFrame, strokeEnd);
        var want = PointAt(planCursor);
        if (Hand != null) want += Across(planCursor) * Hand.Across(planCursor);
        // The tip covers about 22.6 % of the way to the finger each frame, so the finger leads the tip.
        var finger = tip + (want - tip) / 0.226f;
        finger.Y = 0;
        var screen = ScreenOf(finger) ?? ScreenOf(want);
        if (screen == null) return;
        heldAt = screen.Value;
        input.MovePointer(heldAt);
    }

    float TotalLength()
    {
        float l = 0;
        for (int i = 1; i < plan.Count; i++) l += Vector3.Distance(plan[i - 1], plan[i]);
        return l;
    }

    Vector3 PointAt(float d)
    {
        for (int i = 1; i < plan.Count; i++)
        {
            float seg = Vector3.Distance(plan[i - 1], plan[i]);
            if (d <= seg) return Vector3.Lerp(plan[i - 1], plan[i], seg <= 0 ? 1 : d / seg);
            d -= seg;
        }
        // Past the end (a hand that lets go late) the stroke goes on in its last direction.
        return plan[^1] + Heading(plan.Count - 1) * d;
    }

    /// <summary>The unit direction of the plan's segment ending at point i (forward when it has none).</summary>
    Vector3 Heading(int i)
    {
        if (i < 1) return Vector3.UnitZ;
        var v = plan[i] - plan[i - 1];
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Heading(i - 1);
    }

    /// <summary>The unit vector across the plan, to the left of its direction at distance d.</summary>
    Vector3 Across(float d)
    {
        int i = 1;
        for (; i < plan.Count - 1; i++)
        {
            float seg = Vector3.Distance(plan[i - 1], plan[i]);
            if (d <= seg) break;
            d -= seg;
        }
        var h = Heading(Math.Min(i, plan.Count - 1));
        return new Vector3(-h.Z, 0, h.X);
    }
}
