/*
 * Turns the enemy entries of a level file into scene objects under the level root. PlaceAll hands
 * each entry to Place, which looks up the entry's EnemyStyle and builds the root with its physics
 * and navigation components, then the visible body, then the EnemyDisplay with its settings and
 * fracture pieces. The style's Size scales the agent, collider, body and fracture box alike, so a
 * change to one measure usually needs the matching change in the others.
 */
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Places the enemies of a level file: a red humanoid with its animator, navigation agent, collider and
/// fracture body; walkers get their two patrol points as objects of the level.</summary>
public static class EnemyFactory
{
    public static void PlaceAll(Scene scene, SceneObject levelRoot, LevelData data, Tuning tuning)
    {
        // Numbers start at 1 and go only into object names; an empty list places nothing.
        for (int i = 0; i < data.enemies.Count; i++) Place(scene, levelRoot, data.enemies[i], tuning, i + 1);
    }

    public static EnemyDisplay Place(Scene scene, SceneObject levelRoot, EnemyData e, Tuning tuning, int number)
    {
        var style = EnemyStyle.Of(e.style);
        var root = scene.CreateObject($"Enemy {number}", new Vector3(e.x, 0, e.z), levelRoot.Transform);
        root.Tag = Tags.Enemy;
        root.Layer = Layers.Enemy;
        root.Transform.LocalEulerAngles = new Vector3(0, e.facing, 0);

        root.AddComponent<Animator>();
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = e.speed;
        agent.Radius = 0.35f * style.Size;
        var capsule = root.AddComponent<CapsuleCollider>();
        // Centre height is half the capsule height, so the capsule stands on the root's origin at
        // any size: a brute (1.25) is 2.125 tall, centred at 1.0625.
        capsule.Radius = 0.35f * style.Size;
        capsule.Height = 1.7f * style.Size;
        capsule.Center = new Vector3(0, 0.85f * style.Size, 0);
        var body = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so forces and falling do not move the root.
        body.IsKinematic = true;
        body.UseGravity = false;

        BuildBody(scene, root, style);

        var enemy = root.AddComponent<EnemyDisplay>();
        enemy.detectDistance = e.detectDistance;
        enemy.explosionForce = tuning.enemyExplosionForce;
        // Patrolling needs both points; with only one, walk and both targets are left unset.
        if (e.patrolA != null && e.patrolB != null)
        {
            enemy.walk = true;
            // The targets hang from the level root, not the enemy, so they stay put while it
            // walks.
            enemy.target01 = scene.CreateObject($"Enemy {number} Target 1", e.patrolA.ToVector3(), levelRoot.Transform);
            enemy.target02 = scene.CreateObject($"Enemy {number} Target 2", e.patrolB.ToVector3(), levelRoot.Transform);
        }
        float s = style.Size;
        // Shares the capsule's height, centre and width (0.7 is twice 0.35), so the pieces fill
        // the space where the enemy stood.
        enemy.myFractureBody = FracturePieces.Create(scene, root, "Fracture Body",
            centre: new Vector3(0, 0.85f * s, 0), size: new Vector3(0.7f * s, 1.7f * s, 0.45f * s),
            cells: (2, 3, 2), style.Color, style.Dark);
        return enemy;
    }

    // The body: its direct children are the parts a ragdoll is made of.
    static void BuildBody(Scene scene, SceneObject root, EnemyStyle style)
    {
        float s = style.Size;
        var bodyRoot = scene.CreateObject("Body", root.Transform);
        // Offset and scale both take the style's size, keeping proportions: a runner's head (0.9)
        // sits at 1.44 and is 0.414 wide.
        SceneObject Part(string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Rgba color)
        {
            var o = scene.CreateObject(name, pos * s, bodyRoot.Transform);
            o.Layer = Layers.Ragdoll;
            o.Transform.LocalScale = scale * s;
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Color = color;
            return o;
        }
        Part("Hips", PrimitiveShape.Cube, new Vector3(0, 0.72f, 0), new Vector3(0.5f, 0.22f, 0.32f), style.Dark);
        Part("Chest", PrimitiveShape.Capsule, new Vector3(0, 1.1f, 0), new Vector3(0.56f, 0.3f, 0.38f), style.Color);
        var head = Part("Head", PrimitiveShape.Sphere, new Vector3(0, 1.6f, 0), new Vector3(0.46f), style.Color);
        for (int side = -1; side <= 1; side += 2)
        {
            // Eyes are children of the head and inherit its scale, so multiplying by s here would
            // apply the size twice.
            var eye = scene.CreateObject(side < 0 ? "Eye Left" : "Eye Right", new Vector3(0.18f * side, 0.08f, 0.42f), head.Transform);
            eye.Transform.LocalScale = new Vector3(0.22f, 0.26f, 0.1f);
            var er = eye.AddComponent<MeshRenderer>();
            er.Shape = PrimitiveShape.Sphere;
            er.Color = Rgba.White;
            er.CastShadows = false;
            Part(side < 0 ? "Leg Left" : "Leg Right", PrimitiveShape.Capsule, new Vector3(0.14f * side, 0.32f, 0), new Vector3(0.2f, 0.32f, 0.2f), style.Dark);
            Part(side < 0 ? "Arm Left" : "Arm Right", PrimitiveShape.Capsule, new Vector3(0.38f * side, 1.05f, 0), new Vector3(0.15f, 0.3f, 0.15f), style.Color);
        }
    }
}

/// <summary>The three enemy looks of the level files.</summary>
public readonly record struct EnemyStyle(float Size, Rgba Color, Rgba Dark)
{
    /// <summary>
    /// The match is case-sensitive; any other string gets the standard look.
    /// </summary>
    public static EnemyStyle Of(string style) => style switch
    {
        "brute" => new EnemyStyle(1.25f, new Rgba(200, 60, 70), new Rgba(120, 30, 45)),
        "runner" => new EnemyStyle(0.9f, new Rgba(245, 110, 80), Palette.EnemyDark),
        _ => new EnemyStyle(1f, Palette.Enemy, Palette.EnemyDark),
    };
}
