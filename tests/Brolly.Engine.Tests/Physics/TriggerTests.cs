/*
 * Checks which trigger contacts are reported, to whom and in which physics step. ContactLog
 * components on the objects record enter, stay and exit events with the other object's name and
 * the step number; a test runs a known number of steps and compares the logs with what the
 * geometry gives. The step that reports an enter also reports a stay, so n steps of overlap give n
 * stays, and the exit comes in the first step after them. The second class covers bodies and
 * colliders whose state changes after they have been simulated: left idle, moved or given a new
 * parent.
 */
using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using static Brolly.Engine.Tests.BodyFixture;

namespace Brolly.Engine.Tests;

public class TriggerTests
{
    /// <summary>A static 2 m trigger cube at the origin and a kinematic ball (r 0.25) crossing it along X at 5 m/s.</summary>
    static (Scene s, ContactLog zone, ContactLog ball, SceneObject ballObj) Crossing()
    {
        var s = NewScene();
        var zone = Box(s, "zone", Vector3.Zero, new Vector3(2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Sphere(s, "ball", new Vector3(-3, 0, 0), 0.25f);
        Body(ball, kinematic: true);
        ball.AddComponent<Mover>().Velocity = new Vector3(5, 0, 0);
        var ballLog = ball.AddComponent<ContactLog>();
        return (s, zoneLog, ballLog, ball);
    }

    [Fact]
    public void KinematicBodyPassingThroughTriggerEntersOnceStaysEveryStepAndExits()
    {
        var (s, zone, ball, ballObj) = Crossing();
        using var owned = s;
        var overlapping = new List<long>();
        for (int i = 0; i < 70; i++)
        {
            s.Frame(Step);
            // Works out the expected steps from position alone, apart from the events: the cube
            // reaches 1 m from the origin and the ball adds 0.25. The ball advances 0.1 m a step,
            // so it passes from -1.3 to -1.2 and later from 1.2 to 1.3, never landing on the limit
            // itself, where rounding would decide.
            if (MathF.Abs(ballObj.Transform.Position.X) < 1.25f) overlapping.Add(s.Time.PhysicsStepCount);
        }
        // Both sides must hear the same story, each naming the other, although only the ball has a
        // rigid body.
        foreach (var (log, other) in new[] { (zone, "ball"), (ball, "zone") })
        {
            Assert.Equal(1, log.Count("enter"));
            Assert.Equal(1, log.Count("exit"));
            Assert.All(log.Events, e => Assert.Equal(other, e.Other));
            Assert.Equal(overlapping, log.Steps("stay"));
            Assert.Equal(overlapping[0], log.Steps("enter")[0]);
            Assert.Equal(overlapping[^1] + 1, log.Steps("exit")[0]);
        }
        // Enter before stay within the step.
        Assert.Equal(("enter", "ball", overlapping[0]), zone.Events[0]);
        // The trigger did not hold the mover back.
        Assert.Equal(-3f + 70 * 5f * Step, ballObj.Transform.Position.X, 3);
    }

    [Fact]
    public void TriggerPushesNothing()
    {
        static float FallWith(bool zone)
        {
            using var s = NewScene();
            if (zone) Box(s, "zone", new Vector3(0, 0, 0), new Vector3(4), trigger: true);
            var ball = Sphere(s, "ball", new Vector3(0, 3, 0), 0.5f);
            Body(ball);
            Run(s, 60);
            return ball.Transform.Position.Y;
        }
        // Compared exactly, with no tolerance: the two falls differ only in the zone, so even a
        // slight push or drag from it would make the heights differ.
        Assert.Equal(FallWith(false), FallWith(true));
    }

    public static TheoryData<string> Endings => new() { "disable collider", "deactivate object", "destroy object" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void SwitchingTheTriggerOffEndsTheContact(string how)
    {
        using var s = NewScene();
        var zone = Box(s, "zone", Vector3.Zero, new Vector3(4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var crate = Box(s, "crate", Vector3.Zero, Vector3.One);
        Body(crate, gravity: false);
        var crateLog = crate.AddComponent<ContactLog>();
        Run(s, 5);
        // Five steps give five stays, the step of the enter included; the counts below build on
        // this.
        Assert.Equal(5, crateLog.Count("stay"));

        switch (how)
        {
            case "disable collider": zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate object": zone.SetActive(false); break;
            default: s.Destroy(zone); break;
        }
        Run(s, 10);
        // Destruction waits for the end of the frame, so that frame's step still overlaps.
        int stays = how == "destroy object" ? 6 : 5;
        Assert.Equal(stays, crateLog.Count("stay"));
        Assert.Equal(1, crateLog.Count("exit"));
        // Steps are numbered from 1, so with five stays the exit falls in step 6, and with the
        // sixth stay that destruction allows, in step 7.
        Assert.Equal(stays + 1, crateLog.Steps("exit")[0]);
        // The side that left hears nothing more.
        Assert.Equal(stays, zoneLog.Count("stay"));
        Assert.Equal(0, zoneLog.Count("exit"));
        // The pair itself must be forgotten too, even though just one side was told of the exit.
        Assert.Equal(0, s.Physics.TriggerPairCount);

        if (how == "destroy object") return;
        // A destroyed zone cannot come back, so only the other two endings get here. Coming back
        // counts as a new contact: a second enter on both sides, and three more stays on top of
        // the crate's five make 8.
        if (how == "disable collider") zone.GetComponent<BoxCollider>()!.Enabled = true; else zone.SetActive(true);
        Run(s, 3);
        Assert.Equal(2, crateLog.Count("enter"));
        Assert.Equal(8, crateLog.Count("stay"));
        Assert.Equal(2, zoneLog.Count("enter"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void LayerMatrixDecidesWhetherATriggerPairIsReported(bool collide, int enters)
    {
        using var s = NewScene();
        var pickup = Sphere(s, "pickup", Vector3.Zero, 0.5f, TestLayers.Pickup, trigger: true);
        var pickupLog = pickup.AddComponent<ContactLog>();
        // The balls' centres are 0.3 m apart and their radii add up to 1 m, so they overlap from
        // the start and only the layer matrix can keep the pair silent.
        var player = Sphere(s, "player", new Vector3(0.3f, 0, 0), 0.5f, TestLayers.Walker);
        Body(player, kinematic: true);
        s.Physics.SetCollides(TestLayers.Pickup, TestLayers.Walker, collide);
        Run(s, 3);
        Assert.Equal(enters, pickupLog.Count("enter"));
        Assert.Equal(enters * 3, pickupLog.Count("stay"));
    }

    [Fact]
    public void PairWithoutAnyRigidBodyIsNotReported()
    {
        using var s = NewScene();
        var zone = Box(s, "zone", Vector3.Zero, new Vector3(2), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        Box(s, "wall", Vector3.Zero, Vector3.One);
        // Gives the scene a body to simulate, far from the other two, so the silence comes from
        // the pair having no body and not from a scene without any.
        Body(Sphere(s, "elsewhere", new Vector3(50, 0, 0), 0.5f), gravity: false);
        Run(s, 3);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void TriggerOnAChildReportsToTheRigidBodysObjectToo()
    {
        using var s = NewScene();
        var player = s.CreateObject("player", new Vector3(0, 0, 0));
        Body(player, kinematic: true);
        var playerLog = player.AddComponent<ContactLog>();
        var sensor = Sphere(s, "sensor", Vector3.Zero, 1f, trigger: true);
        sensor.Transform.SetParent(player.Transform, false);
        var sensorLog = sensor.AddComponent<ContactLog>();
        var coin = Sphere(s, "coin", new Vector3(0.5f, 0, 0), 0.2f);
        var coinLog = coin.AddComponent<ContactLog>();
        Run(s, 2);
        Assert.Equal(new[] { "enter", "stay", "stay" }, sensorLog.Events.ConvertAll(e => e.Kind));
        // The body's object hears exactly what the child that carries the trigger hears. The coin,
        // in contrast, hears of the contact once, under the sensor's name: three events, not six.
        // It has no body of its own; the player's is enough for the pair.
        Assert.Equal(sensorLog.Events, playerLog.Events);
        Assert.All(coinLog.Events, e => Assert.Equal("sensor", e.Other));
        Assert.Equal(3, coinLog.Events.Count);
    }

    [Fact]
    public void TwoTriggersOnBodiesAreReportedOncePerStep()
    {
        using var s = NewScene();
        var a = Sphere(s, "a", Vector3.Zero, 0.5f, trigger: true);
        Body(a, kinematic: true);
        var la = a.AddComponent<ContactLog>();
        var b = Sphere(s, "b", new Vector3(0.5f, 0, 0), 0.5f, trigger: true);
        Body(b, kinematic: true);
        var lb = b.AddComponent<ContactLog>();
        Run(s, 4);
        Assert.Equal(1, la.Count("enter"));
        // Either trigger could report this pair, so handling it from both ends would give 8 stays
        // in four steps.
        Assert.Equal(4, la.Count("stay"));
        Assert.Equal(4, lb.Count("stay"));
    }

    [Fact]
    public void DynamicBodySleepingInsideATriggerKeepsStaying()
    {
        using var s = NewScene();
        Ground(s);
        var zone = Box(s, "zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var crate = Box(s, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var body = Body(crate);
        Run(s, 150);
        Assert.True(body.IsSleeping);
        Assert.Equal(1, log.Count("enter"));
        // One stay for each step run, though the crate fell asleep on the way: a contact must not
        // lapse, or enter anew, because the body in it stopped being simulated actively.
        Assert.Equal(150, log.Count("stay"));
    }
}

public class PhysicsTriggerLifetimeTests
{
    [Fact]
    public void KinematicBodyIdleForSecondsStillMovesAndTriggersWhenItsTransformMoves()
    {
        using var s = NewScene();
        var zone = Box(s, "zone", new Vector3(3, 0, 0), new Vector3(1), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var ball = Sphere(s, "ball", Vector3.Zero, 0.25f);
        Body(ball, kinematic: true);
        Run(s, 200);   // long enough for Jitter to put an idle body to sleep
        // Added only after the idle stretch, so that the ball's first movement has to reach a body
        // that has long been still. It overlaps the zone while its x is between 2.25 and 3.75.
        var mover = ball.AddComponent<Mover>();
        mover.Velocity = new Vector3(5, 0, 0);
        Run(s, 60);   // 6 m: through the zone and out
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(1, log.Count("exit"));
    }

    [Fact]
    public void MovedStaticTriggerFindsWhatIsAtItsNewPlace()
    {
        using var s = NewScene();
        var zone = Box(s, "zone", new Vector3(0, 0, 0), new Vector3(1), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        Body(Sphere(s, "crate", new Vector3(5, 0, 0), 0.3f), gravity: false);
        Run(s, 3);
        Assert.Empty(log.Events);
        zone.Transform.Position = new Vector3(5, 0, 0);
        Run(s, 3);
        Assert.Equal(1, log.Count("enter"));
        // Three stays in three steps means that the first step after the move already found the
        // ball. Neither object moves by itself: the zone has no body and the ball has no gravity.
        Assert.Equal(3, log.Count("stay"));
    }

    [Fact]
    public void StaticColliderPutUnderABodyMovesWithIt()
    {
        using var s = NewScene();
        var cart = s.CreateObject("cart", Vector3.Zero);
        var body = Body(cart, gravity: false);
        var crate = Box(s, "crate", new Vector3(0, 0, 5), Vector3.One);
        // Lets the crate be simulated as a static collider first, so that the change of parent has
        // to take it over from there.
        Run(s, 2);
        crate.Transform.SetParent(cart.Transform, true);
        Run(s, 2);
        body.Velocity = new Vector3(1, 0, 0);
        Run(s, 50);
        // Fifty steps at 1 m/s carry the cart 1 m along X. The crate kept its world place when it
        // was parented, so it should now be centred on x = 1, z = 5; left behind, it would end at
        // x = 0.5 and the ray would miss it.
        Assert.True(s.Physics.Raycast(new Ray(new Vector3(1, 10, 5), -Vector3.UnitY), out var h));
        Assert.Same(crate, h.Object);
        // The crate now belongs to the cart's body and must not remain as a static collider as
        // well.
        Assert.Equal(0, s.Physics.SimulatedStaticCount);
    }
}
