/*
 * Breaks and bounces obstacles and sets off the landing blast inside an EnemyArena built from
 * level JSON, then steps the arena's frames and checks what became of the objects. The obstacle
 * tests take the level's first obstacle, call Fracture or start BoingEffect on it, and follow the
 * pieces or the scale through game time. The blast tests place the player and switch explosionVfx
 * on by hand, so no throw is needed. Values that the action changes, such as positions, scale and
 * log counts, are read before it. Every test builds and disposes its own arena.
 */
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Game.Debris;

namespace Brolly.Game.Tests;

[Collection("game")]
public class ObstacleTests
{
    /// <summary>
    /// Puts the enemy about 31 units from the origin with a detect distance of 1, well apart from
    /// the obstacle at z 8.
    /// </summary>
    const string FarEnemy = """{ "x": -8, "z": 30, "detectDistance": 1 }""";
    const string Crate = """{ "x": 0, "z": 8, "breakable": true }""";
    const string Stone = """{ "x": 0, "z": 8, "breakable": false }""";

    [Fact]
    public void ABreakableObstacleBreaksIntoPiecesFlungAwayFromIt()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(FarEnemy, Crate));
        var crate = arena.Obstacles[0];
        var fracture = crate.myFracture!;
        // Read before Fracture, so the pieces are measured against the place where the crate stood
        // whole.
        var centre = crate.Transform.Position;
        crate.Fracture();
        Assert.False(crate.Object.ActiveSelf);
        Assert.True(fracture.ActiveInHierarchy);
        // The pieces must hang free of the crate, because as its children they would go inactive
        // together with it.
        Assert.Null(fracture.Parent);
        AssertFlungFrom(arena, fracture, centre, upwardsModifier: 3f);
    }

    /// <summary>Every piece leaves moving away from the push's lifted centre, and the pieces spread out.</summary>
    internal static void AssertFlungFrom(EnemyArena arena, SceneObject fracture, Vector3 centre, float upwardsModifier)
    {
        // Without pieces the loop would check nothing and the last assertion would fail as 0 > 0;
        // this reports the real cause first.
        Assert.NotEmpty(fracture.Transform.Children);
        float spreadBefore = 0;
        foreach (var piece in fracture.Transform.Children)
        {
            // The pieces start where the whole stood.
            Assert.True(Horizontal(piece.Position - centre) < 1.5f, $"{piece.Object.Name} starts at {piece.Position}, away from {centre}");
            var v = piece.Object.GetComponent<Rigidbody>()!.Velocity;
            // The push is taken to come from upwardsModifier below the obstacle. A piece 0.5 to
            // the side at the same height gets away = (0.5, 3, 0), so a velocity of (1, 2, 0)
            // gives 6.5 and passes, while one straight down fails.
            var away = piece.Position - (centre - new Vector3(0, upwardsModifier, 0));
            Assert.True(Vector3.Dot(v, away) > 0, piece.Object.Name);
            Assert.True(v.Y > 0, piece.Object.Name);
            spreadBefore += Horizontal(piece.Position - centre);
        }
        arena.Seconds(0.5f);
        float spreadAfter = 0;
        foreach (var piece in fracture.Transform.Children) spreadAfter += Horizontal(piece.Position - centre);
        // The sum over the pieces must grow by more than 0.1 per piece: ten pieces need more than
        // 1 unit together, so one piece may lag if others fly further.
        Assert.True(spreadAfter > spreadBefore + 0.1f * fracture.Transform.ChildCount, $"{spreadBefore} -> {spreadAfter}");
    }

    /// <summary>
    /// Leaves height out, so falling or rising doesn't count as spreading.
    /// </summary>
    static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void AnUnbreakableObstacleSwellsAndShrinksBackInASecondUntouchableMeanwhile()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(FarEnemy, Stone));
        var stone = arena.Obstacles[0];
        Assert.Null(stone.myFracture);
        var collider = stone.GetComponent<Collider>()!;
        var owner = arena.Player.umbrellaDisplay!; // the umbrella owns the bounce
        var start = stone.Transform.LocalScale;
        owner.StartRoutine(stone.BoingEffect());
        float peak = 0, peakAt = 0;
        // Stops short of the full second, because the checks inside must hold on every pass. The
        // first pass checks before a frame has run, so starting the routine must already have
        // switched the collider off and raised boing.
        for (float t = 0; t < 0.95f; t += 1f / 60f)
        {
            Assert.False(collider.Enabled);
            Assert.True(stone.boing);
            // A second bounce that took effect here would move the peak to about 0.8 s and keep
            // the collider off beyond the second.
            if (t > 0.3f && t < 0.35f) owner.StartRoutine(stone.BoingEffect()); // ignored
            arena.Frames(1);
            float k = stone.Transform.LocalScale.X / start.X;
            // The strict comparison keeps the time at which the peak was first reached, and t is
            // the time before the frame just run.
            if (k > peak) { peak = k; peakAt = t; }
        }
        Assert.Equal(1.3f, peak, 2);
        Assert.InRange(peakAt, 0.45f, 0.55f);
        // Brings the total to about 1.05 s, just past the end of the bounce.
        arena.Seconds(0.1f);
        Assert.True(collider.Enabled);
        Assert.False(stone.boing);
        // Compared exactly, so repeated bounces can't leave the obstacle slightly larger or
        // smaller.
        Assert.Equal(start, stone.Transform.LocalScale);
    }

    [Fact]
    public void DebrisSinksToMinusTwoBetweenTwoAndFiveSecondsAndIsGoneASecondLater()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(FarEnemy, Crate));
        var crate = arena.Obstacles[0];
        var fracture = crate.myFracture!;
        crate.Fracture();
        var pieces = new List<SceneObject>();
        foreach (var p in fracture.Transform.Children) pieces.Add(p.Object);
        // The pieces must join the level's objects as soon as the crate breaks; the rebuild test
        // below checks that SetLevel destroys them.
        foreach (var p in pieces) Assert.Contains(p, arena.Levels.currentLevelObjectsList);
        var goneAt = new Dictionary<SceneObject, float>();
        var lastY = new Dictionary<SceneObject, float>();
        float t0 = arena.Scene.Time.Time;
        // Runs a little beyond the latest expected end: sinking that starts at 5 s is over at 6 s.
        while (arena.Scene.Time.Time - t0 < 6.2f)
        {
            foreach (var p in pieces)
            {
                if (goneAt.ContainsKey(p)) continue;
                // Notes only the first frame in which a piece is seen inactive; the ContainsKey
                // check above skips it from then on.
                if (!p.ActiveSelf) goneAt[p] = arena.Scene.Time.Time - t0;
                else
                {
                    lastY[p] = p.Transform.Position.Y;
                    if (arena.Scene.Time.Time - t0 < 2f) Assert.True(lastY[p] > -0.5f);
                }
            }
            arena.Frames(1);
        }
        Assert.Equal(pieces.Count, goneAt.Count);
        foreach (var p in pieces)
        {
            // Sinking starts between 2 and 5 s and lasts one more, which gives 3 to 6 s; the extra
            // 0.05 allows for frame steps.
            Assert.InRange(goneAt[p], 3f, 6.05f);
            Assert.Equal(BodyPiece.SunkHeight, p.Transform.Position.Y, 2);
        }
    }

    [Fact]
    public void ARebuildDestroysTheDebrisVisibleOrNot()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(FarEnemy, Crate));
        var crate = arena.Obstacles[0];
        var fracture = crate.myFracture!;
        crate.Fracture();
        var first = fracture.Transform.GetChild(0).Object;
        // One piece is hidden beforehand, so a rebuild that looked only at active objects would
        // leave it behind.
        first.SetActive(false);
        arena.Frames(1);
        arena.Levels.SetLevel();
        arena.Frames(1);
        foreach (var p in fracture.Transform.Children) Assert.True(p.Object.IsDestroyed);
        // Checked through the kept reference, since the loop above sees only pieces still listed
        // as children.
        Assert.True(first.IsDestroyed);
    }

    // Two landings in one level, as the hero makes them: the blast goes off at the first, is put away (by itself
    // after three seconds, or by the next throw's sinking), and goes off again at the second.
    [Theory]
    [InlineData(3.5f, false)]
    [InlineData(1f, true)]
    public void EveryLandingsBlastKnocksOutTheEnemiesAroundItAsRagdolls(float secondsBetween, bool putAwayByTheNextThrow)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(
            """{ "x": -4, "z": 6, "detectDistance": 1 }, { "x": 4, "z": 6, "detectDistance": 1 }, { "x": 0, "z": 30, "detectDistance": 1 }"""));
        var player = arena.Player;
        player.waitInput = true; // as during a resurfacing
        arena.ParkUmbrella();
        var e = arena.Enemies;
        var blast = player.explosionVfx!;

        // Each landing is half a unit in front of its enemy. The two enemies stand 8 apart, and
        // the third at z 30 must survive both blasts.
        foreach (var (enemy, landing) in new[] { (e[0], new Vector3(-4, 0, 5.5f)), (e[1], new Vector3(4, 0, 5.5f)) })
        {
            arena.PlacePlayer(landing);
            blast.SetActive(true);
            var start = enemy.Transform.Position;
            Assert.True(arena.RunUntil(() => enemy.dead, 0.1f), $"{enemy.Object.Name} was not knocked out");
            // A ragdoll: the enemy stays on the field, its parts flung up, not burst into pieces.
            Assert.True(enemy.Object.ActiveSelf);
            Assert.False(enemy.myFractureBody!.ActiveInHierarchy);
            Assert.False(enemy.GetComponent<Animator>()!.Enabled);
            arena.Seconds(0.3f);
            float highest = float.MinValue;
            foreach (var b in enemy.Object.GetComponentsInChildren<Rigidbody>()) highest = MathF.Max(highest, b.Transform.Position.Y);
            Assert.True(highest > start.Y + 1.8f, $"highest part of {enemy.Object.Name} at {highest}");

            if (putAwayByTheNextThrow)
            {
                // With the 0.3 s above, 1 s more leaves the blast about 1.3 s old, still short of
                // its three seconds, so it has to be switched off by hand before it can go off
                // again.
                arena.Seconds(secondsBetween);
                Assert.True(blast.ActiveSelf);
                blast.SetActive(false);
            }
            else
            {
                // Here about 3.8 s have passed, so the blast must have switched itself off.
                arena.Seconds(secondsBetween);
                Assert.False(blast.ActiveSelf);
            }
        }
        Assert.False(e[2].dead);
        Assert.Equal("2/3", arena.Canvas.enemyCountText!.Value);
    }

    [Fact]
    public void TheLandingBlastKnocksOutEveryEnemyInsideInOneStepAndNoLatecomer()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(
            """{ "x": -1, "z": 4, "detectDistance": 1 }, { "x": 1, "z": 4, "detectDistance": 1 }, { "x": 6, "z": 20, "detectDistance": 1 }"""));
        var player = arena.Player;
        player.waitInput = true; // as during a resurfacing
        arena.ParkUmbrella(); // only the blast may knock anyone out here
        arena.PlacePlayer(new Vector3(0, 0, 3.5f));
        var e = arena.Enemies;
        // The log may already hold such lines, so only the two added by this blast are counted.
        int ragdollLines = arena.Scene.Log.Count("<color=white><b>Ragdoll</b> </color>");
        player.explosionVfx!.SetActive(true);
        long step = arena.Scene.Time.PhysicsStepCount;
        // Waits for the first frame in which the physics step count has grown; both near enemies
        // must be down by then, not one after the other.
        Assert.True(arena.RunUntil(() => arena.Scene.Time.PhysicsStepCount > step, 0.1f));
        Assert.True(e[0].dead);
        Assert.True(e[1].dead);
        Assert.False(e[2].dead);
        Assert.Equal(ragdollLines + 2, arena.Scene.Log.Count("<color=white><b>Ragdoll</b> </color>"));
        Assert.Equal("2/3", arena.Canvas.enemyCountText!.Value);
        Assert.True(arena.Canvas.effectImage!.ActiveSelf);
        Assert.Equal(2, player.comboCount);

        // Moves the survivor to half a unit from the blast's centre while the player still stands
        // there. Being inside later must not knock it out.
        e[2].Transform.Position = new Vector3(0.5f, 0, 3.5f);
        arena.Frames(30);
        Assert.False(e[2].dead);
        Assert.False(arena.Canvas.effectImage!.ActiveSelf);
    }
}
