using System.Numerics;
using Brolly.Engine.Hosting;
using Brolly.Engine.Input;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Engine.Splines;
using Brolly.Game.Looks;
using Brolly.Game.Runner;

namespace Brolly.Game.Tests;

/// <summary>The runner's track and course: lanes, obstacles that give way to their action and stop a runner without
/// it, and the hero in the player's chosen looks.</summary>
[Collection("game")]
public class RunnerCourseTests
{
    sealed class Track : IDisposable
    {
        public readonly Scene Scene;
        public readonly HeadlessHost Host;
        public readonly SceneObject Runner;
        public readonly SplineFollower Follower;
        public readonly RunnerCourse Course;
        public readonly Spline Spline;

        public Track(Action<Settings>? saved = null)
        {
            Scene = new Scene(new SceneOptions { Seed = 5 });
            Scene.CatchBehaviourErrors = false;
            saved?.Invoke(Scene.Settings);
            Runner = RunnerScene.Build(Scene, () => { });
            Host = new HeadlessHost(Scene);
            Follower = Runner.GetComponent<SplineFollower>()!;
            Course = Runner.GetComponent<RunnerCourse>()!;
            Spline = Follower.Spline!;
            Host.Run(2);
        }

        /// <summary>Puts the runner in a lane some way before a distance along the track.</summary>
        public void PlaceBefore(float distance, int lane, float before = 3f)
        {
            Follower.Progress = Spline.DistanceToPercent(distance - before);
            Follower.Offset = new Vector2(RunnerCourse.LaneX(lane), 0);
        }

        public void Dispose() => Scene.Dispose();

        public float Along => (float)Spline.PercentToDistance(Follower.Progress);

        public bool RunUntil(Func<bool> done, float seconds)
        {
            for (int i = 0; i < (int)(seconds / Host.FrameTime); i++) { if (done()) return true; Host.Run(1); }
            return done();
        }
    }

    static RunnerObstacle First(Track t, RunnerObstacle.Kind kind) => t.Course.obstacles.First(o => o.What == kind);

    [Theory]
    [InlineData(RunnerObstacle.Kind.Hurdle, Key.Up)]
    [InlineData(RunnerObstacle.Kind.Beam, Key.Down)]
    [InlineData(RunnerObstacle.Kind.Crate, Key.Space)]
    public void EachObstacleGivesWayToItsActionAndStopsARunnerWithoutIt(RunnerObstacle.Kind kind, Key action)
    {
        using var t = new Track();
        var o = First(t, kind);
        // Straight into it: a bump, the runner stumbles and the obstacle goes down.
        t.PlaceBefore(o.Distance, o.Lane);
        Assert.True(t.RunUntil(() => o.Passed, 2f));
        Assert.Equal(1, t.Course.Bumps);
        Assert.Equal(0, t.Course.Cleared);
        Assert.Equal(RunnerCourse.StumbleSpeed, t.Follower.Speed);
        t.Host.RunSeconds(RunnerCourse.StumbleSeconds + 0.1f);
        Assert.Equal(7f, t.Follower.Speed);

        // A new lap stands it up again; this time the action gets the runner past.
        var lap = t.Runner.GetComponent<RunnerLap>()!;
        t.Follower.Progress = 1.0;
        t.Host.Run(2);
        Assert.Equal(2, lap.laps);
        Assert.False(o.Passed);
        Assert.True(o.Body.ActiveSelf);
        t.PlaceBefore(o.Distance, o.Lane, before: 1.6f);
        t.Host.Run(1);
        t.Host.Run(1, (_, input) => input.TapKey(action));
        Assert.True(t.RunUntil(() => o.Passed, 2f));
        Assert.Equal(1, t.Course.Cleared);
        Assert.Equal(1, t.Course.Bumps);
        Assert.Equal(7f, t.Follower.Speed);
        // A crate breaks; a hurdle or a beam stays behind the runner.
        Assert.Equal(kind != RunnerObstacle.Kind.Crate, o.Body.ActiveSelf);
    }

    [Fact]
    public void ARunnerInTheNextLaneRunsPastAndTheCourseAlwaysLeavesTwoLanesOpen()
    {
        using var t = new Track();
        var o = First(t, RunnerObstacle.Kind.Hurdle);
        int lane = o.Lane == 1 ? 0 : o.Lane + 1;
        t.PlaceBefore(o.Distance, lane);
        Assert.True(t.RunUntil(() => t.Along > o.Distance + 1f, 2f));
        Assert.False(o.Passed);
        Assert.Equal(0, t.Course.Bumps);

        Assert.All(t.Course.obstacles, x => Assert.InRange(x.Lane, -1, 1));
        foreach (var a in t.Course.obstacles)
            Assert.DoesNotContain(t.Course.obstacles, b => !ReferenceEquals(a, b) && MathF.Abs(a.Distance - b.Distance) < 3f);
        // Every kind on the course, each standing on the track across its lane.
        foreach (var kind in Enum.GetValues<RunnerObstacle.Kind>()) Assert.Contains(t.Course.obstacles, x => x.What == kind);
        foreach (var x in t.Course.obstacles)
        {
            var s = t.Spline.Evaluate(t.Spline.DistanceToPercent(x.Distance));
            var expected = s.Position + s.Right * RunnerCourse.LaneX(x.Lane);
            Assert.True(Vector3.Distance(expected, x.Body.Transform.Position) < 0.01f, $"{x.What} at {x.Distance} is off its lane");
        }
    }

