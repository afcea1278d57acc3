using System.Collections;
using Brolly.Engine.Scenes;
using Brolly.Engine.Tweens;

namespace Brolly.Engine.Routines;

/// <summary>
/// Steps routines. A routine's first step runs inside Start. Waits resume as follows: the next frame and game
/// seconds in the frame's routine phase of a later frame; a physics step after the next step's trigger contacts;
/// a tween or another routine in the routine phase once it has ended. Deactivating or destroying the owner's object
/// stops its routines; a step already running finishes.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Scene scene;
    // Room for a level's pools all waiting at once (a burst's pieces, a knock-out's coins), made with the scene.
    readonly List<Routine> frameWaiters = new(256);
    readonly List<Routine> stepWaiters = new(256);

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int WaitingCount => frameWaiters.Count + stepWaiters.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body, name ?? Routine.NameOf(body));
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            scene.Log.Warn($"routine {r.Name} not started: '{owner.Object.Name}' is inactive");
            r.Stop();
            return r;
        }
        owner.routines.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Starts a kept body: rewound, on the routine it ran on before when that one is free.</summary>
    internal Routine Start(Behaviour owner, RoutineBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.stepping) throw new InvalidOperationException($"routine {body.Name} started from its own step");
        if (body.Owner != owner) throw new InvalidOperationException($"routine {body.Name} is run by its own behaviour only");
        var r = body.routine;
        if (r.IsRunning) r.Stop();
        body.Reset();
        if (!r.Reusable) Unlist(r);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            scene.Log.Warn($"routine {r.Name} not started: '{owner.Object.Name}' is inactive");
            return r;
        }
        r.Rerun(body);
        owner.routines.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Takes a stopped routine off the wait list that still holds it, so it can run again at once.</summary>
    void Unlist(Routine r)
    {
        var list = r.wait == Routine.WaitKind.PhysicsStep ? stepWaiters : frameWaiters;
        int at = list.IndexOf(r);
        if (at >= 0) list[at] = null!;
        r.wait = Routine.WaitKind.None;
    }

    void Step(Routine r)
    {
        var alloc = scene.Allocations;
        long from = alloc.Enabled ? alloc.Now() : 0;
        try
        {
            StepBody(r);
        }
        finally
        {
            if (alloc.Enabled) alloc.Charge(r.Owner.GetType(), r.Name, from);
        }
    }

    void StepBody(Routine r)
    {
        try
        {
            while (r.IsRunning && r.Top is { } top)
            {
                bool more = top.MoveNext();
                if (!r.IsRunning) break;
                if (!more) { r.Pop(); continue; }
                var y = top.Current;
                if (y is IEnumerator nested) { r.Push(nested); continue; }
                if (Park(r, y)) return;
            }
        }
        catch (Exception ex) when (scene.CatchBehaviourErrors)
        {
            // A failing routine ends; the frame and the owner's other routines go on.
            scene.Log.Error($"routine {r.Name} of {r.Owner.GetType().Name} on '{r.Owner.Object.Name}' failed: {ex}");
        }
        catch
        {
            r.End();
            throw;
        }
        r.End();
    }

    bool Park(Routine r, object? y)
    {
        var clock = scene.Time;
        switch (y)
        {
            case null:
                r.wait = Routine.WaitKind.Frame; r.waitFrame = clock.FrameCount; frameWaiters.Add(r); return true;
            case WaitSeconds s:
                r.wait = Routine.WaitKind.Seconds; r.waitFrame = clock.FrameCount; r.waitStart = clock.TimeAsDouble; r.waitLength = s.Duration;
                frameWaiters.Add(r); return true;
            case WaitPhysicsStep:
                r.wait = Routine.WaitKind.PhysicsStep; r.waitStep = clock.PhysicsStepCount; stepWaiters.Add(r); return true;
            case Tween t:
                r.wait = Routine.WaitKind.Tween; r.waitTween = t; r.waitFrame = clock.FrameCount; frameWaiters.Add(r); return true;
            case Routine other:
                if (!other.IsRunning) return false;
                r.wait = Routine.WaitKind.Routine; r.waitRoutine = other; r.waitFrame = clock.FrameCount; frameWaiters.Add(r); return true;
            default:
                // Anything else waits one frame, like a plain yield.
                r.wait = Routine.WaitKind.Frame; r.waitFrame = clock.FrameCount; frameWaiters.Add(r); return true;
        }
    }

    /// <summary>The frame's routine phase: frame, seconds, tween and routine waits.</summary>
    internal void RunFramePhase()
    {
        var clock = scene.Time;
        int n = frameWaiters.Count;
        for (int i = 0; i < n; i++)
        {
            var r = frameWaiters[i];
            if (r == null) continue;
            if (!r.IsRunning) { frameWaiters[i] = null!; r.wait = Routine.WaitKind.None; continue; }
            bool ready = r.wait switch
            {
                Routine.WaitKind.Frame => clock.FrameCount > r.waitFrame,
                Routine.WaitKind.Seconds => clock.FrameCount > r.waitFrame && clock.HasRun(clock.TimeAsDouble - r.waitStart, r.waitLength),
                Routine.WaitKind.Tween => r.waitTween == null || !r.waitTween.IsActive,
                Routine.WaitKind.Routine => r.waitRoutine == null || !r.waitRoutine.IsRunning,
                _ => true,
            };
            if (!ready) continue;
            frameWaiters[i] = null!;
            r.waitTween = null; r.waitRoutine = null; r.wait = Routine.WaitKind.None;
            Step(r);
        }
        Compact(frameWaiters);
    }

    /// <summary>After a physics step and its trigger contacts.</summary>
    internal void RunPhysicsStepPhase()
    {
        long step = scene.Time.PhysicsStepCount;
        int n = stepWaiters.Count;
        for (int i = 0; i < n; i++)
        {
            var r = stepWaiters[i];
            if (r == null) continue;
            if (!r.IsRunning) { stepWaiters[i] = null!; r.wait = Routine.WaitKind.None; continue; }
            if (step <= r.waitStep) continue;
            stepWaiters[i] = null!;
            r.wait = Routine.WaitKind.None;
            Step(r);
        }
        Compact(stepWaiters);
    }

    static void Compact(List<Routine> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null) continue;
            if (r.IsRunning) list[w++] = r;
            else r.wait = Routine.WaitKind.None;   // off the list: free to run a kept body again
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Stops every routine owned by behaviours of this object (not its children; the scene calls it per object).</summary>
    internal static void StopOwnedBy(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b)
            {
                b.StopAllRoutines();
            }
    }
}
