using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>An enemy: stands or patrols, chases the character, attacks, and is knocked out by the umbrella or the blast.</summary>
public sealed class EnemyDisplay : Behaviour
{
    public float detectDistance = 5f;
    public bool trigged;
    internal Animator? _animator;
    internal NavAgent? _navmesh;
    internal PlayerDisplay? _player;
    internal LevelDisplay? _level;
    public bool walk;
    public bool isDead;
    public float speed;
    public SceneObject? target01;
    public SceneObject? target02;
    public bool attack;
    public SceneObject? runTarget;
    public bool firstTarget;
    public bool hitted;
    public SceneObject? myFractureBody;
    public float explosionForce = 6f;
    public bool dead;

    protected override void Awake() { }
    protected override void OnEnable() { }
    protected override void Update() { }
    public void Idle() { }
    public void Dead(bool isWithParticle) { }
    public void DropCoins(int dropCoinAmount) { }
    void Run() { }
    IEnumerator Attack(SceneObject target) { yield break; }
    IEnumerator Disable() { yield break; }
}
