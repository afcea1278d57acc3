using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineAlign = Brolly.Engine.UI.TextAlign;
using EngineFill = Brolly.Engine.UI.FillMethod;
using EngineImage = Brolly.Engine.UI.Image;
using EngineText = Brolly.Engine.UI.Text;
using Transform = Brolly.Engine.Scenes.Transform;

namespace Brolly.Desktop.Hud;

/// <summary>
/// Draws the scene's screen canvases: every active widget in child order (later children on top), canvases by sort
/// order, opacity multiplied down through canvas groups, and a pressed button shrunk and darkened. Engine rectangles
/// have their origin bottom-left; raylib's is top-left, so y is flipped against the screen height here.
/// </summary>
public sealed class CanvasRenderer
{
    /// <summary>
    /// A pressed button 200 pixels wide is drawn 188 wide, losing 6 on either side.
    /// </summary>
    private const float PressedScale = 0.94f;
    private readonly HudPainter painter;
    /// <summary>
    /// Reused between frames to avoid a new list per Draw; it keeps the last frame's canvases
    /// referenced until the next call clears it.
    /// </summary>
    private readonly List<Canvas> canvases = new();
    private float screenHeight;

    /// <summary>Scale applied around the screen centre to the whole HUD (a haptic pulse).</summary>
    public float Pulse { get; set; } = 1f;

