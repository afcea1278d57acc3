using System.Globalization;
using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Obstacles;
using Brolly.Game.Player;
using Brolly.Game.Sound;
using Brolly.Game.Umbrella;

namespace Brolly.Game.Tests;

[Collection("game")]
public class UmbrellaTests
{
    /// <summary>A hero with an umbrella whose follower stands still at the start of a path, and marks placed by hand:
    /// enough to watch the erase step one physics step at a time.</summary>
    sealed class EraseBench : IDisposable
    {
        public readonly Scene Scene = new(new SceneOptions());
        public readonly PlayerDisplay Player;
        public readonly UmbrellaDisplay Umbrella;
        public readonly List<SceneObject> Marks = new();

        public EraseBench(float[] markDistances)
        {
            LevelManager.instance = null;
            GameManager.instance = null;
            CanvasManager.instance = null;
            Scene.CatchBehaviourErrors = false;
            // The hero stands where the path starts, so the umbrella is there whether or not the follower moves it.
            var hero = Scene.CreateObject("Hero", new Vector3(0, 0, 5));
            var hand = Scene.CreateObject("Hand", hero.Transform);
            var u = Scene.CreateObject("Umbrella", hand.Transform);
            var follower = u.AddComponent<SplineFollower>();
            follower.Speed = 0f;
            Umbrella = u.AddComponent<UmbrellaDisplay>();
            Player = hero.AddComponent<PlayerDisplay>();
            Player.umbrella = u;
            Player.myHand = hand;
            var path = Scene.CreateObject("Path").AddComponent<Spline>();
            var a = new SplinePoint(); a.SetPosition(new Vector3(0, 0, 5));
            var b = new SplinePoint(); b.SetPosition(new Vector3(0, 0, 15));
            path.SetPoints(new[] { a, b });
            Player.spline = path;
            foreach (var d in markDistances)
            {
                var m = Scene.CreateObject("Mark", new Vector3(0, 0, 5 + d));
                Marks.Add(m);
                Player.positionsList.Add(m);
            }
            Scene.Frame(0.02f);
            Player.Throw();
        }

        public int[] ActiveAfterEachStep(int steps)
        {
            var counts = new int[steps];
            for (int i = 0; i < steps; i++)
            {
                Scene.Frame(0.02f);
                counts[i] = Marks.Count(m => m.ActiveSelf);
            }
            return counts;
        }

        public void Dispose() => Scene.Dispose();
    }

