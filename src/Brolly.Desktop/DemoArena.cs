/*
 * Fills a draw list with a fixed scene and paints a sample HUD, with no game session behind
 * either. Fill lays the ground, walls, characters, path, coins and debris, calling Character for
 * each figure; Hud draws its panels, pictures and text separately in window pixels. The random
 * seed is constant, so the same t gives the same scene, and t only turns the characters and spins
 * the coins.
 */
using System.Numerics;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hud;
using Raylib_cs;

namespace Brolly.Desktop;

/// <summary>A hand-built busy arena straight into a draw list: the look check and the renderer's bare baseline.</summary>
internal static class DemoArena
{
    public static readonly Color Ground = new(120, 200, 120, 255);

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then turn,
    /// then move. Another order would skew the shape or swing it around the origin.
    /// </summary>
    private static Matrix4x4 Trs(Vector3 p, Vector3 s, float yawDeg = 0) =>
        Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(yawDeg * MathF.PI / 180) * Matrix4x4.CreateTranslation(p);

    /// <summary>
    /// Makes 469 Add calls and one ribbon: 4 for ground and walls, 180 for characters (12 of 15
    /// parts), 150 discs, 75 coins and 60 debris cubes. It only appends, so the caller decides when
    /// the list is emptied.
    /// </summary>
    public static void Fill(DrawList list, float t)
    {
        // With a unit cube, a 0.5 thick slab centred at -0.25 has its top at y = 0, the height
        // everything else stands on. It spans x -6 to 6 and z -7 to 13, and the walls begin at
        // those edges.
        list.Add(MeshKind.Cube, Trs(new(0, -0.25f, 3), new(12, 0.5f, 20)), Ground, Surface.LitNoCast);
        var wall = new Color(236, 228, 214, 255);
        list.Add(MeshKind.Cube, Trs(new(-6.25f, 0.5f, 3), new(0.5f, 1f, 20)), wall);
        list.Add(MeshKind.Cube, Trs(new(6.25f, 0.5f, 3), new(0.5f, 1f, 20)), wall);
        list.Add(MeshKind.Cube, Trs(new(0, 0.5f, 13.25f), new(13, 1f, 0.5f)), wall);
        for (int i = 0; i < 12; i++)
        {
            // Four columns 3 apart and three rows 4 apart; integer division picks the row. For i =
            // 5, x is -1.5 and z is 5.
            float x = -4.5f + (i % 4) * 3f, z = 1 + (i / 4) * 4f;
            Color body = i == 0 ? new Color(60, 140, 255, 255) : new Color(240, 80, 70, 255);
            // Yaw is in degrees: neighbours start 30 apart and all turn 20 per unit of t.
            Character(list, new Vector3(x, 0, z), body, i * 30 + t * 20);
        }
        // Coins and debris draw from this one sequence, x before z, so changing the number of
        // coins also moves every debris cube.
        var rng = new Random(3);
        var path = new Vector3[150];
        for (int i = 0; i < 150; i++)
        {
            // Dividing by 149 rather than 150 makes the last point land exactly on u = 1, where x
            // is 4.5.
            float u = i / 149f;
            path[i] = new Vector3(-4.5f + 9 * u, 0, 1 + 9 * u + 1.5f * MathF.Sin(u * 9));
            list.Add(MeshKind.Disc, Trs(path[i], new(0.5f, 1, 0.5f)), new Color(255, 255, 255, 255), Surface.LitNoCast);
        }
        // The ribbon runs 0.2 above the discs so that they do not hide it. The points live on the
        // stack and are valid only until Fill returns.
        Span<Vector3> line = stackalloc Vector3[150];
        for (int i = 0; i < 150; i++) line[i] = path[i] + new Vector3(0, 0.2f, 0);
        list.AddRibbon(line, 0.25f, new Color(255, 214, 60, 255), flat: true);
        for (int i = 0; i < 75; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 10 - 5, 0.35f, (float)rng.NextDouble() * 18 - 6);
            // The flattened cylinder is first tipped 90 degrees to stand on its edge, then spun
            // about the vertical. Swapping the two rotations would make it roll in place like a
            // wheel. Adding i, in radians, keeps the coins out of step.
            list.Add(MeshKind.Cylinder, Matrix4x4.CreateScale(0.4f, 0.06f, 0.4f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationY(t * 3 + i) * Matrix4x4.CreateTranslation(p), new Color(255, 200, 40, 255));
        }
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 10 - 5, 0.12f, (float)rng.NextDouble() * 18 - 6);
            list.Add(MeshKind.Cube, Matrix4x4.CreateScale(0.22f) * Matrix4x4.CreateFromYawPitchRoll(i, i * 0.3f, 0) * Matrix4x4.CreateTranslation(p), new Color(240, 80, 70, 255));
        }
    }

    /// <summary>
    /// Builds one figure from 15 primitives around its own origin at the feet, facing +z, where the
    /// eyes and mouth sit. The yaw is in degrees.
    /// </summary>
    public static void Character(DrawList list, Vector3 at, Color body, float yaw)
    {
        var skin = new Color(255, 214, 180, 255);
        var dark = new Color(50, 50, 70, 255);
        Matrix4x4 root = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180) * Matrix4x4.CreateTranslation(at);
        // Each part is scaled and placed in the figure's own space before root turns and moves it,
        // so the pole and cone held at x = 0.45 swing round with the body.
        void Part(MeshKind k, Vector3 p, Vector3 s, Color c) => list.Add(k, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p) * root, c);
        Part(MeshKind.Capsule, new(0, 0.9f, 0), new(0.55f, 0.35f, 0.45f), body);
        Part(MeshKind.Sphere, new(0, 1.55f, 0), new(0.5f), skin);
        Part(MeshKind.Sphere, new(-0.1f, 1.6f, 0.22f), new(0.08f), dark);
        Part(MeshKind.Sphere, new(0.1f, 1.6f, 0.22f), new(0.08f), dark);
        Part(MeshKind.Capsule, new(-0.15f, 0.3f, 0), new(0.18f, 0.2f, 0.18f), dark);
        Part(MeshKind.Capsule, new(0.15f, 0.3f, 0), new(0.18f, 0.2f, 0.18f), dark);
        Part(MeshKind.Capsule, new(-0.36f, 0.95f, 0), new(0.14f, 0.2f, 0.14f), body);
        Part(MeshKind.Capsule, new(0.36f, 0.95f, 0), new(0.14f, 0.2f, 0.14f), body);
        Part(MeshKind.Sphere, new(-0.36f, 0.65f, 0), new(0.14f), skin);
        Part(MeshKind.Sphere, new(0.36f, 0.65f, 0), new(0.14f), skin);
        Part(MeshKind.Cone, new(0, 1.95f, 0), new(0.6f, 0.3f, 0.6f), body);
        Part(MeshKind.Cylinder, new(0.45f, 1.2f, 0), new(0.04f, 1.2f, 0.04f), dark);
        Part(MeshKind.Cone, new(0.45f, 1.85f, 0), new(0.9f, 0.35f, 0.9f), new Color(255, 120, 200, 255));
        // Raised by 0.02 so that the ring does not share a plane with the ground's top and
        // flicker.
        Part(MeshKind.Ring, new(0, 0.02f, 0), new(1.1f, 1f, 1.1f), new Color(255, 255, 255, 255));
        Part(MeshKind.Sphere, new(0, 1.35f, 0.2f), new(0.12f, 0.06f, 0.05f), new Color(220, 90, 90, 255));
    }

    public static void Hud(HudPainter hud, int w, int h)
    {
        // Positions are written for a width of 1080 and scaled by width alone. At w = 540, s is
        // 0.5 and the top panel is 500 by 75 pixels at (20, 20).
        float s = w / 1080f;
        HudPainter.Begin();
        HudPainter.Panel(new Rectangle(40 * s, 40 * s, 1000 * s, 150 * s), new Color(0, 0, 0, 90), 0.5f);
        hud.Image(SpriteKind.Coin, new Rectangle(70 * s, 60 * s, 110 * s, 110 * s), Color.White);
        var style = new TextStyle { Size = 70 * s, Color = Color.White, Align = TextAlign.Left, VAlign = TextVAlign.Middle, Bold = true, Outline = 4 * s, OutlineColor = new Color(0, 0, 0, 200) };
        hud.Text("1 250", new Rectangle(200 * s, 40 * s, 400 * s, 150 * s), style);
        style.Align = TextAlign.Right;
        hud.Text("Level <color=#FFD23C>12</color>", new Rectangle(600 * s, 40 * s, 410 * s, 150 * s), style);
        // The bar is two pictures in one rectangle: the dark track first, then the coloured fill
        // covering 65% of it. The ring gauge below is layered the same way, so the order of each
        // pair matters.
        hud.Image(SpriteKind.RoundedPanel, new Rectangle(140 * s, 1780 * s, 800 * s, 50 * s), new Color(0, 0, 0, 120), roundness: 1f);
        hud.Image(SpriteKind.RoundedPanel, new Rectangle(140 * s, 1780 * s, 800 * s, 50 * s), new Color(90, 200, 255, 255), FillMethod.Horizontal, 0.65f, roundness: 1f);
        hud.Image(SpriteKind.Ring, new Rectangle(900 * s, 240 * s, 130 * s, 130 * s), new Color(255, 255, 255, 90));
        hud.Image(SpriteKind.Ring, new Rectangle(900 * s, 240 * s, 130 * s, 130 * s), new Color(255, 210, 60, 255), FillMethod.Radial, 0.7f);
        hud.Image(SpriteKind.HandPressing, new Rectangle(380 * s, 1250 * s, 200 * s, 200 * s), Color.White);
        hud.Image(SpriteKind.HandResting, new Rectangle(600 * s, 1250 * s, 200 * s, 200 * s), Color.White);
        hud.Image(SpriteKind.Flag, new Rectangle(60 * s, 240 * s, 120 * s, 120 * s), Color.White);
        hud.Image(SpriteKind.Burst, new Rectangle(190 * s, 240 * s, 120 * s, 120 * s), new Color(255, 230, 120, 255));
        hud.Image(SpriteKind.Star, new Rectangle(320 * s, 240 * s, 120 * s, 120 * s), new Color(255, 210, 60, 255));
        var combo = new TextStyle { Size = 110 * s, Color = new Color(255, 230, 80, 255), Align = TextAlign.Center, VAlign = TextVAlign.Middle, Bold = true, Shadow = new Vector2(0, 6 * s), ShadowColor = new Color(0, 0, 0, 140) };
        hud.Text("<b>COMBO</b> x3", new Rectangle(0, 420 * s, 1080 * s, 150 * s), combo);
        HudPainter.End();
    }
}
