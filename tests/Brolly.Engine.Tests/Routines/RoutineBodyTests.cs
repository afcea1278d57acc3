/*
 * Checks that a RoutineBody, one object started many times, behaves like a new iterator on each
 * start. The main test plays one script of starts, stops and frames with an iterator and with each
 * kind of kept body, then compares the journals line by line. Other tests cover restarting during
 * a wait, who may start a body and when, inactive objects, allocation, and the enum types allowed
 * as stages. Journal lines read "frame:text", so a step that comes one frame late makes a
 * comparison fail.
 */
using System.Collections;
using System.Numerics;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.Tweens;
using Brolly.TestKit;

namespace Brolly.Engine.Tests;

/// <summary>A kept routine body run again and again steps and waits exactly as a fresh iterator would.</summary>
public class RoutineBodyTests
{
    /// <summary>The same routine three times: an iterator method, a kept body with numbered states and one with named
    /// stages. Each notes each stage with a run tag.</summary>
    sealed class Runner : Behaviour
    {
        public readonly Kept body;
        public readonly Named named;
        /// <summary>
        /// Passed by ref to the tween call of both kept bodies, so successive runs share this one
        /// slot.
        /// </summary>
        public Tween? kept;
        /// <summary>
        /// The bodies are made here because a field initialiser cannot refer to this.
        /// </summary>
        public Runner()
        {
            body = new Kept(this);
            named = new Named(this);
        }
        void Note(string s) => Journal.Of(Scene).Add(Scene, s);

        /// <summary>
        /// This is the reference sequence: the texts, waits and their order in both kept bodies
        /// must match it, or the journals differ.
        /// </summary>
        public IEnumerator Fresh(string tag)
        {
            Note(tag + " start");
            yield return null;
            Note(tag + " frame");
            yield return Wait.Seconds(0.05f);
            Note(tag + " seconds");
            yield return Wait.PhysicsStep;
            Note(tag + " step");
            yield return Tweens.Scale(Transform, new Vector3(2f), 0.05f);
            Note(tag + " tween");
        }

        /// <summary>
        /// The name handed to the base equals that of the iterator method, so stopping by name and
        /// Routine.Name work alike for all variants.
        /// </summary>
        public sealed class Kept(Runner r) : RoutineBody(r, "Fresh")
        {
            public string Tag = "";
            /// <summary>
            /// Each call runs one state: it writes its note, then returns through Yield with what
            /// to wait for and the state to go on with. A run begins at state 0 and ends through
            /// Finish.
            /// </summary>
            protected override bool Step()
            {
                switch (State)
                {
                    case 0: r.Note(Tag + " start"); return Yield(null, 1);
                    case 1: r.Note(Tag + " frame"); return Yield(Seconds(0.05f), 2);
                    case 2: r.Note(Tag + " seconds"); return Yield(Wait.PhysicsStep, 3);
                    case 3: r.Note(Tag + " step"); return Yield(r.Tweens.Scale(ref r.kept, r.Transform, new Vector3(2f), 0.05f), 4);
                    case 4: r.Note(Tag + " tween"); return Finish();
                    default: return Finish();
                }
            }
        }

        public sealed class Named(Runner r) : RoutineBody<Named.Steps>(r, "Fresh")
        {
            /// <summary>
            /// Start comes first and so has the value 0, the stage at which a run begins. The enum
            /// keeps its default int type, which the base class requires.
            /// </summary>
            public enum Steps { Start, Frame, Seconds, PhysicsStep, Tween }

            public string Tag = "";
            protected override bool Step()
            {
                switch (Stage)
                {
                    case Steps.Start: r.Note(Tag + " start"); return Yield(null, Steps.Frame);
                    case Steps.Frame: r.Note(Tag + " frame"); return Yield(Seconds(0.05f), Steps.Seconds);
                    case Steps.Seconds: r.Note(Tag + " seconds"); return Yield(Wait.PhysicsStep, Steps.PhysicsStep);
                    case Steps.PhysicsStep: r.Note(Tag + " step"); return Yield(r.Tweens.Scale(ref r.kept, r.Transform, new Vector3(2f), 0.05f), Steps.Tween);
                    case Steps.Tween: r.Note(Tag + " tween"); return Finish();
                    default: return Finish();
                }
            }
        }
    }

