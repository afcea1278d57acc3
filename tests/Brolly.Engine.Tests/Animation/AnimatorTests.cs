/*
 * Checks the Animator by running small scenes frame by frame: parameters and transitions, state
 * behaviours, clip events, inverse kinematics and cross-fades. Machine builds a five-state
 * controller for the transition tests, EventScene a single clip with one event, and
 * HumanoidFixture a body with bones for the pose tests. A test sets parameters or goals, advances
 * the scene directly or through HeadlessHost, and then reads the state, the log or the bones. What
 * is set takes effect only when a frame runs, so the order of setting, running and asserting
 * matters throughout.
 */
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Hosting;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;

namespace Brolly.Engine.Tests;

public class AnimatorTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Writes to a list given from outside, so the recorders of several states share one list and
    /// the order of calls across states can be checked.
    /// </summary>
    sealed class Recorder : StateMachineBehaviour
    {
        public readonly List<string> Calls;
        public Recorder(List<string> calls) => Calls = calls;
        public override void OnStateEnter(Animator animator, AnimatorState state) => Calls.Add("enter " + state.Name);
        public override void OnStateExit(Animator animator, AnimatorState state) => Calls.Add("exit " + state.Name);
    }

    /// <summary>Overrides only the name form, as the game's state behaviours do.</summary>
    sealed class NameRecorder : StateMachineBehaviour
    {
        public readonly List<string> Calls = new();
        public override void OnStateEnter(Animator animator, string stateName) => Calls.Add("enter " + stateName);
        public override void OnStateExit(Animator animator, string stateName) => Calls.Add("exit " + stateName);
    }

    /// <summary>A: default. Any → B on "T"; A → C while "Flag"; A → D when "Speed" > 0.5; B → A at its end (0.5 s clip);
    /// C → E on "Go" (a trigger only C listens to).</summary>
    static (Scene scene, Animator animator, AnimatorController c) Machine(List<string>? calls = null)
    {
        var scene = new Scene();
        // An exception thrown inside a behaviour then fails the test instead of being caught by
        // the scene.
        scene.CatchBehaviourErrors = false;
        var c = new AnimatorController("Test").AddTrigger("T").AddTrigger("Go").AddBool("Flag").AddFloat("Speed");
        var a = c.AddState("A", new AnimationClip("a", 1f, loop: true));
        var b = c.AddState("B", new AnimationClip("b", 0.5f, loop: false));
        var cs = c.AddState("C", new AnimationClip("c", 1f, loop: true));
        var d = c.AddState("D");
        var e = c.AddState("E");
        // Can be taken from whichever state is playing, B itself included, which the
        // trigger-without-restart test relies on.
        c.AddAnyStateTransition(b).When("T").Blend(0.1f);
        a.AddTransition(cs).When("Flag");
        // The comparison is strict: 0.7 leads to D, while exactly 0.5 stays in A.
        a.AddTransition(d).When("Speed", ConditionMode.Greater, 0.5f);
        // The exit time is a share of the clip's length, not seconds: 1 means the end of B's clip,
        // 0.5 s after entry.
        b.AddTransition(a).AtExit(1f);
        cs.AddTransition(e).When("Go");
        if (calls != null) foreach (var s in c.States) s.Behaviours.Add(new Recorder(calls));
        var animator = scene.CreateObject("char").AddComponent<Animator>();
        animator.Controller = c;
        return (scene, animator, c);
    }

    /// <summary>
    /// Each row sets one parameter and allows one frame for the transition. The rows expecting A
    /// are the refusals: a false bool, a speed exactly on the threshold, and a trigger that no
    /// transition out of A tests.
    /// </summary>
    [Theory]
    [InlineData("trigger", "T", 1f, "B")]
    [InlineData("bool", "Flag", 1f, "C")]
    [InlineData("bool", "Flag", 0f, "A")]
    [InlineData("float", "Speed", 0.7f, "D")]
    [InlineData("float", "Speed", 0.5f, "A")]
    [InlineData("trigger", "Go", 1f, "A")]
    public void ParametersTakeTheirTransitions(string kind, string name, float value, string expected)
    {
        var (scene, animator, _) = Machine();
        // A variable from a deconstructed tuple cannot be declared with using, so this second name
        // is what disposes of the scene at the end of the test.
        using var _s = scene;
        scene.Frame(Dt);
        switch (kind)
        {
            case "trigger": animator.SetTrigger(name); break;
            // The value travels as a float so that one signature serves the three kinds; for a
            // bool, anything but 0 is true.
            case "bool": animator.SetBool(name, value != 0); break;
            default: animator.SetFloat(name, value); break;
        }
        scene.Frame(Dt);
        Assert.Equal(expected, animator.CurrentStateName);
        Assert.True(animator.IsInState(expected));
    }

    /// <summary>
    /// A trigger stays set across frames until a transition that tests it is taken. Go is set in A,
    /// where nothing listens, and is still there when the machine reaches C.
    /// </summary>
    [Fact]
    public void TriggerWaitsUntilATransitionConsumesIt()
    {
        var (scene, animator, _) = Machine();
        using var _s = scene;
        animator.SetTrigger("Go");
        for (int i = 0; i < 10; i++) scene.Frame(Dt);
        Assert.Equal("A", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Go"));

        animator.SetBool("Flag", true);
        // A frame takes at most one transition: Go is already waiting, yet this frame stops in C
        // and only the next goes on to E.
        scene.Frame(Dt);
        Assert.Equal("C", animator.CurrentStateName);
        scene.Frame(Dt);
        Assert.Equal("E", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Go"));
    }

    /// <summary>
    /// A transition into the state already playing uses up its trigger but does not start the state
    /// again.
    /// </summary>
    [Fact]
    public void TriggerToTheStatePlayingIsConsumedWithoutRestart()
    {
        var (scene, animator, _) = Machine();
        using var _s = scene;
        animator.SetTrigger("T");
        scene.Frame(Dt);
        Assert.Equal("B", animator.CurrentStateName);
        for (int i = 0; i < 5; i++) { animator.SetTrigger("T"); scene.Frame(Dt); }
        Assert.Equal("B", animator.CurrentStateName);
        // The entry frame counts too, so one frame and five more make 6 frames, or 0.1 s. A
        // restart would have left about one frame, and B's own end at 0.5 s is still far off.
        Assert.InRange(animator.StateTime, 5.5f * Dt, 6.5f * Dt);
        Assert.False(animator.IsTriggerSet("T"));
    }

    [Fact]
    public void StateBehavioursHearEntryAndExitInOrder()
    {
        var calls = new List<string>();
        var (scene, animator, c) = Machine(calls);
        using var _s = scene;
        var byName = new NameRecorder();
        // Added after the controller was assigned, and still called: a state's behaviours may be
        // extended later.
        c.FindState("B")!.Behaviours.Add(byName);
        scene.Frame(Dt);
        animator.SetTrigger("T");
        scene.Frame(Dt);
        // B's half-second clip ends and the exit-time transition returns to A.
        new HeadlessHost(scene).RunSeconds(0.6f);
        // The old state's exit is heard before the new state's entry. The 0.6 s run covers B's 0.5
        // s, and what remains is too short for A to end.
        Assert.Equal(new[] { "enter A", "exit A", "enter B", "exit B", "enter A" }, calls);
        Assert.Equal(new[] { "enter B", "exit B" }, byName.Calls);
        // A is playing by now, so the search for a behaviour reaches beyond the current state.
        Assert.Same(byName, animator.GetBehaviour<NameRecorder>());
    }

    /// <summary>
    /// A wrong name or a wrong kind of parameter is logged and changes nothing. The same unknown
    /// name, used twice, gives one warning.
    /// </summary>
    [Fact]
    public void UnknownParametersAreReportedNotThrown()
    {
        var (scene, animator, _) = Machine();
        using var _s = scene;
        animator.SetTrigger("Nope");
        animator.SetTrigger("Nope");
        animator.SetFloat("Flag", 2f); // a bool, not a float
        scene.Frame(Dt);
        Assert.Equal(1, scene.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("'Nope'")));
        Assert.True(scene.Log.Contains("'Flag'"));
        Assert.Equal("A", animator.CurrentStateName);
        // The refused SetFloat has not turned the bool on, so the transition to C stayed closed as
        // well.
        Assert.False(animator.GetBool("Flag"));
    }

    [Fact]
    public void ParametersReadBackWhatWasSetAndATriggerCanBeTakenBack()
    {
        var (scene, animator, _) = Machine();
        using var _s = scene;
        animator.SetBool("Flag", true);
        animator.SetFloat("Speed", 0.25f);
        Assert.True(animator.GetBool("Flag"));
        Assert.Equal(0.25f, animator.GetFloat("Speed"));
        animator.SetTrigger("T");
        Assert.True(animator.IsTriggerSet("T"));
        Assert.False(animator.IsTriggerSet("Flag")); // a bool that is on is no trigger
        animator.ResetTrigger("T");
        Assert.False(animator.IsTriggerSet("T"));
        // Flag has to be off before the frames run, or A would leave for C and the check on the
        // trigger would show nothing. Speed is 0.25, below the 0.5 that leads to D.
        animator.SetBool("Flag", false);
        scene.Frames(3);
        Assert.Equal("A", animator.CurrentStateName); // the trigger taken back never fired

        // Without a controller the values are kept by name, for one to be assigned later.
        using var bare = new Scene();
        var loose = bare.CreateObject("char").AddComponent<Animator>();
        loose.SetBool("On", true);
        loose.SetFloat("Level", 3f);
        loose.SetTrigger("Go");
        Assert.True(loose.GetBool("On"));
        // A name that was never set reads as false here, and as 0 for a float below.
        Assert.False(loose.GetBool("Off"));
        Assert.Equal(3f, loose.GetFloat("Level"));
        Assert.Equal(0f, loose.GetFloat("None"));
        Assert.True(loose.IsTriggerSet("Go"));
        loose.ResetTrigger("Go");
        Assert.False(loose.IsTriggerSet("Go"));
        Assert.Contains(bare.Log.Entries, e => e.Message.Contains("it has no controller"));
    }

    /// <summary>
    /// The transition tests "Jmup" while the declared trigger is "Jump". When accepts the name as
    /// it is; the mismatch is found on assigning the controller, and the exception names the
    /// parameter.
    /// </summary>
    [Fact]
    public void ControllerTestingAnUndeclaredParameterIsRefusedWhenAssigned()
    {
        using var scene = new Scene();
        var c = new AnimatorController("Broken").AddTrigger("Jump");
        var idle = c.AddState("Idle");
        c.AddAnyStateTransition(c.AddState("Jump")).When("Jmup");
        var animator = scene.CreateObject("char").AddComponent<Animator>();
        var ex = Assert.Throws<InvalidOperationException>(() => animator.Controller = c);
        Assert.Contains("'Jmup'", ex.Message);
        Assert.Equal("Idle", idle.Name);
    }

    /// <summary>
    /// Notes both clocks at each call, so that slow motion can be told apart from real time. Being
    /// a component, it can also be destroyed while its handler is still bound.
    /// </summary>
    sealed class ReleaseCounter : Behaviour
    {
        public readonly List<float> Times = new();
        public readonly List<float> RealTimes = new();
        public void Release() { Times.Add(Time.Time); RealTimes.Add(Time.RealTime); }
    }

    /// <summary>
    /// One state with a one-second clip whose event lies at 0.3 s, bound to a counter on the same
    /// object. With loop on, the event falls at 0.3, 1.3, 2.3 and so on; with it off, once.
    /// </summary>
    static (Scene, Animator, ReleaseCounter) EventScene(bool loop)
    {
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var clip = new AnimationClip("swing", 1f, loop).Event(0.3f, "Release");
        var c = new AnimatorController();
        c.AddState("Swing", clip);
        var o = scene.CreateObject("char");
        var counter = o.AddComponent<ReleaseCounter>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = c;
        animator.BindEvent("Release", counter.Release);
        return (scene, animator, counter);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void EventRunsItsHandlerAtItsTimeOnGameTime(float timeScale)
    {
        var (scene, _, counter) = EventScene(loop: false);
        using var _s = scene;
        scene.Time.TimeScale = timeScale;
        new HeadlessHost(scene).RunSeconds(3f);
        // The run goes on well after the event, so a second firing would be caught here.
        var game = Assert.Single(counter.Times);
        // An event fires on the first frame that reaches it, so it may be late by up to one frame
        // of game time. At a scale of 0.25 that is 0.3 to about 0.304 s on the game's clock, and
        // 1.2 to about 1.217 s on the real one.
        Assert.InRange(game, 0.3f - 1e-4f, 0.3f + Dt * timeScale + 1e-4f);
        // Clips run on game time: in slow motion the release comes later in real time.
        Assert.InRange(counter.RealTimes[0], 0.3f / timeScale - 1e-3f, 0.3f / timeScale + Dt + 1e-3f);
    }

    [Fact]
    public void LoopingEventFiresOncePerPass()
    {
        var (scene, _, counter) = EventScene(loop: true);
        using var _s = scene;
        new HeadlessHost(scene).RunSeconds(2.5f);
        // In 2.5 s the event's time is passed at 0.3, 1.3 and 2.3 s. The tolerance of 0.02 is
        // slightly more than one frame of 1/60 s.
        Assert.Equal(3, counter.Times.Count);
        Assert.Equal(0.3f, counter.Times[0], 0.02f);
        Assert.Equal(1.3f, counter.Times[1], 0.02f);
        Assert.Equal(2.3f, counter.Times[2], 0.02f);
    }

    /// <summary>
    /// The frame numbers from first in steps of gap, not going beyond last. The division rounds
    /// down: Every(6, 12, 3000) holds 250 numbers and ends at 2994.
    /// </summary>
    static int[] Every(int first, int gap, int last) => Enumerable.Range(0, (last - first) / gap + 1).Select(k => first + k * gap).ToArray();

    /// <summary>(what, clip length, looping, event time, frame seconds, frames run, frames the event fires on, frame the
    /// state leaves on through a transition at the clip's end, or 0 for none). Frames count from 1; state time adds up
    /// frame by frame in floats, so an instant on a frame boundary lands a hair either side of it.</summary>
    public static TheoryData<string, float, bool, float, float, int, int[], int> EventEdges => new()
    {
        { "at 0: on entry", 0.5f, false, 0f, 1f / 60f, 60, [1], 0 },
        { "at the end", 0.5f, false, 0.5f, 1f / 60f, 60, [30], 0 },
        { "at the end, tenths", 0.7f, false, 0.7f, 0.1f, 20, [7], 0 },
        { "at the end, a 30 Hz frame", 1.2f, false, 1.2f, 1f / 30f, 60, [36], 0 },
        { "on a frame boundary", 1f, false, 0.3f, 0.1f, 20, [3], 0 },
        { "on a frame boundary, 144 Hz", 1f, false, 0.25f, 1f / 144f, 200, [36], 0 },
        { "at the end, then a transition at the end", 0.5f, false, 0.5f, 1f / 60f, 60, [30], 31 },
        { "at the end, tenths, then a transition at the end", 0.3f, false, 0.3f, 0.1f, 20, [3], 4 },
        { "looping, at 0: on entry and every pass", 0.5f, true, 0f, 1f / 60f, 100, [1, 30, 60, 90], 0 },
        { "looping, at the end: every pass, not on entry", 0.5f, true, 0.5f, 1f / 60f, 100, [30, 60, 90], 0 },
        { "looping, on frame boundaries for a long while", 0.2f, true, 0.1f, 1f / 60f, 3000, Every(6, 12, 3000), 0 },
        { "looping, tenths for a long while", 0.3f, true, 0.1f, 0.1f, 900, Every(1, 3, 900), 0 },
    };

    /// <summary>
    /// Checks the exact frames, so an event lost, doubled or one frame off through float rounding
    /// fails. Where a transition waits at the clip's end, the event at that end still fires first:
    /// on frame 30, with the state left on frame 31.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventEdges))]
    public void EventsAndExitTimesOnTheEdgesFireOnTheirFrameOnce(string what, float length, bool loop, float at, float frame, int frames, int[] fires, int leaves)
    {
        using var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var c = new AnimatorController();
        var clip = c.AddState("Clip", new AnimationClip("clip", length, loop).Event(at, "Mark"));
        var next = c.AddState("Next", new AnimationClip("next", 10f, loop: false));
        // Without this transition the clip's state is never left, so left stays 0 and matches a
        // row's 0.
        if (leaves > 0) clip.AddTransition(next).AtExit(1f);
        var animator = scene.CreateObject("char").AddComponent<Animator>();
        animator.Controller = c;
        int now = 0, left = 0;
        var fired = new List<int>();
        animator.BindEvent("Mark", () => fired.Add(now));
        // The callback runs before its frame. The state is looked at while now still holds the
        // number of the frame just finished, and only then does now move on. If Next is entered in
        // frame 31, the following call stores 31; swapping the two lines would store 32.
        new HeadlessHost(scene, frame).Run(frames, (i, _) =>
        {
            if (left == 0 && animator.IsInState("Next")) left = now;
            now = i + 1;
        });
        // Written as True with a message so that a failure names the row and lists the frames
        // seen.
        Assert.True(fires.SequenceEqual(fired), $"{what}: fired on frames {string.Join(", ", fired)}");
        Assert.True(leaves == left, $"{what}: left on frame {left}");
    }

    [Fact]
    public void EventWithoutHandlerIsReportedOnce()
    {
        using var scene = new Scene();
        var c = new AnimatorController();
        c.AddState("Loop", new AnimationClip("loop", 0.2f, loop: true).Event(0.1f, "Nobody"));
        scene.CreateObject("char").AddComponent<Animator>().Controller = c;
        // One second takes the 0.2 s loop past its event several times, yet a single entry is
        // logged.
        new HeadlessHost(scene).RunSeconds(1f);
        Assert.Equal(1, scene.Log.Entries.Count(e => e.Message.Contains("'Nobody'")));
    }

    [Fact]
    public void BoundHandlersRunInBindingOrderUntilUnboundOrDestroyed()
    {
        var (scene, animator, counter) = EventScene(loop: true);   // fires at 0.3, 1.3, 2.3 …
        using var _s = scene;
        var calls = new List<string>();
        var other = scene.CreateObject("other").AddComponent<ReleaseCounter>();
        // Kept in a variable because unbinding needs an equal delegate.
        Action first = () => calls.Add("first");
        animator.BindEvent("Release", first);
        animator.BindEvent("Release", () => { calls.Add("second"); other.Release(); });
        // The same component is now reached in two ways, through the lambda above and through its
        // own method, so one firing adds two to its count.
        animator.BindEvent("Release", other.Release);
        var host = new HeadlessHost(scene);
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.Single(counter.Times);
        Assert.Equal(2, other.Times.Count);

        Assert.True(animator.UnbindEvent("Release", first));
        // The handler is already gone, so a second unbinding reports false.
        Assert.False(animator.UnbindEvent("Release", first));
        // The event at 1.3 s comes after this. The lambda still calls Release on the destroyed
        // component and brings its count from 2 to 3; the method bound directly would have made it
        // 4.
        scene.Destroy(other.Object);
        host.RunSeconds(1f);
        // The lambda still runs (it belongs to no component); the destroyed counter's own handler is skipped.
        Assert.Equal(new[] { "first", "second", "second" }, calls);
        Assert.Equal(2, counter.Times.Count);
        Assert.Equal(3, other.Times.Count);
        // Skipping a destroyed component's handler is silent.
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Sets weights and goals anew in each pass, because a goal does not last: once a receiver
    /// stops setting it, the clip has the limb again.
    /// </summary>
    sealed class HandGoal : Behaviour, IAnimatorIK
    {
        public Vector3 Goal;
        public Quaternion Rotation = Quaternion.Identity;
        public float Weight = 1f;
        public void OnAnimatorIK(Animator animator)
        {
            animator.SetIKPositionWeight(IKGoal.RightHand, Weight);
            animator.SetIKRotationWeight(IKGoal.RightHand, Weight);
            animator.SetIKPosition(IKGoal.RightHand, Goal);
            animator.SetIKRotation(IKGoal.RightHand, Rotation);
        }
    }

    /// <summary>
    /// The arm's two bones measure 0.27 and 0.25, so a goal has to lie within 0.52 of the shoulder
    /// for the hand to reach it.
    /// </summary>
    public static TheoryData<Vector3, string> HandGoals => new()
    {
        { new Vector3(0.35f, 1.2f, 0.35f), "Idle" },
        { new Vector3(0.55f, 1.55f, 0.1f), "Run" },
        { new Vector3(0.2f, 0.9f, 0.2f), "Idle" },
        { new Vector3(0.3f, 1.8f, -0.1f), "Run" },
    };

    /// <summary>
    /// Runs against two clips, because the solver starts from whatever pose the clip leaves. Both
    /// the hand's place and its rotation must meet the goal, the rotation to within one degree.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandGoals))]
    public void IKPullsTheRightHandToItsGoal(Vector3 goal, string state)
    {
        using var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var h = HumanoidFixture.Build(scene);
        var ik = h.Root.AddComponent<HandGoal>();
        ik.Goal = goal;
        ik.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0.2f);
        if (state == "Run") h.Animator.SetTrigger("Run");
        new HeadlessHost(scene).Run(20);
        var hand = h.Bone(HumanBone.RightHand);
        Assert.True(Vector3.Distance(hand.Position, goal) < 0.01f, $"hand at {hand.Position}, goal {goal}");
        Assert.True(EulerMath.AngleBetween(hand.Rotation, ik.Rotation) < 1f);
        // The bones keep their lengths: the lower arm is where the solved upper arm says.
        var upper = h.Bone(HumanBone.RightUpperArm);
        var lower = h.Bone(HumanBone.RightLowerArm);
        Assert.Equal(0.27f, Vector3.Distance(upper.Position, lower.Position), 3);
        Assert.Equal(0.25f, Vector3.Distance(lower.Position, hand.Position), 3);
    }

    /// <summary>One limb's goal, with its own weights; a receiver that throws once the animator runs.</summary>
    sealed class LimbGoal : Behaviour, IAnimatorIK
    {
        public IKGoal Limb;
        public Vector3 Goal;
        /// <summary>
        /// The rotation weight starts at 0, so a test that does not raise it pulls on the position
        /// alone.
        /// </summary>
        public float PositionWeight = 1f, RotationWeight;
        public Quaternion Rotation = Quaternion.Identity;
        public void OnAnimatorIK(Animator animator)
        {
            animator.SetIKPositionWeight(Limb, PositionWeight);
            animator.SetIKRotationWeight(Limb, RotationWeight);
            animator.SetIKPosition(Limb, Goal);
            animator.SetIKRotation(Limb, Rotation);
        }
    }

    /// <summary>
    /// The left limbs' goals mirror the right ones across x.
    /// </summary>
    public static TheoryData<IKGoal, HumanBone, Vector3> Limbs => new()
    {
        { IKGoal.LeftHand, HumanBone.LeftHand, new Vector3(-0.35f, 1.2f, 0.35f) },
        { IKGoal.RightHand, HumanBone.RightHand, new Vector3(0.35f, 1.2f, 0.35f) },
        { IKGoal.LeftFoot, HumanBone.LeftFoot, new Vector3(-0.15f, 0.35f, 0.3f) },
        { IKGoal.RightFoot, HumanBone.RightFoot, new Vector3(0.15f, 0.35f, 0.3f) },
    };

    /// <summary>
    /// Three identical bodies play in step: one without goals as the reference, one pulled fully
    /// and one by half. The reference shows where the clip alone puts the limb, which both later
    /// comparisons need.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limbs))]
    public void IKPullsEachLimbToItsGoalAndAHalfWeightHalfWay(IKGoal limb, HumanBone end, Vector3 goal)
    {
        using var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var free = HumanoidFixture.Build(scene);
        var full = HumanoidFixture.Build(scene);
        var half = HumanoidFixture.Build(scene);
        var g1 = full.Root.AddComponent<LimbGoal>();
        g1.Limb = limb;
        g1.Goal = goal;
        var g2 = half.Root.AddComponent<LimbGoal>();
        g2.Limb = limb;
        g2.Goal = goal;
        g2.PositionWeight = 0.5f;
        new HeadlessHost(scene).Run(10);
        Assert.True(Vector3.Distance(full.Bone(end).Position, goal) < 0.01f, $"{end} at {full.Bone(end).Position}");
        var clip = free.Bone(end).Position;
        // Half a weight means half the way from the clip's position to the goal, not half the bend
        // of the joints.
        var halfWay = Vector3.Lerp(clip, goal, 0.5f);
        Assert.True(Vector3.Distance(half.Bone(end).Position, halfWay) < 0.02f, $"{end} at {half.Bone(end).Position}, half way is {halfWay}");
        // Only that limb moves.
        foreach (var other in new[] { HumanBone.LeftHand, HumanBone.RightHand, HumanBone.LeftFoot, HumanBone.RightFoot })
            if (other != end) Assert.True(Vector3.Distance(full.Bone(other).Position, free.Bone(other).Position) < 1e-4f, $"{other} moved");
    }

    /// <summary>
    /// The two weights work separately: with position at 0 and rotation at 1 the hand turns to its
    /// goal while its place stays that of an untouched body.
    /// </summary>
    [Fact]
    public void ARotationGoalAloneTurnsTheHandAndLeavesItWhereTheClipHasIt()
    {
        using var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var free = HumanoidFixture.Build(scene);
        var turned = HumanoidFixture.Build(scene);
        var g = turned.Root.AddComponent<LimbGoal>();
        g.Limb = IKGoal.RightHand;
        g.PositionWeight = 0f;
        g.RotationWeight = 1f;
        g.Goal = new Vector3(5, 5, 5); // ignored: no position weight
        g.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f);
        new HeadlessHost(scene).Run(10);
        var hand = turned.Bone(HumanBone.RightHand);
        Assert.True(Vector3.Distance(hand.Position, free.Bone(HumanBone.RightHand).Position) < 1e-4f);
        Assert.True(EulerMath.AngleBetween(hand.Rotation, g.Rotation) < 1f);
        // A receiver switched off sets nothing: the hand is the clip's again.
        g.Enabled = false;
        // One frame is enough to drop the goal; the weights of the last pass are not carried over.
        new HeadlessHost(scene).Run(1);
        Assert.True(EulerMath.AngleBetween(hand.Rotation, free.Bone(HumanBone.RightHand).Rotation) < 0.01f);
        // Weights beyond 0..1 or not numbers are kept inside it.
        turned.Animator.SetIKPositionWeight(IKGoal.LeftHand, 3f);
        // Too large a weight is cut to 1, and NaN becomes 0 below, so it switches the goal off.
        Assert.Equal(1f, turned.Animator.GetIKPositionWeight(IKGoal.LeftHand));
        turned.Animator.SetIKRotationWeight(IKGoal.LeftHand, float.NaN);
        Assert.Equal(0f, turned.Animator.GetIKRotationWeight(IKGoal.LeftHand));
        turned.Animator.SetIKPosition(IKGoal.LeftHand, new Vector3(1, 2, 3));
        // A position with a NaN in it is ignored as a whole, and the earlier (1, 2, 3) stays.
        turned.Animator.SetIKPosition(IKGoal.LeftHand, new Vector3(float.NaN, 0, 0));
        Assert.Equal(new Vector3(1, 2, 3), turned.Animator.GetIKPosition(IKGoal.LeftHand));
        var r = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
        turned.Animator.SetIKRotation(IKGoal.LeftHand, r);
        // A quaternion of zeros is no rotation, so it is ignored and the earlier one stays.
        turned.Animator.SetIKRotation(IKGoal.LeftHand, new Quaternion(0, 0, 0, 0));
        Assert.Equal(r, turned.Animator.GetIKRotation(IKGoal.LeftHand));
    }

    [Fact]
    public void IKWithoutAGoalThisPassLeavesTheHandToTheClip()
    {
        using var scene = new Scene();
        var a = HumanoidFixture.Build(scene);
        var b = HumanoidFixture.Build(scene);
        var ik = b.Root.AddComponent<HandGoal>();
        ik.Goal = new Vector3(0.3f, 1.4f, 0.4f);
        var host = new HeadlessHost(scene);
        host.Run(10);
        // Ten frames of full pull come first, so the single frame that follows also shows that
        // nothing of the solved pose is left over.
        ik.Weight = 0f;
        host.Run(1);
        Assert.True(Vector3.Distance(a.Bone(HumanBone.RightHand).Position, b.Bone(HumanBone.RightHand).Position) < 1e-4f);
    }

    /// <summary>
    /// A disabled animator moves no bone, adds no state time and takes no transition, but it still
    /// accepts parameters.
    /// </summary>
    [Fact]
    public void DisabledAnimatorLeavesThePoseAlone()
    {
        using var scene = new Scene();
        var h = HumanoidFixture.Build(scene);
        h.Animator.SetTrigger("Run");
        var host = new HeadlessHost(scene);
        host.Run(17);
        h.Animator.Enabled = false;
        // ToArray copies the values now; a lazy query would read the bones again later and compare
        // them with themselves.
        var before = h.Bones.Select(b => (b.LocalRotation, b.LocalPosition)).ToArray();
        float time = h.Animator.StateTime;
        // Set while disabled and kept: the first frame after enabling takes it to Jump.
        h.Animator.SetTrigger("Jump");
        host.Run(30);
        Assert.Equal(before, h.Bones.Select(b => (b.LocalRotation, b.LocalPosition)).ToArray());
        Assert.Equal(time, h.Animator.StateTime);
        Assert.Equal("Run", h.Animator.CurrentStateName);

        h.Animator.Enabled = true;
        host.Run(1);
        Assert.Equal("Jump", h.Animator.CurrentStateName);
        Assert.NotEqual(before, h.Bones.Select(b => (b.LocalRotation, b.LocalPosition)).ToArray());
    }

    [Fact]
    public void CrossFadeStartsFromThePoseItLeaves()
    {
        using var scene = new Scene();
        var h = HumanoidFixture.Build(scene);
        var host = new HeadlessHost(scene);
        h.Animator.SetTrigger("Raise");
        // 40 frames let the arm settle in the raised pose before it is noted.
        host.Run(40);
        var arm = h.Bone(HumanBone.RightUpperArm);
        var aimed = arm.LocalRotation;
        h.Animator.SetTrigger("Idle"); // 0.2 s blend
        host.Run(1);
        Assert.True(h.Animator.IsBlending);
        // One frame is a twelfth of the 0.2 s blend. An immediate switch to Idle would already
        // show the turn of more than 120 degrees that is found at the end.
        Assert.True(EulerMath.AngleBetween(arm.LocalRotation, aimed) < 20f, "one frame into the blend the arm is still raised");
        // Another 30 frames are 0.5 s, well past the end of the blend.
        host.Run(30);
        Assert.False(h.Animator.IsBlending);
        Assert.True(EulerMath.AngleBetween(arm.LocalRotation, aimed) > 120f, "after the blend the arm hangs down again");
    }
}
