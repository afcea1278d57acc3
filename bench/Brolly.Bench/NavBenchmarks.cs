using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brolly.Engine.Navigation;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Game.Levels;

namespace Brolly.Bench;

/// <summary>Path queries on a 40 × 40 arena (160 × 160 cells) from one corner to the opposite one. "Maze": six walls
/// across the arena with gaps at alternate ends, so the search has to visit nearly every cell (the worst case);
/// "Scattered": thirty blocks and three short walls, like a level's obstacles.</summary>
[MemoryDiagnoser]
public class NavBenchmarks
{
    Scene scene = null!;
    NavWorld nav = null!;
    readonly List<Vector3> path = new();

    [Params("Maze", "Scattered")]
    public string Layout { get; set; } = "Maze";

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        var floor = scene.CreateObject("floor", new Vector3(0, -0.5f, 0));
        floor.Tag = Tags.Ground;
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        if (Layout == "Maze")
        {
            // Walls across the arena, gaps alternating left and right: the path zig-zags.
            for (int row = 0; row < 6; row++)
            {
                float z = -15 + row * 6;
                float x = row % 2 == 0 ? -4 : 4;
                Wall(new Vector3(x, 1, z), new Vector3(32, 2, 0.5f), 0);
            }
        }
        else
        {
            Wall(new Vector3(-6, 1, -8), new Vector3(12, 2, 0.5f), 20);
            Wall(new Vector3(6, 1, 2), new Vector3(14, 2, 0.5f), -30);
            Wall(new Vector3(-4, 1, 10), new Vector3(10, 2, 0.5f), 75);
        }
        var rng = new Random(7);
        for (int i = 0; i < 30; i++)
            Wall(new Vector3(rng.Next(-18, 18), 1, rng.Next(-18, 18) + 3), new Vector3(1, 2, 1), rng.Next(0, 90));
        nav = scene.Navigation;
        nav.Build(LevelNavigation.Settings with { AgentRadius = 0.4f });
    }

    void Wall(Vector3 at, Vector3 size, float yaw)
    {
        var o = scene.CreateObject("wall", at);
        o.Layer = Layers.Wall;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent<BoxCollider>().Size = size;
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(Description = "FindPath corner to corner")]
    public int FindPathAcross()
    {
        nav.FindPath(new Vector3(-19, 0, -19), new Vector3(19, 0, 19), path);
        return path.Count;
    }

    [Benchmark(Description = "FindPath short, in sight")]
    public int FindPathInSight()
    {
        nav.FindPath(new Vector3(-19, 0, -19), new Vector3(-12, 0, -17), path);
        return path.Count;
    }

    [Benchmark(Description = "Rebuild (level change, gate opening)")]
    public int Rebuild()
    {
        nav.Rebuild();
        return nav.WalkableCellCount;
    }
}