    /// <summary>A named body that notes nothing, for counting bytes: it falls through a stage, waits a frame, game
    /// seconds of its own and a physics step, and loops back once.</summary>
    sealed class Quiet : Behaviour
    {
        public readonly Body body;
        /// <summary>
        /// Runs goes up once for each start and Steps once for each pass of the loop, so a complete
        /// run adds 1 and 2.
        /// </summary>
        public int Steps, Runs;
        public Quiet() => body = new Body(this);

        public sealed class Body(Quiet q) : RoutineBody<Body.Stages>(q, "Quiet")
        {
            public enum Stages { Begin, Count, Wait, Step, Again }

            bool looped;
            /// <summary>
            /// The body outlives its runs, so the flag has to be cleared for each. Left set, it
            /// would end the next run after one pass.
            /// </summary>
            protected override void OnReset() => looped = false;

            protected override bool Step()
            {
                switch (Stage)
                {
                    case Stages.Begin:
                        q.Runs++;
                        // Goes on to the next stage within the same step, without a wait.
                        goto case Stages.Count;
                    case Stages.Count:
                        q.Steps++;
                        return Yield(null, Stages.Wait);
                    case Stages.Wait:
                        return Yield(Seconds(0.03f), Stages.Step);
                    case Stages.Step:
                        return Yield(Wait.PhysicsStep, Stages.Again);
                    case Stages.Again:
                        if (looped) return Finish();
                        looped = true;
                        // The loop goes back to Count and not to Begin, so Runs is not raised a
                        // second time.
                        return Yield(null, Stages.Count);
                    default:
                        return Finish();
                }
            }
        }
    }

    enum ByteStages : byte { Only }

    /// <summary>
    /// Its stages are backed by byte, so making one must already fail; Step is there just to
    /// complete the class.
    /// </summary>
    sealed class Narrow(Behaviour owner) : RoutineBody<ByteStages>(owner, "Narrow")
    {
        protected override bool Step() => Finish();
    }

    public enum Kind { Numbered, Named }

    sealed class SelfStarter : Behaviour
    {
        public readonly Body body;
        public SelfStarter() => body = new Body(this);
        public sealed class Body(SelfStarter s) : RoutineBody(s, "Again")
        {
            /// <summary>
            /// This starts the body while its own step is still running, which StartRoutine has to
            /// refuse.
            /// </summary>
            protected override bool Step() { s.StartRoutine(this); return Finish(); }
        }
    }

