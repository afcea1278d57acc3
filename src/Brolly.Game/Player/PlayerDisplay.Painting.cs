using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

// Path painting: the painting branch of FingerDrag, Brush, AddPoint and UpdateLineRenderer.
public sealed partial class PlayerDisplay
{
    void PaintStep() { }
    public void Brush(float x, float z) { }
    void AddPoint(Vector3 newPosition) { }
    public void UpdateLineRenderer() { }
}
