using System.Collections;
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Navigation;
using Brolly.Engine.Physics;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Game.Debris;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;

namespace Brolly.Game.Enemies;

/// <summary>An enemy: stands or patrols, chases the character, attacks, and is knocked out by the umbrella or the blast.</summary>
public sealed class EnemyDisplay : Behaviour, IEnemy
{
    /// <summary>Reach at which a chasing enemy attacks.</summary>
    public const float AttackReach = EnemyReach.AttackReach;
    /// <summary>Beyond this distance the chase speeds up with the distance.</summary>
    public const float FarChase = EnemyReach.FarChase;
    /// <summary>Coins dropped by every knock-out.</summary>
    public const int CoinsPerKnockOut = 15;

    internal float detectDistance = 5f;
    internal bool trigged;
    internal Animator? _animator;
    internal NavAgent? _navmesh;
    internal IHero? _player;
    internal bool walk;
    internal float speed;
    internal SceneObject? target01;
    internal SceneObject? target02;
    internal bool attack;
    internal bool firstTarget;
    internal bool hitted;
    internal SceneObject? myFractureBody;
    /// <summary>The body parts of <see cref="myFractureBody"/>, put where the enemy's bones are when it bursts.</summary>
    internal BodyPartFracture? bodyParts;
    internal float explosionForce = 6f;
    internal bool dead;
    /// <summary>Running at the hero: once begun, a chase never stops.</summary>
    internal bool Chasing { get; private set; }
    // Readied with the level, so the blast's knock-out builds no ragdoll of its own.
    internal Ragdoll? ragdoll;
    /// <summary>The run and the level, handed over by the level build.</summary>
    internal GameManager? game;
    internal LevelManager? levels;

    // Reused by the ragdoll push so a knock-out allocates no list: room for the enemy's own body and every part.
    readonly List<Rigidbody> bodies = new(HumanBones.Count + 1);
    // Kept: made with the enemy, which is knocked out in the middle of a throw.
    readonly DisableRoutine disabling;

