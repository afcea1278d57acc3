using Brolly.Engine;

namespace Brolly.Game;

/// <summary>One operation per movement state: sets the state's trigger and blend value and records the state.</summary>
public sealed class AnimatorDisplay : Behaviour
{
    public float blendShapness;
    internal Animator? _animator;
    public bool isIdle, isWalk, isRun, isJump, isAttack, isSlide, isDodge, isBlock, isFly;

    protected override void Awake() { }
    public void ForwardMovement(float speed) { }
    public void StartJump(float i) { }
    public void StartAttack(float i) { }
    public void StartSlide(float i) { }
    public void StartDodge(float i) { }
    public void StartBlock(float i) { }
    public void StartFly(float i) { }
    public void StartState(string name, float blendValue) { }
    void AllStateBoolFalse() { }
}

/// <summary>Keyboard actions for a character while an action state allows them.</summary>
public sealed class AnimationSystem : Behaviour
{
    internal Animator? _animator;
    public bool canDoAction;
    protected override void Start() { }
    protected override void Update() { }
}

/// <summary>Allows its AnimationSystem's actions while its state plays; draws new blend values on entry.</summary>
public sealed class TriggerCleaner : StateMachineBehaviour
{
    public List<string> clearAtEnter = new();
    public List<string> cleatAtExit = new();
    public AnimationSystem? _AnimationSystem;
}
