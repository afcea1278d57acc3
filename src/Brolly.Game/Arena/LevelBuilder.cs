using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Looks;
using Brolly.Game.Obstacles;

namespace Brolly.Game.Arena;

/// <summary>Turns a level file into a level template: ground, walls, enemies, obstacles, gate, finish and confetti,
/// with a <see cref="LevelDisplay"/> on the root.</summary>
public static class LevelBuilder
{
    /// <summary>The rounded corners, a quarter turn of the ring each, in the order the ring's angle runs from the front
    /// right: which side (x) and which end (z) of the arena each is at.</summary>
    static readonly (string Name, float Side, bool Front)[] Corners =
    [
        ("Front Right", 1, true),
        ("Front Left", -1, true),
        ("Back Left", -1, false),
        ("Back Right", 1, false),
    ];

    /// <summary>The burst over the finish as the level is won.</summary>
    static readonly ConfettiBurst FinishConfetti = new(MaxParticles: 160, Count: 140, Speed: 7f, Spread: 35f, Gravity: 6f, Lifetime: 2.2f,
        [new(255, 80, 80), new(255, 210, 60), new(80, 200, 255), new(120, 230, 120), new(240, 120, 255)]);

    /// <summary>The level's template; what it builds plays in <paramref name="play"/>'s run and level (none: the
    /// arena alone, as the editor and the tests build it).</summary>
    public static Template CreateTemplate(LevelData data, Tuning tuning, string name, PlayRefs? play = null) =>
        new(name, (scene, parent) => Build(scene, parent, data, tuning, name, play ?? PlayRefs.None));

