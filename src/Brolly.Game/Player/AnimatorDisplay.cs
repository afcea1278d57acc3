using Brolly.Engine;

namespace Brolly.Game;

/// <summary>One operation per movement state: sets the state's trigger and blend value and records the state.
/// Reached from animation events and buttons, not from the game's own code.</summary>
public sealed class AnimatorDisplay : Behaviour
{
    public float blendShapness;
    internal Animator? _animator;
    public bool isIdle, isWalk, isRun, isJump, isAttack, isSlide, isDodge, isBlock, isFly;

    protected override void Awake() => _animator = GetComponent<Animator>();

    /// <summary>"Run" with the speed as "yDir". 0 idles, below 2 walks (a negative speed too), exactly 2 runs, above 2
    /// records nothing.</summary>
    public void ForwardMovement(float speed)
    {
        AllStateBoolFalse();
        _animator?.SetTrigger("Run");
        _animator?.SetFloat("yDir", speed);
        if (speed == 0f) isIdle = true;
        else if (speed < 2f) isWalk = true;
        else if (speed == 2f) isRun = true;
    }

    public void StartJump(float i) { AllStateBoolFalse(); isJump = true; Fire("Jump", "JumpFloat", i); }
    public void StartAttack(float i) { AllStateBoolFalse(); isAttack = true; Fire("Attack", "AttackFloat", i); }
    public void StartSlide(float i) { AllStateBoolFalse(); isSlide = true; Fire("Slide", "SlideFloat", i); }

    public void StartDodge(float i)
    {
        AllStateBoolFalse();
        isDodge = true;
        Log.Write(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Fire("Dodge", "DodgeFloat", i);
    }

    public void StartBlock(float i) { AllStateBoolFalse(); isBlock = true; Fire("Block", "BlockFloat", i); }
    public void StartFly(float i) { AllStateBoolFalse(); isFly = true; Fire("Fly", "FlyFloat", i); }

    /// <summary>Any state by name: the trigger and its "Float" blend value; no flag is recorded.</summary>
    public void StartState(string name, float blendValue)
    {
        AllStateBoolFalse();
        Fire(name, name + "Float", blendValue);
    }

    void Fire(string trigger, string floatName, float value)
    {
        if (_animator == null) return;
        _animator.SetTrigger(trigger);
        _animator.SetFloat(floatName, value);
    }

    void AllStateBoolFalse()
    {
        isIdle = isWalk = isRun = isJump = isAttack = isSlide = isDodge = isBlock = isFly = false;
    }
}

/// <summary>Keyboard actions for a character while an action state allows them: space attacks, up jumps, down slides.
/// Past z = 50 the character is put back at the origin (an endless track).</summary>
public sealed class AnimationSystem : Behaviour
{
    internal Animator? _animator;
    public bool canDoAction;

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

/// <summary>Allows its AnimationSystem's actions while its state plays; draws new blend values on entry.</summary>
public sealed class TriggerCleaner : StateMachineBehaviour
{
    public List<string> clearAtEnter = new();
    public List<string> cleatAtExit = new();
    public AnimationSystem? _AnimationSystem;

    public override void OnStateEnter(Animator animator, string stateName)
    {
        var system = _AnimationSystem;
        if (system == null || system.IsDestroyed) return;
        system.canDoAction = true;
        var rng = system.Scene.Random;
        float attack = rng.Range(0f, 1f), jump = rng.Range(0f, 1f), slide = rng.Range(0f, 1f);
        var a = system._animator;
        if (a == null) return;
        a.SetFloat("AttackFloat", attack);
        a.SetFloat("JumpFloat", jump);
        a.SetFloat("SlideFloat", slide);
    }

    public override void OnStateExit(Animator animator, string stateName)
    {
        var system = _AnimationSystem;
        if (system == null || system.IsDestroyed) return;
        system.canDoAction = false;
    }
}
