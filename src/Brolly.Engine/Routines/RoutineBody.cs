using System.Collections;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Routines;

/// <summary>
/// A routine body kept by its behaviour and run again and again, for routines started per event (a coin shown, a
/// knock-out): an iterator method makes a new object at every call and the scheduler a new <see cref="Routine"/>,
/// while a body written as a step machine, started with <see cref="Behaviour.StartRoutine(RoutineBody)"/> by its owner,
/// is rewound and reuses its routine, so starting it allocates nothing. It steps and waits exactly as an iterator
/// method would. One body runs once at a time: starting it while it runs stops the run first; a body never starts
/// itself from its own step (loop back to its first stage instead).
/// </summary>
/// <remarks>
/// <para>A routine must be a kept body when it starts per event during play: a coin shown, a knock-out, every throw.
/// An iterator method's call allocates (its object, and the routine that runs it), and that would show in the frames
/// of play, which allocate nothing. A routine that runs once, while a level is built or from a menu, stays an
/// iterator method: it reads better, and its bytes are not play's.</para>
/// <para>Name a body's places with an enum of its own and derive from <see cref="RoutineBody{TStage}"/>: its
/// <c>Stage</c> and <c>Yield(wait, Steps.Next)</c> read as the routine does. This class's bare <see cref="State"/>
/// numbers are what the named stages are kept in.</para>
/// </remarks>
public abstract class RoutineBody : IEnumerator
{
    object? current;
    internal readonly Routine routine;
    internal bool stepping;

    /// <summary>A body run by <paramref name="owner"/>; its routine is made here, so make the body when the owner is
    /// built (Awake), not when the event comes.</summary>
    protected RoutineBody(Behaviour owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Name = name;
        Owner = owner;
        routine = new Routine(owner, this);
        // The owner's list of running routines gets room for this one now, not at its first start.
        owner.routines.EnsureCapacity(++owner.keptBodies);
    }

    /// <summary>The behaviour that runs this body.</summary>
    public Behaviour Owner { get; }

    /// <summary>The routine's name, as an iterator method's name is (what StopRoutine and IsRoutineRunning match).</summary>
    public string Name { get; }

    /// <summary>Where the body is: 0 when it starts; <see cref="Step"/> moves it on.</summary>
    protected int State { get; set; }

    public object? Current => current;

    public bool MoveNext()
    {
        stepping = true;
        try { return Step(); }
        finally { stepping = false; }
    }

    /// <summary>Rewinds the body to its start; the scheduler does this at each start.</summary>
    public void Reset()
    {
        State = 0;
        current = null;
        OnReset();
    }

    /// <summary>Clears what a run keeps (locals of an iterator method), so a new run starts as fresh.</summary>
    protected virtual void OnReset() { }

    /// <summary>Runs to the next wait: returns <see cref="Yield"/> with what to wait for, or false at the end.</summary>
    protected abstract bool Step();

    /// <summary>Waits for <paramref name="wait"/> (as <c>yield return wait</c>) and resumes at state <paramref name="next"/>.</summary>
    protected bool Yield(object? wait, int next)
    {
        current = wait;
        State = next;
        return true;
    }

    /// <summary>A wait of <paramref name="seconds"/> game seconds, as <see cref="Wait.Seconds"/>, for lengths that change
    /// from run to run (a random delay), which the shared waits would make anew each time.</summary>
    protected WaitSeconds Seconds(float seconds) => ownWait.Set(seconds);

    readonly WaitSeconds ownWait = new(0f);

    /// <summary>Ends the run (as <c>yield break</c>).</summary>
    protected bool Finish()
    {
        current = null;
        State = -1;
        return false;
    }
}
