using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Looks;
using Brolly.Game.Player;

namespace Brolly.Game.Cameras;

/// <summary>The grounds beside the level that the arena switch shows: a meadow for the runner, a checkered floor for
/// the maze. Scenery only.</summary>
public static class ArenaPlatforms
{
    /// <summary>The ground round the arena, one look per arena kind; <see cref="GameManager.SetGameType"/> picks one.</summary>
    public static void Build(Scene scene, GameManager game)
    {
        var runner = scene.CreateObject("Runner Platform");
        var meadow = PlayerTemplate.Mesh(scene, runner, "Meadow", PrimitiveShape.Cube, new Vector3(0, -0.9f, 10f), new Vector3(60f, 1f, 90f), Palette.GroundEdge, shadows: false);
        meadow.Layer = Layers.Default;

        var maze = scene.CreateObject("Maze Platform");
        for (int x = -3; x <= 3; x++)
            for (int z = -2; z <= 6; z++)
            {
                var tone = ((x + z) & 1) == 0 ? Palette.Stone : new Rgba(150, 156, 170);
                PlayerTemplate.Mesh(scene, maze, $"Tile {x},{z}", PrimitiveShape.Cube, new Vector3(x * 8f, -0.9f, z * 8f + 10f), new Vector3(8f, 1f, 8f), tone, shadows: false);
            }
        maze.SetActive(false);

        game.runnerPlatform = runner;
        game.mazePlatform = maze;
    }
}
