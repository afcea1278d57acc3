/*
 * Drives enemies through a built game scene to check how they notice, chase and attack the
 * character, how they patrol, and what a knock-out sets off. Each test builds its own EnemyArena
 * from a small JSON level, and disposing it drops the scene and its temporary directory.
 * PlacePlayer only moves a transform, so enemies react to a new position when Frames, Seconds or
 * RunUntil next advances the scene. Calls to Dead, by contrast, are checked straight afterwards
 * with no frame in between. Several assertions depend on the exact number of frames run, because
 * one step sets a state and the next acts on it.
 */
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Game.Coins;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Sound;

namespace Brolly.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters here
/// because the arena reaches the game, level and canvas managers through static instances, which
/// two scenes running at once would share.
/// </summary>
[Collection("game")]
public class EnemyTests
{
    /// <summary>
    /// With a reach of 5, the character has to come close, or pass z = 10, before this enemy moves.
    /// </summary>
    const string OneStanding = """{ "x": 0, "z": 10, "detectDistance": 5, "speed": 3 }""";
    /// <summary>
    /// A reach of 1 keeps both of these idle while a test knocks them out or kills the character
    /// directly.
    /// </summary>
    const string TwoStanding = """{ "x": -4, "z": 14, "detectDistance": 1 }, { "x": 4, "z": 14, "detectDistance": 1 }""";

    // Where the character stands relative to a standing enemy at z = 10 with detectDistance 5, and whether it chases.
    public static TheoryData<float, float, bool> Detection => new()
    {
        { 0f, 4f, false },   // 6 units behind it
        { 0f, 4.9f, false }, // 5.1 behind
        { 0f, 5f, true },    // exactly within 5
        { 3f, 6.5f, true },  // within 5, off to the side
        { 9f, 10.5f, true }, // 9 away, but past it in z
    };

