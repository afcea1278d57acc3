using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

public sealed partial class Animator
{
    AnimatorState? current;
    // Added up in double: a float clock a few seconds into a loop falls behind by more than its instants' tolerance.
    double stateTime;
    bool enterPending;

    public AnimatorState? CurrentState => current;
    public string CurrentStateName => current?.Name ?? "";
    public bool IsInState(string name) => current != null && current.Name == name;
    /// <summary>Seconds the current state has played (game time × speeds).</summary>
    public float StateTime => (float)stateTime;
    /// <summary>Plays of the current clip so far: 0.5 is half way through the first, 2.25 a quarter into the third.</summary>
    public float NormalizedTime => current?.Clip is { } c ? (float)(stateTime / c.Length) : 0f;
    /// <summary>True while a cross-fade into the current state is under way.</summary>
    public bool IsBlending => blendDuration > 0 && blendElapsed < blendDuration;

    void ResetStateMachine()
    {
        current = controller?.DefaultState;
        stateTime = 0;
        eventClock = EntryClock;
        blendDuration = 0;
        enterPending = current != null;
    }

    /// <summary>Jumps to a state at once (no blend); its behaviours are told as for a transition.</summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Goes to a state, fading from the present pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        var s = controller?.FindState(stateName);
        if (s == null) { Scene.Log.Warn($"animator on '{Object.Name}': no state '{stateName}' to play"); return; }
        Enter(s, seconds);
    }

    /// <summary>One frame of animation; called by the scene for every active animator.</summary>
    internal void Advance(float dt)
    {
        if (!IsActiveAndEnabled || controller == null || current == null) return;
        if (enterPending)
        {
            enterPending = false;
            NotifyEnter(current);
        }

        TakeTransition();

        var playing = current;
        stateTime += dt * Speed * playing.Speed;
        if (playing.Clip != null && playing.Clip.Events.Count > 0) FireEvents(playing, eventClock, stateTime);
        // An event may have changed the state; the new state keeps its own clock then.
        if (current == playing) eventClock = stateTime;
        if (current == null || !IsActiveAndEnabled) return;

        Pose(dt);
        RunIK();
    }

    void TakeTransition()
    {
        var any = controller!.AnyStateTransitions;
        if (!current!.IgnoreAnyState)
            for (int i = 0; i < any.Count; i++)
            {
                var t = any[i];
                if (!Holds(t, "any state")) continue;
                Consume(t);
                if (t.Destination == current && !t.CanTransitionToSelf) continue;
                Enter(t.Destination, t.BlendTime);
                return;
            }
        var own = current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!Holds(t, current.Name)) continue;
            Consume(t);
            Enter(t.Destination, t.BlendTime);
            return;
        }
    }

    bool Holds(AnimatorTransition t, string from)
    {
        if (t.conditionParams.Length != t.Conditions.Count) controller!.Resolve(t, from);
        if (t.ExitTime is float exit && !(current!.Clip is { } clip ? Reached(exit * clip.Length, stateTime) : exit <= 0)) return false;
        // A transition with neither conditions nor an exit time would fire every frame; it never does.
        if (t.Conditions.Count == 0 && t.ExitTime == null) return false;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            float v = values[t.conditionParams[i]];
            var c = conds[i];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Consume(AnimatorTransition t)
    {
        var ps = controller!.Parameters;
        for (int i = 0; i < t.conditionParams.Length; i++)
        {
            int p = t.conditionParams[i];
            if (ps[p].Type == AnimatorParameterType.Trigger) values[p] = 0;
        }
    }

    void Enter(AnimatorState next, float blendSeconds)
    {
        BeginBlend(blendSeconds);
        var previous = current;
        if (enterPending) enterPending = false;
        else if (previous != null) NotifyExit(previous);
        current = next;
        stateTime = 0;
        eventClock = EntryClock;
        NotifyEnter(next);
    }

    void NotifyEnter(AnimatorState s)
    {
        var list = s.Behaviours;
        for (int i = 0; i < list.Count; i++) Guard(list[i], s, true);
    }

    void NotifyExit(AnimatorState s)
    {
        var list = s.Behaviours;
        for (int i = 0; i < list.Count; i++) Guard(list[i], s, false);
    }

    void Guard(StateMachineBehaviour b, AnimatorState s, bool enter)
    {
        if (!Scene.CatchBehaviourErrors) { if (enter) b.OnStateEnter(this, s); else b.OnStateExit(this, s); return; }
        try { if (enter) b.OnStateEnter(this, s); else b.OnStateExit(this, s); }
        catch (Exception ex) { Scene.Log.Error($"{(enter ? "OnStateEnter" : "OnStateExit")} of {b.GetType().Name} in state '{s.Name}' on '{Object.Name}' failed: {ex}"); }
    }

    /// <summary>The first state behaviour of a kind in the controller (to wire it to the character after building).</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (controller == null) return null;
        foreach (var s in controller.States)
            foreach (var b in s.Behaviours)
                if (b is T t) return t;
        return null;
    }
}
