using System.Collections;
using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Game.Debris;
using Brolly.Game.Flow;

namespace Brolly.Game.Obstacles;

/// <summary>An obstacle: breaks into flung pieces, or stops the umbrella and bounces.</summary>
public sealed class ObstacleDisplay : Behaviour
{
    internal SceneObject? myFracture;
    internal float explosionForce = 5f;
    internal Vector3 startScale;
    internal bool boing;
    /// <summary>The level whose next rebuild removes the pieces.</summary>
    internal LevelManager? levels;

    protected override void OnEnable() => startScale = Transform.LocalScale;

    public void Fracture()
    {
        if (myFracture.Exists()) Pushes.Burst(Object, myFracture!, explosionForce, levels);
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
