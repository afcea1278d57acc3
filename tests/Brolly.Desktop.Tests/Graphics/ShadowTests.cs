/*
 * Draws the same still scene with shadows off, hard and soft, and compares the three pictures by
 * brightness. Luminance renders one setting and returns a brightness per pixel; Census then
 * measures a shadowed picture against the unshadowed one, counting pixels well in shadow and
 * pixels in its edge. The window must be open before any of this and is closed at the end, so that
 * another test can open its own.
 */
using System.Numerics;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hosting;
using Brolly.Engine.Scenes;
using Brolly.Game.TestKit;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Brolly.Desktop.Tests;

/// <summary>Each shadow setting draws what it says: none, a hard edge, a soft one.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShadowTests
{
    [DisplayFact]
    public void Off_casts_nothing_hard_casts_a_shadow_and_soft_blurs_its_edge_wider()
    {
        RaylibGuard.InitWindowOrExit(540, 960, "shadow test");
        try
        {
            using var scene = new Scene(new SceneOptions());
            DemoScene.Build(scene, new DemoScene.Layout { Characters = 1, BrushMarks = 0, Coins = 0, Debris = 0, PaintedLine = false, Particles = false, Hud = false });
            scene.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
            // The scene is advanced once, before all three pictures, so that they differ by the
            // shadow setting alone.
            scene.Frame(1 / 60f);
            float[] off = Luminance(scene, ShadowQuality.Off), hard = Luminance(scene, ShadowQuality.Hard), soft = Luminance(scene, ShadowQuality.Soft);

            // How deep in shadow each pixel is against the unshadowed picture, as a share of the typical full shadow
            // (the median darkening of the clearly darkened pixels): about 0 lit, about 1 in the shadow's core.
            (int shadowed, int edge) Census(float[] q)
            {
                var dark = new List<float>();
                // Darkening of 6 levels or less, out of 255, is not taken as shadow when the
                // typical depth is worked out.
                for (int i = 0; i < q.Length; i++) if (off[i] - q[i] > 6) dark.Add(off[i] - q[i]);
                // Without this the median below would index an empty list; the zeros fail the
                // counts asserted later, with their message.
                if (dark.Count == 0) return (0, 0);
                dark.Sort();
                float full = dark[dark.Count / 2];
                int shadowed = 0, edge = 0;
                for (int i = 0; i < q.Length; i++)
                {
                    // With a full shadow of 40 levels, a pixel darkened by 12 gives 0.3 and counts
                    // as edge only, 28 gives 0.7 and counts as both, 36 gives 0.9 and counts as
                    // shadowed only.
                    float d = (off[i] - q[i]) / full;
                    if (d > 0.5f) shadowed++;
                    if (d is > 0.2f and < 0.8f) edge++;
                }
                return (shadowed, edge);
            }
            var h = Census(hard);
            var s = Census(soft);
            Assert.True(h.shadowed > 300, $"hard shadows darken only {h.shadowed} pixels");
            Assert.True(s.shadowed > 300, $"soft shadows darken only {s.shadowed} pixels");
            Assert.True(s.edge > h.edge * 1.15f, $"the soft edge ({s.edge} pixels part-shadowed) is not wider than the hard one ({h.edge})");
        }
        finally { CloseWindow(); }
    }

    private static float[] Luminance(Scene scene, ShadowQuality quality)
    {
        var settings = new RenderSettings { Shadows = quality };
        using var renderer = new Renderer3D(settings);
        var collector = new SceneCollector();
        var list = new DrawList();
        BeginDrawing();
        ClearBackground(settings.ClearColor);
        Assert.True(collector.TryGetView(scene, out ViewMatrices view));
        collector.Collect(scene, list, view);
        renderer.Draw(list, view);
        // Read before EndDrawing, which swaps the buffers, while the finished frame is still in
        // the one being drawn to.
        Image img = LoadImageFromScreen();
        EndDrawing();
        try
        {
            var l = new float[img.Width * img.Height];
            for (int i = 0; i < l.Length; i++)
            {
                Color c = GetImageColor(img, i % img.Width, i / img.Width);
                // The weights add up to 1, so brightness stays between 0 and 255 and the threshold
                // of 6 is in colour levels.
                l[i] = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            }
            return l;
        }
        finally { UnloadImage(img); }
    }
}
