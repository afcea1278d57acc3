using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>
/// A curvy track from the world origin past z = 50 with a runner that a spline follower carries along it: dragging
/// steers it within ±5 units; space attacks, up jumps and down slides while its run state plays (that state carries
/// the <see cref="TriggerCleaner"/>). Past z = 50 the runner is put back at the origin, the start of the track.
/// </summary>
public static class RunnerScene
{
    public static readonly Vector3[] TrackPoints =
    {
        new(0, 0, 0), new(0, 0, 8), new(4, 0, 16), new(-3, 0, 25), new(3, 0, 34), new(-2, 0, 43), new(0, 0, 52), new(0, 0, 62),
    };

    public static SceneObject Build(Scene scene)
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
            LayTrack(scene, track.Transform);

            runner = BuildRunner(scene, spline);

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

            BuildHud(scene, runner.GetComponent<RunnerLap>()!);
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

    /// <summary>Tiles under the centre line, wide enough for the ±5 steering.</summary>
    static void LayTrack(Scene scene, Transform parent)
    {
        var p = TrackPoints;
        for (int i = 0; i < p.Length - 1; i++)
        {
            for (int k = 0; k < 4; k++)
            {
                float t = k / 4f;
                var a = CatmullRom(p, i, t);
                var b = CatmullRom(p, i, t + 0.25f);
                // Neighbouring tiles overlap where the track bends; every other one sits a hair lower so their
                // tops never share a plane (no flicker).
                var sink = new Vector3(0, -0.25f - ((i * 4 + k) % 2) * 0.02f, 0);
                var tile = scene.CreateObject("Tile", (a + b) * 0.5f + sink, parent);
                tile.Transform.LookAt(b + sink);
                tile.Transform.LocalScale = new Vector3(12f, 0.5f, Vector3.Distance(a, b) + 0.3f);
                var r = tile.AddComponent<MeshRenderer>();
                r.Color = (i * 4 + k) % 2 == 0 ? Palette.Ground : Palette.GroundEdge;
            }
        }
        var gate = scene.CreateObject("WrapGate", new Vector3(0, 2.5f, 50), parent);
        gate.Transform.LocalScale = new Vector3(12, 0.4f, 0.4f);
        gate.AddComponent<MeshRenderer>().Color = Palette.Finish;
    }

    static Vector3 CatmullRom(Vector3[] p, int i, float t)
    {
        var p0 = p[Math.Max(0, i - 1)];
        var p1 = p[i];
        var p2 = p[Math.Min(p.Length - 1, i + 1)];
        var p3 = p[Math.Min(p.Length - 1, i + 2)];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }

    static SceneObject BuildRunner(Scene scene, Spline spline)
    {
        var runner = scene.CreateObject("Runner");
        var follower = runner.AddComponent<SplineFollower>();
        follower.Spline = spline;
        follower.Speed = 7f;
        follower.Follow = true;
        runner.AddComponent<RunnerLap>();

        // The hero as in the arena; its keyboard driver sits on the object the follower moves, so that the reset
        // past z = 50 moves the runner itself.
        var hero = HumanoidBuilder.BuildOn(runner, CharacterLooks.Hero);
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

    static void BuildHud(Scene scene, RunnerLap lap)
    {
        var canvas = HudKit.Canvas(scene, "RunnerHud", 10);
        var t = canvas.Transform;
        HudKit.Label(scene, "Hint", t, new(0.5f, 0.9f), Vector2.Zero, new(1040, 120), "Drag to steer", 64f);
        HudKit.Label(scene, "Keys", t, new(0.5f, 0.85f), Vector2.Zero, new(1040, 80), "Space attack   Up jump   Down slide", 40f);
        lap.lapText = HudKit.Label(scene, "Laps", t, new(0.5f, 0.78f), Vector2.Zero, new(600, 90), "Lap 1", 56f);
        HudKit.Button(scene, "RunnerBack", t, new(0.5f, 0f), new(0, 130), new(400, 120), "Back", () => SceneSwitch.instance?.GoToMain(), 52f);
    }
}
