using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Player;

/// <summary>Makes the tutorial hint breathe: the ring swells and the arrow bobs, in real time so slow motion leaves it lively.</summary>
public sealed class HintPulse : Behaviour
{
    internal Transform? ring;
    internal Transform? arrow;
    Vector3 ringScale, arrowPos;

    protected override void Start()
    {
        if (ring != null) ringScale = ring.LocalScale;
        if (arrow != null) arrowPos = arrow.LocalPosition;
    }

    protected override void Update()
    {
        float t = Time.RealTime;
        if (ring != null) ring.LocalScale = ringScale * (1f + 0.12f * MathF.Sin(t * 6f));
        if (arrow != null) arrow.LocalPosition = arrowPos + new Vector3(0, 0.18f * MathF.Sin(t * 5f), 0);
    }
}
