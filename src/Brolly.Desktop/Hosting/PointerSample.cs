using System.Numerics;

namespace Brolly.Desktop.Hosting;

/// <summary>The primary pointer as a window reports it: pixels from the window's top-left corner.</summary>
public readonly record struct PointerSample(Vector2 WindowPosition, bool Held);
