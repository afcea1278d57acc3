using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;

namespace Brolly.Game.Markers;

/// <summary>
/// Arrows at the screen's edges for the enemies out of view that are on their way: every chaser, and every patroller
/// whose beat takes it into the view. Each arrow points at its enemy and beats the faster and wider the nearer the
/// enemy is to the hero; it goes as the enemy comes into view or is knocked out. The arrows keep off the HUD's other
/// items where they can, sliding along the edge past one that is showing.
/// </summary>
public sealed class EdgeMarkers : Behaviour
{
    /// <summary>Height above an enemy's feet that counts as where it is: its middle.</summary>
    public const float BodyHeight = 0.9f;
    /// <summary>Points along a patrol tried for a part in the view.</summary>
    public const int PatrolSamples = 9;

    LevelManager? levels;
    GameManager? game;
    Canvas? canvas;
    Marker[] markers = [];
    /// <summary>The HUD items the arrows keep off, gathered when play first shows them.</summary>
    internal readonly List<RectTransform> keepClear = new();
    SceneObject[] clearOf = [];
    bool gathered;
    // This frame's boxes of the items showing, in canvas units, read once for all the arrows.
    Vector2[] clearLo = [], clearHi = [];
    int clearCount;

    /// <summary>One arrow of the pool: what it marks and how far in its beat it is.</summary>
    internal sealed class Marker
    {
        public required SceneObject Node { get; init; }
        public required RectTransform Rect { get; init; }
        public required Image Arrow { get; init; }
        public required RectTransform ArrowRect { get; init; }
        public EnemyDisplay? Enemy { get; private set; }
        /// <summary>The enemy's ground distance to the hero, metres.</summary>
        public float Distance { get; private set; }
        /// <summary>The enemy's place and the arrow's, in canvas units.</summary>
        public Vector2 Target { get; private set; }
        public Vector2 At { get; private set; }
        float phase;

        /// <summary>Marks <paramref name="enemy"/>; a new enemy starts its beat afresh.</summary>
        public void Follow(EnemyDisplay enemy, float distance, Vector2 target, Vector2 at)
        {
            if (!ReferenceEquals(Enemy, enemy)) phase = 0f;
            Enemy = enemy;
            Distance = distance;
            Target = target;
            At = at;
        }

        /// <summary>Out at <paramref name="at"/>, turned toward its enemy, a beat further on by
        /// <paramref name="seconds"/>.</summary>
        public void Show(Vector2 at, float seconds)
        {
            At = at;
            Rect.AnchoredPosition = at;
            // From where it ended up, so an arrow slid past an item still points at its enemy.
            ArrowRect.Rotation = EdgeView.Degrees(at, Target);
            float close = MarkerPulse.Closeness(Distance);
            phase = (phase + seconds * MarkerPulse.Rate(close)) % 1f;
            float s = 1f + MarkerPulse.Swing(close) * (0.5f - 0.5f * MathF.Cos(MathF.Tau * phase));
            Node.Transform.LocalScale = new Vector3(s, s, 1f);
            Arrow.Color = MarkerPulse.Color(close);
            if (!Node.ActiveSelf) Node.SetActive(true);
        }

        public void Hide()
        {
            Enemy = null;
            if (Node.ActiveSelf) Node.SetActive(false);
        }
    }

    /// <summary>The arrows of the pool, showing or not.</summary>
    internal IReadOnlyList<Marker> Markers => markers;

    /// <summary>Hands the markers the run, the canvas, the panels whose items they keep off and their pool.</summary>
    internal void Hook(LevelManager levels, GameManager game, Canvas canvas, SceneObject[] clearOf, Marker[] pool)
    {
        this.levels = levels;
        this.game = game;
        this.canvas = canvas;
        this.clearOf = clearOf;
        markers = pool;
    }

    /// <summary>The arrows showing, in the pool's order.</summary>
    public int Showing { get; private set; }

    /// <summary>Whether <paramref name="enemy"/>, out of view, gets an arrow: a chaser, or a patroller whose beat
    /// enters the view.</summary>
    public static bool Marks(EnemyDisplay enemy, in EdgeView view)
    {
        if (enemy.dead || !enemy.Object.ActiveInHierarchy || enemy.IsDestroyed) return false;
        if (enemy.Chasing) return true;
        if (!enemy.walk || !enemy.target01.Exists() || !enemy.target02.Exists()) return false;
        var a = enemy.target01!.Transform.Position;
        var b = enemy.target02!.Transform.Position;
        var up = new Vector3(0, BodyHeight, 0);
        for (int i = 0; i < PatrolSamples; i++)
            if (view.Sees(Vector3.Lerp(a, b, i / (PatrolSamples - 1f)) + up)) return true;
        return false;
    }

