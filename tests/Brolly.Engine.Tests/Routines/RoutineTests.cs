/*
 * Checks when routines step, wait, resume and end, and what becomes of them when their owner is
 * switched off, destroyed or fails. The Runner behaviour supplies small iterators that write to
 * the scene's journal, whose lines read "frame:text", so the expected lists fix both the order and
 * the frame of each step. Frame 0 stands for what happens before the first frame is run. Most
 * tests start a routine, run some frames and compare the lines; the others look at the returned
 * Routine.
 */
using System.Collections;
using System.Numerics;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tests;

public class RoutineTests
{
    /// <summary>A behaviour whose routines write to the scene journal.</summary>
    sealed class Runner : Behaviour
    {
        public int FixedCount;
        void Note(string s) => Journal.Of(Scene).Add(Scene, s);

        /// <summary>
        /// Writes only when a test has added "FixedUpdate" to the recorded events, so other
        /// journals stay free of it. The step count goes up after FixedUpdate, hence the + 1 to
        /// name the step in progress.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            FixedCount++;
            if (Journal.Of(Scene).Recorded.Contains("FixedUpdate")) Note($"fixed {Time.PhysicsStepCount + 1}");
        }

        /// <summary>
        /// Takes count + 1 steps: one for each number, and a last one that writes "done" and ends.
        /// </summary>
        public IEnumerator Steps(int count)
        {
            for (int i = 1; i <= count; i++) { Note($"step {i}"); yield return null; }
            Note("done");
        }

        public IEnumerator DeactivateSelf()
        {
            Note("before");
            Object.SetActive(false);
            Note("after, same step");
            yield return null;
            Note("never");
        }

        public IEnumerator Loop() { while (true) { Note("loop"); yield return null; } }
        public IEnumerator Other() { while (true) { Note("other"); yield return null; } }

        public IEnumerator WaitSeconds(float s) { yield return Wait.Seconds(s); Note("waited"); }

        public IEnumerator WaitStep()
        {
            Note("parked");
            yield return Wait.PhysicsStep;
            Note($"resumed in step {Time.PhysicsStepCount} inPhysics={Time.InPhysicsStep}");
        }

        /// <summary>
        /// Yields whatever it is given, so one iterator serves for waiting on a tween and on
        /// another routine.
        /// </summary>
        public IEnumerator WaitFor(object thing) { yield return thing; Note("resumed"); }

        public IEnumerator Nested() { Note("outer"); yield return Steps(2); Note("outer done"); }
        public IEnumerator DeepNested() { Note("top"); yield return Nested(); Note("top done"); yield return Steps(1); Note("top end"); }

