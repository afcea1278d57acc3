using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Player;

/// <summary>
/// The umbrella's look in and out of the hand: held, it is <see cref="heldScale"/> of its size and leans
/// <see cref="heldLean"/> degrees out to the hero's right whatever the arm does; thrown (no parent), it eases to full
/// size (upright at once), so the flight's spin is about a straight shaft. Runs after the animation so the hand has moved.
/// </summary>
public sealed class UmbrellaPose : Behaviour
{
    internal Transform? umbrella;
    internal Transform? hero;
    readonly float heldScale = 0.62f;
    readonly float heldLean = 22f;
    /// <summary>0 in the hand, 1 open in flight.</summary>
    float open;

    protected override void LateUpdate()
    {
        if (umbrella == null) return;
        float target = umbrella.Parent == null ? 1f : 0f;
        // Real time: the throw is aimed in slow motion, and the umbrella should still open briskly.
        float step = MathF.Min(1f, Time.UnscaledDeltaTime * 8f);
        open += (target - open) * step;
        if (MathF.Abs(target - open) < 0.001f) open = target;
        Transform.LocalScale = new Vector3(heldScale + (1f - heldScale) * open);
        // Upright at once when thrown: the flight's spin turns the mesh's world yaw a fixed step a frame, which a
        // turning parent would throw off.
        if (hero == null || target >= 1f)
        {
            Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        Transform.Rotation = hero.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -heldLean * MathF.PI / 180f);
    }
}
