/*
 * Checks what a loaded level becomes in a scene: the objects built from its data, the rules for
 * which layers collide, and two whole games from the start button to the end message. The building
 * test takes each shipped file through the library, the level builder's template and an instance
 * in a scene, then compares the instance with the data item by item. The two games run small
 * levels written in the test, one won by a throw and one lost by waiting, and read the result from
 * the game state, the analytics events, the canvas and the saved coins.
 */
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Navigation;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Game.Arena;
using Brolly.Game.Debris;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Obstacles;

namespace Brolly.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these take turns with
/// the other classes marked "game".
/// </summary>
[Collection("game")]
public class LevelTests
{
    public static TheoryData<string> ShippedLevels()
    {
        // LevelFiles leaves the tutorial out, so it is added by hand; without this line its
        // placement would go untested.
        var data = new TheoryData<string> { "tutorial.json" };
        foreach (var f in LevelLibrary.Load().LevelFiles) data.Add(f);
        return data;
    }

    [Theory, MemberData(nameof(ShippedLevels))]
    public void EveryLevelFilePlacesItsEnemiesObstaclesGateAndFinish(string file)
    {
        var lib = LevelLibrary.Load();
        // LevelFiles and Levels run in step, so the index of a name in one finds its data in the
        // other. The tutorial has no index there and is taken from its own property.
        var data = file == "tutorial.json" ? lib.Tutorial : lib.Levels[lib.LevelFiles.IndexOf(file)];
        using var scene = new Scene();
        var root = scene.Instantiate(LevelBuilder.CreateTemplate(data, lib.Tuning, file));

        var enemies = root.GetComponentsInChildren<EnemyDisplay>(true);
        Assert.Equal(data.enemies.Count, enemies.Count);
        // Pairing by index also demands that enemies are built in the order the file lists them.
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            var d = data.enemies[i];
            Assert.Equal(Tags.Enemy, e.Tag);
            Assert.Equal(Layers.Enemy, e.Object.Layer);
            Assert.Equal(new Vector3(d.x, 0, d.z), e.Transform.Position);
            Assert.NotNull(e.GetComponent<Collider>());
            Assert.True(e.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.NotNull(e.GetComponent<Animator>());
            // A level may leave an enemy's speed out, and the shared tuning then supplies it. The
            // value is held twice, by the navigation agent and by the enemy itself, and the two
            // must agree.
            float speed = d.speed ?? lib.Tuning.enemyBaseSpeed;
            Assert.Equal(speed, e.GetComponent<NavAgent>()!.Speed);
            Assert.Equal(speed, e.speed);
            Assert.Equal(d.detectDistance, e.detectDistance);
            // Having patrolA is enough to mean a patrol, because the validator refuses a level
            // that gives only one of the two points. That is also why patrolB is read below
            // without a null check.
            Assert.Equal(d.patrolA != null, e.walk);
            if (d.patrolA != null)
            {
                Assert.Equal(d.patrolA.ToVector3(), e.target01!.Transform.Position);
                Assert.Equal(d.patrolB!.ToVector3(), e.target02!.Transform.Position);
            }
            AssertFractureBody(e.myFractureBody, e.Object);
        }

        var obstacles = root.GetComponentsInChildren<ObstacleDisplay>(true);
        Assert.Equal(data.obstacles.Count, obstacles.Count);
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            Assert.Equal(Tags.Obstacle, o.Tag);
            Assert.Equal(Layers.Obstacle, o.Object.Layer);
            Assert.NotNull(o.GetComponent<BoxCollider>());
            // A fracture body must be present exactly when the data says breakable: one on a solid
            // obstacle fails here as surely as a missing one.
            Assert.Equal(data.obstacles[i].breakable, o.myFracture != null);
            if (o.myFracture != null) AssertFractureBody(o.myFracture, o.Object);
        }

