using System.Numerics;
using Brolly.Desktop.Graphics;
using Raylib_cs;

namespace Brolly.Desktop.Tests;

/// <summary>What the draw list keeps for the screen and for the shadow map once it knows the camera.</summary>
public class DrawListTests
{
    // A camera at the origin looking down +Z, 60° tall, on a 960-pixel-high screen.
    static ViewMatrices View() => new(Matrix4x4.Identity, SceneCollector.Projection(60, 540f / 960f, 0.3f, 100f), Vector3.Zero, new Vector3(0, 0, 10));

    static int Count(DrawList l, int pass, MeshKind k) => l.Counts[pass * DrawList.MeshCount + (int)k];

    public static TheoryData<MeshKind, float, float, MeshKind> Detail => new()
    {
        // shape, size, distance → the mesh drawn: about 830 px per unit at distance 1, coarse below 48 px
        { MeshKind.Sphere, 0.5f, 5f, MeshKind.Sphere },       // 83 px
        { MeshKind.Sphere, 0.5f, 12f, MeshKind.SphereFar },   // 35 px
        { MeshKind.Capsule, 0.3f, 20f, MeshKind.CapsuleFar },
        { MeshKind.Disc, 0.5f, 30f, MeshKind.DiscFar },
        { MeshKind.Cube, 0.1f, 50f, MeshKind.Cube },          // nothing coarser than a cube
    };

    [Theory, MemberData(nameof(Detail))]
    public void SmallRoundShapesTakeTheirCoarseMesh(MeshKind kind, float size, float distance, MeshKind drawn)
    {
        var l = new DrawList();
        l.SetView(View(), 960);
        l.Add(kind, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, 0, distance), Color.Red, Surface.LitNoCast);
        Assert.Equal(1, Count(l, DrawList.OpaqueReceiver, drawn));
        Assert.Equal(1, l.InstanceCount);
    }

    [Fact]
    public void WhatIsOutOfViewIsNotDrawnButStillCastsAndTinyThingsCastNothing()
    {
        var l = new DrawList();
        l.SetView(View(), 960);
        var behind = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0, 0, -5);
        var aside = Matrix4x4.CreateScale(1f) * Matrix4x4.CreateTranslation(40, 0, 10);
        var eye = Matrix4x4.CreateScale(0.08f) * Matrix4x4.CreateTranslation(0, 0, 8);
        var edge = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(4f, 0, 10); // centre out of view, a side in it
        l.Add(MeshKind.Sphere, behind, Color.Red);
        l.Add(MeshKind.Cube, aside, Color.Red);
        l.Add(MeshKind.Sphere, eye, Color.Black);
        l.Add(MeshKind.Cube, edge, Color.Red);
        Assert.Equal(2, l.InstanceCount); // the eye and the cube at the edge
        Assert.Equal(1, Count(l, DrawList.OpaqueCaster, MeshKind.Cube));
        // the shadow map gets the casters seen or not, coarse, but not the eye
        Assert.Equal(1, Count(l, DrawList.Shadow, MeshKind.SphereFar));
        Assert.Equal(2, Count(l, DrawList.Shadow, MeshKind.Cube));
        Assert.Equal(3, l.ShadowInstanceCount);
    }

    [Fact]
    public void AtFullDetailEverythingIsDrawnAsGiven()
    {
        var l = new DrawList { FullDetail = true };
        l.SetView(View(), 960);
        l.Add(MeshKind.Sphere, Matrix4x4.CreateScale(0.08f) * Matrix4x4.CreateTranslation(0, 0, -5), Color.Red);
        l.Add(MeshKind.Sphere, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0, 0, 60), Color.Red);
        Assert.Equal(2, Count(l, DrawList.OpaqueCaster, MeshKind.Sphere));
        Assert.Equal(2, Count(l, DrawList.Shadow, MeshKind.Sphere));
    }

    [Fact]
    public void RibbonsShareOneBufferPerBlendAndFadeAlongTheirLength()
    {
        var l = new DrawList();
        Vector3[] path = { new(0, 0, 0), new(0, 0, 1), new(1, 0, 2), new(2, 0, 2) };
        l.AddRibbon(path, 0.2f, Color.Yellow, flat: true);
        l.AddRibbon(path, 0.1f, 0.3f, new Color(255, 255, 255, 0), new Color(255, 255, 255, 200), flat: false);
        l.AddRibbon(path, 0.3f, Color.Blue, flat: true, additive: true);
        Assert.Equal(3, l.RibbonCount);
        Assert.Equal(2 * 3 * 6, l.PlainRibbons.Count); // three quads of two triangles each, per ribbon
        Assert.Equal(3 * 6, l.AdditiveRibbons.Count);
        Color first = l.PlainRibbons.Colors[18], last = l.PlainRibbons.Colors[35];
        Assert.Equal(0, first.A);
        Assert.Equal(200, last.A);
        for (int i = 0; i < 18; i++) Assert.Equal(Color.Yellow, l.PlainRibbons.Colors[i]);
        // a flat ribbon lies in the ground plane, its width across the path
        for (int i = 0; i < 18; i++) Assert.Equal(0f, l.PlainRibbons.Positions[i].Y, 5);
        l.Clear();
        Assert.Equal(0, l.RibbonCount);
        Assert.Equal(0, l.PlainRibbons.Count + l.AdditiveRibbons.Count);
    }
}
