using System.Globalization;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

/// <summary>The umbrella's contacts at their edges, on a bare hero with nothing else in the scene.</summary>
[Collection("game")]
public class AuditUmbrellaTests
{
    sealed class Bench : IDisposable
    {
        public readonly Scene Scene = new(new SceneOptions());
        public readonly PlayerDisplay Player;
        public readonly UmbrellaDisplay Umbrella;
        public readonly SplineFollower Follower;

        public Bench(float pathEndZ, float followSpeed)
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
        using var bench = new Bench(pathEndZ, speed);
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
        // The end of a path logs the progress it reached, 1 or a hair more.
        var progress = bench.Scene.Log.Entries.Where(e => double.TryParse(e.Message, NumberStyles.Float, CultureInfo.InvariantCulture, out _)).ToList();
        Assert.Equal(stopped ? 0 : 1, progress.Count);
        if (!stopped) Assert.InRange(double.Parse(progress[0].Message, CultureInfo.InvariantCulture), 1.0, 1.0001);
        bench.Steps(2);
        float heroZ = bench.Player.Transform.Position.Z;
        if (stopped) Assert.Equal(5f, heroZ, 3);
        else Assert.Equal(bench.Umbrella.Transform.Position.Z, heroZ, 3);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnEnemyTouchingTheUmbrellaFallsOnlyWhileTheHeroWaits(bool waitInput, bool knockedOut)
    {
        // The path goes nowhere, so the umbrella stays in the hand, in the enemy.
        using var bench = new Bench(5f, 0f);
        var enemy = bench.Place(Tags.Enemy, bench.Umbrella.Transform.Position).AddComponent<EnemyDisplay>();
        bench.Player.waitInput = waitInput;
        bench.Steps(5);
        Assert.Equal(knockedOut, enemy.dead);
        // With no fracture body to burst into, a knocked-out enemy still leaves the field.
        Assert.Equal(!knockedOut, enemy.Object.ActiveSelf);
    }
}
