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

    protected override void OnEnable() { }
    public void Fracture() { }
    public IEnumerator BoingEffect() { yield break; }
}

/// <summary>The landing blast: for one physics step it knocks out every enemy inside its trigger volume.</summary>
public sealed class Explosion : Behaviour
{
    internal PlayerDisplay? _player;
    protected override void Awake() { }
    protected override void OnEnable() { }
    public override void OnTriggerEnter(Collider other) { }
}

/// <summary>A debris piece: a few seconds after the break it sinks out of sight and is deactivated.</summary>
public sealed class BodyPiece : Behaviour
{
    protected override void OnEnable() { }
}

/// <summary>Turns an animated humanoid into a ragdoll on the spot.</summary>
public static class RunTimeRagdollCreator
{
    public static void CreateRagdolll(SceneObject _gameObject) { }
}