    protected override void LateUpdate()
    {
        int used = 0;
        var cam = Scene.MainCamera;
        var hero = levels?.player;
        if (levels != null && game is { isGameRunning: true } && cam != null && canvas != null && hero.Exists())
        {
            Gather();
            var view = new EdgeView(cam, Scene.ScreenSize, canvas.ScaleFactor);
            var them = hero!.Transform.Position;
            var list = levels.enemyList;
            for (int i = 0; i < list.Count; i++)
            {
                var enemy = list[i].Exists() ? list[i].GetComponent<EnemyDisplay>() : null;
                if (enemy == null || !Marks(enemy, view)) continue;
                var body = enemy.Transform.Position + new Vector3(0, BodyHeight, 0);
                if (view.Sees(body)) continue;
                var me = enemy.Transform.Position;
                float d = new Vector2(me.X - them.X, me.Z - them.Z).Length();
                int slot = used < markers.Length ? used++ : Farthest(d);
                if (slot < 0) continue;
                var target = view.OnCanvas(body);
                markers[slot].Follow(enemy, d, target, view.Place(target));
            }
            if (used > 0) ReadBoxes(view);
            for (int i = 0; i < used; i++) markers[i].Show(KeepClear(markers[i].At, view), Time.UnscaledDeltaTime);
        }
        for (int i = used; i < markers.Length; i++) markers[i].Hide();
        Showing = used;
    }

    /// <summary>With every arrow taken, the one whose enemy is farther than <paramref name="d"/> and farthest of
    /// all; -1 when none is.</summary>
    int Farthest(float d)
    {
        int far = -1;
        for (int i = 0; i < markers.Length; i++)
            if (markers[i].Distance > d && (far < 0 || markers[i].Distance > markers[far].Distance)) far = i;
        return far;
    }

    /// <summary>The place slid along its edge past the HUD items showing there, when there is room on either side.</summary>
    Vector2 KeepClear(Vector2 at, in EdgeView view)
    {
        if (markers.Length == 0) return at;
        var half = markers[0].Rect.SizeDelta * 0.5f;
        // On a side edge an arrow slides up and down; on the top or bottom edge, sideways.
        bool side = MathF.Abs(at.X - view.Min.X) < 0.5f || MathF.Abs(at.X - view.Max.X) < 0.5f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < clearCount; i++)
            {
                var (lo, hi) = (clearLo[i], clearHi[i]);
                if (at.X + half.X <= lo.X || at.X - half.X >= hi.X || at.Y + half.Y <= lo.Y || at.Y - half.Y >= hi.Y) continue;
                if (side) at.Y = Slide(at.Y, lo.Y - half.Y, hi.Y + half.Y, view.Min.Y, view.Max.Y);
                else at.X = Slide(at.X, lo.X - half.X, hi.X + half.X, view.Min.X, view.Max.X);
            }
        }
        return at;
    }

    void ReadBoxes(in EdgeView view)
    {
        // Grows only when an item is added after the first gathering.
        if (clearLo.Length < keepClear.Count)
        {
            clearLo = new Vector2[keepClear.Count];
            clearHi = new Vector2[keepClear.Count];
        }
        clearCount = 0;
        for (int i = 0; i < keepClear.Count; i++)
        {
            var item = keepClear[i];
            if (!item.Object.ActiveInHierarchy) continue;
            var (min, size) = item.ScreenRect;
            clearLo[clearCount] = Vector2.Min(min, min + size) / view.Scale;
            clearHi[clearCount++] = Vector2.Max(min, min + size) / view.Scale;
        }
    }

    // To the nearer of the two places just clear of an item, of those within the band; where it was if neither is.
    static float Slide(float at, float below, float above, float min, float max)
    {
        bool belowFits = below >= min, aboveFits = above <= max;
        if (belowFits && aboveFits) return at - below <= above - at ? below : above;
        if (belowFits) return below;
        return aboveFits ? above : at;
    }

    /// <summary>The HUD items to keep off: every item of the panels given, but the arrows' own and any stretched over
    /// its panel (a backdrop, not an item).</summary>
    void Gather()
    {
        if (gathered) return;
        gathered = true;
        for (int p = 0; p < clearOf.Length; p++)
        {
            if (!clearOf[p].Exists()) continue;
            var t = clearOf[p].Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).Object;
                if (ReferenceEquals(child, Object) || child.GetComponent<RectTransform>() is not { } rect) continue;
                if (rect.AnchorMin != rect.AnchorMax) continue;
                keepClear.Add(rect);
            }
        }
    }
}
