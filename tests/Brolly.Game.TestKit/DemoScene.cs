/*
 * Fills a scene with a fixed arena and returns handles to the pieces a caller is likely to touch.
 * Build runs top to bottom: camera, ground and walls, then the characters, brush marks, line,
 * coins, debris, effects and HUD that the Layout asks for. Solid shapes go through Primitive, and
 * Character stacks many of them under one root. Two things carry over between steps: the path,
 * which places both the discs and the painted line, and one seeded random generator, which
 * scatters coins first and debris second. After building, motion comes from the engine's frame
 * updates, with Orbit moving the flyer and Spinner turning the coins.
 */
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Hud;

namespace Brolly.Game.TestKit;

/// <summary>
/// A hand-built arena on the engine: the look check for the renderer, the scene the desktop tests photograph and
/// the benchmark's busiest case. Layout: ground 12 × 20 centred at z = 3, walls, a camera behind −Z looking +Z.
/// </summary>
public static class DemoScene
{
    public static readonly Rgba GroundColor = new(120, 200, 120);
    public static readonly Rgba WallColor = new(236, 228, 214);
    public static readonly Rgba MarkColor = new(255, 255, 255);
    public static readonly Rgba LineColor = new(255, 214, 60);

    /// <summary>What the arena holds; the defaults are the busiest level we plan for.</summary>
    public sealed class Layout
    {
        public int Characters { get; init; } = 12;
        public int BrushMarks { get; init; } = 150;
        public int Coins { get; init; } = 75;
        public int Debris { get; init; } = 60;
        /// <summary>
        /// Independent of BrushMarks: the line follows the same path, which keeps at least two
        /// points even when no discs are drawn.
        /// </summary>
        public bool PaintedLine { get; init; } = true;
        /// <summary>
        /// Also governs the flyer with its trail and canopy, so switching it off removes the Orbit
        /// object together with the three emitters.
        /// </summary>
        public bool Particles { get; init; } = true;
        public bool Hud { get; init; } = true;
    }

    /// <summary>Handles a test or a caller may want after building.</summary>
    public sealed class Built
    {
        public required Scene Scene { get; init; }
        public required Camera Camera { get; init; }
        /// <summary>
        /// Null, like CoinLabel and PlayButtonRect, when the layout was built with Hud off; check
        /// before use.
        /// </summary>
        public Button? PlayButton { get; init; }
        public Text? CoinLabel { get; init; }
        public RectTransform? PlayButtonRect { get; init; }
    }

