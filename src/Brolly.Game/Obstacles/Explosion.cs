/*
 * Each activation of the object is one blast: OnEnable switches the collider on and starts the
 * Disable routine, which switches it off and finally deactivates the object, so activating it
 * again runs another blast.
 */
using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The landing blast: for one physics step it knocks out every enemy inside its trigger volume.</summary>
public sealed class Explosion : Behaviour
{
    internal PlayerDisplay? _player;

    protected override void Awake() => _player = GetComponentInParent<PlayerDisplay>();

    protected override void OnEnable()
    {
        // An earlier blast leaves the collider off, so it has to be switched on again here.
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        StartRoutine(Disable());
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Enemy)) return;
        Log.Write("<color=white><b>Ragdoll</b> </color>");
        EnemyDisplay.KnockOut(this, other.Object, ragdoll: true, _player);
    }

    IEnumerator Disable()
    {
        yield return Wait.PhysicsStep;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        yield return Wait.PhysicsStep;
        // The object stays active for these seconds with its collider already off.
        yield return Wait.Seconds(3f);
        Object.SetActive(false);
    }
}
