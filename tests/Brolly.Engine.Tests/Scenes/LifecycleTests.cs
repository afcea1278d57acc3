/*
 * Drives small scenes frame by frame and checks when component callbacks run, in what order, and
 * how often. Objects carry a Probe, which writes lines such as "1:b.Update" to the scene's
 * Journal, the number being the scene's frame count at that moment; it is 0 until the first Frame
 * call. Hooks in the journal let a test act from inside a callback, right after that callback's
 * line is written. Tests compare the collected lines with an exact list, so a new callback or a
 * changed order fails them. Spawner, Faulty and Recorder stand in where a Probe does not fit.
 */
using System.Collections;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;

namespace Brolly.Engine.Tests;

public class LifecycleTests
{
    public enum Where { Start, FixedUpdate, Update, LateUpdate, Routine }

    /// <summary>Creates "b" once, from the chosen callback of its own object "a".</summary>
    sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Set after AddComponent returns, which is early enough: Awake and OnEnable have run by
        /// then, but Start waits for the first frame.
        /// </summary>
        public Where Where;
        bool done;

        void Spawn(Where at)
        {
            // The flag keeps later frames from making a second "b", since Update and its siblings
            // come here again on frames 2 and 3.
            if (done || at != Where) return;
            done = true;
            // Written before the probe is added, because AddProbe runs b's Awake and OnEnable
            // before it returns and their lines must follow this one.
            Journal.Of(Scene).Add(Scene, "spawn");
            Scene.AddProbe("b");
        }

        protected internal override void Start()
        {
            Spawn(Where.Start);
            if (Where == Where.Routine) StartRoutine(Later());
        }

