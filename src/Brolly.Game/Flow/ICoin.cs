using System.Numerics;

namespace Brolly.Game.Flow;

/// <summary>A pooled coin as the level hands it out: told where it drops before it wakes.</summary>
public interface ICoin
{
    void DropFrom(Vector3 point);
}
