/*
 * Checks that a LineRenderer's position count governs everything else: how many points Positions
 * shows, how many SetPositions takes over, and which indexes GetPosition and SetPosition accept.
 * Each test builds its own line in a new scene.
 */
using System.Numerics;
using Brolly.Engine.Rendering;

namespace Brolly.Engine.Tests;

public class LineRendererTests
{
    [Fact]
    public void ALineHoldsAsManyPointsAsItsCountAndGrowsPastItsFirstStorage()
    {
        using var scene = SceneFixture.NewScene();
        var line = scene.CreateObject("line").AddComponent<LineRenderer>();
        // No two of these points are equal, so a shifted or lost one shows up in the comparison.
        var points = Enumerable.Range(0, 40).Select(i => new Vector3(i, 0, -i)).ToArray();
        line.SetPositionCount(40);
        line.SetPositions(points);
        Assert.Equal(points, line.Positions.ToArray());

        // Fewer points than the count: the first ones are replaced, the rest stay.
        line.SetPositions(new[] { Vector3.One, Vector3.One });
        Assert.Equal(Vector3.One, line.GetPosition(1));
        Assert.Equal(points[2], line.GetPosition(2));
        // More points than the count: only as many as the count are taken.
        line.SetPositionCount(3);
        line.SetPositions(points);
        Assert.Equal(points[..3], line.Positions.ToArray());

        line.SetPosition(2, new Vector3(9, 9, 9));
        Assert.Equal(new Vector3(9, 9, 9), line.GetPosition(2));
        // A negative count is taken as 0 and does not throw.
        line.SetPositionCount(-5);
        Assert.Equal(0, line.PositionCount);
        Assert.True(line.Positions.IsEmpty);
    }

    /// <summary>
    /// With a count of 3 the valid indexes are 0 to 2, so 3 is the first one refused.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(40)]
    public void APointPastTheCountIsRefused(int index)
    {
        using var scene = SceneFixture.NewScene();
        var line = scene.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositionCount(3);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(index, Vector3.One));
    }
}
