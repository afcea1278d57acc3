using Brolly.Engine.Animation;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Looks;

/// <summary>Makes a character blink through blend shape 0 of its skinned mesh, following a sine wave in game time.</summary>
public sealed class BlinkController : Behaviour
{
    internal float speed = 10f;
    internal float frequency = 2f;
    internal bool multiBlinking;
    internal bool randomValues;
    internal SkinnedMesh? mesh;
    internal float blinkProgress;
    internal bool blink;

    // Kept: a character blinks again and again for as long as it lives.
    readonly BlinkRoutine blinking;

    public BlinkController() => blinking = new BlinkRoutine(this);

    protected override void Start()
    {
        mesh = GetComponent<SkinnedMesh>();
        StartRoutine(blinking);
        // The first wait already runs with the configured frequency; the drawn values apply from the next blink.
        if (randomValues)
        {
            frequency = Random.Range(1.5f, 2f);
            speed = Random.Range(10f, 13f);
        }
    }

    protected override void Update()
    {
        if (!blink && blinkProgress <= 1f) return;
        blinkProgress = Math.Clamp(100f + 100f * MathF.Sin(Time.Time * speed), -1f, 100f);
        mesh?.SetBlendShapeWeight(0, blinkProgress);
        if (!multiBlinking) blink = false;
    }

    /// <summary>Waits the frequency, blinks (twice as long with multi-blinking), and waits again.</summary>
    sealed class BlinkRoutine(BlinkController b) : RoutineBody<BlinkRoutine.Steps>(b, "Blink")
    {
        public enum Steps { Pause, Blink, EndBlink }

        protected override bool Step()
        {
            switch (Stage)
            {
                case Steps.Pause:
                    // The character's own length (drawn at random for some): the body's own wait, not a shared one.
                    return Yield(Seconds(b.frequency), Steps.Blink);
                case Steps.Blink:
                    b.blinkProgress = 100f;
                    b.blink = true;
                    if (b.multiBlinking) return Yield(Wait.Seconds(2f), Steps.EndBlink);
                    goto case Steps.Pause;
                case Steps.EndBlink:
                    b.blink = false;
                    goto case Steps.Pause;
                default:
                    return Finish();
            }
        }
    }
}
