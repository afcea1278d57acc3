namespace Brolly.Game.Flow;

/// <summary>The run, the level in play and the screen, as the main scene hands them to what it builds (the level
/// templates, the hero, the pools), so nothing in play looks the managers up. Null parts are not there (the editor's
/// arena has no run).</summary>
public sealed record PlayRefs(GameManager? Game, LevelManager? Levels, IHud? Hud)
{
    /// <summary>A build with nothing to play in: the arena alone.</summary>
    public static readonly PlayRefs None = new(null, null, null);
}
