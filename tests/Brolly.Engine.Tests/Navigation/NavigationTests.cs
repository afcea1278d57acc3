/*
 * Tests the navigation area and the agents that walk on it. A typical test sets up colliders with
 * the helpers, builds the area through scene.Navigation, gives an agent a destination, steps
 * frames of 1/60 s with Walk and then checks where the agent stands; others ask the area directly
 * with FindPath, IsClear or IsWalkable. Order matters: the colliders stand before the build that
 * is meant to see them, and later changes are left to the area's own rebuild in the frames that
 * follow. Expected positions come from the geometry, as a collider's face plus the agent radius.
 */
using System.Numerics;
using Brolly.Engine.Navigation;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tests;

public class NavigationTests
{
    const float Frame = 1f / 60f;
    /// <summary>
    /// Walkable sets no AgentRadius, so this constant is not handed to the area: it repeats the
    /// radius the expected points count on when settings leave it out. If that default changes,
    /// this value and the distances worked out from 0.4 in the data rows have to follow.
    /// </summary>
    const float Radius = 0.4f;
    const string GroundTag = "Ground";

    /// <summary>Floor tagged "Ground" or on the ground layer; blocks on the block and wall layers or tagged "Obstacle".</summary>
    static readonly NavBuildSettings Walkable = new()
    {
        GroundTag = GroundTag,
        GroundLayers = LayerMask.Of(TestLayers.Ground),
        ObstacleLayers = LayerMask.Of(TestLayers.Block, TestLayers.Wall),
        ObstacleTag = "Obstacle",
    };

    /// <summary>A 20 × 20 arena floor (top at y = 0) tagged "Ground".</summary>
    static Scene Arena(float floorTop = 0)
    {
        var scene = new Scene();
        // With catching off, an exception thrown inside a behaviour during a frame can reach the
        // test and fail it, instead of leaving only an agent that oddly stands still.
        scene.CatchBehaviourErrors = false;
        // The floor box is 1 high and placed by its centre, so the centre lies half a metre under
        // the wanted top: a floorTop of 1.5 gives a centre at 1 and a box from 0.5 to 1.5.
        var floor = scene.CreateObject("floor", new Vector3(0, floorTop - 0.5f, 0));
        floor.Tag = GroundTag;
        floor.Layer = TestLayers.Ground;
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        return scene;
    }

    /// <summary>
    /// Places a box by its centre, so a block of height 2 needs y = 1 to stand on a floor at 0. The
    /// default layer is one that Walkable counts as an obstacle; the yaw is in degrees about the
    /// vertical axis.
    /// </summary>
    static SceneObject Block(Scene scene, Vector3 center, Vector3 size, int layer = TestLayers.Wall, float yaw = 0)
    {
        var o = scene.CreateObject("block", center);
        o.Layer = layer;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// Speed and acceleration are set here so that the timings in the tests do not hang on the
    /// component's defaults. At 20 m/s² the usual 4 m/s is reached in 4 / 20 = 0.2 s, so even a
    /// half-second walk covers well over half a metre.
    /// </summary>
    static NavAgent Agent(Scene scene, Vector3 at, float speed = 4)
    {
        var agent = scene.CreateObject("walker", at).AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = 20;
        return agent;
    }

    /// <summary>Runs frames, handing the agent's position to <paramref name="watch"/> after each.</summary>
    static void Walk(Scene scene, NavAgent agent, float seconds, Action<Vector3>? watch = null)
    {
        // The cast drops any fraction, and since 1/60 is not exact in a float the run may be one
        // frame short of seconds × 60. Callers therefore leave time to spare or a tolerance; a
        // test that needs an exact frame count loops by itself.
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            scene.Frame(Frame);
            watch?.Invoke(agent.Transform.Position);
        }
    }

