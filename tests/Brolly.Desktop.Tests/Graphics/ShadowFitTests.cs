using System.Numerics;
using Brolly.Desktop.Graphics;
using Raylib_cs;

namespace Brolly.Desktop.Tests;

/// <summary>The shadow map is fitted to the frame's casters: every corner of every caster lands inside the map,
/// in its depth range, and the map is not much larger than the casters seen from the sun.</summary>
public sealed class ShadowFitTests
{
    private static Vector3 Clip(Vector3 p, Matrix4x4 view, Matrix4x4 proj) =>
        Raymath.Vector3Transform(p, Raymath.MatrixMultiply(view, proj));

    public static TheoryData<float, float, float> Suns => new()
    {
        { -0.4f, -1f, 0.3f },   // the game's usual sun, high and to the side
        { 0f, -1f, 0f },        // straight down (the view's up turns to +Z)
        { 0.9f, -0.2f, -0.3f }, // low, raking across the arena
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void EveryCasterOfTheFrameLandsInsideTheMap(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var list = new DrawList();
        // An arena's walls 20 by 36, two characters, a coin and a piece flung above the wall.
        var worlds = new[]
        {
            Matrix4x4.CreateScale(0.5f, 2f, 36f) * Matrix4x4.CreateTranslation(-10, 1, 0),
            Matrix4x4.CreateScale(0.5f, 2f, 36f) * Matrix4x4.CreateTranslation(10, 1, 0),
            Matrix4x4.CreateScale(20f, 2f, 0.5f) * Matrix4x4.CreateTranslation(0, 1, -18),
            Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(3, 1, 7),
            Matrix4x4.CreateScale(0.6f, 0.9f, 0.6f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 0) * Matrix4x4.CreateTranslation(-6, 0.9f, -12),
            Matrix4x4.CreateScale(0.3f, 0.05f, 0.3f) * Matrix4x4.CreateTranslation(1, 0.2f, 2),
            Matrix4x4.CreateScale(0.4f) * Matrix4x4.CreateFromYawPitchRoll(1, 2, 3) * Matrix4x4.CreateTranslation(9, 6, 17),
        };
        var kinds = new[] { MeshKind.Cube, MeshKind.Cube, MeshKind.Cube, MeshKind.Sphere, MeshKind.Capsule, MeshKind.Cylinder, MeshKind.Cube };
        for (int i = 0; i < worlds.Length; i++) list.Add(kinds[i], worlds[i], Color.White);
        // the floor receives but casts nothing: it does not widen the map
        list.Add(MeshKind.Cube, Matrix4x4.CreateScale(200f, 0.1f, 200f), Color.White, Surface.LitNoCast);
        Assert.True(list.HasCasters);

        Assert.True(ShadowFit.TryFit(list.CasterMin, list.CasterMax, dir, 69.5f, 56f, out var view, out var proj));
        for (int i = 0; i < worlds.Length; i++)
        {
            float hy = kinds[i] == MeshKind.Capsule ? 1f : 0.5f;
            for (int c = 0; c < 8; c++)
            {
                var local = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -hy : hy, (c & 4) == 0 ? -0.5f : 0.5f);
                var p = Clip(Vector3.Transform(local, worlds[i]), view, proj);
                Assert.InRange(p.X, -1f, 1f);
                Assert.InRange(p.Y, -1f, 1f);
                Assert.InRange(p.Z, -1f, 1f);
            }
        }

        // Tight: the map is no wider than the casters' box seen from the sun and a step or two each side.
        float span = 0;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? list.CasterMin.X : list.CasterMax.X, (c & 2) == 0 ? list.CasterMin.Y : list.CasterMax.Y, (c & 4) == 0 ? list.CasterMin.Z : list.CasterMax.Z);
            var p = Clip(corner, view, proj);
            span = MathF.Max(span, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        }
        Assert.InRange(span, 0.8f, 1f);
    }

    [Fact]
    public void TheSameCastersGiveTheSameMapAndAPieceFlungFarOffGivesNone()
    {
        var dir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        Assert.True(ShadowFit.TryFit(new Vector3(-10, 0, -18), new Vector3(10, 3, 18), dir, 69.5f, 56f, out var v1, out var p1));
        // a character walking about inside the walls moves nothing
        Assert.True(ShadowFit.TryFit(new Vector3(-10, 0, -18), new Vector3(10, 3.1f, 18), dir, 69.5f, 56f, out var v2, out var p2));
        Assert.Equal(v1, v2);
        Assert.Equal(p1, p2);
        Assert.False(ShadowFit.TryFit(new Vector3(-10, 0, -18), new Vector3(90, 3, 18), dir, 69.5f, 56f, out _, out _));
        Assert.False(ShadowFit.TryFit(new Vector3(1, 0, 0), new Vector3(-1, 0, 0), dir, 69.5f, 56f, out _, out _));
        Assert.False(ShadowFit.TryFit(new Vector3(float.NaN), Vector3.One, dir, 69.5f, 56f, out _, out _));
    }
}
