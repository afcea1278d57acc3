using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>
/// The player character: reads the finger, aims, paints the path, throws, travels underground and back, counts
/// kills and combos and ends the level. This file holds the record and the input side; painting, the trip and the
/// outcome are in the other PlayerDisplay files.
/// </summary>
public sealed partial class PlayerDisplay : Behaviour, IAnimatorIK
{
    public bool useLineRenderer = true;
    public SceneObject? drawObject;
    public Vector3 startScale;
    public SceneObject? tutorialDrawObject;
    internal CapsuleCollider? _collider;
    public float movementSpeed;
    public float sensivity = 0.01f;
    public bool isDead;
    public List<SceneObject> positionsList = new();
    public SceneObject? teleportParticle;
    public SceneObject? teleportParticle01;
    public UmbrellaDisplay? umbrellaDisplay;
    public SceneObject? explosionVfx;
    public LineRenderer? lineRenderer;
    internal AnimatorDisplay? _animatorDisplay;
    public Animator? animator;
    public SceneObject? cameraFollow;
    public float cameraXClamp;
    public float cameraXClampExponent;
    public Vector2 firstMousePosition;
    public Vector2 lastMousePosition;
    public Vector2 deltaMousePosition;
    public Vector2 movementVector;
    public float drawSpeed;
    public float detectDistance;
    public float slowMotionValue = 0.2f;
    public SceneObject? target;
    public int rayLayer = Layers.Mask(Layers.Aim);
    public int groundLayer = Layers.Mask(Layers.Ground);
    public bool dead;
    internal List<Vector3> _posList = new();
    internal Vector3[] _posListArray = Array.Empty<Vector3>();
    public bool active;
    public SceneObject? umbrella;
    public bool waitInput;
    public SceneObject? myHand;
    public bool throwed;
    public Spline? spline;
    public SplinePoint[] points = Array.Empty<SplinePoint>();
    public SceneObject? rightHand;
    public SceneObject? rightHint;
    public bool ikClose;
    public SceneObject? hitBox;
    internal NavAgent? _navmesh;
    public bool finished;
    public SceneObject? finishPoint;
    public int comboCount;
    public bool combo;

    protected override void Awake() { }
    protected override void Start() { }
    protected override void Update() { }

    public IEnumerator SetObject() { yield break; }
    public void FingerDrag() { }
    public void FinerUp() { }
    public void ThrowStart() { }

    /// <summary>The right hand's goal during the animator's IK pass.</summary>
    public void OnAnimatorIK(Animator animator) { }
}
