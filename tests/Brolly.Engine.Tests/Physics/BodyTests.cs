/*
 * Checks rigid bodies, colliders, forces, layers and joints by running small scenes for a set
 * number of 0.02 s steps and comparing the outcome with values worked out by hand. The typical
 * path is to build a scene with BodyFixture, run a frame so that the bodies have been stepped
 * once, push or change something, run on, then assert on transforms, velocities or the counts in
 * Scene.Physics. Tests that need a scene make and dispose their own, so no state passes between
 * them. Nested bodies, pooling, preparation and growth are in the second class.
 */
using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using static Brolly.Engine.Tests.BodyFixture;

namespace Brolly.Engine.Tests;

public class BodyTests
{
    /// <summary>
    /// The rest height is the distance from the origin to the lowest point: 0.5 for the sphere, 0.5
    /// * 2 = 1 once scaled, 0.5 for the unit box. The default capsule gives 1 upright but 0.5, its
    /// radius, when laid along X.
    /// </summary>
    public static TheoryData<string, float, float> RestingShapes => new()
    {
        // shape, object scale, expected resting height of the object's origin
        { "sphere", 1f, 0.5f },
        { "sphere", 2f, 1.0f },
        { "box", 1f, 0.5f },
        { "capsule", 1f, 1.0f },
        { "capsuleX", 1f, 0.5f },
    };

    /// <summary>
    /// 200 frames are 4 s, ample for a drop that takes less than one. X must stay near its starting
    /// 0.3 and the speed near zero, so a shape that rolls off or keeps bouncing fails too.
    /// </summary>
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

    /// <summary>
    /// Five frames drop the ball only about 5 cm, so it is still above the slab's new top and lands
    /// on it, resting at 2 + 0.5 = 2.5. A height near 0.5 would mean that the static body had
    /// stayed behind its transform.
    /// </summary>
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

