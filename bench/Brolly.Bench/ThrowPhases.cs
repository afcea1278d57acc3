using Brolly.Engine.Scenes;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Player;

namespace Brolly.Bench;

/// <summary>The phases of a throw the benchmarks report by, in the order of <see cref="ThrowPhases.Names"/>.</summary>
public enum ThrowPhase { Aim, Painting, Flight, KnockOutsAndCoins, Resurfacing, Other }

/// <summary>
/// Tells, before each frame, which phase of a throw the game is in, from what a player sees: the finger held with or
/// without a path, the hero under ground, knock-outs in the last second and a half, the hero coming back up.
/// </summary>
public sealed class ThrowPhases
{
    public const int Count = 6;
    public static readonly string[] Names = { "aim", "painting", "flight", "knock-outs and coins", "resurfacing", "menus and outcome" };
    private const int KnockOutFrames = 90;

    private int deadBefore, sinceKnockOut = int.MaxValue;
    private bool wasUnder;

    public ThrowPhase Next(Scene scene)
    {
        var levels = LevelManager.instance;
        var p = levels?.player?.GetComponent<PlayerDisplay>();
        if (levels == null || p == null || GameManager.instance is not { isGameRunning: true }) return ThrowPhase.Other;
        int dead = 0;
        foreach (var e in levels.enemyList) if (e.GetComponent<EnemyDisplay>() is { dead: true }) dead++;
        if (dead > deadBefore) sinceKnockOut = 0;
        else if (sinceKnockOut < int.MaxValue) sinceKnockOut++;
        deadBefore = dead;
        float y = p.Transform.Position.Y;
        bool under = y < -0.05f;
        bool rising = wasUnder && p.positionsList.Count == 0;
        wasUnder = under || (rising && y < -0.001f);
        if (sinceKnockOut < KnockOutFrames) return ThrowPhase.KnockOutsAndCoins;
        if (rising) return ThrowPhase.Resurfacing;
        if (under) return ThrowPhase.Flight;
        if (scene.Input.PointerHeld) return p.positionsList.Count > 0 ? ThrowPhase.Painting : ThrowPhase.Aim;
        return ThrowPhase.Other;
    }

    public void Reset() { deadBefore = 0; sinceKnockOut = int.MaxValue; wasUnder = false; }
}
