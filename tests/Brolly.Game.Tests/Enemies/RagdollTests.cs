/*
 * Checks the ragdoll an enemy falls as: its mass and joints when built, its flight after a blast,
 * and its staying out of the simulation until then. The tests work on an enemy whose reach is 1,
 * and reach the ragdoll through CreateRagdolll, Dead or the enemy's own ragdoll field.
 */
using Brolly.Engine.Physics;
using Brolly.Game.Enemies;

namespace Brolly.Game.Tests;

/// <summary>
/// Shares the collection of the other arena tests, so the static managers serve one scene at a
/// time.
/// </summary>
[Collection("game")]
public class RagdollTests
{
    [Fact]
    public void ARagdollWeighsSeventyFiveWithEveryCharacterJointProjectedAndPreprocessed()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson("""{ "x": -8, "z": 30, "detectDistance": 1 }"""));
        var enemy = arena.Enemy(0);
        var root = enemy.Object;
        var rootBody = root.GetComponent<Rigidbody>();
        // Counted first, so that only the line logged by the call below is measured.
        int lines = arena.Scene.Log.Count(RunTimeRagdollCreator.SuccessLine);
        RunTimeRagdollCreator.CreateRagdolll(root);

        float mass = 0;
        // The enemy's own root body is left out of the sum; the limbs alone must add up to
        // TotalWeight.
        foreach (var b in root.GetComponentsInChildren<Rigidbody>())
            if (b != rootBody) { mass += b.Mass; Assert.False(b.IsKinematic); }
        Assert.Equal(RunTimeRagdollCreator.TotalWeight, mass, 2);
        var joints = root.GetComponentsInChildren<CharacterJoint>();
        Assert.NotEmpty(joints);
        foreach (var j in joints)
        {
            Assert.True(j.EnableProjection);
            Assert.True(j.EnablePreprocessing);
            Assert.NotNull(j.ConnectedBody);
        }
        Assert.Equal(lines + 1, arena.Scene.Log.Count(RunTimeRagdollCreator.SuccessLine));
    }

    [Fact]
    public void TheBlastFlingsTheRagdollUpAndAway()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson("""{ "x": -8, "z": 30, "detectDistance": 1 }"""));
        var enemy = arena.Enemy(0);
        var start = enemy.Transform.Position;
        enemy.Dead(true);
        arena.Seconds(0.3f);
        float highest = float.MinValue;
        foreach (var b in enemy.Object.GetComponentsInChildren<Rigidbody>())
            highest = MathF.Max(highest, b.Transform.Position.Y);
        Assert.True(highest > 1.8f, $"highest part at {highest}");
        // Only the ragdoll's bodies fly. The enemy's own transform stays where it was knocked out.
        Assert.Equal(start, enemy.Transform.Position);
    }

    /// <summary>The level readies each enemy's ragdoll switched off: it stays out of play until the landing blast
    /// brings that same ragdoll in, and an umbrella knock-out (pieces) leaves it out.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEnemysRagdollIsReadiedWithTheLevelAndOnlyTheBlastBringsItIntoPlay(bool blast)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson("""{ "x": -8, "z": 30, "detectDistance": 1 }"""));
        var enemy = arena.Enemy(0);
        var ragdoll = enemy.ragdoll!;
        Assert.NotEmpty(ragdoll.Joints);
        arena.Seconds(0.2f);
        // Time has passed since the level was built, so a body that was simulated early would show
        // here.
        Assert.All(ragdoll.Bodies, b => Assert.False(b.Enabled || b.IsSimulated));
        Assert.All(ragdoll.Joints, j => Assert.False(j.IsSimulated));

        // False takes the pieces variant, after which the ragdoll must still be idle.
        enemy.Dead(blast);
        arena.Seconds(0.1f);
        Assert.All(ragdoll.Bodies, b => Assert.Equal(blast, b.IsSimulated));
        Assert.All(ragdoll.Joints, j => Assert.Equal(blast, j.IsSimulated));
        // the blast's ragdoll is the readied one, not a second one built beside it
        Assert.All(ragdoll.Bodies, b => Assert.Single(b.Object.Components.OfType<Rigidbody>()));
    }
}
