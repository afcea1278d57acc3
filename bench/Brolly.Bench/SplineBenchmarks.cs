using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;

namespace Brolly.Bench;

/// <summary>A painted path of 100 points: evaluating it 10 000 times, and the painter's cost of one more point
/// (read all, write all, then the first evaluation rebuilds the arc-length table).</summary>
[MemoryDiagnoser]
public class SplineBenchmarks
{
    Scene scene = null!;
    Spline spline = null!;
    SplinePoint[] points = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        spline = scene.CreateObject("path").AddComponent<Spline>();
        points = new SplinePoint[100];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new SplinePoint();
            p.SetPosition(new Vector3(MathF.Sin(i * 0.2f) * 5, 0, i * 0.3f));
            p.Size = 1;
            points[i] = p;
        }
        spline.SetPoints(points);
        _ = spline.Length;
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(Description = "Evaluate × 10 000 (100 points)")]
    public float Evaluate10000()
    {
        float sum = 0;
        for (int i = 0; i < 10_000; i++) sum += spline.Evaluate(i / 9999.0).Position.X;
        return sum;
    }

    [Benchmark(Description = "SetPoints + arc table (100 points)")]
    public double SetPointsAndMeasure()
    {
        spline.SetPoints(points);
        return spline.Length;
    }
}
