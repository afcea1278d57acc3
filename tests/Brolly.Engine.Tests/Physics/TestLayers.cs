using Brolly.Engine.Physics;

namespace Brolly.Engine.Tests;

/// <summary>The layers these tests put their objects on, named as a game would name its own.</summary>
static class TestLayers
{
    public const int Default = LayerMask.DefaultLayer;
    public const int Ground = 6;
    public const int Walker = 7;
    public const int Body = 8;
    public const int Block = 9;
    public const int Pickup = 10;
    public const int Wall = 17;
}
