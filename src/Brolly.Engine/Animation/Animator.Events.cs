using System.Collections.Concurrent;
using System.Reflection;

namespace Brolly.Engine;

public sealed partial class Animator
{
    // Just before a state's first instant, so an event at time 0 fires on entry.
    const float EntryClock = -1e-5f;

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    float eventClock = EntryClock;
    // Receivers per method name, rebuilt only when the object's components change.
    readonly Dictionary<string, Action[]> receivers = new();
    int receiversVersion = -1;

    /// <summary>Fires every event of the state's clip whose time lies in (from, to] of state time, once per pass:
    /// a looping clip fires its events again on every loop.</summary>
    void FireEvents(AnimatorState state, float from, float to)
    {
        var clip = state.Clip!;
        var events = clip.Events;
        float length = clip.Length;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!clip.Loop)
            {
                if (from < e.Time && e.Time <= to) Dispatch(e.Method, clip);
            }
            else
            {
                float k = MathF.Floor((from - e.Time) / length) + 1;
                for (int guard = 0; guard < 8 && e.Time + k * length <= to; guard++, k++) Dispatch(e.Method, clip);
            }
            if (current != state) return;
        }
    }

    void Dispatch(string method, AnimationClip clip)
    {
        var targets = Receivers(method);
        if (targets.Length == 0)
        {
            if (warned.Add("event:" + method))
                Scene.Log.Warn($"animation event '{method}' of clip '{clip.Name}' on '{Object.Name}' has no receiver");
            return;
        }
        for (int i = 0; i < targets.Length; i++)
        {
            if (!Scene.CatchBehaviourErrors) { targets[i](); continue; }
            try { targets[i](); }
            catch (Exception ex) { Scene.Log.Error($"animation event '{method}' on '{Object.Name}' failed: {ex}"); }
        }
    }

    Action[] Receivers(string method)
    {
        var comps = Object.Components;
        if (receiversVersion != comps.Count) { receivers.Clear(); ikReceivers = null; receiversVersion = comps.Count; }
        if (receivers.TryGetValue(method, out var found)) return found;
        var list = new List<Action>();
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            var m = methods.GetOrAdd((b.GetType(), method), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));
            if (m != null && m.ReturnType == typeof(void)) list.Add(m.CreateDelegate<Action>(b));
        }
        found = list.ToArray();
        receivers[method] = found;
        return found;
    }
}
