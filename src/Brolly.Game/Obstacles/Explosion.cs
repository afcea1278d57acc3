using Brolly.Engine.Physics;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;

namespace Brolly.Game.Obstacles;

/// <summary>The landing blast: for one physics step it knocks out every enemy inside its trigger volume.</summary>
public sealed class Explosion : Behaviour
{
    internal IHero? _player;
    /// <summary>The screen the blast's knock-outs flash.</summary>
    internal IHud? hud;

    // Kept: the blast goes off at every landing.
    readonly DisableRoutine disabling;
    readonly HitFlash hitFlash;

    public Explosion()
    {
        disabling = new DisableRoutine(this);
        hitFlash = new HitFlash(this);
    }

    protected override void Awake() => _player = GetComponentInParent<IHero>();

    protected override void OnEnable()
    {
        hitFlash.Hud = hud;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        StartRoutine(disabling);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Enemy)) return;
        Log.Write("<color=white><b>Ragdoll</b> </color>");
        EnemyDisplay.KnockOut(hitFlash, other.Object, ragdoll: true, _player);
    }

    /// <summary>One physics step of blast, then the trigger goes off, and a few seconds on the blast object.</summary>
    sealed class DisableRoutine(Explosion e) : RoutineBody<DisableRoutine.Steps>(e, "Disable")
    {
        public enum Steps { Blast, EndBlast, Linger, Leave }

        protected override bool Step()
        {
            switch (Stage)
            {
                case Steps.Blast:
                    return Yield(Wait.PhysicsStep, Steps.EndBlast);
                case Steps.EndBlast:
                    var collider = e.GetComponent<Collider>();
                    if (collider != null) collider.Enabled = false;
                    return Yield(Wait.PhysicsStep, Steps.Linger);
                case Steps.Linger:
                    return Yield(Wait.Seconds(3f), Steps.Leave);
                case Steps.Leave:
                    e.Object.SetActive(false);
                    return Finish();
                default:
                    return Finish();
            }
        }
    }
}
