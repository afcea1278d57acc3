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
/// Plays the current level through the pointer alone, as a person would: presses the play button, presses on the
/// hero, drags a path it plans through the standing enemies and around the stone blocks and walls within the paint
/// meter's budget, lets go, and repeats until the level is won or lost. It reads what a player sees — where things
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
    double readySince = -1;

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
    }

    public void BeforeFrame()
    {
        var input = scene.Input;
        if (wait > 0) { wait--; return; }
        if (!FindManagers()) return;
        var (game, levels, canvas) = (this.game!, this.levels!, this.canvas!);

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
                if (readySince < 0) { readySince = scene.Time.TimeAsDouble; reaction = Hand?.NextReaction() ?? 0f; break; }
                if (!scene.Time.HasRun(scene.Time.TimeAsDouble - readySince, 0.15 + reaction)) break;
                if (!Plan(p)) break;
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

    bool Plan(PlayerDisplay p)
    {
        var levels = this.levels!;
        var start = Flat(p.Transform.Position);
        var enemies = new List<Vector2>();
        foreach (var e in levels.enemyList)
        {
            if (!e.Exists() || !e.ActiveInHierarchy) continue;
            var ed = e.GetComponent<EnemyDisplay>();
            if (ed == null || ed.dead) continue;
            enemies.Add(Flat(e.Transform.Position));
        }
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

        // Visit the standing enemies nearest first, within the paint budget.
        float budget = Budget();
        var route = new List<Vector2> { start };
        var left = new List<Vector2>(enemies);
        var at = start;
        float used = 0;
        while (left.Count > 0)
        {
            int best = 0; float bestLen = float.MaxValue; List<Vector2>? bestPath = null;
            for (int i = 0; i < left.Count; i++)
            {
                var path = planner.Find(at, left[i]);
                if (path.Count == 0) continue;
                float len = Length(path);
                if (len < bestLen) { bestLen = len; best = i; bestPath = path; }
            }
            if (bestPath == null) break;
            if (route.Count > 1 && used + bestLen > budget) break;
            for (int k = 1; k < bestPath.Count; k++) route.Add(bestPath[k]);
            used += bestLen;
            at = left[best];
            left.RemoveAt(best);
        }
        if (route.Count < 2) return false;
        plan = new List<Vector3>(route.Count);
        foreach (var r in route) plan.Add(new Vector3(r.X, 0, r.Y));
        planCursor = 0;
        return true;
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
