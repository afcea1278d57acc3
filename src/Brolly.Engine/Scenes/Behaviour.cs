using System.Collections;
using Brolly.Engine.Input;
using Brolly.Engine.Physics;
using Brolly.Engine.Routines;
using Brolly.Engine.Services;
using Brolly.Engine.Timing;
using Brolly.Engine.Tweens;

namespace Brolly.Engine.Scenes;

/// <summary>
/// A component with a lifecycle. The scene calls, in this order over an object's life: Awake (created), OnEnable
/// (activated), Start (first frame), FixedUpdate (every physics step), Update (every frame), LateUpdate (late frame),
/// OnDisable (deactivated), OnDestroy (destroyed). Trigger contacts arrive as OnTriggerEnter/Stay/Exit.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal readonly List<Routine> routines = new();
    internal int keptBodies;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    public Clock Time => Scene.Time;
    public InputState Input => Scene.Input;
    public PhysicsWorld Physics => Scene.Physics;
    public TweenRunner Tweens => Scene.Tweens;
    public Settings Settings => Scene.Settings;
    public Log Log => Scene.Log;
    public Rng Random => Scene.Random;

    /// <summary>Starts a routine owned by this behaviour; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator body) => Scene.Routines.Start(this, body, null);

    public Routine StartRoutine(IEnumerator body, string name) => Scene.Routines.Start(this, body, name);

    /// <summary>Starts a kept body from its start; no allocation once it has run before (see <see cref="RoutineBody"/>).</summary>
    public Routine StartRoutine(RoutineBody body) => Scene.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every running routine of this behaviour with that name (the iterator method's name by default).</summary>
    public void StopRoutine(string name)
    {
        for (int i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count && routines[i].Name == name) routines[i].Stop();
    }

    public void StopAllRoutines()
    {
        while (routines.Count > 0) routines[^1].Stop();
    }

    public bool IsRoutineRunning(string name)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Name == name && routines[i].IsRunning) return true;
        return false;
    }

    public int RunningRoutineCount
    {
        get { int n = 0; for (int i = 0; i < routines.Count; i++) if (routines[i].IsRunning) n++; return n; }
    }

    public void Destroy(SceneObject? o) { if (o != null) Scene.Destroy(o); }
    public SceneObject Instantiate(Template t, Transform? parent = null) => Scene.Instantiate(t, parent);
}
