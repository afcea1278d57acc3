using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Cameras;
using Brolly.Game.Campaign;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Markers;
using Brolly.Game.Menu;
using Brolly.Game.Tutorial;
using Brolly.Game.Versus;

namespace Brolly.Game.Root;

/// <summary>What the main scene built: the managers, the camera, the screens and the features, as the builders hand
/// them to each other and the host API reads them.</summary>
public sealed class GameRefs
{
    public required Scene Scene { get; init; }
    public required LevelLibrary Library { get; init; }
    public GameManager Game { get; set; } = null!;
    public LevelManager Levels { get; set; } = null!;
    public CanvasManager Canvas { get; set; } = null!;
    public TutorialManager? Tutorial { get; set; }
    public FollowCamera CameraRig { get; set; } = null!;
    public Camera Camera { get; set; } = null!;
    public CameraDisplay? CameraDisplay { get; set; }
    /// <summary>The HUD canvas root.</summary>
    public SceneObject HudRoot { get; set; } = null!;
    /// <summary>The main-menu panel, where extra menu buttons go.</summary>
    public SceneObject MainMenu { get; set; } = null!;
    public CampaignTracker? Campaign { get; set; }
    /// <summary>The level select screen (open it, close it, add a page of levels to it).</summary>
    public LevelSelectScreen? LevelSelect { get; set; }
    public VersusMode? Versus { get; set; }
    /// <summary>The pause menu, the settings and the quit question.</summary>
    public ShellMenu? Shell { get; set; }
    /// <summary>The arrows at the screen's edges for enemies on their way from out of view.</summary>
    public EdgeMarkers? EdgeMarkers { get; set; }
    /// <summary>The main menu's way into the level editor.</summary>
    public EditorEntry? EditorEntry { get; set; }
    /// <summary>The way to the runner and back (kept across scene changes).</summary>
    public SceneSwitch? SceneSwitch { get; set; }
}
