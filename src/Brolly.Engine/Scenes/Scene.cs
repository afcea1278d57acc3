using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Input;
using Brolly.Engine.Navigation;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Routines;
using Brolly.Engine.Services;
using Brolly.Engine.Timing;
using Brolly.Engine.Tweens;
using Brolly.Engine.UI;

namespace Brolly.Engine.Scenes;

/// <summary>
/// One game world: its objects, clock, input, physics and services. <see cref="Frame"/> runs one frame:
/// <list type="number">
/// <item>input for the frame is latched, then screen widgets see the pointer (buttons);</item>
/// <item>Start for every active behaviour that has not started yet;</item>
/// <item>game delta = min(real, 1/3 s) × time scale; the physics accumulator gains it, and while it holds a step
/// length: FixedUpdate on every behaviour → the physics step → trigger contacts (enter, stay, exit) → routines
/// waiting for the physics step. The step length is read anew for each step;</item>
/// <item>Start for behaviours created meanwhile, then Update on every behaviour in creation order;</item>
/// <item>routines waiting for the next frame, game seconds, a tween or a routine. Game time is summed in double
/// precision and a wait is due by <see cref="Clock.HasRun(double, double)"/>, so a wait of N frames' length ends on
/// frame N;</item>
/// <item>tweens advance by the game delta;</item>
/// <item>animators advance (transitions, events, pose, IK);</item>
/// <item>LateUpdate (the follow camera, trails);</item>
/// <item>the host draws (<see cref="Drawing"/>);</item>
/// <item>deferred destructions run; changed settings are saved.</item>
/// </list>
/// </summary>
public sealed class Scene : IDisposable
{
    internal enum Phase { Fixed, Update, Late }

    // Which frame steps each kind of behaviour overrides, so a behaviour is listed only where it does something.
    // Shared by every scene: a kind of behaviour has the same steps everywhere.
    static readonly Dictionary<Type, (bool fixedU, bool update, bool late)> overrides = new();

    readonly List<SceneObject> roots = new();
    readonly List<Behaviour> fixedList = new(), updateList = new(), lateList = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<SceneObject> pendingDestroy = new();
    List<Component> buildQueue = new();
    readonly Stack<List<Component>> spareQueues = new();
    readonly Dictionary<Type, object> activeSets = new();
    int buildDepth;
    long nextObjectId, nextOrder;
    bool listsDirty;

    public Scene(SceneOptions? options = null)
    {
        options ??= new SceneOptions();
        Options = options;
        Log = new Log { EchoToConsole = options.EchoLog };
        Time = new Clock();
        Log.Clock = () => Time.TimeAsDouble;
        if (options.DataDirectory != null) OpenLogFile(options.DataDirectory);
        Input = new InputState();
        Random = new Rng(options.Seed);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Settings = new Settings(options.DataDirectory, Log, options.SettingWords);
        Analytics = new AnalyticsSink(options.DataDirectory, Log);
        Progression = new ProgressionAnalytics(Analytics);
        LevelEvents = new LevelAnalytics(Analytics);
        Haptics = new Haptics();
        Sounds = new SoundCues();
        Sprites = new SpriteNames();
        ScreenSize = new Vector2(options.ScreenWidth, options.ScreenHeight);
        Physics = new PhysicsWorld(this);
        Navigation = new NavWorld(this);
        Ui = new UiSystem(this);
    }

