using System.Collections;
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Navigation;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Sound;
using Brolly.Game.Umbrella;

namespace Brolly.Game.Player;

/// <summary>
/// The player character: reads the finger, aims, paints the path, throws, travels underground and back, counts
/// kills and combos and ends the level. This file holds the record and the input side; painting, the trip and the
/// outcome are in the other PlayerDisplay files.
/// </summary>
public sealed partial class PlayerDisplay : Behaviour, IAnimatorIK, IThrower
{
    internal bool useLineRenderer = true;
    internal SceneObject? drawObject;
    internal Vector3 startScale;
    internal SceneObject? tutorialDrawObject;
    internal CapsuleCollider? _collider;
    internal List<SceneObject> positionsList = new();
    internal SceneObject? teleportParticle;
    internal SceneObject? teleportParticle01;
    internal UmbrellaDisplay? umbrellaDisplay;
    internal SceneObject? explosionVfx;
    internal LineRenderer? lineRenderer;
    internal Animator? animator;
    internal SceneObject? cameraFollow;
    internal Vector2 firstMousePosition;
    internal float detectDistance;
    public float slowMotionValue = 0.2f;
    internal SceneObject? target;
    internal int rayLayer = LayerMask.Of(Layers.Aim);
    internal int groundLayer = LayerMask.Of(Layers.Ground);
    internal bool dead;
    internal List<Vector3> _posList = new();
    internal bool active;
    internal SceneObject? umbrella;
    internal bool waitInput;
    internal SceneObject? myHand;
    internal bool throwed;
    internal Spline? spline;
    internal SceneObject? rightHand;
    internal bool ikClose;
    internal SceneObject? hitBox;
    internal NavAgent? _navmesh;
    internal bool finished;
    internal SceneObject? finishPoint;
    internal int comboCount;
    internal bool combo;

    /// <summary>The run, the level and the screen the hero plays in, handed over by the main scene's template.</summary>
    internal GameManager? game;
    internal LevelManager? levels;
    internal IHud? hud;

    protected override void Awake()
    {
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        _collider = GetComponent<CapsuleCollider>();
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer != null) lineRenderer.Enabled = useLineRenderer;
    }

    protected override void Start()
    {
        startScale = Transform.LocalScale;
        umbrellaDisplay = umbrella?.GetComponent<UmbrellaDisplay>();
        var u = umbrellaDisplay;
        if (u != null) flights = new RoutineBodies<UmbrellaDisplay.FlightRoutine>(() => new UmbrellaDisplay.FlightRoutine(this, u));
        if (drawObject != null)
        {
            drawObject.Transform.Detach();
            // The tip leaves the character's hierarchy, so the next rebuild must remove it with the level.
            levels?.currentLevelObjectsList.Add(drawObject);
        }
        if (cameraFollow != null)
        {
            cameraFollow.Transform.Detach();
            // Out of the character's hierarchy from here on: a rebuild before SetObject runs must still remove it.
            levels?.currentLevelObjectsList.Add(cameraFollow);
        }
        StartRoutine(SetObject());
    }

    protected override void Update()
    {
        if (dead)
        {
            // A dead hero already on its way out (a retry rebuilt the level this frame) leaves the new level's
            // tweens alone.
            if (!Object.IsDestroyScheduled) WhileDead();
            return;
        }
        if (game == null || !game.isGameRunning || waitInput) return;
        var input = Input;
        // Paused, the finger works the pause menu, not the hero; a release still ends an aim begun before.
        if (Time.Paused)
        {
            if (input.PointerUp && target != null) FinerUp();
            return;
        }
        if (input.PointerDown) firstMousePosition = input.PointerPosition;
        if (input.PointerHeld) FingerDrag();
        if (input.PointerUp) FinerUp();
    }

    public IEnumerator SetObject()
    {
        yield return Wait.Seconds(0.2f);
        if (levels == null) yield break;
        levels.cameraSystem?.SetTarget(umbrella);
        if (teleportParticle != null) levels.currentLevelObjectsList.Add(teleportParticle);
        if (teleportParticle01 != null) levels.currentLevelObjectsList.Add(teleportParticle01);
        if (cameraFollow != null && !levels.currentLevelObjectsList.Contains(cameraFollow)) levels.currentLevelObjectsList.Add(cameraFollow);
        EnemyText();
        spline = levels.TakeFreeSpline();
        spline?.Object.SetActive(true);
    }

    public void FingerDrag()
    {
        if (target == null)
        {
            var cam = Scene.MainCamera;
            if (cam == null) return;
            var ray = cam.ScreenPointToRay(Input.PointerPosition);
            if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, rayLayer) || hit.Tag != Tags.Collider) return;
            GameSpeed.Set(Time, slowMotionValue);
            target = hit.Object;
            if (drawObject != null)
            {
                drawObject.Transform.Position = Transform.Position;
                drawObject.SetActive(true);
            }
            ikClose = true;
            animator?.SetTrigger("Throw");
            Scene.Sounds.Play(SoundCue.Aim);
        }
        // A finger slid onto the hero is moving: it paints in the frame the aim starts.
        if (hud != null && hud.Paint.Value <= PaintMeter.Empty) FinerUp();
        else PaintStep();
    }

    public void FinerUp()
    {
        if (positionsList.Count >= 2) ThrowStart();
        else GameSpeed.Set(Time, 1f);
    }

    public void ThrowStart()
    {
        if (waitInput || throwed) return;
        GameSpeed.Set(Time, 1f);
        throwed = true;
        game?.CountThrow();
        // The throw motion's release event calls Throw.
        animator?.SetTrigger("Go");
    }

    void WhileDead()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
        StopAllRoutines();
        Tweens.RemoveAll();
    }

    bool IHero.WaitsForInput => waitInput;
    bool IHero.IsAiming => target != null;
    void IHero.CountKnockOut() => comboCount++;
    void IHero.ShowPaintHint() => tutorialDrawObject?.SetActive(true);
    Spline? IThrower.Path => spline;
    IReadOnlyList<SceneObject> IThrower.Marks => positionsList;
    bool IThrower.IsDead => dead;
    void IThrower.LetGo() => waitInput = true;

    /// <summary>The right hand's goal during the animator's IK pass.</summary>
    public void OnAnimatorIK(Animator animator)
    {
        if (ikClose || rightHand == null) return;
        animator.SetIKPositionWeight(IKGoal.RightHand, 1f);
        animator.SetIKRotationWeight(IKGoal.RightHand, 1f);
        animator.SetIKPosition(IKGoal.RightHand, rightHand.Transform.Position);
        animator.SetIKRotation(IKGoal.RightHand, rightHand.Transform.Rotation);
    }
}
