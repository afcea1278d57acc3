using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.Game.Hud;
using Brolly.Game.Looks;
using Brolly.Game.Menu;
using Brolly.Game.Player;

namespace Brolly.Game.Runner;

/// <summary>
/// A curvy track from the world origin past z = 50 with a runner that a spline follower carries along it: dragging
/// steers it within ±5 units; space attacks, up jumps and down slides while its run state plays (that state carries
/// the <see cref="TriggerCleaner"/>). Past z = 50 the runner is put back at the origin, the start of the track. The
/// track has three lanes; hurdles, beams and crates stand in them (<see cref="RunnerCourse"/>).
/// </summary>
public static class RunnerScene
{
    public static readonly Vector3[] TrackPoints =
    {
        new(0, 0, 0), new(0, 0, 8), new(4, 0, 16), new(-3, 0, 25), new(3, 0, 34), new(-2, 0, 43), new(0, 0, 52), new(0, 0, 62),
    };

    /// <summary>The runner's world; its Back button calls <paramref name="back"/>.</summary>
    public static SceneObject Build(Scene scene, Action back)
    {
        SceneObject runner;
        using (scene.Building())
        {
            var world = scene.CreateObject("RunnerWorld");
            var light = scene.CreateObject("Sun", world.Transform);
            light.Transform.EulerAngles = new Vector3(50, -30, 0);
            light.AddComponent<DirectionalLight>();
            scene.CreateObject("Exit", world.Transform).AddComponent<Exit>();

            var track = scene.CreateObject("Track", world.Transform);
            var spline = track.AddComponent<Spline>();
            spline.SetPoints(SplinePoints(TrackPoints));
            LayTrack(scene, track.Transform, spline);

            runner = BuildRunner(scene, spline);
            runner.GetComponent<RunnerCourse>()!.obstacles.AddRange(BuildObstacles(scene, track.Transform, spline));

            var rig = scene.CreateObject("RunnerRig");
            var follow = rig.AddComponent<FollowCamera>();
            follow.Target = runner.Transform;
            follow.Offset = new Vector3(0, 5, -8);
            follow.LookOffset = new Vector3(0, 1, 5);
            follow.Smoothing = 0.2f;
            var camObj = scene.CreateObject("RunnerCamera", rig.Transform);
            var cam = camObj.AddComponent<Camera>();
            cam.Background = Palette.Sky;
            cam.IsMain = true;
            follow.SnapToTarget();

            BuildHud(scene, runner.GetComponent<RunnerLap>()!, back);
        }
        return runner;
    }

    static SplinePoint[] SplinePoints(Vector3[] p)
    {
        var pts = new SplinePoint[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            var prev = p[Math.Max(0, i - 1)];
            var next = p[Math.Min(p.Length - 1, i + 1)];
            var dir = (next - prev) / (i == 0 || i == p.Length - 1 ? 3f : 6f);
            pts[i] = new SplinePoint { Position = p[i], Tangent = p[i] - dir, Tangent2 = p[i] + dir, Normal = Vector3.UnitY, Size = 1f };
        }
        return pts;
    }

    static readonly Rgba TrackSurface = new(196, 88, 64);
    static readonly Rgba LaneLine = new(250, 248, 240);
    static readonly Rgba Verge = new(104, 178, 100);
    static readonly Rgba Kerb = new(236, 226, 208);
    static readonly Rgba HurdleRed = new(226, 52, 60);
    static readonly Rgba BeamYellow = new(255, 204, 40);
    static readonly Rgba Post = new(60, 60, 72);

    /// <summary>Half the track's width: the ±5 steering and a margin.</summary>
    internal const float HalfWidth = 5.6f;
    /// <summary>Length of one piece of track; short, so that bends stay smooth.</summary>
    const float Piece = 0.8f;

    /// <summary>The course: kind, distance along the track, lane. Every kind in every lane somewhere, never two
    /// lanes shut at the same distance.</summary>
    public static readonly (RunnerObstacle.Kind kind, float distance, int lane)[] Course =
    {
        (RunnerObstacle.Kind.Hurdle, 12f, 0),
        (RunnerObstacle.Kind.Crate, 18f, -1),
        (RunnerObstacle.Kind.Beam, 24f, 1),
        (RunnerObstacle.Kind.Hurdle, 30f, -1),
        (RunnerObstacle.Kind.Crate, 36f, 0),
        (RunnerObstacle.Kind.Beam, 42f, 0),
        (RunnerObstacle.Kind.Hurdle, 47f, 1),
    };

