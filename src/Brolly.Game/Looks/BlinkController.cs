using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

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

    protected override void Start()
    {
        mesh = GetComponent<SkinnedMesh>();
        StartRoutine(Blink());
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

    IEnumerator Blink()
    {
        yield return Wait.Seconds(frequency);
        blinkProgress = 100f;
        blink = true;
        if (multiBlinking)
        {
            yield return Wait.Seconds(2f);
            blink = false;
        }
        StartRoutine(Blink());
    }
}
