using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Navigation;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Looks;
using Brolly.Game.Obstacles;
using Brolly.Game.Umbrella;

namespace Brolly.Game.Player;

/// <summary>The player character's template: a small hero with the umbrella in the right hand, the painting tip,
/// the tutorial hint, the teleport glows, the landing blast and the aim target a press on the hero hits.</summary>
public static class PlayerTemplate
{
    internal static readonly Rgba ReachRing = new(255, 150, 30, 170);
    internal static readonly Rgba LandingRing = new(255, 170, 40);
    internal static readonly Rgba LandingSmoke = new(140, 120, 105, 210);

    internal static readonly Rgba Canopy = Palette.Umbrella;
    internal static readonly Rgba CanopyTrim = new(255, 240, 250);
    internal static readonly Rgba DepartureGlow = new(90, 220, 255);
    internal static readonly Rgba ArrivalGlow = new(255, 214, 80);

    /// <summary>The right hand's goal, in the hero's space: the umbrella held up at the hero's side.</summary>
    internal static readonly Vector3 HandGoal = new(0.46f, 0.9f, 0.3f);

    /// <summary>The hero, playing in <paramref name="play"/>'s run and level.</summary>
    public static Template Create(Tuning tuning, PlayRefs play) => new("Player", (scene, parent) => Build(scene, parent, tuning, play));

    static SceneObject Build(Scene scene, Transform? parent, Tuning tuning, PlayRefs play)
    {
        var root = scene.CreateObject("Player", parent);
        root.Tag = Tags.Player;
        root.Layer = Layers.Player;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.7f;
        capsule.Center = new Vector3(0, 0.85f, 0);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var line = root.AddComponent<LineRenderer>();
        line.Width = 0.14f;
        line.Color = Palette.Line;

        root.AddComponent<AnimatorDisplay>();
        var nav = root.AddComponent<NavAgent>();
        nav.Speed = 4f;
        nav.Radius = 0.35f;
        // Off until the walk to the finish, which switches it on.
        nav.Enabled = false;

        // The body, its animator ("Throw", "Go" with the release event bound to the throw below, "Jump", "Run", "Idle", "Dead",
        // "Runn") and the hand the umbrella sits in.
        var humanoid = CharacterBuilder.BuildOn(root, CharacterLooks.Hero with { Shirt = Palette.Player }, HeroAnimation.Controller());
        // No painted blob under the feet: the body casts its own shadow, one per character as for the enemies.
        var hand = humanoid.RightHandAnchor;
        // Where the right hand holds the umbrella up, out in front, while no aim is on.
        var ikGoal = scene.CreateObject("Right Hand Goal", HandGoal, root.Transform);
        var umbrella = BuildUmbrella(scene, root, hand, tuning, play);

        var tip = scene.CreateObject("Painting Tip", root.Transform);
        Mesh(scene, tip, "Tip Glow", PrimitiveShape.Sphere, new Vector3(0, 0.05f, 0), new Vector3(0.28f), Rgba.White, unlit: true);
        Mesh(scene, tip, "Tip Ring", PrimitiveShape.Ring, new Vector3(0, 0.03f, 0), new Vector3(0.6f), Palette.Paint, unlit: true);
        tip.SetActive(false);

        var hint = BuildTutorialHint(scene, root);
        var departure = BuildGlow(scene, root, "Teleport Out", DepartureGlow);
        var arrival = BuildGlow(scene, root, "Teleport In", ArrivalGlow);
        var blast = BuildLandingBlast(scene, root, tuning, play);
        var cameraFollow = scene.CreateObject("Camera Follow", root.Transform);

        // The reach within which a standing enemy strikes; it goes when the level is clear.
        var hitBox = scene.CreateObject("Hit Box", root.Transform);
        // Warm orange, not white: it must read on pale snow and sand as well as on grass and the night ground.
        Mesh(scene, hitBox, "Reach Ring", PrimitiveShape.Ring, new Vector3(0, 0.02f, 0), new Vector3(1.7f, 1f, 1.7f), ReachRing, unlit: true, shadows: false);

        // What a press on the hero hits to start an aim.
        var aim = scene.CreateObject("Aim Target", root.Transform);
        aim.Tag = Tags.Collider;
        aim.Layer = Layers.Aim;
        var aimShape = aim.AddComponent<SphereCollider>();
        aimShape.Radius = 1f;
        aimShape.Center = new Vector3(0, 0.9f, 0);
        aimShape.IsTrigger = true;

        var player = root.AddComponent<PlayerDisplay>();
        humanoid.Animator.BindEvent(HeroAnimation.ReleaseEvent, player.Throw);
        player.useLineRenderer = true;
        player.slowMotionValue = tuning.slowMotionValue;
        player.rayLayer = LayerMask.Of(Layers.Aim);
        player.groundLayer = LayerMask.Of(Layers.Ground);
        player.drawObject = tip;
        player.tutorialDrawObject = hint;
        player.teleportParticle = departure;
        player.teleportParticle01 = arrival;
        player.explosionVfx = blast;
        player.cameraFollow = cameraFollow;
        player.umbrella = umbrella;
        player.myHand = hand;
        player.rightHand = ikGoal;
        player.hitBox = hitBox;
        player.game = play.Game;
        player.levels = play.Levels;
        player.hud = play.Hud;
        BuildPaintEnd(scene, tip, player, play);
        return root;
    }

