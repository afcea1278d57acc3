using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Physics;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.Engine.Tweens;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Obstacles;
using Brolly.Game.Sound;

namespace Brolly.Game.Umbrella;

/// <summary>The umbrella: held in the hand, thrown along the painted path, spinning, erasing marks and hitting things.</summary>
public sealed class UmbrellaDisplay : Behaviour
{
    /// <summary>Marks within this distance of the umbrella let the erase step run.</summary>
    public const float EraseReach = 0.5f;
    /// <summary>Marks erased per physics step while one is within reach.</summary>
    public const int ErasePerStep = 3;
    /// <summary>The log line at the end of a path, before the progress the flight reached.</summary>
    public const string FlightEndLine = "umbrella flight ended at progress ";

    internal float turnSpeed = 25f;
    internal Vector3 startPos;
    internal Vector3 startRot;
    internal Vector3 startScale;
    internal SceneObject? trailEffect;
    internal IThrower? _player;
    internal SkinnedMesh? myMesh;
    internal SplineFollower? _splineFollower;
    internal bool obstacle;
    internal SceneObject? obstacles;
    internal float distance;
    internal SceneObject? brush;
    internal UmbrellaDisplay? umbrellaDisplay;
    /// <summary>The level the flight happens in, and the screen its knock-outs flash.</summary>
    internal LevelManager? levels;
    internal IHud? hud;

    // Kept: the umbrella flashes the screen at every knock-out it makes.
    readonly HitFlash hitFlash;

    public UmbrellaDisplay() => hitFlash = new HitFlash(this);

    protected override void OnEnable()
    {
        hitFlash.Hud = hud;
        // The umbrella leaves the character's hierarchy in flight, so the next rebuild removes it by the list.
        levels?.currentLevelObjectsList.Add(Object);
    }

    protected override void Start()
    {
        startScale = Transform.LocalScale;
        startPos = Transform.LocalPosition;
        startRot = Transform.LocalEulerAngles;
        _player = GetComponentInParent<IThrower>();
        _splineFollower = GetComponentInParent<SplineFollower>();
        var p = _player;
        if (p != null) stops = new RoutineBodies<FlightEnd>(() => p.EndOfFlight(this));
    }

    // The end of every flight, run on the umbrella: kept bodies, made once the character is known.
    RoutineBodies<FlightEnd>? stops;

    void StopPaint(bool hitObstacle)
    {
        if (stops == null) return;
        StartRoutine(stops.Free().For(hitObstacle));
    }

    protected override void Update()
    {
        if (Transform.Parent != null)
        {
            trailEffect?.SetActive(false);
            return;
        }
        if (myMesh != null)
        {
            // A fixed step per frame, as the spin was tuned.
            var spin = myMesh.Transform;
            spin.EulerAngles = spin.EulerAngles + new Vector3(0f, turnSpeed, 0f);
        }
        if (trailEffect != null && !trailEffect.ActiveSelf) trailEffect.SetActive(true);
    }

    /// <summary>The flight along the painted path; the character runs it as its own routine, and keeps these bodies.</summary>
    internal sealed class FlightRoutine(Behaviour owner, UmbrellaDisplay u) : RoutineBody<FlightRoutine.Steps>(owner, "SendUmbrella")
    {
        public enum Steps { Thrown, LetGo, Follow }

        IThrower? player;
        SplineFollower? follower;

        protected override void OnReset() { player = null; follower = null; }

        protected override bool Step()
        {
            switch (Stage)
            {
                case Steps.Thrown:
                    return Yield(Wait.PhysicsStep, Steps.LetGo);
                case Steps.LetGo:
                    player = u._player;
                    follower = u._splineFollower;
                    if (player == null || follower == null) return Finish();
                    follower.Spline = player.Path;
                    u.obstacle = false;
                    follower.Progress = 0;
                    player.LetGo();
                    u.Transform.SetParent(null, true);
                    u.Transform.EulerAngles = Vector3.Zero;
                    follower.Follow = true;
                    goto case Steps.Follow;
                case Steps.Follow:
                    if (follower!.Follow)
                    {
                        u.EraseStep(player!);
                        double progress = follower.Progress;
                        if (progress < 1)
                        {
                            if (u.obstacle)
                            {
                                follower.Follow = false;
                                u.StopPaint(true);
                                u.obstacle = false;
                                return Finish();
                            }
                            if (player!.IsDead) return Finish();
                            return Yield(Wait.PhysicsStep, Steps.Follow);
                        }
                        // The flight's end, with the progress it reached: 1 for the whole path (or a hair more).
                        u.Log.Write(FlightEndLine + (progress == 1 ? "1" : progress.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    }
                    follower.Follow = false;
                    u.StopPaint(false);
                    return Finish();
                default:
                    return Finish();
            }
        }
    }

    /// <summary>Erases up to three marks, earliest laid first, while at least one active mark is within reach.</summary>
    void EraseStep(IThrower player)
    {
        var marks = player.Marks;
        var here = Transform.Position;
        int near = 0;
        for (int i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            if (m.ActiveSelf && Vector3.Distance(m.Transform.Position, here) <= EraseReach) near++;
        }
        if (near < 1) return;
        for (int k = 0; k < ErasePerStep; k++)
        {
            brush = null;
            for (int i = 0; i < marks.Count; i++)
                if (marks[i].ActiveSelf) { brush = marks[i]; break; }
            brush?.SetActive(false);
        }
    }

    /// <summary>Back into <paramref name="targetParent"/> in the pose the umbrella had at its start.</summary>
    public void StopAction(SceneObject targetParent)
    {
        Transform.SetParent(targetParent.Transform, true);
        Transform.LocalEulerAngles = startRot;
        Transform.LocalPosition = startPos;
        Transform.LocalScale = startScale;
        Tweens.LocalMove(ref homing, Transform, startPos, 0.5f);
    }

    // Kept: the umbrella comes back to the hand at every resurfacing.
    Tween? homing = TweenRunner.IdleMove();

    public override void OnTriggerStay(Collider other)
    {
        var player = _player;
        if (player == null) return;
        var hit = other.Object;
        if (other.Tag == Tags.Obstacle && Transform.Parent?.Object != player.Object)
        {
            var obstacleDisplay = hit.GetComponent<ObstacleDisplay>();
            if (obstacleDisplay != null)
            {
                if (obstacleDisplay.myFracture != null) obstacleDisplay.Fracture();
                else
                {
                    // A bounce already under way ignores the touch: no routine is started just to end at once.
                    if (!obstacleDisplay.boing) StartRoutine(obstacleDisplay.BoingEffect());
                    obstacles = hit;
                    obstacle = true;
                }
            }
        }
        if (other.Tag == Tags.Enemy && player.WaitsForInput)
        {
            if (hit.GetComponent<EnemyDisplay>() is { dead: false }) Scene.Sounds.Play(SoundCue.Hit);
            EnemyDisplay.KnockOut(hitFlash, hit, ragdoll: false, player);
        }
    }
}
