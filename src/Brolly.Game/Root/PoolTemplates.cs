using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.Game.Coins;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Looks;

namespace Brolly.Game.Root;

/// <summary>The pooled items the level build makes in numbers: brush marks, path splines, coins.</summary>
public static class PoolTemplates
{
    /// <summary>Diameter of one brush mark on the ground.</summary>
    public const float BrushSize = 0.5f;

    /// <summary>A flat round paint dab lying on the ground, no collider.</summary>
    public static Template Brush() => new("Brush", static (scene, parent) =>
    {
        var o = scene.CreateObject("Brush", parent);
        o.Layer = Layers.Default;
        var dab = scene.CreateObject("Dab", new Vector3(0, 0.015f, 0), o.Transform);
        dab.Transform.LocalScale = new Vector3(BrushSize, 1f, BrushSize);
        var r = dab.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Disc;
        // Paint blue, so the dabs read under the white line drawn through them.
        r.Color = Palette.Paint;
        r.Unlit = true;
        r.CastShadows = false;
        return o;
    });

    /// <summary>An empty path spline with the flag that makes it serve one painted path.</summary>
    public static Template PathSpline() => new("Path Spline", static (scene, parent) =>
    {
        var o = scene.CreateObject("Path Spline", parent);
        o.AddComponent<Spline>();
        o.AddComponent<SplineController>();
        return o;
    });

    /// <summary>A gold coin: a rigid body and a box collider for the drop, the <see cref="Coin"/> behaviour for the rest.</summary>
    public static Template Coin(PlayRefs play) => new("Coin", (scene, parent) =>
    {
        var o = scene.CreateObject("Coin", parent);
        o.Layer = Layers.Coin;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        body.IsKinematic = true;
        body.AngularDrag = 0.5f;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.08f, 0.4f);
        var face = scene.CreateObject("Coin Face", o.Transform);
        face.Transform.LocalScale = new Vector3(0.4f, 0.07f, 0.4f);
        var r = face.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cylinder;
        r.Color = Palette.Coin;
        var rim = scene.CreateObject("Coin Rim", o.Transform);
        rim.Transform.LocalScale = new Vector3(0.42f, 0.4f, 0.42f);
        var rr = rim.AddComponent<MeshRenderer>();
        rr.Shape = PrimitiveShape.Ring;
        rr.Color = new Rgba(230, 160, 20);
        var coin = o.AddComponent<Coin>();
        coin.levels = play.Levels;
        coin.hud = play.Hud;
        return o;
    });
}