        /// <summary>
        /// The first step succeeds and the second throws, so the failure comes during a frame and
        /// not inside the start call.
        /// </summary>
        public IEnumerator Throws() { Note("throwing"); yield return null; throw new InvalidOperationException("boom"); }
    }

    /// <summary>
    /// The caller owns the scene and must dispose of it.
    /// </summary>
    static (Scene scene, Runner runner) Setup()
    {
        var scene = SceneFixture.NewScene();
        var r = scene.CreateObject("r").AddComponent<Runner>();
        return (scene, r);
    }

    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        var (scene, r) = Setup();
        using var _ = scene;
        var routine = r.StartRoutine(r.Steps(2));
        Assert.Equal(["0:step 1"], scene.Lines());
        scene.Frames(3);
        // Step 2 belongs to frame 1, and the iterator needs frame 2 to run past its last yield and
        // write "done".
        Assert.Equal(["0:step 1", "1:step 2", "2:done"], scene.Lines());
        Assert.False(routine.IsRunning);
        Assert.Equal("Steps", routine.Name);
    }

    [Fact]
    public void NestedIteratorsRunInline()
    {
        var (scene, r) = Setup();
        using var _ = scene;
        r.StartRoutine(r.Nested());
        scene.Frames(3);
        // The inner iterator's end and the outer one's next line share frame 2: returning from a
        // nested iterator costs no extra frame.
        Assert.Equal(["0:outer", "0:step 1", "1:step 2", "2:done", "2:outer done"], scene.Lines());
        // Three deep, then a second inner one after the first has ended, under the same name.
        var deep = r.StartRoutine(r.DeepNested());
        scene.Frames(5);
        Assert.Equal(["0:outer", "0:step 1", "1:step 2", "2:done", "2:outer done",
            "3:top", "3:outer", "3:step 1", "4:step 2", "5:done", "5:outer done", "5:top done", "5:step 1", "6:done", "6:top end"], scene.Lines());
        Assert.False(deep.IsRunning);
        // The routine keeps the name of the outermost iterator, whichever inner one ran last.
        Assert.Equal("DeepNested", deep.Name);
        Assert.Equal("Nested", r.StartRoutine(r.Nested()).Name);
    }

    /// <summary>
    /// Switching the object off ends the routine but cannot break off code that is already running,
    /// so the step goes on to its next yield. Switching the object on again does not revive it.
    /// </summary>
    [Fact]
    public void RoutineThatDeactivatesItsOwnObjectFinishesItsStep()
    {
        var (scene, r) = Setup();
        using var _ = scene;
        var routine = r.StartRoutine(r.DeactivateSelf());
        scene.Frames(3);
        r.Object.SetActive(true);
        scene.Frames(3);
        Assert.Equal(["0:before", "0:after, same step"], scene.Lines());
        Assert.False(routine.IsRunning);
        Assert.Equal(0, r.RunningRoutineCount);
    }

    public enum End { Deactivate, Destroy, DestroyImmediate, DestroyComponent, StopAll, StopByName, StopHandle }

    [Theory]
    [InlineData(End.Deactivate, 1)]
    [InlineData(End.Destroy, 2)]          // deferred: the rest of that frame still runs the routine
    [InlineData(End.DestroyImmediate, 1)]
    [InlineData(End.DestroyComponent, 1)]
    [InlineData(End.StopAll, 1)]
    [InlineData(End.StopByName, 1)]
    [InlineData(End.StopHandle, 1)]
    public void EndingTheOwnerEndsItsRoutines(End end, int loopsAfterFrameOne)
    {
        var (scene, r) = Setup();
        using var _ = scene;
        var routine = r.StartRoutine(r.Loop());
        scene.Frame(SceneFixture.Frame);
        // The lines of the start and of frame 1 are removed, so what is counted later was written
        // after the ending.
        scene.Journal().Clear();
        switch (end)
        {
            case End.Deactivate: r.Object.SetActive(false); break;
            case End.Destroy: scene.Destroy(r.Object); break;
            case End.DestroyImmediate: scene.DestroyImmediate(r.Object); break;
            case End.DestroyComponent: scene.Destroy(r); break;
            case End.StopAll: r.StopAllRoutines(); break;
            case End.StopByName: r.StopRoutine("Loop"); break;
            case End.StopHandle: r.StopRoutine(routine); break;
        }
        scene.Frames(3);
        // Loop writes one line per frame. Destroy on the object leaves one more, 2 − 1, while the
        // other endings leave none.
        Assert.Equal(loopsAfterFrameOne - 1, scene.Lines().Count);
        Assert.False(routine.IsRunning);
        // Also requires that no wait of the ended routine stays behind in the scheduler.
        Assert.Equal(0, scene.Routines.WaitingCount);
    }

    /// <summary>
    /// The routine's life hangs on the behaviour whose StartRoutine was called, not on the one
    /// whose iterator it runs.
    /// </summary>
    [Fact]
    public void RoutineBelongsToTheObjectItIsStartedOn()
    {
        using var scene = SceneFixture.NewScene();
        var owner = scene.CreateObject("owner").AddComponent<Runner>();
        var starter = scene.CreateObject("starter").AddComponent<Runner>();
        var routine = owner.StartRoutine(starter.Loop()); // the starter's code, the owner's routine
        starter.Object.SetActive(false);
        scene.Frame(SceneFixture.Frame);
        Assert.True(routine.IsRunning);
        Assert.Same(owner, routine.Owner);
        owner.Object.SetActive(false);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void StopByNameStopsOnlyThatRoutineAndRestartRunsAFreshOne()
    {
        var (scene, r) = Setup();
        using var _ = scene;
        r.StartRoutine(r.Loop());
        var other = r.StartRoutine(r.Other());
        r.StopRoutine("Loop");
        Assert.False(r.IsRoutineRunning("Loop"));
        Assert.True(other.IsRunning);
        r.StartRoutine(r.Loop()); // restart
        scene.Journal().Clear();
        scene.Frame(SceneFixture.Frame);
        // The restarted routine comes after the one that kept running, so a restart does not keep
        // its old place in the order.
        Assert.Equal(["1:other", "1:loop"], scene.Lines());
        Assert.Equal(2, r.RunningRoutineCount);
    }

    [Fact]
    public void StartingOnAnInactiveObjectRunsNothing()
    {
        var (scene, r) = Setup();
        using var _ = scene;
        r.Object.SetActive(false);
        // The start returns a Routine even here, one that is not running, so the caller need not
        // check for null.
        var routine = r.StartRoutine(r.Steps(3));
        scene.Frames(3);
        Assert.False(routine.IsRunning);
        Assert.Empty(scene.Lines());
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(0.2f, 300)] // slow motion: one game second lasts five real seconds
    public void WaitForSecondsCountsGameTime(float timeScale, int expectedFrames)
    {
        var (scene, r) = Setup();
        using var _ = scene;
        scene.Time.TimeScale = timeScale;
        // The step length shrinks with the time scale, so the number of physics steps per real
        // second stays the same.
        scene.Time.PhysicsStepLength = 0.02f * timeScale;
        r.StartRoutine(r.WaitSeconds(1f));
        int frames = 0;
        // One game second takes 1 / timeScale real seconds, so 0.2 gives 5 × 60 = 300 frames. The
        // limit of 1000 ends the loop if the routine never resumes.
        while (scene.Lines().Count == 0 && frames < 1000) { scene.Frame(SceneFixture.Frame); frames++; }
        Assert.Equal(expectedFrames, frames);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)] // not a length at all: it must not hold the routine for good
    public void WaitForZeroSecondsResumesOnTheNextFrame(float seconds)
    {
        var (scene, r) = Setup();
        using var _ = scene;
        r.StartRoutine(r.WaitSeconds(seconds));
        // Even a wait of zero length does not go on within the start call.
        Assert.Empty(scene.Lines());
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(["1:waited"], scene.Lines());
    }

    [Fact]
    public void WaitForPhysicsStepResumesAfterTheNextStep()
    {
        var (scene, r) = Setup();
        using var _ = scene;
        scene.Journal().Recorded.Add("FixedUpdate");
        // One frame of 0.02 s holds one physics step, so the routine below is started after step 1
        // and waits for step 2.
        scene.Frame(0.02f);
        scene.Journal().Clear();
        r.StartRoutine(r.WaitStep());
        scene.Frame(0.02f);
        // The wait ends after FixedUpdate of step 2 but still inside that step, before the physics
        // phase is over.
        Assert.Equal(["1:parked", "2:fixed 2", "2:resumed in step 2 inPhysics=True"], scene.Lines());
    }

    [Fact]
    public void WaitForPhysicsStepParkedInFixedUpdateResumesAfterThatStepsContacts()
    {
        var (scene, r) = Setup();
        using var _ = scene;
        scene.Journal().Recorded.Add("FixedUpdate");
        var probe = scene.AddProbe("p");
        Routine? routine = null;
        // The hook runs in both steps; ??= starts the routine in the first one only.
        scene.Journal().Hooks["p.FixedUpdate"] = p => routine ??= r.StartRoutine(r.WaitStep());
        scene.Frame(0.04f); // two steps in one frame
        // A wait that begins inside a step's FixedUpdate ends with that same step: the routine
        // resumes in step 1, before "fixed 2". The probe's own lines are filtered out.
        Assert.Equal(["1:fixed 1", "1:parked", "1:resumed in step 1 inPhysics=True", "1:fixed 2"],
            scene.Lines().Where(l => !l.Contains("p.")));
        Assert.False(routine!.IsRunning);
    }

    [Fact]
    public void WaitForATweenResumesOnceItHasEnded()
    {
        var (scene, r) = Setup();
        using var _ = scene;
        // The tween takes 0.5 s, five frames of 0.1 s.
        var tween = scene.Tweens.Move(r.Transform, new Vector3(1, 0, 0), 0.5f);
        r.StartRoutine(r.WaitFor(tween));
        int frames = 0;
        while (scene.Lines().Count == 0 && frames < 100) { scene.Frame(0.1f); frames++; }
        // The tween ends in frame 5's tween phase, after that frame's routine phase.
        Assert.Equal(6, frames);
        Assert.Equal(new Vector3(1, 0, 0), r.Transform.Position);
    }

    [Fact]
    public void WaitForAnotherRoutineResumesWhenItEnds()
    {
        var (scene, r) = Setup();
        using var _ = scene;
        var inner = r.StartRoutine(r.Steps(2));
        r.StartRoutine(r.WaitFor(inner));
        scene.Frames(4);
        // The inner routine ends in frame 2, and the one waiting for it goes on a frame later.
        Assert.Equal(["0:step 1", "1:step 2", "2:done", "3:resumed"], scene.Lines());

        // A routine that has already ended does not hold the waiter at all.
        scene.Journal().Clear();
        r.StartRoutine(r.WaitFor(inner));
        // The line carries frame 4, the current one, so the waiter ran to its end inside the start
        // call.
        Assert.Equal(["4:resumed"], scene.Lines());
    }

    [Fact]
    public void FailingRoutineIsLoggedAndTheFrameGoesOn()
    {
        var (scene, r) = Setup();
        using var _ = scene;
        scene.CatchBehaviourErrors = true;
        var failing = r.StartRoutine(r.Throws());
        var healthy = r.StartRoutine(r.Loop());
        scene.Frames(3);
        Assert.False(failing.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.True(scene.Log.Contains("routine Throws of Runner on 'r' failed"));
        // One line comes from the start and three from the frames, so the failure cost the healthy
        // routine no step.
        Assert.Equal(4, scene.Lines().Count(l => l.EndsWith("loop")));
    }

    [Fact]
    public void FailingRoutineThrowsWhenErrorsAreNotCaught()
    {
        var (scene, r) = Setup();
        using var _ = scene;
        var failing = r.StartRoutine(r.Throws());
        Assert.Throws<InvalidOperationException>(() => scene.Frame(SceneFixture.Frame));
        // The routine counts as ended even though its exception went on to the caller.
        Assert.False(failing.IsRunning);
    }
}
