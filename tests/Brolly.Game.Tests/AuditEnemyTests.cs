/*
 * Checks that knock-outs keep their local effects in unusual states: after the run has been
 * decided, and when an enemy has no fracture body. Each test builds an EnemyArena from the same
 * two enemies and calls Dead directly.
 */
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

/// <summary>Knock-outs and attacks after the level has already been decided.</summary>
[Collection("game")]
public class AuditEnemyTests
{
    /// <summary>
    /// Two entries joined by a comma, without brackets, as LevelJson receives them.
    /// </summary>
    const string TwoStanding = """{ "x": -4, "z": 14, "detectDistance": 1 }, { "x": 4, "z": 14, "detectDistance": 1 }""";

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
        // Counted after three frames, so events from the first ending are already included.
        var before = arena.Scene.Analytics.Events.Count;
        var standing = arena.Enemy(1);
        // Sends the enemy elsewhere, so that a destination equal to its own position later proves
        // it was told to stop.
        arena.Agent(standing).Destination = new Vector3(0, 0, 0);
        // An earlier death may have left the trigger set; clearing it ties the later check to the
        // second call.
        animator.ResetTrigger("Dead");

        player.Dead();
        Assert.True(player.dead);
        Assert.True(animator.IsTriggerSet("Dead"));
        Assert.Equal(standing.Transform.Position, arena.Agent(standing).Destination);
        Assert.Equal(before, arena.Scene.Analytics.Events.Count);
        arena.Frames(2);
        Assert.Equal(completedFirst ? "Congratulations" : "Fail", arena.Canvas.finishInfoText!.Value);
    }

    [Fact]
    public void AnEnemyWithoutAFractureBodyStillLeavesAndDropsItsCoins()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(TwoStanding));
        var enemy = arena.Enemy(0);
        enemy.myFractureBody = null;
        enemy.Dead(false);
        Assert.True(enemy.dead);
        Assert.False(enemy.Object.ActiveSelf);
        Assert.Equal(EnemyDisplay.CoinsPerKnockOut, arena.ActiveCoins);
        Assert.Equal(1, arena.Player.comboCount);
    }
}
