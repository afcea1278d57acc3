using System.Collections;

namespace Brolly.Engine;

/// <summary>
/// Steps routines. A routine's first step runs inside Start. Waits resume as follows: the next frame and game
/// seconds in the frame's routine phase of a later frame; a physics step after the next step's trigger contacts;
/// a tween or another routine in the routine phase once it has ended. Deactivating or destroying the owner's object
/// stops its routines; a step already running finishes.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Scene scene;
    readonly List<Routine> frameWaiters = new();
    readonly List<Routine> stepWaiters = new();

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

    void Step(Routine r)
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
            if (!r.IsRunning) { frameWaiters[i] = null!; continue; }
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
            if (!r.IsRunning) { stepWaiters[i] = null!; continue; }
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
            if (r != null && r.IsRunning) list[w++] = r;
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
