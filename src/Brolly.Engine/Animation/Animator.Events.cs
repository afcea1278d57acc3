using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

public sealed partial class Animator
{
    // Just before a state's first instant, so an event at time 0 fires on entry.
    const double EntryClock = -1e-5;

    /// <summary>True once the state clock has got to <paramref name="time"/>: within a hundred-thousandth of it, as
    /// <see cref="Clock.HasRun(double, double, double)"/> counts a span, because state time adds up frame times given in
    /// floats and lands a hair either side of a clip's end or a frame boundary. Events and exit times share this
    /// rule, so an event at a clip's end always fires before a transition at its end leaves.</summary>
    static bool Reached(double time, double clock) => clock >= time - Math.Abs(time) * 1e-5;

    double eventClock = EntryClock;
    // Handlers per event name, in the order they were bound. Binding replaces the array, so a handler that binds
    // another while the event runs does not disturb the pass.
    readonly Dictionary<string, Action[]> bindings = new();

    /// <summary>Runs <paramref name="handler"/> each time a clip event called <paramref name="name"/> fires on this
    /// animator. Several handlers on one name run in the order they were bound; a handler whose component has been
    /// destroyed is skipped. An event nobody bound is warned about once and otherwise ignored.</summary>
    public void BindEvent(string name, Action handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        bindings[name] = bindings.TryGetValue(name, out var old) ? [.. old, handler] : [handler];
    }

    /// <summary>Stops <paramref name="handler"/> running for the event; false when it was not bound to it.</summary>
    public bool UnbindEvent(string name, Action handler)
    {
        if (!bindings.TryGetValue(name, out var old)) return false;
        int i = Array.IndexOf(old, handler);
        if (i < 0) return false;
        if (old.Length == 1) bindings.Remove(name);
        else bindings[name] = [.. old.AsSpan(0, i), .. old.AsSpan(i + 1)];
        return true;
    }

    /// <summary>Fires every event of the state's clip reached in (from, to] of state time, once each: a looping clip
    /// fires its events again on every pass (an event at the clip's end at the end of each pass, not on entry).
    /// Consecutive frames share their boundary, and each instant is tested by the same sum, so an instant is never
    /// fired twice nor skipped whichever side of a boundary rounding puts it.</summary>
    void FireEvents(AnimatorState state, double from, double to)
    {
        var clip = state.Clip!;
        var events = clip.Events;
        float length = clip.Length;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!clip.Loop)
            {
                if (!Reached(e.Time, from) && Reached(e.Time, to)) Dispatch(e.Name, clip);
            }
            else
            {
                // The first pass whose instant the last frame had not reached.
                long k = Math.Max(0, (long)Math.Floor((from - e.Time) / length));
                while (Reached(e.Time + k * (double)length, from)) k++;
                while (k > 0 && !Reached(e.Time + (k - 1) * (double)length, from)) k--;
                for (int guard = 0; guard < 8 && Reached(e.Time + k * (double)length, to); guard++, k++) Dispatch(e.Name, clip);
            }
            if (current != state) return;
        }
    }

    void Dispatch(string name, AnimationClip clip)
    {
        if (!bindings.TryGetValue(name, out var handlers))
        {
            if (warned.Add("event:" + name))
                Scene.Log.Warn($"animation event '{name}' of clip '{clip.Name}' on '{Object.Name}' has no handler");
            return;
        }
        for (int i = 0; i < handlers.Length; i++)
        {
            if (handlers[i].Target is Component { IsDestroyed: true }) continue;
            if (!Scene.CatchBehaviourErrors) { handlers[i](); continue; }
            try { handlers[i](); }
            catch (Exception ex) { Scene.Log.Error($"animation event '{name}' on '{Object.Name}' failed: {ex}"); }
        }
    }
}
