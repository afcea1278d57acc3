using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Levels;

namespace Brolly.Game.Hud;

/// <summary>
/// Keeps a HUD part off play: off the hero, every enemy still standing and the level's obstacles, as the camera shows
/// them, and off the HUD's other parts. A part that is clear where it is stays there; when it is shown, or when something comes under
/// it, it takes the clear place nearest the one it was built at, up or down its column (slid sideways when no row is
/// clear), a step smaller if no place
/// at its full size is clear (and, with no clear place at all, the one it covers least).
/// </summary>
public sealed class ClearSpot : Behaviour
{
    /// <summary>The screen the part is on; the level in play, whose hero and enemies it keeps off, is the screen's.</summary>
    internal CanvasManager? hud;
    /// <summary>Screens whose shown parts (their active children) this one keeps off.</summary>
    internal readonly List<SceneObject> screens = new();
    /// <summary>Single parts this one keeps off while they show.</summary>
    internal readonly List<SceneObject> parts = new();
    /// <summary>The sizes the part may take, largest first; 1 is its own.</summary>
    internal float[] sizes = { 1f };
    /// <summary>The part's size is animated by someone else (it pops in): its place is found for this size and its
    /// scale left alone.</summary>
    internal float? animatedSize;

    /// <summary>Canvas units kept between the part and what it keeps off.</summary>
    public const float Margin = 14f;
    /// <summary>How far the part is moved between two places it tries, in canvas units.</summary>
    public const float Step = 16f;

    // A character as a box on the ground: half its width and its height, in metres. The hero's box takes in the ring
    // a press starts on (and, on the tutorial level, the hint to paint that stands over it); an enemy's the tallest
    // kind (a brute).
    static readonly Vector2 Hero = new(0.95f, 2f), TutorialHero = new(0.95f, 3.2f), Enemy = new(0.65f, 2.35f);

    RectTransform? rect;
    Vector2 builtAt;
    bool placed;
    readonly List<(Vector2 min, Vector2 max)> blocked = new();

    /// <summary>Keeps <paramref name="part"/> off play from the place it has now, at the <paramref name="sizes"/> it
    /// may take (its own, 1, when none is given).</summary>
    internal static ClearSpot On(SceneObject part, CanvasManager? hud, params float[] sizes)
    {
        var spot = part.AddComponent<ClearSpot>();
        spot.hud = hud;
        spot.rect = part.GetComponent<RectTransform>();
        spot.builtAt = spot.rect?.AnchoredPosition ?? Vector2.Zero;
        if (sizes.Length > 0) spot.sizes = sizes;
        return spot;
    }

    /// <summary>Shown again: the search starts again from the place it was built at.</summary>
    protected override void OnEnable() => placed = false;

    protected override void LateUpdate()
    {
        if (rect == null || Object.GetComponentInParent<Canvas>() is not { } canvas) return;
        float toCanvas = 1f / MathF.Max(1e-6f, canvas.ScaleFactor);
        Gather(toCanvas);
        float size = animatedSize ?? rect.Transform.LocalScale.X;
        var at = rect.AnchoredPosition;
        if (placed && Covered(at.X, at.Y, size, canvas.Size.X, canvas.Size.Y) == 0f) return;
        // With no clear place found last time, the search waits a moment before it is tried again: a part in a
        // crowded view would otherwise search every frame.
        if (placed && waitFrames-- > 0) return;
        waitFrames = Place(canvas.Size.X, canvas.Size.Y) ? 0 : RetryFrames;
        placed = true;
    }

    /// <summary>Frames between two searches that found no clear place.</summary>
    public const int RetryFrames = 15;
    int waitFrames;

    /// <summary>The clear place nearest the built one, at the largest size that has one, up or down its column;
    /// failing that, slid sideways too (a busy arena can leave no row clear the part's whole width).</summary>
    /// <returns>Whether the place taken is clear.</returns>
    bool Place(float screenWidth, float screenHeight)
    {
        float bestX = builtAt.X, bestY = builtAt.Y, bestSize = sizes[0], least = float.MaxValue;
        int steps = (int)MathF.Ceiling(screenHeight / Step);
        // Sideways by at most a quarter of the screen: the part stays where the eye looks for it.
        int sideSteps = (int)MathF.Ceiling(screenWidth / 4f / Step);
        for (int pass = 0; pass < 2; pass++)
            foreach (float size in sizes)
                for (int side = pass; side <= (pass == 0 ? 0 : 2 * sideSteps); side++)
                {
                    // 0, +1, −1, +2, −2 … steps from the built place, never off the screen.
                    float x = builtAt.X + Offset(side);
                    for (int k = 0; k <= 2 * steps; k++)
                    {
                        float y = builtAt.Y + Offset(k);
                        float covered = Covered(x, y, size, screenWidth, screenHeight);
                        if (covered < 0f) continue;
                        if (covered == 0f) { Take(x, y, size); return true; }
                        if (covered < least) { least = covered; bestX = x; bestY = y; bestSize = size; }
                    }
                }
        Take(bestX, bestY, bestSize);
        return false;
    }