    static SceneObject Build(Scene scene, Transform? parent, LevelData data, Tuning tuning, string name, PlayRefs play)
    {
        LevelPhysics.Configure(scene);
        var root = scene.CreateObject("Level " + name, parent);
        var display = root.AddComponent<LevelDisplay>();
        var a = data.arena;
        float zMin = -a.back, zMax = a.length;
        float cz = (zMin + zMax) / 2f, len = zMax - zMin;

        var theme = ArenaTheme.Named(a.theme);
        theme.ApplyToScene(scene);
        PaintSurround(theme, play.Game);
        float t = 0.5f;
        // Corner radius of a rounded arena: the playable area stays the rectangle, only its look is rounded.
        float r = a.shape == "rounded" ? MathF.Min(1.5f, MathF.Min(a.width, len) / 4f) : 0f;

        var ground = scene.CreateObject("Ground", new Vector3(0, -0.25f, cz), root.Transform);
        ground.Tag = Tags.Ground;
        ground.Layer = Layers.Ground;
        ground.Transform.LocalScale = new Vector3(a.width, 0.5f, len);
        ground.AddComponent<BoxCollider>();
        if (r <= 0) ground.AddComponent<MeshRenderer>().Color = theme.Ground;
        else RoundedSlab(scene, root.Transform, "Ground Look", cz, a.width, len, r, 0f, 0.5f, theme.Ground);
        // A kerb under the walls, a step below the ground, so the arena reads as a raised board.
        float kerb = t + 0.35f;
        RoundedSlab(scene, root.Transform, "Ground Border", cz, a.width + 2 * kerb, len + 2 * kerb, r > 0 ? r + kerb : 0f, -0.12f, 0.3f, theme.GroundBorder);

        void Wall(string n, Vector3 pos, Vector3 size, float rotation = 0)
        {
            var w = scene.CreateObject(n, pos + new Vector3(0, size.Y / 2f, 0), root.Transform);
            w.Layer = Layers.Wall;
            w.Transform.LocalScale = size;
            w.Transform.LocalEulerAngles = new Vector3(0, rotation, 0);
            w.AddComponent<BoxCollider>();
            w.AddComponent<MeshRenderer>().Color = theme.Wall;
            // A lighter cap a touch wider than the wall, so the wall's top edge reads from the high camera.
            var cap = scene.CreateObject("Cap", new Vector3(0, 0.5f, 0), w.Transform);
            cap.Transform.LocalScale = new Vector3(1f + 0.1f / size.X, 0.08f / size.Y, 1f + 0.1f / size.Z);
            var cr = cap.AddComponent<MeshRenderer>();
            cr.Color = theme.WallCap;
            cr.CastShadows = false;
        }
        // The outer walls; with square corners the side walls run on past the ends to close them.
        float side = r > 0 ? len - 2 * r : len + 2 * t, across = a.width - 2 * r;
        (string Name, Vector3 At, Vector3 Size)[] outer =
        [
            ("Wall Left", new(-a.width / 2f - t / 2f, 0, cz), new(t, a.wallHeight, side)),
            ("Wall Right", new(a.width / 2f + t / 2f, 0, cz), new(t, a.wallHeight, side)),
            ("Wall Back", new(0, 0, zMin - t / 2f), new(across, a.wallHeight, t)),
            ("Wall Front", new(0, 0, zMax + t / 2f), new(across, a.wallHeight, t)),
        ];
        foreach (var (n, at, size) in outer) Wall(n, at, size);
        if (r > 0)
        {
            // Each rounded corner is a quarter ring of short wall pieces round the corner's centre; the names end
            // like the straight outer walls' so whoever skips the outer walls skips these too.
            const int pieces = 5;
            float step = MathF.PI / 2f / pieces, radius = r + t / 2f;
            float chord = 2f * radius * MathF.Sin(step / 2f) + 0.12f;
            for (int c = 0; c < 4; c++)
            {
                var corner = Corners[c];
                var centre = new Vector3(corner.Side * (a.width / 2f - r), 0, corner.Front ? zMax - r : zMin + r);
                for (int k = 0; k < pieces; k++)
                {
                    float phi = c * MathF.PI / 2f + (k + 0.5f) * step;
                    var at = centre + new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi)) * radius;
                    // The piece runs along the ring (its local z is the tangent).
                    Wall($"Wall Corner {k + 1} {corner.Name}", at, new Vector3(t, a.wallHeight, chord), -phi * 180f / MathF.PI);
                }
            }
        }
        int i = 0;
        foreach (var w in a.walls) Wall($"Wall {++i}", new Vector3(w.x, 0, w.z), new Vector3(w.width, w.height, w.depth), w.rotation);

        // Gate across the arena, finish behind it.
        var gate = scene.CreateObject("Gate", new Vector3(0, data.gate.height / 2f, data.gate.z), root.Transform);
        gate.Layer = Layers.Wall;
        gate.Transform.LocalScale = new Vector3(a.width, data.gate.height, 0.4f);
        gate.AddComponent<BoxCollider>();
        gate.AddComponent<MeshRenderer>().Color = theme.Gate;
        GateLook(scene, gate, a.width, data.gate.height, theme);
        display.gate = gate;
        display.gateYPos = data.gate.gateYPos;

        var finishPoint = scene.CreateObject("Finish Point", new Vector3(data.finish.x, 0, data.finish.z), root.Transform);
        display.finishPoint = finishPoint;
        var finish = scene.CreateObject("Finish", new Vector3(data.finish.x, 0.5f, data.finish.z), root.Transform);
        finish.Tag = Tags.Finish;
        finish.Layer = Layers.Finish;
        var fc = finish.AddComponent<BoxCollider>();
        fc.Size = new Vector3(data.finish.width, 1f, data.finish.depth);
        fc.IsTrigger = true;
        finish.AddComponent<FinishPlatform>().game = play.Game;
        var pad = scene.CreateObject("Finish Pad", new Vector3(0, -0.48f, 0), finish.Transform);
        pad.Transform.LocalScale = new Vector3(data.finish.width, 0.05f, data.finish.depth);
        pad.AddComponent<MeshRenderer>().Color = Palette.Finish;

        var confetti = scene.CreateObject("Confetti", new Vector3(data.finish.x, 0.5f, data.finish.z), root.Transform);
        FinishConfetti.ApplyTo(confetti.AddComponent<ParticleEmitter>());
        confetti.SetActive(false);
        display.confetti = confetti;

        // Extra places to press to start an aim, besides the character.
        for (int k = 0; k < data.aimTargets.Count; k++)
        {
            var p = data.aimTargets[k];
            var target = scene.CreateObject($"Aim Target {k + 1}", new Vector3(p.x, 0.05f, p.z), root.Transform);
            target.Tag = Tags.Collider;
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

        EnemyFactory.PlaceAll(scene, root, data, tuning, play);
        ObstacleFactory.PlaceAll(scene, root, data, tuning, play);
        return root;
    }

    /// <summary>The land round the arena takes the theme's colour.</summary>
    static void PaintSurround(ArenaTheme theme, GameManager? game)
    {
        var platform = game?.runnerPlatform;
        var meadow = platform != null && platform.Exists() ? platform.Transform.FindDeep("Meadow") : null;
        var r = meadow?.Object.GetComponent<MeshRenderer>();
        if (r != null) r.Color = theme.Surround;
    }

    /// <summary>A flat slab with its top at <paramref name="top"/>: one box, or with <paramref name="radius"/> &gt; 0
    /// two crossing boxes and four corner discs, which gives it rounded corners. Looks only, no collider.</summary>
    static void RoundedSlab(Scene scene, Transform parent, string name, float cz, float width, float len, float radius, float top, float thickness, Rgba color)
    {
        var slab = scene.CreateObject(name, new Vector3(0, top - thickness / 2f, cz), parent);
        void Piece(PrimitiveShape shape, Vector3 pos, Vector3 size)
        {
            var p = scene.CreateObject("Piece", pos, slab.Transform);
            p.Transform.LocalScale = size;
            var m = p.AddComponent<MeshRenderer>();
            m.Shape = shape;
            m.Color = color;
            m.CastShadows = false;
        }
        if (radius <= 0)
        {
            Piece(PrimitiveShape.Cube, Vector3.Zero, new Vector3(width, thickness, len));
            return;
        }
        Piece(PrimitiveShape.Cube, Vector3.Zero, new Vector3(width - 2 * radius, thickness, len));
        Piece(PrimitiveShape.Cube, Vector3.Zero, new Vector3(width, thickness, len - 2 * radius));
        for (int c = 0; c < 4; c++)
            Piece(PrimitiveShape.Cylinder, new Vector3((c % 2 == 0 ? 1 : -1) * (width / 2f - radius), 0, (c < 2 ? 1 : -1) * (len / 2f - radius)),
                new Vector3(2 * radius, thickness, 2 * radius));
    }

    /// <summary>Bars and a top rail on the gate so it reads as a gate, not another wall; they sink with it.</summary>
    static void GateLook(Scene scene, SceneObject gate, float width, float height, ArenaTheme theme)
    {
        void Piece(string n, Vector3 pos, Vector3 worldSize)
        {
            var p = scene.CreateObject(n, pos, gate.Transform);
            p.Transform.LocalScale = new Vector3(worldSize.X / width, worldSize.Y / height, worldSize.Z / 0.4f);
            var m = p.AddComponent<MeshRenderer>();
            m.Color = theme.GateTrim;
            m.CastShadows = false;
        }
        Piece("Gate Rail", new Vector3(0, 0.5f, 0), new Vector3(width, 0.16f, 0.5f));
        int bars = Math.Max(2, (int)(width / 1.6f));
        for (int k = 0; k < bars; k++)
            Piece("Gate Bar", new Vector3((k + 0.5f) / bars - 0.5f, 0, 0), new Vector3(0.14f, height, 0.46f));
    }
}