    /// <summary>
    /// Only adds objects and never clears the scene, so a second call on the same scene would stack
    /// another arena and another main camera on the first. A null layout means the defaults.
    /// </summary>
    public static Built Build(Scene scene, Layout? layout = null)
    {
        layout ??= new Layout();
        var camObj = scene.CreateObject("Main Camera", new Vector3(0, 14, -11));
        var cam = camObj.AddComponent<Camera>();
        cam.IsMain = true;
        // From height 14 the view drops 14 units over 13 forward, about 47 degrees downwards,
        // aimed at a point on the ground.
        camObj.Transform.LookAt(new Vector3(0, 0, 2));

        // The cube is 0.5 thick and centred at y = -0.25, which puts its top face at y = 0.
        // Everything else relies on that as floor level. It spans x from -6 to 6 and z from -7 to
        // 13.
        Primitive(scene, "Ground", PrimitiveShape.Cube, new Vector3(0, -0.25f, 3), new Vector3(12, 0.5f, 20), GroundColor, castShadows: false);
        // Half the wall's 0.5 thickness is added to the ground's half width, 6 + 0.25, so the
        // inner face meets the ground's edge without overlapping it.
        Primitive(scene, "Wall L", PrimitiveShape.Cube, new Vector3(-6.25f, 0.5f, 3), new Vector3(0.5f, 1f, 20), WallColor);
        Primitive(scene, "Wall R", PrimitiveShape.Cube, new Vector3(6.25f, 0.5f, 3), new Vector3(0.5f, 1f, 20), WallColor);
        // 13 wide rather than 12, so it also closes the corners behind both side walls. The near
        // end, towards the camera, has no wall.
        Primitive(scene, "Wall F", PrimitiveShape.Cube, new Vector3(0, 0.5f, 13.25f), new Vector3(13, 1f, 0.5f), WallColor);

        for (int i = 0; i < layout.Characters; i++)
        {
            // Four to a row, using integer division for the row: character 5 gets x = -4.5 + 1 * 3
            // = -1.5 and z = 1 + 1 * 4 = 5. The default 12 fill rows at z = 1, 5 and 9; a 13th
            // would stand at z = 13, the ground's far edge.
            float x = -4.5f + (i % 4) * 3f, z = 1 + (i / 4) * 4f;
            // Character 0 alone is blue and the rest are red. Each is turned 30 degrees further
            // than the one before, so twelve of them show the figure from all round.
            Character(scene, $"Character {i}", new Vector3(x, 0, z), i == 0 ? new Rgba(60, 140, 255) : new Rgba(240, 80, 70), i * 30f);
        }

        // At least two points, because the loop below divides by the length minus one and the
        // painted line needs two ends even with no brush marks.
        var path = new Vector3[Math.Max(2, layout.BrushMarks)];
        for (int i = 0; i < path.Length; i++)
        {
            // Runs from exactly 0 at the first point to exactly 1 at the last, whatever the count,
            // so changing BrushMarks alters the spacing but not the shape. At u = 0.5 the point is
            // x = 0, z = 5.5 + 1.5 * sin(4.5), about 4.03.
            float u = i / (path.Length - 1f);
            path[i] = new Vector3(-4.5f + 9 * u, 0, 1 + 9 * u + 1.5f * MathF.Sin(u * 9));
        }
        // Counts BrushMarks and not path.Length: with one mark the path has two points but a
        // single disc is drawn. The path is never shorter than BrushMarks, so the index stays in
        // range.
        for (int i = 0; i < layout.BrushMarks; i++)
            Primitive(scene, "Brush", PrimitiveShape.Disc, path[i], new Vector3(0.5f, 1, 0.5f), MarkColor, castShadows: false);
        if (layout.PaintedLine)
        {
            var lineObj = scene.CreateObject("Line");
            var line = lineObj.AddComponent<LineRenderer>();
            line.Color = LineColor;
            line.Width = 0.25f;
            // The count is set first so that the indexed SetPosition calls have slots to fill.
            line.SetPositionCount(path.Length);
            // Raised 0.2 above the path, which keeps the line clear of the discs lying at floor
            // level.
            for (int i = 0; i < path.Length; i++) line.SetPosition(i, path[i] + new Vector3(0, 0.2f, 0));
        }

        // The fixed seed gives the same scatter on each run, which pictures and timings need to be
        // comparable. Coins and debris draw from it in turn, two numbers apiece, so changing Coins
        // also moves all the debris.
        var rng = new Random(3);
        for (int i = 0; i < layout.Coins; i++)
        {
            // x falls in -5 to 5 and z in -6 to 12, one unit inside the ground's edges. The x draw
            // comes before the z draw; swapping them changes the layout.
            var p = new Vector3((float)rng.NextDouble() * 10 - 5, 0.45f, (float)rng.NextDouble() * 18 - 6);
            var coin = scene.CreateObject("Coin", p);
            // Each coin turns slightly faster than the last, 180 up to 254 for the default 75, so
            // they drift out of step.
            coin.AddComponent<Spinner>().Speed = 180 + i;
            var face = Primitive(scene, "Face", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.4f, 0.06f, 0.4f), Rgba.Gold, parent: coin.Transform);
            // Stands the flat cylinder on its edge. The tilt sits on the child so that Spinner,
            // which works on the parent, only has a plain Y angle to advance.
            face.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        }
        for (int i = 0; i < layout.Debris; i++)
        {
            // 0.11 is half the cube's 0.22 side, so an untilted piece would rest on the floor.
            var p = new Vector3((float)rng.NextDouble() * 10 - 5, 0.11f, (float)rng.NextDouble() * 18 - 6);
            var d = Primitive(scene, "Debris", PrimitiveShape.Cube, p, new Vector3(0.22f), new Rgba(240, 80, 70));
            // Angles come from the index and not from rng. The product is taken before the
            // remainder: piece 4 gets a yaw of 148 and a tilt of 44 % 40 = 4, and tilt stays below
            // 40.
            d.Transform.LocalEulerAngles = new Vector3(0, i * 37, i * 11 % 40);
        }
        if (layout.Particles)
        {
            var conf = scene.CreateObject("Confetti", new Vector3(0, 0.5f, 11)).AddComponent<ParticleEmitter>();
            conf.Look = ParticleLook.Confetti;
            conf.Palette = new[] { new Rgba(255, 80, 80), new Rgba(255, 210, 60), new Rgba(80, 180, 255), new Rgba(120, 220, 120) };
            conf.Rate = 40; conf.Speed = 6; conf.Spread = 30; conf.Lifetime = 1.6f; conf.Size = 0.25f; conf.EndSize = 0.15f; conf.Gravity = 6;
            var glow = scene.CreateObject("Glow", new Vector3(-4.5f, 0.3f, 1)).AddComponent<ParticleEmitter>();
            glow.Look = ParticleLook.Glow;
            glow.StartColor = new Rgba(120, 200, 255, 200); glow.EndColor = new Rgba(120, 120, 255, 0);
            glow.Rate = 30; glow.Speed = 1.5f; glow.Spread = 25; glow.Lifetime = 0.9f; glow.Size = 0.5f; glow.EndSize = 0.1f; glow.Gravity = -1;
            var ring = scene.CreateObject("Landing", new Vector3(4.5f, 0.05f, 5)).AddComponent<ParticleEmitter>();
            ring.Look = ParticleLook.Ring;
            ring.StartColor = new Rgba(255, 255, 255, 230); ring.EndColor = new Rgba(255, 255, 255, 0);
            // With no speed or gravity the ring stays where it is, and the effect comes from
            // growing from 0.5 to 3.5 while its alpha runs down to 0.
            ring.Rate = 2; ring.Speed = 0; ring.Lifetime = 0.6f; ring.Size = 0.5f; ring.EndSize = 3.5f; ring.Gravity = 0;

            // a flying umbrella leaving a trail
            var flyer = scene.CreateObject("Flyer", new Vector3(0, 1, 6));
            // Orbit takes its centre from the position given above, so the flyer circles (0, 1,
            // 6). Its spin carries the canopy, which is a child.
            flyer.AddComponent<Orbit>();
            var trail = flyer.AddComponent<TrailRenderer>();
            trail.Color = new Rgba(255, 255, 255, 200); trail.Width = 0.35f; trail.Lifetime = 0.5f;
            var canopy = Primitive(scene, "Canopy", PrimitiveShape.Cone, Vector3.Zero, new Vector3(0.9f, 0.35f, 0.9f), new Rgba(255, 120, 200), parent: flyer.Transform);
            canopy.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        }

