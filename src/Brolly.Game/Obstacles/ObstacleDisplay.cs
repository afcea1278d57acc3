using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>An obstacle: breaks into flung pieces, or stops the umbrella and bounces.</summary>
public sealed class ObstacleDisplay : Behaviour
{
    internal SceneObject? myFracture;
    internal float explosionForce = 5f;
    internal Vector3 startScale;
    internal bool boing;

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
