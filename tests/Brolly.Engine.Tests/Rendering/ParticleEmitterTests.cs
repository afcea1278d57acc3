/*
 * Checks the life of particles from burst or stream to death, along with their motion, look and
 * coordinate space. Tests get their emitter from a helper that leaves its object inactive;
 * switching the object on starts the emitter with the settings already in place. After that they
 * step the scene by frames of a sixtieth of a second, or ask Appearance about a particle directly.
 * Directions, speeds and lifetimes vary between particles, so such values are checked against
 * ranges.
 */
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tests;

public class ParticleEmitterTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The object is switched off before the component is added, so setUp runs before the emitter
    /// is first enabled. Otherwise the burst on enabling would happen with the default settings.
    /// The caller has to switch the object on.
    /// </summary>
    static ParticleEmitter Emitter(Scene scene, Vector3 at, Action<ParticleEmitter> setUp)
    {
        var o = scene.CreateObject("sparks", at);
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        setUp(e);
        return e;
    }

    /// <summary>
    /// Gives the angle in degrees; the axis must have length 1 and v must not be zero. Rounding can
    /// push the dot product slightly past 1, where Acos returns NaN, hence the clamp.
    /// </summary>
    static float AngleFrom(Vector3 axis, Vector3 v) => MathF.Acos(Math.Clamp(Vector3.Dot(axis, Vector3.Normalize(v)), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(90f, 30f)]   // the emitter lies on its side: the cone points along world −x
    [InlineData(0f, 180f)]   // every direction
    public void AnEnabledEmitterBurstsFromWhereItStandsInsideItsCone(float tiltZ, float spread)
    {
        using var scene = SceneFixture.NewScene();
        var e = Emitter(scene, new Vector3(1, 2, 3), p =>
        {
            p.BurstOnEnable = 40;
            p.Spread = spread;
            p.Speed = 4f;
            p.SpeedJitter = 0.25f;
            p.Lifetime = 2f;
        });
        // The tilt has to be set before the object is switched on, because the burst takes its
        // directions from the pose at that moment.
        e.Transform.EulerAngles = new Vector3(0, 0, tiltZ);
        Assert.Equal(0, e.AliveCount);
        e.Object.SetActive(true);
        Assert.Equal(40, e.AliveCount);
        var axis = e.Transform.TransformDirection(Vector3.UnitY);
        bool anyWide = false;
        foreach (var p in e.Particles)
        {
            Assert.Equal(new Vector3(1, 2, 3), p.Position);
            // A speed of 4 with a jitter of 0.25 gives 4 ± 1, so 3 to 5.
            Assert.InRange(p.Velocity.Length(), 3f - 1e-3f, 5f + 1e-3f);
            Assert.InRange(AngleFrom(axis, p.Velocity), 0f, spread + 0.01f);
            // Lifetimes vary by a quarter either way although no setting here asks for it: 2 ±
            // 0.5.
            Assert.InRange(p.Life, 1.5f, 2.5f);
            // Particles that all flew along the axis would pass the range check above, so at least
            // one must lie beyond half the spread.
            anyWide |= AngleFrom(axis, p.Velocity) > spread / 2;
        }
        Assert.True(anyWide, "the cone is not filled");

        // Switching off drops the living particles, so the next burst gives 40 again and not 80.
        e.Object.SetActive(false);
        Assert.Equal(0, e.AliveCount);
        e.Object.SetActive(true);
        Assert.Equal(40, e.AliveCount);
    }

    [Fact]
    public void ABurstStopsAtTheStorageLimit()
    {
        using var scene = SceneFixture.NewScene();
        var e = Emitter(scene, Vector3.Zero, p => p.MaxParticles = 8);
        e.Object.SetActive(true);
        e.Burst(5);
        // Three places are left after the first burst, so two of these five particles are not
        // made.
        e.Burst(5);
        Assert.Equal(8, e.AliveCount);
        e.Clear();
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void ParticlesFallUnderGravityAndAreGoneAtTheEndOfTheirLife()
    {
        using var scene = SceneFixture.NewScene();
        // Without spread and jitter each particle starts straight up at exactly 5, which makes its
        // speed and height predictable.
        var e = Emitter(scene, Vector3.Zero, p => { p.Gravity = 10f; p.Lifetime = 1f; p.Spread = 0f; p.Speed = 5f; p.SpeedJitter = 0f; });
        e.Object.SetActive(true);
        e.Burst(20);
        scene.Frames(30); // half a second
        Assert.Equal(20, e.AliveCount);
        foreach (var p in e.Particles)
        {
            // After half a second the speed is 5 − 10 × 0.5 = 0, the top of the flight. The exact
            // height there is 5 × 0.5 − 5 × 0.25 = 1.25; the range below leaves room for the error
            // of stepping by frames.
            Assert.Equal(5f - 10f * 0.5f, p.Velocity.Y, 1);
            Assert.InRange(p.Position.Y, 1f, 2.5f); // rose at 5 m/s, slowing
            Assert.Equal(0.5f, p.Age, 2);
        }
        scene.Frames(46); // 1.27 s: past the longest life (1.25 × the lifetime)
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void AStreamEmitsItsRatePerGameSecond()
    {
        using var scene = SceneFixture.NewScene();
        var e = Emitter(scene, Vector3.Zero, p => { p.Rate = 12f; p.Lifetime = 100f; });
        e.Object.SetActive(true);
        scene.Frames(120);
        // Two seconds at 12 per second make 24, and one fewer is allowed for rounding. The long
        // lifetime keeps deaths out of the count.
        Assert.InRange(e.AliveCount, 23, 24);
        scene.Time.TimeScale = 0.5f;
        scene.Frames(120);
        // At half speed 120 frames are one game second, which adds 12 more.
        Assert.InRange(e.AliveCount, 35, 36);
    }

    [Fact]
    public void AParticlesLookGoesFromStartToEndOverItsLife()
    {
        using var scene = SceneFixture.NewScene();
        var e = Emitter(scene, Vector3.Zero, p =>
        {
            p.StartColor = new Rgba(200, 100, 0, 255);
            p.EndColor = new Rgba(0, 100, 200, 55);
            p.Size = 0.4f;
            p.EndSize = 0.1f;
        });
        e.Object.SetActive(true);
        // The particle's own Color is left unset: with no palette given, the look comes from the
        // emitter's start and end colours.
        var particle = new ParticleEmitter.Particle { Life = 2f, Age = 0f, Size = 0.4f };
        Assert.Equal((new Rgba(200, 100, 0, 255), 0.4f), e.Appearance(particle));
        particle.Age = 1f;
        var (mid, midSize) = e.Appearance(particle);
        // Halfway, each channel is the mean of both ends: red (200 + 0) / 2 = 100, alpha (255 +
        // 55) / 2 = 155, and the size (0.4 + 0.1) / 2 = 0.25.
        Assert.Equal(new Rgba(100, 100, 100, 155), mid);
        Assert.Equal(0.25f, midSize, 4);
        particle.Age = 2f;
        var (end, endSize) = e.Appearance(particle);
        Assert.Equal(new Rgba(0, 100, 200, 55), end);
        Assert.Equal(0.1f, endSize, 4);
        particle.Life = 0f; // a particle with no life shows its end look
        Assert.Equal(new Rgba(0, 100, 200, 55), e.Appearance(particle).color);
    }

    [Fact]
    public void ConfettiTakesItsColoursFromThePaletteAndFadesOut()
    {
        using var scene = SceneFixture.NewScene();
        var palette = new[] { Rgba.Red, Rgba.Gold, new Rgba(40, 200, 90) };
        var e = Emitter(scene, Vector3.Zero, p => { p.Palette = palette; p.BurstOnEnable = 60; });
        e.Object.SetActive(true);
        var seen = new HashSet<Rgba>();
        foreach (var p in e.Particles) { Assert.Contains(p.Color, palette); seen.Add(p.Color); }
        // With 60 even picks from three colours, the chance that one is missing is below one in a
        // billion.
        Assert.Equal(3, seen.Count);
        var first = e.Particles[0];
        // The with expression ages a copy, so the emitter's own particle stays as it is between
        // calls.
        byte AlphaAt(float part) => e.Appearance(first with { Age = first.Life * part }).color.A;
        Assert.Equal(255, AlphaAt(0f));
        Assert.InRange(AlphaAt(0.5f), 100, 254);
        Assert.True(AlphaAt(0.9f) < AlphaAt(0.5f));
        Assert.Equal(0, AlphaAt(1f));
        // A palette colour keeps its red, green and blue to the end; only its alpha goes to 0.
        Assert.Equal(first.Color with { A = 0 }, e.Appearance(first with { Age = first.Life }).color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WorldParticlesStayBehindAMovingEmitterLocalOnesMoveWithIt(bool worldSpace)
    {
        using var scene = SceneFixture.NewScene();
        // With no speed and no gravity a particle has no motion of its own, so a change of its
        // world position can only come from the emitter.
        var e = Emitter(scene, new Vector3(2, 0, 0), p => { p.WorldSpace = worldSpace; p.Speed = 0f; p.Gravity = 0f; p.Lifetime = 10f; });
        e.Object.SetActive(true);
        e.Burst(1);
        e.Transform.Position = new Vector3(7, 0, 0);
        scene.Frame(Frame);
        Assert.Equal(worldSpace ? new Vector3(2, 0, 0) : new Vector3(7, 0, 0), e.WorldPosition(e.Particles[0]));
        Assert.Equal(1, scene.Active<ParticleEmitter>().Count);
        e.Object.SetActive(false);
        Assert.Equal(0, scene.Active<ParticleEmitter>().Count);
    }
}