        Button? play = null; Text? coins = null; RectTransform? playRect = null;
        // Skipping this leaves the three handles null.
        if (layout.Hud) (play, coins, playRect) = Hud(scene);
        return new Built { Scene = scene, Camera = cam, PlayButton = play, CoinLabel = coins, PlayButtonRect = playRect };
    }

    /// <summary>
    /// Creates an object with one coloured mesh and returns it, so that callers can still tilt or
    /// shift it. With a parent given, the shape follows that parent's movement and turning.
    /// </summary>
    public static SceneObject Primitive(Scene scene, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Rgba color,
                                        bool castShadows = true, Transform? parent = null)
    {
        var o = scene.CreateObject(name, position, parent);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.CastShadows = castShadows;
        return o;
    }

    /// <summary>A low-poly figure of 15 primitives holding an umbrella.</summary>
    public static SceneObject Character(Scene scene, string name, Vector3 at, Rgba body, float yaw)
    {
        // The root has no mesh of its own; moving or turning it carries the whole figure.
        var root = scene.CreateObject(name, at);
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var skin = new Rgba(255, 214, 180);
        var dark = new Rgba(50, 50, 70);
        // Hangs each piece under root, so the offsets below describe a figure facing +Z, with eyes
        // and mouth at positive z, and yaw is applied once on the root.
        void Part(PrimitiveShape k, Vector3 p, Vector3 s, Rgba c, bool shadows = true) => Primitive(scene, "Part", k, p, s, c, shadows, root.Transform);
        Part(PrimitiveShape.Capsule, new(0, 0.9f, 0), new(0.55f, 0.35f, 0.45f), body);
        Part(PrimitiveShape.Sphere, new(0, 1.55f, 0), new(0.5f), skin);
        Part(PrimitiveShape.Sphere, new(-0.1f, 1.6f, 0.22f), new(0.08f), dark);
        Part(PrimitiveShape.Sphere, new(0.1f, 1.6f, 0.22f), new(0.08f), dark);
        Part(PrimitiveShape.Capsule, new(-0.15f, 0.3f, 0), new(0.18f, 0.2f, 0.18f), dark);
        Part(PrimitiveShape.Capsule, new(0.15f, 0.3f, 0), new(0.18f, 0.2f, 0.18f), dark);
        Part(PrimitiveShape.Capsule, new(-0.36f, 0.95f, 0), new(0.14f, 0.2f, 0.14f), body);
        Part(PrimitiveShape.Capsule, new(0.36f, 0.95f, 0), new(0.14f, 0.2f, 0.14f), body);
        Part(PrimitiveShape.Sphere, new(-0.36f, 0.65f, 0), new(0.14f), skin);
        Part(PrimitiveShape.Sphere, new(0.36f, 0.65f, 0), new(0.14f), skin);
        Part(PrimitiveShape.Cone, new(0, 1.95f, 0), new(0.6f, 0.3f, 0.6f), body);
        Part(PrimitiveShape.Cylinder, new(0.45f, 1.2f, 0), new(0.04f, 1.2f, 0.04f), dark);
        Part(PrimitiveShape.Cone, new(0.45f, 1.85f, 0), new(0.9f, 0.35f, 0.9f), new Rgba(255, 120, 200));
        // Lies 0.02 above the floor so it does not coincide with the ground's top face, and casts
        // no shadow.
        Part(PrimitiveShape.Ring, new(0, 0.02f, 0), new(1.1f, 1f, 1.1f), Rgba.White, false);
        Part(PrimitiveShape.Sphere, new(0, 1.35f, 0.2f), new(0.12f, 0.06f, 0.05f), new Rgba(220, 90, 90));
        return root;
    }

    /// <summary>
    /// Builds the overlay under one canvas with fixed sample values; nothing here updates them. The
    /// tuple order must match the assignment in Build.
    /// </summary>
    private static (Button, Text, RectTransform) Hud(Scene scene)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        // Anchors are fractions of the parent with y counted upwards: (0.5, 1) is top centre,
        // (0.5, 0) bottom centre. Hence top widgets take negative y offsets and bottom ones
        // positive.
        RectTransform Widget(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
        {
            var o = scene.CreateObject(name, parent);
            return o.AddComponent<RectTransform>().Anchor(anchor, pos, size);
        }
        var top = Widget("Top Bar", canvasObj.Transform, new(0.5f, 1f), new(0, -40), new(1000, 150));
        var bar = top.Object.AddComponent<Image>();
        bar.Sprite = SpriteId.RoundedPanel; bar.Color = new Rgba(0, 0, 0, 90); bar.RaycastTarget = false;
        var coinIcon = Widget("Coin Icon", top.Transform, new(0f, 0.5f), new(30, 0), new(110, 110));
        var ci = coinIcon.Object.AddComponent<Image>(); ci.Sprite = Sprites.Coin; ci.RaycastTarget = false;
        var coinText = Widget("Coin Text", top.Transform, new(0f, 0.5f), new(160, 0), new(400, 120));
        var coins = coinText.Object.AddComponent<Text>();
        coins.Value = "1 250"; coins.FontSize = 72; coins.Align = TextAlign.Left;
        var level = Widget("Level Text", top.Transform, new(1f, 0.5f), new(-30, 0), new(440, 120));
        var lt = level.Object.AddComponent<Text>();
        // The colour tag covers only the number, leaving the word in the text's own colour.
        lt.Value = "Level <color=#FFD23C>12</color>"; lt.FontSize = 72; lt.Align = TextAlign.Right;

        var meterBack = Widget("Paint Meter", canvasObj.Transform, new(0.5f, 0f), new(0, 120), new(800, 50));
        var mb = meterBack.Object.AddComponent<Image>(); mb.Sprite = SpriteId.RoundedPanel; mb.Color = new Rgba(0, 0, 0, 120); mb.RaycastTarget = false;
        var meterFill = Widget("Paint Fill", meterBack.Transform, new(0.5f, 0.5f), Vector2.Zero, new(800, 50));
        var mf = meterFill.Object.AddComponent<Image>();
        // Same size as the meter behind it; the fill amount, not the width, shows the level, here
        // 0.65 of 800, or 520.
        mf.Sprite = SpriteId.RoundedPanel; mf.Color = new Rgba(90, 200, 255); mf.Fill = FillMethod.Horizontal; mf.FillAmount = 0.65f; mf.RaycastTarget = false;

        var playRect = Widget("Play Button", canvasObj.Transform, new(0.5f, 0f), new(0, 300), new(520, 170));
        // The one image here that leaves RaycastTarget at its default, since the button on the
        // same object has to receive presses; the decorative images turn it off.
        var pi = playRect.Object.AddComponent<Image>(); pi.Sprite = SpriteId.RoundedPanel; pi.Color = new Rgba(255, 196, 40);
        var play = playRect.Object.AddComponent<Button>();
        var playLabel = Widget("Play Label", playRect.Transform, new(0.5f, 0.5f), Vector2.Zero, new(520, 170));
        var pl = playLabel.Object.AddComponent<Text>(); pl.Value = "PLAY"; pl.FontSize = 90;

        var hand = Widget("Hand", canvasObj.Transform, new(0.5f, 0f), new(120, 520), new(200, 200));
        var hi = hand.Object.AddComponent<Image>(); hi.Sprite = Sprites.HandRest; hi.RaycastTarget = false;
        var timer = Widget("Timer", canvasObj.Transform, new(1f, 1f), new(-60, -240), new(130, 130));
        var tb = timer.Object.AddComponent<Image>(); tb.Sprite = SpriteId.Ring; tb.Color = new Rgba(255, 255, 255, 90); tb.RaycastTarget = false;
        // Stretched over its parent, so resizing Timer resizes the fill with it. At 0.7 the radial
        // fill covers 252 of 360 degrees.
        var tf = scene.CreateObject("Timer Fill", timer.Transform).AddComponent<RectTransform>().Stretch().Object.AddComponent<Image>();
        tf.Sprite = SpriteId.Ring; tf.Color = Rgba.Yellow; tf.Fill = FillMethod.Radial360; tf.FillAmount = 0.7f; tf.RaycastTarget = false;
        return (play, coins, playRect);
    }

    /// <summary>Flies its object round a circle (the demo's umbrella with its trail).</summary>
    public sealed class Orbit : Behaviour
    {
        public float Radius { get; set; } = 2.5f;
        /// <summary>
        /// Read once in Start, so the object must be placed before then; later moves from outside
        /// are overwritten by the next Update.
        /// </summary>
        private Vector3 centre;

        protected override void Start() => centre = Transform.Position;

        protected override void Update()
        {
            // The angle is taken from the clock and not accumulated, so the pose depends only on
            // the time, not on the frame rate. At 2.2 radians a second one lap lasts about 2.86
            // seconds.
            float a = Time.Time * 2.2f;
            Transform.Position = centre + new Vector3(MathF.Cos(a) * Radius, 0, MathF.Sin(a) * Radius);
            Transform.LocalEulerAngles = new Vector3(0, Time.Time * 720f, 0);
        }
    }

    /// <summary>Turns its object about the vertical axis (the coins).</summary>
    public sealed class Spinner : Behaviour
    {
        public float Speed { get; set; } = 180f;

        protected override void Update()
        {
            // Works in steps from the current angle, unlike Orbit, and hands X and Z back as read.
            // At a speed of 180, a frame of 0.02 seconds adds 3.6 degrees.
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y + Speed * Time.DeltaTime, e.Z);
        }
    }
}