    public CanvasRenderer(HudPainter painter) => this.painter = painter;

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        this.screenHeight = screenHeight;
        canvases.Clear();
        ActiveSet<Canvas> set = scene.Active<Canvas>();
        for (int i = 0; i < set.Count; i++) canvases.Add(set[i]);
        // insertion sort: a handful of canvases, and no delegate allocation per frame
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i - 1;
            // Moves later-drawn canvases one place right until c fits. Equal keys stop the loop,
            // so ties keep the order in which the scene listed them.
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        HudPainter.Begin();
        var centre = new Vector2(screenWidth / 2f, screenHeight / 2f);
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            // The canvas object's own group is applied here, because DrawChildren looks up groups
            // on the children alone.
            float alpha = GroupAlpha(c.Object, 1f);
            if (alpha <= 0f) continue;
            // The pulse is the root Press: at 1.1, a point 100 pixels from the screen centre lands
            // 110 away. Components sitting on the canvas object itself are not drawn, since the
            // walk starts at its children.
            DrawChildren(c.Object, alpha, c.ScaleFactor, new Press(centre, Pulse, 1f));
        }
        HudPainter.End();
    }

    /// <summary>
    /// A lower SortOrder is drawn earlier and so lies underneath; Order decides between equal ones.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Order < b.Order;

    /// <summary>A scale about a point, and a brightness, applied to a pressed button's subtree.</summary>
    private readonly record struct Press(Vector2 Centre, float Scale, float Shade)
    {
        /// <summary>
        /// With centre x 100 and scale 0.94, a rectangle from 50 to 150 becomes 53 to 147. A scale
        /// of exactly 1 returns the input untouched.
        /// </summary>
        public Rectangle Apply(Rectangle r) => Scale == 1f ? r : new Rectangle(
            Centre.X + (r.X - Centre.X) * Scale, Centre.Y + (r.Y - Centre.Y) * Scale, r.Width * Scale, r.Height * Scale);
    }

    /// <summary>
    /// Nested groups multiply, so 0.5 inside 0.5 gives 0.25; a disabled group passes the inherited
    /// opacity on unchanged.
    /// </summary>
    private static float GroupAlpha(SceneObject o, float alpha)
    {
        CanvasGroup? g = o.GetComponent<CanvasGroup>();
        return g != null && g.Enabled ? alpha * g.Alpha : alpha;
    }

    private void DrawChildren(SceneObject parent, float alpha, float scale, Press press)
    {
        IReadOnlyList<Transform> kids = parent.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            SceneObject o = kids[i].Object;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            float a = GroupAlpha(o, alpha);
            // Skips the whole subtree. At this limit even an opaque colour gets 255 × 0.001 =
            // 0.255, which the byte cast cuts to 0.
            if (a <= 0.001f) continue;
            DrawNode(o, a, scale, press);
        }
    }

    private void DrawNode(SceneObject o, float alpha, float scale, Press press)
    {
        RectTransform? rt = o.GetComponent<RectTransform>();
        if (rt != null)
        {
            (Vector2 min, Vector2 size) = rt.ScreenRect;
            // normalise mirrored (negative) sizes, then flip to raylib's top-left origin
            float x0 = MathF.Min(min.X, min.X + size.X), x1 = MathF.Max(min.X, min.X + size.X);
            float y0 = MathF.Min(min.Y, min.Y + size.Y), y1 = MathF.Max(min.Y, min.Y + size.Y);
            var rect = new Rectangle(x0, screenHeight - y1, x1 - x0, y1 - y0);

            Button? button = o.GetComponent<Button>();
            if (button != null && button.IsPressed && button.IsActiveAndEnabled)
            {
                var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                press = new Press(press.Apply(new Rectangle(c.X, c.Y, 0, 0)).Position, press.Scale * PressedScale, press.Shade * 0.82f);
            }
            Rectangle r = press.Apply(rect);

            EngineImage? image = o.GetComponent<EngineImage>();
            if (image != null && image.Enabled) DrawImage(image, r, alpha, press.Shade, rt.Rotation);
            if (button != null && button.IsActiveAndEnabled && button.Interactable) DrawButtonState(button, r, alpha, scale);
            Slider? slider = o.GetComponent<Slider>();
            if (slider != null && slider.Enabled) DrawSlider(slider, r, alpha);
            Dropdown? dropdown = o.GetComponent<Dropdown>();
            if (dropdown != null && dropdown.Enabled) DrawDropdown(dropdown, r, alpha, scale * press.Scale);
            EngineText? text = o.GetComponent<EngineText>();
            // A text grows and shrinks with its rectangle (a label popping in, a card made smaller to fit).
            if (text != null && text.Enabled) DrawText(text, r, alpha, scale * press.Scale * rt.DrawnScale, press.Shade);
        }
        DrawChildren(o, alpha, scale, press);
    }

    /// <summary>A button under the pointer lights up; the one Enter would press wears a gold ring.</summary>
    private static void DrawButtonState(Button b, Rectangle r, float alpha, float scale)
    {
        float roundness = RoundnessFor(r);
        // The glow is left out during a press, so the darkening is not washed out by it.
        if (b.IsHovered && !b.IsPressed) HudPainter.Panel(r, new Color((byte)255, (byte)255, (byte)255, (byte)(60 * alpha)), roundness);
        if (!b.Highlighted) return;
        // Gap and line width follow the canvas scale down to a minimum: at 0.5 the ring sits 4.5
        // pixels out with a line of 3. Its roundness is worked out anew because it is relative to
        // the larger rectangle.
        float k = MathF.Max(3f, 9f * scale);
        var ring = new Rectangle(r.X - k, r.Y - k, r.Width + 2 * k, r.Height + 2 * k);
        DrawRectangleRoundedLinesEx(ring, RoundnessFor(ring), 10, MathF.Max(2f, 6f * scale), new Color((byte)255, (byte)214, (byte)64, (byte)(255 * alpha)));
    }

    /// <summary>
    /// Shade darkens the colour channels and alpha touches opacity alone: 255 at shade 0.82 becomes
    /// 209. The channels are not clamped, so shade must stay within 0 to 1.
    /// </summary>
    private static Color Tint(Rgba c, float alpha, float shade) => new(
        (byte)(c.R * shade), (byte)(c.G * shade), (byte)(c.B * shade), (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    private void DrawImage(EngineImage img, Rectangle r, float alpha, float shade, float rotation)
    {
        Color tint = Tint(img.Color, alpha, shade);
        if (tint.A == 0) return;
        FillMethod fill = img.Fill switch
        {
            EngineFill.Horizontal => FillMethod.Horizontal,
            EngineFill.Vertical => FillMethod.Vertical,
            EngineFill.Radial360 => FillMethod.Radial,
            _ => FillMethod.None,
        };
        float roundness = img.Sprite == SpriteId.RoundedPanel ? RoundnessFor(r) : 0f;
        // Engine rotation is counter-clockwise on screen; raylib's is clockwise.
        painter.Image(SpriteOf(img.Sprite, img.Scene.Sprites), r, tint, fill, img.FillAmount, roundness: roundness,
                      rotationDeg: -rotation, accent: Tint(img.Accent, alpha, shade));
    }

    // Corners of about 24 reference units whatever the panel's size (raylib's roundness is relative).
    private static float RoundnessFor(Rectangle r)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        if (shortSide <= 0) return 0;
        // The radius is 28 pixels for heights of 1 or more, capped at half the short side. A 400 ×
        // 100 panel gives 56 / 100 = 0.56; a 300 × 40 one is capped at 20 and gives 1, fully round
        // ends. The 0.05 floor takes over once the short side exceeds 1120.
        float radius = MathF.Min(shortSide / 2, 28f * r.Height / MathF.Max(r.Height, 1f));
        return Math.Clamp(2 * radius / shortSide, 0.05f, 1f);
    }

    // The engine's shapes, each to the picture the atlas paints for it; the game's own by the names it gives them.
    private static readonly Dictionary<SpriteId, SpriteKind> Shapes = new()
    {
        [SpriteId.Rect] = SpriteKind.Rect,
        [SpriteId.RoundedPanel] = SpriteKind.RoundedPanel,
        [SpriteId.Circle] = SpriteKind.Circle,
        [SpriteId.Ring] = SpriteKind.Ring,
        [SpriteId.Vignette] = SpriteKind.Vignette,
    };

    private readonly Dictionary<SpriteId, SpriteKind> named = new();

    /// <summary>The picture for <paramref name="s"/>: an engine shape, or the game's sprite of that name (a plain
    /// rectangle when the name is not one the atlas paints).</summary>
    public SpriteKind SpriteOf(SpriteId s, SpriteNames names)
    {
        if (Shapes.TryGetValue(s, out var kind) || named.TryGetValue(s, out kind)) return kind;
        kind = names.NameOf(s) is { } name && Enum.TryParse(name, ignoreCase: true, out SpriteKind k) ? k : SpriteKind.Rect;
        named[s] = kind;
        return kind;
    }

    private void DrawText(EngineText t, Rectangle r, float alpha, float scale, float shade)
    {
        string value = t.Value;
        // Under a pixel high (a label scaled to nothing) it shows nothing.
        if (value.Length == 0 || t.FontSize * scale < 1f) return;
        var style = new TextStyle
        {
            Size = t.FontSize * scale,
            Color = Tint(t.Color, 1f, shade),
            Bold = t.Bold,
            Wrap = true,
            Rich = t.RichText,
        };
        (style.Align, style.VAlign) = t.Align switch
        {
            EngineAlign.TopLeft => (TextAlign.Left, TextVAlign.Top),
            EngineAlign.Top => (TextAlign.Center, TextVAlign.Top),
            EngineAlign.TopRight => (TextAlign.Right, TextVAlign.Top),
            EngineAlign.Left => (TextAlign.Left, TextVAlign.Middle),
            EngineAlign.Right => (TextAlign.Right, TextVAlign.Middle),
            EngineAlign.BottomLeft => (TextAlign.Left, TextVAlign.Bottom),
            EngineAlign.Bottom => (TextAlign.Center, TextVAlign.Bottom),
            EngineAlign.BottomRight => (TextAlign.Right, TextVAlign.Bottom),
            _ => (TextAlign.Center, TextVAlign.Middle),
        };
        if (t.Outline)
        {
            style.Outline = MathF.Max(1f, style.Size * 0.06f);
            style.OutlineColor = Tint(t.OutlineColor, 1f, 1f);
        }
        painter.Text(value, r, style, alpha, owner: t);
    }

    private static void DrawSlider(Slider s, Rectangle r, float alpha)
    {
        // The track takes 35% of the height, at least 6 pixels but no more than the widget: 100
        // gives 35, 10 gives 6, 4 gives 4.
        float h = MathF.Min(r.Height, MathF.Max(6, r.Height * 0.35f));
        var track = new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
        HudPainter.Panel(track, new Color((byte)0, (byte)0, (byte)0, (byte)(110 * alpha)), 1f);
        // Clamping keeps the filled part and the knob's centre on the track.
        float t = Math.Clamp(s.Normalized, 0f, 1f);
        if (t > 0) HudPainter.Panel(new Rectangle(track.X, track.Y, track.Width * t, track.Height), Tint(s.Color, alpha, 1f), 1f);
        var knob = new Vector2(track.X + track.Width * t, track.Y + track.Height / 2);
        // The radius is 0.9 of the track's height, so the knob stands out above and below, and
        // half of it overhangs the track at either end.
        DrawCircleV(knob, h * 0.9f, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha)));
    }

    private void DrawDropdown(Dropdown d, Rectangle r, float alpha, float scale)
    {
        var style = new TextStyle
        {
            Size = MathF.Min(r.Height * 0.55f, 48f * scale),
            Color = new Color(40, 40, 50, 255),
            Align = TextAlign.Left,
            VAlign = TextVAlign.Middle,
            Bold = true,
        };
        float pad = r.Height * 0.3f;
        if (d.DrawsCaption) painter.Text(d.Selected, new Rectangle(r.X + pad, r.Y, r.Width - 3 * pad, r.Height), style, alpha, owner: d);
        // a small "more" chevron on the right
        float cx = r.X + r.Width - pad * 1.2f, cy = r.Y + r.Height / 2, k = r.Height * 0.12f;
        var c = new Color((byte)40, (byte)40, (byte)50, (byte)(255 * alpha));
        DrawTriangle(new Vector2(cx - k, cy - k * 0.5f), new Vector2(cx, cy + k * 0.7f), new Vector2(cx + k, cy - k * 0.5f), c);
    }
}