    public SceneOptions Options { get; }
    public Clock Time { get; }
    public InputState Input { get; }
    public Rng Random { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public Settings Settings { get; }
    public Log Log { get; }
    public AnalyticsSink Analytics { get; }
    public ProgressionAnalytics Progression { get; }
    public LevelAnalytics LevelEvents { get; }
    public Haptics Haptics { get; }
    public SoundCues Sounds { get; }
    /// <summary>The names of the game's own sprites, for the host that paints them.</summary>
    public SpriteNames Sprites { get; }
    public PhysicsWorld Physics { get; }
    public NavWorld Navigation { get; }
    public UiSystem Ui { get; }
    /// <summary>Bytes the frame allocates, by stage and by behaviour; off unless turned on.</summary>
    public FrameAllocations Allocations { get; } = new();

    /// <summary>Size of the screen in pixels, set by the host every frame.</summary>
    public Vector2 ScreenSize { get; set; }
    public Camera? MainCamera { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public int ObjectCount { get; private set; }
    /// <summary>Behaviours attached and not destroyed.</summary>
    public int BehaviourCount { get; private set; }

    /// <summary>Set by the game once a level has been torn down and the next one built: the old one is garbage
    /// then, mostly in the oldest generation, which the collector otherwise leaves to pile up for minutes. The
    /// window's host collects and compacts after that frame; headless runs leave it.</summary>
    public bool CollectionRequested { get; private set; }
    public void RequestCollection() => CollectionRequested = true;
    public bool TakeCollectionRequest()
    {
        bool asked = CollectionRequested;
        CollectionRequested = false;
        return asked;
    }

    /// <summary>Called once per frame between LateUpdate and the deferred destructions; the host draws here.</summary>
    public event Action? Drawing;

    internal long NextObjectId() => ++nextObjectId;

    public const string LogFileName = "brolly.log";

    void OpenLogFile(string directory)
    {
        try { Directory.CreateDirectory(directory); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"data directory {directory} could not be created: {ex.Message}");
        }
        // Opened, or tried again once the folder can be written.
        Log.OpenFile(Path.Combine(directory, LogFileName));
    }

    // ---------------------------------------------------------------- objects

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        ObjectCount++;
        if (parent != null)
        {
            o.Transform.SetParentAtCreation(parent);
            o.activeInHierarchy = parent.Object.ActiveInHierarchy;
        }
        else
        {
            roots.Add(o);
            o.activeInHierarchy = true;
        }
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 position, Transform? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>Builds a template's hierarchy (under <paramref name="parent"/> when given) and runs its creation callbacks.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null, bool active = true)
    {
        SceneObject root;
        using (Building())
        {
            root = template.Build(this, parent);
            if (!active) root.SetActive(false);
        }
        return root;
    }

    /// <summary>While the returned scope is open, Awake and OnEnable are held back; they run in order when it closes.</summary>
    public BuildScope Building() { buildDepth++; return new BuildScope(this); }

    public readonly struct BuildScope : IDisposable
    {
        readonly Scene scene;
        internal BuildScope(Scene s) => scene = s;
        public void Dispose() => scene.EndBuild();
    }

    void EndBuild()
    {
        if (--buildDepth > 0) return;
        // The queue is swapped out first: an Awake that instantiates another template gets a queue of its own, so
        // that template's callbacks run inside its Instantiate call and the rest of this hierarchy's run afterwards,
        // in build order.
        var queue = buildQueue;
        buildQueue = spareQueues.Count > 0 ? spareQueues.Pop() : new List<Component>();
        try
        {
            for (int i = 0; i < queue.Count; i++)
            {
                var c = queue[i];
                if (c.IsDestroyed || !c.Object.ActiveInHierarchy) continue;
                AwakeAndRefresh(c);
            }
        }
        finally
        {
            queue.Clear();
            spareQueues.Push(queue);
        }
    }

    /// <summary>Destroys an object and its children at the end of the frame. Destroying twice does nothing.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.destroyScheduled) return;
        o.destroyScheduled = true;
        pendingDestroy.Add(o);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        c.Enabled = false;
        RemoveComponentNow(c);
    }

    /// <summary>Destroys at once, inside the current call.</summary>
    public void DestroyImmediate(SceneObject? o)
    {
        if (o == null || o.IsDestroyed) return;
        DestroyNow(o);
    }

