using Brolly.Engine.Animation;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Player;

/// <summary>Keyboard actions for a character while an action state allows them: space attacks, up jumps, down slides.
/// Past z = 50 the character is put back at the origin (an endless track).</summary>
public sealed class AnimationSystem : Behaviour
{
    internal Animator? _animator;
    internal bool canDoAction;

    public Animator? CurrentAnimator => _animator;

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (!canDoAction) return;
        if (Input.KeyDown(Key.Space)) _animator?.SetTrigger("Attack");
        if (Input.KeyDown(Key.Up)) _animator?.SetTrigger("Jump");
        if (Input.KeyDown(Key.Down)) _animator?.SetTrigger("Slide");
        if (Transform.Position.Z > 50f) Transform.Position = System.Numerics.Vector3.Zero;
    }
}
