using BenchmarkDotNet.Attributes;
using Brolly.Game.Levels;

namespace Brolly.Bench;

/// <summary>The validator's cost on one level, as the editor pays it on every edit: a shipped level with walls and
/// chasers, and the largest level the file format allows (every list at its cap, every enemy running from the far
/// end round the walls), where the walk grid and the enemies' ways to the character are the work.</summary>
[MemoryDiagnoser]
public class LevelCheckBenchmarks
{
    LevelData shipped = null!, largest = null!;

    [GlobalSetup]
    public void Setup()
    {
        var lib = LevelLibrary.Load();
        shipped = lib.Levels[lib.LevelFiles.IndexOf("level53.json")];
        largest = new LevelData
        {
            name = "Largest",
            arena = new ArenaData { width = 40, back = 20, length = 80 },
            gate = new GateData { z = 77.5f },
            finish = new FinishData { z = 79 },
        };
        // Walls across the arena, each with a gap at alternate ends, so the ways are long; obstacles behind the start.
        for (int i = 0; i < LevelValidator.MaxWalls; i++)
            largest.arena.walls.Add(new BoxData { x = i % 2 == 0 ? -3 : 3, z = 4 + i * 1.8f, width = 30, depth = 0.3f });
        for (int i = 0; i < LevelValidator.MaxObstacles; i++)
            largest.obstacles.Add(new ObstacleData { x = -18 + i % 10 * 4f, z = -18 + i / 10 * 2.5f, width = 0.5f, depth = 0.5f });
        for (int i = 0; i < LevelValidator.MaxEnemies; i++)
            largest.enemies.Add(new EnemyData { x = -16 + i % 10 * 3.5f, z = 76.5f, detectDistance = 200, speed = 12 });
    }

    [Benchmark(Description = "Validate a shipped level (walls, 8 enemies)")]
    public int Shipped() => LevelValidator.Validate("level53.json", shipped).Count;

    [Benchmark(Description = "Validate the largest level (40 x 100 m, 40 walls, 60 obstacles, 40 chasers)")]
    public int Largest() => LevelValidator.Validate("largest.json", largest).Count;
}
