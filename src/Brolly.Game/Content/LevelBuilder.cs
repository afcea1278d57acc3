/*
 * Converts level data into a scene hierarchy under one root, positioned so that the ground's top
 * is at height zero. CreateTemplate only wraps the recipe; Build runs when the template is
 * instantiated and creates the arena, gate, finish, confetti and aim targets in turn. It passes
 * the gate, finish point and confetti to the root's LevelDisplay, which is how later code reaches
 * them. Enemies and obstacles are added last by their factories under the same root.
 */
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Turns a level file into a level template: ground, walls, enemies, obstacles, gate, finish and confetti,
/// with a <see cref="LevelDisplay"/> on the root.</summary>
public static class LevelBuilder
{
    /// <summary>
    /// The lambda holds on to data and tuning, so every level made from this template reads the
    /// same two objects, and a change to them shows in the next one built.
    /// </summary>
    public static Template CreateTemplate(LevelData data, Tuning tuning, string name) =>
        new(name, (scene, parent) => Build(scene, parent, data, tuning, name));

    static SceneObject Build(Scene scene, Transform? parent, LevelData data, Tuning tuning, string name)
    {
        LevelPhysics.Configure(scene);
        var root = scene.CreateObject("Level " + name, parent);
        var display = root.AddComponent<LevelDisplay>();
        root.AddComponent<RunnerSetupManager>();
        var a = data.arena;
        // The arena runs from back units behind the origin to length units ahead of it. With back
        // 5 and length 45, z goes from -5 to 45, the centre is 20 and the full length 50.
        float zMin = -a.back, zMax = a.length;
        float cz = (zMin + zMax) / 2f, len = zMax - zMin;

        // The slab is 0.5 thick and centred at -0.25, so its top face lies exactly at height 0,
        // where everything else is placed.
        var ground = scene.CreateObject("Ground", new Vector3(0, -0.25f, cz), root.Transform);
        ground.Tag = Tags.Ground;
        ground.Layer = Layers.Ground;
        ground.Transform.LocalScale = new Vector3(a.width, 0.5f, len);
        ground.AddComponent<BoxCollider>();
        ground.AddComponent<MeshRenderer>().Color = Palette.Ground;

        // Takes the position of the wall's foot and lifts the object by half its height, since the
        // box is centred on its origin. A wall 2 high at height 0 gets its centre at 1.
        void Wall(string n, Vector3 pos, Vector3 size, float rotation = 0)
        {
            var w = scene.CreateObject(n, pos + new Vector3(0, size.Y / 2f, 0), root.Transform);
            w.Layer = Layers.Wall;
            w.Transform.LocalScale = size;
            w.Transform.LocalEulerAngles = new Vector3(0, rotation, 0);
            w.AddComponent<BoxCollider>();
            w.AddComponent<MeshRenderer>().Color = Palette.Wall;
        }
        float t = 0.5f;
        // Moving the centre out by half the thickness puts the inner face on the ground's edge.
        // The extra 2 * t of length covers the corners, so the back and front walls need only the
        // arena's width.
        Wall("Wall Left", new Vector3(-a.width / 2f - t / 2f, 0, cz), new Vector3(t, a.wallHeight, len + 2 * t));
        Wall("Wall Right", new Vector3(a.width / 2f + t / 2f, 0, cz), new Vector3(t, a.wallHeight, len + 2 * t));
        Wall("Wall Back", new Vector3(0, 0, zMin - t / 2f), new Vector3(a.width, a.wallHeight, t));
        Wall("Wall Front", new Vector3(0, 0, zMax + t / 2f), new Vector3(a.width, a.wallHeight, t));
        int i = 0;
        foreach (var w in a.walls) Wall($"Wall {++i}", new Vector3(w.x, 0, w.z), new Vector3(w.width, w.height, w.depth), w.rotation);

        // Gate across the arena, finish behind it.
        var gate = scene.CreateObject("Gate", new Vector3(0, data.gate.height / 2f, data.gate.z), root.Transform);
        gate.Layer = Layers.Wall;
        gate.Transform.LocalScale = new Vector3(a.width, data.gate.height, 0.4f);
        gate.AddComponent<BoxCollider>();
        gate.AddComponent<MeshRenderer>().Color = Palette.Gate;
        display.gate = gate;
        display.gateYPos = data.gate.gateYPos;

        var finishPoint = scene.CreateObject("Finish Point", new Vector3(data.finish.x, 0, data.finish.z), root.Transform);
        display.finishPoint = finishPoint;
        var finish = scene.CreateObject("Finish", new Vector3(data.finish.x, 0.5f, data.finish.z), root.Transform);
        finish.Tag = Tags.Finish;
        finish.Layer = Layers.Finish;
        var fc = finish.AddComponent<BoxCollider>();
        // The trigger is sized through the collider, leaving the object's scale alone, so that the
        // pad below it as a child keeps its own dimensions. It reaches from height 0 to 1.
        fc.Size = new Vector3(data.finish.width, 1f, data.finish.depth);
        fc.IsTrigger = true;
        finish.AddComponent<FinishPlatform>();
        // Relative to the finish at 0.5 the pad's centre is at 0.02, and with a thickness of 0.05
        // its top is at 0.045, just above the ground so that it stays visible.
        var pad = scene.CreateObject("Finish Pad", new Vector3(0, -0.48f, 0), finish.Transform);
        pad.Transform.LocalScale = new Vector3(data.finish.width, 0.05f, data.finish.depth);
        pad.AddComponent<MeshRenderer>().Color = Palette.Finish;

        var confetti = scene.CreateObject("Confetti", new Vector3(data.finish.x, 0.5f, data.finish.z), root.Transform);
        var burst = confetti.AddComponent<ParticleEmitter>();
        burst.Look = ParticleLook.Confetti;
        burst.MaxParticles = 160;
        burst.BurstOnEnable = 140;
        burst.Speed = 7f;
        burst.Spread = 35f;
        burst.Gravity = 6f;
        burst.Lifetime = 2.2f;
        burst.Palette = new[] { new Rgba(255, 80, 80), new Rgba(255, 210, 60), new Rgba(80, 200, 255), new Rgba(120, 230, 120), new Rgba(240, 120, 255) };
        // The burst fires on enabling, so the object stays inactive until the confetti is wanted.
        // Its 140 particles fit within the limit of 160.
        confetti.SetActive(false);
        display.confetti = confetti;

        // Extra places to press to start an aim, besides the character.
        for (int k = 0; k < data.aimTargets.Count; k++)
        {
            var p = data.aimTargets[k];
            var target = scene.CreateObject($"Aim Target {k + 1}", new Vector3(p.x, 0.05f, p.z), root.Transform);
            target.Tag = Tags.Collider;
            // MainScene turns off collisions between this layer and all 32 layers, so the target
            // can be pressed without getting in the way of anything that moves.
            target.Layer = Layers.Aim;
            var tc = target.AddComponent<BoxCollider>();
            tc.Size = new Vector3(1f, 0.2f, 1f);
            tc.IsTrigger = true;
            var ring = scene.CreateObject("Ring", target.Transform);
            ring.Transform.LocalScale = new Vector3(0.9f, 1f, 0.9f);
            var rr = ring.AddComponent<MeshRenderer>();
            rr.Shape = PrimitiveShape.Ring;
            rr.Color = Palette.Paint;
            rr.Unlit = true;
        }

        EnemyFactory.PlaceAll(scene, root, data, tuning);
        ObstacleFactory.PlaceAll(scene, root, data, tuning);
        return root;
    }
}