    /// <summary>
    /// Compares x and z only, so a target given at another height than the ground, such as a warp
    /// to y = 3, can still be measured against the place where the agent stands.
    /// </summary>
    static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>
    /// Runs with the wall square to the way and with it turned by 35 degrees, so that clearance is
    /// also tested against an edge that does not line up with the axes. Unturned, the wall covers x
    /// −5.5 to 8.5 and blocks the straight line from z = −5 to z = 5.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    public void AgentWalksAroundAWallToItsDestination(float wallYaw)
    {
        using var scene = Arena();
        // A wall across the arena with a way round at its left end.
        Block(scene, new Vector3(1.5f, 1, 0), new Vector3(14, 2, 0.5f), yaw: wallYaw);
        scene.Navigation.Build(Walkable);
        var agent = Agent(scene, new Vector3(0, 0, -5));
        var goal = new Vector3(0, 0, 5);
        agent.Destination = goal;

        float nearestToWall = float.MaxValue;
        // Rebuilds the wall's pose by hand, rotation first and then translation, and inverts it so
        // that positions can be measured in the wall's own axes. The numbers must match the centre
        // and yaw given to Block above.
        var wall = Matrix4x4.CreateRotationY(wallYaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(1.5f, 1, 0);
        Matrix4x4.Invert(wall, out var toWall);
        Walk(scene, agent, 8, p =>
        {
            Assert.Equal(0f, p.Y);
            var local = Vector3.Transform(p, toWall);
            // Distance from a point to a box with half sizes 7 and 0.25: an axis on which the
            // point lies within the box adds 0. A point at local (8, 0.65) gives dx = 1 and dz =
            // 0.4, so about 1.08; a point inside the wall gives 0 and fails the check below.
            float dx = MathF.Max(0, MathF.Abs(local.X) - 7), dz = MathF.Max(0, MathF.Abs(local.Z) - 0.25f);
            nearestToWall = MathF.Min(nearestToWall, MathF.Sqrt(dx * dx + dz * dz));
        });

        Assert.True(Horizontal(agent.Transform.Position, goal) < 0.01f, $"ended at {agent.Transform.Position}");
        Assert.True(agent.PathComplete);
        // A straight path has just two points, its start and its end, so a third one proves a
        // turn.
        Assert.True(agent.Corners.Count > 2, "the path should turn round the wall");
        Assert.True(nearestToWall > Radius - 0.15f, $"came within {nearestToWall:0.00} of the wall");
        Assert.Equal(0f, agent.RemainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    /// <summary>
    /// The block in the test covers x −2 to 2 and z 3 to 7, and the floor ends at 10. Each expected
    /// point is the nearest face moved out by the radius, or the floor's edge moved in by it: 7.4,
    /// 2.4 and 9.6. The first lies behind the block as seen from the start, so the agent has to
    /// walk round to it rather than stop at the near face.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Unreachable => new()
    {
        // what, destination, nearest reachable point
        { "inside an obstacle, near its far face", new Vector3(0, 0, 6.5f), new Vector3(0, 0, 7 + Radius) },
        { "inside an obstacle, near its side", new Vector3(1.7f, 0, 5), new Vector3(2 + Radius, 0, 5) },
        { "beyond the floor's edge", new Vector3(14, 0, -3), new Vector3(10 - Radius, 0, -3) },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void DestinationOutsideTheAreaSendsTheAgentToTheNearestReachablePoint(string what, Vector3 destination, Vector3 expected)
    {
        using var scene = Arena();
        Block(scene, new Vector3(0, 1, 5), new Vector3(4, 2, 4), TestLayers.Block);   // x −2..2, z 3..7
        scene.Navigation.Build(Walkable);
        var agent = Agent(scene, new Vector3(0, 0, -5));
        agent.Destination = destination;
        Walk(scene, agent, 8);

        var p = agent.Transform.Position;
        Assert.True(Horizontal(p, expected) < 0.2f, $"{what}: ended at {p}, expected about {expected}");
        // PathComplete speaks of the destination that was asked for, so it stays false even though
        // the agent has arrived at the nearest point it can reach.
        Assert.False(agent.PathComplete, what);
        Assert.True(scene.Navigation.IsWalkable(p), what);
        Assert.True(Horizontal(scene.Navigation.SamplePosition(destination), expected) < 0.2f, what);
    }

    [Fact]
    public void DisabledAgentMovesNothingAndOwnPositionStopsIt()
    {
        using var scene = Arena();
        scene.Navigation.Build(Walkable);
        var agent = Agent(scene, new Vector3(-3, 0, -3));
        // Faces the agent along +x, which is not the way to its goal, so that any turning while it
        // is disabled would show in the rotation.
        agent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var turned = agent.Transform.Rotation;
        agent.Enabled = false;
        agent.Destination = new Vector3(3, 0, 3);
        Walk(scene, agent, 1);
        Assert.Equal(new Vector3(-3, 0, -3), agent.Transform.Position);
        Assert.Equal(turned, agent.Transform.Rotation);

        // The destination was set while the agent was disabled and is not set again: it has to be
        // kept and taken up as soon as the agent is enabled.
        agent.Enabled = true;
        Walk(scene, agent, 0.5f);
        var moving = agent.Transform.Position;
        Assert.True(Horizontal(moving, new Vector3(-3, 0, -3)) > 0.5f);
        Assert.True(agent.Velocity.Length() > 0);
        var towardGoal = Vector3.Normalize(new Vector3(1, 0, 1));
        Assert.True(Vector3.Dot(agent.Transform.Forward, towardGoal) > 0.99f, "faces the way it walks");

        // Sending the agent to where it stands must stop it at once. The position is compared
        // exactly, so even a short glide while braking from full speed would fail.
        agent.Destination = agent.Transform.Position;
        Walk(scene, agent, 1);
        Assert.Equal(moving, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("sunk")]
    public void AGateThatGoesAwayOpensTheWay(string how)
    {
        using var scene = Arena();
        // A closed room: four walls round the goal, one of them the gate.
        Block(scene, new Vector3(0, 1, 8), new Vector3(6, 2, 0.5f));
        Block(scene, new Vector3(-3, 1, 6), new Vector3(0.5f, 2, 4.5f));
        Block(scene, new Vector3(3, 1, 6), new Vector3(0.5f, 2, 4.5f));
        var gate = Block(scene, new Vector3(0, 1, 4), new Vector3(6, 2, 0.5f));
        scene.Navigation.Build(Walkable);
        var agent = Agent(scene, new Vector3(0, 0, -5));
        var goal = new Vector3(0, 0, 5);
        agent.Destination = goal;
        Walk(scene, agent, 4);
        Assert.False(agent.PathComplete);
        // The room is closed on all sides, so the agent has to be waiting outside, at least a
        // radius before the gate's middle at z = 4.
        Assert.True(agent.Transform.Position.Z < 4 - Radius, $"walked through the closed gate to {agent.Transform.Position}");

        int builds = scene.Navigation.BuildCount;
        if (how == "deactivated") gate.SetActive(false);
        else
        {
            // Sinks into the floor over a second, like the level's gate.
            for (int i = 1; i <= 60; i++)
            {
                // The gate is 2 high and sinks 3 m in 60 steps: its centre goes from 1 to −2, so
                // its top ends at −1, below the floor. Moving it every frame is what could set off
                // a rebuild each time.
                gate.Transform.Position = new Vector3(0, 1 - 3 * i / 60f, 4);
                scene.Frame(Frame);
            }
        }
        Walk(scene, agent, 4);
        Assert.True(Horizontal(agent.Transform.Position, goal) < 0.01f, $"ended at {agent.Transform.Position}");
        // Nothing here calls Build again, so the count can rise only if the area notices the
        // change by itself. For the sinking gate the limit of 8 means that its 60 moves must be
        // gathered into a few rebuilds.
        Assert.True(scene.Navigation.BuildCount > builds);
        if (how == "sunk") Assert.True(scene.Navigation.BuildCount - builds <= 8, $"{scene.Navigation.BuildCount - builds} rebuilds for one gate");
    }

    [Fact]
    public void PathsAreShortAndEverySegmentIsWalkable()
    {
        using var scene = Arena();
        Block(scene, new Vector3(-2, 1, 0), new Vector3(10, 2, 0.5f));
        Block(scene, new Vector3(3, 1, 4), new Vector3(10, 2, 0.5f));
        Block(scene, new Vector3(4, 1, -4), new Vector3(1, 2, 1), TestLayers.Block, yaw: 45);
        var nav = scene.Navigation;
        nav.Build(Walkable);
        var path = new List<Vector3>();
        var from = new Vector3(-6, 0, -6);
        var to = new Vector3(-6, 0, 7);

        Assert.True(nav.FindPath(from, to, path, out bool complete));
        Assert.True(complete);
        Assert.Equal(from, path[0]);
        Assert.Equal(to, path[^1]);
        float length = 0;
        for (int i = 1; i < path.Count; i++)
        {
            // Checks every leg with the area's own line test, so a path that is short because it
            // cuts through a wall cannot pass on its length.
            Assert.True(nav.IsClear(path[i - 1], path[i]), $"segment {i} crosses a wall");
            length += Vector3.Distance(path[i - 1], path[i]);
        }
        // Round the right end of the first wall (x = 3) and the left end of the second (x = −2), kept a radius off.
        float best = Vector2.Distance(new(-6, -6), new(3.4f, -0.25f)) + Vector2.Distance(new(3.4f, 0.25f), new(-2.4f, 3.75f))
                   + Vector2.Distance(new(-2.4f, 4.25f), new(-6, 7)) + 1f;
        Assert.True(length < best * 1.05f, $"path of {length:0.00} with {path.Count} corners, shortest about {best:0.00}");

        // In the open, the straight line.
        Assert.True(nav.FindPath(new Vector3(-6, 0, -6), new Vector3(-1, 0, -7), path));
        // The list still holds the corners of the longer path found before, so a count of 2 also
        // shows that FindPath replaces what is in it.
        Assert.Equal(2, path.Count);
    }

    /// <summary>A 10 × 10 flat area of one-metre cells (cell centres at whole metres + 0.5), an almost bare agent
    /// radius, and half-metre blocks, each filling just the cell around its centre.</summary>
    static Scene Grid(params (float x, float z)[] blocks)
    {
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        foreach (var (x, z) in blocks) Block(scene, new Vector3(x, 1, z), new Vector3(0.5f, 2, 0.5f));
        // The blocks must exist before this build. A block centred on 5.5 covers 5.25 to 5.75, and
        // the radius of 0.05 grows it only to 5.2 to 5.8, so it stays inside its cell from 5 to 6
        // and does not close the neighbours.
        scene.Navigation.Build(Vector3.Zero, new Vector3(10, 0, 10), new NavBuildSettings { CellSize = 1f, AgentRadius = 0.05f });
        return scene;
    }

    public static TheoryData<string, (float, float)[], bool> CornerLines => new()
    {
        // The line from (4.5, 4.5) to (5.5, 5.5) passes exactly through the point where four cells meet.
        { "open ground", [], true },
        { "a wall's corner on one side", [(5.5f, 4.5f)], false },
        { "a wall's corner on the other side", [(4.5f, 5.5f)], false },
        { "two walls meeting only at that point", [(5.5f, 4.5f), (4.5f, 5.5f)], false },
        { "a wall beside the line, not at its corner", [(6.5f, 4.5f)], true },
    };

    [Theory]
    [MemberData(nameof(CornerLines))]
    public void AStraightLineThroughACellCornerNeedsBothSidesOpen(string what, (float, float)[] blocks, bool clear)
    {
        using var scene = Grid(blocks);
        var nav = scene.Navigation;
        Assert.Equal(clear, nav.IsClear(new Vector3(4.5f, 0, 4.5f), new Vector3(5.5f, 0, 5.5f)));
        // The same line is asked backwards and then as part of a longer one, since the answer at a
        // corner must not depend on the direction or on where the line starts.
        Assert.Equal(clear, nav.IsClear(new Vector3(5.5f, 0, 5.5f), new Vector3(4.5f, 0, 4.5f)));
        Assert.Equal(clear, nav.IsClear(new Vector3(2.5f, 0, 2.5f), new Vector3(7.5f, 0, 7.5f)));
        Assert.True(nav.IsWalkable(new Vector3(4.5f, 0, 4.5f)), what);
    }

    [Fact]
    public void APathNeverSlipsBetweenTwoWallsThatMeetAtACorner()
    {
        using var scene = Grid((5.5f, 4.5f), (4.5f, 5.5f));
        var nav = scene.Navigation;
        var path = new List<Vector3>();
        Assert.True(nav.FindPath(new Vector3(2.5f, 0, 2.5f), new Vector3(7.5f, 0, 7.5f), path, out bool complete));
        Assert.True(complete);
        var gap = new Vector2(5, 5);
        for (int i = 1; i < path.Count; i++)
        {
            var a = new Vector2(path[i - 1].X, path[i - 1].Z);
            var b = new Vector2(path[i].X, path[i].Z);
            // Finds the point of the segment nearest to the gap; the clamp keeps it between the
            // ends. A straight path from (2.5, 2.5) to (7.5, 7.5) gives t = 25 / 50 = 0.5, which
            // is the gap itself at distance 0, and fails. Two equal corners in a row would give no
            // usable t, so the check counts on them being distinct.
            float t = Math.Clamp(Vector2.Dot(gap - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
            Assert.True(Vector2.Distance(a + (b - a) * t, gap) > 0.3f, $"segment {i} passes through the meeting corner");
        }
    }

    /// <summary>
    /// The last column is the capsule's angles in degrees, but for spheres Vector3.One only marks
    /// the scaled one. Radius 1 grows to 1.4, between 1.3 and 1.6. The lying capsule reaches 2 +
    /// 0.4 = 2.4 along x but only 1.4 across. The scaled sphere counts with radius 2 along z as
    /// well, although only x is stretched, so its limit is 2.4.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> RoundObstacles => new()
    {
        // obstacle, a point kept off (within the grown shape), a point free (just beyond it), with radius 0.4
        { "sphere of radius 1", new Vector3(0, 0, 1.3f), new Vector3(0, 0, 1.6f), Vector3.Zero },
        { "standing capsule", new Vector3(1.3f, 0, 0), new Vector3(1.6f, 0, 0), Vector3.Zero },
        { "capsule lying along x", new Vector3(2.3f, 0, 0), new Vector3(0, 0, 1.6f), new Vector3(0, 0, 90) },
        { "scaled sphere", new Vector3(0, 0, 2.2f), new Vector3(0, 0, 2.6f), Vector3.One },
    };

    [Theory]
    [MemberData(nameof(RoundObstacles))]
    public void RoundObstaclesKeepAgentsTheirRadiusAway(string what, Vector3 kept, Vector3 free, Vector3 pose)
    {
        using var scene = Arena();
        var o = scene.CreateObject(what, new Vector3(0, 1, 0));
        o.Layer = TestLayers.Wall;
        // The row's name chooses the collider, so a sphere row must keep the word "sphere" in its
        // name or it will be tested as a capsule.
        if (what.Contains("sphere"))
        {
            o.AddComponent<SphereCollider>().Radius = 1f;
            if (pose == Vector3.One) o.Transform.LocalScale = new Vector3(2f, 1f, 1f); // the widest axis counts
        }
        else
        {
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 1f;
            c.Height = 4f;
            o.Transform.EulerAngles = pose; // lying: its 4 m run from x = -2 to 2
        }
        var nav = scene.Navigation;
        nav.Build(Walkable);
        Assert.False(nav.IsWalkable(Vector3.Zero), what);
        Assert.False(nav.IsWalkable(kept), $"{what}: {kept} is within reach");
        Assert.True(nav.IsWalkable(free), $"{what}: {free} is clear");
        Assert.False(nav.IsClear(new Vector3(-5, 0, 0.2f), new Vector3(5, 0, 0.2f)), what);
    }

    [Fact]
    public void AWarpedAgentLandsOnTheAreaAndForgetsItsPath()
    {
        using var scene = Arena();
        Block(scene, new Vector3(0, 1, 5), new Vector3(4, 2, 4), TestLayers.Block);   // x −2..2, z 3..7
        scene.Navigation.Build(Walkable);
        var agent = Agent(scene, new Vector3(0, 0, -5));
        agent.Destination = new Vector3(0, 0, 0);
        Walk(scene, agent, 0.5f);
        Assert.True(agent.HasPath);

        Assert.True(agent.Warp(new Vector3(0, 3, 6.5f))); // inside the block, near its far face
        var p = agent.Transform.Position;
        Assert.True(Horizontal(p, new Vector3(0, 0, 7 + Radius)) < 0.2f, $"warped to {p}");
        Assert.Equal(0f, p.Y);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // The old destination at the origin must not be taken up again after the warp, so a
        // further second of frames has to leave the agent exactly where it landed.
        Walk(scene, agent, 1);
        Assert.Equal(p, agent.Transform.Position);

        scene.Navigation.Clear(); // no area: it goes where it is sent
        Assert.True(agent.Warp(new Vector3(30, 2, 30)));
        Assert.Equal(new Vector3(30, 2, 30), agent.Transform.Position);
    }

    [Fact]
    public void AStoppedAgentKeepsItsPathAndAResetOneForgetsIt()
    {
        using var scene = Arena();
        scene.Navigation.Build(Walkable);
        var agent = Agent(scene, new Vector3(0, 0, -8));
        agent.Destination = new Vector3(0, 0, 8);
        Walk(scene, agent, 0.5f);
        agent.IsStopped = true;
        // Gives the stop a few frames to take effect before the position is noted. Braking from 4
        // m/s at the acceleration of 20 would take 0.2 s, so the agent has to come to rest faster
        // than that.
        Walk(scene, agent, 0.1f);
        var held = agent.Transform.Position;
        Walk(scene, agent, 1);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(8f - held.Z, agent.RemainingDistance, 3);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Walk(scene, agent, 0.5f);
        Assert.True(agent.Transform.Position.Z > held.Z + 0.5f);
        agent.ResetPath();
        var reset = agent.Transform.Position;
        Walk(scene, agent, 1);
        Assert.Equal(reset, agent.Transform.Position);
        Assert.False(agent.HasPath);
        // A new destination after a reset is walked to.
        agent.Destination = new Vector3(4, 0, 8);
        Walk(scene, agent, 6);
        Assert.True(Horizontal(agent.Transform.Position, new Vector3(4, 0, 8)) < 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AnAgentSpeedsUpAtItsAccelerationAndStopsItsStoppingDistanceShort(float stopping)
    {
        using var scene = Arena();
        scene.Navigation.Build(Walkable);
        var agent = Agent(scene, new Vector3(0, 0, -8), speed: 3f);
        agent.Acceleration = 6f;
        agent.StoppingDistance = stopping;
        agent.Destination = new Vector3(0, 0, 6);
        // Counts frames directly instead of using Walk, because a single frame changes the speed
        // by 6 / 60 = 0.1 m/s, which the check to two decimals would not forgive.
        for (int i = 0; i < 15; i++) scene.Frame(Frame);
        Assert.Equal(1.5f, agent.Velocity.Length(), 2); // 6 m/s² for a quarter of a second
        Walk(scene, agent, 1f);
        Assert.Equal(3f, agent.Velocity.Length(), 2);   // capped at its speed
        Walk(scene, agent, 6f);
        Assert.Equal(6f - stopping, agent.Transform.Position.Z, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(stopping, agent.RemainingDistance, 2);
    }

    [Fact]
    public void NonsenseDestinationsAreIgnored()
    {
        using var scene = Arena();
        scene.Navigation.Build(Walkable);
        var agent = Agent(scene, new Vector3(0, 0, -5));
        agent.Destination = new Vector3(0, 0, 5);
        // Each bad vector spoils a different axis. The setter has to drop the whole vector and
        // keep the last good destination, not merely the bad component.
        agent.Destination = new Vector3(float.NaN, 0, 0);
        agent.Destination = new Vector3(0, float.PositiveInfinity, 0);
        agent.Destination = new Vector3(0, 0, float.NegativeInfinity);
        Assert.Equal(new Vector3(0, 0, 5), agent.Destination);
        Walk(scene, agent, 5);
        Assert.True(Horizontal(agent.Transform.Position, new Vector3(0, 0, 5)) < 0.01f);
    }

    [Fact]
    public void AnAgentTurnsTowardItsWayAtItsAngularSpeed()
    {
        using var scene = Arena();
        scene.Navigation.Build(Walkable);
        var agent = Agent(scene, new Vector3(0, 0, 0));
        agent.AngularSpeed = 90f;
        agent.Destination = new Vector3(8, 0, 0); // a quarter turn from facing +z
        Walk(scene, agent, 0.5f);
        float yaw = agent.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 40f, 50f);
        // At 90 degrees a second this further second would carry the turn to about 135 if nothing
        // ended it, so a yaw of 90 shows that it stops when it faces the way.
        Walk(scene, agent, 1f);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);

        var still = Agent(scene, new Vector3(0, 0, -5));
        still.UpdateRotation = false;
        still.Destination = new Vector3(-8, 0, -5);
        Walk(scene, still, 1f);
        Assert.Equal(Quaternion.Identity, still.Transform.Rotation);
    }

    [Fact]
    public void WhereFloorsOverlapTheAgentWalksOnTheHighestAndSeparateFloorsAreNotConnected()
    {
        using var scene = Arena();
        // A low step on the arena floor, and a separate floor off to the side.
        var step = scene.CreateObject("step", new Vector3(0, 0.05f, 5));
        // The step and the island are given no layer here, so the tag alone has to make them
        // floor.
        step.Tag = GroundTag;
        step.AddComponent<BoxCollider>().Size = new Vector3(6, 0.1f, 4);   // top at 0.1
        var island = scene.CreateObject("island", new Vector3(30, -0.5f, 0));
        island.Tag = GroundTag;
        island.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 6);
        var nav = scene.Navigation;
        nav.Build(Walkable);
        Assert.Equal(0.1f, nav.GroundHeight(new Vector3(0, 0, 5)), 4);
        Assert.Equal(0f, nav.GroundHeight(new Vector3(0, 0, -5)), 4);
        Assert.Equal(0f, nav.GroundHeight(new Vector3(30, 0, 0)), 4);
        Assert.True(nav.AreConnected(new Vector3(0, 0, -5), new Vector3(0, 0, 5)));
        Assert.False(nav.AreConnected(new Vector3(0, 0, -5), new Vector3(30, 0, 0)));
        Assert.False(nav.AreConnected(new Vector3(0, 0, -5), new Vector3(20, 0, 0))); // between the two: no floor

        var agent = Agent(scene, new Vector3(0, 0, -5));
        agent.Destination = new Vector3(0, 0, 5);
        Walk(scene, agent, 5);
        Assert.Equal(new Vector3(0, 0.1f, 5), agent.Transform.Position);
        agent.Destination = new Vector3(30, 0, 0); // on the island: as near as this floor allows
        Walk(scene, agent, 8);
        Assert.False(agent.PathComplete);
        Assert.InRange(agent.Transform.Position.X, 9f, 10f);
    }

    [Fact]
    public void FlatAreaFromBoundsRaisedFloorAndNoAreaAtAll()
    {
        // A flat arena given by its bounds alone.
        using (var scene = new Scene())
        {
            Block(scene, new Vector3(0, 1, 0), new Vector3(8, 2, 1));
            scene.Navigation.Build(new Vector3(-10, 0, -10), new Vector3(10, 0, 10), Walkable);
            var agent = Agent(scene, new Vector3(0, 0, -4));
            agent.Destination = new Vector3(0, 0, 4);
            Walk(scene, agent, 6);
            Assert.True(Horizontal(agent.Transform.Position, new Vector3(0, 0, 4)) < 0.01f);
            Assert.True(agent.Corners.Count > 2);
        }
        // A floor whose top is at y = 1.5: the agent walks on it.
        using (var scene = Arena(floorTop: 1.5f))
        {
            scene.Navigation.Build(Walkable);
            var agent = Agent(scene, new Vector3(0, 0, 0));
            agent.Destination = new Vector3(3, 0, 0);
            Walk(scene, agent, 2);
            Assert.Equal(new Vector3(3, 1.5f, 0), agent.Transform.Position);
        }
        // Nothing built: a straight line at the agent's own height, through whatever stands there.
        using (var scene = new Scene())
        {
            Block(scene, new Vector3(0, 1, 0), new Vector3(8, 2, 1));
            var agent = Agent(scene, new Vector3(0, 0.25f, -4), speed: 4);
            agent.Destination = new Vector3(0, 0, 4);
            float maxX = 0;
            Walk(scene, agent, 3, p => maxX = MathF.Max(maxX, MathF.Abs(p.X)));
            // The destination's height is 0, yet the agent ends at 0.25: with no area to give a
            // ground height it keeps its own.
            Assert.Equal(new Vector3(0, 0.25f, 4), agent.Transform.Position);
            Assert.Equal(0f, maxX);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChasingAMovingTargetKeepsUpWithoutASearchEveryFrame(bool targetLockedIn)
    {
        using var scene = Arena();
        Block(scene, new Vector3(0, 1, 0), new Vector3(8, 2, 0.5f));
        if (targetLockedIn)
        {
            // The target's side is walled off: the agent can only wait at the wall, re-planning as it goes.
            Block(scene, new Vector3(0, 1, 2.5f), new Vector3(20, 2, 0.5f));
        }
        scene.Navigation.Build(Walkable);
        var agent = Agent(scene, new Vector3(0, 0, -6), speed: 5);
        var path = new List<Vector3>();
        int queries = scene.Navigation.PathQueryCount;
        // The target circles on the far side of the wall; the destination is set every frame.
        for (int i = 0; i < 600; i++)
        {
            // The target goes round at 0.8 radians a second, so 600 frames take it 8 radians, a
            // little more than one full circle. At no more than 3 × 0.8 = 2.4 m/s it is slower
            // than the agent.
            float a = i * Frame * 0.8f;
            agent.Destination = new Vector3(MathF.Cos(a) * 3, 0, 5 + MathF.Sin(a) * 2);
            scene.Frame(Frame);
        }
        var target = agent.Destination;
        // Taken before the test's own FindPath below, so that call cannot be added to the agent's.
        // The limit allows one search per 0.2 s over the 10 s run, plus two: 52 in all.
        int used = scene.Navigation.PathQueryCount - queries;
        Assert.True(used <= 10 / 0.2 + 2, $"{used} path queries in 600 frames");
        Assert.True(scene.Navigation.FindPath(agent.Transform.Position, target, path, out bool complete));
        Assert.Equal(!targetLockedIn, complete);
        // When the target is locked in, the path ends at the nearest reachable point, so the agent
        // is measured against that and not against the target.
        var reachable = path[^1];
        Assert.True(Horizontal(agent.Transform.Position, reachable) < 1f, $"agent at {agent.Transform.Position}, target at {target}");
    }

    [Fact]
    public void WithoutSettingsEveryStaticColliderBlocksAndOnlyTheGivenAreaIsFloor()
    {
        using var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        // No floor named by tag or layer: a collider on any layer is an obstacle, whatever its tag.
        var block = Block(scene, new Vector3(0, 1, 0), new Vector3(2, 2, 2), layer: 3);
        block.Tag = GroundTag;
        scene.Navigation.Build(new Vector3(-10, 0, -10), new Vector3(10, 0, 10));
        Assert.False(scene.Navigation.IsWalkable(Vector3.Zero));
        Assert.True(scene.Navigation.IsWalkable(new Vector3(5, 0, 5)));
    }

    /// <summary>
    /// Floor and wall hang under one parent, so destroying that parent takes the whole level away.
    /// With wallX = 0 the wall covers x −5 to 5 and blocks the way along x = 0; with 6.5 it starts
    /// at 1.5 and leaves that line free, even with the radius added.
    /// </summary>
    static SceneObject Level(Scene scene, float wallX)
    {
        var level = scene.CreateObject("level");
        var floor = scene.CreateObject("floor", new Vector3(0, -0.5f, 0), level.Transform);
        floor.Tag = GroundTag;
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var wall = scene.CreateObject("wall", new Vector3(wallX, 1, 0), level.Transform);
        wall.Layer = TestLayers.Wall;
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 0.5f);
        return level;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANewLevelReplacesTheOldArea(bool buildExplicitly)
    {
        using var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var first = Level(scene, wallX: 0);   // wall across the middle
        scene.Navigation.Build(Walkable);
        var agent = Agent(scene, new Vector3(0, 0, -5));
        scene.Frame(Frame);

        // The rebuild: the old level goes at the end of this frame, the new one (the middle open) is made now.
        scene.Destroy(first);
        Level(scene, wallX: 6.5f);
        // In the explicit case Build runs before the frame ends, while the destroyed level is
        // still waiting to be removed, and must already leave it out. In the other case no Build
        // is called, and the area has to renew itself during the frames that follow.
        if (buildExplicitly)
        {
            scene.Navigation.Build(Walkable);
            var path = new List<Vector3>();
            scene.Navigation.FindPath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path);
            Assert.Equal(2, path.Count);   // the old level's wall is already gone
        }
        scene.Frame(Frame);

        agent.Warp(new Vector3(0, 0, -5));
        agent.Destination = new Vector3(0, 0, 5);
        float wander = 0;
        Walk(scene, agent, 6, p => wander = MathF.Max(wander, MathF.Abs(p.X)));
        Assert.True(Horizontal(agent.Transform.Position, new Vector3(0, 0, 5)) < 0.01f, $"ended at {agent.Transform.Position}");
        // Going round the old wall would take the agent more than 5 m to the side, so staying on x
        // = 0 proves that nothing of the old area is left.
        Assert.True(wander < 1e-3f, $"went {wander:0.00} aside round the old level's wall");
    }
}
