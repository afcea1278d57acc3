using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Navigation;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Game.Debris;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Looks;

namespace Brolly.Game.Enemies;

/// <summary>Places the enemies of a level file: a red humanoid with its animator, navigation agent, collider,
/// body parts to burst into and readied ragdoll; walkers get their two patrol points as objects of the level.</summary>
public static class EnemyFactory
{
    public static void PlaceAll(Scene scene, SceneObject levelRoot, LevelData data, Tuning tuning, PlayRefs play)
    {
        for (int i = 0; i < data.enemies.Count; i++) Place(scene, levelRoot, data.enemies[i], tuning, i + 1, play);
    }

    public static EnemyDisplay Place(Scene scene, SceneObject levelRoot, EnemyData e, Tuning tuning, int number, PlayRefs play)
    {
        var style = EnemyStyle.Of(e.style);
        var root = scene.CreateObject($"Enemy {number}", new Vector3(e.x, 0, e.z), levelRoot.Transform);
        root.Tag = Tags.Enemy;
        root.Layer = Layers.Enemy;
        root.Transform.LocalEulerAngles = new Vector3(0, e.facing, 0);

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = e.speed ?? tuning.enemyBaseSpeed;
        agent.Radius = EnemyData.RadiusOf(style.Size);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = EnemyData.RadiusOf(style.Size);
        capsule.Height = 1.7f * style.Size;
        capsule.Center = new Vector3(0, 0.85f * style.Size, 0);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        CharacterBuilder.BuildOn(root, style.Look, EnemyAnimation.Controller());

        var enemy = root.AddComponent<EnemyDisplay>();
        enemy.detectDistance = e.detectDistance;
        enemy.explosionForce = tuning.enemyExplosionForce;
        enemy.ragdoll = RunTimeRagdollCreator.Ready(root);
        enemy.game = play.Game;
        enemy.levels = play.Levels;
        if (e.patrolA != null && e.patrolB != null)
        {
            enemy.walk = true;
            enemy.target01 = scene.CreateObject($"Enemy {number} Target 1", e.patrolA.ToVector3(), levelRoot.Transform);
            enemy.target02 = scene.CreateObject($"Enemy {number} Target 2", e.patrolB.ToVector3(), levelRoot.Transform);
        }
        // The body bursts into its own parts (head, torso, limbs); each tumbles, fades and sinks away a few seconds later.
        var parts = BodyPartFracture.Build(root.GetComponent<Animator>()!, new FractureOptions { Name = "Fracture Body", Layer = Layers.Debris });
        foreach (var piece in parts.Pieces) BodyPiece.AddTo(piece, play.Levels);
        enemy.myFractureBody = parts.Body;
        enemy.bodyParts = parts;
        return enemy;
    }
}
