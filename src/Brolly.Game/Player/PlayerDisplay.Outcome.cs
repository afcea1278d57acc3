using Brolly.Engine.Navigation;
using Brolly.Engine.Physics;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.Tweens;
using Brolly.Game.Flow;
using Brolly.Game.Levels;

namespace Brolly.Game.Player;

// Kills, combos and the level's outcome.
public sealed partial class PlayerDisplay
{
    /// <summary>How long a combo window stays open after the last resurfacing.</summary>
    public const float ComboWindowSeconds = 10f;

    /// <summary>Recounts after a knock-out: counter, combo label, and the gate once nobody is left standing.</summary>
    public void Levelcheck()
    {
        if (dead) return;
        EnemyText();
        StopRoutine(ComboRoutine.RoutineName);
        StartRoutine(comboRoutine);
        if (CountEnemies(dead: false) > 0) return;
        waitInput = true;
        hitBox?.SetActive(false);
        clearCombos.Start();
        var level = levels?.currentLevel?.GetComponent<LevelDisplay>();
        if (level != null)
        {
            StartRoutine(gates.Free().For(level));
        }
    }

    void EnemyText() => hud?.ShowEnemies(CountEnemies(dead: true), levels?.enemyList.Count ?? 0);

    int CountEnemies(bool dead)
    {
        var list = levels?.enemyList;
        if (list == null) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i].Exists() ? list[i].GetComponent<IEnemy>() : null;
            if (e != null && e.IsDown == dead) n++;
        }
        return n;
    }

    readonly ComboRoutine comboRoutine;
    // Made with the character: a throw's resurfacing and combo window start them again every time.
    readonly ComboTimerRoutine comboTimer;
    readonly ResurfaceRoutine resurface;

    // The last knock-out starts these, and a touch of the umbrella on a knocked-out enemy may start them again while
    // they run: a few bodies each, made with the character.
    readonly RoutineBodies<ClearComboRoutine> clearCombos;
    readonly RoutineBodies<OpenGateRoutine> gates;
    readonly RoutineBodies<FinishRoutine> finishWalks;
    const int OutcomeRuns = 4;

    public PlayerDisplay()
    {
        comboTimer = new ComboTimerRoutine(this);
        comboRoutine = new ComboRoutine(this);
        resurface = new ResurfaceRoutine(this);
        clearCombos = new RoutineBodies<ClearComboRoutine>(() => new ClearComboRoutine(this), OutcomeRuns);
        gates = new RoutineBodies<OpenGateRoutine>(() => new OpenGateRoutine(this), OutcomeRuns);
        finishWalks = new RoutineBodies<FinishRoutine>(() => new FinishRoutine(this), OutcomeRuns);
        underground = new RoutineBodies<UndergroundRoutine>(() => new UndergroundRoutine(this));
    }

    /// <summary>How long the combo label holds at its full size, and how long it takes to shrink away after.</summary>
    public const float ComboHoldSeconds = 0.2f, ComboOutSeconds = 0.2f;

    /// <summary>Pops the combo label in from the second knock-out of a window on, holds it a moment and shrinks it
    /// away: the label lives as long as that. Started again at every knock-out (and every frame the umbrella touches an
    /// enemy), so the body, its shake, its swell and its shrink are kept.</summary>
    sealed class ComboRoutine(PlayerDisplay player) : RoutineBody<ComboRoutine.Steps>(player, RoutineName)
    {
        // The run lasts through the hold after the swell and the shrink after it: at Done the label goes.
        public enum Steps { Show, Swell, Hold, Out, Done }

        public const string RoutineName = "ComboController";
        // A knock-out soon after the last one, or the umbrella resting on a knocked-out enemy (a start every frame),
        // shakes and swells the label again while the last shakes and swells still run (they overlap, as tweens
        // started anew do): enough of each kept for half a second of starts, so that this makes nothing.
        readonly Tween?[] shakes = Kept(32, TweenRunner.IdleShake), swells = Kept(32, TweenRunner.IdleScale);
        int lastShake, lastSwell;
        Tween? shrink = TweenRunner.IdleScale();
        Transform? shown;

        protected override void OnReset() => shown = null;

        static Tween?[] Kept(int n, Func<Tween> idle)
        {
            var kept = new Tween?[n];
            for (int i = 0; i < n; i++) kept[i] = idle();
            return kept;
        }

        /// <summary>A kept tween that is not running, the one after the last used first; the last used when all run
        /// (the kept form then makes a new one, as a tween started anew would be).</summary>
        static int Free(Tween?[] kept, ref int last)
        {
            for (int k = 1; k <= kept.Length; k++)
            {
                int i = (last + k) % kept.Length;
                if (kept[i] is { IsActive: false }) return last = i;
            }
            return last;
        }

        protected override bool Step()
        {
            switch (Stage)
            {
                case Steps.Show:
                    if (player.comboCount <= 1) return Finish();
                    // A shrink the run before started would pull the new label away as it swells.
                    if (shrink is { IsActive: true }) player.Tweens.Remove(shrink);
                    var t = shown = player.hud?.ShowCombo(player.comboCount);
                    if (t == null) return Finish();
                    player.Tweens.ShakePosition(ref shakes[Free(shakes, ref lastShake)], t, 0.5f, 1f, 1, 90f, false, true);
                    return Yield(null, Steps.Swell);
                case Steps.Swell:
                    return Yield(player.Tweens.Scale(ref swells[Free(swells, ref lastSwell)], shown!, new System.Numerics.Vector3(1.2f), 0.5f), Steps.Hold);
                case Steps.Hold:
                    return Yield(Wait.Seconds(ComboHoldSeconds), Steps.Out);
                case Steps.Out:
                    return Yield(player.Tweens.Scale(ref shrink, shown!, System.Numerics.Vector3.Zero, ComboOutSeconds), Steps.Done);
                case Steps.Done:
                    player.hud?.HideCombo();
                    return Finish();
                default:
                    return Finish();
            }
        }
    }

    /// <summary>The level is clear: the last combo pops, then the label goes, well before the walk to the finish.</summary>
    sealed class ClearComboRoutine(PlayerDisplay p) : RoutineBody<ClearComboRoutine.Steps>(p, "ClearCombo")
    {
        public enum Steps { LastPop, HideLabel }

        protected override bool Step()
        {
            switch (Stage)
            {
                case Steps.LastPop:
                    return Yield(Wait.Seconds(1.2f), Steps.HideLabel);
                case Steps.HideLabel:
                    p.hud?.HideCombo();
                    return Finish();
                default:
                    return Finish();
            }
        }
    }

    const string ComboTimerName = "ComboTimer";

    /// <summary>The combo window, opened again at every resurfacing.</summary>
    sealed class ComboTimerRoutine(PlayerDisplay p) : RoutineBody<ComboTimerRoutine.Steps>(p, ComboTimerName)
    {
        public enum Steps { Open, Close }

        protected override bool Step()
        {
            switch (Stage)
            {
                case Steps.Open:
                    p.combo = true;
                    return Yield(Wait.Seconds(ComboWindowSeconds), Steps.Close);
                case Steps.Close:
                    p.comboCount = 0;
                    p.hud?.HideCombo();
                    p.combo = false;
                    return Finish();
                default:
                    return Finish();
            }
        }
    }

    /// <summary>Sinks the gate of <see cref="level"/>, then sends the character to the finish. Run by the character,
    /// which keeps these bodies: the last knock-out starts one.</summary>
    sealed class OpenGateRoutine(PlayerDisplay p) : RoutineBody<OpenGateRoutine.Steps>(p, "OpenGate")
    {
        public enum Steps { SinkGate, GoToFinish }

        /// <summary>The level whose gate opens; set before each start.</summary>
        LevelDisplay? level;
        Tween? sinking = TweenRunner.IdleMoveY();

        /// <summary>This body, ready to open the gate of <paramref name="display"/>.</summary>
        public OpenGateRoutine For(LevelDisplay display)
        {
            level = display;
            return this;
        }

        protected override bool Step()
        {
            var l = level!;
            switch (Stage)
            {
                case Steps.SinkGate:
                    p.waitInput = true;
                    if (l.gate.Exists()) return Yield(l.Tweens.MoveY(ref sinking, l.gate!.Transform, -l.gateYPos, LevelDisplay.GateSeconds), Steps.GoToFinish);
                    goto case Steps.GoToFinish;
                case Steps.GoToFinish:
                    // The sunk gate no longer blocks the way: the walk to the finish needs the walkable area without it.
                    if (l.Object.Exists()) LevelNavigation.Rebuild(l.Object);
                    if (l.finishPoint.Exists()) p.GoFinish(l.finishPoint!);
                    return Finish();
                default:
                    return Finish();
            }
        }
    }

    public void GoFinish(SceneObject finish)
    {
        finishPoint = finish;
        finished = true;
        waitInput = true;
        finishWalks.Start();
    }

    /// <summary>Up on the ground and off to the finish, steered there for as long as the run lasts.</summary>
    sealed class FinishRoutine(PlayerDisplay p) : RoutineBody<FinishRoutine.Steps>(p, "FinishMovement")
    {
        public enum Steps { Land, SetOff, WhilePlaying, Steer }

        Tween? landing = TweenRunner.IdleMoveY();

        protected override bool Step()
        {
            switch (Stage)
            {
                case Steps.Land:
                    p.waitInput = true;
                    p.Tweens.CompleteAll();
                    return Yield(p.Tweens.MoveY(ref landing, p.Transform, 0f, 0.2f), Steps.SetOff);
                case Steps.SetOff:
                    p.hud?.HideInGame();
                    p._navmesh = p.GetComponent<NavAgent>();
                    if (p._navmesh != null)
                    {
                        if (!p._navmesh.Enabled) p.animator?.SetTrigger("Run");
                        p._navmesh.Enabled = true;
                    }
                    goto case Steps.WhilePlaying;
                case Steps.WhilePlaying:
                    if (p.game != null && p.game.isGameRunning)
                    {
                        p.waitInput = true;
                        return Yield(Wait.PhysicsStep, Steps.Steer);
                    }
                    if (p._navmesh != null) p._navmesh.Destination = p.Transform.Position;
                    return Finish();
                case Steps.Steer:
                    if (p._navmesh != null && p.finishPoint.Exists()) p._navmesh.Destination = p.finishPoint!.Transform.Position;
                    return Yield(Wait.PhysicsStep, Steps.WhilePlaying);
                default:
                    return Finish();
            }
        }
    }

    /// <summary>The finish contact: touching the finish volume once the walk has been ordered completes the level.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(Tags.Finish) && finished) LevelComplate();
    }

    void LevelComplate()
    {
        game?.LevelComplete();
        var level = levels?.currentLevel?.GetComponent<LevelDisplay>();
        level?.confetti?.SetActive(true);
        animator?.SetBool("Runn", false);
        animator?.SetTrigger("Idle");
        ikClose = false;
    }

    /// <summary>An enemy's attack reached the character: the level fails and every standing enemy stops.</summary>
    public void Dead()
    {
        game?.LevelFail();
        animator?.SetTrigger("Dead");
        dead = true;
        var list = levels?.enemyList;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i].Exists() ? list[i].GetComponent<IEnemy>() : null;
            if (e != null && !e.IsDown) e.Idle();
        }
    }
}
