using Brolly.Engine.Animation;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;

namespace Brolly.Game.Player;

/// <summary>One operation per movement state: sets the state's trigger and blend value and records the state.
/// Reached from animation events and buttons, not from the game's own code.</summary>
public sealed class AnimatorDisplay : Behaviour
{
    internal Animator? _animator;
    internal bool isIdle, isWalk, isRun, isJump, isAttack, isSlide, isDodge, isBlock, isFly;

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

    /// <summary>The log line of a dodge, before its blend value.</summary>
    public const string DodgeLine = "dodge, blend ";

    public void StartDodge(float i)
    {
        AllStateBoolFalse();
        isDodge = true;
        Log.Write(DodgeLine + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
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
