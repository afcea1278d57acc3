using System.Numerics;

namespace Brolly.Game.Hosting.Editing;

/// <summary>A rectangle in window pixels (origin top left).</summary>
public readonly record struct EditorRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public Vector2 Centre => new(X + W / 2, Y + H / 2);
}
