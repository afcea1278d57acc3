using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Player;

namespace Brolly.Game.Autoplay;

/// <summary>
/// A player who does nothing: once the level is ready and the view has settled it presses TAP TO PLAY, then touches
/// nothing more. It notes how each enemy sat in the view as the run began, which of them moved, and when the
/// character was struck and by whom. With <c>only</c> set, every other enemy is taken off the field before the run
/// begins, to time that one alone. Call <see cref="BeforeFrame"/> before every scene frame.
/// </summary>
public sealed class IdleHand(Scene scene, LevelData level, int? only = null)
{
    /// <summary>Seconds the ready view is left to settle (the camera glides onto the umbrella in hand) before the press.</summary>
    public const float SettleSeconds = 1f;

    enum Step { Ready, Release, Started, Ended }

    Step step = Step.Ready;
    int readyFrames;
    Vector2 pressedAt;
    readonly List<(EnemyDisplay enemy, Vector3 from)> enemies = new();

    /// <summary>How each enemy of the level file sat in the view at TAP TO PLAY (in the file's order; empty until then).</summary>
    public List<ViewFit> Fits { get; } = new();
    /// <summary>Game seconds at TAP TO PLAY; negative before.</summary>
    public double StartedAt { get; private set; } = -1;
    /// <summary>Seconds after TAP TO PLAY the character was struck; null while it stands.</summary>
    public float? StruckAfter { get; private set; }
    /// <summary>The index in the level file of the enemy that struck.</summary>
    public int? StruckBy { get; private set; }

    /// <summary>Seconds since TAP TO PLAY (0 before it).</summary>
    public float Seconds => StartedAt < 0 ? 0 : (float)(scene.Time.TimeAsDouble - StartedAt);

    /// <summary>Whether enemy <paramref name="index"/> has left the spot it stood on at TAP TO PLAY.</summary>
    public bool Moved(int index) =>
        index < enemies.Count && enemies[index].enemy.Exists() && Vector3.Distance(enemies[index].enemy.Transform.Position, enemies[index].from) > 0.05f;

    // It finds the scene's managers itself, as the autoplayer does.
    GameManager? game;
    CanvasManager? canvas;
    LevelManager? levels;

    public void BeforeFrame()
    {
        if (game is not { IsDestroyed: false } || canvas is not { IsDestroyed: false } || levels is not { IsDestroyed: false })
        {
            game = scene.FindFirst<GameManager>();
            canvas = scene.FindFirst<CanvasManager>();
            levels = scene.FindFirst<LevelManager>();
            if (game == null || canvas == null || levels == null) return;
        }
        switch (step)
        {
            case Step.Ready:
                var button = canvas.tapToPlayButton;
                if (game.isGameRunning || button == null || !button.ActiveInHierarchy) { readyFrames = 0; return; }
                if (++readyFrames < SettleSeconds * 60f) return;
                if (button.GetComponent<RectTransform>() is not { } rt) return;
                TakeStock(levels);
                var (min, size) = rt.ScreenRect;
                pressedAt = min + size / 2f;
                scene.Input.PressPointer(pressedAt);
                step = Step.Release;
                return;
            case Step.Release:
                scene.Input.ReleasePointer(pressedAt);
                step = Step.Started;
                return;
            case Step.Started:
                if (StartedAt < 0 && game.isGameRunning) StartedAt = scene.Time.TimeAsDouble;
                var hero = levels.player?.GetComponent<PlayerDisplay>();
                if (StartedAt < 0 || hero == null || !hero.dead) return;
                StruckAfter = Seconds;
                for (int i = 0; i < enemies.Count; i++) if (enemies[i].enemy.Exists() && enemies[i].enemy.attack) StruckBy = i;
                step = Step.Ended;
                return;
        }
    }

    /// <summary>The enemies as the run begins: where each stands and how the view holds it; all but the one timed
    /// alone leave the field.</summary>
    void TakeStock(LevelManager levels)
    {
        var cam = scene.MainCamera;
        var screen = scene.ScreenSize;
        enemies.Clear();
        Fits.Clear();
        if (levels.currentLevel is not { } root) return;
        var all = root.GetComponentsInChildren<EnemyDisplay>(true);
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            var at = e.Transform.Position;
            enemies.Add((e, at));
            float size = i < level.enemies.Count ? level.enemies[i].Size : 1f;
            Fits.Add(cam == null ? new ViewFit(InView.Not, "bottom") : FirstView.Fit(new Vector2(at.X, at.Z), size, p =>
            {
                var s = cam.WorldToScreenPoint(p);
                return new Vector3(s.X / screen.X, s.Y / screen.Y, s.Z);
            }));
            if (only is { } one && one != i) e.Object.SetActive(false);
        }
    }
}
