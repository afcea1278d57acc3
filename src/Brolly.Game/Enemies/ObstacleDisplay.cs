using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>An obstacle: breaks into flung pieces, or stops the umbrella and bounces.</summary>
public sealed class ObstacleDisplay : Behaviour
{
    public SceneObject? myFracture;
    public float explosionForce = 5f;
    public Vector3 startScale;
    public bool boing;

    protected override void OnEnable() => startScale = Transform.LocalScale;

    public void Fracture()
    {
        if (!myFracture.Exists()) return;
        var fracture = myFracture!;
        fracture.SetActive(true);
        fracture.Transform.SetParent(null, true);
        // Out of the level's hierarchy now: the next rebuild removes the holder with its pieces.
        LevelManager.instance?.currentLevelObjectsList.Add(fracture);
        Pushes.Scatter(fracture, explosionForce, Transform.Position, 3f);
        Object.SetActive(false);
    }

    /// <summary>The bounce: swell to 1.3 times and back in a second, untouchable meanwhile. The caller owns it.</summary>
    public IEnumerator BoingEffect()
    {
        if (boing) yield break;
        boing = true;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        yield return Tweens.Scale(Transform, startScale * 1.3f, 0.5f);
        yield return Tweens.Scale(Transform, startScale, 0.5f);
        boing = false;
        if (collider != null) collider.Enabled = true;
    }
}

/// <summary>The landing blast: for one physics step it knocks out every enemy inside its trigger volume.</summary>
public sealed class Explosion : Behaviour
{
    internal PlayerDisplay? _player;

    protected override void Awake() => _player = GetComponentInParent<PlayerDisplay>();

    protected override void OnEnable()
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        StartRoutine(Disable());
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Enemy)) return;
        var canvas = CanvasManager.instance;
        if (canvas != null) StartRoutine(canvas.HitEffect());
        Log.Write("<color=white><b>Ragdoll</b> </color>");
        other.Object.GetComponent<EnemyDisplay>()?.Dead(true);
        _player?.Levelcheck();
    }

    IEnumerator Disable()
    {
        yield return Wait.PhysicsStep;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        yield return Wait.PhysicsStep;
        yield return Wait.Seconds(3f);
        Object.SetActive(false);
    }
}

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