        var level = root.GetComponent<LevelDisplay>()!;
        Assert.Equal(data.gate.gateYPos, level.gateYPos);
        Assert.Equal(data.gate.z, level.gate!.Transform.Position.Z);
        Assert.Equal(new Vector3(data.finish.x, 0, data.finish.z), level.finishPoint!.Transform.Position);
        // The confetti starts inactive and is switched on by a win, as the won game below checks.
        Assert.False(level.confetti!.ActiveSelf);
        var finish = root.GetComponentsInChildren<FinishPlatform>(true);
        Assert.Single(finish);
        Assert.Equal(Tags.Finish, finish[0].Tag);
        // As a trigger the finish reports contact without blocking the character's way.
        Assert.True(finish[0].GetComponent<Collider>()!.IsTrigger);
    }

    /// <summary>
    /// A fracture body is a child of the thing it replaces and stays inactive in a freshly built
    /// level. Each direct child is a piece that needs its own rigidbody, collider and BodyPiece,
    /// and sits on the debris layer so that the collision rules tested below apply to it.
    /// </summary>
    static void AssertFractureBody(SceneObject? fracture, SceneObject owner)
    {
        Assert.NotNull(fracture);
        Assert.Same(owner, fracture!.Parent);
        Assert.False(fracture.ActiveSelf);
        Assert.NotEmpty(fracture.Transform.Children);
        foreach (var piece in fracture.Transform.Children)
        {
            Assert.NotNull(piece.Object.GetComponent<Rigidbody>());
            // A block for a crate's piece, a ball or a capsule round a body part.
            Assert.NotNull(piece.Object.GetComponent<Collider>());
            Assert.NotNull(piece.Object.GetComponent<BodyPiece>());
            Assert.Equal(Layers.Debris, piece.Object.Layer);
        }
    }

    [Fact]
    public void OnlyTheCharactersLayerReachesTheFinishAndDebrisCoinsAndRagdollsOnlyMeetTheArena()
    {
        using var scene = new Scene();
        LevelPhysics.Configure(scene);
        // The second call is deliberate: configuring a scene twice must give the same rules as
        // once, which a setup that toggled pairs would not.
        LevelPhysics.Configure(scene);
        var p = scene.Physics;
        // All 32 layers are tried, so a layer that begins to touch the finish fails here even if
        // no other test mentions it.
        for (int l = 0; l < 32; l++) Assert.Equal(l == Layers.Player, p.Collides(Layers.Finish, l));
        foreach (var loose in new[] { Layers.Debris, Layers.Coin, Layers.Ragdoll })
        {
            Assert.True(p.Collides(loose, Layers.Ground));
            Assert.True(p.Collides(loose, Layers.Wall));
            Assert.False(p.Collides(loose, Layers.Player));
            Assert.False(p.Collides(loose, Layers.Enemy));
            Assert.False(p.Collides(loose, Layers.Umbrella));
            // Loose things also pass through others of their own layer.
            Assert.False(p.Collides(loose, loose));
        }
        Assert.True(p.Collides(Layers.Enemy, Layers.Player));
        Assert.True(p.Collides(Layers.Enemy, Layers.Umbrella));
    }

    [Fact]
    public void AWholeLevelWonByThrowingThroughTheEnemies()
    {
        // The character starts at the origin, about 6.1 and 9.1 from the two enemies. With a
        // detect distance of 2 neither notices it at the start, so the throw decides the game. The
        // run is not started here because the test taps the start button itself.
        using var arena = new EnemyArena(EnemyArena.LevelJson(
            """{ "x": -1, "z": 6, "detectDistance": 2 }, { "x": 1.5, "z": 9, "detectDistance": 2 }""",
            length: 24, width: 12, gateZ: 14, finishZ: 18), startRun: false);
        // The total is read before play and compared as a difference, so coins already in the
        // settings do not matter.
        int coins = arena.Scene.Settings.GetInt("Coin");
        arena.Tap(arena.Canvas.tapToPlayButton!);
        Assert.True(arena.Game.isGameRunning);
        // The path goes through both enemies' positions and ends 1.5 beyond the second, so one
        // throw has to kill both.
        Assert.True(arena.Throw(new Vector3(-1, 0, 6), new Vector3(1.5f, 0, 9), new Vector3(1.5f, 0, 10.5f)));
        Assert.All(arena.Enemies, e => Assert.True(e.dead));
        Assert.True(arena.RunUntil(() => !arena.Game.isGameRunning, 20f));
        Assert.False(arena.Player.dead);
        // The text must match the event letter for letter, spelling included, and the event may be
        // sent only once.
        Assert.Single(arena.Scene.Analytics.Events, e => e.Text == "Complate The Game");
        Assert.Equal("Congratulations", arena.Canvas.finishInfoText!.Value);
        Assert.True(arena.Level.confetti!.ActiveSelf);
        var finish = arena.Level.finishPoint!.Transform.Position;
        Assert.True(Vector3.Distance(finish, arena.Player.Transform.Position) < 2.5f);
        // The reward of 30 is looked for three seconds after the win, not at the moment the run
        // ends.
        arena.Seconds(3f);
        Assert.Equal(coins + 30, arena.Scene.Settings.GetInt("Coin"));
    }

    [Fact]
    public void AWholeLevelLostToAnEnemyThatCatchesTheCharacter()
    {
        // The first enemy is 11 away and detects up to 12, so it sees the character at once; at
        // speed 3 it needs about 3.7 seconds, well within the limit of 10. The other is about 16.8
        // away and detects only up to 2, so it takes no part in the chase.
        using var arena = new EnemyArena(EnemyArena.LevelJson(
            """{ "x": 0, "z": 11, "detectDistance": 12, "speed": 3 }, { "x": 5, "z": 16, "detectDistance": 2 }""",
            length: 24, width: 12, gateZ: 20, finishZ: 22), startRun: false);
        arena.Tap(arena.Canvas.tapToPlayButton!);
        Assert.True(arena.Game.isGameRunning);
        // Nobody throws: the near enemy comes for the character.
        Assert.True(arena.RunUntil(() => !arena.Game.isGameRunning, 10f));
        Assert.True(arena.Player.dead);
        Assert.Single(arena.Scene.Analytics.Events, e => e.Text == "Fail The Game");
        Assert.Equal("Fail", arena.Canvas.finishInfoText!.Value);
        Assert.False(arena.Enemy(1).dead);
        // An agent whose destination is its own position has nowhere left to go, so this shows the
        // enemy standing still once the game is lost.
        Assert.Equal(arena.Enemy(1).Transform.Position, arena.Agent(arena.Enemy(1)).Destination);
    }
}