    static float Offset(int k) => (k % 2 == 1 ? 1 : -1) * ((k + 1) / 2) * Step;

    void Take(float x, float y, float size)
    {
        rect!.AnchoredPosition = new Vector2(x, y);
        if (animatedSize == null) rect.Transform.LocalScale = new Vector3(size, size, 1f);
    }

    /// <summary>How much of what the part keeps off it would cover at anchored y <paramref name="y"/> and that size
    /// (canvas units squared; 0 when clear, −1 when it would leave the screen).</summary>
    float Covered(float x, float y, float size, float screenWidth, float screenHeight)
    {
        var (min, extent) = rect!.CanvasRect;
        min += new Vector2(x, y) - rect.AnchoredPosition;
        var pivot = min + extent * rect.Pivot;
        var lo = pivot + (min - pivot) * size;
        var hi = pivot + (min + extent - pivot) * size;
        if (lo.Y < 0f || hi.Y > screenHeight) return -1f;
        // Slid sideways only as far as the screen's edges.
        if (x != builtAt.X && (lo.X < 0f || hi.X > screenWidth)) return -1f;
        float sum = 0f;
        for (int i = 0; i < blocked.Count; i++)
        {
            var (bMin, bMax) = blocked[i];
            float w = MathF.Min(hi.X, bMax.X + Margin) - MathF.Max(lo.X, bMin.X - Margin);
            float h = MathF.Min(hi.Y, bMax.Y + Margin) - MathF.Max(lo.Y, bMin.Y - Margin);
            if (w > 0 && h > 0) sum += w * h;
        }
        return sum;
    }

    /// <summary>What the part keeps off this frame, in canvas units.</summary>
    void Gather(float toCanvas)
    {
        blocked.Clear();
        for (int s = 0; s < screens.Count; s++)
        {
            var screen = screens[s];
            if (!screen.Exists() || !screen.ActiveInHierarchy) continue;
            var t = screen.Transform;
            for (int i = 0; i < t.ChildCount; i++) KeepOff(t.GetChild(i).Object, toCanvas);
        }
        for (int i = 0; i < parts.Count; i++) if (parts[i].Exists()) KeepOff(parts[i], toCanvas);
        if (hud?.levels is not { } levels || Scene.MainCamera is not { } cam) return;
        if (levels.player.Exists())
        {
            var feet = levels.player!.Transform.Position;
            var box = levels.isTutorialLevel ? TutorialHero : Hero;
            KeepOff(cam, feet - new Vector3(box.X, 0f, box.X), feet + new Vector3(box.X, box.Y, box.X), toCanvas);
        }
        var enemies = levels.enemyList;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].Exists() && enemies[i].ActiveInHierarchy && enemies[i].GetComponent<IEnemy>() is { IsDown: false })
            {
                var feet = enemies[i].Transform.Position;
                KeepOff(cam, feet - new Vector3(Enemy.X, 0f, Enemy.X), feet + new Vector3(Enemy.X, Enemy.Y, Enemy.X), toCanvas);
            }
        // Crates and stones stand on the level's root, each with its collider (a broken crate's is gone).
        if (!levels.currentLevel.Exists()) return;
        var level = levels.currentLevel!.Transform;
        for (int i = 0; i < level.ChildCount; i++)
        {
            var o = level.GetChild(i).Object;
            if (o.Layer == Layers.Obstacle && o.ActiveInHierarchy && o.GetComponent<Collider>() is { IsSimulated: true } c)
            {
                var (lo, hi) = c.Bounds;
                KeepOff(cam, lo, hi, toCanvas);
            }
        }
    }

    void KeepOff(SceneObject part, float toCanvas)
    {
        if (ReferenceEquals(part, Object) || !part.ActiveInHierarchy || Object.Transform.IsChildOf(part.Transform)) return;
        if (part.GetComponent<RectTransform>() is not { } r) return;
        var (min, size) = r.ScreenRect;
        blocked.Add((Vector2.Min(min, min + size) * toCanvas, Vector2.Max(min, min + size) * toCanvas));
    }

    /// <summary>A box of the world, from corner <paramref name="lo"/> to <paramref name="hi"/>, as it shows on screen.</summary>
    void KeepOff(Camera cam, Vector3 lo, Vector3 hi, float toCanvas)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
            var s = cam.WorldToScreenPoint(p);
            // Behind the camera: not on screen.
            if (s.Z <= 0f) return;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        blocked.Add((min * toCanvas, max * toCanvas));
    }
}
