using Brolly.Engine.Scenes;

namespace Brolly.Game.Flow;

/// <summary>Marks a pooled path spline as used the first time it is handed out.</summary>
public sealed class SplineController : Behaviour
{
    internal bool used;
    protected override void OnEnable() => used = true;
}