        /// <summary>
        /// The routine starts in frame 1 and gives way once, so it resumes in frame 2. That is past
        /// the point where frame 2 starts new behaviours, hence b's Start in frame 3.
        /// </summary>
        IEnumerator Later() { yield return null; Spawn(Where.Routine); }
        protected internal override void FixedUpdate() => Spawn(Where.FixedUpdate);
        protected internal override void Update() => Spawn(Where.Update);
        protected internal override void LateUpdate() => Spawn(Where.LateUpdate);
    }

    /// <summary>
    /// Each row pairs the creating callback with the journal up to and including b's first Update.
    /// </summary>
    public static TheoryData<Where, string[]> MidFrameCreation => new()
    {
        // Created before the physics steps: Start in the same frame, before its first Update.
        { Where.Start, ["1:spawn", "1:b.Awake", "1:b.OnEnable", "1:b.Start", "1:b.Update"] },
        { Where.FixedUpdate, ["1:spawn", "1:b.Awake", "1:b.OnEnable", "1:b.Start", "1:b.Update"] },
        // Created after Update has begun: its first frame is the next one.
        { Where.Update, ["1:spawn", "1:b.Awake", "1:b.OnEnable", "2:b.Start", "2:b.Update"] },
        { Where.LateUpdate, ["1:spawn", "1:b.Awake", "1:b.OnEnable", "2:b.Start", "2:b.Update"] },
        { Where.Routine, ["2:spawn", "2:b.Awake", "2:b.OnEnable", "3:b.Start", "3:b.Update"] },
    };

    [Theory, MemberData(nameof(MidFrameCreation))]
    public void ObjectCreatedMidFrameAwakensAtOnceAndStartsBeforeItsFirstUpdate(Where where, string[] expected)
    {
        using var scene = SceneFixture.NewScene();
        scene.CreateObject("a").AddComponent<Spawner>().Where = where;
        // Three frames reach the slowest row, Routine, whose first Update falls in frame 3. At
        // 0.02 seconds a frame runs one physics step, so the FixedUpdate row gets its call in
        // frame 1.
        scene.Frames(3, 0.02f);
        // TakeWhile stops short of b's first Update, so that line is appended again. If b never
        // updated, First throws and the test fails there.
        var upToFirstUpdate = scene.Lines().TakeWhile(l => !l.EndsWith("b.Update")).Append(scene.Lines().First(l => l.EndsWith("b.Update")));
        Assert.Equal(expected, upToFirstUpdate);
    }

    [Fact]
    public void ActivationCallsAwakeAndOnEnableAtOnceAndStartOnTheNextFrame()
    {
        using var scene = SceneFixture.NewScene();
        var parent = scene.CreateObject("parent");
        // Switched off before the probe is added, so that "b" is inactive through its parent from
        // the moment it exists.
        parent.SetActive(false);
        var b = scene.AddProbe("b", parent.Transform);
        Assert.Empty(scene.Lines()); // nothing runs for an object created inactive

        // The hook acts in frame 1 alone. Its "activated" line comes after SetActive returns, so
        // b's Awake and OnEnable standing before it proves they ran inside that call.
        scene.Journal().Hooks["a.Update"] = a => { if (a.Time.FrameCount == 1) { parent.SetActive(true); a.Scene.Journal().Add(a.Scene, "activated"); } };
        scene.AddProbe("a");
        // Drops a's own Awake and OnEnable, written at frame 0 when it was added.
        scene.Journal().Clear();
        scene.Frames(2);
        // In frame 2 b updates ahead of a although it started a frame later: creation order
        // decides, not activation order.
        Assert.Equal(["1:a.Start", "1:a.Update", "1:b.Awake", "1:b.OnEnable", "1:activated", "2:b.Start", "2:b.Update", "2:a.Update"], scene.Lines());

        // Off and on again: OnDisable / OnEnable at once, no second Awake or Start.
        scene.Journal().Clear();
        // Both calls happen between frames, so their lines still carry the last frame's number, 2.
        parent.SetActive(false);
        parent.SetActive(true);
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(["2:b.OnDisable", "2:b.OnEnable", "3:b.Update", "3:a.Update"], scene.Lines());
        Assert.True(b.IsActiveAndEnabled);
    }

    [Fact]
    public void BehaviourDisabledBeforeItsFirstFrameStartsWhenEnabled()
    {
        using var scene = SceneFixture.NewScene();
        var b = scene.AddProbe("b");
        // AddProbe has already run Awake and OnEnable, so disabling adds OnDisable and leaves
        // Start pending through both frames.
        b.Enabled = false;
        scene.Frames(2);
        Assert.Equal(["0:b.Awake", "0:b.OnEnable", "0:b.OnDisable"], scene.Lines());
        // OnEnable runs inside this assignment, with the count still at 2; the pending Start waits
        // for frame 3.
        b.Enabled = true;
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(["0:b.Awake", "0:b.OnEnable", "0:b.OnDisable", "2:b.OnEnable", "3:b.Start", "3:b.Update"], scene.Lines());
    }

    [Fact]
    public void UpdatesRunInCreationOrderWhateverTheHierarchy()
    {
        using var scene = SceneFixture.NewScene();
        var first = scene.AddProbe("first");
        scene.AddProbe("second");
        scene.AddProbe("third", first.Transform); // a child made last still updates last
        scene.Frame(SceneFixture.Frame);
        // The journal does not record FixedUpdate or LateUpdate, so the filter leaves plain Update
        // lines. Walking the hierarchy instead would give first, third, second.
        Assert.Equal(["1:first.Update", "1:second.Update", "1:third.Update"], scene.Lines().Where(l => l.EndsWith("Update")));
    }

    // ------------------------------------------------------------------ templates

    static Template TwoLevel(Scene scene, List<string> log) => new("two", (s, parent) =>
    {
        var root = s.CreateObject("root", parent);
        root.AddComponent<Probe>();
        var child = s.CreateObject("child", root.Transform);
        var probe = child.AddComponent<Probe>();
        probe.Value = 7; // configuration set after AddComponent must be in place when Awake runs
        // Marks the end of building: callback lines after it show that they were held back, lines
        // before it that they leaked out.
        s.Journal().Add(s, "built");
        return root;
    });

    [Fact]
    public void InstantiationHoldsLifecycleCallsUntilTheHierarchyIsBuilt()
    {
        using var scene = SceneFixture.NewScene();
        // Starts at -1, which differs from both the field's default 0 and the configured 7, so a
        // hook that did not run can be told from a value set too late.
        int childValueSeenInAwake = -1;
        bool childExistedInRootAwake = false;
        // Hooks must be in place before Instantiate, because Awake runs inside that call.
        scene.Journal().Hooks["root.Awake"] = p => childExistedInRootAwake = p.Transform.Find("child") != null;
        scene.Journal().Hooks["child.Awake"] = p => childValueSeenInAwake = p.Value;

        var root = scene.Instantiate(TwoLevel(scene, scene.Lines()));

        Assert.Equal(["0:built", "0:root.Awake", "0:root.OnEnable", "0:child.Awake", "0:child.OnEnable"], scene.Lines());
        Assert.True(childExistedInRootAwake);
        Assert.Equal(7, childValueSeenInAwake);
        Assert.True(root.ActiveInHierarchy);
    }

    [Fact]
    public void TemplateInstantiatedFromAwakeRunsItsCallbacksInsideThatCall()
    {
        using var scene = SceneFixture.NewScene();
        var inner = new Template("inner", (s, parent) => { var o = s.CreateObject("inner", parent); o.AddComponent<Probe>(); return o; });
        // The inner instantiation happens while the outer one still has callbacks waiting. "inner
        // returned" shows that inner's pair ran before the call came back, ahead of root.OnEnable
        // and the child's callbacks.
        scene.Journal().Hooks["root.Awake"] = p => { p.Scene.Instantiate(inner); p.Scene.Journal().Add(p.Scene, "inner returned"); };

        scene.Instantiate(TwoLevel(scene, scene.Lines()));

        Assert.Equal(["0:built", "0:root.Awake", "0:inner.Awake", "0:inner.OnEnable", "0:inner returned",
                      "0:root.OnEnable", "0:child.Awake", "0:child.OnEnable"], scene.Lines());
    }

    [Fact]
    public void InactiveInstantiationWaitsForActivation()
    {
        using var scene = SceneFixture.NewScene();
        // The template is still built here; the callbacks wait for SetActive and then come in the
        // same order as in an active instantiation.
        var root = scene.Instantiate(TwoLevel(scene, scene.Lines()), active: false);
        Assert.Equal(["0:built"], scene.Lines());
        root.SetActive(true);
        Assert.Equal(["0:built", "0:root.Awake", "0:root.OnEnable", "0:child.Awake", "0:child.OnEnable"], scene.Lines());
    }

    [Fact]
    public void InstantiateUnderAParentKeepsTheTemplatesLocalPose()
    {
        using var scene = SceneFixture.NewScene();
        var holder = scene.CreateObject("holder", new System.Numerics.Vector3(10, 0, 0));
        var t = new Template("t", (s, parent) => s.CreateObject("item", new System.Numerics.Vector3(1, 2, 3), parent));
        // The item's (1, 2, 3) counts as local to the holder at (10, 0, 0), which gives the world
        // position (11, 2, 3).
        var item = scene.Instantiate(t, holder.Transform);
        Assert.Same(holder, item.Parent);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), item.Transform.Position);
    }

    // ------------------------------------------------------------------ destruction

    public enum Kill { Deferred, DeferredTwice, Immediate, ImmediateAfterDeferred }

    [Theory]
    [InlineData(Kill.Deferred)]
    [InlineData(Kill.DeferredTwice)]
    [InlineData(Kill.Immediate)]
    [InlineData(Kill.ImmediateAfterDeferred)]
    public void DestructionRunsOnceAndTakesTheChildren(Kill kill)
    {
        using var scene = SceneFixture.NewScene();
        var parent = scene.AddProbe("p");
        var child = scene.AddProbe("c", parent.Transform);
        // Gets Start and the first Update out of the way, so that frame 2 holds nothing but
        // updates and destruction.
        scene.Frame(SceneFixture.Frame);
        scene.Journal().Clear();

        // With both requests made, the immediate one decides the outcome, and the deferred one
        // still pending must add no second round of callbacks at the end of the frame.
        bool immediate = kill is Kill.Immediate or Kill.ImmediateAfterDeferred;
        scene.Journal().Hooks["p.Update"] = p =>
        {
            if (kill != Kill.Immediate) { scene.Destroy(p.Object); }
            if (kill == Kill.DeferredTwice) scene.Destroy(p.Object);
            if (immediate) scene.DestroyImmediate(p.Object);
            // Its place among the lines tells whether the destruction callbacks ran inside the
            // hook or after it.
            scene.Journal().Add(scene, $"exists={p.Object.Exists()}");
        };
        scene.Frame(SceneFixture.Frame);

        // In both outcomes the whole hierarchy is disabled before any of it is destroyed, parent
        // first. When immediate, c is gone before its turn and has no Update line.
        var expected = immediate
            ? new[] { "2:p.Update", "2:p.OnDisable", "2:c.OnDisable", "2:p.OnDestroy", "2:c.OnDestroy", "2:exists=False" }
            // Deferred: the rest of the frame still sees the object (and the child updates), then it goes at the end.
            : new[] { "2:p.Update", "2:exists=True", "2:c.Update", "2:p.OnDisable", "2:c.OnDisable", "2:p.OnDestroy", "2:c.OnDestroy" };
        Assert.Equal(expected, scene.Lines());
        Assert.False(parent.Object.Exists());
        Assert.False(child.Object.Exists());
        Assert.False(parent.Exists());
        Assert.Null(scene.Find("c"));
        Assert.Empty(scene.Roots);
        Assert.Equal(0, scene.ObjectCount);

        scene.Journal().Clear();
        scene.Destroy(parent.Object); // and again, afterwards: nothing
        scene.Frames(2);
        Assert.Empty(scene.Lines());
    }

    [Fact]
    public void DestroyingAnInactiveObjectSkipsOnDisableButNotOnDestroy()
    {
        using var scene = SceneFixture.NewScene();
        var p = scene.AddProbe("p");
        // OnDisable runs here and is cleared from the journal, so a second one during destruction
        // would show up in the final list.
        p.Object.SetActive(false);
        scene.Journal().Clear();
        scene.Destroy(p.Object);
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(["1:p.OnDestroy"], scene.Lines());
    }

    [Fact]
    public void ObjectThatDestroysItselfInAwakeFinishesCreationButGetsNoFirstFrame()
    {
        using var scene = SceneFixture.NewScene();
        scene.Journal().Hooks["dup.Awake"] = p => p.Scene.Destroy(p.Object);
        var dup = scene.AddProbe("dup");
        Assert.True(dup.Object.Exists()); // deferred: still there until the end of the frame
        scene.Frames(2);
        // The object lasts through frame 1 but gets neither Start nor Update in it, and OnDisable
        // still pairs with the earlier OnEnable.
        Assert.Equal(["0:dup.Awake", "0:dup.OnEnable", "1:dup.OnDisable", "1:dup.OnDestroy"], scene.Lines());
        Assert.False(dup.Object.Exists());
    }

    [Fact]
    public void DestroyedObjectsLeaveTheFrameLoop()
    {
        using var scene = SceneFixture.NewScene();
        var probes = Enumerable.Range(0, 10).Select(i => scene.AddProbe($"o{i}")).ToList();
        scene.Frame(SceneFixture.Frame);
        for (int i = 0; i < 10; i += 2) scene.Destroy(probes[i].Object);
        // Deferred destruction takes effect at the end of this frame, so the even-numbered probes
        // may still write lines in it; the journal is cleared afterwards for that reason.
        scene.Frame(SceneFixture.Frame);
        scene.Journal().Clear();
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(["3:o1.Update", "3:o3.Update", "3:o5.Update", "3:o7.Update", "3:o9.Update"], scene.Lines());
        Assert.Equal(5, scene.BehaviourCount);
    }

    [Fact]
    public void DestroyingAComponentDisablesAndDestroysItAndLeavesTheObject()
    {
        using var scene = SceneFixture.NewScene();
        var p = scene.AddProbe("p");
        var other = p.Object.AddComponent<MeshRenderer>();
        scene.Frame(SceneFixture.Frame);
        scene.Journal().Clear();
        // Unlike an object, a component goes at once: its lines are checked before another frame
        // runs and carry number 1.
        scene.Destroy(p);
        Assert.Equal(["1:p.OnDisable", "1:p.OnDestroy"], scene.Lines());
        Assert.True(p.IsDestroyed);
        Assert.Null(p.Object.GetComponent<Probe>());
        // Further frames show that nothing is left over to repeat the callbacks at the end of a
        // frame.
        scene.Frames(2);
        Assert.Equal(["1:p.OnDisable", "1:p.OnDestroy"], scene.Lines());
        Assert.True(p.Object.Exists());
        Assert.Same(other, p.Object.GetComponent<MeshRenderer>());
    }

    // ------------------------------------------------------------------ behaviour errors

    /// <summary>Throws from one frame step every time it is called.</summary>
    sealed class Faulty : Behaviour
    {
        public Step At;
        public int Calls;
        /// <summary>
        /// Counts before throwing, so failed calls are included. The step's name goes into the
        /// message, for example "broken Update", which the tests look for.
        /// </summary>
        void Fail(Step at) { if (at != At) return; Calls++; throw new InvalidOperationException("broken " + at); }
        protected internal override void FixedUpdate() => Fail(Step.FixedUpdate);
        protected internal override void Update() => Fail(Step.Update);
        protected internal override void LateUpdate() => Fail(Step.LateUpdate);
    }

    public enum Step { FixedUpdate, Update, LateUpdate }

    [Theory]
    [InlineData(Step.FixedUpdate)]
    [InlineData(Step.Update)]
    [InlineData(Step.LateUpdate)]
    public void AThrowingBehaviourIsLoggedAndPlayGoesOn(Step step)
    {
        using var scene = new Scene(); // as shipped: behaviour errors are caught
        var faulty = scene.CreateObject("broken").AddComponent<Faulty>();
        faulty.At = step;
        // Created second, so its Update comes after the faulty one's; its three updates show that
        // the exception does not cut the pass short.
        var after = scene.AddProbe("after");
        scene.Frames(3, 0.02f);
        Assert.Equal(3, faulty.Calls); // called again every frame (one physics step a frame)
        Assert.Equal(3, scene.Lines().Count(l => l.EndsWith("after.Update")));
        Assert.Equal(3, scene.Time.FrameCount);
        var errors = scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("of Faulty on 'broken' failed", e));
        Assert.All(errors, e => Assert.Contains("broken " + step, e));
    }

    [Theory]
    [InlineData(Step.FixedUpdate)]
    [InlineData(Step.Update)]
    [InlineData(Step.LateUpdate)]
    public void WithErrorsLetThroughTheExceptionReachesTheCaller(Step step)
    {
        using var scene = SceneFixture.NewScene();
        scene.CreateObject("broken").AddComponent<Faulty>().At = step;
        // Assert.Throws accepts this exact exception type, so an exception wrapped in another on
        // its way out of Frame would fail the test.
        var ex = Assert.Throws<InvalidOperationException>(() => scene.Frame(0.02f));
        Assert.Equal("broken " + step, ex.Message);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Keeps its own list of all eight callbacks, including the FixedUpdate and LateUpdate that the
    /// journal leaves out by default.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("Fixed");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("Late");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void LifecycleRunsInOrder()
    {
        using var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        scene.Frame(0.02f);
        scene.Destroy(r.Object);
        scene.Frame(0.02f);
        // Destroy was called before the second frame, yet that frame runs in full, Fixed, Update
        // and Late, before OnDisable and OnDestroy. Start is not repeated.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update", "Late", "Fixed", "Update", "Late", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.True(r.Object.IsDestroyed);
    }
}