    /// <summary>The cross in a ring where the paint runs out, carried by the painting tip.</summary>
    static void BuildPaintEnd(Scene scene, SceneObject tip, PlayerDisplay player, PlayRefs play)
    {
        var marker = scene.CreateObject("Paint End", tip.Transform);
        var ring = Mesh(scene, marker, "End Ring", PrimitiveShape.Ring, new Vector3(0, 0.035f, 0), new Vector3(0.85f, 1f, 0.85f), PaintEnd.Spare, unlit: true, shadows: false);
        var parts = new List<MeshRenderer> { ring.GetComponent<MeshRenderer>()! };
        foreach (float turn in (ReadOnlySpan<float>)[45f, -45f])
        {
            var bar = Mesh(scene, marker, "End Cross", PrimitiveShape.Cube, new Vector3(0, 0.03f, 0), new Vector3(0.62f, 0.02f, 0.12f), PaintEnd.Spare, unlit: true, shadows: false);
            bar.Transform.LocalEulerAngles = new Vector3(0, turn, 0);
            parts.Add(bar.GetComponent<MeshRenderer>()!);
        }
        marker.SetActive(false);
        var dots = new SceneObject[4];
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i] = Mesh(scene, tip, "End Dot", PrimitiveShape.Disc, new Vector3(0, 0.03f, 0), new Vector3(0.18f, 1f, 0.18f), PaintEnd.Spare, unlit: true, shadows: false);
            parts.Add(dots[i].GetComponent<MeshRenderer>()!);
            dots[i].SetActive(false);
        }
        PaintEnd.Attach(tip, marker, dots, parts.ToArray(), player.positionsList, play.Hud, player.groundLayer);
    }

    /// <summary>The umbrella, open, held upright by its handle: it flies along the path spinning about its shaft.</summary>
    static SceneObject BuildUmbrella(Scene scene, SceneObject hero, SceneObject hand, Tuning tuning, PlayRefs play)
    {
        var umbrella = scene.CreateObject("Umbrella", hand.Transform);
        umbrella.Layer = Layers.Umbrella;
        var follower = umbrella.AddComponent<SplineFollower>();
        follower.Speed = tuning.umbrellaSpeed;
        var trigger = umbrella.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.7f;
        trigger.Center = new Vector3(0, 0.6f, 0);
        var body = umbrella.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        // In the hand the umbrella is smaller and leans out to the hero's right, so the head shows beside it from the
        // follow camera; in flight it opens to full size upright and spins. The pose object carries only that look:
        // the trigger above stays as it is.
        var poseObject = scene.CreateObject("Umbrella Pose", umbrella.Transform);
        var pose = poseObject.AddComponent<UmbrellaPose>();
        pose.umbrella = umbrella.Transform;
        pose.hero = hero.Transform;
        var mesh = scene.CreateObject("Umbrella Mesh", poseObject.Transform);
        mesh.Transform.LocalScale = new Vector3(0.8f);
        var skinned = mesh.AddComponent<SkinnedMesh>();
        skinned.BlendShapeCount = 1;
        Mesh(scene, mesh, "Shaft", PrimitiveShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.05f, 1f, 0.05f), new Rgba(70, 60, 70));
        Mesh(scene, mesh, "Handle", PrimitiveShape.Capsule, new Vector3(0, 0.02f, 0), new Vector3(0.08f, 0.07f, 0.08f), new Rgba(120, 70, 40));
        Mesh(scene, mesh, "Canopy", PrimitiveShape.Cone, new Vector3(0, 1.05f, 0), new Vector3(1.25f, 0.38f, 1.25f), Canopy);
        Mesh(scene, mesh, "Canopy Band", PrimitiveShape.Cone, new Vector3(0, 1.17f, 0), new Vector3(0.62f, 0.16f, 0.62f), CanopyTrim);
        Mesh(scene, mesh, "Tip", PrimitiveShape.Sphere, new Vector3(0, 1.27f, 0), new Vector3(0.08f), CanopyTrim);
        // Rib tips round the rim, so the spin shows.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var color = i % 2 == 0 ? CanopyTrim : new Rgba(255, 200, 60);
            Mesh(scene, mesh, "Rib Tip " + i, PrimitiveShape.Sphere, new Vector3(MathF.Cos(a) * 0.61f, 0.87f, MathF.Sin(a) * 0.61f), new Vector3(0.09f), color);
        }

        var trail = scene.CreateObject("Trail", new Vector3(0, 0.9f, 0), umbrella.Transform);
        var ribbon = trail.AddComponent<TrailRenderer>();
        ribbon.Color = Canopy.WithAlpha(0.55f);
        ribbon.Width = 0.55f;
        ribbon.Lifetime = 0.3f;
        trail.SetActive(false);

        var display = umbrella.AddComponent<UmbrellaDisplay>();
        display.turnSpeed = tuning.umbrellaTurnSpeed;
        display.trailEffect = trail;
        display.myMesh = skinned;
        display.levels = play.Levels;
        display.hud = play.Hud;
        return umbrella;
    }

    static SceneObject BuildTutorialHint(Scene scene, SceneObject root)
    {
        var hint = scene.CreateObject("Tutorial Hint", root.Transform);
        var ring = Mesh(scene, hint, "Hint Ring", PrimitiveShape.Ring, new Vector3(0, 0.04f, 0), new Vector3(1.6f, 1f, 1.6f), Rgba.Yellow, unlit: true, shadows: false);
        var arrow = Mesh(scene, hint, "Hint Arrow", PrimitiveShape.Cone, new Vector3(0, 2.95f, 0), new Vector3(0.42f, 0.5f, 0.42f), Rgba.Yellow, unlit: true);
        arrow.Transform.LocalEulerAngles = new Vector3(180f, 0, 0);
        // A trail of dots ahead: paint this way.
        for (int i = 1; i <= 4; i++)
            Mesh(scene, hint, "Hint Dot " + i, PrimitiveShape.Disc, new Vector3(0, 0.03f, 0.6f + i * 0.55f), new Vector3(0.22f, 1f, 0.22f), Rgba.Yellow.WithAlpha(1f - i * 0.18f), unlit: true, shadows: false);
        var pulse = hint.AddComponent<HintPulse>();
        pulse.ring = ring.Transform;
        pulse.arrow = arrow.Transform;
        hint.SetActive(false);
        return hint;
    }

    static SceneObject BuildGlow(Scene scene, SceneObject root, string name, Rgba color)
    {
        // Tweened from scale 0 to 0.2 while shown, so the pieces inside are drawn five times their size.
        var glow = scene.CreateObject(name, root.Transform);
        Mesh(scene, glow, "Glow Ring", PrimitiveShape.Ring, new Vector3(0, 0.1f, 0), new Vector3(7f, 5f, 7f), color, unlit: true, shadows: false);
        Mesh(scene, glow, "Glow Disc", PrimitiveShape.Disc, new Vector3(0, 0.05f, 0), new Vector3(6f, 1f, 6f), color.WithAlpha(0.45f), unlit: true, shadows: false);
        var sparks = glow.AddComponent<ParticleEmitter>();
        sparks.Look = ParticleLook.Glow;
        sparks.MaxParticles = 96;
        sparks.Rate = 40f;
        sparks.StartColor = color;
        sparks.EndColor = color.WithAlpha(0);
        sparks.Speed = 2.2f;
        sparks.Spread = 25f;
        sparks.Gravity = -1f;
        sparks.Size = 0.22f;
        sparks.Lifetime = 0.7f;
        glow.SetActive(false);
        return glow;
    }

    static SceneObject BuildLandingBlast(Scene scene, SceneObject root, Tuning tuning, PlayRefs play)
    {
        var blast = scene.CreateObject("Landing Blast", root.Transform);
        blast.Layer = Layers.Trigger;
        var sphere = blast.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = tuning.landingBlastRadius;
        sphere.Center = new Vector3(0, 0.5f, 0);
        var body = blast.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        blast.AddComponent<Explosion>().hud = play.Hud;
        var ring = blast.AddComponent<ParticleEmitter>();
        ring.Look = ParticleLook.Ring;
        ring.MaxParticles = 4;
        ring.BurstOnEnable = 1;
        ring.Speed = 0f;
        ring.SpeedJitter = 0f;
        ring.Gravity = 0f;
        ring.Size = 0.4f;
        ring.EndSize = tuning.landingBlastRadius * 2f;
        ring.Lifetime = 0.45f;
        ring.StartColor = LandingRing;
        ring.EndColor = LandingRing.WithAlpha(0);
        var dust = scene.CreateObject("Dust", new Vector3(0, 0.1f, 0), blast.Transform);
        var puff = dust.AddComponent<ParticleEmitter>();
        puff.Look = ParticleLook.Smoke;
        puff.MaxParticles = 32;
        puff.BurstOnEnable = 18;
        puff.Speed = 3f;
        puff.Spread = 85f;
        puff.Gravity = 1f;
        puff.Size = 0.45f;
        puff.EndSize = 0.9f;
        puff.Lifetime = 0.6f;
        // A mid, warm grey: darker than snow and sand, lighter than the night ground.
        puff.StartColor = LandingSmoke;
        puff.EndColor = LandingSmoke.WithAlpha(0);
        blast.SetActive(false);
        return blast;
    }

    internal static SceneObject Mesh(Scene scene, SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Rgba color, bool unlit = false, bool shadows = true)
    {
        var o = scene.CreateObject(name, position, parent.Transform);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.Unlit = unlit;
        r.CastShadows = shadows;
        return o;
    }
}