    void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        MarkDestroyed(o);
        o.RefreshActive();
        DestroyComponents(o);
        var parent = o.Transform.Parent;
        if (parent != null) parent.children.Remove(o.Transform); else roots.Remove(o);
        listsDirty = true;
    }

    void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        o.destroyScheduled = true;
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++) MarkDestroyed(kids[i].Object);
    }

    void DestroyComponents(SceneObject o)
    {
        ObjectCount--;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c is Behaviour b)
            {
                BehaviourCount--;
                b.StopAllRoutines();
                if (b.awoken) SafeCall(b, static x => x.OnDestroy(), "OnDestroy");
            }
            c.OnRemoved();
        }
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++) DestroyComponents(kids[i].Object);
    }

    void RemoveComponentNow(Component c)
    {
        if (c is Behaviour owner) { BehaviourCount--; owner.StopAllRoutines(); }
        c.IsDestroyed = true;
        if (c is Behaviour b && b.awoken) SafeCall(b, static x => x.OnDestroy(), "OnDestroy");
        c.OnRemoved();
        c.Object.RemoveComponent(c);
        listsDirty = true;
    }

    /// <summary>Marks an object (its root) to survive <see cref="UnloadScene"/>.</summary>
    public void KeepAcrossSceneChanges(SceneObject o)
    {
        var root = o.Transform.Root.Object;
        root.KeepAcrossSceneChanges = true;
    }

    /// <summary>A scene change: every top-level object not marked to survive is destroyed at the end of the frame.</summary>
    public void UnloadScene()
    {
        foreach (var r in roots.ToArray()) if (!r.KeepAcrossSceneChanges) Destroy(r);
    }

    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name && !r.IsDestroyed) return r;
            var t = r.Transform.FindDeep(name);
            if (t != null && !t.Object.IsDestroyed) return t.Object;
        }
        return null;
    }

    /// <summary>The first active component of a kind anywhere in the scene (a slow search, for set-up and tests).</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in roots) { var c = r.GetComponentInChildren<T>(); if (c != null) return c; }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public ActiveSet<T> Active<T>() where T : Component
    {
        if (!activeSets.TryGetValue(typeof(T), out var set)) activeSets[typeof(T)] = set = new ActiveSet<T>();
        return (ActiveSet<T>)set;
    }

    // ---------------------------------------------------------------- lifecycle

    internal void OnComponentAdded(Component c)
    {
        c.Order = ++nextOrder;
        if (c is Behaviour b)
        {
            BehaviourCount++;
            var (fixedU, update, late) = Overrides(b);
            if (fixedU) fixedList.Add(b);
            if (update) updateList.Add(b);
            if (late) lateList.Add(b);
        }
        if (!c.Object.ActiveInHierarchy) return;
        if (buildDepth > 0) { buildQueue.Add(c); return; }
        AwakeAndRefresh(c);
    }

    void AwakeAndRefresh(Component c)
    {
        if (c is Behaviour b && !b.awoken)
        {
            b.awoken = true;
            SafeCall(b, static x => x.Awake(), "Awake");
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        RefreshComponent(c);
    }

    internal void OnObjectActivated(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (buildDepth > 0 && c is Behaviour { awoken: false }) { if (!buildQueue.Contains(c)) buildQueue.Add(c); continue; }
            if (!o.ActiveInHierarchy) return;
            AwakeAndRefresh(c);
        }
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        RoutineScheduler.StopOwnedBy(o);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) RefreshComponent(comps[i]);
    }

    internal void RefreshComponent(Component c)
    {
        bool should = c.Enabled && !c.IsDestroyed && c.Object.ActiveInHierarchy && (c is not Behaviour b0 || b0.awoken);
        if (should == c.isActiveAndEnabled) return;
        c.isActiveAndEnabled = should;
        if (should)
        {
            if (c is Behaviour b)
            {
                SafeCall(b, static x => x.OnEnable(), "OnEnable");
                if (!b.started && !b.startQueued) { b.startQueued = true; pendingStart.Add(b); }
            }
            if (c.isActiveAndEnabled) c.OnActivated();
        }
        else
        {
            if (c is Behaviour b) SafeCall(b, static x => x.OnDisable(), "OnDisable");
            c.OnDeactivated();
        }
    }

    /// <summary>Whether the behaviour's kind overrides each frame step: a delegate to a virtual step is bound to the
    /// override that runs, so its declaring type tells (no lookup by name). Worked out once per kind.</summary>
    static (bool fixedU, bool update, bool late) Overrides(Behaviour b)
    {
        var t = b.GetType();
        lock (overrides)
        {
            if (overrides.TryGetValue(t, out var o)) return o;
            o = (Own(b.FixedUpdate), Own(b.Update), Own(b.LateUpdate));
            overrides[t] = o;
            return o;
        }
    }

    static bool Own(Action step) => step.Method.DeclaringType != typeof(Behaviour);

    void SafeCall(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception ex) when (CatchBehaviourErrors)
        {
            Log.Error($"{what} of {b.GetType().Name} on '{b.Object.Name}' failed: {ex}");
        }
    }

    /// <summary>When true (the default, as in a shipped game), an exception in a behaviour is logged and the frame
    /// goes on; tests turn it off to see the exception.</summary>
    public bool CatchBehaviourErrors { get; set; } = true;

    // ---------------------------------------------------------------- frame

    public void Frame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        var clock = Time;
        clock.FrameCount++;
        clock.realTime += realSeconds;
        clock.unscaledDelta = MathF.Min(realSeconds, Clock.MaxFrameSeconds);

        var alloc = Allocations;
        using (alloc.Measure(FrameAllocations.Stage.Input))
        {
            Input.Latch();
            Ui.ProcessPointer();
        }
        using (alloc.Measure(FrameAllocations.Stage.Starts)) RunStarts();

        float gameDelta = clock.unscaledDelta * clock.TimeScale;
        clock.frameDelta = gameDelta;
        clock.time += gameDelta;

        clock.accumulator += gameDelta;
        int steps = 0;
        // A frame in which no game time passes (a zero-length frame, time scale 0) runs no physics step, even when
        // the step length was shortened since the last frame and the leftover now holds a step.
        while (gameDelta > 0 && clock.accumulator >= clock.PhysicsStepLength * 0.9999)
        {
            if (steps == Clock.MaxStepsPerFrame) { clock.accumulator = 0; break; }
            float h = clock.PhysicsStepLength;
            clock.accumulator -= h;
            clock.fixedTime += h;
            clock.inPhysics = true;
            try
            {
                using (alloc.Measure(FrameAllocations.Stage.Fixed)) RunPhase(fixedList, Phase.Fixed);
                using (alloc.Measure(FrameAllocations.Stage.Physics))
                {
                    Physics.Simulate(h);
                    clock.PhysicsStepCount++;
                }
                using (alloc.Measure(FrameAllocations.Stage.Contacts)) Physics.DispatchContacts();
                using (alloc.Measure(FrameAllocations.Stage.StepRoutines)) Routines.RunPhysicsStepPhase();
            }
            finally { clock.inPhysics = false; }
            steps++;
        }
        if (clock.accumulator < 0) clock.accumulator = 0;
        clock.StepsThisFrame = steps;

        using (alloc.Measure(FrameAllocations.Stage.Starts)) RunStarts();
        using (alloc.Measure(FrameAllocations.Stage.Update)) RunPhase(updateList, Phase.Update);
        using (alloc.Measure(FrameAllocations.Stage.Routines)) Routines.RunFramePhase();
        using (alloc.Measure(FrameAllocations.Stage.Tweens)) Tweens.Advance(gameDelta);
        using (alloc.Measure(FrameAllocations.Stage.Animators))
        {
            var animators = Active<Animator>();
            for (int i = 0; i < animators.Count; i++) animators[i].Advance(gameDelta);
        }
        using (alloc.Measure(FrameAllocations.Stage.Late)) RunPhase(lateList, Phase.Late);

        using (alloc.Measure(FrameAllocations.Stage.Drawing)) Drawing?.Invoke();

        using (alloc.Measure(FrameAllocations.Stage.Cleanup))
        {
            if (pendingDestroy.Count > 0)
            {
                for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
                pendingDestroy.Clear();
            }
            if (listsDirty) CompactLists();
            Settings.Flush(clock.realTime);
            Log.Retry(clock.realTime);
            Analytics.Retry(clock.realTime);
        }
    }

    void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Start may create or activate more behaviours; they are appended and picked up in the same pass.
        // A behaviour that is inactive or disabled stays queued until it is enabled.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            // An object already marked for destruction (a duplicate singleton destroying itself in Awake) gets no
            // first frame: nothing of it runs after its creation steps.
            if (b.IsDestroyed || b.started || !b.IsActiveAndEnabled || b.Object.IsDestroyScheduled) continue;
            b.started = true;
            SafeCall(b, static x => x.Start(), "Start");
        }
        int w = 0;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.started || b.IsDestroyed) b.startQueued = false;
            else pendingStart[w++] = b;
        }
        if (w < pendingStart.Count) pendingStart.RemoveRange(w, pendingStart.Count - w);
    }

    void RunPhase(List<Behaviour> list, Phase phase)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.isActiveAndEnabled || !b.started) continue;
            long from = Allocations.Enabled ? Allocations.Now() : 0;
            if (CatchBehaviourErrors)
            {
                try { Call(b, phase); }
                catch (Exception ex) { Log.Error($"{phase} of {b.GetType().Name} on '{b.Object.Name}' failed: {ex}"); }
            }
            else Call(b, phase);
            if (Allocations.Enabled) Allocations.Charge(b.GetType(), null, from);
        }
    }

    static void Call(Behaviour b, Phase phase)
    {
        switch (phase)
        {
            case Phase.Fixed: b.FixedUpdate(); break;
            case Phase.Update: b.Update(); break;
            default: b.LateUpdate(); break;
        }
    }

    void CompactLists()
    {
        fixedList.RemoveAll(static b => b.IsDestroyed);
        updateList.RemoveAll(static b => b.IsDestroyed);
        lateList.RemoveAll(static b => b.IsDestroyed);
        pendingStart.RemoveAll(static b => b.IsDestroyed);
        listsDirty = false;
    }

    /// <summary>Saves pending settings now (on quit).</summary>
    public void FlushSettings() => Settings.Flush();

    public void Dispose()
    {
        Settings.Flush();
        Physics.Dispose();
        Log.Close();
    }
}
