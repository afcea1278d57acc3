using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>A debris piece: a few seconds after the break it sinks out of sight and is deactivated.</summary>
public sealed class BodyPiece : Behaviour
{
    /// <summary>Height a sinking piece ends at, under the ground.</summary>
    public const float SunkHeight = -2f;

    protected override void OnEnable()
    {
        LevelManager.instance?.currentLevelObjectsList.Add(Object);
        StartRoutine(Disable());
    }

    IEnumerator Disable()
    {
        yield return Wait.Seconds(Random.Range(2f, 5f));
        // Physics lets go of the piece first, or the ground would push it back up while it sinks.
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        yield return Tweens.MoveY(Transform, SunkHeight, 1f);
        Object.SetActive(false);
    }
}