    public EnemyDisplay() => disabling = new DisableRoutine(this);

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _navmesh = GetComponent<NavAgent>();
    }

    protected override void OnEnable()
    {
        levels?.enemyList.Add(Object);
        if (_navmesh != null) speed = _navmesh.Speed;
        if (walk) trigged = true;
    }

    protected override void Update()
    {
        if (levels == null || !levels.player.Exists() || game == null || !game.isGameRunning) return;
        if (_player is not { IsDestroyed: false }) _player = levels.player!.GetComponent<IHero>();
        if (_player == null || dead) return;

        var me = Transform.Position;
        var them = _player.Transform.Position;
        if (attack)
        {
            FaceTowards(them);
            StartRoutine(Attack(_player.Object));
            return;
        }

        float d = Vector3.Distance(me, them);
        if (d <= detectDistance || them.Z > me.Z)
        {
            Run();
            Chasing = true;
            if (_navmesh != null)
            {
                _navmesh.Speed = d > FarChase ? speed + d * game.enemySpeedExponent : speed;
                _navmesh.Destination = them;
            }
            detectDistance = 200f;
            if (d <= AttackReach && !_player.WaitsForInput) attack = true;
            return;
        }

        if (!trigged) return;
        if (!walk)
        {
            trigged = false;
            Idle();
            return;
        }
        Patrol(me);
    }

    void Patrol(Vector3 me)
    {
        if (!target01.Exists() || !target02.Exists()) return;
        _animator?.SetTrigger("Run");
        var a = target01!.Transform.Position;
        var b = target02!.Transform.Position;
        if (Vector3.Distance(me, a) >= 1f && !firstTarget)
        {
            if (_navmesh != null) _navmesh.Destination = a;
        }
        else if (Vector3.Distance(me, b) > 1f)
        {
            firstTarget = true;
            if (_navmesh != null) _navmesh.Destination = b;
        }
        else
        {
            firstTarget = false;
        }
    }

    bool IEnemy.IsDown => dead;

    /// <summary>Walks and chases faster by <paramref name="factor"/> from now on (a later round of the levels).</summary>
    public void Hasten(float factor)
    {
        speed *= factor;
        if (_navmesh != null) _navmesh.Speed = speed;
    }

    public void Idle()
    {
        _animator?.SetTrigger("Idle");
        if (_navmesh != null) _navmesh.Destination = Transform.Position;
    }

    /// <summary>What a knock-out does, by the umbrella or by the landing blast: the screen flashes (the hitter owns
    /// the flash), the enemy goes down — as a ragdoll or in pieces — and the character checks whether the level is
    /// cleared.</summary>
    public static void KnockOut(HitFlash flash, SceneObject enemy, bool ragdoll, IHero? player)
    {
        // Touching goes on frame after frame; the flash already showing would end a new routine at once.
        if (flash.Hud is { HitEffectShowing: false }) flash.Owner.StartRoutine(flash);
        enemy.GetComponent<EnemyDisplay>()?.Dead(ragdoll);
        player?.Levelcheck();
    }

    public void Dead(bool isWithParticle)
    {
        if (hitted) return;
        dead = true;
        hitted = true;
        var player = _player is { IsDestroyed: false } ? _player : levels?.player?.GetComponent<IHero>();
        player?.CountKnockOut();
        Scene.Haptics.Success();
        var centre = Transform.Position;

        if (isWithParticle)
        {
            if (_animator != null) _animator.Enabled = false;
            if (_navmesh != null) _navmesh.Enabled = false;
            RunTimeRagdollCreator.CreateRagdolll(Object, ragdoll);
            bodies.Clear();
            Object.GetComponentsInChildren(bodies);
            for (int i = 0; i < bodies.Count; i++)
            {
                bodies[i].Velocity = Vector3.Zero;
                bodies[i].AddExplosionForce(2f * explosionForce, centre, 20f, 5f, Pushes.Mode);
            }
            bodies.Clear();
            StartRoutine(disabling);
        }
        else if (myFractureBody.Exists())
        {
            // The parts come apart from the pose the enemy was hit in, mid-stride or mid-turn.
            if (ReferenceEquals(bodyParts?.Body, myFractureBody)) bodyParts!.Pose();
            Pushes.Burst(Object, myFractureBody!, explosionForce, levels);
            Pushes.TumbleApart(myFractureBody!, centre, Random);
        }
        else
        {
            // No pieces to burst into: the enemy still leaves the field and drops its coins, rather than standing
            // there knocked out.
            Object.SetActive(false);
        }
        DropCoins(CoinsPerKnockOut);
    }

    public void DropCoins(int dropCoinAmount) => levels?.OpenCoin(Transform.Position, dropCoinAmount);

    void Run()
    {
        if (trigged) return;
        trigged = true;
        _animator?.SetTrigger("Run");
    }

    IEnumerator Attack(SceneObject target)
    {
        if (hitted) yield break;
        GameSpeed.Set(Time, 1f);
        hitted = true;
        if (_navmesh != null) _navmesh.Destination = Transform.Position;
        FaceTowards(target.Transform.Position);
        _animator?.SetTrigger("Attack");
        target.GetComponent<IHero>()?.Dead();
        yield return Wait.PhysicsStep;
    }

    /// <summary>A knocked-out ragdoll lies a few seconds, then leaves the field.</summary>
    sealed class DisableRoutine(EnemyDisplay e) : RoutineBody<DisableRoutine.Steps>(e, "Disable")
    {
        public enum Steps { Lie, Leave }

        protected override bool Step()
        {
            switch (Stage)
            {
                case Steps.Lie:
                    return Yield(Wait.Seconds(3f), Steps.Leave);
                case Steps.Leave:
                    e.Object.SetActive(false);
                    return Finish();
                default:
                    return Finish();
            }
        }
    }

    // Turn about the vertical only: an enemy on the ground never tips over to face a character below it.
    void FaceTowards(Vector3 point)
    {
        var flat = new Vector3(point.X, Transform.Position.Y, point.Z);
        if (Vector3.DistanceSquared(flat, Transform.Position) > 1e-8f) Transform.LookAt(flat);
    }
}