    /// <summary>
    /// Strength falls off linearly with the true distance: 10 * (1 - 3/10) = 7. The modifier only
    /// tilts the direction: with 4, the push runs along (3,4,0)/5, giving 7 * (0.6, 0.8) = (4.2,
    /// 5.6). Impulse divides this by the mass, VelocityChange does not, and Force is also
    /// multiplied by the step.
    /// </summary>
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
        // The push is queued between two frames and shows in the velocity after the second.
        // Exactly one step may follow it, because the Force row expects the gain of a single step.
        b.AddExplosionForce(10f, Vector3.Zero, 10f, up, mode);
        s.Frame(Step);
        var v = b.Velocity;
        Assert.Equal(expected.X, v.X, 3);
        Assert.Equal(expected.Y, v.Y, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    /// <summary>
    /// The body's distance equals the radius, so the linear falloff is 1 - 10/10 = 0. The result is
    /// compared without tolerance, so not even a trace of the upward modifier may get through.
    /// </summary>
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

    /// <summary>
    /// A solid box has inertia m/12 times the sum of the squares of the two sides across the axis:
    /// about X, 2/12 * (4 + 9) = 13/6; about Y, 2/12 * (1 + 9) = 10/6; about Z, 2/12 * (1 + 4) =
    /// 5/6.
    /// </summary>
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
        // Angular drag would shave the small gain and spoil the comparison to four decimals.
        b.AngularDrag = 0;
        s.Frame(Step);
        const float torque = 3f;
        b.AddTorque(axis * torque);
        s.Frame(Step);
        var w = b.AngularVelocity;
        // For the X axis this is 3 / (13/6) * 0.02, about 0.0277 rad/s.
        float expected = torque / inertia * Step;
        Assert.Equal(expected, Vector3.Dot(w, axis), 4);
        // Subtracting the part along the axis leaves the sideways spin. It must vanish, because in
        // these rows the torque runs along one of the box's own axes.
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
        // Without a mode the push acts as a continuous force, so one step gives 8 / 4 * 0.02 =
        // 0.04 m/s.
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
        // 0.4 s of falling gives about -3.9 m/s, so the zero velocity found after reactivation
        // cannot be left over from a body that never moved.
        Run(s, 20);
        Assert.Equal(1, s.Physics.SimulatedBodyCount);
        Assert.True(b.Velocity.Y < -1f);

        box.SetActive(false);
        var parked = box.Transform.Position;
        Run(s, 20);
        Assert.Equal(0, s.Physics.SimulatedBodyCount);
        Assert.Equal(parked, box.Transform.Position);
        // The mask keeps the ray off the slab, which is on the Ground layer; without it the slab
        // would be hit and the check that the hidden box is gone would fail.
        Assert.False(s.Physics.Raycast(new Ray(new Vector3(0, 20, 0), -Vector3.UnitY), out var hit, 100f, LayerMask.Of(TestLayers.Default)));

        // No frame runs before the next checks, so the box must answer raycasts again, with its
        // old falling speed dropped, as soon as SetActive returns.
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
        // The box has no Rigidbody of its own, so it belongs to the root's body. The static count
        // of zero below shows that destroying the root did not leave this collider behind as a
        // static one.
        Box(s, "part", Vector3.Zero, Vector3.One).Transform.SetParent(root.Transform, false);
        Run(s, 2);
        Assert.Equal(1, s.Physics.SimulatedBodyCount);
        s.Destroy(root);
        Run(s, 2);
        Assert.Equal(0, s.Physics.SimulatedBodyCount);
        Assert.Equal(0, s.Physics.SimulatedStaticCount);
        Assert.False(s.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out _));
    }

    /// <summary>
    /// Equal boxes at x = 1 and x = 3 put the centre of mass at 2, while the root's origin is at 0.
    /// Spinning at 2 rad/s for 40 steps turns the body 1.6 rad; meanwhile the centre must stay put,
    /// with the root 2 m and the right box 1 m from it.
    /// </summary>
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

    /// <summary>
    /// The boxes start half overlapped, with sides of 1 and centres 0.5 apart. Sharing group 0 does
    /// not exempt two bodies from collision, sharing group 7 does, and groups 7 and 8 collide. Full
    /// separation is a gap of 1, hence the bound of 0.9; bodies that ignore each other keep their
    /// 0.5.
    /// </summary>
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
        // The pair is switched off in one order and read back in the other, so the matrix must be
        // symmetric. Free fall for 1.2 s covers about 7 m, which takes the coin well below -2 if
        // the ground ignores it.
        s.Physics.SetCollides(TestLayers.Pickup, TestLayers.Ground, false);
        Assert.False(s.Physics.Collides(TestLayers.Ground, TestLayers.Pickup));
        Run(s, 60);
        Assert.True(coin.Transform.Position.Y < -2f);
    }

    /// <summary>
    /// For mass 4, Force gives 0.04, Acceleration 0.16, Impulse 2 and VelocityChange 8. Force and
    /// Impulse divide by the mass; Force and Acceleration are scaled by the step.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Pushes => new()
    {
        // mode, mass, speed gained from a push of 8 along x (one physics step of 0.02 s)
        { ForceMode.Force, 4f, 8f / 4f * Step },
        { ForceMode.Acceleration, 4f, 8f * Step },
        { ForceMode.Impulse, 4f, 8f / 4f },
        { ForceMode.VelocityChange, 4f, 8f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void EachPushModeChangesTheSpeedByItsRule(ForceMode mode, float mass, float gained)
    {
        using var s = NewScene();
        var b = Body(Sphere(s, "ball", Vector3.Zero, 0.5f), mass, gravity: false);
        b.AngularDrag = 0;
        s.Frame(Step);
        b.AddForce(new Vector3(8, 0, 0), mode);
        // The linear push adds no spin and the torque adds no travel, so one step can check both.
        b.AddTorque(new Vector3(0, 8, 0), mode);
        s.Frame(Step);
        Assert.Equal(gained, b.Velocity.X, 4);
        // A solid ball of radius 0.5 turns about any axis with inertia 0.4 m r²; force and impulse divide by it.
        float inertia = 0.4f * mass * 0.25f;
        // With mass 4 the inertia is 0.4, so the same 8 gives 0.4 rad/s as Force, 0.16 as
        // Acceleration, 20 as Impulse and 8 as VelocityChange.
        float turned = mode switch
        {
            ForceMode.Force => 8f / inertia * Step,
            ForceMode.Acceleration => 8f * Step,
            ForceMode.Impulse => 8f / inertia,
            _ => 8f,
        };
        Assert.Equal(turned, b.AngularVelocity.Y, 2);
    }

    [Fact]
    public void AKinematicBodyIgnoresPushesAndASleepingOneWakesForThem()
    {
        using var s = NewScene();
        Ground(s);
        var k = Body(Sphere(s, "kinematic", new Vector3(-3, 0.5f, 0), 0.5f), kinematic: true);
        var sleeper = Body(Box(s, "sleeper", new Vector3(3, 0.5f, 0), Vector3.One));
        var pushed = Body(Box(s, "pushed", new Vector3(0, 0.5f, -3), Vector3.One));
        // Six seconds let the two dynamic boxes settle and fall asleep. The assert that follows
        // guards the rest of the test, which would prove nothing about waking if they were still
        // awake.
        Run(s, 300);
        Assert.True(sleeper.IsSleeping && pushed.IsSleeping, "the boxes never went to sleep");

        k.AddForce(new Vector3(50, 0, 0), ForceMode.Impulse);
        k.AddTorque(new Vector3(0, 50, 0), ForceMode.Impulse);
        // The blast centre is 1 m from the kinematic ball, well inside the radius of 5, so a
        // dynamic body would be thrown.
        k.AddExplosionForce(100f, new Vector3(-4, 0.5f, 0), 5f, 0f, ForceMode.Impulse);
        // Waking is tried in two ways, by assigning Velocity and by adding a force. At 3 m/s ten
        // steps cover at most 0.6 m and ground friction takes some of it, so the bound is only 0.3
        // m.
        sleeper.Velocity = new Vector3(0, 0, 3);
        pushed.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        Run(s, 10);
        Assert.Equal(new Vector3(-3, 0.5f, 0), k.Transform.Position);
        Assert.Equal(Quaternion.Identity, k.Transform.Rotation);
        Assert.True(sleeper.Transform.Position.Z > 0.3f, $"the sleeper stayed at {sleeper.Transform.Position}");
        Assert.True(pushed.Transform.Position.Z > -2.7f, $"the pushed box stayed at {pushed.Transform.Position}");
    }

    /// <summary>
    /// Radius 0 switches the falloff off instead of dividing by zero. With radius 20 at distance
    /// 10, the factor 1 - 10/20 leaves half of 10, so 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]   // no radius: full strength however far
    [InlineData(0f, 20f, 10f)]
    [InlineData(20f, 10f, 5f)]  // half way to the radius: half strength
    public void AnExplosionWithoutARadiusPushesAtFullStrengthEverywhere(float radius, float distance, float speed)
    {
        using var s = NewScene();
        var b = Body(Sphere(s, "crate", new Vector3(distance, 0, 0), 0.25f), gravity: false);
        s.Frame(Step);
        b.AddExplosionForce(10f, Vector3.Zero, radius, 0f, ForceMode.VelocityChange);
        s.Frame(Step);
        Assert.Equal(speed, b.Velocity.Length(), 3);
        // At the very centre the push goes straight up.
        if (distance == 0) Assert.True(b.Velocity.Y > 9.99f);
        else Assert.True(b.Velocity.X > 0);
    }

    [Fact]
    public void LayersThatMayMeetAgainCollideAgain()
    {
        using var s = NewScene();
        Ground(s, TestLayers.Ground);
        var coin = Sphere(s, "coin", new Vector3(0, 1, 0), 0.2f, TestLayers.Pickup);
        Body(coin);
        s.Physics.SetCollides(TestLayers.Pickup, TestLayers.Ground, false);
        // Disabled as (Pickup, Ground) but enabled as (Ground, Pickup): both orders must reach the
        // same setting, or the coin would still fall through.
        s.Physics.SetCollides(TestLayers.Ground, TestLayers.Pickup, true);
        Assert.True(s.Physics.Collides(TestLayers.Pickup, TestLayers.Ground));
        Assert.True(s.Physics.Collides(TestLayers.Ground, TestLayers.Pickup));
        Run(s, 60);
        Assert.InRange(coin.Transform.Position.Y, 0.15f, 0.25f);
        // Layer numbers run from 0 to 31, so 32 is refused while 31, the last one, is accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Physics.SetCollides(32, 0, true));
        s.Physics.SetCollides(31, 0, false);
        Assert.False(s.Physics.Collides(0, 31));
    }

    /// <summary>
    /// The pusher's leading face goes from -1.5 to 0.5 and carries the crate's near face along from
    /// -0.5, so the crate's centre ends near 1. The pusher covering its full 2 m shows that the
    /// contact did not slow it.
    /// </summary>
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

    /// <summary>
    /// The ball is 500 times as heavy as the wall and meets it at x = -0.5 - 0.4 = -0.9. At 15 m/s
    /// it moves 0.3 m per step and arrives after about seven of the 50. The wall has gravity on,
    /// yet its pose must not change at all.
    /// </summary>
    [Fact]
    public void AKinematicBodyStandsItsGroundWhenABallHitsItAndGravityPullsAtIt()
    {
        using var s = NewScene();
        var wall = Box(s, "wall", new Vector3(0, 0, 0), new Vector3(1, 2, 2));
        Body(wall, mass: 0.1f, kinematic: true);
        var ball = Sphere(s, "ball", new Vector3(-3, 0, 0), 0.4f);
        var b = Body(ball, mass: 50f, gravity: false);
        s.Frame(Step);
        b.Velocity = new Vector3(15, 0, 0);
        Run(s, 50);
        Assert.Equal(Vector3.Zero, wall.Transform.Position);
        Assert.Equal(Quaternion.Identity, wall.Transform.Rotation);
        Assert.True(ball.Transform.Position.X < -0.8f, $"the ball went through to {ball.Transform.Position.X}");
        Assert.True(b.Velocity.X <= 0.01f, $"the ball still moves on at {b.Velocity.X}");
    }

    /// <summary>
    /// The free case proves that the same blow and torque do turn the box, so the zero in the
    /// frozen case means something. Both cases must slide, since freezing stops rotation only.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFrozenBodyIsMovedButNeverTurned(bool frozen)
    {
        using var s = NewScene();
        var box = Box(s, "box", Vector3.Zero, new Vector3(1, 2, 1));
        var b = Body(box, gravity: false);
        b.FreezeRotation = frozen;
        b.AngularDrag = 0;
        s.Frame(Step);
        // A ball strikes the top corner: a free box spins, a frozen one only slides.
        var ball = Sphere(s, "ball", new Vector3(-2, 0.9f, 0), 0.3f);
        Body(ball, mass: 3f, gravity: false).Velocity = new Vector3(8, 0, 0);
        b.AddTorque(new Vector3(0, 0, 5), ForceMode.Impulse);
        Run(s, 30);
        Assert.True(box.Transform.Position.X > 0.2f, $"box at {box.Transform.Position.X}");
        // The angle of a rotation is 2 * acos(|W|). Abs is needed because a quaternion and its
        // negative are the same rotation, and the clamp stops a rounding excess over 1 from making
        // Acos return NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(box.Transform.Rotation.W), 0f, 1f)) * 180f / MathF.PI;
        if (frozen)
        {
            Assert.Equal(0f, turned, 2);
            Assert.Equal(0f, b.AngularVelocity.Length(), 3);
        }
        else Assert.True(turned > 10f, $"turned {turned} degrees");
    }

    /// <summary>
    /// At drag 5 a step divides the speed by 1 + 5 * 0.02 = 1.1, so 50 steps leave 10 / 117.4,
    /// about 0.09; at drag 1 about 3.7 remains. Dividing, unlike subtracting, cannot reverse the
    /// motion at high drag.
    /// </summary>
    public static TheoryData<float, float> Drags => new()
    {
        // drag per second, speed left after one second from 10 (50 steps of 1 / (1 + drag * 0.02))
        { 0f, 10f },
        { 1f, 10f / MathF.Pow(1.02f, 50) },
        { 5f, 10f / MathF.Pow(1.1f, 50) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void DragSlowsASlidingBodyByItsRate(float drag, float speedAfterASecond)
    {
        using var s = NewScene();
        var b = Body(Sphere(s, "puck", Vector3.Zero, 0.25f), gravity: false);
        b.Drag = drag;
        s.Frame(Step);
        b.Velocity = new Vector3(10, 0, 0);
        Run(s, 50);
        Assert.Equal(speedAfterASecond, b.Velocity.X, 1);
    }

    /// <summary>
    /// The block's origin is at y = 0.5 and the ball's centre rests 0.5 above the block's top. The
    /// shrunk box gives 0.5 + 0.2 + 0.5 = 1.2. The 3 m capsule reaches 0.5 + 1.5 = 2, so 2.5; lying
    /// down it tops out at 0.5 + 0.5 = 1, so 1.5.
    /// </summary>
    public static TheoryData<string, float> ShapeChanges => new()
    {
        // what changes under a ball of radius 0.5 resting on a block (a 1 m cube from the ground up, or a capsule
        // standing 3 m tall), and where the ball's centre then rests
        { "nothing", 1.5f },
        { "the box shrinks", 1.2f },
        { "the box's centre moves down", 1.2f },
        { "the box becomes a trigger", 0.5f },   // the ball falls through onto the ground
        { "nothing on the capsule", 2.5f },
        { "the capsule lies down", 1.5f },
        { "the capsule shortens", 2.0f },
    };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void AColliderChangedAfterTheStartIsTheOneTheBallRestsOn(string change, float restY)
    {
        using var s = NewScene();
        Ground(s);
        var block = s.CreateObject("block", new Vector3(0, 0.5f, 0));
        // The collider depends on the wording of the row: text with "box", or exactly "nothing",
        // gets a box, and the rest, "nothing on the capsule" included, gets a capsule. A new row
        // must keep to this, or the casts in the switch fail.
        Collider c = change.Contains("box") || change == "nothing" ? block.AddComponent<BoxCollider>() : block.AddComponent<CapsuleCollider>();
        if (c is CapsuleCollider cc) { cc.Radius = 0.5f; cc.Height = 3f; }
        var ball = Sphere(s, "ball", new Vector3(0, 6, 0), 0.5f);
        Body(ball);
        Run(s, 150);
        // The two "nothing" rows match no case and keep the collider as built, as a baseline for
        // the others.
        switch (change)
        {
            case "the box shrinks": ((BoxCollider)c).Size = new Vector3(1, 0.4f, 1); break;        // top at 0.7
            case "the box's centre moves down": c.Center = new Vector3(0, -0.3f, 0); break;        // top at 0.7
            case "the box becomes a trigger": c.IsTrigger = true; break;
            case "the capsule lies down": ((CapsuleCollider)c).Direction = 0; break;               // top at 1
            case "the capsule shortens": ((CapsuleCollider)c).Height = 2f; break;                  // top at 1.5
        }
        // After 3 s the ball may be asleep. Waking it makes the test about the collider's new
        // shape, not about whether editing a collider wakes what rests on it.
        ball.GetComponent<Rigidbody>()!.WakeUp();
        Run(s, 250);
        Assert.InRange(ball.Transform.Position.Y, restY - 0.06f, restY + 0.06f);
    }

    [Fact]
    public void ABodyMadeKinematicStopsWhereItIsAndFollowsItsTransform()
    {
        using var s = NewScene();
        var o = Sphere(s, "ball", Vector3.Zero, 0.5f);
        var b = Body(o, gravity: false);
        s.Frame(Step);
        b.Velocity = new Vector3(5, 0, 0);
        Run(s, 10);
        float x = o.Transform.Position.X;
        Assert.True(x > 0.5f);
        // The speed of 5 must not live on in the kinematic body: 20 more steps at that speed would
        // add 2 m.
        b.IsKinematic = true;
        Run(s, 20);
        Assert.Equal(x, o.Transform.Position.X, 4);
        // A kinematic body takes its pose from the transform, so the simulation must not write the
        // old position back.
        o.Transform.Position = new Vector3(-3, 1, 0);
        Run(s, 5);
        Assert.Equal(new Vector3(-3, 1, 0), o.Transform.Position);
        b.IsKinematic = false;
        b.UseGravity = true;
        // Half a second of gravity drops the ball about 1.2 m from y = 1, so it ends near -0.2.
        Run(s, 25);
        Assert.True(o.Transform.Position.Y < 0.5f, "a dynamic body again falls");
    }

    /// <summary>
    /// The 32 layers are checked one by one, absent ones too, so a stray bit fails the test. They
    /// share one int, so its sign bit is in use as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, new[] { 3 })]
    [InlineData(new[] { 3, 3 }, new[] { 3 })]      // named twice is still in
    [InlineData(new[] { 0, 5, 31 }, new[] { 0, 5, 31 })]
    [InlineData(new int[0], new int[0])]
    public void AMaskHoldsExactlyTheLayersNamed(int[] layers, int[] inside)
    {
        int mask = LayerMask.Of(layers);
        for (int l = 0; l < 32; l++) Assert.Equal(inside.Contains(l), LayerMask.Contains(mask, l));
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
        // On its pin the bob would swing far beyond 30 degrees at this speed, so the cone is what
        // stops it.
        b.Velocity = new Vector3(6, 0, 0);
        float maxSwing = 0, maxGap = 0;
        for (int i = 0; i < 150; i++)
        {
            s.Frame(Step);
            maxSwing = MathF.Max(maxSwing, joint.SwingAngle);
            var top = bob.Transform.TransformPoint(new Vector3(0, 0.5f, 0));
            maxGap = MathF.Max(maxGap, Vector3.Distance(top, new Vector3(0, 0.5f, 0)));
        }
        // The lower bound proves that the bob did swing; the upper one leaves 4 degrees of
        // overshoot past the limit. The second range lets the bob's top stray up to 5 cm from the
        // pin.
        Assert.InRange(maxSwing, 20f, 34f);
        Assert.InRange(maxGap, 0f, 0.05f);
    }

    [Fact]
    public void AJointsLimitsChangedWhileItHoldsApplyAtOnce()
    {
        using var s = NewScene();
        s.Physics.SubstepCount = 4;
        var bob = Box(s, "bob", new Vector3(0, 0, 0), new Vector3(0.3f, 1f, 0.3f));
        var b = Body(bob);
        var joint = bob.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0, 0.5f, 0);
        joint.Axis = Vector3.UnitY;
        joint.Swing1Limit = joint.Swing2Limit = 80f;
        s.Frame(Step);
        Assert.True(joint.IsSimulated);
        // The joint is already simulated with 80 degrees, so the new limit has to reach the live
        // joint. If 80 were still in force, the swing would pass the upper bound of 19.
        joint.Swing1Limit = joint.Swing2Limit = 15f; // tightened on the live joint
        b.Velocity = new Vector3(6, 0, 0);
        float maxSwing = 0;
        for (int i = 0; i < 150; i++) { s.Frame(Step); maxSwing = MathF.Max(maxSwing, joint.SwingAngle); }
        Assert.InRange(maxSwing, 8f, 19f);
    }

    /// <summary>
    /// Two runs in fresh scenes must end in the same positions, compared without tolerance, so an
    /// outcome that varied with solving order or leftover state would show up.
    /// </summary>
    [Fact]
    public void RecordedRunReplaysIdentically()
    {
        static Vector3[] Run()
        {
            using var s = NewScene();
            Ground(s);
            var bodies = new List<Rigidbody>();
            // Boxes 0.6 wide are offset by at most 0.8 in x and 0.3 in z, so they land on one
            // another and make a pile with many contacts, where small differences grow.
            for (int i = 0; i < 12; i++)
                bodies.Add(Body(Box(s, "b" + i, new Vector3((i % 3) * 0.4f, 1 + i * 0.8f, (i % 2) * 0.3f), new Vector3(0.6f))));
            // The local Run hides the fixture's method of that name, so the class name is needed
            // here.
            BodyFixture.Run(s, 120);
            return bodies.ConvertAll(b => b.Transform.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}

public class PhysicsHierarchyTests
{
    /// <summary>
    /// Parenting must not couple two dynamic bodies. Velocities are in world space, so in 0.6 s the
    /// parent goes from x = 0 to 0.6 and the child from 2 to 1.4; a child dragged by its parent
    /// would end near 2.
    /// </summary>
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
        // Passing true keeps the child's world position, so it still starts from x = 2 under its
        // new parent.
        child.Transform.SetParent(parent.Transform, true);
        pb.Velocity = new Vector3(1, 0, 0);
        cb.Velocity = new Vector3(-1, 0, 0);
        int steps = parentLater ? 31 : 30;
        Run(s, 30);
        Assert.Equal(0f + 30 * Step, parent.Transform.Position.X, 2);
        Assert.Equal(2f - 30 * Step, child.Transform.Position.X, 2);
        // Precision 0 compares heights rounded to whole metres: 29 steps give 8.35 and 30 give
        // 8.23, both 8. The next assert is the sharp one, with child and parent level to three
        // decimals.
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
        // The slab and the crate both count as static here; the crate leaves that count once it
        // has a body.
        Assert.Equal(2, s.Physics.SimulatedStaticCount);
        var body = Body(crate);
        Run(s, 150);
        Assert.Equal(1, s.Physics.SimulatedStaticCount);
        Assert.InRange(crate.Transform.Position.Y, 0.46f, 0.54f);

        // Only the component is destroyed. The collider stays on the crate and must turn static
        // again, which brings the count back to 2.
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
            // The integer division i / 10 stacks the coins in rows of ten: coin 100 is at x = -4.5
            // and y = 1 + 10 = 11, the position checked at the end.
            var coin = Box(s, "coin" + i, new Vector3(i % 10 - 4.5f, 1 + i / 10, 0), new Vector3(0.3f), TestLayers.Pickup);
            Body(coin);
            // Switched off before the first frame, so the coin has not been simulated when the
            // count of zero is taken.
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
        // Returns the final positions, with the live ball first and the pieces after it in child
        // order, so index 1 is piece 0, which started at (-0.6, 0.5, 0).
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
            // The same frames run before and after this line in both throws, so preparation is the
            // one difference between them. The live ball is prepared too, though it is already
            // simulated, and must not be disturbed.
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
        // Positions are compared without tolerance, so preparing must give the very same bodies,
        // not just similar ones.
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
        // The scale grows to 1 + 20 * 0.025 = 1.5, so the radius ends at 0.75 and so does the
        // centre's height. A single step adds only 0.0125 m of radius, a slight overlap that three
        // frames can push out.
        for (int k = 1; k <= 20; k++)
        {
            ball.Transform.LocalScale = new Vector3(1f + k * 0.025f);
            Run(s, 3);
        }
        Run(s, 60);
        Assert.InRange(ball.Transform.Position.Y, 0.72f, 0.76f);
        // Growing must not recompute the mass from the new size.
        Assert.Equal(2f, ball.GetComponent<Rigidbody>()!.Mass);

        // At y = 10 the zone is clear of the slab and the ball, so the post is what it meets
        // first.
        var zone = Sphere(s, "zone", new Vector3(4, 10, 0), 0.5f, trigger: true);
        Body(zone, kinematic: true);
        Box(s, "post", new Vector3(6.45f, 10, 0), Vector3.One);
        Run(s, 2);
        Assert.Equal(0, s.Physics.TriggerPairCount);
        int touchedAt = -1;
        // The loop ends at the first touch, and -1 remains if there is none. At k = 14 the radius
        // is 1.9, just short of 1.95; at 15 it is 2.0.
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