    public static TheoryData<float[], int[]> EraseCases => new()
    {
        // Far marks laid first go first, three a step, while one lies within reach.
        { new[] { 3f, 3f, 3f, 3f, 0.2f }, new[] { 2, 0, 0 } },
        // None within reach: nothing goes.
        { new[] { 3f, 3f, 0.6f, 2f }, new[] { 4, 4, 4 } },
        // Exactly at the reach counts.
        { new[] { 0.5f, 2f }, new[] { 0, 0 } },
        // Fewer than three left: just those.
        { new[] { 0.1f, 0.2f }, new[] { 0, 0 } },
        // The near one is laid last and goes in the third step.
        { new[] { 4f, 4f, 4f, 4f, 4f, 4f, 0f }, new[] { 4, 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(EraseCases))]
    public void TheEraseStepTakesThreeEarliestMarksWhileOneIsNear(float[] distances, int[] activeAfterSteps)
    {
        using var bench = new EraseBench(distances);
        // The first physics step after the throw sets the flight up and erases at once.
        var counts = bench.ActiveAfterEachStep(activeAfterSteps.Length);
        Assert.Equal(activeAfterSteps, counts);
        Assert.True(bench.Player.waitInput);
        Assert.Null(bench.Umbrella.Transform.Parent);
    }

    [Fact]
    public void ErasedMarksGoInLayingOrder()
    {
        using var bench = new EraseBench(new[] { 3f, 2f, 1f, 4f, 0.1f });
        bench.ActiveAfterEachStep(1);
        Assert.Equal(new[] { false, false, false, true, true }, bench.Marks.Select(m => m.ActiveSelf));
        Assert.Same(bench.Marks[2], bench.Umbrella.brush);
    }

    [Fact]
    public void InTheHandTheUmbrellaDoesNotSpinAndLeftAloneItSpinsAFixedStepAFrame()
    {
        using var g = FingerGame.Launch();
        var u = g.Player.umbrellaDisplay!;
        var mesh = u.myMesh!.Transform;
        // The hand moves with the hero's breathing; the mesh does not turn within the umbrella.
        var before = mesh.LocalRotation;
        g.Frames(5);
        Assert.Equal(before, mesh.LocalRotation);
        Assert.False(u.trailEffect!.ActiveSelf);

        u.Transform.SetParent(null, true);
        g.Frame();
        float y0 = mesh.EulerAngles.Y;
        g.Frame();
        float step = (mesh.EulerAngles.Y - y0 + 360f) % 360f;
        Assert.Equal(u.turnSpeed, step, 2);
        Assert.True(u.trailEffect.ActiveSelf);
        // The step does not follow the frame time.
        g.Host.FrameTime = 0.1f;
        y0 = mesh.EulerAngles.Y;
        g.Frame();
        Assert.Equal(u.turnSpeed, (mesh.EulerAngles.Y - y0 + 360f) % 360f, 2);
    }

    [Fact]
    public void StopActionRestoresTheFirstFramePoseWhereverTheUmbrellaIs()
    {
        using var g = FingerGame.Launch();
        var p = g.Player;
        var u = p.umbrellaDisplay!;
        var pos = u.Transform.LocalPosition;
        var rot = u.Transform.LocalRotation;
        u.Transform.SetParent(null, true);
        u.Transform.Position = new Vector3(4, 2, 9);
        u.Transform.EulerAngles = new Vector3(10, 80, 0);
        u.Transform.LocalScale = new Vector3(2f);
        u.StopAction(p.myHand!);
        Assert.Same(p.myHand!.Transform, u.Transform.Parent);
        Assert.Equal(pos, u.Transform.LocalPosition);
        Assert.True(Quaternion.Dot(rot, u.Transform.LocalRotation) > 0.9999f);
        Assert.Equal(Vector3.One, u.Transform.LocalScale);
        g.Frames(40);
        Assert.Equal(pos, u.Transform.LocalPosition);
    }

    [Fact]
    public void TheUmbrellaRegistersItselfForTheNextRebuild()
    {
        using var g = FingerGame.Launch();
        var umbrella = g.Player.umbrella!;
        Assert.Contains(umbrella, g.Levels.currentLevelObjectsList);
        umbrella.Transform.SetParent(null, true);
        g.Levels.SetLevel();
        g.Frame();
        Assert.False(umbrella.Exists());
    }

    // A path straight ahead from the hero through an obstacle at z = 6 to z = 10, thrown by the finger: a crate is
    // smashed and the flight goes on to the end; a stone bounces and stops the flight, and the hero comes back up
    // where it started.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFlightThroughACrateSmashesItAndAStoneStopsIt(bool breakable)
    {
        var obstacle = $$"""{ "x": 0, "z": 6, "breakable": {{(breakable ? "true" : "false")}} }""";
        using var arena = new EnemyArena(EnemyArena.LevelJson("""{ "x": -8, "z": 30, "detectDistance": 1 }""", obstacle));
        var o = arena.Obstacles[0];
        var centre = o.Transform.Position;
        Assert.True(arena.Throw(new Vector3(0, 0, 10)));
        var hero = arena.Player.Transform.Position;
        if (breakable)
        {
            Assert.False(o.Object.ActiveSelf);
            var fracture = o.myFracture!;
            Assert.True(fracture.ActiveInHierarchy);
            Assert.All(fracture.Transform.Children, piece => Assert.True(
                Vector3.Distance(piece.Position, centre) > 0.5f, $"{piece.Object.Name} still where the crate stood"));
            Assert.True(hero.Z > 8f, $"the hero came up at z = {hero.Z}");
        }
        else
        {
            Assert.True(o.Object.ActiveSelf);
            Assert.Same(o.Object, arena.Player.umbrellaDisplay!.obstacles);
            Assert.True(hero.Z < 1f, $"the hero came up at z = {hero.Z}");
        }
    }

    [Fact]
    public void TheTrailShowsInFlightAndGoesWhenTheUmbrellaIsBackInTheHand()
    {
        using var g = FingerGame.Running();
        var p = g.Player;
        var trail = p.umbrellaDisplay!.trailEffect!;
        g.PaintAndRelease(p.Transform.Position + FingerGame.Ahead(5), 5);
        Assert.True(g.RunUntil(() => p.waitInput, 2f));
        g.Frames(3);
        Assert.True(trail.ActiveSelf);
        Assert.True(g.RunUntil(() => !p.waitInput, 10f));
        g.Frames(2);
        Assert.Same(p.myHand!.Transform, p.umbrella!.Transform.Parent);
        Assert.False(trail.ActiveSelf);
    }

    /// <summary>A bare hero with nothing else in the scene, to watch the umbrella's contacts at their edges.</summary>
    sealed class ContactBench : IDisposable
    {
        public readonly Scene Scene = new(new SceneOptions());
        public readonly PlayerDisplay Player;
        public readonly UmbrellaDisplay Umbrella;
        public readonly SplineFollower Follower;

        public ContactBench(float pathEndZ, float followSpeed)
        {
            LevelManager.instance = null;
            GameManager.instance = null;
            CanvasManager.instance = null;
            Scene.CatchBehaviourErrors = false;
            var hero = Scene.CreateObject("Hero", new Vector3(0, 0, 5));
            var hand = Scene.CreateObject("Hand", hero.Transform);
            var u = Scene.CreateObject("Umbrella", hand.Transform);
            u.AddComponent<SphereCollider>().IsTrigger = true;
            u.AddComponent<Rigidbody>().IsKinematic = true;
            Follower = u.AddComponent<SplineFollower>();
            Follower.Speed = followSpeed;
            Umbrella = u.AddComponent<UmbrellaDisplay>();
            Player = hero.AddComponent<PlayerDisplay>();
            Player.umbrella = u;
            Player.myHand = hand;
            var path = Scene.CreateObject("Path").AddComponent<Spline>();
            var a = new SplinePoint(); a.SetPosition(new Vector3(0, 0, 5));
            var b = new SplinePoint(); b.SetPosition(new Vector3(0, 0, pathEndZ));
            path.SetPoints(new[] { a, b });
            Player.spline = path;
            Scene.Frame(0.02f);
        }

        public SceneObject Place(string tag, Vector3 at)
        {
            var o = Scene.CreateObject(tag, at);
            o.Tag = tag;
            o.AddComponent<BoxCollider>().Size = new Vector3(1f);
            return o;
        }

        public void Steps(int n) { for (int i = 0; i < n; i++) Scene.Frame(0.02f); }

        public void Dispose() => Scene.Dispose();
    }

    // An unbreakable obstacle at z = 8 on a path from z = 5: either the path ends inside it, reached in one frame, or
    // it runs on to z = 20 and the umbrella meets the obstacle on the way.
    [Theory]
    [InlineData(8f, 1000f, false)] // the end of the path and the contact in one step: the end-of-path hand-over wins
    [InlineData(20f, 10f, true)]   // the contact first: the flight stops there
    public void AtTheEndOfThePathTheEndWinsOverAnObstacleMetInTheSameStep(float pathEndZ, float speed, bool stopped)
    {
        using var bench = new ContactBench(pathEndZ, speed);
        var block = bench.Place(Tags.Obstacle, new Vector3(0, 0, 8));
        block.AddComponent<ObstacleDisplay>();
        bench.Player.Throw();
        bench.Steps(2);
        for (int i = 0; i < 200 && bench.Follower.Follow; i++) bench.Steps(1);
        Assert.False(bench.Follower.Follow);
        Assert.True(block.GetComponent<ObstacleDisplay>()!.boing);
        Assert.Same(block, bench.Umbrella.obstacles);
        // Handed over with false: obstacle stays set for the next flight to clear; the hero comes up at the umbrella.
        Assert.Equal(!stopped, bench.Umbrella.obstacle);
        // The end of a path logs the progress it reached, 1 or a hair more, and says what the number is.
        var progress = bench.Scene.Log.Entries.Where(e => e.Message.StartsWith(UmbrellaDisplay.FlightEndLine, StringComparison.Ordinal)).ToList();
        Assert.Equal(stopped ? 0 : 1, progress.Count);
        if (!stopped) Assert.InRange(double.Parse(progress[0].Message[UmbrellaDisplay.FlightEndLine.Length..], CultureInfo.InvariantCulture), 1.0, 1.0001);
        bench.Steps(2);
        float heroZ = bench.Player.Transform.Position.Z;
        if (stopped) Assert.Equal(5f, heroZ, 3);
        else Assert.Equal(bench.Umbrella.Transform.Position.Z, heroZ, 3);
    }

    [Fact]
    public void AStoneTouchingTheUmbrellaInTheHandBouncesToo()
    {
        // The path goes nowhere, so the umbrella stays in the hand, in the stone: held by the hand, not by the hero
        // itself, it counts its contacts as in flight.
        using var bench = new ContactBench(5f, 0f);
        var stone = bench.Place(Tags.Obstacle, bench.Umbrella.Transform.Position).AddComponent<ObstacleDisplay>();
        bench.Steps(3);
        Assert.True(stone.boing);
        Assert.True(bench.Umbrella.obstacle);
        Assert.Same(stone.Object, bench.Umbrella.obstacles);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnEnemyTouchingTheUmbrellaFallsOnlyWhileTheHeroWaits(bool waitInput, bool knockedOut)
    {
        // The path goes nowhere, so the umbrella stays in the hand, in the enemy.
        using var bench = new ContactBench(5f, 0f);
        var enemy = bench.Place(Tags.Enemy, bench.Umbrella.Transform.Position).AddComponent<EnemyDisplay>();
        bench.Player.waitInput = waitInput;
        bench.Steps(5);
        Assert.Equal(knockedOut, enemy.dead);
        // With no fracture body to burst into, a knocked-out enemy still leaves the field.
        Assert.Equal(!knockedOut, enemy.Object.ActiveSelf);
    }
}
