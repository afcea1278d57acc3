using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The umbrella: held in the hand, thrown along the painted path, spinning, erasing marks and hitting things.</summary>
public sealed class UmbrellaDisplay : Behaviour
{
    public float turnSpeed = 25f;
    public Vector3 startPos;
    public Vector3 startRot;
    public Vector3 startScale;
    public SceneObject? trailEffect;
    internal PlayerDisplay? _player;
    public SkinnedMesh? myMesh;
    public SplineFollower? _splineFollower;
    public Collider? currentObstacleCollider;
    public float speedExponent;
    public bool obstacle;
    public float movementSpeed;
    public SceneObject? obstacles;
    public float distance;
    public SceneObject? brush;
    public UmbrellaDisplay? umbrellaDisplay;

    protected override void OnEnable() { }
    protected override void Start() { }
    protected override void Update() { }
    public IEnumerator SendUmbrella() { yield break; }
    public void StopAction(SceneObject targetParent) { }
    public override void OnTriggerStay(Collider other) { }
}