    /// <summary>
    /// The last row is sqrt(9² + 0.5²), about 9.01 away and so outside the reach of 5, yet it
    /// chases because 10.5 is past the enemy's z of 10.
    /// </summary>
    [Theory, MemberData(nameof(Detection))]
    public void StandingEnemyChasesWithinReachOrOnceTheCharacterIsPast(float x, float z, bool chases)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(OneStanding));
        var enemy = arena.Enemy(0);
        arena.PlacePlayer(new Vector3(x, 0, z));
        arena.Frames(1);
        Assert.Equal(chases, enemy.trigged);
        // Noticing the character widens the reach from the level's 5 to 200, which is what keeps a
        // chase going later.
        Assert.Equal(chases ? 200f : 5f, enemy.detectDistance);
        if (chases) Assert.Equal(new Vector3(x, 0, z), arena.Agent(enemy).Destination);
        // Once chasing, the character stepping back out of the first reach does not end the chase.
        arena.PlacePlayer(new Vector3(0, 0, -3));
        // At z = -3 the character is about 13 from the enemy: beyond 5 but within 200. Rows
        // already chasing go on, and the others still have no reason to start.
        arena.Frames(1);
        Assert.Equal(chases, enemy.trigged);
    }

    /// <summary>
    /// The level's speed of 3 holds at 4 and at exactly 9 units; at 20 the agent is faster, at 5.
    /// The reach of 200 makes the enemy chase at all three distances.
    /// </summary>
    [Theory]
    [InlineData(9f, 3f)]
    [InlineData(20f, 5f)]
    [InlineData(4f, 3f)]
    public void ChaseSpeedGrowsWithTheDistanceBeyondNine(float distance, float speed)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson("""{ "x": 0, "z": 30, "detectDistance": 200, "speed": 3 }"""));
        var enemy = arena.Enemy(0);
        Assert.Equal(3f, enemy.speed);
        // The enemy stands at z = 30, so a distance of 20 puts the character at z = 10, straight
        // in front of it.
        arena.PlacePlayer(enemy.Transform.Position - new Vector3(0, 0, distance));
        arena.Frames(1);
        Assert.Equal(speed, arena.Agent(enemy).Speed, 3);
    }

    /// <summary>
    /// The tuning's 4.5 fills in only where the level gives no speed; the second row's own 2 wins
    /// over it.
    /// </summary>
    [Theory]
    [InlineData("""{ "x": 0, "z": 30, "detectDistance": 1 }""", 4.5f)]
    [InlineData("""{ "x": 0, "z": 30, "detectDistance": 1, "speed": 2 }""", 2f)]
    public void AnEnemyWithoutASpeedWalksAtTheTuningsBaseSpeed(string enemy, float speed)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(enemy), tuningJson: """{ "enemyBaseSpeed": 4.5 }""");
        var e = arena.Enemy(0);
        Assert.Equal(speed, arena.Agent(e).Speed);
        Assert.Equal(speed, e.speed);
    }

    [Fact]
    public void AtExactlyTheReachTheEnemyAttacksOnTheNextFrameAndTheLevelFails()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(OneStanding));
        var enemy = arena.Enemy(0);
        // Exactly on the limit, so this fails if the comparison stops counting the boundary itself
        // as within reach.
        arena.PlacePlayer(enemy.Transform.Position + new Vector3(EnemyDisplay.AttackReach, 0, 0));
        arena.Frames(1);
        Assert.True(enemy.attack);
        Assert.False(arena.Player.dead);
        Assert.True(arena.Game.isGameRunning);
        // The attack takes two frames: the first only raises the attack flag, and the second lands
        // the hit, kills the character and ends the run.
        arena.Frames(1);
        Assert.True(enemy.hitted);
        Assert.True(arena.Player.dead);
        Assert.False(arena.Game.isGameRunning);
        // One failure event, not one for each frame the enemy stays beside the body.
        Assert.Single(arena.Scene.Analytics.Events, e => e.Text == "Fail The Game");
    }

    [Fact]
    public void NoAttackWhileTheCharacterIgnoresInputThenTheFirstFrameWithinReachAttacks()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(OneStanding));
        var enemy = arena.Enemy(0);
        var player = arena.Player;
        var spot = enemy.Transform.Position + new Vector3(0.5f, 0, 0);
        arena.ParkUmbrella(); // in flight: it cannot touch the enemy
        for (int i = 0; i < 30; i++)
        {
            // Flag and position are set again before every frame, so nothing a frame does to
            // either can carry over. The 30 frames make half a second at 1/60 s.
            player.waitInput = true;
            arena.PlacePlayer(spot);
            arena.Frames(1);
            Assert.False(enemy.attack);
        }
        // The widened reach shows the enemy did notice the character: waitInput holds back the
        // attack, not the chase.
        Assert.Equal(200f, enemy.detectDistance);
        Assert.False(player.dead);
        player.waitInput = false;
        arena.Frames(1);
        Assert.True(enemy.attack);
        arena.Frames(1);
        Assert.True(player.dead);
    }

    [Fact]
    public void AnEnemyRunsWhenItChasesAndTurnsUprightToTheHeroItKills()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(OneStanding));
        var enemy = arena.Enemy(0);
        var animator = enemy.GetComponent<Animator>()!;
        arena.Frames(3);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Four units in front of the enemy, inside its reach of 5.
        arena.PlacePlayer(new Vector3(0, 0, 6));
        arena.Frames(3);
        Assert.Equal("Run", animator.CurrentStateName);

        // The hero, sunk a little, right beside it: the attack faces it without tipping over.
        var at = enemy.Transform.Position;
        arena.PlacePlayer(at + new Vector3(0.6f, -0.5f, 0));
        arena.Frames(3);
        Assert.True(arena.Player.dead);
        var facing = enemy.Transform.Forward;
        // The hero is 0.5 lower, so a facing taken from the raw offset would have a downward Y.
        // Only the horizontal direction may count.
        Assert.Equal(0f, facing.Y, 3);
        Assert.True(facing.X > 0.99f, $"facing {facing}");
        // Its destination is its own position, so it stops where it attacked instead of walking
        // on.
        Assert.Equal(enemy.Transform.Position, arena.Agent(enemy).Destination);
    }

    [Fact]
    public void AnAttackInSlowMotionRestoresTheTimeScale()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(OneStanding));
        var enemy = arena.Enemy(0);
        // Slow motion changes the time scale, so the kill has to bring back both the scale and the
        // physics step, checked below as 1 and 0.02.
        GameSpeed.Set(arena.Scene.Time, 0.2f);
        arena.PlacePlayer(enemy.Transform.Position + new Vector3(0.3f, 0, 0));
        arena.Frames(2);
        Assert.True(arena.Player.dead);
        Assert.Equal(1f, arena.Scene.Time.TimeScale);
        Assert.Equal(0.02f, arena.Scene.Time.PhysicsStepLength, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKnockOutDropsFifteenCoinsAndCountsOnceWhateverComesAfter(bool ragdoll)
    {
        // The second enemy is still standing after the first is knocked out.
        using var arena = new EnemyArena(EnemyArena.LevelJson(OneStanding + "," + """{ "x": 4, "z": 14 }"""));
        var enemy = arena.Enemy(0);
        var at = enemy.Transform.Position;
        int haptics = arena.Scene.Haptics.SuccessCount;
        enemy.Dead(ragdoll);
        Assert.True(enemy.dead);
        Assert.Equal(1, arena.Player.comboCount);
        Assert.Equal(EnemyDisplay.CoinsPerKnockOut, arena.ActiveCoins);
        // The list also holds coins that are not in play, so inactive ones are skipped. Height is
        // left unchecked; only x and z must match the enemy's spot.
        foreach (var c in arena.Levels.coinsList)
            if (c.ActiveSelf)
            {
                var coin = c.GetComponent<Coin>()!;
                Assert.Equal(at.X, coin.willOpenPos.X);
                Assert.Equal(at.Z, coin.willOpenPos.Z);
            }
        Assert.Equal(haptics + 1, arena.Scene.Haptics.SuccessCount);
        // A ragdoll stays visible to fall, while the other variant switches the enemy off at once.
        Assert.Equal(ragdoll, enemy.Object.ActiveSelf);

        // Repeats with the other variant and then the same one: both must be ignored, or the
        // combo, coins and haptics would count twice.
        enemy.Dead(!ragdoll);
        enemy.Dead(ragdoll);
        Assert.Equal(1, arena.Player.comboCount);
        Assert.Equal(EnemyDisplay.CoinsPerKnockOut, arena.ActiveCoins);
        Assert.Equal(haptics + 1, arena.Scene.Haptics.SuccessCount);
        // A knocked-out enemy never attacks, even with the character on top of it.
        arena.PlacePlayer(at);
        arena.Frames(3);
        Assert.False(arena.Player.dead);
    }

    // Whatever knocks an enemy out, the player sees the same: a flash, the counter moving on and the coins; the
    // umbrella bursts it into pieces with a hit sound, the blast throws it as a ragdoll.
    [Theory]
    [InlineData("umbrella")]
    [InlineData("blast")]
    public void AKnockOutByTheUmbrellaOrTheBlastFlashesCountsAndDropsCoins(string by)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(OneStanding + "," + """{ "x": 6, "z": 30 }"""));
        var enemy = arena.Enemy(0);
        var player = arena.Player;
        // The blast case puts the character 0.5 from the enemy, where it would otherwise be
        // attacked; waitInput prevents that.
        player.waitInput = true;
        arena.ParkUmbrella();
        // Sounds and log lines are compared with counts taken here, so whatever the level build
        // produced does not matter.
        int hits = arena.Scene.Sounds.Count(SoundCue.Hit);
        int ragdollLines = arena.Scene.Log.Count("<color=white><b>Ragdoll</b> </color>");
        // Only the position is set; the knock-out has to come from the scene noticing the contact
        // while frames run.
        if (by == "umbrella") player.umbrella!.Transform.Position = enemy.Transform.Position;
        else
        {
            arena.PlacePlayer(enemy.Transform.Position - new Vector3(0, 0, 0.5f));
            player.explosionVfx!.SetActive(true);
        }
        Assert.True(arena.RunUntil(() => enemy.dead, 0.2f));
        Assert.True(arena.Canvas.effectImage!.ActiveSelf);
        // One of the level's two enemies is out, which is also why the run is still going below.
        Assert.Equal("1/2", arena.Canvas.enemyCountText!.Value);
        Assert.Equal(EnemyDisplay.CoinsPerKnockOut, arena.ActiveCoins);
        Assert.True(arena.Game.isGameRunning);
        bool umbrella = by == "umbrella";
        Assert.Equal(umbrella ? 1 : 0, arena.Scene.Sounds.Count(SoundCue.Hit) - hits);
        Assert.Equal(umbrella ? 0 : 1, arena.Scene.Log.Count("<color=white><b>Ragdoll</b> </color>") - ragdollLines);
        Assert.Equal(!umbrella, enemy.Object.ActiveSelf);
        Assert.Equal(umbrella, enemy.myFractureBody!.ActiveInHierarchy);
    }

    [Fact]
    public void TheFractureVariantFlingsTheBodyAwayAndTheEnemyIsGone()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(OneStanding));
        var enemy = arena.Enemy(0);
        var fracture = enemy.myFractureBody!;
        // Read before the knock-out, as the point the pieces must fly away from.
        var centre = enemy.Transform.Position;
        enemy.Dead(false);
        Assert.False(enemy.Object.ActiveSelf);
        Assert.True(fracture.ActiveInHierarchy);
        // The pieces have to leave the enemy's hierarchy: under a switched-off parent they would
        // not be active.
        Assert.Null(fracture.Parent);
        ObstacleTests.AssertFlungFrom(arena, fracture, centre, upwardsModifier: 3f);
    }

    [Fact]
    public void TheRagdollVariantTurnsOffAnimatorAndAgentAndLeavesAfterThreeSeconds()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(OneStanding));
        var enemy = arena.Enemy(0);
        enemy.Dead(true);
        Assert.False(enemy.GetComponent<Animator>()!.Enabled);
        Assert.False(arena.Agent(enemy).Enabled);
        Assert.True(enemy.Object.ActiveSelf);
        // Checks at 2.9 s and then 3.1 s bracket the three-second removal without depending on the
        // exact frame.
        arena.Seconds(2.9f);
        Assert.True(enemy.Object.ActiveSelf);
        arena.Seconds(0.2f);
        Assert.False(enemy.Object.ActiveSelf);
    }

    [Fact]
    public void APatrolTurnsBackTheFrameAfterItReachesItsSecondPoint()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(
            """{ "x": -4, "z": 20, "detectDistance": 2, "patrolA": { "x": -4, "z": 20 }, "patrolB": { "x": 4, "z": 20 } }"""));
        var enemy = arena.Enemy(0);
        var agent = arena.Agent(enemy);
        var a = enemy.target01!.Transform.Position;
        var b = enemy.target02!.Transform.Position;
        Assert.True(enemy.walk);
        // A patroller has trigged set from the start, unlike a standing enemy, which gains it on
        // noticing the character.
        Assert.True(enemy.trigged);
        agent.Speed = 0f; // hold it still: the test moves it
        arena.Frames(1);
        Assert.Equal(b, agent.Destination); // standing on target01: off to target02
        Assert.True(enemy.firstTarget);
        // Half a unit short of the point already counts as arrived.
        enemy.Transform.Position = b + new Vector3(-0.5f, 0, 0);
        arena.Frames(1);
        Assert.False(enemy.firstTarget);
        // The arrival frame only flips firstTarget; the destination still names the old point
        // until the following frame.
        Assert.Equal(b, agent.Destination);
        arena.Frames(1);
        Assert.Equal(a, agent.Destination);
    }

    [Fact]
    public void APatrollingEnemyWalksToItsSecondPointAndBack()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(
            """{ "x": -4, "z": 20, "detectDistance": 2, "speed": 3, "patrolA": { "x": -4, "z": 20 }, "patrolB": { "x": 4, "z": 20 } }"""));
        var enemy = arena.Enemy(0);
        float maxX = float.MinValue;
        // The condition also records the furthest x. It asks for 3 rather than 4 because the enemy
        // turns before standing exactly on its point.
        Assert.True(arena.RunUntil(() => { maxX = MathF.Max(maxX, enemy.Transform.Position.X); return maxX > 3f; }, 8f));
        Assert.True(arena.RunUntil(() => enemy.Transform.Position.X < -2.5f, 8f));
        Assert.False(arena.Player.dead);
    }

    [Fact]
    public void AChasingStandingEnemyGivesUpBeyondTwoHundredAndAWalkerResumesItsPatrol()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(OneStanding + "," +
            """{ "x": -4, "z": 20, "detectDistance": 200, "patrolA": { "x": -4, "z": 20 }, "patrolB": { "x": 4, "z": 20 } }"""));
        var standing = arena.Enemy(0);
        var walker = arena.Enemy(1);
        arena.PlacePlayer(new Vector3(0, 0, 6));
        arena.Frames(1);
        Assert.True(standing.trigged);
        // About 310 from the standing enemy and 320 from the walker, so beyond 200 for both.
        arena.PlacePlayer(new Vector3(0, 0, -300));
        arena.Frames(1);
        Assert.False(standing.trigged);
        Assert.Equal(standing.Transform.Position, arena.Agent(standing).Destination);
        Assert.True(walker.trigged);
        var d = arena.Agent(walker).Destination;
        // Either point will do, since the leg it resumes on is not part of the rule.
        Assert.True(d == walker.target01!.Transform.Position || d == walker.target02!.Transform.Position);
    }

    // Knock-outs and attacks after the level has already been decided.
    [Theory]
    [InlineData(true)]  // the level was completed first
    [InlineData(false)] // a first attack already failed it
    public void AnAttackAfterTheRunEndedStillKillsAndIdlesButDecidesNothingMore(bool completedFirst)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(TwoStanding));
        var player = arena.Player;
        var animator = player.animator!;
        if (completedFirst) arena.Game.LevelComplete(); else player.Dead();
        arena.Frames(3);
        var before = arena.Scene.Analytics.Events.Count;
        var standing = arena.Enemy(1);
        // A destination away from its own position, so the check below can tell that Dead stopped
        // this enemy.
        arena.Agent(standing).Destination = new Vector3(0, 0, 0);
        // Cleared so that finding it set afterwards proves this second call raised it.
        animator.ResetTrigger("Dead");

        player.Dead();
        Assert.True(player.dead);
        Assert.True(animator.IsTriggerSet("Dead"));
        Assert.Equal(standing.Transform.Position, arena.Agent(standing).Destination);
        // No new analytics event: the first outcome stands, and the finish text below still shows
        // it.
        Assert.Equal(before, arena.Scene.Analytics.Events.Count);
        arena.Frames(2);
        Assert.Equal(completedFirst ? "Congratulations" : "Fail", arena.Canvas.finishInfoText!.Value);
    }

    [Fact]
    public void AnEnemyWithoutAFractureBodyStillLeavesAndDropsItsCoins()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(TwoStanding));
        var enemy = arena.Enemy(0);
        // With no pieces to release, the rest of the knock-out must still run to its end.
        enemy.myFractureBody = null;
        enemy.Dead(false);
        Assert.True(enemy.dead);
        Assert.False(enemy.Object.ActiveSelf);
        Assert.Equal(EnemyDisplay.CoinsPerKnockOut, arena.ActiveCoins);
        Assert.Equal(1, arena.Player.comboCount);
    }
}
