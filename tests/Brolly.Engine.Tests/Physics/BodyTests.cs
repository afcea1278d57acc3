using System.Numerics;
using Brolly.Engine;
using static Brolly.Engine.Tests.BodyFixture;

namespace Brolly.Engine.Tests;

public class BodyTests
{
    public static TheoryData<string, float, float> RestingShapes => new()
    {
        // shape, object scale, expected resting height of the object's origin
        { "sphere", 1f, 0.5f },
        { "sphere", 2f, 1.0f },
        { "box", 1f, 0.5f },
        { "capsule", 1f, 1.0f },
        { "capsuleX", 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void DroppedShapeComesToRestOnTheGround(string shape, float scale, float restY)
    {
        using var s = NewScene();
        Ground(s);
        var o = s.CreateObject("faller", new Vector3(0.3f, 3f, -0.2f));
        o.Transform.LocalScale = new Vector3(scale);
        switch (shape)
        {
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "box": o.AddComponent<BoxCollider>(); break;
            case "capsule": o.AddComponent<CapsuleCollider>(); break;
            default: { var c = o.AddComponent<CapsuleCollider>(); c.Direction = 0; break; }
        }
        var b = Body(o);
        Run(s, 200);
        var p = o.Transform.Position;
        Assert.InRange(p.Y, restY - 0.04f, restY + 0.04f);
        Assert.InRange(p.X, 0.2f, 0.4f);
        Assert.InRange(b.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void TransformOfStaticObjectMovesItsBody()
    {
        using var s = NewScene();
        var ground = Ground(s);
        var ball = Sphere(s, "ball", new Vector3(0, 3, 0), 0.5f);
        Body(ball);
        Run(s, 5);
        ground.Transform.Position = new Vector3(0, 1.5f, 0);   // top now at y = 2
        Run(s, 200);
        Assert.InRange(ball.Transform.Position.Y, 2.46f, 2.54f);
    }

    public static TheoryData<float, ForceMode, float, Vector3> Explosions => new()
    {
        // upwards modifier, mode, mass, velocity after one step. Body at (3,0,0), centre at the origin,
        // radius 10, strength 10: 7 at this distance, pointing from (0,-up,0) to the body.
        { 0f, ForceMode.Impulse, 1f, new Vector3(7f, 0f, 0f) },
        { 4f, ForceMode.Impulse, 1f, new Vector3(4.2f, 5.6f, 0f) },
        { 4f, ForceMode.Impulse, 2f, new Vector3(2.1f, 2.8f, 0f) },
        { 4f, ForceMode.VelocityChange, 2f, new Vector3(4.2f, 5.6f, 0f) },
        { 4f, ForceMode.Force, 1f, new Vector3(4.2f, 5.6f, 0f) * Step },
    };

    [Theory]
    [MemberData(nameof(Explosions))]
    public void ExplosionPushesAwayAndLiftsMoreWithLargerModifier(float up, ForceMode mode, float mass, Vector3 expected)
    {
        using var s = NewScene();
        var o = Sphere(s, "crate", new Vector3(3, 0, 0), 0.25f);
        var b = Body(o, mass, gravity: false);
        b.AngularDrag = 0;
        s.Frame(Step);
        b.AddExplosionForce(10f, Vector3.Zero, 10f, up, mode);
        s.Frame(Step);
        var v = b.Velocity;
        Assert.Equal(expected.X, v.X, 3);
        Assert.Equal(expected.Y, v.Y, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    [Fact]
    public void ExplosionLeavesBodiesAtOrBeyondTheRadiusAlone()
    {
        using var s = NewScene();
        var b = Body(Sphere(s, "far", new Vector3(10, 0, 0), 0.25f), gravity: false);
        s.Frame(Step);
        b.AddExplosionForce(10f, Vector3.Zero, 10f, 1f, ForceMode.Impulse);
        s.Frame(Step);
        Assert.Equal(Vector3.Zero, b.Velocity);
    }

    public static TheoryData<Vector3, float, float> Torques => new()
    {
        // torque axis, body turned about Z by degrees, inertia about that world axis (box 1×2×3, mass 2)
        { Vector3.UnitX, 0f, 13f / 6f },
        { Vector3.UnitY, 0f, 10f / 6f },
        { Vector3.UnitZ, 0f, 5f / 6f },
        { Vector3.UnitY, 90f, 13f / 6f },   // turned: world Y now runs along the box's X
    };

    [Theory]
    [MemberData(nameof(Torques))]
    public void ForceTorqueActsForOneStepDividedByInertia(Vector3 axis, float turnDeg, float inertia)
    {
        using var s = NewScene();
        var o = Box(s, "box", Vector3.Zero, new Vector3(1, 2, 3));
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnDeg * MathF.PI / 180f);
        var b = Body(o, mass: 2f, gravity: false);
        b.AngularDrag = 0;
        s.Frame(Step);
        const float torque = 3f;
        b.AddTorque(axis * torque);
        s.Frame(Step);
        var w = b.AngularVelocity;
        float expected = torque / inertia * Step;
        Assert.Equal(expected, Vector3.Dot(w, axis), 4);
        Assert.InRange((w - axis * Vector3.Dot(w, axis)).Length(), 0f, 1e-4f);
        s.Frame(Step);   // the torque is spent: no further gain
        Assert.Equal(expected, Vector3.Dot(b.AngularVelocity, axis), 4);
    }

    [Fact]
    public void ForceModeForceChangesVelocityWithinTheStep()
    {
        using var s = NewScene();
        var b = Body(Sphere(s, "ball", Vector3.Zero, 0.5f), mass: 4f, gravity: false);
        s.Frame(Step);
        b.AddForce(new Vector3(8, 0, 0));
        s.Frame(Step);
        Assert.Equal(8f / 4f * Step, b.Velocity.X, 5);
    }

    [Fact]
    public void DeactivatedBodyLeavesTheSimulationAndComesBackAtRest()
    {
        using var s = NewScene();
        Ground(s);
        var box = Box(s, "box", new Vector3(0, 5, 0), Vector3.One);
        var b = Body(box);
        Run(s, 20);
        Assert.Equal(1, s.Physics.SimulatedBodyCount);
        Assert.True(b.Velocity.Y < -1f);

        box.SetActive(false);
        var parked = box.Transform.Position;
        Run(s, 20);
        Assert.Equal(0, s.Physics.SimulatedBodyCount);
        Assert.Equal(parked, box.Transform.Position);
        Assert.False(s.Physics.Raycast(new Ray(new Vector3(0, 20, 0), -Vector3.UnitY), out var hit, 100f, LayerMask.Of(TestLayers.Default)));

        box.SetActive(true);
        Assert.Equal(Vector3.Zero, b.Velocity);
        Assert.True(s.Physics.Raycast(new Ray(new Vector3(0, 20, 0), -Vector3.UnitY), out hit, 100f, LayerMask.Of(TestLayers.Default)));
        Assert.Same(box, hit.Object);
        Run(s, 200);
        Assert.Equal(1, s.Physics.SimulatedBodyCount);
        Assert.InRange(box.Transform.Position.Y, 0.46f, 0.54f);
    }

    [Fact]
    public void DestroyedBodyIsGoneAndItsChildCollidersWithIt()
    {
        using var s = NewScene();
        var root = s.CreateObject("root", new Vector3(0, 2, 0));
        Body(root, gravity: false);
        Box(s, "part", Vector3.Zero, Vector3.One).Transform.SetParent(root.Transform, false);
        Run(s, 2);
        Assert.Equal(1, s.Physics.SimulatedBodyCount);
        s.Destroy(root);
        Run(s, 2);
        Assert.Equal(0, s.Physics.SimulatedBodyCount);
        Assert.Equal(0, s.Physics.SimulatedStaticCount);
        Assert.False(s.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out _));
    }

    [Fact]
    public void CompoundBodyTurnsAboutTheMiddleOfItsColliders()
    {
        using var s = NewScene();
        var root = s.CreateObject("root", Vector3.Zero);
        var b = Body(root, gravity: false);
        b.AngularDrag = 0;
        Box(s, "left", new Vector3(1, 0, 0), Vector3.One).Transform.SetParent(root.Transform, false);
        Box(s, "right", new Vector3(3, 0, 0), Vector3.One).Transform.SetParent(root.Transform, false);
        s.Frame(Step);
        Assert.Equal(2f, b.WorldCenterOfMass.X, 4);
        b.AngularVelocity = new Vector3(0, 2, 0);
        Run(s, 40);
        var com = b.WorldCenterOfMass;
        Assert.InRange(Vector3.Distance(com, new Vector3(2, 0, 0)), 0f, 1e-3f);
        // The root (not the centre) swung round the centre, and the children went with it.
        Assert.InRange(Vector3.Distance(root.Transform.Position, com), 1.99f, 2.01f);
        Assert.InRange(Vector3.Distance(s.Find("right")!.Transform.Position, com), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(7, 7, false)]
    [InlineData(7, 8, true)]
    public void BodiesOfOneGroupPassThroughEachOther(int groupA, int groupB, bool pushedApart)
    {
        using var s = NewScene();
        var a = Body(Box(s, "a", new Vector3(-0.25f, 0, 0), Vector3.One), gravity: false);
        var b = Body(Box(s, "b", new Vector3(0.25f, 0, 0), Vector3.One), gravity: false);
        a.CollisionGroup = groupA;
        b.CollisionGroup = groupB;
        Run(s, 30);
        float gap = b.Transform.Position.X - a.Transform.Position.X;
        if (pushedApart) Assert.True(gap > 0.9f, $"gap {gap}");
        else Assert.Equal(0.5f, gap, 4);
    }

    [Fact]
    public void LayerMatrixLetsBodiesFallThroughTheGround()
    {
        using var s = NewScene();
        Ground(s, TestLayers.Ground);
        var coin = Sphere(s, "coin", new Vector3(0, 1, 0), 0.2f, TestLayers.Pickup);
        Body(coin);
        s.Physics.SetCollides(TestLayers.Pickup, TestLayers.Ground, false);
        Assert.False(s.Physics.Collides(TestLayers.Ground, TestLayers.Pickup));
        Run(s, 60);
        Assert.True(coin.Transform.Position.Y < -2f);
    }

    [Fact]
    public void KinematicBodyPushesDynamicOnesAndIsNotPushed()
    {
        using var s = NewScene();
        var pusher = Box(s, "pusher", new Vector3(-2, 0, 0), Vector3.One);
        Body(pusher, kinematic: true);
        pusher.AddComponent<Mover>().Velocity = new Vector3(2, 0, 0);
        var crate = Box(s, "crate", new Vector3(0, 0, 0), Vector3.One);
        Body(crate, gravity: false);
        Run(s, 50);   // the pusher travels 2 m
        Assert.Equal(0f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 0.9f, $"crate at {crate.Transform.Position.X}");
    }

    [Fact]
    public void JointHoldsAPendulumToItsAnchorWithinTheSwingCone()
    {
        using var s = NewScene();
        s.Physics.SubstepCount = 4;
        var bob = Box(s, "bob", new Vector3(0, 0, 0), new Vector3(0.3f, 1f, 0.3f));
        var b = Body(bob);
        var joint = bob.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0, 0.5f, 0);   // top of the bob, pinned to the world
        joint.Axis = Vector3.UnitY;
        joint.Swing1Limit = joint.Swing2Limit = 30f;
        s.Frame(Step);
        Assert.True(joint.IsSimulated);
        b.Velocity = new Vector3(6, 0, 0);
        float maxSwing = 0, maxGap = 0;
        for (int i = 0; i < 150; i++)
        {
            s.Frame(Step);
            maxSwing = MathF.Max(maxSwing, joint.SwingAngle);
            var top = bob.Transform.TransformPoint(new Vector3(0, 0.5f, 0));
            maxGap = MathF.Max(maxGap, Vector3.Distance(top, new Vector3(0, 0.5f, 0)));
        }
        Assert.InRange(maxSwing, 20f, 34f);
        Assert.InRange(maxGap, 0f, 0.05f);
    }

    [Fact]
    public void RecordedRunReplaysIdentically()
    {
        static Vector3[] Run()
        {
            using var s = NewScene();
            Ground(s);
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
                bodies.Add(Body(Box(s, "b" + i, new Vector3((i % 3) * 0.4f, 1 + i * 0.8f, (i % 2) * 0.3f), new Vector3(0.6f))));
            BodyFixture.Run(s, 120);
            return bodies.ConvertAll(b => b.Transform.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}

public class PhysicsHierarchyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NestedDynamicBodiesEachFallFreelyWhateverTheirCreationOrder(bool parentLater)
    {
        using var s = NewScene();
        // The child's body is created before its parent's, so a naive write-back would set the child against the
        // parent's old pose and then the parent would drag it along.
        var child = Sphere(s, "child", new Vector3(2, 10, 0), 0.3f);
        var cb = Body(child);
        var parent = Sphere(s, "parent", new Vector3(0, 10, 0), 0.3f);
        var pb = Body(parent);
        if (parentLater) s.Frame(Step);   // re-parented while both are simulated
        child.Transform.SetParent(parent.Transform, true);
        pb.Velocity = new Vector3(1, 0, 0);
        cb.Velocity = new Vector3(-1, 0, 0);
        int steps = parentLater ? 31 : 30;
        Run(s, 30);
        Assert.Equal(0f + 30 * Step, parent.Transform.Position.X, 2);
        Assert.Equal(2f - 30 * Step, child.Transform.Position.X, 2);
        Assert.Equal(10f - 0.5f * 9.81f * MathF.Pow((steps - 1) * Step, 2), parent.Transform.Position.Y, 0);
        Assert.Equal(parent.Transform.Position.Y, child.Transform.Position.Y, 3);
    }

    [Fact]
    public void ColliderJoinsABodyAddedLaterAndTurnsStaticWhenTheBodyIsDestroyed()
    {
        using var s = NewScene();
        Ground(s);
        var crate = Box(s, "crate", new Vector3(0, 3, 0), Vector3.One);
        Run(s, 5);
        Assert.Equal(2, s.Physics.SimulatedStaticCount);
        var body = Body(crate);
        Run(s, 150);
        Assert.Equal(1, s.Physics.SimulatedStaticCount);
        Assert.InRange(crate.Transform.Position.Y, 0.46f, 0.54f);

        s.Destroy(body);
        crate.Transform.Position = new Vector3(0, 4, 0);
        Run(s, 20);
        Assert.Equal(0, s.Physics.SimulatedBodyCount);
        Assert.Equal(2, s.Physics.SimulatedStaticCount);
        Assert.Equal(4f, crate.Transform.Position.Y);   // static now: it hangs where it was put
        Assert.True(s.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var h));
        Assert.Equal(4.5f, h.Point.Y, 3);
    }

    [Fact]
    public void ManyInactivePoolItemsStayOutOfTheSimulationUntilUsed()
    {
        using var s = NewScene();
        Ground(s);
        var pool = new List<SceneObject>();
        for (int i = 0; i < 200; i++)
        {
            var coin = Box(s, "coin" + i, new Vector3(i % 10 - 4.5f, 1 + i / 10, 0), new Vector3(0.3f), TestLayers.Pickup);
            Body(coin);
            coin.SetActive(false);
            pool.Add(coin);
        }
        Run(s, 3);
        Assert.Equal(0, s.Physics.SimulatedBodyCount);
        for (int i = 0; i < 20; i++) pool[i].SetActive(true);
        Run(s, 1);
        Assert.Equal(20, s.Physics.SimulatedBodyCount);
        Assert.Equal(new Vector3(-4.5f, 11, 0), pool[100].Transform.Position);
    }

    /// <summary>Pieces readied while hidden (their bodies and shapes built ahead) fly exactly as pieces that were
    /// not, when they are shown and pushed; readying leaves a piece already in play alone.</summary>
    [Fact]
    public void PreparedPiecesFlyAsUnpreparedOnes()
    {
        List<Vector3> Throw(bool prepare)
        {
            using var s = NewScene();
            Ground(s);
            var whole = s.CreateObject("pieces", Vector3.Zero);
            var live = Sphere(s, "live", new Vector3(3, 0.5f, 0), 0.5f);
            Body(live);
            for (int k = 0; k < 3; k++)
            {
                var p = Box(s, $"piece {k}", new Vector3(k * 0.6f - 0.6f, 0.5f + k * 0.1f, 0), Vector3.One);
                p.Transform.LocalScale = new Vector3(0.5f);
                p.Transform.SetParent(whole.Transform, true);
                Body(p, mass: 1 + k);
            }
            whole.SetActive(false);
            Run(s, 2);
            if (prepare) { s.Physics.Prepare(whole); s.Physics.Prepare(live.Transform.Root.Object); }
            Run(s, 2);
            whole.SetActive(true);
            foreach (var t in whole.Transform.Children)
                t.Object.GetComponent<Rigidbody>()!.AddExplosionForce(6f, new Vector3(0, 0, -1), 10f, 1f, ForceMode.VelocityChange);
            Run(s, 90);
            var at = new List<Vector3> { live.Transform.Position };
            foreach (var t in whole.Transform.Children) at.Add(t.Position);
            return at;
        }
        var plain = Throw(false);
        var ready = Throw(true);
        Assert.Equal(plain, ready);
        // they did fly: the pieces left where they stood
        Assert.True(Vector3.Distance(plain[1], new Vector3(-0.6f, 0.5f, 0)) > 0.5f);
    }

    /// <summary>A resting ball swollen little by little keeps resting on the ground at its new size, and a
    /// kinematic trigger grown frame by frame starts touching a box on the frame its radius reaches it.</summary>
    [Fact]
    public void BodiesGrownFrameByFrameMeetTheWorldAtTheirNewSize()
    {
        using var s = NewScene();
        Ground(s);
        var ball = Sphere(s, "ball", new Vector3(0, 0.5f, 0), 0.5f);
        Body(ball, mass: 2f);
        Run(s, 60);
        for (int k = 1; k <= 20; k++)
        {
            ball.Transform.LocalScale = new Vector3(1f + k * 0.025f);
            Run(s, 3);
        }
        Run(s, 60);
        Assert.InRange(ball.Transform.Position.Y, 0.72f, 0.76f);
        Assert.Equal(2f, ball.GetComponent<Rigidbody>()!.Mass);

        var zone = Sphere(s, "zone", new Vector3(4, 10, 0), 0.5f, trigger: true);
        Body(zone, kinematic: true);
        Box(s, "post", new Vector3(6.45f, 10, 0), Vector3.One);
        Run(s, 2);
        Assert.Equal(0, s.Physics.TriggerPairCount);
        int touchedAt = -1;
        for (int k = 1; k <= 40 && touchedAt < 0; k++)
        {
            zone.Transform.LocalScale = new Vector3(1f + k * 0.2f);
            s.Frame(Step);
            if (s.Physics.TriggerPairCount > 0) touchedAt = k;
        }
        // radius 0.5 * (1 + 0.2k) first passes the post's face, 1.95 m off, at k = 15
        Assert.Equal(15, touchedAt);
    }
}
