using System.Numerics;

namespace Brolly.Desktop.Graphics;

/// <summary>The camera a frame is drawn through, as System.Numerics (row-vector) matrices.</summary>
public readonly record struct ViewMatrices(Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, Vector3 Focus);
