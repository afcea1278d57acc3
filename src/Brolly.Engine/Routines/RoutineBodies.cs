namespace Brolly.Engine.Routines;

/// <summary>
/// Kept bodies of one routine that may run more than once at a time, as the runs of an iterator method may (a wait
/// started again at every knock-out while the last one still waits): each start takes a body that is not running,
/// or makes one when all are busy, so starting allocates only when more run at once than ever before. Each run is
/// as independent as an iterator method's would be; StopRoutine by name stops them all.
/// </summary>
public sealed class RoutineBodies<T> where T : RoutineBody
{
    readonly List<T> bodies = new(2);
    readonly Func<T> make;

    /// <summary>Bodies made by <paramref name="make"/>; <paramref name="ready"/> of them are made now, with the owner
    /// (see <see cref="RoutineBody"/>).</summary>
    public RoutineBodies(Func<T> make, int ready = 1)
    {
        this.make = make;
        for (int i = 0; i < ready; i++) bodies.Add(make());
    }

    /// <summary>A body free to start: not running and on no wait list.</summary>
    public T Free()
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].routine.Reusable) return bodies[i];
        var more = make();
        bodies.Add(more);
        return more;
    }

    /// <summary>Starts a free body on its owner.</summary>
    public Routine Start() => Start(Free());

    static Routine Start(T body) => body.Owner.StartRoutine(body);
}