    /// <summary>An athletics track along the runner's own curve: one surface colour, white lines between the three
    /// lanes (dashed) and along the edges (solid), on a wide grass verge.</summary>
    static void LayTrack(Scene scene, Transform parent, Spline spline)
    {
        var verge = scene.CreateObject("Verge", new Vector3(0, -0.6f, 30), parent);
        verge.Transform.LocalScale = new Vector3(90f, 0.2f, 110f);
        verge.AddComponent<MeshRenderer>().Color = Verge;

        double length = spline.Length;
        int pieces = (int)Math.Ceiling(length / Piece);
        const int lanesOfSurface = 4;
        var centreLine = CentreLine(spline);
        for (int i = 0; i < pieces; i++)
        {
            double d0 = i * length / pieces, d1 = (i + 1) * length / pieces;
            // The surface in strips across, so what a piece covers past its own patch on a bend stays small.
            float w = 2 * HalfWidth / lanesOfSurface;
            for (int k = 0; k < lanesOfSurface; k++)
                Cover(scene, parent, "Track", spline, d0, d1, -HalfWidth + w * k, -HalfWidth + w * (k + 1), 0f, 0.5f, TrackSurface);
            // A bend tighter than the track is wide folds its inside edge back over the track: the kerb and the
            // edge line stand only where they lie on the edge.
            foreach (float x in new[] { -HalfWidth - 0.5f, HalfWidth })
                Edge(scene, parent, "Kerb", spline, d0, d1, x, x + 0.5f, 0.1f, 0.5f, Kerb, centreLine);
            foreach (float x in new[] { -5.2f, 5.2f })
                Edge(scene, parent, "Edge Line", spline, d0, d1, x - 0.07f, x + 0.07f, 0.02f, 0.02f, LaneLine, centreLine);
            // Dashes between the lanes: every other piece.
            if (i % 2 == 0)
            {
                var a = spline.Evaluate(spline.DistanceToPercent(d0));
                var b = spline.Evaluate(spline.DistanceToPercent(d1));
                foreach (float x in new[] { -RunnerCourse.LaneWidth / 2, RunnerCourse.LaneWidth / 2 })
                    Along(scene, parent, "Lane Line", a, b, x, 0.01f, new Vector2(0.14f, 0.02f), LaneLine, -0.15f);
            }
        }
        var gate = scene.CreateObject("WrapGate", new Vector3(0, 3.2f, 50), parent);
        gate.Transform.LocalScale = new Vector3(2 * HalfWidth + 1, 0.4f, 0.4f);
        gate.AddComponent<MeshRenderer>().Color = Palette.Finish;
        foreach (float x in new[] { -HalfWidth - 0.5f, HalfWidth + 0.5f })
        {
            var post = scene.CreateObject("WrapGate Post", new Vector3(x, 1.6f, 50), parent);
            post.Transform.LocalScale = new Vector3(0.3f, 3.2f, 0.3f);
            post.AddComponent<MeshRenderer>().Color = Post;
        }
    }

    /// <summary>A box laid from one track sample to the next at a side offset: <paramref name="size"/> is its width
    /// and height, <paramref name="extra"/> what it reaches past the two ends.</summary>
    static void Along(Scene scene, Transform parent, string name, SplineSample a, SplineSample b, float x, float y, Vector2 size, Rgba color, float extra)
    {
        var from = a.Position + a.Right * x;
        var to = b.Position + b.Right * x;
        var dir = to - from;
        float len = dir.Length();
        if (len < 1e-4f) return;
        var o = scene.CreateObject(name, (from + to) * 0.5f + new Vector3(0, y, 0), parent);
        o.Transform.Rotation = EulerMath.LookRotation(dir / len, Vector3.UnitY);
        o.Transform.LocalScale = new Vector3(size.X, size.Y, len + extra);
        o.AddComponent<MeshRenderer>().Color = color;
    }

    /// <summary>Points along the track's curve, a tenth of a metre apart.</summary>
    static Vector3[] CentreLine(Spline spline)
    {
        double length = spline.Length;
        int n = (int)Math.Ceiling(length / 0.1) + 1;
        var line = new Vector3[n];
        for (int i = 0; i < n; i++) line[i] = spline.Evaluate(spline.DistanceToPercent(i * length / (n - 1))).Position;
        return line;
    }

    /// <summary>A raised strip along the edge (<see cref="Cover"/>) from distance <paramref name="d0"/> to
    /// <paramref name="d1"/>, cut to the part of it that lies on the track's edge; none when it is all folded back
    /// over the track.</summary>
    static void Edge(Scene scene, Transform parent, string name, Spline spline, double d0, double d1, float x0, float x1, float top, float height, Rgba color, Vector3[] centreLine)
    {
        const int steps = 8;
        float x = (x0 + x1) / 2;
        int first = -1, last = -1;
        for (int k = 0; k <= steps; k++)
        {
            if (!OnEdge(spline.Evaluate(spline.DistanceToPercent(d0 + (d1 - d0) * k / steps)), x, centreLine)) continue;
            if (first < 0) first = k;
            last = k;
        }
        if (first < 0) return;
        // Half a step either side of what was seen on the edge: about where the strip meets the fold.
        double from = d0 + (d1 - d0) * Math.Max(0, first - 0.5) / steps, to = d0 + (d1 - d0) * Math.Min(steps, last + 0.5) / steps;
        Cover(scene, parent, name, spline, from, to, x0, x1, top, height, color);
    }