    /// <summary>Boxes of one name laid along the track, bucketed by the metre square their middle is in.</summary>
    sealed class Pieces
    {
        readonly Dictionary<(int, int), List<Transform>> cells = new();
        public readonly List<Transform> All = new();

        public Pieces(Spline spline, string name)
        {
            foreach (var c in spline.Transform.Children)
            {
                if (c.Object.Name != name) continue;
                All.Add(c);
                var key = ((int)MathF.Floor(c.Position.X), (int)MathF.Floor(c.Position.Z));
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Transform>();
                list.Add(c);
            }
        }

        /// <summary>True when the top of some box lies over the point (seen from above).</summary>
        public bool Cover(Vector3 p)
        {
            int cx = (int)MathF.Floor(p.X), cz = (int)MathF.Floor(p.Z);
            for (int dx = -2; dx <= 2; dx++)
                for (int dz = -2; dz <= 2; dz++)
                {
                    if (!cells.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                    foreach (var box in list)
                    {
                        var local = Vector3.Transform(p - box.Position, Quaternion.Inverse(box.Rotation));
                        if (MathF.Abs(local.X) <= box.LocalScale.X / 2 && MathF.Abs(local.Z) <= box.LocalScale.Z / 2) return true;
                    }
                }
            return false;
        }
    }

    [Fact]
    public void TheTrackJoinsOnItsBendsAndItsKerbsStayOffIt()
    {
        using var t = new Track();
        var track = new Pieces(t.Spline, "Track");
        var kerbs = new Pieces(t.Spline, "Kerb");
        double length = t.Spline.Length;
        var line = new List<Vector3>();
        for (double d = 0; d <= length; d += 0.05) line.Add(t.Spline.Evaluate(t.Spline.DistanceToPercent(d)).Position);
        float Nearest(Vector3 p) => line.Min(c => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.X, c.Z)));

        // Every point across the surface, along the whole track, has a piece of it over it: no gap where pieces meet.
        var gaps = new List<string>();
        for (double d = 0.5; d < length - 0.5; d += 0.1)
        {
            var s = t.Spline.Evaluate(t.Spline.DistanceToPercent(d));
            for (float x = -RunnerScene.HalfWidth + 0.05f; x < RunnerScene.HalfWidth; x += 0.1f)
                if (!track.Cover(s.Position + s.Right * x)) gaps.Add($"({d:0.0}, {x:0.00})");
        }
        Assert.True(gaps.Count == 0, "the surface has gaps at (distance, side) " + string.Join(" ", gaps.Take(12)));

        // A kerb stands beside the surface, never folded back across it on the inside of a tight bend.
        Assert.NotEmpty(kerbs.All);
        var across = kerbs.All.Where(k => Nearest(k.Position) < RunnerScene.HalfWidth - 0.1f).Select(k => $"({k.Position.X:0.0}, {k.Position.Z:0.0})").ToList();
        Assert.True(across.Count == 0, "kerbs over the track at " + string.Join(" ", across.Take(12)));
    }

    [Fact]
    public void TheRunnerWearsTheChosenFaceAndHairAndHasOneShadow()
    {
        using var t = new Track(s =>
        {
            s.SetInt(LooksBuilder.FaceKey, 2);
            s.SetInt(LooksBuilder.HairKey, 3);
        });
        var looks = t.Runner.GetComponent<HairController>()!;
        Assert.Equal(LooksBuilder.Faces[2].Name, looks.face!.Name);
        Assert.Equal(LooksBuilder.Hairs[3].Name, looks.hair!.Name);
        Assert.Null(t.Runner.Transform.FindDeep("Hair")); // the hair it came with gave way
        AssertOneShadow(t.Runner);
    }

    /// <summary>The body's own cast shadow only: no dark blob painted under the feet besides.</summary>
    internal static void AssertOneShadow(SceneObject character)
    {
        var renderers = new List<MeshRenderer>();
        character.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.Contains(renderers, r => r.CastShadows);
        Assert.DoesNotContain(renderers, r => r.Shape == PrimitiveShape.Disc && r.Color is { R: < 60, G: < 60, B: < 60 });
    }

    [Fact]
    public void TheArenaHeroHasOneShadowToo()
    {
        using var g = FingerGame.Launch();
        AssertOneShadow(g.Levels.player!);
    }
}