    /// <summary>Runs a script of starts on the given frames: a finished run started again, a run stopped while it
    /// waits on each kind of wait and started at once, one started over while it runs.</summary>
    static List<string> Play(Kind? kept, out Routine? last, out int distinct)
    {
        using var scene = SceneFixture.NewScene();
        var r = scene.CreateObject("r").AddComponent<Runner>();
        // Compares by reference, so the set counts the different Routine objects and not the
        // starts.
        var seen = new HashSet<Routine>(ReferenceEqualityComparer.Instance);
        Routine? current = null;
        int run = 0;
        void Go()
        {
            string tag = "run" + ++run;
            // The tag must be set before the start, because the first step runs inside
            // StartRoutine. Starting a kept body that still runs also ends its earlier run.
            if (kept == Kind.Numbered) { r.body.Tag = tag; current = r.StartRoutine(r.body); }
            else if (kept == Kind.Named) { r.named.Tag = tag; current = r.StartRoutine(r.named); }
            else { r.StopRoutine("Fresh"); current = r.StartRoutine(r.Fresh(tag)); }
            seen.Add(current);
        }
        r.Transform.LocalScale = Vector3.One;
        Go();                                           // runs to its end
        scene.Frames(20);
        Go(); scene.Frames(1);                          // parked on the frame wait ...
        Go(); scene.Frames(2);                          // ... on the seconds wait
        Go(); scene.Frames(4);                          // ... on the physics step or the tween
        // An earlier run may have scaled the object already; from 1 the last run's tween has its
        // full way to go.
        r.Transform.LocalScale = Vector3.One;
        Go();
        scene.Frames(20);
        last = current;
        distinct = seen.Count;
        var lines = new List<string>(scene.Lines());
        // The final scale joins the lines so that the tween's result is compared too; the
        // invariant culture keeps the text the same on each machine.
        lines.Add("scale " + r.Transform.LocalScale.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return lines;
    }

    [Theory]
    [InlineData(Kind.Numbered)]
    [InlineData(Kind.Named)]
    public void AKeptBodyRunsAgainAsAFreshIteratorWould(Kind kind)
    {
        var fresh = Play(kept: null, out var freshLast, out int freshCount);
        var kept = Play(kind, out var keptLast, out int keptCount);
        Assert.Equal(fresh, kept);
        // Shows that the script got as far as the end of the fifth run; two journals that broke
        // off at the same place would also be equal.
        Assert.Contains(fresh, l => l.EndsWith("run5 tween", StringComparison.Ordinal));
        // every run of the kept body is on one routine, and it has ended
        Assert.Equal(5, freshCount);
        Assert.Equal(1, keptCount);
        Assert.False(keptLast!.IsRunning);
        Assert.Equal("Fresh", keptLast.Name);
    }

    /// <summary>
    /// The first run is stopped while it waits for frame 1, and the second run then waits for the
    /// same frame. Were the old wait still in force, the body would take two steps in that frame
    /// and the journal would show "b seconds" too early or a second line.
    /// </summary>
    [Fact]
    public void AKeptBodyStoppedWhileItWaitsIsNotSteppedTwice()
    {
        using var scene = SceneFixture.NewScene();
        var r = scene.CreateObject("r").AddComponent<Runner>();
        r.body.Tag = "a";
        r.StartRoutine(r.body);
        r.StopRoutine("Fresh");
        r.body.Tag = "b";
        r.StartRoutine(r.body);
        scene.Frames(1);
        Assert.Equal(["0:a start", "0:b start", "1:b frame"], scene.Lines());
        // The body has gone on to its seconds wait, so one routine is still running.
        Assert.Equal(1, r.RunningRoutineCount);
    }

    [Fact]
    public void AKeptBodyIsStartedOnlyByItsOwnerAndNeverFromItsOwnStep()
    {
        using var scene = SceneFixture.NewScene();
        var r = scene.CreateObject("r").AddComponent<Runner>();
        var other = scene.CreateObject("o").AddComponent<Runner>();
        Assert.Throws<InvalidOperationException>(() => other.StartRoutine(r.body));
        var s = scene.CreateObject("s").AddComponent<SelfStarter>();
        // The first step runs within StartRoutine, so the exception from the inner start comes out
        // of the outer call.
        Assert.Throws<InvalidOperationException>(() => s.StartRoutine(s.body));
    }

    [Fact]
    public void AKeptBodyOnAnInactiveObjectIsNotStartedAndRunsOnceActiveAgain()
    {
        using var scene = SceneFixture.NewScene();
        var r = scene.CreateObject("r").AddComponent<Runner>();
        r.Object.SetActive(false);
        r.body.Tag = "x";
        // The start hands back a routine that is not running, and nothing is saved for later: once
        // the object is active the body needs a new start, so the journal holds one line.
        Assert.False(r.StartRoutine(r.body).IsRunning);
        r.Object.SetActive(true);
        Assert.True(r.StartRoutine(r.body).IsRunning);
        Assert.Equal(["0:x start"], scene.Lines());
    }

    [Fact]
    public void ANamedBodyStartedAgainAndAgainAllocatesNothing()
    {
        using var scene = SceneFixture.NewScene();
        var q = scene.CreateObject("q").AddComponent<Quiet>();
        // Ten starts with 16 frames each, enough for a run to pass through its waits twice and end
        // before the next start.
        long Runs() => Allocation.Of(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                q.StartRoutine(q.body);
                for (int f = 0; f < 16; f++) scene.Frame(SceneFixture.Frame);
            }
        });
        // A first round outside the measurement takes the one-time costs, such as storage that
        // grows on first use.
        Runs();
        Assert.Equal(0, Allocation.Fewest(3, Runs));
        // every run went through all its stages and looped back once
        Assert.Equal(2 * q.Runs, q.Steps);
        Assert.False(q.body.Owner.IsRoutineRunning("Quiet"));
    }

    [Fact]
    public void StagesThatAreNotAnIntEnumAreRefusedWhenTheBodyIsMade()
    {
        using var scene = SceneFixture.NewScene();
        var owner = scene.CreateObject("n").AddComponent<Quiet>();
        // The constructor itself refuses the type, so no start is needed, and the message must
        // name the enum.
        var e = Assert.Throws<ArgumentException>(() => new Narrow(owner));
        Assert.Contains(nameof(ByteStages), e.Message, StringComparison.Ordinal);
    }
}