    /// <summary>True when the point at side offset <paramref name="x"/> of a sample is no nearer to any part of the
    /// curve than to its own sample: it lies on the track's edge, not folded back over the track.</summary>
    static bool OnEdge(SplineSample s, float x, Vector3[] centreLine)
    {
        var p = s.Position + s.Right * x;
        float own = MathF.Abs(x) - 0.05f;
        foreach (var c in centreLine)
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(c.X, c.Z)) < own * own) return false;
        return true;
    }

    /// <summary>Overlap between neighbouring pieces, so no hairline of the ground shows where they meet.</summary>
    const float Seam = 0.02f;

    /// <summary>A flat-topped box over the patch of track from distance <paramref name="d0"/> to <paramref name="d1"/>
    /// and from side offset <paramref name="x0"/> to <paramref name="x1"/>: it holds the patch's ends and its middle,
    /// so on a bend the pieces close up on the outside (their ends fan apart there) and overlap on the inside, where
    /// their tops share one plane and one colour.</summary>
    static void Cover(Scene scene, Transform parent, string name, Spline spline, double d0, double d1, float x0, float x1, float top, float height, Rgba color)
    {
        Span<Vector3> corners = stackalloc Vector3[6];
        for (int k = 0; k < 3; k++)
        {
            var s = spline.Evaluate(spline.DistanceToPercent(d0 + (d1 - d0) * k / 2));
            corners[2 * k] = s.Position + s.Right * x0;
            corners[2 * k + 1] = s.Position + s.Right * x1;
        }
        var along = (corners[4] + corners[5] - corners[0] - corners[1]) * 0.5f;
        along.Y = 0;
        if (along.LengthSquared() < 1e-8f) return;
        along = Vector3.Normalize(along);
        var across = Vector3.Cross(Vector3.UnitY, along);
        var origin = corners[0];
        float minA = float.MaxValue, maxA = float.MinValue, minC = float.MaxValue, maxC = float.MinValue;
        foreach (var c in corners)
        {
            float u = Vector3.Dot(c - origin, along), v = Vector3.Dot(c - origin, across);
            minA = MathF.Min(minA, u); maxA = MathF.Max(maxA, u);
            minC = MathF.Min(minC, v); maxC = MathF.Max(maxC, v);
        }
        var centre = origin + along * ((minA + maxA) / 2) + across * ((minC + maxC) / 2);
        centre.Y = top - height / 2;
        var o = scene.CreateObject(name, centre, parent);
        o.Transform.Rotation = EulerMath.LookRotation(along, Vector3.UnitY);
        o.Transform.LocalScale = new Vector3(maxC - minC + Seam, height, maxA - minA + Seam);
        o.AddComponent<MeshRenderer>().Color = color;
    }

    /// <summary>Builds the course's obstacles, each standing across its lane.</summary>
    static List<RunnerObstacle> BuildObstacles(Scene scene, Transform parent, Spline spline)
    {
        var list = new List<RunnerObstacle>();
        foreach (var (kind, distance, lane) in Course)
        {
            var body = scene.CreateObject(kind.ToString(), parent);
            float w = RunnerCourse.LaneWidth - 0.4f;
            switch (kind)
            {
                case RunnerObstacle.Kind.Hurdle:
                    // Knee-high: red and white bars on two dark posts.
                    Part(scene, body, new Vector3(0, 0.75f, 0), new Vector3(w, 0.22f, 0.12f), HurdleRed);
                    Part(scene, body, new Vector3(0, 0.75f, 0.01f), new Vector3(w * 0.34f, 0.23f, 0.12f), LaneLine);
                    Part(scene, body, new Vector3(0, 0.42f, 0), new Vector3(w, 0.1f, 0.08f), LaneLine);
                    foreach (float x in new[] { -w / 2, w / 2 }) Part(scene, body, new Vector3(x, 0.45f, 0), new Vector3(0.12f, 0.9f, 0.12f), Post);
                    break;
                case RunnerObstacle.Kind.Beam:
                    // Head-high: a yellow beam with dark stripes between two tall posts; slide under it.
                    Part(scene, body, new Vector3(0, 1.45f, 0), new Vector3(w, 0.5f, 0.3f), BeamYellow);
                    for (int k = -1; k <= 1; k++) Part(scene, body, new Vector3(k * w / 3, 1.45f, 0.01f), new Vector3(0.28f, 0.52f, 0.3f), Post);
                    foreach (float x in new[] { -w / 2, w / 2 }) Part(scene, body, new Vector3(x, 0.85f, 0), new Vector3(0.16f, 1.7f, 0.16f), Post);
                    break;
                default:
                    // A stack of wooden crates filling the lane: break it with an attack.
                    Part(scene, body, new Vector3(-w / 4, 0.6f, 0), new Vector3(w / 2 - 0.05f, 1.2f, 1.2f), Palette.Crate);
                    Part(scene, body, new Vector3(w / 4, 0.6f, 0), new Vector3(w / 2 - 0.05f, 1.2f, 1.2f), Palette.Crate);
                    Part(scene, body, new Vector3(0, 1.6f, 0), new Vector3(w / 2, 0.8f, 1.0f), Palette.Crate);
                    break;
            }
            var o = new RunnerObstacle(kind, distance, lane, body);
            PlaceObstacle(o, spline);
            list.Add(o);
        }
        return list;
    }

    static void Part(Scene scene, SceneObject body, Vector3 at, Vector3 size, Rgba color)
    {
        var p = scene.CreateObject("Part", at, body.Transform);
        p.Transform.LocalScale = size;
        p.AddComponent<MeshRenderer>().Color = color;
    }

    /// <summary>Stands an obstacle in its lane at its distance, across the track.</summary>
    internal static void PlaceObstacle(RunnerObstacle o, Spline spline)
    {
        var sample = spline.Evaluate(spline.DistanceToPercent(o.Distance));
        var t = o.Body.Transform;
        t.Position = sample.Position + sample.Right * RunnerCourse.LaneX(o.Lane);
        t.Rotation = EulerMath.LookRotation(sample.Direction, Vector3.UnitY);
    }

    static SceneObject BuildRunner(Scene scene, Spline spline)
    {
        var runner = scene.CreateObject("Runner");
        var follower = runner.AddComponent<SplineFollower>();
        follower.Spline = spline;
        follower.Speed = 7f;
        follower.Follow = true;
        runner.AddComponent<RunnerLap>();
        runner.AddComponent<RunnerCourse>();

        // The hero as in the arena; its keyboard driver sits on the object the follower moves, so that the reset
        // past z = 50 moves the runner itself.
        var hero = CharacterBuilder.BuildOn(runner, CharacterLooks.Hero with { Shirt = Palette.Player });
        // The face and hair the player chose on the menu.
        CharacterDecorator.ApplyLooks(runner, scene.Settings);
        var system = runner.AddComponent<AnimationSystem>();
        RunnerAnimation.Attach(hero.Animator, system);
        runner.AddComponent<SplinePlayerController>();

        var brolly = scene.CreateObject("Umbrella", hero.RightHandAnchor.Transform);
        brolly.Transform.LocalScale = new Vector3(0.6f);
        var shaft = scene.CreateObject("Shaft", new Vector3(0, 0.35f, 0), brolly.Transform);
        shaft.Transform.LocalScale = new Vector3(0.05f, 0.7f, 0.05f);
        shaft.AddComponent<MeshRenderer>().Color = new Rgba(60, 60, 70);
        var canopy = scene.CreateObject("Canopy", new Vector3(0, 0.75f, 0), brolly.Transform);
        canopy.Transform.LocalScale = new Vector3(0.9f, 0.35f, 0.9f);
        var cr = canopy.AddComponent<MeshRenderer>();
        cr.Shape = PrimitiveShape.Cone;
        cr.Color = Palette.Umbrella;
        return runner;
    }

    static void BuildHud(Scene scene, RunnerLap lap, Action back)
    {
        var canvas = HudKit.Canvas(scene, "RunnerHud", 10);
        var t = canvas.Transform;
        HudKit.Label(scene, "Hint", t, new(0.5f, 0.9f), Vector2.Zero, new(1040, 120), "Drag to steer", 64f);
        HudKit.Label(scene, "Keys", t, new(0.5f, 0.85f), Vector2.Zero, new(1040, 80), "Space attack   Up jump   Down slide", 40f);
        lap.lapText = HudKit.Label(scene, "Laps", t, new(0.5f, 0.78f), Vector2.Zero, new(600, 90), "Lap 1", 56f);
        var course = lap.GetComponent<RunnerCourse>();
        if (course != null) course.scoreText = HudKit.Label(scene, "Score", t, new(0.5f, 0.73f), Vector2.Zero, new(800, 80), "Cleared 0   Bumps 0", 44f);
        HudKit.Button(scene, "RunnerBack", t, new(0.5f, 0f), new(0, 130), new(400, 120), "Back", back, 52f);
    }
}
